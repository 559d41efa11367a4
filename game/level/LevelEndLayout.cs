using Morrowick.Engine;

namespace Morrowick.Game.Level;

/// <summary>
/// The level-end paths worked out from the scenery values, in the frame at the end of the track
/// (origin at the last node, z along its flattened direction, y up). The ramp rises from the end of the
/// track and leaves in the jump's own direction; the jump is one parabolic arc that lands on the final
/// stage at the ramp's height; the fall path dives from wherever the board stops onto the landmark ground.
/// </summary>
public sealed class LevelEndLayout
{
    public LevelEndLayout(LevelEndScenery s)
    {
        Scenery = s;
        float L = s.RampLength, H = s.RampHeight, J = s.JumpLength, JH = s.JumpHeight;
        Vec3 top = new(0f, H, L);
        Vec3 apexControl = new(0f, H + 2f * JH, L + J * 0.5f);
        Vec3 land = new(0f, H, L + J);
        JumpControls = new[] { top, top + (apexControl - top) * (2f / 3f), land + (apexControl - land) * (2f / 3f), land };

        Vec3 launch = (apexControl - top).Normalized;
        float handle = MathF.Min(0.4f * L, launch.Y > 1e-3f ? 0.9f * H / launch.Y : 0.4f * L);
        RampControls = new[] { Vec3.Zero, new Vec3(0f, 0f, 0.45f * L), top - launch * handle, top };

        Vec3 stageEnd = land + new Vec3(0f, 0f, s.FinalStageLength);
        FinalStageControls = Straight(land, stageEnd);
        BrakeControls = Straight(stageEnd, stageEnd + new Vec3(0f, 0f, s.BrakeLength));

        float F = s.FallForward, D = s.FallDrop;
        // A thrown board's arc: it leaves level, carried on by its speed, and drops ever steeper (y = -D (z / F)^2).
        FallControls = new[] { Vec3.Zero, new Vec3(0f, 0f, F / 3f), new Vec3(0f, -D / 3f, 2f * F / 3f), new Vec3(0f, -D, F) };

        GroundY = -s.GroundDepth;
        LandmarkStartZ = L + 1f;
        LandmarkEndZ = L + J + F + 3f;
    }

    public LevelEndScenery Scenery { get; }
    public Vec3[] RampControls { get; }
    public Vec3[] JumpControls { get; }
    public Vec3[] FinalStageControls { get; }
    public Vec3[] BrakeControls { get; }
    /// <summary>In the fall path's own frame: it starts at its origin, which is moved to the player.</summary>
    public Vec3[] FallControls { get; }

    /// <summary>Height of the top of the landmark tiles.</summary>
    public float GroundY { get; }
    public float LandmarkStartZ { get; }
    public float LandmarkEndZ { get; }

    public Vec3 ChestPosition => BrakeControls[3] + new Vec3(0f, 0f, 3f);

    /// <summary>Highest point of the jump above the end of the track.</summary>
    public static float HighestJumpPoint(LevelEndScenery s) => s.RampHeight + s.JumpHeight;

    /// <summary>The z range of landmark tile i of n.</summary>
    public (float From, float To) LandmarkSpan(int i, int n)
    {
        float w = (LandmarkEndZ - LandmarkStartZ) / n;
        return (LandmarkStartZ + i * w, LandmarkStartZ + (i + 1) * w);
    }

    /// <summary>
    /// The landmark tile (0 first) a jump cut short at <paramref name="share"/> of its path comes down on: the
    /// fall path starts where the flight stopped and the tile is where it meets the ground.
    /// </summary>
    public int LandmarkReachedAt(float share)
    {
        var jump = TrackPath.FromControls(JumpControls);
        Vec3 from = jump.PositionAt(Math.Clamp(share, 0f, 1f) * jump.Length);
        var fall = TrackPath.FromControls(FallControls);
        const int steps = 200;
        Vec3 p = from;
        for (int i = 0; i <= steps; i++)
        {
            p = from + fall.PositionAt(fall.Length * i / steps);
            if (p.Y <= GroundY) break;
        }
        int n = Scenery.Landmarks.Count;
        for (int i = 0; i < n; i++)
            if (p.Z < LandmarkSpan(i, n).To) return i;
        return n - 1;
    }

    private static Vec3[] Straight(Vec3 a, Vec3 b) => new[] { a, Vec3.Lerp(a, b, 1f / 3f), Vec3.Lerp(a, b, 2f / 3f), b };
}
