/*
 * Loads scenes and templates from JSON and checks the objects that come out: field values,
 * references, template instances, overrides, event bindings and asynchronous loads. Each test
 * writes its files into its own ContentFolder and takes a headless host from it, which also makes
 * the probe components of this assembly known by type name. Some tests call the root builders
 * returned by Find and inspect the objects directly, without loading a scene. Those that depend on
 * hooks, events or progress load the scene through the host and step frames where needed.
 */
using System.Numerics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Content;

public class ContentLoadingTests
{
    [Fact]
    public void Every_kind_of_value_reaches_its_field()
    {
        using var folder = new ContentFolder();
        // Several values are left incomplete on purpose: Stats has no Speed, Range has no Min and
        // each Team entry sets one field, so the checks below can see what an omitted field keeps.
        // Ticks is too large for a 32-bit integer, and Numbers mixes 2.0 among whole numbers.
        folder.Template("Shot", """{ "components": [ { "type": "ValuesProbe" } ] }""")
            .Scene("Values", """
            // Comments and trailing commas are fine.
            { "objects": [
              { "name": "Thing", "id": "thing", "tag": "Player", "layer": 10, "active": false,
                "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2 },
                "components": [ { "type": "ValuesProbe", "enabled": false, "fields": {
                  "Count": 3, "Speed": 2.5, "Precise": 0.125, "Ticks": 9000000000, "Small": 255, "On": true,
                  "Label": "hello", "Mood": "Angry", "V2": [1, 2], "V3": [1, 2, 3], "V4": [1, 2, 3, 4],
                  "Turn": [0, 0, 90], "Tint": "#FF000080", "Numbers": [1, 2.0, 3], "Words": ["a", "b"],
                  "Stats": { "Hp": 5, "Home": "#thing" }, "Range": { "Max": 9 },
                  "Team": [ { "Hp": 1 }, { "Speed": 4 } ],
                  "Skin": "texture:stone", "Shot": "@Shot", "Prefab": "@Shot", "Hidden": 7,
                } } ] },
            ] }
            """);
        var game = folder.Host().Game;
        var stone = new Texture("stone", 2, 2);
        // Registered before the scene is read, so that "texture:stone" has something to resolve to
        // and the check below can compare by identity.
        game.Assets.Register("texture", "stone", stone);

        // Roots holds builders, not objects; calling one makes the object without loading the
        // scene. An object made this way still counts as a prototype, as the last check shows.
        SceneObject o = game.Content.Find("Values")!.Roots[0]();
        var v = o.GetComponent<ValuesProbe>()!;

        Assert.Equal(("Thing", "Player", 10, false), (o.Name, o.Tag, o.Layer, o.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.LocalPosition);
        // Compared to three decimals because the angle passes through a floating-point conversion
        // on its way back to degrees.
        Assert.Equal(90f, o.Transform.LocalEulerAngles.Y, 3);
        // A scale given as the single number 2 applies to all three axes.
        Assert.Equal(new Vector3(2), o.Transform.LocalScale);
        Assert.False(v.Enabled);
        Assert.Equal((3, 2.5f, 0.125, 9000000000L, (byte)255, true, "hello", ProbeMood.Angry), (v.Count, v.Speed, v.Precise, v.Ticks, v.Small, v.On, v.Label, v.Mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (v.V2, v.V3, v.V4));
        Assert.Equal(90f, Angles.ToEuler(v.Turn).Z, 3);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), v.Tint);
        Assert.Equal(new[] { 1, 2, 3 }, v.Numbers);
        Assert.Equal(new[] { "a", "b" }, v.Words);
        // Hp comes from the file; Speed was omitted and keeps its starting value of 1.
        Assert.Equal((5, 1f), (v.Stats.Hp, v.Stats.Speed));
        // The id "thing" belongs to the object that carries this component, so an object can refer
        // to itself from a nested value.
        Assert.Same(o, v.Stats.Home);
        Assert.Equal((-1f, 9f), (v.Range.Min, v.Range.Max));
        // Each list entry starts from the defaults Hp 10 and Speed 1, and the file changes only
        // what it names: { "Hp": 1 } gives (1, 1) and { "Speed": 4 } gives (10, 4).
        Assert.Equal(new[] { (1, 1f), (10, 4f) }, v.Team.Select(s => (s.Hp, s.Speed)));
        Assert.Same(stone, v.Skin);
        Assert.Same(game.Content.GetTemplate("Shot"), v.Shot);
        Assert.Same(v.Shot!.Prototype, v.Prefab);
        Assert.Equal(7, v.Hidden);
        Assert.True(o.IsPrototype);
    }

