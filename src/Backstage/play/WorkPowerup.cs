using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>
/// The work-level panel of the board: the group's level and experience in each of the eight
/// work kinds, what a work of a chosen kind pays at that level, and the funding of a kind (money
/// paid for experience). Every opening and every funding rebuilds the rows from the records.
/// </summary>
public class WorkPowerup : Component, IWorkPowerup
{
    public UImgr_play? _root;
    public GameObject? _list;
    public GameObject? _item;
    public PlayAreaObject? area;
    public WorkLVobj? workLV;
    public GroupListID? groupProfile;
    public Text? grouplv;
    public Text? workCmt;
    public Text? rankText;
    public Text? moneyText;
    public Text? fanText;
    public Text? costBP;
    public Text? costHP;
    public GameObject? _sublist;
    public GameObject? _subitem;
    /// <summary>What is shown while the panel is open.</summary>
    public GameObject? layer;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static GameManager? Hub => GameManager.instance;

    private readonly List<PurchaseItem> _rows = new();
    public IReadOnlyList<PurchaseItem> Rows => _rows;
    private readonly List<PlayAreaObject> _subCards = new();
    public IReadOnlyList<PlayAreaObject> SubCards => _subCards;

    /// <summary>The kind whose figures are shown.</summary>
    public WORK_TPYE ShownKind { get; private set; } = WORK_TPYE.WORK_SHOW;

    /// <summary>The board's button: the show figures and the eight funding rows.</summary>
    public void SetupData()
    {
        ShowInfo(WORK_TPYE.WORK_SHOW, 0);
        LoadList();
        if (layer) layer!.SetActive(true);
        gameObject.SetActive(true);
    }

    public void CloseLayer()
    {
        if (layer) layer!.SetActive(false);
    }

    public void Hide() => CloseLayer();

    /// <summary>The sub-level-0 row of the work table for a kind (its funding values and rewards), or none.</summary>
    public static WorkData? FundRow(GameManager hub, WORK_TPYE wt) =>
        hub.eventMgr?.listWorkSchedule.Find(r => r.typeid == (int)wt && r.typeLV == 0);

    /// <summary>The card, level and figures of a kind at the group's level (the card at sub-level <paramref name="lv"/>).</summary>
    public void ShowInfo(WORK_TPYE wt, int lv)
    {
        var hub = Hub;
        if (hub == null) return;
        ShownKind = wt;
        area?.SetupData_lv(wt, lv, false);
        workLV?.SetupData(wt);
        var group = hub.GetGroupObj_select();
        if (group != null && groupProfile)
        {
            groupProfile!.SetupData(group);
            groupProfile.SetImgSprite(hub.GetGroupIdolToSprite(0));
        }
        if (grouplv) grouplv!.text = "Lv " + (group?.teamPopLv ?? 0).ToString("D2", Inv);

        int level = hub.GetWorkLV(hub.basedata?.selGroup_Index ?? -1, wt);
        var row = FundRow(hub, wt);
        if (row != null)
        {
            var b = hub.GetWorkBonus(row, level);
            Set(rankText, "+" + b[0].ToString("F2", Inv) + "%");
            Set(moneyText, "+" + b[1].ToString("F2", Inv) + "%");
            Set(fanText, "+" + b[2].ToString("F2", Inv) + "%");
            Set(costBP, "-" + b[3].ToString("F0", Inv));
            Set(costHP, "-" + (hub.im.GetTeamManager_avg(true) * 0.5f * 0.01f * b[4]).ToString("F2", Inv) + "%");
        }
        LoadSubList(wt);
    }

    private static void Set(Text? t, string s)
    {
        if (t) t!.text = s;
    }

