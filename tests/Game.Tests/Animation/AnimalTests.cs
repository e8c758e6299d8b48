/*
 * Checks the built animals and their animations without a player or physics. The first tests build
 * models directly and compare parts, meshes, materials and bounds, using Find to reach a part by
 * name and WorldBounds to measure the whole animal. The controller test looks at clips, states and
 * layers as data. The last two load an animal into a headless host and step frames of 0.05 s,
 * reading animator states and part transforms to see that the layers combine as intended.
 */
using System.Numerics;
using Wildpath.Game.Assets.Animals;
using Wildpath.Runtime;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Tests.Rendering;

namespace Wildpath.Game.Tests.Animation;

public class AnimalTests
{
    private static readonly string[] s_parts = { "Body", "Head", "Snout", "EarL", "EarR", "LegFL", "LegFR", "LegBL", "LegBR", "Tail" };

    /// <summary>
    /// Searches depth first and throws when the name is missing, so a test fails with the part's
    /// name instead of a null reference later on.
    /// </summary>
    private static SceneObject Find(SceneObject root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }
        foreach (SceneObject c in root.Children)
        {
            if (FindOrNull(c, name) is { } found)
            {
                return found;
            }
        }
        throw new Xunit.Sdk.XunitException($"no part '{name}'");
    }

    /// <summary>
    /// Returns null instead of throwing, so a branch without the part does not end the search
    /// through its siblings.
    /// </summary>
    private static SceneObject? FindOrNull(SceneObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }
        foreach (SceneObject c in o.Children)
        {
            if (FindOrNull(c, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Joins the world-space boxes of the renderers below the root. It needs at least one, as the
    /// final Value throws on null.
    /// </summary>
    private static Bounds WorldBounds(SceneObject root)
    {
        Bounds? all = null;
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
        {
            Bounds b = r.Mesh!.Bounds.Transformed(r.Transform.WorldMatrix);
            // Starting from null makes the first box the whole result. Starting from an empty box
            // at the origin would pull the origin into the bounds.
            all = all?.Encapsulate(b) ?? b;
        }
        return all!.Value;
    }

    [Theory]
    [InlineData(AnimalGender.Male)]
    [InlineData(AnimalGender.Female)]
    public void Each_animal_has_its_named_parts_well_formed_on_one_coat_and_stands_on_the_ground(AnimalGender gender)
    {
        var coat = new Material("coat");
        SceneObject animal = AnimalModel.Build(gender, coat);

        foreach (string name in s_parts)
        {
            MeshRenderer r = Find(animal, name).GetComponent<MeshRenderer>()!;
            // Compares references: the parts must share the given material itself, not equal
            // copies of it.
            Assert.Same(coat, r.SharedMaterial);
            MeshChecks.IndicesInRangeAndNoDegenerates(r.Mesh!);
            MeshChecks.NormalsAgreeWithWinding(r.Mesh!);
        }
        Assert.True(Find(animal, "Head").FindChild(AnimalModel.HatAnchor) != null);
        Assert.True(Find(animal, "Head").FindChild(AnimalModel.MaskAnchor) != null);
        Bounds b = WorldBounds(animal);
        // The lowest point may lie at most 0.03 above or below height 0, so the feet neither float
        // nor sink visibly.
        Assert.InRange(b.Min.Y, -0.03f, 0.03f);
        Assert.True(b.Max.Z > 0.8f && b.Min.Z < -0.8f, $"faces +Z with a tail behind: {b}");
        Assert.NotNull(animal.GetComponent<Animator>()!.Controller);
    }

    [Theory]
    [InlineData(AnimalGender.Male)]
    [InlineData(AnimalGender.Female)]
    public void Animals_of_a_gender_wear_the_same_part_meshes_and_the_other_gender_its_own(AnimalGender gender)
    {
        AnimalGender other = gender == AnimalGender.Male ? AnimalGender.Female : AnimalGender.Male;
        SceneObject first = AnimalModel.Build(gender);
        // A different coat shows that sharing meshes does not depend on sharing the material.
        SceneObject second = AnimalModel.Build(gender, new Material("other coat"));
        SceneObject opposite = AnimalModel.Build(other);

        foreach (string name in s_parts)
        {
            Mesh mesh = Find(first, name).GetComponent<MeshRenderer>()!.Mesh!;
            Assert.Same(mesh, Find(second, name).GetComponent<MeshRenderer>()!.Mesh);
            Assert.NotSame(mesh, Find(opposite, name).GetComponent<MeshRenderer>()!.Mesh);
        }
        Assert.Same(Find(first, "EarL").GetComponent<MeshRenderer>()!.Mesh, Find(first, "EarR").GetComponent<MeshRenderer>()!.Mesh);
        // A front left and a back right leg also share one mesh, so a change to that mesh alters
        // both.
        Assert.Same(Find(first, "LegFL").GetComponent<MeshRenderer>()!.Mesh, Find(first, "LegBR").GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void The_female_has_a_lighter_silhouette_than_the_male()
    {
        Bounds male = WorldBounds(AnimalModel.Build(AnimalGender.Male));
        Bounds female = WorldBounds(AnimalModel.Build(AnimalGender.Female));

        // The female must be more than a tenth narrower: for a male 1.0 wide, she has to stay
        // below 0.9.
        Assert.True(female.Size.X < male.Size.X * 0.9f, $"female width {female.Size.X}, male {male.Size.X}");
        // The body is compared by its mesh bounds, so legs, ears and placement have no say in this
        // part.
        Mesh maleBody = Find(AnimalModel.Build(AnimalGender.Male), "Body").GetComponent<MeshRenderer>()!.Mesh!;
        Mesh femaleBody = Find(AnimalModel.Build(AnimalGender.Female), "Body").GetComponent<MeshRenderer>()!.Mesh!;
        Assert.True(femaleBody.Bounds.Size.Z < maleBody.Bounds.Size.Z);
        Assert.True(femaleBody.Bounds.Size.Y < maleBody.Bounds.Size.Y);
    }

    [Fact]
    public void Every_clip_has_its_length_and_the_controller_has_every_state_and_the_upper_body_layer()
    {
        Dictionary<string, AnimationClipData> clips = AnimalAnimations.CreateClips();
        AnimatorController controller = AnimalAnimations.CreateController(clips);

        // Both sides are sorted because a dictionary promises no order. The comparison fails on a
        // missing clip as well as on an extra one.
        Assert.Equal(AnimalAnimations.ClipNames.Order(), clips.Keys.Order());
        Assert.Equal(1f, clips["walk"].Length);
        Assert.True(clips["walk"].Loop && clips["dan"].Loop && !clips["attack1"].Loop);
        foreach (string name in AnimalAnimations.ClipNames)
        {
            // Every clip needs a state on layer 0 and also on layer 5, where the dance test plays
            // it.
            Assert.NotNull(controller.Layers[0].FindState(name));
            Assert.NotNull(controller.Layers[5].FindState(name));
        }
        Assert.Equal("UpperBody", controller.Layers[1].Name);
        // The mask is what lets an attack on this layer move the head while layer 0 keeps the legs
        // walking.
        Assert.True(controller.Layers[1].AffectsPart("Head"));
        Assert.False(controller.Layers[1].AffectsPart("LegFL"));
    }

    [Fact]
    public void Walking_swings_diagonal_legs_together_and_an_upper_body_attack_leaves_the_legs_walking()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false, frameTime: 0.05f);
        SceneObject? animal = null;
        // The assignment inside the builder hands the animal out to the test, which uses it after
        // loading.
        host.LoadScene("walk", () => new[] { animal = AnimalModel.Build(AnimalGender.Male) });
        Animator animator = animal!.GetComponent<Animator>()!;
        Transform fl = Find(animal, "LegFL").Transform;
        Transform fr = Find(animal, "LegFR").Transform;
        Transform br = Find(animal, "LegBR").Transform;

        // The animal itself does not travel here; the parameter alone moves the controller into
        // walking. Ten frames give it half a second to do so.
        animator.SetFloat("speed", 1.5f);
        host.Frames(10);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("walk"));
        var swings = new List<float>();
        // Twenty frames of 0.05 s make one second, the length of the walk clip, so the list can
        // take in both ends of the swing.
        for (int i = 0; i < 20; i++)
        {
            host.Frame();
            float a = Angles.Wrap180(fl.LocalEulerAngles.X);
            swings.Add(a);
            // A trot: the front-left and back-right legs move together, the front-right against them.
            Assert.Equal(a, Angles.Wrap180(br.LocalEulerAngles.X), 1);
            // Opposed legs have angles of opposite sign, so 20 on the front left expects about -20
            // on the front right, to one decimal place.
            Assert.Equal(-a, Angles.Wrap180(fr.LocalEulerAngles.X), 1);
        }
        Assert.True(swings.Max() > 15f && swings.Min() < -15f, $"legs swing {swings.Min()}..{swings.Max()}");

        Quaternion headBefore = Find(animal, "Head").Transform.LocalRotation;
        animator.Play("attack1", 1);
        // Four frames are 0.2 s, early enough to catch the attack still playing.
        host.Frames(4);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("walk"));
        Assert.True(animator.GetCurrentStateInfo(1).IsName("attack1"));
        Assert.NotEqual(headBefore, Find(animal, "Head").Transform.LocalRotation);
        // The state name alone would not show a frozen pose, so the leg's angle is compared across
        // one more frame.
        float legNow = Angles.Wrap180(fl.LocalEulerAngles.X);
        host.Frame();
        Assert.NotEqual(legNow, Angles.Wrap180(fl.LocalEulerAngles.X));

        // The attack clip does not loop, so after another second the upper layer must have
        // returned to its empty state by itself.
        host.Frames(20);
        Assert.True(animator.GetCurrentStateInfo(1).IsName("Empty"));

        animator.SetFloat("speed", 0f);
        host.Frames(10);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void The_dance_plays_on_layer_5_over_everything()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false, frameTime: 0.05f);
        SceneObject? animal = null;
        host.LoadScene("dance", () => new[] { animal = AnimalModel.Build(AnimalGender.Female) });
        Animator animator = animal!.GetComponent<Animator>()!;

        animator.CrossFade("dan", 0.1f, 5);
        // Both requests name the same state and layer with no frame in between, and the dance must
        // still be what plays afterwards.
        animator.Play("dan", 5);
        host.Frames(8);

        Assert.True(animator.GetCurrentStateInfo(5).IsName("dan"));
        Assert.NotEqual(Vector3.Zero, Find(animal, "Body").Transform.LocalPosition);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("no state"));
    }
}
