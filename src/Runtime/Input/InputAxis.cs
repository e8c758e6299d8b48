namespace Wildpath.Runtime.Input;

/// <summary>
/// A named axis as the game reads it this frame. Every source (keys, pad, pointer, on-screen
/// controls, scripted values) feeds the same axis; the strongest one wins.
/// </summary>
public sealed class InputAxis
{
    private readonly List<VirtualAxis> _virtuals = new();
    private int[] _negative = Array.Empty<int>();
    private int[] _positive = Array.Empty<int>();
    private int[] _analog = Array.Empty<int>();
    private AxisSource[] _analogSources = Array.Empty<AxisSource>();
    private bool[] _analogIsMotion = Array.Empty<bool>();
    private AxisDefinition _definition = new();
    private float _smoothed;
    private DigitalState _button;

    internal InputAxis(string name) => Name = name;

    public string Name { get; }

    /// <summary>-1..1 for movement axes, key pairs smoothed; pointer axes are motion times their scale.</summary>
    public float Value { get; private set; }

    /// <summary>The same without smoothing: key pairs give -1, 0 or 1.</summary>
    public float RawValue { get; private set; }

    /// <summary>
    /// The part held like a stick (keys, sticks, on-screen and scripted values): a rate, which a reader
    /// turns into motion by multiplying with the frame time.
    /// </summary>
    public float Rate { get; private set; }

    /// <summary>
    /// The part that is pointer or wheel motion this frame: already a distance, never to be multiplied
    /// by the frame time (the same hand movement must turn as far at any frame rate).
    /// </summary>
    public float Motion { get; private set; }

    /// <summary>The axis as a button: held while one of its keys is held or an analog source is past half way.</summary>
    public DigitalState Button => _button;

    internal bool HasDeviceSources => _negative.Length + _analog.Length > 0;

    internal bool HasAnySource => HasDeviceSources || _virtuals.Count > 0;

    internal void Bind(AxisDefinition? definition)
    {
        _definition = definition ?? new AxisDefinition();
        var negative = new List<int>();
        var positive = new List<int>();
        var analog = new List<int>();
        var analogSources = new List<AxisSource>();
        var analogIsMotion = new List<bool>();
        foreach (AxisSource s in _definition.Sources)
        {
            if (s.IsPair)
            {
                InputControls.TryParseDigital(s.Negative, out int n);
                InputControls.TryParseDigital(s.Positive, out int p);
                negative.Add(n);
                positive.Add(p);
            }
            else
            {
                InputControls.TryParseAnalog(s.Control, out int c);
                analog.Add(c);
                analogSources.Add(s);
                analogIsMotion.Add(InputControls.IsMotion(c));
            }
        }
        _negative = negative.ToArray();
        _positive = positive.ToArray();
        _analog = analog.ToArray();
        _analogSources = analogSources.ToArray();
        _analogIsMotion = analogIsMotion.ToArray();
    }

    internal void AddVirtual(VirtualAxis v) => _virtuals.Add(v);

    internal void RemoveVirtual(VirtualAxis v) => _virtuals.Remove(v);

    internal void Update(DigitalState[] controls, DeviceInput devices, float realDelta)
    {
        float target = 0f;
        bool anyHeld = false;
        for (int i = 0; i < _negative.Length; i++)
        {
            bool n = controls[_negative[i]].Held;
            bool p = controls[_positive[i]].Held;
            anyHeld |= n | p;
            target = Strongest(target, (p ? 1f : 0f) - (n ? 1f : 0f));
        }
        _smoothed = Smooth(_smoothed, target, realDelta);

        float held = 0f;
        float motion = 0f;
        for (int i = 0; i < _analog.Length; i++)
        {
            AxisSource s = _analogSources[i];
            float v = ApplyDeadZone(devices.Analog(_analog[i]), s.DeadZone) * s.Scale;
            v = s.Invert ? -v : v;
            if (_analogIsMotion[i])
            {
                motion = Strongest(motion, v);
            }
            else
            {
                held = Strongest(held, v);
            }
        }
        for (int i = 0; i < _virtuals.Count; i++)
        {
            held = Strongest(held, _virtuals[i].Value);
        }
        float analog = Strongest(held, motion);

        Rate = Strongest(_smoothed, held);
        Motion = motion;
        Value = Strongest(_smoothed, analog);
        RawValue = Strongest(target, analog);
        _button.Advance(anyHeld || Math.Abs(analog) >= 0.5f);
    }

    internal void Reset()
    {
        _smoothed = 0f;
        Value = 0f;
        RawValue = 0f;
        Rate = 0f;
        Motion = 0f;
        _button.Reset();
    }

    private float Smooth(float value, float target, float dt)
    {
        if (target == 0f)
        {
            return MoveTowards(value, 0f, _definition.Gravity * dt);
        }
        if (_definition.Snap && value != 0f && Math.Sign(value) != Math.Sign(target))
        {
            value = 0f;
        }
        return MoveTowards(value, target, _definition.Sensitivity * dt);
    }

    private static float MoveTowards(float value, float target, float step)
    {
        if (step <= 0f)
        {
            // A sensitivity or gravity of 0 would leave the axis stuck; treat it as instant.
            return target;
        }
        return Math.Abs(target - value) <= step ? target : value + Math.Sign(target - value) * step;
    }

    private static float ApplyDeadZone(float v, float deadZone)
    {
        if (deadZone <= 0f)
        {
            return v;
        }
        float magnitude = Math.Abs(v);
        return magnitude <= deadZone ? 0f : Math.Sign(v) * (magnitude - deadZone) / (1f - deadZone);
    }

    private static float Strongest(float a, float b) => Math.Abs(b) > Math.Abs(a) ? b : a;
}
