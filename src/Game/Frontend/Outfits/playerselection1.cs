using System.Globalization;
using Wildpath.Game.Assets.Animals;
using Wildpath.Game.World.Animation;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Outfits;

/// <summary>
/// Dresses the animals from the saved outfit keys when its scene starts: the hat and mask of each are
/// shown, and each coat material takes the saved coat, so everything drawn with it wears the choice.
/// Nothing is hidden, and both animals are dressed whichever the scene shows. Arrays left empty are
/// filled from the grown animals in <see cref="models"/> (their hats and masks are made in code); an
/// animal the scene does not have is skipped.
/// </summary>
public class playerselection1 : Component
{
    public SceneObject[] capboy = Array.Empty<SceneObject>();
    public SceneObject[] facemaskboy = Array.Empty<SceneObject>();
    public SceneObject[] capgirl = Array.Empty<SceneObject>();
    public SceneObject[] facemaskgirl = Array.Empty<SceneObject>();
    /// <summary>The male coat material.</summary>
    public Material? abc;
    /// <summary>The male coats, item i at i.</summary>
    public Texture[] a1 = Array.Empty<Texture>();
    public Material? abc1;
    public Texture[] b1 = Array.Empty<Texture>();
    /// <summary>Animals grown by <see cref="AnimalModelC"/> whose own hats and masks fill the empty arrays.</summary>
    public SceneObject[] models = Array.Empty<SceneObject>();

    protected override void BeforeFirstFrame()
    {
        FillFromModels();
        Log(Game.Prefs.GetInt(SavedKeys.FemaleCoat).ToString(CultureInfo.InvariantCulture));
        Wear(capboy, SavedKeys.MaleHat);
        Wear(facemaskboy, SavedKeys.MaleMask);
        Dress(abc, a1, SavedKeys.MaleCoat);
        Wear(capgirl, SavedKeys.FemaleHat);
        Wear(facemaskgirl, SavedKeys.FemaleMask);
        Dress(abc1, b1, SavedKeys.FemaleCoat);
    }

    private void FillFromModels()
    {
        foreach (SceneObject model in models)
        {
            if (model == null || model.GetComponent<AnimalModelC>() is not AnimalModelC body)
            {
                continue;
            }
            SceneObject[] hats = AnimalModel.Items(model, AnimalModel.HatAnchor);
            SceneObject[] masks = AnimalModel.Items(model, AnimalModel.MaskAnchor);
            if (body.gender == AnimalGender.Male)
            {
                capboy = capboy.Length == 0 ? hats : capboy;
                facemaskboy = facemaskboy.Length == 0 ? masks : facemaskboy;
            }
            else
            {
                capgirl = capgirl.Length == 0 ? hats : capgirl;
                facemaskgirl = facemaskgirl.Length == 0 ? masks : facemaskgirl;
            }
        }
    }

    private void Wear(SceneObject[] items, string key)
    {
        if (items.Length > 0)
        {
            items[SavedOutfit.Index(Game, key, items.Length)]?.SetActive(true);
        }
    }

    private void Dress(Material? coat, Texture[] coats, string key)
    {
        if (coat != null && coats.Length > 0)
        {
            coat.MainTexture = coats[SavedOutfit.Index(Game, key, coats.Length)];
        }
    }
}
