using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime;

/// <summary>
/// Runs the GUI pass after the late hooks: clears the draw list, then calls DrawGui on every live
/// component that has one, in creation order.
/// </summary>
public sealed class GuiSystem : GameSystem
{
    private HookList _hook = null!;

    public Gui Gui { get; } = new();

    public override int Order => SystemOrder.Gui;

    protected override void Attached() => _hook = Game.TrackHook(nameof(Component.DrawGui));

    protected internal override void AfterLateTick()
    {
        IUiInput? input = _hook.Count > 0 ? Game.GetSystem<EventSystem>().Input : null;
        Gui.Begin(Game.Screen, input);
        for (int i = 0; i < _hook.Count; i++)
        {
            Component c = _hook[i];
            if (c.IsLive && c.HasStarted)
            {
                Gui.BeginHook();
                Game.Guard(c, nameof(Component.DrawGui), (c, Gui), static s => s.c.DrawGui(s.Gui));
            }
        }
        Gui.End();
    }
}
