using Wildpath.Game.Assets.Animals;
using Wildpath.Game.Frontend.Shops;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Outfits;

public enum OutfitSlot
{
    Hat,
    Mask,
    Coat,
}

/// <summary>
/// Lets an item list of the outfit shop show its items on an animal of the stage. Put it before the
/// list's <see cref="ItemManager"/> on the same object: for hats and masks it gives the list the
/// animal's own items as the objects to show (they are made in code with the animal, so a content file
/// cannot name them); for coats it puts the previewed coat on the animal's coat material.
/// </summary>
public class OutfitPreview : Component
{
    public SceneObject? Model;
    public OutfitSlot Slot;
    public Material? Coat;
    public Texture[] Coats = Array.Empty<Texture>();

    protected override void Created()
    {
        if (Model == null || Slot == OutfitSlot.Coat || GetComponent<ItemManager>() is not ItemManager list || list.IapItems.Length > 0)
        {
            return;
        }
        list.IapItems = AnimalModel.Items(Model, Slot == OutfitSlot.Hat ? AnimalModel.HatAnchor : AnimalModel.MaskAnchor);
    }

    /// <summary>Sent by the list whenever it shows an item, owned or only previewed.</summary>
    public void PreviewItem(int index)
    {
        if (Slot == OutfitSlot.Coat && Coat != null && index >= 0 && index < Coats.Length)
        {
            Coat.MainTexture = Coats[index];
        }
    }
}
