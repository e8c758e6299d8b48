/*
 * Checks the asset registry and the content checks that rest on it. Assets are kept by kind and
 * name and come from a direct registration, a factory for a whole kind, or a recipe for one name;
 * the latter two run only when an asset is first asked for. The later tests go through content
 * files, where a missing or failing asset turns into an error at the exact field, and through a
 * template whose copies must run apart from their prototype. The kind is only a key: textures and
 * strings are stored under "mesh" and "clip" alike.
 */
using Wildpath.Runtime.Assets;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.Tests.Content;

public class AssetAndCheckTests
{
    [Fact]
    public void A_factory_makes_each_asset_once_and_refuses_names_it_does_not_know()
    {
        var assets = new AssetRegistry();
        int made = 0;
        // Returning null is how a factory says it does not know a name. The counter goes up only
        // when something is made, so it shows that the second request was answered from the store.
        assets.RegisterFactory("mesh", name => name.StartsWith("rock", StringComparison.Ordinal) ? new Texture(name, ++made, 1) : null);
        assets.Register("mesh", "tree", "a tree");

        Assert.True(assets.TryGet("mesh", "rock1", out object first));
        Assert.True(assets.TryGet("mesh", "rock1", out object again));
        Assert.False(assets.TryGet("mesh", "cloud", out _));
        Assert.False(assets.TryGet("clip", "rock1", out _));

        Assert.Same(first, again);
        Assert.Equal(1, made);
        Assert.Equal("a tree", assets.Get<string>("mesh", "tree"));
        // The asset exists but is a string, so asking for it as a texture gives null and does not
        // throw.
        Assert.Null(assets.Get<Texture>("mesh", "tree"));
        // The list holds registered and already made assets in name order. The refused "cloud"
        // leaves no trace in it.
        Assert.Equal(new[] { "rock1", "tree" }, assets.NamesOf("mesh"));
        Assert.True(assets.HasKind("mesh"));
        // Asking for a clip earlier must not have made that kind known.
        Assert.False(assets.HasKind("clip"));
    }

    [Fact]
    public void A_named_recipe_makes_its_asset_on_first_request_and_a_second_recipe_for_the_name_is_refused()
    {
        var assets = new AssetRegistry();
        int made = 0;
        assets.Define("clip", "Howl", () => new Texture("howl", ++made, 1));
        assets.Define("clip", "Growl", () => new Texture("growl", 1, 1));
        // Names need to be unique only within their kind, so this does not clash with the "Howl"
        // clip.
        assets.Define("mesh", "Howl", () => "a mesh of the same name");

        // Listed before anything is made, so a content error names every choice.
        Assert.Equal(new[] { "Growl", "Howl" }, assets.NamesOf("clip"));
        Assert.Equal(0, made);
        Texture first = assets.Get<Texture>("clip", "Howl")!;
        Assert.Same(first, assets.Get<Texture>("clip", "Howl"));
        Assert.Equal(1, made);
        Assert.Equal("a mesh of the same name", assets.Get<string>("mesh", "Howl"));
        Assert.False(assets.TryGet("clip", "Howll", out _));

        var twice = Assert.Throws<ArgumentException>(() => assets.Define("clip", "Howl", () => "another"));
        Assert.Contains("\"clip:Howl\" is defined twice", twice.Message);
        // The refused second recipe must not replace or drop the asset that was already made.
        Assert.Same(first, assets.Get<Texture>("clip", "Howl"));
    }

    [Fact]
    public void A_content_file_naming_an_unknown_asset_hears_every_defined_name()
    {
        using var folder = new ContentFolder();
        folder.Scene("S", """{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "Skin": "texture:ston" } } ] } ] }""");
        var game = folder.Host().Game;
        // The names are defined after the file is written and the host is built, which works
        // because the scene is only read by `Find`. They are defined out of order to show that the
        // message sorts them.
        game.Assets.Define("texture", "stone", () => new Texture("stone", 1, 1));
        game.Assets.Define("texture", "moss", () => new Texture("moss", 1, 1));

        var error = Assert.Throws<Wildpath.Runtime.Content.ContentException>(() => game.Content.Find("S"));

        Assert.EndsWith("no asset \"texture:ston\" (known: moss, stone)", error.Message);
    }

