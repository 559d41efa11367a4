namespace Morrowick.Engine;

/// <summary>What an animator does while its figure is out of the main camera's view or far from it.</summary>
public enum AnimatorCullingMode
{
    /// <summary>The pose is written every frame, wherever the figure is.</summary>
    AlwaysAnimate,

    /// <summary>Time and transitions run as always, but the pose is not written while the figure is out of
    /// the main camera's view, and only every second or fourth frame far from it. Poses are worked out from
    /// the time, so the next write shows the pose of that moment: nothing is lost.</summary>
    CullUpdateTransforms,
}