    /// <summary>The kind's sub-kind cards (small copies of the work card), each locked until the group's level reaches it; a tap shows it.</summary>
    public void LoadSubList(WORK_TPYE wt)
    {
        var hub = Hub;
        _subCards.Clear();
        if (!_sublist) return;
        var t = _sublist!.transform;
        t.DestroyChildren();
        int k = (int)wt;
        int n = hub?.lvWork_count != null && k >= 0 && k < hub.lvWork_count.Length ? hub.lvWork_count[k] : 0;
        if (_subitem)
        {
            for (int s = 0; s < n; s++)
            {
                var go = Instantiate(_subitem!, t);
                go.name = "Sub" + s.ToString(Inv);
                go.SetActive(true);
                // the card is drawn at 0.62 inside its holder (the template's own scale)
                var card = go.GetComponentInChildren<PlayAreaObject>(true);
                if (card == null) continue;
                _subCards.Add(card);
                card.SetupData_lv(wt, s, true);
                int sub = s;
                go.GetComponent<Button>()?.onClick.AddListener(() => ShowInfo(wt, sub));
            }
        }
        if (_sublist.transform is RectTransform rt && _sublist.GetComponent<GridLayoutGroup>() is { } grid)
            rt.sizeDelta = new Vector2(n * (grid.cellSize.x + grid.spacing.x) + grid.padding.left, rt.sizeDelta.y);
    }

    /// <summary>The eight funding rows: a tap on a row shows its kind, its button funds it.</summary>
    public void LoadList()
    {
        _rows.Clear();
        if (!_list) return;
        var t = _list!.transform;
        t.DestroyChildren();
        if (_item)
        {
            for (int k = 0; k < 8; k++)
            {
                var go = Instantiate(_item!, t);
                go.name = "Fund" + k.ToString(Inv);
                go.SetActive(true);
                var row = go.GetComponent<PurchaseItem>();
                if (row == null) continue;
                _rows.Add(row);
                var wt = (WORK_TPYE)k;
                row.SetupData(wt);
                row.rowButton?.onClick.AddListener(() => ShowInfo(wt, 0));
                row.fundBtn?.onClick.AddListener(() => ClickFund(row));
            }
        }
        ChangeListSize(8);
    }

    /// <summary>Sizes the rows' grid for a number of rows: (cell height + spacing) each plus the top inset.</summary>
    public void ChangeListSize(int count)
    {
        if (!_list || _list!.transform is not RectTransform rt) return;
        var grid = _list.GetComponent<GridLayoutGroup>();
        if (grid == null) return;
        rt.sizeDelta = new Vector2(rt.sizeDelta.x, count * (grid.cellSize.y + grid.spacing.y) + grid.padding.top);
    }

    /// <summary>
    /// Funds a kind: its price in money, then the experience of the funding. The row is checked
    /// again at the tap (the money and levels may have changed since it was filled: another
    /// funding, a level-up), and afterwards every row is filled again.
    /// </summary>
    public void ClickFund(PurchaseItem item)
    {
        var hub = Hub;
        if (hub == null || item == null || !item.isPass) return;
        item.SetupData(item._selWT);
        if (!item.isPass)
        {
            RefreshRows();
            return;
        }
        var wt = item._selWT;
        hub.SetChangeMP(-(int)item.cost, true);
        var row = FundRow(hub, wt);
        if (row != null)
        {
            int level = hub.GetWorkLV(hub.basedata?.selGroup_Index ?? -1, wt);
            float exp = level > 0 ? row.fundAdd * 0.2f : 0f;
            hub.SetWorkExp(wt, MathF.Max(exp, 0.001f), true);
        }
        RefreshRows();
        ShowInfo(wt, 0);
        _root?.CheckLVShow();
        _root?.TopInfoShow();
    }

    private void RefreshRows()
    {
        foreach (var r in _rows) r.SetupData(r._selWT);
    }
}

/// <summary>One funding row: the kind's picture and title, its level and experience, the price and the fund button with its state.</summary>
public class PurchaseItem : Component
{
    public const string MaxLevelText = "최대레벨", ShortText = "비용부족", NotOpenText = "준비중", FundText = "투자하기";

    public PlayAreaObject? workArea;
    public Text? title;
    public Text? _lv;
    public Scrollbar? exp;
    public Text? costText;
    public Text? buttonText;
    public GameObject? cover;
    public Button? fundBtn;
    public WORK_TPYE _selWT;
    public bool isPass = true;
    public float cost;
    /// <summary>The row's own button (shows its kind).</summary>
    public Button? rowButton;

