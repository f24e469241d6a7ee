/*
 * Checks what WebRequest reports about a single response: its status code, error flags, error text
 * and headers. Status codes come from a ListenerServer, while tests that need exact header text or
 * an unfinished answer use a RawHttpServer. Most tests run the request to its end with
 * SendAndFinish before reading it; the last one calls only Send, to read the state while no answer
 * has come.
 */
using System.Globalization;

namespace Zarvo.Engine.Tests.Net;

public sealed class WebRequestResponseTests
{
    /// <summary>
    /// The cases sit on both sides of the boundary: 399 is still no error and 400 is the first that
    /// is.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(204, false)]
    [InlineData(399, false)]
    [InlineData(400, true)]
    [InlineData(404, true)]
    [InlineData(500, true)]
    [InlineData(503, true)]
    public void StatusDecidesTheHttpErrorFlag(int status, bool httpError)
    {
        using var server = new ListenerServer(status);
        using var request = WebRequest.Get(server.Url).SendAndFinish();

        // An error status is still a received answer, so the network flag stays false for 404 or
        // 503 as well.
        Assert.False(request.IsNetworkError, request.Error);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(httpError, request.IsHttpError);
        if (httpError) Assert.StartsWith($"HTTP {status}", request.Error);
        else Assert.Null(request.Error);
        // The one header the game relies on, as an ordinary server sends it.
        Assert.True(DateTime.TryParse(request.GetResponseHeader("date"), CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal, out _), request.GetResponseHeader("date"));
    }

    /// <summary>
    /// Each row holds the header lines sent, the name asked for and the text expected. An empty
    /// string means the header came without a value, null that it did not come at all. A header
    /// sent twice, even in different case, is joined in order: "a" and "b" give "a, b".
    /// </summary>
    public static TheoryData<string[], string, string?> HeaderCases => new()
    {
        { ["Date: Tue, 15 Nov 1994 08:12:31 GMT"], "date", "Tue, 15 Nov 1994 08:12:31 GMT" },
        { ["DATE: Tue, 15 Nov 1994 08:12:31 GMT"], "Date", "Tue, 15 Nov 1994 08:12:31 GMT" },
        { ["date: Tue, 15 Nov 1994 08:12:31 GMT"], "dAtE", "Tue, 15 Nov 1994 08:12:31 GMT" },
        // Odd text is handed over as sent, not reformatted or dropped.
        { ["Date: Tuesday,  15-Nov-94   08:12:31 GMT"], "date", "Tuesday,  15-Nov-94   08:12:31 GMT" },
        { ["Date: sometime on a tuesday"], "date", "sometime on a tuesday" },
        { ["Date:"], "date", "" },
        { ["Server: test"], "date", null },
        { ["X-Tag: a", "x-tag: b"], "X-TAG", "a, b" },
        { ["Content-Type: text/plain; charset=latin1"], "content-type", "text/plain; charset=latin1" },
    };

    [Theory]
    [MemberData(nameof(HeaderCases))]
    public void Headers_are_found_in_any_case_with_their_text_as_received(string[] sent, string asked, string? expected)
    {
        using var server = new RawHttpServer(_ => RawReply.Head("200 OK", sent));
        using var request = WebRequest.Get(server.Url()).SendAndFinish();

        Assert.False(request.IsNetworkError, request.Error);
        Assert.Equal(expected, request.GetResponseHeader(asked));
        // The dictionary must agree with GetResponseHeader, including the lookup in any case. A
        // missing key is turned into null so both can be compared with the same expected value.
        Assert.Equal(expected, request.ResponseHeaders.TryGetValue(asked, out var listed) ? listed : null);
    }

    [Fact]
    public void Only_the_head_is_waited_for()
    {
        // A body that never arrives must not hold the request up.
        using var server = new RawHttpServer(_ => new RawReply(
            "HTTP/1.1 200 OK\r\nDate: Tue, 15 Nov 1994 08:12:31 GMT\r\nContent-Length: 100000000\r\n\r\npartial", HoldOpen: true));
        using var request = WebRequest.Get(server.Url());
        // Longer than the 4 seconds SendAndFinish is given below, so the request cannot pass by
        // running into its own timeout first.
        request.Timeout = 5;

        request.SendAndFinish(seconds: 4);

        Assert.False(request.IsNetworkError, request.Error);
        Assert.Equal(200, request.ResponseCode);
        // The announced length is reported as sent, though only the few bytes of "partial" follow
        // the head.
        Assert.Equal("100000000", request.GetResponseHeader("Content-Length"));
    }

    [Fact]
    public void Nothing_is_reported_before_the_response()
    {
        using var server = new RawHttpServer(_ => RawReply.Silence);
        // Send only starts the request, and the server stays silent, so everything below is read
        // while the request is under way. Reading early must give empty values, not throw.
        using var request = WebRequest.Get(server.Url()).Send();

        Assert.False(request.IsDone);
        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal(0, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Null(request.GetResponseHeader("date"));
        Assert.Empty(request.ResponseHeaders);
    }
}
