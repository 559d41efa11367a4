/*
 * Pins selection of a best element by a computed criterion and of the closest or farthest point,
 * including ties and empty input.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.Tests.Utility;

public sealed class SelectionTests
{
    [Fact]
    public void Select_fittest_computes_each_criteria_once_and_fails_on_empty()
    {
        var calls = new List<int>();
        // The comparison returns true when the leader stays, so 9 replaces 3 and then holds
        // against 4.
        int best = SelectionUtilities.SelectFittest(new[] { 3, 9, 4 }, x => { calls.Add(x); return x; }, (leader, contender) => leader >= contender);

        Assert.Equal(9, best);
        Assert.Equal(new[] { 3, 9, 4 }, calls);
        Assert.Equal("Sequence contains no elements",
            Assert.Throws<InvalidOperationException>(() => SelectionUtilities.SelectFittest(Array.Empty<int>(), x => x, (a, b) => a > b)).Message);
    }

    [Fact]
    public void Closest_and_farthest_give_ties_to_the_later_element()
    {
        var reference = new Vec3(1, 0, 0);
        // The distances from the reference are 2, 1, 1 and 2, so each search meets a tie and must
        // return the later point.
        var points = new[] { new Vec3(3, 0, 0), new Vec3(1, 1, 0), new Vec3(1, 0, -1), new Vec3(-1, 0, 0) };

        Assert.Equal(new Vec3(1, 0, -1), SceneQuery.SelectClosest(points, reference));
        Assert.Equal(new Vec3(-1, 0, 0), SceneQuery.SelectFarthest(points, reference));
        Assert.Throws<InvalidOperationException>(() => SceneQuery.SelectClosest(Array.Empty<Vec3>(), reference));
    }
}
