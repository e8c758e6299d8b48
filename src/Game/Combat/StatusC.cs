using System.Globalization;
using Wildpath.Game.Mission;
using Wildpath.Game.World;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Diagnostics;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Combat;

/// <summary>
/// Hit points, mana, attack and defence, experience and level, condition flags and death of one
/// character. Every hit, heal and experience gain of the game passes through here.
/// </summary>
public class StatusC : Component
{
    public const string Evaded = "Evaded";
    public const string Invulnerable = "Invulnerable";
    public const string Guard = "Guard";
    public const string Miss = "Miss";

    /// <summary>When not empty, the object takes this name before its first frame.</summary>
    public string characterName = "";
    public int level = 1;
    public int atk;
    public int def;
    public int matk;
    public int mdef;
    public int exp;
    public int maxExp = 100;
    public int maxHealth = 100;
    public int totalMaxHealth = 100;
    public int health = 100;
    public int maxMana = 100;
    public int totalMaxMana = 100;
    public int mana = 100;
    public int statusPoint;
    public int skillPoint;
    public bool dead;
    public bool immortal;
    public SceneObject? mainModel;
    public int addAtk;
    public int addDef;
    public int addMatk;
    public int addMdef;
    public int addHP;
    public int addMP;
    public Template? deathBody;

    /// <summary>Name of the object at which the player is placed after a scene change.</summary>
    public string spawnPointName = "";
    public int buffAtk;
    public int buffDef;
    public int buffMatk;
    public int buffMdef;
    public int weaponAtk;
    public int weaponMatk;
    public bool poison;
    public bool silence;
    public bool web;
    public bool stun;
    public bool freeze;
    public bool dodge;
    public bool brave;
    public bool barrier;
    public bool mbarrier;
    public bool faith;
    public bool block;

    /// <summary>Damage percentage per element; the slot is the element's value.</summary>
    public elem[] elementEffective = { new(), new(), new(), new(), new() };
    public Resist statusResist = new();
    public Resist eqResist = new();
    public Resist totalResist = new();
    public HiddenStat hiddenStatus = new();
    public bool useMecanim;

    /// <summary>When not empty, a message of this name goes to the own object on death.</summary>
    public string sendMsgWhenDead = "";
    public bool canControl = true;

    private const int GuardLayer = 10;
    private const float PlainGuardSeconds = 0.75f;

    protected override void BeforeFirstFrame()
    {
        if (characterName != "")
        {
            SceneObject.Name = characterName;
        }
        CalculateStatus();
    }

    /// <summary>Physical damage; returns the damage dealt as decimal text, or why none was.</summary>
    public string OnDamage(int amount, int element)
    {
        // Tracing lines: built only when the log keeps them, so a hit makes no garbage in play.
        if (Game.Log.IsOn(LogLevel.Debug))
        {
            Game.Log.Debug(SceneObject.Name + NumberText.Of(amount));
        }
        return TakeDamage(amount, element, def + addDef + buffDef, physical: true);
    }

    /// <summary>Magic damage: the same rules against the magic defence, without log lines or the HUD.</summary>
    public string OnMagicDamage(int amount, int element) => TakeDamage(amount, element, mdef + addMdef + buffMdef, physical: false);

    private string TakeDamage(int amount, int element, int defence, bool physical)
    {
        if (dead)
        {
            return NumberText.Of(amount);
        }
        if (dodge)
        {
            return Evaded;
        }
        if (immortal)
        {
            return Invulnerable;
        }
        if (block)
        {
            return Guard;
        }
        if (hiddenStatus.autoGuard >= 1 && Game.Random.Next(0, 100) <= hiddenStatus.autoGuard)
        {
            return Guard;
        }
        int damage = DamageAfter(amount, defence, Effective(element));
        health -= damage;
        if (physical)
        {
            if (Game.Log.IsOn(LogLevel.Debug))
            {
                Game.Log.Debug(NumberText.Of(health));
            }
            if (SceneObject.CompareTag(Tags.Player))
            {
                ShowHealth();
            }
        }
        if (health <= 0)
        {
            health = 0;
            Enabled = false;
            dead = true;
            Death();
        }
        return NumberText.Of(damage);
    }

    /// <summary>Amount less defence, scaled by the element's percentage; every hit that lands deals at least 1.</summary>
    public static int DamageAfter(int amount, int defence, int effectivePercent)
    {
        long p = (long)(amount - defence) * effectivePercent;
        return p >= 100 ? (int)Math.Min(p / 100, int.MaxValue) : 1;
    }

    private int Effective(int element)
    {
        // A slot the scene left out counts as the plain 100 percent rather than failing the hit.
        if (element < 0 || element >= elementEffective.Length || elementEffective[element] is not elem e)
        {
            return 100;
        }
        return e.effective;
    }

