using Wildpath.Runtime;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Behaviours;

/// <summary>A picture of the controls in the lower right; "h" hides and shows it.</summary>
public class ShowTip : Component
{
    public Texture? tip;
    public bool show = true;

    protected override void Tick()
    {
        if (Game.Input.GetKeyDown(Key.H))
        {
            show = !show;
        }
    }

    protected override void DrawGui(Gui gui)
    {
        if (show && tip != null)
        {
            gui.DrawTexture(new ScreenRect(gui.ScreenWidth - 315, gui.ScreenHeight - 435, 320, 282), tip);
        }
    }
}
