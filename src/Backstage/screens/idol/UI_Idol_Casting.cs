using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The recruitment panel of the idol scene, four pages on one strip: the sex choice with the roll
/// prices, the nine candidates of a roll, one candidate in detail, and the contract result.
/// A roll is checked, made, then charged and shown; a contract hands the candidate to the hub.
/// </summary>
public class UI_Idol_Casting : Component
{
    public UIMgr_IdolList? _root;
    /// <summary>[0] sex choice, [1] candidates, [2] detail, [3] contract result.</summary>
    public GameObject?[] layers = new GameObject?[4];
    public ScrollRect? scrollTarget;
    public Text? idolCountText;
    /// <summary>[0] and [1] shown while the company has room; [2] always hidden.</summary>
    public GameObject?[] sexBtn = new GameObject?[3];
    /// <summary>[0] BP, [1] MP, [2] CP of the normal roll, [3] star points of the special roll.</summary>
    public Text?[] costBtn = new Text?[4];
    /// <summary>
    /// BP, MP and CP of a normal roll, in that order. It starts as three zeros and is filled only
    /// once the free period is over.
    /// </summary>
    public int[] costData = new int[3];
    public LogObject? popupLog;
    /// <summary>[0] a sex button not chosen, [1] chosen.</summary>
    public Sprite?[] btnSrc = new Sprite?[2];
    /// <summary>[0] male, [1] female.</summary>
    public Image?[] btnSex = new Image?[2];
    public Text? textSex;
    /// <summary>
    /// -1 while nothing is chosen, 1 for male; other values are treated as female.
    /// </summary>
    public int curSex;
    public int readyIdolNum = Recruitment.CandidateCount;
    /// <summary>
    /// Runs parallel to readyCharactor: index i of both describes one candidate, and both are
    /// replaced together.
    /// </summary>
    public IdolObject?[] readyObj = Array.Empty<IdolObject?>();
    public IdentityObj?[] readyCharactor = Array.Empty<IdentityObj?>();
    public GridLayoutGroup? tagetList_Casting;
    public CastingItemUI? castingTemplate;
    public IdolListID? popupProfile;
    public Text?[] popupClassText = new Text?[7];
    public Text?[] popupResultText = new Text?[8];
    public Scrollbar?[] popupResultScrollbar = new Scrollbar?[7];
    public UI_Circle_Identity?[] popupCharactor = new UI_Circle_Identity?[3];
    public Text? popupHPidol;
    public IdolListID? popupProfile2;
    /// <summary>
    /// The candidate on the detail page, null until a card is tapped; a contract needs both this
    /// and finalCastingIdentity.
    /// </summary>
    public IdolObject? finalCastingObj;
    public IdentityObj? finalCastingIdentity;
    /// <summary>[0] count/maximum, [1] the contract sentence.</summary>
    public Text?[] EndText = new Text?[2];
    /// <summary>
    /// Scrollbar values of the four pages, in the order of layers. CurrentPage looks endMove up
    /// here by exact equality, so endMove must only take values from this array.
    /// </summary>
    public float[] targetPosition = { 0f, 0.32f, 0.678f, 1f };
    public int freeIdol = Recruitment.FreeIdols;
    public bool isMove;
    public float endMove;
    public float speedMove = 6f;
    /// <summary>The detail page's contract button and its look once the shown candidate is signed.</summary>
    public GameObject?[] contractBtn = new GameObject?[2];
    /// <summary>The note shown instead of the sex buttons while the company is full.</summary>
    public GameObject? fullNote;
    /// <summary>The result page's editor and shop buttons (locked while their scenes are missing).</summary>
    public Button? editorBtn;
    public Button? shopBtn;
    /// <summary>The slide of the panel (on the panel's holder).</summary>
    public MovingGameObject? mover;

    /// <summary>The candidates of this roll that have been signed (by record).</summary>
    private readonly HashSet<IdolObject> _signed = new();
    private readonly List<CastingItemUI> _cards = new();

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static GameManager? Hub => GameManager.instance;

