/*
 * Packs layer numbers into an int, one bit per layer, and tests such masks; GetMask() with no
 * layers gives 0.
 */
namespace Wildpath.Runtime.Physics;

/// <summary>Layer masks are plain int bit masks over layers 0-31.</summary>
public static class LayerMask
{
    public const int All = -1;

    public static int GetMask(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            if (layer is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), layer, "Layers run from 0 to 31.");
            }
            // Layers 0 and 3 give 1 | 8 = 9; a repeated layer changes nothing.
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
