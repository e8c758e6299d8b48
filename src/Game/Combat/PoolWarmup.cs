using System.Collections;
using System.Reflection;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Combat;

/// <summary>
/// Stocks the fight's pools while the level opens, so that the first bites, claws, roars and their
/// sparks and popups copy nothing in the middle of a fight. It looks at
/// what each thing in the scene can spawn (its templates, and theirs: a monster's claw and its
/// spark, a called pet's bite, a fallen beast's successor's claw) and then makes a few copies a frame
/// (a fixed count, so a slow or busy machine makes the same stock in the same frames) behind the level's intro, a second after the level opens, until every
/// pool holds its stock: two sparks and two popups of each kind for each thing that can make them (a
/// spark lasts longer than a bite's pause), and with <see cref="StockCarriers"/> a carrier of each kind
/// for everything that can spawn it, with two sparks and two popups for each such carrier. Nothing is
/// seen or heard of the stock before use.
/// </summary>
public sealed class PoolWarmup : Component
{
    /// <summary>Copies made a frame: few, so the level's frames stay short.</summary>
    public int PerFrame = 2;

    /// <summary>Objects of the scene looked at a frame before the stock is made.</summary>
    public int RootsPerFrame = 16;

    /// <summary>Real seconds after the level's first frame before it starts: the opening frames are busy enough.</summary>
    public float StartAfter = 1f;

    /// <summary>
    /// Carriers are stocked too (the stress scene). Off in the levels for now: a stocked carrier is met
    /// by the physics' trigger pairs in another order than a fresh copy, so a claw touching the animal
    /// and its pup in one step can hit the other one, and the escort's scripted run takes another
    /// course; sparks and popups are stocked either way.
    /// </summary>
    public bool StockCarriers;

    private const int EffectsPerCarrier = 2;
    private const int SourceVoices = 3;

    // Shared by every game of the process (tests run several at once).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> s_templateFields = new();

    private readonly List<(Template Template, int Count, bool Carrier)> _orders = new();
    private readonly Dictionary<Template, int> _carriers = new();
    private readonly Dictionary<Template, int> _effects = new();
    private readonly HashSet<Template> _seen = new();
    private readonly List<Template> _found = new();
    private int _order;
    private int _made;
    private SceneObject[]? _roots;
    private int _root;
    private bool _walked;
    private double _startAt;

    /// <summary>Everything is stocked.</summary>
    public bool Done => _walked && _order >= _orders.Count;

    protected override void BeforeFirstFrame() => _startAt = Clock.RealNow + StartAfter;

    protected override void Tick()
    {
        if (Clock.RealNow < _startAt)
        {
            return;
        }
        // A count a frame, not a time budget: what is made in which frame must not hang on the
        // machine's speed, or the fight's first frames would differ from run to run.
        if (!_walked)
        {
            Walk();
            return;
        }
        CarrierPool carriers = CarrierPool.For(Game);
        EffectPool effects = EffectPool.For(Game);
        for (int made = 0; made < Math.Max(1, PerFrame) && !Done; made++)
        {
            (Template template, int count, bool carrier) = _orders[_order];
            if (carrier)
            {
                carriers.Stock(template, 1);
            }
            else
            {
                effects.Stock(template, 1);
            }
            if (++_made >= count)
            {
                _order++;
                _made = 0;
            }
        }
        if (Done)
        {
            Enabled = false;
        }
    }

    // What the scene can spawn, a few of its objects a frame; the stock is ordered once all are seen.
    private void Walk()
    {
        if (_roots == null)
        {
            // The scene as it opened: the stock made later is not looked at again.
            _roots = Game.Roots.ToArray();
        }
        CarrierPool carriers = CarrierPool.For(Game);
        EffectPool effects = EffectPool.For(Game);
        for (int n = 0; n < Math.Max(1, RootsPerFrame) && _root < _roots.Length; n++)
        {
            _seen.Clear();
            SceneObject root = _roots[_root++];
            if (!root.IsDestroyed)
            {
                LookAt(root, carriers, effects, inScene: true);
            }
        }
        if (_root < _roots.Length)
        {
            return;
        }
        foreach (KeyValuePair<Template, int> c in _carriers)
        {
            _orders.Add((c.Key, c.Value, true));
        }
        foreach (KeyValuePair<Template, int> e in _effects)
        {
            _orders.Add((e.Key, e.Value, false));
        }
        _carriers.Clear();
        _effects.Clear();
        _seen.Clear();
        _roots = null;
        _walked = true;
    }

