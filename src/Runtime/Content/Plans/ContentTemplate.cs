using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Runtime.Content;

/// <summary>Where an id of a template file sits in its tree: child indices from the root, and a component index or -1.</summary>
internal readonly record struct TemplateId(int[] Path, int ComponentIndex);

/// <summary>A template read from a file, with the ids its file gave, so instances can reach inside.</summary>
internal sealed class ContentTemplate
{
    public ContentTemplate(Template template, IReadOnlyDictionary<string, TemplateId> ids, long objectCount)
    {
        Template = template;
        Ids = ids;
        ObjectCount = objectCount;
    }

    /// <summary>Objects in the template's tree; every instance copies that many.</summary>
    public long ObjectCount { get; }

    public Template Template { get; }

    /// <summary>Ids inside the template, nested ones as "outer/inner".</summary>
    public IReadOnlyDictionary<string, TemplateId> Ids { get; }

    public static SceneObject Walk(SceneObject root, int[] path)
    {
        SceneObject o = root;
        foreach (int i in path)
        {
            o = o.GetChild(i);
        }
        return o;
    }

    public static int[] PathOf(SceneObject o, SceneObject root)
    {
        var path = new List<int>();
        for (SceneObject? at = o; at != null && at != root; at = at.Parent)
        {
            path.Add(at.SiblingIndex);
        }
        path.Reverse();
        return path.ToArray();
    }
}
