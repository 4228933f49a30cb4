using Backstage.Engine;

namespace Backstage.GameState;

// The hub's scoring rules: weighted pick, idol and group power, relation labels, work levels and
// their experience curve, schedule ids, level bonuses and costs, and the rating of a work turn.
// All arithmetic is single precision, as the stored values are.
public partial class GameManager
{
    // ---- weighted pick ----

    /// <summary>A random index drawn with the given weights; the last index when the draw runs off the end (-1 for none).</summary>
    public int Choose(float[] probs) => WeightedPick(probs);

    /// <summary>The weighted pick itself, usable without a hub.</summary>
    public static int WeightedPick(float[] probs)
    {
        float total = 0f;
        foreach (float p in probs) total += p;
        float r = Rand.Value * total;
        for (int i = 0; i < probs.Length; i++)
        {
            if (r < probs[i]) return i;
            r -= probs[i];
        }
        return probs.Length - 1;
    }

    // ---- traits ----

    /// <summary>Rebuilds a trait record's activity lists from its trait ids: all inactive, no turns. Nothing is saved.</summary>
    public void CreateIdentityFormat(IdentityObj obj) => FormatIdentity(obj);

    internal static void FormatIdentity(IdentityObj obj)
    {
        int n = obj.IdentityID?.Count ?? 0;
        if (n == 0) return; // a record without traits keeps whatever activity lists it had
        obj.IdentityAct ??= new List<bool>();
        obj.IdentityAct.Clear();
        obj.Identityturn ??= new List<int>();
        obj.Identityturn.Clear();
        for (int i = 0; i < n; i++)
        {
            obj.IdentityAct.Add(false);
            obj.Identityturn.Add(0);
        }
    }

    // ---- power ----

    /// <summary>An idol's power: trust, popularity, abilities (through their getters), condition and relations; 0 for none.</summary>
    public float GetTotalPowIdol(IdolObject? idol)
    {
        if (idol == null) return 0f;
        float abilities = idol.GetVocal() + idol.GetDance() + idol.Getbeauty() + idol.Getacting()
                          + idol.Gethumor() + idol.Getcharm() + idol.Getmanager();
        float pow = 31f * idol.trustPoint + 102f * idol.popLv + 22f * abilities;
        // a rested idol in normal state gets a flat bonus; otherwise condition counts point by point
        if (idol.HP > 50f && idol.curState == IDOL_STATE.STATE_NORMAL) pow += 110f;
        else pow += 11f * idol.HP;
        var rel = idol.relationship;
        if (rel != null && rel.Count > 0)
        {
            float sum = 0f;
            foreach (var kv in rel)
                if (kv.Key != idol.idIdol) sum += kv.Value;
            pow += 20f * sum / rel.Count;
        }
        return pow;
    }

    /// <summary>A group's power: its members' mean power plus teamwork and popularity; 0 without the group or its idols.</summary>
    public float GetTotalPowGroup(int groupID)
    {
        var group = GetGroupObj(groupID);
        if (group == null) return 0f;
        float sum = 0f;
        int n = 0;
        foreach (var idol in idolList)
        {
            if (idol.groupIndex != group.idGroup) continue;
            sum += GetTotalPowIdol(idol);
            n++;
        }
        if (n == 0) return 0f;
        return sum / n + 21f * group.teamWork + 101f * group.teamPopLv;
    }

    // ---- labels ----

    /// <summary>The label of a relation value.</summary>
    public string GetIdolToRelation(float relation)
    {
        if (relation >= 90f) return "가족같은 관계";
        if (relation >= 80f) return "둘도없는친구";
        if (relation >= 60f) return "믿을수있는관계";
        if (relation >= 50f) return "친한사이";
        if (relation >= 30f) return "좋은관계";
        if (relation >= 15f) return "알아가는관계";
        return "어색한사이";
    }

    /// <summary>An idol's shown name: "연습생" (trainee) when it has none.</summary>
    public string GetIdolName(string? name) => string.IsNullOrEmpty(name) ? "연습생" : name;

    // ---- work levels ----

    /// <summary>Cumulative experience that ends work level <paramref name="level"/>: (5 × level)², truncated.</summary>
    public int GetNeedWorkExp(int level)
    {
        if (level <= 0) return 0;
        float v = 5f * level;
        return (int)(v * v);
    }

    /// <summary>A group's level in a work kind; 1 without a schedule record or for another kind.</summary>
    public int GetWorkLV(int groupID, WORK_TPYE type)
    {
        var s = GetScheduleObj(groupID);
        if (s == null) return 1;
        return type switch
        {
            WORK_TPYE.WORK_ALBUM => s.lv_Album,
            WORK_TPYE.WORK_SHOW => s.lv_Show,
            WORK_TPYE.WORK_PROMOTION => s.lv_PR_G,
            WORK_TPYE.WORK_BUSINESS => s.lv_Business,
            WORK_TPYE.WORK_TEAM_HARD => s.lv_Hard_G,
            WORK_TPYE.WORK_CHAT => s.lv_Chat,
            WORK_TPYE.WORK_IDOL_VISIT => s.lv_visit_idol,
            WORK_TPYE.WORK_REST => s.lv_rest,
            _ => 1,
        };
    }

