namespace Strikepoint.Engine.Host;

/// <summary>
/// What the game asks of the machine it runs on beyond drawing and sound: a web page in the system browser, the
/// clipboard, a folder on disk, quitting. The desktop host registers its own in <c>world.Services</c>; headless
/// runs get a <see cref="HeadlessShell"/> (see <see cref="HostShell.For"/>).
/// </summary>
public interface IHostShell
{
    /// <summary>Opens a web address that <see cref="WebAddress.TryParse"/> accepted.</summary>
    void OpenWebPage(Uri address);

    void SetClipboardText(string text);

    /// <summary>Creates the folder (and its parents) when it does not exist.</summary>
    void CreateFolder(string path);

    /// <summary>Asks the application to close after the current frame.</summary>
    void Quit();
}
