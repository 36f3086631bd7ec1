using System.Globalization;

namespace Quillora.UI;

/// <summary>
/// The texts of whole numbers and of "mm:ss" clocks (<see cref="Utilities.FormatSeconds"/>), each made
/// once, without intermediate garbage, and reused while it is asked for again. At most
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
            text = Keep(_clocks, totalSeconds, Utilities.FormatSeconds(totalSeconds));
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
