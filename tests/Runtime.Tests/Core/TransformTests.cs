/*
 * Checks the transform maths: Euler angles, parenting, looking, rotating, and the version number
 * that tells when a placement changed. Most tests set a pose and compare a direction or position
 * with a value worked out by hand. The rig test instead makes random changes to a small tree and
 * checks them against a simple model, with the last seen versions in a dictionary and world
 * positions rebuilt from local matrices. The random generators have fixed seeds, so a failing step
 * comes back on a rerun.
 */
using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance because rotations leave small float errors, and the message shows both
    /// vectors when it fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// An unrotated object faces +Z. A yaw of 90 turns that to +X, and a pitch of -90 turns it up
    /// to +Y.
    /// </summary>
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
            // Pitch stays between -89 and 88, since Next leaves out its upper bound. At plus or
            // minus 90, yaw and roll turn about the same axis and cannot be told apart.
            var e = new Vector3(random.Next(-89, 89), random.Next(0, 359), random.Next(0, 359));
            Quaternion q = Angles.Euler(e);
            // Rotations are compared instead of angles, because different angle triples can
            // describe the same rotation.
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
        // With keepWorldPosition false the child's local pose is kept as it is and gets read
        // relative to the parent.
        child.SetParent(parent, keepWorldPosition: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // forward of the parent is +X, scaled by 2
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // An object's own position is the origin of its local space, so the inverse gives zero and
        // just the added (0, 0, 1) remains.
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 1));

        // Once detached, the child's local values must take over what the parent supplied: the
        // scale of 2 and the quarter turn.
        child.SetParent(null, keepWorldPosition: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_placement_and_version_stay_true_through_moves_reads_and_new_parents(int seed)
    {
        // A small rig: moves, turns, new parents and reads in a random order, so that parts are looked at
        // (clean) or not (dirty) in every mix when an ancestor changes.
        var random = new Random(seed);
        var nodes = new List<SceneObject>();
        for (int i = 0; i < 7; i++)
        {
            var o = new SceneObject("n" + i);
            if (i > 0)
            {
                // The parent is picked from nodes made earlier, so the starting tree cannot
                // contain a cycle.
                o.SetParent(nodes[random.Next(i)], keepWorldPosition: false);
            }
            o.Transform.LocalPosition = new Vector3(i, 0, 0);
            nodes.Add(o);
        }
        // The versions after setup are the baseline; each step compares with the one before it.
        var seen = nodes.ToDictionary(n => n, n => n.Transform.Version);
        for (int step = 0; step < 400; step++)
        {
            SceneObject target = nodes[random.Next(nodes.Count)];
            bool changes = true;
            switch (random.Next(4))
            {
                case 0:
                    target.Transform.LocalPosition = new Vector3(random.Next(-5, 5), random.Next(-5, 5), random.Next(-5, 5));
                    break;
                case 1:
                    // CreateFromYawPitchRoll takes radians, so these are turns of 0 to 5 radians.
                    target.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Next(0, 6), random.Next(0, 6), 0);
                    break;
                case 2:
                    // Leaves out the target and everything below it, which would close a loop, and
                    // the current parent, which would be no move.
                    SceneObject[] allowed = nodes.Where(n => n != target && n != target.Parent && !n.IsChildOf(target)).ToArray();
                    // A root gets one of the allowed nodes, or null if there are none. A node with
                    // a parent is detached about one time in three and otherwise moved to another.
                    SceneObject? parent = target.Parent == null || random.Next(3) != 0 ? (allowed.Length == 0 ? null : allowed[random.Next(allowed.Length)]) : null;
                    // Worked out before SetParent overwrites the old parent. A root that stays a
                    // root counts as unchanged, so its version must not rise.
                    changes = parent != target.Parent;
                    target.SetParent(parent, keepWorldPosition: random.Next(2) == 0);
                    break;
                default:
                    // Only a read.
                    changes = false;
                    _ = nodes[random.Next(nodes.Count)].Transform.Position;
                    break;
            }
            // What moved (the target and all below it) has a newer version than any seen; the rest keep theirs.
            foreach (SceneObject n in nodes)
            {
                long version = n.Transform.Version;
                // Testing after the move is fine, because reparenting the target leaves the set of
                // nodes below it the same.
                if (changes && (n == target || n.IsChildOf(target)))
                {
                    Assert.True(version > seen[n], $"step {step}: {n.Name} moved with {target.Name} but its version went from {seen[n]} to {version}");
                }
                else
                {
                    Assert.True(version == seen[n], $"step {step}: {n.Name} did not move but its version went from {seen[n]} to {version}");
                }
                seen[n] = version;
            }
            // Every so often look at all of them: each is where its chain of local poses puts it.
            if (random.Next(3) == 0)
            {
                // Runs on about a third of the steps, so in between some nodes stay unread while
                // their ancestors change again.
                foreach (SceneObject n in nodes)
                {
                    Matrix4x4 expected = Matrix4x4.Identity;
                    for (SceneObject? up = n; up != null; up = up.Parent)
                    {
                        // System.Numerics multiplies row vectors from the left, so the node's own
                        // matrix comes first and each ancestor's follows, up to the root.
                        expected *= up.Transform.LocalMatrix;
                    }
                    Near(expected.Translation, n.Transform.Position);
                }
            }
        }
    }

    [Fact]
    public void LookAt_RotateAround_and_directions()
    {
        var o = new SceneObject();
        o.Transform.Position = new Vector3(0, 0, 0);
        o.Transform.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), o.Transform.Forward);
        // Facing -Z with +Y up is a half turn about Y, which also flips right from +X to -X.
        Near(new Vector3(-1, 0, 0), o.Transform.Right);
        Near(Vector3.UnitY, o.Transform.Up);

        o.Transform.Position = new Vector3(1, 0, 0);
        // A quarter turn about Y carries the position from +X to -Z and turns the object too: it
        // faced -Z and now faces -X.
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), o.Transform.Position);
        Near(new Vector3(-1, 0, 0), o.Transform.TransformDirection(Vector3.UnitZ));

        // Clears the earlier turns, so the 45 degrees read back come from Rotate alone.
        o.Transform.Rotation = Quaternion.Identity;
        o.Transform.Rotate(new Vector3(0, 45, 0));
        Assert.Equal(45f, o.Transform.EulerAngles.Y, 3);
    }
}
