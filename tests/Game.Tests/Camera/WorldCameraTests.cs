/*
 * Tests the cameras used for cutscenes, events and wins, and the small helpers around the orbit
 * camera. WorldFixture.Scene runs a hand-built scene in a headless host; the tests then step
 * frames and read the camera's position and forward direction. Yaw and LooksAt turn those into an
 * angle round a centre and a yes or no on aim. Most of the tests put the target at the origin, so
 * that positions double as offsets from it.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Game.Tests.World;
using Wildpath.Game.World.Cameras;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Camera;

public class WorldCameraTests
{
    /// <summary>
    /// Gives the angle round the centre in degrees, with 0 towards +Z, so a camera at (0, 2, -6)
    /// stands at 180. Height plays no part.
    /// </summary>
    private static float Yaw(Vector3 from, Vector3 centre) => MathF.Atan2(from.X - centre.X, from.Z - centre.Z) * 180f / MathF.PI;

    /// <summary>
    /// Allows about 2.5 degrees off the point. The point must not be the camera's own position, as
    /// that leaves no direction to normalize.
    /// </summary>
    private static bool LooksAt(Transform t, Vector3 point) => Vector3.Dot(t.Forward, Vector3.Normalize(point - t.Position)) > 0.999f;

    [Fact]
    public void The_cutscene_raises_the_point_it_looks_at_and_never_moves_the_player()
    {
        SceneObject player = null!, cam = null!;
        using HeadlessHost host = WorldFixture.Scene(() =>
        {
            player = WorldFixture.Player(new Vector3(0f, 0f, 0f));
            cam = new SceneObject("Cutscene camera");
            cam.Transform.Position = new Vector3(0f, 3f, -10f);
            LevelStartCutscene c = cam.AddComponent<LevelStartCutscene>();
            c.cutSceneType = CutSceneType.lerpFwd;
            c.UsePlayerTarget = true;
            c.UseLookAt = true;
            // The offset lifts the point looked at to (0, 2, 0). The player's height is checked as
            // well, because adding the offset to the target itself would give the same view while
            // lifting the player.
            c.offset = new Vector3(0f, 2f, 0f);
            c.StopDistance = 3f;
            return new[] { player, cam };
        });
        host.Seconds(1);

        Assert.Equal(0f, player.Transform.Position.Y, 3);
        Assert.True(LooksAt(cam.Transform, new Vector3(0f, 2f, 0f)), $"looks along {cam.Transform.Forward}");
        // The camera starts about 10 away and must stop at 3, so it has room to move forward.
        Assert.True(cam.Transform.Position.Z > -10f, "the forward approach did not move");
    }

    /// <summary>
    /// Pairs each cutscene type with whether the camera should leave its place when it starts close
    /// to the target.
    /// </summary>
    public static TheoryData<CutSceneType, bool> StartCases => new()
    {
        { CutSceneType.lerpFwd, false },     // within the stop distance: it only turns
        { CutSceneType.slerp, false },
        { CutSceneType.rotateAround, true },
        { CutSceneType.none, false },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void Without_a_player_the_cutscene_keeps_its_target_and_close_in_it_only_turns(CutSceneType type, bool moves)
    {
        SceneObject cam = null!, rock = null!;
        using HeadlessHost host = WorldFixture.Scene(() =>
        {
            rock = new SceneObject("Old oak");
            // The rock is about 2.24 from the camera, inside the stop distance of 5, so the
            // approaching types have nowhere to go, while circling does not depend on that
            // distance.
            rock.Transform.Position = new Vector3(2f, 0f, 0f);
            cam = new SceneObject("Cutscene camera");
            cam.Transform.Position = new Vector3(0f, 0f, -1f);
            LevelStartCutscene c = cam.AddComponent<LevelStartCutscene>();
            c.cutSceneType = type;
            c.Target = rock.Transform;
            // This asks for the player, but the scene has none, so the target set above must
            // survive the failed search.
            c.UsePlayerTarget = true;
            c.StopDistance = 5f;
            return new[] { rock, cam };
        });
        host.Seconds(0.5);

        Assert.Same(rock.Transform, cam.GetComponent<LevelStartCutscene>()!.Target);
        Assert.Equal(moves, Vector3.Distance(cam.Transform.Position, new Vector3(0f, 0f, -1f)) > 0.01f);
        Assert.True(LooksAt(cam.Transform, rock.Transform.Position));
    }

    /// <summary>
    /// A RotateSpeed of 1 is one degree a frame, so a second turns it 30 degrees at 30 frames and
    /// 60 at 60. Scaling by frame time would make both cases equal and break this test.
    /// </summary>
    [Theory]
    [InlineData(30, 30f)]
    [InlineData(60, 60f)]
    public void The_event_camera_turns_a_fixed_angle_a_frame(int fps, float degreesASecond)
    {
        SceneObject cam = null!, target = null!;
        using HeadlessHost host = WorldFixture.Scene(() =>
        {
            target = new SceneObject("Wolf");
            cam = new SceneObject("Event camera");
            cam.Transform.Position = new Vector3(0f, 2f, -6f);
            EventCamera e = cam.AddComponent<EventCamera>();
            e.Target = target.Transform;
            e.RotateSpeed = 1f;
            return new[] { target, cam };
        }, 1f / fps);
        float before = Yaw(cam.Transform.Position, Vector3.Zero);
        host.Frames(fps);
        // DeltaAngle takes the shorter way round, which is the real turn here because both cases
        // stay below 180. Abs drops the direction.
        float turned = Runtime.Scenes.Angles.DeltaAngle(before, Yaw(cam.Transform.Position, Vector3.Zero));

        Assert.Equal(degreesASecond, MathF.Abs(turned), 1);
        // The turn is counted in frames, yet it must stop while the game's time stands still.
        host.Game.Clock.Scale = 0f;
        Vector3 frozen = cam.Transform.Position;
        host.Frames(10);
        Assert.Equal(frozen, cam.Transform.Position);
    }

    /// <summary>
    /// Three kinds of camera share one scene and one check: each circles the wolf at 6, straight
    /// through the place where the rock stands.
    /// </summary>
    [Theory]
    [InlineData("event")]
    [InlineData("cutscene")]
    [InlineData("win orbit")]
    public void Orbiting_cameras_stay_out_of_a_rock_on_their_way_round_and_go_back_out_past_it(string kind)
    {
        SceneObject cam = null!, rock = null!, target = null!;
        using HeadlessHost host = WorldFixture.Scene(() =>
        {
            target = new SceneObject("Wolf");
            // The rock stands across the orbit, 6 m out.
            rock = WorldFixture.Box("Rock", new Vector3(6f, 0f, 0f), new Vector3(3f, 6f, 3f));
            cam = new SceneObject("Camera");
            cam.Transform.Position = new Vector3(0f, 1.5f, -6f);
            if (kind == "event")
            {
                EventCamera e = cam.AddComponent<EventCamera>();
                e.Target = target.Transform;
                e.Offset = new Vector3(0f, 1.5f, 0f);
                e.RotateSpeed = 2f;
            }
            else if (kind == "win orbit")
            {
                ARPGcameraC orbit = cam.AddComponent<ARPGcameraC>();
                orbit.target = target;
                orbit.distance = 6f;
                orbit.orbitSpeed = 120f;
                orbit.rotateAroundTarget = true;
            }
            else
            {
                LevelStartCutscene c = cam.AddComponent<LevelStartCutscene>();
                c.cutSceneType = CutSceneType.rotateAround;
                c.Target = target.Transform;
                c.Speed = 12f;
            }
            return new[] { target, rock, cam };
        });
        BoxCollider box = rock.GetComponent<BoxCollider>()!;
        float farthest = 0f;
        for (int i = 0; i < 360; i++)
        {
            host.Frame();
            Vector3 p = cam.Transform.Position;
            // The rock's half width of 1.5 is widened by 0.2, so a camera that only touches the
            // surface fails too. This rules out x from 4.3 to 7.7 with z within 1.7, below a
            // height of 6.2.
            bool inside = MathF.Abs(p.X - 6f) < 1.5f + 0.2f && p.Y < 6.2f && MathF.Abs(p.Z) < 1.5f + 0.2f;
            Assert.False(inside, $"frame {i}: the camera is in the rock at {p}");
            // Keeps the largest flat distance from the wolf over the run, to compare with the
            // orbit's 6.
            farthest = MathF.Max(farthest, new Vector2(p.X, p.Z).Length());
        }
        Assert.True(farthest > 5.5f, "the orbit stayed pulled in");
        Assert.NotNull(box);
    }

    [Fact]
    public void The_orbit_helpers_ease_back_hold_the_nearest_distance_keep_their_height_and_toggle_the_minimap()
    {
        SceneObject player = null!, cam = null!, follower = null!, minimap = null!, toggler = null!, wall = null!;
        using HeadlessHost host = WorldFixture.Scene(() =>
        {
            player = new SceneObject("Wolf");
            cam = new SceneObject("Camera");
            cam.Transform.Position = new Vector3(0f, 0f, -6f);
            ARPGcameraC orbit = cam.AddComponent<ARPGcameraC>();
            orbit.target = player;
            // CameraCollision takes its nearest and farthest distance from the orbit camera on the
            // same object.
            orbit.minDistance = 2f;
            orbit.maxDistance = 10f;
            // Only its settings are read here; its own placing is another test's.
            orbit.Enabled = false;
            cam.AddComponent<CameraCollision>();
            wall = WorldFixture.Box("Wall", new Vector3(0f, -1f, -1f), new Vector3(4f, 2f, 0.2f));
            // The wall starts switched off, so that the first placing and the offset are not
            // affected by it.
            wall.SetActive(false);
            follower = new SceneObject("Map camera");
            follower.Transform.Position = new Vector3(0f, 30f, 0f);
            follower.AddComponent<CameraFollow>().target = player;
            minimap = new SceneObject("Minimap camera");
            toggler = new SceneObject("Minimap switch");
            toggler.AddComponent<MinimapOnOffC>().minimapCam = minimap;
            return new[] { player, cam, wall, follower, minimap, toggler };
        }, 1f / 60f);
        CameraCollision collision = cam.GetComponent<CameraCollision>()!;
        // The offset is taken from the start positions, camera minus player.
        Assert.Equal(new Vector3(0f, 0f, -6f), collision.offset);

        // A wall 1 m behind the player: nearer than the nearest allowed 2 m.
        wall.SetActive(true);
        // Sixty frames leave time for the camera to settle before it is measured.
        host.Frames(60);
        Assert.Equal(2f, Vector3.Distance(collision.Transform.Position, player.Transform.Position), 1);
        wall.SetActive(false);
        Vector3 before = cam.Transform.Position;
        host.Frame();
        // This is the share of the remaining way covered in one frame. From 2 out to 6 there are 4
        // left, so the camera should move between 0.6 and 0.72.
        float eased = Vector3.Distance(before, cam.Transform.Position) / Vector3.Distance(before, new Vector3(0f, 0f, -6f) + Vector3.Zero);
        Assert.True(eased > 0.15f && eased < 0.18f, $"eased {eased:P0} of the way in one frame");

        // The player also rises by 7. The map camera must follow sideways but keep its own height
        // exactly.
        player.Transform.Position = new Vector3(10f, 7f, 4f);
        host.Seconds(2);
        Assert.Equal(30f, follower.Transform.Position.Y);
        Assert.Equal(10f, follower.Transform.Position.X, 1);

        // The switch sits on an object of its own, so it still hears the second press while the
        // minimap camera is inactive.
        host.Tap(Key.M);
        Assert.False(minimap.ActiveSelf);
        host.Tap(Key.M);
        Assert.True(minimap.ActiveSelf);
    }

    [Fact]
    public void A_shake_object_shakes_the_main_orbit_camera_and_does_nothing_without_one()
    {
        // Each pass builds its own host and disposes it before the next, so the pass without an
        // orbit camera cannot find the earlier one.
        foreach (bool withOrbit in new[] { true, false })
        {
            SceneObject cam = null!;
            using HeadlessHost host = WorldFixture.Scene(() =>
            {
                cam = new SceneObject("Camera") { Tag = Tags.MainCamera };
                cam.AddComponent<Runtime.Rendering.Camera>();
                if (withOrbit)
                {
                    cam.AddComponent<ARPGcameraC>();
                }
                var blast = new SceneObject("Blast");
                blast.AddComponent<ShakeCameraC>();
                return new[] { cam, blast };
            });
            host.Frame();
            // Without the component the left side is null and the comparison gives false, so one
            // line covers both passes; the second also shows that the missing camera raises no
            // error.
            Assert.Equal(withOrbit, cam.GetComponent<ARPGcameraC>()?.onShaking == true);
        }
    }
}
