using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Host;

/// <summary>Finds the world's shell and guards what goes through it.</summary>
public static class HostShell
{
    /// <summary>The shell in <c>world.Services</c>; a <see cref="HeadlessShell"/> is registered when there is none.</summary>
    public static IHostShell For(World world)
    {
        var shell = world.Services.Get<IHostShell>();
        if (shell != null) return shell;
        var headless = new HeadlessShell();
        world.Services.Set<IHostShell>(headless);
        return headless;
    }

    /// <summary>Opens <paramref name="address"/> in the system browser when it is an http or https address;
    /// anything else is logged and dropped. True when the page was handed on.</summary>
    public static bool OpenWebPage(World world, string? address)
    {
        if (!WebAddress.TryParse(address, out var uri))
        {
            world.Log.Warning($"Not opening '{address}': only http and https addresses open in the browser");
            return false;
        }
        try
        {
            For(world).OpenWebPage(uri);
            world.Log.Info("Opening " + uri.AbsoluteUri);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception or PlatformNotSupportedException)
        {
            world.Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
