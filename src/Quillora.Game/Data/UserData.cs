using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The player's saved record: coins, hearts and their refill clock, the level to play next, skins,
/// boosters, switches, the free-coin clock and the completed tutorials. "Now" is the date clock given at
/// construction (the engine's by default).
///
/// Heart clock: while fewer than <see cref="MaxHeart"/> hearts are left, one comes back every
/// <see cref="HeartCountdown"/> seconds and <see cref="HeartFullTime"/> is the moment the last missing
/// one is due. Spending a heart moves it 1800 s later; refilling leaves it alone.
/// </summary>
public sealed class UserData
{
    public const int MaxHeart = 10;

    public const int HeartCountdown = 1800;

    /// <summary>Date-time format of the stored form: local time, up to seven fraction digits, local offset.</summary>
    public const string DateFormat = "yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFFK";

    public const int DefaultCoin = 200;
    public const int DefaultBlockStyle = 3;
    public const int DefaultTrailStyle = 0;
    public const int DefaultBoosterCount = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly IDateClock _clock;

    /// <summary>A record with the defaults, "now" read from the running engine's date clock.</summary>
    public UserData()
        : this(GameEngine.RequireCurrent().DateClock)
    {
    }

    /// <summary>A record with the defaults, "now" read from <paramref name="clock"/>.</summary>
    public UserData(IDateClock clock)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        var now = ToLocal(_clock.Now);
        HeartFullTime = now;
        LastTimeGetFreeCoin = now.AddDays(-1);
    }

    public int Coin { get; set; } = DefaultCoin;

    public int Heart { get; set; } = MaxHeart;

    public DateTime HeartFullTime { get; set; }

    public int CurrentLevel { get; set; } = 1;

    public bool EnableAds { get; set; } = true;

    public int CurrentBlockStyle { get; set; } = DefaultBlockStyle;

    public int CurrentTrailStyle { get; set; } = DefaultTrailStyle;

    public List<int> UnlockedBlockStyle { get; set; } = [DefaultBlockStyle];

    public List<int> UnlockedTrailStyle { get; set; } = [DefaultTrailStyle];

    /// <summary>Booster counts indexed by <see cref="BoosterType"/>; always three entries.</summary>
    public List<int> BoosterCount { get; set; } = [DefaultBoosterCount, DefaultBoosterCount, DefaultBoosterCount];

    public bool Sound { get; set; } = true;

    public bool Music { get; set; } = true;

    public bool Vibration { get; set; } = true;

    public DateTime LastTimeGetFreeCoin { get; set; }

    public List<int> CompletedTutorial { get; set; } = [];

    private DateTime Now => ToLocal(_clock.Now);

    // ---- Coins ---------------------------------------------------------------------------------

    public void AddCoin(int coin) => Coin += coin;

    /// <summary>Pays <paramref name="coin"/> when there are enough; otherwise false and nothing changes.</summary>
    public bool RemoveCoin(int coin)
    {
        if (Coin < coin)
        {
            return false;
        }

        Coin -= coin;
        return true;
    }

    /// <summary>Marks the free coins as claimed now; the caller adds the coins.</summary>
    public void GetFreeCoin() => LastTimeGetFreeCoin = Now;

    // ---- Hearts --------------------------------------------------------------------------------

    /// <summary>Gives hearts back, up to <see cref="MaxHeart"/>; the refill clock is not moved.</summary>
    public void AddHeart(int h)
    {
        if (Heart != MaxHeart)
        {
            Heart = Math.Min(Heart + h, MaxHeart);
        }
    }

    /// <summary>Spends one heart and moves the refill clock 1800 s later (from full hearts: 1800 s from now).</summary>
    public bool UseHeart()
    {
        if (Heart <= 0)
        {
            return false;
        }

        var baseTime = Heart >= MaxHeart ? Now : HeartFullTime;
        HeartFullTime = baseTime.AddSeconds(HeartCountdown);
        Heart -= 1;
        return true;
    }

    /// <summary>Refill: one heart for every whole 1800 s since the current count was reached.</summary>
    public void GetHeart()
    {
        var reachedAt = HeartFullTime.AddSeconds((Heart * (long)HeartCountdown) - (MaxHeart * (long)HeartCountdown));
        var elapsed = WholeSeconds(Now - reachedAt);
        if (elapsed < HeartCountdown || Heart >= MaxHeart)
        {
            return;
        }

        Heart = (int)Math.Min(Heart + (elapsed / HeartCountdown), MaxHeart);
    }

    /// <summary>True while hearts are missing and the refill clock has not run out.</summary>
    public bool IsHeartOnCD() => Heart <= MaxHeart - 1 && HeartFullTime >= Now;

    /// <summary>Seconds until the next heart (1..1800), or <see cref="int.MaxValue"/> when the refill clock has run out.</summary>
    public int GetHeartCdTime()
    {
        var now = Now;
        if (HeartFullTime < now)
        {
            return int.MaxValue;
        }

        var seconds = WholeSeconds(HeartFullTime - now);
        return (int)(seconds % HeartCountdown) + 1;
    }

    public bool IsHeartCdDisplay() => Heart == 0;

    // ---- Boosters, level, ads ----------------------------------------------------------------------

    public void AddBooster(BoosterType type, int count) => BoosterCount[(int)type] += count;

    public bool UseBooster(BoosterType type)
    {
        if (BoosterCount[(int)type] <= 0)
        {
            return false;
        }

        BoosterCount[(int)type] -= 1;
        return true;
    }

    public void SetLevel(int level) => CurrentLevel = level;

    public void LevelUp() => CurrentLevel += 1;

    public void RemoveAds() => EnableAds = false;

    // ---- Skins and tutorials ---------------------------------------------------------------------------

    public bool IsBlockStyleUnlocked(int style) => UnlockedBlockStyle.Contains(style);

    public bool IsTrailStyleUnlocked(int style) => UnlockedTrailStyle.Contains(style);

    public void UnlockBlockStyle(int style) => UnlockedBlockStyle.Add(style);

    public void UnlockTrailStyle(int style) => UnlockedTrailStyle.Add(style);

    public void UseBlockStyle(int style) => CurrentBlockStyle = style;

    public void UseTrailStyle(int style) => CurrentTrailStyle = style;

    public bool IsTutorialCompleted(int step) => CompletedTutorial.Contains(step);

    public void CompleteTutorial(int step) => CompletedTutorial.Add(step);

    // ---- Stored form ---------------------------------------------------------------------------------

    /// <summary>The record as one compact JSON object, keys in declared order, dates in <see cref="DateFormat"/>.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(Coin), Coin);
            w.WriteNumber(nameof(Heart), Heart);
            w.WriteString(nameof(HeartFullTime), FormatDate(HeartFullTime));
            w.WriteNumber(nameof(CurrentLevel), CurrentLevel);
            w.WriteBoolean(nameof(EnableAds), EnableAds);
            w.WriteNumber(nameof(CurrentBlockStyle), CurrentBlockStyle);
            w.WriteNumber(nameof(CurrentTrailStyle), CurrentTrailStyle);
            WriteList(w, nameof(UnlockedBlockStyle), UnlockedBlockStyle);
            WriteList(w, nameof(UnlockedTrailStyle), UnlockedTrailStyle);
            WriteList(w, nameof(BoosterCount), BoosterCount);
            w.WriteBoolean(nameof(Sound), Sound);
            w.WriteBoolean(nameof(Music), Music);
            w.WriteBoolean(nameof(Vibration), Vibration);
            w.WriteString(nameof(LastTimeGetFreeCoin), FormatDate(LastTimeGetFreeCoin));
            WriteList(w, nameof(CompletedTutorial), CompletedTutorial);
            w.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Reads a stored record: the defaults, then every property present in the text (a list replaces the
    /// default list; a missing key keeps its default; a date with an offset is read as local time).
    /// Text that is not a JSON object, or a value of the wrong kind, throws <see cref="JsonException"/>.
    /// Values out of their ranges are repaired afterwards and listed in <paramref name="repairs"/>.
    /// </summary>
    public static UserData FromJson(string json, IDateClock clock, out IReadOnlyList<string> repairs)
    {
        var record = new UserData(clock);
        using (var doc = JsonDocument.Parse(json))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("The stored record is not a JSON object.");
            }

            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case nameof(Coin): record.Coin = ReadInt(p); break;
                    case nameof(Heart): record.Heart = ReadInt(p); break;
                    case nameof(HeartFullTime): record.HeartFullTime = ReadDate(p); break;
                    case nameof(CurrentLevel): record.CurrentLevel = ReadInt(p); break;
                    case nameof(EnableAds): record.EnableAds = ReadBool(p); break;
                    case nameof(CurrentBlockStyle): record.CurrentBlockStyle = ReadInt(p); break;
                    case nameof(CurrentTrailStyle): record.CurrentTrailStyle = ReadInt(p); break;
                    case nameof(UnlockedBlockStyle): record.UnlockedBlockStyle = ReadList(p)!; break;
                    case nameof(UnlockedTrailStyle): record.UnlockedTrailStyle = ReadList(p)!; break;
                    case nameof(BoosterCount): record.BoosterCount = ReadList(p)!; break;
                    case nameof(Sound): record.Sound = ReadBool(p); break;
                    case nameof(Music): record.Music = ReadBool(p); break;
                    case nameof(Vibration): record.Vibration = ReadBool(p); break;
                    case nameof(LastTimeGetFreeCoin): record.LastTimeGetFreeCoin = ReadDate(p); break;
                    case nameof(CompletedTutorial): record.CompletedTutorial = ReadList(p)!; break;
                    default: break;
                }
            }
        }

        repairs = record.Repair();
        return record;
    }

    /// <summary>Brings every value back into its range; returns what was changed (empty when nothing was).</summary>
    public IReadOnlyList<string> Repair()
    {
        var fixes = new List<string>();
        if (UnlockedBlockStyle is null)
        {
            UnlockedBlockStyle = [DefaultBlockStyle];
            fixes.Add("UnlockedBlockStyle was missing");
        }

        if (UnlockedTrailStyle is null)
        {
            UnlockedTrailStyle = [DefaultTrailStyle];
            fixes.Add("UnlockedTrailStyle was missing");
        }

        if (CompletedTutorial is null)
        {
            CompletedTutorial = [];
            fixes.Add("CompletedTutorial was missing");
        }

        if (BoosterCount is null)
        {
            BoosterCount = [DefaultBoosterCount, DefaultBoosterCount, DefaultBoosterCount];
            fixes.Add("BoosterCount was missing");
        }
        else if (BoosterCount.Count != 3)
        {
            fixes.Add("BoosterCount had " + BoosterCount.Count.ToString(CultureInfo.InvariantCulture) + " entries");
            while (BoosterCount.Count < 3)
            {
                BoosterCount.Add(DefaultBoosterCount);
            }

            BoosterCount.RemoveRange(3, BoosterCount.Count - 3);
        }

        for (var i = 0; i < BoosterCount.Count; i++)
        {
            if (BoosterCount[i] < 0)
            {
                fixes.Add("BoosterCount[" + i.ToString(CultureInfo.InvariantCulture) + "] was negative");
                BoosterCount[i] = 0;
            }
        }

        if (Heart is < 0 or > MaxHeart)
        {
            fixes.Add("Heart was " + Heart.ToString(CultureInfo.InvariantCulture));
            Heart = Math.Clamp(Heart, 0, MaxHeart);
        }

        // A date at the very edge of the calendar (an edited or damaged record) would make the heart clock or the
        // free-coin clock step outside it; such a clock starts again from now.
        if (!IsUsableDate(HeartFullTime))
        {
            fixes.Add("HeartFullTime was " + HeartFullTime.ToString("O", CultureInfo.InvariantCulture));
            HeartFullTime = Now.AddSeconds((MaxHeart - Heart) * HeartCountdown);
        }

        if (!IsUsableDate(LastTimeGetFreeCoin))
        {
            fixes.Add("LastTimeGetFreeCoin was " + LastTimeGetFreeCoin.ToString("O", CultureInfo.InvariantCulture));
            LastTimeGetFreeCoin = Now.AddDays(-1);
        }

        if (Coin < 0)
        {
            fixes.Add("Coin was " + Coin.ToString(CultureInfo.InvariantCulture));
            Coin = 0;
        }

        if (CurrentLevel < 1)
        {
            fixes.Add("CurrentLevel was " + CurrentLevel.ToString(CultureInfo.InvariantCulture));
            CurrentLevel = 1;
        }

        if (!UnlockedBlockStyle.Contains(CurrentBlockStyle))
        {
            fixes.Add("CurrentBlockStyle " + CurrentBlockStyle.ToString(CultureInfo.InvariantCulture) + " was not unlocked");
            if (!UnlockedBlockStyle.Contains(DefaultBlockStyle))
            {
                UnlockedBlockStyle.Add(DefaultBlockStyle);
            }

            CurrentBlockStyle = DefaultBlockStyle;
        }

        if (!UnlockedTrailStyle.Contains(CurrentTrailStyle))
        {
            fixes.Add("CurrentTrailStyle " + CurrentTrailStyle.ToString(CultureInfo.InvariantCulture) + " was not unlocked");
            if (!UnlockedTrailStyle.Contains(DefaultTrailStyle))
            {
                UnlockedTrailStyle.Add(DefaultTrailStyle);
            }

            CurrentTrailStyle = DefaultTrailStyle;
        }

        return fixes;
    }

    /// <summary>Formats a date as stored: converted to local time, with the local offset.</summary>
    public static string FormatDate(DateTime value) => ToLocal(value).ToString(DateFormat, CultureInfo.InvariantCulture);

    private static DateTime ToLocal(DateTime value) => value.Kind switch
    {
        DateTimeKind.Local => value,
        DateTimeKind.Utc => value.ToLocalTime(),
        _ => DateTime.SpecifyKind(value, DateTimeKind.Local),
    };

    /// <summary>At least a year away from both ends of the calendar, so the clocks can step from it.</summary>
    private static bool IsUsableDate(DateTime value) =>
        value > DateTime.MinValue.AddYears(1) && value < DateTime.MaxValue.AddYears(-1);

    private static long WholeSeconds(TimeSpan span) => span.Ticks / TimeSpan.TicksPerSecond;

    private static void WriteList(Utf8JsonWriter w, string name, List<int> list)
    {
        w.WriteStartArray(name);
        foreach (var i in list)
        {
            w.WriteNumberValue(i);
        }

        w.WriteEndArray();
    }

    private static int ReadInt(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i))
        {
            return i;
        }

        throw new JsonException("'" + p.Name + "' is not a 32-bit integer.");
    }

    private static bool ReadBool(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new JsonException("'" + p.Name + "' is not true or false."),
    };

    private static DateTime ReadDate(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.String
            && DateTime.TryParse(p.Value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date))
        {
            return ToLocal(date);
        }

        throw new JsonException("'" + p.Name + "' is not a date and time.");
    }

    /// <summary>A stored list; a JSON null reads as null and is repaired afterwards.</summary>
    private static List<int>? ReadList(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (p.Value.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("'" + p.Name + "' is not a list.");
        }

        var list = new List<int>(p.Value.GetArrayLength());
        foreach (var item in p.Value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var i))
            {
                throw new JsonException("'" + p.Name + "' holds an entry that is not a 32-bit integer.");
            }

            list.Add(i);
        }

        return list;
    }
}
