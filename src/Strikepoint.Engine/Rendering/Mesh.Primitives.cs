using System.Numerics;

namespace Strikepoint.Engine.Rendering;

// The primitive shapes every scene builds with. Sizes follow the usual editor defaults so content reads
// naturally: a unit box, a sphere of diameter 1, cylinder and capsule of radius 0.5 and height 2, a 1×1 plane
// facing up and a 1×1 quad facing +Z (towards a camera that looks down −Z).
public sealed partial class Mesh
{
    /// <summary>Unit box centred on the origin (24 vertices, flat faces).</summary>
    public static Mesh Box { get; } = CreateBox(Vector3.One, "Box").Freeze();

    /// <summary>Sphere of diameter 1 centred on the origin.</summary>
    public static Mesh Sphere { get; } = CreateSphere(0.5f, 24, 16, "Sphere").Freeze();

    /// <summary>Cylinder of radius 0.5 from y = −1 to y = 1, with caps.</summary>
    public static Mesh Cylinder { get; } = CreateCylinder(0.5f, 2f, 24, "Cylinder").Freeze();

    /// <summary>Capsule of radius 0.5 and total height 2 along Y.</summary>
    public static Mesh Capsule { get; } = CreateCapsule(0.5f, 2f, 24, 8, "Capsule").Freeze();

    /// <summary>1×1 square in the XZ plane facing +Y (floors, decals laid on a surface).</summary>
    public static Mesh Plane { get; } = CreatePlane(1f, 1f, "Plane").Freeze();

    /// <summary>1×1 square in the XY plane facing +Z (flashes, billboards, signs).</summary>
    public static Mesh Quad { get; } = CreateQuad(1f, 1f, "Quad").Freeze();

    /// <summary>Cone with its tip at the origin opening along −Z to a base of radius 0.5 at z = −1 (light cones).</summary>
    public static Mesh Cone { get; } = CreateCone(0.5f, 1f, 24, "Cone").Freeze();

