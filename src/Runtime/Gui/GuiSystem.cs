using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime;

/// <summary>
/// Runs the GUI pass after the late hooks: clears the draw list, then calls DrawGui on every live
/// component that has one, in creation order. While a full-screen view covers the game (an advert), the
/// pass draws nothing: the host draws its list over every canvas, so a status panel would show through.
/// </summary>
public sealed class GuiSystem : GameSystem
{
    private HookList _hook = null!;
    private int _covers;

    public Gui Gui { get; } = new();

    public override int Order => SystemOrder.Gui;

    protected override void Attached() => _hook = Game.TrackHook(nameof(Component.DrawGui));

    /// <summary>True while at least one full-screen view stands over the game.</summary>
    public bool Covered => _covers > 0;

    /// <summary>A full-screen view comes up; each call is ended by one <see cref="Uncover"/>.</summary>
    public void Cover() => _covers++;

    public void Uncover() => _covers = Math.Max(0, _covers - 1);

    protected internal override void AfterLateTick()
    {
        IUiInput? input = _hook.Count > 0 ? Game.GetSystem<EventSystem>().Input : null;
        Gui.Begin(Game.Screen, input);
        for (int i = 0; i < _hook.Count && _covers == 0; i++)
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
