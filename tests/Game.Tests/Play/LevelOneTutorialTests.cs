using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Game.Mission.Checkpoints;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Play;

/// <summary>
/// Level 1 walked as a new player would: held directions towards what the level shows next, a held
/// jump where the way is blocked, waiting for the log. Only keys reach the game.
/// </summary>
public class LevelOneTutorialTests
{
    private sealed class Walk(HeadlessHost host, LevelManager level)
    {
        public readonly HeadlessHost Host = host;
        public readonly LevelManager Level = level;
        public readonly OnFootPlayer Play = new(host, level);
        public StatusC Status => Play.Player.GetComponent<StatusC>()!;
        public int HeldJumps { get; private set; }

        /// <summary>The longest time off the ground in one go during the walks since it was last reset.</summary>
        public double LongestAirTime { get; set; }

        public SceneObject Find(string path) => Host.Game.FindByPath("Level 1/World/" + path)
            ?? throw new InvalidOperationException($"level 1 has no '{path}'");

        /// <summary>A link of the checkpoint chain that is still to be reached (links leave the chain when they act).</summary>
        public bool LinkActive(string name) => Host.Game.FindByPath("Level 1/World/Trail/" + name) is { ActiveInHierarchy: true, IsDestroyed: false };

        public bool StandsOn(SceneObject thing) =>
            Host.Game.Physics.Raycast(Play.Position + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY, 0.6f, ~(1 << Play.Player.Layer), out RaycastHit hit)
            && hit.Collider?.SceneObject == thing;

        /// <summary>Space held for <paramref name="seconds"/>: as high as the animal jumps.</summary>
        public void HeldJump(double seconds = 0.45)
        {
            Host.PressKey(Key.Space);
            Host.Seconds(seconds);
            Host.ReleaseKey(Key.Space);
            Host.Frame();
            HeldJumps++;
        }

        /// <summary>
        /// Holds the directions towards <paramref name="place"/> until the animal is within
        /// <paramref name="near"/> of it (flat distance) or <paramref name="done"/> holds; when it makes no
        /// headway for half a second it jumps, if <paramref name="mayJump"/>, else the walk fails.
        /// </summary>
        public void To(Vector3 place, float near, bool mayJump, Func<bool>? done = null, double maxSeconds = 30)
        {
            double end = Host.Game.Clock.RealNow + maxSeconds;
            Vector3 last = Play.Position;
            double lastHeadway = Host.Game.Clock.RealNow;
            double air = 0;
            while (!(done?.Invoke() ?? OnFootPlayer.Flat(place - Play.Position).Length() < near))
            {
                double now = Host.Game.Clock.RealNow;
                Assert.True(now < end, $"never got to {place:F1}. " + Play.Describe());
                Play.Steer(place);
                Host.Frame();
                air = Play.Motor.grounded ? 0 : air + Host.FrameTime;
                LongestAirTime = Math.Max(LongestAirTime, air);
                // Rising on the log counts as headway too.
                if ((Play.Position - last).Length() > 0.3f)
                {
                    last = Play.Position;
                    lastHeadway = now;
                }
                else if (now - lastHeadway > 0.5)
                {
                    Assert.True(mayJump, $"stopped at {Play.Position:F2} on the way to {place:F1}; a new player would have to jump here. " + Play.Describe());
                    HeldJump();
                    lastHeadway = Host.Game.Clock.RealNow;
                }
            }
        }
    }

    private static Walk Begin(int framesPerSecond = 60)
    {
        HeadlessHost host = LevelOne.Start(1f / framesPerSecond);
        return new Walk(host, LevelOne.Level(host));
    }

