/*
 * Runs GlobalConditionC in tiny headless scenes and checks what it does to its target once a slot
 * of the static eventVar array reaches the value it waits for. Each test hands a builder to
 * WorldFixture.Scene, which loads the objects and already runs one frame, then steps further
 * frames and reads the objects back. The slots belong to the type and not to a component, so one
 * test writes its slot while building and another between frames.
 */
using System.Numerics;
using Wildpath.Game.World;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.World;

public class GlobalConditionTests
{
    /// <summary>
    /// In the third row variable 2 meets condition 2, so the hidden gate is shown, hears one Ping
    /// and the condition object goes; in the last row 5 falls short of 6 and everything stays.
    /// Where alive is false, the active and messages columns are not compared.
    /// </summary>
    public static TheoryData<int, int, EvAction, string, bool, bool, int, bool> Cases => new()
    {
        // variable, condition, action, message -> target active, target alive, messages, condition object left
        { 0, 1, EvAction.Enable, "Ping", false, true, 0, true },    // all at 0, default condition 1: never acts
        { 0, 0, EvAction.Enable, "", true, true, 0, false },        // condition 0: at once, and removes itself
        { 2, 2, EvAction.Enable, "Ping", true, true, 1, false },
        { 0, 0, EvAction.None, "", true, true, 0, false },          // None without a message does nothing
        { 0, 0, EvAction.None, "Ping", true, true, 1, false },      // ...with one, it only messages
        { 0, 0, EvAction.Delete, "Ping", false, false, 0, false },
        { 5, 6, EvAction.Delete, "", true, true, 0, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_condition_acts_on_its_target_once_its_variable_reaches_the_value(
        int variable, int condition, EvAction action, string message, bool active, bool alive, int messages, bool left)
    {
        SceneObject target = null!, holder = null!;
        using HeadlessHost host = WorldFixture.Scene(() =>
        {
            // Set while building, before the first frame runs, so a matching row can act at once.
            GlobalConditionC.eventVar[3] = variable;
            target = new SceneObject("Gate");
            target.AddComponent<MessageLog>();
            // Enable shows a hidden target; the others act on a visible one (a hidden object hears no message).
            target.SetActive(action != EvAction.Enable);
            holder = new SceneObject("Condition");
            GlobalConditionC c = holder.AddComponent<GlobalConditionC>();
            c.eventId = 3;
            c.conditionValue = condition;
            c.eventAction = action;
            c.sendMsgTo = message;
            c.targetObject = target;
            return new[] { target, holder };
        });
        host.Frame();

        Assert.Equal(alive, !target.IsDestroyed);
        if (alive)
        {
            Assert.Equal(active, target.ActiveSelf);
            Assert.Equal(messages, target.GetComponent<MessageLog>()!.Received.Count(m => m == "Ping"));
        }
        Assert.Equal(left, !holder.IsDestroyed);
    }

    [Fact]
    public void A_watching_condition_spawns_a_copy_at_its_place_and_messages_it_when_the_variable_is_set_later()
    {
        SceneObject prototype = null!, holder = null!;
        using HeadlessHost host = WorldFixture.Scene(() =>
        {
            prototype = new SceneObject("Reward");
            prototype.AddComponent<MessageLog>();
            holder = new SceneObject("Condition");
            holder.Transform.Position = new Vector3(4f, 1f, -2f);
            GlobalConditionC c = holder.AddComponent<GlobalConditionC>();
            c.eventId = 0;
            c.conditionValue = 1;
            // Slot 0 does not hold 1 yet, so the condition must go on checking after its first
            // look.
            c.keepUpdate = true;
            c.targetObject = prototype;
            c.sendMsgTo = "Ping";
            return new[] { prototype, holder };
        });
        // With the frame run by Scene this makes four without a match; the single Reward found is
        // the prototype itself.
        host.Frames(3);
        Assert.Single(host.Game.Roots, r => r.Name == "Reward" && !r.IsDestroyed);

        GlobalConditionC.eventVar[0] = 1;
        host.Frame();
        // The copy carries the prototype's name, so only the reference tells the two apart.
        SceneObject[] copies = host.Game.Roots.Where(r => r.Name == "Reward" && r != prototype).ToArray();
        SceneObject copy = Assert.Single(copies);
        Assert.Equal(new Vector3(4f, 1f, -2f), copy.Transform.Position);
        Assert.Equal(new[] { "Ping" }, copy.GetComponent<MessageLog>()!.Received);
        // The condition object need only be gone one frame after the copy is seen.
        host.Frame();
        Assert.True(holder.IsDestroyed);
    }

    [Fact]
    public void A_condition_on_a_variable_that_does_not_exist_says_so_once_and_does_nothing()
    {
        using HeadlessHost host = WorldFixture.Scene(() =>
        {
            var holder = new SceneObject("Condition");
            GlobalConditionC c = holder.AddComponent<GlobalConditionC>();
            c.eventId = 20;
            c.conditionValue = 0;
            c.keepUpdate = true;
            return new[] { holder };
        });
        // Six frames in all with keepUpdate on would show a warning that repeats.
        host.Frames(5);

        Assert.Single(host.Log.Lines, l => l.Contains("watches variable 20"));
        Assert.NotNull(host.Game.FindByPath("Condition"));
    }
}
