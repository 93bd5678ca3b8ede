using Engine.Services;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>
/// Saves what has been drawn this frame as a PNG at any path. raylib's own screenshot
/// call keeps only the file name, so the picture is read back and exported here.
/// </summary>
internal static class Screenshot
{
    /// <summary>Reads the frame back and writes it; false, with an error line, on failure.</summary>
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) Log.Error($"The screenshot could not be written to \"{full}\".");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to \"{path}\": {e.Message}");
            return false;
        }
    }
}
