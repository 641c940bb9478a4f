/*
 * Registers pickups, props and devices with the level catalog, along with a hook that links placed
 * tasks into a tutorial. The templates spawn an object or build one from boxes, and spawned ones
 * pass through Named so they carry their entry's name. That name is the link between entries: the
 * gate stores the names of its targets, and RunTutorial looks up tasks and enemies by name among
 * the scene's root objects, so those must already be placed when it runs. CheckTutorial compares
 * the same names with the level's entries and reports the ones that do not match.
 */
using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content.Devices;
using Strikepoint.Game.Content.LevelFormat;
using Strikepoint.Game.Encounters;
using YamlDotNet.RepresentationModel;

namespace Strikepoint.Game.Content.LevelTemplates;

/// <summary>
/// The level devices a file places: weapon pickups, breakable crates and practice targets, jump pads, damage
/// strips, target gates and tutorial tasks; and the "tutorial" hook that strings the tasks into the ordered
/// sequence and keeps the finale's enemies back until the last task is reached.
/// </summary>
public sealed class DeviceLevelTemplates : ILevelCatalogSource
{
    /// <summary>
    /// These words are matched again in the crate's switch. A word added here without an arm there
    /// would be accepted in a level file and drop nothing.
    /// </summary>
    static readonly string[] Drops = ["nothing", "ammoPack", "heart"];