    /// <summary>
    /// The refusal text puts freeIdol between this part and MsgSpecialLocked2.
    /// </summary>
    public const string MsgSpecialLocked1 = "[<color=#F7FF37>특별모집</color>]은 일반모집으로";
    public const string MsgSpecialLocked2 = "명의 아이돌 모집이후 이용 가능합니다.";
    public const string MsgNoMoney = "[<color=#black>모집비용부족</color>] 모집비용이 부족합니다. 비용 확보한 후 다시 모집해 주세요.";
    public const string MsgNoReserve = "[<color=#black>일정비용부족</color>] 일정생성비용이 부족하여 일정을 수행하지 못합니다. 일정생성비용을 남겨두세요.";
    public const string MsgNoStar = "[<color=#black>비용부족</color>]모집비용이 부족합니다. 비용 확보한 후 다시 모집해 주세요.";
    public const string MsgNoSex = "[<color=#black>성별선택</color>]성별 버튼을 클릭하여 선택해주세요!";
    public const string MsgFull = "[<color=#black>슬롯부족</color>] 아이돌 슬롯이 가득 찼습니다. 상점에서 슬롯을 늘린 후 계약해 주세요.";
    public const string MsgSigned = "[<color=#black>계약완료</color>] 이미 계약한 아이돌입니다. 다른 아이돌을 선택해 주세요.";
    /// <summary>
    /// Tells the player that nothing was charged, which holds only while ClickReadyObjList makes
    /// the candidates before it pays.
    /// </summary>
    public const string MsgRollFailed = "[<color=#black>모집실패</color>] 아이돌을 준비하지 못했습니다. 비용은 차감되지 않았습니다.";

    /// <summary>
    /// Without this the field would start at 0, which the roll would accept as a female choice.
    /// </summary>
    public UI_Idol_Casting() => curSex = -1;

    protected override void Update()
    {
        if (!isMove || scrollTarget == null) return;
        var bar = scrollTarget.horizontalScrollbar;
        if (bar == null) return;
        float v = bar.value;
        // Easing covers a share of the remaining distance and so would only creep towards the
        // page; within 0.05 it snaps to the exact value and stops.
        if (MathF.Abs(endMove - v) < 0.05f)
        {
            bar.value = endMove;
            isMove = false;
            return;
        }
        // The share is capped at 1 so that a slow frame cannot overshoot. At 60 frames a second it
        // is 6/60 = 0.1, so a move from 0 to 0.32 first reaches 0.032; from a sixth of a second
        // upwards it lands in one step.
        bar.value = Mathf.Lerp(v, endMove, Math.Min(1f, speedMove * Time.deltaTime));
    }

    /// <summary>
    /// Sets the goal and lets Update ease there, or jumps at once when now is true. endMove changes
    /// immediately in both cases, so CurrentPage names the new page while the strip is still
    /// moving.
    /// </summary>
    private void GoTo(int page, bool now = false)
    {
        endMove = targetPosition[page];
        if (now)
        {
            isMove = false;
            var bar = scrollTarget?.horizontalScrollbar;
            if (bar != null) bar.value = endMove;
            return;
        }
        isMove = true;
    }

    /// <summary>The page the strip shows or is easing to.</summary>
    public int CurrentPage => Array.IndexOf(targetPosition, endMove);

    // ------------------------------------------------------------------ opening

    public void SetupData(UIMgr_IdolList parent)
    {
        _root = parent;
        finalCastingObj = null;
        finalCastingIdentity = null;
        gameObject.SetActive(true);
        SetSelectSex();
        var hub = Hub;
        int count = hub?.idolList.Count ?? 0;
        int max = hub?.basedata?.maxIdols ?? 0;
        if (idolCountText) idolCountText!.text = count.ToString(Inv) + "/" + max.ToString(Inv);
        bool room = count < max;
        sexBtn.At(0).Show(room);
        sexBtn.At(1).Show(room);
        sexBtn.At(2).Show(false);
        fullNote.Show(!room);
        SetCostData();
    }

    public void ClickRecasting()
    {
        // Does nothing until a first SetupData has supplied the controller.
        if (_root != null) SetupData(_root);
    }

    private void InitLayers()
    {
        foreach (var l in layers) l.Show(false);
        if (popupLog) popupLog!.gameObject.SetActive(false);
        foreach (var b in btnSex) if (b) b!.sprite = btnSrc.At(0);
        if (textSex) textSex!.text = "성별선택";
    }

    private void SetSelectSex()
    {
        InitLayers();
        layers.At(0).Show(true);
        curSex = -1;
        GoTo(0, now: true);
    }

