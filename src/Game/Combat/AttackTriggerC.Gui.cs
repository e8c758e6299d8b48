using Wildpath.Game.World;
using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Combat;

/// <summary>The combat GUI: crosshair, skill bar with cool-downs, the activation prompt and the buff icons.</summary>
public partial class AttackTriggerC
{
    public const string PromptPrefix = "[E] ";
    public const int SkillBoxSize = 60;

    private readonly GuiStyle _coolDownStyle = new()
    {
        FontSize = 26,
        Alignment = TextAlignment.MiddleCenter,
        BackgroundColor = new Color(0f, 0f, 0f, 0.55f),
    };
    private string _promptFor = "";
    private string _prompt = PromptPrefix;

    protected override void DrawGui(Gui gui)
    {
        // Under the intro, a panel or the outcome the HUD is away, and the combat HUD with it.
        if (!ControlsShown())
        {
            return;
        }
        int w = gui.ScreenWidth;
        int h = gui.ScreenHeight;
        float k = HudScale();
        if (aimingType == AimType.Raycast && aimIcon != null)
        {
            gui.DrawTexture(new ScreenRect(w / 2 - 20, h / 2 - 20, 40, 40), aimIcon);
        }
        if (drawGUI)
        {
            DrawSkillBar(gui, w, h, k);
        }
        DrawPrompt(gui, w, h);
        DrawBuffs(gui, k);
    }

    /// <summary>The HUD canvas's pixels per reference unit, so the combat HUD grows with the rest of it.</summary>
    private float HudScale() => levelManager?.hudPopupManager?.HUD is { IsDestroyed: false } hud ? hud.ScaleFactor : 1f;

    // The level HUD's on-screen stick ends this far from the left edge and its jump and skill buttons
    // begin this far from the right edge, in reference units (1280 x 720) scaled with the canvas.
    private const float StickRight = 280f;
    private const float ButtonsLeft = 340f;
    private const float BarMargin = 12f;

    /// <summary>
    /// Slot <paramref name="slot"/>'s box: the bar sits at the bottom, in the middle of the room between
    /// the stick and the jump and attack buttons, and its boxes shrink when a narrow window leaves less.
    /// </summary>
    public static ScreenRect SkillBox(int slot, int w, int h, float scale)
    {
        float left = (StickRight + BarMargin) * scale;
        float right = w - (ButtonsLeft + BarMargin) * scale;
        float size = MathF.Max(0f, MathF.Min(SkillBoxSize * scale, (right - left) / 8f));
        float x0 = left + (right - left - 8f * size) / 2f;
        float gap = 4f * scale;
        return new ScreenRect(x0 + size * slot, h - 20f * scale - size, MathF.Max(0f, size - gap), MathF.Max(0f, size - gap));
    }

    private void DrawSkillBar(Gui gui, int w, int h, float scale)
    {
        for (int k = 0; k < 8 && k < skill.Length; k++)
        {
            ScreenRect box = SkillBox(k, w, h, scale);
            gui.Box(box);
            if (skill[k].icon != null)
            {
                gui.DrawTexture(box, skill[k].icon);
            }
            if (k < skillCoolDown.Length && skillCoolDown[k] > 0)
            {
                gui.Box(box, CoolDownText(skillCoolDown[k]), _coolDownStyle);
            }
        }
    }

    private void DrawPrompt(Gui gui, int w, int h)
    {
        if (!showButton || GlobalConditionC.freezeAll || Clock.Scale == 0f || actvateObj == null)
        {
            return;
        }
        // The prompt's text is built when the offer changes, not every frame.
        if (!ReferenceEquals(_promptFor, buttonText))
        {
            _promptFor = buttonText;
            _prompt = PromptPrefix + buttonText;
        }
        int depth = gui.Depth;
        gui.Depth = -100;
        if (button != null)
        {
            gui.DrawTexture(new ScreenRect(w / 2 - 130, h - 180, 260, 80), button);
        }
        gui.Label(new ScreenRect(w / 2 - 140, h - 180, 260, 80), _prompt, buttonTextStyle);
        gui.Depth = depth;
    }

    // Down the left edge under the status panel, growing with the HUD.
    private void DrawBuffs(Gui gui, float k)
    {
        if (stat == null)
        {
            return;
        }
        DrawBuff(gui, stat.brave, braveIcon, 200, k);
        DrawBuff(gui, stat.barrier, barrierIcon, 260, k);
        DrawBuff(gui, stat.faith, faithIcon, 320, k);
        DrawBuff(gui, stat.mbarrier, magicBarrierIcon, 380, k);
    }

    private static void DrawBuff(Gui gui, bool on, Texture? icon, int y, float k)
    {
        if (on && icon != null)
        {
            gui.DrawTexture(new ScreenRect(30 * k, y * k, 60 * k, 60 * k), icon);
        }
    }
}
