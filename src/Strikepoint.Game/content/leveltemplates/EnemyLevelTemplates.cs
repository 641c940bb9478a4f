/*
 * Registers the soldier kinds with the level catalog, all with the same fields, and spawns them
 * with the values a level file gives. The Behaviour table drives both halves: Kind adds its fields
 * to each template, and Place runs the matching setter for each field that was given. A new
 * setting therefore needs only one new row. Check covers the rules that span several fields,
 * chiefly that an enemy has a position or a waypoint group to start from, which Place depends on.
 */
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.LevelFormat;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Content.LevelTemplates;

/// <summary>
/// The soldiers of <see cref="EnemyTemplates"/> as level entries. Each takes the same designer values: where it
/// stands and faces, its side, whether it keeps a post or walks a waypoint group, and its sight and hearing. A value
/// left out keeps the kind's own tuning.
/// </summary>
public sealed class EnemyLevelTemplates : ILevelCatalogSource
{
    /// <summary>Each field and how it sets the enemy's behaviour; the kind's own tuning holds where the file is silent.</summary>
    static readonly (LevelField Field, Action<AI, Placement> Apply)[] Behaviour =
    [
        (LevelField.Whole("faction", 1, 3, doc: "1 the player's side, 2 hunters, 3 enemies (only 3 counts toward the level's goal)"), (ai, p) => ai.factionNum = p.Whole("faction")),
        (LevelField.Flag("standWatch", doc: "keeps its post instead of patrolling"), (ai, p) => ai.standWatch = p.Flag("standWatch")),
        (LevelField.Waypoints("waypoints", "the waypoint group it patrols; it starts on the first point unless at is given"), (ai, p) =>
        {
            // Giving a route also clears standWatch unless the file sets it, so a kind tuned to
            // keep its post will still patrol. The standWatch row runs earlier, so this line has
            // the last word and must read the file's value again to keep it.
            ai.waypointGroup = p.Waypoints("waypoints");
            ai.standWatch = p.Values.Given("standWatch") && p.Flag("standWatch");
        }),
        (LevelField.Whole("firstWaypoint", 1, 1000, doc: "the point of its group it walks to first, counted from 1"), (ai, p) => ai.firstWaypoint = p.Whole("firstWaypoint")),
        (LevelField.Flag("patrolOnce", doc: "walks its route once, then keeps the last point"), (ai, p) => ai.patrolOnce = p.Flag("patrolOnce")),
        (LevelField.Flag("walkOnPatrol", doc: "walks rather than runs between waypoints"), (ai, p) => ai.walkOnPatrol = p.Flag("walkOnPatrol")),
        (LevelField.Flag("huntPlayer", doc: "comes for the player from anywhere on the level"), (ai, p) => ai.huntPlayer = p.Flag("huntPlayer")),
        (LevelField.Flag("followPlayer", doc: "an ally that follows the player"), (ai, p) => ai.followPlayer = p.Flag("followPlayer")),
        (LevelField.Number("attackRange", 0f, 300f, doc: "metres at which it sees and goes for a target"), (ai, p) => ai.attackRange = p.Number("attackRange")),
        (LevelField.Number("listenRange", 0f, 300f, doc: "metres at which it hears gunfire"), (ai, p) => ai.listenRange = p.Number("listenRange")),
        (LevelField.Number("shootRange", 0f, 300f, doc: "metres from which it opens fire"), (ai, p) => ai.shootRange = p.Number("shootRange")),
        (LevelField.Number("walkSpeed", 0f, 20f, doc: "metres per second"), (ai, p) => ai.walkSpeed = p.Number("walkSpeed")),
        (LevelField.Number("runSpeed", 0f, 20f, doc: "metres per second"), (ai, p) => ai.runSpeed = p.Number("runSpeed")),
    ];

