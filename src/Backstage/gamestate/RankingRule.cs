namespace Backstage.GameState;

/// <summary>One entry placed by <see cref="RankingRule"/>: the entry, the sum it was ranked by, and its rank (0 = unranked).</summary>
public readonly record struct RankedEntry<T>(T Item, float Sum, int Rank);

/// <summary>
/// The one ranking rule of the game, shared by the local re-ranking and the weekly online
/// ranking: entries ordered by their sums, highest first, equal sums keeping the order they came
/// in (a stable sort); competition ranks, so equal sums share a rank and the next sum skips the
/// shared places (100, 90, 90, 80 rank 1, 2, 2, 4); a sum of 0 is unranked (rank 0) and does not
/// take a place (50, 0, -10 rank 1, 0, 2).
/// </summary>
public static class RankingRule
{
    /// <summary>Orders <paramref name="entries"/> by <paramref name="sum"/> and ranks them; the input is not changed.</summary>
    public static List<RankedEntry<T>> Rank<T>(IEnumerable<T> entries, Func<T, float> sum)
    {
        // Enumerable.OrderByDescending is a stable sort
        var ordered = entries.Select(e => (item: e, sum: sum(e)))
                             .OrderByDescending(p => p.sum)
                             .ToList();
        var result = new List<RankedEntry<T>>(ordered.Count);
        int rank = 0, tied = 0;
        bool any = false;
        float last = 0f;
        foreach (var (item, s) in ordered)
        {
            if (s == 0f)
            {
                result.Add(new RankedEntry<T>(item, s, 0));
                continue;
            }
            if (!any || s != last)
            {
                rank += tied + 1;
                tied = 0;
                last = s;
                any = true;
            }
            else
            {
                tied++;
            }
            result.Add(new RankedEntry<T>(item, s, rank));
        }
        return result;
    }
}
