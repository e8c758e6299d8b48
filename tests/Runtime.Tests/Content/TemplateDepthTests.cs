/*
 * Builds chains of template files in a temporary folder and checks the limits on nesting depth and
 * on the number of objects made. Chain writes the files; the tests then load a chain beyond a
 * limit, one exactly at the depth limit, and a whole folder through CheckAll.
 */
using Wildpath.Runtime.Content;

namespace Wildpath.Runtime.Tests.Content;

/// <summary>Templates inside templates: a limit on how deep and how many, with a clear message, and no stack overflow.</summary>
public class TemplateDepthTests
{
    /// <summary>T0 holds an instance of T1 (or several), which holds T2 ... down to the plain object T{depth}.</summary>
    internal static ContentFolder Chain(int depth, int copies = 1)
    {
        var folder = new ContentFolder();
        for (int i = 0; i < depth; i++)
        {
            // Each copy gets its own id, t0, t1 and so on, so siblings stay distinct and a link
            // can name one.
            string children = string.Join(", ", Enumerable.Range(0, copies).Select(c => $$"""{ "template": "@T{{i + 1}}", "id": "t{{c}}" }"""));
            folder.Template($"T{i}", $$"""{ "name": "T{{i}}", "children": [ {{children}} ] }""");
        }
        folder.Template($"T{depth}", """{ "name": "Leaf", "components": [ { "type": "ValuesProbe" } ] }""");
        return folder;
    }

    /// <summary>
    /// In the last case T4 has 17 levels down to T20, doubling each time: 1 + 2 + ... + 65,536 =
    /// 131,071. T5 would make 65,535, which is still allowed, so T4 is the file named.
    /// </summary>
    [Theory]
    [InlineData(33, 1, "templates/T32.json: children[0].template: templates are nested more than 32 deep: @T0 -> @T1 -> @T2 -> ... -> @T31 -> @T32 -> @T33")]
    [InlineData(2500, 1, "templates/T32.json: children[0].template: templates are nested more than 32 deep")]
    [InlineData(20, 2, "templates/T4.json: would make 131,071 objects with the copies of its templates; a file may make at most 100,000")]
    public void Templates_nested_too_deep_or_too_many_are_refused(int depth, int copies, string message)
    {
        using var folder = Chain(depth, copies);
        var error = Assert.Throws<ContentException>(() => folder.Host().Game.Content.GetTemplate("T0"));
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_chain_at_the_limit_loads_and_its_ids_reach_the_bottom()
    {
        using var folder = Chain(ContentLibrary.MaxTemplateDepth);
        // One t0 for each step from T0 down to the leaf, so the link below works only if ids are
        // kept through every level.
        string deepest = string.Join("/", Enumerable.Repeat("t0", ContentLibrary.MaxTemplateDepth));
        folder.Scene("Deep", $$"""
            { "objects": [ { "template": "@T0", "id": "top" },
              { "name": "Pointer", "components": [ { "type": "LinksProbe", "fields": { "Values": "#top/{{deepest}}:ValuesProbe" } } ] } ] }
            """);
        var host = folder.Host();
        host.LoadScene("Deep");
        var values = host.Game.FindByPath("Pointer")!.GetComponent<LinksProbe>()!.Values;
        Assert.Equal("Leaf", values!.SceneObject.Name);
    }

    [Fact]
    public void The_check_of_a_folder_of_deep_chains_names_the_limit_for_each()
    {
        using var folder = Chain(400);
        IReadOnlyList<string> problems = folder.Host().Game.Content.CheckAll();
        // Assert.All passes on an empty list, so this must come first.
        Assert.NotEmpty(problems);
        Assert.All(problems, p => Assert.Contains("templates are nested more than 32 deep", p, StringComparison.Ordinal));
    }
}
