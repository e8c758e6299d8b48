/*
 * Drives the feedback form in a headless game against mail servers on the loopback address, then
 * checks the form, the log and what the server received. A test starts its server first, because
 * the port goes into the settings that Mail builds and Form installs before loading a hand-made
 * scene. Type fills the fields, a click on the button starts the send, and RunUntilSent runs
 * frames until the form stops sending. The good path talks to LocalSmtpServer; the failing ones
 * use that server with a wrong password or an unaccepted certificate, a FaultyMailServer, or a
 * port where nothing was started.
 */
using System.Diagnostics;
using System.Numerics;
using Wildpath.Game.Ads;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Ads;

public class FeedbackMailTests
{
    private const string Feedback = "feedback@wildpath.test";

    private static Wildpath.Game.Platform.BuildValues Mail(int port, string password = LocalSmtpServer.Password) => new()
    {
        MailServer = "127.0.0.1",
        MailPort = port,
        MailUser = LocalSmtpServer.User,
        MailPassword = password,
        FeedbackAddress = Feedback,
    };

    /// <summary>
    /// Returns a host that has already run one frame; the caller must dispose it. When trust is
    /// null, TrustForTests is left untouched, which is how the untrusted certificate case gets its
    /// failure.
    /// </summary>
    private static HeadlessHost Form(Wildpath.Game.Platform.BuildValues settings, Func<EmailFactory, System.Net.Security.RemoteCertificateValidationCallback?>? trust = null)
    {
        HeadlessHost host = GameHost.Create();
        // The settings are installed before the scene loads, so they are in place when the form's
        // components are created.
        Wildpath.Game.Platform.BuildFile.Use(host.Game, settings);
        host.LoadScene("Feedback", () =>
        {
            var root = new SceneObject("Feedback");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            var form = root.AddComponent<EmailFactory>();
            SceneObject Field(string name, float y)
            {
                var o = new SceneObject(name);
                o.AddComponent<RectTransform>().AnchoredPosition = new Vector2(0, y);
                o.AddComponent<Image>();
                o.SetParent(root);
                return o;
            }
            form.recipientEmail = Field("To", 200).AddComponent<InputField>();
            form.SenderEmail = Field("From", 100).AddComponent<InputField>();
            form.bodyMessage = Field("Message", 0).AddComponent<InputField>();
            form.sendButton = Field("Send", -150).AddComponent<Button>();
            form.sendButton.OnClick.AddListener(form.SendEmail);
            var line = new SceneObject("Status");
            line.AddComponent<RectTransform>().AnchoredPosition = new Vector2(0, -250);
            form.status = line.AddComponent<Text>();
            line.SetParent(root);
            return new[] { root };
        });
        host.Frame();
        var factory = host.Game.FindComponent<EmailFactory>()!;
        if (trust != null)
        {
            // Set after the first frame but before a test presses the button, so the send that the
            // press starts can use it.
            factory.TrustForTests = trust(factory);
        }
        return host;
    }

    /// <summary>
    /// Writes the text straight into the fields without key events. The recipient is left alone
    /// because the form fills it from the settings.
    /// </summary>
    private static void Type(HeadlessHost host, string from, string message)
    {
        var form = host.Game.FindComponent<EmailFactory>()!;
        form.SenderEmail!.Text = from;
        form.bodyMessage!.Text = message;
    }

    // Runs frames at the real pace until the send has ended; returns the longest frame (ms) and the time taken.
    private static (double Longest, TimeSpan Took) RunUntilSent(HeadlessHost host, double maxSeconds = 15)
    {
        var form = host.Game.FindComponent<EmailFactory>()!;
        var wall = Stopwatch.StartNew();
        double longest = 0;
        // The loop also stops at maxSeconds without failing, so callers must check the status or
        // IsSending themselves.
        while (form.IsSending && wall.Elapsed.TotalSeconds < maxSeconds)
        {
            // The time is taken around the frame alone, so the 5 ms sleep below does not count
            // towards the longest frame.
            double before = wall.Elapsed.TotalMilliseconds;
            host.Frame();
            longest = Math.Max(longest, wall.Elapsed.TotalMilliseconds - before);
            Thread.Sleep(5);
        }
        return (longest, wall.Elapsed);
    }

