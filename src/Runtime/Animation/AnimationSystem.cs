namespace Wildpath.Runtime.Animation;

/// <summary>
/// Advances every live animator and legacy animation once a frame, after the per-frame hooks,
/// routines and delayed calls, in scaled time; late hooks (cameras) then see this frame's pose.
/// </summary>
public sealed class AnimationSystem : GameSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<LegacyAnimation> _legacy = new();
    private readonly List<Animator> _animatorPass = new();
    private readonly List<LegacyAnimation> _legacyPass = new();

    public override int Order => SystemOrder.Animation;

    public int AnimatorCount => _animators.Count;

    public int LegacyCount => _legacy.Count;

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Add(LegacyAnimation a) => _legacy.Add(a);

    internal void Remove(LegacyAnimation a) => _legacy.Remove(a);

    protected internal override void AfterTick()
    {
        float dt = Game.Clock.Delta;
        // Events may enable, disable or destroy animated objects: walk a copy of the lists.
        _animatorPass.Clear();
        _animatorPass.AddRange(_animators);
        for (int i = 0; i < _animatorPass.Count; i++)
        {
            Animator a = _animatorPass[i];
            if (a.IsActiveAndEnabled)
            {
                Game.Guard(a, "Animate", (a, dt, i), static s => s.a.Advance(s.dt, s.i));
            }
        }
        _legacyPass.Clear();
        _legacyPass.AddRange(_legacy);
        foreach (LegacyAnimation l in _legacyPass)
        {
            if (l.IsActiveAndEnabled)
            {
                Game.Guard(l, "Animate", (l, dt), static s => s.l.Advance(s.dt));
            }
        }
    }
}
