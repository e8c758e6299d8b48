using System.Runtime.InteropServices;

namespace Wildpath.Desktop.Drawing.Gpu;

/// <summary>The OpenGL calls rlgl does not offer: clearing depth alone (cameras that draw over others), the renderer's name.</summary>
internal static partial class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool s_missing;

    static GlNative()
    {
        NativeLibrary.SetDllImportResolver(typeof(GlNative).Assembly, Resolve);
    }

    /// <summary>Clears the depth of the current viewport (inside the scissor box); false when GL could not be reached.</summary>
    public static bool ClearDepth()
    {
        if (s_missing)
        {
            return false;
        }
        try
        {
            glClear(DepthBufferBit);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
            return false;
        }
    }

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.6, 256 bits)", a card's name), or null when GL could not be reached.</summary>
    public static string? RendererName()
    {
        if (s_missing)
        {
            return null;
        }
        try
        {
            IntPtr text = glGetString(RendererNameId);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
            return null;
        }
    }

    /// <summary>Mesa's and others' renderers that draw on the CPU, where multisampling costs several milliseconds a frame.</summary>
    public static bool IsSoftware(string? rendererName) =>
        rendererName != null && (rendererName.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || rendererName.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));

    private const uint RendererNameId = 0x1F01;

    [LibraryImport("GL")]
    private static partial void glClear(uint mask);

    [LibraryImport("GL")]
    private static partial IntPtr glGetString(uint name);

    private static IntPtr Resolve(string name, System.Reflection.Assembly assembly, DllImportSearchPath? path)
    {
        if (name != "GL")
        {
            return IntPtr.Zero;
        }
        string[] candidates = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (string c in candidates)
        {
            if (NativeLibrary.TryLoad(c, out IntPtr handle))
            {
                return handle;
            }
        }
        return IntPtr.Zero;
    }
}
