using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Wildpath.Runtime;

namespace Wildpath.Game.Platform;

/// <summary>
/// The settings a build ships with: the store ids behind the rate and more-games links (handed to the
/// game's <see cref="GameOptions.Build"/>, whose address opener opens only those pages), the advertising
/// id and test mode, the world-clock address and the mail account. They come from <c>build.json</c> in the
/// content folder, then from environment variables (<c>WILDPATH_APP_ID</c> ...), which win. Read once per
/// game; a missing or broken file gives the defaults and one log line. The mail password is never logged.
/// </summary>
public static class BuildFile
{
    public const string FileName = "build.json";

    private static readonly ConditionalWeakTable<GameInstance, BuildValues> s_read = new();

    /// <summary>The values of this game (read when it was made, or on first use).</summary>
    public static BuildValues Of(GameInstance game) =>
        s_read.GetValue(game, g => Read(PathIn(g.Options.ContentDirectory), Environment.GetEnvironmentVariable, g.Log.Write));

    /// <summary>Gives a game its values (read before it was made, or a test's).</summary>
    public static void Use(GameInstance game, BuildValues values) => s_read.AddOrUpdate(game, values);

    public static string PathIn(string? contentDirectory) => Path.Combine(contentDirectory ?? "", FileName);

    /// <summary>The store pages of these ids, unless the options already name others.</summary>
    public static void ApplyTo(GameOptions options, BuildValues values)
    {
        var defaults = new Runtime.Services.BuildSettings();
        if (options.Build.PackageId == defaults.PackageId && options.Build.DeveloperId == defaults.DeveloperId)
        {
            options.Build = new Runtime.Services.BuildSettings { PackageId = values.AppId, DeveloperId = values.DeveloperId };
        }
    }

