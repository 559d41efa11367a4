/*
 * Holds the virtual cameras and brains that join and leave through their own OnEnable and
 * OnDisable. Each frame it first moves the virtual cameras, then runs the brains, which call back
 * into Best to pick the one to show. In the reverse order a brain would copy last frame's
 * placement.
 */
namespace Morrowick.Engine;

/// <summary>Updates the virtual cameras and the brains once per frame, after the late update.</summary>
public sealed class CameraSystem : IFrameSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();

    internal static CameraSystem Require() => EngineHost.Require().GetSystem<CameraSystem>();

    /// <summary>Enabled virtual cameras on active objects, in activation order.</summary>
    public IReadOnlyList<VirtualCamera> VirtualCameras => _cameras;

    internal void Register(VirtualCamera cam)
    {
        // Removing first prevents duplicates and puts a camera that registers again last, which
        // keeps activation order.
        _cameras.Remove(cam);
        _cameras.Add(cam);
    }

    internal void Unregister(VirtualCamera cam) => _cameras.Remove(cam);
    internal void Register(CameraBrain brain) { if (!_brains.Contains(brain)) _brains.Add(brain); }
    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>The highest-priority enabled virtual camera; the most recently activated among equals.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            // With priorities 10, 20, 20 and stamps 3, 1, 2, the third camera wins on its stamp.
            if (best is null || c.Priority > best.Priority || c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)
                best = c;
        }
        return best;
    }

    void IFrameSystem.OnAfterLateUpdate()
    {
        float dt = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            // At dt 0 a damped camera holds still; an exception costs only this camera its update.
            try { c.UpdateState(dt); } catch (Exception e) { Log.Exception(e, c); }
        }
        // Indexing, unlike foreach, tolerates an ActiveCameraChanged handler that enables or
        // disables a brain mid-loop.
        for (int i = 0; i < _brains.Count; i++)
        {
            var b = _brains[i];
            if (!b.IsActiveAndEnabled) continue;
            try { b.ManualUpdate(b.IgnoreTimeScale ? unscaled : dt); } catch (Exception e) { Log.Exception(e, b); }
        }
    }

    void IFrameSystem.OnShutdown()
    {
        _cameras.Clear();
        _brains.Clear();
    }
}
