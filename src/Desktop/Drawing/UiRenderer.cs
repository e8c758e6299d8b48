/*
 * Paints the interface by walking the canvases' draw order once, so later graphics cover earlier
 * ones. Draw skips destroyed or inactive graphics, switches the scissor when the mask changes, and
 * sends each graphic to DrawImage or DrawText, which choose the call on the sprite or rich text
 * painter. The graphic standing for the selected control gets a ring as soon as it is painted, so
 * the ring shares its clipping and later graphics can cover it.
 */
using System.Numerics;
using Raylib_cs;
using Wildpath.Runtime;
using Wildpath.Runtime.UI;
using GameColor = Wildpath.Runtime.Rendering.Color;
using Image = Wildpath.Runtime.UI.Image;

namespace Wildpath.Desktop.Drawing;

/// <summary>The retained interface: every live image and text in the canvases' draw order, the last on top, clipped by masks.</summary>
internal sealed class UiRenderer
{
    // The ring around the control that the keyboard and pad act on, in reference units.
    private const float FocusGap = 4f;
    private const float FocusThickness = 3f;
    private static readonly Color s_focusColor = new(255, 213, 74, 255);

    private readonly SpritePainter _sprites;
    private readonly RichTextPainter _rich;

    public UiRenderer(SpritePainter sprites, RichTextPainter rich)
    {
        _sprites = sprites;
        _rich = rich;
    }

    public void Draw(GameInstance game)
    {
        CanvasSystem canvases = game.GetSystem<CanvasSystem>();
        IReadOnlyList<Graphic> order = canvases.DrawOrder;
        Graphic? focused = FocusedGraphic(game, canvases);
        // These two mirror the scissor now set in raylib. It is touched only when the next graphic
        // differs, since each switch makes raylib flush its batch; neighbours under one mask share
        // a single scissor.
        bool clipping = false;
        ScreenRect clip = default;
        for (int i = 0; i < order.Count; i++)
        {
            Graphic g = order[i];
            if (g.IsDestroyed || !g.IsActiveAndEnabled)
            {
                continue;
            }
            if (g.IsClipped != clipping || (g.IsClipped && g.ClipRect != clip))
            {
                if (clipping)
                {
                    Raylib.EndScissorMode();
                }
                clipping = g.IsClipped;
                clip = g.ClipRect;
                if (clipping)
                {
                    Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                }
            }
            switch (g)
            {
                case Image image:
                    DrawImage(image);
                    break;
                case Text text:
                    DrawText(text);
                    break;
            }
            if (ReferenceEquals(g, focused))
            {
                DrawFocus(g);
            }
        }
        // A scissor left on would also cut whatever is drawn after the interface.
        if (clipping)
        {
            Raylib.EndScissorMode();
        }
    }

    // The selected control, when a player could use it, through the graphic it tints.
    private static Graphic? FocusedGraphic(GameInstance game, CanvasSystem canvases)
    {
        if (game.GetSystem<EventSystem>().SelectedObject?.GetComponent<Selectable>() is not { } control)
        {
            return null;
        }
        if (!canvases.IsLive(control))
        {
            return null;
        }
        // A control without a target graphic falls back to the graphic on its own object; with
        // neither, or a destroyed one, the result is null and no ring is drawn.
        Graphic? graphic = control.TargetGraphic ?? control.GetComponent<Graphic>();
        return graphic is { IsDestroyed: false } ? graphic : null;
    }

    private static void DrawFocus(Graphic g)
    {
        float gap = FocusGap * g.PixelsPerUnit;
        // At least two pixels, so the ring stays visible on small screens: at 0.5 pixels per unit,
        // 3 units would be only 1.5.
        float thickness = MathF.Max(2f, FocusThickness * g.PixelsPerUnit);
        ScreenRect r = g.ScreenRect;
        // Grows the rectangle by gap and thickness on each side. At 2 pixels per unit that is 8 +
        // 6 = 14, so a 100 × 40 control gets a 128 × 68 ring rectangle.
        var ring = new Rectangle(r.X - gap - thickness, r.Y - gap - thickness, r.Width + 2f * (gap + thickness), r.Height + 2f * (gap + thickness));
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.25f, 6, thickness, s_focusColor);
    }

    private void DrawImage(Image image)
    {
        GameColor c = image.DrawColor;
        if (c.A <= 0f)
        {
            return;
        }
        Color color = c.ToRaylib();
        ScreenRect rect = image.ScreenRect;
        // Must be tested before the general filled case, which would catch it too. A radial fill
        // keeps the whole rectangle and is limited by angles, where other fills shrink the
        // rectangle.
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            (float start, float sweep) = image.RadialFill;
            _sprites.Radial(image.Sprite, rect, color, start, sweep);
            return;
        }
        if (image.Type == ImageType.Filled)
        {
            ScreenRect filled = image.FilledRect;
            if (filled.Width <= 0f || filled.Height <= 0f)
            {
                return;
            }
            if (image.Sprite == null)
            {
                Raylib.DrawRectangleRec(SpritePainter.ToRect(filled), color);
                return;
            }
            (float u0, float v0, float u1, float v1) = image.FilledUv;
            _sprites.Stretched(image.Sprite, filled, color, u0, v0, u1, v1);
            return;
        }
        if (image.Sprite == null)
        {
            Raylib.DrawRectangleRec(SpritePainter.ToRect(rect), color);
        }
        else if (image.Type == ImageType.Sliced)
        {
            _sprites.Sliced(image.Sprite, rect, color, image.PixelsPerUnit);
        }
        else
        {
            _sprites.Stretched(image.Sprite, rect, color);
        }
    }

    private void DrawText(Text text)
    {
        GameColor tint = text.Tint;
        // The group's fade scales alpha alone, leaving the colour as it is: a tint alpha of 0.5 in
        // a group at 0.5 gives 0.25.
        var t = new Vector4(tint.R, tint.G, tint.B, tint.A * text.GroupAlpha);
        _rich.Draw(text.Runs, text.PixelsPerUnit, text.TextRect, text.Alignment, text.Wrap, t);
    }
}
