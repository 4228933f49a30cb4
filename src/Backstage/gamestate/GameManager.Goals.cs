using Backstage.Engine;

namespace Backstage.GameState;

// The season's eight goals: drawn when a season design is confirmed (a few kinds fixed by the
// design, the rest at random), each with a subject, a start value and a target; their completion
// rates during and at the end of the season; and the draw of a random member of the selected group.
public partial class GameManager
{
    private const int GoalKindCount = (int)ORDER_TYPE.REQUEST_END; // kinds 0..26 can be drawn

    private static readonly Dictionary<GAME_DESIGN, ORDER_TYPE[]> FixedGoals = new()
    {
        [GAME_DESIGN.DESIGN_HP] = new[] { ORDER_TYPE.ORDER_REST_NUM, ORDER_TYPE.ORDER_MGR, ORDER_TYPE.ORDER_TRUST },
        [GAME_DESIGN.DESIGN_WORK] = new[] { ORDER_TYPE.ORDER_WORK_NUM, ORDER_TYPE.ORDER_SHOW_NUM, ORDER_TYPE.ORDER_PR_NUM, ORDER_TYPE.ORDER_BUSINESS_NUM, ORDER_TYPE.ORDER_G_HARD_NUM },
        [GAME_DESIGN.DESIGN_ALBUM] = Array.Empty<ORDER_TYPE>(),
        [GAME_DESIGN.DESIGN_SHOW] = new[] { ORDER_TYPE.ORDER_SHOW_NUM, ORDER_TYPE.ORDER_SHOW_MAX, ORDER_TYPE.ORDER_VOCAL, ORDER_TYPE.ORDER_DANCE },
        [GAME_DESIGN.DESIGN_PR] = new[] { ORDER_TYPE.ORDER_PR_NUM, ORDER_TYPE.ORDER_PR_MAX, ORDER_TYPE.ORDER_G_LV, ORDER_TYPE.ORDER_IDOL_LV },
        [GAME_DESIGN.DESIGN_BUSINESS] = new[] { ORDER_TYPE.ORDER_BUSINESS_NUM, ORDER_TYPE.ORDER_BUSINESS_MAX, ORDER_TYPE.ORDER_VISIT_NUM, ORDER_TYPE.ORDER_VISIT_MAX },
        [GAME_DESIGN.DESIGN_HARD] = new[] { ORDER_TYPE.ORDER_G_HARD_NUM, ORDER_TYPE.ORDER_G_HARD_MAX },
        [GAME_DESIGN.DESIGN_CMU] = new[] { ORDER_TYPE.ORDER_CHAT_NUM, ORDER_TYPE.ORDER_CHAT_MAX, ORDER_TYPE.ORDER_TRUST, ORDER_TYPE.ORDER_EVENT_NUM },
    };

    /// <summary>Builds the season's goal set for a design (reusing the record when there is one) and saves it.</summary>
    public void CreateOrder(GAME_DESIGN design)
    {
        orderObj ??= new OrderObject();
        orderObj.list_types = new List<int>();
        orderObj.list_typeID = new List<int>();
        orderObj.list_targetData = new List<float>();
        orderObj.list_initData = new List<float>();
        orderObj.list_counting = new List<float>();
        orderObj.endCount = 0;
        CreateType(design);
        CreateTargetData();
        SaveOrder();
    }

    /// <summary>The goal kinds: the design's fixed kinds in order, then random kinds, all different.</summary>
    public void CreateType(GAME_DESIGN design)
    {
        if (orderObj == null) return;
        var types = orderObj.list_types ??= new List<int>();
        var fixedKinds = FixedGoals.TryGetValue(design, out var f) ? f : Array.Empty<ORDER_TYPE>();
        foreach (var k in fixedKinds) types.Add((int)k);
        int draws = orderObj.count - fixedKinds.Length; // fixed before drawing
        for (int i = 0; i < draws && types.Count < GoalKindCount; i++)
        {
            // a kind already taken moves up to the next free one, wrapping past the last kind
            int k = Rand.Range(0, GoalKindCount);
            while (types.Contains(k)) k = (k + 1) % GoalKindCount;
            types.Add(k);
        }
    }

