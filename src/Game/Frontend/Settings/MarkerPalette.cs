using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Game.Frontend.Settings;

/// <summary>
/// The colours of the HUD's markers, bars and arrows. The usual set leans on red against green; the
/// colour-blind-safe set (chosen in the settings) uses yellow, vermilion and sky blue, which stay apart
/// for every common kind of colour blindness. Every marker also has its own shape, so colour is never the
/// only sign.
/// </summary>
public static class MarkerPalette
{
    private static readonly Color[] s_usual =
    {
        new(0.45f, 0.95f, 0.4f),   // checkpoint: green
        new(0.95f, 0.25f, 0.2f),   // hunter: red
        new(0.55f, 0.85f, 1f),     // pet: light blue
    };

    // Yellow, vermilion and sky blue of the Okabe and Ito set. The checkpoint is the yellow: its marker
    // stands in the world, and a blue beam is lost against the sky.
    private static readonly Color[] s_safe =
    {
        new(0.94f, 0.89f, 0.26f),
        new(0.84f, 0.37f, 0f),
        new(0.34f, 0.71f, 0.91f),
    };

    public static Color Checkpoint(GameInstance game) => Set(game)[0];

    /// <summary>
    /// Colours the checkpoints' markers in the world (the rings and beams, one shared material) to match:
    /// the usual green as they were made, or the safe set's checkpoint colour. At each level start and
    /// each change of the setting.
    /// </summary>
    public static void Apply(GameInstance game)
    {
        if (game.Assets.Get<Material>("material", "checkpoint") is { } marker)
        {
            Color c = PlayerSettings.Of(game).ColourBlindPalette ? s_safe[0] : Assets.Materials.GeneratedMaterials.CheckpointColour;
            marker.Color = new Color(c.R, c.G, c.B, Assets.Materials.GeneratedMaterials.CheckpointColour.A);
        }
    }

    public static Color Hunter(GameInstance game) => Set(game)[1];

    public static Color Pet(GameInstance game) => Set(game)[2];

    private static Color[] Set(GameInstance game) => PlayerSettings.Of(game).ColourBlindPalette ? s_safe : s_usual;
}
