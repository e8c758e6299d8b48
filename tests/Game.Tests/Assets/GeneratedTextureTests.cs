/*
 * Runs the texture makers held in GeneratedTextures.All and judges them by the pixels they return.
 * An entry is a function, so the tests call it by name wherever they need a texture. One theory
 * takes the names in turn for repeatability and variety, while two facts look closer at the coats,
 * the level badges, the minimap mask and the plain white texture.
 */
using Wildpath.Game.Assets.Textures;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Game.Tests.Assets;

public class GeneratedTextureTests
{
    /// <summary>
    /// The white texture is left out because its single pixel could not reach the three colours the
    /// theory asks for.
    /// </summary>
    public static TheoryData<string> Names => new(GeneratedTextures.All.Keys.Where(n => n != "white").Order());

    private static int DistinctColours(Texture t)
    {
        var seen = new HashSet<uint>();
        // Pixels holds four bytes a pixel, so each step reads one whole pixel as a number. Byte
        // order does not matter, as only equality counts.
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            seen.Add(BitConverter.ToUInt32(t.Pixels, i));
        }
        return seen.Count;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_texture_is_the_same_each_time_and_not_one_colour(string name)
    {
        Texture first = GeneratedTextures.All[name]();
        Texture again = GeneratedTextures.All[name]();

        Assert.Equal(name, first.Name);
        Assert.Equal(first.Pixels, again.Pixels);
        Assert.True(DistinctColours(first) >= 3, $"{name} has {DistinctColours(first)} colours");
    }

    [Fact]
    public void The_coats_differ_from_each_other_and_there_are_at_least_six()
    {
        Assert.True(GeneratedTextures.Coats.Count >= 6);
        var coats = GeneratedTextures.Coats.Select(n => GeneratedTextures.All[n]()).ToList();
        for (int i = 0; i < coats.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a coat with itself.
            for (int j = i + 1; j < coats.Count; j++)
            {
                Assert.NotEqual(coats[i].Pixels, coats[j].Pixels);
            }
        }
        // Patterned coats have real marks: a good share of pixels far from the base.
        Texture spotted = GeneratedTextures.All["coat_spotted"]();
        int dark = 0;
        for (int y = 0; y < spotted.Height; y++)
        {
            for (int x = 0; x < spotted.Width; x++)
            {
                // A pixel counts as marked when its red is below 0.4.
                dark += spotted.GetPixel(x, y).R < 0.4f ? 1 : 0;
            }
        }
        Assert.InRange(dark / (float)(spotted.Width * spotted.Height), 0.05f, 0.6f);
    }

    [Fact]
    public void Badges_differ_by_level_and_the_minimap_mask_fades_from_centre_to_rim()
    {
        Assert.NotEqual(GeneratedTextures.All["level_1"]().Pixels, GeneratedTextures.All["level_2"]().Pixels);
        Assert.NotEqual(GeneratedTextures.All["level_9"]().Pixels, GeneratedTextures.All["level_10"]().Pixels);
        Texture mask = GeneratedTextures.All["minimap_mask"]();
        Assert.Equal(1f, mask.GetPixel(64, 64).A, 2);
        Assert.Equal(0f, mask.GetPixel(0, 0).A, 2);
        // Column 127 at mid height lies on the rim, so the mask must be clear there too and not
        // just in the corner.
        Assert.Equal(0f, mask.GetPixel(127, 64).A, 2);
        Texture white = GeneratedTextures.All["white"]();
        Assert.Equal((1, 1), (white.Width, white.Height));
        Assert.Equal(Color.White, white.GetPixel(0, 0));
    }
}
