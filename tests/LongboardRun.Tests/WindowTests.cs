/*
 * Tests the desktop backend against a real window, and supplies the attribute and base class that
 * window tests build on. WindowTest sets up a folder, a backend and a host, in that order, for
 * each test. Drawing tests place objects, run frames, request a screenshot, run one more frame and
 * then read single pixels of the saved picture. The others look at the backend's mesh count,
 * volume and switches, or at the pointer events that reach the host. The sound cue tests at the
 * end need no window and examine generated samples only.
 */
using Morrowick.Game.Scenes;
using Morrowick.Engine;
using Morrowick.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace LongboardRun.Tests;

/// <summary>A test that opens a real window; skipped without a display (run it under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // xUnit reads Skip from the attribute, so a skipped test's class is not constructed and no
        // window is attempted.
        if (!RaylibWindow.HasDisplay()) Skip = "needs a display (run under xvfb-run)";
    }
}

/// <summary>A 200 × 300 window with a host on it, and a folder for screenshots; both gone after the test.</summary>
public abstract class WindowTest : IDisposable
{
    /// <summary>
    /// The random name keeps tests and test runs that overlap in time out of each other's folders.
    /// </summary>
    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "lbr-window-" + Guid.NewGuid().ToString("N"));
    protected readonly RaylibBackend Backend;
    protected readonly EngineHost Host;

    protected WindowTest()
    {
        // A static switch, so it silences the log for the whole process until Dispose turns it
        // back on.
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(Dir);
        string content = EngineHost.FindContentRoot();
        // Tests read pixels by fixed coordinates, with (100, 150) as the centre, so a change of
        // this size means changing those too.
        Backend = new RaylibBackend(new RaylibBackendOptions { ContentRoot = content, Width = 200, Height = 300 });
        Host = TestHost.Create(content, backend: Backend);
    }

    public void Dispose()
    {
        // The host goes before the folder, so that no frame can still be writing a screenshot into
        // it.
        Host.Dispose();
        Log.ConsoleEnabled = true;
        Directory.Delete(Dir, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>An unlit object showing the mesh in one flat colour.</summary>
    protected static SceneObject Solid(Mesh mesh, Vec3 position, Color color)
    {
        var o = new SceneObject("Solid") { LocalPosition = position };
        o.AddComponent<MeshHolder>().Mesh = mesh;
        // Unlit, so a pixel shows the material's colour whatever the lights are; that lets a red
        // box be asserted as R > 200 with B < 50.
        o.AddComponent<MeshRenderer>().Material = new Material(color) { Lit = false };
        return o;
    }
}

[Trait("Category", "Window")]
public sealed class WindowTests : WindowTest
{
    [WindowFact]
    public void Objects_at_plus_x_appear_on_the_right_and_up_is_up()
    {
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().BackgroundColor = Color.Black;
        Solid(Primitives.Box(), new Vec3(1.5f, 0f, 6f), Color.Red);    // right
        Solid(Primitives.Box(), new Vec3(-1.5f, 0f, 6f), Color.Blue);  // left
        Solid(Primitives.Box(), new Vec3(0f, 1.5f, 6f), Color.Green);  // above
        // Single-sided planes: the one facing the camera shows, the one facing away is culled.
        var towards = Solid(Primitives.Plane(1f, 1f, 1, 1), new Vec3(0f, -1.5f, 6f), Color.White);
        var away = Solid(Primitives.Plane(1f, 1f, 1, 1), new Vec3(0f, 0f, 6f), new Color(1f, 0f, 1f));
        // A plane shows on the side its Up points to. The camera looks along +z, so Up = Back
        // faces it and Up = Forward faces away.
        towards.LocalRotation = Quat.FromBasis(Vec3.Right, Vec3.Back, Vec3.Up);
        away.LocalRotation = Quat.FromBasis(Vec3.Right, Vec3.Forward, Vec3.Down);
        // Proves the two rotations first, so that a wrong pixel below points to the drawing and
        // not to the set-up.
        Assert.True(Vec3.Distance(Vec3.Back, towards.Up) < 1e-4f && Vec3.Distance(Vec3.Forward, away.Up) < 1e-4f);
        string shot = Path.Combine(Dir, "sides.png");
        Host.RunFrames(2);
        // This only asks for the picture; the frame run next produces it, so the file must not be
        // loaded before then.
        Backend.RequestScreenshot(shot);
        Host.RunFrame();

        var image = RL.LoadImage(shot);
        // The image lives in native memory, so it is released in the finally block even when an
        // assertion throws.
        try
        {
            Assert.Equal(200, image.Width);
            var right = RL.GetImageColor(image, 170, 150);
            var left = RL.GetImageColor(image, 30, 150);
            // Picture rows count downwards: the box above the centre is read at y = 80 and the
            // plane below it at y = 221.
            var top = RL.GetImageColor(image, 100, 80);
            var bottom = RL.GetImageColor(image, 100, 221);
            // Only the plane facing away stands here, so black means it was culled; drawn, it
            // would be magenta.
            var centre = RL.GetImageColor(image, 100, 150);
            Assert.True(right.R > 200 && right.B < 50, $"right is {right.R},{right.G},{right.B}");
            Assert.True(left.B > 200 && left.R < 50, $"left is {left.R},{left.G},{left.B}");
            Assert.True(top.G > 200 && top.R < 50, $"top is {top.R},{top.G},{top.B}");
            Assert.True(bottom.R > 200 && bottom.G > 200 && bottom.B > 200, $"bottom is {bottom.R},{bottom.G},{bottom.B}");
            Assert.True(centre.R < 30 && centre.G < 30 && centre.B < 30, $"the plane facing away was drawn: {centre.R},{centre.G},{centre.B}");
        }
        finally { RL.UnloadImage(image); }
    }

    [WindowFact]
    public void Dynamic_meshes_are_rebuilt_and_unused_gpu_meshes_released()
    {
        new SceneObject("Camera").AddComponent<Camera>();
        var mesh = new Mesh("Ribbon");
        var ribbon = Solid(mesh, new Vec3(0f, 0f, 5f), Color.White);
        var vertices = new List<Vec3>();
        var triangles = new List<int>();
        // Quads go from 1 + 0 / 5 = 1 to 1 + 39 / 5 = 8, so the vertices grow from 4 to 18, with
        // the count steady for five frames at a time.
        for (int frame = 0; frame < 40; frame++)
        {
            // The ribbon grows every few frames: in-place updates and new buffers both happen.
            int quads = 1 + frame / 5;
            vertices.Clear(); triangles.Clear();
            // Runs to quads inclusive, because n quads in a row share their edges and need n + 1
            // vertex pairs.
            for (int q = 0; q <= quads; q++)
            {
                vertices.Add(new Vec3(q * 0.2f - 1f, MathF.Sin(frame * 0.3f + q), 0f));
                vertices.Add(new Vec3(q * 0.2f - 1f, MathF.Sin(frame * 0.3f + q) + 0.3f, 0f));
            }
            for (int q = 0; q < quads; q++)
            {
                int i = q * 2;
                // Even indices are the lower edge and odd ones the upper. Quad 1 has i = 2 and
                // gives the triangles 2, 3, 5 and 2, 5, 4.
                triangles.AddRange([i, i + 1, i + 3, i, i + 3, i + 2]);
            }
            // ToArray gives the mesh an array of its own, as the lists are cleared and refilled in
            // the next frame.
            mesh.SetVertices(vertices.ToArray());
            mesh.SetTriangles(triangles.ToArray());
            mesh.RecalculateNormals();
            Host.RunFrame();
        }
        // After forty rewrites one mesh remains, so outgrown buffers were replaced and not piled
        // up.
        Assert.Equal(1, Backend.GpuMeshCount);

        EngineObject.Destroy(ribbon);
        Host.RunFrames(GpuMeshCacheReleaseFrames + 40);
        Assert.Equal(0, Backend.GpuMeshCount);
    }

    /// <summary>
    /// The wait for an unused mesh's release, to which the test adds 40 frames to spare. It is
    /// written here and not read from the backend, so a longer delay there needs a change here.
    /// </summary>
    private const int GpuMeshCacheReleaseFrames = 120;

    [WindowFact]
    public void Mute_keeps_the_game_silent_whatever_the_volume_setting_says()
    {
        var settings = Morrowick.Game.Scenes.DesktopSettings.Open(null);
        GameApp.ComposeDesktop(Host, Backend, settings, new GameRun { Mute = true });
        // Changed after composing, so the mute has to hold against a later setting and not only at
        // the start.
        settings.SetMasterVolume(0.8f);
        Assert.Equal(0f, Backend.Volume);
    }

    [WindowFact]
    public void A_click_pressed_and_released_between_two_frames_arrives_as_both_in_that_frame()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // the click is made through X
        Host.RunFrame();
        IntPtr x = XTest.XOpenDisplay(IntPtr.Zero);
        try
        {
            var at = RL.GetWindowPosition();
            // Moves the pointer to the middle of the window, in desktop coordinates; -1 means the
            // screen the pointer is already on.
            XTest.XTestFakeMotionEvent(x, -1, (int)at.X + 100, (int)at.Y + 150, 0);
            // Sends the queued requests and waits until the server has handled them; false keeps
            // pending events.
            XTest.XSync(x, false);
            // Lets the motion arrive first, so that the frame under test has the click to itself.
            Host.RunFrames(3);

            XTest.XTestFakeButtonEvent(x, 1, true, 0);
            XTest.XTestFakeButtonEvent(x, 1, false, 0);
            XTest.XSync(x, false);
            // Gives the events time to reach the window. No frame may run before this point, or
            // press and release could land in different frames.
            Thread.Sleep(20);
            Host.RunFrame();
        }
        finally { XTest.XCloseDisplay(x); }

        var phases = Host.Input.PointerEvents.Where(e => e.Phase != PointerPhase.Move).Select(e => e.Phase);
        Assert.Equal([PointerPhase.Down, PointerPhase.Up], phases);
        Assert.True(Host.Input.PrimaryReleasedThisFrame);
    }

    /// <summary>
    /// The libraries are loaded at the first call, which other systems never reach because the test
    /// returns early. The ulong matches C's unsigned long on 64-bit Linux.
    /// </summary>
    private static class XTest
    {
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(IntPtr name);
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [System.Runtime.InteropServices.DllImport("libX11.so.6")] public static extern int XSync(IntPtr display, bool discard);
        [System.Runtime.InteropServices.DllImport("libXtst.so.6")] public static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
        [System.Runtime.InteropServices.DllImport("libXtst.so.6")] public static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    }

    [WindowFact]
    public void The_app_gives_the_window_s_sound_cues_to_the_desktop_haptics_and_the_settings_to_the_window()
    {
        // Playing them would open the audio device, which CI machines do not have; the synthesis is tested below.
        var settings = Morrowick.Game.Scenes.DesktopSettings.Open(null);
        GameApp.ComposeDesktop(Host, Backend, settings, new GameRun { Mute = false });
        Host.RunFrame();
        Assert.Same(Backend.SoundCues, Haptics.SoundCue);

        settings.SetMasterVolume(0.3f);
        // The setting reaches the window at once, with no frame in between.
        Assert.Equal(0.3f, Backend.Volume);
        settings.SetSoundOn(false);
        // Switching sound off gives 0 although the master volume is still 0.3.
        Assert.Equal(0f, Backend.Volume);
        settings.SetShowFrameTime(true);
        Assert.True(Backend.ShowFrameStats);
        Host.RunFrame();
    }
}

