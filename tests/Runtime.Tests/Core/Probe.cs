using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "";
    public Action<Probe>? OnTick;

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected internal override void Created()
    {
        Note("created");
    }

    protected internal override void BeforeFirstFrame()
    {
        Note("first");
    }

    protected internal override void Tick()
    {
        Note("tick");
        OnTick?.Invoke(this);
    }

    protected internal override void PhysicsTick() => Note("physics");
    protected internal override void LateTick() => Note("late");
    protected internal override void BecameEnabled() => Note("enabled");
    protected internal override void BecameDisabled() => Note("disabled");
    protected internal override void Destroyed() => Note("destroyed");
}

internal static class ProbeExtensions
{
    public static Probe AddProbe(this SceneObject o, string label, List<string> journal)
    {
        // Attach a ready probe: on a running object its creation hook fires during the attach.
        var p = new Probe { Label = label, Journal = journal };
        o.Attach(p);
        return p;
    }

    /// <summary>The journal entries of one hook, in order.</summary>
    public static string[] Of(this List<string> journal, string hook) =>
        journal.Where(l => l.EndsWith("." + hook, StringComparison.Ordinal)).Select(l => l[..l.LastIndexOf('.')]).ToArray();
}
