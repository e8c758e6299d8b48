using Wildpath.Runtime;
using Wildpath.Runtime.Fading;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Desktop.Demo;

/// <summary>
/// The demo's moving parts: an on-screen stick and jump button kept in the lower corners, a line of the GUI
/// pass, and the fader uncovering the scene as it opens.
/// </summary>
internal sealed class DemoHud : Component
{
    private readonly GuiStyle _style = new() { FontSize = 16, Alignment = TextAlignment.LowerCenter };
    private OnScreenJoystick? _stick;
    private OnScreenButton? _jump;

    protected override void BeforeFirstFrame()
    {
        _stick = Game.Input.Touch.Add(new OnScreenJoystick(default, 70f));
        _jump = Game.Input.Touch.Add(new OnScreenButton(default, "Jump"));
        Place();
        GetComponent<ScreenFader>()?.FadeOut(0.25f);
    }

    protected override void Tick() => Place();

    private void Place()
    {
        float w = Game.Screen.Width;
        float h = Game.Screen.Height;
        if (_stick != null)
        {
            _stick.Area = new ScreenRect(30f, h - 230f, 200f, 200f);
        }
        if (_jump != null)
        {
            _jump.Area = new ScreenRect(w - 150f, h - 150f, 110f, 110f);
        }
    }

    protected override void DrawGui(Gui gui) =>
        gui.Label(new ScreenRect(0f, gui.ScreenHeight - 40f, gui.ScreenWidth, 30f), "Drag the stick or use W A S D; F11 for fullscreen", _style);

    protected override void Destroyed()
    {
        if (_stick != null)
        {
            Game.Input.Touch.Remove(_stick);
        }
        if (_jump != null)
        {
            Game.Input.Touch.Remove(_jump);
        }
    }
}
