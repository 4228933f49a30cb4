using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>
/// The tile popup of the board: a reward tile pays its BP, money, fans or condition at once and
/// shows the gain; a talk or relation tile is introduced with start and cancel; after a work it
/// frames the result panel. Its buttons belong to the board panel.
/// </summary>
public class PopupEventResult : Component, ITilePopup
{
    public UImgr_play? _root;
    /// <summary>One layer per tile kind (by <see cref="SCHEDULE_TPYE"/>).</summary>
    public GameObject?[] layers = new GameObject?[5];
    public Text? Title;
    /// <summary>[0] the OK label, [1] the cancel label; a button shows with its label's parent.</summary>
    public Text?[] buttonTexts = new Text?[2];
    public IdolListID? idolProfile;
    public Text? idolName;
    public Text? idolComment;
    /// <summary>[0] BP, [1] money, [2] fans, [3] condition.</summary>
    public GameObject?[] _r_icon = new GameObject?[4];
    public Text? _r_title;
    public Text? _r_value;
    public float data;
    public ProfileMessage? eventProfile;
    public IdolInfo? _idolInfo;
    /// <summary>[0] talk, [1] relation.</summary>
    public GameObject?[] eventicons = new GameObject?[2];
    /// <summary>Told on a relation tile when the group has nobody for the main idol to talk with.</summary>
    public Text? eventNote;
    public PopupResult? _result;
    public EventObject? _selEvnent;
    public Button? okButton;
    public Button? cancelButton;

    public const string NoPartnerText = "관계 이벤트는 멤버가 두 명 이상인 그룹에서만 열려요.\n이번 칸은 그냥 지나갑니다.";

    private static GameManager? Hub => GameManager.instance;

    public void SetupData(EventObject obj)
    {
        InitLayer();
        _selEvnent = obj;
        int t = (int)obj.stype;
        if (t >= 0 && t < layers.Length && layers[t]) layers[t]!.SetActive(true);
        if (obj.stype == SCHEDULE_TPYE.TPYE_REWARD) ShowReward();
        else if (obj.stype == SCHEDULE_TPYE.TYPE_EVENTS) ShowEventReady();
        gameObject.SetActive(true);
    }

    /// <summary>Every layer, icon, button and the result panel hidden.</summary>
    public void InitLayer()
    {
        foreach (var l in layers) if (l) l!.SetActive(false);
        foreach (var i in _r_icon) if (i) i!.SetActive(false);
        foreach (var i in eventicons) if (i) i!.SetActive(false);
        for (int i = 0; i < buttonTexts.Length; i++) ShowButton(i, null);
        if (eventNote) eventNote!.gameObject.SetActive(false);
        if (_result) _result!.gameObject.SetActive(false);
        if (Title) Title!.text = "";
    }

    /// <summary>Shows button i labelled <paramref name="label"/>; null hides it.</summary>
    private void ShowButton(int i, string? label)
    {
        var t = i < buttonTexts.Length ? buttonTexts[i] : null;
        if (!t) return;
        if (label != null) t!.text = label;
        var holder = t!.transform.parent;
        if (holder != null) holder.gameObject.SetActive(label != null);
        PlaceButtons();
    }

    /// <summary>The two buttons sit side by side when both show; one alone sits in the middle.</summary>
    private void PlaceButtons()
    {
        if (!okButton || !cancelButton) return;
        bool both = okButton!.gameObject.activeSelf && cancelButton!.gameObject.activeSelf;
        Place(okButton, both ? -150f : 0f);
        Place(cancelButton!, both ? 150f : 0f);
    }

