/*
 * Checks that the minimap camera hangs over the player whatever its parent does. The first test
 * builds a small scene and moves player and parent together frame by frame; the second spawns the
 * PlayerCamera template, where the minimap camera is a child of the orbit camera and draws into a
 * shared texture. In both, a frame must run before anything is read, since the cameras find their
 * target and place themselves during frames.
 */
using System.Numerics;
using Wildpath.Game.Assets;
using Wildpath.Game.Combat;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Camera;

public class MinimapCameraTests
{
    [Fact]
    public void It_finds_the_player_and_stays_above_it_at_its_height_looking_down_while_its_parent_turns()
    {
        using HeadlessHost host = GameHost.Create();
        SceneObject? player = null, minimap = null, holder = null;
        host.LoadScene("minimap", () =>
        {
            player = new SceneObject("Player") { Tag = "Player" };
            holder = new SceneObject("Turning camera");
            minimap = new SceneObject("Minimap camera");
            minimap.SetParent(holder, keepWorldPosition: false);
            // This height and the 90 degree tilt are the pose the camera has to keep for the rest
            // of the test.
            minimap.Transform.LocalPosition = new Vector3(0f, 40f, 0f);
            minimap.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            minimap.AddComponent<MinimapCameraC>();
            return new[] { player, holder };
        });
        host.Frame();
        Assert.Same(player, minimap!.GetComponent<MinimapCameraC>()!.target);
        for (int i = 1; i <= 5; i++)
        {
            // Player and parent move apart on purpose. For i = 2 the player is at (6, 1, -4) and
            // the parent at (2, 1, 0), turned; the camera must be at (6, 40, -4), with neither the
            // player's height nor the parent's motion added.
            player!.Transform.Position = new Vector3(i * 3f, 1f, -i * 2f);
            holder!.Transform.Position = new Vector3(i, i * 0.5f, 0f);
            holder.Transform.Rotation = Angles.Euler(i * 10f, i * 30f, 0f);
            host.Frame();
            Assert.True(Vector3.Distance(new Vector3(i * 3f, 40f, -i * 2f), minimap.Transform.Position) < 1e-3f, $"at {minimap.Transform.Position}");
            // Above 0.9999 the view is within about 0.8 degrees of straight down.
            Assert.True(Vector3.Dot(minimap.Transform.Forward, -Vector3.UnitY) > 0.9999f);
        }
    }

    [Fact]
    public void The_player_camera_template_follows_the_player_and_draws_the_minimap_into_its_texture()
    {
        using HeadlessHost host = GameHost.Create();
        SceneObject? player = null;
        host.LoadScene("level", () => new[] { player = new SceneObject("Player") { Tag = "Player" } });
        player!.Transform.Position = new Vector3(10f, 0f, 10f);
        SceneObject camera = host.Game.Spawn(host.Game.Content.GetTemplate("PlayerCamera"), player.Transform.Position, Quaternion.Identity);
        host.Frames(2);

        ARPGcameraC orbit = camera.GetComponent<ARPGcameraC>()!;
        Assert.Same(player, orbit.target);
        Assert.True(orbit.interactable);
        // The camera is 4.5 back and 0.15 x 4.5 = 0.675 to the side of a point 1.2 above the
        // player, which makes 4.55 in a straight line.
        Assert.Equal(4.5f * MathF.Sqrt(1f + 0.15f * 0.15f), Vector3.Distance(camera.Transform.Position, player.Transform.Position + new Vector3(0f, 1.2f, 0f)), 3);
        SceneObject minimap = camera.FindChild("MinimapCamera")!;
        Runtime.Rendering.Camera top = minimap.GetComponent<Runtime.Rendering.Camera>()!;
        // It must be the same texture object the assets hand out, or whatever shows the minimap
        // would look at another one.
        Assert.Same(host.Game.Assets.Get<Runtime.Rendering.Texture>("texture", GameAssets.MinimapTexture), top.TargetTexture);
        Assert.True(top.TargetTexture!.IsRenderTarget);
        Assert.True(Vector3.Distance(new Vector3(10f, 40f, 10f), minimap.Transform.Position) < 1e-3f, $"at {minimap.Transform.Position}");
    }
}
