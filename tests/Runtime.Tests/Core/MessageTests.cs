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
        private void DestroySelf() => Count++;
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
        Assert.Equal(1, other.Count);
    }
}