    [Fact]
    public void References_point_at_the_objects_of_the_same_file_across_roots_and_into_instances()
    {
        using var folder = new ContentFolder();
        // The ids lid and lidValues are local to the template. Inside it they are written bare;
        // from the scene they are reached through the id of an instance, as in "#crate/lid".
        folder.Template("Crate", """
            { "name": "Crate", "children": [
              { "name": "Lid", "id": "lid", "components": [ { "type": "ValuesProbe", "id": "lidValues" } ] },
              { "name": "Holder", "components": [ { "type": "LinksProbe", "fields": { "Target": "#lid", "Values": "#lidValues" } } ] }
            ] }
            """).Scene("Links", """
            { "objects": [
              { "name": "Early", "components": [ { "type": "LinksProbe", "fields": {
                  "Target": "#late", "Anchor": "#late", "Values": "#late:ValuesProbe",
                  "Many": ["#late:ValuesProbe", "#crate/lidValues", "#crate/lid:ValuesProbe"],
                  "Targets": ["#crate", "#crate/lid", null] } } ] },
              { "template": "@Crate", "id": "crate" },
              { "template": "@Crate", "name": "Other" },
              { "name": "Parent", "children": [ { "name": "Late", "id": "late", "components": [ { "type": "ValuesProbe" } ] } ] }
            ] }
            """);
        var game = folder.Host().Game;

        // All the roots are built before anything is checked, because Early is root 0 but refers
        // to objects in roots 1 and 3.
        var roots = game.Content.Find("Links")!.Roots.Select(build => build()).ToArray();
        var early = roots[0].GetComponent<LinksProbe>()!;
        SceneObject late = roots[3].GetChild(0);
        SceneObject lid = roots[1].GetChild(0);

        Assert.Same(late, early.Target);
        // The same "#late" fills a field of type SceneObject with the object and this one with its
        // transform.
        Assert.Same(late.Transform, early.Anchor);
        Assert.Same(late.GetComponent<ValuesProbe>(), early.Values);
        // The lid's probe is expected twice: "#crate/lidValues" finds it by the component's id,
        // "#crate/lid:ValuesProbe" by object and type.
        Assert.Equal(new[] { late.GetComponent<ValuesProbe>(), lid.GetComponent<ValuesProbe>(), lid.GetComponent<ValuesProbe>() }, early.Many);
        // A null in the list keeps its place instead of being dropped.
        Assert.Equal(new[] { roots[1], lid, null }, early.Targets);
        // Each copy of the template points into itself, not into the template or the other copy.
        foreach (SceneObject crate in new[] { roots[1], roots[2] })
        {
            var holder = crate.GetChild(1).GetComponent<LinksProbe>()!;
            Assert.Same(crate.GetChild(0), holder.Target);
            Assert.Same(crate.GetChild(0).GetComponent<ValuesProbe>(), holder.Values);
        }
    }

    [Fact]
    public void A_template_instance_adds_its_own_components_after_the_templates_and_they_can_be_referenced()
    {
        using var folder = new ContentFolder();
        // The instance is addressed by its scene id "w", not by the template's own id "hub". Its
        // added component refers through "#w:ValuesProbe" to a component that comes from the
        // template.
        folder.Template("Wheel", """{ "name": "Wheel", "id": "hub", "components": [ { "type": "ValuesProbe", "fields": { "Count": 4 } } ] }""")
            .Scene("Carts", """
            { "objects": [
              { "template": "@Wheel", "id": "w",
                "components": [ { "type": "LinksProbe", "id": "links", "fields": { "Values": "#w:ValuesProbe" } } ] },
              { "name": "Driver", "components": [ { "type": "LinksProbe", "fields": { "Links": "#links", "Target": "#w" } } ] },
              { "template": "@Wheel" }
            ] }
            """);
        var game = folder.Host().Game;

        var roots = game.Content.Find("Carts")!.Roots.Select(build => build()).ToArray();

        SceneObject wheel = roots[0];
        Assert.Equal(new[] { typeof(ValuesProbe), typeof(LinksProbe) }, wheel.Components.Select(c => c.GetType()));
        var links = wheel.GetComponent<LinksProbe>()!;
        Assert.Same(wheel.GetComponent<ValuesProbe>(), links.Values);
        var driver = roots[1].GetComponent<LinksProbe>()!;
        // The id "links" needs no instance path, since the component is declared in the scene file
        // itself.
        Assert.Same(links, driver.Links);
        Assert.Same(wheel, driver.Target);
        // The template and its other copies keep only their own components.
        Assert.Single(roots[2].Components);
        // Had the added component gone into the shared prototype, this and the check on the third
        // root would find two.
        Assert.Single(game.Content.GetTemplate("Wheel")!.Prototype.Components);
    }

