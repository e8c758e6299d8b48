/*
 * Sends key, mouse and pad input to a headless game and reads the outcome from the player's and
 * camera's components. A choice under test is set through PlayerSettings before the input or call
 * it governs, and frames are then stepped so the game can act on it. Sprint, the HUD attack button
 * and camera shake run in level one; the guard tests use FightScene, where stamina can be filled
 * first.
 */
using System.Numerics;
using Wildpath.Game.Combat;
using Wildpath.Game.Frontend.Settings;
using Wildpath.Game.Movement;
using Wildpath.Game.Tests.Combat;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Play;

/// <summary>The accessibility choices at work: held or pressed on/off controls, held buttons instead of repeated presses, camera shake.</summary>
public class AccessibleControlsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sprint_lasts_while_shift_is_held_or_from_one_press_to_the_next_as_chosen(bool toggles)
    {
        using HeadlessHost host = LevelOne.Start();
        PlayerSettings.Of(host.Game).SetSprintToggles(toggles);
        PlayerInputControllerC input = LevelOne.Level(host).Player!.GetComponent<PlayerInputControllerC>()!;
        // W is never released, so forward is held during each sprint check below.
        host.PressKey(Key.W);
        host.Frames(2);
        if (!toggles)
        {
            host.PressKey(Key.LeftShift);
            host.Seconds(0.5);
            Assert.True(input.sprint);
            host.ReleaseKey(Key.LeftShift);
            host.Frames(3);
            Assert.False(input.sprint);
            // A tap sprints for its frame only.
            host.TapKey(Key.LeftShift);
            host.Frames(3);
            Assert.False(input.sprint);
            return;
        }
        // Pressed on: sprinting goes on with the key up, until the next press.
        host.TapKey(Key.LeftShift);
        host.Seconds(0.5);
        Assert.True(input.sprint);
        // The flag alone would not show that the animal runs faster, so the motor's top speed is
        // read too.
        Assert.Equal(12f, input.motor!.movement.maxForwardSpeed);
        host.TapKey(Key.LeftShift);
        host.Frames(3);
        Assert.False(input.sprint);
        // The second look, half a second later, catches a sprint that comes back on by itself.
        host.Seconds(0.5);
        Assert.False(input.sprint);
    }

    [Fact]
    public void With_guard_on_press_one_click_keeps_the_guard_up_past_its_clip_until_the_next_click()
    {
        using var fight = new FightScene();
        fight.Start();
        PlayerSettings.Of(fight.Host.Game).SetGuardToggles(true);
        // Stamina is filled so that a lack of it is not what lowers the guard.
        fight.Movement.stamina = 100f;
        HeadlessHost host = fight.Host;
        host.PressMouse(MouseButton.Right);
        host.Frame();
        host.ReleaseMouse(MouseButton.Right);
        host.Frame();
        Assert.True(fight.Status.block);
        Assert.True(fight.Attack.GuardToggledOn);
        // The guard clip lasts 0.8 s: over 2 s it is raised again without another click, down for a
        // frame at most between raises.
        int down = 0;
        // Clips of 0.8 s end at 0.8 s and 1.6 s, so two more raises fall within the 2 s. At one
        // frame down for each that makes 2, and the limit of 3 leaves one to spare.
        for (int i = 0; i < 120; i++)
        {
            host.Frame();
            down += fight.Status.block ? 0 : 1;
        }
        Assert.True(down <= 3, $"the guard was down {down} frames of 120");
        Assert.True(fight.Status.block);

        host.PressMouse(MouseButton.Right);
        host.Frame();
        host.ReleaseMouse(MouseButton.Right);
        host.Frame();
        Assert.False(fight.Attack.GuardToggledOn);
        // The toggle goes off with the click, but a raised guard may still play out its clip, so
        // the wait of 0.9 s outlasts the 0.8 s.
        fight.Scene.Seconds(0.9f);
        Assert.False(fight.Status.block);
    }

    [Fact]
    public void The_pad_trigger_held_keeps_the_guard_up_without_pressing_again()
    {
        using var fight = new FightScene();
        fight.Start();
        fight.Movement.stamina = 100f;
        HeadlessHost host = fight.Host;
        host.PressGamepadButton(GamepadButton.LeftTrigger);
        host.Frame();
        // Held for 1.5 s, longer than one 0.8 s clip, so a guard still up here has been raised
        // again without a new press.
        fight.Scene.Seconds(1.5f);
        Assert.True(fight.Status.block);
        host.ReleaseGamepadButton(GamepadButton.LeftTrigger);
        fight.Scene.Seconds(0.9f);
        Assert.False(fight.Status.block);
    }

    [Fact]
    public void Holding_the_HUD_attack_button_runs_the_whole_combo_as_holding_the_mouse_button_does()
    {
        using HeadlessHost host = LevelOne.Start();
        RectTransform button = LevelOne.Level(host).hudPopupManager!.AttackB!.SceneObject.GetComponent<RectTransform>()!;
        // Half the width and height added to the corner gives the button's centre. The pointer
        // rests there for a frame before the press, so the press lands on the button.
        host.MovePointer(button.ScreenRect.X + button.ScreenRect.Width / 2f, button.ScreenRect.Y + button.ScreenRect.Height / 2f);
        host.Frame();
        // The log may already hold bites, so the earlier count is taken off the later one.
        int before = Bites(host);
        host.PressMouse();
        host.Seconds(2);
        int held = Bites(host) - before;
        host.ReleaseMouse();
        host.Frame();
        Assert.True(held >= 3, $"{held} bites in 2 s of holding the attack button");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Camera_shake_follows_the_chosen_strength(float strength)
    {
        using HeadlessHost host = LevelOne.Start();
        PlayerSettings.Of(host.Game).SetCameraShake(strength);
        ARPGcameraC camera = host.Game.FindWithTag(Tags.MainCamera)!.GetComponent<ARPGcameraC>()!;
        camera.Shake(0.4f, 0.3f);
        // No frame runs between the call and this check, so the value is still the starting one:
        // 0.4 at strength 0.5 gives 0.2. At strength 0 no shake may begin at all.
        Assert.Equal(0.4f * strength, camera.shakingv, 4);
        Assert.Equal(strength > 0f, camera.onShaking);
    }

    /// <summary>
    /// The pattern matches whole lines, and the three names are added together, so the count shows
    /// how many bites there were but not their order.
    /// </summary>
    private static int Bites(HeadlessHost host) => host.Log.Lines.Count(l => l is "attack1" or "attack2" or "attack3");
}