    public void AddTo(LevelCatalog catalog)
    {
        catalog.Add(new LevelTemplate("gunPickup", TemplateKind.Pickup, "a weapon on a plinth standing at at: collecting it fills the next free weapon slot (8 gives grenades instead)",
            [CommonFields.At, CommonFields.Yaw, LevelField.Whole("weapon", 1, 9, doc: "the weapon it unlocks, by its number; 8: grenades, no slot").Needed()],
            p => Named(p, p.World.Spawn(DeviceTemplates.GunPickup(p.Whole("weapon")), p.At, p.Yaw))));

        catalog.Add(new LevelTemplate("crate", TemplateKind.Prop, "a wooden crate standing at at that shots break; it may drop one item",
            [CommonFields.At, CommonFields.Yaw, LevelField.Number("hp", 0.1f, 10000f, 30f, "hit points"),
                LevelField.Choice("drop", Drops, "nothing", "what it may drop"),
                LevelField.Number("chance", -1f, 100f, 100f, "percent chance of the drop (the roll is 0 to 99; -1 never drops)")],
            p =>
            {
                // Both "nothing" and the field's default end in null, which selects the crate
                // without a drop below.
                var drop = p.Text("drop") switch
                {
                    "ammoPack" => DeviceTemplates.AmmoPack(),
                    "heart" => DeviceTemplates.Heart(),
                    _ => null,
                };
                // With no item to drop, the entry's chance is ignored and -1 is passed, the value
                // that never wins a roll of 0 to 99.
                var template = drop == null ? DeviceTemplates.Crate(p.Number("hp"), -1f) : DeviceTemplates.Crate(p.Number("hp"), p.Number("chance"), drop);
                Named(p, p.World.Spawn(template, p.At, p.Yaw));
            }));

        catalog.Add(new LevelTemplate("target", TemplateKind.Prop, "a round practice target centred on at, facing along yaw; one hit knocks it down",
            [CommonFields.At, CommonFields.Yaw],
            p => Named(p, p.World.Spawn(DeviceTemplates.Target(), p.At, p.Yaw))));

        catalog.Add(new LevelTemplate("jumpPad", TemplateKind.Device, "a pad at at that flies the player to landing (the feet's landing point)",
            [CommonFields.At, CommonFields.Yaw, LevelField.Vector("landing", doc: "where the player's feet land").Needed()],
            p =>
            {
                // The flight ends with the player's middle on the marker: half a standing height above the feet.
                var marker = p.Vector("landing") + new Vector3(0f, PlayerTemplate.StandHeight * 0.5f, 0f) - p.At;
                // The marker is an offset in world axes, but the pad is spawned turned by its yaw.
                // Undoing the yaw first makes the two turns cancel, so the landing point stays
                // where the file put it. A pad at yaw 90 faces -X; a landing 10 m toward -X
                // becomes 10 m straight ahead, (0, y, -10), in the pad's own axes.
                Named(p, p.World.Spawn(DeviceTemplates.JumpPad(Vector3.Transform(marker, Quaternion.Inverse(p.Yaw))), p.At, p.Yaw));
            }));

        catalog.Add(new LevelTemplate("damageZone", TemplateKind.Device, "a glowing strip on the floor at at that hurts whoever stands in it",
            [CommonFields.At, CommonFields.Yaw, LevelField.Number("width", 0.5f, 200f, doc: "along x").Needed(), LevelField.Number("depth", 0.5f, 200f, doc: "along z").Needed(),
                LevelField.Number("damagePerSecond", 0f, 1000f, 20f)],
            p => Named(p, p.World.Spawn(PropTemplates.DamageZone(new Vector2(p.Number("width"), p.Number("depth")), p.Number("damagePerSecond")), p.At, p.Yaw))));

        catalog.Add(new LevelTemplate("targetGate", TemplateKind.Device, "a row of bars across from..to that opens once every listed target is down",
            [LevelField.Vector("from", doc: "the foot of the first bar").Needed(), LevelField.Vector("to", doc: "the foot of the last bar").Needed(),
                LevelField.Number("height", 0.5f, 50f, 4f), CommonFields.Material, Names("targets", "the targets that open it").Needed()],
            p =>
            {
                // The bars become children of this object, which also carries the TargetGate
                // component, so the whole row belongs to one gate.
                var gate = p.World.CreateObject(p.NameOr("Target Gate"));
                var from = p.Vector("from");
                var to = p.Vector("to");
                float height = p.Number("height");
                // Bars stand about 0.4 m apart, with one more bar than there are gaps: 4 m gives
                // 10 gaps and 11 bars. The minimum of two covers from and to lying together, and
                // keeps bars - 1 from being zero in the division below.
                int bars = Math.Max(2, (int)MathF.Round(Vector3.Distance(from, to) / 0.4f) + 1);
                for (int i = 0; i < bars; i++)
                {
                    // The cast makes this a fraction from 0 to 1, so the first bar stands on from
                    // and the last on to; integer division would put all but the last on from.
                    // Half the height lifts each box from its foot to its centre.
                    var at = Vector3.Lerp(from, to, i / (float)(bars - 1)) + new Vector3(0f, height * 0.5f, 0f);
                    // Off the walking grid: the way beyond is one walk once the bars are gone.
                    Blocks.Block(p.World, $"{gate.Name} Bar {i}", at, new Vector3(0.12f, height, 0.12f), p.Material("material"), Layers.NoBulletMarks, tag: Game.Weapons.SurfaceTags.Metal)
                        .Transform.SetParent(gate.Transform, keepWorldPlacement: true);
                }
                // The gate keeps names, not objects, so a target has to be given a name in the
                // level file for its entry to be listed here.
                var names = p.Values.Value<string[]>("targets");
                gate.AddComponent<TargetGate>(g => g.targetNames.AddRange(names));
            }));

        catalog.Add(new LevelTemplate("task", TemplateKind.Device, "a tutorial task at at: a ring of light the player walks into, with the card it shows",
            [CommonFields.At, LevelField.Whole("index", 0, 99, doc: "its place in the tutorial's list").Needed(),
                LevelField.Text("title").Needed(), LevelField.Text("text", doc: "the card's line; {Jump}, {MoveY+} and the like name the bound keys").Needed(),
                LevelField.Vector("size", 0.5f, 100f, new Vector3(6f, 2.5f, 2.5f), "the volume the player walks into")],
            p => Named(p, p.World.Spawn(DeviceTemplates.Task(p.Whole("index"), p.Text("title"), p.Text("text"), p.Vector("size")), p.At, Quaternion.Identity))));

        // The field tasks is required and read with Value, while appear may be missing and is read
        // with Or and an empty array, both when checking and when running.
        catalog.Add(new LevelHook("tutorial", "the tasks, in order, shown one at a time; the last one reached brings the enemies named in 'appear', with their own card",
            [Names("tasks", "the task entries in order").Needed(), Names("appear", "enemies kept back until the last task is reached"),
                LevelField.Text("title", "Clear the area"), LevelField.Text("text", "Bring down every enemy.")],
            RunTutorial, CheckTutorial));
    }

    /// <summary>A spawned object takes its entry's name, so the level's hooks and gates can find it.</summary>
    static void Named(Placement p, SceneObject o)
    {
        // An entry without a name leaves the object with the name it was spawned with.
        if (p.Name.Length > 0) o.Name = p.Name;
    }

