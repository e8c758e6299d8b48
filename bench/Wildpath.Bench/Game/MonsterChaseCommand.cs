using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Wildpath.Game;
using Wildpath.Game.Combat;
using Wildpath.Game.Movement;
using Wildpath.Runtime;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;

namespace Wildpath.Bench.Game;

/// <summary>
/// `monster-chase`: the game's own monster templates chasing the game's immortal player over a field of
/// 1,000 static colliders. The mix at 200 is 100 plain (bears), 50 with skills (boars), 30 patrolling
/// (lynxes) and 20 advanced (the old beast), scaled for 50 to 400. The player runs a circle so the pack
/// never reaches it; every frame is one physics step, timed alone, and the bytes it allocates are
/// counted. Prints one line per pack size: median and p99 milliseconds, bytes allocated per frame.
/// </summary>
public static class MonsterChaseCommand
{
    private const float FrameTime = 1f / 50f;
    private const int Warmup = 100;
    private const int Measured = 300;

    public static int Run(string[] args)
    {
        int[] sizes = args.Length > 1 ? args[1..].Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { 50, 100, 200, 400 };
        Console.WriteLine("monsters | median ms | p99 ms | bytes/frame | median us per monster");
        foreach (int n in sizes)
        {
            (double median, double p99, double bytes) = Measure(n);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,8} | {1,9:0.000} | {2,6:0.000} | {3,11:0} | {4,8:0.00}", n, median, p99, bytes, median * 1000 / n));
        }
        return 0;
    }

    private static (double Median, double P99, double Bytes) Measure(int count)
    {
        using GameInstance game = WildpathGame.Create(new GameOptions { LogToFile = false, DataDirectory = Path.Combine(Path.GetTempPath(), "wildpath-bench") });
        Template player = game.Content.GetTemplate("Player");
        Template[] kinds = { game.Content.GetTemplate("Bear"), game.Content.GetTemplate("Boar"), game.Content.GetTemplate("Lynx"), game.Content.GetTemplate("Boss") };
        int[] mix = { count / 2, count / 4, count * 3 / 20, count - count / 2 - count / 4 - count * 3 / 20 };
        if (Environment.GetEnvironmentVariable("WILDPATH_CHASE_ONLY") is { Length: > 0 } only)
        {
            // For looking into one kind: the whole pack of that template.
            int k = Array.FindIndex(new[] { "Bear", "Boar", "Lynx", "Boss" }, n => n == only);
            mix = new int[kinds.Length];
            mix[k] = count;
        }
        game.Scenes.Register("chase", () => Build(player, kinds, mix));
        game.Scenes.Load("chase");
        game.Frame(FrameTime);
        SceneObject animal = game.FindWithTag(Tags.Player)!;
        animal.GetComponent<StatusC>()!.immortal = true;
        foreach (MonsterAi ai in game.FindAllWithTag(Tags.Enemy).Select(o => o.GetComponent<MonsterAi>()!))
        {
            ai.detectRange = 400f;
            ai.lostSight = 1000f;
        }
        var times = new double[Measured];
        long bytes = 0;
        for (int i = 0; i < Warmup + Measured; i++)
        {
            // The animal runs a circle of 20 m at 5 m/s.
            float a = i * FrameTime * 5f / 20f;
            animal.Transform.Position = new Vector3(20f * MathF.Cos(a), 0.1f, 20f * MathF.Sin(a));
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            game.Frame(FrameTime);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= Warmup)
            {
                times[i - Warmup] = ms;
                bytes += allocated;
            }
        }
        int chasing = game.FindAllWithTag(Tags.Enemy).Count(o => o.GetComponent<MonsterAi>()!.followState == AIState.Moving);
        if (chasing < count * 9 / 10)
        {
            Console.WriteLine($"  ({chasing} of {count} still chasing at the end)");
        }
        Array.Sort(times);
        return (times[Measured / 2], times[(int)(Measured * 0.99)], bytes / (double)Measured);
    }

    private static IEnumerable<SceneObject> Build(Template player, Template[] kinds, int[] mix)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
        yield return ground;
        var rng = new Random(12);
        for (int i = 0; i < 1000; i++)
        {
            var rock = new SceneObject("Rock" + i);
            rock.Transform.LocalPosition = new Vector3(rng.Next(-280, 280), 0.5f, rng.Next(-280, 280));
            rock.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            yield return rock;
        }
        yield return ObjectCopier.Copy(player.Prototype);
        int placed = 0;
        for (int k = 0; k < kinds.Length; k++)
        {
            for (int j = 0; j < mix[k]; j++, placed++)
            {
                float angle = placed * 2.399963f; // golden angle: an even spread
                float r = 160f + placed % 7 * 5f;
                SceneObject m = ObjectCopier.Copy(kinds[k].Prototype);
                m.Transform.LocalPosition = new Vector3(r * MathF.Cos(angle), 0.05f, r * MathF.Sin(angle));
                yield return m;
            }
        }
    }
}
