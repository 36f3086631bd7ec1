/*
 * Exercises single blocks on a board with no game controller: a tapped block flies out when the
 * way ahead is clear, or slides to its blocker, settles and bumps the line behind it. The movement
 * tests build a fresh BoardRig, place blocks with Row or rig.Add, send a select request and then
 * run the host's clock themselves. Results come from the block's transform and state, the events
 * the rig recorded and the audio log, with times compared through AssertAt.
 */
using System.Globalization;
using System.Numerics;
using Quillora.Engine.Physics;
using Quillora.Engine.Rendering;
using Quillora.MainGame;

namespace Quillora.Game.Tests.Board;

public class BlockMoveTests
{
    /// <summary>
    /// Something due between two frames shows in the next one, so a measured time may be one step
    /// late; the extra 1e-6 absorbs rounding.
    /// </summary>
    private const double Tolerance = BoardRig.Frame + 1e-6;

    /// <summary>A row of cells along the holder's z axis: 'T' the tapped block (facing +Z), 'o' another block, '.' empty.</summary>
    private static (BlockController Tapped, List<BlockController> Others) Row(BoardRig rig, string layout)
    {
        BlockController? tapped = null;
        var others = new List<BlockController>();
        for (var z = 0; z < layout.Length; z++)
        {
            // The character joined with its index names the cell: "T..oo" gives T0, o3 and o4, the
            // names used in the expected strings.
            var name = layout[z] + z.ToString(CultureInfo.InvariantCulture);
            switch (layout[z])
            {
                case 'T':
                    tapped = rig.Add(name, new Vector3(0, 0, z), BlockDirection.Front);
                    break;
                case 'o':
                    others.Add(rig.Add(name, new Vector3(0, 0, z), BlockDirection.Up));
                    break;
            }
        }

        return (tapped!, others);
    }

    /// <summary>
    /// The window is lopsided: early by no more than rounding, late by up to a frame. With 0.3
    /// expected, 0.2999 fails and 0.3 plus one step passes.
    /// </summary>
    private static void AssertAt(double expected, double actual, string what) =>
        Assert.True(actual >= expected - 1e-6 && actual <= expected + Tolerance,
            what + ": expected " + expected.ToString("F4", CultureInfo.InvariantCulture) + " s (at most one frame later), got "
            + actual.ToString("F4", CultureInfo.InvariantCulture) + " s");

    /// <summary>
    /// From 0 to 3 the block touches at 3 - 0.95 = 2.05 and rests at 3 - 1 = 2. From 0 to 0.5 the
    /// gap is shorter than both offsets, and the expected values are the sizes of the differences,
    /// 0.45 and 0.5, forward of the start.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 2.05f, 2f)]
    [InlineData(0f, 1f, 0.05f, 0f)]
    [InlineData(1f, 4f, 3.05f, 3f)]
    [InlineData(0f, 0.5f, 0.45f, 0.5f)]
    public void The_touch_point_lies_0_95_and_the_rest_point_1_unit_short_of_the_blocker(float start, float end, float touch, float rest)
    {
        var (t, r) = BlockController.FindPosition(new Vector3(0, 0, start), new Vector3(0, 0, end));

        Assert.Equal(touch, t.Z, 4);
        Assert.Equal(rest, r.Z, 4);
    }

