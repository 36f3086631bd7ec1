using System.Globalization;
using Quillora.Engine;
using Quillora.Engine.Testing;
using Quillora.MainGame;
using Quillora.MainMenu;

namespace Quillora.Game.Tests.Board;

public class LevelStartTests
{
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

    private static (HeadlessHost Host, GameAssets Assets, BusRecorder Bus) Menu(string text, int level)
    {
        var host = new HeadlessHost();
        var assets = GameBootstrap.Install(host.Engine, new GameContent(text));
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

    [Theory]
    [InlineData("1|1|1|1|101|A4\n1|1|1|1|102|A4", 3)]
    [InlineData("1|1|1|1|101|A4\n\n1|1|1|1|103|A4", 2)]
    [InlineData("1|1|1|1|101|A4\nnot a level", 2)]
    public void A_level_line_that_is_missing_or_unreadable_is_told_to_the_player_and_the_menu_stays(string text, int level)
    {
        var (host, assets, bus) = Menu(text, level);
        assets.GameParams.SetData(7, "1|1|1|1|77|A4");

        host.Engine.Events.Emit(EventName.PlayGame);
        host.Step(10);

        Assert.Equal([LevelLoader.LevelUnavailableMessage], bus.Heard.Select(h => h.Datum));
        Assert.Equal("LoaderOnly", host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal((7, 77), (assets.GameParams.Level, assets.GameParams.Duration));
    }

    [Theory]
    [InlineData("2|1|1|1|30|0|0")]
    [InlineData("0|1|1|1|30|A4")]
    [InlineData("2|1|1|1|30|Q4|A9")]
    public void A_level_that_cannot_be_built_is_told_to_the_player_back_in_the_menu(string line)
    {
        var rig = new GameRig(line);
        rig.Host.StepUntil(() => rig.Host.Engine.Scenes.ActiveScene.Name == NameConstants.MainMenuScene, 200, "back in the menu");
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

        var controllers = new HashSet<GameController>();
        for (var frame = 0; frame < 120; frame++)
        {
            controllers.Add(host.Engine.FindObjectOfType<GameController>()!);
            host.Step();
        }

        Assert.Single(controllers);
    }
}
