namespace Wildpath.Runtime.Storage;

/// <summary>One saved value: integers and float bits in <see cref="Number"/>, texts in <see cref="Text"/>.</summary>
internal readonly record struct PrefValue(PrefKind Kind, long Number, string? Text)
{
    public static PrefValue OfInt(int value) => new(PrefKind.Int, value, null);

    // Floats are kept as their 32-bit pattern: SQLite turns NaN into NULL and may fold -0.0 into 0,
    // and the game expects back exactly what it wrote.
    public static PrefValue OfFloat(float value) => new(PrefKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static PrefValue OfText(string value) => new(PrefKind.Text, 0, value);

    public int AsInt => Kind == PrefKind.Int ? unchecked((int)Number) : 0;

    public float AsFloat => Kind == PrefKind.Float ? BitConverter.Int32BitsToSingle(unchecked((int)Number)) : 0f;

    public string AsText => Kind == PrefKind.Text ? Text ?? "" : "";
}
