using Morrowick.Engine;

namespace Morrowick.Common.Input.Demo.Drag;

/// <summary>
/// Demo listener that steers its object sideways: the drag moves a target x around a pivot, clamped to the
/// platform, and the object eases towards it every frame.
/// </summary>
public class RunnerDemoPlayerController : Component, ISingleDragInputListener
{
    private SinglePointerDragHandlerView? singlePointerDragHandlerView;
    private float inputSensitivity = 5.5f;
    private float lerpSpeed = 12f;
    private Vec2 platformLimits = new(-4.5f, 4.5f);

    private float _pivotPosX;
    private float _pivotDragX;
    private float _targetPosX;

    public SinglePointerDragHandlerView? SinglePointerDragHandlerView { get => singlePointerDragHandlerView; set => singlePointerDragHandlerView = value; }
    public float InputSensitivity { get => inputSensitivity; set => inputSensitivity = value; }
    public float LerpSpeed { get => lerpSpeed; set => lerpSpeed = value; }

    /// <summary>x = lower limit, y = upper limit of the sideways position.</summary>
    public Vec2 PlatformLimits { get => platformLimits; set => platformLimits = value; }

    /// <summary>The x the object is easing towards.</summary>
    public float TargetPosX => _targetPosX;

    protected override void OnCreate()
    {
        _targetPosX = SceneObject.Position.X;
        singlePointerDragHandlerView?.AddListener(this);
    }

    protected override void OnDestroy() => singlePointerDragHandlerView?.RemoveListener(this);

    public void OnInputStart() => UpdatePivots(SceneObject.Position.X, 0f);

    public void OnDrag(Vec2 cumulativeDrag)
    {
        float candidate = _pivotPosX + (cumulativeDrag.X - _pivotDragX) * inputSensitivity;
        if (candidate < platformLimits.X) ClampAt(platformLimits.X, cumulativeDrag.X);
        else if (candidate > platformLimits.Y) ClampAt(platformLimits.Y, cumulativeDrag.X);
        else _targetPosX = candidate;
    }

    public void OnInputEnd() { }

    /// <summary>Moves the pivots so that dragging back reacts at once instead of first winding back an overshoot.</summary>
    public void UpdatePivots(float posX, float dragX)
    {
        _pivotPosX = posX;
        _pivotDragX = dragX;
    }

    private void ClampAt(float limit, float dragX)
    {
        UpdatePivots(limit, dragX);
        _targetPosX = limit;
    }

    protected override void OnUpdate()
    {
        var p = SceneObject.Position;
        p.X = Mathf.Lerp(p.X, _targetPosX, lerpSpeed * Time.DeltaTime);
        SceneObject.Position = p;
    }
}
