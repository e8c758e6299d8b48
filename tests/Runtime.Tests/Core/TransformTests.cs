using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var o = new SceneObject();
        o.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            var e = new Vector3(random.Next(-89, 89), random.Next(0, 359), random.Next(0, 359));
            Quaternion q = Angles.Euler(e);
            Quaternion back = Angles.Euler(Angles.ToEuler(q));
            Assert.True(Angles.Between(q, back) < 0.05f, $"{e} came back as {Angles.ToEuler(q)}");
        }
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_world_placement_when_reparented()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.SetParent(parent, keepWorldPosition: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // forward of the parent is +X, scaled by 2
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 1));

        child.SetParent(null, keepWorldPosition: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
    }

    [Fact]
    public void LookAt_RotateAround_and_directions()
    {
        var o = new SceneObject();
        o.Transform.Position = new Vector3(0, 0, 0);
        o.Transform.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), o.Transform.Forward);
        Near(new Vector3(-1, 0, 0), o.Transform.Right);
        Near(Vector3.UnitY, o.Transform.Up);

        o.Transform.Position = new Vector3(1, 0, 0);
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), o.Transform.Position);
        Near(new Vector3(-1, 0, 0), o.Transform.TransformDirection(Vector3.UnitZ));

        o.Transform.Rotation = Quaternion.Identity;
        o.Transform.Rotate(new Vector3(0, 45, 0));
        Assert.Equal(45f, o.Transform.EulerAngles.Y, 3);
    }
}
