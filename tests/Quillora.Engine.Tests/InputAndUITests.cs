/*
 * Checks the path of pointer input from the host to game code and to the UI. Press, Release and
 * MovePointer are called between frames and take effect in the next Step, so the tests control
 * exactly which events share a frame. InputTests samples the polled mouse state from a component's
 * Update and compares it frame by frame. UITests covers which elements lie under a point and when
 * a button turns a press and a release into a click. UI sizes are in canvas units and pointer
 * positions in screen units, here two canvas units to one screen unit.
 */
using System.Numerics;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;

namespace Quillora.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Records what game code sees when it polls input in Update, one entry per frame, so a missing
    /// or repeated edge shows up as a wrong list item.
    /// </summary>
    private sealed class Sampler : Behaviour
    {
        public List<(bool Down, bool Held, bool Up)> Frames { get; } = [];

        public List<float> AxisX { get; } = [];

        protected override void Update()
        {
            var input = Engine.Input;
            Frames.Add((input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0)));
            AxisX.Add(input.GetAxis("Mouse X"));
        }
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_still_seen_as_a_press_and_a_release()
    {
        var host = new HeadlessHost();
        var sampler = new GameObject(host.Engine, "s").AddComponent<Sampler>();
        // Gives the sampler one idle frame first, which accounts for the leading all-false entry.
        host.Step();

        host.Press(new Vector2(10, 10));
        host.Release();
        host.Step(2);

        // Held is true together with Up here, although the pointer was already released when the
        // frame ran: a press that fits between two frames stays visible for one whole frame.
        Assert.Equal([(false, false, false), (true, true, true), (false, false, false)], sampler.Frames);
    }

    [Fact]
    public void A_held_press_is_down_once_held_while_kept_and_up_once_when_let_go()
    {
        var host = new HeadlessHost();
        var sampler = new GameObject(host.Engine, "s").AddComponent<Sampler>();

        host.Press(new Vector2(10, 10));
        host.Step(3);
        host.Release();
        host.Step(2);

        // Three frames with the press kept, then the release frame, then an idle one. Held is
        // already false in the release frame because the press began in an earlier frame.
        Assert.Equal(
            [(true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false)],
            sampler.Frames);
        Assert.False(host.Engine.Input.GetMouseButtonDown(1));
    }

    [Fact]
    public void Pointer_movement_shows_on_the_mouse_axes_for_one_frame()
    {
        var host = new HeadlessHost();
        var sampler = new GameObject(host.Engine, "s").AddComponent<Sampler>();
        // The first position has nothing to be measured against, so it reads as 0 and not as a
        // jump of 100.
        host.MovePointer(new Vector2(100, 100));
        host.Step();

        host.MovePointer(new Vector2(150, 100));
        host.Step(2);

        // The move from x 100 to 150 gives 50 × 0.1 = 5 in the second frame, and the third returns
        // to 0 because the pointer rests.
        Assert.Equal([0f, 50f * 0.1f, 0f], sampler.AxisX);
        Assert.Equal(0f, host.Engine.Input.GetAxis("Mouse Y"));
        Assert.Equal(0f, host.Engine.Input.GetAxis("Horizontal"));
    }
}

public class UITests
{
    /// <summary>
    /// In canvas units. Centred on the 1080 × 1920 canvas it covers screen x 170 to 370 and y 430
    /// to 530, which leaves (20, 20) clear of it.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(400, 200);

