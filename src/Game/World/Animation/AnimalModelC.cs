using Wildpath.Game.Assets.Animals;
using Wildpath.Game.Frontend.Outfits;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Animation;

/// <summary>
/// Grows one of the two generated animals on its object: the parts (body, head, legs, tail ...) go
/// under it and its animator gets the animals' controller, so a content file only names the gender.
/// The animator lives on this object, so whatever takes this object as its model finds it.
/// </summary>
public class AnimalModelC : Component
{
    public AnimalGender gender = AnimalGender.Male;

    /// <summary>
    /// The gender is the player's chosen animal (the saved "Player"), not the one written here, and the
    /// world's conditions learn who plays: set on the levels' player.
    /// </summary>
    public bool genderFromSave;

    /// <summary>The coat every part wears; the gender's shared coat when unset.</summary>
    public Material? coat;

    /// <summary>Height of the hips above the paws in metres, with the object's scale.</summary>
    public float LegLength => AnimalProportions.For(gender).LegLength * Transform.LossyScale.Y;

    protected override void Created()
    {
        if (SceneObject.FindChild("Rig") != null)
        {
            return; // a copy of a grown animal already has its parts
        }
        if (genderFromSave)
        {
            gender = ChosenAnimal.Of(Game);
            GlobalConditionC.playerId = ChosenAnimal.IdOf(gender);
        }
        coat ??= Game.Assets.Get<Material>("material", gender == AnimalGender.Male ? "coat_male" : "coat_female");
        AnimatorController? controller = Game.Assets.Get<AnimatorController>("controller", AnimalAssets.Controller);
        Material? outfit = Game.Assets.Get<Material>("material", "outfit");
        SceneObject built = AnimalModel.Build(gender, coat, controller, outfit);

        Animator animator = SceneObject.GetComponent<Animator>() ?? SceneObject.AddComponent<Animator>();
        animator.Controller ??= built.GetComponent<Animator>()!.Controller;

        SceneObject rig = built.FindChild("Rig")!;
        rig.SetParent(null);
        Game.Adopt(rig, SceneObject);
        animator.Rebind();
    }
}
