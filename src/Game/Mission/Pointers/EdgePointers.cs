using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Frontend.Settings;
using Wildpath.Game.Movement;
using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Mission.Pointers;

/// <summary>What an edge pointer points at; each has its own icon shape.</summary>
public enum PointerKind
{
    Checkpoint,
    Hunter,
    /// <summary>A companion of the animal: its pet, or an ally it leads.</summary>
    Pet,
}

/// <summary>One pointer drawn this frame: its icon's centre in window pixels and the arrow's direction (0 right, clockwise in 45 degree steps).</summary>
public readonly record struct EdgePointer(PointerKind Kind, Vector2 Position, int Arrow, SceneObject Target);

/// <summary>
/// Pointers at the edge of the screen toward what matters but is out of sight: the active checkpoint,
/// each monster hunting the animal, and the animal's companions: its pet (<see cref="AttackTriggerC.pet"/>)
/// and an ally it leads (<see cref="EscortC"/>), whose deaths fail the level. Each is an icon of its own
/// shape with an arrow, in the HUD's palette; they hide with the HUD and grow with its scale.
/// </summary>
public class EdgePointers : Component, IPreparesAhead
{
    public const int MaxHunters = 6;

    public HUD_PopupManager? Hud;
    /// <summary>How far inside the window's edge the icons' centres sit, in HUD pixels: the arrow beside
    /// an icon reaches 1.15 icon sizes out, so this keeps it on the screen.</summary>
    public float Margin = 64f;
    /// <summary>The same at the bottom edge, where it clears the skill bar (which would hide a pet
    /// running behind the animal).</summary>
    public float BottomMargin = 140f;
    /// <summary>Half the width of the bottom edge's middle, kept for the captions and the skill bar: a
    /// pointer that would stand there moves to the nearer end of it, its arrow still pointing the way.</summary>
    public float BottomClear = 300f;

    /// <summary>Metres above a target's feet where it is looked for on the screen (an animal's middle).</summary>
    public float SeenHeight = 0.5f;
    public float IconSize = 52f;

    // Room for a level's crowd from the start: the first frame with more pointers grows nothing.
    private readonly List<EdgePointer> _shown = new(MaxHunters + 8);
    private readonly List<SceneObject> _enemies = new(64);
    private readonly List<SceneObject> _allies = new(8);
    private Texture?[] _icons = Array.Empty<Texture?>();
    private Texture?[] _arrows = Array.Empty<Texture?>();

    /// <summary>The pointers of the last GUI pass.</summary>
    public IReadOnlyList<EdgePointer> Shown => _shown;

    protected override void BeforeFirstFrame()
    {
        // The checkpoints' markers in the world share the pointers' palette.
        MarkerPalette.Apply(Game);
        _icons = new[] { Icon(s_iconNames[0]), Icon(s_iconNames[1]), Icon(s_iconNames[2]) };
        _arrows = new Texture?[8];
        for (int i = 0; i < _arrows.Length; i++)
        {
            _arrows[i] = Icon(s_iconNames[3 + i]);
        }
    }

    private static readonly string[] s_iconNames =
    {
        "pointer_checkpoint", "pointer_hunter", "pointer_pet",
        "pointer_arrow_0", "pointer_arrow_1", "pointer_arrow_2", "pointer_arrow_3",
        "pointer_arrow_4", "pointer_arrow_5", "pointer_arrow_6", "pointer_arrow_7",
    };

    private int _iconsAhead;

    // The icons are drawn the first time they are asked for: while the loading screen shows, one a step.
    AheadStep IPreparesAhead.PrepareStep(GameInstance game, bool sceneBuilt)
    {
        game.Assets.Get<Texture>("texture", s_iconNames[_iconsAhead]);
        return ++_iconsAhead < s_iconNames.Length ? AheadStep.More : AheadStep.Done;
    }

