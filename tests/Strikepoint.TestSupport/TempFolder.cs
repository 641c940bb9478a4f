namespace Strikepoint.TestSupport;

/// <summary>A folder of its own under the system's temporary folder, removed with everything in it on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string label = "sp") => Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), label + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>The folder's path; it is created by whoever first writes there.</summary>
    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
