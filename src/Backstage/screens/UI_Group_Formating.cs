using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The formation popup of the current group: its members above, the idols of no group below. A
/// tap moves an idol across at once, with the teamwork and the fee following every change; saving
/// pays the fee and writes the idol and group files, cancelling (or leaving the scene any other
/// way) puts back the members and teamwork the group had when the popup opened.
/// </summary>
public class UI_Group_Formating : Component
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public UIMgr_GroupList? _root;
    public GameObject? targetList_join;
    public GameObject? targetList_All;
    /// <summary>The row template: an idol card (its button calls the row's action).</summary>
    public GameObject? targetItem;
    /// <summary>[0] members / limit, [1] team ability, [2] team condition, [3] teamwork.</summary>
    public Text?[] resultData = new Text?[4];
    public int countJoin;
    public int countAll;
    public float oldTeamWORK;
    public float oldTeamWORK_org;
    public List<int> oldManber = new();
    public Text?[] costText = new Text?[3];
    public int[] costs = new int[3];
    public int[] costDef = (int[])FormationFee.Default.Clone();

    /// <summary>The popup is open with changes not yet paid for.</summary>
    public bool isEditing;

    public const string CostShortText = "비용이 부족하여 편성을 변경하지 못합니다.";

    private static GameManager? Hub => GameManager.instance;

    public void SetupData(UIMgr_GroupList parent)
    {
        _root = parent;
        costs = new int[3];
        gameObject.SetActive(true);
        var hub = Hub;
        var group = hub?.GetGroupObj_select();
        if (hub == null || group == null) return;
        // the member cache may still hold another group's (or no group's) idols
        hub.InitGroupInIdol();
        InitTeamWork(group);
        isEditing = true;
        LoadList();
        ShowCosts();
    }

    private void InitTeamWork(GroupObject group)
    {
        var hub = Hub!;
        oldManber = new List<int>();
        foreach (var idol in hub.idolList)
            if (idol.groupIndex == group.idGroup) oldManber.Add(idol.idIdol);
        group.oldManber = new List<int>(oldManber);
        oldTeamWORK = group.teamWork;
        oldTeamWORK_org = group.teamWork;
        hub.SaveGroupData();
    }

    /// <summary>Both lists again, the team figures and the list sizes.</summary>
    public void LoadList()
    {
        var hub = Hub;
        var group = hub?.GetGroupObj_select();
        RemoveList();
        countJoin = 0;
        countAll = 0;
        if (hub == null || group == null) return;
        foreach (var idol in hub.idolList)
        {
            if (idol.groupIndex == -1) { AddRow(targetList_All, idol, () => ClickJoin(idol)); countAll++; }
            else if (idol.groupIndex == group.idGroup) { AddRow(targetList_join, idol, () => clickDrop_Idol(idol)); countJoin++; }
        }
        setTextParti(group);
        Chage_ScrollSize();
    }

    private void AddRow(GameObject? list, IdolObject idol, Action onTap)
    {
        if (!list || !targetItem) return;
        var row = Instantiate(targetItem!, list!.transform);
        row.name = "Idol_" + idol.idIdol;
        row.SetActive(true);
        row.transform.localScale = new Vector3(0.85f, 0.85f, 1f);
        var card = row.GetComponent<IdolListID>();
        if (card)
        {
            card!.SetupData(idol);
            card.SetImageData();
            if (card._btn) card._btn!.onClick.AddListener(onTap);
        }
    }

    public void RemoveList()
    {
        foreach (var list in new[] { targetList_join, targetList_All })
        {
            if (!list) continue;
            list!.transform.DestroyChildren();
        }
    }

    public void setTextParti(GroupObject groupObject)
    {
        var hub = Hub!;
        Set(0, hub.GetGroupToIdols(groupObject.idGroup).Count.ToString(Inv) + "/" + hub.countidol_memberMax.ToString(Inv));
        Set(1, groupObject.teamAbility.ToString("F0", Inv) + "%");
        Set(2, groupObject.teamHP.ToString("F0", Inv) + "%");
        Set(3, groupObject.teamWork.ToString("F0", Inv) + "%");
    }

    private void Set(int i, string s)
    {
        if (i < resultData.Length && resultData[i]) resultData[i]!.text = s;
    }

    /// <summary>Members in rows of four, free idols in rows of five.</summary>
    public void Chage_ScrollSize()
    {
        Size(targetList_join, countJoin, 4);
        Size(targetList_All, countAll, 5);
    }

    private static void Size(GameObject? list, int count, int perLine)
    {
        if (!list || list!.GetComponent<GridLayoutGroup>() is not { } grid || list.transform is not RectTransform rt) return;
        int lines = (count + perLine - 1) / perLine;
        rt.sizeDelta = new Vector2(rt.sizeDelta.x, lines * grid.cellSize.y + lines * grid.spacing.y + grid.padding.top);
    }

    private void ShowCosts()
    {
        for (int i = 0; i < 3 && i < costText.Length; i++)
            if (costText[i]) costText[i]!.text = costs[i].ToString(Inv);
    }

    /// <summary>The fee and teamwork of one change; a group that had no members when the popup opened changes for free.</summary>
    public void CheckChangeIdol(int id, bool isAdd)
    {
        if (oldManber.Count == 0) return;
        oldTeamWORK += FormationFee.Apply(oldManber.Contains(id), isAdd, costs, costDef);
        ShowCosts();
    }

    public void ClickJoin(IdolObject idol)
    {
        var hub = Hub;
        var group = hub?.GetGroupObj_select();
        if (hub == null || group == null) return;
        if (hub.GetGroupToIdols(group.idGroup).Count >= hub.countidol_memberMax) return;
        idol.groupIndex = hub.basedata!.selGroup_Index;
        CheckChangeIdol(idol.idIdol, true);
        group.teamWork = oldTeamWORK;
        Refresh(group);
    }

    public void clickDrop_Idol(IdolObject idol)
    {
        var hub = Hub;
        var group = hub?.GetGroupObj_select();
        if (hub == null || group == null) return;
        idol.groupIndex = -1;
        CheckChangeIdol(idol.idIdol, false);
        if (oldTeamWORK < 0) oldTeamWORK = 0;
        group.teamWork = oldTeamWORK;
        Refresh(group);
    }

    private void Refresh(GroupObject group)
    {
        var hub = Hub!;
        hub.InitGroupInIdol();
        hub.im.GetTeamAbilitynHp(group, WORK_TPYE.WORK_NONE, false);
        LoadList();
    }

    public void CIickSaveFormating()
    {
        var hub = Hub;
        var b = hub?.basedata;
        if (hub == null || b == null) return;
        if (b.bPoint < costs[0] || b.mPoint < costs[1] || b.cPoint < costs[2])
        {
            if (_root) _root!.ShowLog(CostShortText);
            return;
        }
        hub.SetChangeBP(-costs[0], false);
        hub.SetChangeMP(-costs[1], false);
        hub.SetChangeCP(-costs[2], false);
        hub.SaveBaseData();
        hub.InitGroupInIdol();
        hub.SaveIdolData();
        hub.SaveGroupData();
        isEditing = false;
        UIMgr_GroupList.Slide(this, MOVE_TYPE.ACT_CLOSE, true);
        if (_root) _root!.ShowTopData();
    }

    public void ClickCancelFormating()
    {
        Restore();
        UIMgr_GroupList.Slide(this, MOVE_TYPE.ACT_CLOSE, true);
    }

    /// <summary>The members and teamwork of the opening, saved; nothing is charged.</summary>
    private void Restore()
    {
        var hub = Hub;
        var group = hub?.GetGroupObj_select();
        isEditing = false;
        if (hub == null || group == null) return;
        foreach (var idol in hub.idolList)
            if (idol.groupIndex == group.idGroup) idol.groupIndex = -1;
        foreach (int id in group.oldManber ?? oldManber)
            if (hub.GetIdolObj(id) is { } idol) idol.groupIndex = group.idGroup;
        group.teamWork = oldTeamWORK_org;
        hub.InitGroupInIdol();
        hub.im.GetTeamAbilitynHp(group, WORK_TPYE.WORK_NONE, false);
        hub.SaveGroupData();
        hub.SaveIdolData();
    }

    // leaving the scene (home, back key, the top menu) with unpaid changes undoes them
    protected override void OnDestroy()
    {
        if (isEditing) Restore();
    }
}
