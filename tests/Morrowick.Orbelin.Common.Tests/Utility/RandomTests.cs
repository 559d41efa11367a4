/*
 * Checks the random helpers by properties that hold for any draw, by drawing often enough to see
 * each allowed value, or by reseeding where a sequence must repeat. The generator is shared by the
 * whole process, so its state is reset before each test.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.Tests.Utility;

public sealed class RandomTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before each one and no seed
    /// carries over from another test.
    /// </summary>
    public RandomTests() => FrameworkTest.ResetProcessWideState();

    [Fact]
    public void Random_letters_avoid_the_excluded_ones()
    {
        const string excluded = "ABCDEFGHIJKLMNOPQRSTUVWX";
        for (int i = 0; i < 200; i++) Assert.Contains(Utils.GetRandomUppercaseEnglishLetter(excluded), "YZ");
        // Q is the one letter left, so the result is certain; with the whole alphabet excluded
        // there is nothing to draw and the call throws.
        Assert.Equal('Q', Utils.GetRandomUppercaseEnglishLetter("ABCDEFGHIJKLMNOPRSTUVWXYZ"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.GetRandomUppercaseEnglishLetter(Utils.EnglishAlphabetUppercase));
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(-3, "")]
    [InlineData(40, null)]
    public void Random_strings_have_the_asked_length(int length, string? exact)
    {
        string s = Utils.GetRandomUppercaseString(length, "E");
        // A null expectation marks a row whose text is random, where length and letters alone can
        // be checked.
        if (exact is not null) Assert.Equal(exact, s);
        Assert.Equal(Math.Max(0, length), s.Length);
        Assert.All(s, c => Assert.True(c is >= 'A' and <= 'Z' and not 'E'));
    }

    [Fact]
    public void Get_random_int_except_draws_every_allowed_value_and_never_an_excluded_one()
    {
        var seenSingle = new HashSet<int>();
        var seenList = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            seenSingle.Add(Utils.GetRandomIntExcept(0, 4, 2));
            seenList.Add(Utils.GetRandomIntExcept(0, 5, new List<int> { 0, 3 }));
        }
        // The upper bound is exclusive: 0 to 4 without 2 leaves 0, 1 and 3.
        Assert.Equal(new[] { 0, 1, 3 }, seenSingle.Order());
        Assert.Equal(new[] { 1, 2, 4 }, seenList.Order());
        Assert.Equal(3, Utils.GetRandomIntExcept(3, 3, 5)); // an empty range draws its start
    }

    /// <summary>
    /// In the 3, 3 row the empty range offers just its start, 3, and that is excluded too.
    /// </summary>
    [Theory]
    [InlineData(2, 3, new[] { 2 })]
    [InlineData(3, 3, new[] { 3 })]
    [InlineData(0, 3, new[] { 0, 1, 2 })]
    public void GetRandomIntExcept_fails_instead_of_hanging_when_nothing_is_allowed(int min, int max, int[] except)
    {
        Assert.Throws<ArgumentException>(() => Utils.GetRandomIntExcept(min, max, except));
    }

    [Fact]
    public void Conditional_generate_returns_the_first_passing_value()
    {
        int calls = 0;
        Assert.Equal(3, Utils.ConditionalGenerate(v => v == 3, () => ++calls));
        Assert.Equal(3, calls);
    }

    [Fact]
    public void The_shared_generator_repeats_after_a_reseed()
    {
        var items = Enumerable.Range(0, 50).ToList();
        UniformRandom.Seed(7);
        // ToArray makes the draws now; a lazy query would run only at the comparison, after the
        // second seed.
        var first = Enumerable.Range(0, 10).Select(_ => items.GetRandomItem()).ToArray();
        UniformRandom.Seed(7);
        Assert.Equal(first, Enumerable.Range(0, 10).Select(_ => items.GetRandomItem()));
    }
}
