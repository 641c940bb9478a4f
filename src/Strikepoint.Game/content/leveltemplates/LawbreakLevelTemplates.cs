using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Lawbreak;
using Strikepoint.Game.Content.LevelFormat;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Content.LevelTemplates;

/// <summary>
/// The cops-and-robbers level in a level file. <c>cop</c> and <c>robber</c> place the characters: each either
/// belongs to one side's game (<c>game: cop</c> or <c>game: robber</c>: the characters that exist when the
/// player plays that side) or waits, switched off, for a <c>section</c> trigger. The <c>lawbreak</c> hook builds
/// the mode around them: the manager, the start points, the side-choice screen, the two intros and the skins.
/// </summary>
public sealed class LawbreakLevelTemplates : ILevelCatalogSource
{
    public const string CopGameRoot = "copsNpcs", RobberGameRoot = "robbersNpcs";
    const string SectionPrefix = "Section: ";

    static readonly string[] Games = ["cop", "robber"];

    // What one level's build has made so far: the sets' roots and the holder sit under switched-off parents,
    // where looking objects up by name does not reach.
    sealed class Made
    {
        public readonly Dictionary<string, SceneObject> Roots = new();
        public SceneObject? Holder;
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<LevelContext, Made> made = new();

    public void AddTo(LevelCatalog catalog)
    {
        Side(catalog, "cop", "a cop (navy, peaked cap): an enemy when the player is a robber", Encounters.Lawbreak.Cop, LawbreakCharacters.Cop);
        Side(catalog, "robber", "a robber (black and red hoops, beanie): an enemy when the player is a cop", Encounters.Lawbreak.Robber, LawbreakCharacters.Robber);
        catalog.Add(new LevelHook("lawbreak", "the cops-and-robbers mode: side choice, intros, start points, sections and skins",
        [
            LevelField.Vector("copStart", doc: "the cop player's start (feet)").Needed(),
            LevelField.Number("copYaw", -360f, 360f, 0f, "the way the cop player faces at the start"),
            LevelField.Vector("robberStart", doc: "the robber player's start (feet)").Needed(),
            LevelField.Number("robberYaw", -360f, 360f, 0f, "the way the robber player faces at the start"),
            LevelField.Vector("overview", doc: "where the side-choice camera stands").Needed(),
            LevelField.Vector("overviewLook", doc: "what the side-choice camera looks at").Needed(),
            LevelField.Vector("copIntroFrom").Needed(), LevelField.Vector("copIntroTo").Needed(), LevelField.Vector("copIntroLook").Needed(),
            LevelField.Vector("robberIntroFrom").Needed(), LevelField.Vector("robberIntroTo").Needed(), LevelField.Vector("robberIntroLook").Needed(),
            LevelField.Number("introTime", 0.5f, 30f, 6f, "seconds each intro's camera move takes"),
        ], Build));
    }

    static void Side(LevelCatalog catalog, string name, string doc, Encounters.Lawbreak side, Func<string, Action<AI>?, Template> template)
    {
        var fields = new List<LevelField>
        {
            CommonFields.At,
            CommonFields.Yaw,
            LevelField.Choice("game", Games, doc: "the side's game this character belongs to: it exists when the player plays that side"),
            LevelField.Trigger("section", "released, switched on, when the player first stands in this trigger after the start"),
            LevelField.Flag("standWatch", doc: "keeps its post"),
            LevelField.Waypoints("waypoints", "the waypoint group it patrols"),
            LevelField.Number("attackRange", 0f, 300f, doc: "metres at which it sees and goes for a target"),
            LevelField.Number("shootRange", 0f, 300f, doc: "metres from which it opens fire"),
        };
        catalog.Add(new LevelTemplate(name, TemplateKind.Enemy, doc, fields, p => Place(p, side, template), c =>
        {
            if (c.Values.Given("game") == c.Values.Given("section"))
                c.Problem("game", $"{c.Name}: give either game (cop or robber) or section (a trigger), not both or neither");
        }));
    }

