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
/// combo runs on), a thrown stone every second, 500 more live bite carriers standing about, and the
/// combat GUI (skill bar, status panel, popups) drawn every frame. One operation is one frame with
/// one physics step. A second benchmark spawns one bite carrier, sets it up and removes it.
/// </summary>
[MemoryDiagnoser]
public class CombatFrameBenchmarks
{
    private const float FrameTime = 1f / 50f;
    private const int Targets = 200;
    private const int IdleCarriers = 500;

    private GameInstance _game = null!;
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
        // A thrown stone each second, on top of the bites.
        if (_frame++ % 50 == 0)
        {
            _game.Input.Devices.PressKey(Key.Alpha3);
        }
        else
        {
            _game.Input.Devices.ReleaseKey(Key.Alpha3);
        }
        _game.Frame(FrameTime);
    }

    [Benchmark]
    public void CombatFrame() => Step();

    [Benchmark]
    public void SpawnCarrierAndSetting()
    {
        SceneObject c = _game.Spawn(_bite, new Vector3(50f, 20f, 50f), Quaternion.Identity);
        c.GetComponent<BulletStatusC>()!.Setting(10, 8, Tags.Player, _player);
        _game.DestroyNow(c);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();
}
