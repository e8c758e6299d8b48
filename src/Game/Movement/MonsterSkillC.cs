using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Movement;

/// <summary>
/// A monster's special attacks: after a start-up pause it tries one every <see cref="delay"/> seconds,
/// picked at random, and asks the monster's behaviour (plain or advanced) to cast it.
/// </summary>
public class MonsterSkillC : Component
{
    /// <summary>One special attack of a monster (not the player's skill record).</summary>
    [Serializable]
    public class SkillSetting
    {
        public string skillName = "";
        public Template? skillPrefab;
        public AnimationClipData? skillAnimation;
        public Template? castEffect;
        public float castTime = 0.5f;
        public float delayTime = 1.5f;
        public bool spawnAtPlayer;
    }

    private const float BeginSeconds = 1.5f;

    public SceneObject? mainModel;
    public float skillDistance = 4.5f;
    public float delay = 2f;
    public bool begin;
    public bool onSkill;
    public float wait;
    [RuntimeState] public SceneObject? eff;
    public List<SkillSetting> skillSet = new() { new SkillSetting() };

    private MonsterAi? _ai;

    protected override void BeforeFirstFrame()
    {
        mainModel ??= SceneObject;
        _ai = GetComponent<MonsterAi>();
        StartRoutine(Begin());
    }

    private IEnumerator<Wait> Begin()
    {
        yield return Wait.Seconds(BeginSeconds);
        begin = true;
    }

    protected override void Tick()
    {
        if (MonsterWorld.Held(Game) || !begin || onSkill)
        {
            return;
        }
        if (wait < delay)
        {
            wait += Clock.Delta;
            return;
        }
        wait = 0f;
        StartRoutine(UseSkill());
    }

    private IEnumerator<Wait> UseSkill()
    {
        if (GetComponent<Combat.StatusC>()?.freeze == true || skillSet.Count == 0)
        {
            yield break;
        }
        int index = skillSet.Count == 1 ? 0 : Game.Random.Next(0, skillSet.Count);
        SkillSetting skill = skillSet[index];
        onSkill = true;
        if (skill.castEffect != null && mainModel != null)
        {
            eff = Game.Spawn(skill.castEffect, mainModel.Transform.Position, mainModel.Transform.Rotation);
            eff.SetParent(SceneObject, keepWorldPosition: true);
        }
        _ai?.ActivateSkill(skill.skillPrefab, skill.castTime, skill.delayTime, skill.skillAnimation?.Name ?? "", skillDistance, skill.spawnAtPlayer);
        yield return Wait.Seconds(skill.castTime);
        if (eff is { IsDestroyed: false } effect)
        {
            Game.Destroy(effect);
        }
        eff = null;
        yield return Wait.Seconds(skill.delayTime);
        onSkill = false;
    }
}