    /// <summary>
    /// Blocks count only ahead of the tapped one and only up to the first gap: "oT" flies, and in
    /// "T..oo.o" o6 is not bumped. The yaw cases turn the row away from the world's z axis, while
    /// the results in holder space must stay the same.
    /// </summary>
    [Theory]
    [InlineData("T", 0f, "flies")]
    [InlineData("T....", 0f, "flies")]
    [InlineData("oT", 0f, "flies")]
    [InlineData("To", 0f, "rest 0; bumped o1")]
    [InlineData("T.o", 0f, "rest 1; bumped o2")]
    [InlineData("T..ooo", 0f, "rest 2; bumped o3 o4 o5")]
    [InlineData("T..oo.o", 0f, "rest 2; bumped o3 o4")]
    [InlineData("T..oo.o", 90f, "rest 2; bumped o3 o4")]
    [InlineData("T.o", -90f, "rest 1; bumped o2")]
    [InlineData("T....", 90f, "flies")]
    public void A_tapped_block_flies_out_when_its_way_is_clear_and_otherwise_slides_and_bumps_the_unbroken_line(string layout, float holderYaw, string expected)
    {
        var rig = new BoardRig(new Vector3(0, holderYaw, 0));
        var (tapped, others) = Row(rig, layout);
        // Taken before the request, because a flight is measured from here in world space; the
        // other blocks' cells are kept in holder space, where the yaw does not change them.
        var start = tapped.Transform.Position;
        var forward = tapped.Transform.Forward;
        var origins = others.ToDictionary(o => o, o => o.Transform.LocalPosition);

        var calls = rig.Select(tapped);
        rig.Host.RunSeconds(2.0);

        Assert.Single(calls);
        string outcome;
        if (!tapped.GameObject.ActiveSelf)
        {
            outcome = "flies";
            Assert.True(Vector3.Distance(start + 50f * forward, tapped.Transform.Position) < 1e-3f);
            Assert.Equal([(int)BlockType.A], rig.Bus.Of(EventName.GetBlock).Select(h => h.Datum));
        }
        else
        {
            // The effect's play count tells who was bumped, since the blocks are back in their
            // cells by now. Names come in row order, so they can be compared as text.
            var bumped = others.Where(o => o.CollisionFx!.PlayCount > 0).Select(o => o.Name);
            outcome = "rest " + tapped.Transform.LocalPosition.Z.ToString("0.###", CultureInfo.InvariantCulture) + "; bumped " + string.Join(" ", bumped);
            Assert.Equal(0, rig.Bus.Count(EventName.GetBlock));
            Assert.True(tapped.IsSelectable);
        }

        Assert.Equal(expected, outcome);
        foreach (var (other, origin) in origins)
        {
            Assert.True(Vector3.Distance(origin, other.Transform.LocalPosition) < 1e-4f, other.Name + " is back in its cell");
        }
    }

    /// <summary>
    /// Each entry holds the layout, the touch, rest and callback times, and one effect time per
    /// bumped block, in seconds from the request. For "T..oo" the touch is 3 / 10 = 0.3, the rest
    /// comes 0.2 later, the effects start at the touch and follow 0.2 apart, and the callback comes
    /// 0.4 after the last effect: 0.5 + 0.4 = 0.9.
    /// </summary>
    public static TheoryData<string, double[], double[]> BlockedTimelines => new()
    {
        // Adjacent blocker at speed 10: touch 0.1, settle back 0.3, effect 0.1, nudge's sound 0.3, callback 0.5.
        { "To", [0.1, 0.3, 0.5], [0.1] },
        // Blocker three units away, two in the line: touch 0.3, rest 0.5, callback 0.9, effects 0.3 and 0.5.
        { "T..oo", [0.3, 0.5, 0.9], [0.3, 0.5] },
    };

