using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Play;

/// <summary>
/// The rules of a talk with an idol, apart from its screen: which situation comes up, the four
/// answers offered, what an answer leads to and what the reward or penalty does to the idol, the
/// group or the company.
/// </summary>
public static class TalkRules
{
    /// <summary>What an answer leads to.</summary>
    public readonly record struct Outcome(ACTION_RESULT result, string summary, string? fixedReaction, int picture,
        EVENT_REWARD_TYPE reward, bool happy, bool reactionIsOk);

    public const string SkipReaction = "제 이야기를 무시하셨어요. 매우 기분이 안 좋습니다.";
    public const string SkipSummary = "이 아이돌은 당신을 싫어합니다.";
    public const string SuccessSummary = "좋은 선택이군요!";
    public const string GoodSummary = "문제가 발생하지 않아 다행이네요.";
    public const string BadSummary = "아쉬운 선택이군요";
    public const string MissSummary = "대응을 잘못하여 결과가 나빠졌습니다.";

    /// <summary>
    /// The chance test of a talk's kind: a draw of 0..100 passes at 70 or below while the value
    /// tested is under 50, else at 30 or below.
    /// </summary>
    public static bool TriggerTest(float value)
    {
        float r = Rand.Range(0f, 100f);
        return value < 50f ? r <= 70f : r <= 30f;
    }

    /// <summary>The actions a row names (action1..3 that are not none), in order.</summary>
    public static List<ACTION_TYPE> RowActions(ReadyObject row)
    {
        var list = new List<ACTION_TYPE>(3);
        foreach (var a in new[] { row.action1, row.action2, row.action3 })
            if (a != ACTION_TYPE.ACT_NONE) list.Add(a);
        return list;
    }

    /// <summary>
    /// The four answers of a situation, shuffled, and the right one among them. The right one is
    /// one of the row's actions; the three others come from the actions 1..10 the row does not
    /// name, with "skip" filling what is left, so "skip" can turn up as a decoy and "sorry" never
    /// does. A row that names no action has no right answer (<see cref="ACTION_TYPE.ACT_NONE"/>).
    /// </summary>
    public static ACTION_TYPE[] CreateBtn(ReadyObject row, out ACTION_TYPE okAction)
    {
        var own = RowActions(row);
        int n = own.Count;
        var slots = new ACTION_TYPE[4];
        okAction = n > 0 ? own[Rand.Range(0, n)] : ACTION_TYPE.ACT_NONE;

        var pool = new List<ACTION_TYPE>(11);
        for (int a = (int)ACTION_TYPE.ACT_Encourage; a <= (int)ACTION_TYPE.ACT_Support; a++)
        {
            if (pool.Count >= 11 - n) break;
            if (!own.Contains((ACTION_TYPE)a)) pool.Add((ACTION_TYPE)a);
        }
        while (pool.Count < 11 - n) pool.Add(ACTION_TYPE.ACT_Skip);
        Shuffle(pool);

        int first = 0;
        if (okAction != ACTION_TYPE.ACT_NONE) slots[first++] = okAction;
        for (int i = first, p = 0; i < 4; i++, p++) slots[i] = pool[p];
        Shuffle(slots);
        return slots;
    }

    /// <summary>For each i from the start, entry i changes place with an entry drawn from i to the end.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int j = Rand.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// What an answer leads to. "Skip" always hurts trust; the right answer to a good situation
    /// pays the row's reward, to a bad one a small gift; a wrong answer costs condition, trust or
    /// an ability. The draw that picks among those is made only when it is needed.
    /// </summary>
    public static Outcome Answer(ACTION_TYPE act, ACTION_TYPE okAction, bool isPositive, EVENT_REWARD_TYPE rowReward)
    {
        if (act == ACTION_TYPE.ACT_Skip)
            return new Outcome(ACTION_RESULT.TYPE_MISS, SkipSummary, SkipReaction, 3, EVENT_REWARD_TYPE.REWARD_TRUST_Down, false, false);
        bool right = act == okAction && okAction != ACTION_TYPE.ACT_NONE;
        if (right && isPositive)
            return new Outcome(ACTION_RESULT.TPYE_SUCCESE, SuccessSummary, null, 0, rowReward, true, true);
        if (right)
        {
            float r = Rand.Range(0f, 100f);
            var kind = r < 50f ? EVENT_REWARD_TYPE.REWARD_TRUST_UP : r < 70f ? EVENT_REWARD_TYPE.REWARD_ABLITY_UP : EVENT_REWARD_TYPE.REWARD_HP_UP;
            return new Outcome(ACTION_RESULT.TPYE_GOOD, GoodSummary, null, 1, kind, true, true);
        }
        if (isPositive)
            return new Outcome(ACTION_RESULT.TPYE_BAD, BadSummary, null, 2, EVENT_REWARD_TYPE.REWARD_HP_Down, false, false);
        float q = Rand.Range(0f, 100f);
        var loss = q < 50f ? EVENT_REWARD_TYPE.REWARD_TRUST_Down : q < 60f ? EVENT_REWARD_TYPE.REWARD_ABLITY_DOWN : EVENT_REWARD_TYPE.REWARD_HP_Down;
        return new Outcome(ACTION_RESULT.TYPE_MISS, MissSummary, null, 3, loss, false, false);
    }

