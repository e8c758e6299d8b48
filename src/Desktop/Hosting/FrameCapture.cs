using Raylib_cs;

namespace Wildpath.Desktop.Hosting;

/// <summary>Saves what has been drawn this frame as a PNG (call before the frame ends).</summary>
internal static class FrameCapture
{
    /// <summary>Writes the picture; returns an error message, or null when the file was written.</summary>
    public static string? Save(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Screenshot folder for {path} could not be made: {e.Message}";
        }
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            bool ok = Raylib.ExportImage(image, path);
            return ok ? null : $"Screenshot {path} could not be written.";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