/// <summary>
/// These are plain tests without the window attribute: they compute samples and play nothing, so
/// they also run without a display or an audio device.
/// </summary>
public sealed class SoundCueTests
{
    [Theory]
    [InlineData(HapticPattern.Success)]
    [InlineData(HapticPattern.Failure)]
    [InlineData(HapticPattern.SoftImpact)]
    public void Each_pattern_is_a_short_audible_cue_that_starts_and_ends_silent(HapticPattern pattern)
    {
        short[] s = SoundCueSynth.Samples(pattern);
        float seconds = s.Length / (float)SoundCueSynth.SampleRate;
        Assert.InRange(seconds, 0.02f, 0.3f);
        // Widened to int because Math.Abs throws on the short value -32768. The peak must exceed
        // 32767 / 5 = 6553.
        Assert.True(s.Max(v => Math.Abs((int)v)) > short.MaxValue / 5, "the cue is too quiet");
        Assert.True(Math.Abs((int)s[0]) < 200 && Math.Abs((int)s[^1]) < 2000, "the cue clicks at its ends");
    }

    [Fact]
    public void The_patterns_sound_different()
    {
        // Takes every value of the enum, so a new pattern is covered unasked and fails if its cue
        // is as long as another's.
        var lengths = Enum.GetValues<HapticPattern>().Select(p => SoundCueSynth.Samples(p).Length).ToArray();
        Assert.Equal(lengths.Length, lengths.Distinct().Count());
    }
}
