using System.Net;
using System.Net.Sockets;

namespace Zarvo.Engine.Tests.Net;

public sealed class WebRequestFailureTests
{
    [Theory]
    [InlineData("file:///etc/hosts", "only http and https")]
    [InlineData("ftp://127.0.0.1/time", "only http and https")]
    [InlineData("/index.html", "only http and https")]
    [InlineData("index.html", "not an absolute URL")]
    [InlineData("not a url at all", "not an absolute URL")]
    [InlineData("http://", "not an absolute URL")]
    [InlineData("", "no URL given")]
    [InlineData("   ", "no URL given")]
    public void UnusableUrlsEndAtOnceAsNetworkErrors(string url, string error)
    {
        using var request = WebRequest.Get(url);

        request.Send();

        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Equal(0, request.ResponseCode);
        Assert.Contains(error, request.Error);
    }

    public static TheoryData<string, Func<string, RawReply>, string> ServerFaults => new()
    {
        { "closes at once", _ => new RawReply(""), "closed the connection before answering" },
        { "not HTTP", _ => new RawReply("HELLO THERE\r\n\r\n"), "invalid response" },
        { "cut inside the head", _ => new RawReply("HTTP/1.1 200 OK\r\nDate: Tue, 15 No"), "closed the connection before answering" },
    };

    [Theory]
    [MemberData(nameof(ServerFaults))]
    public void Broken_answers_are_network_errors(string fault, Func<string, RawReply> reply, string error)
    {
        using var server = new RawHttpServer(reply);
        using var request = WebRequest.Get(server.Url()).SendAndFinish();

        Assert.True(request.IsNetworkError, fault);
        Assert.False(request.IsHttpError);
        Assert.Equal(0, request.ResponseCode);
        Assert.Contains(error, request.Error);
        Assert.Empty(request.ResponseHeaders);
    }

    [Fact]
    public void A_closed_port_is_a_network_error()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        using var request = WebRequest.Get($"http://127.0.0.1:{port}/").SendAndFinish();

        Assert.True(request.IsNetworkError);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal($"connection refused by 127.0.0.1:{port}", request.Error);
    }

    [Fact]
    public void A_silent_server_runs_into_our_time_limit()
    {
        using var server = new RawHttpServer(_ => RawReply.Silence);
        using var request = WebRequest.Get(server.Url());
        request.Timeout = 0.3f;

        // Well inside the default limit, so only our own short one can end it in time.
        request.SendAndFinish(seconds: 5);

        Assert.True(request.IsNetworkError);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("timed out after 0.3 s", request.Error);
    }

    [Fact]
    public void An_unanswered_connect_runs_into_the_connect_limit()
    {
        using var port = new FullBacklogPort();
        using var request = WebRequest.Get($"http://127.0.0.1:{port.Port}/");
        request.ConnectTimeout = 0.3f;
        request.Timeout = 30;

        request.SendAndFinish(seconds: 5);

        Assert.True(request.IsNetworkError);
        Assert.Equal($"connect to 127.0.0.1:{port.Port} timed out after 0.3 s", request.Error);
    }
}
