using System.Numerics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content.LevelFormat;

/// <summary>
/// The checks a level can only make once it is live: every enemy stands on the walkable grid (baked when the scene
/// goes live, before anything starts), and no template failed while building. A level that fails goes no further:
/// the problems are logged and the player is sent to the level error screen. Under --check-levels the problems go
/// to the check's report instead.
/// </summary>
public sealed class LevelStartCheck : Component
{
    /// <summary>How far from an enemy's feet the grid may lie, across and up or down.</summary>
    public const float GridReach = 0.75f;

    public readonly record struct Placed(string Name, Vector3 Feet, long Line, long Column);

    /// <summary>The level file the entries came from.</summary>
    public string File = "";
    /// <summary>The level's title, for the error screen.</summary>
    public string Title = "";
    public readonly List<Placed> enemies = new();
    public readonly List<LevelProblem> problems = new();

    /// <summary>True once the start has been checked.</summary>
    public bool Checked { get; private set; }

    protected override void OnStarted()
    {
        var nav = World.Navigation;
        foreach (var e in enemies)
        {
            if (!nav.SamplePosition(e.Feet, GridReach, out _))
                problems.Add(new LevelProblem(File, e.Line, e.Column,
                    $"enemy '{e.Name}' at ({e.Feet.X:0.##}, {e.Feet.Y:0.##}, {e.Feet.Z:0.##}) is off the walkable grid (nothing walkable within {GridReach} m)"));
        }
        Checked = true;
        if (problems.Count == 0) return;

        var report = World.Services.Get<LevelReport>();
        if (report != null)
        {
            report.Add(problems);
            return;
        }
        foreach (var p in problems) World.Log.Error(p.ToString());
        LevelErrorScreen.Show(World, Title, problems);
    }
}
