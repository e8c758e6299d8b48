using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Game.Tests.Play;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.World;

public class SolidPropsTests
{
    private static readonly string[] s_solidMeshes = ["tree_pine", "tree_round", "rock", "rock_2", "rock_3"];

    [Fact]
    public void Every_tree_and_rock_of_every_level_is_solid()
    {
        using HeadlessHost host = GameHost.Create();
        var soft = new List<string>();
        int solid = 0;
        for (int level = 1; level <= 10; level++)
        {
            SceneObject world = host.Game.Content.GetTemplate("Level" + level).Prototype;
            foreach (MeshRenderer renderer in world.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // A rock a monster carries to throw is no prop.
                if (renderer.Mesh == null || !s_solidMeshes.Contains(renderer.Mesh.Name)
                    || renderer.SceneObject.GetComponentInParent<Wildpath.Game.Combat.StatusC>() != null)
                {
                    continue;
                }
                if (renderer.SceneObject.GetComponents<Collider>().Any(c => !c.IsTrigger))
                {
                    solid++;
                }
                else
                {
                    soft.Add($"Level{level}: {OnFootPlayer.PathOf(renderer.SceneObject)}");
                }
            }
        }
        Assert.True(soft.Count == 0, $"{soft.Count} trees and rocks the animal walks through, such as " + string.Join(", ", soft.Take(5)));
        Assert.True(solid > 400, $"only {solid} trees and rocks found in the levels");
    }

    /// <summary>
    /// Rays at the template's collider and at the mesh it draws, from eight sides: where the mesh is solid
    /// (a trunk, a rock) the collider is hit at the drawn surface or at most <paramref name="tolerance"/>
    /// before it (a rock's hull bridges the dents between its bumps); where it is not (a crown, the air
    /// above a rock) nothing is hit.
    /// </summary>
    [Theory]
    [InlineData("TreePine", 0.5f, 5f, 0.08f)]
    [InlineData("TreeRound", 0.5f, 3.5f, 0.08f)]
    [InlineData("Rock", 0.25f, 0.6f, 0.2f)]
    [InlineData("Rock2", 0.25f, 0.65f, 0.2f)]
    [InlineData("Rock3", 0.3f, 0.8f, 0.2f)]
    public void A_prop_is_solid_where_it_is_drawn_and_only_there(string template, float solidHeight, float openHeight, float tolerance)
    {
        using HeadlessHost host = GameHost.Create();
        host.LoadScene("empty", () => []);
        host.Frame();
        SceneObject prop = host.Game.Spawn(host.Game.Content.GetTemplate(template), Vector3.Zero, Quaternion.Identity);
        Mesh mesh = prop.GetComponent<MeshRenderer>()!.Mesh!;
        SceneObject drawn = host.Game.CreateObject("Drawn surface", null);
        drawn.Layer = 5;
        MeshCollider surface = drawn.AddComponent<MeshCollider>();
        surface.Vertices = mesh.Vertices;
        surface.Triangles = mesh.Triangles;
        host.Game.Physics.SyncTransforms();
        int propLayer = 1 << prop.Layer;

        for (int side = 0; side < 8; side++)
        {
            float angle = side * MathF.PI / 4f;
            var inward = new Vector3(-MathF.Cos(angle), 0f, -MathF.Sin(angle));
            Vector3 from = -inward * 6f;

            Assert.True(host.Game.Physics.Raycast(from + new Vector3(0f, solidHeight, 0f), inward, 12f, 1 << 5, out RaycastHit seen), $"{template}: the ray at {solidHeight} m from side {side} misses the mesh");
            Assert.True(host.Game.Physics.Raycast(from + new Vector3(0f, solidHeight, 0f), inward, 12f, propLayer, out RaycastHit felt), $"{template} is not solid at {solidHeight} m from side {side}");
            // Never inside what is drawn (the animal would sink in); outside it by no more than the tolerance.
            float gap = felt.Distance - seen.Distance;
            Assert.True(gap <= 0.02f && gap >= -tolerance, $"{template} from side {side}: the collider is met {gap:F2} m behind the drawn surface (negative: before it)");

            Assert.False(host.Game.Physics.Raycast(from + new Vector3(0f, openHeight, 0f), inward, 12f, propLayer), $"{template} is solid at {openHeight} m, where nothing is drawn solid");
        }
    }

    /// <summary>Level 1's own props: the animal is put 5 m from one and walks at it with the keys held.</summary>
    [Theory]
    [InlineData("tree_pine 65")]
    [InlineData("rock 16")]
    [InlineData("Old oak")]
    public void The_animal_walking_into_a_tree_or_a_rock_is_stopped(string name)
    {
        using HeadlessHost host = LevelOne.Start();
        LevelManager level = LevelOne.Level(host);
        var play = new OnFootPlayer(host, level);
        SceneObject prop = host.Game.FindByPath("Level 1/World")!.GetComponentsInChildren<MeshRenderer>().Single(r => r.SceneObject.Name == name).SceneObject;
        Vector3 at = prop.Transform.Position;
        Vector3 toward = Vector3.Normalize(OnFootPlayer.Flat(at));
        play.Player.Transform.Position = at - toward * 5f + new Vector3(0f, 0.3f, 0f);
        host.Seconds(0.5);

        for (int i = 0; i < 120; i++)
        {
            play.Steer(at);
            host.Frame();
        }
        play.Stop();

        Vector3 left = OnFootPlayer.Flat(play.Position - at);
        float solidRadius = prop.GetComponent<Collider>()!.Bounds.Size.X * 0.5f;
        Assert.True(Vector3.Dot(left, toward) < 0f, $"the animal walked through '{name}' to {play.Position}");
        Assert.True(left.Length() > 0.4f, $"the animal stands {left.Length():F2} m from the middle of '{name}'");
        Assert.True(left.Length() < solidRadius + 0.4f + 1f, $"the animal stopped {left.Length():F2} m from '{name}', far before it");
    }
}
