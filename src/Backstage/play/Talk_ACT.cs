using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>
/// A talk with the season's main idol on a talk tile: the idol raises a situation (about the
/// last work, its condition, its trust, the team or anything), the player answers with one of
/// four actions, and the answer brings one reward or penalty, shown on one line and saved at once.
/// The stage panel's end button closes it.
/// </summary>
public class Talk_ACT : Component, IStageEvent
{
    public UI_Report? p_report;
    public StageManager? p_Stage;
    public IdolListID? portraitImg;
    public Text? textComment;
    public Text?[] textBtn = new Text?[4];
    public Image?[] IconBtn = new Image?[4];
    /// <summary>Button icons by action value.</summary>
    public Sprite?[] stickers = new Sprite?[12];
    /// <summary>What the talk is about; kept from one talk to the next while the play screen lives.</summary>
    public EVENT_TRIGGER_TYPE trigger = EVENT_TRIGGER_TYPE.TRIGGER_RANDOM;
    public bool isPositive;
    public ReadyObject? _selready;
    public IdolObject? _selIdiol;
    public ACTION_TYPE[] action = new ACTION_TYPE[4];
    public ACTION_TYPE okAction = ACTION_TYPE.ACT_NONE;
    public List<ReadyObject> _reactionList = new();
    public GameObject? resultEnd;
    public IdolListID? result_profile;
    public ProfileMessage? profilebg;
    public Text? Text_summary;
    public Text? Text_reaction;
    /// <summary>Who is speaking on the result ("name의 한마디").</summary>
    public Text? reactionTitle;
    public RewardInfo? _r_info;
    public Image? resultImg;
    /// <summary>0 success, 1 good, 2 bad, 3 miss.</summary>
    public Sprite?[] resultImg_ITEM = new Sprite?[4];
    public ACTION_RESULT isResult = ACTION_RESULT.TYPE_NONE;
    public int pickIndex_old = -1;

    /// <summary>The answer buttons (locked once an answer is given).</summary>
    public Button?[] answerButtons = new Button?[4];
    /// <summary>The result's end button.</summary>
    public Button? endButton;
    /// <summary>An answer has been given in this talk: later taps change nothing.</summary>
    public bool answered;

    public const string NoIdolText = "이번 시즌의 아이돌이 없어 대화를 진행할 수 없어요.";
    public const string NoRowText = "지금은 나눌 이야기가 없네요. 다음에 다시 이야기해요.";

    private static GameManager? Hub => GameManager.instance;

    public void SetupData(UI_Report _parent, int idolID)
    {
        p_report = _parent;
        p_Stage = _parent.p_StageManager;
        answered = false;
        isResult = ACTION_RESULT.TYPE_NONE;
        var hub = Hub;
        _selIdiol = hub?.GetIdolObj(idolID);
        if (hub == null || _selIdiol == null)
        {
            EndWithout(NoIdolText);
            return;
        }
        if (portraitImg) portraitImg!.SetupDataCircle(_selIdiol, null);
        CreateSelectEvent(hub.GetPosToEvent_cur());
        if (_selready == null)
        {
            EndWithout(NoRowText);
            return;
        }
        InitStage();
        _parent.SetReportTitle(hub.commentMgr?.GetData("event_talk") ?? "");
        CreateBtn();
        if (textComment) textComment!.text = _selready.texts ?? "";
        foreach (var b in answerButtons) if (b) b!.interactable = true;
        if (resultEnd) resultEnd!.SetActive(false);
        gameObject.SetActive(true);
    }

    // a talk that cannot run: the tile is passed (done, not counted as an event), the player told
    private void EndWithout(string message)
    {
        gameObject.SetActive(false);
        StageEventPass.Pass(p_report, message);
    }

