using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>How far along the jump path the board has flown.</summary>
public sealed class LandMarkUI : Component
{
    public Slider? slider;

    protected override void OnCreate() => SetValue(0f);

    public void SetValue(float val)
    {
        if (slider is not null) slider.Value = val;
    }
}