    [Fact]
    public void A_template_instance_takes_its_overrides_and_extra_children_and_leaves_the_template_alone()
    {
        using var folder = new ContentFolder();
        // Three levels are nested here: the scene uses Cart, which uses Wheel. The override key
        // "#front/hub:ValuesProbe" passes through the inner instance "front" to the root of Wheel.
        folder.Template("Wheel", """{ "name": "Wheel", "id": "hub", "components": [ { "type": "ValuesProbe", "fields": { "Count": 4 } } ] }""")
            .Template("Cart", """
            { "tag": "Cart", "id": "body", "components": [ { "type": "ValuesProbe", "fields": { "Label": "cart", "Stats": { "Hp": 50, "Speed": 2 } } } ],
              "children": [
                { "name": "Lamp", "id": "lamp", "active": true, "transform": { "position": [0, 1, 0] } },
                { "template": "@Wheel", "id": "front", "transform": { "position": [0, 0, 1] } }
              ] }
            """).Scene("Carts", """
            { "objects": [
              { "template": "@Cart", "name": "Red", "id": "red", "layer": 3, "transform": { "position": [5, 0, 0] },
                "overrides": {
                  "#body:ValuesProbe": { "Label": "red", "Stats": { "Hp": 75 }, "target-less": null },
                  "#lamp": { "active": false, "name": "Off" },
                  "#front/hub:ValuesProbe": { "Count": 6 }
                },
                "children": [ { "name": "Flag", "id": "flag" } ] },
              { "template": "@Cart" }
            ] }
            """);
        var game = folder.Host().Game;

        // The "target-less" entry in the overrides makes Find refuse the scene as a whole,
        // although the other overrides are valid.
        Assert.Throws<Wildpath.Runtime.Content.ContentException>(() => game.Content.Find("Carts"));

        // Only the offending entry is removed, and the same game reads the file again, so an
        // earlier failure must not stick. If the replaced text no longer matched the JSON above,
        // the next Find would throw again.
        folder.Scene("Carts", File.ReadAllText(Path.Combine(folder.Root, "scenes", "Carts.json")).Replace(", \"target-less\": null", "", StringComparison.Ordinal));
        var roots = game.Content.Find("Carts")!.Roots.Select(build => build()).ToArray();
        SceneObject red = roots[0];
        SceneObject plain = roots[1];

        // Name, layer and position come from the instance; the tag was not overridden and comes
        // from the template.
        Assert.Equal(("Red", "Cart", 3, new Vector3(5, 0, 0)), (red.Name, red.Tag, red.Layer, red.Transform.LocalPosition));
        var body = red.GetComponent<ValuesProbe>()!;
        // An override of a nested object merges field by field: Hp goes from 50 to 75 while Speed
        // keeps the template's 2.
        Assert.Equal(("red", 75, 2f), (body.Label, body.Stats.Hp, body.Stats.Speed));
        Assert.Equal(("Off", false, new Vector3(0, 1, 0)), (red.GetChild(0).Name, red.GetChild(0).ActiveSelf, red.GetChild(0).Transform.LocalPosition));
        Assert.Equal(6, red.GetChild(1).GetComponent<ValuesProbe>()!.Count);
        // Added children follow those of the template: Lamp is 0, the wheel is 1 and Flag is 2.
        Assert.Equal("Flag", red.GetChild(2).Name);
        // The other copy and the template itself keep the file's values.
        Assert.Equal(("Cart", "cart", 50, "Lamp", true, 4), (plain.Name, plain.GetComponent<ValuesProbe>()!.Label, plain.GetComponent<ValuesProbe>()!.Stats.Hp,
            plain.GetChild(0).Name, plain.GetChild(0).ActiveSelf, plain.GetChild(1).GetComponent<ValuesProbe>()!.Count));
        var template = game.Content.GetTemplate("Cart");
        Assert.Same(template, game.Content.GetTemplate("Cart"));
        // Two children means that Flag was added to the red instance alone, and Hp 50 that the
        // override did not reach the prototype.
        Assert.Equal((50, 2), (template.Prototype.GetComponent<ValuesProbe>()!.Stats.Hp, template.Prototype.ChildCount));
    }

