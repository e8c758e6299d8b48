namespace Wildpath.Game.Assets.Animals;

/// <summary>The measurements (metres) that give each animal its silhouette.</summary>
public sealed record AnimalProportions
{
    public float BodyLength { get; init; }
    public float BodyRadius { get; init; }
    public float LegLength { get; init; }
    public float LegRadius { get; init; }
    public float HeadRadius { get; init; }
    public float NeckRise { get; init; }
    public float SnoutLength { get; init; }
    public float SnoutRadius { get; init; }
    public float EarHeight { get; init; }
    public float EarRadius { get; init; }

    /// <summary>How much of the ear's base width is left at its tip: 0 pointed, more for a rounded ear.</summary>
    public float EarTip { get; init; }

    public float TailLength { get; init; }
    public float TailRadius { get; init; }

    /// <summary>Degrees the tail leans up from straight back (negative hangs down).</summary>
    public float TailLift { get; init; }

    /// <summary>Height of the body's centre above the ground at rest.</summary>
    public float BodyHeight => LegLength + BodyRadius * 0.3f;

    public static AnimalProportions For(AnimalGender gender) => gender == AnimalGender.Male
        ? new AnimalProportions
        {
            BodyLength = 1.25f, BodyRadius = 0.32f, LegLength = 0.62f, LegRadius = 0.09f,
            HeadRadius = 0.24f, NeckRise = 0.24f, SnoutLength = 0.32f, SnoutRadius = 0.11f,
            EarHeight = 0.2f, EarRadius = 0.075f, EarTip = 0f,
            TailLength = 0.62f, TailRadius = 0.1f, TailLift = -28f,
        }
        : new AnimalProportions
        {
            BodyLength = 1.02f, BodyRadius = 0.24f, LegLength = 0.68f, LegRadius = 0.065f,
            HeadRadius = 0.2f, NeckRise = 0.3f, SnoutLength = 0.2f, SnoutRadius = 0.085f,
            EarHeight = 0.17f, EarRadius = 0.085f, EarTip = 0.45f,
            TailLength = 0.5f, TailRadius = 0.065f, TailLift = 25f,
        };
}
