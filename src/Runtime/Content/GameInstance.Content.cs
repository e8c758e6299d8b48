using Wildpath.Runtime.Assets;
using Wildpath.Runtime.Content;

namespace Wildpath.Runtime;

public sealed partial class GameInstance
{
    private AssetRegistry? _assets;
    private ContentLibrary? _content;

    /// <summary>Named assets ("clip:Win", "mesh:rock") that content files and code look up.</summary>
    public AssetRegistry Assets => _assets ??= new AssetRegistry();

    /// <summary>The content files: scenes load through <see cref="Scenes"/>, templates by name.</summary>
    public ContentLibrary Content => _content ??= new ContentLibrary(this);

    // Scenes by name come from code first, then from the content folder when there is one.
    private void AddContentSource() => Scenes.AddSource(Content);
}
