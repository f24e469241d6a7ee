namespace Zarvo.Engine.Tests.Net;

public sealed class WebRequestLifecycleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_a_running_request_ends_it_at_once_as_aborted(bool byDispose)
    {
        using var server = new RawHttpServer(_ => RawReply.Silence);
        var request = WebRequest.Get(server.Url()).Send();
        // Let it reach the server, so the abort has something in flight to stop.
        SpinWait.SpinUntil(() => server.Paths.Length > 0, TimeSpan.FromSeconds(5));

        if (byDispose) request.Dispose();
        else request.Abort();

        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal("aborted", request.Error);
        Assert.Equal(0, request.ResponseCode);
        request.Dispose();
    }

    [Fact]
    public void Abort_after_the_answer_keeps_the_answer()
    {
        using var server = new RawHttpServer(_ => RawReply.Head("200 OK", "Date: Tue, 15 Nov 1994 08:12:31 GMT"));
        using var request = WebRequest.Get(server.Url()).SendAndFinish();

        request.Abort();

        Assert.False(request.IsNetworkError);
        Assert.Null(request.Error);
        Assert.Equal("Tue, 15 Nov 1994 08:12:31 GMT", request.GetResponseHeader("Date"));
    }

    [Fact]
    public void An_abort_before_sending_means_nothing_is_sent()
    {
        using var server = new RawHttpServer(_ => RawReply.Head("200 OK"));
        using var request = WebRequest.Get(server.Url());

        request.Abort();
        request.Send();
        Thread.Sleep(100);

        Assert.Equal("aborted", request.Error);
        Assert.Empty(server.Paths);
    }

    [Fact]
    public void A_request_is_sent_only_once()
    {
        using var server = new RawHttpServer(_ => RawReply.Head("200 OK"));
        using var request = WebRequest.Get(server.Url()).SendAndFinish();

        Assert.Throws<InvalidOperationException>(() => request.Send());
        var disposed = WebRequest.Get(server.Url());
        disposed.Dispose();
        Assert.Throws<ObjectDisposedException>(() => disposed.Send());
        Assert.Single(server.Paths);
    }

    [Fact]
    public void Defaults_are_set_and_a_negative_redirect_limit_is_refused()
    {
        using var request = WebRequest.Get("http://127.0.0.1/");

        Assert.Equal((10f, 5f, 5), (request.Timeout, request.ConnectTimeout, request.MaxRedirects));
        Assert.Throws<ArgumentOutOfRangeException>(() => request.MaxRedirects = -1);
        Assert.False(request.IsDone);
    }
}
