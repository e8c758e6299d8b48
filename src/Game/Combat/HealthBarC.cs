using System.Globalization;
using System.Numerics;
using Wildpath.Game.Mission;
using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Combat;

/// <summary>
/// The player's status panel: a frame with bars for hit points, mana and experience, the level, and
/// "current/maximum" for hit points and mana. In a level it is the one place that shows health, and
/// it hides with the HUD and grows with it in a larger window.
/// </summary>
public class HealthBarC : Component
{
    public Texture? maxHpBar;
    public Texture? hpBar;
    public Texture? mpBar;
    public Texture? expBar;
    public Vector2 maxHpBarPosition = new(20f, 20f);
    public Vector2 hpBarPosition = new(152f, 48f);
    public Vector2 mpBarPosition = new(152f, 71f);
    public Vector2 expBarPosition = new(152f, 94f);
    public Vector2 levelPosition = new(24f, 86f);
    public int maxHpBarWidth = 310;
    public int maxHpBarHeigh = 115;
    public int barHeight = 19;
    public int expBarHeight = 8;
    public GuiStyle textStyle = new() { FontSize = 26, Alignment = TextAlignment.MiddleCenter };
    public GuiStyle hpTextStyle = new() { FontSize = 14, Alignment = TextAlignment.MiddleCenter };

    /// <summary>Pixels per percent: a full bar is 100 times this wide.</summary>
    public float barMultiply = 1.6f;
    public SceneObject? player;
    public float hptext = 100f;

    private StatusC? _status;
    private HUD_PopupManager? _hud;
    private int _health = int.MinValue, _maxHealth, _mana = int.MinValue, _maxMana, _level = int.MinValue;
    // Written in place when a value changes, so a hit or a cast makes no garbage.
    private readonly GuiText _healthText = new(), _manaText = new();
    private string _levelText = "";

    protected override void Created()
    {
        player ??= Game.FindWithTag(Tags.Player);
        hptext = barMultiply * 100f;
    }

    protected override void BeforeFirstFrame() => _hud = LevelManager.Find(Game)?.hudPopupManager;

    /// <summary>A bar's share of its full width: 0 to 100 percent, 0 when the maximum is 0 or less.</summary>
    public static float Percent(int value, int maximum) =>
        maximum > 0 ? Math.Clamp(value * 100f / maximum, 0f, 100f) : 0f;

    // Strings of the buffers for callers that ask, made on asking and kept until a value changes.
    private string? _healthString, _manaString;

    /// <summary>The hit point text as drawn; rewritten only when a value changes.</summary>
    public string HealthText => _healthString ??= _healthText.ToString();

    public string ManaText => _manaString ??= _manaText.ToString();

    public string LevelText => _levelText;

    protected override void DrawGui(Gui gui)
    {
        if (player is not { IsDestroyed: false } || (_status ??= player.GetComponent<StatusC>()) is not StatusC s)
        {
            return;
        }
        // Under the intro, a panel or the outcome the HUD is away, and the panel with it.
        if (_hud?.HUD is { IsDestroyed: false } hud && !hud.IsActiveAndEnabled)
        {
            return;
        }
        float k = _hud?.HUD is { IsDestroyed: false } canvas ? canvas.ScaleFactor : 1f;
        UpdateTexts(s);
        gui.DrawTexture(Rect(maxHpBarPosition, maxHpBarWidth, maxHpBarHeigh, k), maxHpBar);
        gui.DrawTexture(Rect(hpBarPosition, barMultiply * Percent(s.health, s.totalMaxHealth), barHeight, k), hpBar);
        gui.DrawTexture(Rect(mpBarPosition, barMultiply * Percent(s.mana, s.totalMaxMana), barHeight, k), mpBar);
        gui.DrawTexture(Rect(expBarPosition, barMultiply * Percent(s.exp, s.maxExp), expBarHeight, k), expBar);
        gui.Label(Rect(levelPosition, 50f, 50f, k), _levelText, Scaled(textStyle, k));
        gui.Label(Rect(hpBarPosition, hptext, barHeight, k), _healthText, Scaled(hpTextStyle, k));
        gui.Label(Rect(mpBarPosition, hptext, barHeight, k), _manaText, Scaled(hpTextStyle, k));
    }

    private static ScreenRect Rect(Vector2 at, float width, float height, float k) => new(at.X * k, at.Y * k, width * k, height * k);

    private GuiStyle? _scaledText, _scaledHp;

    // The styles' sizes follow the HUD's scale; the copies are made once and kept in step.
    private GuiStyle Scaled(GuiStyle style, float k)
    {
        if (k == 1f)
        {
            return style;
        }
        ref GuiStyle? copy = ref style == textStyle ? ref _scaledText : ref _scaledHp;
        copy ??= style.Copy();
        copy.TextColor = style.TextColor;
        copy.Alignment = style.Alignment;
        copy.FontSize = (int)MathF.Round(style.FontSize * k);
        return copy;
    }

    private void UpdateTexts(StatusC s)
    {
        if (s.health != _health || s.totalMaxHealth != _maxHealth)
        {
            _health = s.health;
            _maxHealth = s.totalMaxHealth;
            _healthText.Clear().Append(_health).Append("/").Append(_maxHealth);
            _healthString = null;
        }
        if (s.mana != _mana || s.totalMaxMana != _maxMana)
        {
            _mana = s.mana;
            _maxMana = s.totalMaxMana;
            _manaText.Clear().Append(_mana).Append("/").Append(_maxMana);
            _manaString = null;
        }
        if (s.level != _level)
        {
            _level = s.level;
            _levelText = Number(_level);
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
