/*
 * Drives a UIFrame through opening, closing, reopening, stacking, input blocking and back presses
 * of windows and panels. FrameRig builds the host, templates and frame that nearly all tests start
 * from. NoteWindow and PagePanel write their hooks into one shared Journal, and WorldPresses
 * counts the presses that get past the UI. Tests act through the frame or the host's simulated
 * pointer, step frames while transitions run, then compare states, click counts and the journal
 * entries added since a noted index. Screens start hidden, and a window's buttons take clicks only
 * once it is fully open.
 */
using System.Numerics;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Testing;
using Quillora.Engine.UI;

namespace Quillora.Engine.Tests;

internal sealed class NoteProperties : WindowProperties
{
    /// <summary>
    /// The default text lets a test tell a fresh record from one left by an earlier opener.
    /// </summary>
    public string note = "default";
}

internal sealed class PageProperties : PanelProperties
{
    public int page;
}

/// <summary>A window with an OK button in its card and, optionally, a close button that closes it.</summary>
internal sealed class NoteWindow : UIWindow<NoteProperties>
{
    public Journal Journal { get; init; } = null!;

    /// <summary>
    /// Must be set before the component is added, because Awake attaches a listener to it.
    /// </summary>
    public Button Ok { get; set; } = null!;

    public int OkClicks { get; private set; }

    /// <summary>
    /// The id in front keeps the screens apart in the one journal, as in "UIAlphaWindow.show".
    /// </summary>
    private void Note(string what) => Journal.Add($"{ScreenId}.{what}");

    /// <summary>
    /// Records whether the frame was already known at this point, then wires the buttons.
    /// CloseButton may be null, and then there is no close listener. The click is noted before
    /// Close runs, so the journal tells a close by button from a direct call to Close.
    /// </summary>
    protected override void Awake()
    {
        Note($"awake(frame={Frame is not null})");
        Ok.AddListener(() => OkClicks++);
        CloseButton?.AddListener(() =>
        {
            Note("closeClicked");
            Close();
        });
    }

    /// <summary>
    /// Notes the active state seen from inside the hook, which is how tests tell that a window's
    /// record arrives before it shows.
    /// </summary>
    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        Note($"props({Properties.note}, shown={GameObject.ActiveInHierarchy})");
    }

    protected override void OnEnable() => Note("show");

    protected override void OnDisable() => Note("hide");
}

/// <summary>A panel with a button near the bottom of the screen, counting its frames.</summary>
internal sealed class PagePanel : UIPanel<PageProperties>
{
    public Journal Journal { get; init; } = null!;

    public Button Slot { get; set; } = null!;

    public int Updates { get; private set; }

    public int SlotClicks { get; private set; }

    private void Note(string what) => Journal.Add($"{ScreenId}.{what}");

    protected override void Awake() => Slot.AddListener(() => SlotClicks++);

    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        Note($"props({Properties.page}, shown={GameObject.ActiveInHierarchy})");
    }

    protected override void OnEnable() => Note("show");

    protected override void OnDisable() => Note("hide");

    protected override void Update() => Updates++;
}

/// <summary>Stands for the board: counts the presses it takes when the UI does not hold the pointer.</summary>
internal sealed class WorldPresses : Behaviour
{
    public int Taken { get; private set; }

    /// <summary>
    /// Counts on the frame the button goes down, so holding it longer adds nothing.
    /// </summary>
    protected override void Update()
    {
        if (Engine.Input.ButtonDown && !Engine.UI.IsPointerTaken)
        {
            Taken++;
        }
    }
}

/// <summary>
/// A frame with two windows that have close buttons ("UIAlphaWindow", "UIBetaWindow"), one without
/// ("UIBareWindow"), the game's staying panel ("UIGamePanel") and an animated tutorial panel
/// ("UITutorialPanel"), on a screen wider than the canvas so it has bars left and right.
/// </summary>
internal sealed class FrameRig
{
    public const string Alpha = "UIAlphaWindow";
    public const string Beta = "UIBetaWindow";
    public const string Bare = "UIBareWindow";
    public const string GamePanel = "UIGamePanel";
    public const string Tutorial = "UITutorialPanel";

