using System.Numerics;
using System.Runtime.CompilerServices;
using Wildpath.Runtime;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Combat;

/// <summary>
/// What the fight's pools share: one pool of each kind a game, on its own object, made on first use
/// and gone with its scene; and quiet copies for a pool's stock, made ahead behind the loading bar.
/// </summary>
internal static class PoolStock
{
    private static class PerGame<T> where T : Component, new()
    {
        public static readonly ConditionalWeakTable<GameInstance, T> Pools = new();
    }

    /// <summary>The game's pool of this kind, made (on its own object) when there is none yet.</summary>
    internal static T For<T>(GameInstance game) where T : Component, new()
    {
        if (PerGame<T>.Pools.TryGetValue(game, out T? pool) && !pool.IsDestroyed)
        {
            return pool;
        }
        var holder = new SceneObject(typeof(T).Name);
        pool = holder.AddComponent<T>();
        game.Adopt(holder, null);
        PerGame<T>.Pools.AddOrUpdate(game, pool);
        return pool;
    }

    /// <summary>
    /// A copy of the template in the game at <paramref name="position"/> that plays nothing as it
    /// wakes: sounds and particles that start on their own are held back this once, and their buffers
    /// are made now, so the copy's first real spawn costs no garbage. The caller parks it or switches
    /// it off before the frame is drawn.
    /// </summary>
    internal static SceneObject QuietCopy(GameInstance game, Template template, Vector3 position)
    {
        SceneObject copy = ObjectCopier.Copy(template.Prototype);
        copy.Transform.LocalPosition = position;
        // Made while the level opens, so a list of its own costs the fight nothing.
        var silenced = new List<Component>();
        Silence(copy, silenced);
        game.Adopt(copy, null);
        Reserve(copy);
        foreach (Component c in silenced)
        {
            switch (c)
            {
                case AudioSource source:
                    source.PlayOnAwake = true;
                    break;
                case ParticleEffect effect:
                    effect.PlayOnEnable = true;
                    break;
            }
        }
        return copy;
    }

    private static void Silence(SceneObject o, List<Component> silenced)
    {
        foreach (Component c in o.Components)
        {
            if (c is AudioSource { PlayOnAwake: true } source)
            {
                source.PlayOnAwake = false;
                silenced.Add(source);
            }
            else if (c is ParticleEffect { PlayOnEnable: true } effect)
            {
                effect.PlayOnEnable = false;
                silenced.Add(effect);
            }
        }
        foreach (SceneObject child in o.Children)
        {
            Silence(child, silenced);
        }
    }

    private static void Reserve(SceneObject o)
    {
        foreach (Component c in o.Components)
        {
            (c as AudioSource)?.Reserve();
            (c as ParticleEffect)?.Reserve();
        }
        foreach (SceneObject child in o.Children)
        {
            Reserve(child);
        }
    }
}
