/*
 * Checks what happens from the building of a level to the start of its countdown: block placement,
 * loading screen, tutorials and music. Each test builds its own GameRig from a level line, moves
 * time on by stepping the host, and then reads the events the rig's bus recorded.
 */
using System.Numerics;

namespace Quillora.Game.Tests.Board;

public class GameStartTests
{
    [Fact]
    public void The_board_is_built_at_once_centred_and_the_countdown_starts_1000_ms_later_as_the_loading_screen_goes()
    {
        // Cells 0, 13 and 26 of the 27 are two opposite corners and the centre, so centring shifts
        // cell (0,0,0) to (-1,-1,-1) and leaves (1,1,1) at zero.
        var rig = new GameRig("3|3|3|1|45|" + string.Join("|", Enumerable.Range(0, 27).Select(i => i == 13 ? "A4" : i == 0 ? "A1" : i == 26 ? "A2" : "0")));

        Assert.Equal(["Block-0-0-0", "Block-1-1-1", "Block-2-2-2"], rig.Blocks.Select(b => b.Name));
        Assert.Equal([new Vector3(-1, -1, -1), Vector3.Zero, new Vector3(1, 1, 1)], rig.Blocks.Select(b => b.Transform.LocalPosition));
        Assert.All(rig.Blocks, b => Assert.False(b.Trail!.ActiveSelf));
        // In block order the tokens are A1, A4 and A2, so digit 1 faces -Z, 4 faces +Y and 2 faces
        // +X.
        Vector3[] facings = [-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX];
        for (var i = 0; i < 3; i++)
        {
            var local = Vector3.Transform(Vector3.UnitZ, rig.Blocks[i].Transform.LocalRotation);
            Assert.True(Vector3.Distance(facings[i], local) < 1e-5f, rig.Blocks[i].Name + " faces its cell's direction");
        }

        rig.Host.Step();
        Assert.True(LoadingManager.Instance!.LoadingActive);
        Assert.False(rig.Controller.IsCountdownStarted);

        var start = rig.StartCountdown();

        // The start is noticed on a frame boundary, so it may come up to one frame after the full
        // second.
        Assert.InRange(start, 1.0 - 1e-6, 1.0 + BoardRig.Frame + 1e-6);
        Assert.Equal([45f], rig.Bus.Of(EventName.UpdateGameDurationUI).Select(h => h.Datum));
        Assert.False(LoadingManager.Instance!.LoadingActive);
    }

    /// <summary>
    /// An expected value of -1 means that no tutorial opens. Level 1 has two, 0 and then 1, and
    /// opens the first one not yet completed.
    /// </summary>
    [Theory]
    [InlineData(1, "", 0)]
    [InlineData(1, "0", 1)]
    [InlineData(1, "0 1", -1)]
    [InlineData(7, "", 2)]
    [InlineData(15, "", 3)]
    [InlineData(20, "4", -1)]
    [InlineData(20, "0 1 2 3", 4)]
    [InlineData(3, "", -1)]
    public void Levels_1_7_15_and_20_open_their_tutorial_until_it_is_completed(int level, string completed, int opened)
    {
        var rig = new GameRig("2|1|1|1|60|A4|A4", level: level, setup: d =>
        {
            d.CompletedTutorial.Clear();
            d.CompletedTutorial.AddRange(completed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse));
        });
        var start = rig.StartCountdown();

        var tutorials = rig.Bus.Of(EventName.OpenTutorial).ToList();
        Assert.Equal(opened < 0 ? [] : [opened], tutorials.Select(h => (int)h.Datum!));
        Assert.All(tutorials, h => Assert.Equal(start, h.Time));
        if (level == 1)
        {
            Assert.Equal(rig.Blocks[0].Transform.Position, rig.Events.GetVector3(EventName.TutorialData));
        }
    }

    [Fact]
    public void The_game_scene_starts_its_music_on_its_first_frame()
    {
        var rig = new GameRig("1|1|1|1|60|A4");
        rig.Host.Step();

        Assert.Contains(rig.Host.Audio.Plays, p => p.Clip == nameof(SoundName.InGameBGM) && p.Loop);
    }
}
