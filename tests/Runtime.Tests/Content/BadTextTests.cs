/*
 * Feeds damaged or odd files to the content loader and checks that the error tells where the
 * trouble is. Bytes that are not UTF-8 are placed by line and column, since there is no readable
 * text yet, while half characters written as escapes are placed by their path in the JSON. The
 * remaining tests cover property names that are awkward to print and paths that are not ordinary
 * files.
 */
using System.Text;
using Wildpath.Runtime.Content;

namespace Wildpath.Runtime.Tests.Content;

/// <summary>Bytes that are not UTF-8 and escapes that make half a character are named by their place.</summary>
public class BadTextTests
{
    private const string Good = "{\n  \"objects\": [\n    { \"name\": \"Caf\u00e9\", \"tag\": \"T\" }\n  ]\n}\n";

    // The byte to spoil (from the start of the good file) or a text to put in, and the place expected.
    public static TheoryData<string, byte[], string, string> Cases()
    {
        byte[] good = Encoding.UTF8.GetBytes(Good);
        // 0xC3 is the first of the two bytes that make é in UTF-8, and it occurs nowhere else in
        // the text.
        int e9 = Array.IndexOf(good, (byte)0xC3);
        // Overwrites bytes in a copy, so each case starts from the same good file and the length
        // stays the same.
        byte[] Replace(int at, params byte[] with)
        {
            byte[] b = good.ToArray();
            with.CopyTo(b, at);
            return b;
        }
        byte[] Text(string json) => Encoding.UTF8.GetBytes(json);
        return new()
        {
            { "a stray byte in a name", Replace(e9, 0xFF), "line 3, column 19", "not valid UTF-8 text (the byte 0xFF)" },
            { "a character cut short", Replace(e9 + 1, (byte)'"'), "line 3, column 19", "not valid UTF-8 text" },
            { "an overlong slash", Replace(3, 0xC0, 0xAF), "line 2, column 2", "not valid UTF-8 text (the byte 0xC0)" },
            { "a cut character at the very end", good.Append((byte)0xE2).ToArray(), "line 6, column 1", "not valid UTF-8 text (the byte 0xE2)" },
            { "a lone high half in a name", Text("""{ "objects": [ { "name": "A\ud800" } ] }"""), "objects[0].name", "half of a character" },
            { "a lone low half deep inside", Text("""{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "Label": "\udc00x" } } ] } ] }"""), "objects[0].components[0].fields.Label", "half of a character" },
            { "a lone half in a property name", Text("""{ "objects": [ { "name": "A", "\ud83d": 1 } ] }"""), "objects[0], property 2", "the property name holds half of a character" },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Broken_text_is_named_by_its_place(string what, byte[] file, string location, string detail)
    {
        using var folder = new ContentFolder();
        // Written as raw bytes, because going through a string would lose the invalid ones.
        File.WriteAllBytes(Path.Combine(folder.Root, "scenes", "Text.json"), file);
        var error = Assert.Throws<ContentException>(() => folder.Host().Game.Content.Find("Text"));
        Assert.True(error.File == "scenes/Text.json" && error.Location == location, $"{what}: {error.Message}");
        Assert.Contains(detail, error.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_property_name_still_has_a_place()
    {
        using var folder = new ContentFolder();
        folder.Template("Blank", """{ "name": "Blank", "": 1 }""");
        var error = Assert.Throws<ContentException>(() => folder.Host().Game.Content.GetTemplate("Blank"));
        Assert.Equal("templates/Blank.json: \"\": unknown property '' of an object; expected one of: name, id, tag, layer, active, transform, components, children", error.Message);
    }

    [Fact]
    public void A_very_long_property_name_is_cut_in_the_message()
    {
        using var folder = new ContentFolder();
        string name = new('x', 100_000);
        // The doubled dollar sign makes only `{{name}}` a placeholder, so the single braces of the
        // JSON stay as they are.
        folder.Scene("Long", $$"""{ "objects": [ { "name": "A", "{{name}}": 1 } ] }""");
        var error = Assert.Throws<ContentException>(() => folder.Host().Game.Content.Find("Long"));
        Assert.True(error.Message.Length < 400, $"{error.Message.Length} characters");
        Assert.StartsWith("scenes/Long.json: objects[0].xxxx", error.Message, StringComparison.Ordinal);
        Assert.Contains("(100,000 characters)", error.Location, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("named pipe", "is a named pipe, not a file")]
    [InlineData("device", "is a device, not a file")]
    public void A_scene_file_that_is_not_a_file_is_refused_without_waiting(string kind, string detail)
    {
        using var folder = new ContentFolder();
        string path = Path.Combine(folder.Root, "scenes", "Odd.json");
        Wildpath.Runtime.Tests.Storage.OddFiles.Make(kind, path);
        var game = folder.Host().Game;
        // Opening a named pipe can wait for a writer that never comes, so the call runs under the
        // guard, which gets the path only in the pipe case.
        var error = Wildpath.Runtime.Tests.Storage.OddFiles.Guarded(() => Assert.Throws<ContentException>(() => game.Content.Find("Odd")), kind == "named pipe" ? path : null);
        Assert.Equal("scenes/Odd.json", error.File);
        Assert.Contains(detail, error.Detail, StringComparison.Ordinal);
    }
}
