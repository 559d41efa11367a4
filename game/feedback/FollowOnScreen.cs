using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>Keeps its screen element over a world object (through the main camera), inside the screen.</summary>
public sealed class FollowOnScreen : Component
{
    public SceneObject? target;
    /// <summary>Added to the target's position, in world axes.</summary>
    public Vec3 worldOffset;
    /// <summary>Added on screen, in reference pixels.</summary>
    public Vec2 screenOffset;
    public float margin = 24f;

    private UiRect? _rect;

    protected override void OnLateUpdate()
    {
        var rect = _rect ??= GetComponent<UiRect>();
        var cam = Camera.Main;
        if (!IsAlive(target) || rect is null || cam is null) return;
        ScreenAnchor.Place(rect, cam, target.Position + worldOffset, screenOffset, margin);
    }
}
