using System.Diagnostics;
using Morrowick.Engine;
using Morrowick.Engine.Raylib;
using Morrowick.Game.Scenes;

namespace LongboardRun;

/// <summary>
/// Times every frame and keeps the draw and triangle counts, from the first level's first frame on (every
/// frame when no level ever opens); the window's overlay shows the same figures.
/// </summary>
public sealed class FrameStatsRecorder
{
    private readonly RaylibBackend? _backend;
    private bool _levelSeen, _restartDue;

    public FrameStatsRecorder(EngineHost host, RaylibBackend? backend)
    {
        _backend = backend;
        if (backend is not null) backend.Stats = Stats;
        host.Scenes.SceneLoaded += (scene, _) =>
        {
            if (_levelSeen || !scene.Path.StartsWith(LevelScenes.PathPrefix, StringComparison.Ordinal)) return;
            _levelSeen = true;
            _restartDue = true;
        };
    }

    public FrameStats Stats { get; } = new();

    /// <summary>Runs one frame and records it.</summary>
    public void RunFrame(EngineHost host)
    {
        if (_restartDue) { _restartDue = false; Stats.Clear(); }
        long start = Stopwatch.GetTimestamp();
        host.RunFrame();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Stats.Record(ms, _backend?.LastFrameDraws ?? 0, _backend?.LastFrameTriangles ?? 0);
    }
}
