using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Game.Movement;
using Wildpath.Game.World;
using Wildpath.Game.World.Animation;
using Wildpath.Runtime;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Combat;

/// <summary>
/// The player's combat component: the melee combo on Fire1, the guard on Fire2, knock-back when hit,
/// activation of what the player stands at, and the eight skills with their aim and skill bar.
/// </summary>
public partial class AttackTriggerC : Component, IFlinches
{
    /// <summary>The player's layer; it never collides with <see cref="PassThroughLayer"/>.</summary>
    public const int PlayerLayer = 10;
    public const int PassThroughLayer = 11;

    public const string AttackButton = "Fire1";
    public const string GuardButton = "Fire2";
    public const string ActionButton = "Action";

    /// <summary>The named button of skill slot <paramref name="slot"/> (0 is "Skill1", key 1 by default).</summary>
    public static string SkillButtonName(int slot) => s_skillButtons[slot];

    private static readonly string[] s_skillButtons = Enumerable.Range(1, 8).Select(k => "Skill" + k).ToArray();

    /// <summary>A combo step that starts this long after <see cref="nextFire"/> begins again at the first clip.</summary>
    public const float ComboResetSeconds = 0.5f;
    public const float DashSpeed = 5f;
    public const float DashSeconds = 0.2f;
    public const float KnockSpeed = 6f;
    public const float KnockSeconds = 0.2f;
    public const string MissingComboClip = "Please assign attack animation in Attack Combo";
    public const string RequirePrefix = "Require ";

    // Legacy combo and skill clips play over the walk on this layer.
    private const int AttackLayer = 15;

    /// <summary>The level controller; found before the first frame. Its HUD shows the player's health.</summary>
    public LevelManager? levelManager;

    /// <summary>The model that carries the clip animation or the animator; the own object when unset.</summary>
    public SceneObject? mainModel;

    /// <summary>Where attack carriers appear; made ahead of the jaws when unset.</summary>
    public SceneObject? attackPoint;

    /// <summary>Copied once per combo hit; carries <see cref="BulletStatusC"/>.</summary>
    public Template? attackPrefab;

    /// <summary>No attack, guard, aim, skill or weapon swap starts; knock-back and dash still move.</summary>
    public bool notActive;

    /// <summary>The model is driven by an animator.</summary>
    public bool useMecanim;
    public AtkMecanim mecanimSetting = new();
    public whileAtk whileAttack = whileAtk.MeleeFwd;
    public AimType aimingType = AimType.Raycast;

    /// <summary>The pause after a combo's last hit is running.</summary>
    public bool atkDelay;

    /// <summary>Holds the controller from outside: only activation and the cool-downs go on.</summary>
    public bool freeze;

    /// <summary>Seconds after a hit spawned before the next step may start.</summary>
    public float attackSpeed = 0.15f;

    /// <summary>Game time at which the next attack or skill may start.</summary>
    public float nextFire;

    /// <summary>Seconds from the start of a step to its carrier.</summary>
    public float atkDelay1 = 0.1f;
    public AnimationClipData?[] attackCombo = new AnimationClipData?[3];
    public AnimationClipData? blockingAnimation;
    public float attackAnimationSpeed = 1f;
    public AudioClip? attackSoundEffect;
    public SkillSetting[] skill = { new(), new(), new(), new(), new(), new(), new(), new() };
    public AnimationClipData? hurt;

    /// <summary>The forward dash of a step is running.</summary>
    public bool meleefwd;

    /// <summary>A combo step or a skill is running.</summary>
    public bool isCasting;

    /// <summary>The slot of the next combo clip.</summary>
    public int c;

    /// <summary>The player camera, shared by every player.</summary>
    public static SceneObject? Maincam;
    public Template? MaincamPrefab;

    public static void ResetProcessWide() => Maincam = null;

    /// <summary>Physical and magic attack handed to carriers, read from the status at each hit.</summary>
    public int str;
    public int matk;
    public Texture? aimIcon;
    public int aimIconSize = 40;

    /// <summary>Knock-back is running; mirrored by the player's animation bridge.</summary>
    public bool flinch;
    public Vector3 knock;
    public AtkSound sound = new();
    public SceneObject? pet;
    public SceneObject? castEff;
    public Texture? braveIcon;
    public Texture? barrierIcon;
    public Texture? faithIcon;
    public Texture? magicBarrierIcon;

    /// <summary>Draw the skill bar.</summary>
    public bool drawGUI;

    /// <summary>Attacks come from the HUD's buttons only: holding Fire1 does not chain the combo.</summary>
    public bool mobileMode;

    /// <summary>Remaining whole seconds of each skill's cool-down.</summary>
    public int[] skillCoolDown = new int[9];

    /// <summary>Seconds gathered towards each cool-down's next tick.</summary>
    public float[] wait = new float[9];
    public bool skillAim;
    public Template? skillAimProjector;
    [RuntimeState] public SceneObject? skillAimProj;
    public float dist;
    public Vector3 skillSpawnPos;
    public float skillRange = 25f;
    public int skSelect;
    public bool canBlock = true;
    public int blockStamina = 30;
    public bool raycastAiming = true;
    public SceneObject? actvateObj;
    public string actvateMsg = "";
    public Texture? button;
    public string buttonText = "";
    public bool showButton;
    public GuiStyle buttonTextStyle = new() { FontSize = 24, Alignment = TextAlignment.MiddleCenter };

