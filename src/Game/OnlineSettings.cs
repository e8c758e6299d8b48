using System.Globalization;

namespace Wildpath.Game;

/// <summary>
/// The build's settings for the game's network paths: the world-clock address, the feedback mail's
/// server and account, the feedback address and the share link. They come from the environment
/// (<c>WILDPATH_WORLD_CLOCK</c> ...) when a game is made; tests set <see cref="Current"/> instead.
/// <see cref="ToString"/> and the log never carry the password.
/// </summary>
public sealed record OnlineSettings
{
    /// <summary>Where the world clock is asked; empty: the device clock, never wound back.</summary>
    public string WorldClockAddress { get; init; } = "";

    public string MailServer { get; init; } = "";

    public int MailPort { get; init; } = 587;

    /// <summary>The account the mail is sent from (its address is the From).</summary>
    public string MailUser { get; init; } = "";

    public string MailPassword { get; init; } = "";

    /// <summary>Where feedback goes; shown read-only on the form.</summary>
    public string FeedbackAddress { get; init; } = "";

    /// <summary>The game's own page, handed out by the share button.</summary>
    public string ShareLink { get; init; } = "https://play.google.com/store/apps/details?id=com.wildpath.game";

    /// <summary>Developers only: the daily prize's saved test offset ("DebugTime") is honoured.</summary>
    public bool DeveloperTime { get; init; }

    /// <summary>The settings of this run.</summary>
    public static OnlineSettings Current { get; set; } = FromEnvironment(Environment.GetEnvironmentVariable);

    private static void ResetProcessWide() => Current = FromEnvironment(Environment.GetEnvironmentVariable);

    public bool MailConfigured => MailServer.Length > 0 && MailUser.Length > 0 && FeedbackAddress.Length > 0;

    public static OnlineSettings FromEnvironment(Func<string, string?> env)
    {
        var s = new OnlineSettings();
        int port = s.MailPort;
        string? portText = env("WILDPATH_MAIL_PORT");
        if (portText != null && int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and < 65536)
        {
            port = p;
        }
        return s with
        {
            WorldClockAddress = env("WILDPATH_WORLD_CLOCK") ?? s.WorldClockAddress,
            MailServer = env("WILDPATH_MAIL_SERVER") ?? s.MailServer,
            MailPort = port,
            MailUser = env("WILDPATH_MAIL_USER") ?? s.MailUser,
            MailPassword = env("WILDPATH_MAIL_PASSWORD") ?? s.MailPassword,
            FeedbackAddress = env("WILDPATH_FEEDBACK_ADDRESS") ?? s.FeedbackAddress,
            ShareLink = env("WILDPATH_SHARE_LINK") ?? s.ShareLink,
            DeveloperTime = Mission.DeveloperSettings.IsOn(env("WILDPATH_DEVELOPER_TIME")),
        };
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"clock '{WorldClockAddress}', mail {MailUser} at {MailServer}:{MailPort} to {FeedbackAddress}, password {(MailPassword.Length > 0 ? "set" : "not set")}, share {ShareLink}");
}
