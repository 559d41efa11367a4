using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// The distance meter of the jump: a full jump reads <see cref="maxSpeed"/>. When a follow target is
/// set, the meter floats over it on screen.
/// </summary>
public sealed class DistanceIndicator : Component
{
    public TextLabel? distanceTextField;
    public Color risingColor = Color.Yellow;
    public Color otherColor = Color.White;
    /// <summary>The distance shown for a full jump.</summary>
    public float maxSpeed = 500f;

    /// <summary>Optional: the meter's rect is placed over this object's screen point.</summary>
    public SceneObject? followTarget;
    /// <summary>The camera that maps <see cref="followTarget"/> to the screen; the main camera when unset.</summary>
    public Camera? worldCamera;
    /// <summary>Offset from the target's screen point, in reference pixels.</summary>
    public Vec2 screenOffset = new(0f, 150f);

    // The text is rebuilt only when the shown number (or the label) changes.
    private int _shown = int.MinValue;
    private TextLabel? _writtenTo;

    /// <summary>The number the meter shows now.</summary>
    public int ShownDistance => _shown == int.MinValue ? 0 : _shown;

    protected override void OnCreate() => UpdateDistanceText(0f);

    public void UpdateDistanceText(float value)
    {
        int d = (int)Mathf.RoundToEven(maxSpeed * value);
        var label = distanceTextField;
        if (label is null || d == _shown && ReferenceEquals(_writtenTo, label)) return;
        _shown = d;
        _writtenTo = label;
        label.Text = NumberText.Of(d);
    }

    public void NotifyStartRising()
    {
        if (distanceTextField is not null) distanceTextField.Color = risingColor;
    }

    public void NotifyNoMoreRising()
    {
        if (distanceTextField is not null) distanceTextField.Color = otherColor;
        _docked = IsAlive(followTarget);
    }

    /// <summary>Once the flight is over a following meter settles at the top of the screen, clear of the landing and the chest.</summary>
    public Vec2 dockAnchor = new(0.5f, 0.84f);
    private bool _docked;
    // Looked up once: the meter moves every frame of the flight.
    private UiRect? _rect;

    protected override void OnLateUpdate()
    {
        if (!IsAlive(followTarget)) return;
        if (_docked)
        {
            var docked = _rect ??= GetComponent<UiRect>();
            if (docked is not null && docked.AnchorMin != dockAnchor)
            {
                docked.AnchorMin = docked.AnchorMax = dockAnchor;
                docked.AnchoredPosition = Vec2.Zero;
            }
            return;
        }
        var cam = IsAlive(worldCamera) ? worldCamera : Camera.Main;
        var rect = _rect ??= GetComponent<UiRect>();
        if (cam is null || rect is null) return;
        rect.AnchorMin = rect.AnchorMax = Vec2.Zero;
        // Behind the camera: keep the last place.
        ScreenAnchor.Place(rect, cam, followTarget.Position, screenOffset, ScreenMargin);
    }

    /// <summary>Reference pixels kept between the meter and the screen edges.</summary>
    public const float ScreenMargin = 24f;
}
