/*
 * Supplies the components and data types that content tests fill from JSON. ValuesProbe covers
 * plain values, lists, assets and nested data, LinksProbe covers references and events, and
 * ReceiverProbe records operation calls in Calls and writes its lifecycle hooks to the log. The
 * twin types and the throwing type stand for awkward cases of finding and constructing a component
 * by name.
 */
using System.Numerics;
using Wildpath.Runtime.Events;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Runtime.Tests.Content;

// Components the content tests write into their files. The names are distinctive because content
// files find types by simple name across the whole test assembly.

public enum ProbeMood
{
    Calm,
    Angry,
}

[Serializable]
public sealed class ProbeStats
{
    public int Hp = 10;
    public float Speed = 1f;
    public SceneObject? Home;
}

public struct ProbeRange
{
    public float Min;
    public float Max;
}

public sealed class ValuesProbe : Component
{
    public int Count;
    public float Speed;
    public double Precise;
    public long Ticks;
    public byte Small;
    public bool On;
    public string Label = "";
    public ProbeMood Mood;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public int[] Numbers = Array.Empty<int>();
    public List<string> Words = new();
    public ProbeStats Stats = new();
    /// <summary>
    /// The struct alone would default to 0 and 0, so -1 to 1 shows whether the probe's own starting
    /// values were kept.
    /// </summary>
    public ProbeRange Range = new() { Min = -1, Max = 1 };
    public List<ProbeStats> Team = new();
    public Texture? Skin;
    public Template? Shot;
    public SceneObject? Prefab;

    /// <summary>
    /// Starts at -1 so that a loaded 0 differs from an untouched field; Hidden gives tests read
    /// access.
    /// </summary>
    [Setting]
    private int _hidden = -1;

    [RuntimeState]
    public int State;

    public int Hidden => _hidden;
}

public sealed class LinksProbe : Component
{
    public SceneObject? Target;
    public Transform? Anchor;
    public ValuesProbe? Values;
    public LinksProbe? Links;
    public List<ValuesProbe> Many = new();
    public SceneObject[] Targets = Array.Empty<SceneObject>();
    public GameEvent OnClick = new();
    public GameEvent<float> OnChanged = new();
}

public sealed class ReceiverProbe : Component
{
    [RuntimeState]
    public List<string> Calls = new();

    public void Hit() => Calls.Add("Hit");

    public void Say(string text) => Calls.Add("Say " + text);

    /// <summary>
    /// The invariant culture keeps 1.5 as "Add 1.5" on machines that write a decimal comma.
    /// </summary>
    public void Add(float amount) => Calls.Add("Add " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));

    protected internal override void Created() => Log($"created {Name}");

    protected internal override void BeforeFirstFrame() => Log($"first frame {Name}");
}

/// <summary>
/// Nesting in two static classes lets one namespace hold two types with the simple name TwinProbe,
/// which makes that name ambiguous.
/// </summary>
public static class TwinA
{
    public sealed class TwinProbe : Component
    {
    }
}

public static class TwinB
{
    public sealed class TwinProbe : Component
    {
    }
}

public sealed class ExplodingProbe : Component
{
    public ExplodingProbe() => throw new InvalidOperationException("the fuse was lit");
}
