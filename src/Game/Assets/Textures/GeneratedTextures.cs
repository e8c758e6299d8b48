/*
 * Builds a catalogue of named paint functions once, when the static class is initialised, and
 * paints nothing until one of them is called. Register hands that catalogue to an asset registry,
 * where a sprite is built by asking the same registry for the texture of its name, so texture and
 * sprite share pixels. Coats, the gradients and the bars are computed pixel by pixel, while
 * badges, icons and frames are layered shapes in which a later shape covers an earlier one. All
 * randomness comes from fixed seeds, so the order of random draws is part of each coat's look.
 */
using System.Collections.Frozen;
using System.Numerics;
using Wildpath.Runtime.Assets;
using Wildpath.Runtime.Generation;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Game.Assets.Textures;

/// <summary>
/// Every texture the game paints in code, by name; the same name always gives the same pixels.
/// Coats: coat_plain, coat_spotted, coat_striped, coat_patched, coat_brindle, coat_saddle, coat_snow,
/// coat_ember. Icons: level_1 .. level_10 badges, place_1 .. place_10 (a small picture of each level's
/// place), won (the mark of a won level), skill_1 .. skill_8, coin, lock, chest, hourglass, the
/// outfits' hat_1 .. hat_5 and mask_1 .. mask_4 (as in <see cref="Animals.AnimalOutfits"/>) and outfit_none
/// (item 0), the pet supplies treat, ball and food, star (white: the rating bar tints it), the river-bank
/// quiz's tracks track_deer, track_hare, track_heron and track_cub. Interface: panel and
/// button, button_pressed (drawn sliced, see <see cref="Borders"/>), white (one pixel), minimap_mask
/// (a radial gradient), aim_circle (the skill aiming decal), particle (a soft dot), bar_hp, bar_mp and
/// bar_exp (the status panel's bars, light at the top), the edge pointers' pointer_checkpoint,
/// pointer_hunter, pointer_pet and pointer_arrow_0 .. pointer_arrow_7 (<see cref="PointerIcons"/>). A new icon or
/// coat is its painting below and its name in the catalogue.
/// </summary>
public static class GeneratedTextures
{
    /// <summary>
    /// Width and height in pixels, and also the distance after which a spot wraps round in
    /// SpotCover.
    /// </summary>
    public const int CoatSize = 128;

    /// <summary>
    /// Kept by hand beside the catalogue: each name here needs an entry of the same spelling in
    /// BuildCatalogue, or a lookup in All will miss it.
    /// </summary>
    public static readonly IReadOnlyList<string> Coats = new[]
    {
        "coat_plain", "coat_spotted", "coat_striped", "coat_patched", "coat_brindle", "coat_saddle", "coat_snow", "coat_ember",
    };

    /// <summary>Edges kept unstretched when a sprite of that texture is drawn sliced.</summary>
    public static readonly FrozenDictionary<string, (int Left, int Top, int Right, int Bottom)> Borders =
        new Dictionary<string, (int, int, int, int)>
        {
            // These widths go with the sizes and corner radii given to Frame in BuildCatalogue, so
            // change them together. A 64 by 64 panel with 12 on each side leaves a 40 by 40 middle
            // to stretch; a 64 by 32 button with 10 leaves 44 by 12.
            ["panel"] = (12, 12, 12, 12),
            ["button"] = (10, 10, 10, 10),
            ["button_pressed"] = (10, 10, 10, 10),
        }.ToFrozenDictionary();

    /// <summary>
    /// Holds functions, not textures: each call paints a new texture, so code that wants a shared
    /// one should go through the registry rather than call these directly.
    /// </summary>
    public static readonly FrozenDictionary<string, Func<Texture>> All = BuildCatalogue();

