/*
 * Shows whatever the simulated ad client currently has up and turns pointer releases into calls on
 * it. The client owns all ad state; the overlay keeps only the target pressed and the last button
 * state, and asks the client afresh on each Draw and Pointer call. Draw paints banner, full-screen
 * ad and consent form in that order, while HitTest asks in the reverse order, so the part painted
 * on top takes the pointer. Both use the same rectangles, laid out in canvas units and mapped to
 * window pixels by ToWindow, which keeps picture and touch area together at any window size.
 */
using System.Numerics;
using Quillora.Desktop.Rendering;
using Quillora.Engine;
using Quillora.Engine.Ads;
using Raylib_cs;

namespace Quillora.Desktop.Ads;

/// <summary>
/// Draws the local ad client's test ads in the window and takes the pointer for them: the banner as a
/// strip at the bottom of the canvas; a full-screen ad over the whole window with its countdown and close
/// button (a rewarded ad can be skipped at any time, and grants only once it has played to its end); the
/// consent form as a dialog with "Consent" and "Do not consent". While a full-screen ad or the form is up,
/// <see cref="CoversScreen"/> is true and the host keeps the pointer from the game. Everything here runs on
/// the host's main thread, after the engine's step; steady frames allocate nothing. Text and rounded shapes
/// are the game renderer's own: its bold font at the size shown and its soft-edged rounded rectangle.
/// </summary>
internal sealed class AdOverlay
{
    /// <summary>
    /// The canvas size that the layout numbers below are written for; Canvas scales it to the
    /// window.
    /// </summary>
    private const float ReferenceWidth = 1080f;
    private const float ReferenceHeight = 1920f;
    /// <summary>
    /// Shared with the game's UI kit, so a change there moves the strip, its contents and its touch
    /// area together.
    /// </summary>
    private const float BannerHeight = Quillora.UI.UIKit.BannerHeight;

    /// <summary>
    /// Nearly opaque, so the game hardly shows behind a full-screen ad; Dim, behind the consent
    /// form, lets more through.
    /// </summary>
    private static readonly Color Shade = new(12, 10, 24, 238);
    private static readonly Color Dim = new(12, 10, 24, 170);
    private static readonly Color Paper = new(250, 249, 252, 255);
    private static readonly Color Ink = new(34, 30, 52, 255);
    private static readonly Color Muted = new(112, 106, 136, 255);
    private static readonly Color Badge = new(250, 196, 60, 255);
    private static readonly Color Accent = new(66, 110, 236, 255);
    private static readonly Color Good = new(46, 170, 96, 255);

    /// <summary>
    /// DrawBlocks draws one block per entry. Four fit: a fifth would span 940 to 1090 and pass the
    /// creative's right edge at 990.
    /// </summary>
    private static readonly Color[] BlockColours = [new(242, 92, 84, 255), new(250, 196, 60, 255), new(80, 190, 120, 255), new(74, 144, 226, 255)];

    /// <summary>
    /// One entry per drawn line, with no wrapping. A fifth line would start at 978 and run into the
    /// note at 1000.
    /// </summary>
    private static readonly string[] ConsentBody =
    [
        "Quillora 3D and its ad partners would like to use",
        "data about this device to show ads that suit you.",
        "You can play either way. Without your consent",
        "the ads you see are not personalised.",
    ];

    private readonly SimulatedAdClient _client;
    private readonly TextRenderer _text;
    private readonly UiSprites _sprites;
    /// <summary>
    /// Texts for 0 to 600, made once so that a running countdown creates no string per frame.
    /// </summary>
    private readonly string[] _seconds = new string[601];
    /// <summary>
    /// What lay under the pointer when the button went down; None between presses.
    /// </summary>
    private Target _pressed;
    /// <summary>
    /// The button state from the previous Pointer call, needed to tell a new press from one still
    /// held.
    /// </summary>
    private bool _wasHeld;

    private enum Target
    {
        /// <summary>
        /// Being the first value, this is also what _pressed holds before any press.
        /// </summary>
        None,
        Close,
        Creative,
        Banner,
        Consent,
        Decline,
    }

