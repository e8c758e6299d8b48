using System.Numerics;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Game.Assets.Textures;

/// <summary>
/// The level selection's small pictures of each level's place, 128 x 72, y down: the level's sky and
/// fog colours (those of its world's scene environment where it has one) over its ground, and what the
/// player meets there, so a card is recognised before its name is read.
/// </summary>
internal static class LevelPlaces
{
    public const int Width = 128;
    public const int Height = 72;
    private const int Horizon = 44;

    private static readonly Color s_trunk = new(0.4f, 0.26f, 0.14f);
    private static readonly Color s_leaf = new(0.2f, 0.45f, 0.22f);
    private static readonly Color s_pine = new(0.13f, 0.33f, 0.18f);
    private static readonly Color s_rock = new(0.55f, 0.55f, 0.58f);
    private static readonly Color s_earth = new(0.62f, 0.48f, 0.3f);

    public static Texture Paint(int level)
    {
        var t = new Texture($"place_{level}", Width, Height);
        var p = new Painter(t);
        switch (level)
        {
            case 1: FirstSteps(p); break;
            case 2: BerrySeason(p); break;
            case 3: FloodedCrossing(p); break;
            case 4: MistyHollow(p); break;
            case 5: PineRidge(p); break;
            case 6: OldBurrow(p); break;
            case 7: WindyPass(p); break;
            case 8: FrozenLake(p); break;
            case 9: DeepWoods(p); break;
            default: HighDen(p); break;
        }
        return t;
    }

    // Spring day: the dirt path over the first slope to the old oak.
    private static void FirstSteps(Painter p)
    {
        Sky(p, new Color(0.45f, 0.68f, 0.95f), new Color(0.75f, 0.87f, 0.98f));
        Hill(p, 20, 30, 46, new Color(0.45f, 0.66f, 0.35f));
        Ground(p, new Color(0.38f, 0.62f, 0.3f));
        p.Polygon(new Vector2[] { new(44, 72), new(70, 72), new(64, Horizon), new(60, Horizon) }, s_earth);
        Tree(p, 96, 40, 1.1f);
        p.Circle(22, 12, 6, new Color(1f, 0.95f, 0.7f));
    }

    // Late summer meadow: berry bushes and the fallen log that hides them.
    private static void BerrySeason(Painter p)
    {
        Sky(p, new Color(0.5f, 0.7f, 0.92f), new Color(0.9f, 0.88f, 0.75f));
        Ground(p, new Color(0.5f, 0.6f, 0.28f));
        for (int i = 0; i < 3; i++)
        {
            float x = 20 + i * 30;
            p.Circle(x, 46, 11, s_leaf);
            p.Circle(x - 4, 43, 2.5f, new Color(0.75f, 0.1f, 0.3f));
            p.Circle(x + 4, 48, 2.5f, new Color(0.75f, 0.1f, 0.3f));
            p.Circle(x + 1, 41, 2.5f, new Color(0.75f, 0.1f, 0.3f));
        }
        p.Line(new Vector2(94, 62), new Vector2(124, 58), 7, s_trunk);
        p.Circle(94, 62, 3.5f, new Color(0.7f, 0.55f, 0.35f));
    }

    // The river in flood, its stepping stones and the broken bridge's stubs.
    private static void FloodedCrossing(Painter p)
    {
        Sky(p, new Color(0.5f, 0.62f, 0.78f), new Color(0.78f, 0.84f, 0.88f));
        Ground(p, new Color(0.35f, 0.55f, 0.3f));
        p.Polygon(new Vector2[] { new(0, 50), new(128, 46), new(128, 62), new(0, 66) }, new Color(0.25f, 0.5f, 0.78f));
        p.Line(new Vector2(10, 56), new Vector2(30, 55), 1, new Color(0.7f, 0.85f, 1f));
        p.Line(new Vector2(70, 53), new Vector2(92, 52), 1, new Color(0.7f, 0.85f, 1f));
        for (int i = 0; i < 4; i++)
        {
            p.Circle(20 + i * 26, 57 - i, 4.5f, s_rock);
        }
        p.Rect(108, 36, 4, 14, s_trunk);
        p.Rect(120, 36, 4, 12, s_trunk);
        p.Rect(104, 36, 24, 3, new Color(0.55f, 0.38f, 0.2f));
    }