    /// <summary>
    /// Journal is set before the frame is created because the template builders hand it to their
    /// screens. Extra templates come after the five standard ones, so one that reuses a standard
    /// name is the duplicate. One frame is run here, so tests act on a frame that has already been
    /// stepped.
    /// </summary>
    public FrameRig(params Prefab[] extraTemplates)
    {
        Host = new HeadlessHost(screenWidth: 800, screenHeight: 960);
        Journal = new Journal(Host.Engine);
        World = Host.Engine.MakeHolder("world").GameObject.AddComponent<WorldPresses>();
        Settings = new UISettings
        {
            ScreenTemplates =
            [
                PanelTemplate(GamePanel, animated: false),
                PanelTemplate(Tutorial, animated: true),
                WindowTemplate(Alpha, closeButton: true),
                WindowTemplate(Beta, closeButton: true),
                WindowTemplate(Bare, closeButton: false),
                .. extraTemplates,
            ],
        };
        Frame = UIFrame.Create(Host.Engine, Settings);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public Journal Journal { get; }

    public WorldPresses World { get; }

    public UISettings Settings { get; }

    public UIFrame Frame { get; }

    /// <summary>A screen point in the bar left of the canvas, where no UI is.</summary>
    public Vector2 Bar => new(40, 480);

    /// <summary>A screen point inside the canvas where no screen has an element.</summary>
    public Vector2 Bare2D => new(400, 900);

    public NoteWindow Window(string id) => Frame.GetScreen<NoteWindow>(id)!;

    public PagePanel Panel(string id) => Frame.GetScreen<PagePanel>(id)!;

    /// <summary>
    /// Returns once the window is fully open, so its buttons can be clicked at once. Tests that
    /// need the opening phase call Frame.OpenWindow directly, after which the window is still
    /// opening.
    /// </summary>
    public void Open(string id, string note = "default")
    {
        Assert.True(Frame.OpenWindow(id, new NoteProperties { note = note }));
        Host.StepUntil(() => Window(id).State == ScreenState.Open, 60, id + " open");
    }

    /// <summary>
    /// Only waits; the caller has to start the close or hide first.
    /// </summary>
    public void UntilHidden(UIScreen screen) => Host.StepUntil(() => screen.State == ScreenState.Hidden, 60, screen.ScreenId + " hidden");

    /// <summary>
    /// The index is a count of Journal.All taken earlier, so the result holds only the entries
    /// added after that moment.
    /// </summary>
    public List<string> JournalSince(int index) => Journal.All.Skip(index).ToList();

    /// <summary>
    /// All windows made here share one layout, so the Ok buttons of two open windows lie on the
    /// same screen spot and only the upper one can be clicked. Without a close button CloseButton
    /// is null and a back press finds nothing to click.
    /// </summary>
    private Prefab WindowTemplate(string id, bool closeButton) => new(id, go =>
    {
        var card = go.Transform.AddElement<Image>("Card", new Vector2(600, 600), Vector2.Zero);
        var ok = card.Transform.AddButton("Ok", new Vector2(300, 120), new Vector2(0, -150));
        var close = closeButton ? card.Transform.AddButton("Close", new Vector2(100, 100), new Vector2(250, 250)) : null;
        go.AddComponent(new NoteWindow { Journal = Journal, Ok = ok, CloseButton = close });
    });

    /// <summary>
    /// The slot lies at y = -800, clear of a window's 600 by 600 card, so when a window stops a
    /// click on it the cause is the modal blocking and not the card.
    /// </summary>
    private Prefab PanelTemplate(string id, bool animated) => new(id, go =>
    {
        var slot = go.Transform.AddButton("Slot", new Vector2(300, 150), new Vector2(0, -800));
        go.AddComponent(new PagePanel { Journal = Journal, Slot = slot, Animated = animated });
    });
}

public class ScreenRegistrationTests
{
    /// <summary>
    /// The journal entry with frame=True shows that the frame is assigned before Awake runs, so a
    /// screen can use it there.
    /// </summary>
    [Fact]
    public void Every_template_becomes_a_hidden_screen_registered_under_its_name_and_knows_its_frame_when_it_wakes()
    {
        var rig = new FrameRig();

        foreach (var id in new[] { FrameRig.Alpha, FrameRig.Beta, FrameRig.Bare, FrameRig.GamePanel, FrameRig.Tutorial })
        {
            var screen = rig.Frame.GetScreen(id)!;
            Assert.Equal(id, screen.ScreenId);
            Assert.Same(rig.Frame, screen.Frame);
            Assert.Equal(ScreenState.Hidden, screen.State);
            Assert.False(screen.GameObject.ActiveInHierarchy);
        }

        Assert.IsType<PagePanel>(rig.Frame.GetScreen(FrameRig.GamePanel));
        Assert.Contains($"{FrameRig.Alpha}.awake(frame=True)", rig.Journal.All);
        Assert.Empty(rig.Host.Errors);
        Assert.False(rig.Engine.UI.IsModalShown);
    }

