/*
 * Rolls the animal by key input in level 1 and measures the motion of its "Body" part frame by
 * frame. The test starts the roll, fixes the travel direction and the axis square to it, and then
 * adds up the body's turning until the dodging flag clears. Only afterwards does it judge the
 * total turn, sideways tilt, facing and height.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Play;

/// <summary>The animal's dodge roll in level 1, watched part by part: it must read as a roll, not a slide.</summary>
public class DodgeRollInLevelTests
{
    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.A)]
    [InlineData(Key.D)]
    [InlineData(Key.S)]
    [InlineData(Key.LeftAlt)]
    public void A_roll_tumbles_the_animal_head_first_once_over_its_side_axis_along_the_ground(Key key)
    {
        (HeadlessHost host, LevelManager level) = LevelOnFootTests.StartLevelOne(1f / 60f);
        using HeadlessHost _ = host;
        var play = new OnFootPlayer(host, level);
        SceneObject model = play.Player.GetComponent<AttackTriggerC>()!.mainModel!;
        Transform body = FindPart(model, "Body").Transform;
        host.Seconds(0.5);

        // A double tap of the direction, or the dodge key alone.
        host.TapKey(key);
        // The dodge key needs a single press, while a direction key must be pressed again 0.2 s
        // later to count as a double tap.
        if (key != Key.LeftAlt)
        {
            host.Seconds(0.2);
            host.TapKey(key);
        }
        host.Frame();
        Assert.True(play.Input.dodging, "no roll started");

        Vector3 travel = OnFootPlayer.Flat(play.Player.Transform.TransformDirection(play.Input.dir));
        travel = Vector3.Normalize(travel);
        // Turning head first along the travel is turning about this axis, the body's side axis.
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, travel));
        float turned = 0f, offAxis = 0f, highest = 0f, lowest = float.MaxValue;
        float facing = 1f;
        Vector3 lastUp = body.Up;
        int frames = 0;
        while (play.Input.dodging)
        {
            host.Frame();
            frames++;
            Vector3 up = body.Up;
            // Signed angle from the last up vector to this one, positive when the head goes first.
            // With travel along Z the side axis is X, and an up vector leaning 30 degrees towards
            // Z gives Atan2(0.5, 0.87), or +30. The small steps are summed because comparing only
            // start and end would read a full turn as about zero.
            turned += MathF.Atan2(Vector3.Dot(side, Vector3.Cross(lastUp, up)), Vector3.Dot(lastUp, up)) * 180f / MathF.PI;
            lastUp = up;
            offAxis = MathF.Max(offAxis, MathF.Abs(Vector3.Dot(up, side)));
            float height = body.Position.Y - play.Position.Y;
            highest = MathF.Max(highest, height);
            lowest = MathF.Min(lowest, height);
            // Facing is not judged in the first nine frames, about 0.15 s.
            if (frames > 9)
            {
                facing = MathF.Min(facing, Vector3.Dot(Vector3.Normalize(OnFootPlayer.Flat(model.Transform.Forward)), travel));
            }
            Assert.True(frames < 60, "the roll never ended");
        }

        // One full turn with 20 degrees of slack; a backward roll would sum to about -360 and
        // fail.
        Assert.InRange(turned, 340f, 380f);
        Assert.True(offAxis < 0.2f, $"the body tipped over sideways ({offAxis:F2}) instead of rolling along");
        Assert.True(facing > 0.95f, $"the animal did not face the way it rolled ({facing:F2})");
        Assert.True(highest < 0.8f && lowest > 0.2f, $"the body left the ground's reach (between {lowest:F2} and {highest:F2} m)");
        host.Seconds(0.2);
        Assert.True(Vector3.Dot(body.Up, Vector3.UnitY) > 0.98f, "the animal is not back on its feet");
    }

    private static SceneObject FindPart(SceneObject root, string name) =>
        FindPartOrNull(root, name) ?? throw new InvalidOperationException($"no part '{name}' under '{root.Name}'");

    private static SceneObject? FindPartOrNull(SceneObject root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }
        foreach (SceneObject child in root.Children)
        {
            if (FindPartOrNull(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
