using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A sprite (or a plain colour without one) in its rectangle: whole, sliced by the sprite's border,
/// or filled part-way (health and timer bars, loading bar, round cool-downs).
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;

    /// <summary>Radial fills sweep clockwise unless this is off.</summary>
    public bool FillClockwise = true;

    [Scenes.Setting]
    private float _fillAmount = 1f;

    /// <summary>How much of a filled image shows, always 0 to 1 (out-of-range and NaN values are clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of <see cref="Graphic.ScreenRect"/> that a horizontal or vertical fill covers; the whole rectangle otherwise.</summary>
    public ScreenRect FilledRect
    {
        get
        {
            ScreenRect r = ScreenRect;
            if (Type != ImageType.Filled)
            {
                return r;
            }
            float f = FillAmount;
            return FillMethod switch
            {
                FillMethod.Horizontal when FillOrigin == 1 => new ScreenRect(r.Right - r.Width * f, r.Y, r.Width * f, r.Height),
                FillMethod.Horizontal => new ScreenRect(r.X, r.Y, r.Width * f, r.Height),
                FillMethod.Vertical when FillOrigin == 1 => new ScreenRect(r.X, r.Y, r.Width, r.Height * f),
                FillMethod.Vertical => new ScreenRect(r.X, r.Bottom - r.Height * f, r.Width, r.Height * f),
                _ => r,
            };
        }
    }

    /// <summary>The fraction of the sprite (u0, v0, u1, v1; v down) that <see cref="FilledRect"/> shows.</summary>
    public (float U0, float V0, float U1, float V1) FilledUv
    {
        get
        {
            if (Type != ImageType.Filled || FillMethod == FillMethod.Radial360)
            {
                return (0f, 0f, 1f, 1f);
            }
            float f = FillAmount;
            return FillMethod switch
            {
                FillMethod.Horizontal when FillOrigin == 1 => (1f - f, 0f, 1f, 1f),
                FillMethod.Horizontal => (0f, 0f, f, 1f),
                FillMethod.Vertical when FillOrigin == 1 => (0f, 0f, 1f, f),
                _ => (0f, 1f - f, 1f, 1f),
            };
        }
    }

    /// <summary>For a radial fill: the start angle in degrees (0 = up, clockwise positive) and the signed sweep.</summary>
    public (float StartDegrees, float SweepDegrees) RadialFill
    {
        get
        {
            float start = (FillOrigin & 3) switch
            {
                0 => 180f,
                1 => 90f,
                2 => 0f,
                _ => 270f,
            };
            float sweep = 360f * FillAmount;
            return (start, FillClockwise ? sweep : -sweep);
        }
    }
}