    /// <summary>
    /// The first text picks the call in the test's switch, the second is the exact error that call
    /// must log.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "open an unknown id", "[UIFrame] No window is registered under the id 'UINowhereWindow'." },
        { "open a panel as a window", "[UIFrame] No window is registered under the id 'UIGamePanel'." },
        { "show a window as a panel", "[UIFrame] No panel is registered under the id 'UIAlphaWindow'." },
        { "open with a record of another window", "[UIFrame] The window 'UIAlphaWindow' takes NoteProperties, not WindowProperties; it is not shown." },
        { "show with a record of another panel", "[UIFrame] The panel 'UITutorialPanel' takes PageProperties, not PanelProperties; it is not shown." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_screen_that_cannot_be_shown_as_asked_is_logged_and_nothing_opens(string how, string error)
    {
        var rig = new FrameRig();

        // The last arm serves the remaining row, so a new row needs an arm of its own or it would
        // run ShowPanel on the tutorial.
        var shown = how switch
        {
            "open an unknown id" => rig.Frame.OpenWindow("UINowhereWindow"),
            "open a panel as a window" => rig.Frame.OpenWindow(FrameRig.GamePanel),
            "show a window as a panel" => rig.Frame.ShowPanel(FrameRig.Alpha),
            "open with a record of another window" => rig.Frame.OpenWindow(FrameRig.Alpha, new WindowProperties()),
            _ => rig.Frame.ShowPanel(FrameRig.Tutorial, new PanelProperties()),
        };
        rig.Host.Step();

        Assert.False(shown);
        Assert.Equal([error], rig.Host.Errors);
        Assert.All(new[] { FrameRig.Alpha, FrameRig.GamePanel, FrameRig.Tutorial }, id => Assert.False(rig.Frame.GetScreen(id)!.IsVisible));
        Assert.Null(rig.Frame.CurrentWindow);
        Assert.False(rig.Engine.UI.IsModalShown);
    }

    /// <summary>
    /// The twin is a panel under Alpha's name, so the type of the registered screen tells which
    /// template won. The plain template adds a UIElement that is no screen. The errors come in
    /// template order, twin first.
    /// </summary>
    [Fact]
    public void A_second_template_of_the_same_name_and_a_template_without_a_screen_are_logged_and_left_out()
    {
        var twin = new Prefab(FrameRig.Alpha, go => go.AddComponent<UIPanel>());
        var plain = new Prefab("UIPlainThing", go => go.AddComponent<UIElement>());

        var rig = new FrameRig(twin, plain);

        Assert.IsType<NoteWindow>(rig.Frame.GetScreen(FrameRig.Alpha));
        Assert.Null(rig.Frame.GetScreen("UIPlainThing"));
        Assert.Equal(
            [
                "[UIFrame] A second screen template is named 'UIAlphaWindow'; only the first is registered.",
                "[UIFrame] The screen template 'UIPlainThing' has no screen component on its root; it is not registered.",
            ],
            rig.Host.Errors);
        Assert.True(rig.Frame.OpenWindow(FrameRig.Alpha));
    }
}

public class WindowStackTests
{
    /// <summary>
    /// No frame is stepped after opening, so both the hook and the show happen inside OpenWindow,
    /// and shown=False confirms their order.
    /// </summary>
    [Fact]
    public void A_window_stores_its_record_and_runs_its_properties_hook_before_it_shows()
    {
        var rig = new FrameRig();
        var record = new NoteProperties { note = "hello" };
        var mark = rig.Journal.All.Count;

        rig.Frame.OpenWindow(FrameRig.Alpha, record);

        Assert.Same(record, rig.Window(FrameRig.Alpha).Properties);
        Assert.Equal(["UIAlphaWindow.props(hello, shown=False)", "UIAlphaWindow.show"], rig.JournalSince(mark));
    }

