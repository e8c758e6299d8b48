using System.Numerics;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Tweening;

/// <summary>
/// Plays the game's tweens after the frame's hooks, routines and delayed calls, in scaled time (a time
/// scale of 0 holds them). A tween starts moving in the frame after the one it was made in; a new tween
/// of the same property on the same rectangle replaces the old one, whose callback then never runs.
/// </summary>
public sealed class Tweener : GameSystem
{
    private static readonly Predicate<Tween> s_finished = t => !t.IsActive;

    private readonly List<Tween> _tweens = new();

    public override int Order => SystemOrder.Tweens;

    public IReadOnlyList<Tween> Tweens => _tweens;

    public Tween AnchoredPosition(RectTransform target, Vector2 to, float duration) =>
        Start(target, TweenProperty.AnchoredPosition, new Vector3(to, 0f), duration);

    public Tween Scale(RectTransform target, Vector3 to, float duration) =>
        Start(target, TweenProperty.Scale, to, duration);

    /// <summary>Kills every tween of a rectangle; returns how many there were.</summary>
    public int Kill(RectTransform target, bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsActive && t.Target == target)
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    private Tween Start(RectTransform target, TweenProperty property, Vector3 to, float duration)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween old = _tweens[i];
            if (old.IsActive && old.Target == target && old.Property == property)
            {
                old.IsActive = false;
            }
        }
        var tween = new Tween(target, property, to, duration, Game.Clock.FrameCount);
        _tweens.Add(tween);
        return tween;
    }

    protected internal override void AfterTick()
    {
        float delta = (float)Game.Clock.DeltaPrecise;
        long frame = Game.Clock.FrameCount;
        // Callbacks may start tweens; those wait for the next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (!t.IsActive || t.CreatedFrame == frame)
            {
                continue;
            }
            if (t.Target.IsDestroyed)
            {
                t.IsActive = false;
                continue;
            }
            float dt = delta;
            if (t.DelayLeft > 0f)
            {
                t.DelayLeft -= dt;
                if (t.DelayLeft > 0f)
                {
                    continue;
                }
                dt = -t.DelayLeft;
                t.DelayLeft = 0f;
            }
            t.Elapsed += dt;
            float progress = t.Duration <= 0f ? 1f : Math.Min(1f, t.Elapsed / t.Duration);
            t.Apply(progress);
            if (progress >= 1f)
            {
                Complete(t);
            }
        }
        _tweens.RemoveAll(s_finished);
    }

    private void Complete(Tween t)
    {
        if (Game.Options.RethrowHookErrors)
        {
            t.Finish();
            return;
        }
        try
        {
            t.Finish();
        }
        catch (Exception e)
        {
            Game.Log.Error($"Error in a tween's completion on '{t.Target.Name}': {e.GetType().Name}: {e.Message}");
        }
    }
}