    [Fact]
    public void A_good_send_arrives_from_the_account_to_the_feedback_address_replying_to_the_player()
    {
        using var server = new LocalSmtpServer();
        // The certificate is self-signed and would fail ordinary validation, so the form is given
        // the server's own check.
        using var host = Form(Mail(server.Port), _ => server.Trust);
        var form = host.Game.FindComponent<EmailFactory>()!;
        Assert.Equal(Feedback, form.recipientEmail!.Text);
        Assert.False(form.recipientEmail.Interactable, "the recipient is shown, not typed");
        Type(host, "fox.player@example.org", "The wolf level is great.\nMore hats please!");

        var click = Stopwatch.StartNew();
        host.ClickPath("Feedback/Send");
        // A press that waited for the whole mail conversation would hold up the game; this bound
        // catches a send that blocks the click.
        Assert.True(click.ElapsedMilliseconds < 100, $"the press and release took {click.ElapsedMilliseconds} ms");
        Assert.Equal("Sending...", form.status!.Value);
        // A second press while sending does nothing: the button is off.
        Assert.Throws<InvalidOperationException>(() => host.ClickPath("Feedback/Send"));
        (double longest, _) = RunUntilSent(host);

        Assert.Equal(EmailFactory.SentText, form.status.Value);
        // Single fails on a duplicate as well as on a missing mail.
        var mail = Assert.Single(server.Received);
        // The mail is sent from the game's account; the player's address appears as Reply-To, so
        // an answer still goes to the player.
        Assert.Equal(LocalSmtpServer.User, mail.From.Mailboxes.Single().Address);
        Assert.Equal(Feedback, mail.To.Mailboxes.Single().Address);
        Assert.Equal("fox.player@example.org", mail.ReplyTo.Mailboxes.Single().Address);
        Assert.Equal(FeedbackMail.Subject, mail.Subject);
        Assert.Contains("More hats please!", mail.TextBody);
        Assert.True(longest < 50, $"a frame took {longest:0.0} ms");
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains(LocalSmtpServer.Password, StringComparison.Ordinal));

