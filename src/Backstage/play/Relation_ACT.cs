using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>
/// A relation event on a relation tile: the season's main idol (A) and another member (B) speak
/// three lines of a dialogue, each calling the other by a name that fits their ages and how close
/// they are; after the third line their mutual relation rises or falls, is saved and shown. The
/// stage panel's end button closes it.
/// </summary>
public class Relation_ACT : Component, IStageEvent
{
    public UI_Report? p_report;
    public StageManager? p_stage;
    public Popup_Relation? _popup;
    public IdolListID? profileA;
    public IdolListID? profileB;
    public Text? comment;
    /// <summary>[0] A, the main idol; [1] B, the partner.</summary>
    public IdolObject?[]? idols;
    public int stageCount = 3;
    public int stageCur;
    public RelationObj? _selRelation;
    public float relationData;
    public int oldSelectindex = -1;
    /// <summary>The result has been applied: further taps change nothing.</summary>
    public bool isDone;
    public Button? nextButton;
    /// <summary>The result popup's end button.</summary>
    public Button? endButton;

    public const string NoPartnerText = "관계 이벤트는 멤버가 두 명 이상인 그룹에서만 열려요.\n이번 칸은 그냥 지나갑니다.";
    public const string NoRowText = "지금은 두 사람 사이에 별일이 없네요. 이번 칸은 그냥 지나갑니다.";

    private static GameManager? Hub => GameManager.instance;

    /// <summary>Does the selected group hold someone for <paramref name="idolID"/> to talk with?</summary>
    public static bool HasPartner(GameManager hub, int idolID)
    {
        foreach (int id in hub.GetGroupToIdols(hub.basedata?.selGroup_Index ?? -1))
            if (id != idolID && hub.GetIdolObj(id) != null) return true;
        return false;
    }

    public void SetupData(UI_Report _parent, int idolID)
    {
        p_report = _parent;
        p_stage = _parent.p_StageManager;
        idols ??= new IdolObject?[2];
        isDone = false;
        var hub = Hub;
        var a = hub?.GetIdolObj(idolID);
        if (hub == null || a == null || !HasPartner(hub, idolID))
        {
            gameObject.SetActive(false);
            StageEventPass.Pass(_parent, NoPartnerText);
            return;
        }
        // the partner: a member drawn at random among those who are not the main idol
        var others = new List<int>();
        foreach (int id in hub.GetGroupToIdols(hub.basedata?.selGroup_Index ?? -1))
            if (id != idolID && hub.GetIdolObj(id) != null) others.Add(id);
        var b = hub.GetIdolObj(others[Rand.Range(0, others.Count)])!;
        idols[0] = a;
        idols[1] = b;

        var group = hub.GetGroupObj_select();
        var ev = hub.eventMgr;
        bool up = ev != null && ev.GetRandomValue(group?.teamWork ?? 0f, group?.newsMaxPositiveRate ?? 0f);
        var list = ev == null ? null : up ? ev.listRelation_up : ev.listRelation_down;
        if (list == null || list.Count == 0)
        {
            gameObject.SetActive(false);
            StageEventPass.Pass(_parent, NoRowText);
            return;
        }
        int index;
        if (list.Count == 1) index = 0;
        else
        {
            do index = Rand.Range(0, list.Count);
            while (index == oldSelectindex);
        }
        oldSelectindex = index;
        _selRelation = Copy(list[index]);

        stageCount = 3;
        stageCur = 0;
        _parent.SetReportTitle(hub.commentMgr?.GetData("tile_Event_title2") ?? "");
        ShowQusetReady();
        UpdateEvent();
        InitStage();
        if (_popup) _popup!.gameObject.SetActive(false);
        if (nextButton) nextButton!.gameObject.SetActive(true);
        gameObject.SetActive(true);
    }

    private static RelationObj Copy(RelationObj r) => new()
    {
        id = r.id, isPositive = r.isPositive, startA = r.startA, stateCodi = r.stateCodi,
        comment1 = (string[])r.comment1.Clone(), comment2 = (string[])r.comment2.Clone(), comment3 = (string[])r.comment3.Clone(),
        emtionNum = (int[])r.emtionNum.Clone(), rewardType = r.rewardType,
    };

    public void ShowQusetReady()
    {
        var hub = Hub;
        var a = idols?[0];
        var b = idols?[1];
        if (hub == null || a == null || b == null) return;
        if (profileA) profileA!.SetupDataCircle(a, hub.GetGroupIdolToSprite(a.idIdol));
        if (profileB) profileB!.SetupDataCircle(b, hub.GetGroupIdolToSprite(b.idIdol));
        relationData = RelationRules.Read(a, b);
    }

