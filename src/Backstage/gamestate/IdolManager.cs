using Backstage.Engine;

namespace Backstage.GameState;

/// <summary>Class of a newly recruited idol, weakest first. Used only while rolling; never stored.</summary>
public enum IDOL_CLASS
{
    CLASS_7 = 0,
    CLASS_6 = 1,
    CLASS_5 = 2,
    CLASS_4 = 3,
    CLASS_3 = 4,
    CLASS_2 = 5,
    CLASS_1 = 6,
}

/// <summary>
/// The idol rules: rolling a recruit's class, abilities, caps and condition; an idol's weighted
/// ability score for a work; a group's member averages; the fan curve with its level-ups and
/// fan gains; one ability read or changed by its index.
/// All arithmetic is single precision. Records are changed in place; only the fan operations save,
/// and only when asked.
/// </summary>
public class IdolManager
{
    /// <summary>Class roll weights, rewritten at every class roll.</summary>
    public float[] randomClass = new float[7];

    private static readonly float[] ClassWeights = { 50f, 30f, 20f, 5f, 1.8f, 0.6f, 0.3f };

    // Total ability band of each class; a single ability is drawn from band/7 (integer division),
    // the upper end exclusive: class 7 gives 15..24, class 1 gives 85..90.
    private static readonly int[] BandLow = { 105, 182, 287, 350, 450, 550, 600 };
    private static readonly int[] BandHigh = { 181, 280, 350, 450, 550, 600, 640 };

    private static readonly float[] CapWeightsRare = { 60f, 40f };
    private static readonly float[] CapBasesRare = { 80f, 90f };
    private static readonly float[] CapWeightsNormal = { 40f, 30f, 27f, 3f };
    private static readonly float[] CapBasesNormal = { 60f, 70f, 80f, 90f };

    // How much each ability counts for a work kind, in ability order vocal..manager.
    private static readonly float[] WeightsAlbum = { 1.7f, 1.6f, 0.8f, 0.7f, 0.8f, 0.7f, 0.7f };
    private static readonly float[] WeightsShow = { 1.6f, 1.6f, 0.8f, 0.8f, 0.7f, 0.8f, 0.7f };
    private static readonly float[] WeightsPromotion = { 0.6f, 0.6f, 1.2f, 1.2f, 1.2f, 1.4f, 0.7f };
    private static readonly float[] WeightsBusiness = { 0.6f, 0.6f, 1.4f, 1.2f, 1.1f, 1.3f, 0.8f };
    private static readonly float[] WeightsVisit = { 0.8f, 0.8f, 1.2f, 1.2f, 1.2f, 1.2f, 0.6f };
    private static readonly float[] WeightsEven = { 1f, 1f, 1f, 1f, 1f, 1f, 1f };

    private static GameManager? Hub => GameManager.instance;

    // ---- a new recruit ----

    /// <summary>
    /// A fresh idol record of the given sex with seven abilities rolled from its class
    /// (<paramref name="targetFix"/> -1 rolls the class, 0..6 fixes it). Nothing is registered.
    /// </summary>
    public IdolObject MakeRandomStatus(bool isMan, int targetFix)
    {
        int cls = targetFix;
        if (targetFix == -1)
        {
            for (int i = 0; i < randomClass.Length && i < ClassWeights.Length; i++) randomClass[i] = ClassWeights[i];
            cls = GameManager.WeightedPick(randomClass);
        }

        var idol = new IdolObject { isMan = isMan };
        if (cls < 0 || cls > 6)
        {
            // an unknown class gives no abilities at all
            for (int i = 0; i < 7; i++) SetRaw(idol, i, 0f);
            return idol;
        }
        int low = BandLow[cls] / 7, high = BandHigh[cls] / 7;
        for (int i = 0; i < 7; i++) SetRaw(idol, i, Rand.Range(low, high));
        return idol;
    }

