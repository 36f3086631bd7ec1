using Quillora.Engine;
using Quillora.Engine.Diagnostics;
using Quillora.Engine.Platform;

namespace Quillora.UI;

/// <summary>
/// The maker's web site, where the terms and conditions and the privacy policy live. Its host is a setting: the
/// preference <see cref="HostPreferenceKey"/> when it holds a bare host name, <see cref="DefaultHost"/> otherwise.
/// Pages are opened over https only, through the engine's web-page opener, and only on that host.
/// </summary>
public static class WebSite
{
    /// <summary>The preference that names the site's host ("www.example.org": no scheme, port or path).</summary>
    public const string HostPreferenceKey = "WebSiteHost";

    /// <summary>The host used until the preference names another.</summary>
    public const string DefaultHost = "www.mirelark.example";

    public const string TermsPath = "/terms-and-conditions";

    public const string PrivacyPath = "/privacy-policy";

    /// <summary>The site's pages under the configured host; a preference that holds no host name is logged and the default is used.</summary>
    public static SitePages Pages(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var configured = engine.Preferences.GetString(HostPreferenceKey);
        if (configured.Length > 0)
        {
            if (SitePages.ForHost(configured) is { } pages)
            {
                return pages;
            }

            engine.LogSink.Write(LogLevel.Warning, "[WebPages] The preference " + HostPreferenceKey + " holds '" + configured
                + "', which is not a host name; using " + DefaultHost + ".");
        }

        return SitePages.ForHost(DefaultHost)!;
    }

    /// <summary>Opens a page of the site (<see cref="TermsPath"/>, <see cref="PrivacyPath"/>) in the system browser. Main loop.</summary>
    public static bool OpenPage(GameEngine engine, string path) =>
        Pages(engine).OpenPage(WebPageServices.Get(engine), engine.LogSink, path);
}
