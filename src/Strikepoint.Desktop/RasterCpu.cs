namespace Strikepoint.Desktop;

/// <summary>CPU time of the software rasterizer's worker threads (Mesa's llvmpipe names them "llvmpipe-N"), for the
/// frame-time tool: under software GL they shade the frame's pixels, and their CPU time a frame is a far steadier
/// measure of what the picture costs than the wall clock on a shared machine. 0 on a GPU driver.</summary>
internal static class RasterCpu
{
    public static double Seconds()
    {
        double total = 0;
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                try
                {
                    if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                    var text = File.ReadAllText(Path.Combine(task, "schedstat"));
                    int space = text.IndexOf(' ');
                    if (space > 0 && long.TryParse(text.AsSpan(0, space), out long ns)) total += ns / 1e9;
                }
                catch (IOException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return total;
    }
}
