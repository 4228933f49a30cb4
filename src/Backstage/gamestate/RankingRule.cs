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
        var items = new List<T>(entries);
        var sums = new float[items.Count];
        for (int i = 0; i < sums.Length; i++) sums[i] = sum(items[i]);
        var result = new List<RankedEntry<T>>(items.Count);
        int rank = 0, tied = 0;
        bool any = false;
        float last = 0f;
        foreach (int at in HighestFirst(sums))
        {
            T item = items[at];
            float s = sums[at];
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

    /// <summary>
    /// The positions of <paramref name="sums"/>, highest sum first, equal sums in the order they
    /// came (a bottom-up merge sort, which is stable: of two equal sums the earlier one is taken
    /// first). The title closes a finished week on its first frame, so this runs before the
    /// window shows anything: plain loops over arrays, nothing left for the JIT to compile then.
    /// </summary>
    private static int[] HighestFirst(float[] sums)
    {
        int n = sums.Length;
        var from = new int[n];
        var to = new int[n];
        for (int i = 0; i < n; i++) from[i] = i;
        for (int width = 1; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi) to[k++] = sums[from[b]].CompareTo(sums[from[a]]) > 0 ? from[b++] : from[a++];
                while (a < mid) to[k++] = from[a++];
                while (b < hi) to[k++] = from[b++];
            }
            (from, to) = (to, from);
        }
        return from;
    }
}