    /// <summary>Path and ledge: from checkpoint to checkpoint along the path, up the ledge's face, down its far side to the log.</summary>
    private static void WalkToTheLog(Walk walk)
    {
        while (walk.Level.ObjectiveName is "Path" or "Ledge")
        {
            SceneObject next = walk.Play.Target() ?? throw new InvalidOperationException("no checkpoint to walk to. " + walk.Play.Describe());
            bool upTheLedge = walk.Level.ObjectiveName == "Ledge" && next.Name == "Ledge top";
            walk.To(next.Transform.Position, 0.5f, mayJump: upTheLedge, done: () => next.IsDestroyed || !next.ActiveInHierarchy);
        }
        // The ledge's face is too high to walk up: the animal stopped at it and a held jump took it up.
        Assert.True(walk.HeldJumps >= 1, "the animal walked up the ledge's face without a jump");
        Assert.Equal("Platform", walk.Level.ObjectiveName);

        // Standing on the ledge (a jump may have carried it on, over the marker)...
        SceneObject ledge = walk.Find("Structures/Ledge");
        Vector3 ledgeTop = ledge.GetComponent<Collider>()!.Bounds.Center;
        walk.To(ledgeTop, 0.5f, mayJump: true, done: () => walk.Play.Motor.grounded && walk.StandsOn(ledge));
        walk.Play.Stop();
        walk.Host.Seconds(0.3);
        Assert.True(walk.StandsOn(ledge), "the animal is not on the ledge. " + walk.Play.Describe());

        // ...then off its far side and on to the log, without a jump and without a fall: the far side
        // comes down to the ground.
        int jumps = walk.HeldJumps;
        walk.LongestAirTime = 0;
        SceneObject log = walk.Find("Structures/Lift");
        walk.To(log.Transform.Position, 3.5f, mayJump: false);
        Assert.Equal(jumps, walk.HeldJumps);
        Assert.True(walk.LongestAirTime < 0.1, $"stepping down from the ledge the animal fell for {walk.LongestAirTime:F2} s");
    }

    /// <summary>The log moves by the frame and the animal by the physics step: the walk holds at any frame rate.</summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_new_player_walks_level_one_through_ledge_log_and_ramp_into_the_den_unhurt(int framesPerSecond)
    {
        Walk walk = Begin(framesPerSecond);
        using HeadlessHost _ = walk.Host;
        OnFootPlayer play = walk.Play;
        WalkToTheLog(walk);
        Assert.True(walk.Status.health == walk.Status.maxHealth, $"stepping down from the ledge cost {walk.Status.maxHealth - walk.Status.health} health");

        // The log: it sinks into the ground beside the shelf; the animal waits for it, walks over the place
        // and is lifted as it comes up.
        SceneObject log = walk.Find("Structures/Lift");
        Collider logBody = log.GetComponent<Collider>()!;
        float ground = play.Position.Y;
        play.Stop();
        Assert.True(walk.Host.RunUntil(() => logBody.Bounds.Max.Y < ground - 0.5f, 12), $"the log's top never sank into the ground ({logBody.Bounds.Max.Y:F2} over {ground:F2})");
        int jumps = walk.HeldJumps;
        walk.To(log.Transform.Position, 0.4f, mayJump: false);
        play.Stop();
        Assert.True(walk.Host.RunUntil(() => play.Motor.movingPlatform.activePlatform == log.Transform, 2), "the log never lifted the animal. " + play.Describe());
        Assert.True(logBody.Bounds.Min.Y < ground - 1f, "the log does not reach into the ground: there is room under it");

        // Ride it up, then walk off onto the shelf at the top.
        SceneObject shelf = walk.Find("Structures/Shelf");
        float shelfTop = shelf.GetComponent<Collider>()!.Bounds.Max.Y;
        walk.To(walk.Find("Trail/Shelf top").Transform.Position, 0.5f, mayJump: false, done: () => walk.Level.ObjectiveName != "Platform", maxSeconds: 15);
        Assert.Equal(jumps, walk.HeldJumps);
        Assert.Equal("Den", walk.Level.ObjectiveName);
        Assert.InRange(play.Position.Y, shelfTop - 0.05f, shelfTop + 0.7f);

        // At the shelf's edge the ramp comes down; the animal walks from the shelf onto it and down
        // without stopping at its top edge.
        SceneObject ramp = walk.Find("Structures/Ramp");
        Assert.False(ramp.ActiveSelf);
        walk.To(walk.Find("Trail/Shelf edge").Transform.Position, 0.5f, mayJump: false, done: () => ramp.ActiveSelf);
        walk.To(walk.Find("Trail/Den mouth").Transform.Position, 0.5f, mayJump: false, done: () => !walk.LinkActive("Den mouth"));
        Assert.Equal(jumps, walk.HeldJumps);

        // Into the den: the goal stands in the open between its rocks.
        walk.To(walk.Find("Trail/Den").Transform.Position, 0.5f, mayJump: false, done: () => walk.Level.ObjectiveCompleted == walk.Level.ObjectiveCount);
        play.Stop();
        Assert.Equal(jumps, walk.HeldJumps);
        Assert.Equal(walk.Status.maxHealth, walk.Status.health);
        HUD_PopupManager hud = walk.Level.hudPopupManager!;
        Assert.True(walk.Host.RunUntil(() => hud.LevelUpPopup!.ActiveInHierarchy, 7), "the success panel never showed");
    }

