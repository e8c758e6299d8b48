/*
 * Feeds colliders with huge, negative, infinite or NaN measures to a physics scene and checks
 * through the log, a walking controller and a downward ray that the rest of the world still works.
 * One test makes them before the scene starts, the other moves a sound box out of range and back
 * while it runs. Both find the log lines by the object name 'Huge', which the scene objects must
 * therefore keep.
 */
using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Physics;

/// <summary>
/// Colliders made in code (or moved there) with sizes or places the physics library cannot hold are
/// left out of the world with one log line, and the frame goes on.
/// </summary>
public class AbsurdColliderTests
{
    /// <summary>
    /// Each entry pairs a label, shown when an assertion fails, with an action that gives the
    /// object one collider. The last two leave the collider's own measures at their defaults and
    /// put the absurd value in the transform, so scale and position are covered as well as size.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> Cases => new()
    {
        { "a controller radius of 1e15", o => o.AddComponent<CharacterController>().Radius = 1e15f },
        { "a controller height of -1e20", o => o.AddComponent<CharacterController>().Height = -1e20f },
        { "a box size of -9.2e18", o => o.AddComponent<BoxCollider>().Size = new Vector3(1f, -9.2e18f, 1f) },
        { "a box size that is not a number", o => o.AddComponent<BoxCollider>().Size = new Vector3(float.NaN, 1f, 1f) },
        { "a sphere radius of infinity", o => o.AddComponent<SphereCollider>().Radius = float.PositiveInfinity },
        { "a capsule height of 1e30", o => o.AddComponent<CapsuleCollider>().Height = 1e30f },
        { "a box centre 1e20 away", o => o.AddComponent<BoxCollider>().Center = new Vector3(1e20f, 0f, 0f) },
        { "an object scaled by 1e19", o => { o.Transform.LocalScale = new Vector3(1e19f); o.AddComponent<BoxCollider>(); } },
        { "an object placed 1e21 away", o => { o.Transform.LocalPosition = new Vector3(0f, 0f, 1e21f); o.AddComponent<SphereCollider>(); } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_absurd_collider_is_left_out_with_one_log_line(string what, Action<SceneObject> make)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        make(scene.Add("Huge", Vector3.Zero));
        // Placed at (3, 3), away from the ray cast down through the origin, so that the ray can
        // meet just the ground or the odd collider.
        CharacterController walker = scene.Controller("Walker", new Vector3(3f, 0.1f, 3f));
        scene.Start();
        scene.Frames(3);
        walker.Move(new Vector3(0.1f, -0.2f, 0f));
        scene.Frames(2);

        // Five frames and a move have passed by now, so a warning repeated every frame would show
        // up as extra lines.
        string[] lines = scene.Host.Log.Lines.Where(l => l.Contains("'Huge'", StringComparison.Ordinal)).ToArray();
        Assert.True(lines.Length == 1, $"{what}: {string.Join(" | ", lines)}");
        Assert.Contains("left out of the physics", lines[0]);
        Assert.True(walker.IsGrounded, what);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out RaycastHit hit), what);
        // The ray runs through the spot where the object was added. Hitting the ground there shows
        // that no shape was left behind.
        Assert.Equal("Ground", hit.Collider!.SceneObject.Name);
    }

    [Fact]
    public void A_collider_moved_to_an_absurd_place_leaves_the_world_and_comes_back()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        BoxCollider box = scene.Box("Huge", new Vector3(0f, 3f, 0f), Vector3.One);
        scene.Start();
        scene.Frames(2);
        box.Transform.Position = new Vector3(1e22f, 0f, 0f);
        scene.Frames(3);
        // Three frames at the absurd place must give one line between them, not one each.
        Assert.Single(scene.Host.Log.Lines, l => l.Contains("'Huge'", StringComparison.Ordinal));
        box.Transform.Position = new Vector3(0f, 3f, 0f);
        scene.Frames(2);
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, LayerMask.All, out RaycastHit hit));
        // The box's top at y = 3.5 lies above the ground, so the ray meets it first if it is back
        // in the world; otherwise it would report the ground.
        Assert.Equal("Huge", hit.Collider!.SceneObject.Name);
    }
}
