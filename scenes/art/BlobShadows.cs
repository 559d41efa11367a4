using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Soft round shadows that sit things on the track (riders, coins, hazards, the chest): a flat disc, dark in the middle and fading to nothing at
/// its rim, laid just above the ground under an object. Only objects with a renderer that casts shadows get
/// one, so art can opt out with <see cref="MeshRenderer.CastShadows"/>.
/// </summary>
public static class BlobShadows
{
    public const string Name = "BlobShadow";
    /// <summary>Height over the surface, enough to never flicker into it.</summary>
    public const float Lift = 0.025f;
    public const float Darkness = 0.3f;

    private static Mesh? _disc;
    private static Material? _material;

    public static Mesh Disc => _disc ??= WithSimplified(BuildDisc(24), BuildDisc(12), BuildDisc(8), BuildDisc(6));

    // Most shadows are a few pixels across: the window draws fewer segments then (the fade hides the corners).
    private static Mesh WithSimplified(Mesh full, params Mesh[] coarser)
    {
        var m = full;
        foreach (var c in coarser) m = m.Simplified = c;
        full.LodScale = 0.5f; // a soft fade: its outline shows only when large
        return full;
    }

    /// <summary>Vertex colours carry the fade; the material's alpha just below 1 sends it through the transparent pass.</summary>
    public static Material Material => _material ??= new Material(new Color(1f, 1f, 1f, 0.99f), "Blob Shadow") { Lit = false, UseVertexColors = true };

    /// <summary>
    /// A shadow under <paramref name="owner"/>, <paramref name="radiusX"/> by <paramref name="radiusZ"/> wide, at
    /// <paramref name="groundY"/> in its local frame; null when nothing under it casts shadows.
    /// </summary>
    public static SceneObject? Add(SceneObject owner, float radiusX, float radiusZ, float groundY = 0f)
    {
        if (!CastsShadow(owner)) return null;
        var o = new SceneObject(Name, owner) { LocalPosition = new Vec3(0f, groundY + Lift, 0f), LocalScale = new Vec3(radiusX, 1f, radiusZ) };
        o.AddComponent<MeshHolder>().Mesh = Disc;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material = Material;
        renderer.CastShadows = false;
        return o;
    }

    /// <summary>True when a renderer on <paramref name="obj"/> or below it casts shadows.</summary>
    public static bool CastsShadow(SceneObject obj)
    {
        var own = obj.GetComponent<MeshRenderer>();
        if (own is not null && own.CastShadows) return true;
        foreach (var child in obj.Children)
            if (child.Name != Name && CastsShadow(child)) return true;
        return false;
    }

    private static Mesh BuildDisc(int segments)
    {
        var kit = new MeshKit();
        Color centre = new(0f, 0f, 0f, Darkness), middle = new(0f, 0f, 0f, Darkness * 0.7f), rim = new(0f, 0f, 0f, 0f);
        int c = kit.Add(Vec3.Zero, Vec3.Up, centre);
        int first = kit.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            var dir = new Vec3(MathF.Cos(a), 0f, MathF.Sin(a));
            kit.Add(dir * 0.55f, Vec3.Up, middle);
            kit.Add(dir, Vec3.Up, rim);
        }
        for (int i = 0; i < segments; i++)
        {
            int m0 = first + i * 2, r0 = m0 + 1;
            int m1 = first + (i + 1) % segments * 2, r1 = m1 + 1;
            kit.Triangle(c, m1, m0, Vec3.Up);
            kit.Quad(m0, m1, r1, r0, Vec3.Up);
        }
        return kit.Build("Blob Shadow");
    }
}
