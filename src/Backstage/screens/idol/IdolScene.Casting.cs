/*
 * Builds the recruitment sheet entirely in code and hands its parts to a UI_Idol_Casting
 * component, which keeps them in its fields and receives the clicks. BuildCasting takes a hidden
 * sliding panel from Sheet, adds that component, lays four pages on a horizontal strip and lets
 * one builder method fill each page. The component has to exist before the pages are built,
 * because the page positions are read from it and the buttons bind to its methods. Value labels
 * start empty, since no game state is read here. Sheet, TraitBadges and AbilityNames are internal,
 * and the teaching panel uses the first two as well.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Screens;

// The recruitment panel: a sheet that slides up over the idol scene, its four pages side by side
// on a strip (sex choice, candidates, detail, contract result) and the candidate card template.
public static partial class IdolScene
{
    /// <summary>Height of the sheets that slide up under the top bar.</summary>
    internal const float SheetHeight = 1152f;
    /// <summary>How far the strip's pages lie apart: page k sits at its strip position times this.</summary>
    internal const float StripTravel = 2250f;

    /// <summary>
    /// The order must match the arrays in CastingItemUI.LoadAbility (vocal, dance, beauty, acting,
    /// humor, charm, manager), because names and values are paired by index alone. The card and the
    /// detail page both loop to 7, so a shorter array would throw.
    /// </summary>
    internal static readonly string[] AbilityNames = { "보컬", "댄스", "외모", "연기", "예능", "매력", "매니저" };

    /// <summary>A sheet under the top bar that slides up from below the screen; its panel is returned with the slide.</summary>
    internal static (RectTransform panel, MovingGameObject mover) Sheet(Transform canvas, string name)
    {
        // The resting centre is the 128 units left for the top bar plus half the sheet, 128 + 576
        // = 704 from the top.
        float y = FromTop(0, 128 + SheetHeight / 2).y;
        // The start lies 1300 below the resting place and the travel is the same 1300, so the
        // slide ends exactly at y. Change both together. The distance exceeds the sheet's height
        // of 1152, so the hidden and resting places do not overlap.
        var mover = WidgetPrefabs.BuildSlidingPanel(canvas, new Vector2(0, y - 1300f), new Vector2(716, SheetHeight), new Vector3(0, 1300f, 0), 7f);
        mover.gameObject.name = name;
        var panel = (RectTransform)mover.movePanel!.transform;
        // Recorded while the panel is still at its lowered start, so originPos holds the hidden
        // position and not the resting one.
        mover.originPos = panel.localPosition;
        mover.movePanel.SetActive(false);
        return (panel, mover);
    }

    /// <summary>
    /// The same mover goes to the page component and to the list controller, so both act on one
    /// slide. The returned component is the only handle on the finished pages.
    /// </summary>
    private static UI_Idol_Casting BuildCasting(Transform canvas, UIMgr_IdolList ctl)
    {
        var (panel, mover) = Sheet(canvas, "CastingSheet");
        var c = panel.gameObject.AddComponent<UI_Idol_Casting>();
        c.mover = mover;
        ctl.castingMover = mover;

        // the strip: a view the size of the sheet, the pages on a wide content, moved by a hidden bar
        var view = Img("Strip", panel, Vector2.zero, new Vector2(700, SheetHeight - 16), new Color(1, 1, 1, 0.001f));
        // The mask clips the strip to the sheet, so neighbouring pages stay out of sight. It needs
        // an image for its shape, and showMaskGraphic keeps that image itself from being drawn.
        view.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        // Dragging is off in both directions, so the player cannot pull the strip between pages.
        // It moves only when the scrollbar's value is changed from code.
        scroll.horizontal = false;
        scroll.vertical = false;
        // The content is wider than the view by exactly StripTravel: 700 + 2250 = 2950. The
        // scrollable range is therefore 2250, the same factor that places the pages below.
        var content = UiFactory.Node("Pages", view.transform, Vector2.zero, new Vector2(700 + StripTravel, SheetHeight - 16));
        // Anchors and pivot sit on the left edge, so x is measured from there and 0 lines the
        // content up with the view. A centred pivot would shift every page by half a width.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0f, 0.5f);
        content.anchoredPosition = Vector2.zero;
        scroll.content = content;
        scroll.viewport = view.rectTransform;
        // The bar exists only to carry the scroll position. It is fully transparent and not
        // interactable, so the player neither sees nor moves it.
        var barImg = Img("StripBar", view.transform, new Vector2(0, -560), new Vector2(10, 4), new Color(1, 1, 1, 0));
        var bar = barImg.gameObject.AddComponent<Scrollbar>();
        bar.interactable = false;
        scroll.horizontalScrollbar = bar;
        c.scrollTarget = scroll;

        var pages = new GameObject?[4];
        for (int k = 0; k < 4; k++)
        {
            var page = UiFactory.Node("Page" + k, content, Vector2.zero, new Vector2(700, SheetHeight - 16));
            page.anchorMin = page.anchorMax = page.pivot = new Vector2(0f, 0.5f);
            // A scroll value equal to targetPosition[k] shifts the content by the same distance as
            // this offset, which brings page k to the view's left edge. For example, 0.5 puts a
            // page at 1125 and scrolling to 0.5 moves the strip by 1125. Two pages need positions
            // at least 700 / 2250, about 0.31, apart or they overlap.
            page.anchoredPosition = new Vector2(c.targetPosition[k] * StripTravel, 0);
            pages[k] = page.gameObject;
        }
        // The index in layers is the page number: 0 sex choice, 1 candidates, 2 detail, 3 result.
        // It must stay in step with targetPosition, which uses the same index.
        c.layers = pages;
        SexPage(pages[0]!.transform, c);
        ListPage(pages[1]!.transform, c);
        DetailPage(pages[2]!.transform, c);
        ResultPage(pages[3]!.transform, c);
        // All four pages end up hidden, so a page has to be switched on before sliding the sheet
        // up shows any content.
        foreach (var p in pages) p!.SetActive(false);
        return c;
    }

    /// <summary>
    /// The label is a child of its backing, so the two move together. The height works out as 1152
    /// / 2 - 62 = 514 above the page centre, which keeps the title at the top if SheetHeight
    /// changes.
    /// </summary>
    private static Text PageTitle(Transform page, string text)
    {
        var back = Img("TitleBack", page, new Vector2(0, SheetHeight / 2 - 62), new Vector2(420, 64), Palette.Rose, WidgetPrefabs.Skin("panel"));
        return Label("Title", back.transform, text, Vector2.zero, new Vector2(400, 56), 32, TextAnchor.MiddleCenter, Color.white, true);
    }

    // ------------------------------------------------------------------ page 0: sex and roll

    private static void SexPage(Transform page, UI_Idol_Casting c)
    {
        PageTitle(page, "아이돌 모집");
        var count = Img("CountBack", page, new Vector2(0, 400), new Vector2(320, 60), Color.white, WidgetPrefabs.Skin("topbar_slot"));
        Label("Caption", count.transform, "보유 아이돌", new Vector2(-70, 0), new Vector2(150, 44), 22, TextAnchor.MiddleCenter, Palette.SoftInk, true);
        c.idolCountText = Label("Count", count.transform, "", new Vector2(80, 0), new Vector2(140, 44), 28, TextAnchor.MiddleCenter, Palette.Ink, true);

        // Index 0 is the plain frame and 1 the rare one. Both sex buttons start with the plain
        // frame, so neither looks chosen at first.
        c.btnSrc = new[] { WidgetPrefabs.Skin("frame_card"), WidgetPrefabs.Skin("frame_rare") };
        c.sexBtn = new GameObject?[3];
        c.btnSex = new Image?[2];
        string[] sexes = { "남자 아이돌", "여자 아이돌" };
        Color[] tints = { Palette.Sky, Palette.Rose };
        for (int i = 0; i < 2; i++)
        {
            // The copy is needed because a for loop shares one i among its lambdas. Capturing i
            // itself would make both buttons send 2, its value after the loop.
            int index = i == 0 ? 1 : 2;  // 1 male, any other value female
            var holder = UiFactory.Node("Sex" + i, page, new Vector2(-160 + i * 320, 190), new Vector2(290, 300));
            var b = UiFactory.Button("Button", holder, "", Vector2.zero, new Vector2(290, 300), () => c.ClickSex(index), Color.white, c.btnSrc[0]);
            WidgetPrefabs.AddClickSound(b);
            var mark = Img("Mark", b.transform, new Vector2(0, 30), new Vector2(150, 150), tints[i], WidgetPrefabs.Skin("panel"));
            Label("Letter", mark.transform, i == 0 ? "남" : "여", Vector2.zero, new Vector2(140, 140), 84, TextAnchor.MiddleCenter, Color.white, true);
            Label("Label", b.transform, sexes[i], new Vector2(0, -100), new Vector2(260, 50), 28, TextAnchor.MiddleCenter, Palette.Ink, true);
            // The cast relies on the button's target graphic being an Image. It is kept so that
            // the frame can be swapped with the sprites in btnSrc.
            c.btnSex[i] = (Image)b.targetGraphic!;
            c.sexBtn[i] = holder.gameObject;
        }
        // The array has three entries but only two choices, so an empty node of zero size fills
        // the last one and index 2 is not null.
        var unused = UiFactory.Node("SexSpare", page, Vector2.zero, Vector2.zero);
        c.sexBtn[2] = unused.gameObject;
        // The note shares the height of the two sex buttons and is created after them, so it is
        // drawn over them. Whoever shows it should hide the buttons through sexBtn, since at 200
        // high it does not cover their 300.
        var full = Img("FullNote", page, new Vector2(0, 190), new Vector2(600, 200), Color.white, WidgetPrefabs.Skin("popup"));
        Label("Text", full.transform, "아이돌 슬롯이 가득 찼어요\n상점에서 슬롯을 늘려 주세요", Vector2.zero, new Vector2(540, 150), 28, TextAnchor.MiddleCenter, Palette.Ink, true);
        full.gameObject.SetActive(false);
        c.fullNote = full.gameObject;

        var capBack = Img("SexCaption", page, new Vector2(0, -4), new Vector2(360, 84), Palette.Blush, WidgetPrefabs.Skin("panel"));
        c.textSex = Label("Text", capBack.transform, "성별선택", Vector2.zero, new Vector2(340, 78), 26, TextAnchor.MiddleCenter, Palette.Rose, true);

        // the two rolls, each a panel with its prices and its button
        var normal = Img("NormalRoll", page, new Vector2(0, -170), new Vector2(660, 200), Color.white, WidgetPrefabs.Skin("panel"));
        Label("Title", normal.transform, "일반모집", new Vector2(-200, 58), new Vector2(220, 44), 28, TextAnchor.MiddleLeft, Palette.Ink, true);
        // The number of free recruits is fixed text here and not read from a rule, so it must be
        // edited by hand if the price rule changes.
        Label("Note", normal.transform, "처음 4명은 무료 · 가끔 특수 아이돌 등장", new Vector2(90, 58), new Vector2(380, 36), 18, TextAnchor.MiddleRight, Palette.SoftInk);
        // Indices 0 to 2 are the normal roll's BP, MP and CP prices, and index 3 is the special
        // roll's SP price, filled further down. The array must be created before either panel is
        // built.
        c.costBtn = new Text?[4];
        c.costBtn[0] = PriceChip("BP", normal.transform, new Vector2(-230, -2), "BP", 170);
        c.costBtn[1] = PriceChip("MP", normal.transform, new Vector2(-50, -2), "MP", 170);
        c.costBtn[2] = PriceChip("CP", normal.transform, new Vector2(130, -2), "CP", 170);
        // The flag tells the two rolls apart: true asks for the normal roll, false for the special
        // one below.
        WidgetPrefabs.SkinButton("Roll", normal.transform, "모집하기", new Vector2(0, -62), new Vector2(260, 58), () => c.ClickReadyObjList(true), fontSize: 24);

        var special = Img("SpecialRoll", page, new Vector2(0, -390), new Vector2(660, 200), Color.white, WidgetPrefabs.Skin("panel"));
        Img("Rim", special.transform, Vector2.zero, new Vector2(660, 200), Color.white, WidgetPrefabs.Skin("frame_rare"));
        Label("Title", special.transform, "특별모집", new Vector2(-200, 58), new Vector2(220, 44), 28, TextAnchor.MiddleLeft, Palette.Ink, true);
        Label("Note", special.transform, "특수 아이돌 1명 확정", new Vector2(90, 58), new Vector2(380, 36), 18, TextAnchor.MiddleRight, Palette.SoftInk);
        c.costBtn[3] = PriceChip("SP", special.transform, new Vector2(0, -2), "SP", 170);
        WidgetPrefabs.SkinButton("Roll", special.transform, "특별 모집하기", new Vector2(0, -62), new Vector2(260, 58), () => c.ClickReadyObjList(false), blue: true, fontSize: 24);

        WidgetPrefabs.SkinButton("Close", page, "닫기", new Vector2(0, -530), new Vector2(220, 64), () => c.ClickClose(0), blue: true);
    }

    // ------------------------------------------------------------------ page 1: the nine candidates

    private static void ListPage(Transform page, UI_Idol_Casting c)
    {
        PageTitle(page, "모집 후보");
        Label("Hint", page, "카드를 눌러 자세히 보고 계약하세요", new Vector2(0, 440), new Vector2(600, 36), 21, TextAnchor.MiddleCenter, Palette.SoftInk);
        // Three cards of 224 with gaps of 8 take 688 of the 700 width, and three rows of 296 take
        // 904 of the 920 height, so nine candidates fit without scrolling. The cell size must
        // equal the card size in CandidateCard.
        var (grid, _) = ScrollGrid("Candidates", page, new Vector2(0, -50), new Vector2(700, 920), new Vector2(224, 296), new Vector2(8, 8), 3, 4);
        c.tagetList_Casting = grid;
        // The template hangs beside the grid and not inside it, so the grid does not lay it out as
        // a candidate.
        c.castingTemplate = CandidateCard(grid.transform.parent!);
        WidgetPrefabs.SkinButton("Again", page, "처음으로", new Vector2(-130, -538), new Vector2(220, 60), c.ClickRecasting, fontSize: 24);
        WidgetPrefabs.SkinButton("Close", page, "닫기", new Vector2(130, -538), new Vector2(220, 60), () => c.ClickClose(0), blue: true, fontSize: 24);
    }

    /// <summary>The candidate card template (224 x 296, hidden).</summary>
    private static CastingItemUI CandidateCard(Transform parent)
    {
        var frame = Img("CandidateCard", parent, Vector2.zero, new Vector2(224, 296), Color.white, WidgetPrefabs.Skin("frame_card"), touch: true);
        var card = frame.gameObject.AddComponent<CastingItemUI>();
        // The whole card is a button. Only the click sound is attached here, because the candidate
        // it should open is not known until a copy of the card is filled.
        var body = frame.gameObject.AddComponent<Button>();
        body.targetGraphic = frame;
        WidgetPrefabs.AddClickSound(body);

        // Added before the other parts so that it is drawn behind them. CastingItemUI.SetIdolObj
        // switches it on only when rareNum is 1, and the rim follows because it is a child.
        var rareBack = Img("RareBack", frame.transform, Vector2.zero, new Vector2(224, 296), Color.Lerp(Palette.Lemon, Color.white, 0.4f), WidgetPrefabs.Skin("panel"));
        Img("RareRim", rareBack.transform, Vector2.zero, new Vector2(224, 296), Color.white, WidgetPrefabs.Skin("frame_rare"));
        card.layerRareBack = rareBack.gameObject;

        var area = Img("FigureArea", frame.transform, new Vector2(0, 46), new Vector2(196, 108), Palette.Blush);
        // Clips the figure to the 196 x 108 window. The figure is placed 64 below the window's
        // centre, so without the mask it could spill over the power bar and abilities.
        area.gameObject.AddComponent<Mask>();
        card.charactorSet = WidgetPrefabs.BuildFigure(area.transform, new Vector2(0, -64), 0.3f);

        var kind = Img("Kind", frame.transform, new Vector2(-44, 122), new Vector2(118, 36), Palette.SoftInk, WidgetPrefabs.Skin("name_back"));
        card.charactorText = new Text?[2];
        card.charactorText[0] = Label("Korean", kind.transform, "", new Vector2(-24, 0), new Vector2(56, 32), 18, TextAnchor.MiddleCenter, Color.white, true);
        card.charactorText[1] = Label("English", kind.transform, "", new Vector2(28, 0), new Vector2(62, 28), 13, TextAnchor.MiddleCenter, Color.white);
        var rareMark = Img("RareMark", frame.transform, new Vector2(-90, 86), new Vector2(38, 38), Color.white, WidgetPrefabs.Icon("result_0"));
        card.charactorType = rareMark.gameObject;

        var gradeBack = Img("GradeBack", frame.transform, new Vector2(82, 120), new Vector2(46, 46), Color.white, WidgetPrefabs.Skin("panel"));
        // Despite its name this field shows the grade letter. SetIdolObj replaces the ink colour
        // with the grade's own colour, while the outline set below stays and keeps pale letters
        // readable.
        card.totalAbility = Label("Grade", gradeBack.transform, "", Vector2.zero, new Vector2(44, 44), 32, TextAnchor.MiddleCenter, Palette.Ink, true);
        card.totalAbility.effect = Text.Effect.Outline;
        card.totalAbility.effectColor = new Color(0.3f, 0.2f, 0.35f, 0.5f);

        var powBack = Img("PowerBack", frame.transform, new Vector2(0, -22), new Vector2(196, 32), Palette.Rose, WidgetPrefabs.Skin("panel"));
        Label("Caption", powBack.transform, "파워", new Vector2(-58, 0), new Vector2(60, 28), 16, TextAnchor.MiddleCenter, Color.white, true);
        card.totalPow = Label("Power", powBack.transform, "", new Vector2(30, 0), new Vector2(120, 28), 20, TextAnchor.MiddleCenter, Color.white, true);

        card.ability = new Text?[7];
        for (int i = 0; i < 7; i++)
        {
            // Seven abilities fill a grid two wide. Index 3 gives column 1, row 1, so cx = 49 and
            // y = -74. Index 6 gives column 0, row 3, so cx = -49 and y = -118, which leaves the
            // right-hand cell of the last row free for the detail button.
            int col = i % 2, row = i / 2;
            float cx = -49 + col * 98, y = -52 - row * 22;
            Label("AbilityName" + i, frame.transform, AbilityNames[i], new Vector2(cx - 24, y), new Vector2(46, 20), 13, TextAnchor.MiddleLeft, Palette.SoftInk, true);
            card.ability[i] = Label("Ability" + i, frame.transform, "", new Vector2(cx + 21, y), new Vector2(52, 20), 14, TextAnchor.MiddleRight, Palette.Ink, true);
        }
        // Placed at (49, -118), the free cell of the ability grid. Its action is null for the same
        // reason as the card's own button, and buttonObj exposes both so that the same action can
        // be attached to each.
        var more = WidgetPrefabs.SkinButton("Detail", frame.transform, "보기", new Vector2(49, -118), new Vector2(84, 28), null, blue: true, fontSize: 15);
        card.buttonObj = new Button?[] { body, more };

        // Created last so that it lies over the figure and the power bar. SetIdolObj hides it
        // again through MarkSigned(false), so a signed candidate must be marked after the card is
        // filled, not before.
        var stamp = Img("Signed", frame.transform, new Vector2(0, 40), new Vector2(190, 70), new Color(1f, 1f, 1f, 0.92f), WidgetPrefabs.Skin("name_back_rare"));
        stamp.rectTransform.localRotationZ = 12f;
        Label("Text", stamp.transform, "계약 완료", Vector2.zero, new Vector2(180, 60), 30, TextAnchor.MiddleCenter, Palette.Ink, true);
        stamp.gameObject.SetActive(false);
        card.signedMark = stamp.gameObject;

        frame.gameObject.SetActive(false);
        return card;
    }

    // ------------------------------------------------------------------ page 2: detail

    private static void DetailPage(Transform page, UI_Idol_Casting c)
    {
        PageTitle(page, "후보 정보");
        var profile = WidgetPrefabs.BuildIdolCard(page, new Vector2(-190, 292));
        profile.transform.localScale = new Vector3(1.3f, 1.3f, 1);
        // The card only displays the candidate here, so its button is disabled. The colour tint
        // goes off too, so that the disabled state does not discolour the card.
        if (profile._btn) profile._btn!.interactable = false;
        if (profile._btn) profile._btn!.colorTint = false;
        c.popupProfile = profile;

        var stats = Img("Stats", page, new Vector2(150, 292), new Vector2(360, 260), Color.white, WidgetPrefabs.Skin("panel"));
        Label("PowerCaption", stats.transform, "파워", new Vector2(0, 90), new Vector2(300, 34), 22, TextAnchor.MiddleCenter, Palette.SoftInk, true);
        // Entries 0 to 6 are the ability values filled in the loop below, and 7 is the total
        // power. The array is created here because the power label is stored first.
        c.popupResultText = new Text?[8];
        c.popupResultText[7] = Label("Power", stats.transform, "", new Vector2(0, 48), new Vector2(300, 56), 44, TextAnchor.MiddleCenter, Palette.Rose, true);
        Label("HpCaption", stats.transform, "최대 컨디션", new Vector2(0, -18), new Vector2(300, 34), 22, TextAnchor.MiddleCenter, Palette.SoftInk, true);
        c.popupHPidol = Label("Hp", stats.transform, "", new Vector2(0, -62), new Vector2(300, 56), 40, TextAnchor.MiddleCenter, Palette.Mint, true);

        var ab = Img("Abilities", page, new Vector2(0, -40), new Vector2(680, 342), Color.white, WidgetPrefabs.Skin("panel"));
        c.popupClassText = new Text?[7];
        c.popupResultScrollbar = new Scrollbar?[7];
        for (int k = 0; k < 7; k++)
        {
            // Rows step down by 46 from 138 to -138, so the seven are centred in the panel. The
            // last row, 40 high, ends at -158, inside the panel's lower edge at -171.
            float y = 138 - k * 46;
            Label("Name" + k, ab.transform, AbilityNames[k], new Vector2(-262, y), new Vector2(110, 40), 23, TextAnchor.MiddleLeft, Palette.Ink, true);
            var gradeBack = Img("GradeBack" + k, ab.transform, new Vector2(-170, y), new Vector2(46, 42), Color.white, WidgetPrefabs.Skin("topbar_slot"));
            var grade = Label("Grade", gradeBack.transform, "", Vector2.zero, new Vector2(44, 40), 28, TextAnchor.MiddleCenter, Palette.Ink, true);
            grade.effect = Text.Effect.Outline;
            grade.effectColor = new Color(0.3f, 0.2f, 0.35f, 0.45f);
            c.popupClassText[k] = grade;
            c.popupResultScrollbar[k] = WidgetPrefabs.Gauge("Gauge" + k, ab.transform, new Vector2(20, y), new Vector2(270, 24), Palette.Sky);
            c.popupResultText[k] = Label("Value" + k, ab.transform, "", new Vector2(240, y), new Vector2(160, 40), 22, TextAnchor.MiddleRight, Palette.Ink, true);
        }

        c.popupCharactor = TraitBadges(page, new Vector2(0, -330), c.ClickCommnet);

        var sign = WidgetPrefabs.SkinButton("Contract", page, "계약하기", new Vector2(130, -530), new Vector2(240, 64), c.BtnFinal_Casting);
        // The locked button takes exactly the place of the contract button, so only one of the
        // pair in contractBtn should be active: index 0 while the candidate can be signed, 1
        // afterwards.
        var signed = LockedButton("Signed", page, "계약 완료", new Vector2(130, -530), new Vector2(240, 64));
        signed.gameObject.SetActive(false);
        c.contractBtn = new GameObject?[] { sign.gameObject, signed.gameObject };
        // This page has no close button; the way out without signing is back to the list.
        WidgetPrefabs.SkinButton("Back", page, "목록으로", new Vector2(-130, -530), new Vector2(240, 64), c.ClickListPrev, blue: true);
    }

    /// <summary>
    /// Three trait badges in a row with their shared comment place below: each badge's pointer
    /// holds its own comment bubble, so the one shown says which badge it belongs to.
    /// </summary>
    internal static UI_Circle_Identity[] TraitBadges(Transform parent, Vector2 pos, Action<int> onTap)
    {
        var row = UiFactory.Node("Traits", parent, pos, new Vector2(680, 200));
        var badges = new UI_Circle_Identity[3];
        for (int i = 0; i < 3; i++)
        {
            // Each lambda needs its own copy. With i captured directly, all three badges would
            // report 3, which is outside the array.
            int index = i;
            // Centres fall at -226, 0 and 226. With badges 214 wide that leaves gaps of 12 and a
            // total of 666 within the row's 680.
            float x = -226 + i * 226;
            var back = Img("Badge" + i, row, new Vector2(x, 60), new Vector2(214, 64), Color.white, WidgetPrefabs.Skin("line_row"), touch: true);
            var badge = back.gameObject.AddComponent<UI_Circle_Identity>();
            var b = back.gameObject.AddComponent<Button>();
            b.targetGraphic = back;
            b.onClick.AddListener(() => onTap(index));
            WidgetPrefabs.AddClickSound(b);
            var normal = Img("Normal", back.transform, Vector2.zero, new Vector2(214, 64), Color.Lerp(Palette.Lilac, Color.white, 0.45f), WidgetPrefabs.Skin("line_row"));
            var rare = Img("Rare", back.transform, Vector2.zero, new Vector2(214, 64), Color.white, WidgetPrefabs.Skin("name_back_rare"));
            Img("Star", rare.transform, new Vector2(-84, 0), new Vector2(34, 34), Color.white, WidgetPrefabs.Icon("result_0"));
            // Index 0 is the normal look and 1 the rare one. Both are still active here, with the
            // rare one on top, so the code that fills a badge has to switch one off.
            badge.rareType = new GameObject?[] { normal.gameObject, rare.gameObject };
            badge.title = Label("Title", back.transform, "", new Vector2(8, 0), new Vector2(160, 50), 22, TextAnchor.MiddleCenter, Palette.Ink, true);

            // the pointer sits under its badge; its bubble spans the row
            var arrow = UiFactory.Node("Arrow", back.transform, Vector2.zero, new Vector2(10, 10));
            Label("Pointer", arrow, "▲", new Vector2(0, -44), new Vector2(40, 30), 24, TextAnchor.MiddleCenter, Palette.Rose);
            // Subtracting x cancels the badge's own offset, so the bubble is centred on the row:
            // for the last badge, 226 - 226 = 0. All three bubbles therefore share one place, and
            // only one arrow should be shown at a time.
            var bubble = Img("Bubble", arrow, new Vector2(-x, -110), new Vector2(680, 112), Color.white, WidgetPrefabs.Skin("popup"));
            badge.comment = Label("Comment", bubble.transform, "", Vector2.zero, new Vector2(620, 96), 21, TextAnchor.MiddleCenter, Palette.Ink);
            badge.arrowShow = arrow.gameObject;
            // The bubble is a child of the arrow and the arrow a child of the badge, so hiding
            // either hides the comment. Badges start hidden because an idol may have fewer than
            // three traits.
            arrow.gameObject.SetActive(false);
            back.gameObject.SetActive(false);
            badges[i] = badge;
        }
        return badges;
    }

    // ------------------------------------------------------------------ page 3: the contract

    private static void ResultPage(Transform page, UI_Idol_Casting c)
    {
        PageTitle(page, "계약 성공!");
        var profile = WidgetPrefabs.BuildIdolCard(page, new Vector2(0, 210));
        profile.transform.localScale = new Vector3(2f, 2f, 1);
        if (profile._btn) { profile._btn!.interactable = false; profile._btn.colorTint = false; }
        c.popupProfile2 = profile;
        // Index 0 is the owned-idol count and 1 the sentence, although the sentence is built first
        // and stands higher on the page.
        c.EndText = new Text?[2];
        var sentence = Img("Sentence", page, new Vector2(0, -100), new Vector2(620, 130), Color.white, WidgetPrefabs.Skin("popup"));
        c.EndText[1] = Label("Text", sentence.transform, "", Vector2.zero, new Vector2(580, 110), 30, TextAnchor.MiddleCenter, Palette.Ink, true);
        var count = Img("CountBack", page, new Vector2(0, -210), new Vector2(320, 56), Color.white, WidgetPrefabs.Skin("topbar_slot"));
        Label("Caption", count.transform, "보유 아이돌", new Vector2(-70, 0), new Vector2(150, 44), 22, TextAnchor.MiddleCenter, Palette.SoftInk, true);
        c.EndText[0] = Label("Count", count.transform, "", new Vector2(80, 0), new Vector2(140, 44), 28, TextAnchor.MiddleCenter, Palette.Ink, true);

        WidgetPrefabs.SkinButton("Again", page, "다시 모집", new Vector2(-165, -310), new Vector2(300, 68), c.ClickRecasting);
        WidgetPrefabs.SkinButton("List", page, "후보 목록", new Vector2(165, -310), new Vector2(300, 68), c.ClickListPrev);
        c.editorBtn = WidgetPrefabs.SkinButton("Editor", page, "사진 편집", new Vector2(-165, -392), new Vector2(300, 68), c.ClickEditor);
        c.shopBtn = WidgetPrefabs.SkinButton("Shop", page, "상점 가기", new Vector2(165, -392), new Vector2(300, 68), c.ClickShop, blue: true);
        WidgetPrefabs.SkinButton("Close", page, "닫기", new Vector2(0, -480), new Vector2(240, 68), () => c.ClickClose(0), blue: true);
        // These two buttons lead to other scenes, so each is registered with the scene it opens.
        // The calls must follow the creation of both buttons, whose references they use.
        SceneLock.Add(c.editorBtn, false, SceneNames.IdolEdit);
        SceneLock.Add(c.shopBtn, true, SceneNames.Shop);
    }
}
