/*
 * Drives the pointer through the headless host and checks how presses become taps, cluster turns
 * or nothing. Most tests start the countdown first, because input is ignored before it. The timing
 * tests pass a script from Press to Frames, which steps the host and writes the input events of
 * each frame as a compact string. The drag and selection tests instead look at the resulting
 * rotation or block state.
 */
using System.Globalization;
using System.Numerics;
using Quillora.MainGame;

namespace Quillora.Game.Tests.Board;

public class InputTests
{
    private const string Line = "3|1|2|2|90|A4|A4|B4|B4|A4|B4";

    /// <summary>A point over the board, away from the game screen's UI.</summary>
    private static readonly Vector2 Board = new(270, 480);

    /// <summary>A point over the bar of slots at the bottom of the screen.</summary>
    private static readonly Vector2 OverBar = new(270, 105);

    private static readonly string[] InputKeys = [EventName.EnableRotation, EventName.DisableRotation, EventName.TrySelectBlock];

    /// <summary>What the input handler sent in each frame of the script: "E", "D", "T" in order; "-" for nothing; runs as "X*k".</summary>
    private static string Frames(GameRig rig, Action<Action> script)
    {
        // Holds one entry per stepped frame, so the finished string shows both the order of events
        // and the frame they fell in.
        var frames = new List<string>();
        void Step()
        {
            // The bus only appends during a step, so skipping the entries counted beforehand
            // leaves just what this frame sent.
            var before = rig.Bus.Heard.Count;
            rig.Host.Step();
            var sent = string.Concat(rig.Bus.Heard.Skip(before).Where(h => InputKeys.Contains(h.Key)).Select(h => h.Key[0].ToString()));
            frames.Add(sent.Length == 0 ? "-" : sent);
        }

        script(Step);
        var runs = new List<string>();
        // The loop header has no increment: i jumps to j, the end of the current run. Frames E, E,
        // E, DT thus become "E*3,DT".
        for (var i = 0; i < frames.Count;)
        {
            var j = i;
            while (j < frames.Count && frames[j] == frames[i])
            {
                j++;
            }

            runs.Add(j - i == 1 ? frames[i] : frames[i] + "*" + (j - i).ToString(CultureInfo.InvariantCulture));
            i = j;
        }

        return string.Join(",", runs);
    }

    /// <summary>
    /// Builds a script for Frames and does nothing until it is run. The rig must be passed, because
    /// the script uses it despite the null default. The release takes a frame of its own, and so
    /// does the optional move before it: 2 held frames give 3 entries, and 1 held frame with
    /// releaseAt also gives 3.
    /// </summary>
    private static Action<Action> Press(Vector2 at, int heldFrames, Vector2? releaseAt = null, GameRig? rig = null) => step =>
    {
        rig!.Host.Press(at);
        for (var i = 0; i < heldFrames; i++)
        {
            step();
        }

        if (releaseAt is { } r)
        {
            rig.Host.MovePointer(r);
            step();
        }

        rig.Host.Release();
        step();
    };

    /// <summary>
    /// The limit lies between 15 and 16 held frames: 15 still ends in DT, while 16 ends in D alone.
    /// Enabling is sent again on each held frame up to the 16th and then stops, so 20 held frames
    /// read as 16 E, 4 silent frames and one D.
    /// </summary>
    [Theory]
    [InlineData(1, "E,DT")]
    [InlineData(3, "E*3,DT")]
    [InlineData(15, "E*15,DT")]
    [InlineData(16, "E*16,D")]
    [InlineData(20, "E*16,-*4,D")]
    public void A_press_shorter_than_the_tap_time_is_a_tap_and_a_longer_one_only_turns_the_cluster(int heldFrames, string expected)
    {
        var rig = new GameRig(Line);
        rig.StartCountdown();
        rig.Host.Step();

        Assert.Equal(expected, Frames(rig, Press(Board, heldFrames, rig: rig)));
        if (expected.EndsWith('T'))
        {
            Assert.Equal(new Vector3(Board, 0f), rig.Bus.Of(EventName.TrySelectBlock).Single().Datum);
        }
    }

    /// <summary>
    /// Press and release both reach the host before its next step, so a single frame has to send
    /// enable, disable and select, in that order.
    /// </summary>
    [Fact]
    public void A_click_inside_one_frame_is_a_tap()
    {
        var rig = new GameRig(Line);
        rig.StartCountdown();
        rig.Host.Step();

        Assert.Equal("EDT", Frames(rig, step =>
        {
            rig.Host.Press(Board);
            rig.Host.Release();
            step();
        }));
    }

