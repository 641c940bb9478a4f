using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Framework;

/// <summary>One pooled template of an <see cref="ObjectPool"/>: what it copies, how many copies it keeps ready,
/// and whether it makes more when all are in use (otherwise the oldest one in use is taken back).</summary>
public sealed class PoolEntry
{
    public Template? template;
    /// <summary>Copies made when the pool is created; without <see cref="grow"/> also the most there will be.</summary>
    public int size = 8;
    public bool grow;

    public PoolEntry() { }

    public PoolEntry(Template template, int size, bool grow = false)
    {
        this.template = template;
        this.size = size;
        this.grow = grow;
    }
}
