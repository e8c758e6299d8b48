using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Combat;

/// <summary>One of the player's skills: a cast that costs mana, its carrier, further hits and a cool-down.</summary>
[Serializable]
public class SkillSetting
{
    public string skillName = "";
    public Texture? icon;
    public Sprite? iconSprite;

    /// <summary>The skill's damage carrier; a slot without one cannot be used.</summary>
    public Template? skillPrefab;

    /// <summary>The cast animation; a skill without one does not cast.</summary>
    public AnimationClipData? skillAnimation;

    /// <summary>An animator trigger played instead of the clip when not empty.</summary>
    public string mecanimTriggerName = "";
    public int manaCost = 10;

    /// <summary>Seconds from the start of the cast to the carrier.</summary>
    public float castTime = 0.5f;

    /// <summary>Seconds after the carrier before the next hit or the end.</summary>
    public float skillDelay = 0.3f;

    /// <summary>Whole seconds before the skill can be used again.</summary>
    public int coolDown = 1;
    public string description = "";

    /// <summary>Follows the player during the cast.</summary>
    public Template? castEffect;

    /// <summary>Sent to the player's object when the cast starts, when not empty.</summary>
    public string sendMsg = "";
    public whileAtk whileAttack = whileAtk.Immobile;
    public BSpawnType skillSpawn = BSpawnType.FromPlayer;
    public AudioClip? soundEffect;
    public bool requireWeapon;
    public int requireWeaponType;
    public List<SkillAdditionHit> multipleHit = new();

    /// <summary>A copy to change for one animal; the further hits stay shared.</summary>
    public SkillSetting Copy() => (SkillSetting)MemberwiseClone();
}

/// <summary>A further hit of a skill, after the first carrier.</summary>
[Serializable]
public class SkillAdditionHit
{
    public Template? skillPrefab;
    public AnimationClipData? skillAnimation;
    public string mecanimTriggerName = "";
    public float castTime = 0.5f;
    public float skillDelay = 0.3f;
    public AudioClip? soundEffect;
}
