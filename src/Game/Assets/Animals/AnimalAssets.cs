using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Assets;

namespace Wildpath.Game.Assets.Animals;

/// <summary>
/// The animals' motion for content files: "anim:NAME" for each of <see cref="AnimalAnimations.ClipNames"/>
/// and "controller:animal". One set of clips per game, made on first request and shared by the
/// controller and by whoever names a clip.
/// </summary>
public static class AnimalAssets
{
    public const string Controller = "animal";

    public static void Register(AssetRegistry assets)
    {
        Dictionary<string, AnimationClipData>? clips = null;
        Dictionary<string, AnimationClipData> Clips() => clips ??= AnimalAnimations.CreateClips();
        foreach (string name in AnimalAnimations.ClipNames)
        {
            assets.Define("anim", name, () => Clips()[name]);
        }
        assets.Define("controller", Controller, () => AnimalAnimations.CreateController(Clips(), Controller));
    }
}
