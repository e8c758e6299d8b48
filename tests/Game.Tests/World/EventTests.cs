/*
 * Follows a whole event from key press to release, with an elder who speaks two lines and may then
 * walk to a log. ElderScene.Open builds the objects and fills its fields, so it has to run before
 * a test reads them. PlayerActivateEvent finds the elder in front of the player and shows the
 * hint, EventActivator runs the EventSetting steps in turn, and the freeze flags in
 * GlobalConditionC hold the world meanwhile. The tests also check that these flags are released
 * when the event is cut short.
 */
using System.Numerics;
using Wildpath.Game.World;
using Wildpath.Game.World.Events;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.World;

public class EventTests
{
    private const string FirstLine = "Welcome, young one.";
    private const string SecondLine = "The river is high.";

    /// <summary>A player facing an elder 1.2 m ahead who says two lines, then walks to the log.</summary>
    private sealed class ElderScene
    {
        public SceneObject Player = null!, Elder = null!, Box = null!, Log = null!;
        public Text Line = null!, Name = null!;
        public EventActivator Activator = null!;
        public PlayerActivateEvent Probe = null!;

        public HeadlessHost Open(StartConditions start = StartConditions.KeyTrigger, bool withWalk = false, float frameTime = 1f / 60f) =>
            WorldFixture.Scene(() =>
            {
                Player = WorldFixture.Player();
                Probe = Player.AddComponent<PlayerActivateEvent>();
                Elder = WorldFixture.Box("Elder", new Vector3(0f, 0f, 1.2f), new Vector3(0.6f, 1.6f, 0.6f));
                Elder.Tag = Tags.TriggerEvent;
                Activator = Elder.AddComponent<EventActivator>();
                Activator.startCondition = start;
                // With the camera locked, the event has to set freezeCam as well as freezeAll, and
                // the tests check both.
                Activator.lockCam = true;
                SceneObject canvas = WorldFixture.DialogueCanvas(out Box, out Name, out Line);
                // The steps run in the order they are added: the two lines are steps 0 and 1, and
                // the optional walk is step 2. The tests compare runEvent with these numbers.
                foreach (string line in new[] { FirstLine, SecondLine })
                {
                    EventSetting step = Elder.AddComponent<EventSetting>();
                    step.eventType = EventStep.Dialogue;
                    step.talkerName = "Elder";
                    step.message = line;
                    step.textBox = Box;
                    step.nameText = Name;
                    step.textLabel = Line;
                }
                Log = new SceneObject("Log");
                Log.Transform.Position = new Vector3(3f, 0f, 3f);
                if (withWalk)
                {
                    EventSetting walk = Elder.AddComponent<EventSetting>();
                    walk.eventType = EventStep.MoveAndLook;
                    walk.moveObject = Elder;
                    walk.destinationObject = Log;
                    walk.moveSpeed = 2f;
                }
                return new[] { Player, Elder, canvas, Log };
            }, frameTime);
    }

    /// <summary>
    /// Looks for the exact hint among the GUI commands and gives null when it was not drawn.
    /// </summary>
    private static string? Hint(HeadlessHost host) =>
        host.Game.GetSystem<GuiSystem>().Gui.Commands.Select(c => c.Text).FirstOrDefault(t => t == "[e] Check");

    [Fact]
    public void An_elder_pressed_with_e_freezes_the_world_types_his_lines_and_lets_go_after_the_last()
    {
        var s = new ElderScene();
        using HeadlessHost host = s.Open();
        host.Frame();
        Assert.True(s.Probe.showUi);
        Assert.Equal("[e] Check", Hint(host));

        host.Tap(Key.E);
        Assert.True(s.Activator.eventRunning);
        Assert.True(GlobalConditionC.freezeAll);
        Assert.True(GlobalConditionC.freezeCam);
        Assert.True(s.Box.ActiveSelf);
        Assert.Equal("Elder", s.Name.Value);
        Assert.Null(Hint(host));
        // The arguments look reversed but are not: the part typed so far must be a beginning of
        // the full line. The next check rules out that the line is already complete.
        Assert.StartsWith(s.Line.Value, FirstLine);
        Assert.NotEqual(FirstLine, s.Line.Value);

        // e again while typing shows the line whole; the next press moves to the second line.
        host.Tap(Key.E);
        Assert.Equal(FirstLine, s.Line.Value);
        host.Tap(Key.Return);
        Assert.Equal(1, s.Activator.runEvent);
        // The second line must be fully typed first, or the next press would only complete it and
        // the event would not end.
        Assert.True(host.RunUntil(() => s.Line.Value == SecondLine, 3));
        host.Tap(Key.E);

        // The press that closed the last line does not open the dialogue again.
        Assert.False(s.Activator.eventRunning);
        Assert.False(GlobalConditionC.freezeAll);
        Assert.False(GlobalConditionC.freezeCam);
        Assert.False(s.Box.ActiveSelf);
        Assert.False(s.Line.SceneObject.ActiveSelf);
        Assert.Equal(1, s.Activator.timesDone);
        // The hint is drawn per frame, so one more frame has to pass after the event before it can
        // be back.
        host.Frame();
        Assert.Equal("[e] Check", Hint(host));
    }

