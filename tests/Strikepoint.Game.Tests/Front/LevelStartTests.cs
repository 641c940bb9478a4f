/*
 * Runs the level select's start rules, the advert screen before a level, the tile blinker and the
 * timed scene switch over levels that hold a single object. Each test registers a small scene of
 * its own outside the build order and loads it, and its builder hands the created components back
 * through captured variables. Progress lives in the store that FrontWorld gives to the static
 * SaveSystem, so the class shares a collection with the other users of that state and does not run
 * in parallel with them.
 */
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Tests.Front;

/// <summary>The level select's start rules on a table of six tiny levels, and the blinker's discovery rules.</summary>
[Collection("SaveSystem")]
public class LevelStartTests
{
    static readonly string[] Names = ["LevelTut", "Level01", "Level02", "Level03", "Level04", "Level05"];

    /// <summary>
    /// The position in Names serves both as the level number and as the offset from
    /// FirstLevelIndex, so reordering the names changes which level a tile index starts.
    /// </summary>
    static LevelTable TinyLevels() => new(Names.Select((name, i) =>
        LevelRow.Campaign(name, GameScenes.FirstLevelIndex + i, i, name, "", name, "") with { Code = scene => scene.World.CreateObject("Ground") }));

    /// <summary>A scene with only a level select manager over the six levels.</summary>
    static (FrontWorld w, LevelSelectManager manager) Select(bool adverts = false, bool level3Won = false)
    {
        var w = new FrontWorld(adverts: adverts, levels: TinyLevels());
        // The win is stored before the scene is loaded, so it is already there whenever the
        // manager looks for it.
        if (level3Won) w.Store.SetInt("Level03", 1);
        // The scene builder fills this in, so it stays null until Load below has run.
        LevelSelectManager manager = null!;
        w.World.Scenes.Add("select", scene =>
        {
            var panel = scene.World.CreateObject("Loading Panel");
            // The panel starts switched off, which lets a refused start be recognised by the panel
            // still being off.
            panel.SetActive(false);
            manager = scene.World.CreateObject("Select").AddComponent<LevelSelectManager>(m =>
            {
                m.loadingPanel = panel;
                m.loadLevelButtons = Names.Select(n => new LevelSelectManager.LoadLevelButtons { sceneName = n }).ToArray();
            });
        }, inBuildOrder: false);
        w.Load("select");
        return (w, manager);
    }

