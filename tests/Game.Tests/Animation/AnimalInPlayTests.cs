/*
 * Tests an animal model riding on a moving character controller: the gait must match the ground
 * speed, and leaving the ground must play the airborne states in order. Start builds the field
 * with a Player that Walker pushes along and a Model child carrying the animal components. The
 * tests then run frames and read the animator state and the leg's transform. The paw test finds
 * one full backward leg sweep from the angle alone and compares how far the paw slid with how far
 * the body went.
 */
using System.Numerics;
using Wildpath.Game.Assets.Animals;
using Wildpath.Game.World.Animation;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Animation;

public class AnimalInPlayTests
{
    /// <summary>Walks its character controller forward at a set speed, with a little gravity to stay grounded.</summary>
    private sealed class Walker : Component
    {
        public float Speed;
        /// <summary>
        /// Vertical speed, negative when falling, carried from frame to frame while off the ground.
        /// </summary>
        private float _fall;

        protected override void Tick()
        {
            CharacterController c = SceneObject.GetComponent<CharacterController>()!;
            // On the ground a steady -1 keeps pressing the controller down so that it stays in
            // contact. In the air the speed builds up by 20 per second: from -1, a frame of 0.05 s
            // gives -2.
            _fall = c.IsGrounded ? -1f : _fall - 20f * Clock.Delta;
            c.Move(new Vector3(0f, _fall, Speed) * Clock.Delta);
        }
    }

    private static (HeadlessHost Host, SceneObject Player, SceneObject Model) Start(AnimalGender gender, float speed, float startHeight = 0.05f, bool floor = true)
    {
        HeadlessHost host = GameHost.Create();
        SceneObject? player = null, model = null;
        host.LoadScene("field", () =>
        {
            var objects = new List<SceneObject>();
            if (floor)
            {
                var ground = new SceneObject("Ground");
                // The box is 1 high and centred at -0.5, which puts its top at height 0.
                ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
                ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
                objects.Add(ground);
            }
            player = new SceneObject("Player") { Tag = "Player" };
            player.Transform.LocalPosition = new Vector3(0f, startHeight, 0f);
            player.AddComponent<CharacterController>();
            player.AddComponent<Walker>().Speed = speed;
            model = new SceneObject("Model");
            model.SetParent(player, keepWorldPosition: false);
            model.AddComponent<AnimalModelC>().gender = gender;
            model.AddComponent<AnimalGaitC>();
            // Only the root objects are listed; the model comes along as the player's child.
            objects.Add(player);
            return objects;
        });
        return (host, player!, model!);
    }

    [Theory]
    [InlineData(AnimalGender.Male, 0f, "idle")]
    [InlineData(AnimalGender.Male, 1f, "walk")]
    [InlineData(AnimalGender.Female, 6f, "run")]
    [InlineData(AnimalGender.Male, 12f, "sprint")]
    public void The_gait_follows_the_ground_speed_and_the_paws_keep_pace_with_the_ground(AnimalGender gender, float speed, string gait)
    {
        (HeadlessHost host, SceneObject player, SceneObject model) = Start(gender, speed);
        using HeadlessHost session = host;
        Assert.NotNull(model.FindChild("Rig/Body/LegFL"));
        Animator animator = model.GetComponent<Animator>()!;
        // Gives the animal time to land, reach its speed and settle into the gait before it is
        // checked.
        host.Seconds(1.5);
        Assert.Equal(gait, animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(speed, model.GetComponent<AnimalGaitC>()!.GroundSpeed, 1);
        if (speed == 0f)
        {
            // A standing animal has no stance to measure, so the test ends once the animator is
            // seen at its normal rate.
            Assert.Equal(1f, animator.Speed);
            return;
        }

        // Over one backward sweep of the front left leg (its stance) the paw stays nearly where it
        // touched down while the body travels on.
        Transform leg = model.FindChild("Rig/Body/LegFL")!.Transform;
        float legLength = model.GetComponent<AnimalModelC>()!.LegLength;
        // The leg's origin is its upper end, so a point one leg length below it in the leg's own
        // space is the paw, whatever the swing.
        Vector3 Paw() => leg.TransformPoint(new Vector3(0f, -legLength, 0f));
        // Wrapping turns 350 into -10, so a swing through zero does not look like a jump in the
        // comparisons below.
        float Angle() => Angles.Wrap180(leg.LocalEulerAngles.X);
        float before = Angle();
        host.Frame();
        // Wait for the leg to start its sweep back (angle rising from its lowest).
        float previous = Angle();
        bool rising = previous > before;
        // Shared by the three loops as a running total, so a leg that stops behaving ends the test
        // instead of hanging it.
        int guard = 0;
        // A sweep already under way is run out first, since measuring from its middle would give
        // only part of a stance.
        while (rising && guard++ < 200)
        {
            host.Frame();
            float a = Angle();
            rising = a > previous;
            previous = a;
        }
        // Waits through the forward swing. With angles -20, -25, -24 it stops at -24, one frame
        // after the lowest point.
        while (!rising && guard++ < 400)
        {
            host.Frame();
            float a = Angle();
            rising = a > previous;
            previous = a;
        }
        Vector3 pawStart = Paw();
        Vector3 bodyStart = player.Transform.Position;
        while (rising && guard++ < 600)
        {
            host.Frame();
            float a = Angle();
            rising = a > previous;
            previous = a;
        }
        float bodyTravel = Vector3.Distance(bodyStart, player.Transform.Position);
        Vector3 slip = Paw() - pawStart;
        // Height is left out, because only sliding along the ground counts as slip.
        float pawSlip = new Vector2(slip.X, slip.Z).Length();
        // Guards the ratio below, which would say little about a body that barely moved.
        Assert.True(bodyTravel > 0.2f, $"the body moved only {bodyTravel} m in a stance");
        Assert.True(pawSlip < 0.25f * bodyTravel, $"the paw slid {pawSlip} m while the body moved {bodyTravel} m (rate {animator.Speed})");
    }

    [Fact]
    public void Off_the_ground_it_jumps_then_falls_and_lands_when_it_touches_down()
    {
        (HeadlessHost host, _, SceneObject model) = Start(AnimalGender.Female, 0f, startHeight: 6f);
        using HeadlessHost session = host;
        Animator animator = model.GetComponent<Animator>()!;
        var seen = new List<string>();
        for (int i = 0; i < 150; i++)
        {
            host.Frame();
            string state = animator.GetCurrentStateInfo(0).Name;
            // Repeats in a row are dropped, so the list holds changes of state and idle can appear
            // again at the end.
            if (seen.Count == 0 || seen[^1] != state)
            {
                seen.Add(state);
            }
        }
        Assert.Equal(new[] { "idle", "jump", "fall", "land", "idle" }, seen);
    }
}
