using System.Globalization;
using Raylib_cs;
using Strikepoint.Engine.Diagnostics;

namespace Strikepoint.Desktop;

/// <summary>Saves the frame being drawn as a PNG. Call after the last draw and before EndDrawing.</summary>
internal static class Screenshots
{
    public const string Folder = "screenshots";

    /// <summary>F12: a time-stamped file in the data folder's screenshots folder.</summary>
    public static void SaveToDataFolder(string dataFolder, Log log)
    {
        string name = "strikepoint-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        Save(Path.Combine(dataFolder, Folder, name), log);
    }

    /// <summary>Deletes the screenshotNNN.png files raylib writes by itself on F12 (see GameHost.Run).</summary>
    public static void RemoveRaylibCopies(string dataFolder)
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(dataFolder, "screenshot*.png")) File.Delete(f);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public static bool Save(string path, Log log)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // raylib's own TakeScreenshot drops the folder from the name, so read the pixels and export them.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) log.Info("Screenshot saved: " + full);
            else log.Error("Could not write the screenshot " + full);
            return ok;
        }
        catch (Exception e)
        {
            log.Error($"Could not save a screenshot to '{path}': {e.Message}");
            return false;
        }
    }
}
