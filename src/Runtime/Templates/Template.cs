using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Templates;

/// <summary>
/// A tree of objects with components and settings that never runs itself; spawning makes a running copy.
/// </summary>
public sealed class Template
{
    public Template(string name, SceneObject prototype)
    {
        if (!prototype.IsPrototype)
        {
            throw new ArgumentException("A template is built from objects outside any running game.", nameof(prototype));
        }
        Name = name;
        Prototype = prototype;
    }

    public string Name { get; }

    /// <summary>The root of the tree. Change it only while building the template.</summary>
    public SceneObject Prototype { get; }

    /// <summary>Builds a template in code: the callback fills the root object.</summary>
    public static Template Build(string name, Action<SceneObject> fill)
    {
        var root = new SceneObject(name);
        fill(root);
        return new Template(name, root);
    }

    public override string ToString() => "@" + Name;
}
