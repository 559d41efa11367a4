using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Keeps a skater's shadow where the skater stands: on the track while waiting, on the deck once riding, and
/// gone once thrown off (the body then flies free).
/// </summary>
public sealed class RiderShadow : Component
{
    public Skater? skater;
    public Rigidbody? body;
    public SceneObject? shadow;
    /// <summary>Shadow heights in the skater's local frame.</summary>
    public float waitingY = BlobShadows.Lift;
    public float ridingY;
    /// <summary>On the deck the shadow gathers under the feet.</summary>
    public float ridingScale = 0.7f;
    private Vec3 _waitingScale;
    private bool _scaled;

    protected override void OnLateUpdate()
    {
        if (shadow is null || skater is null) return;
        bool thrown = body is not null && !body.IsKinematic;
        if (thrown)
        {
            if (shadow.ActiveSelf) shadow.SetActive(false);
            return;
        }
        if (!_scaled) { _waitingScale = shadow.LocalScale; _scaled = true; }
        var p = shadow.LocalPosition;
        bool riding = skater.Interacted || ReferenceEquals(skater.skate, null);
        float y = riding ? ridingY : waitingY;
        if (p.Y != y)
        {
            shadow.LocalPosition = new Vec3(p.X, y, p.Z);
            shadow.LocalScale = riding ? _waitingScale * ridingScale : _waitingScale;
        }
    }
}