    [Fact]
    public void A_factory_that_fails_becomes_a_content_error_at_the_field()
    {
        using var folder = new ContentFolder();
        folder.Scene("S", """{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "Skin": "texture:boom" } } ] } ] }""");
        var game = folder.Host().Game;
        game.Assets.RegisterFactory("texture", _ => throw new InvalidDataException("bad pixels"));

        var error = Assert.Throws<Wildpath.Runtime.Content.ContentException>(() => game.Content.Find("S"));

        // The factory's own message comes last, after the file, the field and the asset, so the
        // author of the content sees both where and why.
        Assert.Equal("scenes/S.json: objects[0].components[0].fields.Skin: the asset \"texture:boom\" could not be made: bad pixels", error.Message);
    }

    [Fact]
    public void The_check_reports_each_broken_file_once_and_passes_good_ones()
    {
        using var folder = new ContentFolder();
        // "UsesBad" is broken only through its template. The fault must be reported once, under
        // the template's own file, and not again for each scene that uses it.
        folder.Scene("Good", """{ "objects": [ { "template": "@Fine" } ] }""")
            .Scene("UsesBad", """{ "objects": [ { "template": "@Bad" } ] }""")
            .Scene("Typo", """{ "objects": [ { "name": "A", "components": [ { "type": "ValuesPrbe" } ] } ] }""")
            .Template("Fine", """{ "components": [ { "type": "ValuesProbe", "fields": { "Count": 2 } } ] }""")
            .Template("Bad", """{ "components": [ { "type": "ValuesProbe", "fields": { "Count": true } } ] }""");
        var game = folder.Host().Game;

        IReadOnlyList<string> problems = game.Content.CheckAll();

        // The order is part of the check: problems in templates come before problems in scenes.
        Assert.Equal(new[]
        {
            "templates/Bad.json: components[0].fields.Count: expected a whole number (int), got true",
            "scenes/Typo.json: objects[0].components[0].type: unknown component type 'ValuesPrbe'",
        }, problems);
    }

    [Fact]
    public void A_template_from_a_file_spawns_running_copies()
    {
        using var folder = new ContentFolder();
        // The links inside the template are written as ids: `#c` is the child object and `#r.Hit`
        // an operation on the component with the id r.
        folder.Template("Bell", """
            { "children": [ { "name": "Clapper", "id": "c", "components": [ { "type": "ReceiverProbe", "id": "r" } ] } ],
              "components": [ { "type": "LinksProbe", "fields": { "Target": "#c", "OnClick": ["#r.Hit"] } } ] }
            """).Scene("Empty", """{ "objects": [] }""");
        var host = folder.Host();
        host.LoadScene("Empty");

        var copy = host.Game.Spawn(host.Game.Content.GetTemplate("Bell"), new System.Numerics.Vector3(1, 0, 0), System.Numerics.Quaternion.Identity);
        copy.GetComponent<LinksProbe>()!.OnClick.Invoke();

        Assert.Equal("Bell", copy.Name);
        Assert.True(host.Log.Contains("created Clapper"));
        // The link must point to the copy's own child. If copies kept the prototype's links, the
        // click would reach the template instead, which the last check rules out.
        Assert.Same(copy.GetChild(0), copy.GetComponent<LinksProbe>()!.Target);
        Assert.Equal(new[] { "Hit" }, copy.GetChild(0).GetComponent<ReceiverProbe>()!.Calls);
        Assert.Empty(host.Game.Content.GetTemplate("Bell").Prototype.GetChild(0).GetComponent<ReceiverProbe>()!.Calls);
    }
}
