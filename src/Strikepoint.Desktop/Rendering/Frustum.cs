using System.Numerics;

namespace Strikepoint.Desktop.Rendering;

/// <summary>The six planes of a view, for skipping what the camera cannot see.</summary>
internal struct Frustum
{
    Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>Planes from a view-projection matrix in System.Numerics (row-vector) convention.</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            p0 = c4 + c1,
            p1 = c4 - c1,
            p2 = c4 + c2,
            p3 = c4 - c2,
            p4 = c3, // z >= 0 in the 0..1 depth range of CreatePerspectiveFieldOfView
            p5 = c4 - c3,
        };
    }

    /// <summary>An everything-passes frustum.</summary>
    public static Frustum All => default;

    public readonly bool IntersectsSphere(Vector3 c, float r)
    {
        if (p0 == Vector4.Zero) return true;
        return Side(p0, c, r) && Side(p1, c, r) && Side(p2, c, r) && Side(p3, c, r) && Side(p4, c, r) && Side(p5, c, r);

        static bool Side(Vector4 p, Vector3 c, float r)
        {
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            return p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -r * len;
        }
    }

    public readonly bool IntersectsBox(Vector3 min, Vector3 max)
    {
        if (p0 == Vector4.Zero) return true;
        return Box(p0, min, max) && Box(p1, min, max) && Box(p2, min, max) && Box(p3, min, max) && Box(p4, min, max) && Box(p5, min, max);

        // The box corner furthest along the plane normal decides.
        static bool Box(Vector4 p, Vector3 min, Vector3 max)
        {
            float x = p.X >= 0 ? max.X : min.X;
            float y = p.Y >= 0 ? max.Y : min.Y;
            float z = p.Z >= 0 ? max.Z : min.Z;
            return p.X * x + p.Y * y + p.Z * z + p.W >= 0f;
        }
    }
}
