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

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Position = new Vec3(0f, 4f, -6f);
        camera.LookAt(new Vec3(0f, 0.8f, 3f));

        new SceneObject("Title").AddComponent<DemoTitle>();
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

    /// <summary>Holds the title text and the frame count shown with it.</summary>
    public sealed class DemoTitle : Component
    {
        public string Title = "Longboard Run";
        public string Line { get; private set; } = "";

        protected override void OnUpdate() => Line = $"Frame {Time.FrameCount}";
    }
}
