/*
 * Plays the shipped first level from its first tap to the win, with taps at screen positions. Each
 * tap settles before the next, because a tap during a running action is dropped.
 */
namespace Quillora.Game.Tests.Board;

public class PlayThroughTests
{
    private static string ShippedLevel(int level)
    {
        var dir = GameContent.FindContentDirectory(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("The content folder with levels.txt was not found.");
        return File.ReadAllText(Path.Combine(dir, "levels.txt")).Split('\n')[level - 1];
    }

    [Fact]
    public void Level_1_played_by_taps_on_the_screen_ends_in_a_win()
    {
        var rig = new GameRig(ShippedLevel(1));
        rig.StartCountdown();

        for (var taps = 0; rig.ActiveBlocks.Any(); taps++)
        {
            Assert.True(taps < 40, "The level should be cleared within 40 taps.");
            // Blocks with a clear way go first. If none has one, the first active block is tapped,
            // and the cap of 40 taps ends a run that makes no progress.
            var block = rig.ActiveBlocks.FirstOrDefault(rig.HasClearWay) ?? rig.ActiveBlocks.First();
            rig.TapBlock(block);
            rig.Settle();
        }

        rig.Host.StepUntil(() => rig.Bus.Count(EventName.FinishGame) > 0, 400, "FinishGame");
        Assert.Equal([(int)GameResult.GameWin], rig.Bus.Of(EventName.FinishGame).Select(h => h.Datum));
        Assert.Equal(2, rig.UserData.CurrentLevel);
        Assert.True(rig.Outcome.IsWon);
        Assert.Empty(rig.Host.Errors);
    }
}
