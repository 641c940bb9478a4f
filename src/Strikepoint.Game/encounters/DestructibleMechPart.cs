using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Encounters;

/// <summary>
/// A breakable piece of a machine (the tank's engine, fuel drums, sensors): its own hit points, a metal ring and a red
/// flash on every hit, a slow pulse once it is down to a quarter, and when it breaks a burst, debris and no more
/// hits. A hit on a piece that is also one of the boss's damage parts reaches the boss first.
/// </summary>
public sealed class DestructibleMechPart : Component
{
    public float hp;
    public float startingHP;
    /// <summary>Spawned where the part breaks.</summary>
    public Template? destruction_p;
    /// <summary>Debris left behind.</summary>
    public Template? destroyedObjLeft;
    /// <summary>Spawn the debris and hang it under the part's parent.</summary>
    public bool isParentedToOriginalParent;
    /// <summary>Remove the part's object when it breaks.</summary>
    public bool destroysOriginalMesh;
    public bool isDestroyed;
    /// <summary>Whose colour flashes; the object's own renderer when empty.</summary>
    public MeshRenderer? mesh_r;
    /// <summary>Seconds of one flash phase (above 0).</summary>
    public float animTime = 0.15f;
    public Rgba32 flashyColour = Rgba32.Red;
    public Rgba32 startingColour = Rgba32.White;
    public Rgba32 lerpedColor;
    Wait smallTimer;
    bool isCriticallyFlashingRunning;
    public AudioClip? metalHit1_sfx;
    public AudioClip? metalHit2_sfx;
    AudioSource? playerSpeaker;
    /// <summary>Editor preview: show the flash colour instead of the normal one.</summary>
    public bool previewColor;
    DataComps? dataComps;

    /// <summary>The part is down to a quarter of its hit points (or broken) and pulses.</summary>
    public bool IsCritical => isCriticallyFlashingRunning;

    protected override void OnStarted()
    {
        startingHP = hp;
        mesh_r ??= GetComponent<MeshRenderer>();
        dataComps = World.FindWithTag(Tags.DataBase)?.GetComponent<DataComps>();
        playerSpeaker = dataComps?.playerSpeaker_ref?.GetComponent<AudioSource>();
        smallTimer = Wait.Seconds(0.1f);
    }

    public void DamagePart(float damage)
    {
        var clip = World.Random.Value() < 0.5f ? metalHit1_sfx : metalHit2_sfx;
        if (playerSpeaker != null)
        {
            playerSpeaker.Clip = clip;
            playerSpeaker.PlayOneShot(clip);
        }
        CheckForDamageParts(damage);
        float remainder = hp - damage;
        if (remainder <= 0f)
        {
            isDestroyed = true;
            if (!isCriticallyFlashingRunning)
            {
                isCriticallyFlashingRunning = true;
                StartRoutine(CriticallyDamagedPartCo());
            }
            DestroyPart();
            return;
        }
        hp = remainder;
        if (hp <= startingHP * 0.25f && !isCriticallyFlashingRunning)
        {
            isCriticallyFlashingRunning = true;
            StartRoutine(CriticallyDamagedPartCo());
        }
        StartRoutine(FlashDamage());
    }

    void CheckForDamageParts(float damAmmount) => GetComponent<TankFatLadyDamagePart>()?.ReceiveDamage(damAmmount);

    void DestroyPart()
    {
        var at = Transform.Position;
        if (destruction_p != null) World.Spawn(destruction_p, at, System.Numerics.Quaternion.Identity);
        if (isParentedToOriginalParent && destroyedObjLeft != null)
            World.Spawn(destroyedObjLeft, at, System.Numerics.Quaternion.Identity, Transform.Parent);
        if (destroysOriginalMesh) Object.Remove();
        var col = GetComponent<Collider>();
        if (col != null) col.Enabled = false;
    }

    void WriteColour(Rgba32 c)
    {
        lerpedColor = c;
        mesh_r?.Material.SetColor(Material.ColorProperty, c.ToColor());
    }

    IEnumerator<Wait> FlashDamage()
    {
        float t = 0f;
        while (t < animTime)
        {
            t += World.Clock.DeltaTime;
            WriteColour(Rgba32.Lerp(startingColour, flashyColour, t / animTime));
            yield return Wait.Frame;
        }
        yield return smallTimer;
        t = 0f;
        while (t < animTime)
        {
            t += World.Clock.DeltaTime;
            WriteColour(Rgba32.Lerp(flashyColour, startingColour, t / animTime));
            yield return Wait.Frame;
        }
    }

    IEnumerator<Wait> CriticallyDamagedPartCo()
    {
        for (int ramp = 0; ramp < 2; ramp++)
        {
            float t = 0f;
            while (t < animTime * 0.5f)
            {
                t += World.Clock.DeltaTime;
                WriteColour(Rgba32.Lerp(startingColour, flashyColour, t / animTime));
                yield return Wait.Frame;
            }
        }
        if (!Object.IsRemoved && Object.ActiveInHierarchy && isCriticallyFlashingRunning) StartRoutine(CriticallyDamagedPartCo());
    }

    /// <summary>What the designer sees while editing: the flash colour or the normal one on the shared material.</summary>
    public void PreviewInEditor()
    {
        mesh_r ??= GetComponent<MeshRenderer>();
        mesh_r?.SharedMaterial?.SetColor(Material.ColorProperty, (previewColor ? flashyColour : startingColour).ToColor());
    }
}
