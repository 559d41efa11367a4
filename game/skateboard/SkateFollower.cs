using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>Keeps a rider on its point of the board, after every other per-frame update.</summary>
public sealed class SkateFollower : Component
{
    public SkateBoardIdentifier identifier;
    public bool ignoreScale;

    public void UpdateIdentifier(SkateBoardIdentifier identifier) => this.identifier = identifier;

    protected override void OnLateUpdate() => Follow();

    public void Follow()
    {
        // A point that was cut away leaves the rider where it is; the board throws surplus riders itself.
        if (!identifier.TryGetSplinePoint(out var point)) return;
        var so = SceneObject;
        so.SetPositionAndRotation(point.position, point.rotation);
        if (!ignoreScale) so.LocalScale = point.scale;
    }
}
