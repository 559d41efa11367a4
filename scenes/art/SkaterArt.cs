using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The skater figure (body, head, arms and legs under a rig the clips move) and its animator controller:
/// Idle, Skating, OnAir and Celebrate, steered by the Moving, OnAir, CycleOffset, MovingSpeed and Celebrate
/// parameters.
/// </summary>
public static class SkaterArt
{
    public const string VisualName = "Visual";
    public const string RigName = "Rig";
    public const string BodyName = "Body";

    private const string Rig = VisualName + "/" + RigName;
    /// <summary>
    /// The order must match the P indices below and the Rest table, because poses address a part by
    /// index alone. The names must match those BuildFigure gives its objects.
    /// </summary>
    private static readonly string[] Parts = { Rig, Rig + "/ArmL", Rig + "/ArmR", Rig + "/LegL", Rig + "/LegR", Rig + "/Head" };
    private const int PRig = 0, PArmL = 1, PArmR = 2, PLegL = 3, PLegR = 4, PHead = 5;

    private static AnimatorController? _controller;
    private static Mesh? _torso, _head, _limb, _leg, _shoe, _capMesh, _eye, _hand, _wheel;

    /// <summary>One controller shared by every skater (it holds no per-skater state).</summary>
    public static AnimatorController Controller => _controller ??= BuildController();

    public readonly record struct Figure(SceneObject Visual, MeshRenderer Body);

    /// <summary>Builds the visual child under <paramref name="root"/>; the body renderer shows <paramref name="shirt"/>.</summary>
    public static Figure BuildFigure(SceneObject root, Material shirt, Color cap, bool leader)
    {
        // Level of detail scales: how wide each part is against its bounds.
        _torso ??= FigureDetail.Capsule(0.17f, 0.56f, 14, 4, 0.7f);
        _head ??= FigureDetail.Sphere(0.155f, 16, 10, 0.8f);
        _limb ??= FigureDetail.Capsule(0.055f, 0.42f, 10, 3, 0.45f);
        _leg ??= FigureDetail.Capsule(0.07f, 0.5f, 10, 3, 0.45f);
        _shoe ??= Primitives.Box(0.13f, 0.08f, 0.22f);
        _capMesh ??= FigureDetail.Sphere(0.165f, 16, 8, 0.8f);
        _eye ??= FigureDetail.VanishAt(FigureDetail.Sphere(0.025f, 8, 6), 4);
        _hand ??= FigureDetail.Sphere(0.06f, 8, 6);

        var visual = new SceneObject(VisualName, root);
        var rig = new SceneObject(RigName, visual);
        var body = PropArt.Solid(rig, BodyName, _torso, new Vec3(0f, 0.78f, 0f), shirt);
        var head = new SceneObject("Head", rig) { LocalPosition = new Vec3(0f, 1.2f, 0f) };
        PropArt.Solid(head, "Face", _head, Vec3.Zero, Mat(Palette.Skin));
        var capObj = PropArt.Solid(head, "Cap", _capMesh, new Vec3(0f, 0.05f, -0.01f), Mat(cap));
        capObj.LocalScale = new Vec3(1.04f, 0.72f, 1.04f);
        if (leader)
        {
            var visor = PropArt.Solid(head, "Visor", Primitives.Box(0.22f, 0.03f, 0.16f), new Vec3(0f, 0.06f, 0.15f), Mat(cap));
            visor.LocalRotation = Quat.Euler(-8f, 0f, 0f);
        }
        // Eyes, so the figure reads as facing somewhere.
        PropArt.Solid(head, "EyeL", _eye, new Vec3(-0.055f, 0.01f, 0.14f), Mat(new Color(0.1f, 0.1f, 0.15f)));
        PropArt.Solid(head, "EyeR", _eye, new Vec3(0.055f, 0.01f, 0.14f), Mat(new Color(0.1f, 0.1f, 0.15f)));

        foreach (var (name, x) in new[] { ("ArmL", -0.23f), ("ArmR", 0.23f) })
        {
            var arm = new SceneObject(name, rig) { LocalPosition = new Vec3(x, 0.98f, 0f) };
            PropArt.Solid(arm, "Arm", _limb, new Vec3(0f, -0.19f, 0f), Mat(Palette.Skin)); // bare arms: only the body takes the collected colour
            PropArt.Solid(arm, "Hand", _hand, new Vec3(0f, -0.42f, 0f), Mat(Palette.Skin));
        }
        foreach (var (name, x) in new[] { ("LegL", -0.095f), ("LegR", 0.095f) })
        {
            var leg = new SceneObject(name, rig) { LocalPosition = new Vec3(x, 0.52f, 0f) };
            PropArt.Solid(leg, "Thigh", _leg, new Vec3(0f, -0.23f, 0f), Mat(Palette.Pants));
            PropArt.Solid(leg, "Shoe", _shoe, new Vec3(0f, -0.5f, 0.04f), Mat(Palette.Shoes));
        }
        return new Figure(visual, body.GetComponent<MeshRenderer>()!);
    }