    /// <summary>A group's experience in a work kind; 0 without a schedule record or for another kind.</summary>
    public float GetWorkExp(int groupID, WORK_TPYE type)
    {
        var s = GetScheduleObj(groupID);
        if (s == null) return 0f;
        return type switch
        {
            WORK_TPYE.WORK_ALBUM => s.exp_Album,
            WORK_TPYE.WORK_SHOW => s.exp_Show,
            WORK_TPYE.WORK_PROMOTION => s.exp_PR_G,
            WORK_TPYE.WORK_BUSINESS => s.exp_Business,
            WORK_TPYE.WORK_TEAM_HARD => s.exp_Hard_G,
            WORK_TPYE.WORK_CHAT => s.exp_Chat,
            WORK_TPYE.WORK_IDOL_VISIT => s.exp_visit_idol,
            WORK_TPYE.WORK_REST => s.exp_rest,
            _ => 0f,
        };
    }

    /// <summary>
    /// Adds work experience to the selected group; true when a level was gained (one notice
    /// however many). At the top level nothing is added. Saves the schedule file when asked.
    /// </summary>
    public bool SetWorkExp(WORK_TPYE type, float add, bool isSave)
    {
        var s = SelectedSchedule();
        if (s == null) return false;
        bool gained = false;
        if (type >= WORK_TPYE.WORK_ALBUM && type <= WORK_TPYE.WORK_REST)
        {
            ref int lv = ref LevelRef(s, type);
            if (lv >= (int)workMaxLv) return false;
            ref float exp = ref ExpRef(s, type);
            exp += add;
            gained = checkedWorkLv(type, false);
        }
        if (isSave) SaveScheduleData();
        return gained;
    }

    /// <summary>Raises the selected group's level of a kind as far as its experience reaches; true when it rose.</summary>
    public bool checkedWorkLv(WORK_TPYE type, bool isSave)
    {
        var s = SelectedSchedule();
        if (s == null || type < WORK_TPYE.WORK_ALBUM || type > WORK_TPYE.WORK_REST) return false;
        ref int lv = ref LevelRef(s, type);
        float exp = ExpRef(s, type);
        bool gained = false;
        if (exp >= GetNeedWorkExp(lv))
        {
            lv++;
            // the level is bounded, so an absurd amount of experience cannot spin here for ever
            while (lv < MaxWorkLevelReach && GetNeedWorkExp(lv) <= exp) lv++;
            AddLvShow(LVUP_TYPE.LVUP_WORK, (int)type);
            gained = true;
        }
        if (isSave) SaveScheduleData();
        return gained;
    }

    // (5 × level)² stays a valid int up to here; no real amount of experience gets near it.
    internal const int MaxWorkLevelReach = 9000;

    private ScheduleObject? SelectedSchedule() => GetGroupObj_select() == null ? null : GetScheduleObj_select();

    private static ref int LevelRef(ScheduleObject s, WORK_TPYE type)
    {
        switch (type)
        {
            case WORK_TPYE.WORK_ALBUM: return ref s.lv_Album;
            case WORK_TPYE.WORK_SHOW: return ref s.lv_Show;
            case WORK_TPYE.WORK_PROMOTION: return ref s.lv_PR_G;
            case WORK_TPYE.WORK_BUSINESS: return ref s.lv_Business;
            case WORK_TPYE.WORK_TEAM_HARD: return ref s.lv_Hard_G;
            case WORK_TPYE.WORK_CHAT: return ref s.lv_Chat;
            case WORK_TPYE.WORK_IDOL_VISIT: return ref s.lv_visit_idol;
            default: return ref s.lv_rest;
        }
    }

    private static ref float ExpRef(ScheduleObject s, WORK_TPYE type)
    {
        switch (type)
        {
            case WORK_TPYE.WORK_ALBUM: return ref s.exp_Album;
            case WORK_TPYE.WORK_SHOW: return ref s.exp_Show;
            case WORK_TPYE.WORK_PROMOTION: return ref s.exp_PR_G;
            case WORK_TPYE.WORK_BUSINESS: return ref s.exp_Business;
            case WORK_TPYE.WORK_TEAM_HARD: return ref s.exp_Hard_G;
            case WORK_TPYE.WORK_CHAT: return ref s.exp_Chat;
            case WORK_TPYE.WORK_IDOL_VISIT: return ref s.exp_visit_idol;
            default: return ref s.exp_rest;
        }
    }

