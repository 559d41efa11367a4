using Morrowick.Engine;
using Morrowick.Orbelin.Common.LevelManagement;

namespace Morrowick.Game.Scenes;

/// <summary>Watches the played level file and reloads the level when it changes; shows a broken edit's error.</summary>
public sealed class LevelFileWatcher : Component
{
    /// <summary>Real seconds between looks at the file's time stamp.</summary>
    public float pollInterval = 0.5f;

    private DateTime _stamp;
    private long _size;
    private float _untilPoll;
    private bool _reloadPending;
    private TextLabel? _problem;
    private string? _shown;

    protected override void OnStart()
    {
        (_stamp, _size) = Stamp();
        var canvas = new SceneObject("LevelFileProblem", SceneObject);
        canvas.AddComponent<Canvas>().SortOrder = 50;
        canvas.AddComponent<UiRect>().Stretch();
        var o = new SceneObject("Text", canvas);
        o.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.22f), Vec2.Zero, new Vec2(1100f, 120f));
        _problem = o.AddComponent<TextLabel>();
        _problem.FontSize = 22f;
        _problem.Color = new Color(1f, 0.35f, 0.3f);
        _problem.Outline = true;
        _problem.OutlineColor = new Color(0.1f, 0.05f, 0.05f);
        _problem.Text = "";
    }

    protected override void OnUpdate()
    {
        _untilPoll -= Time.UnscaledDeltaTime;
        if (_untilPoll <= 0f)
        {
            _untilPoll = pollInterval;
            var stamp = Stamp();
            if (stamp != (_stamp, _size))
            {
                (_stamp, _size) = stamp;
                if (LevelFilePlay.TryReload())
                {
                    Log.Info($"Level file {LevelFilePlay.Display} changed; reloading \"{LevelFilePlay.Current!.Name}\"");
                    _reloadPending = true;
                }
                else Log.Error($"Level file changed but cannot be used; the last good version keeps running. {LevelFilePlay.Problem}");
            }
        }
        if (_reloadPending && LevelServiceLocator.Instance.ActiveLoader is { IsLoading: false } loader)
        {
            _reloadPending = false;
            // A result screen stops the clock; the new version starts with it running.
            Time.TimeScale = 1f;
            loader.ReloadCurrentLevel();
        }
        if (_problem is not null && !ReferenceEquals(LevelFilePlay.Problem, _shown))
        {
            _shown = LevelFilePlay.Problem;
            _problem.Text = _shown is null ? "" : "Level file not reloaded:\n" + _shown;
        }
    }

    private static (DateTime, long) Stamp()
    {
        try
        {
            var info = new FileInfo(LevelFilePlay.FullPath ?? "");
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return (DateTime.MinValue, -1);
        }
    }
}
