using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>Keeps the main camera's background at the level's sky colour while the level is open.</summary>
public sealed class SkyColor : Component
{
    public Color color = new(0.55f, 0.78f, 0.98f);

    protected override void OnUpdate()
    {
        var cam = Camera.Main;
        if (cam is not null && cam.BackgroundColor != color) cam.BackgroundColor = color;
    }
}
