using System.Globalization;
using System.Numerics;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Combat;

/// <summary>
/// The damage carrier of every attack, skill and projectile: its spawner fixes its side and damage
/// with <see cref="Setting"/>; it hurts the first character of the other side its trigger touches.
/// </summary>
public class BulletStatusC : Component
{
    public int damage = 10;
    public int damageMax = 20;
    public int playerAttack = 5;
    public int totalDamage;
    public int variance = 15;
    public int criticalChance;
    public string shooterTag = Tags.Player;
    public SceneObject? shooter;
    public Template? Popup;
    public Template? hitEffect;
    public bool flinch;
    public bool penetrate;
    public string popDamage = "";
    public AtkType AttackType = AtkType.Physic;
    public Elementala element = Elementala.Normal;
    public int drainHp;
    public BombHit bombHitSetting = new();

    /// <summary>Seconds a carrier lives when it hits nothing; 0 leaves its end to its mover.</summary>
    public float lifeTime = 5f;

    /// <summary>The carrier has dealt its hit; it hurts no one else, even in the same physics step.</summary>
    [RuntimeState] public bool spent;

    private static readonly Color s_enemyHitColor = new(1f, 0.15f, 0.1f);
    private static readonly Color s_drainColor = new(0.2f, 1f, 0.3f);

    private readonly List<Collider> _found = new();

    /// <summary>The pool that re-arms this carrier when it is spent; none for a plain copy.</summary>
    internal CarrierPool? Pool { get; set; }

    internal Template? PoolTemplate { get; set; }

    internal Vector3 ParkSpot { get; set; }

    /// <summary>When a pooled carrier's lifetime ends, in the game clock's seconds.</summary>
    internal double EndsAt { get; set; }

    protected override void BeforeFirstFrame()
    {
        variance = Math.Clamp(variance, 1, 100);
        // A pooled carrier's lifetime is kept by its pool, since it is re-armed rather than destroyed.
        if (lifeTime > 0f && Pool == null)
        {
            Game.Destroy(SceneObject, lifeTime);
        }
    }

    /// <summary>
    /// Makes a spent pooled carrier as its template's fresh copy is: every setting copied back and the
    /// run-time state cleared. Fields are copied one by one so that a re-arm makes no garbage; a test
    /// compares every setting with a fresh copy, so a new field cannot be forgotten here.
    /// </summary>
    internal void RearmFrom(BulletStatusC t)
    {
        damage = t.damage;
        damageMax = t.damageMax;
        playerAttack = t.playerAttack;
        totalDamage = t.totalDamage;
        variance = t.variance;
        criticalChance = t.criticalChance;
        shooterTag = t.shooterTag;
        shooter = t.shooter;
        Popup = t.Popup;
        hitEffect = t.hitEffect;
        flinch = t.flinch;
        penetrate = t.penetrate;
        popDamage = t.popDamage;
        AttackType = t.AttackType;
        element = t.element;
        drainHp = t.drainHp;
        bombHitSetting.enable = t.bombHitSetting.enable;
        bombHitSetting.bombEffect = t.bombHitSetting.bombEffect;
        bombHitSetting.bombRadius = t.bombHitSetting.bombRadius;
        lifeTime = t.lifeTime;
        spent = false;
    }

    /// <summary>The carrier is done: back to its pool, or destroyed when it has none.</summary>
    internal void End()
    {
        spent = true;
        if (Pool != null && !Pool.IsDestroyed)
        {
            Pool.Release(this);
        }
        else
        {
            Game.Destroy(SceneObject);
        }
    }

    /// <summary>Fixes the carrier's side, spawner and damage; called right after spawning.</summary>
    public void Setting(int str, int mag, string tag, SceneObject? owner)
    {
        playerAttack = AttackType == AtkType.Physic ? str : mag;
        shooterTag = tag;
        shooter = owner;
        int r1 = damageMax > damage ? Game.Random.Next(damage, damageMax) : damage;
        int r2 = variance > 0 ? Game.Random.Next(100 - variance, 100 + variance) : 100;
        totalDamage = (int)((long)(playerAttack + r1) * r2 / 100);
    }

    protected override void VolumeEntered(Collider other)
    {
        if (spent)
        {
            return;
        }
        SceneObject victim = other.SceneObject;
        if (shooterTag == Tags.Player && victim.CompareTag(Tags.Enemy))
        {
            PlayerSideHit(victim);
        }
        else if (shooterTag == Tags.Enemy && (victim.CompareTag(Tags.Player) || victim.CompareTag(Tags.Ally)))
        {
            EnemySideHit(victim);
        }
    }

