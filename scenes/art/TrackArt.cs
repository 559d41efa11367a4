using Morrowick.Engine;
using Morrowick.Game.Level;

namespace Morrowick.Game.Scenes;

/// <summary>Meshes of the curved track: the half-pipe swept along the platform path, its collider and its cross-section.</summary>
public static class TrackArt
{
    public const float RowSpacing = 0.8f;
    public const float BandLength = 3.2f;
    public const float RailWidth = 0.28f;
    public const float Thickness = 0.7f;
    public const float LeadIn = 14f;

    /// <summary>
    /// Length of track in one visual mesh (19.2 m): the window leaves out the stretches it does not see. A
    /// whole number of rows at every spacing, so neighbouring stretches drawn at different detail still meet.
    /// </summary>
    public const float StretchLength = 24 * RowSpacing;

    /// <summary>
    /// Stretches count as this much nearer to full detail than their size says: rows twice as far apart
    /// look the same from 30 m on, four times as far (plain profile segments joined in pairs) from 60 m.
    /// </summary>
    public const float StretchLodScale = 0.5f;

    /// <summary>
    /// The riding surface with stripes, rails on both sides and the sides and bottom of the deck, in meshes of
    /// about <paramref name="stretchLength"/> each, in order along the track. Each carries simplified versions
    /// with rows two and four times as far apart (the same cross-section, stripes and lines; the coarser one
    /// joins the plain profile segments in pairs), drawn from afar.
    /// </summary>
    public static List<Mesh> BuildVisual(TrackPath path, ProfileShape profile, Color trackColor, float stretchLength = StretchLength)
    {
        var stretches = BuildStretches(path, profile, trackColor, stretchLength, RowSpacing, 1);
        var simple = BuildStretches(path, profile, trackColor, stretchLength, RowSpacing * 2f, 1);
        var coarse = BuildStretches(path, profile, trackColor, stretchLength, RowSpacing * 4f, 2);
        if (simple.Count == stretches.Count && coarse.Count == stretches.Count)
            for (int i = 0; i < stretches.Count; i++)
            {
                stretches[i].Simplified = simple[i];
                simple[i].Simplified = coarse[i];
                stretches[i].LodScale = StretchLodScale;
            }
        return stretches;
    }

    private enum Stripe { Plain, Middle, Edge }

    private static List<Mesh> BuildStretches(TrackPath path, ProfileShape profile, Color trackColor, float stretchLength, float rowSpacing, int join)
    {
        var stretches = new List<Mesh>();
        var kit = new MeshKit();
        int rows = Math.Max(2, (int)MathF.Ceiling(path.Length / rowSpacing) + 1);
        var across = Across(profile, join);

        // The deck starts a little before distance 0 so the camera behind the start never looks under it.
        float leadIn = MathF.Ceiling(LeadIn / RowSpacing) * RowSpacing; // the same start for every spacing
        int lead = (int)MathF.Ceiling(leadIn / rowSpacing - 1e-4f);
        Pose prev = PoseAt(path, -lead * rowSpacing);
        float prevD = -lead * rowSpacing;
        float stretchEnd = stretchLength;
        for (int r = 1 - lead; r < rows; r++)
        {
            float d = Math.Min(path.Length, r * rowSpacing);
            if (prevD >= stretchEnd - 1e-4f && kit.VertexCount > 0)
            {
                stretches.Add(kit.Build("Track"));
                kit = new MeshKit();
                stretchEnd += stretchLength;
            }
            Pose next = PoseAt(path, d);
            if (kit.VertexCount == 0 && stretches.Count > 0)
            {
                // A stretch starts one fine row back, under its neighbour's last row, at every detail: two
                // stretches drawn at different detail then never leave a crack where they meet.
                Pose back = PoseAt(path, prevD - RowSpacing);
                Row(kit, back, prev, prevD - RowSpacing, prevD, profile, across, trackColor, surfaceOnly: true);
            }
            Row(kit, prev, next, prevD, d, profile, across, trackColor);
            prev = next;
            prevD = d;
        }
        if (kit.VertexCount > 0) stretches.Add(kit.Build("Track"));
        return stretches;
    }

    // One row of the riding surface and, unless only the surface is asked for, its rails and the deck's sides
    // and bottom, from one pose to the next.
    private static void Row(MeshKit kit, Pose prev, Pose next, float prevD, float d, ProfileShape profile,
        List<(float X0, float X1, Stripe Stripe)> across, Color trackColor, bool surfaceOnly = false)
    {
        float hw = profile.HalfWidth;
        Color light = Palette.Shade(trackColor, 1.06f), dark = Palette.Shade(trackColor, 0.9f);
        Color line = new(1f, 0.97f, 0.9f);
        Color side = Palette.Shade(trackColor, 0.6f);
        Color railRed = new(0.9f, 0.18f, 0.2f);
        int band = (int)MathF.Floor((prevD + d) * 0.5f / BandLength);
        bool evenBand = band % 2 == 0;

        foreach (var (x0, x1, stripe) in across)
        {
            Color c = evenBand ? light : dark;
            if (stripe == Stripe.Middle && evenBand) c = line; // dashed middle line
            if (stripe == Stripe.Edge) c = line; // edge lines
            int a = SurfaceVertex(kit, prev, profile, x0, c);
            int b = SurfaceVertex(kit, next, profile, x0, c);
            int e = SurfaceVertex(kit, next, profile, x1, c);
            int f = SurfaceVertex(kit, prev, profile, x1, c);
            kit.Quad(a, b, e, f, prev.Rotation * Vec3.Up);
        }

        if (surfaceOnly) return;
        // Rails (candy-striped) and the deck's sides and bottom.
        Color rail = evenBand ? Palette.Rail : railRed;
        for (int sign = -1; sign <= 1; sign += 2)
        {
            float inner = sign * hw, outer = sign * (hw + RailWidth);
            float y0 = profile.Depth, y1 = profile.Depth + profile.RailHeight;
            Vec3 outDir = prev.Rotation * new Vec3(sign, 0f, 0f);
            Box4(kit, prev, next, inner, y1, outer, y1, Vec3.Up, rail);               // rail top
            Box4(kit, prev, next, inner, y0, inner, y1, -outDir, rail);              // rail inner face
            Box4(kit, prev, next, outer, y1, outer, -Thickness, outDir, side);       // outer wall
        }
        Box4(kit, prev, next, -hw - RailWidth, -Thickness, hw + RailWidth, -Thickness, Vec3.Down, Palette.Shade(side, 0.7f));
    }

