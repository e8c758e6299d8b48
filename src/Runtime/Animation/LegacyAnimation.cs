using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Animation;

public enum PlayMode
{
    StopSameLayer,
    StopAll,
}

public enum QueueMode
{
    /// <summary>Starts when everything else on its layer has finished.</summary>
    CompleteOthers,

    /// <summary>Starts at once as a fresh copy, even over a playing copy of the same clip.</summary>
    PlayNow,
}

/// <summary>
/// Clip-based animation: states by clip name that play, cross-fade and blend by weight on layers,
/// each with its own speed and wrap mode, optionally limited to part of the model (the upper body
/// over walking legs). Advanced by the <see cref="AnimationSystem"/> in scaled time.
/// </summary>
public sealed class LegacyAnimation : Component
{
    /// <summary>The clip played when it starts, with <see cref="PlayAutomatically"/>.</summary>
    public AnimationClipData? Clip;

    public List<AnimationClipData> Clips = new();

    public bool PlayAutomatically = true;

    /// <summary>Wrap mode of states whose own is Default and whose clip plays once; Default keeps each clip's.</summary>
    public WrapMode WrapMode = WrapMode.Default;

    private readonly List<LegacyAnimationState> _states = new();
    private readonly List<LegacyAnimationState> _queued = new();
    private readonly List<LegacyAnimationState> _order = new();
    private readonly List<LegacyAnimationState> _all = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly ClipEvents _events = new();
    private PoseRig? _rig;
    private bool _statesBuilt;
    private bool _startedOnce;
    private float[] _remaining = Array.Empty<float>();
    private float[] _layerSum = Array.Empty<float>();
    private float[] _accWeight = Array.Empty<float>();
    private Vector3[] _accPosition = Array.Empty<Vector3>();
    private Vector3[] _accScale = Array.Empty<Vector3>();
    private Quaternion[] _accRotation = Array.Empty<Quaternion>();

    /// <summary>The state of a clip by name, or null when there is none.</summary>
    public LegacyAnimationState? this[string name] => GetState(name);

    public LegacyAnimationState? GetState(string name)
    {
        BuildStates();
        foreach (LegacyAnimationState s in _states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    public IReadOnlyList<LegacyAnimationState> States
    {
        get
        {
            BuildStates();
            return _states;
        }
    }

    public int GetClipCount() => States.Count;

    /// <summary>Adds a clip as a state under its own name or the one given (replacing a state of that name).</summary>
    public LegacyAnimationState AddClip(AnimationClipData clip, string? name = null)
    {
        BuildStates();
        name ??= clip.Name;
        _states.RemoveAll(s => s.Name == name);
        var state = new LegacyAnimationState(name, clip);
        _states.Add(state);
        return state;
    }

    public void RemoveClip(string name)
    {
        BuildStates();
        _states.RemoveAll(s => s.Name == name);
        _queued.RemoveAll(s => s.Name == name);
    }

    /// <summary>Whether the state (or a queued copy of it) is playing.</summary>
    public bool IsPlaying(string name)
    {
        LegacyAnimationState? s = GetState(name);
        if (s is { Enabled: true })
        {
            return true;
        }
        return _queued.Exists(q => q.Name == name && q.Enabled);
    }

    /// <summary>Whether anything plays.</summary>
    public bool IsPlayingAny
    {
        get
        {
            BuildStates();
            return _states.Exists(s => s.Enabled) || _queued.Exists(q => q.Enabled);
        }
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play(PlayMode mode = PlayMode.StopSameLayer) => Clip != null && Play(Clip.Name, mode);

    /// <summary>
    /// Plays a state at full weight at once, stopping the others on its layer (or all). A state already
    /// playing goes on from where it is. False, and a log line, when there is no such clip.
    /// </summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        LegacyAnimationState? s = Find(name);
        if (s == null)
        {
            return false;
        }
        StopOthers(s, mode);
        Start(s);
        s.Weight = 1f;
        s.Fading = false;
        return true;
    }

    /// <summary>Fades a state in over the seconds given while the others on its layer (or all) fade out and stop.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        LegacyAnimationState? s = Find(name);
        if (s == null)
        {
            return;
        }
        foreach (LegacyAnimationState other in AllStates())
        {
            if (other != s && other.Enabled && (mode == PlayMode.StopAll || other.Layer == s.Layer))
            {
                other.FadeTo(0f, fadeLength, stopWhenFaded: true);
            }
        }
        Start(s);
        s.FadeTo(1f, fadeLength, stopWhenFaded: false);
    }

    /// <summary>Fades one state's weight towards a target without touching the others.</summary>
    public void Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        LegacyAnimationState? s = Find(name);
        if (s == null)
        {
            return;
        }
        Start(s);
        s.FadeTo(targetWeight, fadeLength, stopWhenFaded: false);
    }

