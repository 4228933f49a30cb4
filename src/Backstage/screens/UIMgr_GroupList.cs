using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The group scene: the company's groups in a strip, the chosen group's card, and the buttons
/// that create, rename, form, delete and photograph the current group or go home. The current
/// group is the one whose season is played and whose name carries the player's weekly ranking
/// entry, so switching or deleting it resets the season and moves or removes that entry.
/// </summary>
public class UIMgr_GroupList : Component
{
    public TopInfo? _topInfo;
    public ProfileCardObj? _profileCard;
    public UI_Group_List? _groupList;
    public UI_Group_Create? _groupCreate;
    public UI_Group_Formating? _groupFormating;
    public UI_group_Remove? _groupRemove;
    public ActorManager? actorMgr;
    public LogObject? _log;
    // the scene's buttons: those that act on the current group are locked while there is none,
    // the editor's and home's while their scene is not in the game
    public Button? createButton;
    public Button? renameButton;
    public Button? formationButton;
    public Button? editorButton;
    public Button? removeButton;
    public Button? homeButton;
    /// <summary>The locks of the buttons that act on the current group.</summary>
    public SceneLock[] actLocks = Array.Empty<SceneLock>();

    private static GameManager? Hub => GameManager.instance;

    protected override void Start()
    {
        ShowTopData();
        Hide(_groupCreate);
        Hide(_groupFormating);
        Hide(_groupRemove);
        var hub = Hub;
        if (hub != null && hub.groupList.Count > 0) UpdateView();
        else
        {
            UpdateView();
            clickBTN_CreateGroup();
        }
        if (actorMgr) actorMgr!.SetupData(ACTOR_TYPE.ACTOR_MOVE, WORK_TPYE.WORK_NONE);
    }

    protected override void Update()
    {
        // the back key goes home (an open formation is undone as the scene ends)
        if (Input.GetKeyDown(KeyCode.Escape)) clickBTN_Home();
    }

    public void clickBTN_Home()
    {
        if (SceneManager.IsRegistered(SceneNames.Home)) SceneManager.LoadScene(SceneNames.Home);
    }

    public void clickBTN_CreateGroup()
    {
        if (!_groupCreate) return;
        Slide(_groupCreate, MOVE_TYPE.ACT_OPEN, false);
        _groupCreate!.SetupData(this, false);
    }

    public void clickChageName()
    {
        if (Hub?.GetGroupObj_select() == null || !_groupCreate) return;
        Slide(_groupCreate, MOVE_TYPE.ACT_OPEN, false);
        _groupCreate!.SetupData(this, true);
    }

    public void clickBTN_Formating()
    {
        if (Hub?.GetGroupObj_select() == null || !_groupFormating) return;
        Slide(_groupFormating, MOVE_TYPE.ACT_OPEN, false);
        _groupFormating!.SetupData(this);
    }

    public void clickBTN_Remove()
    {
        var group = Hub?.GetGroupObj_select();
        if (group == null || !_groupRemove) return;
        Slide(_groupRemove, MOVE_TYPE.ACT_OPEN, false);
        _groupRemove!.SetupData(group, this);
    }

    public void clickBTN_Editor()
    {
        var hub = Hub;
        if (hub?.GetGroupObj_select() == null || !SceneManager.IsRegistered(SceneNames.GroupEdit)) return;
        hub.OpenImageEdit(GAME_STAGE.GAME_GROUP, GAME_STAGE.GAME_GROUP_EDIT);
    }

    /// <summary>The strip again, the current group's card (the first group's when none is current) and the top bar.</summary>
    public void UpdateView()
    {
        var hub = Hub;
        if (_groupList) _groupList!.SetupData(this);
        int id = hub?.basedata?.selGroup_Index ?? -1;
        if (_profileCard) _profileCard!.SetupData(CARD_TYPE.CARD_GROUP, id == -1 ? 0 : id);
        ShowTopData();
        foreach (var l in actLocks) if (l) l.Apply();
    }

    /// <summary>Whether there is a current group (renaming, forming, the picture editor and removing act on it).</summary>
    public bool HasGroup() => Hub?.GetGroupObj_select() != null;

    public void ShowTopData()
    {
        if (_topInfo) _topInfo!.UpdateBasePoint();
    }

    /// <summary>Shows a message in the scene's message popup.</summary>
    internal void ShowLog(string text)
    {
        if (_log) _log!.SetTextOnly(text);
    }

    /// <summary>Slides one of the scene's panels (each sits on the holder that carries its slider).</summary>
    internal static void Slide(Component? panel, MOVE_TYPE type, bool hide)
    {
        if (!panel) return;
        if (type == MOVE_TYPE.ACT_OPEN) panel!.gameObject.SetActive(true);
        var mover = panel!.transform.parent?.GetComponent<MovingGameObject>();
        if (mover) mover!.SetupData(type, hide, false);
        else if (type == MOVE_TYPE.ACT_CLOSE && hide) panel.gameObject.SetActive(false);
    }

    private static void Hide(Component? panel)
    {
        if (panel) panel!.gameObject.SetActive(false);
    }
}