    [Fact]
    public void Events_call_the_bound_operations_with_their_literal_arguments()
    {
        using var folder = new ContentFolder();
        // The bindings cover the ways to name a target: object and component type
        // ("#r:ReceiverProbe"), component id ("#rr") and the object itself ("#panel", "#r").
        // OnChanged binds the same method once without an argument and once with a literal.
        folder.Scene("Buttons", """
            { "objects": [
              { "name": "Button", "components": [ { "type": "LinksProbe", "fields": {
                  "OnClick": [ "#r:ReceiverProbe.Hit", { "call": "#r:ReceiverProbe.Say", "arg": "hello" }, "#rr.Hit",
                               { "call": "#panel.SetActive", "arg": false }, { "call": "#r.SendMessage", "arg": "Hit" } ],
                  "OnChanged": [ "#r:ReceiverProbe.Add", { "call": "#r:ReceiverProbe.Add", "arg": 2.5 } ] } } ] },
              { "name": "Receiver", "id": "r", "components": [ { "type": "ReceiverProbe", "id": "rr" } ] },
              { "name": "Panel", "id": "panel" }
            ] }
            """);
        var host = folder.Host();
        host.LoadScene("Buttons");
        var button = host.Game.FindByPath("Button")!.GetComponent<LinksProbe>()!;
        var receiver = host.Game.FindByPath("Receiver")!.GetComponent<ReceiverProbe>()!;

        button.OnClick.Invoke();
        button.OnChanged.Invoke(0.5f);

        // The order of the bindings is checked too. OnClick gives the first four entries, the
        // fourth by way of SendMessage; SetActive leaves no entry and is checked on the panel. For
        // OnChanged, the binding without an argument receives the invoked 0.5, while the literal
        // 2.5 replaces it in the other.
        Assert.Equal(new[] { "Hit", "Say hello", "Hit", "Hit", "Add 0.5", "Add 2.5" }, receiver.Calls);
        Assert.False(host.Game.FindByPath("Panel")!.ActiveSelf);
    }

    [Fact]
    public void A_scene_loaded_by_name_runs_its_hooks_and_an_async_load_builds_over_frames()
    {
        using var folder = new ContentFolder();
        folder.Scene("First", """{ "objects": [ { "name": "One", "components": [ { "type": "ReceiverProbe" } ] } ] }""")
            .Scene("Second", """{ "objects": [ { "name": "A" }, { "name": "B" }, { "name": "C" }, { "name": "D", "components": [ { "type": "ReceiverProbe" } ] } ] }""");
        var host = folder.Host();

        host.LoadScene("First");
        host.Frame();
        Assert.True(host.Log.Contains("created One"));
        Assert.True(host.Log.Contains("first frame One"));

        var load = host.Game.Scenes.LoadAsync("Second");
        host.Frame();
        // After one frame the load must have begun but not finished, and the old scene must still
        // be the active one.
        Assert.InRange(load.Progress, 0.1f, 0.85f);
        Assert.Equal("First", host.Game.Scenes.ActiveSceneName);
        Assert.True(host.RunUntil(() => load.IsDone, 1));
        // The error text is passed as the message, so a failing run shows why the load failed.
        Assert.False(load.Failed, load.Error);
        Assert.Equal(new[] { "A", "B", "C", "D" }, host.Game.Roots.Select(r => r.Name));
        Assert.True(host.Log.Contains("created D"));
    }

