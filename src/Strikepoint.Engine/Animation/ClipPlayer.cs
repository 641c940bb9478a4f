using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Animation;

/// <summary>
/// Plays named clips on its object and the objects below it: play, cross-fade, rewind, stop, per-clip speed,
/// time, weight, wrap mode and layer (<c>player["Fire"].Speed = 1.5f</c>). Each frame, after the frame
/// updates and routines have run, it moves the playing clips on by the frame's game time (nothing moves at
/// game speed 0) and writes the blended pose into the local transforms of the objects the clips animate.
/// Calls made during a frame's updates therefore show in that same frame.
/// </summary>
/// <remarks>
/// Clips own the local transforms they key while they play; a property no playing clip keys is left alone.
/// To lay a clip over motion that code drives (weapon sway, mouse look), let code move an object and the clip
/// animate a child pivot below it: the two compose through the hierarchy. Two players (or a player and a
/// <see cref="ParameterAnimator"/>) keying the same object write in the order they were enabled, the later
/// one winning; a controller made with <see cref="BlendOntoCurrentPose"/> blends over the earlier one instead.
/// A name the player does not have is reported once in the log; <c>player["Missing"]</c> then hands out an
/// inert stand-in whose writes are ignored.
/// </remarks>
public sealed class ClipPlayer : Component, IAfterFrameUpdate
{
    /// <summary>Cross-fade length when none is given.</summary>
    public const float DefaultFadeSeconds = 0.3f;

    readonly ClipMixer mixer;

    public ClipPlayer() => mixer = new ClipMixer(this);

    /// <summary>Clip played when the component starts, if any.</summary>
    public string? PlayOnStart { get; set; }

    /// <summary>Fill weight left over by the clips with the object's current pose instead of the rest pose.</summary>
    public bool BlendOntoCurrentPose
    {
        get => mixer.BlendOntoCurrentPose;
        set => mixer.BlendOntoCurrentPose = value;
    }

    /// <summary>Every clip state, in the order the clips were added.</summary>
    public IReadOnlyList<ClipState> States => mixer.States;

    public int ClipCount => mixer.States.Count;

    /// <summary>The state of a clip; for a missing name, a warning (once) and an inert stand-in.</summary>
    public ClipState this[string name] => mixer.Get(name, "clip");

    public bool HasClip(string name) => mixer.TryGet(name, out _);

    public bool TryGetState(string name, out ClipState state) => mixer.TryGet(name, out state);

    /// <summary>Adds a clip under its own name (replacing one of that name) with the clip's wrap mode.</summary>
    public ClipState AddClip(MotionClip clip) => AddClip(clip, clip.Name);

    public ClipState AddClip(MotionClip clip, string name)
    {
        if (clip == null || string.IsNullOrEmpty(name))
        {
            if (mixer.FirstTime(WarnKind.Add, name)) mixer.Warn($"cannot add clip '{name}' (no clip, or no name)");
            return mixer.StandIn;
        }
        return mixer.Add(name, clip);
    }

    public bool RemoveClip(string name) => mixer.Remove(name);

    public bool IsPlaying(string name) => mixer.TryGet(name, out var s) && s.enabled;

    public bool IsAnyPlaying
    {
        get
        {
            var list = mixer.States;
            for (int i = 0; i < list.Count; i++)
                if (list[i].enabled) return true;
            return false;
        }
    }

    /// <summary>Plays a clip at full weight at once and stops the others of its layer (or all). A clip already
    /// playing carries on from where it is.</summary>
    public bool Play(string name, StopOthers stopOthers = StopOthers.SameLayer) => mixer.Play(name, stopOthers, "clip");

    /// <summary>Fades a clip in over <paramref name="fadeSeconds"/> while the others of its layer (or all) shrink in
    /// step with it, so the layer keeps its full weight however fades are chained; they stop at weight 0. Calling
    /// it again every frame does not restart the fade. If the incoming clip stops first (a short once clip), the
    /// others finish fading out at the same pace.</summary>
    public bool CrossFade(string name, float fadeSeconds = DefaultFadeSeconds, StopOthers stopOthers = StopOthers.SameLayer)
        => mixer.CrossFade(name, fadeSeconds, stopOthers, "clip");

