using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Ads;

/// <summary>
/// The feedback form's sender. The mail goes to the build's feedback address (shown, not editable),
/// from the build's account, with the player's address as Reply-To; it is sent on a worker, so the
/// game runs on while it goes. One send at a time, one a minute; the form keeps what the player typed
/// when a send fails. With no mail server in the build the send button is off and a line says why.
/// </summary>
public class EmailFactory : Component
{
    public const string SendingText = "Sending...";
    public const string SentText = "Thanks! Your message was sent.";
    public const string NotConfiguredText = "Feedback mail is not set up in this build.";

    public static readonly TimeSpan MinimumInterval = TimeSpan.FromMinutes(1);

    public InputField? bodyMessage;
    public InputField? recipientEmail;
    public InputField? SenderEmail;

    /// <summary>The form's status line: why it cannot send, "Sending...", sent or failed.</summary>
    public Text? status;
    public Button? sendButton;

    private Task? _sending;
    private CancellationTokenSource? _cancel;
    private double _lastSendAt = double.NegativeInfinity;

    /// <summary>Tests only: trusts their own server's certificate.</summary>
    internal System.Net.Security.RemoteCertificateValidationCallback? TrustForTests;

    public bool IsSending => _sending != null;

    /// <summary>The send in flight, for tests that watch it end.</summary>
    internal Task? PendingSend => _sending;

    protected override void BeforeFirstFrame()
    {
        Platform.BuildValues settings = Platform.BuildFile.Of(Game);
        if (recipientEmail != null)
        {
            recipientEmail.SetTextWithoutNotify(settings.FeedbackAddress);
            recipientEmail.Interactable = false;
        }
        if (!settings.MailConfigured)
        {
            if (sendButton != null)
            {
                sendButton.Interactable = false;
            }
            Show(NotConfiguredText);
        }
    }

    public void SendEmail()
    {
        if (_sending != null)
        {
            return;
        }
        Platform.BuildValues settings = Platform.BuildFile.Of(Game);
        string player = SenderEmail?.Text ?? "";
        string message = bodyMessage?.Text ?? "";
        string? problem = FeedbackMail.Problem(settings, player, message);
        if (problem != null)
        {
            Show(problem);
            return;
        }
        if (Clock.RealNow - _lastSendAt < MinimumInterval.TotalSeconds)
        {
            Show("Please wait a minute before sending again.");
            return;
        }
        _lastSendAt = Clock.RealNow;
        _cancel = new CancellationTokenSource();
        // Closing the game ends the send at once, so quitting never waits on the server.
        Game.Own(new CancelOnClose(_cancel));
        CancellationToken token = _cancel.Token;
        var trust = TrustForTests;
        // The mail is made and sent on a worker: the main loop never waits on the mail library.
        _sending = Task.Run(() => FeedbackMail.SendAsync(settings, FeedbackMail.Compose(settings, player, message), token, trust));
        if (sendButton != null)
        {
            sendButton.Interactable = false;
        }
        Show(SendingText);
    }

    protected override void Tick()
    {
        if (_sending is not { IsCompleted: true } done)
        {
            return;
        }
        _sending = null;
        _cancel = null;
        if (sendButton != null)
        {
            sendButton.Interactable = true;
        }
        if (done.IsCompletedSuccessfully)
        {
            Log("Feedback mail sent");
            Show(SentText);
            return;
        }
        Exception? e = done.Exception?.InnerException;
        string reason = e switch
        {
            TimeoutException or MailRefusedException => e.Message,
            System.Net.Sockets.SocketException => "the mail server could not be reached",
            MailKit.Net.Smtp.SmtpCommandException c => $"the mail server refused the mail ({(int)c.StatusCode})",
            MailKit.Net.Smtp.SmtpProtocolException => "the mail server broke off the exchange",
            _ => "the mail could not be sent",
        };
        // Only our own texts and the kind of fault: nothing here carries the password.
        LogWarning($"Feedback mail not sent: {reason} ({e?.GetType().Name})");
        Show("Could not send: " + reason + ".");
    }

    // Leaving the form (or quitting) ends a send in flight at once.
    protected override void Destroyed() => _cancel?.Cancel();

    private sealed class CancelOnClose(CancellationTokenSource cancel) : IDisposable
    {
        public void Dispose() => cancel.Cancel();
    }

    private void Show(string line)
    {
        if (status != null)
        {
            status.Value = line;
        }
    }
}
