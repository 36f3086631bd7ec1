/*
 * Checks the notice card of the main menu: when it opens, what it says and how it works through
 * waiting messages. Messages arrive through the engine's OpenNotice event or from a level that
 * fails to start, and the close button moves on to the next one. Messages sent before a menu
 * exists are kept until one is loaded. The last test covers the line breaking on its own, without
 * a host.
 */
using Quillora.Engine.Testing;

namespace Quillora.Game.Tests.Core;

public class MenuNoticeTests
{
    /// <summary>
    /// Loads the menu in the given host and steps two frames before looking up the notice. Calling
    /// it again on the same host gives the notice of a newly loaded menu.
    /// </summary>
    private static (HeadlessHost Host, MenuNotice Notice) Menu(HeadlessHost host)
    {
        host.Engine.Scenes.LoadScene(NameConstants.MainMenuScene);
        host.Step(2);
        return (host, host.Engine.FindObjectOfType<MenuNotice>()!);
    }

    [Fact]
    public void A_level_that_cannot_start_is_shown_in_the_menu_with_its_cause_until_the_player_taps()
    {
        var (host, notice) = Menu(CoreTestSupport.GameHost());
        Assert.False(notice.panel!.ActiveSelf);

        host.Click(host.Engine.FindObjectOfType<SimpleMainMenu>()!.playButton!);
        host.Step(2);

        Assert.True(notice.panel.ActiveSelf);
        Assert.Equal("This level could not be loaded:\nthe level file is empty.", notice.Shown);
        Assert.Equal(notice.Shown, notice.label!.Text);
        Assert.Equal(NameConstants.MainMenuScene, host.Engine.Scenes.ActiveScene.Name);

        host.Click(notice.closeButton!);

        Assert.False(notice.panel.ActiveSelf);
        Assert.Null(notice.Shown);
    }

    /// <summary>
    /// Closing shows the next message at once, with no frame in between. The menu is then loaded a
    /// second time to prove that messages already shown are not kept for later menus.
    /// </summary>
    [Fact]
    public void Notices_sent_while_no_menu_was_there_are_shown_once_when_it_comes_in_turn_with_new_ones()
    {
        var host = CoreTestSupport.GameHost();
        host.Engine.Events.Emit(EventName.OpenNotice, "Your progress could not be saved: the disk is full.");

        var (_, notice) = Menu(host);
        Assert.Equal("Your progress could not be saved: the disk is full.", notice.Shown);
        host.Engine.Events.Emit(EventName.OpenNotice, "Second");
        Assert.Equal("Your progress could not be saved: the disk is full.", notice.Shown);
        host.Click(notice.closeButton!);
        Assert.Equal("Second", notice.Shown);
        host.Click(notice.closeButton!);

        var (_, again) = Menu(host);
        Assert.Null(again.Shown);
        Assert.False(again.panel!.ActiveSelf);
    }

    /// <summary>
    /// The limit is 8 characters. "one two" takes 7 and "one two three" would take 13, so the break
    /// falls before "three". A line break already in the text starts a new count, and a single word
    /// longer than the limit stays whole.
    /// </summary>
    [Theory]
    [InlineData("short", "short")]
    [InlineData("one two three", "one two\nthree")]
    [InlineData("a\nb c", "a\nb c")]
    [InlineData("averyveryverylongword x", "averyveryverylongword\nx")]
    public void Notice_text_breaks_at_spaces_to_fit_the_card(string text, string expected) =>
        Assert.Equal(expected, MenuNotice.Wrap(text, 8));
}