    /// <summary>
    /// The surface's segments across, left to right, each with its stripe; up to <paramref name="join"/>
    /// neighbours with the same stripe become one, so the lines keep their place and width.
    /// </summary>
    private static List<(float X0, float X1, Stripe Stripe)> Across(ProfileShape profile, int join)
    {
        int segs = profile.Segments;
        float hw = profile.HalfWidth;
        var across = new List<(float X0, float X1, Stripe Stripe)>();
        int run = 0;
        for (int s = 0; s < segs; s++)
        {
            float x0 = -hw + s * profile.Width / segs, x1 = -hw + (s + 1) * profile.Width / segs;
            float xm = (x0 + x1) * 0.5f;
            var stripe = hw - MathF.Abs(xm) < profile.Width / segs ? Stripe.Edge
                : MathF.Abs(xm) < profile.Width / segs * 0.5f ? Stripe.Middle : Stripe.Plain;
            if (run > 0 && run < join && across[^1].Stripe == stripe)
            {
                across[^1] = (across[^1].X0, x1, stripe);
                run++;
                continue;
            }
            across.Add((x0, x1, stripe));
            run = 1;
        }
        return across;
    }

    /// <summary>The path's pose, continued straight back before its start.</summary>
    public static Pose PoseAt(TrackPath path, float d)
    {
        if (d >= 0f) return path.PoseAt(d);
        var start = path.PoseAt(0f);
        return new Pose(start.Position + start.Rotation * new Vec3(0f, 0f, d), start.Rotation);
    }

    private static int SurfaceVertex(MeshKit kit, Pose pose, ProfileShape profile, float x, Color c) =>
        kit.Add(pose.Position + pose.Rotation * new Vec3(x, profile.HeightAt(x), 0f), pose.Rotation * profile.NormalAt(x), c);

    /// <summary>A strip between two cross-section points (x0, y0)-(x1, y1) from one row to the next.</summary>
    private static void Box4(MeshKit kit, Pose a, Pose b, float x0, float y0, float x1, float y1, Vec3 outward, Color c)
    {
        Vec3 p0 = a.Position + a.Rotation * new Vec3(x0, y0, 0f);
        Vec3 p1 = a.Position + a.Rotation * new Vec3(x1, y1, 0f);
        Vec3 p2 = b.Position + b.Rotation * new Vec3(x1, y1, 0f);
        Vec3 p3 = b.Position + b.Rotation * new Vec3(x0, y0, 0f);
        Vec3 o = outward == Vec3.Up || outward == Vec3.Down ? a.Rotation * outward : outward;
        kit.FlatQuad(p0, p1, p2, p3, o, c);
    }

    /// <summary>The surface alone, coarser, for the physics of debris and thrown riders.</summary>
    public static Mesh BuildCollider(TrackPath path, ProfileShape profile)
    {
        var kit = new MeshKit();
        int segs = Math.Max(4, profile.Segments / 2);
        int rows = Math.Max(2, (int)MathF.Ceiling(path.Length / 2f) + 1);
        int[] last = new int[segs + 1], cur = new int[segs + 1];
        for (int r = 0; r < rows; r++)
        {
            var pose = path.PoseAt(Math.Min(path.Length, r * 2f));
            for (int s = 0; s <= segs; s++)
                cur[s] = SurfaceVertex(kit, pose, profile, -profile.HalfWidth + s * profile.Width / segs, Color.White);
            if (r > 0)
                for (int s = 0; s < segs; s++) kit.Quad(last[s], cur[s], cur[s + 1], last[s + 1], pose.Rotation * Vec3.Up);
            (last, cur) = (cur, last);
        }
        return kit.Build("Track Collider");
    }

    /// <summary>
    /// The cross-section swept one unit straight along z around the origin: sampled from above, its x and y are
    /// the player's local sideways and up coordinates.
    /// </summary>
    public static Mesh BuildProfile(ProfileShape profile)
    {
        var kit = new MeshKit();
        int segs = profile.Segments * 2;
        for (int s = 0; s < segs; s++)
        {
            float x0 = -profile.HalfWidth + s * profile.Width / segs, x1 = -profile.HalfWidth + (s + 1) * profile.Width / segs;
            Vec3 a = new(x0, profile.HeightAt(x0), -0.5f), b = new(x0, profile.HeightAt(x0), 0.5f);
            Vec3 c = new(x1, profile.HeightAt(x1), 0.5f), d = new(x1, profile.HeightAt(x1), -0.5f);
            kit.FlatQuad(a, b, c, d, Vec3.Up, Color.White);
        }
        return kit.Build("Track Profile");
    }
}