    /// <summary>A small skateboard (deck and four wheels) under the feet, as its own object.</summary>
    public static SceneObject BuildSmallBoard(SceneObject parent, string name)
    {
        var board = new SceneObject(name, parent) { LocalPosition = new Vec3(0f, 0.06f, 0f) };
        PropArt.Solid(board, "Deck", Primitives.Box(0.34f, 0.05f, 0.9f), Vec3.Zero, Mat(Palette.BoardDeck));
        var wheel = _wheel ??= FigureDetail.VanishAt(FigureDetail.Cylinder(0.05f, 0.05f, 10), 4);
        foreach (var x in new[] { -0.13f, 0.13f })
            foreach (var z in new[] { -0.3f, 0.3f })
            {
                var w = PropArt.Solid(board, "Wheel", wheel, new Vec3(x, -0.05f, z), Mat(Palette.Wheel));
                w.LocalRotation = Quat.Euler(0f, 0f, 90f);
            }
        return board;
    }

    private static readonly Dictionary<Color, Material> Materials = new();

    /// <summary>
    /// Keeps one material per colour, so face, arms and hands share the skin material across all
    /// figures. Changing a returned material would recolour every part using it, which is why the
    /// shirt comes from the caller instead.
    /// </summary>
    private static Material Mat(Color c)
    {
        if (!Materials.TryGetValue(c, out var m)) Materials[c] = m = new Material(c, "Skater Part");
        return m;
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Skater");
        int moving = c.AddParameter(SkaterAnimation.Moving, AnimatorParameterType.Bool);
        int onAir = c.AddParameter(SkaterAnimation.OnAir, AnimatorParameterType.Bool);
        int cycle = c.AddParameter(SkaterAnimation.CycleOffset, AnimatorParameterType.Float);
        int speed = c.AddParameter(SkaterAnimation.MovingSpeed, AnimatorParameterType.Float);
        c.FindParameter(speed)!.DefaultFloat = 1f;
        int celebrate = c.AddParameter(SkaterAnimation.Celebrate, AnimatorParameterType.Trigger);

        var idle = c.AddState(SkaterAnimation.IdleState, Clip(SkaterAnimation.IdleState, 2.2f, true, IdlePose));
        idle.CycleOffsetParameter = cycle;
        var skating = c.AddState(SkaterAnimation.SkatingState, Clip(SkaterAnimation.SkatingState, 1.1f, true, SkatingPose));
        skating.SpeedParameter = speed;
        skating.CycleOffsetParameter = cycle;
        var air = c.AddState(SkaterAnimation.OnAirState, Clip(SkaterAnimation.OnAirState, 0.8f, true, AirPose));
        var cheer = c.AddState(SkaterAnimation.CelebrateState, Clip(SkaterAnimation.CelebrateState, 0.7f, true, CelebratePose));
        cheer.CycleOffsetParameter = cycle;
        // Riders keep step with the main rider, so their times match: with the offsets on a grid of
        // sixteenths a crowd shows at most sixteen poses a state, each worked out once a frame.
        foreach (var st in new[] { idle, skating, cheer }) st.CycleOffsetSteps = CycleOffsetSteps;
        c.DefaultState = idle;

        idle.AddTransition(skating).When(moving, AnimatorConditionMode.If);
        skating.AddTransition(idle).When(moving, AnimatorConditionMode.IfNot);
        air.AddTransition(skating).When(onAir, AnimatorConditionMode.IfNot).When(moving, AnimatorConditionMode.If);
        air.AddTransition(idle).When(onAir, AnimatorConditionMode.IfNot).When(moving, AnimatorConditionMode.IfNot);
        idle.AddTransition(air).When(onAir, AnimatorConditionMode.If);
        skating.AddTransition(air).When(onAir, AnimatorConditionMode.If);
        c.AddAnyStateTransition(cheer).When(celebrate, AnimatorConditionMode.If);
        return c;
    }

    /// <summary>Cycle offsets are rounded to this many steps a loop (at most a 32nd of a loop off).</summary>
    public const int CycleOffsetSteps = 16;

    private static AnimationClip Clip(string name, float length, bool loop, PoseFunction pose)
    {
        // Every pose below is worked out from the time alone.
        var clip = new AnimationClip(name, length, loop, pose) { SharedPose = true };
        foreach (var p in Parts) clip.AddPart(p);
        return clip;
    }