    /// <summary>The prices: "무료" in the free period, else the normal roll's price for the idol count; the special roll's star points.</summary>
    public void SetCostData()
    {
        var hub = Hub;
        if (hub?.basedata == null) return;
        if (hub.basedata.isFirstSticker)
        {
            for (int i = 0; i < 3; i++) costBtn.At(i).SetText("무료");
        }
        else
        {
            costData = Recruitment.NormalPrices(hub);
            for (int i = 0; i < 3; i++) costBtn.At(i).SetText(hub.GetFanCountToString(costData[i]));
        }
        costBtn.At(3).SetText(hub.casting_sp.ToString(Inv));
    }

    public void ClickSex(int index)
    {
        curSex = index;
        if (textSex) textSex!.text = index == 1 ? "남자아이돌\n모집중" : "여자아이돌\n모집중";
        if (btnSex.At(0) is { } male) male.sprite = btnSrc.At(index == 1 ? 1 : 0);
        if (btnSex.At(1) is { } female) female.sprite = btnSrc.At(index == 1 ? 0 : 1);
    }

    // ------------------------------------------------------------------ a roll

    public void ClickReadyObjList(bool isNormal)
    {
        var hub = Hub;
        var b = hub?.basedata;
        if (hub == null || b == null) return;
        if (b.isFirstSticker)
        {
            // The free period ends here if the company already holds freeIdol idols, so the
            // special-roll test below must read the flag again rather than rely on the outer
            // condition.
            if (hub.idolList.Count >= freeIdol)
            {
                b.isFirstSticker = false;
                hub.SaveBaseData();
            }
            if (!isNormal && b.isFirstSticker)
            {
                Refuse(MsgSpecialLocked1 + freeIdol.ToString(Inv) + MsgSpecialLocked2);
                return;
            }
        }
        if (isNormal)
        {
            // The first failing check decides the message: price, then reserve, then the chosen
            // sex. The two normal-roll checks also run in the free period.
            if (!Recruitment.CanPay(b, costData)) { Refuse(MsgNoMoney); return; }
            if (!Recruitment.HasReserve(b)) { Refuse(MsgNoReserve); return; }
        }
        else if (b.goldPoint - hub.casting_sp < 0)
        {
            // Reached only when the balance would fall below zero; holding exactly the price is
            // enough.
            Refuse(MsgNoStar);
            return;
        }
        if (curSex == -1) { Refuse(MsgNoSex); return; }

        // the candidates are made before anything is paid: a roll that cannot be made costs nothing
        if (!CreateReadyIdol(isNormal))
        {
            Refuse(MsgRollFailed);
            return;
        }
        if (isNormal)
        {
            // Charges the same costData that CanPay tested and the candidates were made with.
            hub.SetChangeBP(-costData[0], true);
            hub.SetChangeMP(-costData[1], true);
            hub.SetChangeCP(-costData[2], true);
        }
        else hub.SetChangeSP(-hub.casting_sp, true);
        _root?.ShowTopData();
        // The old cards go only after the new roll has succeeded, so a failed roll leaves the
        // previous candidates and their cards usable.
        RemoveAll_Casting();
        SetupReadyIdol();
    }

    private void Refuse(string message)
    {
        // Without a log object the refusal is silent. This only shows the text; the caller has to
        // return by itself.
        if (!popupLog) return;
        popupLog!.SetTextOnly(message);
    }

    /// <summary>Makes the roll's nine candidates; false (and nothing kept) when one could not be made.</summary>
    public bool CreateReadyIdol(bool isNormal)
    {
        var hub = Hub;
        if (hub?.basedata == null) return false;
        bool man = curSex == 1;
        bool free = hub.basedata.isFirstSticker;
        // The index of the candidate to be made rare. The loop ignores it in the free period, and
        // a value that matches no index gives a roll without a rare candidate.
        int rare = Recruitment.RarePick(isNormal);
        // The roll is collected in local arrays and published only when complete, so a failure
        // halfway leaves readyObj, readyCharactor and the signed set untouched.
        var idols = new IdolObject?[readyIdolNum];
        var traits = new IdentityObj?[readyIdolNum];
        for (int i = 0; i < readyIdolNum; i++)
        {
            var made = Recruitment.MakeCandidate(hub, _root?.sm, man, free, !free && i == rare, i, costData);
            if (made == null)
            {
                Log.Warn("recruitment: candidate " + i.ToString(Inv) + " could not be made; the roll is dropped");
                return false;
            }
            idols[i] = made.Value.idol;
            traits[i] = made.Value.traits;
        }
        readyObj = idols;
        readyCharactor = traits;
        // The set holds records of the previous roll, which the new candidates replace.
        _signed.Clear();
        return true;
    }