    /// <summary>Rolls the seven ability caps; a cap is never below the ability it caps.</summary>
    public void SetAbilityMax(IdolObject idol, bool isRare)
    {
        for (int i = 0; i < 7; i++)
        {
            float baseCap = isRare
                ? CapBasesRare[GameManager.WeightedPick(CapWeightsRare)]
                : CapBasesNormal[GameManager.WeightedPick(CapWeightsNormal)];
            float cap = baseCap + Rand.Range(0, 9);
            float ability = GetRaw(idol, i);
            if (ability > cap) cap = ability;
            SetRawMax(idol, i, cap);
        }
    }

    /// <summary>Rolls the highest condition (100..120 rare, 90..110 otherwise) and fills the condition to it.</summary>
    public void SetHP(IdolObject idol, bool isRare)
    {
        float hp = isRare ? Rand.Range(100f, 120f) : Rand.Range(90f, 110f);
        idol.maxHp = hp;
        idol.HP = hp;
    }

    // ---- scores and averages ----

    /// <summary>Weighted ability score 0..100 for a work kind (reads the abilities through their getters).</summary>
    public float GetTotalIdolAbilty(IdolObject idol, WORK_TPYE type, bool isRating)
    {
        float[] w = WorkWeights(type);
        float sum = 0f;
        for (int i = 0; i < 7; i++) sum += GetAbility(idol, i) * w[i];
        return Math.Clamp(sum / 7f, 0f, 100f);
    }

    /// <summary>Sets the group's team condition, highest condition and team ability for a work kind from its members.</summary>
    public void GetTeamAbilitynHp(GroupObject group, WORK_TPYE type, bool isRating)
    {
        var hub = Hub;
        if (hub == null) return;
        var ids = hub.GetGroupToIdols(group.idGroup);
        if (ids.Count == 0) return;
        float hp = 0f, maxHp = 0f, score = 0f;
        int counted = 0;
        foreach (int id in ids)
        {
            var idol = hub.GetIdolObj(id);
            if (idol == null) continue;
            maxHp += idol.maxHp;
            hp += idol.HP;
            score += GetTotalIdolAbilty(idol, type, isRating);
            counted++;
        }
        if (counted == 0) return;
        group.teamHP = hp / counted;
        group.teamHP_Max = maxHp / counted;
        group.teamAbility = score / counted;
    }

    /// <summary>Mean condition of the idols whose group is this one; 0 without idols.</summary>
    public float GetTotalHP(GroupObject group)
    {
        var hub = Hub;
        if (hub == null) return 0f;
        hub.GetGroupToIdols(group.idGroup); // fills the member cache when it is empty
        float sum = 0f;
        int n = 0;
        foreach (var idol in hub.idolList)
        {
            if (idol.groupIndex != group.idGroup) continue;
            sum += idol.HP;
            n++;
        }
        return n == 0 ? 0f : sum / n;
    }

    public float GetTeamvocal_avg(bool isRating) => MemberAverage(i => i.GetVocal(), WORK_AT.AT_VOCAL);
    public float GetTeamDance_avg(bool isRating) => MemberAverage(i => i.GetDance(), WORK_AT.AT_DANCE);
    public float GetTeamBeauty_avg(bool isRating) => MemberAverage(i => i.Getbeauty(), WORK_AT.AT_BEAUTY);
    public float GetTeamActing_avg(bool isRating) => MemberAverage(i => i.Getacting(), WORK_AT.AT_ACTING);
    public float GetTeamGag_avg(bool isRating) => MemberAverage(i => i.Gethumor(), WORK_AT.AT_HUMOR);
    public float GetTeamCharm_avg(bool isRating) => MemberAverage(i => i.Getcharm(), WORK_AT.AT_CHARM);
    public float GetTeamManager_avg(bool isRating) => MemberAverage(i => i.Getmanager(), WORK_AT.AT_MGR);
    public float GetTeamTrust_avg(bool isRating) => MemberAverage(i => i.trustPoint, WORK_AT.AT_TRUST);

