/*
 * Checks that the data manager survives damaged stored records and blocked saves. In the main test
 * a well-played record becomes JSON, a table entry damages that text, and a host is started on it;
 * the loaded members, log, kept copies and next save are then compared with the entry. The second
 * class puts a folder where a preference file should go and checks that play goes on in memory. A
 * host has to be created before GameDataManager.Instance is read.
 */
using System.Globalization;
using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Storage;
using Quillora.Engine.Testing;

namespace Quillora.Game.Tests.Core;

/// <summary>
/// A player's record, damaged one way at a time, loaded by the data manager at start: every member that can be
/// read is kept, each damaged one takes its default or nearest valid value, and text that is not readable whole is
/// kept as a copy beside the preferences.
/// </summary>
public class DamagedRecordTests
{
    /// <summary>
    /// Declared above YearAhead, which reads it: static fields are initialised in textual order.
    /// </summary>
    private static readonly DateTime N = CoreTestSupport.Start;

    /// <summary>A well-played record: nothing in it is a default.</summary>
    private static string Base()
    {
        // With 6 of 10 hearts, 4 are missing at 1800 s each, so a full time of up to 7200 s is
        // valid and 7100 s is kept. Music is not set and stays true, so a damaged Music that falls
        // back to its default shows no difference.
        var d = new UserData(new ManualDateClock(N))
        {
            Coin = 777,
            Heart = 6,
            HeartFullTime = N.AddSeconds(7100),
            CurrentLevel = 14,
            EnableAds = false,
            CurrentBlockStyle = 1,
            CurrentTrailStyle = 2,
            UnlockedBlockStyle = [3, 1],
            UnlockedTrailStyle = [0, 2],
            BoosterCount = [2, 3, 4],
            Sound = false,
            Vibration = false,
            LastTimeGetFreeCoin = N.AddSeconds(-3600),
            CompletedTutorial = [0, 1],
        };
        return d.ToJson();
    }

    /// <summary>Every member as short text; dates as whole seconds from the start.</summary>
    private static Dictionary<string, string> Members(UserData d)
    {
        static string L(List<int> l) => "[" + string.Join(",", l) + "]";
        // The cast drops fractions of a second; one day before the start gives -86400s.
        static string T(DateTime t) => ((long)(t - N).TotalSeconds).ToString(CultureInfo.InvariantCulture) + "s";
        static string B(bool b) => b ? "true" : "false";
        return new()
        {
            ["Coin"] = d.Coin.ToString(CultureInfo.InvariantCulture),
            ["Heart"] = d.Heart.ToString(CultureInfo.InvariantCulture),
            ["HeartFullTime"] = T(d.HeartFullTime),
            ["CurrentLevel"] = d.CurrentLevel.ToString(CultureInfo.InvariantCulture),
            ["EnableAds"] = B(d.EnableAds),
            ["CurrentBlockStyle"] = d.CurrentBlockStyle.ToString(CultureInfo.InvariantCulture),
            ["CurrentTrailStyle"] = d.CurrentTrailStyle.ToString(CultureInfo.InvariantCulture),
            ["UnlockedBlockStyle"] = L(d.UnlockedBlockStyle),
            ["UnlockedTrailStyle"] = L(d.UnlockedTrailStyle),
            ["BoosterCount"] = L(d.BoosterCount),
            ["Sound"] = B(d.Sound),
            ["Music"] = B(d.Music),
            ["Vibration"] = B(d.Vibration),
            ["LastTimeGetFreeCoin"] = T(d.LastTimeGetFreeCoin),
            ["CompletedTutorial"] = L(d.CompletedTutorial),
        };
    }

    private static readonly string Defaults =
        "Coin=200 Heart=10 HeartFullTime=0s CurrentLevel=1 EnableAds=true CurrentBlockStyle=3 CurrentTrailStyle=0 "
        + "UnlockedBlockStyle=[3] UnlockedTrailStyle=[0] BoosterCount=[1,1,1] Sound=true Music=true Vibration=true "
        + "LastTimeGetFreeCoin=-86400s CompletedTutorial=[]";

