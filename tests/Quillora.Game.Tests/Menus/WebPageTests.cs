/*
 * Tests how the game opens web pages: which addresses may leave it, how a page path becomes an
 * address, and which host the settings window uses. The first three theories call SitePages
 * directly, with a recording opener and an in-memory log. The facts after them go through
 * Settings, which starts a menu with an opener and a host preference, opens the settings window
 * and hands back both, so the terms and privacy buttons are pressed as in play. The recorder's
 * list and the warnings in the log are then the evidence of what happened.
 */
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Platform;
using Quillora.UI;

namespace Quillora.Game.Tests.Menus;

/// <summary>An opener that keeps what it was handed.</summary>
internal sealed class RecordingWebPageOpener : IWebPageOpener
{
    public List<string> Opened { get; } = [];

    /// <summary>
    /// Keeps the address in its escaped, normalised form, so expected values must be written that
    /// way, with a lower-case host. Returning true reports the page as opened.
    /// </summary>
    public bool Open(Uri address)
    {
        Opened.Add(address.AbsoluteUri);
        return true;
    }
}

public class WebPageTests
{
    /// <summary>
    /// The accepted rows differ in host case and query; the refused ones each break one rule:
    /// scheme, exact host, user part, port, unescaped space or line break, missing path, relative
    /// or empty text. In the row with "\\@" the host depends on whether a parser takes the
    /// backslash for a slash, so it must be refused although it ends in the right host.
    /// </summary>
    [Theory]
    [InlineData("https://www.mirelark.example/terms-and-conditions", true)]
    [InlineData("https://WWW.Mirelark.Example/privacy-policy", true)]
    [InlineData("https://www.mirelark.example/privacy-policy?lang=en", true)]
    [InlineData("http://www.mirelark.example/privacy-policy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://evil.example/privacy-policy", false)]
    [InlineData("https://www.mirelark.example.evil.example/x", false)]
    [InlineData("https://shop.www.mirelark.example/x", false)]
    [InlineData("https://www.mirelark.example@evil.example/x", false)]
    [InlineData("https://user@www.mirelark.example/x", false)]
    [InlineData("https://www.mirelark.example:8443/x", false)]
    [InlineData("https://evil.example\\@www.mirelark.example/x", false)]
    [InlineData("https://www.mirelark.example/a b", false)]
    [InlineData("https://www.mirelark.example/x\n--new-window", false)]
    [InlineData("https://www.mirelark.example", false)]
    [InlineData("/privacy-policy", false)]
    [InlineData("", false)]
    public void Only_https_pages_of_the_configured_host_reach_the_opener(string address, bool opened)
    {
        var pages = SitePages.ForHost("www.mirelark.example")!;
        var opener = new RecordingWebPageOpener();
        var log = new MemoryLogSink();

        Assert.Equal(opened, pages.Open(opener, log, address));

        // A refused address must leave the opener untouched and write one warning; an accepted one
        // is handed over once with no such warning.
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        Assert.Equal(opened ? 0 : 1, log.Messages(LogLevel.Warning).Count(m => m.StartsWith("[WebPages] Refused to open", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("/terms-and-conditions", "https://www.mirelark.example/terms-and-conditions")]
    [InlineData("//evil.example/x", null)]
    [InlineData("@evil.example/x", null)]
    [InlineData("privacy-policy", null)]
    [InlineData("/x y", null)]
    public void A_page_path_is_made_into_an_address_on_the_host_or_refused(string path, string? address) =>
        Assert.Equal(address, SitePages.ForHost("www.mirelark.example")!.AddressOf(path)?.AbsoluteUri);

    [Theory]
    [InlineData("www.mirelark.example", true)]
    [InlineData("legal.example.org", true)]
    [InlineData("https://legal.example.org", false)]
    [InlineData("legal.example.org/terms", false)]
    [InlineData("legal.example.org:443", false)]
    [InlineData("localhost", false)]
    [InlineData("", false)]
    [InlineData(" ", false)]
    public void A_site_host_is_a_bare_host_name(string host, bool accepted) =>
        Assert.Equal(accepted, SitePages.ForHost(host) is not null);

    /// <summary>
    /// Starts a menu and opens its settings window by a real click. A null opener leaves the
    /// service unset, and a null host leaves the preference unwritten, so the default host applies.
    /// </summary>
    private static (MenuRig Rig, UISettingWindow Window) Settings(RecordingWebPageOpener? opener, string? host = null)
    {
        var rig = new MenuRig(arrange: h =>
        {
            if (opener is not null)
            {
                WebPageServices.Set(h.Engine, opener);
            }

            if (host is not null)
            {
                h.Preferences.SetString(WebSite.HostPreferenceKey, host);
            }
        });
        rig.Host.Click(rig.Panel.btnSetting!);
        // The window needs frames to open, so it is fetched for clicking after the wait.
        rig.WaitOpen(ScreenIds.UISettingWindow);
        return (rig, rig.Window<UISettingWindow>(ScreenIds.UISettingWindow));
    }

    [Fact]
    public void The_terms_and_privacy_buttons_open_their_pages_on_the_configured_host()
    {
        var opener = new RecordingWebPageOpener();
        var (rig, window) = Settings(opener, "legal.example.org");

        rig.Host.Click(window.btnTerm!);
        rig.Host.Click(window.btnPolicy!);

        Assert.Equal(["https://legal.example.org/terms-and-conditions", "https://legal.example.org/privacy-policy"], opener.Opened);
        // The click taken off is the press on the settings button that Settings made, which leaves
        // one for each page button.
        Assert.Equal(2, rig.Clicks - 1);
    }

    [Fact]
    public void A_host_setting_that_is_not_a_host_name_is_reported_and_the_default_site_is_used()
    {
        var opener = new RecordingWebPageOpener();
        var (rig, window) = Settings(opener, "https://evil.example/phish");

        rig.Host.Click(window.btnPolicy!);

        // The bad preference is not repaired or partly used: the page comes from the default host,
        // and the warning quotes the rejected value.
        Assert.Equal(["https://" + WebSite.DefaultHost + "/privacy-policy"], opener.Opened);
        Assert.Contains(rig.Host.Log.Messages(LogLevel.Warning), m => m.StartsWith("[WebPages] The preference WebSiteHost holds 'https://evil.example/phish'", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_opener_on_the_system_the_page_is_not_opened_and_the_log_says_so()
    {
        var (rig, window) = Settings(opener: null);

        rig.Host.Click(window.btnTerm!);

        // The whole message is compared, address included, so a player's log still tells which
        // page was wanted.
        Assert.Contains(
            "[WebPages] There is no web-page opener on this system; the page was not opened: https://" + WebSite.DefaultHost + "/terms-and-conditions",
            rig.Host.Log.Messages(LogLevel.Warning));
    }
}
