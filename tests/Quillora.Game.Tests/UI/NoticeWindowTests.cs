/*
 * Drives the notice window on a headless host: NoticeRig installs the game, then builds a screen
 * frame whose only template is the notice. A test calls Open, which returns once the window has
 * reached its open state, then reads the text or confirms by click or back. Closing takes further
 * steps of the host, so a test must step it before checking for the hidden state. Each test case
 * makes its own rig, so no window or click count is shared between cases.
 */
using Quillora.Engine.Testing;
using Quillora.Engine.UI;
using Quillora.UI;

namespace Quillora.Game.Tests.UI;

/// <summary>A scene's screen frame holding only the notice window, with the game's services installed.</summary>
internal sealed class NoticeRig
{
    public NoticeRig()
    {
        Host = new HeadlessHost();
        GameBootstrap.Install(Host.Engine, new GameContent(string.Empty));
        Frame = UIFrame.Create(Host.Engine, new UISettings { ScreenTemplates = [UINoticeWindow.Template()] });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public UIFrame Frame { get; }

    public UINoticeWindow Window => Frame.GetScreen<UINoticeWindow>(ScreenIds.UINoticeWindow)!;

    public int Clicks => Host.Audio.Plays.Count(p => p.Clip == nameof(SoundName.ButtonClick));

    public void Open(string? message)
    {
        // A null message opens the window with no record at all, which is a different case from a
        // record holding an empty text.
        var record = message is null ? null : new UINoticeWindowProperties { message = message };
        Assert.True(Frame.OpenWindow(ScreenIds.UINoticeWindow, record));
        Host.StepUntil(() => Window.State == ScreenState.Open, 60, "notice open");
    }
}

public class NoticeWindowTests
{
    [Fact]
    public void The_notice_shows_the_message_of_its_record_with_its_line_breaks_and_each_opening_replaces_it()
    {
        var rig = new NoticeRig();

        rig.Open(NameConstants.AdsShowErrorMessage);
        Assert.Equal("We couldn\u2019t load the ads.\nPlease try again later!", rig.Window.textMessage!.Text);

        rig.Open(NameConstants.NotEnoughCoinMessage);
        Assert.Equal("Not enough coins", rig.Window.textMessage.Text);
        Assert.Equal([rig.Window], rig.Frame.OpenWindows);

        rig.Window.Close();
        rig.Host.StepUntil(() => rig.Window.State == ScreenState.Hidden, 60);
        // The window has just shown a message, so the empty text below proves that opening without
        // a record clears the old one.
        rig.Open(null);
        Assert.Equal(string.Empty, rig.Window.textMessage.Text);
        Assert.Empty(rig.Host.Errors);
    }

    [Theory]
    [InlineData("ok")]
    [InlineData("close")]
    [InlineData("back")]
    public void Confirming_by_ok_close_or_back_sends_close_notice_then_clicks_then_closes(string how)
    {
        var rig = new NoticeRig();
        rig.Open("Hello");
        var seen = new List<string>();
        // State and click count are captured inside the event, so the expected "Open clicks=0"
        // proves that the event goes out before the sound and before the closing; a look after the
        // steps could not show that order.
        rig.Host.Engine.Events.Listen(EventName.CloseNotice, this, () => seen.Add($"{rig.Window.State} clicks={rig.Clicks}"));

        switch (how)
        {
            case "ok":
                rig.Host.Click(rig.Window.btnConfirm!);
                break;
            case "close":
                rig.Host.Click(rig.Window.CloseButton!);
                break;
            default:
                rig.Host.Back();
                break;
        }

        rig.Host.Step(30);

        Assert.Equal(["Open clicks=0"], seen);
        Assert.Equal(1, rig.Clicks);
        Assert.Equal(ScreenState.Hidden, rig.Window.State);
        Assert.False(rig.Host.Engine.UI.IsModalShown);
    }
}
