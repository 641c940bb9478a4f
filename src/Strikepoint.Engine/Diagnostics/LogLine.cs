namespace Strikepoint.Engine.Diagnostics;

/// <summary>Puts a log line together from its parts in a sink's own character buffer, growing the buffer only for
/// a line longer than any before it.</summary>
internal static class LogLine
{
    /// <summary>Writes the parts one after another from <paramref name="at"/>; returns where the line ends.</summary>
    public static int Compose(ref char[] buffer, int at, string a, string b, string c, string d)
    {
        int n = at + a.Length + b.Length + c.Length + d.Length;
        if (n > buffer.Length) Array.Resize(ref buffer, Math.Max(n, buffer.Length * 2));
        a.CopyTo(0, buffer, at, a.Length);
        at += a.Length;
        b.CopyTo(0, buffer, at, b.Length);
        at += b.Length;
        c.CopyTo(0, buffer, at, c.Length);
        at += c.Length;
        d.CopyTo(0, buffer, at, d.Length);
        return n;
    }
}
