using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>
/// The level-up popup: one queued level-up of the group, an idol or a work kind, with the level
/// before and after and what the level brings. It slides in; its button shows the next one.
/// </summary>
public class LvResult : Component, ILevelUpPopup
{
    public UImgr_play? _root;
    /// <summary>By <see cref="LVUP_TYPE"/>: [0] group card, [1] idol card, [2] work sticker, [3] design.</summary>
    public GameObject?[] Profiles = new GameObject?[4];
    public Text? lvText_Prev;
    public Text? lvText_next;
    public Text? comment;
    /// <summary>Slides the popup's panel in (from below).</summary>
    public MovingGameObject? mover;
    /// <summary>Where the panel rests when closed (the mover starts from there).</summary>
    public Vector3 closedPos;
    public Button? okButton;

    public const string WorkComment = "[<color=blue>일정레벨</color>]이 오를수록 보상이 좋아지며 요구하는 평가점수가 증가합니다.";
    public const string PopularityComment = "[<color=blue>인기레벨</color>]이 오를수록 일정 수행시 얻을수 있는 평가점수가 증가하고 보상이 더 많아집니다.";

    private static GameManager? Hub => GameManager.instance;

    public void SetData(LVUP_TYPE type, int id)
    {
        gameObject.SetActive(true);
        if (mover && mover!.movePanel)
        {
            if (mover.isMoving && mover.moveType == MOVE_TYPE.ACT_CLOSE) Settle();   // a slide-out still running ends at once
            mover.movePanel!.SetActive(true);
            if (!mover.isMoving && mover.moveType == MOVE_TYPE.ACT_CLOSE) mover.movePanel.transform.localPosition = closedPos;
            mover.SetupData(MOVE_TYPE.ACT_OPEN, false, true);
        }
        for (int i = 0; i < Profiles.Length; i++) if (Profiles[i]) Profiles[i]!.SetActive(i == (int)type);
        var hub = Hub;
        if (hub == null) return;
        var inv = CultureInfo.InvariantCulture;
        switch (type)
        {
            case LVUP_TYPE.LVUP_WORK:
            {
                int l = hub.GetWorkLV(hub.basedata?.selGroup_Index ?? -1, (WORK_TPYE)id);
                SetLevels(l, inv);
                var sticker = Profile(2)?.GetComponent<StickerObject>();
                if (sticker)
                {
                    sticker!.ChangeLogo(hub.GetWorkStickerLogo(id));
                    if (sticker.title && sticker.title!.GetComponent<Text>() is { } t) t.text = hub.eventMgr?.GetWorkTitle(id) ?? "";
                    sticker.SetButtonLock();
                }
                if (comment) comment!.text = WorkComment;
                break;
            }
            case LVUP_TYPE.LVUP_IDOL:
            {
                var idol = hub.GetIdolObj(id);
                if (idol == null) break;
                SetLevels(idol.popLv, inv);
                var card = Profile(1)?.GetComponent<IdolListID>();
                if (card)
                {
                    card!.SetupData(idol);
                    card.SetImgSprite(hub.GetGroupIdolToSprite(id));
                    card.SetDisableBTN();
                }
                // the happy photo goes into the play screen's cache for the result panels
                _root?.GetEmotionProfile(id, true);
                if (comment) comment!.text = PopularityComment;
                break;
            }
            case LVUP_TYPE.LVUP_GROUP:
            {
                var g = hub.GetGroupObj_select();
                if (g == null) break;
                SetLevels(g.teamPopLv, inv);
                var badge = Profile(0)?.GetComponent<GroupListID>();
                if (badge)
                {
                    badge!.SetupData(g);
                    badge.SetImgSprite(hub.GetGroupIdolToSprite(0));
                    badge.SetDisableBTN();
                }
                if (comment) comment!.text = PopularityComment;
                break;
            }
        }
    }

    private void SetLevels(int level, CultureInfo inv)
    {
        if (lvText_Prev) lvText_Prev!.text = "Lv " + (level - 1).ToString(inv);
        if (lvText_next) lvText_next!.text = " Lv " + level.ToString(inv);
    }

    private GameObject? Profile(int i) => i < Profiles.Length ? Profiles[i] : null;

    /// <summary>Is the popup sliding out (or out)?</summary>
    public bool IsClosing => mover && mover!.moveType == MOVE_TYPE.ACT_CLOSE;

    /// <summary>The popup's button: the shown level-up is done with and the next one shows (not while it slides out).</summary>
    public void ClickClose()
    {
        if (IsClosing) return;
        _root?.ClickLvClose();
    }

    /// <summary>Slides the popup out; the cover goes when the panel is out.</summary>
    public void Close()
    {
        if (!mover || !mover!.movePanel)
        {
            gameObject.SetActive(false);
            return;
        }
        if (mover.isMoving) Settle(MOVE_TYPE.ACT_OPEN);
        mover.SetupData(MOVE_TYPE.ACT_CLOSE, true, false);
    }

    protected override void Update()
    {
        // the slide-out has ended: the panel is hidden, so the cover goes too
        if (mover && mover!.movePanel && mover.moveType == MOVE_TYPE.ACT_CLOSE && !mover.isMoving && !mover.movePanel!.activeSelf)
            Settle();
    }

    // the panel put where a finished move leaves it: closed (and the cover hidden) or open
    private void Settle(MOVE_TYPE at = MOVE_TYPE.ACT_CLOSE)
    {
        mover!.isMoving = false;
        mover.moveType = at;
        if (at == MOVE_TYPE.ACT_OPEN)
        {
            mover.movePanel!.transform.localPosition = closedPos + mover.plusPos;
            return;
        }
        mover.movePanel!.transform.localPosition = closedPos;
        mover.movePanel.SetActive(false);
        gameObject.SetActive(false);
    }
}
