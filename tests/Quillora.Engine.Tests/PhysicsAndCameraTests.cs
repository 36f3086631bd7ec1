/*
 * Checks ray casts against box colliders and the camera's conversions between screen points and
 * world rays. Each test makes its own HeadlessHost, places objects in it and queries Physics or
 * the Camera directly. A frame is stepped only where an object is destroyed, so other changes must
 * count at the very next query. The camera figures rest on the host's default screen of 540 by 960
 * pixels. The tap test joins both halves by sending camera rays into the physics world.
 */
using System.Numerics;
using Quillora.Engine.Physics;
using Quillora.Engine.Rendering;
using Quillora.Engine.Testing;

namespace Quillora.Engine.Tests;

public class RaycastTests
{
    private const int BlockLayer = 8;

    /// <summary>
    /// Sets the collider's size and leaves the scale alone, so size is the edge length: a default
    /// box at z = 5 reaches from 4.5 to 5.5.
    /// </summary>
    private static BoxCollider Box(GameEngine e, string name, Vector3 position, float size = 1f, int layer = 0)
    {
        var go = new GameObject(e, name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        return box;
    }

    /// <summary>A near box, a bigger far box on another layer behind it and a box off to the side.</summary>
    private static HeadlessHost Row()
    {
        // From the origin the front faces of near and far lie at z = 4.5 and z = 9. Far reaches
        // from x = -1 to 1 and side from 2.5 to 3.5, which leaves a gap for a ray at x = 1.5.
        var host = new HeadlessHost();
        Box(host.Engine, "near", new Vector3(0, 0, 5));
        Box(host.Engine, "far", new Vector3(0, 0, 10), size: 2f, layer: BlockLayer);
        Box(host.Engine, "side", new Vector3(3, 0, 5));
        return host;
    }

    /// <summary>
    /// Distances run to the first face met: 5 - 0.5 = 4.5 for near, 10 - 1 = 9 for far. From inside
    /// near at z = 5, far's front face is 9 - 5 = 4 away, and from z = 20 its back face at z = 11
    /// is 9 away. A mask holds one bit per layer.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, string?, float> Casts => new()
    {
        // case, origin, direction, max distance, layer mask, object hit (null: none), distance
        { "the nearest box wins", Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, PhysicsWorld.AllLayers, "near", 4.5f },
        { "the direction need not be of unit length", Vector3.Zero, new Vector3(0, 0, 7), float.PositiveInfinity, PhysicsWorld.AllLayers, "near", 4.5f },
        { "the mask leaves only the far box", Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, 1 << BlockLayer, "far", 9f },
        { "the mask holds neither layer", Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, 1 << 3, null, 0f },
        { "the box lies beyond the max distance", Vector3.Zero, Vector3.UnitZ, 4.4f, PhysicsWorld.AllLayers, null, 0f },
        { "the box lies right at the max distance", Vector3.Zero, Vector3.UnitZ, 4.5f, PhysicsWorld.AllLayers, "near", 4.5f },
        { "a box holding the origin is not hit", new Vector3(0, 0, 5), Vector3.UnitZ, float.PositiveInfinity, PhysicsWorld.AllLayers, "far", 4f },
        { "boxes behind the origin are not hit", new Vector3(0, 0, 20), Vector3.UnitZ, float.PositiveInfinity, PhysicsWorld.AllLayers, null, 0f },
        { "a backwards ray meets the far box first", new Vector3(0, 0, 20), -Vector3.UnitZ, float.PositiveInfinity, PhysicsWorld.AllLayers, "far", 9f },
        { "a ray passing beside every box", new Vector3(1.5f, 0, 0), Vector3.UnitZ, float.PositiveInfinity, PhysicsWorld.AllLayers, null, 0f },
        { "a sideways ray", new Vector3(-5, 0, 5), Vector3.UnitX, float.PositiveInfinity, PhysicsWorld.AllLayers, "near", 4.5f },
        { "a zero direction", Vector3.Zero, Vector3.Zero, float.PositiveInfinity, PhysicsWorld.AllLayers, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_ray_hits_the_nearest_enabled_box_in_the_mask_within_its_reach(string what, Vector3 origin, Vector3 direction, float max, int mask, string? expected, float distance)
    {
        var host = Row();

        var hit = host.Engine.Physics.Raycast(origin, direction, out var info, max, mask);

        Assert.True(hit == (expected is not null), what);
        if (expected is not null)
        {
            Assert.Equal(expected, info.GameObject.Name);
            Assert.Equal(distance, info.Distance, 4);
            // The distance is in world units whatever the direction's length: (0, 0, 7) still
            // gives a point 4.5 away, not 31.5.
            Fixtures.AssertNear(origin + Vector3.Normalize(direction) * distance, info.Point);
        }
    }

    [Fact]
    public void The_hit_reports_the_face_normal_and_the_ray_overload_matches()
    {
        var host = Row();

        Assert.True(host.Engine.Physics.Raycast(new Ray(new Vector3(0, 0, 20), -Vector3.UnitZ), out var hit));

        Assert.Equal("far", hit.Collider.GameObject.Name);
        // The ray travels towards -Z and enters through the face at z = 11, so the outward normal
        // points back at it along +Z.
        Fixtures.AssertNear(Vector3.UnitZ, hit.Normal);
        Assert.Same(hit.Collider.Transform, hit.Transform);
    }

    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object hidden")]
    [InlineData("parent hidden")]
    [InlineData("object destroyed")]
    public void A_box_that_is_switched_off_is_passed_through(string how)
    {
        var host = Row();
        var e = host.Engine;
        var near = e.FindObjectsOfType<BoxCollider>().Single(b => b.GameObject.Name == "near");
        switch (how)
        {
            case "collider disabled":
                near.Enabled = false;
                break;
            case "object hidden":
                near.GameObject.SetActive(false);
                break;
            case "parent hidden":
                // Only the parent is inactive here; near's own active flag is not touched, so the
                // cast has to respect the parent's state.
                var parent = new GameObject(e, "parent", active: false);
                near.Transform.SetParent(parent.Transform);
                break;
            default:
                // Destruction is the one case given a frame to take effect before the cast; the
                // other three must count at once.
                Component.Destroy(near.GameObject);
                host.Step();
                break;
        }

        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("far", hit.GameObject.Name);
    }

    [Fact]
    public void A_box_under_a_turned_and_scaled_parent_is_hit_where_it_is_drawn()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var parent = new GameObject(e, "parent");
        parent.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        parent.Transform.LocalScale = new Vector3(2f);
        var centre = Box(e, "centre", Vector3.Zero);
        // Keeping the local values lets the child take on the parent's turn and scale, so the unit
        // box becomes 2 units wide.
        centre.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var offset = Box(e, "offset", Vector3.Zero);
        offset.Transform.SetParent(parent.Transform, worldPositionStays: false);
        offset.Transform.LocalPosition = new Vector3(0, 0, 3);

        // Turned by 45° the 2×2 square reaches √2 to the side, so a ray 1.2 off the axis still meets its corner face.
        Assert.True(e.Physics.Raycast(new Vector3(1.2f, 0, -10), Vector3.UnitZ, out var hit));
        Assert.Equal("centre", hit.GameObject.Name);
        // The turned square's edge runs along |x| + |z| = √2, so at x = 1.2 it is met at z ≈
        // -0.214, about 9.786 from the start at z = -10.
        Assert.Equal(10f - (MathF.Sqrt(2f) - 1.2f), hit.Distance, 4);
        Fixtures.AssertNear(Vector3.Normalize(new Vector3(1, 0, -1)), hit.Normal);
        Assert.False(e.Physics.Raycast(new Vector3(1.5f, 0, -10), Vector3.UnitZ, out _));

        // The offset box sits 6 units out along the parent's turned forward and is 2 units tall.
        var top = new Vector3(MathF.Sqrt(18f), 5, MathF.Sqrt(18f));
        // Local z = 3 doubles to 6, and at 45° that splits into 6 / √2 = √18 ≈ 4.243 along both x
        // and z. The box's top is at y = 1, so a start at y = 5 leaves 4 to fall.
        Assert.True(e.Physics.Raycast(top, -Vector3.UnitY, out var down));
        Assert.Equal("offset", down.GameObject.Name);
        Assert.Equal(4f, down.Distance, 4);
        Fixtures.AssertNear(Vector3.UnitY, down.Normal);
    }

    /// <summary>
    /// The same ray is cast before and after each change with no frame stepped between, so bounds
    /// kept from the first cast would make the second one miss.
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("parent turned")]
    [InlineData("grown")]
    [InlineData("centre shifted")]
    public void A_box_that_changes_after_a_cast_is_hit_where_it_is_now(string change)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var parent = new GameObject(e, "parent");
        var box = Box(e, "box", new Vector3(0, 0, 5));
        box.Transform.SetParent(parent.Transform);
        var ray = new Ray(new Vector3(3, 0, 0), Vector3.UnitZ);
        Assert.False(e.Physics.Raycast(ray, out _));

        switch (change)
        {
            case "moved":
                box.Transform.Position = new Vector3(3, 0, 5);
                break;
            case "parent turned":
                // The parent moves to (3, 0, 10) and turns half round: the box, 5 behind it now, lands on (3, 0, 5).
                parent.Transform.Position = new Vector3(3, 0, 10);
                parent.Transform.EulerAngles = new Vector3(0, 180, 0);
                break;
            case "grown":
                box.Size = new Vector3(7f, 1f, 1f);
                break;
            default:
                box.Center = new Vector3(3, 0, 0);
                break;
        }

        Assert.True(e.Physics.Raycast(ray, out var hit), change);
        Assert.Same(box, hit.Collider);
    }

