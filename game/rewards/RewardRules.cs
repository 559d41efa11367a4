namespace Morrowick.Game;

/// <summary>How a finished run turns into coins and stars.</summary>
public static class RewardRules
{
    public const int MaxStars = 3;

    /// <summary>Coins earned: the run's coins times the multiplier where it ended.</summary>
    public static int Earned(int coins, int multiplier) => checked(Math.Max(coins, 0) * Math.Max(multiplier, 1));

    /// <summary>
    /// One star for finishing, two for keeping a quarter of the level's skaters, three for half of them (about
    /// what flies the whole jump).
    /// </summary>
    public static int Stars(int riders, int levelSkaters)
    {
        if (levelSkaters <= 0) return MaxStars;
        if (riders * 2 >= levelSkaters) return 3;
        if (riders * 4 >= levelSkaters) return 2;
        return 1;
    }
}
