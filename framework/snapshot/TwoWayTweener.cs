using Morrowick.Engine;
using Morrowick.Orbelin.Common.Snapshotting;

namespace Morrowick.Orbelin.Common.Utility;

/// <summary>
/// Moves its own scene object back and forth between two configured placements, each direction with its own
/// tween configuration. A request in the middle of a tween starts from wherever the object is at that moment.
/// </summary>
public class TwoWayTweener : Component
{
    public enum State
    {
        First = 0,
        Second = 1,
    }

    public Snapshot FirstSnapshot { get; set; }
    public Snapshot SecondSnapshot { get; set; }
    public SnapshotTweenConfig ToFirstTweenConfig { get; set; } = new();
    public SnapshotTweenConfig ToSecondTweenConfig { get; set; } = new();

    /// <summary>The end the object is at or moving to.</summary>
    public State CurrentState { get; private set; } = State.First;

    /// <summary>The last sequence started.</summary>
    public Sequence? ActiveTween { get; private set; }

    /// <summary>True from the start of a tween until its end step ran.</summary>
    public bool IsCurrentlyTweening { get; private set; }

    public void TweenToNext(bool completeActiveTween = false, Action? callback = null)
    {
        switch (CurrentState)
        {
            case State.Second: TweenToFirst(completeActiveTween, callback); break;
            case State.First: TweenToSecond(completeActiveTween, callback); break;
            default: throw new ArgumentOutOfRangeException(nameof(CurrentState), CurrentState, null);
        }
    }

    public void TweenToFirst(bool completeActiveTween = false, Action? callback = null) =>
        TweenTo(State.First, FirstSnapshot, ToFirstTweenConfig, completeActiveTween, callback);

    public void TweenToSecond(bool completeActiveTween = false, Action? callback = null) =>
        TweenTo(State.Second, SecondSnapshot, ToSecondTweenConfig, completeActiveTween, callback);

    private void TweenTo(State goal, Snapshot snapshot, SnapshotTweenConfig config, bool completeActiveTween, Action? callback)
    {
        var previous = ActiveTween;
        IsCurrentlyTweening = true;
        CurrentState = goal;

        // Forget the previous tween before stopping it: completing it runs its end step, which must not
        // clear the flag of the tween that replaces it.
        ActiveTween = null;
        previous?.Kill(completeActiveTween);

        Sequence sequence = new SnapshotTweenBuilder(SceneObject, snapshot, config).Build();
        sequence.AppendCallback(() =>
        {
            if (ReferenceEquals(ActiveTween, sequence)) IsCurrentlyTweening = false;
        });
        if (callback is not null) sequence.AppendCallback(callback);
        sequence.Play();
        ActiveTween = sequence;
    }
}
