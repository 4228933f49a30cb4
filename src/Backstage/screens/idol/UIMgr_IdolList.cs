/*
 * Drives the idol scene once IdolScene.Build has filled its references; references left unset are
 * skipped. The button handlers slide a panel open and pass it this controller, so that the panel
 * can call back: recruitment calls ShowTopData after charging for a roll and UpdateView when it
 * closes. The selection is not kept here but read from the GameManager hub whenever it is needed,
 * so a newly signed idol appears on the next UpdateView.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The idol scene's controller: the idol list beside the profile card of the selected idol, the
/// company's points, idols walking along the floor, and the recruitment, teaching and dismissal
/// panels. A company without idols enters with recruitment open.
/// </summary>
public class UIMgr_IdolList : Component
{
    public TopInfo? _topInfo;
    public ShopManager? sm;
    public UI_Idol_list? _idolList;
    public UI_Idol_fire? _idolRemove;
    public UI_Idol_Casting? _idolCasting;
    public UI_Idol_teach? _idolTeach;
    public ProfileCardObj? _profileCard;
    public GameObject? moutionObj;
    public ActorManager? actorMgr;
    /// <summary>The slides of the three panels.</summary>
    public MovingGameObject? castingMover;
    public MovingGameObject? teachMover;
    public MovingGameObject? removeMover;
    /// <summary>Buttons that load other scenes (locked while those are not built).</summary>
    public Button? homeBtn;
    public Button? shopBtn;
    public Button? editorBtn;

    private static GameManager? Hub => GameManager.instance;

    protected override void Start()
    {
        ShowTopData();
        // Must run before recruitment may open below, since it deactivates that same panel.
        initLayer();
        var hub = Hub;
        // A missing hub takes the same path as an empty idol list: card id 0 and recruitment open.
        if (hub != null && hub.idolList.Count > 0) UpdateView();
        else
        {
            if (_idolList) _idolList!.SetupData(this);
            if (_profileCard) _profileCard!.SetupData(CARD_TYPE.CARD_IDOL, 0);
            clickBTN_Casting();
        }
        if (actorMgr) actorMgr!.SetupData(ACTOR_TYPE.ACTOR_MOVE, WORK_TPYE.WORK_NONE);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) clickBTN_Home();
    }

    /// <summary>
    /// Rebuilds the list, card and walking idols from the hub's current state; call it after the
    /// idols or the selection change.
    /// </summary>
    public void UpdateView()
    {
        if (_idolList) _idolList!.SetupData(this);
        var hub = Hub;
        int id = hub?.basedata?.selIdol_index ?? -1;
        // A stored index that matches no idol falls back to 0, the id Start also uses for a
        // company without idols.
        if (hub?.GetIdolObj_select() == null) id = 0;
        if (_profileCard) _profileCard!.SetupData(CARD_TYPE.CARD_IDOL, id);
        if (actorMgr) actorMgr!.SetupData(ACTOR_TYPE.ACTOR_MOVE, WORK_TPYE.WORK_NONE);
    }

    public void ShowTopData()
    {
        if (_topInfo) _topInfo!.UpdateBasePoint();
    }

    public void clickBTN_Home()
    {
        if (SceneManager.IsRegistered(SceneNames.Home)) SceneManager.LoadScene(SceneNames.Home);
    }

    public void clickBTN_Casting()
    {
        if (castingMover) castingMover!.SetupData(MOVE_TYPE.ACT_OPEN, false, false);
        // SetupData activates the panel and returns it to the sex choice, so recruitment opens
        // even without a mover.
        if (_idolCasting) _idolCasting!.SetupData(this);
    }

    public void clickBTN_Teach()
    {
        if (teachMover) teachMover!.SetupData(MOVE_TYPE.ACT_OPEN, false, false);
        if (_idolTeach) _idolTeach!.Setupdata_link(this);
    }

    /// <summary>Whether an idol is selected (the picture editor and the dismissal act on it).</summary>
    public bool HasSelectedIdol() => Hub?.GetIdolObj_select() != null;

    public void clickBTN_Editor()
    {
        var hub = Hub;
        // Checked here as well as by the button's lock, because the recruitment result page also
        // calls this method.
        if (hub?.GetIdolObj_select() == null) return;
        if (!SceneManager.IsRegistered(SceneNames.IdolEdit)) return;
        hub.OpenImageEdit(GAME_STAGE.GAME_IDOL, GAME_STAGE.GAME_IDOL_EDIT);
    }

    public void clickBTN_Remove()
    {
        var idol = Hub?.GetIdolObj_select();
        // Tested before the slide starts, so the panel never opens without an idol to dismiss.
        if (idol == null || !_idolRemove) return;
        if (removeMover) removeMover!.SetupData(MOVE_TYPE.ACT_OPEN, false, false);
        _idolRemove!.SetupData(idol, this);
    }

    public void ClickShop()
    {
        var hub = Hub;
        if (hub == null || !SceneManager.IsRegistered(SceneNames.Shop)) return;
        // Set before loading, so the hub already names the idol stage as the caller when the shop
        // starts.
        hub.calledStage = GAME_STAGE.GAME_IDOL;
        SceneManager.LoadScene(SceneNames.Shop);
    }

    public void initLayer()
    {
        if (_idolCasting) _idolCasting!.gameObject.SetActive(false);
        if (_idolRemove) _idolRemove!.gameObject.SetActive(false);
        if (_idolTeach) _idolTeach!.gameObject.SetActive(false);
    }
}
