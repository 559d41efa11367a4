using System.Globalization;

namespace Morrowick.Game;

/// <summary>Texts for counters, built once per number and reused, so labels that count do not allocate every frame.</summary>
public static class NumberText
{
    private const int Cached = 2048;
    private static readonly string?[] Plain = new string?[Cached];
    private static readonly string?[] Minus = new string?[Cached];

    /// <summary>The number in plain decimal digits.</summary>
    public static string Of(int n)
    {
        if ((uint)n >= Cached) return n.ToString(CultureInfo.InvariantCulture);
        return Plain[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Builds the texts of 0..<paramref name="last"/> now (as far as they are kept), so a counter
    /// that sweeps through them later allocates nothing.</summary>
    public static void Warm(int last)
    {
        for (int n = Math.Min(last, Cached - 1); n >= 0; n--) Of(n);
    }

    /// <summary>"−n" with a true minus sign, as barrier signs and losses show it.</summary>
    public static string Loss(int n)
    {
        if ((uint)n >= Cached) return "\u2212" + n.ToString(CultureInfo.InvariantCulture);
        return Minus[n] ??= "\u2212" + n.ToString(CultureInfo.InvariantCulture);
    }

    public const string PlusOne = "+1";
}
