using System.Globalization;

namespace Morrowick.Orbelin.Common.Utility;

public static partial class Utils
{
    public const string EnglishAlphabetUppercase = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>"Level_{index}": names the database slot, not the player-facing number.</summary>
    public static string GetLevelName(int levelIndex) => string.Format(CultureInfo.InvariantCulture, "Level_{0}", levelIndex);

    public static T Identity<T>(T x) => x;

    /// <summary>A uniformly random letter A to Z not in <paramref name="except"/>; an index error when none is left.</summary>
    public static char GetRandomUppercaseEnglishLetter(IEnumerable<char>? except = null)
    {
        var candidates = new List<char>(EnglishAlphabetUppercase.Length);
        var excluded = except is null ? null : new HashSet<char>(except);
        foreach (char c in EnglishAlphabetUppercase)
            if (excluded is null || !excluded.Contains(c)) candidates.Add(c);
        if (candidates.Count == 0) throw new ArgumentOutOfRangeException(nameof(except), "Every letter of the alphabet is excluded.");
        return candidates[candidates.GetRandomIndex()];
    }

    /// <summary><paramref name="length"/> letters drawn independently; empty for length 0 or less.</summary>
    public static string GetRandomUppercaseString(int length, IEnumerable<char>? excludedLetters = null)
    {
        if (length <= 0) return "";
        var excluded = excludedLetters as IReadOnlyCollection<char> ?? excludedLetters?.ToArray();
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = GetRandomUppercaseEnglishLetter(excluded);
        return new string(chars);
    }

    public static int GetRandomIntExcept(int minInclusive, int maxExclusive, int except) =>
        DrawExcept(minInclusive, maxExclusive, v => v == except);

    /// <summary>Takes an array or a list of excluded values alike.</summary>
    public static int GetRandomIntExcept(int minInclusive, int maxExclusive, IReadOnlyCollection<int> except) =>
        DrawExcept(minInclusive, maxExclusive, except.Contains);

    /// <summary>Calls the generator until the condition holds for its value.</summary>
    public static T ConditionalGenerate<T>(Func<T, bool> passCondition, Func<T> generator)
    {
        while (true)
        {
            T value = generator();
            if (passCondition(value)) return value;
        }
    }

    // Rejection sampling never ends when every value is excluded; fail instead of hanging.
    private static int DrawExcept(int minInclusive, int maxExclusive, Func<int, bool> isExcluded)
    {
        if (maxExclusive < minInclusive) throw new ArgumentOutOfRangeException(nameof(maxExclusive), maxExclusive, "The range is empty.");
        if ((long)maxExclusive - minInclusive <= 4096 && !HasAllowedValue(minInclusive, maxExclusive, isExcluded))
            throw new ArgumentException($"Every value in [{minInclusive}, {maxExclusive}) is excluded; none can be drawn.");
        return ConditionalGenerate(v => !isExcluded(v), () => UniformRandom.Range(minInclusive, maxExclusive));
    }

    // A larger range always has a value left in practice, so only small ones are checked.
    private static bool HasAllowedValue(int minInclusive, int maxExclusive, Func<int, bool> isExcluded)
    {
        int last = maxExclusive == minInclusive ? minInclusive : maxExclusive - 1; // an empty range draws its start
        for (long v = minInclusive; v <= last; v++)
            if (!isExcluded((int)v)) return true;
        return false;
    }
}