    [Fact]
    public void A_window_opened_without_a_record_gets_a_fresh_default_one_not_the_last_opener_s()
    {
        var rig = new FrameRig();
        rig.Open(FrameRig.Alpha, "first");
        rig.Window(FrameRig.Alpha).Close();
        rig.UntilHidden(rig.Window(FrameRig.Alpha));

        rig.Frame.OpenWindow(FrameRig.Alpha);

        // A record kept from the first opener would still read "first" here.
        Assert.Equal("default", rig.Window(FrameRig.Alpha).Properties.note);
    }

    [Fact]
    public void A_window_opened_over_another_is_on_top_at_once_and_the_one_beneath_stays_shown()
    {
        var rig = new FrameRig();
        rig.Open(FrameRig.Alpha);
        var alpha = rig.Window(FrameRig.Alpha);
        var beta = rig.Window(FrameRig.Beta);
        var centre = alpha.Ok.ScreenCentre();
        var mark = rig.Journal.All.Count;

        rig.Frame.OpenWindow(FrameRig.Beta);

        // Same frame, nothing stepped: the new window is what the pointer meets first.
        Assert.True(IsUnder(rig.Engine.UI.RaycastAll(centre)[0].Transform, beta.Transform.Parent!));
        Assert.Same(beta, rig.Frame.CurrentWindow);
        Assert.Equal([alpha, beta], rig.Frame.OpenWindows);
        rig.Host.Step(30);
        Assert.Equal(ScreenState.Open, alpha.State);
        Assert.True(alpha.IsActiveAndEnabled);
        Assert.DoesNotContain("UIAlphaWindow.hide", rig.JournalSince(mark));

        // Aims at alpha's Ok, but beta's lies on the same spot above it, so the click counts for
        // beta: (0, 1).
        rig.Host.Click(alpha.Ok);
        Assert.Equal((0, 1), (alpha.OkClicks, beta.OkClicks));

        // Closing the upper window hands the current place and the pointer back to the one
        // beneath.
        beta.Close();
        rig.UntilHidden(beta);
        Assert.Same(alpha, rig.Frame.CurrentWindow);
        rig.Host.Click(alpha.Ok);
        Assert.Equal(1, alpha.OkClicks);
    }

    [Fact]
    public void Closing_twice_is_safe_and_a_window_closed_while_opening_ends_hidden()
    {
        var rig = new FrameRig();
        rig.Open(FrameRig.Alpha);
        var alpha = rig.Window(FrameRig.Alpha);
        var mark = rig.Journal.All.Count;

        // Five close requests in all, by window, by id, by current window and once more after
        // hiding, must lead to a single hide entry.
        alpha.Close();
        alpha.Close();
        rig.Frame.CloseWindow(FrameRig.Alpha);
        rig.Frame.CloseCurrentWindow();
        rig.UntilHidden(alpha);
        alpha.Close();
        rig.Host.Step(30);

        Assert.Equal(["UIAlphaWindow.hide"], rig.JournalSince(mark));
        Assert.Null(rig.Frame.CurrentWindow);

        var beta = rig.Window(FrameRig.Beta);
        rig.Frame.OpenWindow(FrameRig.Beta);
        // Three steps leave beta partway through opening, so the close interrupts that transition.
        rig.Host.Step(3);
        beta.Close();
        rig.UntilHidden(beta);
        Assert.False(beta.GameObject.ActiveInHierarchy);
        Assert.False(rig.Engine.UI.IsModalShown);
        Assert.Empty(rig.Host.Errors);
    }