    /// <summary>
    /// The boxes are made in the order 9, 3, 6, which matches neither direction of travel. The
    /// third ray starts at z = 4.5, past near's back face at 3.5, so it has to pick middle.
    /// </summary>
    [Fact]
    public void Of_boxes_in_a_row_the_nearest_is_hit_whatever_order_they_were_made_in()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var far = Box(e, "far", new Vector3(0, 0, 9));
        var near = Box(e, "near", new Vector3(0, 0, 3));
        var middle = Box(e, "middle", new Vector3(0, 0, 6));

        Assert.True(e.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var forward));
        Assert.Same(near, forward.Collider);
        Assert.True(e.Physics.Raycast(new Vector3(0, 0, 12), -Vector3.UnitZ, out var back));
        Assert.Same(far, back.Collider);
        Assert.True(e.Physics.Raycast(new Vector3(0, 0, 4.5f), Vector3.UnitZ, out var between));
        Assert.Same(middle, between.Collider);
    }

    /// <summary>
    /// Scale applies to the size and to the centre offset: half the width is 0.5 * 4 = 2 and the
    /// offset 0.25 * 4 = 1, so the box spans x from -1 to 3. The four rays pass 0.1 inside and 0.1
    /// outside each end.
    /// </summary>
    [Fact]
    public void A_box_with_uneven_scale_and_a_centre_offset_is_hit_by_its_own_extent()
    {
        var host = new HeadlessHost();
        var box = Box(host.Engine, "long", new Vector3(0, 0, 5));
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Center = new Vector3(0.25f, 0, 0);

        Assert.True(host.Engine.Physics.Raycast(new Vector3(2.9f, 0, 0), Vector3.UnitZ, out _));
        Assert.False(host.Engine.Physics.Raycast(new Vector3(3.1f, 0, 0), Vector3.UnitZ, out _));
        Assert.True(host.Engine.Physics.Raycast(new Vector3(-0.9f, 0, 0), Vector3.UnitZ, out _));
        Assert.False(host.Engine.Physics.Raycast(new Vector3(-1.1f, 0, 0), Vector3.UnitZ, out _));
    }
}

