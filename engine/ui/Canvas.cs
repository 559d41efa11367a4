namespace Morrowick.Engine;

/// <summary>
/// The root of a screen-space user interface. Its children are laid out in reference pixels
/// (portrait 1080 x 1920 by default) and scaled to the real screen. Canvases draw in ascending
/// <see cref="SortOrder"/>, so the highest sort order is on top; equal orders draw in the order
/// they were enabled. A canvas under another canvas is drawn as a canvas of its own.
/// </summary>
public sealed class Canvas : Component
{
    internal int EnableSequence;

    public Vec2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 scales with the screen's width, 1 with its height, in between a blend of both (when not <see cref="Expand"/>).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// The whole reference area fits on every screen: the scale is the smaller of the width and height ratios,
    /// so a window wider or taller than the reference shape gets more room around it, never a cut. On by default;
    /// off, <see cref="MatchWidthOrHeight"/> blends the two ratios instead.
    /// </summary>
    public bool Expand { get; set; } = true;

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference pixel, times the player's interface scale (<see cref="UiSystem.Scale"/>).</summary>
    public float ScaleFactor
    {
        get
        {
            Vec2 screen = Screen.Size;
            float player = SceneObject.Host.TryGetSystem<UiSystem>(out var ui) ? ui!.Scale : 1f;
            if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return player;
            if (Expand) return MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y) * player;
            float logW = MathF.Log2(screen.X / ReferenceResolution.X);
            float logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
            return MathF.Pow(2f, Mathf.Lerp(logW, logH, MatchWidthOrHeight)) * player;
        }
    }

    /// <summary>The whole screen, in pixels.</summary>
    public Rect PixelRect => new(0f, 0f, Screen.Width, Screen.Height);

    protected internal override void OnEnable() => UiSystem.Require().Register(this);
    protected internal override void OnDisable() => EngineHost.Current?.GetSystem<UiSystem>().Unregister(this);
}
