/*
 * Plays short levels in the real game scene to check what follows their end: a revive after either
 * kind of loss, the win and its claim, and the tutorials. LevelEndRig puts a fake ad client under
 * a GameRig, finds the scene's own screen frame and then starts the ad service. The tests start
 * the countdown, wait for a window to open, press its buttons and let the fake ad's answer arrive.
 * They then read the outcome, the player record and the recorded bus events.
 */
using Quillora.Engine.Analytics;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;
using Quillora.Game.Tests.Board;
using Quillora.MainGame;
using Quillora.UI;

namespace Quillora.Game.Tests.EndWindows;

/// <summary>The whole game scene on one level line with the end windows and the tutorial opened on the bus's requests, and the fake's ads.</summary>
internal sealed class LevelEndRig
{
    /// <summary>
    /// The order matters: GameRig supplies the host and scene, the fake clients must be set before
    /// StartAdService creates the service that uses them, and the frame can only be found once the
    /// scene exists. Ads is already filled here because property initialisers run before the
    /// constructor body.
    /// </summary>
    public LevelEndRig(string line, int level = 1, bool tutorialsDone = true)
    {
        // Clearing the completed list makes the tutorials due; otherwise the record stays as
        // GameRig prepares it.
        Game = new GameRig(line, level, setup: tutorialsDone ? null : d => d.CompletedTutorial.Clear());
        AdViewer.Install(Game.Host.Engine, Ads, new RecordingAnalyticsClient());
        Frame = InstallScreens();
        AdViewer.StartAdService(Game.Host);
    }

    public GameRig Game { get; }

    public FakeAdClient Ads { get; } = new();

    public AdViewer Player => new(Game.Host, Ads);

    public UIFrame Frame { get; private set; }

    /// <summary>
    /// Looked up through Frame on each call, so after PlayAgain it returns the new scene's window.
    /// </summary>
    public UILoseWindow Lose => Frame.GetScreen<UILoseWindow>(ScreenIds.UILoseWindow)!;

    public UIWinWindow Win => Frame.GetScreen<UIWinWindow>(ScreenIds.UIWinWindow)!;

    public UITutorialPanel Tutorial => Frame.GetScreen<UITutorialPanel>(ScreenIds.UITutorialPanel)!;

    public void Press(Button button) => Game.Host.Click(button);

    public void WaitOpen(UIScreen screen) => Game.Host.StepUntil(() => screen.State == ScreenState.Open, 200, screen.ScreenId + " open");

    /// <summary>Plays the same level again in a new game scene, with the same player record.</summary>
    public void PlayAgain()
    {
        // Loading replaces the scene, so Frame must be fetched again or it would still point to
        // the earlier scene's screens.
        Game.Host.Engine.Scenes.LoadScene(NameConstants.InGameScene);
        Frame = InstallScreens();
    }

    // The game scene's own screen frame, opened by its controller.
    private UIFrame InstallScreens() =>
        Game.Host.Engine.FindObjectOfType<UIFrame>() ?? throw new InvalidOperationException("The game scene has no screen frame.");
}

