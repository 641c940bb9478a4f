namespace Strikepoint.Desktop.Audio;

/// <summary>
/// Looks for something to play sound through before the sound library is asked to open one: on Linux, a sound
/// server's socket (PulseAudio, PipeWire, JACK) or an ALSA playback device. Without either, opening the device
/// only prints dozens of the sound library's own error lines to the terminal and fails; the host skips it and
/// logs one line instead. Other systems always have a device layer to ask.
/// </summary>
internal static class AudioDeviceProbe
{
    /// <summary>Whether opening the sound device is worth trying here.</summary>
    public static bool MayHaveDevice() => !OperatingSystem.IsLinux() || MayHaveDevice(
        Environment.GetEnvironmentVariable,
        path => File.Exists(path) || Directory.Exists(path),
        ListFolder);

    /// <summary>The Linux check on the given view of the machine, so every branch can be tested.</summary>
    internal static bool MayHaveDevice(Func<string, string?> environment, Func<string, bool> exists, Func<string, string[]> list)
    {
        if (!string.IsNullOrWhiteSpace(environment("PULSE_SERVER"))) return true;
        string? runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        foreach (string entry in list("/dev/snd"))
        {
            // Playback devices are pcmC<card>D<device>p; capture ones end in c.
            string name = Path.GetFileName(entry);
            if (name.StartsWith("pcmC", StringComparison.Ordinal) && name.EndsWith('p')) return true;
        }
        return false;
    }

    static string[] ListFolder(string path)
    {
        try
        {
            return Directory.Exists(path) ? Directory.GetFileSystemEntries(path) : [];
        }
        catch (Exception)
        {
            return [];
        }
    }
}
