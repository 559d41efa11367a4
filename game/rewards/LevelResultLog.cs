using System.Globalization;

namespace Morrowick.Game;

/// <summary>
/// The one-line summaries of finished levels that tools read from the log, byte for byte. Every line naming a
/// level's result is written here, so they share one shape.
/// </summary>
public static class LevelResultLog
{
    /// <summary>How the player sees the level: its number and its name in quotes.</summary>
    public static string Level(int number, string name) => string.Create(CultureInfo.InvariantCulture, $"level {number} \"{name}\"");

    /// <summary><c>Level result: level 7 "Frozen Lanes", riders 18, distance 430, coins 12 x3 = 36, bank 245</c></summary>
    public static string Result(int number, string name, int riders, int distance, int coins, int multiplier, int earned, int bank) =>
        string.Create(CultureInfo.InvariantCulture,
            $"Level result: {Level(number, name)}, riders {riders}, distance {distance}, coins {coins} x{multiplier} = {earned}, bank {bank}");
}
