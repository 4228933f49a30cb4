using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The teaching panel of the idol scene. Teaching tab: a target idol and a second idol who leaves
/// the company, handing on fans and levels for a price in BP, MP and CP. Trait tab: one idol's
/// traits drawn again for star points (3 for a rare idol, else 1).
/// </summary>
public class UI_Idol_teach : Component
{
    /// <summary>[0] teaching tab, [1] trait tab.</summary>
    public GameObject?[] layers = new GameObject?[2];
    /// <summary>The target's two cards: its slot and the preview beside the result.</summary>
    public IdolListID?[] targetIdol = new IdolListID?[2];
    public IdolListID? removeIdol;
    public GameObject? popupSelect;
    public GameObject? popupResult;
    public ProfileCardObj? resultCard;
    /// <summary>[0] level change, [1] fans gained.</summary>
    public Text?[] resultText = new Text?[2];
    /// <summary>Marks of the slot the picker fills: [0] target, [1] consumed, [2] trait idol.</summary>
    public GameObject?[] arrow = new GameObject?[3];
    public int selIndex = -1;
    public IdolObject? targetObj;
    public IdolObject? removeObj;
    public GridLayoutGroup? targetList;
    /// <summary>A picker row: a holder whose first child is the idol's card with the row's button.</summary>
    public GameObject? targetitem;
    public int listCount;
    public float addfan;
    public int addLV;
    public Text?[] costData = new Text?[3];
    /// <summary>[0] the teach button, [1] its look while points are short.</summary>
    public GameObject?[] finalBtn = new GameObject?[2];
    public int[] finalVal = new int[3];
    public UIMgr_IdolList? _root;
    public IdolObject? selIdentityIDOL;
    public IdolListID? selIdentityObj;
    public Text? costSP;
    public bool isRare;
    /// <summary>[0] the re-roll button, [1] its look while star points are short.</summary>
    public GameObject?[] _identityBtn = new GameObject?[2];
    public UI_Circle_Identity?[] _showIndetity = new UI_Circle_Identity?[3];
    /// <summary>The tab buttons' pictures: [0] teaching, [1] traits.</summary>
    public Image?[] tabImages = new Image?[2];
    public Sprite?[] tabSprites = new Sprite?[2];
    /// <summary>The slide of the panel (on its holder).</summary>
    public MovingGameObject? mover;

    private readonly List<GameObject> _rows = new();
    private int _rerollPrice = 1;

    public const int PickerColumns = 7;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static GameManager? Hub => GameManager.instance;

    /// <summary>The picker's rows now listed, with the idol each one picks.</summary>
    public IReadOnlyList<GameObject> Rows => _rows;

    // ------------------------------------------------------------------ tabs

    public void Setupdata_link(UIMgr_IdolList parent)
    {
        _root = parent;
        foreach (var c in targetIdol) if (c) c!.SetInit();
        if (removeIdol) removeIdol!.SetInit();
        ShowCardBlank(true);
        targetObj = null;
        removeObj = null;
        foreach (var b in finalBtn) b.Show(false);
        layers.At(0).Show(true);
        layers.At(1).Show(false);
        popupSelect.Show(false);
        popupResult.Show(false);
        foreach (var a in arrow) a.Show(false);
        ClearPreview();
        Tab(0);
        gameObject.SetActive(true);
    }

    public void ClickTeach()
    {
        if (_root != null) Setupdata_link(_root);
    }

    public void Setupdata_ldentity()
    {
        if (selIdentityObj) selIdentityObj!.SetInit();
        selIdentityIDOL = null;
        ShowTraitBlank(true);
        layers.At(0).Show(false);
        layers.At(1).Show(true);
        popupSelect.Show(false);
        popupResult.Show(false);
        targetObj = null;
        foreach (var b in _showIndetity)
        {
            if (!b) continue;
            b!.HideComment();
            b.gameObject.SetActive(false);
        }
        // nothing chosen yet: there is nothing to re-roll
        foreach (var b in _identityBtn) b.Show(false);
        if (costSP) costSP!.text = "-";
        foreach (var a in arrow) a.Show(false);
        Tab(1);
    }

    private void Tab(int index)
    {
        for (int i = 0; i < tabImages.Length; i++)
            if (tabImages[i]) tabImages[i]!.sprite = tabSprites.At(i == index ? 1 : 0);
    }

    // ------------------------------------------------------------------ picker

    public void Clickidol(int index)
    {
        if (index != 0 && index != 1) return;
        OpenPicker(index);
    }

    public void ClickIdol_ID() => OpenPicker(2);

    private void OpenPicker(int slot)
    {
        selIndex = slot;
        for (int i = 0; i < arrow.Length; i++) arrow[i].Show(i == slot);
        SetList();
    }