    /// <summary>Gives every goal, in kind order, its subject, start value, target and a zero counter.</summary>
    public void CreateTargetData()
    {
        if (orderObj?.list_types == null) return;
        orderObj.list_typeID ??= new List<int>();
        orderObj.list_targetData ??= new List<float>();
        orderObj.list_initData ??= new List<float>();
        orderObj.list_counting ??= new List<float>();
        foreach (int kind in orderObj.list_types)
        {
            orderObj.list_counting.Add(0f);
            var type = (ORDER_TYPE)kind;
            switch (type)
            {
                case ORDER_TYPE.ORDER_G_LV:
                case ORDER_TYPE.ORDER_TEAMWORK:
                    CreateData_G(type);
                    break;
                case >= ORDER_TYPE.ORDER_IDOL_LV and <= ORDER_TYPE.ORDER_MGR:
                    CreateData_Idol(type);
                    break;
                case >= ORDER_TYPE.ORDER_SHOW_NUM and <= ORDER_TYPE.ORDER_REST_NUM:
                    CreateData_WorkNum(type);
                    break;
                case >= ORDER_TYPE.ORDER_ALBUM_MAX and <= ORDER_TYPE.ORDER_VISIT_MAX:
                    CreateData_WorkMax(type);
                    break;
                case ORDER_TYPE.ORDER_WORK_NUM:
                    AppendGoal(0, 0f, BoardShare(SCHEDULE_TPYE.TPYE_WORK));
                    break;
                case ORDER_TYPE.ORDER_EVENT_NUM:
                    AppendGoal(0, 0f, BoardShare(SCHEDULE_TPYE.TYPE_EVENTS));
                    break;
                default:
                    AppendGoal(0, 0f, 0f);
                    break;
            }
        }
    }

    // 55..74 % of the board's tiles of one kind, cut to a whole number.
    private float BoardShare(SCHEDULE_TPYE kind)
    {
        int n = 0;
        foreach (var e in eventList)
            if (e.stype == kind) n++;
        int p = Rand.Range(55, 75);
        return MathF.Truncate((float)(n * p) * 0.01f);
    }

    private void AppendGoal(int subject, float start, float target)
    {
        orderObj!.list_typeID!.Add(subject);
        orderObj.list_initData!.Add(start);
        orderObj.list_targetData!.Add(target);
    }

    /// <summary>A group goal: popularity level (1 or 2 more) or teamwork (1..5 more, at most 100).</summary>
    public void CreateData_G(ORDER_TYPE type)
    {
        if (orderObj == null) return;
        var g = GetGroupObj_select();
        if (type == ORDER_TYPE.ORDER_G_LV)
        {
            float start = g?.teamPopLv ?? 0;
            AppendGoal(CreateID(true), start, start + Rand.Range(1, 3));
        }
        else
        {
            float start = g?.teamWork ?? 0f;
            AppendGoal(CreateID(true), start, MathF.Min(start + Rand.Range(1f, 5f), 100f));
        }
    }

    /// <summary>A goal for one member drawn at random: popularity level, trust or one ability.</summary>
    public void CreateData_Idol(ORDER_TYPE type)
    {
        if (orderObj == null) return;
        int id = CreateID(false);
        var idol = GetIdolObj(id);
        float start, target;
        switch (type)
        {
            case ORDER_TYPE.ORDER_IDOL_LV:
                start = idol?.popLv ?? 0;
                target = start + Rand.Range(1, 3);
                if (target > 100f) target = 100f;
                break;
            case ORDER_TYPE.ORDER_TRUST:
                start = idol?.GetTrust() ?? 0f;
                target = MathF.Min(start + Rand.Range(1f, 5f), 100f);
                break;
            default:
                // the start is the stored ability as it is, before any clamp of the getters
                start = idol == null ? 0f : RawAbility(idol, type);
                target = MathF.Min(start + Rand.Range(2f, 5f), 100f);
                break;
        }
        AppendGoal(id, start, target);
    }

    /// <summary>A work-count goal: 3 up to a bound that grows with the group's level in that work.</summary>
    public void CreateData_WorkNum(ORDER_TYPE type)
    {
        if (orderObj == null) return;
        var kind = (WORK_TPYE)((int)type - (int)ORDER_TYPE.ORDER_SHOW_NUM + (int)WORK_TPYE.WORK_SHOW);
        int lv = 41; // rest goals always aim at 3 or 4, whatever the rest level
        if (type != ORDER_TYPE.ORDER_REST_NUM)
        {
            var g = GetGroupObj_select();
            lv = g == null ? 1 : GetWorkLV(g.idGroup, kind);
        }
        int bound = Math.Min((int)((lv - 1) * 0.01f * 5f + 3f), 8);
        AppendGoal((int)kind, 0f, Rand.Range(3, bound));
    }

