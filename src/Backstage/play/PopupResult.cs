using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>
/// The result of a work: its card, its rating, and the payout of its kind (money, fans, ranking
/// points, teamwork, abilities, condition, trust), applied at once; then every touched file is
/// saved in one fixed order. A finished work also counts towards the season's goals of its kind.
/// The list of the idols who took part can be shown instead of the rows.
/// </summary>
public class PopupResult : Component
{
    public UImgr_play? _root;
    public TextMotion? ratingPersent;
    public TextMotion? ratingData;
    public Scrollbar? ratingSC;
    /// <summary>Rows by <see cref="WORK_RESULT_TYPE"/>.</summary>
    public GameObject?[] results = new GameObject?[8];
    public TextMotion?[] resultVal = new TextMotion?[8];
    public IdolListID? trustProfile;
    public EventObject? _selEvent;
    /// <summary>The row container; rows are stacked in the order they are paid.</summary>
    public GameObject? _rewardListSize;
    public PlayAreaObject? area;
    /// <summary>The work kind's level and experience.</summary>
    public WorkLVobj? _workLV;
    /// <summary>[0] the result rows, [1] the list of joining idols.</summary>
    public GameObject?[] _layerList = new GameObject?[2];
    public GameObject? idolList;
    public GameObject? idolitem;
    public int showCount;

    public float rowHeight = 64f;
    public float rowSpacing = 8f;
    public float rowTopMargin = 6f;
    public float idolRowHeight = 150f;
    public float idolRowSpacing = 8f;

    /// <summary>The result's rating reached over its maximum (may pass 1).</summary>
    public float x;
    /// <summary>The rating points the result is paid on.</summary>
    public float P;

    /// <summary>The rows of the joining-idol list made at the last opening.</summary>
    public readonly List<IdolInfo> idolRows = new();

    private static GameManager? Hub => GameManager.instance;

    public void SetupData(EventObject ev)
    {
        var hub = Hub;
        OnClickCloseIdolList();
        _selEvent = ev;
        showCount = 0;
        foreach (var r in results) if (r) r!.SetActive(false);
        gameObject.SetActive(true);
        area?.SetupData(ev, false);
        if (hub == null) return;
        if (_workLV) _workLV!.SetupData(ev.worktype);

        // the result is paid on the turn's full rating, which may pass the stage's maximum
        ev.rewardPoint = ev.rewardTotal;
        P = ev.rewardPoint;
        float m = ev.rewardMax;
        x = m > 0f ? P / m : 0f;
        var inv = CultureInfo.InvariantCulture;
        ratingPersent?.InitData();
        ratingData?.InitData();
        ratingPersent?.SetupData(x * 100f, "%", 2, "");
        ratingData?.SetupData(P * 100f, "/" + (m * 100f).ToString("F0", inv), 0, "");
        if (ratingSC) ratingSC!.size = Math.Clamp(x, 0f, 1f);
        foreach (var v in resultVal) v?.InitData();

        Pay(hub, ev);
        // a finished work counts towards the goals of its kind; the goal file goes with the saves
        if (ev.worktype is >= WORK_TPYE.WORK_ALBUM and <= WORK_TPYE.WORK_REST)
        {
            hub.CountWorkGoals(ev.worktype, false);
            hub.RateWorkGoals(ev.worktype, P, false);
        }
        SaveData();
        SetSizeList();
    }

    private void Pay(GameManager hub, EventObject ev)
    {
        int lv = ev.lvWORK;
        switch (ev.worktype)
        {
            case WORK_TPYE.WORK_ALBUM:
                break;
            case WORK_TPYE.WORK_SHOW:
                SetBP((int)(x * ev.costBP * 0.07f));
                SetMP();
                SetFan();
                SetRank((int)(lv * 50 * 0.3f + 50));
                break;
            case WORK_TPYE.WORK_PROMOTION:
                SetFan();
                SetRank((int)(lv * 65 * 0.15f + 65));
                break;
            case WORK_TPYE.WORK_BUSINESS:
                SetBP((int)(x * ev.costBP * 0.07f));
                SetMP();
                SetFan();
                SetRank((int)(lv * 50 * 0.15f + 50));
                break;
            case WORK_TPYE.WORK_TEAM_HARD:
            {
                SetRank(25);
                float v = x * 4f * P * 0.01f;
                SetTeamWork(v);
                foreach (var idol in JoiningIdols(hub, ev)) SetAbility(v, idol, ABILITY_TYPE.AT_NONE);
                break;
            }
            case WORK_TPYE.WORK_CHAT:
                SetRank(15);
                SetHP(x * 6f * P * 0.01f);
                SetTrust(hub.seasonObj?.idolID ?? -1, x * 4f * P * 0.01f);
                break;
            case WORK_TPYE.WORK_IDOL_VISIT:
                SetBP((int)(x * ev.costBP * 0.07f));
                SetMP();
                SetRank(45);
                SetFan();
                break;
            case WORK_TPYE.WORK_REST:
                SetHP(x * 12f * P * 0.01f);
                break;
        }
    }

