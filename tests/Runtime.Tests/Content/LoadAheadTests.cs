/*
 * Compares a scene loaded in one go with the same scene loaded through LoadAsync, whose terrain
 * parts enter the physics trees while the old scene still runs. Both tests write a small "Start"
 * scene and a "Land" scene from the Terrain text, then drive frames by hand and watch the proxy
 * count to see when parts arrive. The first test checks that both ways end in the same collisions;
 * the second abandons the load and checks that the trees return to their starting count.
 */
using System.Numerics;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Content;

/// <summary>What a scene's objects make while its loading screen shows must come out as what they make when created.</summary>
public class LoadAheadTests
{
    // Everything in the physics trees: the stepped world's and the grid terrains'.
    private static int Proxies(HeadlessHost host) => host.Game.Physics.Tree.Proxies.Count + host.Game.Physics.TerrainTree.Proxies.Count;

    /// <summary>
    /// PX, RY and SC are placeholders, so the text is not valid JSON until each has been replaced.
    /// The rotated and scaled parent makes the ground depend on its inherited transform, and the
    /// inactive terrain checks that both ways of loading treat it alike.
    /// </summary>
    private const string Terrain = """
        { "objects": [
          { "name": "Holder", "transform": { "position": [PX, 1, -4], "rotation": [0, RY, 0], "scale": SC }, "children": [
            { "name": "Ground", "components": [ { "type": "MeshRenderer" }, { "type": "GeneratedTerrain", "fields": { "SizeX": 60, "SizeZ": 40, "CellSize": 1, "HeightRange": 6, "Seed": 3 } } ] },
            { "name": "Off", "active": false, "components": [ { "type": "GeneratedTerrain", "fields": { "SizeX": 30, "SizeZ": 30 } } ] } ] },
          { "name": "Probe", "components": [ { "type": "ReceiverProbe" } ] } ] }
        """;

    [Theory]
    [InlineData("0", "0", "1")]
    [InlineData("12.5", "35", "1")]
    [InlineData("-3", "90", "2")]
    public void A_terrain_loaded_behind_a_loading_bar_collides_as_one_made_at_creation(string x, string turn, string scale)
    {
        using var folder = new ContentFolder();
        folder.Scene("Start", """{ "objects": [ { "name": "Keeper" } ] }""")
            .Scene("Land", Terrain.Replace("PX", x).Replace("RY", turn).Replace("SC", scale));

        // The reference world: Load followed by one frame, with no loading phase in between.
        HeadlessHost atOnce = folder.Host();
        atOnce.LoadScene("Start");
        atOnce.Game.Scenes.Load("Land");
        atOnce.Frame();

        HeadlessHost behind = folder.Host();
        behind.LoadScene("Start");
        // Taken before LoadAsync, so any rise above it while "Start" is active comes from parts
        // made ahead.
        int emptyTree = Proxies(behind);
        SceneLoad load = behind.Game.Scenes.LoadAsync("Land");
        bool madeAhead = false;
        // Parts are made on workers: frames go on (as the loading screen's do) until they are in.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Worker timing varies, so the loop has no fixed frame count; the 20 seconds only stop a
        // stuck load from hanging the test.
        while (!load.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            behind.Frame();
            // Sampled after every frame and kept once true, because the state is gone as soon as
            // "Land" becomes active.
            madeAhead |= behind.Game.Scenes.ActiveSceneName == "Start" && Proxies(behind) > emptyTree;
        }
        Assert.Equal("Land", behind.Game.Scenes.ActiveSceneName);

        Assert.False(load.Failed, load.Error);
        Assert.True(madeAhead, "the ground's triangles were in the world while the old scene still ran");
        // Taken whole by the collider, not made twice, nothing left over.
        Assert.Equal(Proxies(atOnce), Proxies(behind));
        // A ground of 60 by 40 at cell size 1 has 2,400 cells, or 4,800 triangles at two to a
        // cell, so two equally empty worlds cannot pass.
        Assert.True(Proxies(behind) - emptyTree > 4000);
        TerrainCollider ground = behind.Game.FindByPath("Holder/Ground/Ground collision")!.GetComponent<TerrainCollider>()!;
        // The same array instance, not just equal numbers, shows that the heights were not
        // generated a second time for the collider.
        Assert.Same(behind.Game.FindByPath("Holder/Ground")!.GetComponent<GeneratedTerrain>()!.Field!.Heights, ground.Heights);
        Assert.Equal(1, behind.Log.Lines.Count(l => l.Contains("created Probe", StringComparison.Ordinal)));
        // Casts 11 by 14 rays. The steps are not whole cells, which spreads the hits over
        // different places within cells, and rays that miss must miss in both worlds.
        for (float px = -40; px <= 40; px += 7.3f)
        {
            for (float pz = -40; pz <= 40; pz += 6.1f)
            {
                var from = new Vector3(px, 50, pz);
                bool hitA = atOnce.Game.Physics.Raycast(from, -Vector3.UnitY, 200, LayerMask.All, out RaycastHit a);
                bool hitB = behind.Game.Physics.Raycast(from, -Vector3.UnitY, 200, LayerMask.All, out RaycastHit b);
                Assert.Equal(hitA, hitB);
                if (hitA)
                {
                    Assert.Equal(a.Distance, b.Distance, 4);
                    Assert.IsType<TerrainCollider>(b.Collider);
                }
            }
        }
        // A swept sphere takes a different query from a ray, so it is compared separately.
        Assert.True(behind.Game.Physics.SphereCast(new Vector3(0.5f, 40, 0.5f), 0.4f, -Vector3.UnitY, out RaycastHit sweep, 100));
        Assert.True(atOnce.Game.Physics.SphereCast(new Vector3(0.5f, 40, 0.5f), 0.4f, -Vector3.UnitY, out RaycastHit sweepA, 100));
        Assert.Equal(sweepA.Distance, sweep.Distance, 4);
    }

    [Fact]
    public void A_load_given_up_while_its_terrain_is_made_ahead_leaves_nothing_in_the_world()
    {
        using var folder = new ContentFolder();
        folder.Scene("Start", """{ "objects": [ { "name": "Keeper" } ] }""")
            .Scene("Land", Terrain.Replace("PX", "0").Replace("RY", "0").Replace("SC", "1"));
        HeadlessHost host = folder.Host();
        host.LoadScene("Start");
        int emptyTree = Proxies(host);

        SceneLoad load = host.Game.Scenes.LoadAsync("Land");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Stops at the first frame that shows a part in the tree, which leaves the load unfinished
        // for the step below.
        while (Proxies(host) == emptyTree && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Frame();
        }
        Assert.True(Proxies(host) > emptyTree, "part of the terrain was put in the tree ahead");
        Assert.False(load.IsDone);
        // Asking for another scene while the load is pending is what gives it up; the next frame
        // carries this out.
        host.Game.Scenes.Load("Start");
        host.Frame();

        Assert.True(load.Failed);
        // "Start" holds no colliders, so the exact starting count means every part made ahead was
        // taken out again.
        Assert.Equal(emptyTree, Proxies(host));
        Assert.False(host.Game.Physics.Raycast(new Vector3(0.5f, 50, 0.5f), -Vector3.UnitY, 200));
    }
}