    private void PlayerSideHit(SceneObject victim)
    {
        if (victim.GetComponent<StatusC>() is not StatusC status)
        {
            return;
        }
        DamagePopupC? popup = SpawnPopup(victim.Transform.Position, Transform.Rotation);
        bool critical = false;
        if (criticalChance >= 1 && Game.Random.Next(0, 100) <= Math.Min(criticalChance, 100))
        {
            critical = true;
            Game.Rendering.MainCamera?.GetComponent<ARPGcameraC>()?.Shake(0.5f, 0.35f);
            totalDamage = (int)Math.Min((long)totalDamage * 2, int.MaxValue);
        }
        popDamage = Hit(status);
        popup?.Show(popDamage, Color.White, critical);
        shooter?.GetComponent<ShowEnemyHealthC>()?.GetHP(status.maxHealth, victim, victim.Name);
        CommonSteps(victim);
    }

    private void EnemySideHit(SceneObject victim)
    {
        if (victim.GetComponent<StatusC>() is not StatusC status)
        {
            return;
        }
        popDamage = Hit(status);
        SpawnPopup(Transform.Position, Transform.Rotation)?.Show(popDamage, s_enemyHitColor);
        CommonSteps(victim);
    }

    private string Hit(StatusC status) => AttackType == AtkType.Physic
        ? status.OnDamage(totalDamage, (int)element)
        : status.OnMagicDamage(totalDamage, (int)element);

    private void CommonSteps(SceneObject victim)
    {
        if (hitEffect != null)
        {
            EffectPool.Spawn(Game, hitEffect, Transform.Position, Transform.Rotation);
        }
        if (flinch)
        {
            SendFlinch(victim);
        }
        if (bombHitSetting.enable)
        {
            ExplosionDamage();
        }
        Drain();
        if (!penetrate)
        {
            End();
        }
    }

    private void SendFlinch(SceneObject victim)
    {
        Vector3 away = victim.Transform.Position - Transform.Position;
        Vector3 dir = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.Zero;
        if (!victim.ActiveInHierarchy || victim.IsDestroyed)
        {
            return;
        }
        IReadOnlyList<Component> components = victim.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IFlinches reels && !components[i].IsDestroyed)
            {
                reels.Flinch(dir);
            }
        }
    }

    private void Drain()
    {
        if (drainHp < 1 || shooter == null || shooter.IsDestroyed || IsNoDamage(popDamage)
            || !int.TryParse(popDamage, NumberStyles.Integer, CultureInfo.InvariantCulture, out int dealt))
        {
            return;
        }
        long product = (long)dealt * drainHp;
        int h = product < 100 ? 1 : (int)Math.Min(product / 100, int.MaxValue);
        SpawnPopup(shooter.Transform.Position + new Vector3(0f, 0.75f, 0f), Quaternion.Identity)
            ?.Show(NumberText.Of(h), s_drainColor);
        shooter.GetComponent<StatusC>()?.Heal(h, 0);
    }

    private static bool IsNoDamage(string result) =>
        result is StatusC.Miss or StatusC.Evaded or StatusC.Guard or StatusC.Invulnerable;

    /// <summary>Plain hits on every character of the other side within the bomb radius; once per carrier.</summary>
    public void ExplosionDamage()
    {
        Vector3 center = Transform.Position;
        _found.Clear();
        Game.Physics.OverlapSphere(center, bombHitSetting.bombRadius, _found, includeTriggers: false);
        if (bombHitSetting.bombEffect != null)
        {
            Game.Spawn(bombHitSetting.bombEffect, center, Transform.Rotation);
        }
        bool enemyCarrier = shooterTag == Tags.Enemy;
        foreach (Collider c in _found)
        {
            SceneObject victim = c.SceneObject;
            bool opposing = enemyCarrier ? victim.CompareTag(Tags.Player) || victim.CompareTag(Tags.Ally) : shooterTag == Tags.Player && victim.CompareTag(Tags.Enemy);
            if (!opposing || victim.GetComponent<StatusC>() is not StatusC status)
            {
                continue;
            }
            string result = Hit(status);
            SpawnPopup(victim.Transform.Position, victim.Transform.Rotation)?.Show(result, enemyCarrier ? s_enemyHitColor : Color.White);
            if (hitEffect != null)
            {
                EffectPool.Spawn(Game, hitEffect, victim.Transform.Position, victim.Transform.Rotation);
            }
            if (flinch)
            {
                SendFlinch(victim);
            }
        }
        _found.Clear();
        bombHitSetting.enable = false;
    }

    private DamagePopupC? SpawnPopup(Vector3 position, Quaternion rotation)
    {
        if (Popup == null)
        {
            return null;
        }
        SceneObject copy = EffectPool.Spawn(Game, Popup, position, rotation);
        return copy.GetComponent<DamagePopupC>();
    }
}
