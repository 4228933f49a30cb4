/*
 * Builds three widgets in code: the large profile card, the portrait panel with photo or figure,
 * and the animated touch mark. Each builder adds its component early, makes the child objects and
 * stores references to them in the component's fields, so the widget is complete only when the
 * builder returns. No game data is read here: value texts start empty, gauges start at zero, and
 * the alternative layers start hidden for the component to fill and show. Array positions are the
 * contract with the component, and the order in which siblings are made decides what covers what.
 */
using Backstage.Engine;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Stage;

public static partial class WidgetPrefabs
{
    /// <summary>Width and height of the profile card.</summary>
    public static readonly Vector2 ProfileCardSize = new(700, 840);

    /// <summary>
    /// The large profile card (700 x 840): the photo area (586 high) with the photo, the figure or
    /// the group placeholder and the fading overlays; names, level and power over its right side;
    /// condition, fans and trait rows below; the detail, trait-comment, empty and level-up layers.
    /// </summary>
    public static ProfileCardObj BuildProfileCard(Transform parent, Vector2 pos)
    {
        var back = Img("ProfileCard", parent, pos, ProfileCardSize, Color.white, Skin("panel_cream"), touch: true);
        // The component is added before the children because the buttons below bind to its
        // methods, ClickDetail and ClickIdentityComment. Its fields are still unset at this point
        // and are filled as the objects are made.
        var card = back.gameObject.AddComponent<ProfileCardObj>();
        var root = back.transform;

        // ---- photo area: (0, 117) is its centre, the space of the photo and its overlays
        var area = Img("PhotoArea", root, new Vector2(0, 117), new Vector2(680, 586), Palette.Blush);
        // The mask clips what reaches past the 680 x 586 area. The overlays depend on it: their
        // plain ground is 720 wide, so it would otherwise run over the card's edge.
        area.gameObject.AddComponent<Mask>();
        var figureSlot = Group("FigureSlot", area.transform, Vector2.zero, Vector2.zero);
        // The slot is made with zero size and then stretched over its parent, so positions inside
        // it count from the centre of the photo area. The feet at y = -250 therefore stand 43
        // above the area's lower edge, which is at -293.
        UiFactory.Fill(figureSlot);
        card.charactorSet = BuildFigure(figureSlot, new Vector2(-150, -250), 1.25f);
        // the group placeholder sits beside the figure slot: a group hides that slot and shows this
        var noImage = Img("NoImage", area.transform, new Vector2(-150, 0), new Vector2(330, 330), Color.white, Skin("panel"));
        card.noImageG = noImage.gameObject;
        Label("Mark", noImage.transform, "GROUP", new Vector2(0, 60), new Vector2(300, 60), 40, TextAnchor.MiddleCenter, Palette.Pink, true);
        card.noImageText = Label("Name", noImage.transform, "", new Vector2(0, -30), new Vector2(300, 90), 34, TextAnchor.MiddleCenter, Palette.Ink, true);
        card.noImageText.fit = TextFit.Wrap;
        noImage.gameObject.SetActive(false);
        var photoSlot = Group("PhotoSlot", area.transform, Vector2.zero, Vector2.zero);
        UiFactory.Fill(photoSlot);
        card.image = Img("Photo", photoSlot, Vector2.zero, new Vector2(100, 100));
        card.image.gameObject.SetActive(false);
        // Index 0 is the figure's slot and index 1 the photo's. Both slots stay active here; what
        // keeps the photo out of sight at first is its own object being inactive, so showing a
        // photo takes both the slot and the image.
        card.ShowPIC = new[] { figureSlot.gameObject, photoSlot.gameObject };
        var g0 = Overlay("Gradient", area.transform, "gradient");
        var g1 = Overlay("GradientRare", area.transform, "gradient_rare");
        // Index 0 is the normal overlay and 1 the rare one. They are made after the figure and
        // photo slots so that they lie over the picture, and both start hidden.
        card.gradient = new[] { g0.gameObject, g1.gameObject };

        // ---- decorations: rare and normal rims
        var rareRim = Img("RareRim", root, Vector2.zero, Vector2.zero, Color.white, Skin("frame_rare"));
        UiFactory.Fill(rareRim.rectTransform);
        var rareBadge = Img("RareBadge", root, new Vector2(-270, 380), new Vector2(120, 40), Color.white, Skin("name_back_rare"));
        Label("Text", rareBadge.transform, "RARE", Vector2.zero, new Vector2(110, 36), 22, TextAnchor.MiddleCenter, Palette.Ink, true);
        var normalRim = Img("NormalRim", root, Vector2.zero, Vector2.zero, new Color(1, 1, 1, 0.9f), Skin("frame_card"));
        UiFactory.Fill(normalRim.rectTransform);
        card.rareObjs = new[] { rareRim.gameObject, rareBadge.gameObject };
        card.normalObjs = new[] { normalRim.gameObject };
        // Both sets of rims start hidden, so a fresh card shows neither look until one set is
        // switched on. The rare set has two objects, rim and badge, which must be switched
        // together.
        foreach (var o in card.rareObjs) o!.SetActive(false);
        foreach (var o in card.normalObjs) o!.SetActive(false);

        // ---- shared: the level badge and the lower strip's backing (shown on every display)
        var lvBadge = Img("LvBadge", root, new Vector2(250, 360), new Vector2(150, 74), Palette.Rose, Skin("name_back"));
        Label("Mark", lvBadge.transform, "LV", new Vector2(-38, 0), new Vector2(60, 50), 26, TextAnchor.MiddleCenter, Color.white, true);
        card.lvText = Label("Lv", lvBadge.transform, "", new Vector2(24, 0), new Vector2(80, 60), 40, TextAnchor.MiddleCenter, Color.white, true);
        // The strip spans y = -178 to -410, starting 2 below the photo area's lower edge at -176.
        // It is made before the idol and group layers so that their gauges and trait rows lie on
        // top of it.
        var strip = Img("Strip", root, new Vector2(0, -294), new Vector2(680, 232), new Color(1, 1, 1, 0.75f), Skin("panel"));
        card.subInfo = new[] { lvBadge.gameObject, strip.gameObject };

        // ---- idol layer
        var idolLayer = Group("IdolLayer", root, Vector2.zero, Vector2.zero);
        UiFactory.Fill(idolLayer);
        // The index does not follow the layout from top to bottom: 0 is the group name, 1 the idol
        // name, 2 the birthday and 4 the power. Nothing is put in slot 3 here, so it stays null
        // and code walking the array must allow for that.
        card.idolText = new Text?[5];
        card.idolText[0] = InfoText(idolLayer, "GroupName", new Vector2(200, 270), 24, Palette.SoftInk, false);
        card.idolText[1] = InfoText(idolLayer, "IdolName", new Vector2(200, 224), 40, Palette.Ink, true);
        Caption(idolLayer, "생일", new Vector2(200, 170));
        card.idolText[2] = InfoText(idolLayer, "Birth", new Vector2(200, 140), 24, Palette.Ink, false);
        Caption(idolLayer, "파워", new Vector2(200, 94));
        card.idolText[4] = InfoText(idolLayer, "Power", new Vector2(200, 58), 34, Palette.Rose, true);
        var hp = GaugeRow(idolLayer, "컨디션", new Vector2(0, -206), Palette.Mint);
        card._hpScrollbar = hp.bar; card._HP = hp.value;
        var fan = GaugeRow(idolLayer, "팬", new Vector2(0, -250), Palette.Rose);
        card._fancrollbar = fan.bar; card._FAN = fan.value;
        card.identityText = new Text?[3];
        card.identityRare = new GameObject?[3];
        for (int k = 0; k < 3; k++)
        {
            // The click handler needs its own copy of the index. A for loop has one k shared by
            // its lambdas, so capturing k itself would make each row pass 3, the value after the
            // loop ends.
            int row = k;
            // Three rows 190 wide at a pitch of 200 leave gaps of 10: their centres are at x =
            // -214, -14 and 186.
            var rowImg = Img("Trait" + k, idolLayer, new Vector2(-214 + k * 200, -324), new Vector2(190, 56), Color.white, Skin("line_row"), touch: true);
            var b = rowImg.gameObject.AddComponent<Button>();
            b.targetGraphic = rowImg;
            b.onClick.AddListener(() => card.ClickIdentityComment(row));
            AddClickSound(b);
            card.identityText[k] = Label("Title", rowImg.transform, "", new Vector2(10, 0), new Vector2(150, 46), 20, TextAnchor.MiddleCenter, Palette.Ink, true);
            var mark = Img("Rare", rowImg.transform, new Vector2(-76, 0), new Vector2(30, 30), Color.white, Icon("result_0"));
            card.identityRare[k] = mark.gameObject;
            // The mark and its row are hidden separately, so showing a row for a trait does not by
            // itself mark the trait as rare.
            mark.gameObject.SetActive(false);
            rowImg.gameObject.SetActive(false);
        }

        // ---- group layer
        var groupLayer = Group("GroupLayer", root, Vector2.zero, Vector2.zero);
        UiFactory.Fill(groupLayer);
        // The index differs from the order on screen: 2 is the name at the top, 0 the weekly rank
        // and 1 the power.
        card.groupText = new Text?[3];
        Caption(groupLayer, "그룹", new Vector2(200, 272));
        card.groupText[2] = InfoText(groupLayer, "GroupName", new Vector2(200, 232), 40, Palette.Ink, true);
        Caption(groupLayer, "주간 순위", new Vector2(200, 170));
        card.groupText[0] = InfoText(groupLayer, "Rank", new Vector2(200, 136), 30, Palette.Ink, true);
        Caption(groupLayer, "파워", new Vector2(200, 94));
        card.groupText[1] = InfoText(groupLayer, "Power", new Vector2(200, 58), 34, Palette.Rose, true);
        var gfan = GaugeRow(groupLayer, "팬", new Vector2(0, -228), Palette.Rose);
        card._fanG_Scrollbar = gfan.bar; card._fan_group = gfan.value;

        // ---- detail button (both cards) and the detail layers
        var detailBtn = card.detailButton = SkinButton("DetailButton", root, "상세 정보", new Vector2(250, -382), new Vector2(170, 56), card.ClickDetail, blue: true, fontSize: 22);
        detailBtn.transform.SetParent(root, false);

        // The panel spans x = -70 to 330 and y = -163 to 397, so while open it covers the names
        // and the level badge but stays clear of the gauges and the detail button below.
        var idolInfo = Img("IdolInfo", root, new Vector2(130, 117), new Vector2(400, 560), Color.white, Skin("panel"), touch: true);
        card.layerIdolInfo = idolInfo.gameObject;
        // Eleven values share one array: 0 to 6 are the abilities in the order of AbilityNames,
        // and 7 to 10 are the four extra rows made by the second loop.
        card.idolInfoText = new Text?[11];
        card.idolAT_back = new Image?[7];
        card.abilityBar = new Scrollbar?[7];
        for (int i = 0; i < 7; i++)
        {
            // The seven ability rows run from y = 236 down to -64 in steps of 50. The extra rows
            // carry on from -116 in steps of 40, ending at -236, inside the panel's lower edge at
            // -280.
            float y = 236 - i * 50;
            var band = Img("Band" + i, idolInfo.transform, new Vector2(-120, y), new Vector2(120, 40), Color.white, Skin("topbar_slot"));
            card.idolAT_back[i] = band;
            Label("Name", band.transform, AbilityNames[i], Vector2.zero, new Vector2(116, 36), 20, TextAnchor.MiddleCenter, Palette.Ink, true);
            card.abilityBar[i] = Gauge("Bar" + i, idolInfo.transform, new Vector2(20, y), new Vector2(140, 22), Palette.Sky);
            card.idolInfoText[i] = Label("Value", idolInfo.transform, "", new Vector2(136, y), new Vector2(96, 36), 20, TextAnchor.MiddleRight, Palette.Ink, true);
        }
        string[] extra = { "신뢰도", "컨디션", "턴당 회복", "턴당 변화" };
        for (int j = 0; j < 4; j++)
        {
            float y = -116 - j * 40;
            Label("Caption" + j, idolInfo.transform, extra[j], new Vector2(-90, y), new Vector2(180, 34), 20, TextAnchor.MiddleLeft, Palette.SoftInk, true);
            card.idolInfoText[7 + j] = Label("Value" + j, idolInfo.transform, "", new Vector2(100, y), new Vector2(170, 34), 22, TextAnchor.MiddleRight, Palette.Ink, true);
        }
        idolInfo.gameObject.SetActive(false);

        // the team values sit in the lower strip, under the fans
        var groupInfo = Img("GroupInfo", root, new Vector2(-95, -318), new Vector2(470, 110), Color.white, Skin("line_row"), touch: true);
        card.layerGroupInfo = groupInfo.gameObject;
        card.groupInfoText = new Text?[3];
        string[] teamRows = { "팀 컨디션", "팀 능력", "팀워크" };
        for (int j = 0; j < 3; j++)
        {
            float x = -150 + j * 150;
            Label("Caption" + j, groupInfo.transform, teamRows[j], new Vector2(x, 22), new Vector2(140, 30), 19, TextAnchor.MiddleCenter, Palette.SoftInk, true);
            card.groupInfoText[j] = Label("Value" + j, groupInfo.transform, "", new Vector2(x, -16), new Vector2(140, 40), 26, TextAnchor.MiddleCenter, Palette.Ink, true);
        }
        groupInfo.gameObject.SetActive(false);

        // ---- trait comment panel
        var cmtPanel = Img("TraitComment", root, new Vector2(0, -236), new Vector2(660, 150), Color.white, Skin("popup"), touch: true);
        card.layeridentityCmt2 = Label("Title", cmtPanel.transform, "", new Vector2(0, 34), new Vector2(600, 36), 24, TextAnchor.MiddleCenter, Palette.Rose, true);
        card.layeridentityCmt = Label("Comment", cmtPanel.transform, "", new Vector2(0, -18), new Vector2(600, 60), 21, TextAnchor.MiddleCenter, Palette.Ink);
        var cmtBtn = cmtPanel.gameObject.AddComponent<Button>();
        cmtBtn.colorTint = false;
        cmtBtn.onClick.AddListener(() => cmtPanel.gameObject.SetActive(false));
        cmtPanel.gameObject.SetActive(false);

        // ---- empty card
        var empty = Img("EmptyLayer", root, Vector2.zero, Vector2.zero, Palette.Cream, Skin("panel_cream"), touch: true);
        // Filling the card with an opaque-coloured ground that takes touches puts this layer in
        // front of the contents made before it, including the detail button.
        UiFactory.Fill(empty.rectTransform);
        Img("Icon", empty.transform, new Vector2(0, 110), new Vector2(160, 160), Color.white, Icon("row_7"));
        card.emptyText = Label("Text", empty.transform, "", new Vector2(0, -60), new Vector2(560, 140), 38, TextAnchor.MiddleCenter, Palette.Ink, true);

        // ---- level-up result
        var lvLayer = Img("LevelUpLayer", root, Vector2.zero, Vector2.zero, Color.white, Skin("popup"), touch: true);
        UiFactory.Fill(lvLayer.rectTransform);
        Img("Arrow", lvLayer.transform, new Vector2(-250, 330), new Vector2(90, 90), Color.white, Icon("levelup"));
        // Index 0 is the large title, 1 the names under it and 2 the small line above the title.
        card.lvUP_text = new Text?[3];
        card.lvUP_text[2] = Label("Kind", lvLayer.transform, "", new Vector2(0, 350), new Vector2(360, 40), 26, TextAnchor.MiddleCenter, Palette.Rose, true);
        card.lvUP_text[0] = Label("Title", lvLayer.transform, "", new Vector2(0, 300), new Vector2(420, 56), 44, TextAnchor.MiddleCenter, Palette.Ink, true);
        card.lvUP_text[1] = Label("Names", lvLayer.transform, "", new Vector2(0, 222), new Vector2(560, 80), 26, TextAnchor.MiddleCenter, Palette.SoftInk, true);
        card.lvItem_prev = new Text?[8];
        card.lvItem_New = new Text?[8];
        card.resultIdolObj = new GameObject?[8];
        // Eight rows at a pitch of 64 run from y = 136 to -312. AbilityNames has seven entries, so
        // the last row, i = 7, takes the condition caption instead of reading past the array's
        // end.
        for (int i = 0; i < 8; i++)
        {
            float y = 136 - i * 64;
            var row = Img("Row" + i, lvLayer.transform, new Vector2(0, y), new Vector2(600, 56), Color.white, Skin("line_row"));
            Label("Name", row.transform, i < 7 ? AbilityNames[i] : "컨디션", new Vector2(-210, 0), new Vector2(150, 44), 24, TextAnchor.MiddleLeft, Palette.Ink, true);
            card.lvItem_prev[i] = Label("Before", row.transform, "", new Vector2(-30, 0), new Vector2(160, 44), 24, TextAnchor.MiddleRight, Palette.SoftInk);
            Label("To", row.transform, "▶", new Vector2(70, 0), new Vector2(40, 44), 20, TextAnchor.MiddleCenter, Palette.Rose);
            card.lvItem_New[i] = Label("After", row.transform, "", new Vector2(190, 0), new Vector2(160, 44), 26, TextAnchor.MiddleRight, Palette.Rose, true);
            var up = Img("Up", row.transform, new Vector2(270, 0), new Vector2(36, 36), Color.white, Icon("levelup"));
            card.resultIdolObj[i] = up.gameObject;
            up.gameObject.SetActive(false);
            row.gameObject.SetActive(false);
        }

        // The component picks a layer by its place here: 0 group, 1 idol, 2 empty, 3 level-up.
        // This is not the order of creation, since the idol layer is made first, so a reordering
        // here must be matched wherever these indexes are used.
        card.layers = new[] { groupLayer.gameObject, idolLayer.gameObject, empty.gameObject, lvLayer.gameObject };
        foreach (var l in card.layers) l!.SetActive(false);
        return card;
    }

