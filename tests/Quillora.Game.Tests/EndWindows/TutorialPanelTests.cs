using System.Numerics;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.UI;
using Quillora.UI;

namespace Quillora.Game.Tests.EndWindows;

public class TutorialPanelTests
{
    private static void Show(EndWindowRig rig, int index)
    {
        rig.Events.Emit(EventName.OpenTutorial, index);
        rig.Host.StepUntil(() => rig.Tutorial.State == ScreenState.Open, 60, "tutorial shown");
    }

    private static string ActivePages(UITutorialPanel panel) =>
        string.Join(",", panel.tutorials.Select((p, i) => (p, i)).Where(x => x.p.ActiveSelf).Select(x => x.i));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(2, "2")]
    [InlineData(4, "4")]
    [InlineData(5, "")]
    [InlineData(-1, "")]
    public void Only_the_page_of_the_asked_tutorial_is_shown_and_a_tutorial_without_a_page_shows_none(int index, string pages)
    {
        var rig = new EndWindowRig(level: 7);
        Show(rig, 1);

        Show(rig, index);

        Assert.Equal(pages, ActivePages(rig.Tutorial));
        Assert.Equal(pages.Length == 0, rig.Host.Log.Messages(LogLevel.Warning).Any(m => m.Contains("no page for tutorial", StringComparison.Ordinal)));
        Assert.True(rig.Frame.IsPanelShown(ScreenIds.UITutorialPanel));
        Assert.False(rig.Host.Engine.UI.IsModalShown);
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 0, false)]
    public void On_level_1_the_hand_stands_where_the_board_camera_shows_the_stored_block(int level, int index, bool placed)
    {
        var rig = new EndWindowRig(level: level);
        var block = new Vector3(1.5f, -2f, 0.5f);
        rig.Events.Store(EventName.TutorialData, block);
        var marker = rig.Tutorial.handPosition!;
        var before = marker.CanvasPosition;

        Show(rig, index);

        var screen = rig.BoardCamera.WorldToScreenPoint(block);
        var expected = rig.Frame.Canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        Assert.Equal(placed, marker.GameObject.ActiveInHierarchy);
        var at = marker.CanvasPosition;
        if (placed)
        {
            Assert.Equal(expected.X, at.X, 2);
            Assert.Equal(expected.Y, at.Y, 2);
            Assert.NotEqual(before, at);
        }
        else
        {
            Assert.Equal(before, at);
        }
    }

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
        Assert.Equal("OpenTutorial=" + EndWindowRig.Int(index), rig.Sent(EventName.OpenTutorial));
        Assert.Equal(ScreenState.Hidden, rig.Tutorial.State);
    }
}
