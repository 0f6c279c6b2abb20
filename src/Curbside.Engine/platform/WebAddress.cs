namespace Curbside.Engine;

/// <summary>What the game accepts as a web address to open: absolute http or https links.</summary>
public static class WebAddress
{
    /// <summary>True for an absolute http or https address with a host and no control characters.</summary>
    public static bool IsWeb(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && !url.Any(char.IsControl)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    /// <summary>
    /// True for a web address written only in the characters a plain link needs (letters, digits
    /// and <c>-._~:/?#@!&amp;*+,=%</c>): no spaces, quotes, backslashes, <c>$ ; | &lt; &gt; ( ) { } [ ] ^</c>
    /// or backticks. Links the game ships are held to this, so none can mean something to a shell or a
    /// browser's command line, whatever later opens it.
    /// </summary>
    public static bool IsPlain(string? url) => IsWeb(url) && url!.All(IsPlainChar);

    private static bool IsPlainChar(char c) =>
        c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9')
            or '-' or '.' or '_' or '~' or ':' or '/' or '?' or '#' or '@' or '!' or '&' or '*' or '+' or ',' or '=' or '%';
}