    /// <summary>
    /// An overlay beside a photo: the picture fades from clear to its colour towards its right
    /// end, which is the point the card places (its pivot), and the same colour carries on past
    /// that end so the texts beside the photo sit on a plain ground.
    /// </summary>
    internal static Image Overlay(string name, Transform parent, string picture)
    {
        var sp = Skin(picture);
        var img = Img(name, parent, Vector2.zero, new Vector2(360, 586), Color.white, sp);
        // With the pivot on the right edge, moving the overlay places the end of the fade. Put at
        // x = 100, the picture covers -260 to 100 and its ground 100 to 820, well past the photo
        // area's edge at 340.
        img.rectTransform.pivot = new Vector2(1f, 0.5f);
        // The colour is read from the picture's last column at half height, so the ground matches
        // the fade without a seam. If the picture is missing, cream is used. Alpha is then forced
        // to 1 because the ground must hide the photo fully.
        Color end = sp != null ? sp.texture.GetPixel(sp.texture.width - 1, sp.texture.height / 2) : Palette.Cream;
        end.a = 1f;
        var tail = Img("Ground", img.transform, Vector2.zero, new Vector2(720, 586), end);
        // Anchoring to the middle of the picture's right edge, with the ground's own pivot on its
        // left edge and no offset, makes the two meet exactly. As a child, the ground also moves
        // and hides with the picture.
        tail.rectTransform.anchorMin = tail.rectTransform.anchorMax = new Vector2(1f, 0.5f);
        tail.rectTransform.pivot = new Vector2(0f, 0.5f);
        tail.rectTransform.anchoredPosition = Vector2.zero;
        img.gameObject.SetActive(false);
        return img;
    }

