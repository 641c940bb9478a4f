using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.Tweening;

/// <summary>
/// The tweens of one object, added to it by <see cref="Tween"/> on first use. Runs them each frame on game
/// time; it goes with its object, so the tweens of a removed object end without a word, and they pause while
/// the object is inactive.
/// </summary>
/// <remarks>
/// How tweens of one object combine: moves by add up as displacements; a move to sets the position along its
/// path from where the object was when it began, and moves by running beside it add on top (a missile flies to
/// its target while its arc rises and falls). Of two moves to at once, the one that began last steers.
/// Fades set the alpha of each material, the later-started fade winning.
/// </remarks>
internal sealed class TweenRunner : Component, IFrameUpdate
{
    internal enum Kind : byte { MoveBy, MoveTo, Fade }

    internal sealed class Entry
    {
        public int Id;
        public Kind Kind;
        public float Duration, Delay, Elapsed, LastEased;
        public Ease Ease;
        public bool Local, Started, Done, IncludeChildren;
        public long CreatedFrame;
        public long StartSerial;
        public Vector3 Amount, Start, Target;
        public float Alpha;
        public string? OnComplete;
        public SceneObject? CompleteTarget;
        public Action? OnDone;
        public readonly List<Material> Materials = new();
        public readonly List<IFadeable> Fadeables = new();
        public readonly List<float> StartAlphas = new();

        public void Clear()
        {
            OnComplete = null;
            CompleteTarget = null;
            OnDone = null;
            Materials.Clear();
            Fadeables.Clear();
            StartAlphas.Clear();
            Started = Done = false;
            Elapsed = LastEased = 0f;
        }
    }

    readonly List<Entry> active = new();
    readonly List<Entry> finished = new();
    readonly Stack<Entry> pool = new();
    readonly List<MeshRenderer> rendererScratch = new();
    readonly List<IFadeable> fadeableScratch = new();
    int nextId = 1;
    long serial;
    long steeringSerial = -1;
    Vector3 offsetSinceSteer;

    public int Count => active.Count;

    internal Entry Rent()
    {
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.Clear();
        e.Id = nextId++;
        e.CreatedFrame = World.Clock.FrameCount;
        active.Add(e);
        return e;
    }