    /// <summary>
    /// The idol's reaction to an answer: a row for that action on the right or wrong side; a wrong
    /// answer's reaction also matches whether the situation was a good one. Empty when none fits.
    /// </summary>
    public static string Reaction(IReadOnlyList<ReadyObject> reactions, ACTION_TYPE action, bool isok, bool situationPositive)
    {
        var fit = new List<ReadyObject>();
        foreach (var r in reactions)
        {
            if (r.action1 != action || r.isPositive != isok) continue;
            if (!isok && r.isState != situationPositive) continue;
            fit.Add(r);
        }
        if (fit.Count == 0)
        {
            Log.Info("error 리액션" + action);
            return "";
        }
        return fit[Rand.Range(0, fit.Count)].texts ?? "";
    }

    /// <summary>
    /// The size of a talk's reward: the group's teamwork, popularity and the members' mean trust,
    /// averaged, times a draw of 20..39 percent.
    /// </summary>
    public static float Scale(GameManager hub, GroupObject? group)
    {
        float trust = hub.im.GetTeamTrust_avg(true);
        float tw = group?.teamWork ?? 0f;
        float lv = group?.teamPopLv ?? 0;
        int q = Rand.Range(20, 40);
        return (tw + lv + trust) / 3f * q * 0.01f;
    }

