using System.Net.Security;
using MailKit;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Wildpath.Game.Ads;

/// <summary>
/// Sends one feedback mail through the build's submission server: STARTTLS required (a server
/// without it gets nothing, not even the login), the certificate checked the standard way, the
/// login, then the message; one deadline over all of it. From is the build's account, To the
/// feedback address, Reply-To the player's address. Runs on a worker; nothing here touches the game.
/// </summary>
public static class FeedbackMail
{
    public const int MaxMessageLength = 2000;
    public const string Subject = "Wildpath feedback";

    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The first problem with what would go out, or null when it may be sent. Checked before any
    /// connection is made.
    /// </summary>
    public static string? Problem(Platform.BuildValues settings, string playerAddress, string message)
    {
        if (!settings.MailConfigured)
        {
            return "Feedback mail is not set up in this build.";
        }
        if (HasLineBreak(settings.MailServer) || HasLineBreak(settings.MailUser) || HasLineBreak(settings.FeedbackAddress))
        {
            return "The build's mail settings are not valid.";
        }
        if (!IsAddress(settings.MailUser) || !IsAddress(settings.FeedbackAddress))
        {
            return "The build's mail settings are not valid.";
        }
        if (!IsAddress(playerAddress))
        {
            return "Please enter a valid e-mail address.";
        }
        if (message.Trim().Length == 0)
        {
            return "Please write a message.";
        }
        if (message.Length > MaxMessageLength)
        {
            return $"Please keep the message within {MaxMessageLength} characters.";
        }
        return null;
    }

    /// <summary>
    /// One plain address, local@domain, in the characters addresses are made of: no line breaks, no
    /// display name, no list, no quoting. Checked without the mail library, so the form answers at once.
    /// </summary>
    public static bool IsAddress(string text)
    {
        if (text.Length is 0 or > 254)
        {
            return false;
        }
        int at = text.IndexOf('@');
        if (at <= 0 || at != text.LastIndexOf('@') || at > 64)
        {
            return false;
        }
        string local = text[..at];
        string domain = text[(at + 1)..];
        const string localExtras = ".!#$%&'*+/=?^_`{|}~-";
        bool localOk = local.All(c => char.IsAsciiLetterOrDigit(c) || localExtras.Contains(c))
            && !local.StartsWith('.') && !local.EndsWith('.') && !local.Contains("..", StringComparison.Ordinal);
        string[] labels = domain.Split('.');
        bool domainOk = labels.Length >= 2 && labels.All(l => l.Length is > 0 and <= 63
            && l.All(c => char.IsAsciiLetterOrDigit(c) || c == '-') && !l.StartsWith('-') && !l.EndsWith('-'));
        return localOk && domainOk;
    }

    private static bool HasLineBreak(string text) => text.Contains('\r') || text.Contains('\n');

    public static MimeMessage Compose(Platform.BuildValues settings, string playerAddress, string message)
    {
        var mail = new MimeMessage();
        mail.From.Add(MailboxAddress.Parse(settings.MailUser));
        mail.To.Add(MailboxAddress.Parse(settings.FeedbackAddress));
        mail.ReplyTo.Add(MailboxAddress.Parse(playerAddress));
        mail.Subject = Subject;
        mail.Body = new TextPart("plain") { Text = message };
        return mail;
    }

    /// <summary>
    /// Sends the mail. Fails (with a message fit for the player's form and the log; never the
    /// password) on any fault, within the deadline or as soon as <paramref name="cancel"/> fires.
    /// </summary>
    /// <param name="trust">Tests only: accepts their own certificate; null keeps the standard check.</param>
    public static async Task SendAsync(Platform.BuildValues settings, MimeMessage mail, CancellationToken cancel, RemoteCertificateValidationCallback? trust = null)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(Deadline);
        using var client = new FailureNoticeClient { Timeout = (int)Deadline.TotalMilliseconds };
        if (trust != null)
        {
            client.ServerCertificateValidationCallback = trust;
            client.CheckCertificateRevocation = false;
        }
        try
        {
            await client.ConnectAsync(settings.MailServer, settings.MailPort, SecureSocketOptions.StartTls, deadline.Token).ConfigureAwait(false);
            await client.AuthenticateAsync(settings.MailUser, settings.MailPassword, deadline.Token).ConfigureAwait(false);
            await client.SendAsync(mail, deadline.Token).ConfigureAwait(false);
            await client.DisconnectAsync(true, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"the mail server did not finish within {Deadline.TotalSeconds:0} s");
        }
        catch (NotSupportedException e) when (e.Message.Contains("STARTTLS", StringComparison.OrdinalIgnoreCase))
        {
            throw new MailRefusedException("the mail server does not offer a secure connection (STARTTLS)");
        }
        catch (AuthenticationException)
        {
            throw new MailRefusedException("the mail server refused the build's login");
        }
        catch (SslHandshakeException)
        {
            throw new MailRefusedException("the mail server's certificate is not valid");
        }
    }

    // Asks for a delivery notice only if the mail cannot be delivered.
    private sealed class FailureNoticeClient : SmtpClient
    {
        protected override DeliveryStatusNotification? GetDeliveryStatusNotifications(MimeMessage message, MailboxAddress mailbox) =>
            DeliveryStatusNotification.Failure;
    }
}

/// <summary>A send the server or its certificate turned down.</summary>
public sealed class MailRefusedException(string message) : Exception(message);