    // Rest placements of the moved parts as the figure builds them. Poses are written absolutely: a clip's
    // own rest is taken when it is first played, which would be the previous state's pose.
    private static readonly Vec3[] Rest =
    {
        Vec3.Zero, new(-0.23f, 0.98f, 0f), new(0.23f, 0.98f, 0f), new(-0.095f, 0.52f, 0f), new(0.095f, 0.52f, 0f), new(0f, 1.2f, 0f),
    };

    private static void Set(AnimationPose p, int part, Vec3 offset, Vec3 euler)
    {
        p.SetLocalPositionAndRotation(part, Rest[part] + offset, Quat.Euler(euler));
    }

    /// <summary>
    /// A sine making the given number of cycles as t goes from 0 to 1. Whole and half cycles both
    /// return to 0 at t = 1, so the loop closes without a jump; half a cycle stays on the positive
    /// side.
    /// </summary>
    private static float Wave(float t, float cycles = 1f) => MathF.Sin(t * cycles * MathF.PI * 2f);

    private static void IdlePose(AnimationPose p, float t)
    {
        Set(p, PRig, new Vec3(0f, 0.015f * Wave(t), 0f), new Vec3(0f, 0f, 2f * Wave(t)));
        Set(p, PArmL, Vec3.Zero, new Vec3(6f * Wave(t), 0f, -8f));
        Set(p, PArmR, Vec3.Zero, new Vec3(-6f * Wave(t), 0f, 8f));
        Set(p, PLegL, Vec3.Zero, new Vec3(0f, 0f, -3f));
        Set(p, PLegR, Vec3.Zero, new Vec3(0f, 0f, 3f));
        Set(p, PHead, Vec3.Zero, new Vec3(0f, 25f * Wave(t, 0.5f), 0f));
    }

    /// <summary>
    /// The rig bobs twice per sway, between −0.13 and −0.07. Both arms add 12 × s with the same
    /// sign, so they seesaw: at s = 1 the left is at −50 and the right at 74 degrees.
    /// </summary>
    private static void SkatingPose(AnimationPose p, float t)
    {
        float s = Wave(t);
        // Knees bent and a slight lean, legs close: riders stand one board point (0.4) apart and must not reach into each other.
        Set(p, PRig, new Vec3(0f, -0.1f + 0.03f * Wave(t, 2f), 0f), new Vec3(6f, 0f, 7f * s));
        Set(p, PArmL, Vec3.Zero, new Vec3(10f * s, 0f, -62f + 12f * s));
        Set(p, PArmR, Vec3.Zero, new Vec3(-10f * s, 0f, 62f + 12f * s));
        Set(p, PLegL, new Vec3(0f, 0.05f, 0f), new Vec3(-14f, 0f, -8f));
        Set(p, PLegR, new Vec3(0f, 0.05f, 0f), new Vec3(10f, 0f, 8f));
        Set(p, PHead, Vec3.Zero, new Vec3(-6f, 0f, -5f * s));
    }

    /// <summary>
    /// The arms are held overhead and take opposite signs of s, so they open and close together,
    /// from ±135 to ±165 degrees.
    /// </summary>
    private static void AirPose(AnimationPose p, float t)
    {
        float s = Wave(t);
        Set(p, PRig, new Vec3(0f, 0.05f, 0f), new Vec3(-6f, 0f, 4f * s));
        Set(p, PArmL, Vec3.Zero, new Vec3(0f, 0f, -150f + 15f * s));
        Set(p, PArmR, Vec3.Zero, new Vec3(0f, 0f, 150f - 15f * s));
        Set(p, PLegL, new Vec3(0f, 0.1f, 0f), new Vec3(-30f, 0f, -10f));
        Set(p, PLegR, new Vec3(0f, 0.1f, 0f), new Vec3(-20f, 0f, 10f));
        Set(p, PHead, Vec3.Zero, new Vec3(-15f, 0f, 0f));
    }

    /// <summary>
    /// The hop rises from 0 to 0.28 at t = 0.5 and back, and Abs keeps it from going below the
    /// ground. The arms share the sign of s, so they wave to the same side together.
    /// </summary>
    private static void CelebratePose(AnimationPose p, float t)
    {
        float hop = MathF.Abs(Wave(t, 0.5f));
        float s = Wave(t);
        Set(p, PRig, new Vec3(0f, 0.28f * hop, 0f), Vec3.Zero);
        Set(p, PArmL, Vec3.Zero, new Vec3(0f, 0f, -155f + 20f * s));
        Set(p, PArmR, Vec3.Zero, new Vec3(0f, 0f, 155f + 20f * s));
        Set(p, PLegL, Vec3.Zero, new Vec3(-12f * hop, 0f, -6f));
        Set(p, PLegR, Vec3.Zero, new Vec3(-12f * hop, 0f, 6f));
        Set(p, PHead, Vec3.Zero, new Vec3(-20f, 0f, 8f * s));
    }
}
