using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>
/// On the main camera: while the player's eyes are under water the level's fog turns thick and blue, so being
/// under reads at once; surfacing gives the level's own fog back exactly as it was.
/// </summary>
public sealed class UnderWaterView : Component, IAfterFrameUpdate
{
    public Color waterFogColor = new(0.10f, 0.32f, 0.45f);
    public float waterFogDensity = 0.12f;

    PlayerWalker? walker;
    bool under;
    bool savedEnabled;
    Color savedColor;
    float savedDensity;
    FogMode savedMode;

    protected override void OnCreated() => walker = GetComponentInParent<PlayerWalker>();

    protected override void OnDisabled()
    {
        if (under) Surface();
    }

    void IAfterFrameUpdate.OnAfterFrame()
    {
        bool now = walker != null && walker.underWater;
        if (now == under) return;
        if (now) Dive();
        else Surface();
    }

    void Dive()
    {
        var rs = World.Rendering.Settings;
        savedEnabled = rs.FogEnabled;
        savedColor = rs.FogColor;
        savedDensity = rs.FogDensity;
        savedMode = rs.FogMode;
        rs.FogEnabled = true;
        rs.FogMode = FogMode.ExponentialSquared;
        rs.FogColor = waterFogColor;
        rs.FogDensity = waterFogDensity;
        under = true;
    }

    void Surface()
    {
        var rs = World.Rendering.Settings;
        rs.FogEnabled = savedEnabled;
        rs.FogColor = savedColor;
        rs.FogDensity = savedDensity;
        rs.FogMode = savedMode;
        under = false;
    }
}
