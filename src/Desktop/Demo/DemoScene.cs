/*
 * Builds the demo scenes wholly in code, at three sizes that share one recipe. Register ties each
 * scene name to a call of Build, which yields finished objects one at a time. The height field
 * made with the terrain goes to Props and Animal, which stand their things on the ground with it.
 * Interface comes last because it shows the texture the minimap camera draws into, and Ui lays out
 * its children.
 */
using System.Numerics;
using Wildpath.Game;
using Wildpath.Game.Assets.Animals;
using Wildpath.Game.Assets.Meshes;
using Wildpath.Game.Assets.Textures;
using Wildpath.Runtime;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Rendering;
using Wildpath.Runtime.Fading;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Desktop.Demo;

/// <summary>
/// A scene built in code that shows what the window draws: lit terrain with fog, instanced trees and rocks
/// (solid, as in the levels), a campfire's sparks, an aiming circle, a minimap camera, and a red marker to
/// the camera's right (the render tests use it to see the picture is not mirrored).
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>The marker's colour: pure red, unlit, so a screenshot finds it exactly.</summary>
    public static readonly Color MarkerColor = new(1f, 0f, 0f);

    /// <summary>A level's worth of the same (800 trees, 400 rocks, 20 creatures): the benchmarks draw it.</summary>
    public const string LevelName = "DemoLevel";

    /// <summary>A dense forest (2,000 trees, 1,000 rocks, 40 creatures), to see how drawing scales.</summary>
    public const string ForestName = "DemoForest";

    /// <summary>
    /// Only lambdas are handed over, so nothing is built until one is run and its result
    /// enumerated, and each run starts a fresh Build.
    /// </summary>
    public static void Register(GameInstance game)
    {
        game.Scenes.Register(Name, () => Build(trees: 260, rocks: 140, creatures: 3));
        game.Scenes.Register(LevelName, () => Build(trees: 800, rocks: 400, creatures: 20));
        game.Scenes.Register(ForestName, () => Build(trees: 2000, rocks: 1000, creatures: 40));
    }

    /// <summary>
    /// As an iterator, this runs only as far as the caller has enumerated, and enumerating twice
    /// builds everything twice. Each object must be fully set up before its yield, since the code
    /// after a yield waits for the next request. A count of zero leaves that group empty.
    /// </summary>
    public static IEnumerable<SceneObject> Build(int trees, int rocks, int creatures)
    {
        // The height field and the mesh come from the same call, so heights sampled later belong
        // to the ground that is drawn.
        var settings = new TerrainSettings { SizeX = 240, SizeZ = 240, CellSize = 2f, Seed = 7, HeightRange = 14f };
        (HeightField heights, Mesh terrainMesh) = TerrainGenerator.Generate(settings, "demo-terrain");

        var environment = new SceneObject("Environment");
        environment.AddComponent<SceneEnvironment>();
        yield return environment;

        var sun = new SceneObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        yield return sun;

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.LocalPosition = new Vector3(0f, 5f, -14f);
        camera.Transform.LookAt(new Vector3(0f, 1.5f, 0f));
        camera.AddComponent<Camera>().FarClipPlane = 400f;
        yield return camera;

        var terrain = new SceneObject("Terrain");
        MeshRenderer ground = terrain.AddComponent<MeshRenderer>();
        ground.Mesh = terrainMesh;
        ground.SharedMaterial = new Material("terrain", Color.White);
        yield return terrain;

        // Trees and rocks draw from this one seeded sequence, so equal counts repeat the same
        // layout. Changing the number of trees moves every rock, because the rocks start wherever
        // the trees left the sequence.
        var random = new Random(11);
        SceneObject forest = Props("Trees", PropMeshes.Pine(7f), new Material("pine", Color.White), heights, random, trees, 0.8f, 1.4f);
        (float trunkRadius, float trunkHeight) = PropMeshes.PineTrunk(7f);
        // The trunk's measures are asked for with the same 7 as the pine mesh, and the two must
        // change together for the capsule to fit the drawn trunk. The centre is raised by half the
        // trunk's height because props are placed by their base.
        PropColliders trunks = forest.AddComponent<PropColliders>();
        trunks.Shape = PropShape.Capsule;
        trunks.Radius = trunkRadius;
        trunks.Height = trunkHeight;
        trunks.Center = new Vector3(0f, trunkHeight * 0.5f, 0f);
        yield return forest;
        SceneObject stones = Props("Rocks", PropMeshes.Rock(3, 1f), new Material("rock", Color.White), heights, random, rocks, 0.4f, 1.6f);
        stones.AddComponent<PropColliders>().Shape = PropShape.Hull;
        yield return stones;
        // The two animals in front of the camera, and a pack around them: the game's own models and coats.
        AnimatorController controller = AnimalAnimations.CreateController(AnimalAnimations.CreateClips());
        // The two coats and the controller are made once and shared by all the animals, so a
        // change to one of these materials shows on each animal wearing it.
        var maleCoat = new Material("demo_coat_male", Color.White, GeneratedTextures.All["coat_brindle"]());
        var femaleCoat = new Material("demo_coat_female", Color.White, GeneratedTextures.All["coat_spotted"]());
        yield return Animal(AnimalGender.Male, maleCoat, controller, new Vector3(-0.8f, 0f, 1f), 200f, heights, "walk");
        yield return Animal(AnimalGender.Female, femaleCoat, controller, new Vector3(1.8f, 0f, 3.5f), 150f, heights, "idle");
        for (int i = 0; i < creatures; i++)
        {
            // Steps of 2.4 radians, about 137.5 degrees, keep successive creatures well apart
            // while the distance grows, giving a spiral around (0, 6). Creature 0 stands at (9,
            // 6); creature 1, 10.5 units out, at about (-7.7, 13.1). The factor 57.3 below turns
            // radians into degrees for the yaw.
            float angle = i * 2.4f;
            float distance = 9f + i * 1.5f;
            var at = new Vector3(MathF.Cos(angle) * distance, 0f, 6f + MathF.Sin(angle) * distance);
            SceneObject pack = Animal(i % 2 == 0 ? AnimalGender.Male : AnimalGender.Female, i % 2 == 0 ? maleCoat : femaleCoat, controller,
                at, angle * 57.3f, heights, i % 3 == 0 ? "run" : "idle");
            pack.Name = $"Creature {i}";
            yield return pack;
        }

        var marker = new SceneObject("Marker right of camera");
        // The main camera sits at x 0 and looks along +Z, with +X on its right, so the marker must
        // keep a positive x to serve the mirroring test.
        marker.Transform.LocalPosition = new Vector3(5f, 1.2f, 0f);
        MeshRenderer box = marker.AddComponent<MeshRenderer>();
        box.Mesh = Primitives.Box(new Vector3(1.2f, 1.2f, 1.2f), "marker");
        box.SharedMaterial = new Material("marker", MarkerColor) { Unlit = true };
        yield return marker;

        var stone = new SceneObject("Standing stone");
        stone.Transform.LocalPosition = new Vector3(-3f, 1f, 3f);
        MeshRenderer pillar = stone.AddComponent<MeshRenderer>();
        pillar.Mesh = Primitives.Capsule(0.6f, 2.4f);
        pillar.SharedMaterial = new Material("stone", new Color(0.75f, 0.72f, 0.66f));
        yield return stone;

        var fire = new SceneObject("Campfire sparks");
        fire.Transform.LocalPosition = new Vector3(1.5f, 0.2f, 2f);
        fire.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        ParticleEffect sparks = fire.AddComponent<ParticleEffect>();
        sparks.Loop = true;
        // At rate 60 and lifetime 1.2, about 72 sparks are alive at once, not counting the burst.
        sparks.Rate = 60f;
        sparks.Burst = 40;
        sparks.StartColor = new Color(1f, 0.6f, 0.15f);
        sparks.StartSpeed = 2.5f;
        sparks.StartSize = 0.18f;
        sparks.Lifetime = 1.2f;
        yield return fire;

        var aim = new SceneObject("Aiming circle");
        aim.Transform.LocalPosition = new Vector3(-1.5f, 6f, -2f);
        // A pitch of 90 degrees points the projector straight down. From height 6, a depth of 12
        // reaches y -6, so the circle still lands where the ground dips below zero.
        aim.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        DecalProjector decal = aim.AddComponent<DecalProjector>();
        decal.Size = new Vector2(3f, 3f);
        decal.Depth = 12f;
        decal.Material = new Material("aim", new Color(0.3f, 1f, 0.4f, 0.9f), GeneratedTextures.All["aim_circle"]()) { Transparent = true, Unlit = true };
        yield return aim;

        var minimap = new SceneObject("Minimap Camera") { Tag = Tags.Minimap };
        minimap.Transform.LocalPosition = new Vector3(0f, 80f, 0f);
        minimap.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        Camera top = minimap.AddComponent<Camera>();
        top.Orthographic = true;
        top.OrthographicSize = 40f;
        top.FarClipPlane = 200f;
        // This one texture is both the camera's target and the picture on the canvas.
        // FrameRenderer draws such targets before the screen, so the interface shows the current
        // frame's map.
        var minimapTexture = new Texture("minimap", 256, 256) { IsRenderTarget = true };
        top.TargetTexture = minimapTexture;
        yield return minimap;

        yield return Interface(minimapTexture);
    }

    /// <summary>A canvas with a panel (rich-text title, health bar, round cool-down), the minimap and a button.</summary>
    private static SceneObject Interface(Texture minimap)
    {
        // The fader and DemoHud must sit on the same object, because DemoHud finds the fader with
        // GetComponent before its first frame and starts the fade from there.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        ScreenFader fader = canvas.AddComponent<ScreenFader>();
        fader.FadeColor = new Color(0.05f, 0.08f, 0.06f);
        canvas.AddComponent<DemoHud>();

        SceneObject panel = Ui(canvas, "Panel", new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -24), new Vector2(380, 150));
        Image frame = panel.AddComponent<Image>();
        frame.Sprite = GeneratedTextures.SpriteOf("panel", GeneratedTextures.All["panel"]());
        frame.Type = ImageType.Sliced;
        frame.Color = new Color(1f, 1f, 1f, 0.9f);
        SceneObject title = Ui(panel, "Title", new Vector2(0, 1), new Vector2(0, 1), new Vector2(18, -12), new Vector2(350, 40));
        Text heading = title.AddComponent<Text>();
        heading.Value = "<b>Wildpath</b> <color=#9be37a>demo</color>";
        heading.FontSize = 28;
        SceneObject back = Ui(panel, "Health back", new Vector2(0, 1), new Vector2(0, 1), new Vector2(18, -64), new Vector2(250, 22));
        back.AddComponent<Image>().Color = new Color(0.2f, 0.05f, 0.05f, 0.9f);
        // The fill has the same rectangle as the dark back and is added after it, so the back
        // shows only where the bar is empty. The 0.7 and the "70 / 100" in the label are separate
        // constants and must be changed together.
        SceneObject fill = Ui(panel, "Health", new Vector2(0, 1), new Vector2(0, 1), new Vector2(18, -64), new Vector2(250, 22));
        Image bar = fill.AddComponent<Image>();
        bar.Color = new Color(0.85f, 0.18f, 0.15f);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.7f;
        SceneObject label = Ui(panel, "Health text", new Vector2(0, 1), new Vector2(0, 1), new Vector2(18, -100), new Vector2(250, 30));
        Text hp = label.AddComponent<Text>();
        hp.Value = "HP 70 / 100  <i>Skill ready soon</i>";
        hp.FontSize = 18;
        SceneObject cool = Ui(panel, "Cool-down", new Vector2(0, 1), new Vector2(0, 1), new Vector2(290, -56), new Vector2(70, 70));
        Image round = cool.AddComponent<Image>();
        round.Color = new Color(1f, 0.8f, 0.3f, 0.85f);
        round.Type = ImageType.Filled;
        round.FillMethod = FillMethod.Radial360;
        round.FillOrigin = 2;
        round.FillAmount = 0.6f;

        SceneObject map = Ui(canvas, "Minimap", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -24), new Vector2(200, 200));
        map.AddComponent<Image>().Sprite = new Sprite("minimap", minimap);

        // The right edge lies 200 in from the corner, which at a canvas scale of one leaves 50
        // pixels beside DemoHud's jump button, whose left edge is 150 in.
        SceneObject play = Ui(canvas, "Play", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-200, 40), new Vector2(160, 56));
        play.AddComponent<Image>().Color = new Color(0.2f, 0.55f, 0.3f);
        play.AddComponent<Button>();
        // Anchors from zero to one with no offset or extra size stretch the caption over the whole
        // button, so the centred text follows the button's size.
        SceneObject caption = Ui(play, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Text playText = caption.AddComponent<Text>();
        playText.Value = "Play";
        playText.FontSize = 26;
        playText.Alignment = TextAlignment.MiddleCenter;
        return canvas;
    }

    /// <summary>
    /// Anchors are fractions of the parent with y upwards, so (0, 1) is its top left corner and a
    /// negative y offset moves the child down.
    /// </summary>
    private static SceneObject Ui(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        RectTransform rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        // With both anchors on one point, the pivot takes that point too, so the offset runs from
        // corner to matching corner: the minimap's (-24, -24) leaves a margin of 24 at the top and
        // right. Stretched children pivot about their middle.
        rect.Pivot = new Vector2(anchorMin.X, anchorMin.Y) == new Vector2(anchorMax.X, anchorMax.Y) ? anchorMin : new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return o;
    }

    /// <summary>
    /// The y passed in is overwritten with the ground height, so callers give 0. The state must be
    /// set before the object is handed on, because DemoPose reads it only once, before its first
    /// frame.
    /// </summary>
    private static SceneObject Animal(AnimalGender gender, Material coat, AnimatorController controller, Vector3 at, float yaw,
        HeightField heights, string state)
    {
        SceneObject animal = AnimalModel.Build(gender, coat, controller);
        at.Y = heights.Sample(at.X, at.Z);
        animal.Transform.LocalPosition = at;
        animal.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        animal.AddComponent<DemoPose>().State = state;
        return animal;
    }

    private static SceneObject Props(string name, Mesh mesh, Material material, HeightField heights, Random random, int count, float minScale, float maxScale)
    {
        var o = new SceneObject(name);
        InstancedProps props = o.AddComponent<InstancedProps>();
        props.Mesh = mesh;
        props.Material = material;
        // Taking 0.45 of the width rather than half keeps props off the terrain's rim; a SizeX of
        // 240 gives 108 each way. The same reach serves z, which suits a square terrain.
        float half = heights.SizeX * 0.45f;
        // Counts props placed, not tries, so spots rejected by the clearing are drawn again. The
        // terrain must reach well past 12 units from the origin, or the loop could not finish.
        while (props.Count < count)
        {
            float x = ((float)random.NextDouble() * 2f - 1f) * half;
            float z = ((float)random.NextDouble() * 2f - 1f) * half;
            if (x * x + z * z < 12f * 12f)
            {
                continue; // keep the clearing clear
            }
            // One draw scales all three axes, keeping the mesh's proportions: for trees, a draw of
            // 0.5 gives 1.1.
            float s = minScale + (float)random.NextDouble() * (maxScale - minScale);
            Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.Tau);
            // Sinking the base by 0.1 hides the gap that a slope would leave under its lower side.
            props.Add(new Vector3(x, heights.Sample(x, z) - 0.1f, z), turn, new Vector3(s));
        }
        return o;
    }

}
