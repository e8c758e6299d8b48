using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Combat;

/// <summary>
/// On the player: the companion's name and health under the minimap (its death fails the level,
/// so the player sees it coming; the level's edge pointers show where it is when out of view). The
/// companion is the ally the player leads (an escort) if the level has one, else the
/// player's pet; with both, the pet's bar stands under the escort's.
/// </summary>
public class CompanionHud : Component
{
    public Texture? Panel;
    public Texture? Bar;
    // From the screen's top-right corner: under the minimap, clear of the status and objective panels.
    public Vector2 Position = new(20f, 216f);
    public float Width = 200f;
    public float BarHeight = 14f;
    public GuiStyle TextStyle = new() { FontSize = 13, Alignment = TextAlignment.MiddleCenter };

    private readonly List<SceneObject> _allies = new();
    private AttackTriggerC? _owner;
    private HUD_PopupManager? _hud;
    private GuiStyle? _scaledText;

    /// <summary>The companion shown, or null.</summary>
    public StatusC? Companion { get; private set; }

    /// <summary>The pet, shown under an escort; null when there is no escort or no pet.</summary>
    public StatusC? Second { get; private set; }

    protected override void BeforeFirstFrame()
    {
        _owner = GetComponent<AttackTriggerC>();
        _hud = LevelManager.Find(Game)?.hudPopupManager;
    }

    protected override void LateTick()
    {
        Companion = FindCompanion();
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
