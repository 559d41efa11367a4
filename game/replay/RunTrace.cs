using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// A fingerprint of the simulation: at every fixed step with a board, a hash of the board's points and
/// its riders' count, folded into one running hash. Two runs that print the same
/// <see cref="Line"/> moved the board identically. One digest byte per step says where two traces part.
/// </summary>
public sealed class RunTrace : IFrameSystem
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;
    private readonly TapeWriter _digests = new(1 << 16);

    /// <summary>Where the board is (set by the composition); null or a destroyed board skips the step.</summary>
    public Func<SkateBoard?>? Board { get; set; }

    public long Steps { get; private set; }
    public ulong Hash { get; private set; } = Offset;

    /// <summary>One byte per traced step, from that step's own hash.</summary>
    public ReadOnlySpan<byte> Digests => _digests.Written;

    /// <summary>The line recorded and replayed runs print at exit, exactly in this form.</summary>
    public string Line => FormatLine(Steps, Hash);

    public static string FormatLine(long steps, ulong hash) => $"trace: {steps} steps, hash {hash:x16}";

    public void OnFixedStep(float fixedDeltaTime)
    {
        var board = Board?.Invoke();
        if (!EngineObject.IsAlive(board) || board.spline is null) return;
        ulong h = Offset;
        var points = board.spline.PointSpan;
        h = Mix(h, (uint)points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i].position;
            h = Mix(h, (uint)BitConverter.SingleToInt32Bits(p.X));
            h = Mix(h, (uint)BitConverter.SingleToInt32Bits(p.Y));
            h = Mix(h, (uint)BitConverter.SingleToInt32Bits(p.Z));
        }
        h = Mix(h, (uint)board.Skaters.Count);
        Hash = Mix(Mix(Hash, (uint)h), (uint)(h >> 32));
        _digests.Byte((byte)(h ^ h >> 8 ^ h >> 16 ^ h >> 24 ^ h >> 32 ^ h >> 40 ^ h >> 48 ^ h >> 56));
        Steps++;
    }

    private static ulong Mix(ulong h, uint v)
    {
        for (int i = 0; i < 4; i++)
        {
            h = (h ^ (v & 0xFF)) * Prime;
            v >>= 8;
        }
        return h;
    }
}
