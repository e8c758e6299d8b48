using System.Globalization;

namespace Wildpath.Runtime;

/// <summary>
/// A label's text kept in a reused buffer, for text that changes often during play (a health count):
/// it is written in place and drawn from the buffer, so a change makes no string.
/// </summary>
public sealed class GuiText
{
    private char[] _chars = new char[32];

    public int Length { get; private set; }

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, Length);

    public GuiText Clear()
    {
        Length = 0;
        return this;
    }

    public GuiText Append(ReadOnlySpan<char> text)
    {
        if (Length + text.Length > _chars.Length)
        {
            Array.Resize(ref _chars, Math.Max(_chars.Length * 2, Length + text.Length));
        }
        text.CopyTo(_chars.AsSpan(Length));
        Length += text.Length;
        return this;
    }

    /// <summary>Appends the number in invariant decimal digits, as <c>int.ToString</c> writes it.</summary>
    public GuiText Append(int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        return Append(digits[..written]);
    }

    public override string ToString() => new(Span);
}
