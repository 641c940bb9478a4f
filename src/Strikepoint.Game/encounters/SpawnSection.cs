using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Encounters;

/// <summary>Characters released together, one every 0.02 s in list order, when the player reaches their section.</summary>
public sealed class SpawnSection : Component
{
    /// <summary>The section's characters, inactive until released.</summary>
    public List<SceneObject?> npc = new();

    /// <summary>Releases the section (the routine runs on this object).</summary>
    public void SpawnNpcs() => StartRoutine(SpawnNpcsCo());

    internal IEnumerator<Wait> SpawnNpcsCo()
    {
        foreach (var character in npc)
        {
            yield return Wait.Seconds(0.02f);
            character?.SetActive(true);
        }
    }
}
