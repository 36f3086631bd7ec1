/*
 * Checks the tutorial panel: which page is active, where the hand stands, and what completing a
 * page records and asks for next. The tests emit OpenTutorial with an index, wait until the panel
 * is open, and press the complete button of the same index. Pages 0 and 1 teach the tap and the
 * drag, and pages 2 to 4 belong to the boosters. Most tests run on EndWindowRig; the one that
 * compares the hand with a booster button uses ScreenRig, which has the buttons and the bar.
 */
using System.Numerics;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.UI;
using Quillora.Game.Tests.GameScreen;
using Quillora.UI;

namespace Quillora.Game.Tests.EndWindows;

public class TutorialPanelTests
{
    /// <summary>
    /// Goes through the bus instead of calling the panel. When the panel is already open the
    /// awaited condition holds from the start, so callers should not count on extra frames passing
    /// here.
    /// </summary>
    private static void Show(EndWindowRig rig, int index)
    {
        rig.Events.Emit(EventName.OpenTutorial, index);
        rig.Host.StepUntil(() => rig.Tutorial.State == ScreenState.Open, 60, "tutorial shown");
    }

    /// <summary>
    /// Lists the indices of the active pages, so a page left on by mistake shows up as "1,2", and
    /// no active page gives an empty string.
    /// </summary>
    private static string ActivePages(UITutorialPanel panel) =>
        string.Join(",", panel.tutorials.Select((p, i) => (p, i)).Where(x => x.p.ActiveSelf).Select(x => x.i));

    /// <summary>
    /// Indices 5 and -1 lie just outside the five pages and must leave all of them off.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(2, "2")]
    [InlineData(4, "4")]
    [InlineData(5, "")]
    [InlineData(-1, "")]
    public void Only_the_page_of_the_asked_tutorial_is_shown_and_a_tutorial_without_a_page_shows_none(int index, string pages)
    {
        var rig = new EndWindowRig(level: 7);
        // Page 1 is shown first so that the next call has something to turn off; otherwise a panel
        // that only turns pages on would pass.
        Show(rig, 1);

        Show(rig, index);

        Assert.Equal(pages, ActivePages(rig.Tutorial));
        // The warning must appear exactly when no page is shown, so a valid index must not log it.
        Assert.Equal(pages.Length == 0, rig.Host.Log.Messages(LogLevel.Warning).Any(m => m.Contains("no page for tutorial", StringComparison.Ordinal)));
        Assert.True(rig.Frame.IsPanelShown(ScreenIds.UITutorialPanel));
        Assert.False(rig.Host.Engine.UI.IsModalShown);
    }

    /// <summary>
    /// The third row stores the same block on level 2, where the hand must stay hidden and unmoved.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 0, false)]
    public void On_level_1_the_hand_stands_where_the_board_camera_shows_the_stored_block(int level, int index, bool placed)
    {
        var rig = new EndWindowRig(level: level);
        var block = new Vector3(1.5f, -2f, 0.5f);
        // The position goes onto the bus before the panel is shown, because the hand is placed
        // from the stored value.
        rig.Events.Store(EventName.TutorialData, block);
        var marker = rig.Tutorial.handPosition!;
        var before = marker.CanvasPosition;

        Show(rig, index);

        // The expected place takes two conversions: world to screen through the board camera, then
        // screen to canvas.
        var screen = rig.BoardCamera.WorldToScreenPoint(block);
        var expected = rig.Frame.Canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        Assert.Equal(placed, marker.GameObject.ActiveInHierarchy);
        var at = marker.CanvasPosition;
        if (placed)
        {
            Assert.Equal(expected.X, at.X, 2);
            Assert.Equal(expected.Y, at.Y, 2);
            // Guards against a false pass in which the marker had stood at the expected place from
            // the start.
            Assert.NotEqual(before, at);
        }
        else
        {
            Assert.Equal(before, at);
        }
    }

