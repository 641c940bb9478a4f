namespace Strikepoint.Engine.Navigation;

/// <summary>
/// Where a scene's baked grid is kept between runs, and what it was baked from: <paramref name="Folder"/> holds one
/// file per scene; <paramref name="Source"/> names the geometry (for a level, a hash of its file and of the build
/// that turns it into colliders). The bake settings and the walkable layers are added to the key by the baker, so
/// a grid is reused only for the same geometry baked the same way.
/// </summary>
public sealed record NavBakeCache(string Folder, string Source);