    /// <summary>
    /// The idols a slot may take: never the current target (it is already chosen), and for the
    /// target's slot never the idol in the other teaching slot either.
    /// </summary>
    public List<IdolObject> Choices(int slot)
    {
        var hub = Hub;
        var list = new List<IdolObject>();
        if (hub == null) return list;
        IdolObject? other = slot == 0 ? removeObj : null;
        foreach (var idol in hub.idolList)
        {
            if (targetObj != null && idol.idIdol == targetObj.idIdol) continue;
            if (other != null && idol.idIdol == other.idIdol) continue;
            list.Add(idol);
        }
        return list;
    }

    private void SetList()
    {
        RemoveList();
        if (targetList != null && targetitem != null)
        {
            foreach (var idol in Choices(selIndex))
            {
                var row = Instantiate(targetitem, targetList.transform);
                row.name = "Pick" + _rows.Count.ToString(Inv);
                row.SetActive(true);
                row.transform.localScale = new Vector3(0.85f, 0.85f, 1f);
                var card = row.GetComponentInChildren<IdolListID>(true);
                if (card != null)
                {
                    card.SetupData(idol);
                    card.SetImageData();
                    var picked = idol;
                    card._btn?.onClick.AddListener(() => ClickSelect(picked));
                }
                _rows.Add(row);
            }
        }
        listCount = _rows.Count;
        Chage_ScrollSize(listCount);
        popupSelect.Show(true);
    }

    public void RemoveList()
    {
        foreach (var r in _rows) if (r) Destroy(r);
        _rows.Clear();
    }

    /// <summary>The picker's height for rows of seven: lines of cells with their spacing, plus the top margin.</summary>
    public void Chage_ScrollSize(int count)
    {
        if (targetList == null) return;
        int lines = (count + PickerColumns - 1) / PickerColumns;
        var rt = targetList.rectTransform;
        rt.sizeDelta = new Vector2(rt.sizeDelta.x, lines * targetList.cellSize.y + lines * targetList.spacing.y + targetList.padding.top);
    }

    public void ClickClosePicker()
    {
        popupSelect.Show(false);
        foreach (var a in arrow) a.Show(false);
    }

    public void ClickSelect(IdolObject idol)
    {
        var hub = Hub;
        switch (selIndex)
        {
            case 1:
                if (targetObj != null && targetObj.idIdol == idol.idIdol) return;
                removeObj = idol;
                Fill(removeIdol, idol);
                popupSelect.Show(false);
                CheckLvup();
                break;
            case 0:
                if (removeObj != null && removeObj.idIdol == idol.idIdol) return;
                targetObj = idol;
                foreach (var c in targetIdol) Fill(c, idol);
                popupSelect.Show(false);
                CheckLvup();
                break;
            case 2:
            {
                selIdentityIDOL = idol;
                Fill(selIdentityObj, idol);
                ShowTraitBlank(false);
                popupSelect.Show(false);
                var traits = hub?.GetIdentityObj(idol.idIdol);
                _rerollPrice = Teaching.RerollPrice(traits);
                isRare = traits != null && traits.rareNum == 1;
                if (costSP) costSP!.text = _rerollPrice.ToString(Inv);
                if (traits == null)
                {
                    // an idol without a trait record has nothing to draw again
                    foreach (var b in _identityBtn) b.Show(false);
                    foreach (var badge in _showIndetity) if (badge) badge!.gameObject.SetActive(false);
                    break;
                }
                ShowRerollButton();
                ShowIdenty(traits);
                break;
            }
        }
        foreach (var a in arrow) a.Show(false);
    }

    private void Fill(IdolListID? card, IdolObject idol)
    {
        if (!card) return;
        card!.gameObject.SetActive(true);
        card.SetupData(idol);
        card.SetImageData();
        if (card == targetIdol.At(0) || card == removeIdol) ShowCardBlank(false, card);
    }

    // ------------------------------------------------------------------ teaching

    /// <summary>The transfer's preview: fans, new level and price, and the teach button or its short look.</summary>
    public void CheckLvup()
    {
        var hub = Hub;
        var t = targetObj;
        var r = removeObj;
        if (hub?.basedata == null || t == null || r == null) return;
        int L = r.popLv;
        addfan = Teaching.Fans(hub.im, L);
        addLV = Teaching.NewLevel(hub.im, addfan, t.popLv);
        resultText.At(0).SetText(t.popLv.ToString(Inv) + " > " + addLV.ToString(Inv));
        resultText.At(1).SetText("+" + hub.GetFanCountToString(addfan) + "명");
        finalVal = Teaching.Prices(hub, L);
        for (int i = 0; i < 3; i++) costData.At(i).SetText(finalVal[i].ToString(Inv));
        foreach (var b in finalBtn) b.Show(false);
        bool short_ = !CanPay(hub.basedata);
        finalBtn.At(1).Show(short_);
        finalBtn.At(0).Show(!short_);
    }

    private bool CanPay(BaseData b) => b.bPoint >= finalVal[0] && b.mPoint >= finalVal[1] && b.cPoint >= finalVal[2];

