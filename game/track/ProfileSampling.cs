using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>Takes the profile of the curved mesh once its collider is in the physics world.</summary>
public sealed class ProfileSampling : Component
{
    /// <summary>Sideways distance between profile samples.</summary>
    public const float DefaultSpacing = 0.1f;

    public float spacing = DefaultSpacing;
    private bool _done;

    protected override void OnEnable()
    {
        if (_done) return;
        var sampler = SceneObject.GetComponent<CurvedMeshSampler>();
        if (sampler is null) return;
        sampler.FetchBoundsFromRenderer();
        sampler.TakeSample(spacing);
        _done = true;
        if (sampler.samples.Count < 2)
            Log.Error($"ProfileSampling on '{SceneObject.Name}': the curved mesh gave {sampler.samples.Count} profile samples; the player cannot steer.");
        // Seen only by the rays; nobody needs to draw it.
        var renderer = SceneObject.GetComponent<MeshRenderer>();
        if (renderer is not null) renderer.Enabled = false;
    }
}
