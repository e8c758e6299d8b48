using Wildpath.Game.Mission;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Combat;

/// <summary>
/// On a level's world: the companion the call skill brings in this level instead of the wolf pup (the
/// badger cub of the high den). The level's animal gets its own copy of the skill that calls a pet,
/// with this call and this description; the animal's template keeps its call for the other levels.
/// </summary>
public class LevelCompanion : Component
{
    /// <summary>The call carrier: a template with a <see cref="SpawnPetC"/>.</summary>
    public Template? Call;

    /// <summary>The skill's description in this level; empty keeps the animal's.</summary>
    public string Description = "";

    protected override void BeforeFirstFrame()
    {
        if (Call?.Prototype.GetComponent<SpawnPetC>() == null)
        {
            Game.Log.Write($"{SceneObject.Name}: LevelCompanion has no call with a SpawnPetC; the animal keeps its own");
            return;
        }
        AttackTriggerC? attack = (GetComponentInParent<LevelManager>() ?? LevelManager.Find(Game))?.Player?.GetComponent<AttackTriggerC>();
        if (attack == null)
        {
            return;
        }
        // The array and the setting may be the template's own: both are copied before the change.
        SkillSetting[] skills = (SkillSetting[])attack.skill.Clone();
        for (int k = 0; k < skills.Length; k++)
        {
            if (skills[k]?.skillPrefab?.Prototype.GetComponent<SpawnPetC>() != null)
            {
                SkillSetting mine = skills[k].Copy();
                mine.skillPrefab = Call;
                if (Description.Length > 0)
                {
                    mine.description = Description;
                }
                skills[k] = mine;
            }
        }
        attack.skill = skills;
    }
}