    /// <summary>
    /// Index 4 is the one tile here that depends on a win: it is refused until level 3 is won,
    /// while 5 starts without any win. Indexes 6 and -1 lie just outside the six tiles and must do
    /// nothing, without an exception.
    /// </summary>
    public static TheoryData<int, bool, string?, string?> Starts => new()
    {
        { 0, false, "LevelTut", "Tutorial Started" },
        { 2, false, "Level02", "Level2Started" },
        { 5, false, "Level05", "Level5Started" },
        { 4, false, null, null },
        { 4, true, "Level04", "Level4Started" },
        { 6, false, null, null },
        { -1, false, null, null },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_tile_starts_its_level_with_its_event_and_level_4_waits_for_level_3(int index, bool level3Won, string? loads, string? analyticsEvent)
    {
        var (w, manager) = Select(level3Won: level3Won);
        using var _ = w;
        manager.LoadlLevel(index);
        // The result is ignored on purpose, because refused rows use up the whole 4 s and stay on
        // the select scene. The branch below then checks that they left no event and no loading
        // panel.
        w.RunUntil(() => w.Scene != "select", 4f);
        if (loads == null)
        {
            Assert.Equal("select", w.Scene);
            Assert.Empty(w.Events);
            Assert.False(manager.loadingPanel!.ActiveSelf);
            return;
        }
        Assert.Equal(loads, w.Scene);
        Assert.Equal([analyticsEvent!], w.Events);
        Assert.True(w.Logged("Loading Level = " + loads));
    }

    [Fact]
    public void A_second_tile_pressed_while_the_first_level_loads_is_ignored()
    {
        var (w, manager) = Select();
        using var _ = w;
        // Both presses come before any step, so the first load cannot have finished when the
        // second arrives. The first one must win, and the second must not record an event either.
        manager.LoadlLevel(1);
        manager.LoadlLevel(2);
        Assert.True(w.RunUntil(() => w.Scene != "select", 4f));
        Assert.Equal("Level01", w.Scene);
        Assert.Equal(["Level1Started"], w.Events);
    }

    [Fact]
    public void With_adverts_on_the_chest_screen_comes_first_and_the_level_waits_until_it_is_tapped_to_the_mark()
    {
        // Turning adverts on clears the bridge's suppression, which is what puts the chest screen
        // between the press and the load.
        var (w, manager) = Select(adverts: true);
        using var _ = w;
        manager.LoadlLevel(1);
        var chest = CheckTouch.Instance;
        Assert.NotNull(chest);
        Assert.True(chest!.Object.ActiveInHierarchy);

        // Untouched, the bar stays empty and nothing starts.
        w.World.RunFor(5f);
        Assert.Equal(0f, chest.slider!.Value);
        Assert.False(manager.IsLoading);

        // Six touches with no frames between them bring the bar to its mark. The reward flags are
        // read after one step, and the bridge must have received exactly one rewarded request by
        // then.
        for (int i = 0; i < 6; i++) chest.TouchCheck();
        w.World.Step(1);
        Assert.True(chest.isAd && chest.isGet);
        Assert.Equal(1, w.Bridge.RewardedRequests[(int)Platform.AdEventKind.None]);
        // The load does not follow the reward at once: 0.9 s later it has still not begun, and the
        // scene changes some time after that.
        w.World.RunFor(0.9f);
        Assert.False(manager.IsLoading);
        Assert.True(w.RunUntil(() => w.Scene == "Level01", 4f));
        Assert.True(chest.isDone);
        // The screen outlives the level select, ready for the next time.
        Assert.False(chest.IsRemoved);
    }

    /// <summary>
    /// Columns are the levels won, whether tile 3 is already marked available, and the tiles
    /// expected to light. Level 1 alone lights nothing, levels 1 and 2 light tile 3, level 3 lights
    /// tile 4, and level 5 lights its own tile. The availability mark lights tile 3 without any
    /// win.
    /// </summary>
    public static TheoryData<int[], bool, int[]> Discoveries => new()
    {
        { [], false, [] },
        { [1], false, [] },
        { [1, 2], false, [3] },
        { [3], false, [4] },
        { [5], false, [5] },
        { [], true, [3] },
        { [1, 2, 3, 5], false, [3, 4, 5] },
    };

    [Theory]
    [MemberData(nameof(Discoveries))]
    public void The_blinker_lights_tiles_by_the_levels_won(int[] won, bool tile3Available, int[] lit)
    {
        using var w = new FrontWorld(levels: TinyLevels());
        foreach (int level in won) SaveSystem.SetLevelCompleted(level);
        // Every tile has its own lit and dark sprite, so the comparison below also catches a
        // sprite taken from the wrong index.
        var litSprite = Enumerable.Range(0, 6).Select(i => new Sprite(Texture.Solid(Color.White), "lit" + i)).ToArray();
        var dark = Enumerable.Range(0, 6).Select(i => new Sprite(Texture.Solid(Color.Black), "dark" + i)).ToArray();
        var images = new UiImage?[6];
        LevelSelectBlinker blinker = null!;
        w.World.Scenes.Add("tiles", scene =>
        {
            var canvas = Ui.Canvas(scene.World, "Tiles");
            for (int i = 0; i < 6; i++)
            {
                images[i] = Ui.Image(canvas.Transform, "Tile" + i, Ui.TopLeft, new System.Numerics.Vector2(10f, 10f), Color.White);
                images[i]!.Sprite = dark[i];
                images[i]!.Object.AddComponent<UiOutline>();
            }
            blinker = scene.World.CreateObject("Blinker").AddComponent<LevelSelectBlinker>(b =>
            {
                b.levelImage = images;
                b.discoveredLevelSprite = litSprite;
                b.undiscoveredLevelSprite = dark;
                // Tiles 4 and 5 start unavailable, so finding their flag true afterwards shows
                // that the blinker itself set it.
                b.levelAvailable = [true, true, true, tile3Available, false, false];
            });
        }, inBuildOrder: false);
        w.Load("tiles");
        // Tiles 0 to 2 are left out, as the expected lists cover just 3 to 5. A lit tile loses its
        // outline and a dark one keeps it.
        for (int i = 3; i < 6; i++)
        {
            bool expected = lit.Contains(i);
            Assert.Equal(expected, images[i]!.Sprite == litSprite[i]);
            Assert.Equal(!expected, images[i]!.Object.GetComponent<UiOutline>()!.Enabled);
            if (expected) Assert.True(blinker.levelAvailable[i]);
        }
    }
    /// <summary>
    /// The scene must still be open at 0.4 s and replaced by 0.6 s, on either side of the 0.5 s set
    /// on the switch.
    /// </summary>
    [Fact]
    public void A_timed_switch_between_scenes_opens_its_scene_after_its_time()
    {
        using var w = new FrontWorld(levels: TinyLevels());
        w.World.Scenes.Add("between", scene => scene.World.CreateObject("Switch").AddComponent<AutoLoadLevel>(a => { a.nextLevel = "Level02"; a.loadingTime = 0.5f; }), inBuildOrder: false);
        w.Load("between");
        w.World.RunFor(0.4f);
        Assert.Equal("between", w.Scene);
        w.World.RunFor(0.2f);
        Assert.Equal("Level02", w.Scene);
    }
}
