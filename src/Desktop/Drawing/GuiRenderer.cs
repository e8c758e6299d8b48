/*
 * Replays the GUI commands recorded for the frame in list order, so a later command paints over an
 * earlier one. Draw passes textures to the sprite painter and every other kind to DrawBoxAndText,
 * which lays down the style's background first and the text on top of it.
 */
using Raylib_cs;
using Wildpath.Runtime;
using Wildpath.Runtime.UI;
using GameColor = Wildpath.Runtime.Rendering.Color;

namespace Wildpath.Desktop.Drawing;

/// <summary>The immediate-mode GUI pass: boxes, labels, buttons and textures recorded this frame, back to front.</summary>
internal sealed class GuiRenderer
{
    private readonly SpritePainter _sprites;
    private readonly TextPainter _text;

    public GuiRenderer(SpritePainter sprites, TextPainter text)
    {
        _sprites = sprites;
        _text = text;
    }

    public void Draw(GameInstance game)
    {
        IReadOnlyList<GuiCommand> commands = game.GetSystem<GuiSystem>().Gui.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            GuiCommand c = commands[i];
            switch (c.Kind)
            {
                case GuiCommandKind.Texture:
                    // A sprite wins when both are set; with neither, the command draws nothing.
                    if (c.Sprite != null)
                    {
                        _sprites.Stretched(c.Sprite, c.Rect, c.Color.ToRaylib());
                    }
                    else if (c.Texture != null)
                    {
                        _sprites.Texture(c.Texture, c.Rect, c.Color.ToRaylib());
                    }
                    break;
                default:
                    DrawBoxAndText(c);
                    break;
            }
        }
    }

    private void DrawBoxAndText(in GuiCommand c)
    {
        GuiStyle? style = c.Style;
        if (style != null)
        {
            // The background colour is used only when the style has no background texture and the
            // colour's alpha is above zero.
            if (style.Background != null)
            {
                _sprites.Texture(style.Background, c.Rect, (GameColor.White * c.Color).ToRaylib());
            }
            else if (style.BackgroundColor.A > 0f)
            {
                Raylib.DrawRectangleRec(SpritePainter.ToRect(c.Rect), (style.BackgroundColor * c.Color).ToRaylib());
            }
        }
        // A command with neither style nor text leaves the screen unchanged.
        if (c.TextSpan.IsEmpty)
        {
            return;
        }
        // Without a style the text is size 14, white, upper left and unwrapped.
        int size = style?.FontSize ?? 14;
        GameColor textColor = (style?.TextColor ?? GameColor.White) * c.Color;
        TextAlignment alignment = style?.Alignment ?? TextAlignment.UpperLeft;
        _text.Draw(c.TextSpan, SpritePainter.ToRect(c.Rect), size, textColor.ToRaylib(), alignment, style?.WordWrap ?? false);
    }
}
