using System.Globalization;
using System.Text;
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

    /// <summary>Adds coins; the count stops at the largest 32-bit number instead of running over into the negative.</summary>
    public void AddCoin(int coin) => Coin = Saturate((long)Coin + coin);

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

    /// <summary>Adds boosters of a kind; the count stops at the largest 32-bit number.</summary>
    public void AddBooster(BoosterType type, int count) => BoosterCount[(int)type] = Saturate((long)BoosterCount[(int)type] + count);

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
    /// Reads a stored record (see <see cref="Read"/>) and gives only the record and what was repaired.
    /// Throws <see cref="JsonException"/> when the text is not a JSON object at all.
    /// </summary>
    public static UserData FromJson(string json, IDateClock clock, out IReadOnlyList<string> repairs)
    {
        var read = Read(json, clock);
        repairs = read.Repairs;
        return read.Record;
    }

    /// <summary>
    /// Reads a stored record field by field: the defaults, then every member present in the text (a list
    /// replaces the default list; a missing key keeps its default; a date with an offset is read as local time).
    /// A value that cannot be read keeps its default, or takes the nearest valid value (12.5 levels read as 12,
    /// 1e20 coins as the largest count, a list entry that is no number is dropped), and every other member is
    /// kept; values out of their ranges are then repaired (<see cref="Repair(SkinCounts)"/>). Every change is
    /// listed in <see cref="RecordRead.Repairs"/>. Text that breaks off, or goes on after the object, keeps the
    /// members read before the break and is marked <see cref="RecordRead.TextDamaged"/> so the caller can keep
    /// a copy of it. Only text that does not begin as a JSON object throws <see cref="JsonException"/>.
    /// </summary>
    public static RecordRead Read(string json, IDateClock clock, SkinCounts? skins = null)
    {
        var record = new UserData(clock);
        var fixes = new List<string>();
        var bytes = Encoding.UTF8.GetBytes((json ?? string.Empty).TrimStart('\uFEFF'));
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
        });

        bool isObject;
        try
        {
            isObject = reader.Read() && reader.TokenType == JsonTokenType.StartObject;
        }
        catch (JsonException)
        {
            isObject = false;
        }

        if (!isObject)
        {
            throw new JsonException("The stored record is not a JSON object.");
        }

        var damaged = false;
        var unread = new MemberFlags();
        try
        {
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString() ?? string.Empty;
                reader.Read();
                record.ReadMember(name, JsonElement.ParseValue(ref reader), fixes, ref unread);
            }

            if (reader.Read())
            {
                damaged = true;
                fixes.Add("text after the record was ignored");
            }
        }
        catch (JsonException e)
        {
            damaged = true;
            fixes.Add("the text is damaged (" + e.Message + "); only the members before the damage were read");
        }

        record.Repair(fixes, skins ?? SkinCounts.Game, unread);
        return new RecordRead(record, fixes, damaged);
    }

    /// <summary>Brings every value back into its range; returns what was changed (empty when nothing was).</summary>
    public IReadOnlyList<string> Repair() => Repair(SkinCounts.Game);

    /// <summary>
    /// Brings every value back into its range, with the skins the game has; returns what was changed (empty
    /// when nothing was).
    /// </summary>
    public IReadOnlyList<string> Repair(SkinCounts skins)
    {
        var fixes = new List<string>();
        Repair(fixes, skins, default);
        return fixes;
    }

    private void Repair(List<string> fixes, SkinCounts skins, MemberFlags unread)
    {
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
            fixes.Add("BoosterCount had " + Num(BoosterCount.Count) + " entries");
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
                fixes.Add("BoosterCount[" + Num(i) + "] was negative");
                BoosterCount[i] = 0;
            }
        }

        if (Heart is < 0 or > MaxHeart)
        {
            fixes.Add("Heart was " + Num(Heart));
            Heart = Math.Clamp(Heart, 0, MaxHeart);
        }

        // The heart clock never lies further ahead than the missing hearts take to come back. A date that could not
        // be read, or lies at the very edge of the calendar, starts the clock again from now; one far ahead (a clock
        // set back, an edited file) is brought back to that bound. With all hearts the clock is not used.
        var now = Now;
        var heartClockLimit = now.AddSeconds((MaxHeart - Heart) * (double)HeartCountdown);
        if (unread.HeartFullTime)
        {
            HeartFullTime = heartClockLimit;
        }
        else if (!IsUsableDate(HeartFullTime))
        {
            fixes.Add("HeartFullTime was " + HeartFullTime.ToString("O", CultureInfo.InvariantCulture));
            HeartFullTime = heartClockLimit;
        }
        else if (Heart < MaxHeart && HeartFullTime > heartClockLimit)
        {
            fixes.Add("HeartFullTime " + FormatDate(HeartFullTime) + " lay beyond the refill of the missing hearts; it is now "
                + FormatDate(heartClockLimit));
            HeartFullTime = heartClockLimit;
        }

        if (unread.LastTimeGetFreeCoin)
        {
            LastTimeGetFreeCoin = now.AddDays(-1);
        }
        else if (!IsUsableDate(LastTimeGetFreeCoin))
        {
            fixes.Add("LastTimeGetFreeCoin was " + LastTimeGetFreeCoin.ToString("O", CultureInfo.InvariantCulture));
            LastTimeGetFreeCoin = now.AddDays(-1);
        }
        else if (LastTimeGetFreeCoin > now)
        {
            // A claim can never have been made in the future; the next one waits from now at most.
            fixes.Add("LastTimeGetFreeCoin " + FormatDate(LastTimeGetFreeCoin) + " lay ahead; it is now " + FormatDate(now));
            LastTimeGetFreeCoin = now;
        }

        if (Coin < 0)
        {
            fixes.Add("Coin was " + Num(Coin));
            Coin = 0;
        }

        if (CurrentLevel < 1)
        {
            fixes.Add("CurrentLevel was " + Num(CurrentLevel));
            CurrentLevel = 1;
        }

        CurrentBlockStyle = OwnedStyle(nameof(CurrentBlockStyle), CurrentBlockStyle, UnlockedBlockStyle, DefaultBlockStyle, skins.BlockStyles, fixes);
        CurrentTrailStyle = OwnedStyle(nameof(CurrentTrailStyle), CurrentTrailStyle, UnlockedTrailStyle, DefaultTrailStyle, skins.TrailStyles, fixes);
    }

    /// <summary>A selected skin the game has and the player owns; otherwise the default skin, made owned.</summary>
    private static int OwnedStyle(string name, int style, List<int> owned, int defaultStyle, int count, List<string> fixes)
    {
        var exists = style >= 0 && style < count;
        if (exists && owned.Contains(style))
        {
            return style;
        }

        var fallback = defaultStyle < count ? defaultStyle : 0;
        fixes.Add(name + " " + Num(style) + (exists ? " was not owned" : " names no skin of the game") + "; it is now " + Num(fallback));
        if (!owned.Contains(fallback))
        {
            owned.Add(fallback);
        }

        return fallback;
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

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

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

    private static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The raw text of a stored value, cut short for the log.</summary>
    private static string Raw(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }

    /// <summary>Which dates of the stored text could not be read (their clocks then start again from now).</summary>
    private struct MemberFlags
    {
        public bool HeartFullTime;
        public bool LastTimeGetFreeCoin;
    }

    private void ReadMember(string name, JsonElement value, List<string> fixes, ref MemberFlags unread)
    {
        switch (name)
        {
            case nameof(Coin): Coin = ReadInt(name, value, Coin, fixes); break;
            case nameof(Heart): Heart = ReadInt(name, value, Heart, fixes); break;
            case nameof(HeartFullTime): HeartFullTime = ReadDate(name, value, HeartFullTime, fixes, out unread.HeartFullTime); break;
            case nameof(CurrentLevel): CurrentLevel = ReadInt(name, value, CurrentLevel, fixes); break;
            case nameof(EnableAds): EnableAds = ReadBool(name, value, EnableAds, fixes); break;
            case nameof(CurrentBlockStyle): CurrentBlockStyle = ReadInt(name, value, CurrentBlockStyle, fixes); break;
            case nameof(CurrentTrailStyle): CurrentTrailStyle = ReadInt(name, value, CurrentTrailStyle, fixes); break;
            case nameof(UnlockedBlockStyle): UnlockedBlockStyle = ReadList(name, value, [DefaultBlockStyle], fixes); break;
            case nameof(UnlockedTrailStyle): UnlockedTrailStyle = ReadList(name, value, [DefaultTrailStyle], fixes); break;
            case nameof(BoosterCount): BoosterCount = ReadList(name, value, [DefaultBoosterCount, DefaultBoosterCount, DefaultBoosterCount], fixes, DefaultBoosterCount); break;
            case nameof(Sound): Sound = ReadBool(name, value, Sound, fixes); break;
            case nameof(Music): Music = ReadBool(name, value, Music, fixes); break;
            case nameof(Vibration): Vibration = ReadBool(name, value, Vibration, fixes); break;
            case nameof(LastTimeGetFreeCoin): LastTimeGetFreeCoin = ReadDate(name, value, LastTimeGetFreeCoin, fixes, out unread.LastTimeGetFreeCoin); break;
            case nameof(CompletedTutorial): CompletedTutorial = ReadList(name, value, [], fixes); break;
            default: break;
        }
    }

    /// <summary>
    /// A whole number from a stored value: a JSON integer as it is; a number with a fraction or beyond the 32-bit
    /// range as the nearest whole number below it within the range; a text holding a whole number as that number.
    /// False for anything else. <paramref name="exact"/> is false when the value had to be brought to an integer.
    /// </summary>
    private static bool TryReadInt(JsonElement value, out int result, out bool exact)
    {
        exact = true;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number when value.TryGetInt32(out result):
                return true;
            case JsonValueKind.Number:
                exact = false;
                if (!value.TryGetDouble(out var d) || double.IsNaN(d))
                {
                    result = 0;
                    return false;
                }

                result = d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)Math.Floor(d);
                return true;
            case JsonValueKind.String when int.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out result):
                exact = false;
                return true;
            default:
                result = 0;
                return false;
        }
    }

    private static int ReadInt(string name, JsonElement value, int fallback, List<string> fixes)
    {
        if (TryReadInt(name, value, fixes, out var result))
        {
            return result;
        }

        fixes.Add(name + " " + Raw(value) + " could not be read; it is " + Num(fallback));
        return fallback;
    }

    /// <summary>A whole number from a stored value (see <see cref="TryReadInt(JsonElement, out int, out bool)"/>), noting one that had to be brought to an integer.</summary>
    private static bool TryReadInt(string name, JsonElement value, List<string> fixes, out int result)
    {
        if (!TryReadInt(value, out result, out var exact))
        {
            return false;
        }

        if (!exact)
        {
            fixes.Add(name + " " + Raw(value) + " was read as " + Num(result));
        }

        return true;
    }

    private static bool ReadBool(string name, JsonElement value, bool fallback, List<string> fixes)
    {
        bool? result = value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number when value.TryGetInt32(out var n) && n is 0 or 1 => n == 1,
            JsonValueKind.String when bool.TryParse(value.GetString(), out var b) => b,
            _ => null,
        };

        if (result is { } read)
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                fixes.Add(name + " " + Raw(value) + " was read as " + (read ? "true" : "false"));
            }

            return read;
        }

        fixes.Add(name + " " + Raw(value) + " could not be read; it is " + (fallback ? "true" : "false"));
        return fallback;
    }

    /// <summary>A stored date as local time; <paramref name="fallback"/>, with <paramref name="unreadable"/> set, when it is none.</summary>
    private static DateTime ReadDate(string name, JsonElement value, DateTime fallback, List<string> fixes, out bool unreadable)
    {
        if (value.ValueKind == JsonValueKind.String
            && DateTime.TryParse(value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date))
        {
            unreadable = false;
            return ToLocal(date);
        }

        fixes.Add(name + " " + Raw(value) + " could not be read; its clock starts again from now");
        unreadable = true;
        return fallback;
    }

    /// <summary>
    /// A stored list: each entry read as a whole number; an entry that is none is dropped, or, in a list whose
    /// positions mean something (<paramref name="placeholder"/> given), takes the placeholder in its place. A single
    /// number stands for a list of one; a null or anything else gives <paramref name="fallback"/>.
    /// </summary>
    private static List<int> ReadList(string name, JsonElement value, List<int> fallback, List<string> fixes, int? placeholder = null)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Array:
                {
                    var list = new List<int>(value.GetArrayLength());
                    var index = 0;
                    foreach (var item in value.EnumerateArray())
                    {
                        var entry = name + "[" + Num(index++) + "]";
                        if (placeholder is { } p)
                        {
                            list.Add(ReadInt(entry, item, p, fixes));
                        }
                        else if (TryReadInt(entry, item, fixes, out var i))
                        {
                            list.Add(i);
                        }
                        else
                        {
                            fixes.Add(entry + " " + Raw(item) + " could not be read and was dropped");
                        }
                    }

                    return list;
                }

            case JsonValueKind.Number or JsonValueKind.String when TryReadInt(value, out var single, out _):
                fixes.Add(name + " " + Raw(value) + " was read as a list of one");
                return [single];
            case JsonValueKind.Null:
                fixes.Add(name + " was missing");
                return fallback;
            default:
                fixes.Add(name + " " + Raw(value) + " could not be read; it is [" + string.Join(",", fallback) + "]");
                return fallback;
        }
    }
}

/// <summary>A stored record as read: the record, what was repaired, and whether the text itself was damaged.</summary>
/// <param name="Record">The record, every readable member kept and every other value repaired.</param>
/// <param name="Repairs">What was changed, one entry per member (empty when the text was sound).</param>
/// <param name="TextDamaged">The text broke off or went on after the object: a copy of it is worth keeping.</param>
public sealed record RecordRead(UserData Record, IReadOnlyList<string> Repairs, bool TextDamaged);

/// <summary>How many block skins and trail skins the game has (skin numbers 0 to count − 1).</summary>
public readonly record struct SkinCounts(int BlockStyles, int TrailStyles)
{
    /// <summary>The skins of the game's own block templates.</summary>
    public static SkinCounts Game => new(BlockPrefabs.DefaultBlockStyleCount, BlockPrefabs.DefaultTrailStyleCount);
}