    /// <summary>
    /// Makes an empty value text for the card to fill. Its box is 14 higher than the font size, so
    /// size 40 gets 54, and the one-line fit keeps long names within 260. The pale outline keeps
    /// the letters readable where they lie over a photo.
    /// </summary>
    private static Text InfoText(Transform parent, string name, Vector2 pos, int size, Color color, bool bold)
    {
        var t = Label(name, parent, "", pos, new Vector2(260, size + 14), size, TextAnchor.MiddleLeft, color, bold);
        t.fit = TextFit.OneLine;
        t.effect = Text.Effect.Outline;
        t.effectColor = new Color(1, 1, 1, 0.85f);
        t.effectDistance = new Vector2(2, -2);
        return t;
    }

    /// <summary>
    /// Returns nothing because a caption's wording is fixed once made; the value beneath it is a
    /// separate InfoText.
    /// </summary>
    private static void Caption(Transform parent, string text, Vector2 pos)
    {
        var t = Label("Caption", parent, text, pos, new Vector2(260, 26), 19, TextAnchor.MiddleLeft, Palette.SoftInk, true);
        t.effect = Text.Effect.Outline;
        t.effectColor = new Color(1, 1, 1, 0.85f);
    }

    /// <summary>
    /// Lays out caption, bar and value from one centre and hands back the two parts that change.
    /// With pos.x = 0 the caption covers -315 to -185, the bar -170 to 190 and the value 192 to
    /// 332, so widening the bar by more than a few units would run it into the number.
    /// </summary>
    private static (Scrollbar bar, Text value) GaugeRow(Transform parent, string caption, Vector2 pos, Color fill)
    {
        Label("Caption", parent, caption, pos + new Vector2(-250, 0), new Vector2(130, 36), 22, TextAnchor.MiddleLeft, Palette.SoftInk, true);
        var bar = Gauge("Gauge", parent, pos + new Vector2(10, 0), new Vector2(360, 26), fill);
        var value = Label("Value", parent, "", pos + new Vector2(262, 0), new Vector2(140, 36), 22, TextAnchor.MiddleRight, Palette.Ink, true);
        value.fit = TextFit.OneLine;
        return (bar, value);
    }