    /// <summary>
    /// Plays a fresh copy of a state after the others on its layer finish, or at once. Returns the copy
    /// (it goes away when it ends), or null when there is no such clip.
    /// </summary>
    public LegacyAnimationState? PlayQueued(string name, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
    {
        LegacyAnimationState? s = Find(name);
        if (s == null)
        {
            return null;
        }
        var copy = new LegacyAnimationState(s.Name, s.Clip)
        {
            IsQueuedCopy = true,
            Layer = s.Layer,
            Speed = s.Speed,
            WrapMode = s.WrapMode,
        };
        foreach ((Transform root, bool recursive) in s.MixingTransforms)
        {
            copy.AddMixingTransform(root, recursive);
        }
        _queued.Add(copy);
        if (queue == QueueMode.PlayNow)
        {
            StopOthers(copy, mode);
            StartCopy(copy);
        }
        else
        {
            copy.WaitingInQueue = true;
        }
        return copy;
    }

    /// <summary>Stops every state and rewinds it; parts return to rest on the next frame.</summary>
    public void Stop()
    {
        BuildStates();
        foreach (LegacyAnimationState s in _states)
        {
            Halt(s);
        }
        _queued.Clear();
    }

    public void Stop(string name)
    {
        LegacyAnimationState? s = GetState(name);
        if (s != null)
        {
            Halt(s);
        }
        _queued.RemoveAll(q => q.Name == name);
    }

    // ---- the frame ----

    internal void Advance(float dt)
    {
        BuildStates();
        StartWaitingCopies();
        foreach (LegacyAnimationState s in AllStates())
        {
            if (s.Enabled)
            {
                AdvanceState(s, dt);
            }
        }
        _queued.RemoveAll(q => !q.Enabled && !q.WaitingInQueue);
        Pose();
        _events.Send(SceneObject);
    }

    private void AdvanceState(LegacyAnimationState s, float dt)
    {
        if (s.Fading)
        {
            float step = s.FadeRate * dt;
            s.Weight = s.Weight < s.FadeTarget ? MathF.Min(s.FadeTarget, s.Weight + step) : MathF.Max(s.FadeTarget, s.Weight - step);
            if (s.Weight == s.FadeTarget)
            {
                s.Fading = false;
                if (s.StopWhenFaded && s.Weight <= 0f)
                {
                    Halt(s);
                    return;
                }
            }
        }
        float from = s.Time;
        s.Time += dt * s.Speed;
        WrapMode wrap = Wrap(s);
        _events.Collect(s.Clip, MathF.Min(from, s.Time), MathF.Max(from, s.Time), wrap is WrapMode.Loop or WrapMode.PingPong);
        if (wrap == WrapMode.Once && (s.Time >= s.Length || s.Time < 0f))
        {
            Halt(s);
        }
    }

    private void Pose()
    {
        PoseRig rig = _rig ??= new PoseRig(SceneObject);
        _order.Clear();
        foreach (LegacyAnimationState s in AllStates())
        {
            if (!s.Enabled || s.Weight <= 0f)
            {
                continue;
            }
            rig.PartsOf(s.Clip);
            // Highest layer first; within a layer, in the order the states were added.
            int at = _order.Count;
            while (at > 0 && _order[at - 1].Layer < s.Layer)
            {
                at--;
            }
            _order.Insert(at, s);
        }
        int count = rig.Count;
        EnsureBuffers(count);
        for (int i = 0; i < count; i++)
        {
            _remaining[i] = 1f;
            _accWeight[i] = 0f;
            _accPosition[i] = Vector3.Zero;
            _accScale[i] = Vector3.Zero;
            _accRotation[i] = Quaternion.Identity;
        }
        int start = 0;
        while (start < _order.Count)
        {
            int layer = _order[start].Layer;
            int end = start;
            while (end < _order.Count && _order[end].Layer == layer)
            {
                end++;
            }
            Array.Clear(_layerSum, 0, count);
            for (int n = start; n < end; n++)
            {
                LegacyAnimationState s = _order[n];
                foreach (int i in rig.PartsOf(s.Clip))
                {
                    if (i >= 0 && s.Mixes(rig, i))
                    {
                        _layerSum[i] += s.Weight;
                    }
                }
            }
            for (int n = start; n < end; n++)
            {
                LegacyAnimationState s = _order[n];
                int[] parts = rig.PartsOf(s.Clip);
                float clipTime = s.Clip.WrapTime(s.Time, Wrap(s) == WrapMode.ClampForever ? WrapMode.Once : Wrap(s));
                for (int k = 0; k < parts.Length; k++)
                {
                    int i = parts[k];
                    if (i < 0 || !s.Mixes(rig, i) || _remaining[i] <= 0f)
                    {
                        continue;
                    }
                    // A layer asking for more than is left shares what is left in proportion.
                    float w = s.Weight * MathF.Min(1f, _remaining[i] / _layerSum[i]);
                    PartPose p = s.Clip.Tracks[k].Sample(clipTime, rig.Rest(i));
                    _accRotation[i] = PoseRig.Accumulate(_accRotation[i], _accWeight[i], p.Rotation, w);
                    _accPosition[i] += p.Position * w;
                    _accScale[i] += p.Scale * w;
                    _accWeight[i] += w;
                }
            }
            for (int i = 0; i < count; i++)
            {
                _remaining[i] -= MathF.Min(_layerSum[i], _remaining[i]);
            }
            start = end;
        }
        rig.BeginPose();
        Span<PartPose> pose = rig.Pose;
        for (int i = 0; i < count; i++)
        {
            float w = _accWeight[i];
            if (w <= 0f)
            {
                continue;
            }
            PartPose rest = rig.Rest(i);
            float left = 1f - w;
            pose[i] = new PartPose(
                _accPosition[i] + rest.Position * left,
                Quaternion.Slerp(rest.Rotation, _accRotation[i], w),
                _accScale[i] + rest.Scale * left);
        }
        rig.Apply();
    }

    // ---- plumbing ----

    private WrapMode Wrap(LegacyAnimationState s)
    {
        WrapMode own = s.EffectiveWrap;
        if (s.WrapMode == WrapMode.Default && own == WrapMode.Once && WrapMode != WrapMode.Default)
        {
            return WrapMode;
        }
        return own;
    }

    /// <summary>The clip states and the queued copies, in one reused list (no allocation per frame).</summary>
    private List<LegacyAnimationState> AllStates()
    {
        _all.Clear();
        _all.AddRange(_states);
        _all.AddRange(_queued);
        return _all;
    }

    private void BuildStates()
    {
        if (_statesBuilt)
        {
            return;
        }
        _statesBuilt = true;
        if (Clip != null)
        {
            _states.Add(new LegacyAnimationState(Clip.Name, Clip));
        }
        foreach (AnimationClipData c in Clips)
        {
            if (c != null && !_states.Exists(s => s.Name == c.Name))
            {
                _states.Add(new LegacyAnimationState(c.Name, c));
            }
        }
    }

    private LegacyAnimationState? Find(string name)
    {
        LegacyAnimationState? s = GetState(name);
        if (s == null && _reported.Add(name) && SceneObject.Game != null)
        {
            LogWarning($"LegacyAnimation on '{Name}': no clip '{name}'");
        }
        return s;
    }

    private void StopOthers(LegacyAnimationState keep, PlayMode mode)
    {
        foreach (LegacyAnimationState other in AllStates())
        {
            if (other != keep && (mode == PlayMode.StopAll || other.Layer == keep.Layer))
            {
                Halt(other);
            }
        }
    }

    private static void Start(LegacyAnimationState s)
    {
        if (!s.Enabled)
        {
            s.Enabled = true;
            s.Time = s.Speed < 0 ? s.Length : 0f;
        }
    }

    private static void StartCopy(LegacyAnimationState copy)
    {
        copy.WaitingInQueue = false;
        copy.Enabled = true;
        copy.Weight = 1f;
        copy.Time = copy.Speed < 0 ? copy.Length : 0f;
    }

    private static void Halt(LegacyAnimationState s)
    {
        s.Enabled = false;
        s.Fading = false;
        s.Weight = 0f;
        s.Time = 0f;
        s.WaitingInQueue = false;
    }

    private void StartWaitingCopies()
    {
        foreach (LegacyAnimationState q in _queued)
        {
            if (!q.WaitingInQueue)
            {
                continue;
            }
            bool othersPlaying = false;
            foreach (LegacyAnimationState other in AllStates())
            {
                if (other != q && other.Enabled && other.Layer == q.Layer)
                {
                    othersPlaying = true;
                    break;
                }
            }
            if (!othersPlaying)
            {
                StartCopy(q);
            }
        }
    }

    private void EnsureBuffers(int count)
    {
        if (_remaining.Length >= count)
        {
            return;
        }
        int size = Math.Max(8, count * 2);
        _remaining = new float[size];
        _layerSum = new float[size];
        _accWeight = new float[size];
        _accPosition = new Vector3[size];
        _accScale = new Vector3[size];
        _accRotation = new Quaternion[size];
    }

    protected internal override void BecameEnabled()
    {
        Game.GetSystem<AnimationSystem>().Add(this);
        if (!_startedOnce)
        {
            _startedOnce = true;
            if (PlayAutomatically && Clip != null)
            {
                Play(Clip.Name);
            }
        }
    }

    protected internal override void BecameDisabled() => Game.GetSystem<AnimationSystem>().Remove(this);
}