public class CameraTests
{
    /// <summary>
    /// Moved off the origin and turned about two axes, so a conversion that ignores position or
    /// rotation shows up. The orthographic size 6 is half the visible height, and 50 is the full
    /// vertical angle in degrees.
    /// </summary>
    private static Camera MakeCamera(HeadlessHost host, bool orthographic)
    {
        var go = new GameObject(host.Engine, "camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(1, 2, -10);
        go.Transform.EulerAngles = new Vector3(20, 30, 0);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 6f;
        cam.FieldOfView = 50f;
        return cam;
    }

    public static TheoryData<bool, float, float> ScreenPoints => new()
    {
        { false, 270, 480 },
        { false, 0, 0 },
        { false, 540, 960 },
        { false, 100, 800 },
        { true, 270, 480 },
        { true, 0, 0 },
        { true, 540, 960 },
        { true, 100, 800 },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void Every_point_on_a_screen_ray_projects_back_to_that_screen_point(bool orthographic, float x, float y)
    {
        var host = new HeadlessHost();
        var cam = MakeCamera(host, orthographic);

        var ray = cam.ScreenPointToRay(new Vector2(x, y));

        // Zero is the ray's own origin; the further points show that the line as a whole maps to
        // one screen position, within 0.01.
        foreach (var along in new[] { 0f, 3f, 20f })
        {
            var screen = cam.WorldToScreenPoint(ray.GetPoint(along));
            Fixtures.AssertNear(new Vector2(x, y), new Vector2(screen.X, screen.Y), 0.01f);
        }
    }

    [Fact]
    public void A_perspective_camera_looks_along_its_forward_and_its_top_edge_is_half_the_field_of_view_up()
    {
        var host = new HeadlessHost();
        var cam = MakeCamera(host, orthographic: false);
        var forward = cam.Transform.Forward;

        var centre = cam.ScreenPointToRay(new Vector2(270, 480));
        var top = cam.ScreenPointToRay(new Vector2(270, 960));

        Fixtures.AssertNear(forward, Vector3.Normalize(centre.Direction));
        // Rays start on the near clip plane, not at the camera's position.
        Fixtures.AssertNear(cam.Transform.Position + forward * cam.NearClipPlane, centre.Origin);
        // The arc cosine of two unit vectors' dot product is the angle between them, here 50 / 2 =
        // 25. It has no sign, so the check on Up tells top from bottom.
        var angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(top.Direction), forward)) * 180f / MathF.PI;
        Assert.Equal(25f, angle, 3);
        Assert.True(Vector3.Dot(top.Direction, cam.Transform.Up) > 0);
        // Z of a screen point is the depth along the camera's forward in world units.
        Assert.Equal(7f, cam.WorldToScreenPoint(cam.Transform.Position + forward * 7f).Z, 4);
    }

