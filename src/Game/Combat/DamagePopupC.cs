using System.Numerics;
using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Combat;

/// <summary>
/// The number that rises over a hit: the result text of the hit, drawn over the object through the
/// main camera, drifting up and removing itself after <see cref="Duration"/> seconds.
/// </summary>
public class DamagePopupC : Component
{
    public string Damage = "";
    public bool Critical;
    public Color Color = Color.White;
    public float Duration = 1f;
    public float RiseSpeed = 1.2f;
    public int FontSize = 22;

    private readonly GuiStyle _style = new() { Alignment = TextAlignment.MiddleCenter };
    private float _age;
    private string _shown = "";
    private string _shownFor = "";

    /// <summary>The pool that keeps this popup when its time is over; none for a plain copy.</summary>
    internal EffectPool? Pool { get; set; }

    /// <summary>Makes a pooled popup as its template's fresh copy is.</summary>
    internal void RearmFrom(DamagePopupC t)
    {
        Damage = t.Damage;
        Critical = t.Critical;
        Color = t.Color;
        Duration = t.Duration;
        RiseSpeed = t.RiseSpeed;
        FontSize = t.FontSize;
        _age = 0f;
    }

    /// <summary>What a damage carrier asks the popup to show.</summary>
    public void Show(string text, Color tint, bool isCritical = false)
    {
        Damage = text;
        Color = tint;
        Critical = isCritical;
    }

    protected override void Tick()
    {
        _age += Clock.Delta;
        Transform.Position += new Vector3(0f, RiseSpeed * Clock.Delta, 0f);
        if (_age >= Duration)
        {
            if (Pool is { IsDestroyed: false } pool)
            {
                pool.Release(SceneObject);
            }
            else
            {
                Game.Destroy(SceneObject);
            }
        }
    }

    protected override void DrawGui(Gui gui)
    {
        if (Damage == "" || Game.Rendering.MainCamera is not Camera camera)
        {
            return;
        }
        Vector3 screen = camera.WorldToScreenPoint(Transform.Position, new Vector2(gui.ScreenWidth, gui.ScreenHeight));
        if (screen.Z <= 0f)
        {
            return;
        }
        _style.FontSize = Critical ? FontSize * 3 / 2 : FontSize;
        _style.TextColor = Color;
        gui.Label(new ScreenRect(screen.X - 60f, screen.Y - 20f, 120f, 40f), Text(), _style);
    }

    // A critical hit's text is made once, not every frame it is drawn.
    private string Text()
    {
        if (!Critical)
        {
            return Damage;
        }
        if (!ReferenceEquals(_shownFor, Damage))
        {
            _shownFor = Damage;
            _shown = Damage + "!";
        }
        return _shown;
    }
}