    protected override void DrawGui(Gui gui)
    {
        _shown.Clear();
        if (Hud?.HUD is not { IsDestroyed: false } canvas || !canvas.IsActiveAndEnabled)
        {
            return;
        }
        if (Game.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>() is not { } camera)
        {
            return;
        }
        float k = canvas.ScaleFactor;
        var screen = new Vector2(gui.ScreenWidth, gui.ScreenHeight);
        if (Game.FindWithTag(Tags.ActiveCheckpoint) is { } checkpoint)
        {
            Point(camera, screen, k, checkpoint, PointerKind.Checkpoint);
        }
        SceneObject? player = Game.FindWithTag(Tags.Player);
        if (player != null)
        {
            _enemies.Clear();
            Game.FindAllWithTag(Tags.Enemy, _enemies);
            int hunters = 0;
            foreach (SceneObject enemy in _enemies)
            {
                if (hunters < MaxHunters && enemy.GetComponent<MonsterAi>() is { } ai && ai.followTarget == player.Transform)
                {
                    hunters += Point(camera, screen, k, enemy, PointerKind.Hunter) ? 1 : 0;
                }
            }
            _enemies.Clear();
            PointAtCompanions(camera, screen, k, player);
        }
        float size = IconSize * k;
        int depth = gui.Depth;
        gui.Depth = -1; // in front of the rest of the HUD
        foreach (EdgePointer p in _shown)
        {
            Color colour = p.Kind switch
            {
                PointerKind.Checkpoint => MarkerPalette.Checkpoint(Game),
                PointerKind.Hunter => MarkerPalette.Hunter(Game),
                _ => MarkerPalette.Pet(Game),
            };
            float a = p.Arrow * MathF.PI / 4f;
            Vector2 arrowAt = p.Position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * size * 0.8f;
            gui.DrawTexture(new ScreenRect(arrowAt.X - size * 0.35f, arrowAt.Y - size * 0.35f, size * 0.7f, size * 0.7f), _arrows[p.Arrow], colour);
            gui.DrawTexture(new ScreenRect(p.Position.X - size / 2f, p.Position.Y - size / 2f, size, size), _icons[(int)p.Kind], colour);
        }
        gui.Depth = depth;
    }

    private void PointAtCompanions(Camera camera, Vector2 screen, float k, SceneObject player)
    {
        if (player.GetComponent<AttackTriggerC>()?.pet is { IsDestroyed: false } pet && pet.ActiveInHierarchy)
        {
            Point(camera, screen, k, pet, PointerKind.Pet);
        }
        _allies.Clear();
        Game.FindAllWithTag(Tags.Ally, _allies);
        foreach (SceneObject ally in _allies)
        {
            if (ally.ActiveInHierarchy && ally.GetComponent<EscortC>() != null)
            {
                Point(camera, screen, k, ally, PointerKind.Pet);
            }
        }
        _allies.Clear();
    }

    // A pointer when the target is off screen (or behind the camera): where the line from the screen's
    // middle toward it meets the box inset by the margins.
    private bool Point(Camera camera, Vector2 screen, float k, SceneObject target, PointerKind kind)
    {
        // Seen by its middle, not its feet: a pet standing low in the picture is in view.
        Vector3 at = camera.WorldToScreenPoint(target.Transform.Position + new Vector3(0f, SeenHeight, 0f), screen);
        float margin = MathF.Min(Margin * k, screen.X / 2f - 1f);
        float top = MathF.Min(margin, screen.Y / 2f - 1f);
        float bottom = MathF.Max(top + 2f, screen.Y - BottomMargin * k);
        bool inFront = at.Z > 0f;
        // In view anywhere on the screen needs no pointer; the margins only say where a pointer stands.
        if (inFront && at.X >= 0f && at.X <= screen.X && at.Y >= 0f && at.Y <= screen.Y)
        {
            return false;
        }
        Vector2 d = new Vector2(at.X, at.Y) - screen / 2f;
        if (!inFront)
        {
            d = -d;
        }
        if (d.LengthSquared() < 1e-6f)
        {
            d = new Vector2(0f, 1f);
        }
        var centre = new Vector2(screen.X / 2f, (top + bottom) / 2f);
        float halfX = screen.X / 2f - margin;
        float halfY = (bottom - top) / 2f;
        float t = MathF.Min(halfX / MathF.Max(MathF.Abs(d.X), 1e-6f), halfY / MathF.Max(MathF.Abs(d.Y), 1e-6f));
        Vector2 place = centre + d * t;
        float clear = BottomClear * k;
        if (place.Y >= bottom - 0.5f && MathF.Abs(place.X - screen.X / 2f) < clear)
        {
            place.X = screen.X / 2f + (d.X < 0f ? -clear : clear);
        }
        int arrow = ((int)MathF.Round(MathF.Atan2(d.Y, d.X) / (MathF.PI / 4f)) + 8) % 8;
        _shown.Add(new EdgePointer(kind, place, arrow, target));
        return true;
    }

    private Texture? Icon(string name) => Game.Assets.Get<Texture>("texture", name);
}
