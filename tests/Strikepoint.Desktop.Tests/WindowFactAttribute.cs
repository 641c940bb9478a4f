namespace Strikepoint.Desktop.Tests;

/// <summary>
/// A test that needs a screen for the real window. Where no virtual screen can start (no DISPLAY and no working
/// Xvfb) it is reported as skipped, with the reason, rather than passing without having run.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualScreen.CanStart) Skip = "no screen for the window: set DISPLAY or install Xvfb (bash .ci/run installs it)";
    }
}