    /// <summary>The joining idols that exist, in the hub's list order.</summary>
    public static List<IdolObject> JoiningIdols(GameManager hub, EventObject ev)
    {
        var list = new List<IdolObject>();
        if (ev.entry_idol == null) return list;
        foreach (var idol in hub.idolList)
            if (ev.entry_idol.Contains(idol.idIdol)) list.Add(idol);
        return list;
    }

    /// <summary>Shows a row (stacked under the rows already shown) counting to a value.</summary>
    private void ShowRow(WORK_RESULT_TYPE type, float value, string unit, int format)
    {
        int i = (int)type;
        var row = i < results.Length ? results[i] : null;
        if (row && !row!.activeSelf)
        {
            if (row.transform is RectTransform rt)
                rt.anchoredPosition = new Vector2(rt.anchoredPosition.x, -rowTopMargin - rowHeight / 2f - showCount * (rowHeight + rowSpacing));
            row.SetActive(true);
            showCount++;
        }
        else if (!row) showCount++;
        var text = i < resultVal.Length ? resultVal[i] : null;
        text?.SetupData(value, unit, format, "");
    }

    public void SetBP(int bp)
    {
        Hub?.SetChangeBP(bp, false);
        ShowRow(WORK_RESULT_TYPE.TYPE_BP, bp, "P", 0);
    }

    public void SetMP()
    {
        float m = GetWorkMP() * x * P * 0.01f;
        Hub?.SetChangeMP((int)m, false);
        ShowRow(WORK_RESULT_TYPE.TYPE_MP, m, "P", 0);
    }

    /// <summary>The work row of the event's kind and sub-level; null when the table has none.</summary>
    public WorkData? Row()
    {
        var ev = _selEvent;
        var rows = Hub?.eventMgr?.listWorkSchedule;
        if (ev == null || rows == null) return null;
        foreach (var r in rows)
            if (r.typeid == (int)ev.worktype && r.typeLV == ev.lvWORK) return r;
        return null;
    }

    private int GroupLevel()
    {
        var hub = Hub;
        return hub == null || _selEvent == null ? 1 : hub.GetWorkLV(hub.basedata?.selGroup_Index ?? -1, _selEvent.worktype);
    }

    public float GetWorkMP()
    {
        if (Row() is not { } r) return 0f;
        return r.base_money + r.base_money * (r.add_money * (GroupLevel() - 1));
    }

    public float GetWorkFan()
    {
        if (Row() is not { } r) return 0f;
        return r.base_fan + r.add_fan * (r.add_fan * (GroupLevel() - 1));
    }

    public void SetFan()
    {
        var hub = Hub;
        if (hub == null) return;
        var group = hub.GetGroupObj_select();
        float rate = GetWorkFan() * (hub.idolMaxLV - ((group?.teamPopLv ?? 1) - 1)) * 0.01f;
        float g = hub.im.GetFanGroup(rate);
        hub.im.SetFanGroup((int)g, false);
        ShowRow(WORK_RESULT_TYPE.TYPE_FAN, g, "명", 0);
        var joined = _selEvent == null ? new List<IdolObject>() : JoiningIdols(hub, _selEvent);
        ShowRow(WORK_RESULT_TYPE.TYPE_IDOL, joined.Count, "명", 0);
        if (_selEvent?.entry_idol == null) return;
        foreach (int id in _selEvent.entry_idol)
        {
            var idol = hub.GetIdolObj(id);
            if (idol == null) continue;   // an idol who left is skipped
            hub.im.SetFanIdol(idol, (int)hub.im.GetFanGroup(rate), false);
        }
    }

    public void SetRank(int baseVal)
    {
        float r = x * baseVal * P * 0.01f;
        Hub?.SetRankData_local((int)r, false);
        ShowRow(WORK_RESULT_TYPE.TYPE_RANK, r, "P", 0);
    }