    [Theory]
    // Templates nested in templates, named in fields and shared: built ahead, the scene comes out as when loaded at once.
    [InlineData("Nested", "")]
    // A template that fails is reported by the scene's read with its place, as a load at once reports it.
    [InlineData("UsesBad", "templates/Bad.json: components[0].fields.Count: expected a whole number")]
    public void An_async_load_builds_the_templates_it_uses_ahead_and_ends_as_a_load_at_once(string scene, string error)
    {
        using var folder = new ContentFolder();
        // Nested uses Leaf both directly and through Mid, and Mid names Shot only in a field. In
        // UsesBad a valid template comes first and the bad one sits on a child, so the failure is
        // met partway through the scene.
        folder.Template("Leaf", """{ "name": "Leaf", "components": [ { "type": "ReceiverProbe" } ] }""")
            .Template("Shot", """{ "components": [ { "type": "ValuesProbe" } ] }""")
            .Template("Mid", """{ "name": "Mid", "children": [ { "template": "@Leaf" }, { "template": "@Leaf" } ], "components": [ { "type": "ValuesProbe", "fields": { "Shot": "@Shot" } } ] }""")
            .Template("Bad", """{ "components": [ { "type": "ValuesProbe", "fields": { "Count": true } } ] }""")
            .Scene("Start", """{ "objects": [ { "name": "Keeper" } ] }""")
            .Scene("Nested", """{ "objects": [ { "template": "@Mid" }, { "name": "Top", "children": [ { "template": "@Leaf" } ] }, { "template": "@Mid" } ] }""")
            .Scene("UsesBad", """{ "objects": [ { "template": "@Mid" }, { "name": "Holder", "children": [ { "template": "@Bad" } ] } ] }""");
        // Lists each root with its direct children, such as "Mid(Leaf,Leaf)"; deeper levels are
        // not shown.
        string Shape(Wildpath.Runtime.Hosting.HeadlessHost h) => string.Join(" ", h.Game.Roots.Select(r => r.Name + "(" + string.Join(",", r.Children.Select(c => c.Name)) + ")"));

        // This run loads the scene at once and serves as the reference for the asynchronous one,
        // which gets a host of its own below.
        var atOnce = folder.Host();
        atOnce.LoadScene("Start");
        atOnce.Game.Scenes.Load(scene);
        atOnce.Frame();

        var host = folder.Host();
        host.LoadScene("Start");
        SceneLoad load = host.Game.Scenes.LoadAsync(scene);
        var progress = new List<float> { load.Progress };
        // The cap of 60 frames turns a load that never ends into a failed IsDone check instead of
        // an endless loop. Before each frame, the old scene must still be active.
        for (int i = 0; i < 60 && !load.IsDone; i++)
        {
            Assert.Equal("Start", host.Game.Scenes.ActiveSceneName);
            host.Frame();
            progress.Add(load.Progress);
        }

        Assert.True(load.IsDone);
        // Comparing the list with its sorted copy shows that progress never goes backwards; equal
        // neighbours are allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        if (error == "")
        {
            Assert.False(load.Failed, load.Error);
            Assert.Equal(1f, load.Progress);
            Assert.Equal(scene, host.Game.Scenes.ActiveSceneName);
            Assert.Equal(Shape(atOnce), Shape(host));
            Assert.Equal("Mid(Leaf,Leaf) Top(Leaf) Mid(Leaf,Leaf)", Shape(host));
            // Building templates ahead must not run extra creation hooks, so both runs have to log
            // the same number of created leaves.
            Assert.Equal(atOnce.Log.Lines.Count(l => l.Contains("created Leaf", StringComparison.Ordinal)), host.Log.Lines.Count(l => l.Contains("created Leaf", StringComparison.Ordinal)));
        }
        else
        {
            Assert.True(load.Failed);
            Assert.StartsWith(error, load.Error, StringComparison.Ordinal);
            // The load at once reports its failure in the log, and a whole line there must carry
            // the same error text as the asynchronous load.
            Assert.Contains($"Scene '{scene}' could not be loaded: {load.Error}", atOnce.Log.Lines);
            // A failed load leaves the previous scene and its objects in place.
            Assert.Equal("Keeper()", Shape(host));
        }
    }
}