    /// <summary>Type of the equipped weapon, kept by the inventory; skills may need one.</summary>
    public int weaponType;

    /// <summary>When above 0, each combo step uses up one item of this id (ammunition).</summary>
    public int requireItemId;
    public string requireItemName = "";

    /// <summary>The player's status, found on creation.</summary>
    [RuntimeState] public StatusC? stat;
    [RuntimeState] public CharacterController? controller;

    /// <summary>A combo step or skill hit is active; mirrored by the player's animation bridge.</summary>
    public bool onAttacking;

    /// <summary>Guard request from a scene control; the guard button asks the same.</summary>
    public bool Block;

    private AudioSource? _voice;
    private PlayerInputControllerC? _movement;
    private InventoryC? _inventory;
    private PlayerMecanimAnimationC? _bridge;
    private Button? _attackButton;
    private Button? _skillButton1;
    private Button? _skillButton2;
    private EventSystem? _events;

    protected override void Created()
    {
        mainModel ??= SceneObject;
        stat = GetComponent<StatusC>();
        GlobalConditionC.mainPlayer = SceneObject;
        if (stat != null)
        {
            stat.mainModel = mainModel;
        }
        if (mainModel.GetComponent<Animator>() != null)
        {
            useMecanim = true;
        }
        if (stat != null)
        {
            stat.useMecanim = useMecanim;
        }
        SceneObject.Tag = Tags.Player;
        skillCoolDown = new int[skill.Length];
        wait = new float[skill.Length];
        controller = GetComponent<CharacterController>();
        MakeCamera();
        if (stat != null)
        {
            str = stat.addAtk;
            matk = stat.addMatk;
        }
        PutComboOnAttackLayer();
        attackPoint ??= MakeAttackPoint();
        MakeAimProjector();
        _voice = GetComponent<AudioSource>();
        if (_voice == null)
        {
            _voice = SceneObject.AddComponent<AudioSource>();
            _voice.PlayOnAwake = false;
        }
        SceneObject.Layer = PlayerLayer;
        Game.Physics.IgnoreLayerCollision(PlayerLayer, PassThroughLayer);
        PointMinimap();
    }

    protected override void BeforeFirstFrame()
    {
        levelManager = LevelManager.Find(Game);
        _movement = GetComponent<PlayerInputControllerC>();
        _inventory = GetComponent<InventoryC>();
        _bridge = GetComponent<PlayerMecanimAnimationC>();
        _events = Game.GetSystem<EventSystem>();
        _attackButton = levelManager?.hudPopupManager?.AttackB;
        _attackButton?.OnClick.AddListener(TriggerAttack);
        _skillButton1 = levelManager?.hudPopupManager?.SAttack1;
        _skillButton1?.OnClick.AddListener(FirstSkillButton);
        _skillButton2 = levelManager?.hudPopupManager?.SAttack2;
        _skillButton2?.OnClick.AddListener(SecondSkillButton);
    }

    private void FirstSkillButton() => SkillButton(0);

    private void SecondSkillButton() => SkillButton(1);

    protected override void Destroyed()
    {
        _attackButton?.OnClick.RemoveListener(TriggerAttack);
        _skillButton1?.OnClick.RemoveListener(FirstSkillButton);
        _skillButton2?.OnClick.RemoveListener(SecondSkillButton);
        if (GlobalConditionC.mainPlayer == SceneObject)
        {
            GlobalConditionC.mainPlayer = null;
        }
    }

    private void MakeCamera()
    {
        if (MaincamPrefab != null)
        {
            foreach (SceneObject old in Game.FindAllWithTag(Tags.MainCamera))
            {
                Game.DestroyNow(old);
            }
            Maincam = Game.Spawn(MaincamPrefab, Transform.Position, Transform.Rotation);
        }
        if (Maincam is { IsDestroyed: false } cam && cam.GetComponent<ARPGcameraC>() is ARPGcameraC orbit)
        {
            orbit.target = SceneObject;
        }
    }

    private void PutComboOnAttackLayer()
    {
        if (useMecanim || mainModel?.GetComponent<LegacyAnimation>() is not LegacyAnimation animation)
        {
            return;
        }
        foreach (AnimationClipData? clip in attackCombo)
        {
            if (clip == null)
            {
                break;
            }
            LegacyAnimationState state = animation.GetState(clip.Name) ?? animation.AddClip(clip);
            state.Layer = AttackLayer;
        }
    }

    // Ahead of the jaws and turning with the animal, so a bite lands where the animal faces.
    private SceneObject MakeAttackPoint()
    {
        bool onModel = mainModel != null && mainModel != SceneObject && mainModel.Game == Game;
        SceneObject point = Game.CreateObject("AttackPoint", onModel ? mainModel : SceneObject);
        point.Transform.LocalPosition = onModel ? new Vector3(0f, 0.6f, 0.9f) : Vector3.Zero;
        point.Transform.LocalRotation = Quaternion.Identity;
        return point;
    }

