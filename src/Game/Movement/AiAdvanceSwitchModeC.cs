using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Movement;

/// <summary>
/// Swaps an advanced monster's attack set by the distance to its target: the close-range set up close,
/// the long-range set from <see cref="switchInRange"/> out, each with its weapon model. A small band
/// inside the switch distance keeps it from flickering, empty slots of a set keep the monster's own,
/// and the mode for the target's distance applies from the first frame with a target.
/// </summary>
public class AiAdvanceSwitchModeC : Component
{
    /// <summary>Metres inside the switch distance before the long-range mode gives way again, so a target on the line does not flicker it.</summary>
    public const float Band = 0.05f;

    public List<AiModeSet> modeSetting = new() { new AiModeSet(), new AiModeSet() };
    public AiModeSet closeRangeSet = new();
    public AiModeSet longRangeSet = new();
    public float switchInRange = 5.5f;
    public int m;
    public SceneObject? closeRangeweaponMesh;
    public SceneObject? longRangeweaponMesh;

    private AIsetAdvanceC? _ai;
    private bool _applied;

    protected override void BeforeFirstFrame()
    {
        modeSetting = new List<AiModeSet> { closeRangeSet, longRangeSet };
        _ai = GetComponent<AIsetAdvanceC>();
    }

    protected override void Tick()
    {
        if (_ai?.followTarget is not { } target)
        {
            return;
        }
        var a = _ai.Transform.Position;
        var b = target.Position;
        float d = System.Numerics.Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
        if (!_applied)
        {
            Switch(d >= switchInRange ? 1 : 0);
        }
        else if (m == 0 && d >= switchInRange)
        {
            Switch(1);
        }
        else if (m == 1 && d < switchInRange - Band)
        {
            Switch(0);
        }
    }

    private static readonly Predicate<Runtime.Animation.AnimationClipData?> s_named = static clip => clip != null;

    private void Switch(int k)
    {
        _applied = true;
        m = k;
        AIsetAdvanceC ai = _ai!;
        AiModeSet set = modeSetting[k];
        ai.c = 0;
        ai.approachDistance = set.approachDistance;
        ai.speed = set.speed;
        ai.bulletPrefab = set.bulletPrefab ?? ai.bulletPrefab;
        ai.attackPoint = set.attackPoint ?? ai.attackPoint;
        ai.attackCast = set.attackCast;
        ai.comboDelay = set.comboDelay;
        ai.attackDelay = set.attackDelay;
        // The list's own search: a switch in the fight makes no garbage.
        if (set.attackAnimation.Exists(s_named))
        {
            ai.attackAnimation = set.attackAnimation;
        }
        ai.attackVoice = set.attackVoice ?? ai.attackVoice;
        closeRangeweaponMesh?.SetActive(k == 0);
        longRangeweaponMesh?.SetActive(k == 1);
    }
}
