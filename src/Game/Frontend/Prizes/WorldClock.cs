using System.Globalization;
using System.Text.Json;

namespace Wildpath.Game.Frontend.Prizes;

/// <summary>The world-clock service's answer, read by field name. Only <see cref="currentDateTime"/> is used.</summary>
[Serializable]
public class WorldClock
{
    public string currentDateTime = "";
    public string utcOffset = "";
    public string dayOfTheWeek = "";
    public string timeZoneName = "";
    public double currentFileTime;
    public string ordinalDate = "";
    public string serviceResponse = "";

    /// <summary>
    /// Reads the service's JSON object. Fields that are missing or of another kind stay empty, except
    /// <see cref="currentDateTime"/>, without which the answer is refused (FormatException).
    /// </summary>
    public static WorldClock Parse(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the answer is not a JSON object");
        }
        var clock = new WorldClock
        {
            currentDateTime = TextOf(root, nameof(currentDateTime)),
            utcOffset = TextOf(root, nameof(utcOffset)),
            dayOfTheWeek = TextOf(root, nameof(dayOfTheWeek)),
            timeZoneName = TextOf(root, nameof(timeZoneName)),
            ordinalDate = TextOf(root, nameof(ordinalDate)),
            serviceResponse = TextOf(root, nameof(serviceResponse)),
        };
        if (root.TryGetProperty(nameof(currentFileTime), out JsonElement fileTime) && fileTime.ValueKind == JsonValueKind.Number)
        {
            clock.currentFileTime = fileTime.GetDouble();
        }
        if (clock.currentDateTime.Length == 0)
        {
            throw new FormatException("the answer has no currentDateTime");
        }
        return clock;
    }

    /// <summary>The service's time in UTC, read with the pattern (it carries its own offset).</summary>
    public DateTime ReadUtc(string pattern)
    {
        if (!DateTimeOffset.TryParseExact(currentDateTime, pattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTimeOffset at))
        {
            throw new FormatException($"currentDateTime '{Shorten(currentDateTime)}' is not in the form {pattern}");
        }
        return at.UtcDateTime;
    }

    private static string TextOf(JsonElement root, string name) =>
        root.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
