/*
 * Builds the props in two ways: as small trees of scene objects that stretch simple primitives
 * through LocalScale, and as single vertex-coloured meshes collected in a MeshKit. Solid makes one
 * drawn part, and Mat gives parts of equal colour the same material. The static meshes are made at
 * first use and then shared, so a prop is sized by its object's scale and not by editing the mesh.
 * Props face the oncoming board along −z, so details meant to be seen sit at slightly smaller z
 * than what they cover. Blob shadows come after the parts, because BlobShadows.Add looks for a
 * shadow-casting renderer that is already there.
 */
using Morrowick.Engine;
using Morrowick.Game.Level;

namespace Morrowick.Game.Scenes;

/// <summary>Looks of the track objects and the level-end scenery (meshes and plain objects, no game logic).</summary>
public static class PropArt
{
    /// <summary>
    /// Keyed by colour value and kept for the life of the program. A change to one of these
    /// materials shows on all props of that colour.
    /// </summary>
    private static readonly Dictionary<Color, Material> Materials = new();
    private static Mesh? _coinFace, _coinRim, _cube, _blade, _post, _warning;

    public static Material Mat(Color c)
    {
        if (!Materials.TryGetValue(c, out var m)) Materials[c] = m = new Material(c, "Prop");
        return m;
    }

    /// <summary>
    /// Leaves scale and rotation at their defaults; callers set them on the returned object.
    /// </summary>
    public static SceneObject Solid(SceneObject? parent, string name, Mesh mesh, Vec3 localPosition, Material material)
    {
        var o = new SceneObject(name, parent) { LocalPosition = localPosition };
        o.AddComponent<MeshHolder>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    public static Mesh Cube => _cube ??= Primitives.Box();

    /// <summary>A gold disc standing up, facing along z, spinning.</summary>
    public static SceneObject Coin(SceneObject parent)
    {
        _coinFace ??= Primitives.Cylinder(0.3f, 0.07f, 20);
        // Narrower than the face but thicker (0.09 against 0.07), so it stands 0.01 proud on both
        // sides and reads as an embossed centre.
        _coinRim ??= Primitives.Cylinder(0.22f, 0.09f, 16);
        var visual = new SceneObject("Coin", parent) { LocalPosition = new Vec3(0f, 0.65f, 0f) };
        var face = Solid(visual, "Face", _coinFace, Vec3.Zero, Mat(Palette.Gold));
        // A cylinder's axis runs along y, so a quarter turn about x points its flat ends along z.
        face.LocalRotation = Quat.Euler(90f, 0f, 0f);
        var rim = Solid(visual, "Emboss", _coinRim, Vec3.Zero, Mat(new Color(1f, 0.92f, 0.45f)));
        rim.LocalRotation = Quat.Euler(90f, 0f, 0f);
        visual.AddComponent<Spinner>();
        // Hung on the parent, not on the visual, so the spinner does not carry the shadow along.
        BlobShadows.Add(parent, 0.34f, 0.34f);
        return visual;
    }

    /// <summary>A wall of bricks (returned for their bodies) and a warning sign on top.</summary>
    public static (List<SceneObject> Bricks, SceneObject Sign) BrickWall(SceneObject parent, float width, int strength)
    {
        var colors = HazardPalette.For(parent);
        var bricks = new List<SceneObject>();
        // Picks the whole number of columns that brings bricks nearest to 0.6 wide, at least two,
        // then divides the width evenly so the wall is filled exactly. A width of 4 gives 6.67, so
        // 7 columns of about 0.57.
        int cols = Math.Max(2, (int)MathF.Round(width / 0.6f));
        float bw = width / cols, bh = 0.3f;
        int rows = 3;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                bool stripe = (r + c) % 2 == 0;
                float x = -width * 0.5f + (c + 0.5f) * bw;
                var b = Solid(parent, "Brick", Cube, new Vec3(x, bh * 0.5f + r * bh + 0.01f, 0f), Mat(stripe ? colors.Brick : colors.BrickStripe));
                // Smaller than its cell, which leaves joints of 0.04 between columns and 0.03
                // between rows.
                b.LocalScale = new Vec3(bw - 0.04f, bh - 0.03f, 0.45f);
                bricks.Add(b);
            }
        // The sign says what the wall costs, "−2", in big dark figures on a bright panel facing the oncoming board.
        var sign = new SceneObject("Sign", parent) { LocalPosition = new Vec3(0f, rows * bh + 0.45f, 0f) };
        string cost = SignText.Loss(strength);
        float textHeight = 0.46f, textWidth = SignText.Width(cost, textHeight);
        var panel = Solid(sign, "Panel", Cube, Vec3.Zero, Mat(Palette.SignPanel));
        // Grows with the cost text but stays at least 0.9 wide, so a short figure still gets a
        // readable panel.
        panel.LocalScale = new Vec3(MathF.Max(textWidth + 0.3f, 0.9f), textHeight + 0.22f, 0.06f);
        var border = Solid(sign, "Border", Cube, new Vec3(0f, 0f, 0.01f), Mat(Palette.Danger));
        // Larger than the panel by 0.05 on each side, and its front lies at z −0.015 behind the
        // panel's −0.03, so only a rim shows. The text at −0.035 clears the panel in turn.
        border.LocalScale = new Vec3(panel.LocalScale.X + 0.1f, panel.LocalScale.Y + 0.1f, 0.05f);
        Solid(sign, "Cost", SignText.Build(cost, textHeight, colors.SignInk), new Vec3(0f, 0f, -0.035f), Palette.VertexColored("Sign Cost"));
        // Under the sign, which the barrier hides when it bursts: the shadow goes with the wall.
        BlobShadows.Add(sign, width * 0.6f, 0.55f, -sign.LocalPosition.Y);
        return (bricks, sign);
    }

