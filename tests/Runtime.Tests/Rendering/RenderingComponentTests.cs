/*
 * Covers the components that take part in drawing: mesh renderers and their materials, decals,
 * cameras and particle effects, along with the lists RenderWorld keeps of them. Most tests build
 * their objects inside the function given to LoadScene and keep them in outer variables. They use
 * these straight after the call, so LoadScene must have run the function by the time it returns.
 * The decal test needs no host and works on bare scene objects.
 */
using System.Numerics;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Runtime.Tests.Rendering;

public class RenderingComponentTests
{
    [Fact]
    public void A_texture_set_on_a_shared_material_shows_on_every_renderer_using_it_including_copies()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        var coat = new Material("coat", Color.White, new Texture("plain", 2, 2));
        var spotted = new Texture("spotted", 2, 2);
        MeshRenderer? body = null;
        MeshRenderer? head = null;
        host.LoadScene("dress", () =>
        {
            var animal = new SceneObject("Animal");
            body = animal.AddComponent<MeshRenderer>();
            body.SharedMaterial = coat;
            var h = new SceneObject("Head");
            h.SetParent(animal);
            head = h.AddComponent<MeshRenderer>();
            // Assigned through the array here and through SharedMaterial on the body, so both ways
            // must keep the same Material instance.
            head.Materials = new[] { coat };
            return new[] { animal };
        });
        SceneObject copy = host.Game.Spawn(body!.SceneObject, null);
        MeshRenderer copied = copy.GetComponent<MeshRenderer>()!;

        // Changed only after the copy was made, so the copy can show the new texture only if it
        // shares the material and did not duplicate it.
        coat.MainTexture = spotted;