    public bool IsActive(int id)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].Id == id) return true;
        return false;
    }

    public void Stop(int id)
    {
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i].Id != id) continue;
            Recycle(active[i]);
            active.RemoveAt(i);
            return;
        }
    }

    public int StopAll()
    {
        int n = active.Count;
        for (int i = 0; i < n; i++) Recycle(active[i]);
        active.Clear();
        return n;
    }

    protected override void OnRemoved() => StopAll();

    void IFrameUpdate.OnFrame()
    {
        float dt = World.Clock.DeltaTime;
        if (dt <= 0f || active.Count == 0) return;
        long frame = World.Clock.FrameCount;
        var tr = Transform;

        Vector3 displacement = Vector3.Zero;
        Entry? steering = null;
        for (int i = 0; i < active.Count; i++)
        {
            var e = active[i];
            // A tween asked for during this frame starts counting in the next one, wherever in the frame it was asked.
            if (e.CreatedFrame >= frame) continue;
            e.Elapsed += dt;
            if (e.Elapsed < e.Delay) continue;
            if (!e.Started) Begin(e);

            float p = e.Duration > 0f ? MathF.Min(1f, (e.Elapsed - e.Delay) / e.Duration) : 1f;
            float eased = p >= 1f ? 1f : Easing.Evaluate(e.Ease, p);
            switch (e.Kind)
            {
                case Kind.MoveBy:
                    var d = e.Amount * (eased - e.LastEased);
                    displacement += e.Local ? tr.TransformDirection(d) : d;
                    break;
                case Kind.MoveTo:
                    if (steering == null || e.StartSerial > steering.StartSerial) steering = e;
                    break;
                case Kind.Fade:
                    ApplyFade(e, eased);
                    break;
            }
            e.LastEased = eased;
            if (p >= 1f) e.Done = true;
        }

        if (steering != null)
        {
            if (steering.StartSerial != steeringSerial)
            {
                steeringSerial = steering.StartSerial;
                offsetSinceSteer = Vector3.Zero;
            }
            offsetSinceSteer += displacement;
            var along = steering.Start + (steering.Target - steering.Start) * steering.LastEased;
            if (steering.Local) tr.LocalPosition = along + ToParentSpace(tr, offsetSinceSteer);
            else tr.Position = along + offsetSinceSteer;
        }
        else if (displacement != Vector3.Zero)
        {
            tr.Position += displacement;
        }

        // Completions run after the pass, so they may start, stop or remove freely.
        finished.Clear();
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var e = active[r];
            if (e.Done) finished.Add(e);
            else active[w++] = e;
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
        for (int i = 0; i < finished.Count; i++)
        {
            var e = finished[i];
            if (!Object.IsRemoved) Complete(e);
            Recycle(e);
        }
        finished.Clear();
    }

    void Begin(Entry e)
    {
        e.Started = true;
        e.LastEased = 0f;
        e.StartSerial = ++serial;
        var tr = Transform;
        if (e.Kind == Kind.MoveTo) e.Start = e.Local ? tr.LocalPosition : tr.Position;
        else if (e.Kind == Kind.Fade) CollectFadeTargets(e);
    }

    void CollectFadeTargets(Entry e)
    {
        rendererScratch.Clear();
        fadeableScratch.Clear();
        if (e.IncludeChildren)
        {
            Object.GetComponentsInChildren(rendererScratch, includeInactive: true);
            Object.GetComponentsInChildren(fadeableScratch, includeInactive: true);
        }
        else
        {
            Object.GetComponents(rendererScratch);
            Object.GetComponents(fadeableScratch);
        }
        for (int i = 0; i < rendererScratch.Count; i++)
        {
            var r = rendererScratch[i];
            // The renderer's own copies, so fading one object leaves the others that share its materials alone.
            var own = r.Materials;
            for (int m = 0; m < own.Length; m++)
            {
                e.Materials.Add(own[m]);
                e.StartAlphas.Add(own[m].Color.A);
            }
        }
        for (int i = 0; i < fadeableScratch.Count; i++)
        {
            e.Fadeables.Add(fadeableScratch[i]);
            e.StartAlphas.Add(fadeableScratch[i].Alpha);
        }
        rendererScratch.Clear();
        fadeableScratch.Clear();
    }

    static void ApplyFade(Entry e, float eased)
    {
        int k = 0;
        for (int i = 0; i < e.Materials.Count; i++, k++)
        {
            var m = e.Materials[i];
            float a = e.StartAlphas[k] + (e.Alpha - e.StartAlphas[k]) * eased;
            m.Color = m.Color.WithAlpha(a);
        }
        for (int i = 0; i < e.Fadeables.Count; i++, k++)
            e.Fadeables[i].Alpha = e.StartAlphas[k] + (e.Alpha - e.StartAlphas[k]) * eased;
    }

    void Complete(Entry e)
    {
        var action = e.OnDone;
        var message = e.OnComplete;
        var target = e.CompleteTarget ?? Object;
        if (action != null)
        {
            try { action(); }
            catch (Exception ex) when (World.CatchComponentErrors)
            {
                World.Log.Error($"Tween on '{Object.Name}': completion failed: {ex}");
            }
        }
        if (!string.IsNullOrEmpty(message) && target is { IsRemoved: false }) NamedCall.Send(target, message);
    }

    void Recycle(Entry e)
    {
        e.Clear();
        pool.Push(e);
    }

    static Vector3 ToParentSpace(Transform tr, Vector3 worldOffset)
    {
        var parent = tr.Parent;
        if (parent == null) return worldOffset;
        var v = parent.InverseTransformDirection(worldOffset);
        var s = parent.LossyScale;
        return new Vector3(Div(v.X, s.X), Div(v.Y, s.Y), Div(v.Z, s.Z));
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? 0f : a / b;
}
