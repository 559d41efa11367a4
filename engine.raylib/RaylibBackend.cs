using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Morrowick.Engine.Raylib;

/// <summary>
/// The desktop window over raylib: opens a resizable portrait window, turns the platform's mouse, touch
/// and key events into the engine's input, and draws what the host's <see cref="RenderRegistry"/> lists
/// and the camera sees with one lit shader, then particles, then the user interface.
/// </summary>
public sealed unsafe class RaylibBackend : IPlatformBackend, IDisposable
{
    private readonly RaylibBackendOptions _options;
    private readonly LitShader _shader;
    private readonly GpuMeshCache _meshes = new();
    private readonly WorldRenderer _world;
    private readonly ParticleDrawer _particleDrawer;
    private readonly TextDrawer _text;
    private readonly UiDrawer _ui;
    private readonly StatsOverlay _overlay;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly string _contentRoot;
    private readonly RaylibInput _input;
    private int _appliedFrameRate = int.MinValue;
    private string? _screenshotPath;
    private bool _shutDown;
    private Mat4 _view, _projection;
    private Vec3 _cameraPosition;
    private Quat _cameraRotation;
    private View _viewVolume;
    private Color _background;
    private readonly RaylibSoundCues _cues = new();

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        _options = options ?? new RaylibBackendOptions();
        _contentRoot = _options.ContentRoot ?? EngineHost.FindContentRoot();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        OpenWindow();
        try
        {
            RL.SetWindowMinSize(RaylibBackendOptions.MinWidth, RaylibBackendOptions.MinHeight);
            SetIcon(Path.Combine(_contentRoot, RaylibBackendOptions.IconFile));
            _input = new RaylibInput();
            _shader = new LitShader();
            _world = new WorldRenderer(_shader, _meshes, Texture);
            _particleDrawer = new ParticleDrawer();
            _text = new TextDrawer(_contentRoot);
            _ui = new UiDrawer(_text, TryTexture);
            _overlay = new StatsOverlay(_text);
        }
        catch
        {
            RL.CloseWindow();
            throw;
        }
        if (_options.Position is { } at) MoveOnScreen(at);
        ApplyFrameRate(-1);
        if (_options.Fullscreen) RaylibWindow.SetFullscreen(true);
    }

    /// <summary>
    /// Opens the window, multisampled when asked; on Auto it first looks at the renderer and reopens with
    /// multisampling only when that is not a software one.
    /// </summary>
    private void OpenWindow()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync && !_options.Uncapped) flags |= ConfigFlags.VSyncHint;
        _vsync = _options.VSync;
        bool msaa = _options.Antialiasing == Antialiasing.On;
        Open(msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        Renderer = GpuInfo.RendererName() ?? "unknown";
        if (_options.Antialiasing == Antialiasing.Auto && !GpuInfo.IsSoftware(Renderer))
        {
            RL.CloseWindow();
            Open(flags | ConfigFlags.Msaa4xHint);
            msaa = true;
        }
        Antialiased = msaa;
        Log.Info($"Renderer {Renderer}, anti-aliasing {(msaa ? "on" : "off")}");

        void Open(ConfigFlags f)
        {
            RL.SetConfigFlags(f);
            RL.InitWindow(_options.Width, _options.Height, _options.Title);
            if (!RL.IsWindowReady())
                throw new InvalidOperationException("The window could not be opened (is a display available? try xvfb-run).");
        }
    }

    // A remembered position is used only if some monitor still shows the window's top-left corner.
    private static void MoveOnScreen(Int2 at)
    {
        for (int m = 0; m < RL.GetMonitorCount(); m++)
        {
            Vector2 p = RL.GetMonitorPosition(m);
            if (at.X >= p.X && at.Y >= p.Y && at.X < p.X + RL.GetMonitorWidth(m) - 40 && at.Y < p.Y + RL.GetMonitorHeight(m) - 40)
            {
                RL.SetWindowPosition(at.X, at.Y);
                return;
            }
        }
    }

    /// <summary>The window's place and size on the desktop: top-left corner, width and height, in pixels.</summary>
    public (Int2 Position, Int2 Size) WindowBounds
    {
        get
        {
            Vector2 p = RL.GetWindowPosition();
            return (new Int2((int)p.X, (int)p.Y), new Int2(RL.GetScreenWidth(), RL.GetScreenHeight()));
        }
    }

    private bool _vsync;
    private int? _frameCap;

    /// <summary>Wait for the display's refresh before showing each frame (never while drawing uncapped for a measurement).</summary>
    public bool VSync
    {
        get => _vsync;
        set
        {
            if (_vsync == value || _options.Uncapped) return;
            _vsync = value;
            if (value) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>The player's frame-rate limit: null follows the game's target, 0 draws as fast as the display allows.</summary>
    public int? FrameCap
    {
        get => _frameCap;
        set
        {
            _frameCap = value is < 0 ? null : value;
            _appliedFrameRate = int.MinValue;
        }
    }

    /// <summary>The window's icon (the taskbar and title bar; macOS takes the app bundle's instead).</summary>
    private static void SetIcon(string file)
    {
        if (!File.Exists(file)) { Log.Warning($"Window icon {file} is missing; the window shows the system's default icon."); return; }
        Raylib_cs.Image image = RL.LoadImage(file);
        if (image.Width == 0) { Log.Warning($"Window icon {file} could not be read; the window shows the system's default icon."); return; }
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    /// <summary>The OpenGL renderer's name ("unknown" when it could not be asked).</summary>
    public string Renderer { get; private set; } = "unknown";

    /// <summary>Whether the window is multisampled.</summary>
    public bool Antialiased { get; private set; }

    /// <summary>Draw calls and triangles of the last drawn frame: the world's meshes and batches, one per particle system, one for the interface.</summary>
    public int LastFrameDraws { get; private set; }
    public long LastFrameTriangles { get; private set; }

    /// <summary>Told of every mesh renderer drawn and the version of its mesh drawn (a simplified one from afar), for probes.</summary>
    public Action<MeshRenderer, Mesh>? MeshDrawn { get => _world.Drawn; set => _world.Drawn = value; }

    /// <summary>The figures the frame-statistics overlay shows; the overlay is drawn while <see cref="ShowFrameStats"/> is set.</summary>
    public FrameStats? Stats { get; set; }
    public bool ShowFrameStats { get; set; }

    /// <summary>The window covers the whole screen (borderless).</summary>
    public bool Fullscreen { get => RaylibWindow.IsFullscreen; set => RaylibWindow.SetFullscreen(value); }

    /// <summary>Master volume of the game's sounds, 0 to 1.</summary>
    public float Volume { get => _cues.Volume; set => _cues.Volume = value; }

    /// <summary>No sound for the whole run: the audio device is never opened.</summary>
    public bool Muted { get => _cues.Muted; set => _cues.Muted = value; }

    /// <summary>Light, fog and sky of the drawn scene.</summary>
    public SceneLighting Lighting { get; } = new();

    /// <summary>The short sounds that stand in for haptic patterns; the app gives them to the host's desktop haptics.</summary>
    public ISoundCue SoundCues => _cues;

    /// <summary>Number of scene meshes currently held on the GPU.</summary>
    public int GpuMeshCount => _meshes.Count;

    public bool CloseRequested => !_shutDown && RL.WindowShouldClose();

    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _screenshotPath = Path.GetFullPath(path);
    }

    // ---------------------------------------------------------------- input

    public void PollInput(InputState input)
    {
        if (!_shutDown) _input.Poll(input);
    }

    // ---------------------------------------------------------------- drawing

    public void Render(EngineHost host)
    {
        if (_shutDown) return;
        ApplyFrameRate(host.TargetFrameRate);
        _meshes.BeginFrame();

        int w = Math.Max(1, RL.GetScreenWidth()), h = Math.Max(1, RL.GetScreenHeight());
        var registry = RenderRegistry.Of(host);
        SetUpCamera(registry, w / (float)h, h);

        RL.BeginDrawing();
        RL.ClearBackground(ColorBytes.ToRl(_background));

        ClipSpace.BeginWorld(_view, _projection);
        _shader.SetFrame(Lighting, _cameraPosition, _background);
        _world.Draw(registry, _viewVolume);
        _particleDrawer.Draw(registry, _cameraRotation);
        ClipSpace.EndWorld();

        DrawUserInterface(host, h);
        LastFrameDraws = _world.Draws + _particleDrawer.Draws + 1;
        LastFrameTriangles = _world.Triangles + _particleDrawer.Triangles;

        if (ShowFrameStats && Stats is { } stats) _overlay.Draw(stats, w, h);
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreenshot(path);
        }
        RL.EndDrawing();
        _meshes.ReleaseUnused();
    }

    /// <summary>The scene's main camera, or the built-in one until the scene has a camera.</summary>
    private void SetUpCamera(RenderRegistry registry, float aspect, int height)
    {
        Vec3 eye;
        Quat rotation;
        float fov, near, far;
        var camera = registry.MainCamera;
        if (EngineObject.IsAlive(camera) && camera.IsActiveAndEnabled)
        {
            eye = camera.SceneObject.Position;
            rotation = camera.SceneObject.Rotation;
            fov = camera.FieldOfView;
            near = camera.NearClip;
            far = camera.FarClip;
            _background = camera.BackgroundColor;
        }
        else
        {
            eye = _options.DefaultCameraPosition;
            rotation = Quat.LookRotation(_options.DefaultCameraTarget - eye, Vec3.Up);
            fov = _options.DefaultFieldOfView;
            near = 0.1f;
            far = 500f;
            _background = Lighting.SkyColor;
        }
        _cameraPosition = eye;
        _cameraRotation = rotation;
        _view = ClipSpace.View(eye, rotation);
        _projection = ClipSpace.Perspective(fov, aspect, near, far);
        float pixelsPerUnit = height / (2f * MathF.Tan(fov * 0.5f * Mathf.Deg2Rad));
        _viewVolume = new View(new Frustum(eye, rotation, fov, aspect, near, far), eye, pixelsPerUnit, Lighting.FogEnd);
    }

    private Texture2D Texture(string contentPath) => TryTexture(contentPath) ?? _world.White;

    /// <summary>A texture under the content folder, loaded once; null (and one logged error) when it cannot be read.</summary>
    private Texture2D? TryTexture(string contentPath)
    {
        if (_textures.TryGetValue(contentPath, out var t)) return t.Id == 0 ? null : t;
        string file = Path.Combine(_contentRoot, contentPath);
        if (File.Exists(file))
        {
            t = RL.LoadTexture(file);
            if (t.Id != 0)
            {
                RL.GenTextureMipmaps(ref t);
                RL.SetTextureFilter(t, TextureFilter.Trilinear);
            }
        }
        if (t.Id == 0) Log.Error($"Texture '{contentPath}' could not be loaded from {file}; drawing without it.");
        _textures[contentPath] = t;
        return t.Id == 0 ? null : t;
    }

    private void DrawUserInterface(EngineHost host, int height)
    {
        Rlgl.DisableBackfaceCulling();
        _ui.Draw(host, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = RL.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool ok;
            fixed (byte* p = Encoding.UTF8.GetBytes(path + "\0")) ok = RL.ExportImage(image, (sbyte*)p);
            if (ok) Log.Info($"Screenshot saved to {path}");
            else Log.Error($"The screenshot could not be written to {path}");
        }
        finally { RL.UnloadImage(image); }
    }

    private void ApplyFrameRate(int target)
    {
        if (target == _appliedFrameRate) return;
        _appliedFrameRate = target;
        RL.SetTargetFPS(_options.Uncapped ? 0 : _frameCap ?? _options.FrameRateFor(target));
    }

    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        _meshes.Dispose();
        _world.Dispose();
        _particleDrawer.Dispose();
        foreach (var t in _textures.Values) if (t.Id != 0) RL.UnloadTexture(t);
        _textures.Clear();
        _text.Dispose();
        _shader.Dispose();
        _cues.Dispose();
        _input.Dispose();
        RL.CloseWindow();
    }

    public void Dispose() => Shutdown();
}
