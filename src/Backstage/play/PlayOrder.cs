using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>
/// The goal panel of the play screen: the season's average completion and the number of goals
/// done, then one row per goal. It also counts the finished event tiles towards the event goal.
/// </summary>
public class PlayOrder : Component, IGoalPanel
{
    /// <summary>[0] the completion line, [1] the goal-count line.</summary>
    public Text?[] headText = new Text?[2];
    public Scrollbar? headbar;
    public GameObject? listTarget;
    public GameObject? listItem;
    /// <summary>What is shown while the panel is open.</summary>
    public GameObject? layer;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static GameManager? Hub => GameManager.instance;

    private readonly List<OrderItem> _rows = new();
    public IReadOnlyList<OrderItem> Rows => _rows;

    /// <summary>Fills the header and the rows from the goal set and shows the panel.</summary>
    public void SetupData()
    {
        var hub = Hub;
        var o = hub?.orderObj;
        int count = o?.count ?? 0;
        float sum = 0f;
        if (o != null)
        {
            o.endCount = 0;
            for (int i = 0; i < count; i++) sum += hub!.GetGoalRate(i);
        }
        int done = o?.endCount ?? 0;
        float percent = count > 0 ? sum / count * 100f : 0f;
        if (headText.Length > 0 && headText[0]) headText[0]!.text = "달성율 : " + percent.ToString("F0", Inv) + "%";
        if (headText.Length > 1 && headText[1])
            headText[1]!.text = "임무수 <color=yellow>" + done.ToString("D2", Inv) + " / " + count.ToString("D2", Inv) + "</color> ";
        if (headbar) headbar!.size = Math.Clamp(percent / 100f, 0f, 1f);

        RemoveList();
        if (o != null && listTarget && listItem)
        {
            for (int i = 0; i < count; i++)
            {
                var go = Instantiate(listItem!, listTarget!.transform);
                go.name = "Goal" + i.ToString(Inv);
                go.SetActive(true);
                var row = go.GetComponent<OrderItem>();
                if (row == null) continue;
                _rows.Add(row);
                row.SetupData(i, true);
            }
        }
        Chage_ScrollSize(_rows.Count);
        if (layer) layer!.SetActive(true);
        gameObject.SetActive(true);
    }

    public void ClickClose()
    {
        if (layer) layer!.SetActive(false);
    }

    /// <summary>
    /// One more finished event tile: the first event goal's counter goes up by 1 and the goal file
    /// is saved (also when the set has no event goal). Without a goal set there is nothing to count
    /// and nothing is written.
    /// </summary>
    public void CheckEventNum()
    {
        var hub = Hub;
        var o = hub?.orderObj;
        if (hub == null || o?.list_types == null || o.list_counting == null) return;
        for (int i = 0; i < o.list_types.Count && i < o.list_counting.Count; i++)
        {
            if (o.list_types[i] != (int)ORDER_TYPE.ORDER_EVENT_NUM) continue;
            o.list_counting[i] += 1f;
            break;
        }
        hub.SaveOrder();
    }

    public void RemoveList()
    {
        _rows.Clear();
        if (!listTarget) return;
        listTarget!.transform.DestroyChildren();
    }

    /// <summary>Sizes the rows' grid for a number of rows: (cell height + spacing) each plus the top inset.</summary>
    public void Chage_ScrollSize(int count)
    {
        if (!listTarget || listTarget!.transform is not RectTransform rt) return;
        var grid = listTarget.GetComponent<GridLayoutGroup>();
        if (grid == null) return;
        rt.sizeDelta = new Vector2(rt.sizeDelta.x, count * (grid.cellSize.y + grid.spacing.y) + grid.padding.top);
    }
}

/// <summary>One goal row: its label and target, a gauge of how far the measured value is, the idol's portrait for idol goals, the done mark and (in the goal panel) an info line.</summary>
public class OrderItem : Component
{
    /// <summary>[0] the goal's label, [1] its target line.</summary>
    public Text?[] textCmt = new Text?[2];
    public Scrollbar? _orderBar;
    public IdolListID? idolProfile;
    public GameObject? successObj;
    /// <summary>The info line; its parent is shown only in the goal panel.</summary>
    public Text? comment;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static GameManager? Hub => GameManager.instance;

    /// <summary>How far the text column moves right to make room for the portrait of an idol goal.</summary>
    public float portraitInset;
    private bool _roomForPortrait;

    /// <summary>The rate the row's query answered (0..1).</summary>
    public float Rate { get; private set; }

