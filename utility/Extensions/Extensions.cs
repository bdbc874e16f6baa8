using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Korvel.Engine;
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Objects;

namespace Korvel.Utility;

/// <summary>
/// Generic helpers over lists, sequences and strings. Random draws come from the engine's one seeded
/// source (<see cref="GameRandom"/>), so they need a current runtime and repeat with its seed.
/// </summary>
public static class Extensions
{
    /// <summary>
    /// Calls <paramref name="action"/> with each element and its index, 0 upwards. The count is re-read
    /// before every step, so elements the callback appends are visited too; a null callback visits nothing.
    /// </summary>
    public static void Act<T>(this IList<T> list, Action<T, int>? action)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count; i++)
        {
            action?.Invoke(list[i], i);
        }
    }

    /// <summary>As <see cref="Act{T}(IList{T}, Action{T, int}?)"/>, without the index.</summary>
    public static void Act<T>(this IList<T> list, Action<T>? action)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (int i = 0; i < list.Count; i++)
        {
            action?.Invoke(list[i]);
        }
    }

    /// <summary>
    /// Walks the sequence with its enumerator, calling <paramref name="action"/> with each element and a
    /// running index from 0. The enumerator is disposed also when a callback throws; the exception passes on.
    /// </summary>
    public static void Act<T>(this IEnumerable<T> sequence, Action<T, int>? action)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        using IEnumerator<T> e = sequence.GetEnumerator();
        int index = 0;
        while (e.MoveNext())
        {
            action?.Invoke(e.Current, index);
            index++;
        }
    }

    /// <summary>As <see cref="Act{T}(IEnumerable{T}, Action{T, int}?)"/>, without the index.</summary>
    public static void Act<T>(this IEnumerable<T> sequence, Action<T>? action)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        using IEnumerator<T> e = sequence.GetEnumerator();
        while (e.MoveNext())
        {
            action?.Invoke(e.Current);
        }
    }

    /// <summary>A uniformly drawn element, or the default of T (null) when the list is empty.</summary>
    public static T? GetRandom<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        int count = list.Count;
        if (count <= 0)
        {
            return default;
        }

        return list[GameRandom.Range(0, count)];
    }

    /// <summary>
    /// A new list of the elements in random order: each gets one key from 0 to 1 (both included), drawn in
    /// sequence order, and equal keys keep their sequence order. The input is left as it was.
    /// </summary>
    public static List<T> GetSortedByRandom<T>(this IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        var items = new List<T>(sequence);
        var keys = new float[items.Count];
        var order = new int[items.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i] = GameRandom.value;
            order[i] = i;
        }

        // Array.Sort is not stable; the index as second key makes it so.
        Array.Sort(order, (a, b) =>
        {
            int byKey = keys[a].CompareTo(keys[b]);
            return byKey != 0 ? byKey : a.CompareTo(b);
        });
        var result = new List<T>(items.Count);
        for (int i = 0; i < order.Length; i++)
        {
            result.Add(items[order[i]]);
        }

        return result;
    }

    /// <summary>
    /// Calls <paramref name="action"/> with the item when both are present. A destroyed engine object
    /// counts as absent, as it does for <see cref="EngineObjectExtensions.Exists"/>.
    /// </summary>
    public static void TryDo<TIn>(this TIn? item, Action<TIn>? action)
    {
        if (IsPresent(item) && action is not null)
        {
            action(item);
        }
    }

    /// <summary>
    /// The function's result for the item when both are present, otherwise the default of TOut (null for
    /// references). A destroyed engine object counts as absent.
    /// </summary>
    public static TOut? TryDo<TIn, TOut>(this TIn? item, Func<TIn, TOut>? func)
    {
        if (IsPresent(item) && func is not null)
        {
            return func(item);
        }

        return default;
    }

    /// <summary>
    /// Logs the elements' text: one line joined by <paramref name="separator"/> when
    /// <paramref name="isOneDebug"/>, else one line per element in index order (the separator unused).
    /// </summary>
    public static void DebugAll<T>(this IList<T> list, bool isOneDebug, string separator)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (isOneDebug)
        {
            var sb = new StringBuilder();
            for (int i = 0; i < list.Count; i++)
            {
                if (i > 0)
                {
                    sb.Append(separator);
                }

                sb.Append(TextOf(list[i]));
            }

            DebugLog(sb.ToString());
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            DebugLog(TextOf(list[i]));
        }
    }

    /// <summary>True for null and for the empty string (a blank is something).</summary>
    public static bool IsNullOrEmpty(this string? text) => string.IsNullOrEmpty(text);

    /// <summary>The negation of <see cref="IsNullOrEmpty"/>.</summary>
    public static bool IsHaveSomething(this string? text) => !string.IsNullOrEmpty(text);

    /// <summary>
    /// A fresh preference-store key: the first <paramref name="length"/> (0 to 48) characters of the Base64
    /// form of a random UUID's 36-character text. The UUID comes from the engine source, so seeded runs repeat.
    /// </summary>
    public static string GetRandomPPKey(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, 48);
        string uuid = GameRandom.NewGuid().ToString("D", CultureInfo.InvariantCulture);
        string base64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(uuid));
        return base64[..length];
    }

    private static bool IsPresent<TIn>([NotNullWhen(true)] TIn? item) => item switch
    {
        null => false,
        EngineObject obj => obj.Exists(),
        _ => true,
    };

    private static string TextOf<T>(T item) => item?.ToString() ?? "";

    private static void DebugLog(string log) => Log.Info(log);
}
