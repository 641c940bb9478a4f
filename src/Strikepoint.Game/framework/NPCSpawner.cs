using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Enemies;

namespace Strikepoint.Game.Framework;

/// <summary>
/// Spawns NPC templates at spawn points, one every <see cref="spawnDelay"/> seconds while fewer than
/// <see cref="maxAlive"/> of its NPCs live, until <see cref="totalToSpawn"/> have come (0: no limit).
/// </summary>
/// <remarks>
/// An NPC placed in a level starts itself when it is enabled; a spawned one must not, because the spawner still
/// has to tell it where to go. So each copy is built under an inactive staging child, its <c>AI</c> is set up, and
/// only then is it moved to the scene root (which enables it) and started with <c>SpawnNPC</c>.
/// </remarks>
public sealed class NPCSpawner : Component, IFrameUpdate
{
    public List<Template> npcTemplates = new();
    /// <summary>Where copies appear, in turn; none: at the spawner.</summary>
    public List<Transform> spawnPoints = new();
    public int maxAlive = 4;
    /// <summary>Copies to spawn in all; 0 or less for no limit.</summary>
    public int totalToSpawn = 0;
    public float spawnDelay = 3f;
    /// <summary>Spawned NPCs hunt the player from anywhere.</summary>
    public bool huntPlayer = true;
    public WaypointGroup? waypointGroup;
    /// <summary>1-based first waypoint of <see cref="waypointGroup"/> for spawned patrollers.</summary>
    public int firstWaypoint = 1;
    /// <summary>Spawn on a timer; off, copies come only from <see cref="SpawnOne"/>.</summary>
    public bool spawnAutomatically = true;

    /// <summary>Live NPCs spawned here.</summary>
    public int npcsAlive;
    /// <summary>Copies spawned so far.</summary>
    public int npcsSpawned;

    SceneObject? staging;
    readonly List<AI> live = new();
    int nextPoint;
    float nextSpawnTime;
    bool warnedNoTemplates;

    protected override void OnCreated()
    {
        staging = Object.CreateChild("Spawn Staging");
        staging.SetActive(false);
    }

    protected override void OnStarted() => nextSpawnTime = World.Clock.Time + spawnDelay;

    void IFrameUpdate.OnFrame()
    {
        // A copy can vanish without dying (its spawn chance, a scene script): it stops counting then too.
        for (int i = live.Count - 1; i >= 0; i--)
        {
            if (!live[i].Object.IsRemoved) continue;
            live.RemoveAt(i);
            if (npcsAlive > 0) npcsAlive--;
        }
        if (!spawnAutomatically || World.Clock.Time < nextSpawnTime) return;
        if (npcsAlive >= maxAlive || (totalToSpawn > 0 && npcsSpawned >= totalToSpawn)) return;
        nextSpawnTime = World.Clock.Time + spawnDelay;
        SpawnOne();
    }

    /// <summary>Spawns one copy now (ignoring the cap and the timer) and returns its <c>AI</c>, or null when the
    /// template list is empty or the template has no <c>AI</c>.</summary>
    public AI? SpawnOne()
    {
        if (npcTemplates.Count == 0)
        {
            if (!warnedNoTemplates) World.Log.Error($"{Object.Name}: NPC spawner has no NPC templates; nothing spawns.");
            warnedNoTemplates = true;
            return null;
        }
        var template = npcTemplates[World.Random.Range(0, npcTemplates.Count)];
        if (template == null)
        {
            World.Log.Warning($"{Object.Name}: NPC spawner has an empty template entry; skipped.");
            return null;
        }
        var point = spawnPoints.Count > 0 ? spawnPoints[nextPoint++ % spawnPoints.Count] : null;
        point ??= Transform;
        if (staging == null || staging.IsRemoved)
        {
            staging = Object.CreateChild("Spawn Staging");
            staging.SetActive(false);
        }

        var copy = World.Spawn(template, point.Position, point.Rotation, staging.Transform);
        var ai = copy.GetComponent<AI>();
        if (ai == null)
        {
            World.Log.Error($"{Object.Name}: NPC template '{template.Name}' has no AI on its root; copy removed.");
            copy.RemoveNow();
            return null;
        }
        ai.SpawnerComponent = this;
        ai.huntPlayer = huntPlayer;
        ai.spawned = true;
        ai.waypointGroup = waypointGroup;
        ai.walkOnPatrol = false;
        ai.standWatch = false;
        ai.firstWaypoint = firstWaypoint;

        copy.Transform.SetParent(null, true);
        npcsSpawned++;
        npcsAlive++;
        live.Add(ai);
        ai.SpawnNPC();
        return ai;
    }

    /// <summary>One of this spawner's NPCs died.</summary>
    public void UnregisterSpawnedNPC(AI ai)
    {
        // Only NPCs of this spawner count, once each: a second call for the same NPC changes nothing.
        if (ai == null || !live.Remove(ai)) return;
        if (npcsAlive > 0) npcsAlive--;
    }
}
