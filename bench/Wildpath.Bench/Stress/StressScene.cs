using System.Numerics;
using Wildpath.Game;
using Wildpath.Game.Combat;
using Wildpath.Game.Movement;
using Wildpath.Runtime;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Bench.Stress;

/// <summary>
/// The crowded fight the game must carry on one core: the player, 200 monsters from the game's own
/// templates (boars, lynxes and bears, each thinking with its <see cref="AIsetC"/>, all of them after
/// the player and the pets), 20 pets (wolf pups and badger cubs, each an <see cref="AIfriendC"/> that
/// follows the player and fights the nearest monster with its bites), 1,000 static rocks and posts on
/// a rolling terrain, and 500 damage carriers (trigger spheres and turning boxes with the game's
/// carrier component) flying circles through the crowd. Each frame every monster also takes a hit
/// through the logged damage path and a heal. Nobody dies (the health is too large to spend), so the
/// crowd stays whole. <c>scale</c> multiplies every count (not the ground), for how the frame grows.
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

    private static readonly string[] s_monsterKinds = { "Boar", "Lynx", "Bear" };
    private static readonly string[] s_petKinds = { "WolfPup", "BadgerCub" };

    private readonly List<StatusC> _statuses = new();
    private readonly int _monsters;
    private readonly int _pets;
    private readonly int _statics;
    private readonly int _carriers;
    private SceneObject? _player;
    private CharacterMotorC? _playerMotor;
    private int _frame;

    /// <param name="oneTree">Every collider in the stepped world's tree, as before the three trees (for comparing both in one process).</param>
    public StressScene(double scale = 1.0, bool oneTree = false)
    {
        _monsters = (int)Math.Round(Monsters * scale);
        _pets = (int)Math.Round(Pets * scale);
        _statics = (int)Math.Round(Statics * scale);
        _carriers = (int)Math.Round(Carriers * scale);
        Game = WildpathGame.Create(new GameOptions
        {
            LogToFile = false,
            DataDirectory = Path.Combine(Path.GetTempPath(), "wildpath-bench-stress"),
            RandomSeed = 7,
        });
        Game.Physics.OneTree = oneTree;
        Game.Scenes.Register("stress", Build);
        Game.Scenes.Load("stress");
        // Settle: everything registered, everyone on the ground, the carriers' pairs made.
        for (int i = 0; i < 150; i++)
        {
            Frame();
        }
    }

    public GameInstance Game { get; }

    /// <summary>What the scene holds: monsters, pets, static colliders, carriers.</summary>
    public string Counts => $"{_monsters} monsters, {_pets} pets, {_statics} static colliders, {_carriers} carriers";

    /// <summary>Monsters whose mind is on a target now (chasing or biting), of all of them.</summary>
    public int MonstersFighting => _statuses.Count(s => s.GetComponent<MonsterAi>() is { followState: AIState.Moving or AIState.Pausing });

    /// <summary>Pets going for a monster or biting one now.</summary>
    public int PetsFighting => Game.FindAllWithTag(Tags.Ally).Count(o => o.GetComponent<AIfriendC>() is { followState: AIStatef.Moving or AIStatef.Pausing });

    public void Frame()
    {
        // The player runs back and forth along X, turning every two seconds, with the crowd after it.
        var side = new Vector3((_frame++ / 100 & 1) == 0 ? 1f : -1f, 0f, 0f);
        if (_playerMotor != null)
        {
            _playerMotor.inputMoveDirection = side;
        }
        for (int i = 0; i < _statuses.Count; i++)
        {
            StatusC s = _statuses[i];
            s.OnDamage(30, 0);
            s.Heal(30, 0);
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
        for (int i = 0; i < _statics; i++)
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
        _playerMotor = _player.GetComponent<CharacterMotorC>();
        yield return _player;
        for (int i = 0; i < _monsters; i++)
        {
            float x = -50f + i % 20 * 5f, z = -50f + i / 20 % 10 * 10f + i / 200 * 5f;
            SceneObject monster = FromTemplate(s_monsterKinds[i % s_monsterKinds.Length], new Vector3(x, Height(x, z) + 0.2f, z));
            // Every monster sees the fight from anywhere on the ground, so the whole crowd takes part.
            MonsterAi ai = monster.GetComponent<MonsterAi>()!;
            ai.detectRange = 200f;
            ai.lostSight = 400f;
            _statuses.Add(monster.GetComponent<StatusC>()!);
            yield return monster;
        }
        for (int i = 0; i < _pets; i++)
        {
            float x = -6f + i % 5 * 3f, z = 4f + i / 5 * 3f;
            SceneObject pet = FromTemplate(s_petKinds[i % s_petKinds.Length], new Vector3(x, Height(x, z) + 0.2f, z));
            pet.GetComponent<AIfriendC>()!.master = _player.Transform;
            yield return pet;
        }

        var carriers = new SceneObject("Carriers");
        for (int i = 0; i < _carriers; i++)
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

        // As every level has: the fight's pools stocked while the scene settles.
        var warmup = new SceneObject("PoolWarmup");
        PoolWarmup stock = warmup.AddComponent<PoolWarmup>();
        // Not a level: no intro to hide behind, so the stock is made in the settling frames.
        stock.StartAfter = 0f;
        stock.PerFrame = 16;
        stock.RootsPerFrame = 64;
        stock.StockCarriers = true;
        yield return warmup;
    }

    // A copy of one of the game's templates, its health too large for the run to spend.
    private SceneObject FromTemplate(string name, Vector3 at)
    {
        SceneObject o = ObjectCopier.Copy(Game.Content.GetTemplate(name).Prototype);
        o.Transform.LocalPosition = at;
        StatusC status = o.GetComponent<StatusC>()!;
        status.maxHealth = status.totalMaxHealth = status.health = 1_000_000_000;
        return o;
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
