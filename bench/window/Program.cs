using System.Diagnostics;
using System.Globalization;
using LongboardRun;
using Morrowick.Engine;
using Morrowick.Engine.Raylib;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.ModuleManagement;

// Windowed frame-time probe, built the same way against today's tree and the new one so the two can be
// run side by side: the game's own composition with a level file standing in for level 1, game time stepped
// 1/60 s per frame (every run shows the same frames), the loop uncapped. Each frame's whole RunFrame is timed
// from the level's first frame on.
//   WindowProbe --level-file PATH [--frames N] [--autoplay] [--screenshot PATH] [--overlay] [--frame-log PATH] [--parts-every N]
// Prints "frames F, frame ms p50 A p95 B p99 C mean M, draws D (max) / d (median), triangles T (max) / t (median)".

string? levelFile = null, screenshot = null, frameLog = null;
int frames = 1500, partsEvery = 0;
bool autoplay = false, overlay = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--level-file": levelFile = args[++i]; break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--autoplay": autoplay = true; break;
        case "--frame-log": frameLog = Path.GetFullPath(args[++i]); break; // one line per level frame: ms draws triangles
        case "--parts-every": partsEvery = int.Parse(args[++i], CultureInfo.InvariantCulture); break; // triangles by kind of part every N level frames
        case "--overlay": overlay = true; break; // the new build's frame-statistics overlay, drawn over the frames
        case "--screenshot": screenshot = Path.GetFullPath(args[++i]); break;
        default: Console.Error.WriteLine($"WindowProbe: unknown option {args[i]}"); return 2;
    }
}

string content = Path.Combine(AppContext.BaseDirectory, "content");
if (levelFile is not null)
{
    // A copy of the content with the level file as the first level.
    string copy = Path.Combine(Path.GetTempPath(), "lbr-window-probe-" + Environment.ProcessId);
    CopyTree(content, copy);
    File.Copy(levelFile, Path.Combine(copy, "levels", "level01.json"), overwrite: true);
    content = copy;
}

Log.ConsoleEnabled = false;
string data = Path.Combine(Path.GetTempPath(), "lbr-window-probe-data-" + Environment.ProcessId);
var backend = new RaylibBackend(new RaylibBackendOptions { ContentRoot = content });
var host = new EngineHost(new EngineHostOptions
{
    Clock = new FakeClock(1.0 / 60.0),
    Backend = backend,
    DataDirectory = data,
    ContentRoot = content,
    FixedDeltaTime = FrameTiming.FixedStep,
});
#if !OLD_RENDERER
var overlayStats = new FrameStats();
backend.Stats = overlayStats;
backend.ShowFrameStats = overlay;
#else
if (overlay) { Console.Error.WriteLine("WindowProbe: today's build has no overlay"); return 2; }
#endif
#if !OLD_RENDERER
var parts = new Dictionary<string, long>();
if (partsEvery > 0) backend.MeshDrawn = (r, mesh) => { string k = PartKind(r.SceneObject); parts[k] = parts.GetValueOrDefault(k) + mesh.IndexCount / 3; };
#else
if (partsEvery > 0) { Console.Error.WriteLine("WindowProbe: today's build does not report its parts"); return 2; }
#endif
var times = new List<double>();
var draws = new List<int>();
var triangles = new List<long>();
try
{
    // The app's own sun, sky and fog (its private SetLighting, in both trees), so the fog ends where players see it end.
    typeof(GameApp).GetMethod("SetLighting", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)?.Invoke(null, [backend.Lighting]);
    string first = GameScenes.Compose(host, new GameRun { ContentRoot = content, Autoplay = autoplay ? Autoplayer.Style.Play : null });
    bool level = false;
    host.Scenes.SceneLoaded += (scene, _) => level |= scene.Path.StartsWith(LevelScenes.PathPrefix, StringComparison.Ordinal);
    host.Scenes.LoadNow(first);
    for (int f = 0; f < frames && !host.QuitRequested; f++)
    {
        host.TargetFrameRate = int.MaxValue; // no wait between frames
        if (screenshot is not null && f == frames - 1) backend.RequestScreenshot(screenshot);
        bool counted = level;
        long t0 = Stopwatch.GetTimestamp();
        host.RunFrame();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (!counted) continue;
        times.Add(ms);
        var (d, t) = Counts(host, backend);
#if !OLD_RENDERER
        overlayStats.Record(ms, d, t);
        if (partsEvery > 0 && times.Count % partsEvery == 0)
            Console.WriteLine($"parts at frame {times.Count}: " + string.Join(", ", parts.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")) + $", all {t}");
        parts.Clear();
#endif
        draws.Add(d);
        triangles.Add(t);
    }
}
finally
{
    host.Dispose();
    if (levelFile is not null) Directory.Delete(content, recursive: true);
    Directory.Delete(data, recursive: true);
}

if (times.Count == 0) { Console.Error.WriteLine("WindowProbe: no level frame was drawn"); return 1; }
if (frameLog is not null)
    File.WriteAllLines(frameLog, times.Select((t, k) => string.Create(CultureInfo.InvariantCulture, $"{t:0.000} {draws[k]} {triangles[k]}")));
double mean = times.Average();
times.Sort();
draws.Sort();
triangles.Sort();
Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
    "frames {0}, frame ms p50 {1:0.00} p95 {2:0.00} p99 {3:0.00} mean {4:0.00}, draws {5} (max) / {6} (median), triangles {7} (max) / {8} (median)",
    times.Count, Rank(times, 0.5), Rank(times, 0.95), Rank(times, 0.99), mean, draws[^1], draws[draws.Count / 2], triangles[^1], triangles[triangles.Count / 2]));
return 0;

static T Rank<T>(List<T> sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];

static (int, long) Counts(EngineHost host, RaylibBackend backend)
{
#if OLD_RENDERER
    // Today's renderer draws every active renderer with a mesh, one call each.
    int d = 0; long t = 0;
    foreach (var r in MeshRenderer.Active)
        if (r.IsActiveAndEnabled && r.Mesh is { VertexCount: > 0, IndexCount: > 0 } m) { d++; t += m.IndexCount / 3; }
    return (d, t);
#else
    _ = host;
    return (backend.LastFrameDraws, backend.LastFrameTriangles);
#endif
}

// Track, scenery, riders (figures, their small boards and shadows), the player's board, the rest.
static string PartKind(SceneObject o)
{
    if (o.Name == "TrackMesh") return "track";
    if (o.Name.StartsWith("Scenery", StringComparison.Ordinal)) return "scenery";
    for (var a = o; a is not null; a = a.Parent)
    {
        if (a.Name == "SkateBoard") return "board";
        if (a.Name.StartsWith("Skater", StringComparison.Ordinal) || a.Name == "MainSkater") return "riders";
    }
    return "other";
}

static void CopyTree(string from, string to)
{
    foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        Directory.CreateDirectory(dir.Replace(from, to));
    Directory.CreateDirectory(to);
    foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        File.Copy(file, file.Replace(from, to), overwrite: true);
}
