/*
 * Decides whether two colliders ignore each other, from a 32 by 32 bit matrix of layers and a set
 * of collider pairs. Both stores are written in both directions, so one lookup answers for either
 * argument order. Each collider's IgnoredPairCount follows its number of partners in the set, and
 * Forget relies on it to skip the scan.
 */
namespace Wildpath.Runtime.Physics;

/// <summary>The world-wide layer switch and the per-pair switch; contacts, triggers and controllers all ask here.</summary>
internal sealed class CollisionSwitches
{
    /// <summary>
    /// Bit b of entry a is set while the two layers ignore each other: layers 2 and 5 set bit 5 of
    /// entry 2 and bit 2 of entry 5.
    /// </summary>
    private readonly uint[] _ignoredLayers = new uint[32];
    private readonly HashSet<(Collider, Collider)> _ignoredPairs = new();

    public void IgnoreLayers(int a, int b, bool ignore)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _ignoredLayers[a] |= 1u << b;
            _ignoredLayers[b] |= 1u << a;
        }
        else
        {
            _ignoredLayers[a] &= ~(1u << b);
            _ignoredLayers[b] &= ~(1u << a);
        }
    }

    public bool LayersIgnored(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_ignoredLayers[a] & (1u << b)) != 0;
    }

    public void IgnorePair(Collider a, Collider b, bool ignore)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ReferenceEquals(a, b))
        {
            return;
        }
        if (ignore)
        {
            // Add returns false for a pair already held, so a repeated call leaves the counts
            // alone.
            if (_ignoredPairs.Add((a, b)))
            {
                _ignoredPairs.Add((b, a));
                a.IgnoredPairCount++;
                b.IgnoredPairCount++;
            }
        }
        else if (_ignoredPairs.Remove((a, b)))
        {
            _ignoredPairs.Remove((b, a));
            a.IgnoredPairCount--;
            b.IgnoredPairCount--;
        }
    }

    public bool PairIgnored(Collider a, Collider b) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains((a, b));

    public bool Ignores(Collider a, Collider b)
    {
        int la = a.SceneObject.Layer, lb = b.SceneObject.Layer;
        if ((_ignoredLayers[la] & (1u << lb)) != 0)
        {
            return true;
        }
        return PairIgnored(a, b);
    }

    /// <summary>A destroyed collider's pairs go with it.</summary>
    public void Forget(Collider c)
    {
        if (c.IgnoredPairCount == 0)
        {
            return;
        }
        // A partner's count drops only on the entry with c first; the mirrored entry is removed
        // without counting, or each partner would lose two.
        _ignoredPairs.RemoveWhere(p =>
        {
            if (!ReferenceEquals(p.Item1, c))
            {
                return ReferenceEquals(p.Item2, c);
            }
            p.Item2.IgnoredPairCount--;
            return true;
        });
        c.IgnoredPairCount = 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        }
    }
}
