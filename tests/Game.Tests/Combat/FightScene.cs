using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Movement;
using Wildpath.Game.Tests.Movement;
using Wildpath.Game.World.Animation;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Tests.Combat;

/// <summary>
/// A player built like the game's (controller, status, movement input, attack controller, the animal's
/// animator on a model child and its bridge) on flat ground, with a bite carrier of fixed damage.
/// </summary>
internal sealed class FightScene : IDisposable
{
    public const int BiteDamage = 10;

    /// <param name="legacy">The model plays clips itself instead of through an animator.</param>
    public FightScene(Action<AttackTriggerC>? setUp = null, bool legacy = false)
    {
        Scene = new CharacterScene();
        Scene.Ground();
        SceneObject player = Scene.Add("Player", Vector3.Zero, "Player");
        player.AddComponent<CharacterController>();
        Status = player.AddComponent<StatusC>();
        Status.atk = 5;
        Movement = player.AddComponent<PlayerInputControllerC>();
        var model = new SceneObject("Model");
        model.SetParent(player);
        if (legacy)
        {
            model.AddComponent<LegacyAnimation>();
        }
        else
        {
            Animator = model.AddComponent<Animator>();
        }
        Attack = player.AddComponent<AttackTriggerC>();
        Attack.mainModel = model;
        Attack.attackPrefab = Template.Build("Bite", o =>
        {
            o.AddComponent<SphereCollider>().IsTrigger = true;
            BulletStatusC carrier = o.AddComponent<BulletStatusC>();
            carrier.damage = carrier.damageMax = BiteDamage;
            carrier.variance = 0;
        });
        if (!legacy)
        {
            player.AddComponent<PlayerMecanimAnimationC>();
        }
        Player = player;
        _setUp = setUp;
    }

    private readonly Action<AttackTriggerC>? _setUp;

    public CharacterScene Scene { get; }
    public SceneObject Player { get; }
    public StatusC Status { get; }
    public PlayerInputControllerC Movement { get; }
    public AttackTriggerC Attack { get; }
    public Animator? Animator { get; }
    public Runtime.Hosting.HeadlessHost Host => Scene.Host;

    /// <summary>An enemy standing <paramref name="ahead"/> metres in front of the animal.</summary>
    public StatusC Enemy(string name, float ahead, float side = 0f)
    {
        StatusC s = Scene.Character(name, "Enemy", s => s.def = 0);
        s.SceneObject.Transform.LocalPosition = new Vector3(side, 0f, ahead);
        s.SceneObject.AddComponent<CharacterController>();
        return s;
    }

    public void Start()
    {
        Runtime.Assets.AssetRegistry assets = Host.Game.Assets;
        if (Animator != null)
        {
            Animator.Controller = assets.Get<AnimatorController>("controller", "animal");
        }
        Attack.attackCombo = new[]
        {
            assets.Get<AnimationClipData>("anim", "attack1"),
            assets.Get<AnimationClipData>("anim", "attack2"),
            assets.Get<AnimationClipData>("anim", "attack3"),
        };
        Attack.blockingAnimation = assets.Get<AnimationClipData>("anim", "guard");
        _setUp?.Invoke(Attack);
        Scene.Start();
        Scene.Frames(2);
    }

    /// <summary>The carriers alive now.</summary>
    public int Carriers() => Host.Game.Roots.Count(r => !r.IsDestroyed && r.GetComponent<BulletStatusC>() != null);

    /// <summary>The combo clips played so far, in order, as the animator bridge logged them.</summary>
    public List<string> ClipsPlayed() =>
        Host.Log.Lines.Where(l => l is "attack1" or "attack2" or "attack3").ToList();

    public void Dispose() => Scene.Dispose();
}
