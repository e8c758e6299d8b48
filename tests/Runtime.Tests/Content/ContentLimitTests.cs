/*
 * Checks that extreme numbers in scene files are refused when the scene is read, and that values
 * on the edge of a range still work. The refusal tests write a scene into a ContentFolder, call
 * Find and examine the ContentException; they load no scene and run no frame. The edge test goes
 * on to load its scene and step it. The terrain test uses no files: it builds its object in code,
 * where an excessive size is reduced and logged instead of refused.
 */
using Wildpath.Runtime.Content;

namespace Wildpath.Runtime.Tests.Content;

/// <summary>Sizes and counts that would crash the physics or starve the generators are refused by the check.</summary>
public class ContentLimitTests
{
    /// <summary>
    /// The tested component sits on the second object, so expected locations start with objects[1].
    /// The transform text goes straight after the name, so it must bring its own leading comma;
    /// left empty, the JSON stays valid.
    /// </summary>
    private static string Scene(string components, string transform = "") =>
        $$"""{ "objects": [ { "name": "A" }, { "name": "B"{{transform}}, "components": [ {{components}} ] } ] }""";

    // The file, the field and the range are in every message.
    [Theory]
    [InlineData("""{ "type": "CharacterController", "fields": { "Radius": 1e15 } }""", "objects[1].components[0].fields.Radius", "expected a size in metres from 0 to 100,000, got the number 1e15")]
    [InlineData("""{ "type": "CharacterController", "fields": { "Height": -1e20 } }""", "objects[1].components[0].fields.Height", "from 0 to 100,000, got the number -1e20")]
    [InlineData("""{ "type": "BoxCollider", "fields": { "Size": [1, -9.2e18, 1] } }""", "objects[1].components[0].fields.Size[1]", "expected a size in metres from 0 to 100,000")]
    [InlineData("""{ "type": "BoxCollider", "fields": { "Size": [1, 1, -2] } }""", "objects[1].components[0].fields.Size[2]", "got the number -2")]
    [InlineData("""{ "type": "BoxCollider", "fields": { "Center": [1e9, 0, 0] } }""", "objects[1].components[0].fields.Center[0]", "expected a place in metres from -1,000,000 to 1,000,000")]
    [InlineData("""{ "type": "SphereCollider", "fields": { "Radius": 3e38 } }""", "objects[1].components[0].fields.Radius", "from 0 to 100,000")]
    [InlineData("""{ "type": "CapsuleCollider", "fields": { "Height": 1e6 } }""", "objects[1].components[0].fields.Height", "from 0 to 100,000")]
    [InlineData("""{ "type": "ScreenFader", "fields": { "Columns": 65535 } }""", "objects[1].components[0].fields.Columns", "expected a number of columns from 1 to 256, got the number 65535")]
    [InlineData("""{ "type": "GeneratedTerrain", "fields": { "SizeX": 65535 } }""", "objects[1].components[0].fields.SizeX", "expected a size in metres from 1 to 2,048, got the number 65535")]
    [InlineData("""{ "type": "GeneratedTerrain", "fields": { "SizeZ": 1e9 } }""", "objects[1].components[0].fields.SizeZ", "from 1 to 2,048, got the number 1e9")]
    [InlineData("""{ "type": "GeneratedTerrain", "fields": { "CellSize": 0.001 } }""", "objects[1].components[0].fields.CellSize", "expected a cell size in metres from 0.25 to 2,048")]
    [InlineData("""{ "type": "GeneratedTerrain", "fields": { "Octaves": 2000000000 } }""", "objects[1].components[0].fields.Octaves", "expected a number of octaves from 1 to 12")]
    public void An_absurd_setting_is_refused_with_its_range(string component, string field, string what)
    {
        // Disposing the folder also disposes the host made inside the lambda below, before the
        // files are deleted.
        using var folder = new ContentFolder();
        folder.Scene("Huge", Scene(component));
        var error = Assert.Throws<ContentException>(() => folder.Host().Game.Content.Find("Huge"));
        Assert.Equal("scenes/Huge.json", error.File);
        // The location must match exactly, down to the array index: Size [1, -9.2e18, 1] is
        // reported at Size[1]. The detail is only searched for a fragment, so a row may quote just
        // the range or just the number.
        Assert.Equal(field, error.Location);
        Assert.Contains(what, error.Detail, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(""", "transform": { "position": [0, 1e20, 0] }""", "objects[1].transform.position[1]", "expected a place in metres from -1,000,000 to 1,000,000")]
    [InlineData(""", "transform": { "scale": 1e19 }""", "objects[1].transform.scale", "expected a scale from -10,000 to 10,000")]
    [InlineData(""", "transform": { "scale": [1, 1, -1e7] }""", "objects[1].transform.scale[2]", "expected a scale from -10,000 to 10,000")]
    public void An_absurd_placement_is_refused_with_its_range(string transform, string field, string what)
    {
        using var folder = new ContentFolder();
        // The collider has no fields, which leaves the transform as the only thing to refuse. A
        // scale given as one number is reported at transform.scale, one given as an array at its
        // element, such as scale[2].
        folder.Scene("Huge", Scene("""{ "type": "BoxCollider" }""", transform));
        var error = Assert.Throws<ContentException>(() => folder.Host().Game.Content.Find("Huge"));
        Assert.Equal(field, error.Location);
        Assert.Contains(what, error.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void Settings_at_their_limits_load_and_run()
    {
        using var folder = new ContentFolder();
        // The ranges include their ends: a size of 100000 or 0, 256 columns and a place of
        // -1000000 must all pass.
        folder.Scene("Edge", Scene("""
            { "type": "BoxCollider", "fields": { "Size": [100000, 0, 100000] } },
            { "type": "ScreenFader", "fields": { "Columns": 256 } }
            """, """, "transform": { "position": [0, -1000000, 0] }"""));
        var host = folder.Host();
        host.LoadScene("Edge");
        host.Frames(2);
        Assert.Equal("Edge", host.Game.Scenes.ActiveSceneName);
    }

    // Code can still ask for any size: the generators keep to their limits and say so once.
    [Theory]
    [InlineData(65535f, 2f)]
    [InlineData(1e9f, 2f)]
    [InlineData(2048f, 0.25f)]
    public void A_terrain_beyond_the_limits_is_made_coarser_and_still_has_ground(float size, float cell)
    {
        using var host = new Wildpath.Runtime.Hosting.HeadlessHost(o => o.LogToFile = false);
        host.LoadScene("Wide", () =>
        {
            var o = new Wildpath.Runtime.Scenes.SceneObject("Wide");
            var terrain = o.AddComponent<Wildpath.Runtime.Generation.GeneratedTerrain>();
            terrain.SizeX = size;
            terrain.SizeZ = size;
            terrain.CellSize = cell;
            return new[] { o };
        });
        host.Frames(2);
        var field = host.Game.FindByPath("Wide")!.GetComponent<Wildpath.Runtime.Generation.GeneratedTerrain>()!.Field!;
        // In the last row each value is within the range for files, but 2048 / 0.25 gives 8192
        // cells a side, so the limit has to hold for the combination and not just for each
        // setting.
        Assert.True(field.CountX <= Wildpath.Runtime.Generation.GeneratedTerrain.MaxSamplesPerSide, $"{field.CountX} samples a side");
        // Single fails on no line as well as on two, so the notice must appear once over both
        // frames.
        Assert.Single(host.Log.Lines, l => l.Contains("beyond the limits", StringComparison.Ordinal));
        // The ray starts at height 500 and reaches down to -19,500. A hit shows that the coarser
        // terrain also exists in the physics, not just as a height field.
        Assert.True(host.Game.Physics.Raycast(new System.Numerics.Vector3(1f, 500f, 1f), -System.Numerics.Vector3.UnitY, 20_000f), "no ground");
    }
}
