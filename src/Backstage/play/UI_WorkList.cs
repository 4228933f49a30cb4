using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>
/// The board panel of the play screen: the board with the main idol, the group's rank, points
/// and condition, the season idol's picture and the dice (2 BP a roll). When a walk ends it
/// decides from the tile reached what comes next.
/// </summary>
public class UI_WorkList : Component
{
    public UImgr_play? _root;
    public ISeasonDesignPicker? p_design;
    public TileManager? _tileMgr;
    public IWorkPowerup? p_powerup;
    public ITilePopup? p_popupEvent;
    public EventObject? selEvent;
    public Image? bgImage;
    public MakeCharactor? charactorIdol;
    public readonly Dictionary<int, Texture> map_mainTexture = new();
    public bool isEventMode;
    public Text? rankNum;
    public Text? rankPoint;
    public Scrollbar? groupHP;
    public PopupDiceMOVE? _popupDiceMove;
    public Animator? _diceAni;
    public Sprite? _diceSTOP;
    public Text? _diceNum_text;
    public GameObject? _diceCostBPInfo;

    /// <summary>The board's objects (tiles, idol), shown with the panel.</summary>
    public GameObject? boardObject;
    /// <summary>What holds the steps-left text (shown while walking).</summary>
    public GameObject? stepsLeft;
    /// <summary>The dice button.</summary>
    public Button? diceButton;
    /// <summary>The dice picture (its animator is <see cref="_diceAni"/>).</summary>
    public Image? diceImage;
    /// <summary>Shown instead of the board while there is none.</summary>
    public GameObject? emptyBoard;
    /// <summary>The empty board's design button (locked while the design picker is not in the scene).</summary>
    public Button? designButton;

    private static GameManager? Hub => GameManager.instance;

    /// <summary>Shows the board.</summary>
    public void Setupdata(UImgr_play parent)
    {
        _root = parent;
        if (boardObject) boardObject!.SetActive(true);
        UpdateTile();
        SetChangeIdolBg();
        selEvent = Hub?.GetPosToEvent_cur();
        p_powerup?.Hide();
        p_popupEvent?.Hide();
        gameObject.SetActive(true);
        ResumePendingWalk();
    }

    /// <summary>
    /// A roll paid for but not walked (the game was left mid-walk) is walked now; without a board
    /// to walk on the pending steps are dropped.
    /// </summary>
    public void ResumePendingWalk()
    {
        var hub = Hub;
        var season = hub?.seasonObj;
        if (season == null || season.tileMoveNum == 0 || !_tileMgr) return;
        if (_tileMgr!.walker.IsRunning || (_popupDiceMove && _popupDiceMove!.IsOpen)) return;
        if (hub!.GetPosToEvent_cur() == null)
        {
            season.tileMoveNum = 0;
            hub.SaveNewSeason();
            return;
        }
        StartMove();
    }

    /// <summary>Rebuilds the board and its header: rank, points, group condition.</summary>
    public void UpdateTile()
    {
        var hub = Hub;
        _tileMgr?.LoadTile();
        bool hasBoard = hub != null && hub.eventList.Count > 0;
        if (emptyBoard) emptyBoard!.SetActive(!hasBoard);
        if (designButton) designButton!.interactable = p_design != null;
        if (hub == null) return;
        var group = hub.GetGroupObj_select();
        var inv = CultureInfo.InvariantCulture;
        var row = group == null ? null : hub.GetRankUpdate(group.groupName);
        if (rankNum)
        {
            if (row == null || row.rank_cur == 0) rankNum!.text = "순위없음";
            else if (row.rank_cur >= 100) rankNum!.text = "순위밖";
            else rankNum!.text = row.rank_cur.ToString(inv) + "위";
        }
        float own = hub.basedata?.rankPointMe ?? 0f;
        if (rankPoint) rankPoint!.text = ((row?._rankPoints ?? 0f) + own).ToString("F0", inv) + "Pt";
        if (group != null)
        {
            hub.im.GetTeamAbilitynHp(group, WORK_TPYE.WORK_NONE, false);
            if (groupHP) groupHP!.size = group.teamHP_Max > 0f ? Math.Clamp(group.teamHP / group.teamHP_Max, 0f, 1f) : 0f;
        }
        else if (groupHP) groupHP!.size = 0f;
    }

