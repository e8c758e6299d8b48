/*
 * Two small web servers on the loopback address for testing how the game fetches the time: one
 * answers properly, the other fails in a chosen way. Each listens as soon as it is constructed,
 * gives its URL in Address and serves from a background task until Dispose. LocalTimeServer
 * handles one request after another, while FaultyWebServer gives each connection its own task. The
 * counts are written by those tasks and read by the test's thread, hence the interlocked, volatile
 * and locked access.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wildpath.Game.Tests.Prizes;

/// <summary>A real HTTP server on 127.0.0.1 that answers every GET with one text; it counts the requests.</summary>
public sealed class LocalTimeServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Called once for each request on the server's task, so the text may change between requests,
    /// but any state it reads is shared with the test's thread.
    /// </summary>
    private readonly Func<string> _answer;
    private int _requests;

    public LocalTimeServer(Func<string> answer)
    {
        _answer = answer;
        // Another process can take the port between FreePort letting it go and Start binding it,
        // so a failed start tries a new one. Failures 0 to 4 are swallowed; the sixth, with tries
        // at 5, gets past the filter and reaches the caller.
        for (int tries = 0; ; tries++)
        {
            int port = FreePort();
            try
            {
                // Removes the prefix of a failed attempt, which would otherwise be bound again
                // along with the new one.
                _listener.Prefixes.Clear();
                _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                _listener.Start();
                Address = $"http://127.0.0.1:{port}/api/time";
                break;
            }
            catch (HttpListenerException) when (tries < 5)
            {
            }
        }
        _ = Task.Run(Serve);
    }

    public string Address { get; } = "";

    public int Requests => Volatile.Read(ref _requests);

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending wait throw, so this is the normal way
                // out after Dispose.
                return;
            }
            // Counted before the answer goes out, so a client that has its answer is already in
            // Requests.
            Interlocked.Increment(ref _requests);
            byte[] body = Encoding.UTF8.GetBytes(_answer());
            context.Response.ContentType = "application/json";
            // The length is that of the encoded bytes, not of the string, as the two differ for
            // text beyond ASCII.
            context.Response.ContentLength64 = body.Length;
            context.Response.OutputStream.Write(body);
            context.Response.Close();
        }
    }

    internal static int FreePort()
    {
        // Port 0 lets the system choose a free port. It is free again once the probe stops, so the
        // caller holds no claim on it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }
}

/// <summary>The ways a web server can let a client down.</summary>
public enum WebFault
{
    Silent,
    SlowDrip,
    ClosedMidBody,
    TenMegabytes,
    ServerError,
    RedirectLoop,
    BadJson,
    MissingField,
    DateOffPattern,
}

/// <summary>
/// A raw TCP listener on 127.0.0.1 that reads a request and then misbehaves in one way. Every
/// connection ends by itself within 40 s, and all of them when the server is disposed.
/// </summary>
public sealed class FaultyWebServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Ends the accept loop and all connections after 120 s, even if a test never disposes the
    /// server.
    /// </summary>
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(120));
    private readonly WebFault _fault;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    /// <summary>
    /// Guarded by a lock on the list itself, because connections add to it while a test may be
    /// reading.
    /// </summary>
    private readonly List<double> _connectedAt = new();
    private int _connections;

    public FaultyWebServer(WebFault fault)
    {
        _fault = fault;
        _listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/api/time";
        _ = Task.Run(Accept);
    }

    public string Address { get; }

    public int Connections => Volatile.Read(ref _connections);

    /// <summary>When each connection came, in seconds since the server started.</summary>
    public double[] ConnectedAt
    {
        get
        {
            lock (_connectedAt)
            {
                // A copy, so the caller can go through it while more connections come in.
                return _connectedAt.ToArray();
            }
        }
    }

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            Interlocked.Increment(ref _connections);
            lock (_connectedAt)
            {
                _connectedAt.Add(_clock.Elapsed.TotalSeconds);
            }
            // Not awaited, so a connection that is held open doesn't keep the next one from being
            // accepted.
            _ = Task.Run(() => Misbehave(client));
        }
    }

    private async Task Misbehave(TcpClient client)
    {
        // Cancelled by whichever comes first: Dispose, the server's 120 s or this connection's own
        // 40 s.
        using var own = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        own.CancelAfter(TimeSpan.FromSeconds(40));
        CancellationToken ct = own.Token;
        using (client)
        {
            try
            {
                NetworkStream net = client.GetStream();
                // The request is taken in before anything is sent or closed, since closing a
                // socket with unread input can reset it and the client would meet a different
                // fault.
                await ReadRequest(net, ct);
                switch (_fault)
                {
                    case WebFault.Silent:
                        // Only cancellation ends this wait; the client then sees the connection
                        // close without a single byte.
                        await Task.Delay(Timeout.Infinite, ct);
                        break;
                    case WebFault.SlowDrip:
                        // Promises 2,000 bytes but sends one every 400 ms, about 100 in the 40 s
                        // allowed. Data keeps coming, so a timeout on idle reads wouldn't fire;
                        // only a limit on the whole request would.
                        await Send(net, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 2000\r\n\r\n", ct);
                        while (!ct.IsCancellationRequested)
                        {
                            await Send(net, " ", ct);
                            await Task.Delay(400, ct);
                        }
                        break;
                    case WebFault.ClosedMidBody:
                        // Promises 500 bytes and closes after the first few, in the middle of the
                        // date.
                        await Send(net, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 500\r\n\r\n{\"currentDateTime\":\"2026-", ct);
                        break;
                    case WebFault.TenMegabytes:
                        // There is no Content-Length, so the client can't know the size
                        // beforehand. The 160 chunks of 65,536 bytes make 10,485,760 bytes, all
                        // inside a JSON string that is never closed.
                        await Send(net, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n\r\n{\"currentDateTime\":\"", ct);
                        byte[] chunk = new byte[64 * 1024];
                        Array.Fill(chunk, (byte)'7');
                        for (int i = 0; i < 160; i++)
                        {
                            await net.WriteAsync(chunk, ct);
                        }
                        break;
                    case WebFault.ServerError:
                        await Send(net, Answer("500 Internal Server Error", "oops"), ct);
                        break;
                    case WebFault.RedirectLoop:
                        // Points back to the same path. The connection closes each time, so each
                        // redirect that is followed shows up as another connection.
                        await Send(net, "HTTP/1.1 302 Found\r\nLocation: /api/time\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", ct);
                        break;
                    case WebFault.BadJson:
                        // The closing brace is missing but the length is right, so the transfer
                        // succeeds and only the parsing can fail.
                        await Send(net, Answer("200 OK", "{\"currentDateTime\": \"2026-12-25T04:48-05:00\""), ct);
                        break;
                    case WebFault.MissingField:
                        // Valid JSON without the currentDateTime field.
                        await Send(net, Answer("200 OK", "{\"utcOffset\":\"-05:00:00\",\"dayOfTheWeek\":\"Friday\"}"), ct);
                        break;
                    case WebFault.DateOffPattern:
                        // The field is present, but its date is written day first and has no
                        // offset.
                        await Send(net, Answer("200 OK", "{\"currentDateTime\":\"25/12/2026 04:48\"}"), ct);
                        break;
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    internal static string Answer(string status, string body) =>
        $"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    private static async Task ReadRequest(NetworkStream net, CancellationToken ct)
    {
        var seen = new StringBuilder();
        byte[] buffer = new byte[1024];
        // The headers end with an empty line. The whole text so far is searched each time, so an
        // end mark split over two reads is still found; a read of 0 means the client has hung up.
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await net.ReadAsync(buffer, ct);
            if (read == 0)
            {
                return;
            }
            seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
    }

    private static Task Send(NetworkStream net, string text, CancellationToken ct) => net.WriteAsync(Encoding.UTF8.GetBytes(text), ct).AsTask();

    public void Dispose()
    {
        // Cancelling comes first, as it wakes the pending accept and the connections still
        // waiting; the source is disposed only after that signal is out.
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
