using System.Text.Json;

namespace Wildpath.Runtime.Content;

/// <summary>One content file being read: its parsed JSON and the way it reports faults.</summary>
internal sealed class ContentFile : IDisposable
{
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    private ContentFile(string name, JsonDocument document)
    {
        Name = name;
        Document = document;
    }

    /// <summary>The file as the designer knows it: relative to the content folder.</summary>
    public string Name { get; }

    public JsonDocument Document { get; }

    public JsonElement Root => Document.RootElement;

    /// <summary>Reads and parses a file; a missing, unreadable or malformed file is a content error.</summary>
    public static ContentFile Open(string fullPath, string name)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(name, "", $"cannot be read: {e.Message}", e);
        }
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            json = json[3..];
        }
        try
        {
            return new ContentFile(name, JsonDocument.Parse(json, s_options));
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new ContentException(name, where, "not valid JSON: " + FirstSentence(e.Message), e);
        }
    }

    public void Dispose() => Document.Dispose();

    public ContentException Error(string location, string detail) => new(Name, location, detail);

    /// <summary>
    /// The properties of an object, refusing a duplicate name or one that is not among the allowed.
    /// </summary>
    public IEnumerable<JsonProperty> Properties(JsonElement obj, string location, string what, IReadOnlyCollection<string>? allowed)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw Error(location, $"expected {what} {{ ... }}, got {Describe(obj)}");
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                throw Error(Join(location, p.Name), $"'{p.Name}' is written twice");
            }
            if (allowed != null && !allowed.Contains(p.Name))
            {
                throw Error(Join(location, p.Name), $"unknown property '{p.Name}' of {what}; expected one of: {string.Join(", ", allowed)}");
            }
        }
        return obj.EnumerateObject();
    }

    public static string Join(string location, string property) => location.Length == 0 ? property : location + "." + property;

    public static string Index(string location, int index) => $"{location}[{index}]";

    /// <summary>A short description of a JSON value for messages: "the number 1.5", "a text", "an array".</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.String => $"the text \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    public static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
