/*
 * Checks how WebRequest deals with 3xx answers, using a raw in-process server that picks a
 * response head by request path. Each test runs one request to its end with SendAndFinish and then
 * compares two sides. The request shows its flags, code, error and headers, while server.Paths
 * holds the paths that were really asked for, in order. The paths prove how many hops were made,
 * which the final response alone could not show.
 */
namespace Zarvo.Engine.Tests.Net;

public sealed class WebRequestRedirectTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_loop_stops_at_the_redirect_limit(int limit)
    {
        // The same head goes out for whatever path is asked, so the chain points at itself and
        // only the limit can end it.
        using var server = new RawHttpServer(_ => RawReply.Head("302 Found", "Location: /again"));
        using var request = WebRequest.Get(server.Url("/again"));
        request.MaxRedirects = limit;

        request.SendAndFinish();

        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        // The code of the last redirect stays readable even though the request ended as a network
        // error.
        Assert.Equal(302, request.ResponseCode);
        Assert.Contains("too many redirects", request.Error);
        // The limit counts followed redirects, not requests: a limit of 3 gives four paths, the
        // first request plus three hops.
        Assert.Equal(limit + 1, server.Paths.Length);
    }

    [Fact]
    public void Without_redirects_the_redirect_is_the_answer()
    {
        using var server = new RawHttpServer(_ => RawReply.Head("301 Moved Permanently", "Location: /elsewhere"));
        using var request = WebRequest.Get(server.Url("/start"));
        // Zero means do not follow, which is different from a limit that runs out: the 301 comes
        // back as a plain answer with no error.
        request.MaxRedirects = 0;

        request.SendAndFinish();

        Assert.False(request.IsNetworkError, request.Error);
        Assert.False(request.IsHttpError);
        Assert.Null(request.Error);
        Assert.Equal(301, request.ResponseCode);
        Assert.Equal("/elsewhere", request.GetResponseHeader("location"));
        Assert.Equal(["/start"], server.Paths);
    }

    [Fact]
    public void Every_redirect_kind_is_followed_with_relative_and_absolute_targets()
    {
        // Declared before it is assigned because the handler for /c needs the server's own
        // absolute URL. The handler runs only when a request arrives, and by then the variable is
        // set. The relative target "c" sent by /b must resolve to /c.
        RawHttpServer? server = null;
        server = new RawHttpServer(path => path switch
        {
            "/a" => RawReply.Head("301 Moved Permanently", "Location: /b"),
            "/b" => RawReply.Head("302 Found", "Location: c"),
            "/c" => RawReply.Head("303 See Other", $"Location: {server!.Url("/d")}"),
            "/d" => RawReply.Head("307 Temporary Redirect", "Location: /e?x=1"),
            "/e?x=1" => RawReply.Head("308 Permanent Redirect", "Location: /done"),
            "/done" => RawReply.Head("200 OK", "Date: Tue, 15 Nov 1994 08:12:31 GMT"),
            _ => RawReply.Head("404 Not Found"),
        });
        using (server)
        using (var request = WebRequest.Get(server.Url("/a")).SendAndFinish())
        {
            Assert.False(request.IsNetworkError, request.Error);
            Assert.Equal(200, request.ResponseCode);
            Assert.Equal("Tue, 15 Nov 1994 08:12:31 GMT", request.GetResponseHeader("date"));
            // Headers come from the final response only, so no Location from an earlier hop may
            // remain.
            Assert.Null(request.GetResponseHeader("location"));
            Assert.Equal(["/a", "/b", "/c", "/d", "/e?x=1", "/done"], server.Paths);
        }
    }

    [Theory]
    [InlineData("Location: ftp://127.0.0.1/file", true, 0)]
    [InlineData("Location: file:///etc/hosts", true, 0)]
    // A redirect without a usable target cannot be followed, so it is the answer.
    [InlineData("Server: no location", false, 302)]
    [InlineData("Location:", false, 302)]
    public void Redirects_that_cannot_be_followed(string header, bool networkError, int code)
    {
        using var server = new RawHttpServer(_ => RawReply.Head("302 Found", header));
        using var request = WebRequest.Get(server.Url()).SendAndFinish();

        Assert.Equal(networkError, request.IsNetworkError);
        // An unsupported scheme leaves the code at 0 although a 302 head was received, while a
        // missing or empty target keeps the 302.
        Assert.Equal(code, request.ResponseCode);
        if (networkError) Assert.Contains("unsupported URL", request.Error);
        // In all four cases the first request is the only one that reaches the server.
        Assert.Single(server.Paths);
    }
}