    /// <summary>
    /// From the ground around the shelf (beside the log, along its sides) the highest jump there is, a
    /// held jump with a second jump at its top, leaves the animal below the shelf: only the log leads up.
    /// </summary>
    [Fact]
    public void A_double_jump_from_the_ground_does_not_skip_the_ride_up_the_log()
    {
        Walk walk = Begin();
        using HeadlessHost _ = walk.Host;
        OnFootPlayer play = walk.Play;
        WalkToTheLog(walk);
        SceneObject shelf = walk.Find("Structures/Shelf");
        Bounds box = shelf.GetComponent<Collider>()!.Bounds;
        Collider logBody = walk.Find("Structures/Lift").GetComponent<Collider>()!;

        // Round the shelf from the log's side: the way there, then the place to jump from, facing the shelf.
        var spots = new (Vector3 Via, Vector3 Stand)[]
        {
            (new Vector3(15f, 0f, 46f), new Vector3(box.Min.X - 1f, 0f, box.Min.Z + 1f)),  // west face, beside the log
            (new Vector3(17f, 0f, 44f), new Vector3(box.Center.X, 0f, box.Min.Z - 1f)),    // south face
            (new Vector3(26f, 0f, 44f), new Vector3(box.Max.X + 1f, 0f, box.Center.Z)),    // east face, where the ramp comes later
            (new Vector3(26f, 0f, 56f), new Vector3(box.Center.X, 0f, box.Max.Z + 1f)),    // north face
        };
        float best = float.MinValue;
        foreach ((Vector3 via, Vector3 stand) in spots)
        {
            walk.To(via, 0.6f, mayJump: false);
            walk.To(stand, 0.5f, mayJump: false);
            // Up against the wall, Space held to the top of the jump, then the second jump there.
            Vector3 toward = box.Center;
            bool doubled = false;
            float top = play.Position.Y;
            walk.Host.PressKey(Key.Space);
            for (int i = 0; i < 240 && !(i > 10 && play.Motor.grounded); i++)
            {
                play.Steer(toward);
                if (play.Motor.jumping.jumping && play.Motor.movement.velocity.Y <= 0f && !doubled)
                {
                    walk.Host.ReleaseKey(Key.Space);
                    walk.Host.Frame();
                    play.JumpKey();
                    doubled = play.Input.airMove;
                }
                walk.Host.Frame();
                top = MathF.Max(top, play.Position.Y);
            }
            walk.Host.ReleaseKey(Key.Space);
            play.Stop();
            Assert.True(doubled, $"no double jump from {stand:F1}. " + play.Describe());
            Assert.True(walk.Host.RunUntil(() => play.Motor.grounded, 5), "the animal never landed. " + play.Describe());
            best = MathF.Max(best, top);
            Assert.Equal("Platform", walk.Level.ObjectiveName);
            Assert.True(play.Position.Y < box.Max.Y - 2f, $"the animal got onto the shelf from {stand:F1}");
        }
        Assert.True(best < box.Max.Y - 0.5f, $"a jump from the ground rose to {best:F2}, within half a metre of the shelf top {box.Max.Y:F2}");
    }
}