    /// <summary>
    /// Unlike a panel, an open window is hidden and shown again, which is why the record's hook
    /// reports shown=False and the opening transition starts over. The list order changes from
    /// alpha, beta to beta, alpha.
    /// </summary>
    [Fact]
    public void Reopening_an_open_window_replaces_its_record_runs_its_hooks_again_and_brings_it_to_the_top()
    {
        var rig = new FrameRig();
        rig.Open(FrameRig.Alpha, "one");
        rig.Open(FrameRig.Beta);
        var alpha = rig.Window(FrameRig.Alpha);
        var mark = rig.Journal.All.Count;

        rig.Frame.OpenWindow(FrameRig.Alpha, new NoteProperties { note = "two" });

        Assert.Equal(["UIAlphaWindow.hide", "UIAlphaWindow.props(two, shown=False)", "UIAlphaWindow.show"], rig.JournalSince(mark));
        Assert.Equal("two", alpha.Properties.note);
        Assert.Equal([rig.Window(FrameRig.Beta), alpha], rig.Frame.OpenWindows);
        Assert.Equal(ScreenState.Opening, alpha.State);
        rig.Host.StepUntil(() => alpha.State == ScreenState.Open, 60);
        rig.Host.Click(alpha.Ok);
        Assert.Equal(1, alpha.OkClicks);
    }

    [Fact]
    public void A_window_opened_again_while_it_closes_comes_back_open()
    {
        var rig = new FrameRig();
        rig.Open(FrameRig.Alpha);
        var alpha = rig.Window(FrameRig.Alpha);
        alpha.Close();
        rig.Host.Step(4);
        Assert.Equal(ScreenState.Closing, alpha.State);

        rig.Frame.OpenWindow(FrameRig.Alpha, new NoteProperties { note = "again" });
        // 60 steps outlast the interrupted close, so if its ending were still pending it would
        // have hidden the window by now.
        rig.Host.Step(60);

        Assert.Equal(ScreenState.Open, alpha.State);
        Assert.Same(alpha, rig.Frame.CurrentWindow);
        Assert.True(alpha.GameObject.ActiveInHierarchy);
        Assert.Equal("again", alpha.Properties.note);
    }

    /// <summary>
    /// Climbs the parent chain; t itself counts as under root, and a chain that ends without
    /// meeting root gives false.
    /// </summary>
    private static bool IsUnder(Transform? t, Transform root)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t == root)
            {
                return true;
            }
        }

        return false;
    }
}

public class WindowTransitionTests
{
    [Fact]
    public void A_window_grows_and_fades_in_on_the_unscaled_clock_and_takes_input_only_once_open()
    {
        var rig = new FrameRig();
        // Stops the scaled clock, so any progress of the transition must come from the unscaled
        // one.
        rig.Engine.Time.TimeScale = 0f;
        var alpha = rig.Window(FrameRig.Alpha);
        // The fade is read from the window's parent and the growth from the window itself.
        var shell = alpha.Transform.Parent!.GameObject.GetComponent<UIElement>()!;

        rig.Frame.OpenWindow(FrameRig.Alpha);
        // The starting look is in place before any frame is stepped, so the window cannot flash up
        // at full size first.
        Assert.Equal((0f, alpha.StartScale), (shell.EffectiveAlpha, alpha.Transform.LocalScale.X));

        // This click comes while the window opens and must not count; the check follows four steps
        // later.
        rig.Host.Click(alpha.Ok);
        rig.Host.Step(4);
        Assert.Equal(ScreenState.Opening, alpha.State);
        Assert.InRange(shell.Alpha, 0.1f, 0.9f);
        Assert.InRange(alpha.Transform.LocalScale.X, alpha.StartScale + 0.01f, 0.99f);
        Assert.Equal(0, alpha.OkClicks);

        // A full OpenSeconds on top of the frames already run takes the transition past its end.
        rig.Host.RunSeconds(alpha.OpenSeconds);
        Assert.Equal(ScreenState.Open, alpha.State);
        Assert.Equal((1f, 1f), (shell.Alpha, alpha.Transform.LocalScale.X));
        rig.Host.Click(alpha.Ok);
        Assert.Equal(1, alpha.OkClicks);
    }

