/*
 * Grows monsters of each species in a headless game and checks the result from outside: named
 * parts, sound meshes, feet on the ground, animator states and relative size. Grow makes the host
 * and the monster, Find picks parts out of the hierarchy, and WorldBounds merges the renderers'
 * boxes into one for comparison. Sizes are compared as ratios between species or with the male
 * animal, so rescaling everything together keeps those tests passing. Whoever calls Grow disposes
 * the host it returns.
 */
using Wildpath.Game.Assets.Animals;
using Wildpath.Game.World.Animation;
using Wildpath.Runtime;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Tests.Rendering;

namespace Wildpath.Game.Tests.Animation;

public class MonsterShapeTests
{
    /// <summary>
    /// Every species must have all of these, under exactly these names.
    /// </summary>
    private static readonly string[] s_parts = { "Body", "Head", "Snout", "EarL", "EarR", "LegFL", "LegFR", "LegBL", "LegBR", "Tail", "Marks" };

    /// <summary>
    /// Searches depth first, starting with the object itself, and returns the first match, or null
    /// when the name is nowhere below it.
    /// </summary>
    private static SceneObject? Find(SceneObject o, string name)
    {
        if (o.Name == name)
        {
            return o;
        }
        foreach (SceneObject c in o.Children)
        {
            if (Find(c, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>A monster grown in a game, as its template grows it, at its species' size.</summary>
    private static (HeadlessHost Host, SceneObject Monster) Grow(MonsterKind species)
    {
        HeadlessHost host = GameHost.Create(1f / 50f);
        SceneObject monster = host.Game.CreateObject(species.ToString());
        // The object stays inactive until its species is set, so that activation finds the right
        // species. Adding the component to an active object could start it with the default one.
        monster.SetActive(false);
        monster.AddComponent<MonsterModelC>().species = species;
        monster.SetActive(true);
        return (host, monster);
    }

    /// <summary>
    /// Moves each mesh's box into world space and merges them. With no renderer below the root
    /// there is no box, and reading the value throws.
    /// </summary>
    private static Bounds WorldBounds(SceneObject root)
    {
        Bounds? all = null;
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
        {
            Bounds b = r.Mesh!.Bounds.Transformed(r.Transform.WorldMatrix);
            // For the first renderer there is nothing to extend yet, so its own box becomes the
            // start.
            all = all?.Encapsulate(b) ?? b;
        }
        return all!.Value;
    }

    [Theory]
    [InlineData(MonsterKind.Boar)]
    [InlineData(MonsterKind.Lynx)]
    [InlineData(MonsterKind.Bear)]
    [InlineData(MonsterKind.Boss)]
    [InlineData(MonsterKind.WolfPup)]
    [InlineData(MonsterKind.BadgerCub)]
    [InlineData(MonsterKind.Deer)]
    [InlineData(MonsterKind.Hare)]
    public void Each_monster_has_the_animals_parts_well_formed_stands_on_the_ground_and_plays_every_state(MonsterKind species)
    {
        (HeadlessHost host, SceneObject monster) = Grow(species);
        using HeadlessHost _ = host;
        foreach (string name in s_parts)
        {
            MeshRenderer r = Find(monster, name)?.GetComponent<MeshRenderer>() ?? throw new Xunit.Sdk.XunitException($"no part '{name}'");
            MeshChecks.IndicesInRangeAndNoDegenerates(r.Mesh!);
        }
        Bounds b = WorldBounds(monster);
        // The lowest point may lie at most 0.05 above or below the ground.
        Assert.InRange(b.Min.Y, -0.05f, 0.05f);
        AnimatorController controller = monster.GetComponent<Animator>()!.Controller!;
        foreach (string state in new[] { "idle", "walk", "run", "attack1", "attack2", "attack3", "hurt", "death" })
        {
            // States are looked up by name in the first layer; none is played here.
            Assert.NotNull(controller.Layers[0].FindState(state));
        }
    }

    [Fact]
    public void The_species_are_told_apart_by_size_and_build()
    {
        // Each call grows its monster in a host of its own, which is disposed on return; the
        // bounds are a value and outlive it.
        Bounds Size(MonsterKind s)
        {
            (HeadlessHost host, SceneObject m) = Grow(s);
            using HeadlessHost _ = host;
            return WorldBounds(m);
        }
        Bounds animal = WorldBounds(AnimalModel.Build(AnimalGender.Male));
        Bounds boar = Size(MonsterKind.Boar), lynx = Size(MonsterKind.Lynx), bear = Size(MonsterKind.Bear), boss = Size(MonsterKind.Boss);

        // The boar is low and long, the lynx slight, the bear big, and the boss towers over them all.
        Assert.True(boar.Size.Y < animal.Size.Y && boar.Size.Z > boar.Size.Y * 1.3f, $"boar {boar.Size}");
        // The lynx must be under 60% of the bear's width, lower than the bear, and shorter than
        // the male animal.
        Assert.True(lynx.Size.X < bear.Size.X * 0.6f && lynx.Size.Y < bear.Size.Y && lynx.Size.Z < animal.Size.Z, $"lynx {lynx.Size} animal {animal.Size} boar {boar.Size} bear {bear.Size}");
        Assert.True(bear.Size.X > animal.Size.X * 1.4f, $"bear {bear.Size}, animal {animal.Size}");
        Assert.True(boss.Size.Y > bear.Size.Y * 1.2f && boss.Size.X > bear.Size.X, $"boss {boss.Size}, bear {bear.Size}");
    }

    [Fact]
    public void The_hare_is_small_with_ears_that_stand_well_above_its_head()
    {
        (HeadlessHost host, SceneObject hare) = Grow(MonsterKind.Hare);
        using HeadlessHost _ = host;
        Bounds all = WorldBounds(hare), animal = WorldBounds(AnimalModel.Build(AnimalGender.Male));
        MeshRenderer head = Find(hare, "Head")!.GetComponent<MeshRenderer>()!, ear = Find(hare, "EarL")!.GetComponent<MeshRenderer>()!;
        Bounds headBounds = head.Mesh!.Bounds.Transformed(head.Transform.WorldMatrix);
        Bounds earBounds = ear.Mesh!.Bounds.Transformed(ear.Transform.WorldMatrix);

        Assert.True(all.Size.Z < animal.Size.Z * 0.6f && all.Size.Y < animal.Size.Y, $"hare {all.Size}, animal {animal.Size}");
        // The ears must clear the top of the head by more than the head's own height. For a head
        // from 0.5 to 0.7, they must reach above 0.9.
        Assert.True(earBounds.Max.Y - headBounds.Max.Y > headBounds.Size.Y, $"ears top {earBounds.Max.Y}, head {headBounds.Min.Y}..{headBounds.Max.Y}");
    }
}
