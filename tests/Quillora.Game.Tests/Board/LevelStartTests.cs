/*
 * Follows a level from the text of the level file to the game scene, and checks how unusable
 * levels are turned down. Menu sets up a host with a scene that holds just the LevelLoader, and
 * the tests then emit PlayGame and step until the game scene is active or a notice is heard.
 * Refusal happens at two places: in the loader, before the scene changes, and in the
 * GameController, which returns to the menu. Other tests call ChooseLine and GameParams directly,
 * without a scene.
 */
using System.Globalization;
using Quillora.Engine;
using Quillora.Engine.Analytics;
using Quillora.Engine.Testing;
using Quillora.MainGame;
using Quillora.MainMenu;

namespace Quillora.Game.Tests.Board;

public class LevelStartTests
{
    /// <summary>
    /// Returns the given value whatever range is asked for and records the integer ranges, so a
    /// test can check both the line chosen and the bounds requested.
    /// </summary>
    private sealed class FixedRandom(int value) : IRandom
    {
        public List<(int Min, int Max)> Asked { get; } = [];

        public int Range(int minInclusive, int maxExclusive)
        {
            Asked.Add((minInclusive, maxExclusive));
            return value;
        }

        public float Range(float minInclusive, float maxInclusive) => minInclusive;
    }

    /// <summary>Thirty one-block levels whose durations tell the lines apart (line k lasts 100 + k seconds).</summary>
    private static string Levels(string lineEnd = "\n") =>
        string.Join(lineEnd, Enumerable.Range(1, 30).Select(k => "1|1|1|1|" + (100 + k).ToString(CultureInfo.InvariantCulture) + "|A4"));

