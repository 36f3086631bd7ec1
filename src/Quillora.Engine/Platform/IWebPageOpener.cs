using Quillora.Engine.Diagnostics;

namespace Quillora.Engine.Platform;

/// <summary>
/// The system's web-page opener, a platform service: hands an address to the system browser without a shell
/// and without waiting for it. Called on the main loop (from a button's click, input phase). Game code opens
/// pages only through <see cref="SitePages"/>, which lets nothing but its own site's https pages through.
/// </summary>
public interface IWebPageOpener
{
    /// <summary>Asks the system to show the page; false when it could not be handed on (the opener logs why).</summary>
    bool Open(Uri address);
}

/// <summary>Where an engine keeps its web-page opener: a per-engine service slot that hosts fill before the game starts.</summary>
public static class WebPageServices
{
    /// <summary>The engine's opener; without one set, an opener that opens nothing and says so in the log.</summary>
    public static IWebPageOpener Get(GameEngine engine) =>
        ServiceSlot.Get<IWebPageOpener>(engine, () => new NoWebPageOpener(engine.LogSink));

    public static void Set(GameEngine engine, IWebPageOpener opener) => ServiceSlot.Set(engine, opener);

    /// <summary>The opener of a system that has none (tests, headless runs): it logs the page it could not open.</summary>
    private sealed class NoWebPageOpener(ILogSink log) : IWebPageOpener
    {
        public bool Open(Uri address)
        {
            log.Write(LogLevel.Warning, "[WebPages] There is no web-page opener on this system; the page was not opened: " + address.AbsoluteUri);
            return false;
        }
    }
}
