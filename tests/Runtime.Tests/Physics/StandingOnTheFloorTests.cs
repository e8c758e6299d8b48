/*
 * Walks a controller that starts with its feet exactly on the ground's top at y = 0, 1 mm above it
 * or 5 cm above it; it must cover most of 3 m along X, stay near y = 0 and end grounded.
 */
using System.Numerics;
using Wildpath.Runtime.Physics;

namespace Wildpath.Runtime.Tests.Physics;

public class StandingOnTheFloorTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.001f)]
    [InlineData(0.05f)]
    public void A_controller_placed_with_its_feet_on_the_floor_walks_and_is_grounded(float lift)
    {
        using var scene = new PhysicsScene();
        scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        CharacterController cc = scene.Controller("Walker", new Vector3(0f, lift, 0f));
        scene.Start();
        PhysicsScene.Walk(cc, new Vector3(3f, 0f, 0f), 1f);
        Vector3 p = cc.Transform.Position;
        Assert.True(p.X > 2.5f, $"walked only to {p}");
        Assert.InRange(p.Y, -0.01f, 0.1f);
        Assert.True(cc.IsGrounded);
    }
}
