/*
 * Gives the mail tests two servers on the loopback address, one that works and one that misbehaves
 * on request. LocalSmtpServer configures the library server in its constructor and passes accepted
 * mails through Store into Received. FaultyMailServer accepts clients in a background loop and
 * gives each its own Play task, which picks a script by the fault, while Listen records and
 * answers lines and Say writes. Server tasks fill Received and Heard while a test runs, so both
 * are written under a lock. Each server hangs on a cancellation source that Dispose cancels and
 * that also expires by itself.
 */
using System.Buffers;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace Wildpath.Game.Tests.Ads;

/// <summary>
/// A real SMTP submission server on 127.0.0.1 (the SmtpServer package): STARTTLS with a self-signed
/// certificate made here, login required, no login before TLS. It keeps the mails it accepts.
/// </summary>
public sealed class LocalSmtpServer : IDisposable
{
    public const string User = "game@wildpath.test";
    public const string Password = "Pa55-wildpath-secret";

    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(120));
    private readonly Task _running;

    public LocalSmtpServer()
    {
        Certificate = MakeCertificate();
        Port = Prizes.LocalTimeServer.FreePort();
        // The endpoint starts in plain text, and the certificate lets the client upgrade with
        // STARTTLS. Login is required but refused until that upgrade has happened.
        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(e => e.Endpoint(new IPEndPoint(IPAddress.Loopback, Port))
                .Certificate(Certificate)
                .IsSecure(false)
                .AuthenticationRequired()
                .AllowUnsecureAuthentication(false))
            .Build();
        var services = new SmtpServer.ComponentModel.ServiceProvider();
        // Property initialisers run before the constructor body, so Received exists here and Store
        // gets the very list the tests read.
        services.Add(new Store(Received));
        services.Add(new DelegatingUserAuthenticator((user, password) => user == User && password == Password));
        var server = new SmtpServer.SmtpServer(options, services);
        // The task is kept so that Dispose can wait for the server to finish.
        _running = server.StartAsync(_stop.Token);
    }

    public X509Certificate2 Certificate { get; }

    public int Port { get; }

    public List<MimeMessage> Received { get; } = new();

    /// <summary>Accepts exactly this server's certificate, as a player's device accepts a real one.</summary>
    public bool Trust(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        certificate != null && certificate.GetCertHashString() == Certificate.GetCertHashString();

    private static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading again yields a certificate that carries its private key and
        // outlives the disposed one. TLS on Windows does not accept the ephemeral key of a newly
        // created certificate.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    private sealed class Store(List<MimeMessage> received) : MessageStore
    {
        public override async Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            // The buffer may consist of several segments; ToArray joins them into one block for
            // the parser.
            using var stream = new MemoryStream(buffer.ToArray());
            MimeMessage message = await MimeMessage.LoadAsync(stream, cancellationToken);
            // Sessions can save at the same time, and List does not support concurrent writes.
            lock (received)
            {
                received.Add(message);
            }
            // The reply follows the add, so a client that has been told of success finds its mail
            // already in Received.
            return SmtpResponse.Ok;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            // Cancelling can make the server task end as cancelled, which Wait reports as an
            // AggregateException; that is expected here and swallowed. The source is disposed
            // last, after the server has had up to 5 s to let go of its token.
            _running.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }
}

public enum MailFault
{
    NeverSpeaks,
    GreetsThenStalls,
    /// <summary>
    /// Greets, then offers AUTH in its EHLO reply but no STARTTLS, and answers other commands
    /// except QUIT with 250.
    /// </summary>
    NoStartTls,
}

/// <summary>
/// A raw TCP listener on 127.0.0.1 that plays a broken mail server and keeps every byte it was sent.
/// Connections end by themselves within 30 s, and all of them when it is disposed.
/// </summary>
public sealed class FaultyMailServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which can be read from LocalEndpoint only after
    /// Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(60));
    private readonly MailFault _fault;
    /// <summary>
    /// Doubles as the lock for its own content, since connection tasks append while a test reads.
    /// </summary>
    private readonly StringBuilder _heard = new();

    public FaultyMailServer(MailFault fault)
    {
        _fault = fault;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(Accept);
    }

    public int Port { get; }

    public string Heard
    {
        get
        {
            lock (_heard)
            {
                return _heard.ToString();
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
                // Cancelling the token or stopping the listener makes this call throw, which is
                // how the loop normally ends.
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a slow or stalled client does not keep the next one from being
            // accepted.
            _ = Task.Run(() => Play(client));
        }
    }

    private async Task Play(TcpClient client)
    {
        // The connection ends at whichever comes first: its own 30 s, the server's 60 s or
        // Dispose.
        using var own = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        own.CancelAfter(TimeSpan.FromSeconds(30));
        CancellationToken ct = own.Token;
        using (client)
        {
            try
            {
                NetworkStream net = client.GetStream();
                if (_fault == MailFault.NeverSpeaks)
                {
                    // A null answer means the bytes are recorded but nothing is sent back. The
                    // connection stays open, so the client has to give up by itself.
                    await Listen(net, ct, _ => null);
                    return;
                }
                await Say(net, "220 localhost ESMTP ready\r\n", ct);
                if (_fault == MailFault.GreetsThenStalls)
                {
                    await Listen(net, ct, _ => null);
                    return;
                }
                // A server that would take a login and a mail in plain text.
                await Listen(net, ct, line => line.StartsWith("EHLO", StringComparison.OrdinalIgnoreCase)
                    ? "250-localhost\r\n250-AUTH PLAIN LOGIN\r\n250 8BITMIME\r\n"
                    : line.StartsWith("QUIT", StringComparison.OrdinalIgnoreCase) ? "221 bye\r\n" : "250 ok\r\n");
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// Returns when the client closes its side; cancellation and network errors leave as exceptions
    /// that Play catches. The line buffer survives between reads, so "EH" followed by "LO x\r\n"
    /// still gets one answer.
    /// </summary>
    private async Task Listen(NetworkStream net, CancellationToken ct, Func<string, string?> answer)
    {
        var line = new StringBuilder();
        byte[] buffer = new byte[1024];
        while (true)
        {
            int read = await net.ReadAsync(buffer, ct);
            if (read == 0)
            {
                return;
            }
            string text = Encoding.ASCII.GetString(buffer, 0, read);
            lock (_heard)
            {
                // Recorded before the answer goes out, so a client that has its reply can rely on
                // the command being in Heard.
                _heard.Append(text);
            }
            foreach (char c in text)
            {
                line.Append(c);
                if (c == '\n')
                {
                    string? reply = answer(line.ToString());
                    line.Clear();
                    if (reply != null)
                    {
                        await Say(net, reply, ct);
                    }
                }
            }
        }
    }

    private static Task Say(NetworkStream net, string text, CancellationToken ct) => net.WriteAsync(Encoding.ASCII.GetBytes(text), ct).AsTask();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
