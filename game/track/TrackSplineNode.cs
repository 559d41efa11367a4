using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// One node of a track spline as a level file describes it. The curve leaves the node towards
/// <see cref="Position"/> + <see cref="Tangent"/> and arrives from <see cref="Position"/> − <see cref="Tangent"/>,
/// so the path is smooth through every node.
/// </summary>
public readonly struct TrackSplineNode
{
    public TrackSplineNode(Vec3 position, Vec3 tangent, Vec3 up = default, float roll = 0f, Vec2 scale = default)
    {
        Position = position;
        Tangent = tangent;
        Up = up;
        Roll = roll;
        Scale = scale;
    }

    public Vec3 Position { get; }

    /// <summary>Offset from the node to its outgoing Bezier handle (a third of the curve's start velocity).</summary>
    public Vec3 Tangent { get; }

    /// <summary>Up hint at the node; zero means world up.</summary>
    public Vec3 Up { get; }

    /// <summary>Twist about the tangent, in degrees.</summary>
    public float Roll { get; }

    /// <summary>Cross-section scale; zero means (1, 1).</summary>
    public Vec2 Scale { get; }

    internal Vec3 UpOrDefault => Up == Vec3.Zero ? Vec3.Up : Up;
    internal Vec2 ScaleOrDefault => Scale == Vec2.Zero ? Vec2.One : Scale;
}
