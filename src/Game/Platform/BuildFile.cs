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
        return FromEnvironment(values, environment, log);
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
                case "mailUser": v = v with { MailUser = Text(p) }; break;
                case "mailPassword": v = v with { MailPassword = Text(p) }; break;
                default: throw new FormatException($"unknown setting '{p.Name}'");
            }
        }
        return Checked(v);
    }

    private static string Text(JsonProperty p) => p.Value.GetString() ?? throw new FormatException($"'{p.Name}' must be a text");

    private static BuildValues FromEnvironment(BuildValues v, Func<string, string?> env, Action<string> log)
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
            MailPassword = env("WILDPATH_MAIL_PASSWORD") ?? v.MailPassword,
        };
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
    public string WorldClockAddress { get; init; } = "";
    public string MailServer { get; init; } = "";
    public string MailUser { get; init; } = "";
    public string MailPassword { get; init; } = "";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"app {AppId}, developer {DeveloperId}, ads {AdsGameId} (test mode {AdsTestMode}), clock '{WorldClockAddress}', mail {MailUser}@{MailServer}, password {(MailPassword.Length > 0 ? "set" : "not set")}");
}
