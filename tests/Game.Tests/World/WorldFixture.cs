/*
 * Shared helpers for tests that build scenes in code. Scene creates a host, loads the built
 * objects and runs one frame before returning, so callers see components that have already had a
 * frame; the caller owns the host and must dispose it. The other builders return objects that join
 * a scene only when the caller's builder hands them over, and MessageLog can be added to any
 * object to record what it is told.
 */
using System.Numerics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.World;

/// <summary>Counts the messages an object receives by name.</summary>
public sealed class MessageLog : Component
{
    public readonly List<string> Received = new();

    /// <summary>
    /// A message arrives by calling the method of its name, so logging a new one takes a method
    /// named like it.
    /// </summary>
    public void Ping() => Received.Add("Ping");

    public void Arrived() => Received.Add("Arrived");

    public void DestroySelf() => Received.Add("DestroySelf");

    public void Slotted() => Received.Add("Slotted");

    public void NotSlotted() => Received.Add("NotSlotted");
}

/// <summary>Small scenes built in code for the world's components.</summary>
internal static class WorldFixture
{
    public static HeadlessHost Scene(Func<IEnumerable<SceneObject>> build, float frameTime = 1f / 60f)
    {
        HeadlessHost host = GameHost.Create(frameTime);
        host.LoadScene("world", build);
        host.Frame();
        return host;
    }

    /// <summary>A player standing at the origin facing +Z: its collider, tag and layer, as the level's.</summary>
    public static SceneObject Player(Vector3 at = default)
    {
        var player = new SceneObject("Player") { Tag = Tags.Player, Layer = 10 };
        player.Transform.Position = at;
        CharacterController cc = player.AddComponent<CharacterController>();
        // Half of the 1.5 height, which puts the capsule's bottom at the object's own position.
        cc.Center = new Vector3(0f, 0.75f, 0f);
        cc.Radius = 0.4f;
        cc.Height = 1.5f;
        player.AddComponent<Wildpath.Game.Combat.StatusC>();
        return player;
    }

    /// <summary>A solid box, optionally a trigger volume.</summary>
    public static SceneObject Box(string name, Vector3 at, Vector3 size, bool trigger = false)
    {
        var box = new SceneObject(name);
        box.Transform.Position = at;
        BoxCollider c = box.AddComponent<BoxCollider>();
        c.Size = size;
        // Raises the box by half its height, so the given position is the middle of its base: a
        // height of 4 placed at y 0 fills 0 to 4.
        c.Center = new Vector3(0f, size.Y / 2f, 0f);
        c.IsTrigger = trigger;
        return box;
    }

    /// <summary>A canvas with the dialogue box: a panel and two labels (name and line).</summary>
    public static SceneObject DialogueCanvas(out SceneObject box, out Text name, out Text line)
    {
        var canvas = new SceneObject("Dialogue");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        box = new SceneObject("Box");
        box.AddComponent<RectTransform>();
        box.AddComponent<Image>();
        box.SetParent(canvas);
        // Starts hidden like both labels; these are its siblings under the canvas, so showing the
        // box does not show them.
        box.SetActive(false);
        var nameObj = new SceneObject("Name");
        nameObj.AddComponent<RectTransform>();
        name = nameObj.AddComponent<Text>();
        nameObj.SetParent(canvas);
        nameObj.SetActive(false);
        var lineObj = new SceneObject("Line");
        lineObj.AddComponent<RectTransform>();
        line = lineObj.AddComponent<Text>();
        lineObj.SetParent(canvas);
        lineObj.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// Takes two frames: one with the key down, and one after release so that the next tap is a new
    /// press.
    /// </summary>
    public static void Tap(this HeadlessHost host, Runtime.Input.Key key)
    {
        host.PressKey(key);
        host.Frame();
        host.ReleaseKey(key);
        host.Frame();
    }
}
