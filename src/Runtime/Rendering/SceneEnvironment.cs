using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Rendering;

/// <summary>
/// The look of a scene's air and sky: one per scene; the last one enabled is used, and a scene without
/// one gets these defaults. (Named apart from System.Environment so both can be used side by side.)
/// </summary>
public sealed class SceneEnvironment : Component
{
    /// <summary>Light that reaches every surface regardless of the sun.</summary>
    public Color AmbientColor = new(0.42f, 0.45f, 0.5f);

    /// <summary>The colour cameras with <see cref="CameraClearFlags.Sky"/> clear to.</summary>
    public Color SkyColor = new(0.55f, 0.74f, 0.92f);

    public bool FogEnabled = true;

    public Color FogColor = new(0.7f, 0.78f, 0.85f);

    /// <summary>Metres from the camera where fog begins.</summary>
    public float FogStart = 40f;

    /// <summary>Metres from the camera where fog hides everything.</summary>
    public float FogEnd = 220f;

    /// <summary>How much fog there is at a distance: 0 clear, 1 only fog.</summary>
    public float FogAmount(float distance)
    {
        if (!FogEnabled || FogEnd <= FogStart)
        {
            return 0f;
        }
        return Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }

    protected internal override void BecameEnabled() => Game.Rendering.Add(this);

    protected internal override void BecameDisabled() => Game.Rendering.Remove(this);
}