    /// <summary>The schedule id of a work sub-kind: the kind's first id plus the sub-level.</summary>
    public int GetScheduleID(WORK_TPYE type, int lv)
    {
        int first = type switch
        {
            WORK_TPYE.WORK_ALBUM => (int)SCHEDULE_ID.ID_ALBLM_SINGLE,
            WORK_TPYE.WORK_SHOW => (int)SCHEDULE_ID.ID_SHOW_STREET,
            WORK_TPYE.WORK_PROMOTION => (int)SCHEDULE_ID.ID_PR_INTERVIEW_G,
            WORK_TPYE.WORK_BUSINESS => (int)SCHEDULE_ID.ID_BUS_LOCAL,
            WORK_TPYE.WORK_TEAM_HARD => (int)SCHEDULE_ID.ID_HARD_vocal,
            WORK_TPYE.WORK_CHAT => (int)SCHEDULE_ID.ID_CHAT,
            WORK_TPYE.WORK_IDOL_VISIT => (int)SCHEDULE_ID.ID_VICIT_RADIO,
            WORK_TPYE.WORK_REST => (int)SCHEDULE_ID.ID_REST,
            WORK_TPYE.WORK_SURVIVAL => (int)SCHEDULE_ID.ID_SURVIVAL,
            WORK_TPYE.WORK_FUND => (int)SCHEDULE_ID.ID_FUND,
            WORK_TPYE.WORK_ALBUM_ACTION => (int)SCHEDULE_ID.ID_ALBUM_ACTION,
            _ => 0,
        };
        return first + lv;
    }

    /// <summary>
    /// A work row's values at a work level: rank, money and fan rewards, BP cost (truncated) and
    /// condition cost, each growing by its own step per level above 1.
    /// </summary>
    public float[] GetWorkBonus(WorkData data, int workLv)
    {
        float k = workLv - 1;
        var r = new float[5];
        r[0] = data.add_rank * k * 0.12f + data.add_rank;
        r[1] = data.add_money * (1f + 0.13f * k);
        r[2] = data.add_fan * (1f + 0.53f * k);
        r[3] = MathF.Truncate(data.costBP * (1f + 0.2f * k));
        r[4] = data.costHP * (1f + 0.12f * k);
        return r;
    }

    /// <summary>The BP cost of a work kind at the selected group's level (level 1 without one); 0 without a schedule row.</summary>
    public float getCostBP(WORK_TPYE type)
    {
        int lv = GetWorkLV(basedata?.selGroup_Index ?? -1, type);
        var rows = eventMgr?.listWorkSchedule;
        if (rows == null) return 0f;
        foreach (var row in rows)
        {
            if (row.typeid == (int)type) return MathF.Truncate(GetWorkBonus(row, lv)[3]);
        }
        return 0f;
    }

    // ---- the rating of a work turn ----

    /// <summary>
    /// The rating 0..100 of the work on a tile for the selected group. Refreshes the group's team
    /// values first, whatever the tile; only work tiles rate above 0.
    /// </summary>
    public float GetTurnReward(EventObject e)
    {
        var g = GetGroupObj_select();
        if (g == null) return 0f;
        im.GetTeamAbilitynHp(g, e.worktype, false);
        if (e.stype != SCHEDULE_TPYE.TPYE_WORK) return 0f;
        float t = identityMgr.CheckGroupAblilty(g, WORK_AT.AT_TEAMWORK, g.teamWork);
        if (e.worktype < WORK_TPYE.WORK_ALBUM || e.worktype > WORK_TPYE.WORK_REST) return 0f;
        float c = g.teamHP_Max > 0f ? g.teamHP / g.teamHP_Max * 100f : 0f;
        float r;
        switch (e.worktype)
        {
            case WORK_TPYE.WORK_TEAM_HARD:
                // group practice trains one ability; the rating follows the members' mean of it
                float d = (SCHEDULE_ID)e.scheduleID switch
                {
                    SCHEDULE_ID.ID_HARD_vocal => im.GetTeamvocal_avg(true),
                    SCHEDULE_ID.ID_HARD_dance => im.GetTeamDance_avg(true),
                    SCHEDULE_ID.ID_HARD_beauty => im.GetTeamBeauty_avg(true),
                    SCHEDULE_ID.ID_HARD_acting => im.GetTeamActing_avg(true),
                    SCHEDULE_ID.ID_HARD_humor => im.GetTeamGag_avg(true),
                    SCHEDULE_ID.ID_HARD_charm => im.GetTeamCharm_avg(true),
                    SCHEDULE_ID.ID_HARD_manager => im.GetTeamManager_avg(true),
                    _ => 0f,
                };
                r = (t + c) * 0.1f + (d + g.teamPopLv) * 0.4f;
                break;
            case WORK_TPYE.WORK_CHAT:
            case WORK_TPYE.WORK_REST:
            {
                // talks and rest follow self-management and the main idol's trust; a main idol
                // who has left the company counts with no trust
                float m = im.GetTeamManager_avg(true);
                var main = seasonObj == null ? null : GetIdolObj(seasonObj.idolID);
                float trust = main?.trustPoint ?? 0f;
                r = (m + g.teamPopLv) * 0.4f + (c + trust) * 0.1f;
                break;
            }
            default:
                r = ((t + c) * 0.1f + (g.teamAbility + g.teamPopLv) * 0.4f) * LevelWeight(e.lvWORK);
                break;
        }
        return identityMgr.CheckTurnWork_identity(e, r);
    }

    // The weight of a tile's work sub-level; a level outside the table counts as the nearest one.
    private float LevelWeight(int lvWork)
    {
        if (lvWeight == null || lvWeight.Length == 0) return 1f;
        return lvWeight[Math.Clamp(lvWork, 0, lvWeight.Length - 1)];
    }
}
