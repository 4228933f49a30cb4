namespace Backstage.GameState;

/// <summary>
/// What one change of a group's members costs while its formation is edited. A starting member
/// (one the group had when the edit began) leaving costs teamwork 2 and the full fee; a newcomer
/// joining costs teamwork 1 and half the fee (rounded down); undoing either gives both back, so the
/// fee of an edit that ends where it began is 0.
/// </summary>
public static class FormationFee
{
    /// <summary>The fee of one starting member leaving, in BP, MP and CP.</summary>
    public static readonly int[] Default = { 30, 500, 30 };

    /// <summary>Adds one change to <paramref name="costs"/> and returns the change of teamwork.</summary>
    public static float Apply(bool startingMember, bool joins, int[] costs, int[] costDef)
    {
        int n = Math.Min(costs.Length, costDef.Length);
        if (startingMember)
        {
            for (int c = 0; c < n; c++) costs[c] += joins ? -costDef[c] : costDef[c];
            return joins ? 2f : -2f;
        }
        for (int c = 0; c < n; c++)
        {
            int half = (int)(costDef[c] * 0.5f);
            costs[c] += joins ? half : -half;
        }
        return joins ? -1f : 1f;
    }
}