    private void ShowHealth()
    {
        // Measured against the base maximum, as the HUD always has been.
        if (GetComponent<AttackTriggerC>()?.levelManager?.hudPopupManager?.HealthBar is { } bar && maxHealth != 0)
        {
            bar.FillAmount = health / (float)maxHealth;
        }
    }

    public void Heal(int hp, int mp)
    {
        health = (int)Math.Min((long)health + hp, totalMaxHealth);
        mana = (int)Math.Min((long)mana + mp, totalMaxMana);
    }

    /// <summary>Percentage damage of the full hit points from a fall; defence, guard and dodge do not help.</summary>
    public void FallingDamage(int percent)
    {
        if (GlobalConditionC.freezeAll || dead)
        {
            return;
        }
        int damage = (int)((long)totalMaxHealth * percent / 100);
        Log("Falling " + damage.ToString(CultureInfo.InvariantCulture));
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            dead = true;
        }
        // A fall hurts as much as a bite, so the HUD shows it the same way.
        if (SceneObject.CompareTag(Tags.Player))
        {
            ShowHealth();
        }
        if (dead)
        {
            Death();
        }
    }

    public void Death()
    {
        if (sendMsgWhenDead != "")
        {
            SceneObject.SendMessage(sendMsgWhenDead);
        }
        ReportDeath();
        SceneObject.SetActive(false);
        if (deathBody != null)
        {
            SceneObject body = Game.Spawn(deathBody, Transform.Position, Transform.Rotation);
            body.Transform.LocalScale = Transform.LocalScale;
        }
        else
        {
            Log("This Object didn't assign the Death Body");
        }
    }

    private void ReportDeath()
    {
        string tag = SceneObject.Tag;
        if (tag == Tags.Player)
        {
            SceneObject.SendMessage("DestroyAllUi");
        }
        if (tag is not (Tags.Player or Tags.Ally or Tags.Enemy))
        {
            return;
        }
        LevelManager? level = LevelManager.Find(Game);
        if (level == null)
        {
            return;
        }
        if (tag == Tags.Enemy)
        {
            level.TaskCompleted(tag);
        }
        else
        {
            level.FailedBecause(tag == Tags.Ally ? FailReasons.PetLost : FailReasons.Hurt);
        }
    }

    public void gainEXP(int gain)
    {
        exp += gain;
        // Each level needs more, so this ends; a loop rather than the call chain keeps the stack flat.
        while (exp >= maxExp)
        {
            LevelUp(exp - maxExp);
        }
    }

    private void LevelUp(int remainder)
    {
        level += 1;
        maxHealth += 20;
        statusPoint += 5;
        skillPoint += 1;
        maxExp = Math.Max(1, maxExp * 125 / 100);
        maxMana += 10;
        exp = remainder;
        CalculateStatus();
        health = totalMaxHealth;
        mana = totalMaxMana;
        SceneObject.SendMessage("LearnSkillByLevel", level);
    }

    public void CalculateStatus()
    {
        addAtk = atk + buffAtk + weaponAtk;
        addMatk = matk + buffMatk + weaponMatk;
        totalMaxHealth = maxHealth + addHP;
        totalMaxMana = maxMana + addMP;
        health = Math.Min(health, totalMaxHealth);
        mana = Math.Min(mana, totalMaxMana);
        totalResist.poisonResist = statusResist.poisonResist + eqResist.poisonResist;
        totalResist.silenceResist = statusResist.silenceResist + eqResist.silenceResist;
        totalResist.webResist = statusResist.webResist + eqResist.webResist;
        totalResist.stunResist = statusResist.stunResist + eqResist.stunResist;
    }

    /// <summary>Guards for one clip length (0.75 s without a clip).</summary>
    public IEnumerator<Wait> GuardUp(string anim)
    {
        if (block)
        {
            yield break;
        }
        block = true;
        float duration = PlainGuardSeconds;
        if (anim != "")
        {
            duration = useMecanim ? MecanimGuard(anim) : LegacyGuard(anim);
        }
        yield return Wait.Seconds(duration);
        block = false;
    }

    private float LegacyGuard(string anim)
    {
        LegacyAnimation? animation = mainModel?.GetComponent<LegacyAnimation>();
        if (animation?.GetState(anim) is not LegacyAnimationState state)
        {
            return 0f;
        }
        state.Layer = GuardLayer;
        animation.Play(anim);
        return state.Length;
    }

    // The guard lasts its clip: the state that began playing, or the plain guard when none did.
    private float MecanimGuard(string anim)
    {
        SceneObject.SendMessage("AttackAnimation", anim);
        Animator? animator = (mainModel ?? SceneObject).GetComponentInChildren<Animator>();
        for (int layer = 0; animator != null && layer < animator.LayerCount; layer++)
        {
            AnimatorStateInfo state = animator.GetCurrentStateInfo(layer);
            if (state.IsName(anim) && state.Length > 0f)
            {
                return state.Length;
            }
        }
        return PlainGuardSeconds;
    }
}