    /// <summary>
    /// Each call pairs a catalog name with the method that builds that kind; placing and checking
    /// are shared, so a kind differs only in its template.
    /// </summary>
    public void AddTo(LevelCatalog catalog)
    {
        Kind(catalog, "rifleman", "the backbone: red, helmeted, with a rifle", EnemyTemplates.Rifleman);
        Kind(catalog, "pistolGuard", "a post guard in olive with a pistol: notices less, fires quicker and wider", EnemyTemplates.PistolGuard);
        Kind(catalog, "shotgunner", "black with a vest: runs in close and hits hard there", EnemyTemplates.Shotgunner);
        Kind(catalog, "hunter", "charcoal and orange, fast: comes for the player from anywhere", EnemyTemplates.Hunter);
        Kind(catalog, "ally", "blue, the player's side; follows or stays on the player's word (use)", EnemyTemplates.Ally);
        Kind(catalog, "armouredSoldier", "a rifleman in grey under plates: helmet and chest plate break away once shot through", ArmourTemplates.ArmouredSoldier);
    }

    /// <summary>
    /// The template argument takes the object's name and a callback that adjusts its AI. The
    /// placing function captures it, so one Place serves all kinds.
    /// </summary>
    static void Kind(LevelCatalog catalog, string name, string doc, Func<string, Action<AI>?, Template> template)
    {
        // The shared at field is required elsewhere, but here it is made optional because a patrol
        // can start on its route. Check then insists that one of the two is present.
        var fields = new List<LevelField> { CommonFields.At.WithOptional(), CommonFields.Yaw };
        foreach (var (f, _) in Behaviour) fields.Add(f);
        catalog.Add(new LevelTemplate(name, TemplateKind.Enemy, doc, fields, p => Place(p, template), Check));
    }

    /// <summary>
    /// Picks the start point, builds the template with the file's overrides, and spawns it. Without
    /// at, it takes the group's first point and assumes that the group exists and has one.
    /// </summary>
    static void Place(Placement p, Func<string, Action<AI>?, Template> template)
    {
        // A patrol with no spot of its own starts on its group's first point.
        if (!p.Values.Given("at")) p.Start = p.Level.Plan.FindWaypoints(p.Text("waypoints"))!.Points[0];
        // An unnamed enemy is called Patroller when it has a route and Guard otherwise.
        var t = template(p.NameOr(p.Values.Given("waypoints") ? "Patroller" : "Guard"), ai =>
        {
            // Rows run in table order and only for fields present in the file. Skipping the rest
            // matters: applying them would overwrite the kind's own tuning with field defaults.
            foreach (var (f, apply) in Behaviour)
                if (p.Values.Given(f.Name)) apply(ai, p);
        });
        // The start point is used instead of at, since at may be missing; yaw goes in as the
        // file's plain number and is 0 when left out.
        p.World.Spawn(t, p.Start, MathEx.FromEuler(0f, p.Values.Number("yaw"), 0f));
    }

    /// <summary>
    /// Covers what a single field's range cannot: values that need another field, or that depend on
    /// the size of a waypoint group.
    /// </summary>
    static void Check(EntryCheck c)
    {
        var v = c.Values;
        // With neither value, Place would have no point to spawn at.
        if (!v.Given("at") && !v.Given("waypoints")) c.Problem("at", $"{c.Name}: give at: [x, y, z], or waypoints to start on a group's first point");
        if (v.Given("firstWaypoint"))
        {
            // The number counts from 1, so a group of 4 points accepts 1 to 4 and 5 is reported.
            // If the group cannot be found, the comparison is skipped and nothing is added here.
            if (!v.Given("waypoints")) c.Problem("firstWaypoint", $"{c.Name}: firstWaypoint needs waypoints");
            else if (c.Level.FindWaypoints(v.Text("waypoints")) is { } group && v.Whole("firstWaypoint") > group.Points.Count)
                c.Problem("firstWaypoint", $"{c.Name}: firstWaypoint {v.Whole("firstWaypoint")} is past the end of '{group.Name}', which has {group.Points.Count} points");
        }
        // Only the presence of the field counts, so even patrolOnce: false is reported when there
        // is no route.
        if (v.Given("patrolOnce") && !v.Given("waypoints")) c.Problem("patrolOnce", $"{c.Name}: patrolOnce needs waypoints to walk");
    }
}
