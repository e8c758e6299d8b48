namespace Wildpath.Runtime.Audio;

internal static class Volumes
{
    public const float MaxPitch = 4f;

    /// <summary>A volume as the mixer uses it: 0..1, NaN silent.</summary>
    public static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    public static float ClampPitch(float p) => float.IsNaN(p) ? 1f : Math.Clamp(p, 0f, MaxPitch);
}
