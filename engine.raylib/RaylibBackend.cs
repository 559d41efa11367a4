using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Morrowick.Engine.Raylib;

public sealed class RaylibBackendOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Longboard Run";

    /// <summary>Multisampled edges; null leaves the choice to the renderer. Fixed when the window opens.</summary>
    public bool? AntiAliasing { get; init; }

    /// <summary>Open the window borderless over the whole screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The content folder (holding fonts/); the engine's usual search when null.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Frame rate used while the application asks for the platform default (-1).</summary>
    public int DefaultFrameRate { get; init; } = 60;

    /// <summary>Where the built-in camera stands until the scene has a camera of its own.</summary>
    public Vec3 DefaultCameraPosition { get; init; } = new(0f, 4f, -8f);
    public Vec3 DefaultCameraTarget { get; init; } = new(0f, 0.5f, 0f);
    public float DefaultFieldOfView { get; init; } = 60f;
}

/// <summary>
/// The desktop window over raylib: opens a resizable portrait window, turns the platform's mouse, touch
/// and key events into the engine's input, and draws every active mesh renderer with one lit shader,
/// then particles, then the user interface.
/// </summary>
public sealed unsafe class RaylibBackend : IPlatformBackend, IDisposable
{
    private readonly RaylibBackendOptions _options;
    private readonly LitShader _shader;
    private readonly GpuMeshCache _meshes = new();
    private readonly TextDrawer _text;
    private readonly UiDrawer _ui;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly List<MeshRenderer> _transparent = new();
    private readonly string _contentRoot;
    private RlMaterial _material;
    private Texture2D _white;
    private readonly RaylibInput _input;
    private readonly FrameTimeOverlay _frameTime = new();
    private int _appliedFrameRate = int.MinValue;
    private string? _screenshotPath;
    private bool _shutDown;
    private Mat4 _view, _projection;
    private Vec3 _cameraPosition;
    private Quat _cameraRotation;
    private Color _background;
    private Particle[] _particles = new Particle[256];
    private readonly Texture2D _particleTexture;
    private readonly RaylibSoundCues _cues = new();

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        _options = options ?? new RaylibBackendOptions();
        _contentRoot = _options.ContentRoot ?? EngineHost.FindContentRoot();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        AntiAliasing = _options.AntiAliasing ?? true;
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | (AntiAliasing ? ConfigFlags.Msaa4xHint : 0));
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is a display available? try xvfb-run).");
        try
        {
            RL.SetWindowMinSize(180, 320);
            _input = new RaylibInput();
            _shader = new LitShader();
            _material = RL.LoadMaterialDefault();
            _material.Shader = _shader.Shader;
            _white = _material.Maps[0].Texture;
            _text = new TextDrawer(_contentRoot);
            _ui = new UiDrawer(_text, TryTexture);
            var dot = RL.GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
            _particleTexture = RL.LoadTextureFromImage(dot);
            RL.UnloadImage(dot);
            RL.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
        }
        catch
        {
            RL.CloseWindow();
            throw;
        }
        ApplyFrameRate(-1);
        if (_options.Fullscreen) RaylibWindow.SetFullscreen(true);
    }

    /// <summary>Whether the window was opened with multisampled edges.</summary>
    public bool AntiAliasing { get; }

    /// <summary>Draws the frame time in the top-left corner.</summary>
    public bool ShowFrameTime { get => _frameTime.Enabled; set => _frameTime.Enabled = value; }

    /// <summary>The window covers the whole screen (borderless).</summary>
    public bool Fullscreen { get => RaylibWindow.IsFullscreen; set => RaylibWindow.SetFullscreen(value); }

    /// <summary>Master volume of the game's sounds, 0 to 1.</summary>
    public float Volume { get => _cues.Volume; set => _cues.Volume = value; }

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
        SetUpCamera(w / (float)h);

        RL.BeginDrawing();
        RL.ClearBackground(ToRl(_background));

        ClipSpace.BeginWorld(_view, _projection);
        DrawMeshes();
        DrawParticles();
        ClipSpace.EndWorld();

        DrawUserInterface(host, h);
        _frameTime.Draw();

        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreenshot(path);
        }
        RL.EndDrawing();
        _meshes.ReleaseUnused();
    }

    /// <summary>The scene's main camera, or the built-in one until the scene has a camera.</summary>
    private void SetUpCamera(float aspect)
    {
        Vec3 eye;
        Quat rotation;
        float fov, near, far;
        var camera = Camera.Main;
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
    }

    private void DrawMeshes()
    {
        _shader.SetFrame(Lighting, _cameraPosition, _background);
        var renderers = MeshRenderer.Active;
        _transparent.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Material.Transparent) { _transparent.Add(r); continue; }
            Draw(r);
        }
        if (_transparent.Count == 0) return;
        // Far to near, so nearer transparent surfaces blend over farther ones.
        for (int i = 1; i < _transparent.Count; i++)
        {
            var r = _transparent[i];
            float d = Distance(r);
            int j = i - 1;
            while (j >= 0 && Distance(_transparent[j]) < d) { _transparent[j + 1] = _transparent[j]; j--; }
            _transparent[j + 1] = r;
        }
        foreach (var r in _transparent) Draw(r);
        _transparent.Clear();
    }

    private float Distance(MeshRenderer r) => Vec3.SqrDistance(r.SceneObject.Position, _cameraPosition);

    private void Draw(MeshRenderer r)
    {
        if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh) return;
        if (!_meshes.TryGet(mesh, out var gpu)) return;
        var m = r.Material;
        Texture2D tex = m.TexturePath is { } tp ? Texture(tp) : _white;
        _shader.SetMaterial(m.Lit, m.UseVertexColors, tex.Id != _white.Id);
        _material.Maps[0].Color = ToRl(m.Color);
        _material.Maps[0].Texture = tex;
        RL.DrawMesh(gpu, _material, ClipSpace.ToRaylib(r.SceneObject.LocalToWorldMatrix));
    }

    private Texture2D Texture(string contentPath) => TryTexture(contentPath) ?? _white;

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

    /// <summary>Live particles as camera-facing soft quads, in world space like everything else in the world pass.</summary>
    private void DrawParticles()
    {
        var systems = ParticleSystem.Active;
        if (systems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Vec3 right = _cameraRotation * Vec3.Right, up = _cameraRotation * Vec3.Up;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            if (_particles.Length < ps.ParticleCount) _particles = new Particle[Math.Max(ps.ParticleCount, _particles.Length * 2)];
            int n = ps.GetParticles(_particles);
            Rlgl.SetTexture(_particleTexture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = 0; i < n; i++)
            {
                ref readonly Particle p = ref _particles[i];
                if (p.Color.A <= 0f || p.Size <= 0f) continue;
                Vec3 c = ps.ToWorld(p.Position);
                float half = p.Size * 0.5f;
                float roll = p.Rotation3D.Z * Mathf.Deg2Rad;
                float cos = MathF.Cos(roll) * half, sin = MathF.Sin(roll) * half;
                Vec3 a = right * cos + up * sin, b = up * cos - right * sin;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(ToByte(p.Color.R), ToByte(p.Color.G), ToByte(p.Color.B), ToByte(p.Color.A));
                Vertex(c - a - b, 0f, 1f);
                Vertex(c + a - b, 1f, 1f);
                Vertex(c + a + b, 1f, 0f);
                Vertex(c - a + b, 0f, 0f);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        static void Vertex(Vec3 v, float u, float t)
        {
            Rlgl.TexCoord2f(u, t);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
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
        RL.SetTargetFPS(target > 0 ? target : _options.DefaultFrameRate);
    }

    internal static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        _meshes.Dispose();
        foreach (var t in _textures.Values) if (t.Id != 0) RL.UnloadTexture(t);
        _textures.Clear();
        _text.Dispose();
        RL.UnloadTexture(_particleTexture);
        RL.MemFree(_material.Maps); // the shader and textures are released on their own
        _shader.Dispose();
        _cues.Dispose();
        _input.Dispose();
        RL.CloseWindow();
    }

    public void Dispose() => Shutdown();
}