    [Theory]
    [MemberData(nameof(BlockedTimelines))]
    public void A_blocked_move_keeps_the_timeline_of_touch_settle_bumps_and_callback(string layout, double[] touchRestCallback, double[] effects)
    {
        var rig = new BoardRig();
        var (tapped, others) = Row(rig, layout);
        var s = tapped.Transform.LocalPosition;
        var e = others[0].Transform.LocalPosition;
        var d = Vector3.Distance(s, e);
        var (touchPoint, restPoint) = BlockController.FindPosition(s, e);

        var t0 = rig.Now;
        var calls = rig.Select(tapped);

        // The undo record is sent at once, and only when the block travels at least one cell.
        var records = rig.Bus.Of(EventName.AddBlockMove).ToList();
        // With an adjacent blocker d is 1 and the rest point is the start, so there is no move to
        // undo and no trail to show; for "T..oo" d is 3 and the block travels 2.
        if (d > 1f)
        {
            var move = Assert.IsType<Move>(Assert.Single(records).Datum);
            Assert.Equal(t0, records[0].Time);
            Assert.False(move.onStack);
            Assert.Equal(s, move.originPosition);
            Assert.True(tapped.Trail!.ActiveSelf);
        }
        else
        {
            Assert.Empty(records);
            Assert.False(tapped.Trail!.ActiveSelf);
        }

        // Each keeps the first frame in which its condition held. If one is never met, reading its
        // Value below throws and fails the test.
        double? collisionAt = null, restAt = null;
        while (rig.Now - t0 < 1.5)
        {
            rig.Host.Step();
            var t = rig.Now - t0;
            if (collisionAt is null && tapped.BlockState == BlockState.Collision)
            {
                collisionAt = t;
                // The settle takes over in the frame of the touch, so the block may already have left it by a hair.
                Assert.True(Vector3.Distance(touchPoint, tapped.Transform.LocalPosition) < 0.01f, "the block stands at its touch point");
                Assert.False(tapped.Trail!.ActiveSelf);
            }

            // The rest point counts only after the touch: for "To" it equals the start, and in
            // "T..oo" the slide passes z = 2 on its way to 2.05.
            if (collisionAt is not null && restAt is null && Vector3.Distance(restPoint, tapped.Transform.LocalPosition) < 1e-6f)
            {
                restAt = t;
            }
        }

        AssertAt(touchRestCallback[0], collisionAt!.Value, "touch");
        AssertAt(touchRestCallback[1], restAt!.Value, "rest");
        AssertAt(touchRestCallback[2], Assert.Single(calls) - t0, "callback");
        Assert.Equal(effects.Length, others.Count);
        for (var i = 0; i < others.Count; i++)
        {
            AssertAt(effects[i], others[i].CollisionFx!.PlayedAt - t0, "effect of bumped block " + i.ToString(CultureInfo.InvariantCulture));
        }

        // One collision sound at the touch, one at the end of each nudge.
        var sounds = rig.CollisionSoundsSince(t0);
        // For "T..oo" this gives 0.3, 0.5 and 0.7, in ascending order because the sounds are
        // compared by index in the order they were played.
        double[] expectedSounds = [touchRestCallback[0], .. effects.Select(x => x + 0.2)];
        Assert.Equal(expectedSounds.Length, sounds.Count);
        for (var i = 0; i < sounds.Count; i++)
        {
            AssertAt(expectedSounds[i], sounds[i], "collision sound " + i.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The order is hide, GetBlock, callback. The listener notes visibility and call count at the
    /// moment GetBlock arrives, because after the run only the end state could be read.
    /// </summary>
    [Fact]
    public void A_flight_hides_the_block_before_GetBlock_and_ends_the_request_after_it()
    {
        var rig = new BoardRig();
        var block = rig.Add("T", Vector3.Zero, BlockDirection.Up, BlockType.C);
        var seen = new List<string>();
        var calls = new List<double>();
        rig.Host.Engine.Events.Listen(EventName.GetBlock, this, () =>
            seen.Add("shown=" + block.GameObject.ActiveSelf + " called=" + calls.Count));

        var t0 = rig.Now;
        block.OnSelect(() => calls.Add(rig.Now));
        Assert.True(block.Trail!.ActiveSelf);
        Assert.True(block.HasLeftCluster);
        rig.Host.RunSeconds(1.0);

        Assert.Equal(["shown=False called=0"], seen);
        Assert.Single(calls);
        var record = Assert.Single(rig.Bus.Of(EventName.AddBlockMove));
        // A slide sends its undo record at once; a flight sends it only when blockMoveTime has
        // passed.
        AssertAt(block.blockMoveTime, record.Time - t0, "the flight's undo record");
        var move = Assert.IsType<Move>(record.Datum);
        Assert.True(move.onStack);
        Assert.Same(block, move.blockTarget);
        Assert.Equal(Vector3.Zero, move.originPosition);
        Assert.Equal(BlockState.Move, block.BlockState);
        Assert.False(block.IsSelectable);
    }

    [Fact]
    public void A_flown_block_is_hit_by_no_ray_until_reset_and_can_then_be_selected_again()
    {
        var rig = new BoardRig();
        var block = rig.Add("T", Vector3.Zero, BlockDirection.Up);
        var behind = rig.Add("B", new Vector3(0, 0, -3), BlockDirection.Front);
        rig.Select(block);
        rig.Host.RunSeconds(1.0);
        // Puts the block back in its cell and shows it without ResetState, so the miss below
        // cannot come from its place or from being inactive.
        block.Transform.LocalPosition = Vector3.Zero;
        block.GameObject.SetActive(true);

        // Still out of play: the block behind flies straight through its cell.
        Assert.False(rig.Host.Engine.Physics.Raycast(new Vector3(0, 0, -3), Vector3.UnitZ, out _, 10f, 1 << BlockController.BlockLayerIndex));
        Assert.Single(rig.Select(block));
        Assert.Equal(1, rig.Bus.Count(EventName.GetBlock));

        block.ResetState();
        Assert.Equal(BlockState.Idle, block.BlockState);
        Assert.False(block.Trail!.ActiveSelf);
        // The same ray now hits. It starts at the centre of the block behind, yet reports the one
        // at the origin, three units on and within the reach of 10.
        Assert.True(rig.Host.Engine.Physics.Raycast(new Vector3(0, 0, -3), Vector3.UnitZ, out var hit, 10f, 1 << BlockController.BlockLayerIndex));
        Assert.Same(block.GameObject, hit.GameObject);
        Assert.True(behind.IsSelectable);

        rig.Select(block);
        rig.Host.RunSeconds(1.0);
        Assert.Equal(2, rig.Bus.Count(EventName.GetBlock));
    }

    [Fact]
    public void A_request_to_a_moving_or_unselectable_block_only_calls_back()
    {
        var rig = new BoardRig();
        var block = rig.Add("T", Vector3.Zero, BlockDirection.Front);
        rig.Add("o", new Vector3(0, 0, 3), BlockDirection.Up);
        rig.Select(block);
        var recordsBefore = rig.Bus.Heard.Count;
        var position = block.Transform.LocalPosition;

        var second = rig.Select(block);

        // No frame runs between the two requests, so the first slide is still under way and the
        // callback must come from within the second call itself.
        Assert.Single(second);
        Assert.Equal(recordsBefore, rig.Bus.Heard.Count);
        Assert.Equal(position, block.Transform.LocalPosition);
    }

    [Fact]
    public void Writing_the_state_notifies_also_when_it_does_not_change()
    {
        var rig = new BoardRig();
        var block = rig.Add("T", Vector3.Zero, BlockDirection.Front);
        var told = new List<BlockState>();
        // Subscribed after the rig's Init call, so the list holds just the three writes below; a
        // listener must cope with a notice that brings no change.
        block.OnStateChangeEvent += told.Add;

        block.BlockState = BlockState.Idle;
        block.BlockState = BlockState.Idle;
        block.BlockState = BlockState.Collision;

        Assert.Equal([BlockState.Idle, BlockState.Idle, BlockState.Collision], told);
    }

    [Fact]
    public void A_block_of_the_game_templates_lies_on_the_block_layer_with_a_unit_collider_and_one_trail()
    {
        var rig = new BoardRig();
        var block = rig.Add("T", Vector3.Zero, BlockDirection.Left, BlockType.E);

        Assert.Equal(BlockController.BlockLayerIndex, block.GameObject.Layer);
        Assert.Equal(Vector3.One, block.GetComponent<BoxCollider>()!.Size);
        var body = block.GetComponentInChildren<MeshRenderer>()!;
        Assert.Equal((MeshShape.RoundedCube, "block", 3, (int)BlockType.E, true), (body.Shape, body.Material, body.Style, body.Variant, body.ShowForwardArrow));
        Assert.NotNull(block.CollisionFx);
        // The rig hangs one trail on the block, so a single renderer also shows that the block
        // template brings none of its own.
        Assert.Single(block.GameObject.GetComponentsInChildren<TrailRenderer>(includeInactive: true));
        Assert.True(Vector3.Distance(Vector3.UnitX, block.Transform.Forward) < 1e-5f, "a block facing Left points along +X");
    }
}
