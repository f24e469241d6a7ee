namespace Zarvo.Engine;

/// <summary>Addresses as they may be shown in the log: a user name and password given in one never are.</summary>
public static class UrlText
{
    public static string WithoutUserInfo(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return url ?? "";
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.UserInfo.Length > 0)
            return uri.GetComponents(UriComponents.AbsoluteUri & ~UriComponents.UserInfo, UriFormat.UriEscaped);
        // Not a URL .NET reads, but it may still hold "user:password@": cut what comes before the last '@' of the authority.
        var scheme = url.IndexOf("://", StringComparison.Ordinal);
        var authorityStart = scheme < 0 ? 0 : scheme + 3;
        var authorityEnd = url.IndexOfAny(['/', '?', '#'], authorityStart);
        if (authorityEnd < 0)
            authorityEnd = url.Length;
        if (authorityEnd <= authorityStart)
            return url;
        var at = url.LastIndexOf('@', authorityEnd - 1, authorityEnd - authorityStart);
        return at < 0 ? url : string.Concat(url.AsSpan(0, authorityStart), "***@", url.AsSpan(at + 1));
    }
}
