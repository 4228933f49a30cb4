using Backstage.Engine;

namespace Backstage.GameState;

/// <summary>
/// A shown row of a ranking list, as the ranking engine sees the player's own row in its update
/// popup: the engine fills it and shows or hides it, the screens draw it. Declared here, below both,
/// so the engine needs no widget and the widget no engine.
/// </summary>
public interface IRankRow
{
    GameObject gameObject { get; }

    /// <summary>Shows an entry; with <paramref name="isArrow"/> the change of place since the last ranking is drawn too.</summary>
    void SetupData(RankingObj e, bool isArrow);
}
