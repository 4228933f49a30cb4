/*
 * Assembles widget trees in code and wires them to the components that run them; it decides layout
 * and references, while filling in data and reacting to clicks belong to those components.
 * BuildPopups is the way in: it calls one builder per popup or panel and stores the results on the
 * board, the report and the screen manager. Each of those builders adds its component to the root
 * object, assigns the component's fields, binds its buttons and leaves the root inactive. Smaller
 * builders supply the pieces: the result view, work card, idol row and reward line. Many arrays
 * are filled by index, so labels, sprites, enum values and component slots have to keep the same
 * order.
 */
using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Play;

// The play scene's popups and event panels: the tile popup with the work result, the level-up
// popup, the main-idol picker, and the talk and relation events over the stage panel.
public static partial class PlayScene
{
    /// <summary>
    /// The position in this array is the row number in BuildResultPanel. The same number picks the
    /// sprite "icon/row_0" to "icon/row_7" and the slot in results and resultVal, so moving a label
    /// means moving its sprite and the matching WORK_RESULT_TYPE value too.
    /// </summary>
    private static readonly string[] ResultRowLabels = { "BP(사업력)", "MP(자금)", "팬", "랭킹포인트", "컨디션", "팀워크", "신뢰도", "참여 아이돌" };
    /// <summary>
    /// Captions for the ability bars in BuildIdolInfo, matched by index to abilitybar. The loop
    /// there reads entries 0 to 6, so a shorter array would throw and an eighth entry would not be
    /// shown.
    /// </summary>
    private static readonly string[] AbilityShort = { "보컬", "댄스", "외모", "연기", "예능", "매력", "관리" };

    /// <summary>Builds every popup and event panel and hands them to the screen's components.</summary>
    private static void BuildPopups(Transform canvas, UImgr_play mgr, UI_WorkList board, UI_Report report, TileManager tm)
    {
        // One tile popup instance is shared: the board and the report both get the same reference,
        // so any state one of them sets on it is seen by the other.
        var popup = BuildTilePopup(canvas, mgr);
        board.p_popupEvent = popup;
        report.p_result = popup;
        report.p_talk = BuildTalkPanel(canvas, report);
        report.p_relation = BuildRelationPanel(canvas, report);
        // The picker has to exist before its header button, because AddIdolMenuButton binds the
        // button to a method of this very instance and writes the button back into it.
        var menu = BuildIdolMenu(canvas, board, tm);
        AddIdolMenuButton(board, menu);
        mgr.popupLvResult = BuildLevelUpPopup(canvas, mgr);
    }

