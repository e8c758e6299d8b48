using System.Numerics;
using Wildpath.Runtime;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Combat;

/// <summary>
/// Spent damage carriers kept for their next spawn: a carrier whose hit is dealt or whose lifetime is
/// over is moved far out of the world and re-armed from its template at the next spawn, keeping its
/// body and collider in the physics world instead of copying the template again. Only plain carriers
/// are kept (a root with a <see cref="BulletStatusC"/>, perhaps a <see cref="BulletShotC"/>, bodies and
/// colliders, and children that are only drawn: meshes, or a trail of particles that starts afresh at
/// each spawn); any other template is copied as before. One pool a game, made on first use, gone with its scene.
/// </summary>
public sealed class CarrierPool : Component
{
    // Far below the world, each parked carrier at its own spot so parked ones never meet.
    private const float ParkDepth = -100_000f;
    private const float ParkSpacing = 50f;

    private readonly Dictionary<Template, Stack<BulletStatusC>> _free = new();
    private readonly Dictionary<Template, bool> _poolable = new();
    private readonly List<BulletStatusC> _live = new();
    private readonly List<BulletStatusC> _spent = new();
    private int _parkSpots;
    private int _stocked;

    /// <summary>Carriers waiting for re-use, for tests.</summary>
    public int FreeCount(Template template) => _free.TryGetValue(template, out Stack<BulletStatusC>? s) ? s.Count : 0;

    /// <summary>Spawns a carrier of the template: a re-armed one when a spent one waits, else a copy.</summary>
    public static SceneObject Spawn(GameInstance game, Template template, Vector3 position, Quaternion rotation)
    {
        CarrierPool pool = For(game);
        return pool.IsPoolable(template) ? pool.Take(template, position, rotation) : game.Spawn(template, position, rotation);
    }

    internal static CarrierPool For(GameInstance game) => PoolStock.For<CarrierPool>(game);

    /// <summary>
    /// Makes <paramref name="count"/> carriers of the template ahead and parks them, so the fight's
    /// first spawns copy nothing; none for a template the pool does not keep. Nothing of them is seen or
    /// heard until a spawn takes one.
    /// </summary>
    internal void Stock(Template template, int count)
    {
        if (!IsPoolable(template))
        {
            return;
        }
        // Room for the whole stock live at once, and back again, without growing a list.
        _stocked += count;
        _live.EnsureCapacity(_stocked);
        _spent.EnsureCapacity(_stocked);
        FreeOf(template).EnsureCapacity(FreeCount(template) + count);
        for (int i = 0; i < count; i++)
        {
            var spot = new Vector3(_parkSpots++ * ParkSpacing, ParkDepth, 0f);
            SceneObject copy = PoolStock.QuietCopy(Game, template, spot);
            BulletStatusC carrier = copy.GetComponent<BulletStatusC>()!;
            carrier.Pool = this;
            carrier.PoolTemplate = template;
            carrier.ParkSpot = spot;
            carrier.spent = true;
            Park(carrier);
        }
    }

    /// <summary>The pool keeps copies of this template (else a spawn copies it each time).</summary>
    internal bool Keeps(Template template) => IsPoolable(template);

    private bool IsPoolable(Template template)
    {
        if (_poolable.TryGetValue(template, out bool known))
        {
            return known;
        }
        SceneObject root = template.Prototype;
        bool carrier = false;
        bool plain = root.ActiveSelf;
        foreach (Component c in root.Components)
        {
            carrier |= c.GetType() == typeof(BulletStatusC);
            plain &= c.Enabled && (c.GetType() == typeof(BulletStatusC) || c.GetType() == typeof(BulletShotC) || c is Rigidbody or Collider or AudioSource or ParticleEffect);
        }
        // A sound and a burst on the root (the boss's roar) are stopped in the park and start again at
        // the next spawn, as a fresh copy's would. Below the root, only what is drawn: a stone's mesh rides along to the park and back, a charge's
        // dust is cleared there and starts again at the next spawn.
        foreach (SceneObject child in root.Children)
        {
            plain &= child.ActiveSelf && child.Children.Count == 0;
            foreach (Component c in child.Components)
            {
                plain &= c is MeshRenderer || c.GetType() == typeof(ParticleEffect);
            }
        }
        bool poolable = carrier && plain;
        _poolable[template] = poolable;
        return poolable;
    }

