namespace Morrowick.Engine;

/// <summary>
/// An engine service that takes part in the frame loop. Every phase is optional. Within one phase the
/// host calls its systems in first-use order: the order in which <see cref="EngineHost.GetSystem{T}"/>
/// first created them.
/// </summary>
public interface IFrameSystem
{
    /// <summary>Once, when the host takes the service in: the host it belongs to, for services that need it.</summary>
    void OnAttached(EngineHost host) { }

    /// <summary>After this frame's input is known (user-interface dispatch).</summary>
    void OnInput() { }

    /// <summary>After the fixed-step points of one fixed step (physics).</summary>
    void OnFixedStep(float fixedDeltaTime) { }

    /// <summary>After routines resumed (tweens).</summary>
    void OnAfterRoutines() { }

    /// <summary>After tweens (animators, particles).</summary>
    void OnAnimate() { }

    /// <summary>After the late every-frame points (cameras).</summary>
    void OnAfterLateUpdate() { }

    /// <summary>The host is shutting down.</summary>
    void OnShutdown() { }
}