    /// <summary>
    /// CompletedTutorial keeps the order of completion: with the drag page done beforehand the list
    /// reads "1,0", and no second OpenTutorial follows.
    /// </summary>
    [Theory]
    [InlineData(false, "0", "OpenTutorial=0,OpenTutorial=1", true)]
    [InlineData(true, "1,0", "OpenTutorial=0", false)]
    public void Completing_the_tap_page_shows_the_drag_page_unless_it_was_completed_before(bool dragDone, string completed, string asked, bool dragShown)
    {
        var rig = new EndWindowRig();
        if (dragDone)
        {
            rig.Data.CompleteTutorial(1);
        }

        Show(rig, 0);
        rig.Press(rig.Tutorial.completeButtons[0]);
        // A second click on the same button must not record page 0 again, which would give "0,0".
        rig.Tutorial.completeButtons[0].Click();
        rig.Host.Step(30);

        Assert.Equal(completed, string.Join(",", rig.Data.CompletedTutorial));
        Assert.Equal(asked, rig.Sent(EventName.OpenTutorial));
        Assert.Equal(dragShown, rig.Frame.IsPanelShown(ScreenIds.UITutorialPanel));
        if (dragShown)
        {
            Assert.Equal("1", ActivePages(rig.Tutorial));
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Completing_a_booster_page_records_it_hides_the_panel_and_asks_for_nothing_more(int index)
    {
        var rig = new EndWindowRig(level: 7);
        Show(rig, index);

        rig.Press(rig.Tutorial.completeButtons[index]);
        rig.Host.Step(30);

        Assert.Equal([index], rig.Data.CompletedTutorial);
        // The single event is the one Show emitted, so completing a booster page must not ask for
        // another page.
        Assert.Equal("OpenTutorial=" + EndWindowRig.Int(index), rig.Sent(EventName.OpenTutorial));
        Assert.Equal(ScreenState.Hidden, rig.Tutorial.State);
    }

    /// <summary>The level that introduces each booster, its page, and the booster whose button the hand taps.</summary>
    [Theory]
    [InlineData(7, 2, BoosterType.Hammer)]
    [InlineData(15, 3, BoosterType.AddTime)]
    [InlineData(20, 4, BoosterType.Undo)]
    public void A_booster_page_taps_its_boosters_button_and_keeps_its_card_above_the_bar(int level, int index, BoosterType booster)
    {
        var rig = new ScreenRig(level: level);
        var tutorial = rig.Frame.GetScreen<UITutorialPanel>(ScreenIds.UITutorialPanel)!;

        rig.Events.Emit(EventName.OpenTutorial, index);
        rig.Host.StepUntil(() => tutorial.State == ScreenState.Open, 60, "tutorial shown");

        var marker = tutorial.handPosition!;
        // Read from the live button, so the test follows the layout instead of fixed coordinates.
        var button = rig.Booster(booster).GetComponent<UIElement>()!.CanvasPosition;
        Assert.True(marker.GameObject.ActiveInHierarchy);
        Assert.Equal(button.X, marker.CanvasPosition.X, 2);
        Assert.Equal(button.Y, marker.CanvasPosition.Y, 2);
        Assert.True(tutorial.handRing!.GameObject.ActiveSelf, "the ring pulses round the button to tap");

        var card = tutorial.tutorials[index].Transform.Find("Card")!.GameObject.GetComponent<UIElement>()!.LayoutRect;
        var bar = rig.Panel.Transform.Find("Bar")!.GameObject.GetComponent<UIElement>()!.LayoutRect;
        // Y grows upwards: the card's lower edge must not be below the bar's upper edge. The next
        // check adds the ribbon's overhang to the card's upper edge and keeps the sum within 1920.
        Assert.True(card.Min.Y >= bar.Max.Y, $"the card reaches down to {card.Min.Y}, over the bar that ends at {bar.Max.Y}");
        Assert.True(card.Max.Y + UIKit.RibbonOverhang <= 1920f, "the ribbon stays on the canvas");
    }

    [Fact]
    public void A_booster_page_shown_without_a_button_to_point_at_hides_the_hand_and_says_why()
    {
        var rig = new EndWindowRig(level: 7);

        // Only the index is sent here and no booster button is given to the panel, so the hand has
        // nothing to point at.
        Show(rig, 2);

        Assert.False(rig.Tutorial.handPosition!.GameObject.ActiveInHierarchy);
        Assert.Contains(rig.Host.Log.Messages(LogLevel.Warning), m => m.Contains("No booster button was handed over for page 2", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Got_it_clicks_like_every_other_button(int index)
    {
        var rig = new EndWindowRig(level: 7);
        Show(rig, index);
        // Taken after the page is shown, so the difference below counts the press alone.
        var clicks = rig.Clicks;

        rig.Press(rig.Tutorial.completeButtons[index]);

        Assert.Equal(clicks + 1, rig.Clicks);
        Assert.Equal([index], rig.Data.CompletedTutorial);
    }
}