public class LevelEndPlayTests
{
    [Fact]
    public void A_time_up_loss_revived_by_a_watched_ad_plays_on_from_30_seconds()
    {
        var rig = new LevelEndRig("2|1|1|1|1|A4|A4");
        rig.Game.StartCountdown();
        rig.WaitOpen(rig.Lose);
        Assert.Equal("+30s", rig.Lose.textDesc!.Text);
        Assert.True(rig.Game.Outcome.IsLost);

        rig.Press(rig.Lose.btnKeepPlaying!);
        rig.Player.WatchToTheEnd();
        var revived = rig.Game.Now;
        rig.Game.Host.RunSeconds(2.1);

        Assert.Equal(LevelPhase.Playing, rig.Game.Outcome.Phase);
        Assert.False(rig.Game.Outcome.IsPaused);
        // The first update, 30, may be sent while the ad's answer is still being delivered, just
        // before the revive time is read; the 0.1 second margin includes it. The 2.1 seconds that
        // follow add 29 and 28.
        var shown = rig.Game.Bus.Of(EventName.UpdateGameDurationUI).Where(h => h.Time >= revived - 0.1).Select(h => Convert.ToInt32(h.Datum, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal([30, 29, 28], shown);
        Assert.False(rig.Frame.IsWindowOpen(ScreenIds.UILoseWindow));
        // The only finish event is the loss itself; the revive must not raise another.
        Assert.Single(rig.Game.Bus.Of(EventName.FinishGame));
    }

    [Fact]
    public void A_full_bar_revive_whose_free_hammer_clears_the_board_wins_the_level_and_its_claim_pays_50()
    {
        var rig = new LevelEndRig("1|1|1|1|60|A4");
        rig.Game.StartCountdown();
        // The blocks are announced on the bus without touching the board. Two of A and one each of
        // B, C and D never make three alike, so the five fill the bar and lose the level while the
        // board keeps its single block.
        foreach (var kind in new[] { BlockType.A, BlockType.A, BlockType.B, BlockType.C, BlockType.D })
        {
            rig.Game.Events.Emit(EventName.GetBlock, (int)kind);
            rig.Game.Host.RunSeconds(0.6);
        }

        rig.WaitOpen(rig.Lose);
        Assert.Equal("Clear 3 blocks", rig.Lose.textDesc!.Text);
        // ToList takes a copy; comparing the live list with itself later would hide a booster
        // being spent.
        var boosters = rig.Game.UserData.BoosterCount.ToList();
        var coins = rig.Game.UserData.Coin;

        rig.Press(rig.Lose.btnKeepPlaying!);
        rig.Player.WatchToTheEnd();
        rig.WaitOpen(rig.Win);

        Assert.True(rig.Game.Outcome.IsWon);
        Assert.Empty(rig.Game.ActiveBlocks);
        Assert.Equal(boosters, rig.Game.UserData.BoosterCount);
        Assert.Equal(2, rig.Game.UserData.CurrentLevel);

        rig.Game.Host.RunSeconds(1.5);
        Assert.Equal("+50", rig.Win.txtCoin!.Text);
        rig.Press(rig.Win.btnClaim!);
        rig.Game.Host.StepUntil(() => rig.Game.Host.Engine.Scenes.ActiveScene.Name == NameConstants.MainMenuScene, 200, "back in the menu");
        // The coins were noted before the revive, so a rise of exactly 50 also shows that the
        // revive cost none.
        Assert.Equal(coins + 50, rig.Game.UserData.Coin);
    }

    [Fact]
    public void Level_1_points_the_hand_at_a_block_that_can_leave_and_a_tap_there_sends_it_out()
    {
        var rig = new LevelEndRig(FirstLevelLine(), tutorialsDone: false);
        rig.Game.StartCountdown();
        rig.WaitOpen(rig.Tutorial);
        Assert.Equal("OpenTutorial=0", string.Join(",", rig.Game.Bus.Of(EventName.OpenTutorial)));

        var marker = rig.Tutorial.handPosition!;
        Assert.True(marker.GameObject.ActiveInHierarchy);
        // The marker's canvas position is converted to a screen point, so the same pixel serves
        // both the hit test and the tap.
        var point = rig.Frame.Canvas.CanvasToScreen(marker.CanvasPosition);
        var first = rig.Game.Blocks[0];
        Assert.Equal(first, rig.Game.HitAt(point));
        Assert.True(rig.Game.HasClearWay(first));

        rig.Game.Host.Tap(point);
        rig.Game.Settle();
        // A block that has left is switched off, so it is checked by its active flag.
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Single(rig.Game.Bus.Of(EventName.GetBlock));
    }

    /// <summary>
    /// Level 1 has two pages, shown one after the other; levels 7, 15 and 20 have one each. The
    /// numbers index the panel's pages and its complete buttons.
    /// </summary>
    [Theory]
    [InlineData(1, "0,1")]
    [InlineData(7, "2")]
    [InlineData(15, "3")]
    [InlineData(20, "4")]
    public void Each_tutorial_shows_once_per_player(int level, string pages)
    {
        var rig = new LevelEndRig(level == 1 ? FirstLevelLine() : "2|1|1|1|60|A4|A4", level, tutorialsDone: false);
        rig.Game.StartCountdown();
        foreach (var page in pages.Split(',').Select(int.Parse))
        {
            rig.WaitOpen(rig.Tutorial);
            Assert.True(rig.Tutorial.tutorials[page].ActiveSelf);
            rig.Press(rig.Tutorial.completeButtons[page]);
            // These frames let the panel close and a following page be requested before the next
            // wait.
            rig.Game.Host.Step(30);
        }

        Assert.False(rig.Frame.IsPanelShown(ScreenIds.UITutorialPanel));
        // The list was emptied at the start, so it must now hold exactly these pages in the order
        // they were completed.
        Assert.Equal(pages, string.Join(",", rig.Game.UserData.CompletedTutorial));

        var askedBefore = rig.Game.Bus.Count(EventName.OpenTutorial);
        rig.PlayAgain();
        // The controller is searched for inside the condition because the reloaded scene has a new
        // one.
        rig.Game.Host.StepUntil(() => rig.Game.Host.Engine.FindObjectOfType<GameController>()!.IsCountdownStarted, 200, "second countdown");
        // The extra frames give a repeated request time to appear, so the unchanged count means
        // something.
        rig.Game.Host.Step(30);
        Assert.Equal(askedBefore, rig.Game.Bus.Count(EventName.OpenTutorial));
        Assert.False(rig.Frame.IsPanelShown(ScreenIds.UITutorialPanel));
    }

    private static string FirstLevelLine()
    {
        var dir = GameContent.FindContentDirectory(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("The content folder with levels.txt was not found.");
        // ReadLines is lazy, so only the start of the file is read; First throws if the file is
        // empty.
        return File.ReadLines(Path.Combine(dir, "levels.txt")).First();
    }
}