    private static void Place(Button b, float x)
    {
        var rt = (RectTransform)b.transform;
        rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.y);
    }

    private string Text(string key) => Hub?.commentMgr?.GetData(key) ?? "";

    /// <summary>A reward tile: the gain is drawn, applied and saved now; the tile is closed by the button.</summary>
    public void ShowReward()
    {
        var hub = Hub;
        var ev = _selEvnent;
        if (hub == null || ev == null) return;
        var inv = CultureInfo.InvariantCulture;
        var idol = hub.GetIdolObj(hub.seasonObj?.idolID ?? -1);
        ShowHeader(idol);
        if (idolComment)
        {
            var lines = hub.eventMgr?.listMsgArea_up;
            idolComment!.text = lines is { Count: > 0 } ? lines[Rand.Range(0, lines.Count)].texts ?? "" : "";
        }
        if (Title) Title!.text = Text("tile_Reward_title");
        var group = hub.GetGroupObj_select();
        int p = group?.teamPopLv ?? 1;
        int icon = -1;
        string line = "", total = "";
        switch (ev.tileType)
        {
            case Tile_TYPES.TILE_BP:
                data = Rand.Range(5f, p * 10f);
                hub.SetChangeBP((int)data, true);
                line = Text("tile_Reward_BP") + "(+" + Paid(data) + " Pt)";
                total = (hub.basedata?.bPoint ?? 0).ToString("F0", inv) + "P";
                icon = 0;
                break;
            case Tile_TYPES.TILE_MP:
                data = Rand.Range(100f, p * 200f);
                hub.SetChangeMP((int)data, true);
                line = Text("tile_Reward_MP") + "(+" + Paid(data) + " Pt)";
                total = (hub.basedata?.mPoint ?? 0).ToString("F0", inv) + "P";
                icon = 1;
                break;
            case Tile_TYPES.TILE_FAN:
            {
                float rate = Rand.Range(1f, 10f);
                if (Rand.Range(0f, 100f) < 60f)
                {
                    data = hub.im.GetFanGroup(rate);
                    hub.im.SetFanGroup((int)data, true);
                    line = Text("tile_Reward_FAN_G") + "(+" + Paid(data) + " 명)";
                    total = (group?.fan_Count ?? 0f).ToString("F0", inv) + "명";
                }
                else
                {
                    // a member drawn at random takes the header; without one nobody gains
                    var member = hub.GetIdolObj(hub.CreateID(false));
                    data = 0f;
                    if (member != null)
                    {
                        ShowHeader(member);
                        data = hub.im.GetFanIdol(member, rate);
                        hub.im.SetFanIdol(member, (int)data, true);
                    }
                    line = Text("tile_Reward_FAN_I") + "(+" + Paid(data) + "명)";
                    total = (member?.fan_Count ?? 0f).ToString("F0", inv) + "명";
                }
                icon = 2;
                break;
            }
            case Tile_TYPES.TILE_HP:
            {
                float before = group == null ? 0f : hub.im.GetTotalHP(group);
                if (group != null)
                {
                    var members = hub.GetGroupToIdols(group.idGroup);
                    foreach (var m in hub.idolList)
                        if (members.Contains(m.idIdol)) m.HP = MathF.Min(m.HP + Rand.Range(1f, 10f), m.maxHp);
                }
                float after = group == null ? 0f : hub.im.GetTotalHP(group);
                data = after - before;
                hub.SaveIdolData();
                line = Text("tile_Reward_HP") + (data > 0f ? "(+" + data.ToString("F0", inv) + " %)" : "");
                total = after.ToString("F0", inv) + " %";
                icon = 3;
                break;
            }
        }
        if (icon >= 0 && icon < _r_icon.Length && _r_icon[icon]) _r_icon[icon]!.SetActive(true);
        if (_r_title) _r_title!.text = line;
        if (_r_value) _r_value!.text = total;
        _root?.TopInfoShow();
        ShowButton(0, "확인");
    }

    // the gain as it is paid: its whole part (rounding would show one more than was added)
    private static string Paid(float gain) => MathF.Truncate(gain).ToString("F0", CultureInfo.InvariantCulture);

    private void ShowHeader(IdolObject? idol)
    {
        if (idolProfile) idolProfile!.gameObject.SetActive(idol != null);
        if (idol == null)
        {
            if (idolName) idolName!.text = "";
            return;
        }
        if (idolProfile)
        {
            idolProfile!.SetupDataCircle(idol, null);
            idolProfile.SetImgSprite(_root?.GetEmotionProfile(idol.idIdol, true) ?? Hub?.GetGroupIdolToSprite(idol.idIdol));
        }
        if (idolName) idolName!.text = RichText.Escape(Hub?.GetIdolName(idol.idolName) ?? idol.idolName ?? "");
    }

    /// <summary>A talk or relation tile: the main idol and its stats, start and cancel.</summary>
    public void ShowEventReady()
    {
        var hub = Hub;
        var ev = _selEvnent;
        if (hub == null || ev == null) return;
        var idol = hub.GetIdolObj(hub.seasonObj?.idolID ?? -1);
        if (eventProfile) eventProfile!.gameObject.SetActive(idol != null);
        if (_idolInfo) _idolInfo!.gameObject.SetActive(idol != null);
        if (idol != null)
        {
            eventProfile?.SetupData(idol);
            _idolInfo?.SetupData(idol);
        }
        bool talk = ev.tileType != Tile_TYPES.TILE_EVENT_RELATION;
        if (eventicons.Length > 1)
        {
            if (eventicons[0]) eventicons[0]!.SetActive(talk);
            if (eventicons[1]) eventicons[1]!.SetActive(!talk);
        }
        if (Title) Title!.text = Text(talk ? "tile_Event_title1" : "tile_Event_title2");
        if (idol == null || (!talk && !Relation_ACT.HasPartner(hub, idol.idIdol)))
        {
            // nobody to run the event with: the tile is passed (the button closes it as done)
            if (eventNote)
            {
                eventNote!.text = idol == null ? "이번 시즌의 아이돌이 없어 이벤트를 진행할 수 없어요.\n이번 칸은 그냥 지나갑니다." : NoPartnerText;
                eventNote.gameObject.SetActive(true);
            }
            ShowButton(1, "확인");
            return;
        }
        ShowButton(0, "시작");
        ShowButton(1, "취소");
    }

    /// <summary>After a work: the completion title and the result panel, which pays the work.</summary>
    public void SetupData_Result(EventObject obj)
    {
        InitLayer();
        _selEvnent = obj;
        if (Title) Title!.text = obj.worktype switch
        {
            WORK_TPYE.WORK_ALBUM => Text("tile_work_AlbumE"),
            WORK_TPYE.WORK_SHOW => Text("tile_work_showE"),
            WORK_TPYE.WORK_PROMOTION => Text("tile_work_prE"),
            WORK_TPYE.WORK_BUSINESS => Text("tile_work_busE"),
            WORK_TPYE.WORK_TEAM_HARD => Text("tile_work_hardE"),
            WORK_TPYE.WORK_CHAT => Text("tile_work_chatE"),
            WORK_TPYE.WORK_IDOL_VISIT => Text("tile_work_visitE"),
            WORK_TPYE.WORK_REST => Text("tile_work_restE"),
            _ => "",
        };
        gameObject.SetActive(true);
        _result?.SetupData(obj);
        ShowButton(0, "확인");
    }

    public void Hide() => gameObject.SetActive(false);

    public void ClickOK() => _root?.p_Schedule?.OnClickPopupResult_OK();
    public void ClickCancel() => _root?.p_Schedule?.OnClickPopupResult_Cancel();
}