    // Dusk and thick fog in the hollow (grey-violet sky); the cairns that mark the way.
    private static void MistyHollow(Painter p)
    {
        var sky = new Color(0.5f, 0.47f, 0.56f);
        var fog = new Color(0.64f, 0.63f, 0.68f);
        Sky(p, new Color(0.36f, 0.33f, 0.45f), sky);
        Hill(p, 10, 30, 40, new Color(0.3f, 0.3f, 0.36f));
        Hill(p, 100, 34, 38, new Color(0.34f, 0.34f, 0.4f));
        Ground(p, new Color(0.3f, 0.36f, 0.32f));
        Cairn(p, 30, 60, 1f);
        Cairn(p, 70, 52, 0.7f);
        Cairn(p, 98, 48, 0.5f);
        for (int band = 0; band < 3; band++)
        {
            p.Rect(0, 30 + band * 9, Width, 5, fog with { A = 0.35f });
        }
    }

    // The pine ridge and the glowing ring high on it.
    private static void PineRidge(Painter p)
    {
        Sky(p, new Color(0.42f, 0.62f, 0.9f), new Color(0.8f, 0.88f, 0.95f));
        p.Polygon(new Vector2[] { new(0, 60), new(70, 18), new(128, 40), new(128, 72), new(0, 72) }, new Color(0.36f, 0.5f, 0.3f));
        for (int i = 0; i < 6; i++)
        {
            float x = 8 + i * 14;
            float foot = 58 - i * 6.5f;
            Pine(p, x, foot, 16);
        }
        p.Circle(78, 14, 6, new Color(1f, 0.85f, 0.3f), inner: 3.5f);
    }

    // A hazy afternoon (pale yellow fog); the burrow's dark mouth in its mound, ferns at the side.
    private static void OldBurrow(Painter p)
    {
        Sky(p, new Color(0.66f, 0.66f, 0.52f), new Color(0.78f, 0.74f, 0.6f));
        Ground(p, new Color(0.45f, 0.52f, 0.3f));
        p.Circle(64, 54, 26, new Color(0.42f, 0.5f, 0.28f));
        p.Rect(30, 54, 68, 18, new Color(0.45f, 0.52f, 0.3f));
        p.Circle(64, 54, 11, new Color(0.1f, 0.07f, 0.05f));
        p.Rect(53, 54, 22, 8, new Color(0.1f, 0.07f, 0.05f));
        p.Line(new Vector2(40, 38), new Vector2(54, 34), 2, s_trunk);
        for (int i = 0; i < 4; i++)
        {
            float x = 100 + i * 6;
            p.Line(new Vector2(x, 66), new Vector2(x - 4 + i * 3, 52), 2, new Color(0.25f, 0.55f, 0.25f));
        }
    }

    // Sunset over the pass (warm sky), the dancing stone between the peaks, the wind.
    private static void WindyPass(Painter p)
    {
        Sky(p, new Color(0.62f, 0.42f, 0.55f), new Color(0.93f, 0.62f, 0.42f));
        p.Circle(64, 40, 10, new Color(1f, 0.82f, 0.45f));
        p.Polygon(new Vector2[] { new(0, 58), new(30, 8), new(58, 50) }, new Color(0.42f, 0.32f, 0.36f));
        p.Polygon(new Vector2[] { new(66, 50), new(100, 12), new(128, 48), new(128, 60) }, new Color(0.38f, 0.3f, 0.34f));
        Ground(p, new Color(0.5f, 0.4f, 0.34f));
        p.Rect(58, 52, 12, 8, new Color(0.6f, 0.56f, 0.54f));
        p.Line(new Vector2(8, 22), new Vector2(30, 20), 1.5f, new Color(1f, 0.9f, 0.8f, 0.8f));
        p.Line(new Vector2(84, 30), new Vector2(112, 27), 1.5f, new Color(1f, 0.9f, 0.8f, 0.8f));
    }