    /// <summary>
    /// Builds the finale first, then the sequence that refers to it, then the hint panel. Tasks and
    /// enemies are found by name, so this relies on CheckTutorial having matched the names to
    /// entries.
    /// </summary>
    static void RunTutorial(Placement p)
    {
        var world = p.World;
        var roots = new List<SceneObject>();
        // The list is a snapshot taken before the finale and the sequence exist, so neither can be
        // found by name. Moving an enemy under the finale does not remove it from the list, and if
        // two roots share a name the first one is used.
        p.Level.Scene.GetRootObjects(roots);
        SceneObject? Find(string name) => roots.Find(o => o.Name == name);

        // The finale waits switched off, so its enemies count only once they appear.
        var finale = world.CreateObject("Tutorial Finale");
        // Switching the parent off before the enemies are attached means they become inactive as
        // they join it, and one switch on the finale brings them all back.
        finale.SetActive(false);
        // The hook's own title and text go on the finale, giving the last stage its card.
        finale.AddComponent<TutorialHint>(h => { h.title = p.Text("title"); h.text = p.Text("text"); });
        foreach (var name in p.Values.Or("appear", Array.Empty<string>()))
            Find(name)?.Transform.SetParent(finale.Transform, keepWorldPlacement: true);

        // The sequence sits on its own object tagged "Database", where the task triggers look for it.
        var sequence = world.CreateObject("Tutorial Missions");
        // The tag is how the task triggers find the sequence, so changing it cuts them off from
        // it.
        sequence.Tag = Tags.Database;
        sequence.AddComponent<TutorialMissions>(t =>
        {
            t.missionTriggerInOrder = true;
            // Missions are added in list order, and each task also carries its own index.
            // CheckTutorial requires the two to agree, so a trigger's number points at its own
            // mission.
            foreach (var name in p.Values.Value<string[]>("tasks"))
                t.mission.Add(new TutorialMissions.Missions { gObj = Find(name), activate = true });
            // The finale comes after the last task: with three tasks at 0 to 2, it is mission 3.
            t.mission.Add(new TutorialMissions.Missions { gObj = finale, activate = true });
        });
        TutorialHintPanel.Build(world);
    }

    /// <summary>
    /// Reports names that lead nowhere and tasks out of order. It reads only the level's entries,
    /// so it needs no world.
    /// </summary>
    static void CheckTutorial(EntryCheck c)
    {
        // Two lookups are filled in one pass: tasks by name, to compare their indexes, and the
        // names of all entries, for appear. Ordinal comparison makes case count, just as the == in
        // RunTutorial does.
        var tasks = new Dictionary<string, EntryPlan>(StringComparer.Ordinal);
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in c.Level.Entries)
        {
            // An unnamed entry cannot be referred to, so it is left out of both lookups.
            if (e.Name.Length == 0) continue;
            named.Add(e.Name);
            if (e.Template.Name == "task") tasks[e.Name] = e;
        }
        var list = c.Values.Value<string[]>("tasks");
        for (int i = 0; i < list.Length; i++)
        {
            // The index counts from 0 like the list. For [a, b], a must have index 0 and b index
            // 1; if b had 2, the message would say it is task 2 but stands at place 1.
            if (!tasks.TryGetValue(list[i], out var task)) c.Problem("tasks", $"'{list[i]}' is not a task of this level");
            else if (task.Values.Whole("index") != i) c.Problem("tasks", $"'{list[i]}' is task {task.Values.Whole("index")} but stands at place {i} of the list");
        }
        // Any named entry satisfies this test, whatever its template.
        foreach (var name in c.Values.Or("appear", Array.Empty<string>()))
            if (!named.Contains(name)) c.Problem("appear", $"nothing in this level is named '{name}'");
    }

    /// <summary>
    /// Makes a list-of-names field; the field name is captured so that reading problems mention it.
    /// There is no default value here, so callers either mark the field as needed or read it with a
    /// fallback.
    /// </summary>
    static LevelField Names(string field, string doc) => LevelField.Custom(field, "a list of names", (node, problems) =>
    {
        // Null marks a value that is not a list. Items that give no text are skipped, so the
        // result may be shorter than the list in the file.
        if (YamlValues.Sequence(node, problems, field) is not { } list) return null;
        var names = new List<string>();
        foreach (var item in list.Children)
            if (YamlValues.Scalar(item, problems, field) is { } s) names.Add(s);
        // Readers ask for string[], so the type returned here has to stay an array.
        return names.ToArray();
    }, doc: doc);
}
