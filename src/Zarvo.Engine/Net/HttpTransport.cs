using System.Net;
using System.Net.Sockets;

namespace Zarvo.Engine;

/// <summary>
/// The one HTTP client every web request goes through. Redirects are not followed here: each request follows
/// them itself, so one handler serves every redirect limit. The connect limit travels with the request.
/// </summary>
internal static class HttpTransport
{
    private static readonly HttpRequestOptionsKey<TimeSpan> _connectLimitKey = new("Zarvo.ConnectLimit");
    private static readonly Lazy<HttpClient> _client = new(Create);

    public static HttpClient Client => _client.Value;

    /// <summary>Gives the request its own connect limit; zero or less means none.</summary>
    public static void SetConnectLimit(HttpRequestMessage message, TimeSpan limit) =>
        message.Options.Set(_connectLimitKey, limit);

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            // Fresh connections now and then so a changed DNS answer is picked up.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectCallback = ConnectAsync,
        };
        var client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.TryAddWithoutValidation("User-Agent", "Zarvo");
        return client;
    }

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        var limit = TimeSpan.Zero;
        context.InitialRequestMessage.Options.TryGetValue(_connectLimitKey, out limit);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token);
        if (limit > TimeSpan.Zero) linked.CancelAfter(limit);

        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, linked.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested && limit > TimeSpan.Zero)
        {
            socket.Dispose();
            throw new TimeoutException(
                $"connect to {context.DnsEndPoint.Host}:{context.DnsEndPoint.Port} timed out after {limit.TotalSeconds:0.###} s");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
