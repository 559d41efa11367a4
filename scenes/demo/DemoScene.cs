/*
 * Builds one static scene in a single call and leaves the movement to components that read the
 * engine clock. Build places the solids, the spark emitter, the camera and the canvas widgets, and
 * SplineMeshes adds two meshes that follow splines. Each spline is shared by a SplineSway, which
 * rewrites its points every update, and a mesh builder set to rebuild every frame from the same
 * object. FrameCounter drives the counter text, the bar and the slider through references Build
 * hands it. Poses come from the current game time rather than from accumulated steps, so they
 * depend on the clock and not on the frame rate.
 */
using Morrowick.Engine;
using VantrySpline;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The scene the splash opens until the game's main scene exists: lit primitives, sparks, user-interface
/// widgets, and a box-section ribbon and a tube rebuilt every frame along swaying splines, so the
/// renderer and the builders' winding, normals and end caps can be judged in the window.
/// </summary>
public static class DemoScene
{
    public const string Path = "Scenes/Showcase";

    public static void Build(Scene scene)
    {
        Solid("Ground", Primitives.Plane(24f, 48f), new Vec3(0f, 0f, 14f), new Color(0.35f, 0.6f, 0.32f));
        // Red on the right (+x), blue on the left: a mirrored picture shows at once.
        Solid("Red Box", Primitives.Box(), new Vec3(2f, 0.5f, 1f), new Color(0.85f, 0.2f, 0.2f));
        // Each solid's y is half its height, so it rests on the ground at y 0: this box is 2 high
        // at y 1, the sphere of radius 0.75 sits at 0.75 and the 1.6 capsule at 0.8.
        Solid("Blue Box", Primitives.Box(1f, 2f, 1f), new Vec3(-2f, 1f, 2f), new Color(0.2f, 0.35f, 0.9f));
        Solid("Sphere", Primitives.Sphere(0.75f), new Vec3(0f, 0.75f, 3f), new Color(0.95f, 0.8f, 0.2f));
        Solid("Capsule", Primitives.Capsule(0.35f, 1.6f), new Vec3(1.2f, 0.8f, 6f), new Color(0.8f, 0.45f, 0.9f));
        Solid("Cylinder", Primitives.Cylinder(0.5f, 1f), new Vec3(-1.5f, 0.5f, 7f), new Color(0.3f, 0.8f, 0.8f));
        var spinner = Solid("Spinner", Primitives.Box(0.6f, 0.6f, 0.6f), new Vec3(0f, 2.6f, 3f), new Color(1f, 0.55f, 0.15f));
        spinner.AddComponent<Spin>();

        // Sparks rising from behind the sphere, fading from yellow to red.
        var sparks = new SceneObject("Sparks") { LocalPosition = new Vec3(0f, 1.4f, 3.6f) };
        // The cone follows the object's forward axis, so pointing that axis up is what makes the
        // sparks rise.
        sparks.Forward = Vec3.Up;
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShapeType.Cone;
        ps.ShapeRadius = 0.2f;
        ps.ShapeAngle = 20f;
        // With lifetimes of 1 to 1.6 seconds, 60 sparks a second settle at between 60 and 96 alive
        // at once.
        ps.RateOverTime = 60f;
        ps.StartLifetime = new ParticleRange(1f, 1.6f);
        ps.StartSpeed = new ParticleRange(2.5f, 3.5f);
        ps.StartSize = new ParticleRange(0.2f, 0.35f);
        ps.GravityModifier = 0.4f;
        // Alpha also runs to 0, so a spark has faded out by the time it is removed.
        ps.ColorOverLifetime = new Gradient(new Color(1f, 0.95f, 0.4f, 1f), new Color(1f, 0.2f, 0.1f, 0f));

        SplineMeshes();

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Position = LevelCameras.ShowcasePosition;
        // Comes after the position is set, because the direction is worked out from where the
        // camera stands.
        camera.LookAt(LevelCameras.ShowcaseAim);
        camera.AddComponent<Camera>().FieldOfView = LevelCameras.FieldOfView;

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var title = Label(canvas, "Title", "Longboard Run", 110f, new Vec2(0f, -140f));
        var counter = Label(canvas, "Frame Count", "", 56f, new Vec2(0f, -280f));
        // Sits on the title's object but writes to the separate counter label, so the title text
        // stays as it is.
        var counterComponent = title.SceneObject.AddComponent<FrameCounter>();
        counterComponent.Target = counter;

        // A bar that fills over every two seconds: images, fills and their order on screen.
        var back = new SceneObject("Bar", canvas);
        back.AddComponent<UiRect>().Place(new Vec2(0.5f, 0f), new Vec2(0f, 160f), new Vec2(800f, 48f));
        back.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var fill = new SceneObject("Fill", back);
        // Insetting 6 on each side leaves a 788 by 36 fill inside the 800 by 48 back, which shows
        // as a dark frame.
        fill.AddComponent<UiRect>().Stretch(6f, 6f, 6f, 6f);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = new Color(1f, 0.75f, 0.2f);
        // FillAmount, which FrameCounter sets, matters only for an image of the filled type.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        counterComponent.Bar = fillImage;

        // A slider whose value follows the same two-second cycle.
        var sliderObject = new SceneObject("Slider", canvas);
        sliderObject.AddComponent<UiRect>().Place(new Vec2(0.5f, 0f), new Vec2(0f, 260f), new Vec2(800f, 36f));
        sliderObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.35f);
        var sliderFill = new SceneObject("Fill", sliderObject);
        var sliderFillRect = sliderFill.AddComponent<UiRect>().Stretch();
        sliderFill.AddComponent<Image>().Color = new Color(0.35f, 0.8f, 1f);
        var slider = sliderObject.AddComponent<Slider>();
        // The slider shows its value through this rectangle, where the bar uses an image's
        // FillAmount.
        slider.FillRect = sliderFillRect;
        counterComponent.Slider = slider;
    }

    private static void SplineMeshes()
    {
        var ribbonSpline = SwayingSpline("Ribbon Spline", height: 0.35f, amplitude: 1.6f, phase: 0f);
        // Starts without a mesh, since the builder added to the same object generates it from the
        // spline.
        var ribbon = Solid("Box Section", null, Vec3.Zero, new Color(0.95f, 0.62f, 0.2f));
        var box = ribbon.AddComponent<SplineMeshBuilder>();
        box.SplineReference = ribbonSpline;
        box.scaleMult = new Vec3(1.4f, 0.25f, 1f);
        box.RebuildEveryFrame = true;

        // Both splines sway at the same speeds, so the different phase keeps the tube from copying
        // the ribbon's movement.
        var tubeSpline = SwayingSpline("Tube Spline", height: 2.2f, amplitude: 2.2f, phase: 1.7f);
        var tubeObject = Solid("Tube", null, Vec3.Zero, new Color(0.3f, 0.55f, 0.95f));
        var tube = tubeObject.AddComponent<SplineMeshBuilder_Tube>();
        tube.SplineReference = tubeSpline;
        tube.scaleMult = new Vec3(0.3f, 0.3f, 1f);
        tube.tube_quality = 12;
        tube.RebuildEveryFrame = true;
    }

    private static Spline SwayingSpline(string name, float height, float amplitude, float phase)
    {
        var o = new SceneObject(name);
        var spline = o.AddComponent<Spline>();
        // A B-spline is drawn towards its control points rather than through each one, which
        // smooths the S.
        spline.SetSplineMode(SplineMode.BSpline);
        var sway = o.AddComponent<SplineSway>();
        sway.Spline = spline;
        sway.Height = height;
        sway.Amplitude = amplitude;
        sway.Phase = phase;
        return spline;
    }

    private static TextLabel Label(SceneObject canvas, string name, string text, float size, Vec2 fromTop)
    {
        var o = new SceneObject(name, canvas);
        // Anchored to the top centre, so a negative y in fromTop moves the label down; the box is
        // 1.4 times the font size high.
        o.AddComponent<UiRect>().Place(new Vec2(0.5f, 1f), fromTop, new Vec2(1000f, size * 1.4f));
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.White;
        label.Outline = true;
        label.OutlineColor = new Color(0.1f, 0.12f, 0.2f);
        return label;
    }

    private static SceneObject Solid(string name, Mesh? mesh, Vec3 position, Color color)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        o.AddComponent<MeshHolder>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = new Material(color, name);
        return o;
    }

    /// <summary>Turns its object so a moving picture is easy to tell from a frozen one.</summary>
    public sealed class Spin : Component
    {
        public float DegreesPerSecond = 90f;

        /// <summary>
        /// The angle is taken from total game time: at 90 degrees a second a turn takes 4 seconds,
        /// while the 20 degree tilt stays fixed.
        /// </summary>
        protected override void OnUpdate() =>
            SceneObject.LocalRotation = Quat.Euler(0f, Time.GameTime * DegreesPerSecond, 20f);
    }

    /// <summary>Shows the frame count; the text is rebuilt only when the count changed.</summary>
    public sealed class FrameCounter : Component
    {
        /// <summary>
        /// No frame count is negative, so the first update always writes the text.
        /// </summary>
        private int _shown = -1;

        public TextLabel? Target;
        public Image? Bar;
        public Slider? Slider;

        protected override void OnUpdate()
        {
            // Runs from 0 up to 1 and restarts every two seconds: at 3.5 s it is 1.5 / 2 = 0.75,
            // so the bar stands at 0.75 and the slider, which runs down, at 0.25.
            float cycle = Time.GameTime % 2f / 2f;
            if (Bar is not null) Bar.FillAmount = cycle;
            if (Slider is not null) Slider.NormalizedValue = 1f - cycle;
            // Leaves only after the bar and slider are updated, as they must move even when the
            // text need not change.
            if (Target is null || _shown == Time.FrameCount) return;
            _shown = Time.FrameCount;
            Target.Text = $"Frame {_shown}";
        }
    }

    /// <summary>Rewrites its spline's points every frame: an S that sways sideways and bobs.</summary>
    public sealed class SplineSway : Component
    {
        public Spline? Spline;
        public int PointCount = 9;
        /// <summary>
        /// With the default length the points span z 9 to 25, beyond the solids, which end near z
        /// 7.5.
        /// </summary>
        public float StartZ = 9f;
        public float Length = 16f;
        public float Height = 0.4f;
        public float Amplitude = 1.8f;
        public float Phase;
        private SplinePoint[] _points = Array.Empty<SplinePoint>();

        protected override void OnCreate() => Apply();
        protected override void OnUpdate() => Apply();

        private void Apply()
        {
            // Lets Apply run before the spline has been assigned; the next update then fills it.
            if (Spline is null) return;
            // The array is kept between frames and replaced only when PointCount changes, which
            // avoids an allocation per update.
            if (_points.Length != PointCount) _points = new SplinePoint[PointCount];
            float t = Time.GameTime;
            for (int i = 0; i < PointCount; i++)
            {
                // Runs from 0 at the first point to 1 at the last, so the middle of 9 points gets
                // 4 / 8 = 0.5. PointCount must be at least 2 for the division to have a meaning.
                float f = i / (float)(PointCount - 1);
                // The swing widens along the spline, from 0.3 to 1.3 times Amplitude: for the
                // ribbon's 1.6, from 0.48 to 2.08.
                float x = MathF.Sin(f * 5f + t * 1.3f + Phase) * Amplitude * (0.3f + f);
                // Multiplying by f pins the first point at Height, while the last can bob by up to
                // 0.5 either way.
                float y = Height + MathF.Sin(f * 3f + t * 0.7f + Phase) * 0.5f * f;
                _points[i] = new SplinePoint(new Vec3(x, y, StartZ + f * Length), Quat.Identity, Vec3.One);
            }
            // Handed over on every call, even when it is the same array, and before UpdateNative
            // so that the update works on this frame's points.
            Spline.Points = _points;
            Spline.UpdateNative();
        }
    }
}