    [Fact]
    public void RaycastAll_lists_the_targets_under_the_point_topmost_first_across_canvases()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var back = e.MakeCanvas(sortOrder: 0);
        var panel = back.Transform.AddElement<Image>("panel", new Vector2(800, 800), Vector2.Zero);
        panel.Transform.AddElement<Image>("icon", new Vector2(100, 100), Vector2.Zero);
        // The label, the inactive image and the disabled image all cover the centre, yet none may
        // appear among the hits.
        var label = panel.Transform.AddElement<Label>("label", new Vector2(300, 300), Vector2.Zero);
        var hiddenImage = panel.Transform.AddElement<Image>("hidden", new Vector2(300, 300), Vector2.Zero);
        hiddenImage.GameObject.SetActive(false);
        var disabledImage = panel.Transform.AddElement<Image>("disabled", new Vector2(300, 300), Vector2.Zero);
        disabledImage.Enabled = false;
        var front = e.MakeCanvas(sortOrder: 2);
        front.Transform.AddElement<Image>("popup", new Vector2(200, 200), Vector2.Zero);
        // Created after the popup's canvas but with a lower sort order, so the expected result
        // depends on sort order and not on creation order.
        var middle = e.MakeCanvas(sortOrder: 1);
        middle.Transform.AddElement<Image>("banner", new Vector2(1080, 300), Vector2.Zero);
        var centre = new Vector2(270, 480);

        var hits = e.UI.RaycastAll(centre).Select(h => h.GameObject.Name).ToList();