    private void PointMinimap()
    {
        if (Game.FindWithTag(Tags.Minimap)?.GetComponent<MinimapOnOffC>()?.minimapCam?.GetComponent<MinimapCameraC>() is MinimapCameraC map)
        {
            map.target = SceneObject;
        }
    }

    protected override void Tick()
    {
        AdvanceCombo();
        AdvanceCast();
        EndTimedMoves();
        InputSystem input = Game.Input;
        if (ActivationPressed(input))
        {
            Activator();
        }
        CoolDownTick(Clock.Delta);
        // Read every frame, also while a guard stands, so that the press that lowers a kept-up guard is seen.
        _guardClick = GuardClicked(input);
        if (_guardClick || (input.GetButtonDown(GuardButton) && !input.GetMouseButton(MouseButton.Right)))
        {
            ToggleKeptGuard();
        }
        if (freeze || atkDelay || Clock.Scale == 0f || stat?.freeze == true)
        {
            return;
        }
        if (GlobalConditionC.freezeAll || GlobalConditionC.freezePlayer || stat?.block == true)
        {
            return;
        }
        if (controller != null)
        {
            if (flinch)
            {
                controller.Move(knock * KnockSpeed * Clock.Delta);
                return;
            }
            if (meleefwd)
            {
                controller.Move(Facing() * DashSpeed * Clock.Delta);
            }
        }
        if (notActive || !ControlsShown())
        {
            return;
        }
        float now = (float)Clock.Now;
        if (!mobileMode && AttackHeld(input) && now > nextFire && !isCasting && !skillAim)
        {
            StartComboStep(now);
        }
        else if (AttackButtonHeld() && now > nextFire && !isCasting && !skillAim)
        {
            // The HUD's attack button held down chains the combo as Fire1 held does: no tapping it again and again.
            StartComboStep(now);
        }
        Guard(input, now);
        Aiming(input, now);
        SkillKeys(input);
        if (input.GetKeyDown(Key.R) && !isCasting)
        {
            _inventory?.SwapWeapon();
        }
    }

    /// <summary>The way the animal faces on the ground: dashes and knock-backs stay level.</summary>
    private Vector3 Facing()
    {
        Vector3 f = (mainModel ?? SceneObject).Transform.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    // A panel, the intro or the outcome holds the animal against every key and button, as it holds its walk.
    private bool ControlsShown() => levelManager?.hudPopupManager?.ControlsShown != false;

    // A click that lands on the interface is the interface's; the pad's X always attacks.
    private bool AttackHeld(InputSystem input)
    {
        if (!input.GetButton(AttackButton))
        {
            return false;
        }
        bool mouse = input.GetMouseButton(MouseButton.Left);
        return !mouse || input.GetGamepadButton(GamepadButton.X) || !PointerOnInterface();
    }

    private bool AttackButtonHeld() => _attackButton is { IsDestroyed: false } b && b.IsActiveAndEnabled && b.IsPressed && b.IsInteractable;

    // The pointer is the interface's when it is over a widget or an on-screen stick or button holds it.
    private bool PointerOnInterface() => _events?.HoveredObject != null || Game.Input.Touch.PointerCaptured;

    private bool ActivationPressed(InputSystem input) =>
        (input.GetButtonDown(ActionButton) || input.GetKeyDown(Key.Return)) && ControlsShown();

    /// <summary>The HUD's attack button and touch controls: a combo step when the controller is ready.</summary>
    public void TriggerAttack()
    {
        if (!CanStart())
        {
            return;
        }
        float now = (float)Clock.Now;
        if (now > nextFire && !isCasting && !skillAim)
        {
            StartComboStep(now);
        }
    }

    // The gates every attack and skill passes, by key or by button alike.
    private bool CanStart() =>
        !freeze && !atkDelay && Clock.Scale != 0f && stat?.freeze != true && stat?.block != true
        && !GlobalConditionC.freezeAll && !GlobalConditionC.freezePlayer && !notActive && ControlsShown();

    private void StartComboStep(float now)
    {
        if (now > nextFire + ComboResetSeconds)
        {
            c = 0;
        }
        if (attackCombo.Length > 0)
        {
            AttackCombo();
        }
    }

    public void WhileAttackSet(int watk)
    {
        whileAttack = watk switch
        {
            2 => whileAtk.WalkFree,
            1 => whileAtk.Immobile,
            _ => whileAtk.MeleeFwd,
        };
    }

    public void GetActivator(SceneObject obj, string msg, string btn)
    {
        actvateObj = obj;
        actvateMsg = msg;
        buttonText = btn;
        showButton = true;
    }

    public void RemoveActivator(SceneObject obj)
    {
        if (obj != actvateObj)
        {
            return;
        }
        actvateObj = null;
        actvateMsg = "";
        buttonText = "";
        showButton = false;
    }

    public void Activator()
    {
        if (actvateObj is { IsDestroyed: false } target && actvateMsg != "" && stat?.freeze != true)
        {
            target.SendMessage(actvateMsg);
        }
    }
}
