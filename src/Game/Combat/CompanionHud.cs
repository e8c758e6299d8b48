using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Combat;

/// <summary>
/// On the player: the companion's name and health under the minimap (its death fails the level,
/// so the player sees it coming), and an arrow at the edge of the screen toward it while it is out of
/// view. The companion is the ally the player leads (an escort) if the level has one, else the
/// player's pet; with both, the pet's bar stands under the escort's.
/// </summary>
public class CompanionHud : Component
{
    // The arrow keeps this far inside the screen's edge.
    private const float ArrowInset = 36f;
    private const float ArrowSize = 40f;

    public Texture? Panel;
    public Texture? Bar;
    // From the screen's top-right corner: under the minimap, clear of the status and objective panels.
    public Vector2 Position = new(20f, 216f);
    public float Width = 200f;
    public float BarHeight = 14f;
    public GuiStyle TextStyle = new() { FontSize = 13, Alignment = TextAlignment.MiddleCenter };

    private readonly Texture?[] _arrows = new Texture?[8];
    private readonly List<SceneObject> _allies = new();
    private AttackTriggerC? _owner;
    private HUD_PopupManager? _hud;
    private GuiStyle? _scaledText;

    /// <summary>The companion shown, or null.</summary>
    public StatusC? Companion { get; private set; }

    /// <summary>The pet, shown under an escort; null when there is no escort or no pet.</summary>
    public StatusC? Second { get; private set; }

    /// <summary>The arrow is drawn this frame: the companion is behind the camera or off the screen.</summary>
    public bool ArrowShown { get; private set; }

    /// <summary>The arrow's centre in pixels, and which of the eight turned arrows it is (0 points up, clockwise).</summary>
    public Vector2 ArrowAt { get; private set; }

    public int ArrowDirection { get; private set; }

    protected override void BeforeFirstFrame()
    {
        _owner = GetComponent<AttackTriggerC>();
        _hud = LevelManager.Find(Game)?.hudPopupManager;
        for (int k = 0; k < _arrows.Length; k++)
        {
            _arrows[k] = Game.Assets.Get<Texture>("texture", "pet_arrow_" + k);
        }
    }

    protected override void LateTick()
    {
        Companion = FindCompanion();
        ArrowShown = false;
        if (Companion == null || Game.Rendering.MainCamera is not Camera camera)
        {
            return;
        }
        var size = new Vector2(Game.Screen.Width, Game.Screen.Height);
        Vector3 p = camera.WorldToScreenPoint(Companion.Transform.Position + new Vector3(0f, 0.5f, 0f), size);
        bool inView = p.Z > 0f && p.X >= 0f && p.X <= size.X && p.Y >= 0f && p.Y <= size.Y;
        if (inView)
        {
            return;
        }
        Vector2 centre = size / 2f;
        Vector2 way = new Vector2(p.X, p.Y) - centre;
        if (p.Z <= 0f)
        {
            way = -way; // behind the camera the projection is mirrored
        }
        if (way.LengthSquared() < 1e-6f)
        {
            way = new Vector2(0f, 1f);
        }
        // Out along the way from the centre to the inset edge.
        Vector2 half = centre - new Vector2(ArrowInset);
        float scale = MathF.Min(MathF.Abs(way.X) > 1e-6f ? half.X / MathF.Abs(way.X) : float.MaxValue,
                                MathF.Abs(way.Y) > 1e-6f ? half.Y / MathF.Abs(way.Y) : float.MaxValue);
        ArrowAt = centre + way * scale;
        float angle = MathF.Atan2(way.X, -way.Y); // 0 up, clockwise
        ArrowDirection = ((int)MathF.Round(angle / (MathF.PI / 4f)) % 8 + 8) % 8;
        ArrowShown = true;
    }

    private StatusC? FindCompanion()
    {
        StatusC? pet = _owner?.pet is { IsDestroyed: false } p && p.ActiveInHierarchy ? p.GetComponent<StatusC>() : null;
        Game.FindAllWithTag(Tags.Ally, _allies);
        StatusC? escort = null;
        foreach (SceneObject o in _allies)
        {
            if (o.ActiveInHierarchy && o.GetComponent<StatusC>() is StatusC ally && ally != pet)
            {
                escort = ally;
                break;
            }
        }
        _allies.Clear();
        Second = escort != null ? pet : null;
        return escort ?? pet;
    }

    protected override void DrawGui(Gui gui)
    {
        if (Companion is not StatusC s || (_hud?.HUD is { IsDestroyed: false } hud && !hud.IsActiveAndEnabled))
        {
            return;
        }
        float k = _hud?.HUD is { IsDestroyed: false } canvas ? canvas.ScaleFactor : 1f;
        float w = Width * k, h = BarHeight * k;
        float x = Game.Screen.Width - Position.X * k - w, y = Position.Y * k;
        DrawBar(gui, s, x, y, w, h, k);
        if (Second is StatusC pet)
        {
            DrawBar(gui, pet, x, y + h + 16f * k, w, h, k);
        }
        if (ArrowShown && _arrows[ArrowDirection] is Texture arrow)
        {
            float a = ArrowSize * k;
            gui.DrawTexture(new ScreenRect(ArrowAt.X - a / 2f, ArrowAt.Y - a / 2f, a, a), arrow);
        }
    }

    private void DrawBar(Gui gui, StatusC s, float x, float y, float w, float h, float k)
    {
        gui.DrawTexture(new ScreenRect(x, y, w, h + 12f * k), Panel);
        float inner = w - 12f * k;
        gui.DrawTexture(new ScreenRect(x + 6f * k, y + 6f * k, inner * HealthBarC.Percent(s.health, s.totalMaxHealth) / 100f, h), Bar);
        gui.Label(new ScreenRect(x, y + 6f * k, w, h), s.SceneObject.Name, Scaled(k));
    }

    private GuiStyle Scaled(float k)
    {
        if (k == 1f)
        {
            return TextStyle;
        }
        _scaledText ??= TextStyle.Copy();
        _scaledText.TextColor = TextStyle.TextColor;
        _scaledText.Alignment = TextStyle.Alignment;
        _scaledText.FontSize = (int)MathF.Round(TextStyle.FontSize * k);
        return _scaledText;
    }
}
