using Wildpath.Game.Assets.Animals;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.World.Animation;

/// <summary>
/// Grows one of the monsters on its object, as <see cref="AnimalModelC"/> grows the animal: the parts go
/// under it, in the species' coat and size, and its animator plays the animals' controller.
/// </summary>
public class MonsterModelC : Component
{
    public MonsterKind species = MonsterKind.Boar;

    /// <summary>Height of the hips above the paws in metres, with the species' size and the object's scale.</summary>
    public float LegLength => MonsterModel.Proportions(species).LegLength * MonsterModel.Scale(species) * Transform.LossyScale.Y;

    protected override void Created()
    {
        if (SceneObject.FindChild("Rig") != null)
        {
            return; // a copy of a grown monster already has its parts
        }
        Material coat = Game.Assets.Get<Material>("material", MonsterModel.CoatTint(species))!;
        Material accent = Game.Assets.Get<Material>("material", "tint_FFFFFF")!;
        AnimatorController? controller = Game.Assets.Get<AnimatorController>("controller", AnimalAssets.Controller);
        SceneObject built = MonsterModel.Build(species, coat, accent, controller);

        Animator animator = SceneObject.GetComponent<Animator>() ?? SceneObject.AddComponent<Animator>();
        animator.Controller ??= built.GetComponent<Animator>()!.Controller;

        SceneObject rig = built.FindChild("Rig")!;
        rig.SetParent(null);
        float size = MonsterModel.Scale(species);
        rig.Transform.LocalScale = new System.Numerics.Vector3(size);
        rig.Transform.LocalPosition *= size; // paws stay on the ground
        Game.Adopt(rig, SceneObject);
        animator.Rebind();
    }
}