    /// <summary>
    /// Serves these to content files, one per game, made on first request: "texture:NAME", and
    /// "sprite:NAME" over the very texture of that name (sliced where it has borders).
    /// </summary>
    public static void Register(AssetRegistry assets)
    {
        // The foreach gives each pass its own name and make, so the sprite function below can
        // capture name without a copy.
        foreach ((string name, Func<Texture> make) in All)
        {
            assets.Define("texture", name, make);
            // Looks the texture up when the sprite is first wanted instead of calling make, which
            // would paint a second copy of the same pixels.
            assets.Define("sprite", name, () => SpriteOf(name, assets.Get<Texture>("texture", name)!));
        }
    }

    /// <summary>A sprite of a texture, sliced where the texture has borders.</summary>
    public static Sprite SpriteOf(string name, Texture texture) =>
        new(name, texture) { Border = Borders.TryGetValue(name, out var border) ? border : default };

    private static FrozenDictionary<string, Func<Texture>> BuildCatalogue()
    {
        // Names match by exact case. Entries are set through the indexer, so a name used twice
        // raises no error: the later painting silently replaces the earlier.
        var all = new Dictionary<string, Func<Texture>>(StringComparer.Ordinal)
        {
            ["coat_plain"] = () => Coat("coat_plain", 11, new Color(0.55f, 0.5f, 0.45f), new Color(0.6f, 0.56f, 0.5f), CoatPattern.Plain),
            ["coat_spotted"] = () => Coat("coat_spotted", 12, new Color(0.78f, 0.62f, 0.38f), new Color(0.22f, 0.16f, 0.1f), CoatPattern.Spots),
            ["coat_striped"] = () => Coat("coat_striped", 13, new Color(0.85f, 0.55f, 0.2f), new Color(0.12f, 0.1f, 0.08f), CoatPattern.Stripes),
            ["coat_patched"] = () => Coat("coat_patched", 14, new Color(0.92f, 0.9f, 0.86f), new Color(0.25f, 0.22f, 0.2f), CoatPattern.Patches),
            ["coat_brindle"] = () => Coat("coat_brindle", 15, new Color(0.5f, 0.36f, 0.22f), new Color(0.2f, 0.14f, 0.09f), CoatPattern.Brindle),
            ["coat_saddle"] = () => Coat("coat_saddle", 16, new Color(0.72f, 0.6f, 0.45f), new Color(0.18f, 0.16f, 0.15f), CoatPattern.Saddle),
            ["coat_snow"] = () => Coat("coat_snow", 17, new Color(0.95f, 0.96f, 0.98f), new Color(0.75f, 0.8f, 0.88f), CoatPattern.Spots),
            ["coat_ember"] = () => Coat("coat_ember", 18, new Color(0.6f, 0.18f, 0.08f), new Color(0.95f, 0.6f, 0.15f), CoatPattern.Stripes),
            ["coin"] = Coin,
            ["lock"] = Lock,
            ["won"] = WonMark,
            ["chest"] = Chest,
            ["hourglass"] = Hourglass,
            ["star"] = Star,
            ["panel"] = () => Frame("panel", 64, 64, 14, new Color(0.12f, 0.16f, 0.2f, 0.92f), new Color(0.85f, 0.7f, 0.35f), 4),
            ["button"] = () => Frame("button", 64, 32, 10, new Color(0.25f, 0.55f, 0.3f), new Color(0.95f, 0.92f, 0.8f), 3),
            ["button_pressed"] = () => Frame("button_pressed", 64, 32, 10, new Color(0.17f, 0.4f, 0.22f), new Color(0.8f, 0.75f, 0.6f), 3),
            ["white"] = White,
            ["minimap_mask"] = RadialGradient,
            ["aim_circle"] = AimCircle,
            ["particle"] = Particle,
            ["bar_hp"] = () => Bar("bar_hp", new Color(0.95f, 0.35f, 0.3f), new Color(0.6f, 0.08f, 0.08f)),
            ["bar_mp"] = () => Bar("bar_mp", new Color(0.4f, 0.65f, 1f), new Color(0.1f, 0.22f, 0.6f)),
            ["bar_exp"] = () => Bar("bar_exp", new Color(1f, 0.9f, 0.45f), new Color(0.75f, 0.55f, 0.1f)),
        };
        for (int level = 1; level <= 10; level++)
        {
            // A for loop has one variable shared by all its passes, and these functions run long
            // after the loop ends. Without the copy each of them would see 11 and paint level 11.
            int n = level;
            all[$"level_{n}"] = () => LevelBadge(n);
            all[$"place_{n}"] = () => LevelPlaces.Paint(n);
        }
        // Starts at 1 because item 0 means no outfit and is drawn by outfit_none. HatCount
        // includes that item, so a count of 6 gives hat_1 to hat_5; masks follow the same rule.
        for (int hat = 1; hat < Animals.AnimalOutfits.HatCount; hat++)
        {
            int n = hat;
            all[$"hat_{n}"] = () => OutfitIcons.Hat(n);
        }
        for (int mask = 1; mask < Animals.AnimalOutfits.MaskCount; mask++)
        {
            int n = mask;
            all[$"mask_{n}"] = () => OutfitIcons.Mask(n);
        }
        all["outfit_none"] = OutfitIcons.None;
        all["treat"] = OutfitIcons.Treat;
        all["ball"] = OutfitIcons.Ball;
        all["food"] = OutfitIcons.Food;
        all["track_deer"] = TrackIcons.Deer;
        all["track_hare"] = TrackIcons.Hare;
        all["track_heron"] = TrackIcons.Heron;
        all["track_cub"] = TrackIcons.Cub;
        all["pointer_checkpoint"] = PointerIcons.Checkpoint;
        all["pointer_hunter"] = PointerIcons.Hunter;
        all["pointer_pet"] = PointerIcons.Pet;
        // Arrows count from 0, unlike the hats, levels and skills, so the last name is ArrowCount
        // minus one.
        for (int arrow = 0; arrow < PointerIcons.ArrowCount; arrow++)
        {
            int n = arrow;
            all[$"pointer_arrow_{n}"] = () => PointerIcons.Arrow(n);
        }
        // The upper bound must match the number of background colours in SkillIcon, which is
        // indexed by skill - 1.
        for (int skill = 1; skill <= 8; skill++)
        {
            int n = skill;
            all[$"skill_{n}"] = () => SkillIcon(n);
        }
        return all.ToFrozenDictionary();
    }

