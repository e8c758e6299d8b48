using System.Numerics;
using Wildpath.Game;
using Wildpath.Game.Combat;
using Wildpath.Game.Movement;
using Wildpath.Game.World;
using Wildpath.Runtime;
using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Bench.Game;

/// <summary>
/// The game's own monster templates chasing the game's immortal player over rolling ground (a height
/// field) with 1,000 static rocks and the level's nav grid baked from them. The mix is that of 200: half
/// plain (bears), a quarter with skills (boars), 3 in 20 patrolling (lynxes), the rest advanced (the old
/// beast). The pack starts on a ring 150 to 180 m out and the animal walks a circle of 15 m at 1.5 m/s in
/// the middle, so over the frames a pack is warmed and timed for (16 s) every monster is on its way and none
/// has reached it yet. Their sight is widened to see that far; everything else is the templates'.
/// </summary>
public sealed class MonsterChaseScene : IDisposable
{
    public const float FrameTime = 1f / 50f;
    public const int Rocks = 1000;
    private const float Half = 190f;
    private const int Columns = 191; // 2 m cells, as the game's generated ground
    private const float CircleRadius = 15f;
    private const float RunSpeed = 1.5f; // slower than the slowest monster (the beast at range, 2.5 m/s), so none falls behind and gives up

    public static readonly string[] Kinds = { "Bear", "Boar", "Lynx", "Boss" };

    private readonly SceneObject _animal;
    private readonly List<MonsterAi> _pack = new();
    private int _frame;

    public GameInstance Game { get; }

    public int Count { get; }

    /// <param name="only">A single kind for the whole pack (for looking into one), or null for the mix.</param>
    /// <param name="poseEveryFrame">Every monster's parts written every frame, however far from the camera
    /// (the templates pose far monsters every few frames): the other side of that comparison.</param>
    public MonsterChaseScene(int count, string? only = null, bool poseEveryFrame = false)
    {
        Count = count;
        Game = WildpathGame.Create(new GameOptions { LogToFile = false, DataDirectory = Path.Combine(Path.GetTempPath(), "wildpath-bench") });
        Template player = Game.Content.GetTemplate("Player");
        Template[] kinds = Kinds.Select(Game.Content.GetTemplate).ToArray();
        int[] mix = Mix(count);
        if (only != null)
        {
            mix = new int[kinds.Length];
            mix[Array.IndexOf(Kinds, only)] = count;
        }
        Template camera = Game.Content.GetTemplate("PlayerCamera");
        Game.Scenes.Register("chase", () => Build(player, camera, kinds, mix));
        Game.Scenes.Load("chase");
        Game.Frame(FrameTime);
        _animal = Game.FindWithTag(Tags.Player)!;
        _animal.GetComponent<StatusC>()!.immortal = true;
        foreach (SceneObject o in Game.FindAllWithTag(Tags.Enemy))
        {
            MonsterAi ai = o.GetComponent<MonsterAi>()!;
            ai.detectRange = 200f;
            ai.lostSight = 1000f;
            _pack.Add(ai);
            if (poseEveryFrame)
            {
                foreach (Animator animator in o.GetComponentsInChildren<Animator>(true))
                {
                    animator.FarDistance = 0f;
                }
            }
        }
        if (Game.Rendering.MainCamera == null)
        {
            throw new InvalidOperationException("the chase has no camera: the player's orbit camera was not made");
        }
        if (_pack.Count != count)
        {
            throw new InvalidOperationException($"{_pack.Count} monsters in the chase, not {count}");
        }
    }

    /// <summary>100 plain, 50 with skills, 30 patrolling and 20 advanced at 200; the same shares at any size.</summary>
    public static int[] Mix(int count)
    {
        int plain = count / 2, skilled = count / 4, patrolling = count * 3 / 20;
        return new[] { plain, skilled, patrolling, count - plain - skilled - patrolling };
    }

