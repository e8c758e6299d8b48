using System.Runtime.InteropServices;

namespace Wildpath.Desktop.Drawing.Gpu;

/// <summary>The one OpenGL call rlgl does not offer: clearing depth alone (cameras that draw over others).</summary>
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

    [LibraryImport("GL")]
    private static partial void glClear(uint mask);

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