    /// <summary>
    /// Chooses how Coat works out, for each pixel, the share of the mark colour over the base
    /// colour. Plain has no formula of its own and takes the fallback of 0, which leaves the base
    /// colour with its grain.
    /// </summary>
    private enum CoatPattern
    {
        Plain,
        Spots,
        Stripes,
        Patches,
        Brindle,
        Saddle,
    }

    /// <summary>A coat that tiles left to right (around the body); fur grain everywhere, the pattern on top.</summary>
    private static Texture Coat(string name, int seed, Color baseColor, Color mark, CoatPattern pattern)
    {
        var t = new Texture(name, CoatSize, CoatSize);
        var noise = new Noise(seed);
        // Seeded like the noise, so a coat comes out the same each time; another seed moves both
        // the spots and the grain.
        var random = new Random(seed);
        var spots = new List<(float X, float Y, float R)>();
        int spotCount = pattern switch { CoatPattern.Spots => 26, CoatPattern.Patches => 6, _ => 0 };
        for (int i = 0; i < spotCount; i++)
        {
            // The radius is drawn first, then x, then y. Changing that order, or adding a draw,
            // rearranges the whole coat. Spots get radii from 4 to 9 pixels, patches from 14 to
            // 28.
            float r = pattern == CoatPattern.Spots ? 4f + (float)random.NextDouble() * 5f : 14f + (float)random.NextDouble() * 14f;
            spots.Add(((float)random.NextDouble() * CoatSize, (float)random.NextDouble() * CoatSize, r));
        }
        for (int y = 0; y < CoatSize; y++)
        {
            for (int x = 0; x < CoatSize; x++)
            {
                // Angles round the texture, so the noise wraps with the u coordinate.
                float u = x / (float)CoatSize * MathF.Tau;
                // Samples the noise on a circle of radius 3 that slides along the second axis as y
                // grows, so x = 0 and x = 128 would land on the same point and the sides meet
                // without a seam. At x = 0, row 0 samples (13, 0) and row 100 samples (13, 11).
                // Nothing wraps from top to bottom.
                float grain = noise.Fractal(MathF.Cos(u) * 3f + 10f, MathF.Sin(u) * 3f + y * 0.11f, 3);
                // 0 gives the base colour and 1 the mark; the multiplier before each clamp sets
                // how sharp the edge is. Stripes repeat about every 18 rows, and their bend uses a
                // whole 3 waves round the body so that it closes at the seam. With no grain, the
                // saddle is solid from row 0 to row 73 and gone by row 90, since its centre lies
                // at a quarter of the height.
                float amount = pattern switch
                {
                    CoatPattern.Spots or CoatPattern.Patches => SpotCover(spots, x, y, grain * (pattern == CoatPattern.Patches ? 6f : 1.5f)),
                    CoatPattern.Stripes => Math.Clamp((MathF.Sin(y * 0.35f + grain * 4f + MathF.Sin(u * 3f)) - 0.35f) * 3f, 0f, 1f),
                    CoatPattern.Brindle => Math.Clamp((noise.Fractal(MathF.Cos(u) * 6f, y * 0.25f + MathF.Sin(u) * 6f, 2) - 0.05f) * 4f, 0f, 1f),
                    CoatPattern.Saddle => Math.Clamp((0.45f - MathF.Abs(y / (float)CoatSize - 0.25f) + grain * 0.15f) * 8f, 0f, 1f),
                    _ => 0f,
                };
                Color c = Color.Lerp(baseColor, mark, amount);
                // Applied after the blend, so the grain shows on the marks as well as on the base.
                // The clamp below matters for pale coats: the snow coat's blue of 0.98 would pass
                // 1 once the shade exceeds about 1.02.
                float shade = 1f + grain * 0.12f;
                t.SetPixel(x, y, new Color(Math.Clamp(c.R * shade, 0, 1), Math.Clamp(c.G * shade, 0, 1), Math.Clamp(c.B * shade, 0, 1)));
            }
        }
        return t;
    }

