/*
 * Runs the installed game in a headless host from its first scene to a won level and back to the
 * menu, using clicks and taps at screen positions. The board is played by a simple search: find a
 * block with a free way, find a pixel where it is in front, tap it and wait until the board has
 * settled. The host's preference store is created by the test, so the saved progress can be read
 * at the end.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Physics;
using Quillora.Engine.Rendering;
using Quillora.Engine.Storage;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;
using Quillora.MainGame;

namespace Quillora.Game.Tests.EndToEnd;

/// <summary>The game as a player meets it: loading screen, menu, a level played by taps, and back.</summary>
public class FullRunTests
{
    private static string LevelText()
    {
        // The search starts at the test's output directory; a missing folder stops the test with a
        // clear message.
        var dir = GameContent.FindContentDirectory(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("The content folder with levels.txt was not found.");
        return File.ReadAllText(Path.Combine(dir, "levels.txt"));
    }

    /// <summary>
    /// Single throws unless exactly one button matches, so the fragment must be unique among the
    /// buttons found at that moment.
    /// </summary>
    private static Button ButtonNamed(GameEngine engine, string name) =>
        engine.FindObjectsOfType<Button>().Single(b => b.GameObject.Name.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The mask keeps only the block layer, so other colliders cannot hide a block. The result is
    /// null when the ray meets no block.
    /// </summary>
    private static BlockController? BlockAt(GameEngine engine, Camera camera, Vector2 screen) =>
        engine.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, float.PositiveInfinity, 1 << BlockController.BlockLayerIndex)
            ? hit.GameObject.GetComponent<BlockController>()
            : null;

    /// <summary>A point on the screen where the block is what a tap meets first.</summary>
    private static Vector2? VisiblePoint(GameEngine engine, Camera camera, BlockController block)
    {
        // The centre is tried first, then points 0.4 along each of the block's own axes, so a
        // block whose middle is covered can still be found by a part that shows.
        Vector3[] probes = [Vector3.Zero, 0.4f * Vector3.UnitY, -0.4f * Vector3.UnitY, 0.4f * Vector3.UnitX, -0.4f * Vector3.UnitX, 0.4f * Vector3.UnitZ, -0.4f * Vector3.UnitZ];
        foreach (var probe in probes)
        {
            var s = camera.WorldToScreenPoint(block.Transform.Position + Vector3.Transform(probe, block.Transform.Rotation));
            var p = new Vector2(s.X, s.Y);
            if (BlockAt(engine, camera, p) == block)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>
    /// The ray leaves the block's centre along its facing with no length limit, so a block at any
    /// distance counts as in the way. It relies on the block's own collider not being reported.
    /// </summary>
    private static bool WayIsClear(GameEngine engine, BlockController b) =>
        !engine.Physics.Raycast(b.Transform.Position, b.Transform.Forward, out _, float.PositiveInfinity, 1 << BlockController.BlockLayerIndex);

    [Fact]
    public void A_first_launch_goes_from_the_loading_screen_to_the_menu_plays_level_1_to_a_win_and_keeps_the_progress()
    {
        // An empty store is what makes this a first launch.
        var prefs = new MemoryPreferenceStore();
        var host = new HeadlessHost(preferences: prefs);
        var engine = host.Engine;
        GameBootstrap.Install(engine, new GameContent(LevelText()));
        engine.Scenes.LoadScene(GameBootstrap.FirstScene);

        // The scene can already be active while the loading screen still covers it, so both
        // conditions are awaited before a click.
        host.StepUntil(() => engine.Scenes.ActiveScene.Name == "MainMenu" && !LoadingManager.Instance!.LoadingActive, 2000, "menu shown");
        Assert.True(GameDataManager.Instance!.FirstTimeLogIn);

        host.Click(ButtonNamed(engine, "Play"));
        host.StepUntil(() => engine.Scenes.ActiveScene.Name == "InGame", 600, "game scene loaded");
        var controller = engine.FindObjectOfType<GameController>()!;
        host.StepUntil(() => controller.IsCountdownStarted && !LoadingManager.Instance!.LoadingActive, 600, "countdown started");

        var camera = Camera.Main!;
        var selector = engine.FindObjectOfType<Quillora.MainGame.BlockSelector>()!;
        var booster = engine.FindObjectOfType<BoosterController>()!;
        for (var taps = 0; !controller.Outcome.IsWon; taps++)
        {
            Assert.True(taps < 60, "Level 1 should be cleared within 60 taps.");
            var blocks = engine.FindObjectsOfType<BlockController>().Where(b => b.GameObject.ActiveSelf).ToList();
            // The board can be empty before the win is declared, so the loop waits for the outcome
            // instead of looking for another block.
            if (blocks.Count == 0)
            {
                host.StepUntil(() => controller.Outcome.IsWon, 400, "win");
                break;
            }

            // A block that can leave is preferred. Failing that, any block that can be tapped is
            // taken, and First throws if none shows.
            var block = blocks.FirstOrDefault(b => WayIsClear(engine, b) && VisiblePoint(engine, camera, b) is not null)
                ?? blocks.First(b => VisiblePoint(engine, camera, b) is not null);
            host.Tap(VisiblePoint(engine, camera, block)!.Value);
            // The next choice casts rays at the blocks, so it must wait until the selector is
            // unlocked and the move has become undoable.
            host.StepUntil(() => !selector.IsLocked && booster.CanUndo, 2000, "board settled");
        }

        // The level advances with the win itself, before the reward is claimed.
        Assert.Equal(2, GameDataManager.Instance!.UserData.CurrentLevel);

        // The win window's claim goes back to the menu, which now offers level 2.
        var frame = engine.FindObjectOfType<Quillora.UI.UIMainGameController>()!.Frame!;
        host.StepUntil(() => frame.GetScreen(ScreenIds.UIWinWindow) is { State: ScreenState.Open }, 600, "win window open");
        host.Click(ButtonNamed(engine, "ClaimButton"));
        host.StepUntil(() => engine.Scenes.ActiveScene.Name == "MainMenu" && !LoadingManager.Instance!.LoadingActive, 600, "back in the menu");
        Assert.Contains(engine.FindObjectsOfType<Label>(), l => l.Text.Contains("Level 2", StringComparison.Ordinal));

        // Leaving the window saves the progress.
        host.Focus(false);
        // The store holds the record as JSON text, and the match expects no space after the colon.
        Assert.Contains("\"CurrentLevel\":2", prefs.GetString(NameConstants.UserData), StringComparison.Ordinal);
        Assert.Empty(host.Errors);
    }
}