    // One thing in the scene and what it holds: each carrier it can spawn counts once for it.
    private void LookAt(SceneObject o, CarrierPool carriers, EffectPool effects, bool inScene)
    {
        foreach (Component c in o.Components)
        {
            // A growl over a whimper over a hit: the first sounds of the fight make no voices.
            if (inScene && c is AudioSource source)
            {
                source.Reserve(SourceVoices);
            }
            _found.Clear();
            TemplatesOf(c, _found);
            foreach (Template t in _found.ToArray())
            {
                Follow(t, carriers, effects);
            }
        }
        foreach (SceneObject child in o.Children)
        {
            LookAt(child, carriers, effects, inScene);
        }
    }

    private void Follow(Template t, CarrierPool carriers, EffectPool effects)
    {
        if (!_seen.Add(t))
        {
            return;
        }
        if (StockCarriers && carriers.Keeps(t))
        {
            // A carrier's own spark and popup count for each carrier, whoever else shows them too.
            Add(_carriers, t, 1);
            BulletStatusC status = t.Prototype.GetComponent<BulletStatusC>()!;
            AddEffect(status.hitEffect, effects);
            AddEffect(status.Popup, effects);
        }
        else if (effects.Keeps(t))
        {
            Add(_effects, t, EffectsPerCarrier);
        }
        else
        {
            // What the spawned thing spawns in turn: a pet's bite, a successor's claw.
            LookAt(t.Prototype, carriers, effects, inScene: false);
        }
    }

    private void AddEffect(Template? effect, EffectPool effects)
    {
        if (effect != null && effects.Keeps(effect))
        {
            Add(_effects, effect, EffectsPerCarrier);
        }
    }

    private static void Add(Dictionary<Template, int> counts, Template t, int n) =>
        counts[t] = counts.TryGetValue(t, out int had) ? had + n : n;

    // The templates a component's settings name: directly, in lists and arrays, and in records.
    private static void TemplatesOf(object holder, List<Template> found)
    {
        foreach (FieldInfo f in TemplateFields(holder.GetType()))
        {
            Collect(f.GetValue(holder), found, depth: 0);
        }
    }

    private static void Collect(object? value, List<Template> found, int depth)
    {
        switch (value)
        {
            case null:
                return;
            case Template t:
                found.Add(t);
                return;
            case string or Runtime.Scenes.SceneObject or Component:
                return;
            case IEnumerable items when depth < 3:
                foreach (object? item in items)
                {
                    Collect(item, found, depth + 1);
                }
                return;
        }
        if (depth < 3 && value.GetType().IsDefined(typeof(SerializableAttribute), false))
        {
            TemplatesOfRecord(value, found, depth + 1);
        }
    }

    private static void TemplatesOfRecord(object record, List<Template> found, int depth)
    {
        foreach (FieldInfo f in TemplateFields(record.GetType()))
        {
            Collect(f.GetValue(record), found, depth);
        }
    }

    // The settings whose type can hold a template; most components have none, so they cost nothing here.
    private static FieldInfo[] TemplateFields(Type type)
    {
        return s_templateFields.GetOrAdd(type, static t => SettingFields.Of(t).Where(f => MayHold(f.FieldType, 0)).ToArray());
    }

    private static bool MayHold(Type t, int depth)
    {
        if (t == typeof(Template))
        {
            return true;
        }
        if (depth > 3 || t.IsPrimitive || t.IsEnum || t == typeof(string) || typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject))
        {
            return false;
        }
        if (t.IsArray)
        {
            return MayHold(t.GetElementType()!, depth + 1);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            return MayHold(t.GetGenericArguments()[0], depth + 1);
        }
        return t.IsDefined(typeof(SerializableAttribute), false)
            && SettingFields.Of(t).Any(f => MayHold(f.FieldType, depth + 1));
    }
}
