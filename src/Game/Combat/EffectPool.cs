using System.Numerics;
using Wildpath.Runtime;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Combat;

/// <summary>
/// Hit sparks and damage popups kept for their next spawn: one whose time is over is switched off
/// instead of destroyed and switched on again at the next hit, where its particles and sound start
/// afresh. Only plain effects are kept (a root with a <see cref="DamagePopupC"/> or a timed
/// <see cref="Bullet"/> with particles and sound, nothing else); any other template is copied as
/// before. One pool a game, made on first use, gone with its scene.
/// </summary>
public sealed class EffectPool : Component
{
    private readonly Dictionary<Template, Stack<SceneObject>> _free = new();
    private readonly Dictionary<Template, bool> _poolable = new();
    private readonly Dictionary<SceneObject, Template> _templateOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Bullet Timed, double EndsAt)> _timed = new();
    private int _stocked;

    /// <summary>Effects waiting for re-use, for tests.</summary>
    public int FreeCount(Template template) => _free.TryGetValue(template, out Stack<SceneObject>? s) ? s.Count : 0;

    /// <summary>Spawns an effect of the template: a waiting one switched on again, else a copy.</summary>
    public static SceneObject Spawn(GameInstance game, Template template, Vector3 position, Quaternion rotation)
    {
        EffectPool pool = For(game);
        return pool.IsPoolable(template) ? pool.Take(template, position, rotation) : game.Spawn(template, position, rotation);
    }

    internal static EffectPool For(GameInstance game) => PoolStock.For<EffectPool>(game);

    /// <summary>
    /// Makes <paramref name="count"/> effects of the template ahead, switched off, so the fight's first
    /// hits copy nothing; none for a template the pool does not keep. None is seen or heard before a
    /// hit takes it.
    /// </summary>
    internal void Stock(Template template, int count)
    {
        if (!IsPoolable(template))
        {
            return;
        }
        // Room for the whole stock live at once, and back again, without growing a list.
        _stocked += count;
        _timed.EnsureCapacity(_stocked);
        FreeOf(template).EnsureCapacity(FreeCount(template) + count);
        for (int i = 0; i < count; i++)
        {
            SceneObject effect = PoolStock.QuietCopy(Game, template, template.Prototype.Transform.LocalPosition);
            _templateOf[effect] = template;
            if (effect.GetComponent<DamagePopupC>() is DamagePopupC popup)
            {
                popup.Pool = this;
            }
            else if (effect.GetComponent<Bullet>() is Bullet timed)
            {
                timed.Pool = this;
            }
            Release(effect);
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
        bool plain = root.Children.Count == 0 && root.ActiveSelf;
        int popups = 0;
        int timers = 0;
        foreach (Component c in root.Components)
        {
            plain &= c.Enabled && (c.GetType() == typeof(DamagePopupC) || c.GetType() == typeof(Bullet) || c is ParticleEffect or AudioSource);
            popups += c is DamagePopupC ? 1 : 0;
            timers += c is Bullet ? 1 : 0;
        }
        // A popup ends itself; anything else needs its one timer to end.
        bool poolable = plain && popups + timers == 1;
        _poolable[template] = poolable;
        return poolable;
    }

    private SceneObject Take(Template template, Vector3 position, Quaternion rotation)
    {
        SceneObject? effect = null;
        if (_free.TryGetValue(template, out Stack<SceneObject>? free))
        {
            while (free.Count > 0 && effect == null)
            {
                SceneObject o = free.Pop();
                effect = o.IsDestroyed ? null : o;
            }
        }
        if (effect == null)
        {
            effect = Game.Spawn(template, position, rotation);
            _templateOf[effect] = template;
            Arm(effect, template, fresh: true);
            return effect;
        }
        effect.Transform.SetPositionAndRotation(position, rotation);
        Arm(effect, template, fresh: false);
        effect.SetActive(true);
        return effect;
    }

    private void Arm(SceneObject effect, Template template, bool fresh)
    {
        if (effect.GetComponent<DamagePopupC>() is DamagePopupC popup)
        {
            popup.Pool = this;
            if (!fresh)
            {
                popup.RearmFrom(template.Prototype.GetComponent<DamagePopupC>()!);
            }
        }
        else if (effect.GetComponent<Bullet>() is Bullet timed)
        {
            timed.Pool = this;
            if (!fresh)
            {
                timed.lifeTime = template.Prototype.GetComponent<Bullet>()!.lifeTime;
            }
            _timed.Add((timed, Clock.Now + timed.lifeTime));
        }
    }

    /// <summary>An effect's time is over: switched off and kept for the next spawn of its template.</summary>
    internal void Release(SceneObject effect)
    {
        if (effect.IsDestroyed || !effect.ActiveSelf || !_templateOf.TryGetValue(effect, out Template? template))
        {
            return;
        }
        effect.SetActive(false);
        FreeOf(template).Push(effect);
    }

    private Stack<SceneObject> FreeOf(Template template)
    {
        if (!_free.TryGetValue(template, out Stack<SceneObject>? free))
        {
            free = new Stack<SceneObject>();
            _free[template] = free;
        }
        return free;
    }

    protected override void Tick()
    {
        double now = Clock.Now;
        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            (Bullet timed, double endsAt) = _timed[i];
            if (timed.IsDestroyed)
            {
                _timed.RemoveAt(i);
            }
            else if (now >= endsAt)
            {
                _timed.RemoveAt(i);
                Release(timed.SceneObject);
            }
        }
    }

    protected override void Destroyed()
    {
        _templateOf.Clear();
        _free.Clear();
        _timed.Clear();
    }
}
