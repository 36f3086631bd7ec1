using Quillora.Engine.Diagnostics;

namespace Quillora.Engine.Platform;

/// <summary>
/// The pages of one web site, the only addresses the game hands to the system's opener: https, the site's own
/// host (exactly, no other host or subdomain), the default port, no user name, and a path of plain characters.
/// Anything else is refused with a log line and never reaches the opener. Main loop only.
/// </summary>
public sealed class SitePages
{
    private SitePages(string host)
    {
        Host = host;
    }

    /// <summary>The site's host name, in lower case.</summary>
    public string Host { get; }

    /// <summary>The pages of <paramref name="host"/> (a bare DNS host name such as "www.example.org"); null when it is not one.</summary>
    public static SitePages? ForHost(string? host)
    {
        if (string.IsNullOrWhiteSpace(host) || host.Length > 253 || Uri.CheckHostName(host) != UriHostNameType.Dns || !host.Contains('.', StringComparison.Ordinal))
        {
            return null;
        }

        return new SitePages(host.ToLowerInvariant());
    }

    /// <summary>The address of a page of the site ("/privacy-policy"); null when the path would lead anywhere else.</summary>
    public Uri? AddressOf(string path)
    {
        if (string.IsNullOrEmpty(path) || path[0] != '/' || path.StartsWith("//", StringComparison.Ordinal))
        {
            return null;
        }

        return Uri.TryCreate("https://" + Host + path, UriKind.Absolute, out var address) && IsOnSite(address.OriginalString) ? address : null;
    }

    /// <summary>Whether <paramref name="address"/> is an https page of this site (see the class summary).</summary>
    public bool IsOnSite(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c == '\\'))
        {
            return false;
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            return false;
        }

        return uri.Scheme == Uri.UriSchemeHttps
            && uri.IsDefaultPort
            && uri.UserInfo.Length == 0
            && string.Equals(uri.IdnHost, Host, StringComparison.OrdinalIgnoreCase)
            && address.StartsWith("https://" + Host + "/", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Hands a page of the site to the opener; an address off the site is refused and logged. Returns whether the opener took it.</summary>
    public bool Open(IWebPageOpener opener, ILogSink log, string address)
    {
        ArgumentNullException.ThrowIfNull(opener);
        ArgumentNullException.ThrowIfNull(log);
        if (!IsOnSite(address))
        {
            log.Write(LogLevel.Warning, "[WebPages] Refused to open '" + address + "': only https pages of " + Host + " are opened.");
            return false;
        }

        return opener.Open(new Uri(address, UriKind.Absolute));
    }

    /// <summary>Opens the page at <paramref name="path"/> of the site.</summary>
    public bool OpenPage(IWebPageOpener opener, ILogSink log, string path)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (AddressOf(path) is not { } address)
        {
            log.Write(LogLevel.Warning, "[WebPages] Refused to open the path '" + path + "': it is not a page of " + Host + ".");
            return false;
        }

        return Open(opener, log, address.OriginalString);
    }
}
