using System.Globalization;

namespace Quillora.UI;

/// <summary>
/// The texts of whole numbers and of "mm:ss" clocks (as <see cref="Utilities.FormatSeconds"/> writes
/// them), each made once, without intermediate garbage, and reused while it is asked for again. At most
/// <see cref="Capacity"/> texts of each sort are kept; past that the cache starts afresh.
/// </summary>
internal sealed class NumberTexts
{
    public const int Capacity = 4096;

    private readonly Dictionary<int, string> _clocks = [];
    private readonly Dictionary<int, string> _numbers = [];

    /// <summary>"mm:ss" of <paramref name="totalSeconds"/>.</summary>
    public string Clock(int totalSeconds)
    {
        if (!_clocks.TryGetValue(totalSeconds, out var text))
        {
            text = Keep(_clocks, totalSeconds, FormatClock(totalSeconds));
        }

        return text;
    }

    /// <summary>The decimal digits of <paramref name="value"/>.</summary>
    public string Number(int value)
    {
        if (!_numbers.TryGetValue(value, out var text))
        {
            text = Keep(_numbers, value, value.ToString(CultureInfo.InvariantCulture));
        }

        return text;
    }

    internal static string FormatClock(int totalSeconds)
    {
        Span<char> buffer = stackalloc char[32];
        (totalSeconds / 60).TryFormat(buffer, out var m, "D2", CultureInfo.InvariantCulture);
        buffer[m] = ':';
        (totalSeconds % 60).TryFormat(buffer[(m + 1)..], out var s, "D2", CultureInfo.InvariantCulture);
        return new string(buffer[..(m + 1 + s)]);
    }

    private static string Keep(Dictionary<int, string> cache, int key, string text)
    {
        if (cache.Count >= Capacity)
        {
            cache.Clear();
        }

        cache[key] = text;
        return text;
    }
}
