/*
 * Checks what happens when content is wrong, from a single field up to a whole scene load. The
 * large table asks the content store directly with `Content.Find`, which throws an error that
 * starts with the file and the place inside it. The tests after it go through `Scenes.Load` and
 * `LoadAsync`, where the same kind of error must not escape: it is logged or kept on the load, and
 * the scene that was running goes on untouched. The last two tests cover scene names, both when
 * loading and when asking whether a scene exists.
 */
using Wildpath.Runtime.Content;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Content;

public class BrokenContentTests
{
    /// <summary>
    /// A sound template for the cases that use one. Its only id is `lid`, on a child with a
    /// ValuesProbe and nothing else, and the cases lean on that: `#top` is unknown and the message
    /// lists `lid`, and `#lid:LinksProbe` names a component the child lacks.
    /// </summary>
    private const string Crate = """
        { "name": "Crate", "children": [ { "name": "Lid", "id": "lid", "components": [ { "type": "ValuesProbe" } ] } ] }
        """;

    /// <summary>
    /// The fault is in the template and not in the scene that uses it, so the error must name
    /// templates/Bad.json and a path counted from the template's own root, without any
    /// `objects[0]`.
    /// </summary>
    private const string BadTemplate = """
        { "name": "Bad", "components": [ { "type": "ValuesProbe", "fields": { "Count": "lots" } } ] }
        """;

    /// <summary>
    /// Together with the next template this makes a ring. A scene that uses LoopA leads to LoopB,
    /// which leads back to LoopA, and without a check the loader would never finish.
    /// </summary>
    private const string LoopA = """{ "name": "A", "children": [ { "template": "@LoopB" } ] }""";
    private const string LoopB = """{ "name": "B", "children": [ { "template": "@LoopA" } ] }""";

