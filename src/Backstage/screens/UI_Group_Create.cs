using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Online;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The creation and renaming popup: three pages side by side. Page 1 counts the company's groups
/// against its slots and offers a new one; page 2 takes the name (typed, or picked from this
/// week's ranking so the group shares a ranking entry with other players' groups of that name) and
/// shows the cost; page 3 tells of the new group and leads to its photo or its members. Creating
/// is free; renaming costs 80 BP, 2000 MP and 50 CP. Only the buttons turn the pages.
/// </summary>
public class UI_Group_Create : Component
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public UIMgr_GroupList? _root;
    public GameObject?[] layers = new GameObject?[3];
    public ScrollRect? scrollTarget;
    public float[] targetPosition = { 0f, 0.5f, 1f };
    public Text? beforeCountG;
    /// <summary>[0] page 1's create button: locked while every group slot is taken.</summary>
    public GameObject?[] btnCreate = Array.Empty<GameObject?>();
    public InputField?[] inputgroupName = new InputField?[1];
    public GroupListID? profileNameChange;
    public Text?[] costNameChange = new Text?[3];
    public int[] cost = { 80, 2000, 50 };
    public Text? afterCountG;
    public Text? EndText;
    public bool isChangeName;
    public bool isMove;
    public float endMove;
    public float speedMove = 6f;
    /// <summary>The group being created (not yet the company's).</summary>
    public GroupObject? selOBJ;
    public GameObject? layerRankSelect;
    public GameObject? listTarget;
    public GameObject? itemRank;
    public Text? emptyRankText;
    /// <summary>The scene's ranking engine.</summary>
    public RankManager? rm;
    /// <summary>The picker waits for a ranking download.</summary>
    public bool isChange;
    /// <summary>Page 2's title: a new group's name or a new name.</summary>
    public Text? nameTitle;
    /// <summary>Page 3's photo button (locked while the picture editor is not in the game).</summary>
    public Button? editButton;

    public const string CostShortText = "비용이 부족합니다.";
    public const string SlotsFullText = "그룹 슬롯이 모두 찼습니다.\n상점에서 슬롯을 늘릴 수 있습니다.";
    public const string EndTextTail = "번째 그룹을\n 성공적으로 만들었습니다.";

    private static GameManager? Hub => GameManager.instance;

    // ------------------------------------------------------------------ opening and pages

    public void SetupData(UIMgr_GroupList parent, bool rename)
    {
        _root = parent;
        isChangeName = rename;
        // a record made or created earlier never carries over into this visit
        selOBJ = null;
        gameObject.SetActive(true);
        foreach (var l in layers) l.Show(false);
        layerRankSelect.Show(false);
        isChange = false;
        if (rename) ShowPage2();
        else ShowPage1();
    }

    private void ShowPage1()
    {
        var hub = Hub;
        if (beforeCountG) beforeCountG!.text = CountText();
        bool room = hub != null && hub.CanCreateGroup();
        if (btnCreate.Length > 0 && btnCreate[0] && btnCreate[0]!.GetComponent<Button>() is { } b) b.interactable = room;
        isMove = false;
        if (scrollTarget) scrollTarget!.horizontalNormalizedPosition = targetPosition[0];
        At(0).Show(true);
        At(1).Show(true);
    }

    private void ShowPage2()
    {
        endMove = targetPosition[1];
        isMove = true;
        for (int i = 0; i < 3; i++) At(i).Show(true);
        if (nameTitle) nameTitle!.text = isChangeName ? "그룹 이름 변경" : "새 그룹 이름";
        var selected = Hub?.GetGroupObj_select();
        var input = inputgroupName.Length > 0 ? inputgroupName[0] : null;
        if (selected != null)
        {
            if (input) input!.text = selected.groupName ?? "";
            if (profileNameChange)
            {
                profileNameChange!.gameObject.SetActive(true);
                profileNameChange.SetupData(selected);
                profileNameChange.SetImageData();
            }
        }
        else
        {
            if (input) input!.text = "";
            profileNameChange.Show(false);
        }
        for (int i = 0; i < 3; i++)
            if (i < costNameChange.Length && costNameChange[i])
                costNameChange[i]!.text = isChangeName ? "-" + cost[i].ToString(Inv) : "0";
    }

    private GameObject? At(int i) => i < layers.Length ? layers[i] : null;

    private string CountText()
    {
        var hub = Hub;
        int n = hub?.groupList.Count ?? 0;
        int max = hub?.basedata?.maxGroup ?? 0;
        return n.ToString(Inv) + "/" + max.ToString(Inv);
    }

    protected override void Update()
    {
        if (isMove && scrollTarget)
        {
            float v = scrollTarget!.horizontalNormalizedPosition;
            if (MathF.Abs(endMove - v) < 0.05f)
            {
                scrollTarget.horizontalNormalizedPosition = endMove;
                isMove = false;
            }
            else scrollTarget.horizontalNormalizedPosition = Mathf.Lerp(v, endMove, speedMove * Time.deltaTime);
        }
        if (isChange && !RankManager.IsRefreshRunning)
        {
            isChange = false;
            LoadRankList();
        }
    }

    // ------------------------------------------------------------------ buttons

    /// <summary>Page 1: a new, empty group record, then the name page; refused while every slot is taken.</summary>
    public void ClickCreateGroup()
    {
        var hub = Hub;
        if (hub == null) return;
        if (!hub.CanCreateGroup())
        {
            if (_root) _root!.ShowLog(SlotsFullText);
            return;
        }
        selOBJ = new GroupObject();
        ShowPage2();
    }

    /// <summary>Page 2's confirm: checks the name, then renames the current group or creates the new one.</summary>
    public void ClickChangeName()
    {
        var hub = Hub;
        if (hub?.basedata == null) return;
        var input = inputgroupName.Length > 0 ? inputgroupName[0] : null;
        string typed = input ? input!.text ?? "" : "";
        string? refusal = GroupNames.Refusal(typed, hub.groupList);
        if (refusal != null)
        {
            if (_root) _root!.ShowLog(refusal);
            return;
        }
        string name = GroupNames.Normalize(typed);

        if (isChangeName)
        {
            var group = hub.GetGroupObj_select();
            if (group == null) return;
            var b = hub.basedata;
            if (b.bPoint < cost[0] || b.mPoint < cost[1] || b.cPoint < cost[2])
            {
                if (_root) _root!.ShowLog(CostShortText);
                return;
            }
            group.groupName = name;
            hub.SaveGroupData();
            GroupCloud.SaveRankNAME(name);
            hub.SetChangeBP(-cost[0], false);
            hub.SetChangeMP(-cost[1], false);
            hub.SetChangeCP(-cost[2], false);
            hub.SaveBaseData();
            CloseCreate();
            hub.AddRankPlayer(name);
            return;
        }

        // a record that is already the company's is never added again
        var created = selOBJ;
        if (created == null || hub.groupList.Contains(created)) return;
        if (!hub.CanCreateGroup())
        {
            if (_root) _root!.ShowLog(SlotsFullText);
            return;
        }
        created.groupName = name;
        GroupCloud.SaveRankNAME(name);
        bool switched = FinishCreate(created);
        selOBJ = null;
        // a switch has already counted the player under the new name
        if (!switched) hub.AddRankPlayer(name);
    }

    /// <summary>Page 3: the group joins the company and becomes the current one. True when that took a switch.</summary>
    private bool FinishCreate(GroupObject created)
    {
        var hub = Hub!;
        int before = hub.groupList.Count;
        At(0).Show(false);
        At(1).Show(true);
        At(2).Show(true);
        endMove = targetPosition[2];
        isMove = true;

        bool hadSelection = hub.GetGroupObj_select() != null;
        hub.CreateGroup(created);
        if (afterCountG) afterCountG!.text = CountText();
        bool switched = false;
        if (hadSelection && _root && _root!._groupList)
        {
            _root._groupList!.SetPickIdol(created.idGroup);
            _root._groupList.ClickChangeGroup();
            switched = true;
        }
        else if (_root) _root!.UpdateView();
        if (EndText) EndText!.text = (before == 0 ? "첫" : (before + 1).ToString(Inv)) + EndTextTail;
        return switched;
    }

    /// <summary>Closes the popup and refreshes the scene.</summary>
    public void CloseCreate()
    {
        selOBJ = null;
        layerRankSelect.Show(false);
        UIMgr_GroupList.Slide(this, MOVE_TYPE.ACT_CLOSE, true);
        if (_root) _root!.UpdateView();
    }

    public void ClickEditGroup()
    {
        var hub = Hub;
        if (hub?.GetGroupObj_select() == null || !SceneManager.IsRegistered(SceneNames.GroupEdit)) return;
        hub.OpenImageEdit(GAME_STAGE.GAME_GROUP, GAME_STAGE.GAME_GROUP_EDIT);
    }

    public void ClickFormattion()
    {
        CloseCreate();
        if (_root) _root!.clickBTN_Formating();
    }

    // ------------------------------------------------------------------ the ranking name picker

    public void OnClickSelectRankGroup()
    {
        var hub = Hub;
        if (hub == null) return;
        if (rm && rm!.CheckTime_Create())
        {
            // a week close or the hourly refresh: the update popup shows, the rows follow the download
            isChange = true;
            return;
        }
        if (hub.rankingList.Count > 0 || !rm || CloudManager.instance is not { } cloud || hub.basedata == null)
        {
            LoadRankList();
            return;
        }
        isChange = true;
        cloud.isRankUpdate = true;
        rm!.GetDatabaseProc(hub.basedata.GetRankWeek_DB());
    }

    /// <summary>The picker's rows: every row of this week's ranking list, in order.</summary>
    public void LoadRankList()
    {
        var hub = Hub;
        if (!listTarget) return;
        var content = listTarget!.transform;
        content.DestroyChildren();
        int count = 0;
        if (hub != null && itemRank)
        {
            foreach (var entry in hub.rankingList)
            {
                var row = Instantiate(itemRank!, content);
                row.SetActive(true);
                var item = row.GetComponent<RankItem>();
                if (item) item!.SetupData(entry, true);
                var picked = entry;
                if (row.GetComponent<Button>() is { } btn) btn.onClick.AddListener(() => OnClickPickGroup(picked));
                count++;
            }
        }
        emptyRankText.Show(count == 0);
        if (listTarget.GetComponent<GridLayoutGroup>() is { } grid && listTarget.transform is RectTransform rt)
            rt.sizeDelta = new Vector2(rt.sizeDelta.x, (grid.cellSize.y + grid.spacing.y) * count + grid.padding.top);
        if (layerRankSelect)
        {
            layerRankSelect!.SetActive(true);
            layerRankSelect.transform.SetAsLastSibling();
        }
    }

    /// <summary>A picked row's name goes into the name box as it stands (it is checked on confirm like a typed one).</summary>
    public void OnClickPickGroup(RankingObj entry)
    {
        var input = inputgroupName.Length > 0 ? inputgroupName[0] : null;
        if (input) input!.text = entry._GroupName ?? "";
        layerRankSelect.Show(false);
    }

    public void OnClickRankPopupClose() => layerRankSelect.Show(false);
}
