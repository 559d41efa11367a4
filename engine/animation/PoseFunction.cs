namespace Morrowick.Engine;

/// <summary>Writes a procedural pose for a normalised time (0 start, 1 end of the clip).</summary>
public delegate void PoseFunction(AnimationPose pose, float normalizedTime);
