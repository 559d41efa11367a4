using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Morrowick.Engine.Raylib;

/// <summary>
/// The frame-statistics overlay: the same figures the exit line prints, along the bottom edge over a dark
/// band, clear of the counters and bars at the top. The text is rebuilt twice a second, not every frame.
/// </summary>
internal sealed class StatsOverlay
{
    public const double RefreshSeconds = 0.5;
    private const float Size = 15f;

    private readonly TextDrawer _text;
    private string _first = "", _second = "";
    private long _builtAt = long.MinValue;

    public StatsOverlay(TextDrawer text) => _text = text;

    public void Draw(FrameStats stats, int screenWidth, int screenHeight)
    {
        long now = Stopwatch.GetTimestamp();
        if (_builtAt == long.MinValue || Stopwatch.GetElapsedTime(_builtAt, now).TotalSeconds >= RefreshSeconds)
        {
            _builtAt = now;
            (_first, _second) = Lines(stats.Summary());
        }
        float height = Size * 2.5f + 8f, top = screenHeight - height;
        RL.DrawRectangle(0, (int)top, screenWidth, (int)MathF.Ceiling(height), new RlColor(0, 0, 0, 150));
        var white = new RlColor(255, 255, 255, 255);
        _text.Draw(_first, new Vector2(6f, top + 4f), Size, white);
        _text.Draw(_second, new Vector2(6f, top + 6f + Size * 1.25f), Size, white);
    }

    /// <summary>The summary split before its draw counts, so it fits a portrait window.</summary>
    internal static (string, string) Lines(string summary)
    {
        int at = summary.IndexOf(", draws ", StringComparison.Ordinal);
        return at < 0 ? (summary, "") : (summary[..at], summary[(at + 2)..]);
    }
}
