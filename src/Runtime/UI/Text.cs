using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.UI;

/// <summary>A text label. With rich text on, the markup of <see cref="RichText"/> is parsed into <see cref="Runs"/>.</summary>
public sealed class Text : Graphic
{
    public int FontSize = 14;
    public TextAlignment Alignment = TextAlignment.UpperLeft;
    public bool Bold;
    public bool Italic;
    public bool RichText = true;
    public bool Wrap = true;
    /// <summary>Room kept free inside the rect, left and right (x) and top and bottom (y), in canvas units: a text on a framed panel keeps off the frame.</summary>
    public System.Numerics.Vector2 Margin;

    [Scenes.Setting]
    private string _value = "";

    private readonly List<TextRun> _runs = new();
    private string? _parsedValue;
    private (bool, bool, bool, Color, int) _parsedStyle;

    /// <summary>Where the text is laid out: its rect less <see cref="Margin"/> (never less than nothing).</summary>
    public ScreenRect TextRect
    {
        get
        {
            ScreenRect r = ScreenRect;
            float mx = Math.Clamp(Margin.X * PixelsPerUnit, 0f, r.Width * 0.5f);
            float my = Math.Clamp(Margin.Y * PixelsPerUnit, 0f, r.Height * 0.5f);
            return new ScreenRect(r.X + mx, r.Y + my, r.Width - 2f * mx, r.Height - 2f * my);
        }
    }

    /// <summary>The label's text, markup included.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>The styled runs of the text, parsed again only when the text or the style changed.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            var style = (RichText, Bold, Italic, Color, FontSize);
            if (!ReferenceEquals(_parsedValue, _value) || style != _parsedStyle)
            {
                _parsedValue = _value;
                _parsedStyle = style;
                if (RichText)
                {
                    UI.RichText.Parse(_value, Bold, Italic, Color, FontSize, _runs);
                }
                else
                {
                    _runs.Clear();
                    if (_value.Length > 0)
                    {
                        _runs.Add(new TextRun(_value, Bold, Italic, Color, FontSize));
                    }
                }
            }
            return _runs;
        }
    }

    /// <summary>The text as the player reads it, without markup.</summary>
    public string PlainText
    {
        get
        {
            IReadOnlyList<TextRun> runs = Runs;
            return runs.Count switch
            {
                0 => "",
                1 => runs[0].Text,
                _ => string.Concat(runs.Select(r => r.Text)),
            };
        }
    }

    /// <summary>The font size in window pixels.</summary>
    public float PixelFontSize => FontSize * PixelsPerUnit;

    public override string ToString() => $"{Name} (Text \"{_value}\")";
}