    // Mean of one value over the selected group's members, each passed through the trait check.
    // A member id without an idol record (a stale member cache) is left out rather than read.
    private float MemberAverage(Func<IdolObject, float> value, WORK_AT at)
    {
        var hub = Hub;
        var group = hub?.GetGroupObj_select();
        if (hub == null || group == null) return 0f;
        var ids = hub.GetGroupToIdols(group.idGroup);
        if (ids.Count == 0) return 0f;
        var traits = hub.identityMgr;
        float sum = 0f;
        int n = 0;
        foreach (int id in ids)
        {
            var idol = hub.GetIdolObj(id);
            if (idol == null) continue;
            sum += traits.CheckTurnAblilty(idol, at, value(idol));
            n++;
        }
        return n == 0 ? 0f : sum / n;
    }

    // ---- fans and popularity ----

    /// <summary>Fans that complete popularity level <paramref name="level"/>: (level × 2.65)^3.7; 0 for level 0.</summary>
    public float GetNeedExp(int level)
    {
        if (level <= 0) return 0f;
        return MathF.Pow(level * 2.65f, 3.7f);
    }

    /// <summary>Adds fans to the selected group (one level check); saves the group file when asked.</summary>
    public void SetFanGroup(int addFans, bool isSave)
    {
        var hub = Hub;
        var group = hub?.GetGroupObj_select();
        if (hub == null || group == null) return;
        if (group.teamPopLv >= (int)hub.idolMaxLV) return;
        group.fan_Count = AddFans(group.fan_Count, group.teamPopLv, addFans, hub._maxFaninit);
        checkedGroupLv(group);
        if (isSave) hub.SaveGroupData();
    }

    /// <summary>Adds fans to one idol (one level check); saves the idol file when asked.</summary>
    public void SetFanIdol(IdolObject idol, int addFans, bool isSave)
    {
        var hub = Hub;
        if (hub == null || idol == null) return;
        if (idol.popLv >= (int)hub.idolMaxLV) return;
        idol.fan_Count = AddFans(idol.fan_Count, idol.popLv, addFans, hub._maxFaninit);
        checkedIdolLv(idol);
        if (isSave) hub.SaveIdolData();
    }

    // Fans never fall below the threshold of the level already reached, nor rise above the cap.
    private float AddFans(float current, int level, int add, int cap)
    {
        float floor = level >= 2 ? GetNeedExp(level - 1) : 0f;
        float v = current + add;
        if (v < floor) v = floor;
        if (v > cap) v = cap;
        return MathF.Truncate(v);
    }

    /// <summary>One level check of a group: at most one level per call, with one notice.</summary>
    public void checkedGroupLv(GroupObject group)
    {
        if (GetNeedExp(group.teamPopLv) < group.fan_Count)
        {
            group.teamPopLv++;
            Hub?.AddLvShow(LVUP_TYPE.LVUP_GROUP, -1);
        }
    }

    /// <summary>One level check of an idol: at most one level per call, with one notice.</summary>
    public void checkedIdolLv(IdolObject idol)
    {
        if (GetNeedExp(idol.popLv) < idol.fan_Count)
        {
            idol.popLv++;
            Hub?.AddLvShow(LVUP_TYPE.LVUP_IDOL, idol.idIdol);
        }
    }

    /// <summary>Fan gain of the selected group for a rate; 0 without a selected group.</summary>
    public float GetFanGroup(float rate)
    {
        var hub = Hub;
        var group = hub?.GetGroupObj_select();
        if (hub == null || group == null) return 0f;
        return FanGain(group.teamPopLv, rate, () => GetTeamCharm_avg(true), hub.idolMaxLV);
    }

    /// <summary>Fan gain of one idol for a rate.</summary>
    public float GetFanIdol(IdolObject idol, float rate)
    {
        var hub = Hub;
        float maxLv = hub?.idolMaxLV ?? 99f;
        return FanGain(idol.popLv, rate, () => idol.Getcharm(), maxLv);
    }

