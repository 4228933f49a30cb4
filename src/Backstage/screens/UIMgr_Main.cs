using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The home screen between the management screens: the selected group's idols in a strip with
/// their profile card, a hint that tells a new manager the next step, the company's points in the
/// top bar, the idols walking through the lounge, and the ways to the group, idol, shop and play
/// scenes. It keeps nothing across visits: every entry rebuilds the strip, the hint and the card.
/// </summary>
public class UIMgr_Main : Component
{
    public TopInfo? topInfo;
    public ProfileCardObj? profile;
    /// <summary>[0] the bubble for a company without idols (its text is the layout's), [1] the other hints; each shown through its parent.</summary>
    public Text?[] helpme = new Text?[2];
    public ActorManager? actorMgr;
    /// <summary>Content of the idol strip (a grid: cell size, spacing, left margin).</summary>
    public GameObject? _listIdol;
    /// <summary>Template of a strip row.</summary>
    public GameObject? _itemIdol;
    /// <summary>The idol whose card is open; -1 when none.</summary>
    public int selidol = -1;

    public const string HintMakeGroup = "그룹을 만듭니다.";
    public const string HintFormGroup = "아이돌을 그룹편성합니다.";

    private static GameManager? Hub => GameManager.instance;

    protected override void Start()
    {
        var hub = Hub;
        if (hub == null) return;
        hub.LoadGroupImg();
        if (hub.idolList == null)
        {
            hub.idolList = new List<IdolObject>();
            hub.SaveIdolData();
        }
        LoadListIdol();
        if (topInfo != null) topInfo.UpdateBasePoint();
        ShowBubble(0, false);
        ShowBubble(1, false);
        ShowHelpMent();
        HideProfile();
        if (actorMgr != null) actorMgr.SetupData(ACTOR_TYPE.ACTOR_MOVE, WORK_TPYE.WORK_NONE);
    }

    protected override void Update()
    {
        // the back key goes back to the title (once per press; a press held over the load does nothing)
        if (Input.GetKeyDown(KeyCode.Escape)) SceneManager.LoadScene(SceneNames.Title);
    }

    // ------------------------------------------------------------------ the idol strip

    /// <summary>The selected group's idols (every idol when none is selected, or when the selected group has none).</summary>
    public void LoadListIdol()
    {
        var hub = Hub;
        RemoveList();
        if (hub == null || _listIdol == null || _itemIdol == null) return;
        var group = hub.GetGroupObj_select();
        int count = 0;
        foreach (var idol in hub.idolList)
            if (group == null || idol.groupIndex == group.idGroup) { AddRow(idol); count++; }
        if (group != null && count == 0)
            foreach (var idol in hub.idolList) { AddRow(idol); count++; }
        Chage_ScrollSize_select(count);
    }

    private void AddRow(IdolObject idol)
    {
        var row = Instantiate(_itemIdol!, _listIdol!.transform);
        row.name = "Idol" + idol.idIdol.ToString(System.Globalization.CultureInfo.InvariantCulture);
        row.SetActive(true);
        row.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
        var item = row.GetComponent<IdolListID>();
        if (item == null) return;
        item.SetupDataCircle(idol, null);
        item.SetIdolName(idol.idolName ?? "");
        int id = idol.idIdol;
        item._btn?.onClick.AddListener(() => ClickSelectIdol(id));
    }

    /// <summary>Removes every row of the strip.</summary>
    public void RemoveList()
    {
        if (_listIdol == null) return;
        _listIdol.transform.DestroyChildren();
    }

    /// <summary>Sizes the strip to its rows: (spacing + cell width) per row plus the left margin.</summary>
    public void Chage_ScrollSize_select(int count)
    {
        if (_listIdol == null || _listIdol.transform is not RectTransform rt) return;
        var grid = _listIdol.GetComponent<GridLayoutGroup>();
        if (grid == null) return;
        float width = (grid.spacing.x + grid.cellSize.x) * count + grid.padding.left;
        rt.sizeDelta = new Vector2(width, rt.sizeDelta.y);
    }

