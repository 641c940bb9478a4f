/*
 * Sets up a level hub for tests without loading a full level scene. The constructor makes the
 * store, lets the caller seed it and hands it to SaveSystem, which is shared by the whole process;
 * Build then creates the world, the interface objects and finally the hub that refers to them.
 * World and the object fields stay null until Build has run. Seeding belongs in the constructor,
 * so that the hub's components find the values when they start.
 */
using Strikepoint.Engine.Diagnostics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.Storage;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Tests.Flow;

/// <summary>A level hub with its four components, thirteen slot objects, a few heads-up elements and the
/// overlays, on a fresh store in a temporary folder.</summary>
sealed class HubFixture : IDisposable
{
    /// <summary>
    /// The random name gives each fixture its own folder, so saved values cannot leak from one test
    /// to another.
    /// </summary>
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "sp-hub-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryLogSink LogLines = new();
    public readonly SettingsStore Store;
    public World World = null!;
    public SceneObject Hub = null!;
    public DataComps Data = null!;
    public SaveData Save = null!;
    public KillAllEnemiesMission Mission = null!;
    public PauseManager Pause = null!;
    public SceneObject[] SlotObjs = null!;
    public SceneObject[] HudElements = null!;
    public SceneObject PauseScreen = null!, DeathScreen = null!, AmmoScreen = null!, Results = null!;
    public SceneObject[] ResultDetails = null!;
    public UiText EnemiesText = null!;

    public HubFixture(Action<SettingsStore>? seed = null)
    {
        Store = new SettingsStore(Folder);
        seed?.Invoke(Store);
        SaveSystem.Use(Store);
    }

    public HubFixture Build(int levelNum = 1, bool allLevels = false)
    {
        World = new World(new Log(LogLines)) { CatchComponentErrors = false };
        var canvas = Ui.Canvas(World, "HUD");
        SlotObjs = new SceneObject[13];
        for (int i = 0; i < 13; i++)
        {
            // Indices 0 to 7 are tiles 1 to 8 and indices 8 to 12 are the unlock buttons of slots
            // 4 to 8, so index 8 becomes Unlock4. Tests address both kinds by these positions.
            SlotObjs[i] = World.CreateObject(i < 8 ? $"Slot{i + 1}" : $"Unlock{i - 4}", canvas.Transform);
            // Tiles 4–8 and unlock buttons 5–8 start hidden; the unlock button of slot 4 shows.
            SlotObjs[i].SetActive(i < 3 || i == 8);
        }
        HudElements = new[] { World.CreateObject("HealthBar", canvas.Transform), World.CreateObject("Crosshair", canvas.Transform), World.CreateObject("Slots", canvas.Transform) };
        PauseScreen = World.CreateObject("Pause", canvas.Transform);
        DeathScreen = World.CreateObject("Death", canvas.Transform);
        AmmoScreen = World.CreateObject("Ammo", canvas.Transform);
        Results = World.CreateObject("Results", canvas.Transform);
        ResultDetails = new[] { World.CreateObject("Detail0", Results.Transform), World.CreateObject("Detail1", Results.Transform) };
        foreach (var d in ResultDetails) d.SetActive(false);
        DeathScreen.SetActive(false);
        AmmoScreen.SetActive(false);
        EnemiesText = Ui.Element(canvas.Transform, "EnemiesLeft", Ui.TopRight, new System.Numerics.Vector2(100, 40)).Object.AddComponent<UiText>();

        // The callback does not run here but when the template is spawned below, and that is when
        // Data, Save, Mission and Pause get their values. The screens and slots it assigns must
        // already exist by then.
        var template = new Template("Hub", hub =>
        {
            hub.Tag = Tags.DataBase;
            Data = hub.AddComponent<DataComps>(d =>
            {
                d.uiImages = HudElements;
                d.WeaponSlotsObj = SlotObjs;
                // Weapon n sits at index n - 1, so weapon 1 is the first entry and weapon 9 the
                // last.
                d.weaponSlot = Enumerable.Range(1, 9).Select(n => new DataComps.WeaponSlot { wepNumber = n, weaponName = "W" + n }).ToArray();
            });
            Save = hub.AddComponent<SaveData>(s => s.allLevelsAvailable = allLevels);
            Mission = hub.AddComponent<KillAllEnemiesMission>(m =>
            {
                m.levelNum = levelNum;
                m.resultsCanvas = Results;
                m.resultsCanvasObj = ResultDetails;
                m.enemiesLeftText = EnemiesText;
            });
            Pause = hub.AddComponent<PauseManager>(p =>
            {
                p.pauseCanvasObj = PauseScreen;
                p.deathCanvasObj = DeathScreen;
                p.ammoCanvasObj = AmmoScreen;
                p.nextSceneName = "Level03";
            });
        });
        Hub = World.Spawn(template);
        return this;
    }

    public void Dispose()
    {
        // A missing folder or a file still in use raises an IOException, which is swallowed so
        // that cleanup cannot fail a test that has passed.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
