using System.Collections.Frozen;
using System.Numerics;
using Wildpath.Runtime.Assets;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Game.Assets.Meshes;

/// <summary>
/// Every mesh the game makes in code, by the name content files use ("mesh:rock"); each call of a
/// recipe builds a fresh mesh, so callers that share one mesh keep the first they made (the asset
/// registry does this per game). A new mesh is its name and recipe in the list below.
/// </summary>
public static class GeneratedMeshes
{
    public static readonly FrozenDictionary<string, Func<Mesh>> All = new Dictionary<string, Func<Mesh>>
    {
        ["box"] = () => Primitives.Box(Vector3.One),
        ["sphere"] = () => Primitives.Sphere(),
        ["capsule"] = () => Primitives.Capsule(),
        ["cylinder"] = () => Primitives.Cylinder(),
        ["cone"] = () => Primitives.Cone(),
        ["plane"] = () => Primitives.Plane(10, 10, 10, 10),
        ["quad"] = () => Primitives.Plane(1, 1, 1, 1, "quad"),
        ["terrain"] = () => TerrainGenerator.Generate(new TerrainSettings()).Mesh,
        ["rock"] = () => PropMeshes.Rock(1),
        ["rock_2"] = () => PropMeshes.Rock(2, 1f, "rock_2"),
        ["rock_3"] = () => PropMeshes.Rock(3, 1f, "rock_3"),
        ["tree_pine"] = () => PropMeshes.Pine(),
        ["tree_round"] = () => PropMeshes.RoundTree(),
        ["grass"] = () => PropMeshes.Grass(),
    }.ToFrozenDictionary();

    /// <summary>Serves these meshes to content files as "mesh:NAME", one per game, made on first request.</summary>
    public static void Register(AssetRegistry assets)
    {
        foreach ((string name, Func<Mesh> make) in All)
        {
            assets.Define("mesh", name, make);
        }
    }
}
