/*
 * Tests single parts of the world's events in small scenes: the text typer, the mover, the
 * teleporter and the object that stops blocking the player. WorldFixture.Scene runs a callback
 * that builds the objects and stores them in captured variables, so these are set once the host is
 * returned. Values in GlobalConditionC are static and are assigned after that, because creating a
 * game resets static fields. Each test then steps frames and reads positions, messages, the log or
 * the active scene.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.World;
using Wildpath.Game.World.Events;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.World;

public class EventPartsTests
{
    /// <summary>
    /// Twenty characters at four frames each take 80 frames. If the first one appears in the very
    /// first frame, 19 x 4 + 1 = 77 are enough, which gives the range. An empty line still takes
    /// one such interval before the typer stops.
    /// </summary>
    [Theory]
    [InlineData("Twenty characters!!!", 77, 80)]
    [InlineData("", 4, 5)]
    public void Typing_adds_a_character_every_four_frames_of_twenty_milliseconds_even_with_the_world_stopped(string line, int atLeast, int atMost)
    {
        AnimateText typer = null!;
        Text label = null!;
        using HeadlessHost host = WorldFixture.Scene(() =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            label = canvas.AddComponent<Text>();
            typer = canvas.AddComponent<AnimateText>();
            typer.begin = false;
            return new[] { canvas };
        }, frameTime: 0.02f);
        // With the scale at zero game time stands still, so the typer can finish only if it counts
        // unscaled time.
        host.Game.Clock.Scale = 0f;
        typer.wait = 0f;
        typer.StartAnimate(line);

        int frames = 0;
        // The cap of 200 frames turns a typer that does not stop into a failed range check instead
        // of an endless loop.
        while (typer.begin && frames < 200)
        {
            host.Frame();
            frames++;
        }

        Assert.InRange(frames, atLeast, atMost);
        Assert.Equal(line, label.Value);
    }

    [Fact]
    public void A_mover_exactly_at_its_reach_arrives_in_that_step_and_without_stopping_messages_every_step_but_advances_once()
    {
        SceneObject walker = null!;
        MovingLookingEvent mover = null!;
        using HeadlessHost host = WorldFixture.Scene(() =>
        {
            walker = new SceneObject("Walker");
            walker.AddComponent<MessageLog>();
            mover = walker.AddComponent<MovingLookingEvent>();
            mover.destinationPosition = new Vector3(0.5f, 0f, 0f);
            mover.reachDistance = 0.5f;
            mover.sendMsgWhenReact = "Arrived";
            // The mover is held still until the event runs and source is set; otherwise it could
            // arrive before there is a step to advance.
            mover.onMoving = false;
            return new[] { walker };
        }, frameTime: 0.02f);
        var counter = new SceneObject("Event");
        var holder = host.Game.Adopt(counter);
        EventActivator activator = holder.AddComponent<EventActivator>();
        activator.freezePlayerDuringEvent = false;
        // No condition starts this event by itself, so the explicit StartEvent call below decides
        // when it begins.
        activator.startCondition = StartConditions.None;
        EventSetting wait = holder.AddComponent<EventSetting>();
        wait.eventType = EventStep.Wait;
        // The wait is far longer than the test, so a change of runEvent can come only from the
        // mover's arrival.
        wait.waitSeconds = 100f;
        // A step after the first gives the event somewhere to stand after the advance. A second
        // advance would leave index 1 and be noticed.
        EventSetting last = holder.AddComponent<EventSetting>();
        last.eventType = EventStep.Wait;
        last.waitSeconds = 100f;
        host.Frame();
        activator.StartEvent();
        // Ties the arrival to the step that is running, which is how the mover can advance the
        // event.
        mover.source = wait;
        mover.onMoving = true;

        host.Frame();
        // Moved by one step at 5 m/s (0.1 m), and arrived in the same step.
        Assert.Equal(0.1f, walker.Transform.Position.X, 3);
        List<string> got = walker.GetComponent<MessageLog>()!.Received;
        Assert.Single(got);
        Assert.Equal(1, activator.runEvent);
        host.Frames(3);
        // One message from the first step and one from each of the three frames since make four,
        // while the event stays at the step it reached.
        Assert.Equal(4, got.Count);
        Assert.Equal(1, activator.runEvent);
    }

    [Fact]
    public void A_teleporter_to_a_scene_the_game_lacks_says_so_once_and_the_player_stays()
    {
        SceneObject player = null!;
        using HeadlessHost host = WorldFixture.Scene(() =>
        {
            player = WorldFixture.Player(new Vector3(0f, 0f, -3f));
            SceneObject gate = WorldFixture.Box("Gate", Vector3.Zero, new Vector3(2f, 2f, 1f), trigger: true);
            gate.AddComponent<TeleporterC>().teleportToMap = "Nowhere";
            return new[] { player, gate };
        });
        // The player leaves the gate and enters it again. The frames after each move let the
        // physics see both, so the second entry really repeats the attempt that must not log
        // again.
        for (int pass = 0; pass < 2; pass++)
        {
            player.Transform.Position = new Vector3(0f, 0f, -3f);
            host.Frames(3);
            player.Transform.Position = Vector3.Zero;
            host.Frames(3);
        }

        Assert.Equal("world", host.Game.Scenes.ActiveSceneName);
        Assert.Single(host.Log.Lines, l => l.Contains("'Nowhere'"));
        Assert.False(player.IsDestroyed);
    }

    [Fact]
    public void A_teleporter_dismisses_mounts_and_loads_its_scene_with_the_spawn_point_given_to_the_player()
    {
        SceneObject player = null!, horse = null!;
        var mountLog = new List<string>();
        using HeadlessHost host = WorldFixture.Scene(() =>
        {
            player = WorldFixture.Player(new Vector3(0f, 0f, -3f));
            horse = new SceneObject("Horse") { Tag = Tags.Mount };
            horse.AddComponent<MessageLog>();
            SceneObject gate = WorldFixture.Box("Gate", Vector3.Zero, new Vector3(2f, 2f, 1f), trigger: true);
            TeleporterC t = gate.AddComponent<TeleporterC>();
            t.teleportToMap = SceneNames.Menu;
            t.spawnPointName = "Door";
            return new[] { player, horse, gate };
        });
        // Both components are fetched before the gate is touched, because the scene load may
        // remove their objects. The references can still be read afterwards.
        StatusC status = player.GetComponent<StatusC>()!;
        MessageLog heard = horse.GetComponent<MessageLog>()!;
        player.Transform.Position = Vector3.Zero;
        host.Frames(3);

        Assert.Equal("Door", status.spawnPointName);
        Assert.Contains("DestroySelf", heard.Received);
        Assert.Equal(SceneNames.Menu, host.Game.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_teleporter_ignores_a_riding_player_only_when_mounts_may_not_enter()
    {
        // Each turn builds its own host and disposes it at the end of the turn, so the second case
        // starts from a new game.
        foreach (bool allow in new[] { false, true })
        {
            SceneObject player = null!;
            using HeadlessHost host = WorldFixture.Scene(() =>
            {
                player = WorldFixture.Player(new Vector3(0f, 0f, -3f));
                SceneObject gate = WorldFixture.Box("Gate", Vector3.Zero, new Vector3(2f, 2f, 1f), trigger: true);
                TeleporterC t = gate.AddComponent<TeleporterC>();
                t.teleportToMap = SceneNames.Menu;
                t.allowMountEnter = allow;
                return new[] { player, gate };
            });
            // This flag is what marks the player as riding for the teleporter. It is set after the
            // scene is built, as a new game would clear it.
            GlobalConditionC.freezePlayer = true;
            player.Transform.Position = Vector3.Zero;
            host.Frames(3);
            Assert.Equal(allow ? SceneNames.Menu : "world", host.Game.Scenes.ActiveSceneName);
        }
    }

    [Fact]
    public void The_player_walks_through_an_object_that_ignores_him_after_a_moment()
    {
        SceneObject player = null!, curtain = null!;
        using HeadlessHost host = WorldFixture.Scene(() =>
        {
            player = WorldFixture.Player();
            curtain = WorldFixture.Box("Curtain", new Vector3(0f, 0f, 2f), new Vector3(3f, 2f, 0.3f));
            curtain.AddComponent<IgnorePlayerCollisionC>();
            return new[] { player, curtain };
        });
        GlobalConditionC.mainPlayer = player;
        var controller = player.GetComponent<Runtime.Physics.CharacterController>()!;
        var wall = curtain.GetComponent<Runtime.Physics.Collider>()!;
        // Checked after 0.1 s and again after 0.3 s in all, so the switch has to fall between the
        // two and a curtain that lets the player through at once fails.
        host.Seconds(0.1);
        Assert.False(host.Game.Physics.GetIgnoreCollision(controller, wall));
        host.Seconds(0.2);
        Assert.True(host.Game.Physics.GetIgnoreCollision(controller, wall));
        // The curtain is centred at z = 2 and 0.3 deep, so a player who gets beyond 3.5 has gone
        // through it.
        controller.Move(new Vector3(0f, 0f, 4f));
        Assert.True(player.Transform.Position.Z > 3.5f, $"the curtain stopped the player at {player.Transform.Position}");
    }
}
