using Wildpath.Runtime.Animation;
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

    // The start-up pause and each attempt run on timers in the frame step rather than as routines, so a
    // pack of monsters trying skills allocates nothing.
    private float _beginLeft = BeginSeconds;
    private int _phase;
    private float _phaseLeft;
    private SkillSetting? _skill;

    protected override void BeforeFirstFrame()
    {
        mainModel ??= SceneObject;
        _ai = GetComponent<MonsterAi>();
        // The glows are made with the monster, put away until a cast shows them.
        foreach (SkillSetting skill in skillSet)
        {
            if (skill.castEffect != null)
            {
                Glow(skill.castEffect).SetActive(false);
            }
        }
    }

    protected override void Tick()
    {
        float dt = Clock.Delta;
        if (!begin)
        {
            _beginLeft -= dt;
            begin = _beginLeft <= 0f;
        }
        if (_phase != 0)
        {
            Attempt(dt);
        }
        if (MonsterWorld.Held(Game) || !begin || onSkill)
        {
            return;
        }
        if (wait < delay)
        {
            wait += dt;
            return;
        }
        wait = 0f;
        UseSkill();
    }

    /// <summary>One attempt: the cast effect, the request to the monster, then the cast and delay times.</summary>
    private void UseSkill()
    {
        if (GetComponent<Combat.StatusC>()?.freeze == true || skillSet.Count == 0)
        {
            return;
        }
        int index = skillSet.Count == 1 ? 0 : Game.Random.Next(0, skillSet.Count);
        SkillSetting skill = skillSet[index];
        onSkill = true;
        if (skill.castEffect != null && mainModel != null)
        {
            eff = Glow(skill.castEffect);
        }
        _ai?.ActivateSkill(skill.skillPrefab, skill.castTime, skill.delayTime, skill.skillAnimation?.Name ?? "", skillDistance, skill.spawnAtPlayer);
        _skill = skill;
        _phase = 1;
        _phaseLeft = skill.castTime;
    }

    /// <summary>
    /// The glow of a cast, about the model: made once for each effect and switched on and off after that,
    /// so a monster that tries its skill every few seconds does not copy the effect each time.
    /// </summary>
    private SceneObject Glow(Template effect)
    {
        Transform at = mainModel!.Transform;
        int i = _glowTemplates.IndexOf(effect);
        if (i >= 0 && _glows[i] is { IsDestroyed: false } kept)
        {
            kept.Transform.Position = at.Position;
            kept.Transform.Rotation = at.Rotation;
            kept.SetActive(true);
            return kept;
        }
        SceneObject made = Game.Spawn(effect, at.Position, at.Rotation);
        made.SetParent(SceneObject, keepWorldPosition: true);
        if (i >= 0)
        {
            _glows[i] = made;
        }
        else
        {
            _glowTemplates.Add(effect);
            _glows.Add(made);
        }
        return made;
    }

    private readonly List<Template> _glowTemplates = new();
    private readonly List<SceneObject> _glows = new();

    private void Attempt(float dt)
    {
        _phaseLeft -= dt;
        if (_phaseLeft > 0f)
        {
            return;
        }
        if (_phase == 1)
        {
            if (eff is { IsDestroyed: false } effect)
            {
                effect.SetActive(false);
            }
            eff = null;
            _phase = 2;
            _phaseLeft = _skill!.delayTime;
            return;
        }
        _phase = 0;
        onSkill = false;
    }
}
