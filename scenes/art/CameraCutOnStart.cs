using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Makes the main camera cut, not blend, to the level's first camera: the previous level's last view is
/// somewhere else in the world. Blending is restored once the cut has happened.
/// </summary>
public sealed class CameraCutOnStart : Component
{
    private CameraBrain? _brain;
    private CameraBlendCurve _saved;
    private int _frames;

    protected override void OnCreate()
    {
        _brain = Camera.Main?.SceneObject.GetComponent<CameraBrain>();
        if (_brain is null) { Enabled = false; return; }
        _saved = _brain.BlendCurve;
        _brain.BlendCurve = CameraBlendCurve.Cut;
    }

    protected override void OnUpdate()
    {
        // The brain picks the new camera after the late update of the first frame; restore on the second.
        if (++_frames < 2) return;
        if (IsAlive(_brain)) _brain.BlendCurve = _saved;
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (Enabled && IsAlive(_brain)) _brain.BlendCurve = _saved;
    }
}
