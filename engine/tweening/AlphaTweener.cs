/*
 * Moves the target's Alpha in a straight line from a sampled start to a fixed end. StartValue is 0
 * until ReadStartValue runs, so ChangeMagnitude and Apply depend on that call coming first.
 */
namespace Morrowick.Engine;

/// <summary>Fades a user-interface alpha.</summary>
public sealed class AlphaTweener : Tweener
{
    private readonly IAlphaTarget _target;

    internal AlphaTweener(IAlphaTarget target, float end, float duration) : base(duration)
    {
        _target = target ?? throw new ArgumentNullException(nameof(target));
        EndValue = end;
        Target = target;
    }

    public float StartValue { get; private set; }
    public float EndValue { get; }

    private protected override void ReadStartValue() => StartValue = _target.Alpha;
    private protected override float ChangeMagnitude => MathF.Abs(EndValue - StartValue);
    /// <summary>
    /// Progress isn't clamped here: 1.1 on a fade from 0 to 1 writes 1.1.
    /// </summary>
    private protected override void Apply(float progress) => _target.Alpha = StartValue + (EndValue - StartValue) * progress;
}