    /// <summary>
    /// Applies one reward kind at scale <paramref name="s"/> and says which line shows it and the
    /// change shown. Currencies are saved by their setters; nothing else saves here. Without an
    /// idol (or a group, for teamwork) the change is skipped and shown as 0.
    /// </summary>
    public static (IDOL_REWARD line, float shown) Apply(GameManager hub, IdolObject? idol, GroupObject? group,
        EVENT_REWARD_TYPE kind, bool happy, float s)
    {
        var b = hub.basedata;
        switch (kind)
        {
            case EVENT_REWARD_TYPE.REWARD_HP_UP:
            {
                if (idol == null) return (IDOL_REWARD.TYPE_I_HP, 0f);
                float d = s * 0.01f * idol.HP;
                idol.HP = MathF.Min(idol.HP + d, idol.maxHp);
                return (IDOL_REWARD.TYPE_I_HP, d);
            }
            case EVENT_REWARD_TYPE.REWARD_HP_Down:
            {
                if (idol == null) return (IDOL_REWARD.TYPE_I_HP, 0f);
                float d = s * 0.01f * idol.HP;
                idol.HP = MathF.Max(idol.HP - d, 0f);
                return (IDOL_REWARD.TYPE_I_HP, -d);
            }
            case EVENT_REWARD_TYPE.REWARD_TRUST_UP:
            case EVENT_REWARD_TYPE.REWARD_TRUST_Down:
            {
                if (idol == null) return (IDOL_REWARD.TYPE_TRUST, 0f);
                float d = s * 0.01f * idol.GetTrust();
                if (kind == EVENT_REWARD_TYPE.REWARD_TRUST_Down) d = -d;
                idol.SetTrust(d);
                return (IDOL_REWARD.TYPE_TRUST, d);
            }
            case EVENT_REWARD_TYPE.REWARD_TEAMWORK_UP:
            {
                if (group == null) return (IDOL_REWARD.TYPE_TEAMWORK, 0f);
                float d = s * 0.01f * group.teamWork;
                if (group.teamWork + d > 100f) d = 100f - group.teamWork;
                group.teamWork = Math.Clamp(group.teamWork + d, 0f, 100f);
                return (IDOL_REWARD.TYPE_TEAMWORK, d);
            }
            case EVENT_REWARD_TYPE.REWARD_TEAMWORK_Down:
            {
                if (group == null) return (IDOL_REWARD.TYPE_TEAMWORK, 0f);
                float d = MathF.Min(s * 0.01f * group.teamWork, group.teamWork);
                group.teamWork = Math.Clamp(group.teamWork - d, 0f, 100f);
                return (IDOL_REWARD.TYPE_TEAMWORK, -d);
            }
            case EVENT_REWARD_TYPE.REWARD_FAN_UP:
            {
                if (idol == null) return (IDOL_REWARD.TYPE_IDOL_FAN, 0f);
                float n = MathF.Truncate(s * 0.055f * LevelSpan(hub, idol) / Math.Max(idol.popLv, 1));
                if (n < 1f) n = 1f;
                hub.im.SetFanIdol(idol, (int)n, false);
                return (IDOL_REWARD.TYPE_IDOL_FAN, n);
            }
            case EVENT_REWARD_TYPE.REWARD_FAN_Down:
            {
                if (idol == null) return (IDOL_REWARD.TYPE_IDOL_FAN, 0f);
                float f = s * 0.004f * LevelSpan(hub, idol) / Math.Max(idol.popLv, 1);
                hub.im.SetFanIdol(idol, -(int)f, false);
                return (IDOL_REWARD.TYPE_IDOL_FAN, -f);
            }
            case EVENT_REWARD_TYPE.REWARD_BP_UP:
            {
                float x = s * 0.01f * (b?.bPoint ?? 0f);
                if (x > 50f) x = 60f;
                if (x < 10f) x = 10f;
                hub.SetChangeBP((int)x, true);
                return (IDOL_REWARD.TYPE_BP, x);
            }
            case EVENT_REWARD_TYPE.REWARD_BP_Down:
            {
                float x = Math.Clamp(s * 0.01f * (b?.bPoint ?? 0f), 5f, 30f);
                hub.SetChangeBP(-(int)x, true);
                return (IDOL_REWARD.TYPE_BP, -x);
            }
            case EVENT_REWARD_TYPE.REWARD_MP_UP:
            {
                float x = Math.Clamp(s * 0.01f * (b?.mPoint ?? 0f), 50f, 5000f);
                hub.SetChangeMP((int)x, true);
                return (IDOL_REWARD.TYPE_MP, x);
            }
            case EVENT_REWARD_TYPE.REWARD_MP_Down:
            {
                float x = Math.Clamp(s * 0.01f * (b?.mPoint ?? 0f), 10f, 2000f);
                hub.SetChangeMP(-(int)x, true);
                return (IDOL_REWARD.TYPE_MP, -x);
            }
            case EVENT_REWARD_TYPE.REWARD_ABLITY_UP:
            {
                int a = Rand.Range(0, 7);
                if (idol == null) return ((IDOL_REWARD)a, 0f);
                float d = MathF.Max(s * 0.01f * (hub.idolMaxAT - hub.im.GetAbility(idol, a)), 0.1f);
                AddAbility(idol, a, d);
                return ((IDOL_REWARD)a, d);
            }
            case >= EVENT_REWARD_TYPE.REWARD_ABILITY_VOCAL_UP and <= EVENT_REWARD_TYPE.REWARD_ABILITY_MGR_DOWN:
            {
                // these rows name one ability but move it by nothing; its value is read (and held in range)
                int a = ((int)kind - (int)EVENT_REWARD_TYPE.REWARD_ABILITY_VOCAL_UP) / 2;
                if (idol != null)
                {
                    hub.im.GetAbility(idol, a);
                    AddAbility(idol, a, 0f);
                }
                return ((IDOL_REWARD)a, 0f);
            }
            default:
            {
                if (idol == null) return (IDOL_REWARD.TYPE_TRUST, 0f);
                float d = s * idol.GetTrust() * 0.01f;
                if (!happy) d = -d;
                idol.SetTrust(d);
                return (IDOL_REWARD.TYPE_TRUST, d);
            }
        }
    }

    // the fans between the idol's level and the one below
    private static float LevelSpan(GameManager hub, IdolObject idol) => hub.im.GetNeedExp(idol.popLv) - hub.im.GetNeedExp(idol.popLv - 1);

    /// <summary>An ability's adder by its index (0 vocal .. 6 manager).</summary>
    public static void AddAbility(IdolObject idol, int index, float d)
    {
        switch (index)
        {
            case 0: idol.SetVocal(d); break;
            case 1: idol.SetDance(d); break;
            case 2: idol.Setbeauty(d); break;
            case 3: idol.Setacting(d); break;
            case 4: idol.Sethumor(d); break;
            case 5: idol.Setcharm(d); break;
            case 6: idol.SetManager(d); break;
        }
    }
}