    /// <summary>A work-rating goal: a rating from 40 up to a bound that grows with the group's level (at most 100).</summary>
    public void CreateData_WorkMax(ORDER_TYPE type)
    {
        if (orderObj == null) return;
        var kind = (WORK_TPYE)((int)type - (int)ORDER_TYPE.ORDER_ALBUM_MAX);
        int lv = GetWorkLV(basedata?.selGroup_Index ?? -1, kind);
        float high = MathF.Min(40f + 3f * (lv - 1), 100f);
        AppendGoal((int)kind, 0f, Rand.Range(40f, high));
    }

    /// <summary>
    /// -1 for a group subject; otherwise a member of the selected group drawn at random, or -1
    /// (logged) when the group has no member.
    /// </summary>
    public int CreateID(bool isGroup)
    {
        if (isGroup) return -1;
        var members = GetGroupToIdols(basedata?.selGroup_Index ?? -1);
        if (members.Count == 0)
        {
            Log.Warn("no member to draw: the selected group has no idols");
            return -1;
        }
        return members[Rand.Range(0, members.Count)];
    }

    /// <summary>
    /// How far goal <paramref name="index"/> is, 0..1. A complete goal gives exactly 1 and adds 1
    /// to the goal set's tally. An idol goal whose idol left the group is moved to a current member
    /// (same start and target) and the goal file is saved.
    /// </summary>
    public float GetGoalRate(int index)
    {
        var o = orderObj;
        if (o?.list_types == null || o.list_targetData == null || o.list_initData == null || o.list_typeID == null
            || o.list_counting == null)
            return 0f;
        if (index < 0 || index >= o.list_types.Count || index >= o.list_targetData.Count
            || index >= o.list_initData.Count || index >= o.list_typeID.Count || index >= o.list_counting.Count)
            return 0f;

        int kind = o.list_types[index];
        float target = o.list_targetData[index];
        float start = o.list_initData[index];
        float span = target - start;
        float rate;
        if (kind >= (int)ORDER_TYPE.ORDER_SHOW_NUM && kind <= (int)ORDER_TYPE.ORDER_EVENT_NUM)
        {
            rate = span == 0f ? 1f : o.list_counting[index] / span;
        }
        else if (kind >= (int)ORDER_TYPE.ORDER_G_LV && kind <= (int)ORDER_TYPE.ORDER_MGR)
        {
            float? current = GoalCurrentValue(o, index, (ORDER_TYPE)kind);
            if (span == 0f) rate = 1f;
            else if (current == null) rate = 0f;
            else rate = MathF.Max(current.Value - start, 0f) / span;
        }
        else
        {
            return 0f;
        }

        if (rate >= 1f)
        {
            o.endCount++;
            return 1f;
        }
        return rate > 0f ? rate : 0f;
    }

    // The value a group or idol goal measures now; null when there is nothing to measure.
    private float? GoalCurrentValue(OrderObject o, int index, ORDER_TYPE kind)
    {
        var group = GetGroupObj_select();
        if (kind == ORDER_TYPE.ORDER_G_LV) return group?.teamPopLv;
        if (kind == ORDER_TYPE.ORDER_TEAMWORK) return group?.teamWork;

        var idol = GetIdolObj(o.list_typeID![index]);
        if (idol == null || group == null || idol.groupIndex != group.idGroup)
        {
            int id = CreateID(false);
            if (id == -1) return null; // nobody to move the goal to; it stays as it is
            o.list_typeID[index] = id;
            SaveOrder();
            idol = GetIdolObj(id);
            if (idol == null) return null;
        }
        return kind switch
        {
            ORDER_TYPE.ORDER_IDOL_LV => idol.popLv,
            ORDER_TYPE.ORDER_TRUST => idol.GetTrust(),
            ORDER_TYPE.ORDER_VOCAL => idol.GetVocal(),
            ORDER_TYPE.ORDER_DANCE => idol.GetDance(),
            ORDER_TYPE.ORDER_BEAUTY => idol.Getbeauty(),
            ORDER_TYPE.ORDER_ACTING => idol.Getacting(),
            ORDER_TYPE.ORDER_HUMOR => idol.Gethumor(),
            ORDER_TYPE.ORDER_CHARM => idol.Getcharm(),
            _ => idol.Getmanager(),
        };
    }

    private static float RawAbility(IdolObject idol, ORDER_TYPE type) => type switch
    {
        ORDER_TYPE.ORDER_VOCAL => idol.vocal,
        ORDER_TYPE.ORDER_DANCE => idol.dance,
        ORDER_TYPE.ORDER_BEAUTY => idol.beauty,
        ORDER_TYPE.ORDER_ACTING => idol.acting,
        ORDER_TYPE.ORDER_HUMOR => idol.humor,
        ORDER_TYPE.ORDER_CHARM => idol.charm,
        _ => idol.manager,
    };
}
