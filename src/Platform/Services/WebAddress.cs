/*
 * Decides whether a URL may be requested, by parsing it and then testing its scheme, with
 * IsLoopback consulted only for plain http.
 */
namespace Spindle.Platform.Services;

/// <summary>Which addresses the web client may reach: https anywhere, plain http only on loopback.</summary>
public static class WebAddress
{
    /// <summary>
    /// Go by the return value, not by uri: it is null after a failed parse but set when the scheme
    /// or host is refused.
    /// </summary>
    public static bool TryCheck(string url, out Uri uri, out string problem)
    {
        problem = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri!))
        {
            problem = $"not an absolute URL: {url}";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme == Uri.UriSchemeHttp)
        {
            if (IsLoopback(uri)) return true;
            problem = "plain http is only allowed to loopback";
            return false;
        }
        problem = $"unsupported scheme \"{uri.Scheme}\"";
        return false;
    }

    /// <summary>127.0.0.0/8, ::1 and "localhost".</summary>
    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || string.Equals(uri.IdnHost.TrimEnd('.'), "localhost", StringComparison.OrdinalIgnoreCase);
}
