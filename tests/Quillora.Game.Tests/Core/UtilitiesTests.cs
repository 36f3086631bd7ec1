/*
 * Checks the small static helpers of Utilities and Helpers: time texts, cell indices, facing
 * tables, list popping, child deletion, cached waits and cameras, and pointer and canvas queries.
 * The pure functions are compared against tables of inputs and results. The tests that need an
 * engine create a HeadlessHost first, then build objects that are not handed an engine, and call
 * host.Step() wherever a result is due only once a frame has run. CanvasScene builds the shared
 * camera and canvas for the two world position tests at the end.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Engine.Rendering;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;

namespace Quillora.Game.Tests.Core;

public class UtilitiesTests
{
    /// <summary>
    /// Minutes are not carried into hours, so 6000 seconds give 6000 / 60 = 100 and the text grows
    /// to "100:00". Below 100 minutes both parts keep two digits.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(5, "00:05")]
    [InlineData(59, "00:59")]
    [InlineData(75, "01:15")]
    [InlineData(1800, "30:00")]
    [InlineData(6000, "100:00")]
    public void FormatSeconds_writes_whole_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, Utilities.FormatSeconds(seconds));

    /// <summary>
    /// Hours wrap at 24: 90000 seconds are one day (86400) plus 3600, which leaves "01:00:00",
    /// while 86399 is the last value before the wrap.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(3661, "01:01:01")]
    [InlineData(86399, "23:59:59")]
    [InlineData(90000, "01:00:00")]
    public void FormatSecondsHourly_writes_the_time_of_day_and_drops_whole_days(int seconds, string expected) =>
        Assert.Equal(expected, Utilities.FormatSecondsHourly(seconds));

    /// <summary>
    /// The id splits as y * (sx * sz) + x * sz + z. With sx = 2 and sz = 3 a layer holds 6 cells,
    /// so 13 = 2 * 6 + 0 * 3 + 1 gives x 0, y 2, z 1. The height sy does not enter the sum.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1, 3, 0, 0, 0)]
    [InlineData(5, 2, 1, 3, 1, 0, 2)]
    [InlineData(6, 2, 1, 3, 0, 1, 0)]
    [InlineData(2, 2, 1, 2, 1, 0, 0)]
    [InlineData(3, 2, 1, 2, 1, 0, 1)]
    [InlineData(13, 2, 3, 3, 0, 2, 1)]
    public void Get3DIndex_lets_z_run_fastest_then_x_then_y(int id, int sx, int sy, int sz, int x, int y, int z) =>
        Assert.Equal(new Vector3(x, y, z), Utilities.Get3DIndex(id, sx, sy, sz));

    [Fact]
    public void Get3DIndex_inverts_the_cell_order_of_the_level_line()
    {
        // Three different sizes make a mix-up of two strides show, which equal sizes would hide.
        const int sx = 3, sy = 2, sz = 4;
        for (var id = 0; id < sx * sy * sz; id++)
        {
            var p = Utilities.Get3DIndex(id, sx, sy, sz);
            // Rebuilds the id from its parts with strides 12 and 4; the last id, 23, comes back as
            // 1 * 12 + 2 * 4 + 3.
            Assert.Equal(id, ((int)p.Y * sx * sz) + ((int)p.X * sz) + (int)p.Z);
        }
    }

    /// <summary>
    /// Pairs each facing with its unit vector and its Euler angles in degrees. Left is +X with a
    /// yaw of 90 and Right is -X with -90; Up needs a pitch of -90, because a positive pitch turns
    /// +Z downwards.
    /// </summary>
    public static TheoryData<BlockDirection, Vector3, Vector3> DirectionTable => new()
    {
        { BlockDirection.Front, new Vector3(0, 0, 1), new Vector3(0, 0, 0) },
        { BlockDirection.Back, new Vector3(0, 0, -1), new Vector3(0, 180, 0) },
        { BlockDirection.Left, new Vector3(1, 0, 0), new Vector3(0, 90, 0) },
        { BlockDirection.Right, new Vector3(-1, 0, 0), new Vector3(0, -90, 0) },
        { BlockDirection.Up, new Vector3(0, 1, 0), new Vector3(-90, 0, 0) },
        { BlockDirection.Down, new Vector3(0, -1, 0), new Vector3(90, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(DirectionTable))]
    public void Each_facing_has_its_vector_and_a_rotation_that_turns_forward_onto_it(BlockDirection d, Vector3 vector, Vector3 euler)
    {
        Assert.Equal(vector, Utilities.GetDirectionVector(d));
        Assert.Equal(euler, Utilities.GetRotationByDirection(d));

        // Ties the two tables together: the rotation must carry +Z onto the vector. The comparison
        // is by distance because float sines and cosines of right angles are not exactly 0 or 1.
        var turned = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(Utilities.GetRotationByDirection(d)));
        Assert.True(Vector3.Distance(vector, turned) < 1e-5f, $"{d}: forward turned to {turned}");
    }

    /// <summary>
    /// The defined facings run from 0 to 5, so -1 and 6 are the nearest values on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void A_facing_outside_the_enumeration_is_refused_naming_the_parameter(int value)
    {
        var a = Assert.Throws<ArgumentOutOfRangeException>(() => Utilities.GetDirectionVector((BlockDirection)value));
        var b = Assert.Throws<ArgumentOutOfRangeException>(() => Utilities.GetRotationByDirection((BlockDirection)value));

        // ActualValue is an object holding the boxed enum value, hence the cast; the tuple
        // compares parameter name and refused value in one go.
        Assert.Equal(("direction", (BlockDirection)value), (a.ParamName, (BlockDirection)a.ActualValue!));
        Assert.Equal("direction", b.ParamName);
    }

    [Fact]
    public void Pop_takes_the_last_element_and_gives_the_default_for_an_empty_or_missing_list()
    {
        var list = new List<string> { "a", "b" };

        Assert.Equal("b", Utilities.Pop(list));
        Assert.Equal(["a"], list);
        Assert.Equal("a", Utilities.Pop(list));
        Assert.Null(Utilities.Pop(list));
        Assert.Empty(list);
        // The type argument is spelled out because a bare null gives the compiler nothing to infer
        // it from.
        Assert.Null(Utilities.Pop<string>(null));
        // For a value type the default is 0, so a caller cannot tell an empty list from one whose
        // last element was 0.
        Assert.Equal(0, Utilities.Pop(new List<int>()));
    }

    /// <summary>
    /// Any negative level tested becomes "9999". From 0 to 999 the text has four digits, but 1000
    /// still gets a leading zero and comes out five characters long, "01000".
    /// </summary>
    [Theory]
    [InlineData(-1, "9999")]
    [InlineData(-50, "9999")]
    [InlineData(0, "0000")]
    [InlineData(7, "0007")]
    [InlineData(9, "0009")]
    [InlineData(10, "0010")]
    [InlineData(42, "0042")]
    [InlineData(99, "0099")]
    [InlineData(100, "0100")]
    [InlineData(123, "0123")]
    [InlineData(1000, "01000")]
    public void The_analytics_level_text_pads_by_range(int level, string expected) =>
        Assert.Equal(expected, Helpers.GetLevelStringFormat(level));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deleting_children_removes_every_child_at_once_or_at_the_end_of_the_frame(bool immediate)
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        // ToList fixes the three objects once; a lazy query would create new children every time
        // it was enumerated.
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject("child" + i)).ToList();
        kids.ForEach(k => k.Transform.SetParent(parent.Transform));

        Utilities.DeleteChildren(parent.Transform, immediate);

        // Before the step, an immediate delete must have destroyed all three children, while a
        // deferred one must have left at least one alive.
        Assert.Equal(immediate, kids.All(k => k.IsDestroyed));
        host.Step();
        Assert.All(kids, k => Assert.True(k.IsDestroyed));
        Assert.Empty(parent.Transform.Children);
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void Helpers_DeleteChildren_destroys_the_children_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);

        Helpers.DeleteChildren(parent.Transform);

        Assert.False(child.IsDestroyed);
        host.Step();
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void GetWait_makes_one_wait_per_duration_and_each_engine_its_own()
    {
        _ = new HeadlessHost();
        var half = Helpers.GetWait(0.5f);

        Assert.Same(half, Helpers.GetWait(0.5f));
        Assert.NotSame(half, Helpers.GetWait(1f));
        Assert.Equal(0.5f, half.Seconds);

        // A second host brings a second engine, so the same duration must now yield another
        // object: waits are shared within an engine, not across engines.
        _ = new HeadlessHost();
        Assert.NotSame(half, Helpers.GetWait(0.5f));
    }

    [Fact]
    public void The_helper_camera_is_cached_and_looked_up_again_once_it_is_gone()
    {
        var host = new HeadlessHost();
        Assert.Null(Helpers.Camera);

        var first = new GameObject("cam1") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(first, Helpers.Camera);

        // A second camera with the same tag must not displace the cached one while that one still
        // exists.
        var second = new GameObject("cam2") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(first, Helpers.Camera);

        Component.Destroy(first.GameObject);
        // The step lets the destruction finish before the property is read again, and the lookup
        // then finds the remaining tagged camera.
        host.Step();
        Assert.Same(second, Helpers.Camera);
    }

    [Fact]
    public void IsOverUi_is_true_only_while_the_pointer_is_over_a_ui_element()
    {
        var host = new HeadlessHost(540, 960);
        var canvasObject = new GameObject("canvas");
        canvasObject.AddComponent<Canvas>();
        var imageObject = new GameObject("image");
        imageObject.Transform.SetParent(canvasObject.Transform);
        imageObject.AddComponent<Image>().Place(new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);

        host.MovePointer(new Vector2(270, 480));
        // The pointer move is followed by a frame before the query. The point (270, 480) is the
        // middle of the 540 by 960 screen, where the image sits.
        host.Step();
        Assert.True(Helpers.IsOverUi());

        host.MovePointer(new Vector2(20, 20));
        host.Step();
        Assert.False(Helpers.IsOverUi());
    }

    /// <summary>A perspective main camera 10 units in front of the origin looking along +Z, and an element right of and above the centre on a canvas whose object stands at <paramref name="canvasAt"/>, turned by <paramref name="yawDegrees"/>.</summary>
    private static (Camera Camera, UIElement Element) CanvasScene(Vector3 canvasAt, float yawDegrees)
    {
        var cameraObject = new GameObject("camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        var canvasObject = new GameObject("canvas");
        canvasObject.Transform.Position = canvasAt;
        canvasObject.Transform.EulerAngles = new Vector3(0, yawDegrees, 0);
        canvasObject.AddComponent<Canvas>();
        var imageObject = new GameObject("image");
        // Without keeping its world position, the image takes its place relative to the canvas
        // object and so follows that object's position and turn.
        imageObject.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        var image = imageObject.AddComponent<Image>();
        // The anchor is off centre by different amounts on the two axes, so swapped or mirrored
        // axes would give a visibly different point.
        image.Place(new Vector2(0.8f, 0.7f), new Vector2(100, 100), Vector2.Zero);
        return (camera, image);
    }

    [Fact]
    public void A_canvas_element_is_converted_onto_its_own_rectangle_where_the_camera_sees_it()
    {
        _ = new HeadlessHost(540, 960);
        var (camera, element) = CanvasScene(new Vector3(0, 0, 5), 0f);
        var screen = element.Canvas!.CanvasToScreen(element.CanvasPosition);

        var world = Helpers.GetWorldPositionOfCanvasElement(element);

        // The helper returns only X and Y, so the canvas plane's depth, z = 5, is added before
        // projecting the point back to the screen.
        var seen = camera.WorldToScreenPoint(new Vector3(world, 5f));
        Assert.True(Vector2.Distance(screen, new Vector2(seen.X, seen.Y)) < 0.01f, $"the point at z = 5 shows at {seen}, the element at {screen}");
        Assert.True(world.X > 0f && world.Y > 0f, $"expected a point right of and above the centre, got {world}");
    }

    [Fact]
    public void A_turned_rectangle_takes_the_point_in_its_own_plane()
    {
        _ = new HeadlessHost(540, 960);
        var (_, element) = CanvasScene(new Vector3(3, 0, 0), 90f);

        var world = Helpers.GetWorldPositionOfCanvasElement(element);

        // A canvas turned by 90 degrees about Y at x = 3 lies in the plane x = 3, so the point
        // must have that X wherever on the rectangle it falls. The comparison is to three
        // decimals.
        Assert.Equal(3f, world.X, 3);
    }
}
