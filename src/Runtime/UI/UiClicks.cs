/*
 * Turns an object path into a simulated click, or into a sentence saying why the click cannot
 * land. Both public routes go through FindClickPoint, which checks the object step by step and
 * stops at the first problem. ClickPath then swaps its own input into the event system, runs two
 * frames and puts the earlier input back, while WhyUnreachable only returns the problem.
 */
using System.Numerics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.UI;

/// <summary>
/// Clicks a control the way a player would, for tests: the object must be reachable (active, on enabled
/// canvases, interactable, and on top at its centre), then the pointer presses and releases there
/// across two frames through the event system. A click that would not land fails with the reason.
/// </summary>
public static class UiClicks
{
    public static void ClickPath(this HeadlessHost host, string path) => host.Game.ClickPath(path, host.FrameTime);

    public static void ClickPath(this GameInstance game, string path, float frameTime = 1f / 60f)
    {
        // The check comes before the input is swapped, so a click that cannot land throws without
        // running a frame.
        Vector2 at = FindClickPoint(game, path, out string? problem);
        if (problem != null)
        {
            throw new InvalidOperationException($"Cannot click '{path}': {problem}.");
        }
        EventSystem events = game.GetSystem<EventSystem>();
        IUiInput saved = events.Input;
        var input = new UiInputState(game.Clock);
        events.Input = input;
        try
        {
            // Press and release are each followed by a frame, so the event system meets them in
            // separate frames.
            input.Press(at);
            game.Frame(frameTime);
            input.Release();
            game.Frame(frameTime);
        }
        finally
        {
            events.Input = saved;
        }
    }

    /// <summary>Null when a click at the centre of the object would land on it, otherwise why not.</summary>
    public static string? WhyUnreachable(GameInstance game, string path)
    {
        FindClickPoint(game, path, out string? problem);
        return problem;
    }

    private static Vector2 FindClickPoint(GameInstance game, string path, out string? problem)
    {
        SceneObject? target = game.FindByPath(path);
        if (target == null)
        {
            problem = "no object at that path";
            return default;
        }
        if (!target.ActiveInHierarchy)
        {
            // The walk goes on to the root and keeps the last inactive object it meets, so the
            // topmost one is named: with A and B both inactive in A/B/C, the answer is A.
            SceneObject inactive = target;
            for (SceneObject? o = target; o != null; o = o.Parent)
            {
                if (!o.ActiveSelf)
                {
                    inactive = o;
                }
            }
            problem = $"'{inactive.Name}' is inactive";
            return default;
        }
        Canvas? canvas = null;
        for (SceneObject? o = target; o != null; o = o.Parent)
        {
            Canvas? c = o.GetComponent<Canvas>();
            if (c == null)
            {
                continue;
            }
            // Only whether a canvas was found matters later. The loop does not stop here, because
            // a disabled canvas further up also blocks the click.
            canvas ??= c;
            if (!c.Enabled)
            {
                problem = $"the canvas on '{o.Name}' is disabled";
                return default;
            }
        }
        if (canvas == null)
        {
            problem = "it is not on a canvas";
            return default;
        }
        // Refreshed before the rect is read and the raycast made, so both work from current canvas
        // state.
        game.GetSystem<CanvasSystem>().Refresh();
        IClickHandler? control = EventSystem.FindHandler<IClickHandler>(target);
        if (control == null)
        {
            problem = "nothing on it or above it takes clicks";
            return default;
        }
        if (control is Selectable { IsInteractable: false })
        {
            problem = "it is not interactable";
            return default;
        }
        ScreenRect rect = target.GetComponent<RectTransform>()?.ScreenRect ?? target.GetComponent<Graphic>()?.ScreenRect ?? default;
        Vector2 centre = rect.Center;
        Graphic? hit = game.GetSystem<EventSystem>().Raycast(centre);
        if (hit == null)
        {
            problem = $"nothing catches the pointer at its centre ({centre.X:0}, {centre.Y:0})";
            return default;
        }
        // Handlers are compared, not objects, so a hit on a button's child label still counts when
        // the label resolves to the same button.
        if (!ReferenceEquals(EventSystem.FindHandler<IClickHandler>(hit.SceneObject), control))
        {
            problem = $"'{PathOf(hit.SceneObject)}' covers it at its centre ({centre.X:0}, {centre.Y:0})";
            return default;
        }
        problem = null;
        return centre;
    }

    private static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;
}
