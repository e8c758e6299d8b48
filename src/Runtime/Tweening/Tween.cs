using System.Numerics;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Tweening;

public enum TweenProperty
{
    AnchoredPosition,
    Scale,
}

/// <summary>
/// One running animation of a rectangle's anchored position or scale towards a target value, in scaled
/// time. Settings chain: <c>rect.TweenAnchoredPosition(to, 0.5f).SetSnapping().OnComplete(done)</c>.
/// </summary>
public sealed class Tween
{
    private Action? _onComplete;

    internal Tween(RectTransform target, TweenProperty property, Vector3 to, float duration, long createdFrame)
    {
        Target = target;
        Property = property;
        To = to;
        Duration = Math.Max(0f, float.IsNaN(duration) ? 0f : duration);
        CreatedFrame = createdFrame;
    }

    public RectTransform Target { get; }
    public TweenProperty Property { get; }
    public Vector3 To { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool Snapping { get; private set; }
    public float Delay { get; private set; }

    /// <summary>Scaled seconds played so far, after the delay.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>Still to play: neither complete nor killed.</summary>
    public bool IsActive { get; internal set; } = true;

    public bool IsComplete { get; internal set; }

    internal long CreatedFrame { get; }
    internal float DelayLeft { get; set; }
    internal bool Started { get; set; }
    internal Vector3 From { get; set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Rounds the animated value to whole units.</summary>
    public Tween SetSnapping(bool snapping = true)
    {
        Snapping = snapping;
        return this;
    }

    /// <summary>Waits this many scaled seconds before moving; the start value is taken when it begins.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        DelayLeft = Delay;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops it where it is; with complete, jumps to the end and runs the completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            Apply(1f);
            Finish();
        }
        else
        {
            IsActive = false;
        }
    }

    internal Vector3 Current() => Property == TweenProperty.AnchoredPosition
        ? new Vector3(Target.AnchoredPosition, 0f)
        : Target.LocalScale;

    /// <summary>Sets the target's value at a linear progress from 0 to 1.</summary>
    internal void Apply(float progress)
    {
        if (!Started)
        {
            From = Current();
            Started = true;
        }
        Vector3 v = progress >= 1f ? To : Vector3.Lerp(From, To, Easing.Evaluate(Ease, progress));
        if (Snapping)
        {
            v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        }
        if (Property == TweenProperty.AnchoredPosition)
        {
            Target.AnchoredPosition = new Vector2(v.X, v.Y);
        }
        else
        {
            Target.LocalScale = v;
        }
    }

    internal void Finish()
    {
        IsActive = false;
        IsComplete = true;
        Action? done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }
}
