/*
 * Places one soldier 15 m ahead of a camera, with or without a wall between them, and checks
 * whether FactionMarkers counts a marker for it. The faction and the wall together decide the
 * result: a wall hides an enemy's marker but not an ally's.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Tests.Framework;

namespace Strikepoint.Game.Tests.Settings;

public class FactionMarkerTests
{
    [Theory]
    [InlineData(Factions.Enemy, false, true)]   // an enemy in plain sight is marked
    [InlineData(Factions.Enemy, true, false)]   // one behind a wall is never given away
    [InlineData(Factions.Player, true, true)]   // an ally is marked through the wall
    public void Markers_show_allies_always_and_enemies_only_in_plain_sight(int faction, bool wall, bool marked)
    {
        var f = new NpcFixture();
        var eye = f.World.CreateObject("Main Camera");
        eye.Tag = "MainCamera";
        eye.Transform.Position = new Vector3(0f, 1.6f, 0f);
        eye.AddComponent<Camera>();
        f.World.Rendering.SetScreenSize(1280, 720);
        f.Npc("Soldier", faction, new Vector3(0f, 0f, -15f));
        if (wall)
        {
            var w = f.World.CreateObject("Wall");
            // The wall stands about halfway to the soldier and reaches from y = 0 to 4, so it cuts
            // the line from the eye at 1.6.
            w.Transform.Position = new Vector3(0f, 2f, -7f);
            w.AddComponent<BoxCollider>(b => b.Size = new Vector3(6f, 4f, 0.5f));
        }
        var markers = FactionMarkers.Build(f.World);
        f.Start();
        f.World.Step(2);

        Assert.Equal(marked ? 1 : 0, markers.Shown);
    }
}
