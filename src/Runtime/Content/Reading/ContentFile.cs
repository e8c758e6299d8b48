using System.Text.Json;
using Wildpath.Runtime.Storage;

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

    /// <summary>The largest content file read (the biggest shipped one is under 100 KB).</summary>
    public const long MaxBytes = 16 << 20;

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
            bytes = RegularFile.ReadBytes(fullPath, MaxBytes);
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
        CheckUtf8(json.Span, name);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new ContentException(name, where, "not valid JSON: " + FirstSentence(e.Message), e);
        }
        try
        {
            CheckTexts(document.RootElement, "", name);
        }
        catch
        {
            document.Dispose();
            throw;
        }
        return new ContentFile(name, document);
    }

    /// <summary>A byte that is not UTF-8 is named by its line and column (the parser would only fail later, with no place).</summary>
    private static void CheckUtf8(ReadOnlySpan<byte> bytes, string name)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return;
        }
        Span<char> scratch = stackalloc char[1024];
        int offset = 0;
        while (true)
        {
            System.Buffers.OperationStatus status = System.Text.Unicode.Utf8.ToUtf16(bytes[offset..], scratch, out int read, out _, replaceInvalidSequences: false);
            offset += read;
            if (status != System.Buffers.OperationStatus.DestinationTooSmall)
            {
                break;
            }
        }
        int lineStart = bytes[..offset].LastIndexOf((byte)'\n') + 1;
        int line = bytes[..offset].Count((byte)'\n') + 1;
        byte bad = offset < bytes.Length ? bytes[offset] : (byte)0;
        throw new ContentException(name, $"line {line}, column {offset - lineStart + 1}", $"not valid UTF-8 text (the byte 0x{bad:X2}); save the file as UTF-8");
    }

    /// <summary>Every text and property name must make whole characters; an escaped half of a pair ("\\ud800") is named by its path.</summary>
    private static void CheckTexts(JsonElement e, string location, string name)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                if (!Readable(e))
                {
                    throw new ContentException(name, location, "the text holds half of a character (a lone \\uD800-\\uDFFF escape)");
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray())
                {
                    CheckTexts(item, Index(location, i), name);
                    i++;
                }
                break;
            case JsonValueKind.Object:
                int n = 0;
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    string property;
                    try
                    {
                        property = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw new ContentException(name, location.Length == 0 ? $"property {n + 1}" : $"{location}, property {n + 1}", "the property name holds half of a character (a lone \\uD800-\\uDFFF escape)");
                    }
                    CheckTexts(p.Value, Join(location, property), name);
                    n++;
                }
                break;
        }
    }

    private static bool Readable(JsonElement e)
    {
        try
        {
            _ = e.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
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
                throw Error(Join(location, p.Name), $"'{Shorten(p.Name)}' is written twice");
            }
            if (allowed != null && !allowed.Contains(p.Name))
            {
                throw Error(Join(location, p.Name), $"unknown property '{Shorten(p.Name)}' of {what}; expected one of: {string.Join(", ", allowed)}");
            }
        }
        return obj.EnumerateObject();
    }

    public static string Join(string location, string property)
    {
        // A name past any sensible length is cut, so places stay readable.
        property = property.Length == 0 ? "\"\"" : property.Length <= 80 ? property : property[..60] + $"...({property.Length:#,0} characters)";
        return location.Length == 0 ? property : location + "." + property;
    }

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