    /// <summary>Reads the file and the environment; every fault is one line to <paramref name="log"/>.</summary>
    public static BuildValues Read(string path, Func<string, string?> environment, Action<string> log)
    {
        string? contentDirectory = Path.GetDirectoryName(Path.GetFullPath(path));
        var values = new BuildValues();
        if (File.Exists(path))
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path),
                    new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                values = FromJson(doc.RootElement);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
            {
                log($"Build settings {path} could not be read, using the defaults: {e.Message}");
                values = new BuildValues();
            }
        }
        return FromEnvironment(values, environment, log, contentDirectory);
    }

    private static BuildValues FromJson(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("expected an object");
        }
        var v = new BuildValues();
        foreach (JsonProperty p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "appId": v = v with { AppId = Text(p) }; break;
                case "developerId": v = v with { DeveloperId = Text(p) }; break;
                case "adsGameId": v = v with { AdsGameId = Text(p) }; break;
                case "adsTestMode": v = v with { AdsTestMode = p.Value.GetBoolean() }; break;
                case "worldClockAddress": v = v with { WorldClockAddress = Text(p) }; break;
                case "mailServer": v = v with { MailServer = Text(p) }; break;
                case "mailPort": v = v with { MailPort = Port(p.Value.GetInt32()) ?? throw new FormatException("mailPort must be 1 to 65535") }; break;
                case "mailUser": v = v with { MailUser = Text(p) }; break;
                case "feedbackAddress": v = v with { FeedbackAddress = Text(p) }; break;
                case "shareLink": v = v with { ShareLink = Text(p) }; break;
                case "developerTime": v = v with { DeveloperTime = p.Value.GetBoolean() }; break;
                // The content folder ships with the game and sits in the repository: no secret goes in it.
                case "mailPassword": throw new FormatException("the mail password is not read from this file: give it by WILDPATH_MAIL_PASSWORD or WILDPATH_MAIL_PASSWORD_FILE");
                default: throw new FormatException($"unknown setting '{p.Name}'");
            }
        }
        return Checked(v);
    }

    private static int? Port(int port) => port is > 0 and < 65536 ? port : null;

    private static string Text(JsonProperty p) => p.Value.GetString() ?? throw new FormatException($"'{p.Name}' must be a text");

    private static BuildValues FromEnvironment(BuildValues v, Func<string, string?> env, Action<string> log, string? contentDirectory)
    {
        // Each variable stands alone: a bad one is named, left out, and the rest still apply.
        string Id(string name, string current, Func<string, bool> valid, string rule)
        {
            string? value = env(name);
            if (value == null || valid(value))
            {
                return value ?? current;
            }
            log($"{name} ignored: it must be {rule}");
            return current;
        }
        v = v with
        {
            AppId = Id("WILDPATH_APP_ID", v.AppId, id => IsId(id, allowSpace: false), "letters, digits, '.' and '_'"),
            DeveloperId = Id("WILDPATH_DEVELOPER_ID", v.DeveloperId, id => IsId(id, allowSpace: true), "letters, digits, spaces, '.' and '_'"),
            AdsGameId = Id("WILDPATH_ADS_GAME_ID", v.AdsGameId, IsDigits, "decimal digits"),
            WorldClockAddress = env("WILDPATH_WORLD_CLOCK") ?? v.WorldClockAddress,
            MailServer = env("WILDPATH_MAIL_SERVER") ?? v.MailServer,
            MailUser = env("WILDPATH_MAIL_USER") ?? v.MailUser,
            FeedbackAddress = env("WILDPATH_FEEDBACK_ADDRESS") ?? v.FeedbackAddress,
            ShareLink = env("WILDPATH_SHARE_LINK") ?? v.ShareLink,
            MailPassword = env("WILDPATH_MAIL_PASSWORD") ?? PasswordFile(env("WILDPATH_MAIL_PASSWORD_FILE"), contentDirectory, log) ?? v.MailPassword,
        };
        string? port = env("WILDPATH_MAIL_PORT");
        if (port != null)
        {
            if (int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && Port(p) is int good)
            {
                v = v with { MailPort = good };
            }
            else
            {
                log("WILDPATH_MAIL_PORT ignored: it must be a port number from 1 to 65535");
            }
        }
        string? developer = env("WILDPATH_DEVELOPER_TIME");
        if (developer != null)
        {
            v = v with { DeveloperTime = Mission.DeveloperSettings.IsOn(developer) };
        }
        string? testMode = env("WILDPATH_ADS_TEST_MODE");
        if (testMode != null)
        {
            if (bool.TryParse(testMode, out bool on))
            {
                v = v with { AdsTestMode = on };
            }
            else
            {
                log("WILDPATH_ADS_TEST_MODE ignored: it must be true or false");
            }
        }
        return v;
    }

    // The password file is the developer's or the build machine's own, never one the game ships with.
    // Its text and its reader's faults are not logged: only which rule it broke.
    private static string? PasswordFile(string? file, string? contentDirectory, Action<string> log)
    {
        if (string.IsNullOrEmpty(file))
        {
            return null;
        }
        string full = Path.GetFullPath(file);
        if (contentDirectory != null && IsInside(full, contentDirectory))
        {
            log("WILDPATH_MAIL_PASSWORD_FILE ignored: it must not lie in the content folder");
            return null;
        }
        try
        {
            return File.ReadAllText(full).TrimEnd('\r', '\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"WILDPATH_MAIL_PASSWORD_FILE {full} could not be read ({e.GetType().Name}): the mail has no password");
            return null;
        }
    }

    private static bool IsInside(string path, string directory)
    {
        string dir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory)) + Path.DirectorySeparatorChar;
        return path.StartsWith(dir, StringComparison.Ordinal);
    }

    // Ids go into addresses: only the characters a store id has.
    private static BuildValues Checked(BuildValues v)
    {
        if (!IsId(v.AppId, allowSpace: false))
        {
            throw new FormatException("appId must be letters, digits, '.' and '_'");
        }
        if (!IsId(v.DeveloperId, allowSpace: true))
        {
            throw new FormatException("developerId must be letters, digits, spaces, '.' and '_'");
        }
        if (!IsDigits(v.AdsGameId))
        {
            throw new FormatException("adsGameId must be decimal digits");
        }
        return v;
    }

    private static bool IsDigits(string id) => id.Length > 0 && id.All(char.IsAsciiDigit);

    private static bool IsId(string id, bool allowSpace) =>
        id.Length > 0 && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_' || (allowSpace && c == ' '));
}

/// <summary>One build's settings. <see cref="ToString"/> leaves the password out.</summary>
public sealed record BuildValues
{
    public string AppId { get; init; } = "com.wildpath.game";
    public string DeveloperId { get; init; } = "Wildpath";
    public string AdsGameId { get; init; } = "5176093";
    public bool AdsTestMode { get; init; } = true;

    /// <summary>Where the world clock is asked; empty: the device clock, never wound back.</summary>
    public string WorldClockAddress { get; init; } = "";

    public string MailServer { get; init; } = "";

    public int MailPort { get; init; } = 587;

    /// <summary>The account the mail is sent from (its address is the From).</summary>
    public string MailUser { get; init; } = "";

    /// <summary>Only from the environment or a file outside the content folder; never logged or shown.</summary>
    public string MailPassword { get; init; } = "";

    /// <summary>Where feedback goes; shown read-only on the form.</summary>
    public string FeedbackAddress { get; init; } = "";

    /// <summary>The game's own page, handed out by the share button.</summary>
    public string ShareLink { get; init; } = "https://play.google.com/store/apps/details?id=com.wildpath.game";

    /// <summary>Developers only: the daily prize's saved test offset ("DebugTime") is honoured.</summary>
    public bool DeveloperTime { get; init; }

    public bool MailConfigured => MailServer.Length > 0 && MailUser.Length > 0 && FeedbackAddress.Length > 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"app {AppId}, developer {DeveloperId}, ads {AdsGameId} (test mode {AdsTestMode}), clock '{WorldClockAddress}', mail {MailUser} at {MailServer}:{MailPort} to {FeedbackAddress}, password {(MailPassword.Length > 0 ? "set" : "not set")}, share {ShareLink}");
}