    /// <summary>
    /// Returns how far a pixel is covered by the spots, from 0 to 1; an empty list gives 0. The
    /// wobble, taken from the grain, grows or shrinks the radius at each pixel and makes the
    /// outlines ragged.
    /// </summary>
    private static float SpotCover(List<(float X, float Y, float R)> spots, int x, int y, float wobble)
    {
        float cover = 0f;
        foreach ((float sx, float sy, float r) in spots)
        {
            // Distance across the left-right seam too, so the coat tiles round the body.
            float dx = MathF.Abs(x - sx);
            // Takes the shorter way round: a pixel at x = 2 and a spot at x = 126 are 124 apart
            // directly but 4 across the seam. Both positions lie within the texture's width, so
            // the result can't be negative.
            dx = MathF.Min(dx, CoatSize - dx);
            float d = MathF.Sqrt(dx * dx + (y - sy) * (y - sy));
            // Fades over the last pixel of the radius: with a reach of 6, a distance of 5 is full,
            // 5.5 is half and 6 is nothing. Taking the maximum merges overlapping spots instead of
            // adding them up.
            cover = MathF.Max(cover, Math.Clamp(r + wobble - d, 0f, 1f));
        }
        return cover;
    }

    private static Texture LevelBadge(int level)
    {
        var t = new Texture($"level_{level}", 64, 64);
        var p = new Painter(t);
        // Colour climbs from bronze through silver to gold with the level.
        Color rim = Color.Lerp(new Color(0.6f, 0.36f, 0.18f), new Color(0.95f, 0.78f, 0.2f), (level - 1) / 9f);
        // The smaller disc drawn next leaves a rim from radius 25 to 30, and the dots sit at 27.5,
        // its middle.
        p.Circle(32, 32, 30, rim);
        p.Circle(32, 32, 25, new Color(0.16f, 0.2f, 0.32f));
        for (int i = 0; i < level; i++)
        {
            // With y pointing down, -PI/2 is the top and growing angles run clockwise. Steps are
            // tenths of a turn, so level 3 has dots at 0, 36 and 72 degrees from the top and level
            // 10 closes the ring.
            float a = -MathF.PI / 2 + i * MathF.Tau / 10f;
            p.Circle(32 + MathF.Cos(a) * 27.5f, 32 + MathF.Sin(a) * 27.5f, 1.8f, Color.White);
        }
        // Level 10 has two digits, so it is drawn at a smaller size than the single ones.
        p.Number(level, 32, 32, level >= 10 ? 4 : 5, Color.White);
        return t;
    }

