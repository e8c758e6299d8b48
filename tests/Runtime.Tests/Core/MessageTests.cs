/*
 * Checks how SendMessage finds operations by name on an object's components and passes them a
 * value. Small components offer public, private, virtual and differently typed versions of the
 * same operations, and record what they receive. The tests cover conversion, allocation, missing
 * receivers, and disabled or inactive targets.
 */
using System.Numerics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Core;

public class MessageTests
{
    private sealed class Flincher : Component
    {
        public List<object?> Got = new();
        public void Flinch(Vector3 dir) => Got.Add(dir);
        public void DestroySelf() => Got.Add("destroy");
        public void TakeDamage(float amount) => Got.Add(amount);
    }

    private sealed class Other : Component
    {
        public int Count;
        /// <summary>
        /// Private on purpose: a message must reach it all the same.
        /// </summary>
        private void DestroySelf() => Count++;
    }

    private class Knocked : Component
    {
        public Vector3 Last;
        public int Count;
        public virtual void Flinch(Vector3 away)
        {
            Last = away;
            Count++;
        }
        /// <summary>
        /// Private in the base class, yet KnockedHard must receive it too.
        /// </summary>
        private void Hurt(int amount) => Count += amount;
    }

    private sealed class KnockedHard : Knocked
    {
        public override void Flinch(Vector3 away) => base.Flinch(away * 2);
    }

    private sealed class Wider : Component
    {
        public object? Last;
        public void Flinch(object away) => Last = away;
    }

    [Fact]
    public void A_value_message_reaches_typed_operations_and_overrides_without_garbage()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        SceneObject o = host.Game.CreateObject("o");
        Knocked plain = o.AddComponent<Knocked>();
        KnockedHard hard = o.AddComponent<KnockedHard>();
        // The first message of a kind finds and prepares the operations.
        o.SendMessage("Flinch", Vector3.UnitX);
        o.SendMessage("Hurt", 1);

        // The counter covers this thread only. No assertion may stand inside the loop, since its
        // own allocations would be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            o.SendMessage("Flinch", new Vector3(0, i, 0));
            o.SendMessage("Hurt", 1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(new Vector3(0, 99, 0), plain.Last);
        // The override doubles the last value, 99, before calling the base, which shows that the
        // virtual method was called.
        Assert.Equal(new Vector3(0, 198, 0), hard.Last);
        // 101 flinches of one each and 101 hurts of 1, including the two warm-up messages.
        Assert.Equal(202, plain.Count);
        Assert.Equal(202, hard.Count);
        Assert.Equal(0, allocated);

        // An operation of another type still gets the value as it did: boxed, or converted.
        Wider wider = o.AddComponent<Wider>();
        o.SendMessage("Flinch", Vector3.UnitZ);
        Assert.Equal(Vector3.UnitZ, wider.Last);
        Assert.Equal(203, plain.Count);
        o.SendMessage("Hurt", 2.9f); // rounded to the int parameter
        // 203 + 3: the value 2.9 becomes 3, where cutting off the fraction would have given 205.
        Assert.Equal(206, plain.Count);
    }

    [Fact]
    public void Every_component_with_the_operation_receives_it_and_none_is_fine()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        SceneObject o = host.Game.CreateObject("o");
        Flincher f = o.AddComponent<Flincher>();
        Other other = o.AddComponent<Other>();

        o.SendMessage("DestroySelf");
        o.SendMessage("Flinch", new Vector3(1, 0, 0));
        o.SendMessage("TakeDamage", 12); // an int reaches a float parameter
        o.SendMessage("NobodyListens");
        o.SendMessage("NobodyListens", 3);

        // The exact order also shows that the two messages without a receiver left no trace. The
        // 12 arrives as a float.
        Assert.Equal(new object?[] { "destroy", new Vector3(1, 0, 0), 12f }, f.Got);
        Assert.Equal(1, other.Count);
    }

    [Fact]
    public void Disabled_components_receive_messages_but_inactive_objects_do_not()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        SceneObject o = host.Game.CreateObject("o");
        Other other = o.AddComponent<Other>();
        other.Enabled = false;
        o.SendMessage("DestroySelf");
        o.SetActive(false);
        o.SendMessage("DestroySelf");
        // Only the first message counted: disabling lets it through, deactivating the object does
        // not.
        Assert.Equal(1, other.Count);
    }
}
