using System.Numerics;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime.Tests.UI;

/// <summary>Small UI trees built in code for the tests.</summary>
internal static class UiScene
{
    public static HeadlessHost Host() => new(o => o.LogToFile = false);

    public static SceneObject Canvas(GameInstance game, string name, int sortingOrder = 0)
    {
        SceneObject o = game.CreateObject(name);
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return o;
    }

    /// <summary>A rectangle centred on its parent's centre, offset by pos (y up), of the given size.</summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        SceneObject o = parent.Game!.CreateObject(name, parent);
        RectTransform r = o.AddComponent<RectTransform>();
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        return r;
    }

    public static Image Panel(SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        RectTransform r = Rect(parent, name, pos, size);
        return r.SceneObject.AddComponent<Image>();
    }

    public static Button Button(SceneObject parent, string name, Vector2 pos, Vector2 size, Action? onClick = null)
    {
        Image image = Panel(parent, name, pos, size);
        Button b = image.SceneObject.AddComponent<Button>();
        if (onClick != null)
        {
            b.OnClick.AddListener(onClick);
        }
        return b;
    }

    public static UiInputState Input(GameInstance game)
    {
        var input = new UiInputState(game.Clock);
        game.GetSystem<EventSystem>().Input = input;
        return input;
    }

    /// <summary>Presses at a point in one frame and releases there in the next.</summary>
    public static void Click(HeadlessHost host, UiInputState input, Vector2 at)
    {
        input.Press(at);
        host.Frame();
        input.Release();
        host.Frame();
    }
}