    /// <summary>Destroys the previous roll's cards.</summary>
    public void RemoveAll_Casting()
    {
        foreach (var c in _cards) if (c) Destroy(c.gameObject);
        // Cleared as well, because the contract step walks this list to mark cards and Cards
        // exposes it.
        _cards.Clear();
    }

    private void SetupReadyIdol()
    {
        SetReadyObjList();
        // The page is already showing by now; without a grid or template it simply stays without
        // cards.
        if (tagetList_Casting == null || castingTemplate == null) return;
        for (int i = 0; i < readyObj.Length; i++)
        {
            // Declared inside the loop so that each card's click handler captures its own pair
            // rather than a shared variable.
            var idol = readyObj[i];
            var traits = readyCharactor[i];
            if (idol == null || traits == null) continue;
            var go = Instantiate(castingTemplate.gameObject, tagetList_Casting.transform);
            go.name = "Candidate" + i.ToString(Inv);
            go.SetActive(true);
            // The template must carry a CastingItemUI, since the result is used without a null
            // check.
            var card = go.GetComponent<CastingItemUI>()!;
            card.SetIdolObj(idol, traits);
            foreach (var btn in card.buttonObj)
                btn?.onClick.AddListener(() => BtnEvent_Casting(idol, traits));
            _cards.Add(card);
        }
        // Sized by the cards really made, not by the length of the roll, as incomplete pairs were
        // skipped.
        ChangeListSize(_cards.Count);
    }

    private void SetReadyObjList()
    {
        InitLayers();
        layers.At(1).Show(true);
        GoTo(1);
    }

    /// <summary>The candidate grid's height for a number of cards: their rows, spacing and top margin.</summary>
    public void ChangeListSize(int count)
    {
        if (tagetList_Casting == null) return;
        var g = tagetList_Casting;
        // Falls back to three columns when the grid has no fixed column count, and stays at 1 or
        // more so the division below cannot be by zero.
        int cols = Math.Max(1, g.constraint == GridLayoutGroup.Constraint.FixedColumnCount ? g.constraintCount : 3);
        // Rounds up to whole rows: with 3 columns, 9 cards give 11 / 3 = 3 rows, 10 give 4, and 0
        // give none, leaving only the top margin as height.
        int lines = (count + cols - 1) / cols;
        var rt = g.rectTransform;
        rt.sizeDelta = new Vector2(rt.sizeDelta.x, lines * g.cellSize.y + lines * g.spacing.y + g.padding.top);
    }

    /// <summary>The cards of the current roll, in order.</summary>
    public IReadOnlyList<CastingItemUI> Cards => _cards;

    // ------------------------------------------------------------------ detail and contract

    public void ClickListPrev() => SetReadyObjList();

    public void BtnEvent_Casting(IdolObject obj, IdentityObj charactor)
    {
        var hub = Hub;
        if (hub == null) return;
        layers.At(0).Show(false);
        layers.At(1).Show(true);
        layers.At(2).Show(true);
        layers.At(3).Show(true);
        if (popupHPidol) popupHPidol!.text = obj.maxHp.ToString("F0", Inv);
        GoTo(2);
        if (popupProfile)
        {
            popupProfile!.SetupData(obj);
            popupProfile.SetCharactor(obj, charactor);
            ShowRare(popupProfile, charactor.rareNum == 1);
        }
        float[] cur = { obj.GetVocal(), obj.GetDance(), obj.Getbeauty(), obj.Getacting(), obj.Gethumor(), obj.Getcharm(), obj.Getmanager() };
        for (int k = 0; k < 7; k++)
        {
            float max = hub.im.GetAbilityMax(obj, k);
            if (popupClassText.At(k) is { } grade)
            {
                grade.text = hub.GetClassToString(max);
                grade.color = hub.GetClassColor(max);
            }
            popupResultText.At(k).SetText(cur[k].ToString("F1", Inv) + "/" + max.ToString("F1", Inv));
            if (popupResultScrollbar.At(k) is { } bar) bar.size = max > 0 ? cur[k] / max : 0f;
        }
        popupResultText.At(7).SetText(hub.GetTotalPowIdol(obj).ToString("F0", Inv));
        var ids = charactor.IdentityID ?? new List<int>();
        for (int i = 0; i < popupCharactor.Length; i++)
        {
            var badge = popupCharactor[i];
            if (!badge) continue;
            if (i < ids.Count) badge!.SetupData(ids[i], i == 0);
            else badge!.gameObject.SetActive(false);
        }
        finalCastingObj = obj;
        finalCastingIdentity = charactor;
        ShowContractState();
        ClickCommnet(0);
    }