    /// <summary>A circular saw standing across the track, facing the oncoming board, in a yellow-black frame; returns the spinning blade.</summary>
    public static SceneObject Saw(SceneObject parent, float radius)
    {
        var colors = HazardPalette.For(parent);
        // Radius 1, so scaling x and z by a radius gives the disc that size while y scales only
        // its thickness. Disc, ring and hub share this mesh.
        _blade ??= Primitives.Cylinder(1f, 0.06f, 28);
        _post ??= Primitives.Cylinder(0.07f, 1f, 10);
        var blade = new SceneObject("Blade", parent) { LocalPosition = new Vec3(0f, radius * 0.6f, 0f) };
        var disc = Solid(blade, "Disc", _blade, Vec3.Zero, Mat(Palette.Steel));
        disc.LocalScale = new Vec3(radius, 1f, radius);
        disc.LocalRotation = Quat.Euler(90f, 0f, 0f);
        var ring = Solid(blade, "Ring", _blade, Vec3.Zero, Mat(new Color(0.55f, 0.58f, 0.65f)));
        // The y scales 1, 1.3 and 2.2 make ring and hub thicker than the disc, so their faces
        // stand out on both sides instead of lying in the same plane.
        ring.LocalScale = new Vec3(radius * 0.7f, 1.3f, radius * 0.7f);
        ring.LocalRotation = Quat.Euler(90f, 0f, 0f);
        var hub = Solid(blade, "Hub", _blade, Vec3.Zero, Mat(colors.SawHub));
        hub.LocalScale = new Vec3(radius * 0.28f, 2.2f, radius * 0.28f);
        hub.LocalRotation = Quat.Euler(90f, 0f, 0f);
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.PI * 2f / 14f;
            var tooth = Solid(blade, "Tooth", Cube, new Vec3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f), Mat(Palette.Steel));
            tooth.LocalScale = new Vec3(0.17f, 0.17f, 0.05f);
            // The extra 45 degrees turns a corner of the square outward. Half the diagonal of 0.17
            // is 0.12, so each tooth reaches that far past the rim.
            tooth.LocalRotation = Quat.Euler(0f, 0f, a * Mathf.Rad2Deg + 45f);
        }
        var spin = blade.AddComponent<Spinner>();
        // The blade object itself is not rotated, only its discs are, so its z axis is the saw's
        // axle. Zero bob keeps the axle at a fixed height.
        spin.axis = Vec3.Forward;
        spin.degreesPerSecond = 540f;
        spin.bobHeight = 0f;

        // Frame: two posts and a striped beam over the blade, slightly behind it.
        float top = radius * 0.6f + radius + 0.25f;
        // For radius 1 the beam is centred at 1.85 and its underside is at 1.76, just above the
        // teeth, which reach 1.72. The margins are fixed amounts, so the frame clears a blade of
        // another radius equally.
        var dark = Mat(new Color(0.12f, 0.12f, 0.14f));
        foreach (float x in new[] { -radius - 0.22f, radius + 0.22f })
        {
            var post = Solid(parent, "Post", _post, new Vec3(x, top * 0.5f, 0.12f), dark);
            post.LocalScale = new Vec3(1f, top, 1f);
        }
        int n = 6;
        float len = 2f * radius + 0.6f;
        for (int i = 0; i < n; i++)
        {
            // Six equal pieces centred on x = 0, alternating yellow and dark. For radius 1 the
            // beam is 2.6 long and ends at ±1.3, just past the posts at ±1.22.
            var seg = Solid(parent, "Beam", Cube, new Vec3(-len * 0.5f + (i + 0.5f) * len / n, top, 0.12f), i % 2 == 0 ? Mat(Palette.Danger) : dark);
            seg.LocalScale = new Vec3(len / n, 0.18f, 0.2f);
        }
        if (colors.SawWarningSign) WarningTriangle(parent, new Vec3(0f, top + 0.55f, 0.12f), 0.8f);
        // On the parent, so the shadow stays still while the blade turns.
        BlobShadows.Add(parent, radius + 0.35f, 0.45f);
        return blade;
    }

    /// <summary>A yellow warning triangle with a black rim and "!", facing the oncoming board: a shape only saws carry.</summary>
    private static void WarningTriangle(SceneObject parent, Vec3 at, float size)
    {
        _warning ??= BuildWarningTriangle();
        var sign = Solid(parent, "Warning", _warning, at, Palette.VertexColored("Warning Sign"));
        // Depth keeps scale 1, so the small z steps between the sign's layers stay as built.
        sign.LocalScale = new Vec3(size, size, 1f);
    }

    private static Mesh BuildWarningTriangle()
    {
        // The layers step towards the board: black at z 0, yellow at −0.01, the strokes of the "!"
        // in front of both. In one plane they would flicker into each other.
        var kit = new MeshKit();
        var black = new Color(0.05f, 0.05f, 0.06f);
        var toBoard = new Vec3(0f, 0f, -1f);
        void Tri(float half, float z, Color c)
        {
            // 1.732 is about the square root of 3, so h is the height of an equilateral triangle
            // with side 2 × half. Corners at −h/3 and 2h/3 put its centre at the origin, which
            // gives the smaller yellow triangle an even black rim of about 0.08.
            float h = half * 1.732f;
            int a = kit.Add(new Vec3(-half, -h / 3f, z), toBoard, c), b = kit.Add(new Vec3(half, -h / 3f, z), toBoard, c), t = kit.Add(new Vec3(0f, h * 2f / 3f, z), toBoard, c);
            kit.Triangle(a, b, t, toBoard);
            kit.Triangle(a, t, b, -toBoard); // seen from behind too
        }
        Tri(0.62f, 0f, black);
        Tri(0.48f, -0.01f, Palette.Danger);
        kit.Box(new Vec3(0f, 0.05f, -0.02f), new Vec3(0.045f, 0.15f, 0.01f), Quat.Identity, black);
        kit.Box(new Vec3(0f, -0.19f, -0.02f), new Vec3(0.045f, 0.045f, 0.01f), Quat.Identity, black);
        return kit.Build("Warning Triangle");
    }

    /// <summary>The finish arch: two posts, a checkered banner, and a checkered strip across the track.</summary>
    public static void FinishArch(SceneObject parent, ProfileShape profile)
    {
        // Puts the posts outside the rails, with 0.25 to spare.
        float hw = profile.HalfWidth + TrackArt.RailWidth + 0.25f;
        float height = profile.Depth + 5.6f; // high enough that the run camera sees the riders under it
        foreach (float x in new[] { -hw, hw })
        {
            var post = Solid(parent, "Post", Primitives.Cylinder(0.18f, 1f, 12), new Vec3(x, height * 0.5f, 0f), Mat(Palette.Rail));
            post.LocalScale = new Vec3(1f, height, 1f);
            Solid(parent, "Knob", Primitives.Sphere(0.26f, 12, 8), new Vec3(x, height + 0.15f, 0f), Mat(new Color(0.95f, 0.2f, 0.3f)));
        }
        // Banner and ground strip go into the same kit, so they become one mesh with one renderer.
        var kit = new MeshKit();
        int cols = 16, rows = 3;
        float bw = 2f * hw, bh = 0.9f, y0 = height - bh - 0.1f;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                Color col = (r + c) % 2 == 0 ? new Color(0.1f, 0.1f, 0.12f) : Color.White;
                float x0 = -hw + c * bw / cols, x1 = x0 + bw / cols, ya = y0 + r * bh / rows, yb = ya + bh / rows;
                // A flat quad faces one way only, so the banner needs a second layer, 0.1 behind,
                // to be seen from the far side.
                kit.FlatQuad(new Vec3(x0, ya, -0.05f), new Vec3(x0, yb, -0.05f), new Vec3(x1, yb, -0.05f), new Vec3(x1, ya, -0.05f), Vec3.Back, col);
                kit.FlatQuad(new Vec3(x0, ya, 0.05f), new Vec3(x0, yb, 0.05f), new Vec3(x1, yb, 0.05f), new Vec3(x1, ya, 0.05f), Vec3.Forward, col);
            }
        // Checkered strip on the riding surface.
        int scol = profile.Segments;
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < scol; c++)
            {
                Color col = (r + c) % 2 == 0 ? new Color(0.1f, 0.1f, 0.12f) : Color.White;
                float x0 = -profile.HalfWidth + c * profile.Width / scol, x1 = x0 + profile.Width / scol;
                float z0 = -0.5f + r * 0.5f, z1 = z0 + 0.5f;
                // Each cell spans one profile segment and takes the height at both its edges, so
                // the strip follows a curved track. The 0.02 lift keeps it out of the surface.
                float ya = profile.HeightAt(x0) + 0.02f, yb = profile.HeightAt(x1) + 0.02f;
                kit.FlatQuad(new Vec3(x0, ya, z0), new Vec3(x0, ya, z1), new Vec3(x1, yb, z1), new Vec3(x1, yb, z0), Vec3.Up, col);
            }
        var banner = new SceneObject("Banner", parent);
        banner.AddComponent<MeshHolder>().Mesh = kit.Build("Finish Banner");
        banner.AddComponent<MeshRenderer>().Material = Palette.VertexColored("Finish Banner");
    }

    /// <summary>A surface swept along a path with a flat section (ramp, stage), with side walls down to a floor height.</summary>
    public static Mesh FlatPathMesh(TrackPath path, float width, float floorY, Color a, Color b, float bandLength, bool chevrons)
    {
        // The near version carries the joined one as its simplified mesh; both take the same
        // arguments so the stripes match when the window swaps them.
        var mesh = FlatPathMesh(path, width, floorY, a, b, bandLength, chevrons, joinBands: false);
        mesh.Simplified = FlatPathMesh(path, width, floorY, a, b, bandLength, chevrons, joinBands: true);
        return mesh;
    }

    /// <summary>
    /// With <paramref name="joinBands"/>, the rows of each colour band become one (the same stripes, the
    /// curve in fewer rows), for the window to draw from afar.
    /// </summary>
    private static Mesh FlatPathMesh(TrackPath path, float width, float floorY, Color a, Color b, float bandLength, bool chevrons, bool joinBands)
    {
        var kit = new MeshKit();
        // Cross-sections lie at most 0.5 apart: a length of 10.2 gives 22 rows and 21 strips of
        // about 0.49. The minimum of two keeps rows − 1 from being zero below.
        int rows = Math.Max(2, (int)MathF.Ceiling(path.Length / 0.5f) + 1);
        float hw = width * 0.5f;
        Pose prev = path.PoseAt(0f);
        float prevD = 0f;
        Color side = Palette.Shade(a, 0.55f);
        for (int r = 1; r < rows; r++)
        {
            float d = Math.Min(path.Length, r * path.Length / (rows - 1));
            // Fixed before the joining loop, which moves d and r on together while the next step
            // stays in this band. With bands of 2 and steps of 0.5, four strips become one, and
            // the stripe edges stay where they were.
            int band = Band(prevD, d);
            // Joined: on to the last row of this band.
            while (joinBands && r + 1 < rows && Band(d, Math.Min(path.Length, (r + 1) * path.Length / (rows - 1))) == band)
                d = Math.Min(path.Length, ++r * path.Length / (rows - 1));
            Pose next = path.PoseAt(d);
            // Only tells FlatQuad which side is out; the normal comes from the corners, so the
            // earlier pose is close enough on a curve.
            Vec3 up = prev.Rotation * Vec3.Up;
            int segs = 8;
            for (int s = 0; s < segs; s++)
            {
                float x0 = -hw + s * width / segs, x1 = x0 + width / segs;
                float xm = MathF.Abs((x0 + x1) * 0.5f) / hw;
                // xm runs from 0 at the centre line to 1 at the edge. The four columns on each
                // side shift the band by 0, 1, 1 and 2, so band 0 reads a, b, b, a from the centre
                // outwards, and the next band is its inverse.
                bool on = chevrons ? ((band + (int)(xm * 3f)) % 2 == 0) : band % 2 == 0;
                Color c = on ? a : b;
                kit.FlatQuad(P(prev, x0, 0f), P(next, x0, 0f), P(next, x1, 0f), P(prev, x1, 0f), up, c);
            }
            foreach (int sign in new[] { -1, 1 })
            {
                float x = sign * hw;
                Vec3 p0 = P(prev, x, 0f), p1 = P(next, x, 0f);
                // Drops straight down in y whatever the tilt of the path, so the walls end level
                // at floorY.
                Vec3 q0 = new(p0.X, floorY, p0.Z), q1 = new(p1.X, floorY, p1.Z);
                kit.FlatQuad(p0, p1, q1, q0, prev.Rotation * new Vec3(sign, 0f, 0f), side);
                // A lip along the edge.
                Vec3 l0 = P(prev, x, 0.25f), l1 = P(next, x, 0.25f);
                // Faces inwards, towards the riding surface, unlike the wall below it.
                kit.FlatQuad(p0, p1, l1, l0, prev.Rotation * new Vec3(-sign, 0f, 0f), Palette.Rail);
            }
            // Pose and distance must move on together, or the next strip would start in one place
            // and take its band from another.
            prev = next;
            prevD = d;
        }
        return kit.Build("Path Surface");

        static Vec3 P(Pose pose, float x, float y) => pose.Position + pose.Rotation * new Vec3(x, y, 0f);
        // Judged by the middle of the strip, so one that ends exactly on a band edge is not
        // counted in the next band: with bands of 2, 1.5 to 2 is band 0 and 2 to 2.5 is band 1.
        int Band(float from, float to) => (int)MathF.Floor((from + to) * 0.5f / bandLength);
    }

    /// <summary>
    /// Shared by both steps and the chest standing on them: the lower slab takes 0.6 of it and the
    /// upper 0.4, so they meet at 0.33 and end at 0.55.
    /// </summary>
    public const float PlinthHeight = 0.55f;
    /// <summary>Path of the chest's lid from the chest object, for its opening clip.</summary>
    public const string ChestLidPath = "Box/Lid";

    /// <summary>A treasure chest on a stepped plinth; the lid object pivots at its back edge.</summary>
    public static (SceneObject Chest, SceneObject Lid) Chest(SceneObject parent)
    {
        var chest = new SceneObject("Chest", parent);
        var wood = Mat(Palette.Wood);
        var gold = Mat(Palette.Gold);
        var stone = Mat(Palette.Plinth);
        var lower = Solid(chest, "PlinthBase", Cube, new Vec3(0f, PlinthHeight * 0.3f, 0f), stone);
        lower.LocalScale = new Vec3(2.6f, PlinthHeight * 0.6f, 2f);
        var upper = Solid(chest, "PlinthTop", Cube, new Vec3(0f, PlinthHeight * 0.8f, 0f), Mat(Palette.Shade(Palette.Plinth, 1.12f)));
        upper.LocalScale = new Vec3(2.1f, PlinthHeight * 0.4f, 1.6f);
        var trim = Solid(chest, "PlinthTrim", Cube, new Vec3(0f, PlinthHeight * 0.6f, -1.001f), gold);
        trim.LocalScale = new Vec3(2.62f, 0.06f, 0.02f);

        // The names of this object and of the lid below it must match ChestLidPath.
        var box = new SceneObject("Box", chest) { LocalPosition = new Vec3(0f, PlinthHeight, 0f) };
        var body = Solid(box, "Base", Cube, new Vec3(0f, 0.4f, 0f), wood);
        body.LocalScale = new Vec3(1.6f, 0.8f, 1.1f);
        foreach (float x in new[] { -0.62f, 0.62f })
        {
            var band = Solid(box, "Band", Cube, new Vec3(x, 0.4f, 0f), gold);
            // Slightly larger than the body in height and depth, so the gold wraps 0.02 outside
            // the wood.
            band.LocalScale = new Vec3(0.14f, 0.84f, 1.14f);
        }
        // A sphere flattened to 0.42 high. It rises to 0.95, above the body's rim at 0.8 but under
        // the closed lid's top at 1.12, so the coins show once the lid opens.
        Solid(box, "Coins", Primitives.Sphere(0.5f, 16, 8), new Vec3(0f, 0.74f, 0f), gold).LocalScale = new Vec3(1.45f, 0.42f, 0.95f);
        // Origin on the top back edge of the body (half of its 1.1 depth). The lid's parts are
        // shifted forward by the same 0.55, so turning this object swings them about the hinge.
        var lid = new SceneObject("Lid", box) { LocalPosition = new Vec3(0f, 0.8f, 0.55f) };
        var top = Solid(lid, "Top", Cube, new Vec3(0f, 0.16f, -0.55f), wood);
        top.LocalScale = new Vec3(1.62f, 0.32f, 1.12f);
        var lock_ = Solid(lid, "Lock", Cube, new Vec3(0f, 0.02f, -1.12f), gold);
        lock_.LocalScale = new Vec3(0.26f, 0.3f, 0.08f);
        BlobShadows.Add(chest, 1.7f, 1.3f);
        return (chest, lid);
    }

    /// <summary>A simple tree: trunk and two stacked crowns.</summary>
    public static void Tree(SceneObject parent, Vec3 position, float scale, Color crown)
    {
        // The scale applies to the part offsets too, so the crowns stay seated on the trunk.
        // Unscaled, the tree is 3.5 high.
        var tree = new SceneObject("Tree", parent) { LocalPosition = position, LocalScale = new Vec3(scale, scale, scale) };
        var trunk = Solid(tree, "Trunk", Primitives.Cylinder(0.18f, 1.6f, 8), new Vec3(0f, 0.8f, 0f), Mat(Palette.Wood));
        Solid(tree, "Crown", Primitives.Sphere(0.9f, 12, 8), new Vec3(0f, 2.1f, 0f), Mat(crown));
        Solid(tree, "Top", Primitives.Sphere(0.6f, 10, 6), new Vec3(0.1f, 2.9f, 0.05f), Mat(Palette.Shade(crown, 1.15f)));
        _ = trunk;
    }

    /// <summary>A tower block with a roof band and rows of windows (one vertex-coloured mesh).</summary>
    public static Mesh Building(float width, float height, float depth, Color wall)
    {
        var kit = new MeshKit();
        // Box takes half sizes, so a centre at half the height stands the block on y = 0. The roof
        // band's 0.52 makes it overhang by 2 percent of the width and depth on each side.
        kit.Box(new Vec3(0f, height * 0.5f, 0f), new Vec3(width * 0.5f, height * 0.5f, depth * 0.5f), Quat.Identity, wall);
        kit.Box(new Vec3(0f, height + 0.15f, 0f), new Vec3(width * 0.52f, 0.15f, depth * 0.52f), Quat.Identity, Palette.Shade(wall, 0.7f));
        Color glass = new(0.55f, 0.8f, 0.95f);
        // Rounds down, so a height of 10 gives 6 floors, the top window ending at 9.3. The minimum
        // of one gives small blocks a window too.
        int floors = Math.Max(1, (int)(height / 1.6f));
        int cols = Math.Max(1, (int)(width / 1.3f));
        for (int f = 0; f < floors; f++)
            for (int c = 0; c < cols; c++)
            {
                float x = -width * 0.5f + (c + 0.5f) * width / cols, y = 0.9f + f * 1.6f;
                // Windows go on the front and back only, 0.01 off the wall so they do not flicker
                // into it.
                foreach (float z in new[] { -depth * 0.5f - 0.01f, depth * 0.5f + 0.01f })
                {
                    Vec3 o = z < 0f ? Vec3.Back : Vec3.Forward;
                    kit.FlatQuad(new Vec3(x - 0.3f, y - 0.4f, z), new Vec3(x - 0.3f, y + 0.4f, z), new Vec3(x + 0.3f, y + 0.4f, z), new Vec3(x + 0.3f, y - 0.4f, z), o, glass);
                }
            }
        return kit.Build("Building");
    }
}
