using System.Numerics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Physics;

/// <summary>A headless game stepping physics once per frame, with a scene built in code.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = 1f / 50f;

    private readonly List<SceneObject> _objects = new();

    public PhysicsScene()
    {
        Host = new HeadlessHost(o => o.LogToFile = false, Step);
    }

    public HeadlessHost Host { get; }

    public GameInstance Game => Host.Game;

    public PhysicsWorld Physics => Game.Physics;

    /// <summary>An object for the scene; it joins the game when <see cref="Start"/> runs.</summary>
    public SceneObject Add(string name, Vector3 position, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.LocalPosition = position;
        _objects.Add(o);
        return o;
    }

    public BoxCollider Box(string name, Vector3 center, Vector3 size, Quaternion? rotation = null, int layer = 0, bool trigger = false)
    {
        SceneObject o = Add(name, center, layer);
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>Flat ground with its top at y = 0.</summary>
    public BoxCollider Ground(float halfWidth = 30f) => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(2f * halfWidth, 1f, 2f * halfWidth));

    public CharacterController Controller(string name, Vector3 foot, int layer = 0)
    {
        SceneObject o = Add(name, foot, layer);
        return o.AddComponent<CharacterController>();
    }

    public void Start()
    {
        SceneObject[] objects = _objects.ToArray();
        Host.LoadScene("physics", () => objects);
    }

    public void Frames(int n) => Host.Frames(n);

    /// <summary>Walks like a character motor does: horizontal speed plus a firm press downwards.</summary>
    public static void Walk(CharacterController cc, Vector3 velocity, float seconds)
    {
        int moves = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < moves; i++)
        {
            var horizontal = new Vector3(velocity.X, 0f, velocity.Z) * Step;
            cc.Move(horizontal + new Vector3(0f, velocity.Y * Step - Math.Max(cc.StepOffset, horizontal.Length()), 0f));
        }
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every physics hook it receives into a shared list, with the receiving object's name.</summary>
internal sealed class PhysicsRecorder : Component
{
    [RuntimeState]
    public List<string>? Events;

    private void Add(string what) => (Events ??= new List<string>()).Add($"{SceneObject.Name} {what}");

    protected internal override void VolumeEntered(Collider other) => Add($"entered {other.SceneObject.Name}");

    protected internal override void VolumeStayed(Collider other) => Add($"stayed {other.SceneObject.Name}");

    protected internal override void VolumeLeft(Collider other) => Add($"left {other.SceneObject.Name}");

    protected internal override void Collided(Collision collision) => Add($"collided {collision.Collider.SceneObject.Name}");

    protected internal override void ControllerHit(ControllerHit hit) => Add($"hit {hit.Collider.SceneObject.Name}");
}
