using System.Globalization;

namespace Morrowick.Game;

/// <summary>
/// The one-line records of how a try ended, read by the difficulty script and the endless levels' proof:
/// <c>Level failed: level 5 "Saw School", at 140 of 420, cause saw</c> and its twin <c>Level result: ...</c>.
/// </summary>
public static class LevelLines
{
    public const string FailedPrefix = "Level failed: ";
    public const string ResultPrefix = "Level result: ";

    /// <summary>How a failed try ended: a saw met the head, a barrier found no rider to take, or the board was lost otherwise.</summary>
    public enum Cause { Saw, Barrier, Fall }

    /// <summary>"level 5" for a shipped level, "Endless 3" for a generated one.</summary>
    public static string Title(int levelNumber, int endlessNumber) =>
        endlessNumber > 0 ? Inv($"Endless {endlessNumber}") : Inv($"level {levelNumber}");

    public static string Failed(string title, string name, float at, float of, Cause cause) =>
        FailedPrefix + Inv($"{title} \"{name}\", at {Whole(at)} of {Whole(of)}, cause {cause.ToString().ToLowerInvariant()}");

    public static string Result(string title, string name, int riders, int distance, int coins) =>
        ResultPrefix + Inv($"{title} \"{name}\", riders {riders}, distance {distance}, coins {coins}");

    private static int Whole(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
