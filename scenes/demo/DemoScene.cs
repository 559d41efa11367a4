using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>A small lit scene that shows the window, the renderer and the text path work.</summary>
public static class DemoScene
{
    public const string Path = "scenes/demo";

    public static void Build(Scene scene)
    {
        Solid("Ground", Primitives.Plane(20f, 40f), new Vec3(0f, 0f, 6f), new Color(0.35f, 0.6f, 0.32f));
        // Red on the right (+x), blue on the left: a mirrored picture shows at once.
        Solid("Red Box", Primitives.Box(), new Vec3(2f, 0.5f, 1f), new Color(0.85f, 0.2f, 0.2f));
        Solid("Blue Box", Primitives.Box(1f, 2f, 1f), new Vec3(-2f, 1f, 2f), new Color(0.2f, 0.35f, 0.9f));
        Solid("Sphere", Primitives.Sphere(0.75f), new Vec3(0f, 0.75f, 3f), new Color(0.95f, 0.8f, 0.2f));
        Solid("Capsule", Primitives.Capsule(0.35f, 1.6f), new Vec3(1.2f, 0.8f, 6f), new Color(0.8f, 0.45f, 0.9f));
        Solid("Cylinder", Primitives.Cylinder(0.5f, 1f), new Vec3(-1.5f, 0.5f, 7f), new Color(0.3f, 0.8f, 0.8f));
        var spinner = Solid("Spinner", Primitives.Box(0.6f, 0.6f, 0.6f), new Vec3(0f, 2.6f, 3f), new Color(1f, 0.55f, 0.15f));
        spinner.AddComponent<Spin>();

        // Sparks rising from behind the sphere, fading from yellow to red.
        var sparks = new SceneObject("Sparks") { LocalPosition = new Vec3(0f, 1.4f, 3.6f) };
        sparks.Forward = Vec3.Up;
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShapeType.Cone;
        ps.ShapeRadius = 0.2f;
        ps.ShapeAngle = 20f;
        ps.RateOverTime = 60f;
        ps.StartLifetime = new ParticleRange(1f, 1.6f);
        ps.StartSpeed = new ParticleRange(2.5f, 3.5f);
        ps.StartSize = new ParticleRange(0.2f, 0.35f);
        ps.GravityModifier = 0.4f;
        ps.ColorOverLifetime = new Gradient(new Color(1f, 0.95f, 0.4f, 1f), new Color(1f, 0.2f, 0.1f, 0f));

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Position = new Vec3(0f, 4f, -6f);
        camera.LookAt(new Vec3(0f, 0.8f, 3f));
        camera.AddComponent<Camera>().FieldOfView = 60f;

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var title = Label(canvas, "Title", "Longboard Run", 110f, new Vec2(0f, -140f));
        var counter = Label(canvas, "Frame Count", "", 56f, new Vec2(0f, -280f));
        var counterComponent = title.SceneObject.AddComponent<FrameCounter>();
        counterComponent.Target = counter;

        // A bar that fills over every two seconds: images, fills and their order on screen.
        var back = new SceneObject("Bar", canvas);
        back.AddComponent<UiRect>().Place(new Vec2(0.5f, 0f), new Vec2(0f, 160f), new Vec2(800f, 48f));
        back.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        var fill = new SceneObject("Fill", back);
        fill.AddComponent<UiRect>().Stretch(6f, 6f, 6f, 6f);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = new Color(1f, 0.75f, 0.2f);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        counterComponent.Bar = fillImage;
    }

    private static TextLabel Label(SceneObject canvas, string name, string text, float size, Vec2 fromTop)
    {
        var o = new SceneObject(name, canvas);
        o.AddComponent<UiRect>().Place(new Vec2(0.5f, 1f), fromTop, new Vec2(1000f, size * 1.4f));
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.White;
        label.Outline = true;
        label.OutlineColor = new Color(0.1f, 0.12f, 0.2f);
        return label;
    }

    private static SceneObject Solid(string name, Mesh mesh, Vec3 position, Color color)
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

        protected override void OnUpdate() =>
            SceneObject.LocalRotation = Quat.Euler(0f, Time.GameTime * DegreesPerSecond, 20f);
    }

    /// <summary>Shows the frame count; the text is rebuilt only when the count changed.</summary>
    public sealed class FrameCounter : Component
    {
        private int _shown = -1;

        public TextLabel? Target;
        public Image? Bar;

        protected override void OnUpdate()
        {
            if (Bar is not null) Bar.FillAmount = Time.GameTime % 2f / 2f;
            if (Target is null || _shown == Time.FrameCount) return;
            _shown = Time.FrameCount;
            Target.Text = $"Frame {_shown}";
        }
    }
}
