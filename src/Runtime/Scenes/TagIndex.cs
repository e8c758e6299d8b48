namespace Wildpath.Runtime.Scenes;

/// <summary>
/// The live objects of each tag, so finding by tag never scans the scene. Removal swaps the last
/// entry into the gap, so it costs the same however many objects share a tag.
/// </summary>
public sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    internal void Add(SceneObject o)
    {
        if (!_byTag.TryGetValue(o.Tag, out List<SceneObject>? list))
        {
            list = new List<SceneObject>();
            _byTag.Add(o.Tag, list);
        }
        o.TagSlot = list.Count;
        list.Add(o);
    }

    internal void Remove(SceneObject o)
    {
        if (o.TagSlot < 0 || !_byTag.TryGetValue(o.Tag, out List<SceneObject>? list))
        {
            return;
        }
        int slot = o.TagSlot;
        if (slot < list.Count && list[slot] == o)
        {
            SceneObject last = list[^1];
            list[slot] = last;
            last.TagSlot = slot;
            list.RemoveAt(list.Count - 1);
        }
        o.TagSlot = -1;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindFirst(string tag)
    {
        if (_byTag.TryGetValue(tag, out List<SceneObject>? list))
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].ActiveInHierarchy)
                {
                    return list[i];
                }
            }
        }
        return null;
    }

    /// <summary>Adds every active object with the tag to <paramref name="results"/>.</summary>
    public void FindAll(string tag, List<SceneObject> results)
    {
        if (_byTag.TryGetValue(tag, out List<SceneObject>? list))
        {
            foreach (SceneObject o in list)
            {
                if (o.ActiveInHierarchy)
                {
                    results.Add(o);
                }
            }
        }
    }
}
