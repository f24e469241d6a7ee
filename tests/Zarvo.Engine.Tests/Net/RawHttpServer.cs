namespace Zarvo.Engine.Tests.Net;

/// <summary>What the raw server does with one request: write this text, then close or keep the socket open.</summary>
public sealed record RawReply(string Text, bool HoldOpen = false)
{
    /// <summary>Accepts and then says nothing until the server is disposed.</summary>
    public static readonly RawReply Silence = new("", HoldOpen: true);

    public static RawReply Head(string statusLine, params string[] headers) =>
        new($"HTTP/1.1 {statusLine}\r\n{string.Concat(headers.Select(h => h + "\r\n"))}Content-Length: 0\r\nConnection: close\r\n\r\n");
}

/// <summary>
/// The tests' loopback server answering by path with exactly the text a test gives it, for answers a real server
/// would not send. Records the path of every request it reads.
/// </summary>
public sealed class RawHttpServer(Func<string, RawReply> reply) : IDisposable
{
    private readonly LoopbackServer _server = new((_, request) =>
    {
        var answer = reply(request.Target);
        var bytes = LoopbackServer.Reply.Raw(answer.Text);
        return answer.HoldOpen ? bytes.ThenHold() : bytes;
    });

    public int Port => _server.Port;

    public string[] Paths => [.. _server.Requests.Select(r => r.Target)];

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    public void Dispose() => _server.Dispose();
}
