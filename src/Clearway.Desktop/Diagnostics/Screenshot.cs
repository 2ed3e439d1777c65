using Clearway.Desktop.Window;
using Clearway.Engine.Logging;
using Raylib_cs;

namespace Clearway.Desktop.Diagnostics;

/// <summary>Writes the picture (without the bars) as a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Reads the frame being drawn (call before EndDrawing) and writes the letterboxed picture to a file;
    /// returns whether it was written. Failures are logged, never thrown: a screenshot must not end a run badly.
    /// </summary>
    public static bool Write(string path, Letterbox box, Log log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var image = Raylib.LoadImageFromScreen();
            if (box.X != 0 || box.Y != 0 || box.Width != image.Width || box.Height != image.Height)
            {
                Raylib.ImageCrop(ref image, new Rectangle(box.X, box.Y, box.Width, box.Height));
            }

            var written = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!written)
            {
                log.Error($"Screenshot could not be written to {full}");
                return false;
            }

            log.Info($"Screenshot written to {full} ({box.Width}x{box.Height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