    private SceneObject Take(Template template, Vector3 position, Quaternion rotation)
    {
        BulletStatusC? carrier = null;
        if (_free.TryGetValue(template, out Stack<BulletStatusC>? free))
        {
            while (free.Count > 0 && carrier == null)
            {
                BulletStatusC c = free.Pop();
                carrier = c.IsDestroyed ? null : c;
            }
        }
        if (carrier == null)
        {
            SceneObject copy = Game.Spawn(template, position, rotation);
            carrier = copy.GetComponent<BulletStatusC>()!;
            carrier.Pool = this;
            carrier.PoolTemplate = template;
            carrier.ParkSpot = new Vector3(_parkSpots++ * ParkSpacing, ParkDepth, 0f);
        }
        else
        {
            carrier.RearmFrom(template.Prototype.GetComponent<BulletStatusC>()!);
            if (carrier.GetComponent<BulletShotC>() is BulletShotC shot)
            {
                shot.RearmFrom(template.Prototype.GetComponent<BulletShotC>()!, carrier);
            }
            carrier.Transform.SetPositionAndRotation(position, rotation);
            Wake(carrier.SceneObject);
            Restart(carrier.SceneObject);
        }
        // Whichever ends first: the carrier's lifetime or its flight's duration.
        double ends = carrier.lifeTime > 0f ? carrier.lifeTime : double.PositiveInfinity;
        if (carrier.GetComponent<BulletShotC>() is BulletShotC flight)
        {
            ends = Math.Min(ends, Math.Max(0f, flight.duration));
        }
        carrier.EndsAt = Clock.Now + ends;
        _live.Add(carrier);
        return carrier.SceneObject;
    }

    /// <summary>A carrier's hit is dealt: it is parked after this frame's physics and waits for re-use.</summary>
    internal void Release(BulletStatusC carrier)
    {
        carrier.spent = true;
        if (!_spent.Contains(carrier))
        {
            _spent.Add(carrier);
        }
    }

    // Physics runs before this in a frame, so every hit of the step is dealt before a carrier parks.
    protected override void Tick()
    {
        double now = Clock.Now;
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            BulletStatusC c = _live[i];
            if (c.IsDestroyed)
            {
                _live.RemoveAt(i);
            }
            else if (now >= c.EndsAt && !_spent.Contains(c))
            {
                Release(c);
            }
        }
        ParkSpent();
    }

    /// <summary>Parks the carriers spent since the last call; the pool's tick calls it after the frame's physics.</summary>
    internal void ParkSpent()
    {
        for (int i = 0; i < _spent.Count; i++)
        {
            Park(_spent[i]);
        }
        _spent.Clear();
    }

    private void Park(BulletStatusC carrier)
    {
        _live.Remove(carrier);
        if (carrier.IsDestroyed)
        {
            return;
        }
        IReadOnlyList<Component> components = carrier.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider)
            {
                Game.Physics.ForgetTriggerPairs(collider);
                Game.Physics.SetDormant(collider, true);
            }
        }
        carrier.Transform.SetPositionAndRotation(carrier.ParkSpot, Quaternion.Identity);
        Silence(carrier.SceneObject);
        FreeOf(carrier.PoolTemplate!).Push(carrier);
    }

    private void Wake(SceneObject carrier)
    {
        IReadOnlyList<Component> components = carrier.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider)
            {
                Game.Physics.SetDormant(collider, false);
            }
        }
    }

    private Stack<BulletStatusC> FreeOf(Template template)
    {
        if (!_free.TryGetValue(template, out Stack<BulletStatusC>? free))
        {
            free = new Stack<BulletStatusC>();
            _free[template] = free;
        }
        return free;
    }

    // As a destroyed copy's would: its sound stops and its particles go.
    private static void Silence(SceneObject carrier)
    {
        Silence(carrier.Components);
        IReadOnlyList<SceneObject> children = carrier.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Silence(children[i].Components);
        }
    }

    private static void Silence(IReadOnlyList<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ParticleEffect effect:
                    effect.Clear();
                    break;
                case AudioSource source:
                    source.Stop();
                    break;
            }
        }
    }

    // As a fresh copy does when it is switched on: what plays on enable starts over.
    private static void Restart(SceneObject carrier)
    {
        Restart(carrier.Components);
        IReadOnlyList<SceneObject> children = carrier.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Restart(children[i].Components);
        }
    }

    private static void Restart(IReadOnlyList<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ParticleEffect { Enabled: true, PlayOnEnable: true } effect:
                    effect.Clear();
                    effect.Play();
                    break;
                case AudioSource { Enabled: true, PlayOnAwake: true, Clip: not null } source:
                    source.Play();
                    break;
            }
        }
    }
}
