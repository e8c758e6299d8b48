using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Animation;

/// <summary>
/// One clip of a <see cref="LegacyAnimation"/> and how it plays: time, speed, weight, layer, wrap mode
/// and, optionally, the parts it is limited to (a part and everything below it, such as the upper body).
/// </summary>
public sealed class LegacyAnimationState
{
    private readonly List<(Transform Root, bool Recursive)> _mixing = new();

    internal LegacyAnimationState(string name, AnimationClipData clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClipData Clip { get; }

    /// <summary>Seconds of the clip at speed 1.</summary>
    public float Length => Clip.Length;

    /// <summary>Seconds played (it can exceed the length while looping).</summary>
    public float Time { get; set; }

    public float NormalizedTime
    {
        get => Time / Length;
        set => Time = value * Length;
    }

    /// <summary>Playback rate: 2 plays twice as fast, -1 backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>How much of the parts this state claims, 0 to 1; higher layers claim first.</summary>
    public float Weight { get; set; }

    public bool Enabled { get; set; }

    /// <summary>Higher layers take their weight first; lower ones share what is left.</summary>
    public int Layer { get; set; }

    /// <summary>Default uses the clip's own.</summary>
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    public IReadOnlyList<(Transform Root, bool Recursive)> MixingTransforms => _mixing;

    // Weight fading and queueing, driven by LegacyAnimation.
    internal float FadeTarget { get; set; }
    internal float FadeRate { get; set; }
    internal bool Fading { get; set; }
    internal bool StopWhenFaded { get; set; }
    internal bool IsQueuedCopy { get; init; }
    internal bool WaitingInQueue { get; set; }

    internal WrapMode EffectiveWrap => WrapMode == WrapMode.Default ? Clip.WrapMode : WrapMode;

    /// <summary>Limits this state to a part (and, when recursive, everything below it). Several may be added.</summary>
    public void AddMixingTransform(Transform root, bool recursive = true)
    {
        _mixing.RemoveAll(m => m.Root == root);
        _mixing.Add((root, recursive));
    }

    public void RemoveMixingTransform(Transform root) => _mixing.RemoveAll(m => m.Root == root);

    internal bool Mixes(PoseRig rig, int part)
    {
        if (_mixing.Count == 0)
        {
            return true;
        }
        foreach ((Transform root, bool recursive) in _mixing)
        {
            if (rig.IsUnder(part, root, recursive))
            {
                return true;
            }
        }
        return false;
    }

    internal void FadeTo(float target, float seconds, bool stopWhenFaded)
    {
        FadeTarget = Math.Clamp(target, 0f, 1f);
        StopWhenFaded = stopWhenFaded;
        if (seconds <= 0f)
        {
            Weight = FadeTarget;
            Fading = false;
            return;
        }
        FadeRate = MathF.Abs(FadeTarget - Weight) / seconds;
        Fading = true;
    }

    public override string ToString() => Name;
}
