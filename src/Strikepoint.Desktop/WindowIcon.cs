using Raylib_cs;
using Strikepoint.Game.Content;

namespace Strikepoint.Desktop;

/// <summary>Gives the window the game's icon, painted by the game's own code.</summary>
internal static class WindowIcon
{
    public static unsafe void Set()
    {
        const int size = 64;
        byte[] rgba = GameIcon.Paint(size);
        fixed (byte* pixels = rgba)
        {
            // The window system copies the pixels, so the image need not outlive this call.
            var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
