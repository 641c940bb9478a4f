using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// On the first child D of every bullet-mark template: lets the mark sit for <see cref="lifeTime"/>, fades it out
/// over <see cref="fadeTime"/>, then hands its pooled copy P back to the pool. A frame hook rather than a routine,
/// because others re-parent or hide P at any time (a crate breaking, a pickup collected): a hidden mark simply
/// stops getting frames, and the next <see cref="InitializeDecal"/> starts it afresh.
/// </summary>
public sealed class DecalFader : Component, IFrameUpdate, IPreparedInPool
{
    /// <summary>The pooled copy P (D's parent when the template is built).</summary>
    public Transform parentObj = null!;
    /// <summary>The decal itself (D).</summary>
    public Transform myTransform = null!;
    public float lifeTime = 20f;
    public float fadeTime = 1f;

    MeshRenderer? decalRenderer;
    Material? material;
    float baseAlpha = 1f;
    float startTime;
    bool running;
    bool reportedBadTimes;

    /// <summary>0..1 of the mark's own opacity left (1 until the fade starts).</summary>
    public float Opacity { get; private set; } = 1f;

    protected override void OnCreated()
    {
        parentObj ??= Transform.Parent ?? Transform;
        myTransform ??= Transform;
        decalRenderer = FindRenderer();
        if (decalRenderer != null)
        {
            // Its own copy, made now rather than mid-fade, so one mark fades without touching the others.
            material = decalRenderer.Material;
            baseAlpha = material.Color.A;
        }
    }

    MeshRenderer? FindRenderer() => GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>(true);

    /// <summary>The mark's own material copy is made with the pool's copy, so a mark's first placement in play
    /// builds nothing.</summary>
    public void PrepareInPool() => _ = FindRenderer()?.Material;

    protected override void OnEnabled() => Restart();

    /// <summary>Called right after the pool spawned the mark: shows it again (a crate break hides D), restores its
    /// opacity and restarts the life timer.</summary>
    public void InitializeDecal()
    {
        if (!Object.ActiveSelf) Object.SetActive(true);
        Restart();
    }

    void Restart()
    {
        startTime = World.Clock.Time;
        running = true;
        SetOpacity(1f);
    }

    void IFrameUpdate.OnFrame()
    {
        if (!running) return;
        float life = lifeTime, fade = fadeTime;
        if (!float.IsFinite(life) || !float.IsFinite(fade))
        {
            if (!reportedBadTimes) World.Log.Warning($"DecalFader on '{Object.Name}': life {lifeTime} s / fade {fadeTime} s are not numbers; using 20 s / 1 s");
            reportedBadTimes = true;
            life = float.IsFinite(life) ? life : 20f;
            fade = float.IsFinite(fade) ? fade : 1f;
        }
        float age = World.Clock.Time - startTime;
        if (age < life) return;
        if (fade > 0f && age < life + fade)
        {
            SetOpacity(1f - (age - life) / fade);
            return;
        }
        running = false;
        SetOpacity(0f);
        ReturnToPool();
    }

    /// <summary>Puts the pooled copy back under the pool root, switched off (what a fade ends with, and what a
    /// breaking crate or a collected pickup does with the marks on it).</summary>
    public void ReturnToPool()
    {
        var p = parentObj != null && !parentObj.Object.IsRemoved ? parentObj.Object : Object;
        // D is detached from P while a mark is placed and re-attached after; if someone left it elsewhere it must
        // not stay visible on its own.
        if (p != Object && !Transform.IsChildOf(p.Transform)) Object.SetActive(false);
        var pool = ObjectPool.Of(World);
        if (pool != null) pool.Recycle(p);
        else p.SetActive(false);
    }

    void SetOpacity(float value)
    {
        Opacity = value;
        if (material == null) return;
        var c = material.Color;
        float a = baseAlpha * value;
        if (c.A != a) material.Color = new Color(c.R, c.G, c.B, a);
    }
}