    private static readonly Dictionary<ORDER_TYPE, string> AbilityWords = new()
    {
        [ORDER_TYPE.ORDER_VOCAL] = "보컬능력",
        [ORDER_TYPE.ORDER_DANCE] = "댄스능력",
        [ORDER_TYPE.ORDER_BEAUTY] = "외모관리",
        [ORDER_TYPE.ORDER_ACTING] = "연기력",
        [ORDER_TYPE.ORDER_HUMOR] = "예능감",
        [ORDER_TYPE.ORDER_CHARM] = "매력",
        [ORDER_TYPE.ORDER_MGR] = "자기관리",
    };

    private static readonly Dictionary<ORDER_TYPE, string> Labels = new()
    {
        [ORDER_TYPE.ORDER_G_LV] = "그룹인기레벨",
        [ORDER_TYPE.ORDER_TEAMWORK] = "팀워크강화",
        [ORDER_TYPE.ORDER_IDOL_LV] = "아이돌레벨",
        [ORDER_TYPE.ORDER_TRUST] = "신뢰도강화",
        [ORDER_TYPE.ORDER_VOCAL] = "보컬능력강화",
        [ORDER_TYPE.ORDER_DANCE] = "댄스능력강화",
        [ORDER_TYPE.ORDER_BEAUTY] = "외모관리강화",
        [ORDER_TYPE.ORDER_ACTING] = "연기력강화",
        [ORDER_TYPE.ORDER_HUMOR] = "예능감강화",
        [ORDER_TYPE.ORDER_CHARM] = "매력강화",
        [ORDER_TYPE.ORDER_MGR] = "자기관리강화",
        [ORDER_TYPE.ORDER_WORK_NUM] = "전체일정완료 ",
        [ORDER_TYPE.ORDER_EVENT_NUM] = "이벤트타일완료 ",
    };

    public static bool IsIdolGoal(ORDER_TYPE t) => t >= ORDER_TYPE.ORDER_IDOL_LV && t <= ORDER_TYPE.ORDER_MGR;
    private static bool IsWorkCount(ORDER_TYPE t) => t >= ORDER_TYPE.ORDER_SHOW_NUM && t <= ORDER_TYPE.ORDER_REST_NUM;
    private static bool IsWorkBest(ORDER_TYPE t) => t >= ORDER_TYPE.ORDER_ALBUM_MAX && t <= ORDER_TYPE.ORDER_VISIT_MAX;

    /// <summary>Fills the row for goal <paramref name="index"/>; with <paramref name="isInfo"/> the info line shows too.</summary>
    public void SetupData(int index, bool isInfo)
    {
        var hub = Hub;
        if (idolProfile) idolProfile!.gameObject.SetActive(false);
        MakeRoomForPortrait(false);
        var infoParent = comment ? comment!.transform.parent : null;
        if (infoParent != null) infoParent.gameObject.SetActive(false);
        var o = hub?.orderObj;
        if (hub == null || o?.list_types == null || o.list_targetData == null || o.list_typeID == null
            || index < 0 || index >= o.list_types.Count || index >= o.list_targetData.Count || index >= o.list_typeID.Count)
            return;
        var kind = (ORDER_TYPE)o.list_types[index];
        float target = o.list_targetData[index];

        // the query may move an idol goal to a current member: the subject is read after it
        Rate = hub.GetGoalRate(index);
        if (successObj) successObj!.SetActive(Rate >= 1f);
        int subject = o.list_typeID[index];
        var idol = IsIdolGoal(kind) ? hub.GetIdolObj(subject) : null;

        if (isInfo && infoParent != null)
        {
            infoParent.gameObject.SetActive(true);
            ShowInfo(kind, subject);
        }

        string t = target.ToString("F0", Inv);
        string label, line;
        float current;
        var group = hub.GetGroupObj_select();
        switch (kind)
        {
            case ORDER_TYPE.ORDER_G_LV:
                label = Labels[kind]; line = "Lv " + t + "이상"; current = group?.teamPopLv ?? 0;
                break;
            case ORDER_TYPE.ORDER_TEAMWORK:
                label = Labels[kind]; line = t + "% 이상"; current = group?.teamWork ?? 0f;
                break;
            case ORDER_TYPE.ORDER_IDOL_LV:
                label = Labels[kind]; line = "Lv " + t + "이상"; current = idol?.popLv ?? 0;
                break;
            case ORDER_TYPE.ORDER_TRUST:
                label = Labels[kind]; line = t + "% 이상"; current = idol?.trustPoint ?? 0f;
                break;
            case >= ORDER_TYPE.ORDER_VOCAL and <= ORDER_TYPE.ORDER_MGR:
                label = Labels[kind]; line = t + "% 이상"; current = idol == null ? 0f : Ability(idol, kind);
                break;
            case var k when IsWorkCount(k):
                label = WorkTitle(hub, subject) + "완료"; line = t + "이상"; current = Counter(o, index);
                break;
            case var k when IsWorkBest(k):
                label = WorkTitle(hub, subject) + "달성율"; line = t + "% 이상"; current = Counter(o, index);
                break;
            case ORDER_TYPE.ORDER_WORK_NUM:
            case ORDER_TYPE.ORDER_EVENT_NUM:
                label = Labels[kind]; line = t + "% 이상"; current = Counter(o, index);
                break;
            default:
                label = ""; line = ""; current = 0f;
                break;
        }
        if (textCmt.Length > 0 && textCmt[0]) textCmt[0]!.text = label;
        if (textCmt.Length > 1 && textCmt[1]) textCmt[1]!.text = line;
        // the gauge is the measured value against the target; a target of 0 is a full gauge
        if (_orderBar) _orderBar!.size = target == 0f ? 1f : Math.Clamp(current / target, 0f, 1f);

        if (idol != null && idolProfile)
        {
            idolProfile!.gameObject.SetActive(true);
            idolProfile.SetupDataCircle(idol, null);
            MakeRoomForPortrait(true);
        }
    }