    /// <summary>Back to where playback starts (time 0, or the end for a negative speed).</summary>
    public void Rewind(string name)
    {
        var s = mixer.Get(name, "clip");
        s.Rewind();
    }

    public void Rewind()
    {
        var list = mixer.States;
        for (int i = 0; i < list.Count; i++) list[i].Rewind();
    }

    /// <summary>Stops a clip and rewinds it to time 0. Its objects keep the pose last written.</summary>
    public void Stop(string name)
    {
        if (mixer.TryGet(name, out var s)) s.StopAndRewind();
    }

    public void StopAll() => mixer.StopAll();

    /// <summary>Writes the current pose now, without moving time (after setting a time by hand, say).</summary>
    public void Sample() => mixer.Sample();

    /// <summary>Looks the animated objects up again (after building or replacing parts of the model). Objects
    /// already bound keep the rest pose they had when first bound.</summary>
    public void Rebind() => mixer.Rebind();

    /// <summary>Makes the objects' current local transforms the rest pose.</summary>
    public void CaptureRestPose() => mixer.CaptureRestPose();

    // Clips given while the object was built are bound to its limbs now, behind the load, not at the first frame.
    protected override void OnCreated() => mixer.EnsureBound();

    protected override void OnStarted()
    {
        if (!string.IsNullOrEmpty(PlayOnStart)) Play(PlayOnStart);
    }

    /// <summary>Lets a character far from the main camera, or behind it, have its pose written less often: in view,
    /// every second frame beyond <see cref="ViewDistance"/> and every fourth beyond <see cref="FarDistance"/>; out of
    /// view, every fourth beyond <see cref="NearDistance"/> (the clips' time still moves on every frame, so the pose
    /// written is the pose of that moment). For crowds of characters; off by default.
    /// What the camera sees and where it is are the game's own state, so the same run thins out the same frames in
    /// a window, headless and in a replay.</summary>
    public bool ThinOutWhenFar { get; set; }

    /// <summary>Within this distance of the camera (metres) the pose is written every frame, in view or not.</summary>
    public const float NearDistance = 15f;

    /// <summary>In view, up to this distance the pose is written every frame; beyond it every second frame.</summary>
    public const float ViewDistance = 40f;

    /// <summary>In view, beyond this distance the pose is written every fourth frame.</summary>
    public const float FarDistance = 80f;

    int framesSinceSample;
    bool sampledOnce;

    void IAfterFrameUpdate.OnAfterFrame()
    {
        mixer.Advance(World.Clock.DeltaTime);
        if (ThinOutWhenFar && sampledOnce && ++framesSinceSample < Stride() && !mixer.AnyEndedThisFrame && !OverlayPlaying())
        {
            mixer.SampleSkipped();
            return;
        }
        framesSinceSample = 0;
        sampledOnce = true;
        mixer.Sample();
    }

    ParameterAnimator? overlay;
    bool overlayLooked;

    // A controller on the same object that blends onto the current pose (a flinch over the walk) must find this
    // frame's pose there, or it would blend onto its own last result: no thinning while it plays.
    bool OverlayPlaying()
    {
        if (!overlayLooked)
        {
            overlayLooked = true;
            var o = GetComponent<ParameterAnimator>();
            overlay = o != null && o.BlendOntoCurrentPose ? o : null;
        }
        return overlay != null && overlay.IsActiveAndEnabled;
    }

    /// <summary>Frames between two written poses: 1 near the camera or in plain view, 2 or 4 far in view, 4 out of view.</summary>
    int Stride()
    {
        var camera = World.Rendering.MainCamera;
        if (camera == null) return 1;
        var eye = camera.Transform;
        var to = Transform.Position - eye.Position;
        float d2 = to.LengthSquared();
        if (d2 < NearDistance * NearDistance) return 1;
        // In view: inside a cone a little wider than the picture's diagonal half-angle.
        float along = System.Numerics.Vector3.Dot(to, eye.Forward);
        float halfAngle = MathF.Min(MathF.PI * 0.45f, camera.FieldOfView * MathF.PI / 180f);
        float cos = MathF.Cos(halfAngle);
        bool inView = along > 0f && along * along >= cos * cos * d2;
        if (!inView) return 4;
        return d2 < ViewDistance * ViewDistance ? 1 : d2 < FarDistance * FarDistance ? 2 : 4;
    }
}
