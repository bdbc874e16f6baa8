using System.Text;

namespace Korvel.Tests.Shared;

/// <summary>Mutations of a text file that stay close to its shape: flipped bytes, cut or doubled runs, JSON tokens, extreme numbers.</summary>
internal static class ByteMutations
{
    /// <summary>One to three random edits of <paramref name="original"/>; inserted tokens come from <paramref name="tokens"/>.</summary>
    public static byte[] Mutate(byte[] original, Random random, string[] tokens)
    {
        var bytes = new List<byte>(original);
        int edits = 1 + random.Next(3);
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16)));
                    break;
                case 2:
                    int length = Math.Min(bytes.Count - at, 1 + random.Next(32));
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
                case 3:
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(tokens[random.Next(tokens.Length)]));
                    break;
                default:
                    ReplaceNumber(bytes, at, random);
                    break;
            }
        }

        return bytes.ToArray();
    }

    // The next number from a place becomes another, often out of range: the checks behind the parser get hit.
    private static void ReplaceNumber(List<byte> bytes, int from, Random random)
    {
        int start = bytes.FindIndex(from, b => b is >= (byte)'0' and <= (byte)'9');
        if (start < 0)
        {
            return;
        }

        int end = start;
        while (end < bytes.Count && (bytes[end] is >= (byte)'0' and <= (byte)'9' || bytes[end] == (byte)'.'))
        {
            end++;
        }

        string[] numbers = ["0", "-0", "0.05", "0.1", "9999", "-400", "400.5", "5001", "100000", "1e30", "-2147483649"];
        bytes.RemoveRange(start, end - start);
        bytes.InsertRange(start, Encoding.UTF8.GetBytes(numbers[random.Next(numbers.Length)]));
    }
}
