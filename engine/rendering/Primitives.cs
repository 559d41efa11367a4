namespace Morrowick.Engine;

/// <summary>
/// Ready-made meshes: box, sphere, cylinder, capsule and plane, centred on the origin, with normals and UVs.
/// Front faces wind clockwise when seen from outside (left-handed: cross(b - a, c - a) points out of the
/// surface), the same rule <see cref="Mesh.RecalculateNormals"/> uses.
/// </summary>
public static class Primitives
{
    /// <summary>An axis-aligned box; one unit on each side by default. Each face has its own four vertices.</summary>
    public static Mesh Box(float sizeX = 1f, float sizeY = 1f, float sizeZ = 1f)
    {
        var b = new Builder("Box");
        Vec3 h = new(sizeX * 0.5f, sizeY * 0.5f, sizeZ * 0.5f);
        // normal, then the two in-face axes (u to the right, v up when looking at the face from outside)
        Face(b, Vec3.Right, Vec3.Forward, Vec3.Up, h);
        Face(b, Vec3.Left, Vec3.Back, Vec3.Up, h);
        Face(b, Vec3.Up, Vec3.Right, Vec3.Forward, h);
        Face(b, Vec3.Down, Vec3.Right, Vec3.Back, h);
        Face(b, Vec3.Forward, Vec3.Left, Vec3.Up, h);
        Face(b, Vec3.Back, Vec3.Right, Vec3.Up, h);
        return b.Build();

        static void Face(Builder b, Vec3 n, Vec3 u, Vec3 v, Vec3 h)
        {
            Vec3 c = Vec3.Scale(n, h), du = Vec3.Scale(u, h), dv = Vec3.Scale(v, h);
            int i0 = b.Add(c - du - dv, n, 0f, 0f);
            int i1 = b.Add(c - du + dv, n, 0f, 1f);
            int i2 = b.Add(c + du + dv, n, 1f, 1f);
            int i3 = b.Add(c + du - dv, n, 1f, 0f);
            b.Quad(i0, i1, i2, i3);
        }
    }

    public static Mesh Box(Vec3 size) => Box(size.X, size.Y, size.Z);

