/*
 * Interpolates between two floats and passes each result to a setter. The start is either the
 * constructor's value or, when a getter exists, whatever ReadStartValue samples.
 */
namespace Morrowick.Engine;

/// <summary>Tweens a float through a setter.</summary>
public sealed class FloatTweener : Tweener
{
    private readonly Func<float>? _getter;
    private readonly Action<float> _setter;

    internal FloatTweener(Func<float>? getter, Action<float> setter, float from, float to, float duration) : base(duration)
    {
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _getter = getter;
        StartValue = from;
        EndValue = to;
    }

    public float StartValue { get; private set; }
    public float EndValue { get; }

    /// <summary>
    /// A getter replaces the constructor's start value, which is why Tween.To can pass 0 there.
    /// </summary>
    private protected override void ReadStartValue() { if (_getter is not null) StartValue = _getter(); }
    private protected override float ChangeMagnitude => MathF.Abs(EndValue - StartValue);
    /// <summary>
    /// Overshooting progress reaches the setter as values outside the start-to-end range.
    /// </summary>
    private protected override void Apply(float progress) => _setter(StartValue + (EndValue - StartValue) * progress);
}
