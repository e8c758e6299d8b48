/*
 * Tests how mesh renderers are gathered for instanced drawing: which of them qualify, how
 * RendererBatches groups them by mesh and material within a view, and when one RendererBatch takes
 * its matrices again. A helper builds each renderer on a scene object of its own, with meshes
 * shared through static fields so that several can fall into one group. The order of calls
 * matters: BeginView or Clear starts a round, Add fills it, and Refresh comes last and reports
 * whether the matrices were retaken.
 */
using System.Numerics;
using Wildpath.Desktop.Drawing;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Desktop.Tests.Rendering;

public class RendererBatchTests
{
    private static readonly Mesh s_cube = Primitives.Box(Vector3.One, "cube");
    private static readonly Mesh s_ball = Primitives.Sphere(0.5f, 8, 6);

    /// <summary>
    /// Called without materials it sets an empty array, not null; that is how the "no material"
    /// case is made.
    /// </summary>
    private static MeshRenderer Renderer(Mesh mesh, params Material[] materials)
    {
        var o = new SceneObject("part");
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials;
        return r;
    }

    /// <summary>
    /// The labels are turned into renderers by the switch in the theory below. Its default arm
    /// stands for "no material", so a misspelt label would be tested as a renderer without
    /// materials.
    /// </summary>
    public static TheoryData<string, bool> Kinds => new()
    {
        { "opaque", true },
        { "textured", true },
        { "transparent", false },
        { "two materials", false },
        { "no material", false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_a_whole_mesh_in_one_opaque_material_is_drawn_instanced(string kind, bool batched)
    {
        // Used once for "textured" and twice for "two materials": the same coat in both slots must
        // still rule out batching, so the number of slots decides and not whether the materials
        // differ.
        var coat = new Material("coat", Color.White, new Texture("coat", 2, 2));
        MeshRenderer r = kind switch
        {
            "opaque" => Renderer(s_cube, new Material("stone", Color.White)),
            "textured" => Renderer(s_cube, coat),
            "transparent" => Renderer(s_cube, new Material("glass", Color.White) { Transparent = true }),
            "two materials" => Renderer(s_cube, coat, coat),
            _ => Renderer(s_cube),
        };

        Assert.Equal(batched, RendererBatches.CanBatch(r));
    }

    [Fact]
    public void Renderers_group_by_mesh_and_material_with_the_nearest_distance_and_each_view_starts_empty()
    {
        var coat = new Material("coat");
        var other = new Material("other");
        using var batches = new RendererBatches();

        // Five renderers make three groups: cube with coat (9, 1, 25), ball with coat (4) and cube
        // with other (16). The nearest cube is added neither first nor last, so keeping the first
        // or the latest distance would fail.
        batches.BeginView();
        batches.Add(Renderer(s_cube, coat), 9f, s_cube);
        batches.Add(Renderer(s_ball, coat), 4f, s_ball);
        batches.Add(Renderer(s_cube, coat), 1f, s_cube);
        batches.Add(Renderer(s_cube, other), 16f, s_cube);
        batches.Add(Renderer(s_cube, coat), 25f, s_cube);

        IReadOnlyList<RendererBatch> used = batches.Used;
        Assert.Equal(3, used.Count);
        RendererBatch cubes = used.Single(b => b.Mesh == s_cube && b.Material == coat);
        Assert.Equal(3, cubes.Count);
        Assert.Equal(1f, cubes.Nearest);
        Assert.Equal(1, used.Single(b => b.Material == other).Count);

        // The batch held in cubes outlives its view and is only emptied. Ball with other is a
        // fourth pairing, so Count reaches 4 over both views while Used lists just the one filled
        // in this view.
        batches.BeginView();
        Assert.Empty(batches.Used);
        batches.Add(Renderer(s_ball, other), 2f, s_ball);
        Assert.Equal(0, cubes.Count);
        Assert.Single(batches.Used);
        Assert.Equal(4, batches.Count);
    }

    [Fact]
    public void The_instance_matrices_are_taken_again_only_when_a_member_or_its_transform_changed()
    {
        var coat = new Material("coat");
        var pack = new SceneObject("pack");
        MeshRenderer a = Renderer(s_cube, coat);
        MeshRenderer b = Renderer(s_cube, coat);
        // With keepWorldPosition false the member keeps its local position of zero under the pack,
        // so the pack's position becomes its own.
        a.SceneObject.SetParent(pack, keepWorldPosition: false);
        b.Transform.LocalPosition = new Vector3(3, 0, 0);
        var batch = new RendererBatch(s_cube, coat);

        // Clears and refills on each call, as a new view would, so Refresh has to recognise an
        // unchanged list by its contents.
        void View(params MeshRenderer[] members)
        {
            batch.Clear();
            foreach (MeshRenderer m in members)
            {
                batch.Add(m, 0f);
            }
        }

        View(a, b);
        Assert.True(batch.Refresh());
        Assert.Equal(new Vector3(3, 0, 0), batch.Matrices[1].Translation);
        View(a, b);
        Assert.False(batch.Refresh());

        // Moving the parent moves the member: its matrix must follow.
        pack.Transform.LocalPosition = new Vector3(0, 2, 0);
        View(a, b);
        Assert.True(batch.Refresh());
        Assert.Equal(new Vector3(0, 2, 0), batch.Matrices[0].Translation);

        // A different set of members (one culled) is a different list, even with no transform changed.
        View(b);
        Assert.True(batch.Refresh());
        Assert.Equal(1, batch.Matrices.Length);
        // Back to both members: the last list taken held only b, so this is a change again. The
        // second Refresh, with no refill between, has nothing to take.
        View(a, b);
        Assert.True(batch.Refresh());
        Assert.False(batch.Refresh());
    }

    /// <summary>Walks its controller in the physics steps, as a character motor does.</summary>
    private sealed class StepWalker : Component
    {
        protected override void PhysicsTick() => GetComponent<CharacterController>()!.Move(new Vector3(6f * Clock.Delta, 0f, 0f));
    }

    [Fact]
    public void A_member_moved_in_physics_steps_is_taken_again_every_frame_where_it_is_drawn()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false, 1f / 60f);
        var walker = new SceneObject("walker");
        walker.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        walker.AddComponent<CharacterController>();
        walker.AddComponent<StepWalker>();
        MeshRenderer body = Renderer(s_cube, new Material("coat"));
        body.SceneObject.SetParent(walker, keepWorldPosition: false);
        // Only the walker is handed over; the body comes into the scene as its child.
        host.LoadScene("walk", () => new[] { walker });
        host.Frames(10);
        var batch = new RendererBatch(s_cube, body.SharedMaterial!);
        // NaN equals no position, so the first pass of the loop cannot fail the comparison with
        // the previous frame.
        float last = float.NaN;
        // Twelve frames cover two rounds of six, so the frame in which the transform stands still
        // is met.
        for (int i = 0; i < 12; i++)
        {
            host.Frame();
            batch.Clear();
            batch.Add(body, 0f);
            // Its transform stands still in one frame of six at 60 fps; where it is drawn does not.
            Assert.True(batch.Refresh(), $"frame {i}");
            Assert.Equal(body.DrawnMatrix, batch.Matrices[0]);
            Assert.NotEqual(last, batch.Matrices[0].Translation.X);
            last = batch.Matrices[0].Translation.X;
        }
    }
}