    // Each broken scene gives the file, the place inside it and what was expected.
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", } """, "scenes/Broken.json: line 1, column ", "not valid JSON")]
    [InlineData("""{ "things": [] }""", "scenes/Broken.json: things: ", "unknown property 'things' of a scene")]
    [InlineData("""{ "objects": [ { "tag": "Player" } ] }""", "scenes/Broken.json: objects[0]: ", "an object needs a \"name\"")]
    [InlineData("""{ "objects": [ { "name": "A", "colour": "red" } ] }""", "scenes/Broken.json: objects[0].colour: ", "unknown property 'colour' of an object")]
    [InlineData("""{ "objects": [ { "name": "A", "name": "B" } ] }""", "scenes/Broken.json: objects[0].name: ", "'name' is written twice")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": 40 } ] }""", "scenes/Broken.json: objects[0].layer: ", "expected a layer from 0 to 31, got the number 40")]
    [InlineData("""{ "objects": [ { "name": "A", "transform": { "position": [1, 2] } } ] }""", "scenes/Broken.json: objects[0].transform.position: ", "expected [x, y, z], got an array")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", "scenes/Broken.json: objects[0].components[0].type: ", "unknown component type 'Nope'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "TwinProbe" } ] } ] }""", "scenes/Broken.json: objects[0].components[0].type: ", "component type name 'TwinProbe' is ambiguous")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "sped": 1 } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.sped: ", "ValuesProbe has no setting 'sped'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "State": 1 } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.State: ", "ValuesProbe has no setting 'State'")]
    [InlineData("""{ "objects": [ { "name": "A" }, { "name": "B", "components": [ { "type": "ValuesProbe", "fields": { "Count": 1.5 } } ] } ] }""", "scenes/Broken.json: objects[1].components[0].fields.Count: ", "expected a whole number (int), got the number 1.5")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "Small": 300 } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Small: ", "expected a whole number from 0 to 255 (byte)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "Speed": "fast" } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Speed: ", "expected a number, got the text \"fast\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "Mood": "Happy" } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Mood: ", "expected one of ProbeMood's names: Calm, Angry")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "Tint": "#12" } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Tint: ", "expected a colour")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "Numbers": [1, "x"] } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Numbers[1]: ", "expected a whole number (int)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "Stats": { "hpp": 1 } } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Stats.hpp: ", "ProbeStats has no setting 'hpp'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "Label": null } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Label: ", "expected a text in quotes, got null")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "LinksProbe", "fields": { "Target": "#ghost" } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Target: ", "no object with the id 'ghost' in this file")]
    [InlineData("""{ "objects": [ { "name": "A", "id": "a", "components": [ { "type": "LinksProbe", "fields": { "Values": "#a:ValuesProbe" } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Values: ", "the object '#a' has no ValuesProbe (it has: LinksProbe)")]
    [InlineData("""{ "objects": [ { "name": "A", "id": "a", "components": [ { "type": "LinksProbe", "fields": { "Values": "#a" } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Values: ", "write '#a:ValuesProbe'")]
    [InlineData("""{ "objects": [ { "name": "A", "id": "a", "components": [ { "type": "LinksProbe", "fields": { "Values": "#a:LinksProbe" } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Values: ", "a LinksProbe does not fit a field of type ValuesProbe")]
    [InlineData("""{ "objects": [ { "name": "A", "id": "a" }, { "name": "B", "id": "a" } ] }""", "scenes/Broken.json: objects[1].id: ", "the id 'a' is used twice in this file")]
    [InlineData("""{ "objects": [ { "name": "A", "id": "a b" } ] }""", "scenes/Broken.json: objects[0].id: ", "expected an id of letters, digits")]
    [InlineData("""{ "objects": [ { "template": "@Nope" } ] }""", "scenes/Broken.json: objects[0].template: ", "no template '@Nope' (there is no file templates/Nope.json)")]
    [InlineData("""{ "objects": [ { "template": "@../scenes/Broken" } ] }""", "scenes/Broken.json: objects[0].template: ", "is not a valid template name")]
    [InlineData("""{ "objects": [ { "template": "@Crate", "components": [ { "type": "ValuesProbe", "fields": { "Count": "x" } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Count: ", "expected a whole number (int), got the text \"x\"")]
    [InlineData("""{ "objects": [ { "template": "@Crate", "components": {} } ] }""", "scenes/Broken.json: objects[0].components: ", "expected an array of components")]
    [InlineData("""{ "objects": [ { "template": "@Crate", "overrides": { "#top:ValuesProbe": { "Count": 1 } } } ] }""", "scenes/Broken.json: objects[0].overrides.#top:ValuesProbe: ", "template 'Crate' has no id 'top'; its ids are: lid")]
    [InlineData("""{ "objects": [ { "template": "@Crate", "overrides": { "#lid:LinksProbe": { } } } ] }""", "scenes/Broken.json: objects[0].overrides.#lid:LinksProbe: ", "'#lid' in template 'Crate' has no LinksProbe")]
    [InlineData("""{ "objects": [ { "template": "@Crate", "overrides": { "#lid": { "colour": 1 } } } ] }""", "scenes/Broken.json: objects[0].overrides.#lid.colour: ", "unknown property 'colour' of object properties")]
    [InlineData("""{ "objects": [ { "template": "@Crate", "id": "c" }, { "name": "B", "components": [ { "type": "LinksProbe", "fields": { "Target": "#c/top" } } ] } ] }""", "scenes/Broken.json: objects[1].components[0].fields.Target: ", "no object with the id 'c/top'")]
    [InlineData("""{ "objects": [ { "template": "@Bad" } ] }""", "templates/Bad.json: components[0].fields.Count: ", "expected a whole number (int), got the text \"lots\"")]
    [InlineData("""{ "objects": [ { "template": "@LoopA" } ] }""", "templates/LoopB.json: children[0].template: ", "templates use each other in a loop: @LoopA -> @LoopB -> @LoopA")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "Skin": "texture:nope" } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Skin: ", "no asset \"texture:nope\" (known: stone)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "Skin": "sound:nope" } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Skin: ", "no assets of the kind 'sound' are known")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "Skin": "sprite:lock" } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Skin: ", "the asset \"sprite:lock\" is a String, but the field wants a Texture")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "ValuesProbe", "fields": { "Shot": "Crate" } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.Shot: ", "expected a template \"@Name\", got the text \"Crate\"")]
    [InlineData("""{ "objects": [ { "name": "A", "id": "r", "components": [ { "type": "ReceiverProbe" }, { "type": "LinksProbe", "fields": { "OnClick": ["#r:ReceiverProbe.Nope"] } } ] } ] }""", "scenes/Broken.json: objects[0].components[1].fields.OnClick[0]: ", "ReceiverProbe has no operation 'Nope'")]
    [InlineData("""{ "objects": [ { "name": "A", "id": "r", "components": [ { "type": "ReceiverProbe" }, { "type": "LinksProbe", "fields": { "OnClick": ["#r:ReceiverProbe.Say"] } } ] } ] }""", "scenes/Broken.json: objects[0].components[1].fields.OnClick[0]: ", "ReceiverProbe.Say needs an argument (this event passes no value)")]
    [InlineData("""{ "objects": [ { "name": "A", "id": "r", "components": [ { "type": "ReceiverProbe" }, { "type": "LinksProbe", "fields": { "OnClick": [{ "call": "#r:ReceiverProbe.Add", "arg": "lots" }] } } ] } ] }""", "scenes/Broken.json: objects[0].components[1].fields.OnClick[0].arg: ", "expected a number, got the text \"lots\"")]
    [InlineData("""{ "objects": [ { "name": "A", "id": "p", "components": [ { "type": "LinksProbe", "fields": { "OnClick": ["#p.SetActive"] } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.OnClick[0]: ", "SetActive needs an argument")]
    [InlineData("""{ "objects": [ { "name": "A", "id": "p", "components": [ { "type": "LinksProbe", "fields": { "OnClick": ["#p.Hit"] } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.OnClick[0]: ", "'#p' is an object, but a component is expected")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "LinksProbe", "fields": { "OnClick": "#p.Hit" } } ] } ] }""", "scenes/Broken.json: objects[0].components[0].fields.OnClick: ", "expected a list of calls")]
    public void A_broken_file_names_the_place_and_what_was_expected(string scene, string where, string what)
    {
        using var folder = new ContentFolder();
        // The same files are written for each case, whether the scene uses them or not. That works
        // because `Find` reports only what the asked scene reaches: a broken Bad.json does not
        // disturb a case that never mentions it.
        folder.Scene("Broken", scene).Template("Crate", Crate).Template("Bad", BadTemplate).Template("LoopA", LoopA).Template("LoopB", LoopB);
        var game = folder.Host().Game;
        // This is the only texture, so the message for `texture:nope` can list just `stone`. No
        // asset of the kind `sound` is registered, which gives the other message, that the whole
        // kind is unknown.
        game.Assets.Register("texture", "stone", new Texture("stone", 1, 1));
        // A string on purpose: `sprite:lock` is found, but it does not fit a field that wants a
        // Texture, so this case reaches the type check and not the missing name.
        game.Assets.Register("sprite", "lock", "not a sprite");

        var error = Assert.Throws<ContentException>(() => game.Content.Find("Broken"));

        // The message must begin with the place. Nearly every place in the table ends with a colon
        // and a space, so an error reported deeper or higher in the file fails. Indexes count from
        // 0: in `[1, "x"]` the bad entry is `Numbers[1]`. The case of invalid JSON stops after
        // "column " and leaves the number open.
        Assert.StartsWith(where, error.Message, StringComparison.Ordinal);
        // Only a telling part of the explanation is compared, so the wording around it can change
        // without breaking the table. Where a value is out of range, that part holds the limits:
        // layer 40 against 0 to 31, and 300 against the 0 to 255 of a byte.
        Assert.Contains(what, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_scene_leaves_the_running_scene_alone_and_says_why()
    {
        using var folder = new ContentFolder();
        // In the scene "Broken" the first object is fine and the fault is in the second. A loader
        // that added objects to the game as it read them would leave "Fresh" behind, and the test
        // looks for exactly that.
        folder.Scene("Good", """{ "objects": [ { "name": "Keeper", "components": [ { "type": "ReceiverProbe" } ] } ] }""")
            .Scene("Broken", """{ "objects": [ { "name": "Fresh" }, { "name": "B", "components": [ { "type": "ValuesProbe", "fields": { "Count": 1.5 } } ] } ] }""");
        var host = folder.Host();
        // A scene has to be running first, otherwise there would be nothing to show that the
        // failed load left alone.
        host.LoadScene("Good");

        // `Load` does not throw for broken content. The outcome shows only after the frames that
        // follow, in the active scene and the log.
        host.Game.Scenes.Load("Broken");
        host.Frames(2);

        Assert.Equal("Good", host.Game.Scenes.ActiveSceneName);
        Assert.NotNull(host.Game.FindByPath("Keeper"));
        Assert.Null(host.Game.FindByPath("Fresh"));
        // The log line puts the scene's name in front of the same file, place and reason that
        // `Find` gives, so a failed load can be traced to the field without a debugger.
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Scene 'Broken' could not be loaded: scenes/Broken.json: objects[1].components[0].fields.Count: expected a whole number", StringComparison.Ordinal));
    }

    [Fact]
    public void A_component_that_fails_to_build_fails_the_load_and_keeps_the_running_scene()
    {
        using var folder = new ContentFolder();
        // Both files are valid content, so reading "Boom" succeeds. The failure comes one step
        // later, when the ExplodingProbe is built, and by then "Fresh" may already have been made.
        folder.Scene("Good", """{ "objects": [ { "name": "Keeper" } ] }""")
            .Scene("Boom", """{ "objects": [ { "name": "Fresh" }, { "name": "Bomb", "components": [ { "type": "ExplodingProbe" } ] } ] }""");
        var host = folder.Host();
        host.LoadScene("Good");

        var load = host.Game.Scenes.LoadAsync("Boom");
        // The load runs over frames, so the host has to be stepped until the load says it is done.
        // Its result is only meaningful after that.
        host.RunUntil(() => load.IsDone, 1);

        Assert.True(load.Failed);
        // The place stops at the object, `objects[1]`, and does not go down to the component as
        // errors found while reading do. The exception's type and message follow, since they are
        // the only clue to what went wrong in the component's code.
        Assert.Equal("scenes/Boom.json: objects[1]: could not be built: InvalidOperationException: the fuse was lit", load.Error);
        // Comparing the whole list of roots proves two things at once: "Keeper" is still there,
        // and nothing of the half-built scene was added beside it.
        Assert.Equal(new[] { "Keeper" }, host.Game.Roots.Select(r => r.Name));
    }

    [Theory]
    [InlineData("../scenes/Good")]
    [InlineData("sub/Good")]
    [InlineData("..")]
    public void A_scene_name_cannot_lead_out_of_the_scenes_folder(string name)
    {
        using var folder = new ContentFolder();
        // This file really exists, so `../scenes/Good` would lead to it if the name were simply
        // joined to the folder's path. The load must fail because of the name, not because a file
        // is missing.
        folder.Scene("Good", """{ "objects": [] }""");
        var host = folder.Host();

        // A bad name is treated like broken content: the call itself does not throw, and the
        // refusal appears in the log after a frame.
        host.Game.Scenes.Load(name);
        host.Frame();

        Assert.Equal("", host.Game.Scenes.ActiveSceneName);
        Assert.Contains("could not be loaded", host.LastLogLine(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Good", true)]
    [InlineData("Broken", true)] // asking for it names what is wrong
    [InlineData("Code", true)]
    [InlineData("Missing", false)]
    [InlineData("../scenes/Good", false)]
    [InlineData("sub/Good", false)]
    [InlineData("..", false)]
    public void A_scene_exists_when_its_file_or_code_does(string name, bool exists)
    {
        using var folder = new ContentFolder();
        // "Broken" cannot even be parsed, yet it must count as existing. `Exists` answers whether
        // there is something to load and not whether it would load, so the author gets the real
        // error when asking for the scene.
        folder.Scene("Good", """{ "objects": [] }""").Scene("Broken", "{ not json");
        var host = folder.Host();
        // A scene registered from code needs no file. It counts as existing even though its
        // builder returns no objects.
        host.Game.Scenes.Register("Code", () => Array.Empty<SceneObject>());

        // Names that would leave the folder or go into a subfolder give a plain false and no
        // exception, although the path in `../scenes/Good` does lead to a file that is there.
        // `Exists` thus agrees with `Load`, which refuses the same names.
        Assert.Equal(exists, host.Game.Scenes.Exists(name));
    }
}
