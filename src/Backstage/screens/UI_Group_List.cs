using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The strip of the company's groups. A tap shows that group's card; a group other than the
/// current one also offers the switch, which makes it the current group: the running season
/// starts over and the player's week points follow it in the ranking.
/// </summary>
public class UI_Group_List : Component
{
    public UIMgr_GroupList? _root;
    /// <summary>The strip's content (a grid with the cell size, spacing and left margin).</summary>
    public GameObject? targetList;
    /// <summary>The row template: a group badge whose first child carries the button.</summary>
    public GameObject? targetitem;
    /// <summary>The confirmation of a switch.</summary>
    public GameObject? layerChange;
    /// <summary>The group last tapped.</summary>
    public int selID;

    /// <summary>The row's tag that marks the current group.</summary>
    public const string CurrentMarkName = "CurrentMark";

    private static GameManager? Hub => GameManager.instance;

    public void SetupData(UIMgr_GroupList parent)
    {
        _root = parent;
        layerChange.Show(false);
        gameObject.SetActive(true);
        if (!targetList) return;
        var content = targetList!.transform;
        content.DestroyChildren();

        var hub = Hub;
        int count = 0;
        if (hub != null && targetitem)
        {
            foreach (var group in hub.groupList)
            {
                var row = Instantiate(targetitem!, content);
                row.name = "Group_" + group.idGroup;
                row.SetActive(true);
                row.transform.localScale = new Vector3(0.8f, 0.8f, 1f);
                var badge = row.GetComponent<GroupListID>();
                if (badge)
                {
                    badge!.SetupData(group);
                    badge.SetImageData();
                }
                int id = group.idGroup;
                if (row.transform.Find(CurrentMarkName) is { } mark) mark.gameObject.SetActive(id == hub.basedata?.selGroup_Index);
                if (row.transform.childCount > 0 && row.transform.GetChild(0).gameObject.GetComponent<Button>() is { } btn)
                    btn.onClick.AddListener(() => BtnEvent(id));
                count++;
            }
        }
        if (targetList.GetComponent<GridLayoutGroup>() is { } grid && targetList.transform is RectTransform rt)
            rt.sizeDelta = new Vector2((grid.spacing.x + grid.cellSize.x) * count + grid.padding.left, rt.sizeDelta.y);
    }

    /// <summary>A tap on a group: its card, and the switch when it is not the current group.</summary>
    public void BtnEvent(int id)
    {
        selID = id;
        if (_root && _root!._profileCard) _root._profileCard!.SetupData(CARD_TYPE.CARD_GROUP, id);
        bool other = Hub?.basedata != null && id != Hub.basedata.selGroup_Index;
        layerChange.Show(other);
        if (other) layerChange!.transform.SetAsLastSibling();
    }

    /// <summary>Makes the tapped group the current one.</summary>
    public void ClickChangeGroup()
    {
        var hub = Hub;
        if (hub?.basedata == null) return;
        var next = hub.GetGroupObj(selID);
        if (next == null) { layerChange.Show(false); return; }
        hub.SwitchGroup(selID);
        if (!string.IsNullOrEmpty(next.groupName)) GroupCloud.SaveRankNAME(next.groupName);
        GroupCloud.SetRankSave();
        GroupCloud.SaveRankData();
        layerChange.Show(false);
        if (_root) _root!.UpdateView();
    }

    public void ClickChangeCancel() => layerChange.Show(false);

    public void SetPickIdol(int id) => selID = id;
}
