namespace Strikepoint.Engine.Host;

/// <summary>The shell of a run without a window: pages and quits are recorded, the clipboard is a string, folders
/// are made on disk as the desktop would.</summary>
public sealed class HeadlessShell : IHostShell
{
    public List<Uri> OpenedPages { get; } = new();

    public string ClipboardText { get; private set; } = "";

    public bool QuitRequested { get; private set; }

    public void OpenWebPage(Uri address) => OpenedPages.Add(address);

    public void SetClipboardText(string text) => ClipboardText = text;

    public void CreateFolder(string path) => Directory.CreateDirectory(path);

    public void Quit() => QuitRequested = true;
}
