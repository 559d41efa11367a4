/*
 * Polls the played file's time stamp and size and, when either changes, has LevelFilePlay read it
 * again. OnStart takes the first stamp and builds the hidden message box; each OnUpdate then looks
 * at the file when due, carries out a waiting reload and updates the message. LevelFilePlay holds
 * the last good level and the error text, so the host must have it before this component starts.
 */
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
    private SceneObject? _panel;
    private LevelFilePlay _file = null!;

    protected override void OnStart()
    {
        _file = Host.TryGetSystem<LevelFilePlay>(out var file) ? file! : throw new InvalidOperationException("LevelFileWatcher: the run plays no level file.");
        (_stamp, _size) = Stamp();
        var canvas = new SceneObject("LevelFileProblem", SceneObject);
        canvas.AddComponent<Canvas>().SortOrder = 50;
        canvas.AddComponent<UiRect>().Stretch();
        _panel = new SceneObject("Panel", canvas);
        _panel.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.24f), Vec2.Zero, new Vec2(1040f, 320f));
        _panel.AddComponent<Image>().Color = new Color(0.08f, 0.05f, 0.07f, 0.7f);
        _panel.SetActive(false);
        var o = new SceneObject("Text", canvas);
        o.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.24f), Vec2.Zero, new Vec2(1000f, 300f));
        _problem = o.AddComponent<TextLabel>();
        _problem.FontSize = FontSize;
        _problem.Color = new Color(1f, 0.35f, 0.3f);
        _problem.Outline = true;
        _problem.OutlineColor = new Color(0.1f, 0.05f, 0.05f);
        _problem.Text = "";
    }

    protected override void OnUpdate()
    {
        // Unscaled time keeps the polling alive while a result screen has stopped the clock.
        _untilPoll -= Time.UnscaledDeltaTime;
        if (_untilPoll <= 0f)
        {
            _untilPoll = pollInterval;
            var stamp = Stamp();
            // The new stamp is stored before the read, so a broken edit is tried and logged once
            // and not again at each look.
            if (stamp != (_stamp, _size))
            {
                (_stamp, _size) = stamp;
                if (_file.TryReload())
                {
                    Log.Info($"Level file {_file.Display} changed; reloading \"{_file.Current.Name}\"");
                    _reloadPending = true;
                }
                else Log.Error($"Level file changed but cannot be used; the last good version keeps running. {_file.Problem}");
            }
        }
        // The request waits here while a load is running. Several good edits in that time end in
        // one reload, which builds the newest.
        if (_reloadPending && LevelServiceLocator.Instance.ActiveLoader is { IsLoading: false } loader)
        {
            _reloadPending = false;
            // A result screen stops the clock; the new version starts with it running.
            Time.TimeScale = 1f;
            loader.ReloadCurrentLevel();
        }
        // Comparing references is cheap enough for each frame; a failed read brings a new message
        // string.
        if (_problem is not null && !ReferenceEquals(_file.Problem, _shown))
        {
            _shown = _file.Problem;
            _problem.Text = _shown is null ? "" : "Level file not reloaded:\n" + Wrap(_shown, LineLength);
            _panel?.SetActive(_shown is not null);
        }
    }

    private const float FontSize = 34f;
    /// <summary>Characters that fit across the message box at its font size.</summary>
    private const int LineLength = 46;

    /// <summary>Breaks a message into lines of at most about <paramref name="width"/> characters, at spaces or slashes.</summary>
    internal static string Wrap(string text, int width)
    {
        var lines = new System.Text.StringBuilder();
        int start = 0;
        while (text.Length - start > width)
        {
            // Searches back from start + width to start + 1. A space is dropped, a slash stays on
            // its line: "ab cd/ef" at width 4 gives "ab", "cd/", "ef". Without either, the line is
            // cut at width, which must be at least 1 for the loop to advance.
            int cut = text.LastIndexOfAny(new[] { ' ', '/' }, start + width, width);
            if (cut <= start) cut = start + width;
            else if (text[cut] == '/') cut++;
            lines.Append(text, start, cut - start).Append('\n');
            start = cut < text.Length && text[cut] == ' ' ? cut + 1 : cut;
        }
        return lines.Append(text, start, text.Length - start).ToString();
    }

    // One file record, refreshed at each look, so polling makes no objects.
    private FileInfo? _info;

    private (DateTime, long) Stamp()
    {
        try
        {
            var info = _info ??= new FileInfo(_file.FullPath);
            // FileInfo caches what it read, so without Refresh no change would be seen.
            info.Refresh();
            // A missing file gets size -1, which no real file has, so its vanishing and its return
            // both count as changes.
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return (DateTime.MinValue, -1);
        }
    }
}