    /// <summary>A UV sphere; diameter one by default.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A sphere needs at least 3 segments.");
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), rings, "A sphere needs at least 2 rings.");
        var mesh = RoundMesh("Sphere", radius, 0f, segments, rings);
        if (segments >= SimplifyFromSegments)
        {
            mesh.Simplified = RoundMesh("Sphere", radius, 0f, Fewer(segments, 6), Fewer(rings, 4));
            mesh.Simplified.Simplified = Coarser(mesh.Simplified, RoundMesh("Sphere", radius, 0f, CoarsestSegments, 4));
        }
        return mesh;
    }

    /// <summary>A capsule along y: a cylinder capped by two half spheres; total height includes the caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int ringsPerCap = 8)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A capsule needs at least 3 segments.");
        if (ringsPerCap < 1) throw new ArgumentOutOfRangeException(nameof(ringsPerCap), ringsPerCap, "A capsule needs at least 1 ring per cap.");
        float half = MathF.Max(0f, height * 0.5f - radius);
        var mesh = RoundMesh("Capsule", radius, half, segments, ringsPerCap * 2);
        if (segments >= SimplifyFromSegments)
        {
            mesh.Simplified = RoundMesh("Capsule", radius, half, Fewer(segments, 6), Fewer(ringsPerCap, 2) * 2);
            mesh.Simplified.Simplified = Coarser(mesh.Simplified, RoundMesh("Capsule", radius, half, CoarsestSegments, 2));
        }
        return mesh;
    }

    /// <summary>
    /// Round meshes with at least this many segments carry a simplified version with about half as many;
    /// spheres and capsules also give that one a coarsest version of its own, for a few pixels across.
    /// </summary>
    public const int SimplifyFromSegments = 8;

    private const int CoarsestSegments = 6;

    private static Mesh? Coarser(Mesh simplified, Mesh coarsest) => coarsest.IndexCount < simplified.IndexCount ? coarsest : null;

    // About half, kept even so the outline stays symmetric and the bounds do not move.
    private static int Fewer(int count, int least)
    {
        int n = Math.Max(least, count / 2);
        if (n % 2 == 1) n++;
        return Math.Min(count, n);
    }

    private static Mesh RoundMesh(string name, float radius, float halfLength, int segments, int rings)
    {
        var b = new Builder(name);
        RoundBody(b, radius, halfLength, segments, rings);
        return b.Build();
    }

    /// <summary>A cylinder along y with flat caps; diameter one and height two by default.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A cylinder needs at least 3 segments.");
        var mesh = CylinderMesh(radius, height, segments);
        if (segments >= SimplifyFromSegments) mesh.Simplified = CylinderMesh(radius, height, Fewer(segments, 6));
        return mesh;
    }

    private static Mesh CylinderMesh(float radius, float height, int segments)
    {
        var b = new Builder("Cylinder");
        float hy = height * 0.5f;
        // side, with a duplicated seam so the texture wraps once
        int first = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * (MathF.Tau / segments);
            Vec3 n = new(MathF.Sin(a), 0f, MathF.Cos(a));
            float u = (float)s / segments;
            b.Add(new Vec3(n.X * radius, -hy, n.Z * radius), n, u, 0f);
            b.Add(new Vec3(n.X * radius, hy, n.Z * radius), n, u, 1f);
        }
        for (int s = 0; s < segments; s++)
        {
            int i = first + s * 2;
            b.QuadFacing(i, i + 1, i + 3, i + 2, b.Normal(i) + b.Normal(i + 2));
        }
        Cap(b, hy, Vec3.Up);
        Cap(b, -hy, Vec3.Down);
        return b.Build();

        void Cap(Builder b, float y, Vec3 n)
        {
            int centre = b.Add(new Vec3(0f, y, 0f), n, 0.5f, 0.5f);
            int ring = b.Count;
            for (int s = 0; s < segments; s++)
            {
                float a = s * (MathF.Tau / segments);
                float x = MathF.Sin(a), z = MathF.Cos(a);
                b.Add(new Vec3(x * radius, y, z * radius), n, 0.5f + x * 0.5f, 0.5f + z * 0.5f);
            }
            for (int s = 0; s < segments; s++)
                b.TriangleFacing(centre, ring + s, ring + (s + 1) % segments, n);
        }
    }

    /// <summary>A flat grid in the x-z plane facing up; ten units square by default.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisionsX = 10, int subdivisionsZ = 10)
    {
        if (subdivisionsX < 1) throw new ArgumentOutOfRangeException(nameof(subdivisionsX), subdivisionsX, "A plane needs at least 1 subdivision.");
        if (subdivisionsZ < 1) throw new ArgumentOutOfRangeException(nameof(subdivisionsZ), subdivisionsZ, "A plane needs at least 1 subdivision.");
        var b = new Builder("Plane");
        for (int z = 0; z <= subdivisionsZ; z++)
        for (int x = 0; x <= subdivisionsX; x++)
        {
            float u = (float)x / subdivisionsX, v = (float)z / subdivisionsZ;
            b.Add(new Vec3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vec3.Up, u, v);
        }
        int row = subdivisionsX + 1;
        for (int z = 0; z < subdivisionsZ; z++)
        for (int x = 0; x < subdivisionsX; x++)
        {
            int i = z * row + x;
            b.QuadFacing(i, i + row, i + row + 1, i + 1, Vec3.Up);
        }
        return b.Build();
    }

    /// <summary>
    /// A square grid that rises away from its centre (height = curvature × (x² + z²)), facing up: a shallow
    /// bowl in which bodies gather instead of rolling off.
    /// </summary>
    public static Mesh Dish(float size = 10f, int subdivisions = 10, float curvature = 0.05f)
    {
        var mesh = Plane(size, size, subdivisions, subdivisions);
        var vertices = mesh.Vertices.ToArray();
        for (int i = 0; i < vertices.Length; i++)
            vertices[i].Y = curvature * (vertices[i].X * vertices[i].X + vertices[i].Z * vertices[i].Z);
        mesh.Name = "Dish";
        mesh.SetVertices(vertices);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Rings of latitude from the top pole to the bottom one; rows above the equator are lifted by
    /// <paramref name="halfStraight"/> and rows below it lowered, the equator row appearing twice, which
    /// turns a sphere into a capsule.
    /// </summary>
    private static void RoundBody(Builder b, float radius, float halfStraight, int segments, int rings)
    {
        bool capsule = halfStraight > 0f;
        int half = rings / 2;
        int rows = 0;
        float totalHeight = 2f * (radius + halfStraight);
        for (int r = 0; r <= rings; r++)
        {
            int copies = capsule && rings % 2 == 0 && r == half ? 2 : 1;
            for (int c = 0; c < copies; c++)
            {
                float phi = r * (MathF.PI / rings);   // 0 at the top pole
                float y = MathF.Cos(phi), ringRadius = MathF.Sin(phi);
                bool upper = copies == 2 ? c == 0 : r < half;
                float offset = capsule ? (upper ? halfStraight : -halfStraight) : 0f;
                for (int s = 0; s <= segments; s++)
                {
                    float a = s * (MathF.Tau / segments);
                    Vec3 n = new(ringRadius * MathF.Sin(a), y, ringRadius * MathF.Cos(a));
                    if (r == 0) n = Vec3.Up;
                    else if (r == rings) n = Vec3.Down;
                    Vec3 p = n * radius + new Vec3(0f, offset, 0f);
                    float v = totalHeight > 0f ? (p.Y + totalHeight * 0.5f) / totalHeight : 0.5f;
                    b.Add(p, n, (float)s / segments, v);
                }
                rows++;
            }
        }
        int stride = segments + 1;
        for (int row = 0; row < rows - 1; row++)
        for (int s = 0; s < segments; s++)
        {
            int top = row * stride + s, bottom = top + stride;
            Vec3 outward = b.Normal(top) + b.Normal(top + 1) + b.Normal(bottom) + b.Normal(bottom + 1);
            // Degenerate triangles at the poles are skipped.
            if (row == 0) b.TriangleFacing(top, bottom, bottom + 1, outward);
            else if (row == rows - 2) b.TriangleFacing(top, bottom, top + 1, outward);
            else b.QuadFacing(top, bottom, bottom + 1, top + 1, outward);
        }
    }

    /// <summary>Collects vertices and triangles; each triangle is wound to face the given outward direction.</summary>
    private sealed class Builder(string name)
    {
        private readonly List<Vec3> _positions = new();
        private readonly List<Vec3> _normals = new();
        private readonly List<Vec4> _uvs = new();
        private readonly List<int> _indices = new();

        public int Count => _positions.Count;
        public Vec3 Normal(int i) => _normals[i];

        public int Add(Vec3 position, Vec3 normal, float u, float v)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(new Vec4(u, v, 0f, 0f));
            return _positions.Count - 1;
        }

        /// <summary>A quad whose corners go clockwise seen from outside.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Vec3 outward = _normals[a] + _normals[b] + _normals[c] + _normals[d];
            QuadFacing(a, b, c, d, outward);
        }

        public void QuadFacing(int a, int b, int c, int d, Vec3 outward)
        {
            TriangleFacing(a, b, c, outward);
            TriangleFacing(a, c, d, outward);
        }

        public void TriangleFacing(int a, int b, int c, Vec3 outward)
        {
            Vec3 face = Vec3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (Vec3.Dot(face, outward) < 0f) (b, c) = (c, b);
            _indices.Add(a); _indices.Add(b); _indices.Add(c);
        }

        public Mesh Build()
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_positions));
            mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_normals));
            mesh.SetUVs(0, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uvs));
            mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices));
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