    public void SetChangeIdolBg()
    {
        var hub = Hub;
        if (hub == null) return;
        SetMainImage(hub.seasonObj != null ? hub.seasonObj.idolID : hub.CreateID(false));
    }

    /// <summary>The season idol's portrait (-1: the group's), or its figure when it has none.</summary>
    public void SetMainImage(int selIndex)
    {
        var hub = Hub;
        if (!bgImage || hub == null) return;
        bgImage!.gameObject.SetActive(false);
        if (charactorIdol) charactorIdol!.gameObject.SetActive(false);
        if (!map_mainTexture.TryGetValue(selIndex, out var tex))
        {
            tex = hub.LoadImagePathToTexture2D(selIndex == -1, selIndex == -1 ? hub.basedata?.selGroup_Index ?? -1 : selIndex, true)!;
            if (tex != null) map_mainTexture[selIndex] = tex;
        }
        if (tex != null)
        {
            // each picture at its own record's framing, also when it comes from the cache after another one
            float s = selIndex == -1 ? hub.GetGroupObj_select()?.scaleFactor_b ?? 1f : hub.GetIdolObj(selIndex)?.scaleFactor_b ?? 1f;
            bgImage.transform.localScale = new Vector3(s, s, 1);
            bgImage.sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
            // the whole picture at its own proportions, covering the round frame it sits in
            var frame = bgImage.rectTransform.parent is RectTransform p ? p.rect.size : new Vector2(tex.width, tex.height);
            float cover = MathF.Max(frame.x / tex.width, frame.y / tex.height);
            bgImage.rectTransform.sizeDelta = new Vector2(tex.width * cover, tex.height * cover);
            bgImage.gameObject.SetActive(true);
            return;
        }
        if (!charactorIdol) return;
        var idol = hub.GetIdolObj(selIndex) ?? hub.GetIdolObj(hub.CreateID(false));
        if (idol == null) return;
        charactorIdol!.SetupData(idol, hub.GetIdentityObj(idol.idIdol));
        charactorIdol.gameObject.SetActive(true);
    }

    public void SetupDesign(bool isUpdate) => p_design?.OpenDesign(isUpdate);

    /// <summary>
    /// The dice button. A roll is refused, taking nothing, while steps are pending or a walk
    /// runs, without a group, a season, a design, a board or a member, and with less than 2 BP;
    /// the player is told why (and the design picker opens when there is no board).
    /// </summary>
    public void PlayScheduleDice()
    {
        var hub = Hub;
        if (hub == null) return;
        bool walking = (_tileMgr && _tileMgr!.walker.IsRunning) || (_popupDiceMove && _popupDiceMove!.IsOpen);
        var refusal = DiceRules.Check(hub, walking);
        if (refusal == DiceRules.Refusal.StepsPending && !walking)
        {
            // a roll paid for and not walked: the dice walks it now, for nothing more
            ResumePendingWalk();
            return;
        }
        if (refusal != DiceRules.Refusal.None)
        {
            if (refusal is DiceRules.Refusal.NoBoard or DiceRules.Refusal.NoSeason or DiceRules.Refusal.NoDesign && p_design != null)
            {
                SetupDesign(false);
                return;
            }
            string? msg = DiceRules.Message(refusal);
            if (msg != null) ShowMessage(msg);
            return;
        }
        hub.SetChangeBP(-DiceRules.RollCostBP, true);
        _root?.TopInfoShow();
        hub.seasonObj!.tileMoveNum = GetDiceMoveNum();
    }

