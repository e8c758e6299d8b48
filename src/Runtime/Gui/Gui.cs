using System.Numerics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.UI;

namespace Wildpath.Runtime;

/// <summary>
/// The immediate-mode GUI of one game: what the DrawGui hooks record this frame. The host draws
/// <see cref="Commands"/> in order: a higher <see cref="Depth"/> further back, a lower one in front,
/// and at equal depth in the order recorded. The list is reused from frame to frame.
/// </summary>
public sealed class Gui
{
    private readonly List<GuiCommand> _commands = new();
    private IUiInput? _input;
    private Vector2 _pressPosition;
    private bool _pressed;
    private bool _clickTaken;

    /// <summary>Lower is in front; each hook starts at 0.</summary>
    public int Depth { get; set; }

    /// <summary>Multiplies every colour drawn; each hook starts with white.</summary>
    public Color Color { get; set; } = Color.White;

    public GuiSkin Skin { get; } = new();

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>This frame's commands, back to front.</summary>
    public IReadOnlyList<GuiCommand> Commands => _commands;

    public void Box(ScreenRect rect, string? text = null, GuiStyle? style = null) =>
        Add(GuiCommandKind.Box, rect, text, style ?? Skin.Box, null, null, Color);

    public void Label(ScreenRect rect, string? text, GuiStyle? style = null) =>
        Add(GuiCommandKind.Label, rect, text ?? "", style ?? Skin.Label, null, null, Color);

    /// <summary>Draws a texture stretched over the rectangle; a missing texture draws nothing.</summary>
    public void DrawTexture(ScreenRect rect, Texture? texture) => DrawTexture(rect, texture, Rendering.Color.White);

    public void DrawTexture(ScreenRect rect, Texture? texture, Color color)
    {
        if (texture != null)
        {
            Add(GuiCommandKind.Texture, rect, null, null, texture, null, color * Color);
        }
    }

    public void DrawTexture(ScreenRect rect, Sprite? sprite) => DrawTexture(rect, sprite, Rendering.Color.White);

    public void DrawTexture(ScreenRect rect, Sprite? sprite, Color color)
    {
        if (sprite != null)
        {
            Add(GuiCommandKind.Texture, rect, null, null, sprite.Texture, sprite, color * Color);
        }
    }

    /// <summary>Draws a button; true in the frame the player releases a press that began on it.</summary>
    public bool Button(ScreenRect rect, string? text, GuiStyle? style = null)
    {
        Add(GuiCommandKind.Button, rect, text ?? "", style ?? Skin.Button, null, null, Color);
        IUiInput? input = _input;
        if (_clickTaken || input == null || !input.PrimaryUp || !_pressed)
        {
            return false;
        }
        if (rect.Contains(input.PointerPosition) && rect.Contains(_pressPosition))
        {
            _clickTaken = true;
            return true;
        }
        return false;
    }

    private void Add(GuiCommandKind kind, ScreenRect rect, string? text, GuiStyle? style, Texture? texture, Sprite? sprite, Color color) =>
        _commands.Add(new GuiCommand(kind, rect, text, style, texture, sprite, color, Depth, _commands.Count));

    internal void Begin(ScreenInfo screen, IUiInput? input)
    {
        _commands.Clear();
        ScreenWidth = screen.Width;
        ScreenHeight = screen.Height;
        _input = input;
        _clickTaken = false;
        if (input == null)
        {
            return;
        }
        if (input.PrimaryDown)
        {
            _pressed = true;
            _pressPosition = input.PointerPosition;
        }
        else if (!input.PrimaryHeld && !input.PrimaryUp)
        {
            _pressed = false;
        }
    }

    internal void BeginHook()
    {
        Depth = 0;
        Color = Rendering.Color.White;
    }

    internal void End()
    {
        // A span sort with a cached comparison: the list's own sort makes a delegate of its comparer each call.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_commands).Sort(s_backToFront);
        if (_input != null && _input.PrimaryUp)
        {
            _pressed = false;
        }
    }

    private static readonly Comparison<GuiCommand> s_backToFront = BackToFront;

    private static int BackToFront(GuiCommand x, GuiCommand y)
    {
        int byDepth = y.Depth.CompareTo(x.Depth);
        return byDepth != 0 ? byDepth : x.Sequence.CompareTo(y.Sequence);
    }
}
