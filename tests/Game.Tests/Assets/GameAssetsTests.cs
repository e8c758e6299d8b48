/*
 * Checks the asset registry of a freshly created game against the generators' catalogues. Kinds
 * pairs each registry kind with its runtime type, CatalogueNames supplies the names for that kind,
 * and the first theory looks every one of them up. The other tests cover which assets are shared,
 * within a game and between two games, and which names must fail. Each test creates and disposes
 * its own host, so none sees assets made by another test's registry.
 */
using Wildpath.Game.Assets.Animals;
using Wildpath.Game.Assets.Materials;
using Wildpath.Game.Assets.Meshes;
using Wildpath.Game.Assets.Sounds;
using Wildpath.Game.Assets.Textures;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Assets;
using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Game.Tests.Assets;

/// <summary>What a game made by <see cref="WildpathGame"/> serves to its content files, by name.</summary>
public class GameAssetsTests
{
    /// <summary>
    /// The type must match exactly, as a subclass would fail IsType. A kind added here also needs
    /// an arm in CatalogueNames, or it falls through to the sound names.
    /// </summary>
    public static TheoryData<string, Type> Kinds => new()
    {
        { "mesh", typeof(Mesh) },
        { "texture", typeof(Texture) },
        { "sprite", typeof(Sprite) },
        { "material", typeof(Material) },
        { "anim", typeof(AnimationClipData) },
        { "controller", typeof(AnimatorController) },
        { "clip", typeof(AudioClip) },
    };

    /// <summary>
    /// Textures and sprites share one catalogue, so each texture name must resolve as a sprite too.
    /// The last arm serves "clip".
    /// </summary>
    private static IEnumerable<string> CatalogueNames(string kind) => kind switch
    {
        "mesh" => GeneratedMeshes.All.Keys,
        "texture" or "sprite" => GeneratedTextures.All.Keys,
        "material" => GeneratedMaterials.MaterialNames,
        "anim" => AnimalAnimations.ClipNames,
        "controller" => new[] { AnimalAssets.Controller },
        _ => GeneratedSounds.All.Keys,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_catalogued_name_resolves_in_a_new_game_to_its_kind_and_is_listed_before_it_is_made(string kind, Type type)
    {
        using var host = GameHost.Create();
        AssetRegistry assets = host.Game.Assets;
        List<string> names = CatalogueNames(kind).ToList();

        // An empty catalogue would let the loop below pass without checking anything.
        Assert.NotEmpty(names);
        // Runs before any lookup, so the names must be listed while nothing has been made yet. The
        // registry may list more than the catalogue, but not less.
        Assert.Subset(assets.NamesOf(kind).ToHashSet(), names.ToHashSet());
        foreach (string name in names)
        {
            Assert.True(assets.TryGet(kind, name, out object asset), $"{kind}:{name} does not resolve");
            Assert.IsType(type, asset);
            // A second lookup must return the same object, not build another.
            Assert.Same(asset, assets.Get<object>(kind, name));
        }
    }

    [Fact]
    public void The_registry_shares_textures_clips_and_materials_between_the_assets_that_use_them()
    {
        using var host = GameHost.Create();
        AssetRegistry assets = host.Game.Assets;

        Texture panel = assets.Get<Texture>("texture", "panel")!;
        Sprite sprite = assets.Get<Sprite>("sprite", "panel")!;
        Assert.Same(panel, sprite.Texture);
        Assert.Equal((12, 12, 12, 12), sprite.Border);
        // The border belongs to the panel; a sprite such as the coin keeps the default.
        Assert.Equal(default, assets.Get<Sprite>("sprite", "coin")!.Border);
        Material coat = assets.Get<Material>("material", "coat_male")!;
        Assert.NotSame(coat, assets.Get<Material>("material", "coat_female"));
        Assert.Same(assets.Get<Texture>("texture", "aim_circle"), assets.Get<Material>("material", "aim")!.MainTexture);
        AnimatorController controller = assets.Get<AnimatorController>("controller", "animal")!;
        Assert.Same(assets.Get<AnimationClipData>("anim", "walk"), controller.Layers[0].FindState("walk")!.Clip);
        // Clips never change, so every game hears the same one; meshes and textures are each game's own.
        using var other = GameHost.Create();
        Assert.Same(assets.Get<AudioClip>("clip", "Win"), other.Game.Assets.Get<AudioClip>("clip", "Win"));
        Assert.NotSame(assets.Get<Mesh>("mesh", "rock"), other.Game.Assets.Get<Mesh>("mesh", "rock"));
    }

    /// <summary>
    /// A tint resolves with six digits after the prefix, as in 7A5230, but not with four. "Howll"
    /// is one letter away from a real sound, which shows that near matches are refused.
    /// </summary>
    [Theory]
    [InlineData("material", "tint_7A5230", true)]
    [InlineData("material", "tint_7A52", false)]
    [InlineData("material", "no_such_material", false)]
    [InlineData("texture", "no_such_texture", false)]
    [InlineData("clip", "Howll", false)]
    [InlineData("anim", "swim", false)]
    [InlineData("controller", "bird", false)]
    public void Names_outside_the_catalogues_do_not_resolve_except_plain_tints(string kind, string name, bool resolves)
    {
        using var host = GameHost.Create();

        Assert.Equal(resolves, host.Game.Assets.TryGet(kind, name, out _));
    }
}