    /// <summary>The talk's kind (condition, teamwork, trust by chance, else the last kind) and its situation row.</summary>
    public void CreateSelectEvent(EventObject? workEvent)
    {
        var hub = Hub;
        var idol = _selIdiol;
        if (hub == null || idol == null) return;
        var group = hub.GetGroupObj_select();
        if (TalkRules.TriggerTest(idol.HP)) trigger = EVENT_TRIGGER_TYPE.TRIGGER_CONDTION;
        else if (TalkRules.TriggerTest(group?.teamWork ?? 0f)) trigger = EVENT_TRIGGER_TYPE.TRIGGER_TEAMWORK;
        else if (TalkRules.TriggerTest(idol.GetTrust())) trigger = EVENT_TRIGGER_TYPE.TRIGGER_TRUST;

        _selready = null;
        switch (trigger)
        {
            case EVENT_TRIGGER_TYPE.TRIGGER_RATING:
                CreateRating(workEvent);
                break;
            case EVENT_TRIGGER_TYPE.TRIGGER_CONDTION:
                CreateCondtion();
                break;
            case EVENT_TRIGGER_TYPE.TRIGGER_TRUST:
                CreateTrust();
                break;
            case EVENT_TRIGGER_TYPE.TRIGGER_TEAMWORK:
                CreateTeamwork();
                break;
            default:
                CreateRandom();
                break;
        }
        // a kind without a row to tell (a rating talk on a tile without a work) talks about anything
        if (_selready == null && trigger != EVENT_TRIGGER_TYPE.TRIGGER_RANDOM)
        {
            trigger = EVENT_TRIGGER_TYPE.TRIGGER_RANDOM;
            CreateRandom();
        }
    }

    public void CreateRating(EventObject? workevent)
    {
        var hub = Hub;
        if (hub?.eventMgr == null || workevent == null) return;
        float value = workevent.rewardPoint;
        isPositive = hub.eventMgr.GetRandomValue(value, hub.im.GetTeamManager_avg(true));
        var map = isPositive ? hub.eventMgr.mapRating_U : hub.eventMgr.mapRating_D;
        if (!map.TryGetValue(workevent.worktype, out var list) || list.Count == 0) return;
        int index;
        if (list.Count == 1) index = 0;
        else
        {
            do index = Rand.Range(0, list.Count);
            while (index == pickIndex_old);
        }
        pickIndex_old = index;
        _selready = list[index];
    }

    public void CreateCondtion()
    {
        var hub = Hub;
        if (hub?.eventMgr == null || _selIdiol == null) return;
        isPositive = hub.eventMgr.GetRandomValue(_selIdiol.HP, _selIdiol.manager);
        Pick(isPositive ? hub.eventMgr.listHP_U : hub.eventMgr.listHP_D);
    }

    public void CreateTrust()
    {
        var hub = Hub;
        if (hub?.eventMgr == null || _selIdiol == null) return;
        isPositive = hub.eventMgr.GetRandomValue(_selIdiol.GetTrust(), _selIdiol.manager);
        Pick(isPositive ? hub.eventMgr.listTrust_U : hub.eventMgr.listTrust_D);
    }

    public void CreateTeamwork()
    {
        var hub = Hub;
        if (hub?.eventMgr == null) return;
        isPositive = hub.eventMgr.GetRandomValue(hub.GetGroupObj_select()?.teamWork ?? 0f, hub.im.GetTeamManager_avg(true));
        Pick(isPositive ? hub.eventMgr.listTeamwork_U : hub.eventMgr.listTeamwork_D);
    }

    /// <summary>A random situation; whether it is a good one stays as the talk before left it.</summary>
    public void CreateRandom() => Pick(Hub?.eventMgr?.listRandomEvent);

    private void Pick(List<ReadyObject>? list)
    {
        if (list == null || list.Count == 0) return;
        _selready = list[Rand.Range(0, list.Count)];
    }

    /// <summary>The chat room: the idol on the left facing right, one guest across the table.</summary>
    public void InitStage()
    {
        var stage = p_Stage;
        if (!stage || _selIdiol == null) return;
        stage!.InitActor();
        stage.LoadBackStage(STAGE_BACK.TPYE_CHAT);
        p_report?.frameStage?.Invoke(stage, WORK_TPYE.WORK_CHAT);
        var fig = stage.IdolActors.Length > 0 ? stage.IdolActors[0] : null;
        if (fig)
        {
            fig!.SetupData_Stage(ACTOR_TYPE.ACTOR_CHAT, 0, _selIdiol.idIdol);
            fig.transform.position = new Vector3(-6.79f, -2.96f, 0);
            fig.SetDirect(true);
        }
        var guests = stage.guestMgr;
        if (guests != null)
        {
            guests.SetupData(1, Hub?.GetPosToEvent_cur(), null);
            if (guests.guestActors.Length > 0 && guests.guestActors[0])
            {
                guests.guestActors[0]!.gameObject.SetActive(true);
                guests.guestActors[0]!.transform.position = new Vector3(0.48f, -5.16f, 0);
            }
        }
        var cam = stage._stageCam;
        if (cam)
        {
            cam!.transform.localPosition = new Vector3(0, 0, -50);
            cam.fieldOfView = 22f;
        }
    }

