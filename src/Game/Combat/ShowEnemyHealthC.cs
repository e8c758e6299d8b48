using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Combat;

/// <summary>
/// On the player: the enemy it last hit, by name and with a bar of its hit points, centred at the top of
/// the screen for <see cref="duration"/> seconds after each hit. The player's carriers call <see cref="GetHP"/>.
/// </summary>
public class ShowEnemyHealthC : Component
{
    public Texture? border;
    public Texture? hpBar;
    public string enemyName = "";
    public float duration = 7f;
    public bool show;
    public int borderWidth = 200;
    public int borderHeigh = 26;
    public int hpBarHeight = 20;
    public float hpBarY = 28f;

    /// <summary>Top of the frame; the bar sits <see cref="hpBarY"/> minus this below it in the level's layout.</summary>
    public float borderY = 25f;
    public float barMultiply = 1.8f;
    public float hpBarWidth;
    public GuiStyle textStyle = new() { FontSize = 16, Alignment = TextAlignment.MiddleCenter };
    public int maxHp;
    public int hp;
    public float wait;
    [RuntimeState] public SceneObject? target;

    protected override void BeforeFirstFrame() => hpBarWidth = barMultiply * 100f;

    /// <summary>A hit on an enemy: show it, with its maximum hit points, for the next <see cref="duration"/> seconds.</summary>
    public void GetHP(int mhealth, SceneObject mon, string monName)
    {
        maxHp = mhealth;
        target = mon;
        enemyName = monName;
        wait = 0f;
        show = true;
    }

    protected override void Tick()
    {
        if (!show)
        {
            return;
        }
        if (wait >= duration)
        {
            show = false;
            return;
        }
        wait += Clock.Delta;
        hp = target is { IsDestroyed: false } t && t.GetComponent<StatusC>() is StatusC s ? s.health : 0;
    }

    /// <summary>The bar's width in pixels: whole percent of the maximum, so 1 of 150 is empty; none for a maximum of 0.</summary>
    public float BarWidth => maxHp > 0 ? barMultiply * (int)Math.Clamp((long)hp * 100 / maxHp, 0, 100) : 0f;

    protected override void DrawGui(Gui gui)
    {
        if (!show)
        {
            return;
        }
        float w = Game.Screen.Width;
        float left = (int)w / 2 - hpBarWidth * 0.5f;
        gui.DrawTexture(new ScreenRect((int)w / 2 - borderWidth / 2, borderY, borderWidth, borderHeigh), border);
        gui.DrawTexture(new ScreenRect(left, hpBarY, BarWidth, hpBarHeight), hpBar);
        gui.Label(new ScreenRect(left, hpBarY, hpBarWidth, hpBarHeight), enemyName, textStyle);
    }
}