    // A share of the current level's span, raised by charm except at the top level; a small gain
    // is replaced by a draw of 10..20 fans.
    private float FanGain(int level, float rate, Func<float> charm, float maxLv)
    {
        float span = GetNeedExp(level) - GetNeedExp(level - 1);
        float factor = maxLv - level == 0f ? rate : rate + charm() * 0.01f * rate * 0.5f;
        float gain = span * (factor * 0.01f) / level;
        if (gain < 10f) return Rand.Range(10f, 20f);
        return gain;
    }

    /// <summary>The level a fan count reaches from a start level (no upper bound).</summary>
    public int GetNewLvUP(float fanCount, int level)
    {
        while (level < int.MaxValue && fanCount > GetNeedExp(level)) level++;
        return level;
    }

    // ---- one ability by its index (0 vocal .. 6 manager) ----

    /// <summary>The getter value of an ability; 0 for an index outside 0..6.</summary>
    public float GetAbility(IdolObject idol, int index) => index switch
    {
        0 => idol.GetVocal(),
        1 => idol.GetDance(),
        2 => idol.Getbeauty(),
        3 => idol.Getacting(),
        4 => idol.Gethumor(),
        5 => idol.Getcharm(),
        6 => idol.Getmanager(),
        _ => 0f,
    };

    /// <summary>An ability's cap; 0 for an index outside 0..6.</summary>
    public float GetAbilityMax(IdolObject idol, int index) => index switch
    {
        0 => idol.vocal_max,
        1 => idol.dance_max,
        2 => idol.beauty_max,
        3 => idol.acting_max,
        4 => idol.humor_max,
        5 => idol.charm_max,
        6 => idol.manager_max,
        _ => 0f,
    };

    /// <summary>Ability += amount, kept within 1..cap; another index does nothing.</summary>
    public void SetAbility(IdolObject idol, int index, float amount)
    {
        if (index < 0 || index > 6) return;
        float v = Math.Max(1f, Math.Min(GetRaw(idol, index) + amount, GetAbilityMax(idol, index)));
        SetRaw(idol, index, v);
    }

    /// <summary>Cap += amount, at most 100; another index does nothing.</summary>
    public void SetAbilityMax(IdolObject idol, int index, float amount)
    {
        if (index < 0 || index > 6) return;
        float v = GetAbilityMax(idol, index) + amount;
        if (v > 100f) v = 100f;
        SetRawMax(idol, index, v);
    }

    private static float[] WorkWeights(WORK_TPYE type) => type switch
    {
        WORK_TPYE.WORK_ALBUM => WeightsAlbum,
        WORK_TPYE.WORK_SHOW => WeightsShow,
        WORK_TPYE.WORK_PROMOTION => WeightsPromotion,
        WORK_TPYE.WORK_BUSINESS => WeightsBusiness,
        WORK_TPYE.WORK_IDOL_VISIT => WeightsVisit,
        _ => WeightsEven,
    };

    private static float GetRaw(IdolObject idol, int index) => index switch
    {
        0 => idol.vocal,
        1 => idol.dance,
        2 => idol.beauty,
        3 => idol.acting,
        4 => idol.humor,
        5 => idol.charm,
        6 => idol.manager,
        _ => 0f,
    };

    private static void SetRaw(IdolObject idol, int index, float v)
    {
        switch (index)
        {
            case 0: idol.vocal = v; break;
            case 1: idol.dance = v; break;
            case 2: idol.beauty = v; break;
            case 3: idol.acting = v; break;
            case 4: idol.humor = v; break;
            case 5: idol.charm = v; break;
            case 6: idol.manager = v; break;
        }
    }

    private static void SetRawMax(IdolObject idol, int index, float v)
    {
        switch (index)
        {
            case 0: idol.vocal_max = v; break;
            case 1: idol.dance_max = v; break;
            case 2: idol.beauty_max = v; break;
            case 3: idol.acting_max = v; break;
            case 4: idol.humor_max = v; break;
            case 5: idol.charm_max = v; break;
            case 6: idol.manager_max = v; break;
        }
    }
}