    /// <summary>The four answers on the buttons, with their texts and icons.</summary>
    public void CreateBtn()
    {
        if (_selready == null) return;
        action = TalkRules.CreateBtn(_selready, out okAction);
        for (int i = 0; i < action.Length; i++)
        {
            if (i < textBtn.Length && textBtn[i]) textBtn[i]!.text = GetBtnText(action[i]);
            int a = (int)action[i];
            if (i < IconBtn.Length && IconBtn[i] && a >= 0 && a < stickers.Length) IconBtn[i]!.sprite = stickers[a];
        }
    }

    public string GetBtnText(ACTION_TYPE act)
    {
        int v = (int)act;
        if (v < 0 || v > (int)ACTION_TYPE.ACT_Sorry)
        {
            Log.Info("버튼에러" + act);
            return "";
        }
        return Hub?.commentMgr?.GetData("event_talk_act" + (v + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? "";
    }

    /// <summary>An answer button (position 0..3). Only the first answer of a talk counts.</summary>
    public void SetupResult(int ClickIndex)
    {
        if (answered || _selready == null || ClickIndex < 0 || ClickIndex >= action.Length) return;
        answered = true;
        foreach (var b in answerButtons) if (b) b!.interactable = false;
        var act = action[ClickIndex];
        var o = TalkRules.Answer(act, okAction, isPositive, _selready.result1);
        isResult = o.result;
        if (Text_reaction) Text_reaction!.text = o.fixedReaction ?? GetReactionText(act, o.reactionIsOk);
        if (Text_summary) Text_summary!.text = o.summary;
        if (reactionTitle && _selIdiol != null) reactionTitle!.text = RichText.Escape(Hub?.GetIdolName(_selIdiol.idolName) ?? "") + "의 한마디";
        if (resultImg && o.picture < resultImg_ITEM.Length && resultImg_ITEM[o.picture] != null) resultImg!.sprite = resultImg_ITEM[o.picture];
        Log.Info("보상종류" + o.reward);
        SetRewardData(o.reward, o.happy);
        if (resultEnd) resultEnd!.SetActive(true);
    }

    public string GetReactionText(ACTION_TYPE act, bool isok) =>
        TalkRules.Reaction(Hub?.eventMgr?.listReactionEvent ?? _reactionList, act, isok, isPositive);

    /// <summary>The result pictures, then the reward or penalty applied, shown and saved (base, group, idol, board files).</summary>
    public void SetRewardData(EVENT_REWARD_TYPE reward, bool isHappy)
    {
        var hub = Hub;
        var idol = _selIdiol;
        if (hub == null) return;
        if (idol != null)
        {
            var sp = p_report?._root?.GetEmotionProfile(idol.idIdol, isPositive);
            if (result_profile)
            {
                result_profile!.SetupDataCircle(idol, null);
                result_profile.SetEmotion(sp, isHappy);
            }
            if (profilebg)
            {
                profilebg!.SetupData(idol);
                profilebg.SetEmotion(sp, isHappy);
            }
        }
        var group = hub.GetGroupObj_select();
        float s = TalkRules.Scale(hub, group);
        var (line, shown) = TalkRules.Apply(hub, idol, group, reward, isHappy, s);
        _r_info?.SetReward(idol, line, shown);
        hub.SaveBaseData();
        hub.SaveGroupData();
        hub.SaveIdolData();
        hub.SaveEventData();
    }

    /// <summary>The end button of the result: the stage panel closes the talk and marks the tile done.</summary>
    public void ClickEnd() => p_report?.ClickEvent_End();

    public void Hide() => gameObject.SetActive(false);
}
