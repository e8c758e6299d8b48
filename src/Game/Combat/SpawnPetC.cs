using System.Numerics;
using Wildpath.Game.Movement;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Combat;

/// <summary>
/// On a summoning skill's carrier: replaces the summoner's pet with a new one beside him, its master the
/// summoner, and optionally scales the pet's values to the summoner's level; then the carrier goes.
/// </summary>
public class SpawnPetC : Component
{
    public Template? petPrefab;
    public float additionY = 0.3f;
    public bool autoSetLvStatus;
    public int currentLv = 1;
    public int maxLevel = 100;
    public StatusParam minStatus = new();
    public StatusParam maxStatus = new();
    public int min;
    public int max;

    protected override void BeforeFirstFrame()
    {
        SceneObject? summoner = GetComponent<BulletStatusC>()?.shooter;
        AttackTriggerC? owner = summoner?.GetComponent<AttackTriggerC>();
        if (summoner != null && petPrefab != null)
        {
            // The old pet is sent away, not killed: an ally's death would fail the level.
            if (owner?.pet is { IsDestroyed: false } old)
            {
                Game.Destroy(old);
            }
            SceneObject pet = Game.Spawn(petPrefab, Transform.Position + new Vector3(0f, additionY, 0f), summoner.Transform.Rotation);
            if (pet.GetComponent<AIfriendC>() is AIfriendC friend)
            {
                friend.master = summoner.Transform;
            }
            if (owner != null)
            {
                owner.pet = pet;
            }
            if (autoSetLvStatus && pet.GetComponent<StatusC>() is StatusC stats)
            {
                currentLv = summoner.GetComponent<StatusC>()?.level ?? 1;
                CalculateStatLv(stats);
            }
        }
        Game.Destroy(SceneObject);
    }

    /// <summary>The pet's values at <see cref="currentLv"/>, between <see cref="minStatus"/> at level 1 and <see cref="maxStatus"/> at <see cref="maxLevel"/>.</summary>
    public void CalculateStatLv(StatusC stats)
    {
        // A top level of 1 would divide by zero; the level stays within the scale.
        maxLevel = Math.Max(2, maxLevel);
        currentLv = Math.Clamp(currentLv, 1, maxLevel);
        stats.atk = Scaled(minStatus.atk, maxStatus.atk);
        stats.def = Scaled(minStatus.def, maxStatus.def);
        stats.matk = Scaled(minStatus.matk, maxStatus.matk);
        stats.mdef = Scaled(minStatus.mdef, maxStatus.mdef);
        stats.maxHealth = Scaled(minStatus.maxHealth, maxStatus.maxHealth);
        stats.maxMana = Scaled(minStatus.maxMana, maxStatus.maxMana);
        stats.CalculateStatus();
        stats.health = stats.maxHealth;
        stats.mana = stats.maxMana;
    }

    private int Scaled(int low, int high)
    {
        int steps = maxLevel - 1;
        min = (int)((long)low * (maxLevel - currentLv) / steps);
        max = (int)((long)high * (currentLv - 1) / steps);
        return min + max;
    }
}