    [Fact]
    public void A_closing_window_fades_out_still_blocking_and_is_hidden_once_its_transition_ends()
    {
        var rig = new FrameRig();
        rig.Frame.ShowPanel(FrameRig.GamePanel);
        rig.Open(FrameRig.Alpha);
        var alpha = rig.Window(FrameRig.Alpha);
        var shell = alpha.Transform.Parent!.GameObject.GetComponent<UIElement>()!;
        var panel = rig.Panel(FrameRig.GamePanel);

        alpha.Close();
        rig.Host.Step(4);
        Assert.Equal(ScreenState.Closing, alpha.State);
        Assert.InRange(shell.Alpha, 0.1f, 0.9f);
        Assert.True(rig.Engine.UI.IsModalShown);
        // The card does not cover the slot, yet a window that is only fading out still swallows
        // the click.
        rig.Host.Click(panel.Slot);
        Assert.Equal(0, panel.SlotClicks);

        rig.Host.RunSeconds(alpha.CloseSeconds);
        Assert.Equal(ScreenState.Hidden, alpha.State);
        Assert.False(alpha.GameObject.ActiveInHierarchy);
        rig.Host.Click(panel.Slot);
        Assert.Equal(1, panel.SlotClicks);
    }
}

public class ModalInputTests
{
    public static TheoryData<string, bool> Moments => new()
    {
        { "no window", false },
        { "window opening", true },
        { "window open", true },
        { "two windows open", true },
        { "window closing", true },
        { "window closed", false },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_shown_window_keeps_the_pointer_from_the_panels_lower_canvases_and_the_world(string moment, bool blocked)
    {
        var rig = new FrameRig();
        // A button on a separate canvas with sort order 0, standing for other UI beneath the
        // frame.
        var lower = rig.Engine.MakeCanvas(sortOrder: 0).Transform.AddButton("hud", new Vector2(200, 200), new Vector2(-300, 600));
        var hudClicks = 0;
        lower.AddListener(() => hudClicks++);
        rig.Frame.ShowPanel(FrameRig.GamePanel);
        var panel = rig.Panel(FrameRig.GamePanel);
        rig.Host.Step();
        // The row without a window has no case and changes nothing. Opening and closing are
        // started without waiting, and the clicks below run frames of their own, so the closing
        // case needs a transition that outlasts all of them.
        switch (moment)
        {
            case "window opening":
                rig.Frame.OpenWindow(FrameRig.Alpha);
                break;
            case "window open":
                rig.Open(FrameRig.Alpha);
                break;
            case "two windows open":
                rig.Open(FrameRig.Alpha);
                rig.Open(FrameRig.Bare);
                break;
            case "window closing":
                rig.Open(FrameRig.Alpha);
                rig.Window(FrameRig.Alpha).Close();
                break;
            case "window closed":
                rig.Open(FrameRig.Alpha);
                rig.Window(FrameRig.Alpha).Close();
                rig.UntilHidden(rig.Window(FrameRig.Alpha));
                break;
        }

        rig.Host.Click(panel.Slot);
        rig.Host.Click(lower);
        rig.Host.Tap(rig.Bar);
        rig.Host.Tap(rig.Bare2D);

        // Unblocked, each button gets its one click and the world gets two presses, from the bar
        // and the empty canvas spot; the clicks on buttons are taken by the UI and do not reach
        // it.
        var through = blocked ? 0 : 1;
        Assert.Equal((through, through, through * 2), (panel.SlotClicks, hudClicks, rig.World.Taken));
        // Hovering over the bar, where no element lies, tells modal blocking from a pointer that
        // is merely over an element.
        rig.Host.MovePointer(rig.Bar);
        rig.Host.Step();
        Assert.Equal(blocked, rig.Engine.UI.IsPointerTaken);
    }

    [Fact]
    public void The_pointer_over_a_panel_element_is_taken_from_the_world_and_a_frame_gone_with_its_scene_blocks_nothing()
    {
        var rig = new FrameRig();
        rig.Frame.ShowPanel(FrameRig.GamePanel);
        rig.Host.MovePointer(rig.Panel(FrameRig.GamePanel).Slot.ScreenCentre());
        rig.Host.Step();
        Assert.True(rig.Engine.UI.IsPointerTaken);
        // Being inside the canvas is not enough: with no element under the pointer and no window
        // shown, the world keeps it.
        rig.Host.MovePointer(rig.Bare2D);
        rig.Host.Step();
        Assert.False(rig.Engine.UI.IsPointerTaken);

        rig.Open(FrameRig.Alpha);
        // The window is still open when its frame goes, so a leftover modal state or back handling
        // would show in the checks below.
        Component.Destroy(rig.Frame.GameObject);
        rig.Host.Step();
        rig.Host.Back();

        Assert.False(rig.Engine.UI.IsModalShown);
        Assert.False(rig.Engine.UI.IsPointerTaken);
        Assert.Empty(rig.Host.Errors);
    }
}

public class StayingPanelTests
{
    [Fact]
    public void The_game_panel_stays_shown_and_running_while_windows_and_the_tutorial_come_and_go()
    {
        var rig = new FrameRig();
        rig.Frame.ShowPanel(FrameRig.GamePanel);
        var panel = rig.Panel(FrameRig.GamePanel);
        rig.Host.Step();
        var mark = rig.Journal.All.Count;
        var frames = 0;
        var updatesBefore = panel.Updates;

        // Checks the panel after each single step, so even a one-frame hide is caught.
        void Run(int n)
        {
            for (var i = 0; i < n; i++)
            {
                rig.Host.Step();
                frames++;
                Assert.True(panel.IsActiveAndEnabled);
                Assert.Equal(ScreenState.Open, panel.State);
            }
        }

        rig.Frame.OpenWindow(FrameRig.Alpha);
        Run(5);
        rig.Frame.ShowPanel(FrameRig.Tutorial, new PageProperties { page = 2 });
        rig.Frame.OpenWindow(FrameRig.Beta);
        Run(30);
        rig.Frame.CloseCurrentWindow();
        rig.Panel(FrameRig.Tutorial).Hide();
        Run(5);
        rig.Frame.CloseCurrentWindow();
        Run(30);
        rig.Frame.ShowPanel(FrameRig.GamePanel);
        Run(1);

        // Equal counts mean one Update per step, with none missed and none doubled.
        Assert.Equal(frames, panel.Updates - updatesBefore);
        Assert.DoesNotContain("UIGamePanel.hide", rig.JournalSince(mark));
        Assert.Equal(ScreenState.Hidden, rig.Panel(FrameRig.Tutorial).State);
    }