    /// <summary>
    /// Carries its own JSON quotes, since Damage splices in raw text. As a full time it is cut to
    /// the missing hearts times 1800 s: 7200s with 6 hearts, 10800s with 4. As the last free coin
    /// time it becomes 0s.
    /// </summary>
    private static readonly string YearAhead = "\"" + UserData.FormatDate(N.AddDays(365)) + "\"";

    /// <summary>
    /// Damage: "Key=json" members put into the well-played record (";" between several), "cut@Key" for the text
    /// broken off just before that member, "tail:text" for text after the record, "raw:text" for a whole text.
    /// Expected: the members that differ from the well-played record afterwards ("defaults" for all of them), and
    /// marks: w = one warning lists the repairs, c = a copy of the stored text is kept beside the preferences.
    /// </summary>
    public static TheoryData<string, string, string> Table => new()
    {
        { "", "", "" },
        { "Coin=\"lots\"", "Coin=200", "w" },
        { "Coin=1e20", "Coin=2147483647", "w" },
        { "Coin=-5", "Coin=0", "w" },
        { "Coin=\"812\"", "Coin=812", "w" },
        { "Coin=null", "Coin=200", "w" },
        { "Heart=true", "Heart=10", "w" },
        { "Heart=42", "Heart=10", "w" },
        { "Heart=4;HeartFullTime=" + YearAhead, "Heart=4 HeartFullTime=10800s", "w" },
        { "HeartFullTime=" + YearAhead, "HeartFullTime=7200s", "w" },
        { "HeartFullTime=\"2026-02-30T10:00:00\"", "HeartFullTime=7200s", "w" },
        { "HeartFullTime=\"garbage\"", "HeartFullTime=7200s", "w" },
        { "HeartFullTime=12", "HeartFullTime=7200s", "w" },
        { "HeartFullTime=\"0001-01-01T00:00:00\"", "HeartFullTime=7200s", "w" },
        { "CurrentLevel=12.5", "CurrentLevel=12", "w" },
        { "CurrentLevel=0", "CurrentLevel=1", "w" },
        { "CurrentLevel=[14]", "CurrentLevel=1", "w" },
        { "EnableAds=\"false\"", "", "w" },
        { "Sound=1;Music=\"maybe\"", "Sound=true", "w" },
        { "CompletedTutorial=[0,\"x\",1]", "CompletedTutorial=[0,1]", "w" },
        { "CompletedTutorial=\"none\"", "CompletedTutorial=[]", "w" },
        { "BoosterCount=[2,\"x\",4]", "BoosterCount=[2,1,4]", "w" },
        { "BoosterCount=[2]", "BoosterCount=[2,1,1]", "w" },
        { "BoosterCount=[2,-3,4,9]", "BoosterCount=[2,0,4]", "w" },
        { "UnlockedTrailStyle=2", "UnlockedTrailStyle=[2]", "w" },
        { "CurrentBlockStyle=9;UnlockedBlockStyle=[3,1,9]", "CurrentBlockStyle=3 UnlockedBlockStyle=[3,1,9]", "w" },
        { "CurrentBlockStyle=2", "CurrentBlockStyle=3", "w" },
        { "CurrentTrailStyle=17", "CurrentTrailStyle=0", "w" },
        { "CurrentTrailStyle=-1;UnlockedTrailStyle=[2]", "CurrentTrailStyle=0 UnlockedTrailStyle=[2,0]", "w" },
        { "LastTimeGetFreeCoin=\"garbage\"", "LastTimeGetFreeCoin=-86400s", "w" },
        { "LastTimeGetFreeCoin=" + YearAhead, "LastTimeGetFreeCoin=0s", "w" },
        { "Extra={\"a\":[1,2]}", "", "" },
        {
            "cut@EnableAds",
            "EnableAds=true CurrentBlockStyle=3 CurrentTrailStyle=0 UnlockedBlockStyle=[3] UnlockedTrailStyle=[0] "
            + "BoosterCount=[1,1,1] Sound=true Vibration=true LastTimeGetFreeCoin=-86400s CompletedTutorial=[]",
            "w c"
        },
        { "tail:garbage", "", "w c" },
        { "tail:{\"Coin\":1}", "", "w c" },
        { "raw:garbage", "defaults", "c" },
        { "raw:[1,2,3]", "defaults", "c" },
        { "raw:null", "defaults", "c" },
        { "raw:\u0000\u0001", "defaults", "c" },
    };

