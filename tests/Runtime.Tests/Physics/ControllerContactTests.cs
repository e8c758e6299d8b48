using System.Numerics;
using Wildpath.Runtime.Physics;

namespace Wildpath.Runtime.Tests.Physics;

public class ControllerContactTests
{
    [Theory]
    // Resting against a wall a hair away from it, or a hair into it (within the overlap allowance).
    [InlineData(0.00005f)]
    [InlineData(-0.00005f)]
    public void A_controller_touching_a_wall_still_walks_along_it_and_stays_grounded(float gap)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // The wall's face is at x = 1; the capsule's side at x = 0.5 + foot.
        scene.Box("Wall", new Vector3(1.5f, 1f, 0f), new Vector3(1f, 2f, 20f));
        CharacterController cc = scene.Controller("Walker", new Vector3(0.5f - gap, 0.08f, 0f));
        scene.Start();

        // Along the wall and a little into it.
        PhysicsScene.Walk(cc, new Vector3(0.5f, 0f, 3f), 1f);

        Vector3 p = cc.Transform.Position;
        Assert.True(p.Z > 2.5f, $"stuck at {p}");
        Assert.InRange(p.X, 0f, 0.5f);
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void Queries_and_other_controllers_see_a_controller_where_it_moved_to()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        CharacterController mover = scene.Controller("Mover", new Vector3(0f, 0.08f, 0f));
        CharacterController other = scene.Controller("Other", new Vector3(0f, 0.08f, -4f));
        scene.Start();

        // Small steps, well within the box the tree holds for it.
        for (int i = 0; i < 5; i++)
        {
            mover.Move(new Vector3(0.04f, -0.01f, 0f));
        }
        float x = mover.Transform.Position.X;
        Assert.Equal(0.2f, x, 2);

        Assert.True(scene.Physics.Raycast(new Vector3(x + 0.45f, 1f, 5f), -Vector3.UnitZ, 10f, LayerMask.All, out RaycastHit hit));
        Assert.Same(mover, hit.Collider);
        Assert.False(scene.Physics.Raycast(new Vector3(-0.4f, 1f, 5f), -Vector3.UnitZ, 3f, LayerMask.All, out _));
        Assert.Equal(mover.Transform.Position + Vector3.UnitY, mover.Bounds.Center, new Vector3Comparer(0.001f));
        Assert.Equal(new Vector3(1f, 2f, 1f), mover.Bounds.Size, new Vector3Comparer(0.01f));

        // The other walks straight at it, offset so that only the moved capsule is in the way; it slides round, never into it.
        other.Transform.Position = new Vector3(x + 0.6f, 0.08f, -4f);
        float closest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            PhysicsScene.Walk(other, new Vector3(0f, 0f, 4f), PhysicsScene.Step);
            Vector3 apart = other.Transform.Position - mover.Transform.Position;
            closest = Math.Min(closest, new Vector2(apart.X, apart.Z).Length());
        }
        Assert.True(other.Transform.Position.Z > 1f, $"did not get past: {other.Transform.Position}");
        Assert.InRange(closest, 0.999f, 1.2f);
    }
}