    static void Place(Placement p, Encounters.Lawbreak side, Func<string, Action<AI>?, Template> template)
    {
        var values = p.Values;
        bool inGame = values.Given("game");
        bool copGame = inGame && values.Text("game") == "cop";
        // In a side's game, the other side are the enemies and count themselves in; the player's own side are
        // allies from the start. A section's characters are enemies until their side is set, a second after
        // they appear.
        bool ally = inGame && (side == Encounters.Lawbreak.Cop) == copGame;
        var t = template(p.NameOr(side.ToString()), ai =>
        {
            ai.factionNum = ally ? Factions.Player : Factions.Enemy;
            if (values.Given("standWatch")) ai.standWatch = values.Flag("standWatch");
            if (values.Given("waypoints")) ai.waypointGroup = p.Waypoints("waypoints");
            if (values.Given("attackRange")) ai.attackRange = values.Number("attackRange");
            if (values.Given("shootRange")) ai.shootRange = values.Number("shootRange");
        });
        var world = p.World;
        var rotation = MathEx.FromEuler(0f, values.Number("yaw"), 0f);
        SceneObject character;
        if (inGame)
        {
            var root = SetRoot(p.Level, copGame ? CopGameRoot : RobberGameRoot);
            character = world.Spawn(t, p.Start, rotation, root.Transform);
        }
        else
        {
            var trigger = p.Trigger("section");
            var section = world.Find(SectionPrefix + trigger.Name)?.GetComponent<SpawnSection>()
                          ?? NewSection(world, trigger);
            // Made switched off: built under a switched-off holder, then moved out to wait for its release.
            character = world.Spawn(t, p.Start, rotation, Holder(p.Level).Transform);
            character.SetActive(false);
            character.Transform.SetParent(null);
            section.npc.Add(character);
        }
        character.AddComponent<LawbreakUnit>(u => u.unitType = side);
    }

    // Each side's game: a switched-off parent (the side's button switches it on) holding the set's root.
    static SceneObject SetRoot(LevelContext level, string name)
    {
        var m = made.GetOrCreateValue(level);
        if (m.Roots.TryGetValue(name, out var existing)) return existing;
        var parent = level.World.CreateObject(name == CopGameRoot ? "Cop Game" : "Robber Game");
        parent.SetActive(false);
        return m.Roots[name] = parent.CreateChild(name);
    }

    static SceneObject Holder(LevelContext level)
    {
        var m = made.GetOrCreateValue(level);
        if (m.Holder != null) return m.Holder;
        m.Holder = level.World.CreateObject("Lawbreak Holding");
        m.Holder.SetActive(false);
        return m.Holder;
    }

    static SpawnSection NewSection(World world, SceneObject trigger)
    {
        var section = world.CreateObject(SectionPrefix + trigger.Name).AddComponent<SpawnSection>();
        trigger.AddComponent<SectionTrigger>(t => t.spawnSection_ref = section);
        return section;
    }

    static void Build(Placement p)
    {
        var v = p.Values;
        var spec = new LawbreakLevel.Spec
        {
            CopStart = v.Vector("copStart"),
            CopYaw = v.Number("copYaw"),
            RobberStart = v.Vector("robberStart"),
            RobberYaw = v.Number("robberYaw"),
            Overview = v.Vector("overview"),
            OverviewLook = v.Vector("overviewLook"),
            CopIntro = (v.Vector("copIntroFrom"), v.Vector("copIntroTo"), v.Vector("copIntroLook")),
            RobberIntro = (v.Vector("robberIntroFrom"), v.Vector("robberIntroTo"), v.Vector("robberIntroLook")),
            IntroTime = v.Number("introTime"),
        };
        var copSet = SetRoot(p.Level, CopGameRoot);
        var robberSet = SetRoot(p.Level, RobberGameRoot);
        LawbreakLevel.Build(p.Level.Shell, spec, copSet.Transform, robberSet.Transform);
    }
}
