using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>The speed bar of the ramp run: eases towards the share of the speed range the taps reached.</summary>
public sealed class TapBar : Component
{
    public Slider? slider;
    public Image? fillImage;
    public Color startColor = Color.Green;
    public Color endColor = Color.Red;
    /// <summary>Bar units per second.</summary>
    public float damp = 4f;

    private float _val;
    private float _targetVal;

    public float Value => _val;
    public float TargetValue => _targetVal;

    protected override void OnCreate() => UpdateVisual();

    public void SetValue(float val) => _targetVal = val;

    protected override void OnUpdate()
    {
        _val = Mathf.MoveTowards(_val, _targetVal, damp * Time.DeltaTime);
        UpdateVisual();
    }

    public void UpdateVisual()
    {
        if (slider is not null) slider.Value = _val;
        if (fillImage is not null) fillImage.Color = Color.Lerp(startColor, endColor, _val);
    }
}
