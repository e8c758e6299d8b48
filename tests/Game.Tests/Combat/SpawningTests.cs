/*
 * Checks what puts characters into a level and what follows from it: called pets, respawned
 * monsters, experience from fallen ones, and players carried over or made from a template. Small
 * cases build a CharacterScene, while those needing the HUD, camera and level flow open level two,
 * click Start OK and press 7 to call the pup. Templates wrap objects that are never added to the
 * scene, so tag searches find just the spawned copies. The later classes cover the pup's HUD
 * pointer and the mouse pointer lock after a player is made.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Mission;
using Wildpath.Game.Mission.Pointers;
using Wildpath.Game.Movement;
using Wildpath.Game.Tests.Movement;
using Wildpath.Game.Tests.Play;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Combat;

public class SpawningTests
{
    /// <summary>
    /// The rounding matters for level 50: a single straight line gives 10 + 190 × 49 / 99, about
    /// 104.04, but 103 is expected. Rewriting the scaling as one interpolation would break that
    /// row.
    /// </summary>
    [Theory]
    // level, top level: the atk between 10 and 200; level 1 and the top give exactly the ends
    [InlineData(1, 100, 10)]
    [InlineData(50, 100, 103)]
    [InlineData(100, 100, 200)]
    // a top level of 1 would divide by zero: it is taken as 2, and the level kept within 1..top
    [InlineData(1, 1, 10)]
    [InlineData(5, 1, 200)]
    [InlineData(0, 100, 10)]
    [InlineData(500, 100, 200)]
    public void A_pets_values_are_scaled_between_level_1_and_the_top_level(int level, int top, int atk)
    {
        var spawner = new SceneObject("Call").AddComponent<SpawnPetC>();
        spawner.currentLv = level;
        spawner.maxLevel = top;
        spawner.minStatus = new StatusParam { atk = 10, def = 4, maxHealth = 90, maxMana = 20 };
        spawner.maxStatus = new StatusParam { atk = 200, def = 60, maxHealth = 1500, maxMana = 200 };
        StatusC pet = new SceneObject("Pet").AddComponent<StatusC>();
        // Starts the pet nearly empty, so the checks below show that scaling also fills health and
        // mana to the new maximums.
        pet.health = 1;
        pet.mana = 0;

        spawner.CalculateStatLv(pet);

        Assert.Equal(atk, pet.atk);
        Assert.Equal(pet.maxHealth, pet.health);
        Assert.Equal(pet.maxMana, pet.mana);
        // An atk of 10 marks the rows that end at level 1, where the other values must equal the
        // minimum too.
        if (atk == 10)
        {
            Assert.Equal((4, 90, 20), (pet.def, pet.maxHealth, pet.maxMana));
        }
    }

    [Fact]
    public void A_second_call_sends_the_first_pup_away_and_the_level_goes_on()
    {
        (HeadlessHost host, LevelManager level) = TrainingGroundTests.OpenLevelTwo();
        using HeadlessHost _ = host;
        HUD_PopupManager hud = level.hudPopupManager!;
        AttackTriggerC animal = host.Game.FindWithTag(Tags.Player)!.GetComponent<AttackTriggerC>()!;
        // Start OK appears only after a while, and the click must wait for it to be active.
        Assert.True(host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 8), "Start OK never appeared");
        host.ClickPath("Level 2/PopCanvas/StartOK");
        host.Frames(5);

        host.TapKey(Key.Alpha7);
        Assert.True(host.RunUntil(() => animal.pet != null, 2), "the call brought no pup");
        SceneObject first = animal.pet!;
        Assert.Equal("Wolf pup", first.Name);
        // Gives the pup time to start and take the animal as its master.
        host.Seconds(1.0);
        Assert.Same(animal.Transform, first.GetComponent<AIfriendC>()!.master);

        host.Seconds(5.0); // the call's cool-down
        host.TapKey(Key.Alpha7);
        // The pet reference switches to the new pup first; the old one gets another second to
        // disappear.
        Assert.True(host.RunUntil(() => animal.pet != first, 2), "the second call brought no new pup");
        host.Seconds(1.0);
        Assert.True(first.IsDestroyed);
        // Losing the pet is one of the reasons a level can fail, so replacing a pup must not be
        // taken for a loss.
        Assert.False(level.IsOver);
        Assert.Single(host.Game.FindAllWithTag(Tags.Ally));
        Assert.Same(animal.pet, host.Game.FindAllWithTag(Tags.Ally)[0]);
    }

    /// <summary>
    /// The prototype carries the Enemy tag, and so do its copies, which is how the tests count
    /// monsters.
    /// </summary>
    private static Template Wolfling()
    {
        var o = new SceneObject("Wolfling") { Tag = Tags.Enemy };
        return new Template("Wolfling", o);
    }

    [Fact]
    public void With_no_spawn_point_no_monster_comes_and_the_spawner_is_gone_after_4_s()
    {
        var scene = new CharacterScene();
        using CharacterScene _ = scene;
        scene.Ground();
        SceneObject spawner = scene.Add("Respawn", Vector3.Zero);
        // No object has the SpawnPoint tag here. The spawner must still clean itself up, between
        // 3.8 s and 4.2 s after the start.
        spawner.AddComponent<RespawnMonsterC>().enemy = Wolfling();
        scene.Start();
        scene.Seconds(3.8f);
        Assert.False(spawner.IsDestroyed);
        scene.Seconds(0.4f);
        Assert.True(spawner.IsDestroyed);
        Assert.Empty(scene.Host.Game.FindAllWithTag(Tags.Enemy));
    }

    [Fact]
    public void Respawned_monsters_land_on_the_ground_all_round_their_spawn_point()
    {
        var scene = new CharacterScene();
        using CharacterScene _ = scene;
        scene.Ground();
        // The hill's top is at 1.5 + 3 / 2 = 3, between the flat ground at 0 and the spawn point
        // at 6. A monster at y 3 was therefore placed on the surface below the point, not at the
        // point's height or at the lowest ground. The 40 m sides cover the whole scatter of 10 m
        // each way.
        scene.Box("Hill", new Vector3(0f, 1.5f, 0f), new Vector3(40f, 3f, 40f));
        scene.Add("Spawn", new Vector3(0f, 6f, 0f), Tags.SpawnPoint);
        Template wolfling = Wolfling();
        var spawners = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
        {
            spawners.Add(scene.Add("Respawn " + i, Vector3.Zero));
            RespawnMonsterC r = spawners[i].AddComponent<RespawnMonsterC>();
            r.enemy = wolfling;
            r.delay = 0.1f;
        }
        scene.Start();
        scene.Seconds(1.5f);

        List<SceneObject> monsters = scene.Host.Game.FindAllWithTag(Tags.Enemy);
        Assert.Equal(60, monsters.Count);
        foreach (SceneObject m in monsters)
        {
            Vector3 p = m.Transform.Position;
            Assert.Equal("Wolfling", m.Name);
            Assert.InRange(p.X, -10f, 10f);
            Assert.InRange(p.Z, -10f, 10f);
            Assert.InRange(p.Y, 2.95f, 3.05f);
        }
        // Opposite quadrants must both be used, which a one-sided offset would fail. If the
        // scatter is even, 60 monsters miss a given quadrant with a chance of 0.75 to the power
        // 60, about 3 in 100 million.
        Assert.Contains(monsters, m => m.Transform.Position.X < 0f && m.Transform.Position.Z < 0f);
        Assert.Contains(monsters, m => m.Transform.Position.X > 0f && m.Transform.Position.Z > 0f);
        Assert.All(spawners, o => Assert.True(o.IsDestroyed));
    }

    /// <summary>
    /// The second level-up needs 100 + 125 = 225 in total, so a gain of 260 must climb two levels
    /// at once, and 99 none.
    /// </summary>
    [Theory]
    // experience, level after: 100 to the next level, and 125 more to the one after
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(260, 3)]
    public void A_fallen_monsters_experience_levels_the_player_up(int exp, int level)
    {
        var scene = new CharacterScene();
        using CharacterScene _ = scene;
        StatusC player = scene.Character("Animal", Tags.Player);
        scene.Add("Body", Vector3.Zero).AddComponent<GainEXPC>().expGain = exp;
        scene.Start();
        scene.Frames(2);
        Assert.Equal(level, player.level);
    }

    [Theory]
    // a carried-over player goes to his spawn point, unless a saved game is being loaded
    [InlineData(false, 40f)]
    [InlineData(true, 5f)]
    public void A_carried_over_player_goes_to_his_spawn_point_unless_a_game_is_loading(bool loading, float x)
    {
        var scene = new CharacterScene();
        using CharacterScene _ = scene;
        StatusC player = scene.Character("Animal", Tags.Player, s => s.spawnPointName = "Gate");
        player.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        scene.Add("Gate", new Vector3(40f, 1f, 2f));
        scene.Add("Spawner", Vector3.Zero).AddComponent<SpawnPlayerC>();
        // The flag is static and outlives a scene, so it is set in both cases; the spawner clears
        // it again, as checked below.
        SpawnPlayerC.onLoadGame = loading;
        scene.Start();
        scene.Frames(2);
        Assert.Equal(x, player.Transform.Position.X, 3);
        Assert.False(SpawnPlayerC.onLoadGame);
        // The saved position is the one the player ends up with, so it follows the move to the
        // gate or the lack of one.
        Assert.Equal(x, scene.Host.Game.Prefs.GetFloat(SavedKeys.PlayerX), 3);
    }

    [Fact]
    public void A_level_without_a_player_gets_one_from_the_template_and_the_camera_follows_him()
    {
        var scene = new CharacterScene();
        using CharacterScene _ = scene;
        SceneObject cam = scene.Add("Camera", new Vector3(0f, 5f, -5f), Tags.MainCamera);
        ARPGcameraC orbit = cam.AddComponent<ARPGcameraC>();
        // Only the template holds this object, so the scene starts without a player and the
        // spawner has to make one.
        var prototype = new SceneObject("Animal") { Tag = Tags.Player };
        SpawnPlayerC spawner = scene.Add("Spawner", new Vector3(3f, 0f, 7f)).AddComponent<SpawnPlayerC>();
        spawner.player = new Template("Animal", prototype);
        scene.Start();
        scene.Frames(2);
        SceneObject made = scene.Host.Game.FindWithTag(Tags.Player)!;
        Assert.Same(made, orbit.target);
        // The made player stands where the spawner is, and its z of 7 is saved.
        Assert.Equal(7f, scene.Host.Game.Prefs.GetFloat(SavedKeys.PlayerZ), 3);
        Assert.True(scene.Host.Game.Input.PointerLocked);
    }
}

public class CompanionHudTests
{
    [Fact]
    public void The_pups_health_is_on_the_hud_and_the_edge_pointer_points_to_it_when_it_is_out_of_view()
    {
        (HeadlessHost host, LevelManager level) = TrainingGroundTests.OpenLevelTwo();
        using HeadlessHost _ = host;
        SceneObject animal = host.Game.FindWithTag(Tags.Player)!;
        CompanionHud panel = animal.GetComponent<CompanionHud>()!;
        EdgePointers pointers = level.gameManager!.SceneObject.GetComponent<EdgePointers>()!;
        Assert.True(host.RunUntil(() => level.hudPopupManager!.StartOKButton!.SceneObject.ActiveInHierarchy, 8));
        host.ClickPath("Level 2/PopCanvas/StartOK");
        host.Frames(5);
        Assert.Null(panel.Companion);
        Assert.DoesNotContain(pointers.Shown, p => p.Kind == PointerKind.Pet);

        host.TapKey(Key.Alpha7);
        Assert.True(host.RunUntil(() => panel.Companion != null, 2), "the pup never showed on the HUD");
        StatusC pup = panel.Companion!;
        Assert.Same(animal.GetComponent<AttackTriggerC>()!.pet, pup.SceneObject);
        host.Frames(2);
        // A freshly called pup is in view, so it needs no pointer.
        Assert.DoesNotContain(pointers.Shown, p => p.Kind == PointerKind.Pet);

        // Behind the camera: the pointer stands at the bottom edge, its arrow pointing down.
        var camera = host.Game.Rendering.MainCamera!;
        // 30 m behind the camera, but at the animal's height, so that the pup stays at ground
        // level.
        Vector3 back = camera.Transform.Position - camera.Transform.Forward * 30f;
        pup.Transform.Position = new Vector3(back.X, animal.Transform.Position.Y, back.Z);
        host.Frames(1);
        EdgePointer behind = Assert.Single(pointers.Shown, p => p.Kind == PointerKind.Pet);
        Assert.Same(pup.SceneObject, behind.Target);
        Assert.Equal(2, behind.Arrow);
        // Above the skill bar, which is drawn in front of it and would hide it.
        Assert.InRange(behind.Position.Y, host.Game.Screen.Height - pointers.BottomMargin * 1.5f, host.Game.Screen.Height - pointers.BottomMargin * 0.5f);
        // The skill icons are recognised by their texture names among the drawn commands.
        var skills = host.Game.GetSystem<GuiSystem>().Gui.Commands.Where(c => c.Texture?.Name.StartsWith("skill_", StringComparison.Ordinal) == true).ToList();
        // Needed because the check on every icon below would pass on an empty list.
        Assert.NotEmpty(skills);
        // The icon and its downward arrow reach 1.15 icon sizes below the pointer's position.
        float iconBottom = behind.Position.Y + pointers.IconSize * 1.15f;
        Assert.All(skills, c => Assert.True(c.Rect.Y >= iconBottom - 1f, $"skill at {c.Rect.Y}, pointer's arrow down to {iconBottom}"));
        // Beside the middle of the bottom edge, where the captions stand over the skill bar.
        Assert.True(MathF.Abs(behind.Position.X - host.Game.Screen.Width / 2f) >= pointers.BottomClear - 1f, $"pointer at {behind.Position}");

        // Off to the right: the arrow points right.
        Vector3 right = camera.Transform.Position + camera.Transform.Forward * 5f + camera.Transform.Right * 40f;
        pup.Transform.Position = new Vector3(right.X, animal.Transform.Position.Y, right.Z);
        host.Frames(1);
        Assert.Equal(0, Assert.Single(pointers.Shown, p => p.Kind == PointerKind.Pet).Arrow);

        // The pointer is the only arrow toward the pup: the companion panel draws bars and names alone.
        var drawn = host.Game.GetSystem<GuiSystem>().Gui.Commands.Where(c => c.Texture != null).Select(c => c.Texture!.Name).ToList();
        Assert.Single(drawn, n => n == "pointer_pet");
        Assert.Contains("bar_hp", drawn);
    }
}

public class SpawnedPlayerPointerTests
{
    [Fact]
    public void The_pointer_locked_for_a_made_player_is_free_under_the_pause_and_result_panels()
    {
        (HeadlessHost host, LevelManager level) = TrainingGroundTests.OpenLevelTwo();
        using HeadlessHost _ = host;
        HUD_PopupManager hud = level.hudPopupManager!;
        Assert.True(host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 8));
        host.ClickPath("Level 2/PopCanvas/StartOK");
        host.Frames(5);

        // A level that makes its player: the level's own animal steps aside while the spawner looks.
        SceneObject animal = host.Game.FindWithTag(Tags.Player)!;
        // Without the tag the spawner finds no player and makes one, which is what locks the
        // pointer. The tag is given back once that is done.
        animal.Tag = "Untagged";
        SceneObject spawner = new("Spawner");
        spawner.AddComponent<SpawnPlayerC>().player = new Template("Stand-in", new SceneObject("Stand-in") { Tag = Tags.Player });
        // The level is already running, so the spawner has to be adopted into the game; the frames
        // after it let it start.
        host.Game.Adopt(spawner, null);
        host.Frames(2);
        animal.Tag = Tags.Player;
        Assert.True(host.Game.Input.PointerLocked);

        host.TapKey(Key.Escape);
        host.Frames(2);
        Assert.True(hud.PausePopup!.ActiveInHierarchy);
        Assert.False(host.Game.Input.PointerLocked, "the pause panel's buttons need the pointer");
        // The second Escape closes the panel, and the lock must come back rather than stay
        // released.
        host.TapKey(Key.Escape);
        host.Frames(2);
        Assert.True(host.Game.Input.PointerLocked);

        // The result panel: its Retry and Home buttons need it as well.
        level.FailedBecause(FailReasons.PetLost);
        // The failure panel opens with a delay, so the test waits for it before looking at the
        // pointer.
        Assert.True(host.RunUntil(() => hud.LevelFailPopup!.ActiveInHierarchy, 4), "the failure panel never showed");
        host.Frames(2);
        Assert.False(host.Game.Input.PointerLocked, "the result panel's buttons need the pointer");
    }
}
