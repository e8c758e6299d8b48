/*
 * Checks the player's status panel by stepping a scene frame by frame and reading back the GUI
 * commands and the panel's text properties. Panel builds the scene, sets the status values and
 * hands over a scene that the calling test must dispose. Width then finds a bar's command by its
 * texture, so the three static textures serve as identities.
 */
using Wildpath.Game.Combat;
using Wildpath.Game.Tests.Movement;
using Wildpath.Runtime;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Combat;

public class HealthBarTests
{
    private static readonly Texture s_hp = new("hp", 1, 1), s_mp = new("mp", 1, 1), s_exp = new("exp", 1, 1);

    /// <summary>
    /// The values are applied after the first frame, so start-up work on the status cannot
    /// overwrite them; the second frame lets the panel draw them.
    /// </summary>
    private static (CharacterScene Scene, HealthBarC Bar, StatusC Status) Panel(Action<StatusC> values)
    {
        var scene = new CharacterScene();
        StatusC status = scene.Character("Player", Tags.Player);
        HealthBarC bar = status.SceneObject.AddComponent<HealthBarC>();
        bar.hpBar = s_hp;
        bar.mpBar = s_mp;
        bar.expBar = s_exp;
        scene.Start();
        scene.Frames(1);
        values(status);
        scene.Frames(1);
        return (scene, bar, status);
    }

    /// <summary>
    /// Single throws unless exactly one command uses the texture, so an empty bar must still be
    /// issued, with width 0.
    /// </summary>
    private static float Width(CharacterScene scene, Texture bar) =>
        scene.Host.Game.GetSystem<GuiSystem>().Gui.Commands.Single(c => c.Texture == bar).Rect.Width;

    /// <summary>
    /// A full bar is 160 wide: 50 of 200 gives 160 × 0.25 = 40. The ratio is held within 0 and 1,
    /// and a maximum of 0 gives width 0, but the texts keep the raw numbers.
    /// </summary>
    [Theory]
    // health, max health, mana, max mana, exp, max exp, hp width, mp width, exp width, hp text, mp text
    [InlineData(50, 200, 100, 100, 0, 100, 40f, 160f, 0f, "50/200", "100/100")]
    [InlineData(150, 100, 30, 60, 25, 100, 160f, 80f, 40f, "150/100", "30/60")]
    [InlineData(10, 0, 5, 0, 7, 0, 0f, 0f, 0f, "10/0", "5/0")]
    [InlineData(-20, 100, -1, 100, -5, 100, 0f, 0f, 0f, "-20/100", "-1/100")]
    public void The_bars_follow_the_status_within_their_full_width_and_the_texts_show_the_numbers(
        int health, int maxHealth, int mana, int maxMana, int exp, int maxExp,
        float hpWidth, float mpWidth, float expWidth, string hpText, string mpText)
    {
        (CharacterScene scene, HealthBarC bar, _) = Panel(s =>
        {
            s.health = health;
            s.totalMaxHealth = maxHealth;
            s.mana = mana;
            s.totalMaxMana = maxMana;
            s.exp = exp;
            s.maxExp = maxExp;
        });
        using CharacterScene owned = scene;

        Assert.Equal(hpWidth, Width(scene, s_hp), 3);
        Assert.Equal(mpWidth, Width(scene, s_mp), 3);
        Assert.Equal(expWidth, Width(scene, s_exp), 3);
        Assert.Equal(hpText, bar.HealthText);
        Assert.Equal(mpText, bar.ManaText);
        Assert.Contains(scene.Host.Game.GetSystem<GuiSystem>().Gui.Commands, c => c.Text == hpText);
    }

    [Fact]
    public void The_texts_are_made_again_only_when_the_numbers_change()
    {
        (CharacterScene scene, HealthBarC bar, StatusC status) = Panel(s => s.health = 80);
        using CharacterScene owned = scene;
        string text = bar.HealthText;
        scene.Frames(5);
        // Same compares references, so an equal string built again would fail.
        Assert.Same(text, bar.HealthText);

        status.health = 79;
        scene.Frames(1);
        Assert.Equal("79/100", bar.HealthText);
        status.level = 2;
        scene.Frames(1);
        Assert.Equal("2", bar.LevelText);
    }

    [Fact]
    public void Without_a_player_nothing_is_drawn()
    {
        // No character is added, so no object carries the Player tag.
        using var scene = new CharacterScene();
        SceneObject o = scene.Add("Panel", System.Numerics.Vector3.Zero);
        HealthBarC bar = o.AddComponent<HealthBarC>();
        bar.hpBar = s_hp;
        scene.Start();
        scene.Frames(2);

        Assert.Empty(scene.Host.Game.GetSystem<GuiSystem>().Gui.Commands);
    }
}