    public AdOverlay(SimulatedAdClient client, TextRenderer text, UiSprites sprites)
    {
        _client = client;
        _text = text;
        _sprites = sprites;
        for (var i = 0; i < _seconds.Length; i++)
        {
            _seconds[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A full-screen ad or the consent form is up: the game under it gets no pointer input.</summary>
    public bool CoversScreen => _client.OnScreen is not null || _client.OpenForm is not null;

    /// <summary>The pointer in window pixels (origin top left) and whether its button is held; presses and releases on the overlay's parts act on release.</summary>
    public void Pointer(Vector2 window, bool held)
    {
        // A press only records its target. Moves while the button stays down change nothing.
        if (held && !_wasHeld)
        {
            _pressed = HitTest(window);
        }
        else if (!held && _wasHeld)
        {
            // Tested again at the release point against what is up now. Pressing the close button
            // and sliding off it does nothing, and neither does a press on the banner if an ad has
            // covered it by the time of release.
            var released = HitTest(window);
            // Two misses also match, as None equals None, but Activate has no case for None.
            if (released == _pressed)
            {
                Activate(released);
            }

            // Cleared whether or not anything was activated, so an old target cannot pair with a
            // later release.
            _pressed = Target.None;
        }

        _wasHeld = held;
    }

    /// <summary>
    /// The order matters: each later layer covers the earlier ones, and HitTest relies on the same
    /// stacking.
    /// </summary>
    public void Draw()
    {
        var banner = _client.VisibleBanner;
        if (banner is not null)
        {
            DrawBanner();
        }

        // Read once, so the null test and all the drawing concern the same ad.
        var ad = _client.OnScreen;
        if (ad is not null)
        {
            DrawFullScreen(ad);
        }

        if (_client.OpenForm is not null)
        {
            DrawConsent();
        }
    }

    // ---- Layout, in canvas units (1080 by 1920, origin top left) -------------------------------

    private static (float Scale, Vector2 Origin) Canvas()
    {
        float w = Raylib.GetScreenWidth();
        float h = Raylib.GetScreenHeight();
        // The smaller ratio makes the whole canvas fit, and the spare space is split evenly on
        // both sides. A window of 1000 by 960 gives min(0.926, 0.5) = 0.5, so the canvas is 540
        // wide and starts at x = 230.
        var k = MathF.Min(w / ReferenceWidth, h / ReferenceHeight);
        return (k, new Vector2((w - ReferenceWidth * k) / 2f, (h - ReferenceHeight * k) / 2f));
    }

    private static Rectangle ToWindow(float x, float y, float width, float height)
    {
        // The window size is read on each call, so a resize takes effect at once. At scale 0.5
        // with no margin, the close button at (880, 200), 110 wide, becomes (440, 100), 55 wide.
        var (k, o) = Canvas();
        return new Rectangle(o.X + x * k, o.Y + y * k, width * k, height * k);
    }

    /// <summary>
    /// Sits at the bottom of the canvas, which lies above the window's bottom edge when the window
    /// is taller than 9:16.
    /// </summary>
    private static Rectangle BannerRect => ToWindow(0, ReferenceHeight - BannerHeight, ReferenceWidth, BannerHeight);

    private static Rectangle CreativeRect => ToWindow(90, 330, 900, 1140);

    /// <summary>
    /// Spans y 200 to 310, above the creative that starts at 330, so the two touch areas never
    /// overlap.
    /// </summary>
    private static Rectangle CloseRect => ToWindow(880, 200, 110, 110);

    private static Rectangle DialogRect => ToWindow(70, 560, 940, 800);

    /// <summary>
    /// Ends at y 1200, leaving a gap of 25 units before the decline button, where a release chooses
    /// neither.
    /// </summary>
    private static Rectangle ConsentButton => ToWindow(130, 1090, 820, 110);

    private static Rectangle DeclineButton => ToWindow(130, 1225, 820, 100);

    private Target HitTest(Vector2 p)
    {
        // An open form answers for every point, so a press beside its buttons cannot reach an ad
        // or banner below.
        if (_client.OpenForm is not null)
        {
            return Inside(p, ConsentButton) ? Target.Consent : Inside(p, DeclineButton) ? Target.Decline : Target.None;
        }

        var ad = _client.OnScreen;
        if (ad is not null)
        {
            // Until the client allows closing, a press here gives None, since the creative does
            // not reach this area.
            if (ad.CanClose && Inside(p, CloseRect))
            {
                return Target.Close;
            }

            return Inside(p, CreativeRect) ? Target.Creative : Target.None;
        }

        // Reached only with neither form nor full-screen ad up, so a covered banner cannot be
        // clicked.
        return _client.VisibleBanner is not null && Inside(p, BannerRect) ? Target.Banner : Target.None;
    }

    private void Activate(Target target)
    {
        // The client is asked again for the object, and the null checks turn the action into
        // nothing if it is gone by now.
        switch (target)
        {
            case Target.Close:
                _client.OnScreen?.Close();
                break;
            case Target.Creative:
                _client.OnScreen?.Click();
                break;
            case Target.Banner:
                _client.VisibleBanner?.Click();
                break;
            case Target.Consent:
                _client.OpenForm?.Choose(true);
                break;
            case Target.Decline:
                _client.OpenForm?.Choose(false);
                break;
        }
    }

    /// <summary>
    /// Edges count as inside on all four sides.
    /// </summary>
    private static bool Inside(Vector2 p, Rectangle r) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    // ---- Drawing ---------------------------------------------------------------------------------

    private void DrawBanner()
    {
        var r = BannerRect;
        Raylib.DrawRectangleRec(r, Paper);
        // A thin line along the strip's top edge, 3 canvas units thick, that scales with the
        // window.
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, 3f * Canvas().Scale), new Color(210, 206, 224, 255));
        var art = ToWindow(40, ReferenceHeight - BannerHeight + 30, 110, 110);
        Round(art, 0.3f, Accent);
        Round(ToWindow(68, ReferenceHeight - BannerHeight + 58, 54, 54), 0.3f, Badge);
        DrawBadge(180, ReferenceHeight - BannerHeight + 30);
        Text("Quillora Puzzle Pack", 270, ReferenceHeight - BannerHeight + 26, 46, Ink);
        Text("Test ad - 320 x 50 banner", 180, ReferenceHeight - BannerHeight + 92, 36, Muted);
        // Only a picture of a button: the whole strip is one touch area, so a click anywhere on it
        // counts the same.
        var open = ToWindow(840, ReferenceHeight - BannerHeight + 45, 200, 80);
        Round(open, 0.5f, Accent);
        TextCentred("OPEN", open, 40, Color.White);
    }

    private void DrawFullScreen(SimulatedAd ad)
    {
        // Uses window pixels rather than canvas units, so the margins beside the canvas are
        // covered too.
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Shade);
        var creative = CreativeRect;
        // Any format other than rewarded or app open takes the interstitial look, as in the title
        // below.
        var top = ad.Format == AdFormat.Rewarded ? new Color(255, 148, 84, 255) : ad.Format == AdFormat.AppOpen ? new Color(84, 196, 170, 255) : new Color(118, 98, 238, 255);
        Raylib.DrawRectangleGradientV((int)creative.X, (int)creative.Y, (int)creative.Width, (int)creative.Height, top, new Color(40, 34, 80, 255));
        DrawBadge(120, 360);
        var title = ad.Format switch
        {
            AdFormat.Rewarded => "Rewarded test ad",
            AdFormat.AppOpen => "App open test ad",
            _ => "Interstitial test ad",
        };
        Text(title, 120, 460, 72, Color.White);
        Text("Quillora Puzzle Pack", 120, 560, 52, new Color(255, 255, 255, 210));
        Text("Tap here to visit the advertiser.", 120, 1300, 40, new Color(255, 255, 255, 190));
        DrawBlocks(ad);

        // Progress along the bottom of the creative.
        var length = MathF.Max(ad.LengthSeconds, 0.001f);
        // The share already played: with 5 s long and 2 s left it is 0.6, which fills 540 of the
        // bar's 900 units. The lower bound on the length avoids dividing by zero, and the clamp
        // keeps the bar within its track.
        var done = Math.Clamp(1f - ad.SecondsLeft / length, 0f, 1f);
        var bar = ToWindow(90, 1450, 900, 20);
        Raylib.DrawRectangleRec(bar, new Color(255, 255, 255, 60));
        Raylib.DrawRectangleRec(new Rectangle(bar.X, bar.Y, bar.Width * done, bar.Height), ad.Format == AdFormat.Rewarded ? Good : Badge);

        var left = SecondsText(ad.SecondsLeft);
        if (ad.Format == AdFormat.Rewarded)
        {
            // The wording follows the time left alone, while the close button below follows
            // CanClose, so a rewarded ad can show a cross while its reward is still pending.
            if (ad.SecondsLeft > 0f)
            {
                Text("Reward in", 120, 1520, 52, Color.White);
                Text(left, 380, 1520, 52, Badge);
                Text("Skipping now gives no reward.", 120, 1600, 40, new Color(255, 255, 255, 170));
            }
            else
            {
                Text("Reward earned!", 120, 1520, 60, Good);
            }
        }
        else if (ad.SecondsLeft > 0f)
        {
            Text("Close in", 120, 1520, 52, Color.White);
            Text(left, 340, 1520, 52, Badge);
        }

        var close = CloseRect;
        // CloseRect is square, so half its width serves as the radius. Touches are tested against
        // the square, so its corners outside the circle count too.
        var centre = new Vector2(close.X + close.Width / 2f, close.Y + close.Height / 2f);
        var radius = close.Width / 2f;
        // The same flag that HitTest checks, so the cross shows when a press on it would be taken.
        if (ad.CanClose)
        {
            Raylib.DrawCircleV(centre, radius, new Color(255, 255, 255, 235));
            var arm = radius * 0.42f;
            var thick = MathF.Max(2f, radius * 0.16f);
            Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, Ink);
            Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, Ink);
        }
        else
        {
            Raylib.DrawCircleLinesV(centre, radius, new Color(255, 255, 255, 160));
            TextCentred(left, close, 52, Color.White);
        }
    }

    /// <summary>A few of the game's blocks bobbing, so the creative visibly moves.</summary>
    private void DrawBlocks(SimulatedAd ad)
    {
        // Show time plus seconds played: an ad shown at 100 s, 5 s long with 2 s left, gives 103.
        // The motion thus follows the ad's own countdown.
        var t = (float)(ad.ShownAtSeconds + ad.LengthSeconds - ad.SecondsLeft);
        var colours = BlockColours;
        for (var i = 0; i < colours.Length; i++)
        {
            // Up to 24 units each way, with each block one radian ahead of its left neighbour so
            // they move as a wave.
            var bob = MathF.Sin(t * 3f + i) * 24f;
            var r = ToWindow(180 + i * 190, 820 + bob, 150, 150);
            Round(r, 0.25f, colours[i]);
            // The two marks are fractions of the block, so they bob and scale with it. They start
            // at 0.25 and 0.61 and are 0.14 wide, which leaves 0.25 free on either side.
            Round(new Rectangle(r.X + r.Width * 0.25f, r.Y + r.Height * 0.3f, r.Width * 0.14f, r.Height * 0.22f), 0.5f, Ink);
            Round(new Rectangle(r.X + r.Width * 0.61f, r.Y + r.Height * 0.3f, r.Width * 0.14f, r.Height * 0.22f), 0.5f, Ink);
        }
    }

    private void DrawConsent()
    {
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Dim);
        var dialog = DialogRect;
        Round(dialog, 0.08f, Paper);
        Text("Your privacy", 130, 620, 68, Ink);
        for (var i = 0; i < ConsentBody.Length; i++)
        {
            Text(ConsentBody[i], 130, 730 + i * 62, 40, Muted);
        }

        Text("Your choice is kept for the next launch.", 130, 1000, 34, Muted);
        var consent = ConsentButton;
        Round(consent, 0.5f, Accent);
        TextCentred("Consent", consent, 50, Color.White);
        var decline = DeclineButton;
        // The outline never gets thinner than 1.5 pixels, so it stays visible in a small window.
        Raylib.DrawRectangleRoundedLinesEx(decline, 0.5f, 10, MathF.Max(1.5f, 4f * Canvas().Scale), Accent);
        TextCentred("Do not consent", decline, 44, Accent);
    }

    private void DrawBadge(float x, float y)
    {
        var r = ToWindow(x, y, 76, 52);
        Round(r, 0.35f, Badge);
        TextCentred("Ad", r, 38, Ink);
    }

    // ---- Text ----------------------------------------------------------------------------------

    private string SecondsText(float seconds)
    {
        // Rounds up, so 0.2 s left still reads "1" and "0" appears only when the time is up. The
        // clamp keeps the index within the table: anything above 600 s reads "600".
        var whole = Math.Clamp((int)MathF.Ceiling(seconds), 0, _seconds.Length - 1);
        return _seconds[whole];
    }

    /// <summary>Text starting on a whole pixel, where the glyphs, rasterised at about the size shown, stay crisp.</summary>
    private void Text(string text, float x, float y, float size, Color colour)
    {
        var (k, o) = Canvas();
        DrawText(text, new Vector2(o.X + x * k, o.Y + y * k), size * k, colour);
    }

    private void TextCentred(string text, Rectangle r, float size, Color colour)
    {
        // The rectangle is already in window pixels but the size is in canvas units, so only the
        // size is scaled here: 52 at scale 0.5 is 26 pixels.
        var pixels = size * Canvas().Scale;
        // Font, size and zero spacing must match those in DrawText, or the text would be off
        // centre.
        var measured = Raylib.MeasureTextEx(_text.FontFor(bold: true, pixels), text, pixels, 0f);
        DrawText(text, new Vector2(r.X + (r.Width - measured.X) / 2f, r.Y + (r.Height - measured.Y) / 2f), pixels, colour);
    }

    /// <summary>
    /// Both text helpers end here, so centred text is moved to whole pixels as well.
    /// </summary>
    private void DrawText(string text, Vector2 at, float pixels, Color colour) =>
        Raylib.DrawTextEx(_text.FontFor(bold: true, pixels), text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), pixels, 0f, colour);

    /// <summary>A rounded rectangle whose corners are <paramref name="roundness"/> of half its shorter side.</summary>
    private void Round(Rectangle r, float roundness, Color colour) =>
        _sprites.DrawRound(r, roundness * MathF.Min(r.Width, r.Height) / 2f, colour);
}
