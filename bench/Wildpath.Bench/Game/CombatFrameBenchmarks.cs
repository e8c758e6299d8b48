using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wildpath.Game;
using Wildpath.Game.Combat;
using Wildpath.Runtime;
using Wildpath.Runtime.Input;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Bench.Game;

/// <summary>
/// The game's own player template fighting among 200 of the game's straw dummies: Fire1 held (the
/// combo runs on), the stone key pressed every two seconds (a stone flies about every four, as its
/// cool-down allows), 500 more live bite carriers standing about, and
/// the combat GUI (skill bar, status panel, popups) drawn every frame. One operation is one frame with
/// one physics step. The spawn benchmarks take a bite from the pool, set it up and spend it, against
/// the same bite copied from its template and removed.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CombatFrameBenchmarks
{
    private const float FrameTime = 1f / 50f;
    private const int Targets = 200;
    private const int IdleCarriers = 500;
    private const int StoneCycle = 100;

    private GameInstance _game = null!;

    internal GameInstance Game => _game;
    private Template _bite = null!;
    private SceneObject _player = null!;
    private StatusC _status = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _game = WildpathGame.Create(new GameOptions { LogToFile = false, DataDirectory = Path.Combine(Path.GetTempPath(), "wildpath-bench") });
        _bite = _game.Content.GetTemplate("Bite");
        Template dummy = _game.Content.GetTemplate("StrawDummy");
        Template player = _game.Content.GetTemplate("Player");
        _game.Scenes.Register("fight", () => Build(dummy, player));
        _game.Scenes.Load("fight");
        _game.Frame(FrameTime);
        _player = _game.FindWithTag(Tags.Player)!;
        _status = _player.GetComponent<StatusC>()!;
        _status.maxMana = _status.totalMaxMana = _status.mana = 1_000_000_000;
        _status.maxHealth = _status.totalMaxHealth = _status.health = 1_000_000_000;
        foreach (SceneObject target in _game.FindAllWithTag(Tags.Enemy))
        {
            StatusC s = target.GetComponent<StatusC>()!;
            s.maxHealth = s.totalMaxHealth = s.health = 1_000_000_000;
        }
        for (int i = 0; i < IdleCarriers; i++)
        {
            SceneObject c = _game.Spawn(_bite, new Vector3(-60f + i % 25 * 4f, 8f, 40f + i / 25 * 4f), Quaternion.Identity);
            c.GetComponent<BulletStatusC>()!.lifeTime = 0f;
        }
        _game.Input.Script.Button("Fire1").Press();
        for (int i = 0; i < 300; i++)
        {
            Step();
        }
    }

    private static IEnumerable<SceneObject> Build(Template dummy, Template player)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(300f, 1f, 300f);
        yield return ground;
        yield return ObjectCopier.Copy(player.Prototype);
        // One dummy right before the jaws; the rest in rows about the field.
        for (int i = 0; i < Targets; i++)
        {
            Vector3 at = i == 0 ? new Vector3(0f, 0f, 1.4f) : new Vector3(-40f + i % 20 * 4f, 0f, -40f + i / 20 * 4f);
            yield return WithPosition(dummy.Prototype, at);
        }
    }

    private static SceneObject WithPosition(SceneObject prototype, Vector3 at)
    {
        SceneObject copy = ObjectCopier.Copy(prototype);
        copy.Transform.LocalPosition = at;
        return copy;
    }

    private void Step()
    {
        // The stone key each two seconds, on top of the bites: the combo is let go
        // for a moment, since a skill key is refused while a bite is under way.
        switch (_frame++ % StoneCycle)
        {
            case 70:
                _game.Input.Script.Button("Fire1").Release();
                break;
            case 90:
                _game.Input.Devices.PressKey(Key.Alpha3);
                break;
            case 91:
                _game.Input.Devices.ReleaseKey(Key.Alpha3);
                _game.Input.Script.Button("Fire1").Press();
                break;
        }
        _game.Frame(FrameTime);
    }

    [Benchmark]
    public void CombatFrame() => Step();

    /// <summary>A bite as the game spawns it: re-armed from the pool, set up, spent and parked again.</summary>
    [Benchmark]
    public void SpawnCarrierAndSetting()
    {
        SceneObject c = CarrierPool.Spawn(_game, _bite, new Vector3(50f, 20f, 50f), Quaternion.Identity);
        BulletStatusC carrier = c.GetComponent<BulletStatusC>()!;
        carrier.Setting(10, 8, Tags.Player, _player);
        carrier.End();
        CarrierPool.For(_game).ParkSpent();
    }

    /// <summary>The same bite copied from its template and removed, as before the pool: the comparison.</summary>
    [Benchmark]
    public void SpawnCarrierCopyAndSetting()
    {
        SceneObject c = _game.Spawn(_bite, new Vector3(50f, 20f, 50f), Quaternion.Identity);
        c.GetComponent<BulletStatusC>()!.Setting(10, 8, Tags.Player, _player);
        _game.DestroyNow(c);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
