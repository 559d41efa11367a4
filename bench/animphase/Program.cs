using System.Diagnostics;
using Morrowick.Engine;
using Morrowick.Game;
using Morrowick.Game.Scenes;
#if OLD
using Morrowick.Orbelin.Common.ModuleManagement;
#else
using Morrowick.Game.Level;
#endif

// The animation phase of the headless game, timed from outside: two systems made just before and just after
// the animation system run right before and after it in the animate phase. Public surface only, so the same
// file builds against today's tree (OLD) and the new one.
// usage: LongboardRun.AnimPhaseProbe LEVEL.json FROM TO MIN_RIDERS   (run from the tree's bench folder)
if (args.Length < 4)
{
    Console.Error.WriteLine("usage: LongboardRun.AnimPhaseProbe LEVEL.json FROM TO MIN_RIDERS");
    return 2;
}
string level = Path.GetFullPath(args[0]);
int from = int.Parse(args[1]), to = int.Parse(args[2]), minRiders = int.Parse(args[3]);
Log.ConsoleEnabled = false;
string data = Path.Combine(Path.GetTempPath(), "longboardrun-animphase-" + Environment.ProcessId);
var host = new EngineHost(new EngineHostOptions { Clock = new FakeClock(1.0 / 60.0), FixedDeltaTime = 1f / 60f, DataDirectory = data });
host.GetSystem<PhaseStart>();
host.GetSystem<AnimationSystem>();
host.GetSystem<PhaseEnd>();
string content = EngineHost.FindContentRoot();
#if OLD
MainScene.WithAutoplayer = true;
GameScenes.RegisterAll(host.Scenes, content);
var data0 = LevelFile.Parse(File.ReadAllText(level), level);
host.Scenes.Register(LevelScenes.PathFor("level01.json"), scene => LevelScene.Build(scene, data0));
Bootstrapper.Bootstrap();
host.Scenes.LoadNow(host.Scenes.PathAt(0));
#else
GameScenes.Start(host, new GameRun { ContentRoot = content, Autoplay = Autoplayer.Style.Play, LevelFile = level });
#endif
var frames = new List<long>();
var phases = new List<long>();
for (int f = 1; f <= to; f++)
{
    long t0 = Stopwatch.GetTimestamp();
    host.RunFrame();
    long t = Stopwatch.GetTimestamp() - t0;
#if OLD
    var parts = LevelScene.Parts.Current;
#else
    var parts = host.GetSystem<LevelSession>().Parts;
#endif
    bool playing = parts is not null && EngineObject.IsAlive(parts.Board) && parts.Board.Enabled && !parts.Board.Dead;
    int riders = playing ? parts!.Board.Skaters.Count : 0;
    if (f > from && playing && riders >= minRiders) { frames.Add(t); phases.Add(PhaseEnd.Last); }
}
host.Dispose();
try { Directory.Delete(data, recursive: true); } catch (IOException) { }
if (frames.Count == 0) { Console.Error.WriteLine("no frame was timed"); return 1; }
double us = 1e6 / Stopwatch.Frequency;
double share = 100.0 * phases.Sum() / frames.Sum();
frames.Sort();
phases.Sort();
Console.WriteLine($"Frames {frames.Count}: frame p50 {frames[frames.Count / 2] * us:F1} us, animation p50 {phases[phases.Count / 2] * us:F1} us, animation share {share:F1} %");
return 0;

public sealed class PhaseStart : IFrameSystem
{
    public static long At;
    public void OnAnimate() => At = Stopwatch.GetTimestamp();
}

public sealed class PhaseEnd : IFrameSystem
{
    public static long Last;
    public void OnAnimate() => Last = Stopwatch.GetTimestamp() - PhaseStart.At;
}
