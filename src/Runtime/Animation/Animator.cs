using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the parts of the model below its object: states by
/// name on layers, cross-fades over fixed seconds, and transitions driven by parameters. Advanced by
/// the <see cref="AnimationSystem"/> after the frame's per-frame work, in scaled time, so a time
/// scale of 0 freezes it. Parts are found by the names in the clips' tracks, once, and cached.
///
/// Play and CrossFade act at once: the state info below reflects them before the next frame. During
/// a cross-fade the current state info is the state being left and the next is the one coming in,
/// and two clips play on the layer.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller;

    /// <summary>Multiplies the playback speed of every layer.</summary>
    public float Speed = 1f;

    /// <summary>
    /// Beyond this many metres from the main camera the parts are posed only every
    /// <see cref="FarPoseEvery"/>-th frame: a far model is a few pixels tall, and writing every part of
    /// a crowd each frame is most of its cost. The states, fades and clip events run every frame
    /// regardless. 0 (the default) poses every frame at any distance.
    /// </summary>
    public float FarDistance;

    public int FarPoseEvery = 4;

    private readonly List<LayerRun> _layers = new();
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly ClipEvents _events = new();
    private AnimatorController? _readyFor;
    private PoseRig? _rig;
    private PartPose[] _below = Array.Empty<PartPose>();
    private PartPose[] _outgoing = Array.Empty<PartPose>();
    private PartPose[] _incoming = Array.Empty<PartPose>();

    private sealed class LayerRun
    {
        public LayerRun(AnimatorLayer definition)
        {
            Definition = definition;
            Weight = Math.Clamp(definition.DefaultWeight, 0f, 1f);
        }

        public AnimatorLayer Definition { get; }
        public float Weight { get; set; }
        public AnimatorState? Current { get; set; }
        public float CurrentTime { get; set; }
        public AnimatorState? Previous { get; set; }
        public float PreviousTime { get; set; }
        public bool Fading { get; set; }
        public float FadeDuration { get; set; }
        public float FadeElapsed { get; set; }

        public float FadeWeight => !Fading ? 1f : FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);
    }

    public int LayerCount
    {
        get
        {
            EnsureReady();
            return _layers.Count;
        }
    }

    // ---- playing ----

    /// <summary>
    /// Plays a state at once from a normalized time, ending any cross-fade on that layer. With layer -1
    /// the first layer that has the state is used. A name no layer has plays nothing and is logged.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!TryFind(stateName, layer, out LayerRun? run, out AnimatorState? state))
        {
            return;
        }
        run.Previous = null;
        run.Fading = false;
        run.Current = state;
        run.CurrentTime = normalizedTime * ClipLength(state);
    }

    /// <summary>
    /// Fades from what the layer plays to the state over <paramref name="seconds"/> of scaled time,
    /// starting it at a normalized time. A fade begun during another one fades from the state that was coming in.
    /// </summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!TryFind(stateName, layer, out LayerRun? run, out AnimatorState? state))
        {
            return;
        }
        StartFade(run, state, seconds, normalizedTimeOffset);
    }

    public bool HasState(int layer, string stateName)
    {
        EnsureReady();
        return layer >= 0 && layer < _layers.Count && _layers[layer].Definition.FindState(stateName) != null;
    }

    /// <summary>The state a layer plays (during a cross-fade, the one being left).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        LayerRun? run = Layer(layer);
        if (run == null)
        {
            return AnimatorStateInfo.None;
        }
        return run.Fading && run.Previous != null ? Info(run.Previous, run.PreviousTime) : Info(run.Current, run.CurrentTime);
    }

    /// <summary>The state a cross-fade leads to, or none outside a fade.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        LayerRun? run = Layer(layer);
        return run != null && run.Fading && run.Previous != null ? Info(run.Current, run.CurrentTime) : AnimatorStateInfo.None;
    }

    public bool IsInTransition(int layer) => Layer(layer) is { Fading: true };

    /// <summary>How many clips play on the layer: 1, 2 during a cross-fade between two clips, 0 when it is idle or empty.</summary>
    public int GetCurrentClipCount(int layer)
    {
        LayerRun? run = Layer(layer);
        if (run == null)
        {
            return 0;
        }
        int count = run.Current?.Clip != null ? 1 : 0;
        if (run.Fading && run.Previous?.Clip != null)
        {
            count++;
        }
        return count;
    }

    public float GetLayerWeight(int layer) => Layer(layer)?.Weight ?? 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        LayerRun? run = Layer(layer);
        if (run != null)
        {
            run.Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    public int GetLayerIndex(string layerName)
    {
        EnsureReady();
        return _layers.FindIndex(l => l.Definition.Name == layerName);
    }

    public string GetLayerName(int layer) => Layer(layer)?.Definition.Name ?? "";

    // ---- parameters ----

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterKind.Float);

    public float GetFloat(string name) => Get(name);

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterKind.Int);

    public int GetInteger(string name) => (int)Get(name);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterKind.Bool);

    public bool GetBool(string name) => Get(name) != 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires (or it is reset).</summary>
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterKind.Trigger);

    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterKind.Trigger);

    /// <summary>Finds the parts again, for a model whose parts were renamed or replaced.</summary>
    public void Rebind() => _rig = null;

    // ---- the frame ----

    /// <param name="turn">This animator's place in the frame's pass: far models take their turns on
    /// different frames, so a crowd's posing is spread evenly.</param>
    internal void Advance(float dt, int turn = 0)
    {
        EnsureReady();
        if (_layers.Count == 0)
        {
            return;
        }
        float rate = dt * Speed;
        foreach (LayerRun run in _layers)
        {
            AdvanceLayer(run, dt, rate);
        }
        foreach (LayerRun run in _layers)
        {
            TakeTransition(run);
        }
        if (!SkipsPoseThisFrame(turn))
        {
            Pose();
        }
        _events.Send(SceneObject);
    }

    private bool SkipsPoseThisFrame(int turn)
    {
        if (FarDistance <= 0f || FarPoseEvery <= 1 || _rig == null || Game.Rendering.MainCamera is not { } camera)
        {
            return false;
        }
        if (System.Numerics.Vector3.DistanceSquared(camera.Transform.Position, Transform.Position) <= FarDistance * FarDistance)
        {
            return false;
        }
        return (Clock.FrameCount + turn) % FarPoseEvery != 0;
    }

    private void AdvanceLayer(LayerRun run, float dt, float rate)
    {
        if (run.Current != null)
        {
            float from = run.CurrentTime;
            run.CurrentTime += rate * run.Current.Speed;
            CollectEvents(run.Current, from, run.CurrentTime);
        }
        if (!run.Fading)
        {
            return;
        }
        if (run.Previous != null)
        {
            float from = run.PreviousTime;
            run.PreviousTime += rate * run.Previous.Speed;
            CollectEvents(run.Previous, from, run.PreviousTime);
        }
        run.FadeElapsed += dt;
        if (run.FadeElapsed >= run.FadeDuration)
        {
            run.Fading = false;
            run.Previous = null;
        }
    }

    private void CollectEvents(AnimatorState state, float from, float to)
    {
        if (state.Clip != null)
        {
            _events.Collect(state.Clip, from, to, state.Clip.Loop);
        }
    }

    private void TakeTransition(LayerRun run)
    {
        if (run.Fading)
        {
            return;
        }
        // Index loops: a foreach over these read-only lists would box an enumerator per animator per frame.
        IReadOnlyList<AnimatorTransition> any = run.Definition.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            AnimatorTransition t = any[i];
            if ((t.CanTransitionToSelf || run.Current?.Name != t.Destination) && Holds(t, run))
            {
                Fire(run, t);
                return;
            }
        }
        if (run.Current == null)
        {
            return;
        }
        IReadOnlyList<AnimatorTransition> own = run.Current.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            AnimatorTransition t = own[i];
            if (Holds(t, run))
            {
                Fire(run, t);
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition t, LayerRun run)
    {
        if (t.ExitTime is float exit)
        {
            if (run.Current == null || run.CurrentTime / ClipLength(run.Current) < exit)
            {
                return false;
            }
        }
        else if (t.Conditions.Count == 0)
        {
            return false;
        }
        IReadOnlyList<AnimatorCondition> conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            AnimatorCondition c = conditions[i];
            if (!_values.TryGetValue(c.Parameter, out float v))
            {
                return false;
            }
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private void Fire(LayerRun run, AnimatorTransition t)
    {
        AnimatorState? destination = run.Definition.FindState(t.Destination);
        if (destination == null)
        {
            Report($"state:{t.Destination}", $"Animator on '{Name}': a transition leads to '{t.Destination}', which layer '{run.Definition.Name}' does not have");
            return;
        }
        // Indexed, not foreach: an interface's enumerator is garbage at every transition.
        IReadOnlyList<AnimatorCondition> conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            AnimatorCondition c = conditions[i];
            if (Controller!.Parameters.TryGetValue(c.Parameter, out var p) && p.Kind == AnimatorParameterKind.Trigger)
            {
                _values[c.Parameter] = 0f;
            }
        }
        StartFade(run, destination, t.Duration, 0f);
    }

    private static void StartFade(LayerRun run, AnimatorState state, float seconds, float normalizedOffset)
    {
        if (seconds <= 0f)
        {
            run.Previous = null;
            run.Fading = false;
        }
        else
        {
            run.Previous = run.Current;
            run.PreviousTime = run.CurrentTime;
            run.Fading = true;
            run.FadeDuration = seconds;
            run.FadeElapsed = 0f;
        }
        run.Current = state;
        run.CurrentTime = normalizedOffset * ClipLength(state);
    }

    // Every clip of every state is bound with the rig, so the first time a state plays mid-game
    // (a monster's first idle after a long chase) makes no garbage.
    private PoseRig BindAll(PoseRig rig)
    {
        foreach (LayerRun run in _layers)
        {
            IReadOnlyList<AnimatorState> states = run.Definition.States;
            for (int i = 0; i < states.Count; i++)
            {
                if (states[i].Clip is { } clip)
                {
                    rig.PartsOf(clip);
                }
            }
        }
        return rig;
    }

    private void Pose()
    {
        PoseRig rig = _rig ??= BindAll(new PoseRig(SceneObject));
        foreach (LayerRun run in _layers)
        {
            // Bind every part this layer's clips name before sizing the buffers.
            if (run.Current?.Clip != null)
            {
                rig.PartsOf(run.Current.Clip);
            }
            if (run.Previous?.Clip != null)
            {
                rig.PartsOf(run.Previous.Clip);
            }
        }
        if (_below.Length < rig.Count)
        {
            int size = Math.Max(8, rig.Count * 2);
            _below = new PartPose[size];
            _outgoing = new PartPose[size];
            _incoming = new PartPose[size];
        }
        int count = rig.Count;
        rig.BeginPose();
        Span<PartPose> pose = rig.Pose;
        foreach (LayerRun run in _layers)
        {
            AnimationClipData? incoming = run.Current?.Clip;
            AnimationClipData? outgoing = run.Fading ? run.Previous?.Clip : null;
            if (run.Weight <= 0f || (incoming == null && outgoing == null))
            {
                continue;
            }
            if (!run.Fading && run.Weight >= 1f && incoming != null)
            {
                // Not fading, at full weight: the clip's parts laid straight over the pose below,
                // which is what the blend below comes to, without copying the whole pose three times.
                Lay(rig, run.Definition, incoming, run.CurrentTime, pose);
                continue;
            }
            // Each side of a fade is the pose below with its clip's parts laid over it (an empty
            // state leaves the pose below), so a part only one side moves eases in or out.
            pose.CopyTo(_below);
            pose.CopyTo(_outgoing);
            pose.CopyTo(_incoming);
            if (outgoing != null)
            {
                Lay(rig, run.Definition, outgoing, run.PreviousTime, _outgoing);
            }
            if (incoming != null)
            {
                Lay(rig, run.Definition, incoming, run.CurrentTime, _incoming);
            }
            float fade = run.FadeWeight;
            for (int i = 0; i < count; i++)
            {
                PartPose layered = PartPose.Lerp(_outgoing[i], _incoming[i], fade);
                pose[i] = PartPose.Lerp(_below[i], layered, run.Weight);
            }
        }
        rig.Apply();
    }

    private static void Lay(PoseRig rig, AnimatorLayer layer, AnimationClipData clip, float time, Span<PartPose> into)
    {
        int[] parts = rig.PartsOf(clip, layer);
        float clipTime = clip.WrapTime(time);
        for (int k = 0; k < parts.Length; k++)
        {
            int i = parts[k];
            if (i >= 0)
            {
                into[i] = clip.Tracks[k].Sample(clipTime, rig.Rest(i));
            }
        }
    }

    // ---- plumbing ----

    private void EnsureReady()
    {
        if (ReferenceEquals(_readyFor, Controller) && (_readyFor != null || _layers.Count == 0))
        {
            return;
        }
        _readyFor = Controller;
        _layers.Clear();
        _values.Clear();
        if (Controller == null)
        {
            return;
        }
        foreach (var (name, (_, value)) in Controller.Parameters)
        {
            _values[name] = value;
        }
        foreach (AnimatorLayer definition in Controller.Layers)
        {
            var run = new LayerRun(definition);
            if (definition.DefaultState != null)
            {
                run.Current = definition.FindState(definition.DefaultState);
            }
            _layers.Add(run);
        }
    }

    private LayerRun? Layer(int layer)
    {
        EnsureReady();
        return layer >= 0 && layer < _layers.Count ? _layers[layer] : null;
    }

    private bool TryFind(string stateName, int layer, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LayerRun? run, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AnimatorState? state)
    {
        EnsureReady();
        run = null;
        state = null;
        if (layer >= 0)
        {
            if (layer < _layers.Count)
            {
                run = _layers[layer];
                state = run.Definition.FindState(stateName);
            }
        }
        else
        {
            foreach (LayerRun r in _layers)
            {
                state = r.Definition.FindState(stateName);
                if (state != null)
                {
                    run = r;
                    break;
                }
            }
        }
        if (run == null || state == null)
        {
            string where = layer >= 0 ? $" on layer {layer}" : "";
            Report($"play:{layer}:{stateName}", $"Animator on '{Name}': no state '{stateName}'{where} in {(Controller != null ? $"controller '{Controller.Name}'" : "no controller")}");
            run = null;
            state = null;
            return false;
        }
        return true;
    }

    private void Set(string name, float value, AnimatorParameterKind kind)
    {
        EnsureReady();
        if (Controller == null || !Controller.Parameters.ContainsKey(name))
        {
            Report($"param:{name}", $"Animator on '{Name}': parameter '{name}' ({kind}) is not in {(Controller != null ? $"controller '{Controller.Name}'" : "any controller")}");
        }
        _values[name] = value;
    }

    private float Get(string name)
    {
        EnsureReady();
        return _values.TryGetValue(name, out float v) ? v : 0f;
    }

    private static float ClipLength(AnimatorState state) => state.Clip?.Length ?? 1f;

    private static AnimatorStateInfo Info(AnimatorState? state, float time)
    {
        if (state == null)
        {
            return AnimatorStateInfo.None;
        }
        return new AnimatorStateInfo(state.Name, state.Length, time / ClipLength(state), state.Clip?.Loop ?? false, state.Speed);
    }

    /// <summary>Logs a content mismatch once per animator, so a per-frame caller does not flood the log.</summary>
    private void Report(string key, string line)
    {
        if (_reported.Add(key) && SceneObject.Game != null)
        {
            LogWarning(line);
        }
    }

    protected internal override void BecameEnabled() => Game.GetSystem<AnimationSystem>().Add(this);

    protected internal override void BecameDisabled() => Game.GetSystem<AnimationSystem>().Remove(this);
}