    private static readonly Color Refused = new(1f, 0.5f, 0.5f, 1f);
    private static GameManager? Hub => GameManager.instance;

    /// <summary>
    /// Fills the row for a kind from the records as they are now. The row can be funded only below
    /// the group's popularity level (and the work levels' maximum), with the price in hand; the rest
    /// kind is not open for funding.
    /// </summary>
    public void SetupData(WORK_TPYE wt)
    {
        var hub = Hub;
        _selWT = wt;
        if (hub == null) return;
        if (workArea)
        {
            workArea!.InitLayer();
            workArea.ChageImage(hub.GetScheduleID(wt, 0));
        }
        if (title) title!.text = hub.eventMgr?.GetWorkTitle((int)wt) ?? "";
        var group = hub.GetGroupObj_select();
        int groupId = hub.basedata?.selGroup_Index ?? -1;
        int level = hub.GetWorkLV(groupId, wt);
        if (_lv) _lv!.text = "Lv " + level.ToString("D2", CultureInfo.InvariantCulture);
        if (exp) exp!.size = WorkLVobj.Progress(hub, groupId, wt);

        if (group == null || level >= group.teamPopLv || level >= (int)hub.workMaxLv) Refuse(MaxLevelText);
        else
        {
            isPass = true;
            if (buttonText) { buttonText!.text = FundText; buttonText.color = Color.white; }
            if (cover) cover!.SetActive(false);
        }

        cost = GetFundCost(level);
        // the price shown is the price charged: its whole part
        if (costText) costText!.text = ((int)cost).ToString(CultureInfo.InvariantCulture);
        if (cost > (hub.basedata?.mPoint ?? 0)) Refuse(ShortText);
        if (wt == WORK_TPYE.WORK_REST) Refuse(NotOpenText);
        if (fundBtn) fundBtn!.interactable = isPass;
    }

    private void Refuse(string why)
    {
        isPass = false;
        if (buttonText) { buttonText!.text = why; buttonText.color = Refused; }
        if (cover) cover!.SetActive(true);
    }

    /// <summary>The price in money of funding the kind at a work level: fundRate % of the level times fundMP.</summary>
    public float GetFundCost(int workLV)
    {
        var hub = Hub;
        var row = hub == null ? null : WorkPowerup.FundRow(hub, _selWT);
        // fundRate per cent of fundMP per level, in this order so whole prices stay whole (10 % of 200 at level 2 is 40)
        return row == null ? 0f : row.fundRate * workLV * row.fundMP / 100f;
    }
}

/// <summary>A work kind's level and how far its experience is towards the next level (shared with the work result).</summary>
public class WorkLVobj : Component
{
    public Text? lvText;
    public Text? expText;
    public Scrollbar? exp;

    private static GameManager? Hub => GameManager.instance;

    /// <summary>How far a group's experience in a kind is from the start of its level to its end, 0..1.</summary>
    public static float Progress(GameManager hub, int groupId, WORK_TPYE type)
    {
        int level = hub.GetWorkLV(groupId, type);
        float lower = level >= 2 ? hub.GetNeedWorkExp(level - 1) : 0f;
        float upper = hub.GetNeedWorkExp(level);
        if (upper <= lower) return 0f;
        return Math.Clamp((hub.GetWorkExp(groupId, type) - lower) / (upper - lower), 0f, 1f);
    }

    public void SetupData(WORK_TPYE types)
    {
        var hub = Hub;
        if (hub == null) return;
        int groupId = hub.basedata?.selGroup_Index ?? -1;
        if (lvText) lvText!.text = hub.GetWorkLV(groupId, types).ToString(CultureInfo.InvariantCulture);
        float size = Progress(hub, groupId, types);
        if (exp) exp!.size = size;
        if (expText) expText!.text = (size * 100f).ToString("F2", CultureInfo.InvariantCulture) + "%";
    }
}