    /// <summary>One frame of the game, the animal a step further round its circle.</summary>
    public void Frame()
    {
        float a = _frame++ * FrameTime * RunSpeed / CircleRadius;
        float x = CircleRadius * MathF.Cos(a), z = CircleRadius * MathF.Sin(a);
        _animal.Transform.Position = new Vector3(x, Height(x, z) + 0.05f, z);
        Game.Frame(FrameTime);
    }

    /// <summary>How many monsters are chasing (not idle, not walking home): all of them, in a fair measure.</summary>
    public int Chasing => _pack.Count(m => m.followState == AIState.Moving && !m.returningHome);

    /// <summary>How many are in reach of the animal (they would bite rather than chase).</summary>
    public int InReach => _pack.Count(m => m.followState == AIState.Pausing);

    public void Dispose() => Game.Dispose();

    /// <summary>Rolling hills a few metres high, gentle enough to run over.</summary>
    private static float Height(float x, float z) =>
        1.6f * MathF.Sin(x / 17f) * MathF.Cos(z / 23f) + 1.2f * MathF.Sin((x + z) / 31f);

    private static IEnumerable<SceneObject> Build(Template player, Template camera, Template[] kinds, int[] mix)
    {
        var ground = new SceneObject("Terrain");
        ground.Transform.LocalPosition = new Vector3(-Half, 0f, -Half);
        TerrainCollider terrain = ground.AddComponent<TerrainCollider>();
        terrain.Columns = Columns;
        terrain.CellSize = 2f * Half / (Columns - 1);
        terrain.Heights = new float[Columns * Columns];
        for (int z = 0; z < Columns; z++)
        {
            for (int x = 0; x < Columns; x++)
            {
                terrain.Heights[z * Columns + x] = Height(x * terrain.CellSize - Half, z * terrain.CellSize - Half);
            }
        }
        yield return ground;

        var rng = new Random(12);
        var rocks = new SceneObject("Rocks");
        for (int i = 0; i < Rocks; i++)
        {
            var rock = new SceneObject("Rock" + i);
            float x = (rng.NextSingle() * 2f - 1f) * (Half - 5f), z = (rng.NextSingle() * 2f - 1f) * (Half - 5f);
            rock.Transform.LocalPosition = new Vector3(x, Height(x, z) + 0.4f, z);
            rock.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * 6.28f);
            rock.AddComponent<BoxCollider>().Size = new Vector3(1f, 1.2f, 1f);
            rock.SetParent(rocks, keepWorldPosition: false);
        }
        yield return rocks;

        // The level's grid, baked from the ground and the rocks, as a level's LevelNavigation does.
        var nav = new SceneObject("Navigation");
        LevelNavigation grid = nav.AddComponent<LevelNavigation>();
        grid.Centre = Vector2.Zero;
        grid.Size = new Vector2(2f * Half - 4f, 2f * Half - 4f);
        grid.CellSize = 1f;
        yield return nav;

        SceneObject animal = ObjectCopier.Copy(player.Prototype);
        animal.Transform.LocalPosition = new Vector3(CircleRadius, Height(CircleRadius, 0f) + 0.05f, 0f);
        yield return animal;
        // The level's orbit camera behind the animal, as in every level: the monsters' far posing goes by it.
        SceneObject eye = ObjectCopier.Copy(camera.Prototype);
        eye.Transform.LocalPosition = animal.Transform.LocalPosition + new Vector3(0f, 3f, -6f);
        eye.GetComponent<ARPGcameraC>()!.target = animal;
        if (eye.GetComponentInChildren<MinimapCameraC>(true) is { } minimap)
        {
            minimap.target = animal;
        }
        yield return eye;
        int placed = 0;
        for (int k = 0; k < kinds.Length; k++)
        {
            for (int j = 0; j < mix[k]; j++, placed++)
            {
                float angle = placed * 2.399963f; // golden angle: an even spread round the ring
                float r = 150f + placed % 7 * 5f;
                float x = r * MathF.Cos(angle), z = r * MathF.Sin(angle);
                SceneObject m = ObjectCopier.Copy(kinds[k].Prototype);
                m.Transform.LocalPosition = new Vector3(x, Height(x, z) + 0.05f, z);
                yield return m;
            }
        }
    }
}
