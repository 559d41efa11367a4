using Morrowick.Engine;

namespace Morrowick.Game.Level;

/// <summary>The cross-section of the curved track: a shallow parabolic half-pipe.</summary>
public sealed class ProfileShape
{
    /// <summary>Sideways extent of the riding surface.</summary>
    public float Width = 7f;
    /// <summary>How much higher the edges are than the middle.</summary>
    public float Depth = 0.9f;
    public int Segments = 24;
    public float RailHeight = 0.35f;

    public float HalfWidth => Width * 0.5f;

    /// <summary>Surface height at sideways coordinate x (0 in the middle).</summary>
    public float HeightAt(float x)
    {
        float u = Math.Clamp(x / HalfWidth, -1f, 1f);
        return Depth * u * u;
    }

    /// <summary>Surface normal at x in the profile plane (x sideways, y up).</summary>
    public Vec3 NormalAt(float x)
    {
        float u = Math.Clamp(x / HalfWidth, -1f, 1f);
        float slope = 2f * Depth * u / HalfWidth;
        return new Vec3(-slope, 1f, 0f).Normalized;
    }

    /// <summary>Pose on the surface at sideways x, tilted to it, given the path's pose on the middle line.</summary>
    public Pose SurfacePose(Pose pathPose, float x)
    {
        Vec3 position = pathPose.Position + pathPose.Rotation * new Vec3(x, HeightAt(x), 0f);
        Vec3 up = pathPose.Rotation * NormalAt(x);
        return new Pose(position, Quat.LookRotation(pathPose.Rotation * Vec3.Forward, up));
    }
}