    [Fact]
    public void While_the_world_is_frozen_e_starts_nothing_and_no_hint_is_drawn_and_other_start_conditions_only_show_the_hint()
    {
        var s = new ElderScene();
        using HeadlessHost host = s.Open();
        GlobalConditionC.freezeAll = true;
        host.Frame();
        Assert.Null(Hint(host));
        host.Tap(Key.E);
        Assert.False(s.Activator.eventRunning);
        GlobalConditionC.freezeAll = false;

        // The hint depends on the elder being in reach, not on the start condition, so it shows
        // here although the key starts nothing.
        s.Activator.startCondition = StartConditions.TriggerEnter;
        host.Frame();
        Assert.Equal("[e] Check", Hint(host));
        host.Tap(Key.E);
        Assert.False(s.Activator.eventRunning);

        // Out of reach: 1.5 m straight ahead only.
        s.Activator.startCondition = StartConditions.KeyTrigger;
        // The elder is 0.6 deep, so his near side is now at z = 2.0, beyond the reach of 1.5. At
        // his first place, 1.2, it was at 0.9.
        s.Elder.Transform.Position = new Vector3(0f, 0f, 2.3f);
        host.Frames(2);
        Assert.False(s.Probe.showUi);
        host.Tap(Key.E);
        Assert.False(s.Activator.eventRunning);
    }

    /// <summary>
    /// The texts select the branch in the test and appear in its failure message; "scene change" is
    /// the one handled by the default branch.
    /// </summary>
    public static TheoryData<string> Interruptions => new() { "destroyed", "disabled", "scene change" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void An_event_cut_off_halfway_leaves_the_world_unfrozen_and_its_dialogue_hidden(string how)
    {
        var s = new ElderScene();
        using HeadlessHost host = s.Open();
        host.Frame();
        host.Tap(Key.E);
        // Makes sure that there is something to release. Without this, the checks after the
        // interruption could pass for an event that had not frozen anything.
        Assert.True(GlobalConditionC.freezeAll && GlobalConditionC.freezeCam);

        switch (how)
        {
            case "destroyed":
                host.Game.Destroy(s.Elder);
                break;
            case "disabled":
                s.Elder.SetActive(false);
                break;
            default:
                host.LoadScene("next", () => new[] { new SceneObject("Meadow") });
                break;
        }
        host.Frame();

        Assert.False(GlobalConditionC.freezeAll, "the world stays frozen after the event was " + how);
        Assert.False(GlobalConditionC.freezeCam);
        // The box hangs on its own canvas and not under the elder, so it does not vanish with him
        // and has to be hidden by the event. After a scene change the canvas belongs to the scene
        // that was left, so it is not checked.
        if (how != "scene change")
        {
            Assert.False(s.Box.ActiveSelf);
        }
        if (how == "disabled")
        {
            s.Elder.SetActive(true);
            host.Frame();
            host.Tap(Key.E);
            Assert.True(s.Activator.eventRunning, "the event does not start again after it was cut off");
            // The event was cut off during its first line and has to begin again at step 0.
            Assert.Equal(0, s.Activator.runEvent);
        }
    }

    [Fact]
    public void An_event_that_starts_on_entering_runs_its_walk_step_and_ends_when_the_walker_arrives()
    {
        var s = new ElderScene();
        using HeadlessHost host = s.Open(StartConditions.AutoStart, withWalk: true);
        Assert.True(s.Activator.eventRunning);
        Assert.True(GlobalConditionC.freezeAll);
        // The first press completes the line being typed and the second moves on to the next one.
        host.Tap(Key.Return);
        host.Tap(Key.Return);
        Assert.True(host.RunUntil(() => s.Line.Value == SecondLine, 3));
        host.Tap(Key.Return);
        Assert.Equal(2, s.Activator.runEvent);

        // Open adds no mover to the elder, so running the walk step has to supply it.
        MovingLookingEvent mover = s.Elder.GetComponent<MovingLookingEvent>()!;
        Assert.True(mover.onMoving);
        // From (0, 1.2) to (3, 3) on the ground is about 3.5 m, which takes some 1.75 s at 2 m/s,
        // so 4 s leaves ample room.
        Assert.True(host.RunUntil(() => !s.Activator.eventRunning, 4), "the elder never reached the log");
        Assert.True(Vector3.Distance(s.Elder.Transform.Position, s.Log.Transform.Position) <= 0.1f);
        Assert.False(GlobalConditionC.freezeAll);
        Assert.False(mover.onMoving);
    }
}