    /// <summary>Line <see cref="stageCur"/>: its speaker's portrait and pose, its text with the nickname.</summary>
    public void UpdateEvent()
    {
        var a = idols?[0];
        var b = idols?[1];
        var row = _selRelation;
        if (a == null || b == null || row == null) return;
        int s = stageCur;
        bool aSpeaks = RelationRules.ASpeaks(row.startA, s);
        var speaker = aSpeaks ? a : b;
        var addressee = aSpeaks ? b : a;
        if (profileA) profileA!.gameObject.SetActive(aSpeaks);
        if (profileB) profileB!.gameObject.SetActive(!aSpeaks);
        if (comment) comment!.alignment = aSpeaks ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        var figs = p_stage ? p_stage!.IdolActors : Array.Empty<ActorItem?>();
        if (figs.Length > 1 && figs[0] && figs[1])
        {
            figs[0]!.SetupData_Stage(aSpeaks ? ACTOR_TYPE.ACTOR_TEACH : ACTOR_TYPE.ACTOR_IDLE_MOVE, aSpeaks ? 0 : 1, a.idIdol);
            figs[1]!.SetupData_Stage(aSpeaks ? ACTOR_TYPE.ACTOR_IDLE_MOVE : ACTOR_TYPE.ACTOR_TEACH, aSpeaks ? 1 : 0, b.idIdol);
        }
        int emotion = row.emtionNum != null && s < row.emtionNum.Length ? row.emtionNum[s] : 0;
        if (emotion != 0) SetImage(aSpeaks, speaker, emotion == 1 ? SELECT_PORTRAIT.PORTRAIT_HAPPY : SELECT_PORTRAIT.PORTRAIT_ANGRY);
        string nick = GetNewNickName(addressee, speaker);
        if (comment) comment!.text = RelationRules.LineText(row, s, speaker, addressee, nick);
    }

    /// <summary>The stage: a backdrop drawn at random (never the chat room), A teaching on the left, B listening on the right.</summary>
    public void InitStage()
    {
        var stage = p_stage;
        var a = idols?[0];
        var b = idols?[1];
        if (!stage || a == null || b == null) return;
        stage!.InitActor();
        int k = Rand.Range(0, 10);
        if (k == (int)STAGE_BACK.TPYE_CHAT) k = (int)STAGE_BACK.TYPE_REST_ROOM;
        stage.LoadBackStage((STAGE_BACK)k);
        p_report?.frameStage?.Invoke(stage, WORK_TPYE.WORK_SHOW);
        var cam = stage._stageCam;
        if (cam)
        {
            cam!.transform.localPosition = new Vector3(0, 0, -50);
            cam.fieldOfView = 22f;
        }
        var figs = stage.IdolActors;
        if (figs.Length > 0 && figs[0])
        {
            figs[0]!.transform.localPosition = new Vector3(-4.14f, -4.54f, 0);
            figs[0]!.SetupData_Stage(ACTOR_TYPE.ACTOR_TEACH, 0, a.idIdol);
        }
        if (figs.Length > 1 && figs[1])
        {
            figs[1]!.transform.localPosition = new Vector3(2.28f, -4.52f, 0);
            figs[1]!.SetupData_Stage(ACTOR_TYPE.ACTOR_IDLE_MOVE, 1, b.idIdol);
            figs[1]!.SetDirect(false);
        }
    }

    /// <summary>A speaker's portrait: its happy or angry photo, else its group photo, else its figure.</summary>
    public void SetImage(bool isA, IdolObject idol, SELECT_PORTRAIT emotion)
    {
        var hub = Hub;
        var card = isA ? profileA : profileB;
        if (!card || hub == null) return;
        Sprite? sp = emotion switch
        {
            SELECT_PORTRAIT.PORTRAIT_HAPPY => p_report?._root?.GetEmotionProfile(idol.idIdol, true),
            SELECT_PORTRAIT.PORTRAIT_ANGRY => p_report?._root?.GetEmotionProfile(idol.idIdol, false),
            _ => null,
        };
        sp ??= hub.GetGroupIdolToSprite(idol.idIdol);
        if (card!.obj == null) card.SetupDataCircle(idol, null);
        card.SetImgSprite(sp);
    }

    public string GetNewNickName(IdolObject targetIdol, IdolObject focusIdol) =>
        RelationRules.GetNewNickName(targetIdol, focusIdol, relationData);

    /// <summary>The next-line button; after the third line the result, once.</summary>
    public void ClickNextStage()
    {
        if (isDone || _selRelation == null) return;
        if (stageCur + 1 >= stageCount)
        {
            ShowPopup();
            return;
        }
        stageCur++;
        UpdateEvent();
    }

    /// <summary>The relation rises or falls, both idols' entries take the new value, the idol file is saved and the change shown.</summary>
    public void ShowPopup()
    {
        var hub = Hub;
        var a = idols?[0];
        var b = idols?[1];
        if (isDone || hub == null || a == null || b == null || _selRelation == null) return;
        isDone = true;
        float m = hub.identityMgr?.CheckRelation(a) ?? 0f;
        var (change, value) = RelationRules.Change(a, b, _selRelation.isPositive, m, relationData);
        relationData = value;
        string msg = RelationRules.Message(change, value);
        hub.SaveIdolData();
        // the dialogue is over: only the popup's button is left to press
        if (nextButton) nextButton!.gameObject.SetActive(false);
        _popup?.SetupData(a, b, msg, change, value);
    }

    /// <summary>The popup's end button: the stage panel closes the event and marks the tile done.</summary>
    public void ClickEnd() => p_report?.ClickEvent_End();

    public void Hide()
    {
        if (_popup) _popup!.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }
}
