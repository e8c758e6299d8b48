namespace Wildpath.Runtime.Animation;

/// <summary>
/// An animation made in code: a length, how it wraps, the tracks of the named parts it moves and the
/// events it fires. Shared, like any asset: one clip serves every model with parts of those names.
/// </summary>
public sealed class AnimationClipData
{
    private readonly List<PartTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClipData(string name, float length, WrapMode wrapMode = WrapMode.Once)
    {
        if (!(length > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"Clip '{name}' needs a length above 0 seconds.");
        }
        Name = name;
        Length = length;
        WrapMode = wrapMode == WrapMode.Default ? WrapMode.Once : wrapMode;
    }

    public string Name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    public WrapMode WrapMode { get; }

    public bool Loop => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    public IReadOnlyList<PartTrack> Tracks => _tracks;

    /// <summary>In time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The track of a part, created empty on first use.</summary>
    public PartTrack Track(string part)
    {
        foreach (PartTrack t in _tracks)
        {
            if (t.Part == part)
            {
                return t;
            }
        }
        var track = new PartTrack(part);
        _tracks.Add(track);
        return track;
    }

    public bool Animates(string part) => _tracks.Exists(t => t.Part == part);

    public AnimationClipData AddEvent(float time, string operation, object? argument = null)
    {
        var e = new AnimationEvent(Math.Clamp(time, 0f, Length), operation, argument);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time)
        {
            i--;
        }
        _events.Insert(i, e);
        return this;
    }

    /// <summary>The time within the clip that <paramref name="time"/> seconds of play reach under a wrap mode.</summary>
    public float WrapTime(float time, WrapMode mode = WrapMode.Default)
    {
        mode = mode == WrapMode.Default ? WrapMode : mode;
        switch (mode)
        {
            case WrapMode.Loop:
                float t = time % Length;
                return t < 0 ? t + Length : t;
            case WrapMode.PingPong:
                float p = time % (2 * Length);
                p = p < 0 ? p + 2 * Length : p;
                return p <= Length ? p : 2 * Length - p;
            default:
                return Math.Clamp(time, 0f, Length);
        }
    }

    public override string ToString() => $"anim:{Name}";
}