    [Fact]
    public void An_orthographic_camera_casts_parallel_rays_spread_over_its_size()
    {
        var host = new HeadlessHost();
        var cam = MakeCamera(host, orthographic: true);
        var t = cam.Transform;

        var centre = cam.ScreenPointToRay(new Vector2(270, 480));
        var topRight = cam.ScreenPointToRay(new Vector2(540, 960));

        Fixtures.AssertNear(t.Forward, Vector3.Normalize(topRight.Direction));
        Fixtures.AssertNear(t.Forward, Vector3.Normalize(centre.Direction));
        var aspect = 540f / 960f;
        // The half height is 6 and the half width 6 * 540 / 960 = 3.375. The rays are parallel, so
        // the whole difference between centre and corner is in their origins.
        Fixtures.AssertNear(centre.Origin + t.Up * 6f + t.Right * (6f * aspect), topRight.Origin);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_the_screen_position_of_a_box_hits_that_box(bool orthographic)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var cam = MakeCamera(host, orthographic);
        var boxes = new List<GameObject>();
        var middle = cam.Transform.Position + cam.Transform.Forward * 10f;
        for (var i = 0; i < 9; i++)
        {
            var go = new GameObject(e, $"block {i}");
            // i % 3 gives the column and i / 3 the row: i = 5 lands at (1.1, 0). Unit boxes 1.1
            // apart leave gaps of 0.1.
            go.Transform.Position = middle + new Vector3((i % 3 - 1) * 1.1f, (i / 3 - 1) * 1.1f, 0);
            go.AddComponent<BoxCollider>();
            boxes.Add(go);
        }

        Assert.Same(cam, Camera.Main);
        foreach (var box in boxes)
        {
            var screen = cam.WorldToScreenPoint(box.Transform.Position);
            Assert.True(e.Physics.Raycast(cam.ScreenPointToRay(screen), out var hit), box.Name);
            Assert.Same(box, hit.GameObject);
        }
    }

    /// <summary>
    /// Each of the first three cameras breaks one condition: no tag, inactive object, disabled
    /// component. The valid one is made last, so simply taking the first camera, or the first
    /// tagged one, would fail.
    /// </summary>
    [Fact]
    public void The_main_camera_is_the_first_active_enabled_camera_tagged_MainCamera()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        new GameObject(e, "untagged").AddComponent<Camera>();
        var hidden = new GameObject(e, "hidden") { Tag = Camera.MainCameraTag };
        hidden.AddComponent<Camera>();
        hidden.SetActive(false);
        var disabled = new GameObject(e, "disabled") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        disabled.Enabled = false;
        var main = new GameObject(e, "main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

        Assert.Same(main, Camera.Main);
    }
}
