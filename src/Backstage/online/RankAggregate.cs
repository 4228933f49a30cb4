using Backstage.GameState;
using Backstage.Platform;

namespace Backstage.Online;

/// <summary>
/// The sums of one ranking week, made from a read of the whole <c>rank_kor</c> node: per group
/// name the summed points of every player whose entry of that week names it, and how many players
/// did, in the order the names were first met. Runs off the main thread and touches no game state.
/// </summary>
public sealed class RankAggregate
{
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    /// <summary>The names in the order they were first met.</summary>
    public readonly List<string> Names = new();
    public readonly List<double> Sums = new();
    public readonly List<int> Counts = new();

    /// <summary>The week key summed.</summary>
    public string WeekKey { get; private set; } = "";
    /// <summary>The group name the left-out player's own entry gives for the week, as stored (null: none).</summary>
    public string? OwnName { get; private set; }

    public int Count => Names.Count;

    /// <summary>
    /// Sums one week. A player is skipped when its entry of the week, or the entry's group name, is
    /// missing, or the name is empty; points that are not a finite number count 0. Names are made
    /// sane (<see cref="RankPoints.CleanName"/>). The player <paramref name="leaveOut"/> (the player's
    /// own id: its own points stand locally) is not summed; its entry's name is kept in <see cref="OwnName"/>.
    /// </summary>
    public static RankAggregate Of(DbSnapshot? rankKor, string weekKey, string? leaveOut = null)
    {
        var a = new RankAggregate { WeekKey = weekKey };
        // walks the nodes themselves: a whole ranking makes no garbage per player
        if (rankKor?.Node is not { IsLeaf: false } all) return a;
        foreach (var player in all.Children)
        {
            var entry = player.Value.IsLeaf ? null : player.Value.Child(weekKey);
            var week = entry is { IsLeaf: false } ? entry : null;
            if (leaveOut != null && player.Key == leaveOut)
            {
                var own = week?.Child("groupName")?.Value;
                a.OwnName = string.IsNullOrEmpty(own) ? null : own;
                continue;
            }
            if (week == null) continue;
            string name = RankPoints.CleanName(week.Child("groupName")?.Value);
            if (name.Length == 0) continue;
            a.Add(name, RankPoints.ForSum(week.Child("rankPt")?.Value), 1);
        }
        return a;
    }

    /// <summary>Adds points and players to a name (appended when first met).</summary>
    public void Add(string name, double points, int players)
    {
        if (_index.TryGetValue(name, out int i))
        {
            Sums[i] += points;
            Counts[i] += players;
            return;
        }
        _index[name] = Names.Count;
        Names.Add(name);
        Sums.Add(points);
        Counts.Add(players);
    }

    /// <summary>Takes one player back from a name; a name left with no player and no points goes.</summary>
    public void Uncount(string name)
    {
        if (!_index.TryGetValue(name, out int i)) return;
        Counts[i]--;
        if (Counts[i] > 0 || Sums[i] != 0) return;
        Names.RemoveAt(i);
        Sums.RemoveAt(i);
        Counts.RemoveAt(i);
        _index.Clear();
        for (int k = 0; k < Names.Count; k++) _index[Names[k]] = k;
    }

    public bool Contains(string name) => _index.ContainsKey(name);

    /// <summary>The names in ranking order with their shown sums and ranks (the one ranking rule of the game).</summary>
    public List<RankedEntry<int>> Ranked() =>
        RankingRule.Rank(Enumerable.Range(0, Names.Count), i => RankPoints.Shown(Sums[i]));
}
