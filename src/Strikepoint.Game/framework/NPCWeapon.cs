using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Framework;

/// <summary>An NPC's gun.</summary>
public sealed class NPCWeapon : Component
{
    public float damage = 10f;
    public float inaccuracy = 0.03f;
    public float range = 60f;
    public int bulletMask = Layers.Mask(Layers.Default) | Layers.Mask(Layers.Props) | Layers.Mask(Layers.Ground)
        | Layers.Mask(Layers.Walls) | Layers.Mask(Layers.Characters) | Layers.Mask(Layers.Player) | Layers.Mask(Layers.Obstacles);
    public SceneObject? muzzleFlash;
    public AudioClip? fireSnd;
    public Transform? muzzle;

    public void Fire()
    {
    }
}