        Assert.Same(spotted, body.SharedMaterial!.MainTexture);
        Assert.Same(spotted, head!.SharedMaterial!.MainTexture);
        Assert.Same(spotted, copied.SharedMaterial!.MainTexture);
    }

    /// <summary>
    /// Only the root carries the tag; the body and leg under it have none set. The leg, two levels
    /// down, is skipped only if Skips looks up through the parents.
    /// </summary>
    [Theory]
    [InlineData("Player", "Ground", true, false)]
    [InlineData("Enemy", "Ground", true, false)]
    [InlineData("Untagged", "Ground", false, false)]
    public void A_decal_leaves_out_whatever_stands_under_a_skipped_tag(string characterTag, string groundTag, bool partSkipped, bool groundSkipped)
    {
        var decal = new SceneObject("Aim").AddComponent<DecalProjector>();
        decal.SkipTags = ["Player", "Enemy"];
        var character = new SceneObject("Animal") { Tag = characterTag };
        var body = new SceneObject("Body");
        body.SetParent(character, keepWorldPosition: false);
        var leg = new SceneObject("Leg");
        leg.SetParent(body, keepWorldPosition: false);
        var ground = new SceneObject("Ground") { Tag = groundTag };
        Assert.Equal(partSkipped, decal.Skips(leg));
        Assert.Equal(partSkipped, decal.Skips(character));
        Assert.Equal(groundSkipped, decal.Skips(ground));
        decal.SkipTags = [];
        // With no tags listed nothing is skipped, not even the leg that may have been skipped a
        // moment ago.
        Assert.False(decal.Skips(leg));
    }

    [Fact]
    public void The_render_world_lists_only_live_components()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        SceneObject? tree = null;
        host.LoadScene("lists", () =>
        {
            tree = new SceneObject("Tree");
            tree.AddComponent<MeshRenderer>().Mesh = Primitives.Cone();
            var cam = new SceneObject("Cam") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().Depth = 1;
            var mini = new SceneObject("Mini");
            mini.AddComponent<Camera>().Depth = -1;
            return new[] { tree, cam, mini };
        });
        RenderWorld world = host.Game.Rendering;
        Assert.Single(world.Renderers);

        tree!.SetActive(false);
        // No frame runs between these steps: activating, deactivating and DestroyNow must each
        // update the list at once.
        Assert.Empty(world.Renderers);
        tree.SetActive(true);
        Assert.Single(world.Renderers);
        host.Game.DestroyNow(tree);
        Assert.Empty(world.Renderers);

        var ordered = new List<Camera>();
        world.CamerasByDepth(ordered);
        // Lowest depth first: Mini at -1 comes before Cam at 1, although Cam was created earlier.
        Assert.Equal(new[] { "Mini", "Cam" }, ordered.Select(c => c.Name));
        // Found by its tag, which Mini lacks.
        Assert.Equal("Cam", world.MainCamera!.Name);
    }

    public static TheoryData<bool, float, float, float> Views => new()
    {
        // orthographic, yaw, pitch, field of view
        { false, 0f, 0f, 60f },
        { false, 35f, 20f, 45f },
        { false, -120f, -10f, 90f },
        { true, 30f, 60f, 60f },
    };

    /// <summary>
    /// Goes to the screen and back, so the two conversions are held against each other and not
    /// against fixed pixel values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void A_point_projected_to_the_screen_lies_on_the_ray_back_through_that_pixel(bool orthographic, float yaw, float pitch, float fov)
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        Camera? camera = null;
        host.LoadScene("view", () =>
        {
            var o = new SceneObject("Cam");
            o.Transform.LocalPosition = new Vector3(2, 3, -4);
            o.Transform.LocalRotation = Angles.Euler(pitch, yaw, 0);
            camera = o.AddComponent<Camera>();
            camera.Orthographic = orthographic;
            camera.FieldOfView = fov;
            // Does not fill the screen and is off centre, so a conversion that forgot the
            // viewport's offset or size would miss the point.
            camera.Viewport = new ViewRect(0.1f, 0.2f, 0.8f, 0.7f);
            return new[] { o };
        });
        var screen = new Vector2(1280, 720);
        // Given in the camera's own space, 12 ahead of it, so the point stays in front whatever
        // the yaw and pitch.
        Vector3 world = camera!.Transform.TransformPoint(new Vector3(1.5f, -0.7f, 12f));

        Vector3 pixel = camera.WorldToScreenPoint(world, screen);
        Ray ray = camera.ScreenPointToRay(new Vector2(pixel.X, pixel.Y), screen);

        // Z is the distance along the camera's forward axis, not a depth between 0 and 1.
        Assert.Equal(12f, pixel.Z, 3);
        // How far along the ray the point lies, which takes a direction of unit length.
        // GetPoint(along) is then the closest point on the ray, and its distance to the target is
        // the error.
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, $"ray misses by {Vector3.Distance(ray.GetPoint(along), world)}");
    }

    /// <summary>
    /// The camera is left at its default pose, at the origin looking along +Z, so world X and Y are
    /// its right and up.
    /// </summary>
    [Fact]
    public void The_world_right_of_the_camera_is_on_the_right_of_the_screen_and_up_is_up()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        Camera? camera = null;
        host.LoadScene("view", () =>
        {
            var o = new SceneObject("Cam");
            camera = o.AddComponent<Camera>();
            return new[] { o };
        });
        var screen = new Vector2(200, 100);

        Vector3 centre = camera!.WorldToScreenPoint(new Vector3(0, 0, 10), screen);
        Vector3 right = camera.WorldToScreenPoint(new Vector3(2, 0, 10), screen);
        Vector3 above = camera.WorldToScreenPoint(new Vector3(0, 2, 10), screen);
        Ray middle = camera.ViewportPointToRay(new Vector2(0.5f, 0.5f), 2f);

        Assert.Equal(new Vector2(100, 50), new Vector2(centre.X, centre.Y));
        Assert.True(right.X > centre.X);
        // Pixel Y grows downwards, so a higher point has a smaller Y.
        Assert.True(above.Y < centre.Y);
        Assert.True(Vector3.Distance(Vector3.UnitZ, middle.Direction) < 1e-5f);
        // Near and far planes land on the clip-space depth range.
        Matrix4x4 p = camera.ProjectionMatrix(2f);
        Vector4 near = Vector4.Transform(new Vector4(0, 0, camera.NearClipPlane, 1), p);
        Vector4 far = Vector4.Transform(new Vector4(0, 0, camera.FarClipPlane, 1), p);
        // The division by W turns clip space into the final depth, which runs from -1 at the near
        // plane to 1 at the far plane.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void A_particle_effect_plays_on_enable_and_stops_emitting_after_its_duration()
    {
        using var host = new HeadlessHost(o => o.LogToFile = false);
        ParticleEffect? effect = null;
        host.LoadScene("fx", () =>
        {
            var o = new SceneObject("Hit");
            effect = o.AddComponent<ParticleEffect>();
            effect.Duration = 0.5f;
            effect.Rate = 40;
            effect.Lifetime = 0.3f;
            effect.StartSpeed = 2;
            return new[] { o };
        });
        // After 0.25 s at 40 a second about ten particles are out, and none has reached its
        // lifetime of 0.3 s.
        host.Seconds(0.25);
        Assert.True(effect!.IsPlaying);
        Assert.NotEmpty(effect.Particles.ToArray());
        // They leave along the emitter's forward (+Z) and fade as they age.
        Assert.All(effect.Particles.ToArray(), p => Assert.True(p.Position.Z >= 0 && p.Color.A <= 1f));
        // At a speed of 2 a particle passes 0.1 after 0.05 s, so the older ones must have both
        // moved and faded by now.
        Assert.Contains(effect.Particles.ToArray(), p => p.Position.Z > 0.1f && p.Color.A < 1f);

        // Brings the time to 0.6 s, past the duration of 0.5. Emission has ended, but the last
        // particles may still be alive, so only IsPlaying is checked.
        host.Seconds(0.35);
        Assert.False(effect.IsPlaying);
        // At 0.95 s even a particle emitted at 0.5 s, gone by 0.8, has run out, so the effect as a
        // whole is no longer alive.
        host.Seconds(0.35);
        Assert.False(effect.IsAlive);
        Assert.Equal(0, effect.Particles.Length);
    }
}
