using System.Numerics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Animation;

/// <summary>
/// The parts of one model that its clips move: found by name in the model's tree the first time a
/// clip names them, with their rest pose taken then; plus the pose being built this frame.
/// </summary>
internal sealed class PoseRig
{
    private readonly SceneObject _root;
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClipData, int[]> _clipParts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(AnimatorLayer, AnimationClipData), int[]> _maskedParts = new();
    private readonly List<string> _names = new();
    private readonly List<Transform?> _parts = new();
    private readonly List<PartPose> _rest = new();
    private PartPose[] _pose = Array.Empty<PartPose>();
    private PartPose[] _written = Array.Empty<PartPose>();
    private bool[] _hasWritten = Array.Empty<bool>();
    private AnimationClipData? _lastClip, _otherClip;
    private int[]? _lastParts, _otherParts;

    public PoseRig(SceneObject root)
    {
        _root = root;
    }

    public int Count => _parts.Count;

    public Span<PartPose> Pose => _pose.AsSpan(0, _parts.Count);

    public string NameOf(int part) => _names[part];

    public Transform? PartTransform(int part) => _parts[part];

    public PartPose Rest(int part) => _rest[part];

    /// <summary>For each track of the clip, the index of its part here, or -1 when the model has no such part.</summary>
    public int[] PartsOf(AnimationClipData clip)
    {
        // The clips of the last two look-ups kept at hand: a layer asks for the same one or two
        // (a fade's sides) several times a frame, every frame.
        if (ReferenceEquals(clip, _lastClip))
        {
            return _lastParts!;
        }
        if (ReferenceEquals(clip, _otherClip))
        {
            (_lastClip, _lastParts, _otherClip, _otherParts) = (_otherClip, _otherParts, _lastClip, _lastParts);
            return _lastParts!;
        }
        int[] parts = ResolveAll(clip);
        (_otherClip, _otherParts, _lastClip, _lastParts) = (_lastClip, _lastParts, clip, parts);
        return parts;
    }

    /// <summary>
    /// As <see cref="PartsOf(AnimationClipData)"/>, with -1 also for the parts the layer's mask leaves out:
    /// worked out once per layer and clip, not by name for every part every frame.
    /// </summary>
    public int[] PartsOf(AnimationClipData clip, AnimatorLayer layer)
    {
        int[] parts = PartsOf(clip);
        if (layer.Mask == null)
        {
            return parts;
        }
        if (_maskedParts.TryGetValue((layer, clip), out int[]? masked))
        {
            return masked;
        }
        masked = new int[parts.Length];
        for (int k = 0; k < parts.Length; k++)
        {
            masked[k] = parts[k] >= 0 && layer.Mask.Contains(_names[parts[k]]) ? parts[k] : -1;
        }
        _maskedParts[(layer, clip)] = masked;
        return masked;
    }

    private int[] ResolveAll(AnimationClipData clip)
    {
        if (_clipParts.TryGetValue(clip, out int[]? parts))
        {
            return parts;
        }
        parts = new int[clip.Tracks.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = Resolve(clip.Tracks[i].Part);
        }
        _clipParts[clip] = parts;
        return parts;
    }

    private int Resolve(string name)
    {
        if (_byName.TryGetValue(name, out int index))
        {
            return index;
        }
        SceneObject? found = Find(_root, name);
        if (found == null)
        {
            _byName[name] = -1;
            return -1;
        }
        index = _parts.Count;
        _byName[name] = index;
        _names.Add(name);
        _parts.Add(found.Transform);
        _rest.Add(new PartPose(found.Transform.LocalPosition, found.Transform.LocalRotation, found.Transform.LocalScale));
        if (_pose.Length < _parts.Count)
        {
            int size = Math.Max(8, _parts.Count * 2);
            Array.Resize(ref _pose, size);
            Array.Resize(ref _written, size);
            Array.Resize(ref _hasWritten, size);
        }
        return index;
    }

    private static SceneObject? Find(SceneObject o, string name)
    {
        foreach (SceneObject child in o.Children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }
        foreach (SceneObject child in o.Children)
        {
            SceneObject? found = Find(child, name);
            if (found != null)
            {
                return found;
            }
        }
        return o.Name == name ? o : null;
    }

    /// <summary>Starts a new pose with every part at rest.</summary>
    public void BeginPose()
    {
        for (int i = 0; i < _parts.Count; i++)
        {
            _pose[i] = _rest[i];
        }
    }

    /// <summary>Writes the pose to the parts, skipping those that did not move since the last write.</summary>
    public void Apply()
    {
        for (int i = 0; i < _parts.Count; i++)
        {
            Transform? t = _parts[i];
            if (t == null || t.SceneObject.IsDestroyed)
            {
                continue;
            }
            PartPose p = _pose[i];
            if (_hasWritten[i] && p == _written[i])
            {
                continue;
            }
            t.SetLocalPose(p.Position, p.Rotation, p.Scale);
            _written[i] = p;
            _hasWritten[i] = true;
        }
    }

    /// <summary>Whether a part is the given object or, when recursive, below it.</summary>
    public bool IsUnder(int part, Transform mixingRoot, bool recursive)
    {
        Transform? t = _parts[part];
        if (t == null)
        {
            return false;
        }
        return t == mixingRoot || (recursive && t.SceneObject.IsChildOf(mixingRoot.SceneObject));
    }

    internal static Quaternion Accumulate(Quaternion acc, float accWeight, Quaternion q, float weight)
    {
        if (accWeight <= 0f)
        {
            return q;
        }
        return Quaternion.Slerp(acc, q, weight / (accWeight + weight));
    }
}
