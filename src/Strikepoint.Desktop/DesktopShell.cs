using System.Diagnostics;
using Raylib_cs;
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Host;

namespace Strikepoint.Desktop;

/// <summary>
/// The machine's side of the game: web pages in the system browser (only addresses <see cref="WebAddress"/>
/// accepted reach here, passed as one argument and never through a shell), the window's clipboard, folders, and
/// quitting, which the host loop reads after each frame.
/// </summary>
internal sealed class DesktopShell : IHostShell
{
    readonly Log log;

    public DesktopShell(Log log) => this.log = log;

    // Written by the signal handler's thread as well as the game's.
    volatile bool quitRequested;

    public bool QuitRequested => quitRequested;

    /// <summary>The process was asked to end from outside (SIGTERM): the host loop ends after this frame as it does
    /// for a closed window. Safe from any thread; logs nothing.</summary>
    public void QuitFromOutside() => quitRequested = true;

    public void OpenWebPage(Uri address)
    {
        if (!WebAddress.TryParse(address.OriginalString, out var checkedAddress)) return;
        string url = checkedAddress.AbsoluteUri;
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows()) start = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
        }
        using var process = Process.Start(start);
    }

    public void SetClipboardText(string text)
    {
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
        else log.Info("Clipboard: no window, nothing copied");
    }

    public void CreateFolder(string path) => Directory.CreateDirectory(path);

    public void Quit()
    {
        quitRequested = true;
        log.Info("Quit requested");
    }
}