    // Winter: snow-white ground, pale sky, the frozen lake with its dark thin ice and the fishing rock.
    private static void FrozenLake(Painter p)
    {
        Sky(p, new Color(0.66f, 0.78f, 0.9f), new Color(0.86f, 0.9f, 0.95f));
        Hill(p, 110, 30, 40, new Color(0.8f, 0.85f, 0.9f));
        Ground(p, new Color(0.92f, 0.94f, 0.97f));
        Ellipse(p, 60, 58, 48, 10, new Color(0.66f, 0.82f, 0.93f));
        Ellipse(p, 44, 58, 9, 3, new Color(0.28f, 0.38f, 0.48f));
        Ellipse(p, 76, 61, 7, 2.5f, new Color(0.28f, 0.38f, 0.48f));
        p.Line(new Vector2(24, 55), new Vector2(36, 57), 1, Color.White);
        p.Circle(112, 52, 7, s_rock);
        Pine(p, 14, 50, 14);
    }

    // Deep woods, dark and close, the deer track between the trunks.
    private static void DeepWoods(Painter p)
    {
        Sky(p, new Color(0.22f, 0.3f, 0.28f), new Color(0.36f, 0.45f, 0.4f));
        Ground(p, new Color(0.18f, 0.3f, 0.17f));
        p.Polygon(new Vector2[] { new(52, 72), new(76, 72), new(68, Horizon), new(62, Horizon) }, new Color(0.38f, 0.3f, 0.2f));
        for (int i = 0; i < 8; i++)
        {
            float x = 6 + i * 16.5f;
            if (x > 50 && x < 78)
            {
                continue;
            }
            Pine(p, x, 50 + (i % 2) * 6, 20 + (i % 3) * 5, new Color(0.08f, 0.24f, 0.12f));
        }
        p.Circle(64, 40, 3, new Color(0.85f, 0.95f, 0.6f));
    }

    // Evening at the high den: its rock, the dark way in and the lookouts round it.
    private static void HighDen(Painter p)
    {
        Sky(p, new Color(0.45f, 0.5f, 0.75f), new Color(0.95f, 0.72f, 0.5f));
        Ground(p, new Color(0.42f, 0.45f, 0.3f));
        p.Polygon(new Vector2[] { new(30, 56), new(64, 12), new(98, 56) }, new Color(0.5f, 0.42f, 0.34f));
        p.Circle(64, 40, 7, new Color(0.15f, 0.1f, 0.06f));
        p.Rect(57, 40, 14, 8, new Color(0.15f, 0.1f, 0.06f));
        p.Rect(12, 36, 8, 14, s_rock);
        p.Rect(108, 38, 8, 12, s_rock);
        p.Circle(16, 34, 2.5f, new Color(1f, 0.85f, 0.3f));
        p.Circle(112, 36, 2.5f, new Color(1f, 0.85f, 0.3f));
    }

    // Top to horizon, dark to light.
    private static void Sky(Painter p, Color top, Color horizon)
    {
        for (int y = 0; y < Height; y++)
        {
            p.Rect(0, y, Width, 1, Color.Lerp(top, horizon, Math.Min(1f, y / (float)Horizon)));
        }
    }

    private static void Ground(Painter p, Color c) => p.Rect(0, Horizon, Width, Height - Horizon, c);

    private static void Hill(Painter p, float cx, float radius, float top, Color c) => p.Circle(cx, top + radius, radius, c);

    private static void Tree(Painter p, float x, float foot, float scale)
    {
        p.Rect((int)(x - 3 * scale), (int)(foot - 16 * scale), (int)(6 * scale), (int)(16 * scale), s_trunk);
        p.Circle(x, foot - 20 * scale, 12 * scale, s_leaf);
    }

    private static void Pine(Painter p, float x, float foot, float height, Color? c = null)
    {
        p.Rect((int)x - 1, (int)(foot - 4), 3, 4, s_trunk);
        p.Polygon(new Vector2[] { new(x, foot - height), new(x + height * 0.35f, foot - 3), new(x - height * 0.35f, foot - 3) }, c ?? s_pine);
    }

    private static void Cairn(Painter p, float x, float foot, float scale)
    {
        var dark = new Color(0.42f, 0.42f, 0.46f);
        p.Circle(x, foot - 4 * scale, 6 * scale, dark);
        p.Circle(x, foot - 11 * scale, 4.5f * scale, s_rock);
        p.Circle(x, foot - 16 * scale, 3 * scale, dark);
    }

    private static void Ellipse(Painter p, float cx, float cy, float rx, float ry, Color c)
    {
        Span<Vector2> points = stackalloc Vector2[24];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.Tau / points.Length;
            points[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        p.Polygon(points, c);
    }
}