    /// <summary>Narrows the label, the gauge and the info line from the left while the portrait shows, and widens them back after.</summary>
    private void MakeRoomForPortrait(bool room)
    {
        if (room == _roomForPortrait || portraitInset <= 0f) return;
        _roomForPortrait = room;
        float d = room ? portraitInset : -portraitInset;
        static void Narrow(RectTransform? rt, float by, bool move)
        {
            if (rt == null) return;
            if (move) rt.anchoredPosition = new Vector2(rt.anchoredPosition.x + by / 2f, rt.anchoredPosition.y);
            rt.sizeDelta = new Vector2(rt.sizeDelta.x - by, rt.sizeDelta.y);
        }
        if (textCmt.Length > 0 && textCmt[0]) Narrow(textCmt[0]!.rectTransform, d, true);
        if (_orderBar) Narrow(_orderBar!.transform as RectTransform, d, true);
        if (comment)
        {
            Narrow(comment!.transform.parent as RectTransform, d, true);
            Narrow(comment.rectTransform, d, false);
        }
    }

    /// <summary>The info line of a goal (name: the goal idol's shown name).</summary>
    public void ShowInfo(ORDER_TYPE type, int id)
    {
        var hub = Hub;
        if (!comment || hub == null) return;
        string Name() => RichText.Escape(hub.GetIdolName(hub.GetIdolObj(id)?.idolName));
        comment!.text = type switch
        {
            ORDER_TYPE.ORDER_G_LV => "그룹인기레벨 목표레벨 달성함.",
            ORDER_TYPE.ORDER_TEAMWORK => "그룹팀워크 목표치 달성함.",
            ORDER_TYPE.ORDER_IDOL_LV => Name() + "의 목표레벨 달성함",
            ORDER_TYPE.ORDER_TRUST => Name() + "의 신뢰도 목표치 달성함",
            >= ORDER_TYPE.ORDER_VOCAL and <= ORDER_TYPE.ORDER_MGR => Name() + "의 " + AbilityWords[type] + " 목표치 달성함",
            var k when IsWorkCount(k) => WorkTitle(hub, id) + " 목표횟수 이상 완료함",
            var k when IsWorkBest(k) => WorkTitle(hub, id) + " 성공율 목표치 이상 달성함 ",
            ORDER_TYPE.ORDER_WORK_NUM => "모든일정을 목표치 이상 완료함.",
            ORDER_TYPE.ORDER_EVENT_NUM => "이벤트타일을 목표횟수이상 완료함.",
            _ => "",
        };
    }

    private static string WorkTitle(GameManager hub, int kind) => hub.eventMgr?.GetWorkTitle(kind) ?? "";

    private static float Counter(OrderObject o, int index) =>
        o.list_counting != null && index < o.list_counting.Count ? o.list_counting[index] : 0f;

    private static float Ability(IdolObject idol, ORDER_TYPE kind) => kind switch
    {
        ORDER_TYPE.ORDER_VOCAL => idol.GetVocal(),
        ORDER_TYPE.ORDER_DANCE => idol.GetDance(),
        ORDER_TYPE.ORDER_BEAUTY => idol.Getbeauty(),
        ORDER_TYPE.ORDER_ACTING => idol.Getacting(),
        ORDER_TYPE.ORDER_HUMOR => idol.Gethumor(),
        ORDER_TYPE.ORDER_CHARM => idol.Getcharm(),
        _ => idol.Getmanager(),
    };
}
