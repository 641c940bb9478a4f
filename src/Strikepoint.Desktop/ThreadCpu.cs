namespace Strikepoint.Desktop;

/// <summary>CPU time of the calling thread, for the headless speed line: on a shared machine the wall clock also
/// counts the time other programs held the core.</summary>
internal static class ThreadCpu
{
    /// <summary>Seconds the calling thread has run, from Linux's per-thread scheduler figures; 0 where the system
    /// does not report them.</summary>
    public static double Seconds()
    {
        try
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            int space = text.IndexOf(' ');
            return space > 0 && long.TryParse(text.AsSpan(0, space), out long ns) ? ns / 1e9 : 0;
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }
}