    /// <summary>
    /// Tests the prefixed forms first, so the text after raw: or tail: may hold equals signs and
    /// semicolons without being split into edits.
    /// </summary>
    private static string Damage(string damage)
    {
        var text = Base();
        if (damage.Length == 0)
        {
            return text;
        }

        if (damage.StartsWith("raw:", StringComparison.Ordinal))
        {
            return damage[4..];
        }

        if (damage.StartsWith("tail:", StringComparison.Ordinal))
        {
            return text + damage[5..];
        }

        if (damage.StartsWith("cut@", StringComparison.Ordinal))
        {
            // What survives depends on the order in which ToJson writes members: cut@EnableAds
            // keeps Coin, Heart, HeartFullTime and CurrentLevel.
            return text[..text.IndexOf("\"" + damage[4..] + "\"", StringComparison.Ordinal)];
        }

        // Edits run in order, each on the text left by the one before. A value can hold commas but
        // no semicolon.
        foreach (var edit in damage.Split(';'))
        {
            var (key, value) = (edit[..edit.IndexOf('=', StringComparison.Ordinal)], edit[(edit.IndexOf('=', StringComparison.Ordinal) + 1)..]);
            var at = text.IndexOf("\"" + key + "\":", StringComparison.Ordinal);
            if (at < 0)
            {
                // A key the record lacks, such as Extra, goes in before the closing brace, which
                // is the last character.
                text = text[..^1] + ",\"" + key + "\":" + value + "}";
                continue;
            }

            // Skips the key, its two quotes and the colon: for Coin that is 4 + 3 = 7 characters,
            // which lands on the first character of the old value.
            var start = at + key.Length + 3;
            var end = start;
            var depth = 0;
            var inString = false;
            // Finds the end of the old value: the first comma or closing brace outside a string
            // and outside square brackets. In [2,3,4] the inner commas are met at depth 1 and
            // passed over.
            for (; end < text.Length; end++)
            {
                var c = text[end];
                if (inString) { inString = c != '"'; continue; }
                if (c == '"') { inString = true; continue; }
                if (c == '[') { depth++; }
                if (c == ']') { depth--; }
                if (depth == 0 && (c == ',' || c == '}')) { break; }
            }

            text = text[..start] + value + text[end..];
        }

        return text;
    }

    /// <summary>
    /// Expected members start from the undamaged record and only the listed ones are replaced, so
    /// an entry also proves that the other members are left alone. Values are clamped or converted
    /// where possible (-5 coins become 0, level 12.5 becomes 12) and otherwise take the default. A
    /// selected style must also be owned: block style 2 is not in [3,1], so it returns to 3.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void A_damaged_record_keeps_every_readable_member_and_repairs_the_rest(string damage, string changed, string marks)
    {
        var stored = Damage(damage);
        var host = CoreTestSupport.DataHost(stored);
        var store = (MemoryPreferenceStore)host.Preferences;

        var manager = GameDataManager.Instance!;

        var expected = Members(UserData.FromJson(Base(), new ManualDateClock(N), out _));
        foreach (var pair in (changed == "defaults" ? Defaults : changed).Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            expected[pair[..pair.IndexOf('=', StringComparison.Ordinal)]] = pair[(pair.IndexOf('=', StringComparison.Ordinal) + 1)..];
        }

        Assert.Equal(expected, Members(manager.UserData));
        // A record was stored, so even one that is wholly unreadable must not count as a first
        // launch.
        Assert.False(manager.FirstTimeLogIn);
        // The copy must equal the stored text exactly, damage included; without the c mark no such
        // copy may exist.
        Assert.Equal(marks.Contains('c', StringComparison.Ordinal), store.KeptAside.Any(k => k.Label == GameDataManager.CorruptRecordLabel && k.Text == stored));
        var repairs = host.Log.Messages(LogLevel.Warning).Count(m => m.StartsWith("[GameDataManager] The saved player record was repaired", StringComparison.Ordinal));
        Assert.Equal(marks.Contains('w', StringComparison.Ordinal) ? 1 : 0, repairs);
        Assert.Equal(0, host.Engine.UnhandledErrorCount);

        // The repaired record is what the next save stores, and it reads back clean.
        host.Focus(false);
        var again = UserData.FromJson(host.Preferences.GetString(NameConstants.UserData), host.Clock, out var second);
        // An empty repair list shows that the repairs were stored and are not needed again at the
        // next load.
        Assert.Empty(second);
        Assert.Equal(manager.UserData.ToJson(), again.ToJson());
    }

