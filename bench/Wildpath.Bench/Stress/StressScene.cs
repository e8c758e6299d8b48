using System.Numerics;
using Wildpath.Game;
using Wildpath.Game.Combat;
using Wildpath.Game.Movement;
using Wildpath.Runtime;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Bench.Stress;

/// <summary>
/// The crowded fight the game must carry on one core: the player, 200 monsters and 20 pets (each a
/// controller, motor and status), 1,000 static rocks and posts on a rolling terrain, and 500 damage
/// carriers (trigger spheres and turning boxes with the game's carrier component) flying circles
/// through the crowd. Each frame every monster takes a hit through the logged damage path and a heal.
/// One <see cref="Frame"/> is one frame of 1/50 s, so one physics step.
/// </summary>
internal sealed class StressScene : IDisposable
{
    public const float FrameTime = 1f / 50f;
    public const int Monsters = 200;
    public const int Pets = 20;
    public const int Statics = 1000;
    public const int Carriers = 500;
    private const int Columns = 129;
    private const float Half = 64f;

    private readonly List<CharacterMotorC> _monsters = new();
    private readonly List<StatusC> _statuses = new();
    private readonly List<CharacterMotorC> _pets = new();
    private SceneObject? _player;
    private int _frame;

    public StressScene()
    {
        Game = WildpathGame.Create(new GameOptions
        {
            LogToFile = false,
            DataDirectory = Path.Combine(Path.GetTempPath(), "wildpath-bench-stress"),
            RandomSeed = 7,
        });
        Game.Scenes.Register("stress", Build);
        Game.Scenes.Load("stress");
        // Settle: everything registered, everyone on the ground, the carriers' pairs made.
        for (int i = 0; i < 150; i++)
        {
            Frame();
        }
    }

    public GameInstance Game { get; }

    public void Frame()
    {
        // Back and forth along X, turning every two seconds, so nobody walks off the terrain.
        var side = new Vector3((_frame++ / 100 & 1) == 0 ? 1f : -1f, 0f, 0f);
        for (int i = 0; i < _monsters.Count; i++)
        {
            _monsters[i].inputMoveDirection = side;
            StatusC s = _statuses[i];
            s.OnDamage(30, 0);
            s.Heal(30, 0);
        }
        Vector3 target = _player?.Transform.Position ?? Vector3.Zero;
        for (int i = 0; i < _pets.Count; i++)
        {
            Vector3 to = target - _pets[i].Transform.Position;
            to.Y = 0f;
            _pets[i].inputMoveDirection = to.LengthSquared() > 9f ? Vector3.Normalize(to) : Vector3.Zero;
        }
        Game.Frame(FrameTime);
    }

    private IEnumerable<SceneObject> Build()
    {
        var random = new Random(7);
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

        var rocks = new SceneObject("Rocks");
        for (int i = 0; i < Statics; i++)
        {
            var rock = new SceneObject("Rock" + i);
            float x = (random.NextSingle() * 2f - 1f) * (Half - 2f), z = (random.NextSingle() * 2f - 1f) * (Half - 2f);
            rock.Transform.LocalPosition = new Vector3(x, Height(x, z), z);
            rock.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * 6.28f);
            if (i % 2 == 0)
            {
                rock.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.2f, 0.8f);
            }
            else
            {
                CapsuleCollider post = rock.AddComponent<CapsuleCollider>();
                post.Radius = 0.3f;
                post.Height = 3f;
            }
            rock.SetParent(rocks, keepWorldPosition: false);
        }
        yield return rocks;

        _player = Character("Player", Tags.Player, new Vector3(0f, Height(0f, 0f) + 0.2f, 0f));
        _player.AddComponent<PlayerInputControllerC>();
        yield return _player;
        for (int i = 0; i < Monsters; i++)
        {
            float x = -50f + i % 20 * 5f, z = -50f + i / 20 * 10f;
            SceneObject monster = Character("Monster" + i, Tags.Enemy, new Vector3(x, Height(x, z) + 0.2f, z));
            _monsters.Add(monster.GetComponent<CharacterMotorC>()!);
            _statuses.Add(monster.GetComponent<StatusC>()!);
            yield return monster;
        }
        for (int i = 0; i < Pets; i++)
        {
            float x = -6f + i % 5 * 3f, z = 4f + i / 5 * 3f;
            SceneObject pet = Character("Pet" + i, Tags.Ally, new Vector3(x, Height(x, z) + 0.2f, z));
            _pets.Add(pet.GetComponent<CharacterMotorC>()!);
            yield return pet;
        }

        var carriers = new SceneObject("Carriers");
        for (int i = 0; i < Carriers; i++)
        {
            var carrier = new SceneObject("Carrier" + i);
            if (i % 3 == 2)
            {
                // A melee swing's box, turned as it flies.
                BoxCollider box = carrier.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.2f, 0.8f, 0.4f);
                box.IsTrigger = true;
            }
            else
            {
                SphereCollider ball = carrier.AddComponent<SphereCollider>();
                ball.Radius = 0.4f;
                ball.IsTrigger = true;
            }
            BulletStatusC bullet = carrier.AddComponent<BulletStatusC>();
            bullet.shooterTag = i % 2 == 0 ? Tags.Player : Tags.Enemy;
            bullet.penetrate = true;
            // They fly for the whole run: their end is left to their mover, which never ends them.
            bullet.lifeTime = 0f;
            bullet.damage = bullet.damageMax = 1;
            CircleFlight flight = carrier.AddComponent<CircleFlight>();
            flight.Centre = new Vector3((random.NextSingle() * 2f - 1f) * 50f, 1f, (random.NextSingle() * 2f - 1f) * 50f);
            flight.Radius = 3f + random.NextSingle() * 8f;
            flight.Speed = 6f + random.NextSingle() * 6f;
            flight.Phase = random.NextSingle() * 6.28f;
            flight.Turns = i % 3 == 2;
            carrier.Transform.LocalPosition = flight.Centre;
            carrier.SetParent(carriers, keepWorldPosition: false);
        }
        yield return carriers;
    }

    private static SceneObject Character(string name, string tag, Vector3 at)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.LocalPosition = at;
        o.AddComponent<CharacterController>();
        o.AddComponent<CharacterMotorC>();
        StatusC status = o.AddComponent<StatusC>();
        status.maxHealth = status.totalMaxHealth = status.health = 1_000_000_000;
        return o;
    }

    private static float Height(float x, float z) => 1.5f * MathF.Sin((x + Half) * 0.15f) * MathF.Cos((z + Half) * 0.11f);

    public void Dispose() => Game.Dispose();
}

/// <summary>Flies its object round a circle in the physics steps, as a thrown or swung carrier moves.</summary>
public sealed class CircleFlight : Component
{
    public Vector3 Centre;
    public float Radius = 5f;
    public float Speed = 8f;
    public float Phase;
    public bool Turns;

    protected internal override void PhysicsTick()
    {
        float angle = Phase + (float)Clock.Now * Speed / Radius;
        Transform.Position = Centre + new Vector3(MathF.Cos(angle) * Radius, 0f, MathF.Sin(angle) * Radius);
        if (Turns)
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
        }
    }
}