    public void SetTeamWork(float value)
    {
        var g = Hub?.GetGroupObj_select();
        if (g != null) g.teamWork = MathF.Min(g.teamWork + value, 100f);
        ShowRow(WORK_RESULT_TYPE.TYPE_TEAMWORK, value, "%", 2);
    }

    public void SetAbility(float value, IdolObject idol, ABILITY_TYPE Atype)
    {
        var hub = Hub;
        var ev = _selEvent;
        int joined = hub != null && ev != null ? JoiningIdols(hub, ev).Count : 0;
        ShowRow(WORK_RESULT_TYPE.TYPE_IDOL, joined, "명", 0);
        if (hub == null) return;
        int a = (int)Atype;
        if (Atype == ABILITY_TYPE.AT_NONE)
        {
            int sid = ev?.scheduleID ?? -1;
            a = sid is >= (int)SCHEDULE_ID.ID_HARD_vocal and <= (int)SCHEDULE_ID.ID_HARD_manager ? sid - (int)SCHEDULE_ID.ID_HARD_vocal : -1;
        }
        if (a < 0 || a > 6) return;
        float c = IdolInfo.AbilityValue(idol, a);
        if (c < hub.idolMaxAT) TalkRules.AddAbility(idol, a, (hub.idolMaxAT - c) * value * 0.01f);
    }

    public void SetHP(float HP)
    {
        ShowRow(WORK_RESULT_TYPE.TYPE_HP, HP, "%", 2);
        var hub = Hub;
        if (hub == null || _selEvent?.entry_idol == null) return;
        foreach (int id in _selEvent.entry_idol) hub.GetIdolObj(id)?.SetHP(HP);
    }

    public void SetTrust(int idolID, float value)
    {
        ShowRow(WORK_RESULT_TYPE.TYPE_TRUST, value, "%", 2);
        var idol = Hub?.GetIdolObj(idolID);
        if (idol == null) return;   // no main idol: nobody gains trust
        if (trustProfile)
        {
            trustProfile!.SetupDataCircle(idol, null);
            trustProfile.SetEmotion(_root?.GetEmotionProfile(idolID, true) ?? Hub?.GetGroupIdolToSprite(idolID), true);
        }
        idol.SetTrust(value);
    }

    /// <summary>Saves the base, group, idol, trait, goal and board files, in that order.</summary>
    public void SaveData()
    {
        var hub = Hub;
        if (hub == null) return;
        hub.SaveBaseData();
        hub.SaveGroupData();
        hub.SaveIdolData();
        hub.SaveIdentityData();
        hub.SaveOrder();
        hub.SaveEventData();
        _root?.TopInfoShow();
    }

    public void SetSizeList()
    {
        Log.Info("결과" + showCount.ToString(CultureInfo.InvariantCulture));
        if (_rewardListSize && _rewardListSize!.transform is RectTransform rt)
            rt.sizeDelta = new Vector2(rt.sizeDelta.x, (rowSpacing + rowHeight) * showCount + rowTopMargin);
    }

    /// <summary>The list of the idols who took part, instead of the rows.</summary>
    public void OnClickIdolList()
    {
        var hub = Hub;
        if (Layer(0)) Layer(0)!.SetActive(false);
        if (Layer(1)) Layer(1)!.SetActive(true);
        foreach (var r in idolRows) if (r) Destroy(r.gameObject);
        idolRows.Clear();
        if (hub == null || _selEvent == null || !idolList || !idolitem) return;
        int n = 0;
        foreach (var idol in JoiningIdols(hub, _selEvent))
        {
            var go = Instantiate(idolitem!, idolList!.transform);
            go.name = "Joined" + n.ToString(CultureInfo.InvariantCulture);
            go.SetActive(true);
            if (go.transform is RectTransform rt)
                rt.anchoredPosition = new Vector2(0, -rowTopMargin - idolRowHeight / 2f - n * (idolRowHeight + idolRowSpacing));
            var info = go.GetComponent<IdolInfo>();
            if (info)
            {
                info!.SetupData(idol);
                idolRows.Add(info);
            }
            n++;
        }
        int count = _selEvent.entry_idol?.Count ?? 0;
        if (idolList!.transform is RectTransform lrt)
            lrt.sizeDelta = new Vector2(lrt.sizeDelta.x, (idolRowSpacing + idolRowHeight) * count + rowTopMargin);
    }

    public void OnClickCloseIdolList()
    {
        if (Layer(1)) Layer(1)!.SetActive(false);
        if (Layer(0)) Layer(0)!.SetActive(true);
    }

    private GameObject? Layer(int i) => i < _layerList.Length ? _layerList[i] : null;
}