    /// <summary>
    /// Prepares a game that is one PlayGame event away from loading a level. The recorder listens
    /// for OpenNotice alone, so an empty Heard list means the player was told nothing.
    /// </summary>
    private static (HeadlessHost Host, GameAssets Assets, BusRecorder Bus) Menu(string text, int level, RecordingAnalyticsClient? analytics = null)
    {
        var host = new HeadlessHost();
        if (analytics is not null)
        {
            // The recording client is in place before the game is installed, so events logged from
            // then on reach it.
            AnalyticsServices.Set(host.Engine, analytics);
        }

        // NoFile is compared by value and means that the file is missing. An empty string is a
        // different case: a file that was found but has no content.
        var assets = GameBootstrap.Install(host.Engine, text == NoFile ? new GameContent(string.Empty, levelFileFound: false) : new GameContent(text));
        GameDataManager.Instance!.UserData.CurrentLevel = level;
        host.Engine.Scenes.Register("LoaderOnly", _ => LevelLoader.Create(assets));
        host.Engine.Scenes.LoadScene("LoaderOnly");
        var bus = new BusRecorder(host.Engine, EventName.OpenNotice);
        host.Step();
        return (host, assets, bus);
    }

    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(29, 0, 29)]
    [InlineData(30, 20, 20)]
    [InlineData(30, 30, 30)]
    [InlineData(41, 25, 25)]
    public void Levels_below_30_play_their_own_line_and_later_levels_draw_one_of_lines_20_to_30(int level, int drawn, int line)
    {
        var random = new FixedRandom(drawn);

        Assert.Equal(line, LevelLoader.ChooseLine(level, random));
        Assert.Equal(level >= 30 ? [(20, 31)] : new List<(int, int)>(), random.Asked);
    }

    /// <summary>
    /// With "\r\n" line ends a plain split on "\n" would leave "\r" on the last token, so the exact
    /// comparison of the text proves it was removed. Level 29 is the last one that plays its own
    /// line.
    /// </summary>
    [Theory]
    [InlineData("\n", 2)]
    [InlineData("\r\n", 2)]
    [InlineData("\r\n", 29)]
    public void Play_hands_the_chosen_line_without_its_line_end_and_the_players_level_to_the_game_scene(string lineEnd, int level)
    {
        var (host, assets, bus) = Menu(Levels(lineEnd), level);

        host.Engine.Events.Emit(EventName.PlayGame);
        host.StepUntil(() => host.Engine.Scenes.ActiveScene.Name == NameConstants.InGameScene, 60, "game scene");

        Assert.Equal(level, assets.GameParams.Level);
        Assert.Equal("1|1|1|1|" + (100 + level).ToString(CultureInfo.InvariantCulture) + "|A4", assets.GameParams.LevelStringData);
        Assert.Empty(bus.Heard);
    }

    [Fact]
    public void From_level_30_on_the_real_level_number_travels_with_a_line_from_20_to_30()
    {
        var (host, assets, _) = Menu(Levels(), 35);

        host.Engine.Events.Emit(EventName.PlayGame);

        Assert.Equal(35, assets.GameParams.Level);
        Assert.InRange(assets.GameParams.Duration, 120, 130);
        host.StepUntil(() => host.Engine.Scenes.ActiveScene.Name == NameConstants.InGameScene, 60, "game scene");
    }

    /// <summary>Marks a game installed without any level file.</summary>
    private const string NoFile = "(no level file)";

    /// <summary>
    /// Lines are counted by position, blanks included: with a blank second line, level 2 is refused
    /// and does not slide on to the 103-second line. The field count is checked before the values,
    /// so "1|1|x" fails for having 3 fields. 99999999999 does not fit an int. A 3×1 grid with 64
    /// layers gives the limit of 192 tokens. Unknown kinds or directions such as Q4 and A9 yield no
    /// block.
    /// </summary>
    public static TheoryData<string, int, string> RefusedTable => new()
    {
        // level text, level, the cause the player is told
        { NoFile, 1, "the level file is missing" },
        { "", 1, "the level file is empty" },
        { "\n \n", 1, "the level file is empty" },
        { "1|1|1|1|101|A4\n1|1|1|1|102|A4", 3, "the level file has no line for level 3 (it needs line 3; the file has 2 level line(s))" },
        { "1|1|1|1|101|A4\n\n1|1|1|1|103|A4", 2, "the level file has no line for level 2" },
        { "1|1|1|1|101|A4\nnot a level", 2, "the line has 1 field(s) where five header fields are needed" },
        { "x|1|1|1|30|A0", 1, "field 1 (SizeX) 'x' is not a whole number" },
        { "1|1|x", 1, "the line has 3 field(s) where five header fields are needed" },
        { "1|1|1|1|99999999999|A0", 1, "field 5 (Duration) '99999999999' is not a whole number" },
        { "65536|1|65536|1|30|A0", 1, "field 1 (SizeX) is 65536, outside 1 to 64" },
        { "0|1|1|1|30|A4", 1, "field 1 (SizeX) is 0, outside 1 to 64" },
        { "2|65|1|1|30|A0", 1, "field 2 (SizeY) is 65, outside 1 to 64" },
        { "2|1|-3|1|30|A0", 1, "field 3 (SizeZ) is -3, outside 1 to 64" },
        { "3|1|1|1|30|" + string.Join("|", Enumerable.Repeat("A0", 30000)), 1, "the line has 30000 cell tokens; a 3×1 grid holds at most 192 (64 layers)" },
        { "2|1|1|1|30|0|0", 1, "the line has no block" },
        { "3|3|3|3|90", 1, "the line has no block" },
        { "2|1|1|1|30|Q4|A9", 1, "the line has no block" },
    };

    [Theory]
    [MemberData(nameof(RefusedTable))]
    public void A_level_that_cannot_start_is_refused_with_its_cause_before_any_block_is_built_and_logs_no_start(string text, int level, string cause)
    {
        var analytics = new RecordingAnalyticsClient();
        var (host, assets, bus) = Menu(text, level, analytics);
        // Known parameters are stored first, so the later check for (7, 77) proves that a refused
        // level leaves the previous ones untouched.
        assets.GameParams.SetData(7, "1|1|1|1|77|A4");

        host.Engine.Events.Emit(EventName.PlayGame);
        // Ten frames give a wrongly started scene load time to show before the active scene is
        // checked.
        host.Step(10);

        var notice = Assert.Single(bus.Heard.Select(h => h.Datum as string));
        Assert.StartsWith(LevelLoader.LevelUnavailableMessage, notice, StringComparison.Ordinal);
        Assert.Contains(cause, notice, StringComparison.Ordinal);
        Assert.Equal("LoaderOnly", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal((7, 77), (assets.GameParams.Level, assets.GameParams.Duration));
        Assert.DoesNotContain(analytics.Events, e => e.Name == "level_start");
    }

    /// <summary>
    /// Play is pressed twice, first with no heart and then with one. The first must neither leave
    /// the scene nor log a start, so the single level_start found at the end belongs to the second.
    /// </summary>
    [Fact]
    public void Only_a_level_that_really_starts_logs_its_start()
    {
        var analytics = new RecordingAnalyticsClient();
        var (host, _, _) = Menu(Levels(), 4, analytics);
        // The value is discarded: the property is read for its effect, so that the manager is
        // there before Play is pressed.
        _ = FirebaseManager.Instance;
        host.Step(3);
        GameDataManager.Instance!.UserData.Heart = 0;

        host.Engine.Events.Emit(EventName.PlayGame);
        host.Step(3);
        Assert.DoesNotContain(analytics.Events, e => e.Name == "level_start");
        Assert.Equal("LoaderOnly", host.Engine.Scenes.ActiveScene.Name);

        GameDataManager.Instance!.UserData.Heart = 1;
        host.Engine.Events.Emit(EventName.PlayGame);
        host.StepUntil(() => host.Engine.Scenes.ActiveScene.Name == NameConstants.InGameScene, 60, "game scene");

        var start = Assert.Single(analytics.Events, e => e.Name == "level_start");
        // The level is logged as text padded to four digits, so 4 becomes "0004".
        Assert.Equal("0004", start.Parameters.Single().ValueText);
    }

    /// <summary>
    /// 65536 * 65536 is 2^32, which wraps to 0 in 32-bit arithmetic, so each size has to be checked
    /// before any product is used. The same Blocks object afterwards shows that a failed SetData
    /// keeps the earlier level.
    /// </summary>
    [Fact]
    public void A_line_beyond_the_limits_is_refused_by_the_level_parameters_before_any_cell_is_read()
    {
        var p = new GameParams();
        p.SetData(1, "2|1|1|1|30|A0|B1");
        var blocks = p.Blocks;

        var thrown = Assert.Throws<FormatException>(() => p.SetData(2, "65536|1|65536|1|30|A0"));

        Assert.Contains("SizeX", thrown.Message, StringComparison.Ordinal);
        Assert.Same(blocks, p.Blocks);
    }

    /// <summary>
    /// The loader refuses these same lines, but here the rig takes them to the GameController,
    /// which has to log the error, go back to the menu and raise one notice.
    /// </summary>
    [Theory]
    [InlineData("2|1|1|1|30|0|0")]
    [InlineData("2|1|1|1|30|Q4|A9")]
    public void A_level_that_cannot_be_built_is_told_to_the_player_back_in_the_menu(string line)
    {
        var rig = new GameRig(line);
        rig.Host.StepUntil(() => rig.Host.Engine.Scenes.ActiveScene.Name == NameConstants.MainMenuScene, 200, "back in the menu");
        // The notice may come some frames after the menu scene becomes active, so it gets a wait
        // of its own.
        rig.Host.StepUntil(() => rig.Bus.Count(EventName.OpenNotice) > 0, 60, "notice");

        Assert.Equal([GameController.LevelBuildFailedMessage], rig.Bus.Of(EventName.OpenNotice).Select(h => h.Datum));
        Assert.False(LoadingManager.Instance!.LoadingActive);
        Assert.Contains(rig.Host.Errors, e => e.StartsWith("[GameController]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_Play_while_the_game_scene_loads_starts_no_second_load()
    {
        var (host, _, _) = Menu(Levels(), 2);

        host.Engine.Events.Emit(EventName.PlayGame);
        host.Step();
        host.Engine.Events.Emit(EventName.PlayGame);
        host.StepUntil(() => host.Engine.Scenes.ActiveScene.Name == NameConstants.InGameScene, 60, "game scene");

        // A second load would bring a new GameController, so collecting the instances seen over
        // 120 frames in a set exposes it even if it comes late.
        var controllers = new HashSet<GameController>();
        for (var frame = 0; frame < 120; frame++)
        {
            controllers.Add(host.Engine.FindObjectOfType<GameController>()!);
            host.Step();
        }

        Assert.Single(controllers);
    }
}
