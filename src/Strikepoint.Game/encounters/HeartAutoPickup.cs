using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Encounters;

/// <summary>
/// A heart that heals the player by <see cref="healthToAdd"/> when the player's collecting sphere touches it (or the
/// use key reaches it), then goes. A player at full health only hears the full sound; the heart stays for later.
/// </summary>
public sealed class HeartAutoPickup : Component, ITriggerHandler
{
    public Transform? myTransform;
    public PlayerState? PlayerStateComponent;
    public float healthToAdd = 25f;
    public bool removeOnUse = true;
    public AudioClip? pickupSound;
    public AudioClip? fullSound;
    /// <summary>Content only (the reticle shown over a heart); nothing here reads it.</summary>
    public Texture? healthPickupReticle;

    bool used;

    protected override void OnCreated() => Layers.LetPlayerCollectPickups(World);

    protected override void OnStarted()
    {
        myTransform = Transform;
        var player = World.Rendering.MainCamera?.Object.GetComponent<CameraController>()?.playerObj;
        PlayerStateComponent = player?.GetComponent<PlayerState>();
        var capsule = player?.GetComponent<PlayerWalker>()?.capsule;
        var own = GetComponent<Collider>();
        if (own != null && capsule != null) World.Physics.IgnoreCollision(own, capsule);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.Object.CompareTag(Tags.BlockMagnet)) return;
        var state = other.Transform.Parent?.Object.GetComponent<PlayerState>();
        if (state == null) return;
        PlayerStateComponent = state;
        Heal(state);
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other) { }

    /// <summary>The use action's message: heals <paramref name="user"/> the same way.</summary>
    public void PickUpItem(SceneObject user)
    {
        var state = user?.GetComponent<PlayerState>() ?? user?.GetComponentInParent<PlayerState>();
        if (state == null) return;
        PlayerStateComponent = state;
        Heal(state);
    }

    void Heal(PlayerState p)
    {
        // Used and waiting for removal (a touch and a use in one frame): it heals once.
        if (used || Object.IsRemoved) return;
        if (p.hitPoints < p.maximumHitPoints)
        {
            p.HealPlayer(healthToAdd);
            Play(pickupSound);
            if (removeOnUse)
            {
                used = true;
                StuckItems.Release(Object);
                Object.Remove();
            }
        }
        else
        {
            Play(fullSound);
        }
    }

    void Play(AudioClip? clip)
    {
        if (clip != null) PositionalSound.PlayClipAt(World, clip, Transform.Position, 0.75f, 1f, 1f, 1f, 500f);
    }
}