    [Fact]
    public void A_panel_shown_again_takes_the_new_record_without_hiding_and_one_on_its_way_out_comes_back()
    {
        var rig = new FrameRig();
        var tutorial = rig.Panel(FrameRig.Tutorial);
        rig.Frame.ShowPanel(FrameRig.Tutorial, new PageProperties { page = 0 });
        rig.Host.StepUntil(() => tutorial.State == ScreenState.Open, 60);
        var mark = rig.Journal.All.Count;

        tutorial.Hide();
        // Two steps into hiding, the panel is still on its way out when it is shown again.
        rig.Host.Step(2);
        rig.Frame.ShowPanel(FrameRig.Tutorial, new PageProperties { page = 1 });
        rig.Host.Step(60);
        rig.Frame.ShowPanel(FrameRig.Tutorial, new PageProperties { page = 3 });

        // No hide or show entry appears, and shown=True in both entries means the object was still
        // active when each record arrived.
        Assert.Equal(["UITutorialPanel.props(1, shown=True)", "UITutorialPanel.props(3, shown=True)"], rig.JournalSince(mark));
        Assert.Equal(ScreenState.Open, tutorial.State);
        Assert.Equal(3, tutorial.Properties.page);
    }
}

public class BackPressTests
{
    public static TheoryData<string, string> Presses => new()
    {
        // Windows open before the press, bottom to top (+ marks one still opening) → open after it.
        { "", "" },
        { "UIAlphaWindow", "" },
        { "UIAlphaWindow UIBetaWindow", "UIAlphaWindow" },
        { "UIAlphaWindow UIBareWindow", "UIAlphaWindow UIBareWindow" },
        { "UIAlphaWindow +UIBetaWindow", "UIAlphaWindow UIBetaWindow" },
    };

