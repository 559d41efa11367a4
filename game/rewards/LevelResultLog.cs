using System.Globalization;

namespace Morrowick.Game;

/// <summary>
/// The one-line summaries of finished levels that tools read from the log, byte for byte. Every line naming a
/// level's result is written here, so they share one shape.
/// </summary>
public static class LevelResultLog
{
    public const string ResultPrefix = "Level result: ";
    public const string FailedPrefix = "Level failed: ";

    /// <summary>How a failed try ended: a saw met the head, a barrier found no rider to take, or the board was lost otherwise.</summary>
    public enum Cause { Saw, Barrier, Fall }

    /// <summary>How the player sees the level: its number and its name in quotes.</summary>
    public static string Level(int number, string name) => string.Create(CultureInfo.InvariantCulture, $"level {number} \"{name}\"");

    /// <summary>The same for a generated level ("Endless 3" and its name); a shipped one when <paramref name="endlessNumber"/> is 0.</summary>
    public static string Level(int number, string name, int endlessNumber) =>
        endlessNumber > 0 ? string.Create(CultureInfo.InvariantCulture, $"{EndlessTitle(endlessNumber)} \"{name}\"") : Level(number, name);

    /// <summary>What the HUD and the result lines call generated level <paramref name="endlessNumber"/>: "Endless 3".</summary>
    public static string EndlessTitle(int endlessNumber) => string.Create(CultureInfo.InvariantCulture, $"Endless {endlessNumber}");

    /// <summary><c>Level result: level 7 "Frozen Lanes", riders 18, distance 430, coins 12 x3 = 36, bank 245</c></summary>
    public static string Result(int number, string name, int riders, int distance, int coins, int multiplier, int earned, int bank, int endlessNumber = 0) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{ResultPrefix}{Level(number, name, endlessNumber)}, riders {riders}, distance {distance}, coins {coins} x{multiplier} = {earned}, bank {bank}");

    /// <summary><c>Level failed: level 5 "Saw School", at 140 of 420, cause saw</c>: where along the track the board was lost, of the finish line.</summary>
    public static string Failed(int number, string name, float at, float of, Cause cause, int endlessNumber = 0) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{FailedPrefix}{Level(number, name, endlessNumber)}, at {Whole(at)} of {Whole(of)}, cause {cause.ToString().ToLowerInvariant()}");

    private static int Whole(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
}
