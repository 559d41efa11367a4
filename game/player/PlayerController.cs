/*
 * Steers the run by turning drag events from the pointer view into
 * PlayerMotor.TargetHorizontalDistance, which the motor eases towards in its fixed step.
 * OnInputStart anchors the drag at the motor's current distance, and OnDrag measures from that
 * anchor and keeps the result between 0 and the profile's TotalDistance. StartGoingForward sets
 * the forward target, and disabling the component stops both movements.
 */
using Morrowick.Common.Input;
using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>Turns the finger's cumulative sideways drag into the motor's sideways target.</summary>
public class PlayerController : Component, ISingleDragInputListener
{
    public SinglePointerDragHandlerView? singlePointerDragHandlerView;
    public PlayerMotor? playerMotor;
    public CurvedMeshSampler? curvedMeshSampler;

    /// <summary>Profile units per inch of drag.</summary>
    public float inputSensitivity;

    /// <summary>The level's cruising speed, handed to the motor when the run starts.</summary>
    public float forwardSpeed;

    private float _pivotDistance;
    private float _pivotDragX;
    private SinglePointerDragHandlerView? _listeningTo;

    protected override void OnEnable()
    {
        // Remembered so that OnDisable unsubscribes from this same view even if the public field
        // has changed since.
        _listeningTo = singlePointerDragHandlerView;
        _listeningTo?.AddListener(this);
    }

    protected override void OnDisable()
    {
        if (_listeningTo is not null)
        {
            _listeningTo.RemoveListener(this);
            _listeningTo = null;
        }
        if (EngineObject.IsAlive(playerMotor)) playerMotor!.ResetTargets();
    }

    public void StartGoingForward()
    {
        var motor = RequireMotor();
        // A target out of reach keeps the motor going until ResetTargets replaces it.
        motor.TargetForwardDistance = float.MaxValue;
        motor.ForwardSpeed = forwardSpeed;
    }

    public void OnInputStart() => UpdatePivots(RequireMotor().HorizontalDistance, 0f);

    public void OnDrag(Vec2 cumulativeDrag)
    {
        float a = _pivotDistance + (cumulativeDrag.X - _pivotDragX) * inputSensitivity;
        if (a < 0f)
        {
            a = 0f;
            UpdatePivots(0f, cumulativeDrag.X);
        }
        else
        {
            float total = RequireProfile().TotalDistance;
            if (a > total)
            {
                a = total;
                // Re-anchoring makes a reversed drag act at once: with total 4, sensitivity 2 and
                // pivot 3 at drag 0, a drag of 1 gives 5, clamped to 4; back at 0.5 the target is
                // 3, not still 4.
                UpdatePivots(a, cumulativeDrag.X);
            }
        }
        RequireMotor().TargetHorizontalDistance = a;
    }

    public void OnInputEnd()
    {
    }

    /// <summary>Re-anchors the drag: from now on the drag is measured from <paramref name="dragX"/> at profile distance <paramref name="distance"/>.</summary>
    public void UpdatePivots(float distance, float dragX)
    {
        _pivotDistance = distance;
        _pivotDragX = dragX;
    }

    private PlayerMotor RequireMotor() => playerMotor
        ?? throw new InvalidOperationException($"PlayerController on '{SceneObject.HierarchyPath}' has no player motor.");

    private CurvedMeshSampler RequireProfile() => curvedMeshSampler
        ?? throw new InvalidOperationException($"PlayerController on '{SceneObject.HierarchyPath}' has no curved mesh sampler.");
}
