using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.UI;

/// <summary>A stretch of text drawn in one style.</summary>
public readonly record struct TextRun(string Text, bool Bold, bool Italic, Color Color, int FontSize);
