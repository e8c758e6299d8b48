/*
 * Draws two separate layers over the game: DrawTouchControls paints the active on-screen sticks
 * and buttons, and DrawFaders fills the squares of each live screen fader. Both read the game's
 * current state on every call; the one thing kept between calls is the hook list that DrawFaders
 * searches. Neither calls the other, so the caller must run DrawFaders second for the faders to
 * cover the controls.
 */
using System.Numerics;
using Raylib_cs;
using Wildpath.Runtime;
using Wildpath.Runtime.Fading;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Desktop.Drawing;

/// <summary>
/// What lies over the game's own layers: the on-screen stick and buttons (worked with the mouse), then the
/// screen faders' squares, which cover everything but the adverts.
/// </summary>
internal sealed class OverlayRenderer
{
    private readonly TextPainter _text;
    /// <summary>
    /// Fetched from the game on the first DrawFaders call and reused after that, so one renderer
    /// must stay with one game.
    /// </summary>
    private HookList? _lateHooks;

    public OverlayRenderer(TextPainter text)
    {
        _text = text;
    }

    public void DrawTouchControls(GameInstance game)
    {
        IReadOnlyList<OnScreenControl> controls = game.Input.Touch.Controls;
        for (int i = 0; i < controls.Count; i++)
        {
            OnScreenControl control = controls[i];
            if (!control.Active)
            {
                continue;
            }
            switch (control)
            {
                case OnScreenJoystick stick:
                    Raylib.DrawCircleV(stick.Center, stick.Radius, new Color(255, 255, 255, 40));
                    Raylib.DrawCircleLinesV(stick.Center, stick.Radius, new Color(255, 255, 255, 120));
                    Raylib.DrawCircleV(stick.KnobPosition, stick.Radius * 0.45f, new Color(255, 255, 255, stick.IsPressed ? 170 : 110));
                    break;
                case OnScreenButton button:
                    ScreenRect a = button.Area;
                    // The circle fits the shorter side: an area 100 by 60 gives a radius of 30
                    // and, below, a label size of 13.5.
                    float r = MathF.Min(a.Width, a.Height) / 2f;
                    Raylib.DrawCircleV(a.Center, r, new Color(255, 255, 255, button.IsPressed ? 140 : 60));
                    Raylib.DrawCircleLinesV(a.Center, r, new Color(255, 255, 255, 140));
                    // Below a radius of about 22 the label stops shrinking and stays at size 10.
                    float size = MathF.Max(10f, r * 0.45f);
                    float w = _text.Measure(button.ButtonName, size);
                    _text.DrawAt(button.ButtonName, a.Center - new Vector2(w / 2f, size / 2f), size, new Color(255, 255, 255, 200));
                    break;
            }
        }
    }

    /// <summary>Every live fader's squares in its colour; the faders are found among the late-hook components.</summary>
    public void DrawFaders(GameInstance game)
    {
        _lateHooks ??= game.TrackHook("LateTick");
        for (int i = 0; i < _lateHooks.Count; i++)
        {
            // The list can hold other components too, so the type is tested before the fader's own
            // state.
            if (_lateHooks[i] is not ScreenFader fader || fader.IsDestroyed || !fader.IsActiveAndEnabled)
            {
                continue;
            }
            IReadOnlyList<ScreenRect> squares = fader.Squares;
            if (squares.Count == 0)
            {
                continue;
            }
            Color color = fader.FadeColor.ToRaylib();
            for (int s = 0; s < squares.Count; s++)
            {
                ScreenRect q = squares[s];
                // A pixel of overlap so neighbouring full squares leave no seams.
                Raylib.DrawRectangleRec(new Rectangle(q.X - 0.5f, q.Y - 0.5f, q.Width + 1f, q.Height + 1f), color);
            }
        }
    }
}