    /// <summary>
    /// Only the topmost window is asked: one without a close button, or one still opening, ignores
    /// the press and also keeps it from the window beneath.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void A_back_press_clicks_the_close_button_of_the_topmost_open_window_and_never_quits(string before, string after)
    {
        var rig = new FrameRig();
        foreach (var entry in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (entry.StartsWith('+'))
            {
                // Opens without waiting. Such an entry has to come last, since Open steps frames
                // that would let it finish opening.
                rig.Frame.OpenWindow(entry[1..]);
            }
            else
            {
                rig.Open(entry);
            }
        }

        var mark = rig.Journal.All.Count;
        rig.Host.Back();
        rig.Host.Step(60);

        Assert.Equal(after, string.Join(' ', rig.Frame.OpenWindows.Select(w => w.ScreenId)));
        var closedByButton = rig.JournalSince(mark).Where(e => e.EndsWith(".closeClicked", StringComparison.Ordinal));
        // The difference is the number of windows that closed, 2 - 1 = 1 for alpha and beta, and
        // it must match the clicks on close buttons.
        Assert.Equal(Count(before) - Count(after), closedByButton.Count());
        Assert.False(rig.Engine.IsQuitting);
        Assert.False(rig.Engine.HasQuit);
    }

    private static int Count(string windows) => windows.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;

    [Fact]
    public void A_back_press_is_seen_in_exactly_one_frame_however_often_it_came()
    {
        var host = new HeadlessHost();
        var seen = new List<bool>();
        host.Engine.MakeHolder().GameObject.AddComponent(new Probe { WhenUpdated = p => seen.Add(p.Engine.Input.BackPressed) });
        host.Step();

        // Two presses before one step count as one. The three plain steps give false, true, false,
        // and Back runs one frame itself, which adds the last true.
        host.Engine.Input.PressBack();
        host.Engine.Input.PressBack();
        host.Step(2);
        host.Back();

        Assert.Equal([false, true, false, true], seen);
    }
}

public class ButtonPressedStateTests
{
    /// <summary>
    /// The pointer stays held until Release; the four samples are over the slot, off it, over it
    /// again and over it with a window on top.
    /// </summary>
    [Fact]
    public void A_held_button_shows_pressed_only_while_it_is_the_top_button_under_the_pointer()
    {
        var rig = new FrameRig();
        rig.Frame.ShowPanel(FrameRig.GamePanel);
        var slot = rig.Panel(FrameRig.GamePanel).Slot;
        var pressedFrames = new List<bool>();
        rig.Host.Step();

        rig.Host.Press(slot.ScreenCentre());
        rig.Host.Step();
        pressedFrames.Add(slot.IsPressed);
        rig.Host.MovePointer(rig.Bare2D);
        rig.Host.Step();
        pressedFrames.Add(slot.IsPressed);
        rig.Host.MovePointer(slot.ScreenCentre());
        rig.Host.Step();
        pressedFrames.Add(slot.IsPressed);
        rig.Frame.OpenWindow(FrameRig.Alpha);
        rig.Host.Step();
        pressedFrames.Add(slot.IsPressed);
        // The press began on the slot, but it ends with the window above it, so no click is
        // counted.
        rig.Host.Release();
        rig.Host.Step();

        Assert.Equal([true, false, true, false], pressedFrames);
        Assert.False(slot.IsPressed);
        Assert.Equal(0, rig.Panel(FrameRig.GamePanel).SlotClicks);
    }
}