    // ------------------------------------------------------------------ the hint

    /// <summary>The next step for the manager: recruit, make a group, or form the selected group.</summary>
    public void ShowHelpMent()
    {
        var hub = Hub;
        if (hub == null) return;
        if (hub.idolList.Count == 0)
        {
            ShowBubble(0, true);
            return;
        }
        if (hub.groupList.Count == 0)
        {
            SetBubble(HintMakeGroup);
            return;
        }
        var group = hub.GetGroupObj_select();
        if (group == null) return;
        // the member cache may still hold another group's members: ask afresh
        hub.InitGroupInIdol();
        if (hub.GetGroupToIdols(group.idGroup).Count > 0) return;
        SetBubble(HintFormGroup);
    }

    private void SetBubble(string text)
    {
        if (helpme.Length > 1 && helpme[1] != null) helpme[1]!.text = text;
        ShowBubble(1, true);
    }

    private void ShowBubble(int i, bool on)
    {
        if (i < helpme.Length && helpme[i] != null && helpme[i]!.transform.parent is { } p) p.gameObject.SetActive(on);
    }

    // ------------------------------------------------------------------ the profile card

    /// <summary>Opens the card of a strip idol; the same idol again closes it.</summary>
    public void ClickSelectIdol(int id)
    {
        if (id == selidol)
        {
            HideProfile();
            return;
        }
        selidol = id;
        if (profile == null) return;
        profile.SetupData(CARD_TYPE.CARD_IDOL, id);
        if (profile.transform.parent is { } p) p.gameObject.SetActive(true);
    }

    public void HideProfile()
    {
        selidol = -1;
        if (profile != null && profile.transform.parent is { } p) p.gameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ the ways out

    /// <summary>Whether the group button leads anywhere: a company without idols has no groups to make.</summary>
    public bool CanOpenGroups() => Hub is { } hub && hub.idolList.Count > 0;

    /// <summary>
    /// Whether the season button can start a season: the selected group (else the first) has a
    /// member. Only looks; <see cref="checkGroupNIdol"/> selects and saves when the button is pressed.
    /// </summary>
    public bool CanStartSeason()
    {
        var hub = Hub;
        if (hub == null || hub.groupList.Count == 0) return false;
        var group = hub.GetGroupObj_select() ?? hub.groupList[0];
        foreach (var idol in hub.idolList)
            if (idol.groupIndex == group.idGroup) return true;
        return false;
    }

    /// <summary>The group scene, once the company has an idol.</summary>
    public void SceneChage_Group()
    {
        var hub = Hub;
        if (hub == null || hub.idolList.Count == 0) return;
        SceneManager.LoadScene(SceneNames.Group);
    }

    public void SceneChage_Idol() => SceneManager.LoadScene(SceneNames.Idol);

    /// <summary>A season, when the selected (or else the first) group has members.</summary>
    public void SceneChage_Start()
    {
        if (checkGroupNIdol()) SceneManager.LoadScene(SceneNames.Loading);
    }

    /// <summary>The shop, which comes back here.</summary>
    public void Clickmaket()
    {
        var hub = Hub;
        if (hub != null) hub.calledStage = GAME_STAGE.GAME_HOME;
        SceneManager.LoadScene(SceneNames.Shop);
    }

    /// <summary>
    /// False without groups; otherwise selects the selected group, or the first one when none is
    /// selected (saving the company record), and says whether it has at least one member.
    /// </summary>
    public bool checkGroupNIdol()
    {
        var hub = Hub;
        if (hub == null || hub.groupList.Count == 0) return false;
        var group = hub.GetGroupObj_select() ?? hub.groupList[0];
        hub.SelectGroup(group.idGroup);
        // count the members afresh: a cache of another group would let an empty group start a season
        hub.InitGroupInIdol();
        return hub.GetGroupToIdols(group.idGroup).Count > 0;
    }
}
