namespace Backstage.GameState;

/// <summary>The game's side of the group name rule: a name also has to differ from the company's other groups.</summary>
public static partial class GroupNames
{
    /// <summary>
    /// Why a name cannot be used, as the message the player sees, or null when it can. The name is
    /// checked as <see cref="Normalize"/> leaves it; duplicates compare exactly (another letter case is
    /// another name).
    /// </summary>
    public static string? Refusal(string? typed, IEnumerable<GroupObject> groups)
    {
        if (FormRefusal(typed) is { } refused) return refused;
        string name = Normalize(typed);
        foreach (var g in groups)
            if (g.groupName == name) return DuplicateText;
        return null;
    }
}
