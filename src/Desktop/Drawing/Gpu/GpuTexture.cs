/*
 * Uploads RGBA pixels as a GL texture and replaces them in place. Upload and Update both end in
 * Finish, because the smaller mipmap levels are computed from the full-size pixels and would show
 * the old picture after a change.
 */
using Raylib_cs;

namespace Wildpath.Desktop.Drawing.Gpu;

/// <summary>An RGBA texture on the GPU, with mipmaps when its sides are powers of two (sharp when tiled far away).</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    private Texture2D _texture;

    private GpuTexture(Texture2D texture)
    {
        _texture = texture;
    }

    public Texture2D Texture => _texture;

    public uint Id => _texture.Id;

    public static GpuTexture Upload(ReadOnlySpan<byte> rgba, int width, int height)
    {
        uint id;
        fixed (byte* p = rgba)
        {
            id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var gpu = new GpuTexture(texture);
        gpu.Finish();
        return gpu;
    }

    /// <summary>Replaces the pixels (same size) after the game changed them.</summary>
    public void Update(ReadOnlySpan<byte> rgba)
    {
        fixed (byte* p = rgba)
        {
            Raylib.UpdateTexture(_texture, p);
        }
        Finish();
    }

    private void Finish()
    {
        // A 256 by 64 texture gets mipmaps and repeats; a 100 by 64 one is clamped with bilinear
        // filtering, as is one a single pixel wide.
        bool powerOfTwo = IsPowerOfTwo(_texture.Width) && IsPowerOfTwo(_texture.Height);
        if (powerOfTwo && _texture.Width > 1)
        {
            // Passed by reference because raylib writes the new mipmap count into the struct.
            Raylib.GenTextureMipmaps(ref _texture);
            Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(_texture, TextureWrap.Repeat);
        }
        else
        {
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        }
    }

    /// <summary>
    /// Subtracting one flips the lowest set bit and those below: 64 &amp; 63 is 0, while 96 &amp;
    /// 95 is 64.
    /// </summary>
    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    public void Dispose()
    {
        // The zeroed id makes a second call harmless.
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
            _texture.Id = 0;
        }
    }
}