    /// <summary>
    /// "-*3" covers two held frames and the release. In "E,-,D" the press begins on the board, the
    /// move onto the bar sends nothing, and the release still sends the disable event, without
    /// which the cluster would go on turning.
    /// </summary>
    [Theory]
    [InlineData("over the bar", "-*3")]
    [InlineData("released over the bar", "E,-,D")]
    [InlineData("before the countdown", "-*3")]
    [InlineData("under the loading screen", "-*3")]
    public void Presses_over_the_UI_or_before_play_starts_do_nothing_and_a_release_over_the_UI_still_ends_the_turn(string when, string expected)
    {
        var rig = new GameRig(Line);
        switch (when)
        {
            case "before the countdown":
                rig.Host.Step(5);
                Assert.False(rig.Controller.IsCountdownStarted);
                break;
            case "under the loading screen":
                rig.StartCountdown();
                LoadingManager.Instance!.Active(true);
                break;
            default:
                rig.StartCountdown();
                break;
        }

        rig.Host.Step();
        var script = when switch
        {
            "over the bar" => Press(OverBar, 2, rig: rig),
            "released over the bar" => Press(Board, 1, releaseAt: OverBar, rig: rig),
            _ => Press(Board, 2, rig: rig),
        };

        Assert.Equal(expected, Frames(rig, script));
        // The event string alone does not show the rotator's state, so this confirms that no case
        // leaves rotation switched on.
        Assert.False(rig.Host.Engine.FindObjectOfType<LevelRotator>()!.IsRotationEnabled);
    }

    [Fact]
    public void A_drag_turns_the_cluster_about_world_axes_only_while_the_pointer_is_held_and_moves()
    {
        var rig = new GameRig(Line);
        rig.StartCountdown();
        var rotator = rig.Host.Engine.FindObjectOfType<LevelRotator>()!.Transform;
        var before = rotator.Rotation;

        rig.Host.Press(Board);
        // Holding still for 20 frames must not turn anything, as only pointer movement counts.
        rig.Host.Step(20);
        Assert.Equal(before, rotator.Rotation);

        rig.Host.Drag(Board, Board + new Vector2(100, 0), frames: 20);
        // Multiplying by the inverse of the old rotation on the right leaves the turn in world
        // axes, whatever the earlier orientation was.
        var turn = rotator.Rotation * Quaternion.Inverse(before);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -100 * 0.1f * 4f * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, expected)) > 0.9999f, "a drag of 100 px to the right turns the cluster 40 degrees about world up");

        var afterDrag = rotator.Rotation;
        rig.Host.MovePointer(Board + new Vector2(-200, 150));
        rig.Host.Step(5);
        Assert.Equal(afterDrag, rotator.Rotation);

        rig.Host.Press(Board);
        // This frame registers the press before the pointer moves, so that the 50 px count as a
        // drag. They give 50 * 0.1 * 4 = 20 degrees.
        rig.Host.Step();
        rig.Host.MovePointer(Board + new Vector2(0, 50));
        rig.Host.Step();
        var tilt = rotator.Rotation * Quaternion.Inverse(afterDrag);
        var expectedTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50 * 0.1f * 4f * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(tilt, expectedTilt)) > 0.9999f, "an upward drag turns the cluster about world right");
    }

    [Fact]
    public void A_second_tap_while_a_block_acts_is_dropped()
    {
        var rig = new GameRig(Line);
        rig.StartCountdown();
        var first = rig.Blocks[0];
        var second = rig.Blocks[2];

        rig.TapBlock(first);
        rig.TapBlock(second);

        Assert.True(first.IsActionRunning);
        Assert.Equal(BlockState.Idle, second.BlockState);
        Assert.True(rig.Selector.IsLocked);
        // Letting the first action finish shows that the second tap was not queued: its block is
        // still on the board afterwards.
        rig.Settle();
        Assert.True(second.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With 40 px the cluster is first turned by 16 degrees, so picking is also checked against
    /// turned blocks.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    public void A_tap_at_the_screen_position_of_a_block_centre_selects_that_block(float dragPixels)
    {
        var rig = new GameRig("3|3|1|3|90|A1|A1|A1|B1|B1|B1|C1|C1|C1");
        rig.StartCountdown();
        if (dragPixels != 0f)
        {
            rig.Host.Drag(Board, Board + new Vector2(dragPixels, 0), frames: 30);
        }

        foreach (var block in rig.Blocks)
        {
            // The position is projected afresh for each block, after the turn, so the tap follows
            // where the block is now.
            var centre = rig.Camera.WorldToScreenPoint(block.Transform.Position);
            rig.Host.Tap(new Vector2(centre.X, centre.Y));

            Assert.True(block.IsActionRunning, block.Name + " is selected by a tap on its centre");
            Assert.Single(rig.Blocks, b => b.IsActionRunning);
            rig.Settle();
        }

        Assert.Empty(rig.ActiveBlocks);
    }
}
