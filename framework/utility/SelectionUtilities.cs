namespace Morrowick.Orbelin.Common.Utility;

public static class SelectionUtilities
{
    public delegate TCriteria CriteriaCalculator<in TItem, out TCriteria>(TItem item);

    /// <summary>True when the leader stays ahead of the contender.</summary>
    public delegate bool CriteriaComparer<in TCriteria>(TCriteria leaderCriteria, TCriteria contenderCriteria);

    /// <summary>The element that stays leader; the calculator runs exactly once per element.</summary>
    public static TItem SelectFittest<TItem, TCriteria>(IEnumerable<TItem> source,
        CriteriaCalculator<TItem, TCriteria> criteriaCalculator, CriteriaComparer<TCriteria> criteriaComparer)
    {
        using var e = source.GetEnumerator();
        if (!e.MoveNext()) throw EmptySequence();
        TItem leader = e.Current;
        TCriteria leaderCriteria = criteriaCalculator(leader);
        while (e.MoveNext())
        {
            TItem contender = e.Current;
            TCriteria contenderCriteria = criteriaCalculator(contender);
            if (!criteriaComparer(leaderCriteria, contenderCriteria))
            {
                leader = contender;
                leaderCriteria = contenderCriteria;
            }
        }
        return leader;
    }

    /// <summary>The standard error of an operation that needs at least one element.</summary>
    internal static InvalidOperationException EmptySequence() => new("Sequence contains no elements");
}