    /// <summary>
    /// Three frames are stepped before counting, so a report repeated per frame would fail. The
    /// single error must name where the copy went, here memory: and the label.
    /// </summary>
    [Fact]
    public void A_record_that_is_not_readable_at_all_is_reported_once_and_the_game_goes_on_with_the_defaults()
    {
        var host = CoreTestSupport.DataHost("not a record");

        var manager = GameDataManager.Instance!;
        host.Step(3);

        var error = Assert.Single(host.Log.Messages(LogLevel.Error));
        Assert.Contains("memory:" + GameDataManager.CorruptRecordLabel, error, StringComparison.Ordinal);
        Assert.Contains("could not be read", error, StringComparison.Ordinal);
        Assert.Equal((200, 1), (manager.UserData.Coin, manager.UserData.CurrentLevel));
    }

    /// <summary>
    /// Both selected styles are in their unlocked lists, so being owned is not enough: 11 falls
    /// back to 3 and 40 to 0. The lists keep both numbers, so the repair takes away nothing
    /// unlocked.
    /// </summary>
    [Fact]
    public void A_selected_skin_beyond_the_installed_ones_is_repaired_to_the_default_and_the_level_still_builds()
    {
        var record = "{\"CurrentBlockStyle\":11,\"UnlockedBlockStyle\":[3,11],\"CurrentTrailStyle\":40,\"UnlockedTrailStyle\":[0,40]}";
        var host = CoreTestSupport.GameHost(record);

        var data = GameDataManager.Instance!.UserData;

        Assert.Equal((3, 0), (data.CurrentBlockStyle, data.CurrentTrailStyle));
        Assert.Equal([3, 11], data.UnlockedBlockStyle);
        Assert.Equal([0, 40], data.UnlockedTrailStyle);
    }
}

/// <summary>A data folder whose files cannot be written, seen from the data manager.</summary>
public sealed class UnwritableRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillora-unwritable-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// A folder takes the name of the preference file or of the .tmp file beside it, so no file can
    /// be written under that name. SaveNow fails first; leaving, returning and the end of a level
    /// follow, and all of them together may produce one notice and one error.
    /// </summary>
    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.tmp")]
    public void A_folder_standing_in_the_way_of_the_save_is_told_once_and_play_goes_on_with_the_record_in_memory(string blocked)
    {
        var path = Path.Combine(_dir, "prefs.json");
        Directory.CreateDirectory(Path.Combine(_dir, blocked));
        var host = CoreTestSupport.DataHost(preferences: new JsonFilePreferenceStore(path, (_, _) => { }));
        var manager = GameDataManager.Instance!;
        var notices = new List<string?>();
        host.Engine.Events.Listen(EventName.OpenNotice, notices, () => notices.Add(host.Engine.Events.GetString(EventName.OpenNotice)));

        manager.UserData.AddCoin(40);
        var saved = manager.SaveNow();
        host.Focus(false);
        host.Focus(true);
        host.Engine.Events.Emit(EventName.FinishGame, (int)GameResult.GameOverTimeUp);

        Assert.False(saved);
        // 200 default coins plus 40: the return to focus must not replace the live record when its
        // save has failed.
        Assert.Equal(240, manager.UserData.Coin);
        var notice = Assert.Single(notices);
        Assert.StartsWith(GameDataManager.SaveFailedNotice, notice, StringComparison.Ordinal);
        Assert.Single(host.Log.Messages(LogLevel.Error));
        Assert.Equal(0, host.Engine.UnhandledErrorCount);
        // File.Exists is false for a folder, so the blocking folder of the second case does not
        // count; a leftover temporary file would.
        Assert.False(File.Exists(path + ".tmp"));
    }
}
