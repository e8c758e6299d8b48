/*
 * Builds a complete headless level in the constructor, then lets tests add checkpoint chains and
 * props to it before the scene loads. Start hands the collected root objects to the host and runs
 * one frame, so anything the scene must contain has to be created before that call. From then on a
 * test drives the level by moving the player with Enter or Leave, or by letting time pass with
 * Seconds, and reads the outcome from the exposed components and the host's log.
 */
using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Game.Mission.Checkpoints;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Fading;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Checkpoints;

/// <summary>
/// A small level built in code: level controller, objectives, HUD with action and pause buttons, a screen
/// fader, a player with a character controller and an animator, and checkpoint chains placed 10 m apart.
/// One physics step per frame.
/// </summary>
internal sealed class ChainLevel : IDisposable
{
    /// <summary>
    /// One frame lasts 0.02 s, so a wait of 0.2 s is 10 frames.
    /// </summary>
    public const float Step = 1f / 50f;
    /// <summary>
    /// Volumes are 3 m wide, so one link's ends at 1.5 m and the next begins at 8.5 m; a player
    /// standing at one link is outside its neighbours.
    /// </summary>
    public const float Spacing = 10f;

    /// <summary>
    /// Holds roots only; children reach the scene through their parents.
    /// </summary>
    private readonly List<SceneObject> _objects = new();
    private readonly SceneObject _root;

    public ChainLevel(params (string Name, float Time)[] objectives)
    {
        Host = GameHost.Create(Step);
        _root = Add("Level 1", null);
        _root.Tag = Tags.LevelManager;
        Level = _root.AddComponent<LevelManager>();
        Objectives = _root.AddComponent<ObjectiveManager>();
        Outcome = _root.AddComponent<GameManager>();
        Hud = _root.AddComponent<HUD_PopupManager>();
        Objectives.objectives = objectives
            .Select(o => new Objectives { ObjectiveName = o.Name, ObjectiveDescription = "Do " + o.Name, ObjectiveTime = o.Time })
            .ToArray();
        Level.objectiveManager = Objectives;
        Level.gameManager = Outcome;
        Level.hudPopupManager = Hud;
        Outcome.hudPopupManager = Hud;

        var canvas = Add("HUD", _root);
        Hud.HUD = canvas.AddComponent<Canvas>();
        var controls = Add("Controls", canvas);
        Hud.PlayerControls = controls.AddComponent<Canvas>();
        Hud.PauseButton = Add("Pause", canvas).AddComponent<Button>();
        SceneObject action = Add("ActionButton", canvas);
        // Deactivated so that the button starts out hidden; a checkpoint's offer then shows up as
        // a change of ActiveSelf.
        action.SetActive(false);
        Hud.ActionButton = action.AddComponent<Button>();
        Fader = Add("Fader", _root).AddComponent<ScreenFader>();

        Player = Add("Player", null);
        Player.Tag = Tags.Player;
        // Starts 20 m short of a chain at z = 0, so the loading frame does not already fire a
        // trigger there.
        Player.Transform.LocalPosition = new Vector3(0f, 0f, -20f);
        Controller = Player.AddComponent<CharacterController>();
        Animator = Player.AddComponent<Animator>();
        var moves = new AnimatorController("moves");
        AnimatorLayer body = moves.AddLayer("Base");
        body.AddState("Idle", null);
        body.AddState("Pick", null);
        body.AddState("Dig", null);
        body.DefaultState = "Idle";
        // Added second, so tests address this layer as index 1 and the base layer as index 0.
        AnimatorLayer upper = moves.AddLayer("Upper");
        upper.AddState("Rest", null);
        upper.AddState("Wave", null);
        upper.DefaultState = "Rest";
        Animator.Controller = moves;
        Level.Player = Player;
    }

    public HeadlessHost Host { get; }
    public LevelManager Level { get; }
    public ObjectiveManager Objectives { get; }
    public GameManager Outcome { get; }
    public HUD_PopupManager Hud { get; }
    public ScreenFader Fader { get; }
    public SceneObject Player { get; }
    public CharacterController Controller { get; }
    public Animator Animator { get; }
    public SceneObject ActionButton => Hud.ActionButton!.SceneObject;
    /// <summary>
    /// Both parts must be on: hiding either the pause button or the controls canvas makes this
    /// false.
    /// </summary>
    public bool ControlsShown => Hud.PauseButton!.SceneObject.ActiveSelf && Hud.PlayerControls!.Enabled;

    public SceneObject Add(string name, SceneObject? parent)
    {
        var o = new SceneObject(name);
        if (parent == null)
        {
            _objects.Add(o);
        }
        else
        {
            o.SetParent(parent, false);
        }
        return o;
    }

    /// <summary>A chain of checkpoints along +X at height 0, one per set-up, only the first active.</summary>
    public CheckPointSystem[] Chain(string name, float z, params Action<CheckPointSystem>[] setUps)
    {
        SceneObject chain = Add(name, null);
        chain.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var links = new CheckPointSystem[setUps.Length];
        for (int i = 0; i < setUps.Length; i++)
        {
            var link = Add($"{name} {i + 1}", chain);
            link.Transform.LocalPosition = new Vector3(i * Spacing, 0f, 0f);
            link.SetActive(i == 0);
            BoxCollider volume = link.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(3f, 3f, 3f);
            // Raising the centre by half the height puts the volume's floor at the link's own
            // height.
            volume.Center = new Vector3(0f, 1.5f, 0f);
            // The marker a checkpoint removes when it acts.
            Add("Marker", link);
            CheckPointSystem cp = link.AddComponent<CheckPointSystem>();
            cp.AutoAction = true;
            // Runs after the defaults, so a set-up can override them, for example by turning
            // AutoAction off.
            setUps[i](cp);
            links[i] = cp;
        }
        return links;
    }

    public SceneObject Prop(string name, bool active)
    {
        SceneObject o = Add(name, null);
        o.SetActive(active);
        return o;
    }

    public void Start()
    {
        SceneObject[] objects = _objects.ToArray();
        Host.LoadScene("chain", () => objects);
        // The frame in which everything has had its first-frame start.
        Host.Frame();
    }

    /// <summary>Puts the player into a checkpoint's volume and runs the frame whose physics step sees it.</summary>
    public void Enter(CheckPointSystem cp) => Enter(cp.Transform.Position);

    public void Enter(Vector3 point)
    {
        // The player is placed directly, without crossing the space between, so volumes on the way
        // are not entered.
        Player.Transform.Position = point;
        Host.Frame();
    }

    /// <summary>Moves the player far from every checkpoint.</summary>
    public void Leave()
    {
        Player.Transform.Position = new Vector3(0f, 0f, -40f);
        Host.Frame();
    }

    /// <summary>
    /// Rounding keeps a quotient that lands just below a whole number from losing a frame; 0.96 s
    /// becomes 48 frames.
    /// </summary>
    public void Seconds(float s) => Host.Frames((int)MathF.Round(s / Step));

    /// <summary>
    /// Compares whole lines, so a longer line that merely contains the text is not counted.
    /// </summary>
    public int LogCount(string line) => Host.Log.Lines.Count(l => l == line);

    public void Dispose() => Host.Dispose();
}