        // Higher canvases come first, and within one canvas a child comes before the parent it is
        // drawn over.
        Assert.Equal(["popup", "banner", "icon", "panel"], hits);
        Assert.DoesNotContain(label.GameObject.Name, hits);
        // 60 screen units are 120 canvas units. The popup reaches 100 from the centre and the icon
        // 50, so both are missed; the banner reaches 150 and the panel 400.
        Assert.Equal(["banner", "panel"], e.UI.RaycastAll(centre + new Vector2(0, 60)).Select(h => h.GameObject.Name));
        Assert.Empty(e.UI.RaycastAll(new Vector2(5, 5)));
        Assert.True(e.UI.IsPointerOverUI(centre));
        Assert.False(e.UI.IsPointerOverUI(new Vector2(5, 5)));
    }

    [Fact]
    public void A_moved_and_scaled_element_is_hit_where_it_is_drawn()
    {
        var host = new HeadlessHost();
        var canvas = host.Engine.MakeCanvas();
        var image = canvas.Transform.AddElement<Image>("moved", new Vector2(100, 100), Vector2.Zero);
        image.Transform.LocalPosition = new Vector3(200, 0, 0);
        image.Transform.LocalScale = new Vector3(2f);

        // Canvas centre (540, 960) plus 200 → 740; the scaled rectangle reaches 100 either side.
        Assert.Single(host.Engine.UI.RaycastAll(canvas.CanvasToScreen(new Vector2(835, 960))));
        Assert.Empty(host.Engine.UI.RaycastAll(canvas.CanvasToScreen(new Vector2(630, 960))));
        Assert.Empty(host.Engine.UI.RaycastAll(canvas.CanvasToScreen(new Vector2(540, 960))));
    }

    /// <summary>
    /// Pairs each situation with its expected number of clicks. The text must match a case label in
    /// the test exactly: a name found in neither switch gets a plain button and an ordinary tap.
    /// </summary>
    public static TheoryData<string, int> Routing => new()
    {
        { "press and release on the button", 1 },
        { "press on the button, release elsewhere", 0 },
        { "press elsewhere, release on the button", 0 },
        { "press and release within one frame", 1 },
        { "a full-screen image on top", 0 },
        { "a full-screen image on a higher canvas", 0 },
        { "a label on top", 1 },
        { "an image inside the button", 1 },
        { "not interactable", 0 },
        { "button hidden", 0 },
    };

    [Theory]
    [MemberData(nameof(Routing))]
    public void A_button_clicks_when_pressed_and_released_over_it_and_nothing_covers_it(string how, int clicks)
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var canvas = e.MakeCanvas();
        var button = canvas.Transform.AddButton("button", ButtonSize, Vector2.Zero);
        var clicked = 0;
        button.AddListener(() => clicked++);
        // Taken before the situation is set up, so all rows aim at the spot the plain button
        // occupies.
        var on = button.ScreenCentre();
        var off = new Vector2(20, 20);
        switch (how)
        {
            case "a full-screen image on top":
                // Stretch makes the zero-sized image fill the canvas, and being added after the
                // button puts it on top.
                canvas.Transform.AddElement<Image>("blocker", Vector2.Zero, Vector2.Zero).Stretch();
                break;
            case "a full-screen image on a higher canvas":
                e.MakeCanvas(sortOrder: 5).Transform.AddElement<Image>("blocker", Vector2.Zero, Vector2.Zero).Stretch();
                break;
            case "a label on top":
                canvas.Transform.AddElement<Label>("caption", Vector2.Zero, Vector2.Zero).Stretch();
                break;
            case "an image inside the button":
                // The icon is hit first at the centre, so the click has to find its way from the
                // child to the button that contains it.
                button.Transform.AddElement<Image>("icon", new Vector2(50, 50), Vector2.Zero);
                break;
            case "not interactable":
                button.Interactable = false;
                break;
            case "button hidden":
                button.GameObject.SetActive(false);
                break;
        }

        host.Step();
        switch (how)
        {
            case "press on the button, release elsewhere":
                host.Press(on);
                // The press is processed on its own before the pointer moves, so the button has to
                // compare where the press began with where it ended.
                host.Step(2);
                host.MovePointer(off);
                host.Release();
                host.Step();
                break;
            case "press elsewhere, release on the button":
                host.Press(off);
                host.Step(2);
                host.MovePointer(on);
                host.Release();
                host.Step();
                break;
            case "press and release within one frame":
                host.Press(on);
                host.Release();
                host.Step();
                break;
            default:
                host.Tap(on, heldFrames: 3);
                break;
        }

        // The extra frames would expose a late or repeated click, and the button must not stay
        // pressed in any of the situations.
        host.Step(3);
        Assert.Equal(clicks, clicked);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_button_is_pressed_while_held_and_the_host_click_goes_through_the_pointer()
    {
        var host = new HeadlessHost();
        var canvas = host.Engine.MakeCanvas();
        var button = canvas.Transform.AddButton("button", ButtonSize, new Vector2(0, -500));
        var clicked = 0;
        button.AddListener(() => clicked++);
        host.Step();

        host.Press(button.ScreenCentre());
        host.Step();
        Assert.True(button.IsPressed);
        host.Release();
        host.Step();
        Assert.Equal(1, clicked);

        host.Click(button);
        // No Step is needed after Click: the listener has already run when it returns.
        Assert.Equal(2, clicked);
        canvas.Transform.AddElement<Image>("window", Vector2.Zero, Vector2.Zero).Stretch();
        host.Click(button);
        // The window now covers the button, so the count stays at 2: Click does not call the
        // listeners directly.
        Assert.Equal(2, clicked);
    }

    [Fact]
    public void A_release_and_new_press_between_two_frames_end_the_first_press_and_start_another()
    {
        var host = new HeadlessHost();
        var canvas = host.Engine.MakeCanvas();
        var button = canvas.Transform.AddButton("button", ButtonSize, Vector2.Zero);
        var clicked = 0;
        button.AddListener(() => clicked++);
        var on = button.ScreenCentre();
        host.Press(on);
        host.Step(2);

        host.Release();
        host.Press(on);
        host.Step();
        // Both events are handled in order within one frame. Comparing only the state at the
        // frame's end would see pressed before and pressed after, and lose this click.
        Assert.Equal(1, clicked);
        Assert.True(button.IsPressed);

        host.Release();
        host.Step();
        Assert.Equal(2, clicked);
    }

    [Fact]
    public void A_failing_click_listener_is_reported_and_the_other_listeners_still_run()
    {
        // Without this flag the listener's exception would come out of Click and the assertions
        // below would not be reached.
        var host = new HeadlessHost { ErrorsExpected = true };
        var canvas = host.Engine.MakeCanvas();
        var button = canvas.Transform.AddButton("Play", ButtonSize, Vector2.Zero);
        var ran = false;
        // The braces check that the message reaches the log literally and is not treated as a
        // format placeholder. This listener is added first, so the second has a failure to
        // survive.
        button.AddListener(() => throw new InvalidOperationException("no {level}"));
        button.AddListener(() => ran = true);

        host.Click(button);

        Assert.True(ran);
        Assert.Contains(host.Errors, m => m.StartsWith("Button 'Play' threw InvalidOperationException: no {level}", StringComparison.Ordinal));
    }
}
