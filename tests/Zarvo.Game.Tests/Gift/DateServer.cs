namespace Zarvo.Game.Tests.Gift;

/// <summary>
/// The tests' loopback server answering with heads written out by the test (request n counted from 0), or keeping
/// the connection open without a word. Counts the requests it has read.
/// </summary>
public sealed class DateServer : IDisposable
{
    private readonly LoopbackServer _server;

    /// <param name="reply">The response head for request n; null means say nothing and hold the connection.</param>
    public DateServer(Func<int, string?> reply) =>
        _server = new LoopbackServer(n => reply(n) is { } head ? LoopbackServer.Reply.Raw(head) : LoopbackServer.Reply.Hang);

    public string Url => _server.Url;

    public int Requests => _server.Requests.Count;

    /// <summary>A 200 answer with the given "date" header, or none when null.</summary>
    public static string Ok(string? date) => Head("200 OK", date);

    public static string Head(string status, string? date) =>
        $"HTTP/1.1 {status}\r\n{(date is null ? "" : $"Date: {date}\r\n")}Content-Length: 0\r\nConnection: close\r\n\r\n";

    /// <summary>An address where nothing listens: the connection is refused at once.</summary>
    public static string RefusingUrl() => LoopbackServer.RefusingUrl();

    public void Dispose() => _server.Dispose();
}