        // One send a minute.
        host.ClickPath("Feedback/Send");
        // This press does not throw, unlike the one during the send, because the button is on
        // again; the form itself turns the request down.
        Assert.False(form.IsSending);
        Assert.Equal("Please wait a minute before sending again.", form.status.Value);
    }

    /// <summary>
    /// The two rows with line breaks would add a header of their own if copied raw into a mail. The
    /// row with a display name shows that a bare address is required, and the last two cover an
    /// empty and an overlong message.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        // what the player typed as their address, the message -> refused before any connection
        { "", "hello" },
        { "not an address", "hello" },
        { "fox@example.org\r\nBcc: all@example.org", "hello" },
        { "fox@example.org\nX-Spam: yes", "hello" },
        { "Fox <fox@example.org>", "hello" },
        { "fox@example.org", "" },
        { "fox@example.org", new string('a', 2001) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Bad_input_is_refused_before_connecting(string from, string message)
    {
        // This server greets at once, so a client that connected would answer with a command and
        // leave a trace in Heard. A silent server could not show that.
        using var server = new FaultyMailServer(MailFault.NoStartTls);
        using var host = Form(Mail(server.Port));
        Type(host, from, message);
        host.ClickPath("Feedback/Send");
        var form = host.Game.FindComponent<EmailFactory>()!;
        Assert.False(form.IsSending);
        Assert.StartsWith("Please", form.status!.Value);
        // Gives a mistaken connection time to be accepted and to speak before the empty record is
        // checked.
        Thread.Sleep(100);
        Assert.Equal("", server.Heard);
    }

    [Fact]
    public void Without_a_mail_server_the_send_button_is_off_and_says_why()
    {
        using var host = Form(new Wildpath.Game.Platform.BuildValues());
        var form = host.Game.FindComponent<EmailFactory>()!;
        Assert.False(form.sendButton!.Interactable);
        Assert.Equal(EmailFactory.NotConfiguredText, form.status!.Value);
    }

    /// <summary>
    /// The first three are played by FaultyMailServer, the next two by LocalSmtpServer, and
    /// RefusedPort has no server at all.
    /// </summary>
    public enum Failure
    {
        NeverSpeaks,
        GreetsThenStalls,
        NoStartTls,
        WrongPassword,
        UntrustedCertificate,
        RefusedPort,
    }

    /// <summary>
    /// The number is the limit in seconds for the send to end. RunUntilSent waits up to 15 s,
    /// longer than each limit here, so a slow send is measured and reported instead of being cut
    /// off at the limit.
    /// </summary>
    [Theory]
    [InlineData(Failure.NeverSpeaks, 11.0)]
    [InlineData(Failure.GreetsThenStalls, 11.0)]
    [InlineData(Failure.NoStartTls, 11.0)]
    [InlineData(Failure.WrongPassword, 11.0)]
    [InlineData(Failure.UntrustedCertificate, 11.0)]
    [InlineData(Failure.RefusedPort, 2.0)]
    public void Every_failure_ends_on_the_form_in_time_without_the_login_in_the_clear(Failure failure, double withinSeconds)
    {
        // At most one of good and bad is set: WrongPassword gives a good server and no bad one,
        // while RefusedPort leaves both null and falls through to a free port below.
        using var good = failure is Failure.WrongPassword or Failure.UntrustedCertificate ? new LocalSmtpServer() : null;
        using var bad = failure switch
        {
            Failure.NeverSpeaks => new FaultyMailServer(MailFault.NeverSpeaks),
            Failure.GreetsThenStalls => new FaultyMailServer(MailFault.GreetsThenStalls),
            Failure.NoStartTls => new FaultyMailServer(MailFault.NoStartTls),
            _ => null,
        };
        int port = good?.Port ?? bad?.Port ?? Prizes.LocalTimeServer.FreePort();
        // The wrong password contains the right one, so the log and status checks further down
        // would catch a leak of either.
        Wildpath.Game.Platform.BuildValues settings = Mail(port, failure == Failure.WrongPassword ? "not-the-" + LocalSmtpServer.Password : LocalSmtpServer.Password);
        // WrongPassword needs the certificate accepted, or the send would fail at TLS and never
        // reach the login.
        using var host = Form(settings, failure == Failure.WrongPassword && good != null ? _ => good.Trust : null);
        Type(host, "fox@example.org", "hello from the glade");

        var click = Stopwatch.StartNew();
        host.ClickPath("Feedback/Send");
        Assert.True(click.ElapsedMilliseconds < 100, $"the press and release took {click.ElapsedMilliseconds} ms");
        (double longest, TimeSpan took) = RunUntilSent(host);

        var form = host.Game.FindComponent<EmailFactory>()!;
        Assert.False(form.IsSending);
        Assert.StartsWith("Could not send: ", form.status!.Value);
        Assert.True(took < TimeSpan.FromSeconds(withinSeconds), $"took {took.TotalSeconds:0.0} s");
        Assert.True(longest < 50, $"a frame took {longest:0.0} ms");
        Assert.True(form.sendButton!.Interactable, "the form can be sent again");
        Assert.Equal("hello from the glade", form.bodyMessage!.Text);
        Assert.Empty(good?.Received ?? new());
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains(LocalSmtpServer.Password, StringComparison.Ordinal));
        Assert.DoesNotContain(LocalSmtpServer.Password, form.status.Value);
        if (bad != null)
        {
            string heard = bad.Heard;
            // This is the form in which AUTH PLAIN carries a login: NUL, user, NUL, password, all
            // in Base64. Searching for the plain password would miss it.
            string secret = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("\0" + LocalSmtpServer.User + "\0" + LocalSmtpServer.Password));
            // Heard holds what the client sent, so the AUTH line in the server's own EHLO reply
            // does not trip this check.
            Assert.DoesNotContain("AUTH", heard, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(secret, heard);
            Assert.DoesNotContain("hello from the glade", heard);
        }
    }

    [Fact]
    public void Closing_the_game_during_a_send_ends_it_within_a_second()
    {
        // A server that greets and then stalls keeps the send pending until the game is closed.
        using var server = new FaultyMailServer(MailFault.GreetsThenStalls);
        // There is no using here, because disposing the host is the step under test.
        var host = Form(Mail(server.Port));
        Type(host, "fox@example.org", "hello");
        host.ClickPath("Feedback/Send");
        host.Frames(5);
        // The task is taken before disposal, while the form can still be looked up in the running
        // game.
        Task pending = host.Game.FindComponent<EmailFactory>()!.PendingSend!;
        var wall = Stopwatch.StartNew();
        host.Dispose();
        // IsCompleted is also true for a cancelled or failed task, so the send may end in any of
        // these ways.
        Assert.True(SpinWait.SpinUntil(() => pending.IsCompleted, TimeSpan.FromSeconds(1)), "the send did not end within a second");
    }
}