    /// <summary>A dimmed full-screen cover that takes the touches, holding a popup panel.</summary>
    private static (RectTransform cover, Image panel) Cover(string name, Transform canvas, Vector2 pos, Vector2 size)
    {
        // The zero position and size are only placeholders, since Fill on the next line stretches
        // the cover over its parent. Callers put their component on the cover and their content in
        // the panel, so switching the cover off hides both at once.
        var cover = Img(name, canvas, Vector2.zero, Vector2.zero, Color.white, WidgetPrefabs.Skin("cover"), touch: true);
        UiFactory.Fill(cover.rectTransform);
        var panel = Img("Panel", cover.transform, pos, size, Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        return (cover.rectTransform, panel);
    }

    // ------------------------------------------------------------------ the tile popup

    private static PopupEventResult BuildTilePopup(Transform canvas, UImgr_play mgr)
    {
        // The popup holds three views in the same 680 x 1080 box: the reward layer, the event
        // layer and the work result. The title and the two buttons are children of the box itself,
        // outside the views, so they serve whichever one is showing.
        var (cover, panel) = Cover("TilePopup", canvas, new Vector2(0, -60), new Vector2(680, 1080));
        var p = cover.gameObject.AddComponent<PopupEventResult>();
        p._root = mgr;
        var box = panel.transform;
        p.Title = Label("Title", box, "", new Vector2(0, 480), new Vector2(600, 56), 30, TextAnchor.MiddleCenter, Palette.Ink, true);

        // the reward layer
        var reward = UiFactory.Node("RewardLayer", box, Vector2.zero, new Vector2(680, 1080));
        p.idolProfile = WidgetPrefabs.BuildIdolCircle(reward, new Vector2(-200, 250), 190);
        p.idolName = Label("IdolName", reward, "", new Vector2(-200, 128), new Vector2(260, 40), 26, TextAnchor.MiddleCenter, Palette.Ink, true);
        p.idolName.fit = TextFit.OneLine;
        // The circle widget may carry its own name label. It is switched off because idolName just
        // above already shows the name, in a wider box below the portrait.
        if (p.idolProfile.IdolNameText) p.idolProfile.IdolNameText!.gameObject.SetActive(false);
        var speech = Img("Speech", reward, new Vector2(120, 250), new Vector2(330, 200), Color.white, WidgetPrefabs.Skin("panel"));
        p.idolComment = Label("Comment", speech.transform, "", Vector2.zero, new Vector2(290, 170), 23, TextAnchor.MiddleCenter, Palette.Ink);
        var gain = Img("Gain", reward, new Vector2(0, -60), new Vector2(600, 320), Palette.Cream, WidgetPrefabs.Skin("panel_cream"));
        string[] icons = { "icon/reward_0", "icon/reward_1", "icon/reward_2", "icon/reward_3" };
        // The four reward icons are all placed at (0, 80), one on top of the other, and stay
        // active here. The popup is left to show the one that fits, by index, so the order of the
        // sprite names is the order of the slots in _r_icon.
        for (int i = 0; i < icons.Length; i++)
            p._r_icon[i] = Img("Icon" + i, gain.transform, new Vector2(0, 80), new Vector2(120, 120), Color.white, Resources.LoadSprite(icons[i])).gameObject;
        p._r_title = Label("Line", gain.transform, "", new Vector2(0, -20), new Vector2(560, 44), 24, TextAnchor.MiddleCenter, Palette.SoftInk, true);
        p._r_value = Label("Total", gain.transform, "", new Vector2(0, -90), new Vector2(560, 70), 46, TextAnchor.MiddleCenter, Palette.Rose, true);
        // The layer is stored under its enum value, so code that knows the schedule type can reach
        // its view directly. The layers array needs a slot for both values used here.
        p.layers[(int)SCHEDULE_TPYE.TPYE_REWARD] = reward.gameObject;

        // the event layer
        var evLayer = UiFactory.Node("EventLayer", box, Vector2.zero, new Vector2(680, 1080));
        var profile = WidgetPrefabs.BuildProfileMessage(evLayer, new Vector2(0, 180));
        profile.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        p.eventProfile = profile;
        // The talk and relation icons share one position, with talk in slot 0 and relation in slot
        // 1. They are alternatives, and showing both would draw them over each other.
        p.eventicons[0] = Img("TalkIcon", evLayer, new Vector2(-225, 380), new Vector2(100, 100), Color.white, Resources.LoadSprite("icon/event_talk")).gameObject;
        p.eventicons[1] = Img("RelationIcon", evLayer, new Vector2(-225, 380), new Vector2(100, 100), Color.white, Resources.LoadSprite("icon/event_relation")).gameObject;
        p._idolInfo = BuildIdolInfo(evLayer, new Vector2(0, -165));
        p.eventNote = Label("Note", evLayer, "", new Vector2(0, -310), new Vector2(600, 90), 23, TextAnchor.MiddleCenter, Palette.Rose, true);
        p.layers[(int)SCHEDULE_TPYE.TYPE_EVENTS] = evLayer.gameObject;

        // Built after the two layers and before the buttons, as a child of the same box. It comes
        // back already inactive, unlike the reward and event layers, which this method leaves
        // active under the hidden cover.
        p._result = BuildResultPanel(box, mgr);

        // the two buttons (each shown with its label)
        var ok = WidgetPrefabs.SkinButton("OkButton", box, "확인", new Vector2(-150, -470), new Vector2(260, 84), p.ClickOK, fontSize: 28);
        var cancel = WidgetPrefabs.SkinButton("CancelButton", box, "취소", new Vector2(150, -470), new Vector2(260, 84), p.ClickCancel, blue: true, fontSize: 28);
        // The labels are kept apart from the buttons so that the popup can reword them without
        // searching the button's children; slot 0 belongs to OK and slot 1 to cancel.
        p.buttonTexts[0] = UiFactory.LabelOf(ok);
        p.buttonTexts[1] = UiFactory.LabelOf(cancel);
        p.okButton = ok;
        p.cancelButton = cancel;
        cover.gameObject.SetActive(false);
        return p;
    }

    /// <summary>
    /// Builds the work result as a fixed head, made of the work card and the level strip, above two
    /// exchangeable pages. Page 0 holds the rating and the reward rows, page 1 the joining idols.
    /// The head hangs on the root and not on a page, so it stays in place whichever page is active.
    /// </summary>
    private static PopupResult BuildResultPanel(Transform box, UImgr_play mgr)
    {
        var root = UiFactory.Node("Result", box, Vector2.zero, new Vector2(680, 1080));
        var r = root.gameObject.AddComponent<PopupResult>();
        r._root = mgr;
        r.area = BuildWorkCard(root, new Vector2(0, 360));

        // the work kind's level strip, shared with the work-level panel
        var lvBox = Img("WorkLevel", root, new Vector2(0, 258), new Vector2(620, 40), Color.white, WidgetPrefabs.Skin("panel"));
        var workLv = lvBox.gameObject.AddComponent<WorkLVobj>();
        Label("LvTitle", lvBox.transform, "일정 레벨", new Vector2(-236, 0), new Vector2(130, 30), 19, TextAnchor.MiddleLeft, Palette.SoftInk, true);
        workLv.lvText = Label("LvText", lvBox.transform, "", new Vector2(-150, 0), new Vector2(56, 34), 24, TextAnchor.MiddleCenter, Palette.Rose, true);
        workLv.exp = WidgetPrefabs.Gauge("Exp", lvBox.transform, new Vector2(44, 0), new Vector2(300, 18), Palette.Sky);
        workLv.expText = Label("ExpText", lvBox.transform, "", new Vector2(252, 0), new Vector2(100, 30), 18, TextAnchor.MiddleRight, Palette.SoftInk, true);
        r._workLV = workLv;

        // Groups the rating box and the rows so that they can be hidden with one call when the
        // idol list takes their place.
        var rowsLayer = UiFactory.Node("RowsLayer", root, Vector2.zero, new Vector2(680, 1080));
        var rating = Img("Rating", rowsLayer, new Vector2(0, 170), new Vector2(620, 130), Color.white, WidgetPrefabs.Skin("panel"));
        Label("RatingTitle", rating.transform, "평가", new Vector2(-250, 26), new Vector2(90, 40), 26, TextAnchor.MiddleLeft, Palette.Ink, true);
        r.ratingPersent = WidgetPrefabs.BuildCountingText(rating.transform, new Vector2(-50, 26), new Vector2(240, 50), 36, TextAnchor.MiddleLeft);
        r.ratingPersent.changeText!.color = Palette.Rose;
        r.ratingData = WidgetPrefabs.BuildCountingText(rating.transform, new Vector2(180, 26), new Vector2(220, 36), 20, TextAnchor.MiddleRight);
        r.ratingData.changeText!.color = Palette.SoftInk;
        r.ratingSC = WidgetPrefabs.Gauge("RatingGauge", rating.transform, new Vector2(0, -28), new Vector2(560, 30), Palette.Rose);

        // the rows, stacked from the top of their container in the order they are paid
        var list = UiFactory.Node("Rows", rowsLayer, new Vector2(0, 90), new Vector2(620, 0));
        // With the pivot on the top edge and a height of zero, the container's y of 90 is the line
        // the rows hang from. If the container is given a height later, it grows downwards and
        // that line does not move.
        list.pivot = new Vector2(0.5f, 1f);
        r._rewardListSize = list.gameObject;
        // The bound of 8 has to agree with ResultRowLabels, the row sprites and the sizes of
        // results and resultVal. A new kind of row needs an entry in each of them, as well as a
        // look at the special cases for rows 6 and 7 below.
        for (int i = 0; i < 8; i++)
        {
            var row = Img("Row" + i, list, Vector2.zero, new Vector2(620, r.rowHeight), Color.white, WidgetPrefabs.Skin("line_row"));
            // Every row is made at offset zero from the container's top centre, so at this point
            // all eight lie on each other. No spacing is applied here; the rows are also hidden at
            // the end of the loop body.
            UiFactory.Anchor(row.rectTransform, new Vector2(0.5f, 1f));
            Img("Icon", row.transform, new Vector2(-270, 0), new Vector2(50, 50), Color.white, Resources.LoadSprite("icon/row_" + i.ToString(CultureInfo.InvariantCulture)));
            Label("Label", row.transform, ResultRowLabels[i], new Vector2(-120, 0), new Vector2(240, 40), 23, TextAnchor.MiddleLeft, Palette.Ink, true);
            // Row 7 also has a button, 110 wide at x 245, which covers 190 to 300. A number box
            // 220 wide at x 170 would reach 280 and run under it; at x 60 it ends at 170 and stays
            // clear.
            r.resultVal[i] = WidgetPrefabs.BuildCountingText(row.transform, new Vector2(i == 7 ? 60 : 170, 0), new Vector2(220, 44), 26, TextAnchor.MiddleRight);
            r.resultVal[i]!.changeText!.color = Palette.Rose;
            // The extras are chosen by enum value while the label is chosen by index. The labels
            // put trust at 6 and the joining idols at 7, so the enum members must have those
            // values or the portrait and the button land on the wrong rows.
            if (i == (int)WORK_RESULT_TYPE.TYPE_TRUST)
            {
                r.trustProfile = WidgetPrefabs.BuildIdolCircle(row.transform, new Vector2(-196, 6), 54);
                if (r.trustProfile.IdolNameText) r.trustProfile.IdolNameText!.gameObject.SetActive(false);
            }
            if (i == (int)WORK_RESULT_TYPE.TYPE_IDOL)
                WidgetPrefabs.SkinButton("ListButton", row.transform, "보기", new Vector2(245, 0), new Vector2(110, 50), r.OnClickIdolList, blue: true, fontSize: 20);
            r.results[i] = row.gameObject;
            row.gameObject.SetActive(false);
        }
        r._layerList[0] = rowsLayer.gameObject;

        // the list of the joining idols
        var idolLayer = UiFactory.Node("IdolLayer", root, Vector2.zero, new Vector2(680, 1080));
        Label("ListTitle", idolLayer, "참여한 아이돌", new Vector2(-150, 204), new Vector2(300, 40), 26, TextAnchor.MiddleLeft, Palette.Ink, true);
        WidgetPrefabs.SkinButton("CloseList", idolLayer, "닫기", new Vector2(240, 204), new Vector2(120, 50), r.OnClickCloseIdolList, blue: true, fontSize: 20);
        var idols = UiFactory.Node("Idols", idolLayer, new Vector2(0, 190), new Vector2(620, 0));
        idols.pivot = new Vector2(0.5f, 1f);
        r.idolList = idols.gameObject;
        // An idol row from BuildIdolInfo is 100 tall, so stepping by 104 leaves a gap of 4 between
        // neighbours. Change this together with the row's size.
        r.idolRowHeight = 104f;
        // A complete idol row that serves as the pattern for the list. It is anchored to the top
        // centre like the reward rows, and stays inactive so that the empty pattern is not seen as
        // an idol.
        var template = BuildIdolInfo(idols, Vector2.zero);
        UiFactory.Anchor((RectTransform)template.transform, new Vector2(0.5f, 1f));
        template.gameObject.SetActive(false);
        r.idolitem = template.gameObject;
        r._layerList[1] = idolLayer.gameObject;
        // Page 1 starts hidden and page 0 stays active, so the result opens on the rows. The root
        // is then hidden as well, because the result is just one of the tile popup's views.
        idolLayer.gameObject.SetActive(false);
        root.gameObject.SetActive(false);
        return r;
    }

    /// <summary>The work card: picture with its animated mark, title, done mark and level lock (620 x 150).</summary>
    private static PlayAreaObject BuildWorkCard(Transform parent, Vector2 pos)
    {
        var back = Img("WorkCard", parent, pos, new Vector2(620, 150), Color.white, WidgetPrefabs.Skin("frame_card"));
        var card = back.gameObject.AddComponent<PlayAreaObject>();
        // The blush tile is both background and mask: the picture placed inside it is clipped to
        // 150 x 126, and the colour shows wherever the picture, which keeps its proportions, does
        // not reach.
        var pic = Img("AreaBack", back.transform, new Vector2(-220, 0), new Vector2(150, 126), Palette.Blush);
        pic.gameObject.AddComponent<Mask>();
        card.areaImage = Img("Area", pic.transform, Vector2.zero, new Vector2(150, 126), Color.white);
        card.areaImage.preserveAspect = true;
        // The picture has no sprite yet, so its object is off; otherwise it would appear as a
        // plain white block. Whoever sets the sprite must also activate the object.
        card.areaImage.gameObject.SetActive(false);
        var mark = UiFactory.Node("Mark", back.transform, new Vector2(-150, 40), new Vector2(64, 64));
        var markImg = Img("Ani", mark, Vector2.zero, new Vector2(64, 64), Color.white);
        markImg.preserveAspect = true;
        card.setAni = markImg.gameObject.AddComponent<Animator>();
        // The component's own array length decides how many controllers are loaded, so enlarging
        // _aniControls calls for a further "tile/anim/work_N" asset with the next number. The
        // index is the work kind's slot, counted from 0.
        for (int i = 0; i < card._aniControls.Length; i++)
            card._aniControls[i] = AnimatorController.Load("tile/anim/work_" + i.ToString(CultureInfo.InvariantCulture));
        var title = UiFactory.Node("TitleLayer", back.transform, new Vector2(80, 0), new Vector2(420, 120));
        card.titleName = Label("Title", title, "", new Vector2(0, 18), new Vector2(400, 50), 32, TextAnchor.MiddleLeft, Palette.Ink, true);
        Label("Hint", title, "이번 일정", new Vector2(0, -28), new Vector2(400, 34), 20, TextAnchor.MiddleLeft, Palette.SoftInk);
        card.layer_title = title.gameObject;
        var done = Img("Done", back.transform, new Vector2(240, 0), new Vector2(110, 44), Palette.Mint, WidgetPrefabs.Skin("name_back"));
        Label("Text", done.transform, "완료", Vector2.zero, new Vector2(100, 40), 22, TextAnchor.MiddleCenter, Color.white, true);
        card.layer_end = done.gameObject;
        // At 600 x 134 the lock plate nearly covers the 620 x 150 card, and its alpha of 0.55 lets
        // the work underneath show through. Both it and the done mark start hidden, leaving the
        // plain card as the default look.
        var lockLayer = Img("LvLock", back.transform, Vector2.zero, new Vector2(600, 134), new Color(0.25f, 0.2f, 0.35f, 0.55f), WidgetPrefabs.Skin("panel"));
        Img("Lock", lockLayer.transform, new Vector2(-40, 0), new Vector2(56, 56), Color.white, WidgetPrefabs.Icon("lock"));
        card.lvlockText = Label("Need", lockLayer.transform, "", new Vector2(60, 0), new Vector2(200, 50), 28, TextAnchor.MiddleLeft, Color.white, true);
        card.layer_LvLock = lockLayer.gameObject;
        done.gameObject.SetActive(false);
        lockLayer.gameObject.SetActive(false);
        return card;
    }

    /// <summary>An idol's stats row (620 x 100): portrait, level, condition, trust, fans and seven small ability bars.</summary>
    private static IdolInfo BuildIdolInfo(Transform parent, Vector2 pos)
    {
        var back = Img("IdolInfo", parent, pos, new Vector2(620, 100), Color.white, WidgetPrefabs.Skin("panel"));
        var info = back.gameObject.AddComponent<IdolInfo>();
        info.profile = WidgetPrefabs.BuildIdolCircle(back.transform, new Vector2(-262, -17), 72);
        if (info.profile.IdolNameText) info.profile.IdolNameText!.gameObject.SetActive(false);
        var lvBack = Img("LvBack", back.transform, new Vector2(-190, 24), new Vector2(64, 24), Palette.Rose, WidgetPrefabs.Skin("name_back"));
        Label("LvMark", lvBack.transform, "LV", new Vector2(-14, 0), new Vector2(26, 20), 11, TextAnchor.MiddleCenter, Color.white, true);
        info.lv = Label("Lv", lvBack.transform, "", new Vector2(10, 0), new Vector2(30, 22), 15, TextAnchor.MiddleCenter, Color.white, true);
        info.lvBar = WidgetPrefabs.Gauge("FanBar", back.transform, new Vector2(-115, 24), new Vector2(70, 14), Palette.Pink);
        Label("HpTitle", back.transform, "컨디션", new Vector2(-38, 24), new Vector2(70, 24), 15, TextAnchor.MiddleCenter, Palette.SoftInk);
        info.hpBar = WidgetPrefabs.Gauge("HpBar", back.transform, new Vector2(48, 24), new Vector2(96, 14), Palette.Mint);
        info.trust = Label("Trust", back.transform, "", new Vector2(158, 24), new Vector2(100, 26), 17, TextAnchor.MiddleCenter, Palette.Blue, true);
        info.fan = Label("Fans", back.transform, "", new Vector2(252, 24), new Vector2(80, 26), 16, TextAnchor.MiddleRight, Palette.Rose, true);
        info.fan.fit = TextFit.OneLine;
        for (int i = 0; i < 7; i++)
        {
            // Seven columns, 73 apart: the first is centred at -184 and the last at -184 + 6 * 73
            // = 254. Each bar is 64 wide, which leaves 9 between bars and puts the last right edge
            // at 286, inside the row's half width of 310.
            float x = -184 + i * 73;
            Label("AbilityName" + i, back.transform, AbilityShort[i], new Vector2(x, -8), new Vector2(66, 22), 14, TextAnchor.MiddleCenter, Palette.SoftInk);
            info.abilitybar[i] = WidgetPrefabs.Gauge("Ability" + i, back.transform, new Vector2(x, -30), new Vector2(64, 14), Palette.Sky);
        }
        return info;
    }

    // ------------------------------------------------------------------ the level-up popup

    private static LvResult BuildLevelUpPopup(Transform canvas, UImgr_play mgr)
    {
        // The cover is built by hand and not through Cover because the moving component sits on
        // the cover and drives the panel, which starts far below the screen.
        var cover = Img("LvResult", canvas, Vector2.zero, Vector2.zero, Color.white, WidgetPrefabs.Skin("cover"), touch: true);
        UiFactory.Fill(cover.rectTransform);
        var lv = cover.gameObject.AddComponent<LvResult>();
        lv._root = mgr;
        var mover = cover.gameObject.AddComponent<MovingGameObject>();
        // At y -1300 and 720 tall, the panel's top edge is at -940, under the bottom edge of a
        // 1280-high screen at -640. It is therefore out of sight before it slides in.
        var panel = Img("Panel", cover.transform, new Vector2(0, -1300), new Vector2(600, 720), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        mover.movePanel = panel.gameObject;
        // The start of -1300 plus this 1300 gives 0, the middle of the screen. The start position,
        // plusPos and closedPos belong together: with a start of -1500 and the same offset, the
        // panel would end 200 too low.
        mover.plusPos = new Vector3(0, 1300, 0);
        mover.speedMove = 9f;
        lv.mover = mover;
        lv.closedPos = new Vector3(0, -1300, 0);
        var box = panel.transform;
        Img("Icon", box, new Vector2(-150, 290), new Vector2(80, 80), Color.white, WidgetPrefabs.Icon("levelup"));
        Label("Title", box, "레벨 업!", new Vector2(30, 290), new Vector2(280, 60), 38, TextAnchor.MiddleCenter, Palette.Rose, true);

        var badge = WidgetPrefabs.BuildGroupBadge(box, new Vector2(0, 120));
        var card = WidgetPrefabs.BuildIdolCard(box, new Vector2(0, 120));
        var sticker = WidgetPrefabs.BuildSticker(box, new Vector2(0, 110));
        var design = Img("Design", box, new Vector2(0, 120), new Vector2(180, 180), Color.white, WidgetPrefabs.Icon("design_1"));
        // The order is the index by which a picture is chosen: group badge, idol card, sticker,
        // design. They occupy the same spot and none is hidden here, so LvResult has to switch off
        // those that do not apply.
        lv.Profiles = new[] { badge.gameObject, card.gameObject, sticker.gameObject, design.gameObject };

        var levels = Img("Levels", box, new Vector2(0, -60), new Vector2(460, 70), Palette.Cream, WidgetPrefabs.Skin("panel_cream"));
        lv.lvText_Prev = Label("Prev", levels.transform, "", new Vector2(-120, 0), new Vector2(160, 56), 32, TextAnchor.MiddleCenter, Palette.SoftInk, true);
        Label("Arrow", levels.transform, "▶", new Vector2(0, 0), new Vector2(60, 56), 28, TextAnchor.MiddleCenter, Palette.Rose, true);
        lv.lvText_next = Label("Next", levels.transform, "", new Vector2(120, 0), new Vector2(160, 56), 36, TextAnchor.MiddleCenter, Palette.Rose, true);
        lv.comment = Label("Comment", box, "", new Vector2(0, -170), new Vector2(520, 110), 22, TextAnchor.MiddleCenter, Palette.Ink);
        lv.comment.fit = TextFit.Wrap;
        lv.okButton = WidgetPrefabs.SkinButton("OkButton", box, "확인", new Vector2(0, -290), new Vector2(240, 80), lv.ClickClose, fontSize: 28);
        cover.gameObject.SetActive(false);
        return lv;
    }

    // ------------------------------------------------------------------ the main-idol picker

    private static IdolMenu BuildIdolMenu(Transform canvas, UI_WorkList board, TileManager tm)
    {
        var (cover, panel) = Cover("IdolMenu", canvas, new Vector2(0, -60), new Vector2(700, 1080));
        var menu = cover.gameObject.AddComponent<IdolMenu>();
        menu._root = board;
        // The value is read once, at build time. The tile manager's mainIdol must already be set
        // when BuildPopups runs, and assigning a different one to it later does not reach the
        // menu.
        menu._diceMainIdol = tm.mainIdol;
        var box = panel.transform;
        Label("Title", box, "이번 시즌의 아이돌", new Vector2(0, 490), new Vector2(600, 50), 30, TextAnchor.MiddleCenter, Palette.Ink, true);
        var card = WidgetPrefabs.BuildProfileCard(box, new Vector2(0, 215));
        card.transform.localScale = new Vector3(0.56f, 0.56f, 1);
        menu.selProfile = card;
        Label("Hint", box, "보드를 걸어갈 아이돌을 골라 주세요", new Vector2(0, -50), new Vector2(600, 36), 22, TextAnchor.MiddleCenter, Palette.SoftInk);
        var list = UiFactory.Node("Members", box, new Vector2(0, -20), new Vector2(600, 0));
        // The top-edge pivot makes y -20 the upper edge of the member list, so extra rows extend
        // downwards and do not push up into the hint text.
        list.pivot = new Vector2(0.5f, 1f);
        menu._list = list.gameObject;
        // The list is 600 wide, so four cells of 130 fit in a row (520) and a fifth would not. The
        // cell is larger than the 110 circle to leave room around it.
        menu.cellSize = new Vector2(130, 150);
        menu.topMargin = 6f;
        // 450 equals three rows of 150. Measured from the list's top at -20, that ends at -470,
        // above the panel's lower edge at -540.
        menu.maxHeight = 450f;
        var item = WidgetPrefabs.BuildIdolCircle(list, Vector2.zero, 110);
        UiFactory.Anchor((RectTransform)item.transform, new Vector2(0.5f, 1f));
        item.gameObject.SetActive(false);
        // The menu gets the inactive circle as its pattern for a member cell, so the pattern
        // itself does not appear among the members.
        menu._item = item.gameObject;
        menu.closeButton = WidgetPrefabs.SkinButton("CloseButton", box, "닫기", new Vector2(262, 490), new Vector2(110, 56), menu.ClickClose, blue: true, fontSize: 22);
        cover.gameObject.SetActive(false);
        return menu;
    }

    /// <summary>The season idol's portrait on the board's header opens the picker.</summary>
    private static void AddIdolMenuButton(UI_WorkList board, IdolMenu menu)
    {
        // The ring is found by object name, so renaming "Header" or "IdolRing" on the board breaks
        // this link without an error: the method returns, no button is made and menu.openButton
        // stays unassigned.
        var ring = board.transform.Find("Header")?.Find("IdolRing");
        if (ring == null) return;
        // A fully transparent image stretched over the ring gives the button an area to be touched
        // without changing how the portrait looks. Colour tinting is turned off below, as there is
        // nothing visible to tint.
        var touch = Img("PickIdol", ring, Vector2.zero, Vector2.zero, Color.clear, touch: true);
        UiFactory.Fill(touch.rectTransform);
        var btn = touch.gameObject.AddComponent<Button>();
        btn.colorTint = false;
        btn.onClick.AddListener(menu.SetupData);
        menu.openButton = btn;
        // This button is put together from a bare component and not by SkinButton, so its click
        // sound is attached here explicitly.
        WidgetPrefabs.AddClickSound(btn);
        // The tag is a sibling of the ring, not a child, so the ring's own position has to be
        // added: a ring at (10, 20) gives a tag at (10, -38). The position is computed once and
        // does not follow the ring if it moves.
        var tag = Img("ChangeTag", ring.parent!, ((RectTransform)ring).anchoredPosition + new Vector2(0, -58), new Vector2(84, 30), Palette.Rose, WidgetPrefabs.Skin("name_back"));
        Label("Text", tag.transform, "교체", Vector2.zero, new Vector2(80, 28), 17, TextAnchor.MiddleCenter, Color.white, true);
    }

    // ------------------------------------------------------------------ the talk over the stage

    /// <summary>The band under the stage view, where an event's panel sits.</summary>
    private static (Vector2 centre, Vector2 size) UnderStage()
    {
        // StageViewport.y is the share of the screen height below the stage view, scaled here to
        // the 1280-high layout. With a value of 0.5 the band is 640 tall and its centre is 320 -
        // 640 = -320, measured from the middle of the screen, so its lower edge meets the screen's
        // at -640.
        float viewBottom = StageViewport.y * 1280f;
        return (new Vector2(0, viewBottom / 2f - 640f), new Vector2(720, viewBottom));
    }

    /// <summary>
    /// Builds the talk event in two stages under one layer: the band with the question and four
    /// answers, then a result panel that stays hidden until an answer has been handled. An answer
    /// goes to talk.SetupResult with its index, and the result's button goes to talk.ClickEnd.
    /// </summary>
    private static Talk_ACT BuildTalkPanel(Transform canvas, UI_Report report)
    {
        var layer = Layer("TalkPanel", canvas);
        var talk = layer.gameObject.AddComponent<Talk_ACT>();
        talk.p_report = report;
        var (centre, size) = UnderStage();
        var band = Img("Band", layer, centre, size, Palette.Cream, touch: true);
        // Positions inside the band count down from its top edge, so the content stays just under
        // the stage if the viewport changes. The lower answers end 260 + 110 + 48 = 418 below that
        // edge, so a shorter band would let them spill out.
        float top = size.y / 2f;
        talk.portraitImg = WidgetPrefabs.BuildIdolCircle(band.transform, new Vector2(-270, top - 100), 130);
        if (talk.portraitImg.IdolNameText) talk.portraitImg.IdolNameText!.gameObject.SetActive(false);
        var speech = Img("Speech", band.transform, new Vector2(75, top - 100), new Vector2(520, 160), Color.white, WidgetPrefabs.Skin("panel"));
        talk.textComment = Label("Situation", speech.transform, "", Vector2.zero, new Vector2(480, 140), 24, TextAnchor.MiddleCenter, Palette.Ink);
        for (int i = 0; i < 4; i++)
        {
            // Each answer needs its own copy of the counter. A lambda captures the loop variable
            // itself, which is 4 once the loop has ended, so without the copy every button would
            // report answer 4.
            int index = i;
            // Even numbers go left and odd ones right, and the integer division i / 2 gives the
            // row. Answer 3, for example, is at x 175 and y top - 370, in the second row on the
            // right.
            var pos = new Vector2(i % 2 == 0 ? -175 : 175, top - 260 - (i / 2) * 110);
            var b = WidgetPrefabs.SkinButton("Answer" + i, band.transform, "", pos, new Vector2(330, 96), () => talk.SetupResult(index), blue: i % 2 == 1, fontSize: 28);
            // The answer's text uses the label the button already has. It is moved right and
            // narrowed to make room for the icon on the left. The exclamation mark only silences
            // the compiler: a button without a label would throw on the next line.
            var label = UiFactory.LabelOf(b)!;
            label.rectTransform.anchoredPosition = new Vector2(36, 0);
            label.rectTransform.sizeDelta = new Vector2(230, 80);
            talk.IconBtn[i] = Img("Icon", b.transform, new Vector2(-110, 0), new Vector2(68, 68), Color.white);
            talk.textBtn[i] = label;
            talk.answerButtons[i] = b;
        }
        // The stickers array sets the count here, while the result pictures below use a fixed 4.
        // In both cases the array index is the number in the icon's name.
        for (int a = 0; a < talk.stickers.Length; a++) talk.stickers[a] = WidgetPrefabs.Icon("act_" + a.ToString(CultureInfo.InvariantCulture));

        // the result, over the stage and the band
        var result = Img("Result", layer, new Vector2(0, -170), new Vector2(680, 880), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        talk.resultEnd = result.gameObject;
        var rbox = result.transform;
        talk.resultImg = Img("ResultPicture", rbox, new Vector2(0, 330), new Vector2(150, 150), Color.white);
        talk.resultImg.preserveAspect = true;
        for (int i = 0; i < 4; i++) talk.resultImg_ITEM[i] = WidgetPrefabs.Icon("result_" + i.ToString(CultureInfo.InvariantCulture));
        talk.Text_summary = Label("Summary", rbox, "", new Vector2(0, 225), new Vector2(620, 50), 30, TextAnchor.MiddleCenter, Palette.Rose, true);
        var pb = WidgetPrefabs.BuildProfileMessage(rbox, new Vector2(-170, 20));
        pb.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        talk.profilebg = pb;
        var balloon = Img("Balloon", rbox, new Vector2(140, 20), new Vector2(340, 312), Palette.Cream, WidgetPrefabs.Skin("panel_cream"));
        talk.result_profile = WidgetPrefabs.BuildIdolCircle(balloon.transform, new Vector2(-110, 104), 70);
        if (talk.result_profile.IdolNameText) talk.result_profile.IdolNameText!.gameObject.SetActive(false);
        talk.reactionTitle = Label("Says", balloon.transform, "", new Vector2(40, 104), new Vector2(220, 30), 19, TextAnchor.MiddleLeft, Palette.SoftInk, true);
        talk.reactionTitle.fit = TextFit.OneLine;
        talk.Text_reaction = Label("Reaction", balloon.transform, "", new Vector2(0, -30), new Vector2(300, 220), 23, TextAnchor.MiddleCenter, Palette.Ink);
        talk._r_info = BuildRewardLine(rbox, new Vector2(0, -225));
        talk.endButton = WidgetPrefabs.SkinButton("EndButton", rbox, "확인", new Vector2(0, -345), new Vector2(240, 80), talk.ClickEnd, fontSize: 28);
        // Result and layer are switched off separately. Activating the layer alone brings up the
        // question with its answers, and the result appears only when its own object is activated
        // too.
        result.gameObject.SetActive(false);
        layer.gameObject.SetActive(false);
        return talk;
    }

    /// <summary>One reward line (620 x 76): icon, label with the change, and the value counting up.</summary>
    private static RewardInfo BuildRewardLine(Transform parent, Vector2 pos)
    {
        var back = Img("RewardLine", parent, pos, new Vector2(620, 76), Color.white, WidgetPrefabs.Skin("line_row"));
        var info = back.gameObject.AddComponent<RewardInfo>();
        info.icon = Img("Icon", back.transform, new Vector2(-262, 0), new Vector2(58, 58), Color.white);
        // Loads one icon per slot of reg_img, "line_0" upwards, so that the line can change its
        // picture by index. The icon image itself has no sprite until one of these is assigned.
        for (int i = 0; i < info.reg_img.Length; i++) info.reg_img[i] = WidgetPrefabs.Icon("line_" + i.ToString(CultureInfo.InvariantCulture));
        info.title = Label("Title", back.transform, "", new Vector2(-60, 0), new Vector2(330, 44), 21, TextAnchor.MiddleLeft, Palette.Ink, true);
        info.Data = WidgetPrefabs.BuildCountingText(back.transform, new Vector2(200, 0), new Vector2(180, 48), 28, TextAnchor.MiddleRight);
        info.Data.changeText!.color = Palette.Rose;
        return info;
    }

    // ------------------------------------------------------------------ the relation event

    private static Relation_ACT BuildRelationPanel(Transform canvas, UI_Report report)
    {
        // The layout follows the talk panel: a band under the stage for the dialogue and a
        // separate result popup, both under one layer. The next button calls rel.ClickNextStage to
        // move the dialogue on.
        var layer = Layer("RelationPanel", canvas);
        var rel = layer.gameObject.AddComponent<Relation_ACT>();
        rel.p_report = report;
        var (centre, size) = UnderStage();
        var band = Img("Band", layer, centre, size, Palette.Cream, touch: true);
        // The lowest item, the next button, ends 455 + 40 = 495 below the band's top. The band
        // must be at least that tall, which means a StageViewport.y of about 0.39 or more.
        float top = size.y / 2f;
        // Here the circles keep their own name labels, unlike the portraits in the talk panel,
        // because nothing else on this band is set up to name the two idols.
        rel.profileA = WidgetPrefabs.BuildIdolCircle(band.transform, new Vector2(-255, top - 120), 150);
        rel.profileB = WidgetPrefabs.BuildIdolCircle(band.transform, new Vector2(255, top - 120), 150);
        var speech = Img("Speech", band.transform, new Vector2(0, top - 300), new Vector2(660, 170), Color.white, WidgetPrefabs.Skin("panel"));
        rel.comment = Label("Line", speech.transform, "", Vector2.zero, new Vector2(610, 150), 25, TextAnchor.MiddleLeft, Palette.Ink);
        rel.comment.fit = TextFit.Wrap;
        rel.nextButton = WidgetPrefabs.SkinButton("NextButton", band.transform, "다음", new Vector2(0, top - 455), new Vector2(240, 80), rel.ClickNextStage, fontSize: 28);

        // the result popup
        var pop = Img("RelationPopup", layer, new Vector2(0, -130), new Vector2(640, 720), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        // Popup_Relation receives the two cards and the text fields, but the panel component keeps
        // control of the flow: the end button is stored on rel and calls rel.ClickEnd.
        var popup = pop.gameObject.AddComponent<Popup_Relation>();
        var box = pop.transform;
        Label("Title", box, "관계 변화", new Vector2(0, 300), new Vector2(500, 50), 32, TextAnchor.MiddleCenter, Palette.Ink, true);
        popup._idolA = WidgetPrefabs.BuildIdolCard(box, new Vector2(-170, 140));
        popup._idolB = WidgetPrefabs.BuildIdolCard(box, new Vector2(170, 140));
        Img("Heart", box, new Vector2(0, 150), new Vector2(90, 90), Color.white, WidgetPrefabs.Icon("event_relation"));
        popup._titleT = Label("Message", box, "", new Vector2(0, -30), new Vector2(560, 80), 23, TextAnchor.MiddleCenter, Palette.Ink);
        var values = Img("Values", box, new Vector2(0, -150), new Vector2(560, 110), Palette.Cream, WidgetPrefabs.Skin("panel_cream"));
        popup._addValT = Label("Change", values.transform, "", new Vector2(-180, 0), new Vector2(160, 60), 40, TextAnchor.MiddleCenter, Palette.Rose, true);
        popup._resultT = Label("Value", values.transform, "", new Vector2(20, 14), new Vector2(200, 50), 34, TextAnchor.MiddleCenter, Palette.Ink, true);
        popup.relationText = Label("Label", values.transform, "", new Vector2(170, -14), new Vector2(200, 40), 22, TextAnchor.MiddleCenter, Palette.Blue, true);
        rel.endButton = WidgetPrefabs.SkinButton("EndButton", box, "확인", new Vector2(0, -280), new Vector2(240, 80), rel.ClickEnd, fontSize: 28);
        rel._popup = popup;
        // The popup is hidden on its own as well as through the layer, so opening the relation
        // event shows the dialogue first and not last time's or an empty result.
        pop.gameObject.SetActive(false);
        layer.gameObject.SetActive(false);
        return rel;
    }
}