    public void ClickCommnet(int index)
    {
        foreach (var b in popupCharactor) if (b) b!.HideComment();
        if (popupCharactor.At(index) is { } badge && badge.gameObject.activeSelf) badge.ShowComment();
    }

    /// <summary>Whether a candidate of this roll has been signed.</summary>
    public bool IsSigned(IdolObject? candidate) => candidate != null && _signed.Contains(candidate);

    private void ShowContractState()
    {
        bool signed = IsSigned(finalCastingObj);
        contractBtn.At(0).Show(!signed);
        contractBtn.At(1).Show(signed);
    }

    public void BtnFinal_Casting()
    {
        Log.Info("final result IDOL");
        var hub = Hub;
        var b = hub?.basedata;
        var obj = finalCastingObj;
        var traits = finalCastingIdentity;
        if (hub == null || b == null || obj == null || traits == null) return;
        // a candidate is signed once, and only into a free slot
        if (IsSigned(obj) || hub.idolList.Contains(obj)) { Refuse(MsgSigned); return; }
        // The room check is repeated here because a single roll can yield several contracts, each
        // taking a slot.
        if (hub.idolList.Count >= b.maxIdols) { Refuse(MsgFull); return; }
        // Fills in a birth date only when the record has none, before the record goes to the hub.
        obj.births ??= new[] { 2000, 1, 1 };
        // If the hub refuses, the candidate stays unsigned and neither the selection nor the free
        // period changes.
        if (!hub.CreateIdol(obj, traits)) return;
        _signed.Add(obj);
        // Cards are matched by record, so the signed candidate is also marked on the list page the
        // player may return to.
        foreach (var c in _cards) if (c && c._selobj == obj) c.MarkSigned(true);

        // Must be set before SetSuccessEnd, which finds the idol to show through the hub's
        // selection.
        b.selIdol_index = obj.idIdol;
        if (hub.idolList.Count >= freeIdol) b.isFirstSticker = false;
        hub.SaveBaseData();
        // the free period may just have ended: the next roll of this opening pays the real price
        SetCostData();
        SetSuccessEnd();
    }

    private void SetSuccessEnd()
    {
        var hub = Hub;
        var idol = hub?.GetIdolObj_select();
        if (hub == null || idol == null) return;
        var traits = hub.GetIdentityObj(idol.idIdol);
        InitLayers();
        layers.At(3).Show(true);
        GoTo(3);
        if (popupProfile2)
        {
            popupProfile2!.SetupData(idol);
            if (traits != null) popupProfile2.SetCharactor(idol, traits);
        }
        int count = hub.idolList.Count;
        EndText.At(0).SetText(count.ToString(Inv) + "/" + (hub.basedata?.maxIdols ?? 0).ToString(Inv));
        EndText.At(1).SetText((count == 1 ? "첫" : count.ToString(Inv)) + "번째 아이돌과\n 성공적으로 계약했습니다.");
    }

    // ------------------------------------------------------------------ leaving

    public void ClickEditor()
    {
        // Tested here as well as in clickBTN_Editor, because otherwise the panel would close
        // although no editor could open.
        if (!SceneManager.IsRegistered(SceneNames.IdolEdit)) return;
        _root?.clickBTN_Editor();
        ClickClose(0);
    }

    public void ClickShop()
    {
        if (!SceneManager.IsRegistered(SceneNames.Shop)) return;
        _root?.ClickShop();
    }

    public void ClickClose(int index)
    {
        // Refreshes the list and the profile card behind the panel before it leaves, so newly
        // signed idols are visible at once.
        _root?.UpdateView();
        if (mover != null) mover.SetupData(MOVE_TYPE.ACT_CLOSE, true, false);
        else gameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>The rare frame of a portrait card whose record the hub does not hold yet (a candidate).</summary>
    private static void ShowRare(IdolListID card, bool rare)
    {
        card.frameRare.Show(rare);
        card.TextBackRare.Show(rare);
        if (card.titleColor) card.titleColor!.color = rare ? new Color(0, 0, 0, 1) : new Color(1, 1, 1, 1);
    }
}
