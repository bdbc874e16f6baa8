namespace Korvel.Utility;

/// <summary>
/// Texts of the whole numbers from 0 up, made ahead by one formatter and shared: a number shown on
/// screen steps through the same values, and formatting it afresh each time would allocate in a match.
/// </summary>
internal sealed class IndexedTexts
{
    // Runtimes on other threads (tests side by side) reserve too: the table only ever grows.
    private readonly Lock reserveLock = new();
    private readonly Func<int, string> format;
    private string[] texts = [];

    public IndexedTexts(Func<int, string> format) => this.format = format;

    /// <summary>Makes the texts of 0 to <paramref name="max"/> now, before they are needed.</summary>
    public void Reserve(int max)
    {
        lock (reserveLock)
        {
            string[] current = texts;
            if (max < current.Length)
            {
                return;
            }

            var next = new string[max + 1];
            Array.Copy(current, next, current.Length);
            for (int i = current.Length; i < next.Length; i++)
            {
                next[i] = format(i);
            }

            texts = next;
        }
    }

    /// <summary>The text of <paramref name="value"/>; made on the spot outside the reserved range.</summary>
    public string Of(int value)
    {
        string[] current = texts;
        return (uint)value < (uint)current.Length ? current[value] : format(value);
    }
}
