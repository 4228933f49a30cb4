using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// The large profile card of one idol or one group: the photo in its big framing (or the
/// figure, or a placeholder with the group's name), names, birth date, power, level, fans,
/// condition, ranking place, trait rows with their comments, the detail layer with every
/// ability and its colour band, and the teaching level-up result. Besides showing, it changes
/// records in two places: the level-up rewards (saved) and, when the idol detail opens, an unset
/// condition recovery (in memory).
/// </summary>
public class ProfileCardObj : Component
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public Image? image;
    /// <summary>[0] the overlay of a normal idol and of groups, [1] that of a rare idol.</summary>
    public GameObject?[] gradient = new GameObject?[2];
    /// <summary>The ability bands from the lowest [0] to the highest [4].</summary>
    public Color[] idolAT_color =
    {
        new(0.80f, 0.80f, 0.84f), new(0.62f, 0.85f, 0.66f), new(0.55f, 0.78f, 0.98f),
        new(0.78f, 0.62f, 0.98f), new(1f, 0.66f, 0.36f),
    };
    public Image?[] idolAT_back = new Image?[7];
    /// <summary>[0] group layer, [1] idol layer, [2] empty card, [3] level-up result.</summary>
    public GameObject?[] layers = new GameObject?[4];
    internal CARD_TYPE seltype = CARD_TYPE.CARD_Empty;
    public Text?[] groupText = new Text?[3];
    public Text?[] idolText = new Text?[5];
    public Text? lvText;
    public GameObject? noImageG;
    public Text? noImageText;
    public GameObject?[] subInfo = new GameObject?[2];
    public MakeCharactor? charactorSet;
    public GameObject?[] rareObjs = Array.Empty<GameObject?>();
    public GameObject?[] normalObjs = Array.Empty<GameObject?>();
    /// <summary>[0] the figure or placeholder slot, [1] the photo slot.</summary>
    public GameObject?[] ShowPIC = new GameObject?[2];
    public Text? _HP;
    public Text? _FAN;
    public Scrollbar? _hpScrollbar;
    public Scrollbar? _fancrollbar;
    /// <summary>Trait titles; each one's parent is its trait row.</summary>
    public Text?[] identityText = new Text?[3];
    public GameObject?[] identityRare = new GameObject?[3];
    internal bool isRare;
    public IdolObject? selIdol;
    public Text? _fan_group;
    public Scrollbar? _fanG_Scrollbar;
    /// <summary>Result rows before and after: 0..6 the abilities, 7 the condition; each prev text's parent is its row.</summary>
    public Text?[] lvItem_prev = new Text?[8];
    public Text?[] lvItem_New = new Text?[8];
    public GameObject?[] resultIdolObj = new GameObject?[8];
    /// <summary>[0] title, [1] names, [2] kind.</summary>
    public Text?[] lvUP_text = new Text?[3];
    public GameObject? layerIdolInfo;
    public GameObject? layerGroupInfo;
    public Text?[] idolInfoText = new Text?[11];
    public Text?[] groupInfoText = new Text?[3];
    public Text? layeridentityCmt;
    public Text? layeridentityCmt2;
    internal int setIdentityIndex = -1;
    internal string[] _identityCmt = { "", "", "" };
    internal int[] _identityTurn = { -1, -1, -1 };
    internal bool isDetail;
    public Text? emptyText;
    public Scrollbar?[] abilityBar = new Scrollbar?[7];
    /// <summary>The button that opens and closes the detail layer.</summary>
    public Button? detailButton;

    /// <summary>The group the card shows (its detail describes this one).</summary>
    private GroupObject? _shownGroup;

    public const string EmptyIdolText = "매니저님\n아이돌을 모집하세요!";
    public const string EmptyGroupText = "매니저님\n그룹을 결성하세요!";

    private static GameManager? Hub => GameManager.instance;

    internal CARD_TYPE ShownType => seltype;
    internal bool DetailOpen => isDetail;

    // ------------------------------------------------------------------ showing

    /// <summary>Shows the group or idol with that id; 0 means the first of the hub's list.</summary>
    public void SetupData(CARD_TYPE type, int id)
    {
        seltype = type;
        InitLayer();
        if (image)
        {
            image!.sprite = null;
            image.gameObject.SetActive(false);
        }
        var hub = Hub;
        string? empty = null;
        if (hub == null) empty = type == CARD_TYPE.CARD_GROUP ? EmptyGroupText : EmptyIdolText;
        else if (type == CARD_TYPE.CARD_IDOL && (hub.idolList.Count == 0 || (id != 0 && hub.GetIdolObj(id) == null))) empty = EmptyIdolText;
        else if (type == CARD_TYPE.CARD_GROUP && (hub.groupList.Count == 0 || (id != 0 && hub.GetGroupObj(id) == null))) empty = EmptyGroupText;
        else if (type != CARD_TYPE.CARD_IDOL && type != CARD_TYPE.CARD_GROUP) empty = EmptyIdolText;
        if (empty != null)
        {
            ShowEmpty(empty);
            return;
        }

        if (id == 0) id = type == CARD_TYPE.CARD_IDOL ? hub!.idolList[0].idIdol : hub!.groupList[0].idGroup;
        if (gradient.Length > 0 && gradient[0] && gradient[0]!.transform is RectTransform g0) g0.sizeDelta = new Vector2(360, 586);
        if (type == CARD_TYPE.CARD_IDOL) LoadIdolData(id);
        else LoadGroupData(id);

        if (isDetail)
        {
            layerGroupInfo.Show(type == CARD_TYPE.CARD_GROUP);
            layerIdolInfo.Show(type == CARD_TYPE.CARD_IDOL);
            ShowDetail();
        }
    }

    private void ShowEmpty(string text)
    {
        seltype = CARD_TYPE.CARD_Empty;
        _shownGroup = null;
        layers.At(2).Show(true);
        if (emptyText) emptyText!.text = text;
        // an open detail has nothing to describe on an empty card
        layerIdolInfo.Show(false);
        layerGroupInfo.Show(false);
    }

    /// <summary>The reset at the start of every display.</summary>
    private void InitLayer()
    {
        selIdol = null;
        if (!isDetail)
        {
            layerIdolInfo.Show(false);
            layerGroupInfo.Show(false);
        }
        if (layeridentityCmt) (layeridentityCmt!.transform.parent?.gameObject).Show(false);
        foreach (var l in layers) l.Show(false);
        subInfo.At(0).Show(true);
        subInfo.At(1).Show(true);
        foreach (var o in rareObjs) o.Show(false);
        foreach (var o in normalObjs) o.Show(false);
        for (int k = 0; k < 3; k++) RowOf(identityText.At(k)).Show(false);
    }

    private void LoadGroupData(int id)
    {
        var hub = Hub!;
        InitLayer();
        var g = hub.GetGroupObj(id);
        _shownGroup = g;
        if (g == null) { ShowEmpty(EmptyGroupText); return; }
        layers.At(0).Show(true);
        SetImage(id, true);
        groupText.At(1).SetText(hub.GetTotalPowGroup(id).ToString("F0", Inv) + "점");
        groupText.At(2).SetText(RichText.Escape(g.groupName));
        var row = hub.GetRankUpdate(g.groupName);
        groupText.At(0).SetText(RankText(row));
        if (lvText) lvText!.text = g.teamPopLv.ToString("D2", Inv);
        if (_fan_group) _fan_group!.text = hub.GetFanCountToString(g.fan_Count) + "명";
        if (_fanG_Scrollbar) _fanG_Scrollbar!.size = Ratio(g.fan_Count, hub.im.GetNeedExp(g.teamPopLv));
    }

    /// <summary>The ranking place: "순위없음" without a ranked row, "순위밖" from 100 on, otherwise the place and "위".</summary>
    public static string RankText(RankingObj? row)
    {
        if (row == null || row.rank_cur == 0) return "순위없음";
        if (row.rank_cur >= 100) return "순위밖";
        return row.rank_cur.ToString(Inv) + "위";
    }

    private void LoadIdolData(int id)
    {
        var hub = Hub!;
        InitLayer();
        var idol = hub.GetIdolObj(id);
        _shownGroup = null;
        if (idol == null) { ShowEmpty(EmptyIdolText); return; }
        layers.At(1).Show(true);
        var look = hub.GetIdentityObj(id);
        selIdol = idol;
        UpdateIdol(idol);

        isRare = look != null && look.rareNum == 1;
        foreach (var o in isRare ? rareObjs : normalObjs) o.Show(true);

        SetImage(id, false);
        if (look != null) ShowIdentity(look);

        var group = hub.GetGroupObj(idol.groupIndex);
        idolText.At(0).SetText(group != null ? RichText.Escape(group.groupName) : "소속없음");
        idolText.At(1).SetText(RichText.Escape(hub.GetIdolName(idol.idolName)));
        idolText.At(2).SetText(BirthText(idol.births));
        idolText.At(4).SetText(hub.GetTotalPowIdol(idol).ToString("F0", Inv) + "점");
        if (lvText) lvText!.text = idol.popLv.ToString("D2", Inv);
    }

    private static string BirthText(int[]? b)
    {
        int Part(int i) => b != null && i < b.Length ? b[i] : 0;
        return Part(0).ToString(Inv) + "년" + Part(1).ToString(Inv) + "월" + Part(2).ToString(Inv) + "일";
    }

    /// <summary>Condition and fans of the shown idol.</summary>
    private void UpdateIdol(IdolObject idol)
    {
        var hub = Hub!;
        // the text tells the condition as it stands, also past the maximum; only the gauge is held to 0..1
        float hp = idol.maxHp > 0 ? idol.HP / idol.maxHp : 0f;
        if (_HP) _HP!.text = (hp * 100f).ToString("F1", Inv) + "%";
        if (_hpScrollbar) _hpScrollbar!.size = Ratio(idol.HP, idol.maxHp);
        if (_FAN) _FAN!.text = hub.GetFanCountToString(idol.fan_Count) + "명";
        if (_fancrollbar) _fancrollbar!.size = Ratio(idol.fan_Count, hub.im.GetNeedExp(idol.popLv));
    }

    /// <summary>The photo in its big framing, or the figure (idol) or the name placeholder (group).</summary>
    private void SetImage(int id, bool isGroup)
    {
        var hub = Hub!;
        Texture? tex;
        float scale, px, py;
        if (isGroup)
        {
            var g = hub.GetGroupObj(id);
            if (g == null) return;
            tex = hub.LoadImagePathToTexture2D(true, id, g.isMinMap);
            scale = g.scaleFactor_b; px = g.ImagePosX_b; py = g.ImagePosY_b;
            if (noImageText) noImageText!.text = RichText.Escape(g.groupName);
        }
        else
        {
            var idol = hub.GetIdolObj(id);
            if (idol == null) return;
            tex = hub.LoadImagePathToTexture2D(false, id, idol.isMinMap);
            scale = idol.scaleFactor_b; px = idol.ImagePosX_b; py = idol.ImagePosY_b;
        }
        if (image)
        {
            image!.transform.localScale = new Vector3(scale, scale, 1);
            image.transform.localPosition = new Vector3(px, py, 0);
        }

        var sp = PortraitCrop.Whole(tex);
        if (sp == null || !image)
        {
            if (isGroup)
            {
                noImageG.Show(true);
                ShowPIC.At(0).Show(false);
            }
            else
            {
                noImageG.Show(false);
                if (charactorSet) charactorSet!.SetupData(selIdol ?? hub.GetIdolObj(id)!, null);
                ShowPIC.At(0).Show(true);
            }
            ShowPIC.At(1).Show(false);
            return;
        }
        image!.sprite = sp;
        image.rectTransform.sizeDelta = new Vector2(tex!.width, tex.height);
        SetGradientObJ();
        image.gameObject.SetActive(true);
        noImageG.Show(false);
        ShowPIC.At(0).Show(false);
        ShowPIC.At(1).Show(true);
    }

    /// <summary>Puts the overlay beside the right edge of the scaled photo.</summary>
    private void SetGradientObJ()
    {
        if (!image) return;
        var t = image!.transform;
        float right = t.localPosition.x + image.rectTransform.rect.width * t.localScale.x * 0.5f;
        int which = isRare && seltype == CARD_TYPE.CARD_IDOL ? 1 : 0;
        var shown = gradient.At(which);
        var other = gradient.At(1 - which);
        float width = shown && shown!.transform is RectTransform rt ? rt.rect.width : 0f;
        if (shown)
        {
            var p = shown!.transform.localPosition;
            shown.transform.localPosition = new Vector3(OverlayX(right, which == 1, width), p.y, p.z);
            shown.SetActive(true);
        }
        other.Show(false);
    }

    /// <summary>
    /// Where the overlay goes for a photo whose right edge is at <paramref name="rightEdge"/>: a
    /// rare overlay 344 further right, at most 200; a normal one at most 485 and at least its own
    /// width less 485.
    /// </summary>
    public static float OverlayX(float rightEdge, bool rare, float overlayWidth)
    {
        float x = rightEdge;
        if (rare)
        {
            x += 344f;
            if (x > 200f) x = 200f;
            return x;
        }
        if (x > 485f) x = 485f;
        if (x < overlayWidth - 485f) x = overlayWidth - 485f;
        return x;
    }

    // ------------------------------------------------------------------ traits

    private void ShowIdentity(IdentityObj look)
    {
        var ids = look.IdentityID;
        if (ids == null) return;
        for (int k = 0; k < ids.Count && k < 3; k++)
        {
            GetTitleIdentity(ids[k], k);
            bool active = look.IdentityAct != null && k < look.IdentityAct.Count && look.IdentityAct[k];
            int turns = look.Identityturn != null && k < look.Identityturn.Count ? look.Identityturn[k] : 0;
            _identityTurn[k] = active ? turns : -1;
        }
    }

    private void GetTitleIdentity(int id, int k)
    {
        var ev = Hub?.eventMgr;
        if (ev == null) return;
        var normal = ev.listNormalCharactor.Find(r => r.id == id);
        if (normal != null)
        {
            FillTrait(k, normal, normal.type != 0 ? "[발동형]" + normal.comment : "[지속형]" + normal.comment);
            return;
        }
        var rare = ev.listRareCharactor.Find(r => r.id == id);
        if (rare != null) FillTrait(k, rare, rare.comment);
    }

    private void FillTrait(int k, CharactorDataSet row, string comment)
    {
        var t = identityText.At(k);
        if (t) t!.text = row.titleName;
        RowOf(t).Show(true);
        _identityCmt[k] = comment;
        identityRare.At(k).Show(row.rareVal == 1);
    }

    /// <summary>Opens the comment of trait row <paramref name="num"/>, or closes it when it is the one open.</summary>
    public void ClickIdentityComment(int num)
    {
        if (num < 0 || num > 2) return;
        var panel = layeridentityCmt ? layeridentityCmt!.transform.parent?.gameObject : null;
        bool panelShown = panel != null && panel.activeSelf;
        if (num != setIdentityIndex || !panelShown)
        {
            setIdentityIndex = num;
            if (layeridentityCmt) layeridentityCmt!.text = _identityCmt[num];
            string title = identityText.At(num) is { } tt && tt ? tt.text : "";
            if (_identityTurn[num] != -1) title += " [개성발동중 " + _identityTurn[num].ToString(Inv) + "턴남음]";
            if (layeridentityCmt2) layeridentityCmt2!.text = title;
            panel.Show(true);
        }
        else panel.Show(false);
    }

    // ------------------------------------------------------------------ detail

    public void ClickDetail()
    {
        if (!isDetail)
        {
            isDetail = true;
            ShowDetail();
        }
        else
        {
            layerIdolInfo.Show(false);
            layerGroupInfo.Show(false);
            isDetail = false;
        }
    }

    private void ShowDetail()
    {
        var hub = Hub;
        if (hub == null) return;
        switch (seltype)
        {
            case CARD_TYPE.CARD_GROUP:
            {
                layerGroupInfo.Show(true);
                // the values of the group on the card, whichever group is selected
                var g = _shownGroup;
                if (g == null) return;
                hub.InitGroupInIdol();
                hub.im.GetTeamAbilitynHp(g, WORK_TPYE.WORK_NONE, false);
                hub.InitGroupInIdol();
                groupInfoText.At(0).SetText(g.teamHP.ToString("F1", Inv) + "%");
                groupInfoText.At(1).SetText(g.teamAbility.ToString("F1", Inv) + "%");
                groupInfoText.At(2).SetText(g.teamWork.ToString("F1", Inv) + "%");
                break;
            }
            case CARD_TYPE.CARD_IDOL:
            {
                layerIdolInfo.Show(true);
                var idol = selIdol;
                if (idol == null) return;
                var im = hub.im;
                for (int i = 0; i < 7; i++)
                {
                    float v = im.GetAbility(idol, i);
                    idolInfoText.At(i).SetText(v.ToString("F1", Inv) + "P");
                    GetColorAT(i, v);
                    var bar = abilityBar.At(i);
                    if (bar) bar!.size = Ratio(v, im.GetAbilityMax(idol, i));
                }
                idolInfoText.At(7).SetText(idol.trustPoint.ToString("F1", Inv) + "P");
                idolInfoText.At(8).SetText(idol.HP.ToString("F1", Inv) + "%");
                if (idol.recoverHP_turn == 0) idol.recoverHP_turn = idol.manager * 8f * 0.01f + 6f;
                idolInfoText.At(9).SetText(idol.recoverHP_turn.ToString("F1", Inv) + "%");
                idolInfoText.At(10).SetText((idol.total_hp_turn > 0 ? "+" : "") + idol.total_hp_turn.ToString("F1", Inv) + "%");
                break;
            }
        }
    }

    /// <summary>Colours the band behind ability row <paramref name="index"/> by its value.</summary>
    public void GetColorAT(int index, float value)
    {
        var back = idolAT_back.At(index);
        int band = BandOf(value);
        if (back && band < idolAT_color.Length) back!.color = idolAT_color[band];
    }

    /// <summary>The band of a value: 4 above 90, 3 above 80, 2 above 60, 1 above 30, else 0.</summary>
    public static int BandOf(float value)
    {
        if (value > 90) return 4;
        if (value > 80) return 3;
        if (value > 60) return 2;
        if (value > 30) return 1;
        return 0;
    }

    // ------------------------------------------------------------------ level-up

    /// <summary>
    /// The teaching result for the shown idol: condition +10, one reward per level gained (a cap
    /// raise while the teacher idol's level is 50 or more, at most ten of them; else an ability
    /// raise), the idol file saved, then the condition of the levels gained and the result layer.
    /// </summary>
    public void SetLevelUP(int oldLV, int newLV, int removeIdolLV)
    {
        var hub = Hub;
        var idol = selIdol;
        if (seltype != CARD_TYPE.CARD_IDOL || idol == null || hub == null) return;
        var im = hub.im;
        for (int i = 0; i < 8; i++)
        {
            RowOf(lvItem_prev.At(i)).Show(false);
            resultIdolObj.At(i).Show(false);
        }
        idol.HP = Math.Min(idol.HP + 10f, idol.maxHp);

        int capRaises = 0;
        for (int lv = oldLV; lv < newLV; lv++)
        {
            int a = Rand.Range(0, 7);
            if (removeIdolLV >= 50 && capRaises <= 9)
            {
                float g = Rand.Range(1f, 2f);
                im.SetAbilityMax(idol, a, g);
                capRaises++;
                lvItem_prev.At(a).SetText("MaxUP ");
                lvItem_New.At(a).SetText(im.GetAbilityMax(idol, a).ToString("F0", Inv) + "P");
            }
            else
            {
                float before = im.GetAbility(idol, a);
                float g = Rand.Range(1f, 3f);
                im.SetAbility(idol, a, g);
                float v = im.GetAbility(idol, a);
                // the value before the raise as it was, also when the cap cut the raise short
                lvItem_prev.At(a).SetText(before.ToString("F1", Inv) + "P");
                lvItem_New.At(a).SetText(v.ToString("F0", Inv) + "P");
            }
            RowOf(lvItem_prev.At(a)).Show(true);
        }
        hub.SaveIdolData();

        // the condition of the levels gained; the caller's own save of the idol file stores it
        float hpBefore = idol.HP;
        float hpAfter = Math.Min(idol.HP + 10f * Math.Max(0, newLV - oldLV), idol.maxHp);
        lvItem_prev.At(7).SetText(hpBefore.ToString("F0", Inv) + "%");
        lvItem_New.At(7).SetText(hpAfter.ToString("F0", Inv) + "%");
        idol.HP = hpAfter;
        RowOf(lvItem_prev.At(7)).Show(true);

        lvUP_text.At(0).SetText("Lv " + oldLV.ToString(Inv) + " > " + newLV.ToString(Inv));
        string names = (idolText.At(0) is { } a0 && a0 ? a0.text : "") + "\n" + (idolText.At(1) is { } a1 && a1 ? a1.text : "");
        lvUP_text.At(1).SetText(names);
        lvUP_text.At(2).SetText("인기레벨 상승");
        layers.At(3).Show(true);
    }

    // ------------------------------------------------------------------ helpers

    private static GameObject? RowOf(Component? c) => c ? c!.transform.parent?.gameObject : null;

    /// <summary>A gauge fill of part over whole, 0 when the whole is not positive.</summary>
    private static float Ratio(float part, float whole) => whole > 0 && !float.IsNaN(part) ? Math.Clamp(part / whole, 0f, 1f) : 0f;
}