    /// <summary>Opens the dice popup; the roll.</summary>
    public int GetDiceMoveNum()
    {
        var hub = Hub;
        if (!_popupDiceMove || hub == null) return DiceRules.Roll(8);
        var members = hub.GetGroupToIdols(hub.basedata?.selGroup_Index ?? -1);
        return _popupDiceMove!.SetupData(this, members, _tileMgr ? _tileMgr!._camera : null);
    }

    /// <summary>The walk of the rolled steps begins.</summary>
    public void StartMove()
    {
        SetDiceRolling(true);
        int steps = Hub?.seasonObj?.tileMoveNum ?? 0;
        ShowStepsText(true);
        if (_diceCostBPInfo) _diceCostBPInfo!.SetActive(false);
        _tileMgr?.MoveIdol(steps);
    }

    private void ShowStepsText(bool show)
    {
        if (stepsLeft) stepsLeft!.SetActive(show);
        else if (_diceNum_text) _diceNum_text!.gameObject.SetActive(show);
    }

    public void ShowStepsLeft(int steps)
    {
        if (_diceNum_text) _diceNum_text!.text = steps.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The dice button rolls (during a walk) or rests.</summary>
    public void SetDiceRolling(bool rolling)
    {
        if (_diceAni) _diceAni!.enabled = rolling;
        if (!rolling && diceImage && _diceSTOP != null)
        {
            diceImage!.sprite = _diceSTOP;
            diceImage.rectTransform.localRotationZ = 0f;
            diceImage.rectTransform.localScale = Vector3.one;
        }
    }

    /// <summary>The walk ended: what the tile under the idol does.</summary>
    public void SetEvent()
    {
        SetDiceRolling(false);
        if (_diceCostBPInfo) _diceCostBPInfo!.SetActive(true);
        ShowStepsText(false);
        var hub = Hub;
        var ev = hub?.GetPosToEvent_cur();
        if (hub == null || ev == null) return;
        switch (ev.stype)
        {
            case SCHEDULE_TPYE.TPYE_REWARD:
            case SCHEDULE_TPYE.TYPE_EVENTS:
                _root?.OpenTilePopup(ev);
                break;
            case SCHEDULE_TPYE.TYPE_ETC when ev.tileType == Tile_TYPES.TILE_END:
                Log.Info("end" + hub.seasonObj?.idolPosX.ToString(CultureInfo.InvariantCulture) + " / " + hub.seasonObj?.idolPosY.ToString(CultureInfo.InvariantCulture));
                _root?.OpenSeasonEnd();
                break;
            case SCHEDULE_TPYE.TPYE_WORK:
                _root?.ClickOpenReort();
                break;
        }
    }

    /// <summary>The tile popup's OK: an event starts on the stage; a reward or a work result closes.</summary>
    public void OnClickPopupResult_OK()
    {
        var ev = Hub?.GetPosToEvent_cur();
        p_popupEvent?.Hide();
        if (ev == null) return;
        switch (ev.stype)
        {
            case SCHEDULE_TPYE.TYPE_EVENTS:
                _root?.ClickOpenReort();
                break;
            case SCHEDULE_TPYE.TPYE_REWARD:
                OnClickPopupResult_Cancel();
                _root?.CheckLVShow();
                _tileMgr?.LoadTile();
                break;
            case SCHEDULE_TPYE.TPYE_WORK:
                _root?.CheckLVShow();
                _tileMgr?.LoadTile();
                break;
        }
    }

    /// <summary>The tile popup's cancel: the tile is done and saved.</summary>
    public void OnClickPopupResult_Cancel()
    {
        var hub = Hub;
        p_popupEvent?.Hide();
        var ev = hub?.GetPosToEvent_cur();
        if (hub == null || ev == null) return;
        ev.isEnd = true;
        hub.SaveEventData();
        UpdateTile();
    }

    public void CloseSchedule()
    {
        if (boardObject) boardObject!.SetActive(false);
        gameObject.SetActive(false);
    }

    public void ShowMessage(string text) => _root?.ShowMessage(text);
}