    /// <summary>
    /// The portrait panel of the talk result and the event intro (400 x 520): the big photo with
    /// its overlay, the small emotion photo, or the figure.
    /// </summary>
    public static ProfileMessage BuildProfileMessage(Transform parent, Vector2 pos)
    {
        var back = Img("ProfileMessage", parent, pos, new Vector2(400, 520), Color.white, Skin("frame_card"));
        var panel = back.gameObject.AddComponent<ProfileMessage>();
        // The area is 28 smaller than the frame both ways, leaving a rim of 14 on each side. Its
        // mask also trims the overlay, which is 586 high against 492 here.
        var area = Img("Area", back.transform, Vector2.zero, new Vector2(372, 492), Palette.Blush);
        area.gameObject.AddComponent<Mask>();
        var photo = Group("PhotoBranch", area.transform, Vector2.zero, Vector2.zero);
        UiFactory.Fill(photo);
        panel.profilePic_big = Img("BigPhoto", photo, Vector2.zero, new Vector2(100, 100));
        panel.profilePic = Img("EmotionPhoto", photo, Vector2.zero, new Vector2(340, 340));
        panel.profilePic.preserveAspect = true;
        panel.profilePic.gameObject.SetActive(false);
        // The overlay is made after both photos so that it lies over them, and inside the photo
        // branch so that it vanishes with them when the figure is shown.
        var grad = Overlay("Gradient", photo, "gradient");
        panel.gradientPos = grad.gameObject;
        var figure = Group("FigureBranch", area.transform, Vector2.zero, Vector2.zero);
        UiFactory.Fill(figure);
        panel.charactorSet = BuildFigure(figure, new Vector2(0, -230), 1.05f);
        // Index 0 is the photo branch and 1 the figure branch. The photo branch starts hidden and
        // the figure branch active, though the figure itself stays hidden until it is assembled.
        panel.profileType = new[] { photo.gameObject, figure.gameObject };
        photo.gameObject.SetActive(false);
        return panel;
    }

    /// <summary>The touch mark over a screen canvas: a full-screen holder (it takes no touches) whose first child is the animated ring.</summary>
    public static CursorEffect BuildCursorEffect(Transform canvas)
    {
        var holder = Group("CursorEffect", canvas, Vector2.zero, Vector2.zero);
        UiFactory.Fill(holder);
        // This puts the mark above what the canvas holds at the time of the call. Objects added to
        // the canvas later come after it and would cover it, so build it last or move it to the
        // end again.
        holder.SetAsLastSibling();
        // The component sits on the holder, which stays active, because the mark beneath it starts
        // inactive. The mark must remain the holder's first child.
        var fx = holder.gameObject.AddComponent<CursorEffect>();
        var mark = Img("Mark", holder, Vector2.zero, new Vector2(128, 128), Color.white, Skin("cursor"));
        var anim = mark.gameObject.AddComponent<Animator>();
        anim.runtimeAnimatorController = AnimatorController.Load("ui/cursor");
        mark.gameObject.SetActive(false);
        return fx;
    }
}
