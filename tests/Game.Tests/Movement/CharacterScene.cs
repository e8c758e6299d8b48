using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Movement;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Movement;

/// <summary>A headless game with one physics step per frame and a scene of characters built in code.</summary>
internal sealed class CharacterScene : IDisposable
{
    public const float Step = 1f / 50f;

    private readonly List<SceneObject> _objects = new();

    public CharacterScene() => Host = GameHost.Create(Step);

    public HeadlessHost Host { get; }

    public SceneObject Add(string name, Vector3 position, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.LocalPosition = position;
        _objects.Add(o);
        return o;
    }

    public BoxCollider Box(string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        SceneObject o = Add(name, center);
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Flat ground with its top at y = 0.</summary>
    public BoxCollider Ground() => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));

    /// <summary>A ramp rising towards +X from x = 0.</summary>
    public BoxCollider Ramp(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var along = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        var normal = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
        return Box("Ramp", along * 20f - normal * 0.5f, new Vector3(40f, 1f, 20f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
    }

    /// <summary>A character with a controller and a motor; its feet at the given point.</summary>
    public CharacterMotorC Walker(Vector3 foot, string tag = "Untagged")
    {
        SceneObject o = Add("Walker", foot, tag);
        o.AddComponent<CharacterController>();
        o.AddComponent<MessageLog>();
        return o.AddComponent<CharacterMotorC>();
    }

    public StatusC Character(string name, string tag, Action<StatusC>? setUp = null)
    {
        SceneObject o = Add(name, Vector3.Zero, tag);
        StatusC s = o.AddComponent<StatusC>();
        setUp?.Invoke(s);
        return s;
    }

    public void Start()
    {
        SceneObject[] objects = _objects.ToArray();
        Host.LoadScene("characters", () => objects);
    }

    public void Frames(int n) => Host.Frames(n);

    public void Seconds(float s) => Host.Frames((int)MathF.Round(s / Step));

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes the motor's and the status's messages down with the game time they came at.</summary>
internal sealed class MessageLog : Component
{
    [RuntimeState]
    public List<(string Message, double Time)> Received = new();

    public void OnJump() => Received.Add(("OnJump", Clock.Now));

    public void OnFall() => Received.Add(("OnFall", Clock.Now));

    public void OnLand() => Received.Add(("OnLand", Clock.Now));

    public void Flinch(Vector3 direction) => Received.Add(("Flinch", Clock.Now));

    public int Count(string message) => Received.Count(r => r.Message == message);
}