    public static Mesh CreateBox(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var v = new Vector3[24];
        var n = new Vector3[24];
        var uv = new Vector2[24];
        var idx = new int[36];
        int k = 0, t = 0;
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh(name, v, idx, n, uv);

        // u × w = normal, so the corners below run counter-clockwise seen from outside.
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            var c = normal * h;
            var du = u * h;
            var dw = w * h;
            int b = k;
            Put(c - du - dw, 0, 0);
            Put(c + du - dw, 1, 0);
            Put(c + du + dw, 1, 1);
            Put(c - du + dw, 0, 1);
            idx[t++] = b; idx[t++] = b + 1; idx[t++] = b + 2;
            idx[t++] = b; idx[t++] = b + 2; idx[t++] = b + 3;

            void Put(Vector3 p, float s, float r)
            {
                v[k] = p;
                n[k] = normal;
                uv[k] = new Vector2(s, r);
                k++;
            }
        }
    }

    public static Mesh CreatePlane(float width, float depth, string name = "Plane")
    {
        float x = width * 0.5f, z = depth * 0.5f;
        Vector3[] v = [new(-x, 0, z), new(x, 0, z), new(x, 0, -z), new(-x, 0, -z)];
        Vector3[] n = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        Vector2[] uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        return new Mesh(name, v, [0, 1, 2, 0, 2, 3], n, uv);
    }

    public static Mesh CreateQuad(float width, float height, string name = "Quad")
    {
        float x = width * 0.5f, y = height * 0.5f;
        Vector3[] v = [new(-x, -y, 0), new(x, -y, 0), new(x, y, 0), new(-x, y, 0)];
        Vector3[] n = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Vector2[] uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        return new Mesh(name, v, [0, 1, 2, 0, 2, 3], n, uv);
    }

    public static Mesh CreateSphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere")
    {
        rings = Math.Max(rings, 3);
        var profile = new ProfilePoint[rings + 1];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            float s = MathF.Sin(phi), c = MathF.Cos(phi);
            profile[r] = new ProfilePoint(s * radius, c * radius, s, c, 1f - (float)r / rings);
        }
        return Lathe(name, segments, [profile]);
    }

    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int segments = 24, string name = "Cylinder")
    {
        float y = height * 0.5f;
        ProfilePoint[] top = [new(0, y, 0, 1, 1), new(radius, y, 0, 1, 0.9f)];
        ProfilePoint[] side = [new(radius, y, 1, 0, 1), new(radius, -y, 1, 0, 0)];
        ProfilePoint[] bottom = [new(radius, -y, 0, -1, 0.1f), new(0, -y, 0, -1, 0)];
        return Lathe(name, segments, [top, side, bottom]);
    }

    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8, string name = "Capsule")
    {
        capRings = Math.Max(capRings, 2);
        float half = MathF.Max(height * 0.5f - radius, 0f);
        var profile = new ProfilePoint[(capRings + 1) * 2];
        int k = 0;
        float total = height <= 0f ? 1f : height;
        for (int r = 0; r <= capRings; r++)
        {
            float phi = MathF.PI * 0.5f * r / capRings;
            float s = MathF.Sin(phi), c = MathF.Cos(phi);
            float py = half + c * radius;
            profile[k++] = new ProfilePoint(s * radius, py, s, c, 0.5f + py / total);
        }
        for (int r = 0; r <= capRings; r++)
        {
            float phi = MathF.PI * 0.5f + MathF.PI * 0.5f * r / capRings;
            float s = MathF.Sin(phi), c = MathF.Cos(phi);
            float py = -half + c * radius;
            profile[k++] = new ProfilePoint(s * radius, py, s, c, 0.5f + py / total);
        }
        return Lathe(name, segments, [profile]);
    }

    public static Mesh CreateCone(float radius = 0.5f, float length = 1f, int segments = 24, string name = "Cone")
    {
        // Built around +Y, then turned so +Y becomes −Z (forward).
        var slope = Vector2.Normalize(new Vector2(length, -radius));
        ProfilePoint[] side = [new(0, 0, slope.X, slope.Y, 0), new(radius, length, slope.X, slope.Y, 1)];
        ProfilePoint[] cap = [new(radius, length, 0, 1, 1), new(0, length, 0, 1, 1)];
        var mesh = Lathe(name, segments, [side, cap]);
        var v = mesh.vertices;
        var n = mesh.normals;
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = new Vector3(v[i].X, v[i].Z, -v[i].Y);
            n[i] = new Vector3(n[i].X, n[i].Z, -n[i].Y);
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY, float V);

    // Revolves profile strips about the Y axis; quads join neighbouring points of one strip only, so strips
    // meet at hard edges (cylinder caps). Winding is fixed up from the normals afterwards.
    static Mesh Lathe(string name, int segments, ProfilePoint[][] strips)
    {
        segments = Math.Max(segments, 3);
        int ring = segments + 1;
        int vertexCount = 0, indexCount = 0;
        foreach (var s in strips)
        {
            vertexCount += s.Length * ring;
            indexCount += (s.Length - 1) * segments * 6;
        }
        var v = new Vector3[vertexCount];
        var n = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var idx = new int[indexCount];
        int k = 0, t = 0;
        foreach (var strip in strips)
        {
            int start = k;
            foreach (var p in strip)
            {
                for (int s = 0; s <= segments; s++)
                {
                    float theta = MathF.Tau * s / segments;
                    float cx = MathF.Cos(theta), cz = -MathF.Sin(theta);
                    v[k] = new Vector3(p.Radius * cx, p.Y, p.Radius * cz);
                    var nn = new Vector3(p.NormalRadial * cx, p.NormalY, p.NormalRadial * cz);
                    n[k] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
                    uv[k] = new Vector2((float)s / segments, p.V);
                    k++;
                }
            }
            for (int r = 0; r + 1 < strip.Length; r++)
            {
                for (int s = 0; s < segments; s++)
                {
                    int a = start + r * ring + s, b = a + 1, c = a + ring, d = c + 1;
                    t = Triangle(a, c, b, t);
                    t = Triangle(b, c, d, t);
                }
            }
        }
        return new Mesh(name, v, idx, n, uv);

        int Triangle(int a, int b, int c, int at)
        {
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            var avg = n[a] + n[b] + n[c];
            if (Vector3.Dot(face, avg) < 0f) (b, c) = (c, b);
            idx[at] = a;
            idx[at + 1] = b;
            idx[at + 2] = c;
            return at + 3;
        }
    }
}
