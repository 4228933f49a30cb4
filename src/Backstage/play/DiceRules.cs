using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Play;

/// <summary>The dice of a turn: when a roll may be bought, the roll, which idols roll it and how it is shared.</summary>
public static class DiceRules
{
    public const int RollCostBP = 2;
    public const string NoBPText = "사업력(BP) 부족으로 행동하지 못합니다";
    public const string NoGroupText = "선택한 그룹이 없어 주사위를 굴릴 수 없습니다";
    public const string NoMemberText = "그룹에 멤버가 없어 주사위를 굴릴 수 없습니다.\n그룹 편성에서 멤버를 먼저 넣어 주세요";
    public const string NoSeasonText = "시즌 디자인을 먼저 골라 주세요";
    public const string NoBoardText = "시즌 보드가 없습니다. 시즌 디자인을 골라 새 시즌을 시작해 주세요";

    /// <summary>Why the dice cannot be bought, or null when it can.</summary>
    public enum Refusal { None, StepsPending, WalkRunning, NoGroup, NoSeason, NoDesign, NoBoard, NoMember, NoBP }

    /// <summary>
    /// Whether a roll may be bought now. Nothing is taken or changed: steps still pending or a
    /// walk under way, no group, no season or no design, an empty board, a group without members
    /// or less than 2 BP each refuse the roll.
    /// </summary>
    public static Refusal Check(GameManager hub, bool walkRunning)
    {
        var season = hub.seasonObj;
        if (season != null && season.tileMoveNum != 0) return Refusal.StepsPending;
        if (walkRunning) return Refusal.WalkRunning;
        if (hub.GetGroupObj_select() == null) return Refusal.NoGroup;
        if (season == null) return Refusal.NoSeason;
        if (season.designType < 0) return Refusal.NoDesign;
        if (hub.eventList.Count == 0 || hub.GetPosToEvent_cur() == null) return Refusal.NoBoard;
        if (hub.GetGroupToIdols(hub.basedata!.selGroup_Index).Count == 0) return Refusal.NoMember;
        if (hub.basedata.bPoint < RollCostBP) return Refusal.NoBP;
        return Refusal.None;
    }

    /// <summary>The message a refusal shows the player (none for a roll still being walked).</summary>
    public static string? Message(Refusal r) => r switch
    {
        Refusal.NoBP => NoBPText,
        Refusal.NoGroup => NoGroupText,
        Refusal.NoMember => NoMemberText,
        Refusal.NoSeason or Refusal.NoDesign => NoSeasonText,
        Refusal.NoBoard => NoBoardText,
        _ => null,
    };

    /// <summary>A roll: 1 .. maxMOVE - 1.</summary>
    public static int Roll(int maxMOVE) => Rand.Range(1, Math.Max(2, maxMOVE));

    /// <summary>
    /// The members who roll: all of them when fewer than three, else three distinct ones, from a
    /// random start stepping forward (wrapping) past those already taken.
    /// </summary>
    public static List<int> PickRollers(IReadOnlyList<int> members)
    {
        var picked = new List<int>();
        if (members.Count < 3)
        {
            picked.AddRange(members);
            return picked;
        }
        int i = Rand.Range(0, members.Count);
        while (picked.Count < 3)
        {
            if (!picked.Contains(members[i])) picked.Add(members[i]);
            i = (i + 1) % members.Count;
        }
        return picked;
    }

    /// <summary>The roll shared among <paramref name="count"/> figures: each before the last takes a random part of what remains, the last the rest.</summary>
    public static int[] Split(int roll, int count)
    {
        var shares = new int[Math.Max(0, count)];
        int remaining = roll;
        for (int i = 0; i < shares.Length; i++)
        {
            if (i == shares.Length - 1)
            {
                shares[i] = remaining;
                break;
            }
            int a = remaining > 0 ? Rand.Range(0, remaining) : 0;
            shares[i] = a;
            remaining -= a;
        }
        return shares;
    }
}
