using Xunit.Abstractions;

namespace Strikepoint.Desktop.Tests;

/// <summary>
/// Moving meshes are drawn as laid-out copies placed by a shader; drawing each with its own call is the plain
/// reference. Both must give the same picture of the stress field: sixty animated soldiers (stretched, rotated
/// boxes with materials of their own, some flashing as they are hit) and the first-person weapon.
/// </summary>
public sealed class CrowdDrawingTests(ITestOutputHelper output)
{
    [WindowFact]
    public void The_soldiers_drawn_as_copies_look_as_they_do_drawn_one_by_one()
    {
        using var screen = new VirtualScreen();
        string dir = Path.Combine(Path.GetTempPath(), "sp-crowd-" + Guid.NewGuid().ToString("N"));
        try
        {
            PngImage Shot(string name, params string[] extra)
            {
                string png = Path.Combine(dir, name + ".png");
                var (code, text) = HostProcess.Run(["--scene", "stress60", "--frames", "240", "--screenshot", png,
                    "--data-dir", Path.Combine(dir, name), .. extra], screen.Display);
                Assert.True(code == 0, text);
                return PngImage.Load(png);
            }

            var copies = Shot("copies");
            var each = Shot("each", "--draw-each");

            // Both show the crowd: blue uniforms near the platform, red ones across the field (the band between
            // the HUD and the hotbar holds only the field, the soldiers and the weapon).
            foreach (var (name, image) in new[] { ("copies", copies), ("one by one", each) })
            {
                int blue = 0, red = 0;
                for (int y = 380; y < 580; y++)
                {
                    for (int x = 0; x < image.Width; x++)
                    {
                        var (r, g, b) = image.Pixel(x, y);
                        if (b > r + 50 && b > g + 30) blue++;
                        if (r > g + 50 && r > b + 50) red++;
                    }
                }
                output.WriteLine($"{name}: {blue} blue and {red} red pixels in the field");
                Assert.True(blue > 1500 && red > 400, $"{name}: the soldiers are missing ({blue} blue, {red} red pixels)");
            }

            // And the same picture, but for rounding: a wrong matrix, normal, colour or flash would move or
            // recolour whole limbs.
            int differing = 0;
            for (int y = 0; y < copies.Height; y++)
            {
                for (int x = 0; x < copies.Width; x++)
                {
                    var (r1, g1, b1) = copies.Pixel(x, y);
                    var (r2, g2, b2) = each.Pixel(x, y);
                    if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > 24) differing++;
                }
            }
            output.WriteLine($"{differing} pixels differ");
            Assert.True(differing < copies.Width * copies.Height / 1000, $"{differing} pixels differ between the two ways of drawing");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