    public void ClickTeachFianl()
    {
        var hub = Hub;
        var b = hub?.basedata;
        var target = targetObj;
        var consumed = removeObj;
        if (hub == null || b == null || target == null || consumed == null) return;
        // the two slots must hold two idols the company still has
        if (target.idIdol == consumed.idIdol) return;
        if (hub.GetIdolObj(target.idIdol) != target || hub.GetIdolObj(consumed.idIdol) != consumed) return;
        // the price of this pair, as the preview showed it, and the points to pay it
        CheckLvup();
        if (!CanPay(b)) return;

        if (b.selIdol_index == consumed.idIdol) b.selIdol_index = -1;
        hub.SetChangeBP(-finalVal[0], false);
        hub.SetChangeMP(-finalVal[1], false);
        hub.SetChangeCP(-finalVal[2], false);
        hub.SaveBaseData();
        _root?.ShowTopData();

        int oldLv = target.popLv;
        popupResult.Show(true);
        if (resultCard)
        {
            resultCard!.SetupData(CARD_TYPE.CARD_IDOL, target.idIdol);
            resultCard.SetLevelUP(oldLv, addLV, consumed.popLv);
        }
        target.popLv = addLV;
        target.fan_Count = Math.Min(target.fan_Count + addfan, (float)hub._maxFaninit);

        hub.RemoveEventforIdol(consumed.idIdol);
        var outcome = hub.RemoveIdolEverywhere(consumed.idIdol);
        if (outcome != SEASON_AFTER_LEAVE.SEASON_KEPT) Log.Info("teaching: " + outcome);
        targetObj = null;
        removeObj = null;
        hub.SaveIdolData();

        // the slots are empty again
        foreach (var c in targetIdol) if (c) c!.SetInit();
        if (removeIdol) removeIdol!.SetInit();
        ShowCardBlank(true);
        foreach (var fb in finalBtn) fb.Show(false);
        ClearPreview();
    }

    public void ClickResultClose() => popupResult.Show(false);

    // ------------------------------------------------------------------ traits

    public void ShowIdenty(IdentityObj? charactor)
    {
        var ids = charactor?.IdentityID ?? new List<int>();
        for (int i = 0; i < _showIndetity.Length; i++)
        {
            var badge = _showIndetity[i];
            if (!badge) continue;
            if (i < ids.Count) badge!.SetupData(ids[i], i == 0);
            else badge!.gameObject.SetActive(false);
        }
        ClickCommnet(0);
    }

    public void ClickChange_ID()
    {
        var hub = Hub;
        var b = hub?.basedata;
        var idol = selIdentityIDOL;
        if (hub == null || b == null || idol == null) return;
        // the idol must still be in the company with its trait record, before anything is paid
        if (hub.GetIdolObj(idol.idIdol) != idol) return;
        var record = hub.GetIdentityObj(idol.idIdol);
        if (record == null) return;
        int price = _rerollPrice;
        if (b.goldPoint < price) return;
        var drawn = hub.identityMgr.CreateReadyChactor(idol, isRare);
        if (drawn == null) return;

        hub.SetChangeSP(-price, true);
        record.IdentityID = drawn.IdentityID;
        hub.CreateIdentityFormat(record);
        record.rareNum = drawn.rareNum;
        hub.SaveIdentityData();
        ShowIdenty(record);
        _root?.ShowTopData();
        // the button tells whether another re-roll can be paid, so it never invites a tap that does nothing
        ShowRerollButton();
    }

    private void ShowRerollButton()
    {
        bool short_ = (Hub?.basedata?.goldPoint ?? 0) < _rerollPrice;
        _identityBtn.At(0).Show(!short_);
        _identityBtn.At(1).Show(short_);
    }

    public void ClickCommnet(int index)
    {
        foreach (var badge in _showIndetity) if (badge) badge!.HideComment();
        if (_showIndetity.At(index) is { } shown && shown.gameObject.activeSelf) shown.ShowComment();
    }

    public void ClickClose()
    {
        _root?.UpdateView();
        popupSelect.Show(false);
        if (mover != null) mover.SetupData(MOVE_TYPE.ACT_CLOSE, true, false);
        else gameObject.SetActive(false);
    }

    // ------------------------------------------------------------------ look

    /// <summary>Empty-slot hints, shown while a slot holds nobody.</summary>
    public GameObject?[] slotBlank = new GameObject?[3];

    private void ShowCardBlank(bool blank, IdolListID? only = null)
    {
        if (only == null || only == targetIdol.At(0)) slotBlank.At(0).Show(blank);
        if (only == null || only == removeIdol) slotBlank.At(1).Show(blank);
    }

    private void ShowTraitBlank(bool blank) => slotBlank.At(2).Show(blank);

    private void ClearPreview()
    {
        resultText.At(0).SetText("-");
        resultText.At(1).SetText("-");
        for (int i = 0; i < 3; i++) costData.At(i).SetText("-");
        // the preview shows nobody until a target is chosen
        if (targetIdol.At(1) is { } preview) preview.gameObject.SetActive(false);
    }
}
