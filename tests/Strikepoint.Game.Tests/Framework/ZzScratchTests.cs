/*
 * Starts an NPC fixture and reports the player's position, the walker's capsule and the log
 * messages as the text of a failed assert.
 */
using System.Numerics;
namespace Strikepoint.Game.Tests.Framework;
public class ZzScratchTests
{
    [Fact]
    public void Scratch()
    {
        var f = new NpcFixture();
        f.Start();
        var c = f.Walker.capsule;
        Assert.Fail($"pos {f.Player.Transform.Position} h {c.Height} r {c.Radius} center {c.Center} bounds {c.Bounds.Min} {c.Bounds.Max} inworld {c.IsInWorld} log {string.Join(" | ", f.LogLines.Entries.Select(e => e.Message))}");
    }
}