    /// <summary>
    /// Accepts 1 to 8. Any other number fails on the colour lookup before the switch is reached, so
    /// the default case serves skill 8 alone.
    /// </summary>
    private static Texture SkillIcon(int skill)
    {
        var t = new Texture($"skill_{skill}", 64, 64);
        var p = new Painter(t);
        Color[] backs =
        {
            new(0.75f, 0.25f, 0.1f), new(0.2f, 0.35f, 0.8f), new(0.3f, 0.5f, 0.55f), new(0.7f, 0.15f, 0.3f),
            new(0.4f, 0.3f, 0.2f), new(0.55f, 0.45f, 0.1f), new(0.35f, 0.2f, 0.55f), new(0.25f, 0.5f, 0.2f),
        };
        p.RoundedRect(2, 2, 60, 60, 10, backs[skill - 1], new Color(0.95f, 0.9f, 0.75f), 3);
        Color ink = new(1f, 0.97f, 0.88f);
        switch (skill)
        {
            case 1: // flame
                p.Polygon(new Vector2[] { new(32, 10), new(44, 30), new(42, 46), new(32, 54), new(22, 46), new(20, 32), new(27, 36) }, ink);
                // Painted in the background's own colour, so the flame appears to have a hole at
                // its heart.
                p.Circle(32, 44, 6, backs[0]);
                break;
            case 2: // lightning
                p.Polygon(new Vector2[] { new(36, 8), new(20, 36), new(31, 36), new(26, 56), new(44, 26), new(33, 26) }, ink);
                break;
            case 3: // shield
                p.Polygon(new Vector2[] { new(32, 10), new(48, 16), new(46, 36), new(32, 54), new(18, 36), new(16, 16) }, ink);
                break;
            case 4: // heart
                p.Circle(25, 26, 9, ink);
                p.Circle(39, 26, 9, ink);
                // At y = 29 the outer edges of the two circles lie at about 16.5 and 47.5, so the
                // triangle starts exactly there and the outline runs on without a step.
                p.Polygon(new Vector2[] { new(16.5f, 29), new(47.5f, 29), new(32, 50) }, ink);
                break;
            case 5: // paw
                p.Circle(32, 38, 10, ink);
                p.Circle(19, 25, 5, ink);
                p.Circle(27, 17, 5, ink);
                p.Circle(37, 17, 5, ink);
                p.Circle(45, 25, 5, ink);
                break;
            case 6: // star
                var star = new Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    // Ten corners, 36 degrees apart: even ones are the tips at radius 22, odd ones
                    // the notches at 9. The star reaches 22 above its centre but only about 18
                    // below, hence the centre at 33 rather than 32.
                    float a = -MathF.PI / 2 + i * MathF.PI / 5;
                    float r = i % 2 == 0 ? 22 : 9;
                    star[i] = new Vector2(32 + MathF.Cos(a) * r, 33 + MathF.Sin(a) * r);
                }
                p.Polygon(star, ink);
                break;
            case 7: // whirl
                // The last argument is the inner radius, so this is a ring from 15 to 20 and the
                // next one from 7 to 11.
                p.Circle(32, 32, 20, ink, 15);
                p.Circle(32, 32, 11, ink, 7);
                p.Circle(32, 32, 3, ink);
                break;
            default: // claws
                for (int i = 0; i < 3; i++)
                {
                    p.Line(new Vector2(20 + i * 10, 14), new Vector2(14 + i * 10, 50), 4, ink);
                }
                break;
        }
        return t;
    }

    private static Texture Coin()
    {
        var t = new Texture("coin", 64, 64);
        var p = new Painter(t);
        p.Circle(32, 32, 29, new Color(0.72f, 0.52f, 0.08f));
        p.Circle(32, 32, 25, new Color(0.98f, 0.8f, 0.2f));
        p.Circle(32, 32, 19, new Color(0.85f, 0.64f, 0.1f), 16);
        p.Circle(26, 24, 5, new Color(1f, 0.95f, 0.7f, 0.7f));
        return t;
    }

    // The mark of a level already won.
    private static Texture WonMark()
    {
        var t = new Texture("won", 32, 32);
        var p = new Painter(t);
        p.Circle(16, 16, 15, new Color(0.95f, 0.78f, 0.2f));
        p.Circle(16, 16, 12, new Color(0.25f, 0.55f, 0.3f));
        p.Line(new Vector2(9, 16), new Vector2(14, 22), 3, Color.White);
        p.Line(new Vector2(14, 22), new Vector2(24, 10), 3, Color.White);
        return t;
    }

    // White, so the rating bar tints it lit or unlit.
    private static Texture Star()
    {
        var t = new Texture("star", 64, 64);
        var p = new Painter(t);
        Span<Vector2> outer = stackalloc Vector2[10];
        Span<Vector2> inner = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // One angle serves both outlines, with r as a share of the radius: tips at 30 and 25,
            // notches at 13.5 and 11.25.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 1f : 0.45f;
            outer[i] = new Vector2(32f + 30f * r * MathF.Cos(a), 33f + 30f * r * MathF.Sin(a));
            inner[i] = new Vector2(32f + 25f * r * MathF.Cos(a), 33f + 25f * r * MathF.Sin(a));
        }
        // The grey star has to go first; the smaller white one then leaves it showing as a rim,
        // which stays darker than the face when a tint multiplies both.
        p.Polygon(outer, new Color(0.55f, 0.55f, 0.55f));
        p.Polygon(inner, Color.White);
        return t;
    }

    private static Texture Lock()
    {
        var t = new Texture("lock", 64, 64);
        var p = new Painter(t);
        // A full ring down to y = 41, drawn before the body, which starts at y = 28 and hides its
        // lower part so that only the arch shows.
        p.Circle(32, 26, 15, new Color(0.7f, 0.72f, 0.76f), 10);
        p.RoundedRect(12, 28, 40, 30, 6, new Color(0.9f, 0.72f, 0.2f), new Color(0.55f, 0.4f, 0.1f), 3);
        p.Circle(32, 40, 4, new Color(0.2f, 0.15f, 0.05f));
        p.Rect(30, 42, 4, 8, new Color(0.2f, 0.15f, 0.05f));
        return t;
    }

    // The seventh day's prize.
    private static Texture Chest()
    {
        var t = new Texture("chest", 64, 64);
        var p = new Painter(t);
        var wood = new Color(0.55f, 0.33f, 0.14f);
        var dark = new Color(0.3f, 0.17f, 0.06f);
        var gold = new Color(0.98f, 0.8f, 0.2f);
        p.RoundedRect(8, 14, 48, 18, 8, new Color(0.62f, 0.38f, 0.17f), dark, 3);
        p.RoundedRect(8, 30, 48, 26, 3, wood, dark, 3);
        // Covers the join between lid and body, which overlap from y = 30 to 32. The straps, clasp
        // and keyhole must follow in this order to lie on top.
        p.Rect(8, 29, 48, 4, gold);
        p.Rect(16, 14, 4, 42, gold);
        p.Rect(44, 14, 4, 42, gold);
        p.RoundedRect(27, 26, 10, 12, 2, gold, dark, 2);
        p.Circle(32, 33, 2, dark);
        return t;
    }

    // The timed prize's countdown.
    private static Texture Hourglass()
    {
        var t = new Texture("hourglass", 64, 64);
        var p = new Painter(t);
        var frame = new Color(0.55f, 0.36f, 0.16f);
        var glass = new Color(0.8f, 0.9f, 0.95f, 0.55f);
        var sand = new Color(0.95f, 0.78f, 0.35f);
        p.Polygon(new[] { new System.Numerics.Vector2(16, 10), new System.Numerics.Vector2(48, 10), new System.Numerics.Vector2(34, 32), new System.Numerics.Vector2(48, 54), new System.Numerics.Vector2(16, 54), new System.Numerics.Vector2(30, 32) }, glass);
        p.Polygon(new[] { new System.Numerics.Vector2(22, 16), new System.Numerics.Vector2(42, 16), new System.Numerics.Vector2(32, 30) }, sand);
        p.Polygon(new[] { new System.Numerics.Vector2(32, 40), new System.Numerics.Vector2(44, 52), new System.Numerics.Vector2(20, 52) }, sand);
        // The falling stream joins the tip of the upper sand at y = 30 to the heap below, running
        // past the heap's peak at y = 40 so no gap shows.
        p.Line(new System.Numerics.Vector2(32, 30), new System.Numerics.Vector2(32, 46), 1.5f, sand);
        // The two wooden caps come last to cover the ends of the glass at y = 10 and y = 54.
        p.RoundedRect(10, 4, 44, 7, 3, frame, frame, 0);
        p.RoundedRect(10, 53, 44, 7, 3, frame, frame, 0);
        return t;
    }

    private static Texture Frame(string name, int width, int height, float radius, Color fill, Color border, float borderWidth)
    {
        var t = new Texture(name, width, height);
        // Fills the texture to its edges with no margin, because the widths in Borders are
        // measured from those edges.
        new Painter(t).RoundedRect(0, 0, width, height, radius, fill, border, borderWidth);
        return t;
    }

    private static Texture White()
    {
        var t = new Texture("white", 1, 1);
        t.Fill(Color.White);
        return t;
    }

    /// <summary>White, opaque at the centre and clear at the rim: the round mask of the minimap.</summary>
    private static Texture RadialGradient()
    {
        var t = new Texture("minimap_mask", 128, 128);
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(64, 64)) / 64f;
                // Fully opaque out to 0.82 of the radius (about 52 pixels), then falls evenly to
                // clear at 0.97 (about 62), so the fade ends just inside the texture's edge.
                float a = Math.Clamp((0.97f - d) / 0.15f, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }
        return t;
    }

    private static Texture AimCircle()
    {
        var t = new Texture("aim_circle", 128, 128);
        var p = new Painter(t);
        // A ring from radius 54 to 62. The faint disc below stops at 50, which leaves a gap of 4
        // pixels between them.
        p.Circle(64, 64, 62, Color.White, 54);
        p.Circle(64, 64, 50, new Color(1, 1, 1, 0.25f));
        p.Circle(64, 64, 5, Color.White);
        return t;
    }

    private static Texture Particle()
    {
        var t = new Texture("particle", 32, 32);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16, 16)) / 16f;
                float a = Math.Clamp(1f - d, 0f, 1f);
                // Squaring makes the dot fall off faster towards its rim: halfway out the alpha is
                // 0.25, not 0.5. The corners lie beyond radius 1 and were clamped to 0.
                t.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        }
        return t;
    }

    /// <summary>A bar's fill: a vertical gradient with a bright line along its top edge.</summary>
    private static Texture Bar(string name, Color top, Color bottom)
    {
        var t = new Texture(name, 4, 16);
        for (int y = 0; y < 16; y++)
        {
            // Divides by 15, not 16, so that the last row reaches the bottom colour exactly.
            float f = y / 15f;
            // The bright line is row 1; row 0 keeps the plain top colour and so frames it. All
            // four columns are alike, so stretching the bar sideways doesn't change its look.
            Color c = y == 1 ? Color.Lerp(top, Color.White, 0.45f) : Color.Lerp(top, bottom, f);
            for (int x = 0; x < 4; x++)
            {
                t.SetPixel(x, y, c);
            }
        }
        return t;
    }
}
