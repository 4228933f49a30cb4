/*
 * Builds four full-screen panels for the play scene in code: the season design choice, the goals,
 * the season-end report and the work levels with their funding rows. BuildSeasonPanels is the
 * entry; it needs the canvas, the manager and a finished board panel, and stores each panel's
 * component on the manager or the board so that other code can open it. Each builder makes a
 * cover, adds the component to it, fills the component's fields with the widgets it creates and
 * leaves the cover inactive. Rows and cards that repeat are built once under an inactive
 * "Templates" node and handed over as patterns to copy.
 */
using System.Globalization;
using Backstage.Engine;
using Backstage.Stage;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Play;

// The play scene's season panels: the design choice, the goal panel and the season-end report.
// Each lies over the board panel (under the stage panel and every popup) and covers the screen
// while it is open, so the board under it takes no touches.
public static partial class PlayScene
{
    /// <summary>Builds the season panels and hands them to the screen's components.</summary>
    private static void BuildSeasonPanels(Transform canvas, UImgr_play mgr, UI_WorkList board)
    {
        // A builder returns a component whose cover is switched off but whose fields are already
        // filled, so the references stored here are usable before a panel is first shown. The
        // design choice and the work levels hang on the board, the goals and the report on the
        // manager.
        var design = BuildDesignList(canvas, mgr);
        board.p_design = design;
        var order = BuildGoalPanel(canvas);
        mgr.p_order = order;
        var report = BuildSeasonReport(canvas, mgr);
        mgr.p_seasonEnd = report;
        var powerup = BuildWorkPowerup(canvas, mgr);
        board.p_powerup = powerup;
        // Has to follow BuildWorkPowerup, because the button keeps a reference to this very
        // panel's SetupData.
        AddPowerupButton(board, powerup);

        // right above the board panel, in this order: the work levels, the goals, the report, the design choice on top
        int at = board.transform.GetSiblingIndex();
        // New canvas children are appended last, so without this loop the covers would lie over
        // the stage panel and the popups, which PlayScene.Build creates earlier. With the board at
        // index 3, the layers take 4, 5, 6 and 7 and what was there moves up. The covers start out
        // behind the board in the child list, so moving them forward leaves the board's own index
        // unchanged. The array's order is the drawing order, the last one on top.
        foreach (var layer in new[] { powerup.layer, order.layer, report.layer, design.layer })
            layer!.transform.SetSiblingIndex(++at);
    }

    /// <summary>The board's button that opens the work levels, beside the home button.</summary>
    private static void AddPowerupButton(UI_WorkList board, WorkPowerup powerup)
    {
        // The button is found its place by the child name "Bottom". If the board has no such
        // child, no button is made and the work levels panel still exists, only without this way
        // in.
        var bottom = board.transform.Find("Bottom");
        if (bottom == null) return;
        RoundButton("PowerupButton", bottom, "일정투자", "icon/levelup", new Vector2(82, -30), powerup.SetupData, out _);
    }

    /// <summary>
    /// Makes the full-screen backing that a panel is built on. The zero size is only a placeholder
    /// until Fill stretches it over the canvas, and touch is on so that the cover takes the taps
    /// meant for what lies under it. It is returned active; each builder switches it off as its
    /// last step.
    /// </summary>
    private static RectTransform SeasonCover(string name, Transform canvas)
    {
        var cover = Img(name, canvas, Vector2.zero, Vector2.zero, Color.white, WidgetPrefabs.Skin("cover"), touch: true);
        UiFactory.Fill(cover.rectTransform);
        return cover.rectTransform;
    }

    // ------------------------------------------------------------------ the design choice

    /// <summary>Where the design panel rests when open, and how far below it waits while closed.</summary>
    public static readonly Vector2 DesignPanelPos = new(0, -60);
    /// <summary>
    /// The closed panel is built this far below DesignPanelPos and the same distance is given to
    /// the slide as its upward travel: -60 - 1300 = -1360, and -1360 + 1300 = -60. Both uses must
    /// read this one constant, or the panel comes to rest off its place.
    /// </summary>
    public const float DesignPanelSlide = 1300f;

    /// <summary>
    /// Builds the design choice closed: the panel waits below its resting place, inactive, inside
    /// an inactive cover. Its buttons call straight into the PlayDesignList created here, so the
    /// component is added before they are.
    /// </summary>
    private static PlayDesignList BuildDesignList(Transform canvas, UImgr_play mgr)
    {
        var cover = SeasonCover("DesignList", canvas);
        var list = cover.gameObject.AddComponent<PlayDesignList>();
        list._root = mgr;
        list.layer = cover.gameObject;
        var mover = WidgetPrefabs.BuildSlidingPanel(cover, DesignPanelPos - new Vector2(0, DesignPanelSlide), new Vector2(700, 900), new Vector3(0, DesignPanelSlide, 0), 7f);
        list.mover = mover;
        // Everything the player sees on the panel is parented to the moving object, not to the
        // cover, so it travels with the slide while the cover stays put.
        var panel = mover.movePanel!.transform;
        // The moving panel has its own switch besides the cover's, so activating the cover alone
        // does not show it.
        mover.movePanel.SetActive(false);

        Label("Title", panel, "시즌 디자인", new Vector2(0, 395), new Vector2(600, 56), 34, TextAnchor.MiddleCenter, Palette.Ink, true);
        list.profile = WidgetPrefabs.BuildIdolCircle(panel, new Vector2(-262, 274), 110);
        // The portrait only illustrates the speech bubble, so its button, if the circle has one,
        // is turned off.
        if (list.profile._btn) list.profile._btn!.interactable = false;
        var bubble = Img("Bubble", panel, new Vector2(70, 280), new Vector2(470, 96), Color.white, WidgetPrefabs.Skin("panel"));
        Label("Text", bubble.transform, "매니저님, 이번 시즌은\n어떤 일정으로 진행할까요?", Vector2.zero, new Vector2(440, 84), 24, TextAnchor.MiddleCenter, Palette.SoftInk);

        var view = Img("Cards", panel, new Vector2(0, -20), new Vector2(664, 470), new Color(1, 1, 1, 0.6f), WidgetPrefabs.Skin("panel"), touch: true);
        // The cell must stay equal to the size of BuildDesignCard's card, 236 x 440, since the
        // card's children sit at fixed offsets from its centre. The 15 of padding and the 440 of
        // card make 455, which fits the view's height of 470.
        var content = WidgetPrefabs.ScrollGrid(view, horizontal: true, new Vector2(236, 440), new Vector2(12, 0), new RectOffset(12, 0, 15, 0));
        list.listTarget = content.gameObject;
        Label("Hint", panel, "카드를 옆으로 밀면 다른 디자인도 볼 수 있어요", new Vector2(0, -278), new Vector2(640, 34), 20, TextAnchor.MiddleCenter, Palette.SoftInk);

        // Only this parent is inactive; the card under it keeps its own active flag on. A copy
        // placed under an active parent therefore shows without being switched on first.
        var templates = UiFactory.Node("Templates", cover, Vector2.zero, Vector2.zero);
        templates.gameObject.SetActive(false);
        list._item = BuildDesignCard(templates).gameObject;

        WidgetPrefabs.SkinButton("Cancel", panel, "닫기", new Vector2(-228, -370), new Vector2(180, 84), list.ClickFinalCancel, blue: true, fontSize: 28);
        // Two buttons share one place. This one is a prompt with no action that cannot be pressed;
        // the confirm button starts hidden. Just one of them should be active at a time, or they
        // overlap.
        var wait = WidgetPrefabs.SkinButton("PickFirst", panel, "디자인을 골라 주세요", new Vector2(100, -370), new Vector2(420, 84), null, fontSize: 26);
        wait.interactable = false;
        var confirm = WidgetPrefabs.SkinButton("Confirm", panel, "이 디자인으로 시작", new Vector2(100, -370), new Vector2(420, 84), list.ClickFinalDesign, fontSize: 28);
        confirm.gameObject.SetActive(false);
        // The order is part of the contract: index 0 is the prompt, index 1 the confirm button.
        list.buttons = new[] { wait.gameObject, confirm.gameObject };
        cover.gameObject.SetActive(false);
        return list;
    }

    /// <summary>A design card (236 x 440): number, icon, title and summary; the pick frame; the cover of a design not open yet.</summary>
    private static DesignItem BuildDesignCard(Transform parent)
    {
        var back = Img("DesignCard", parent, Vector2.zero, new Vector2(236, 440), Color.white, WidgetPrefabs.Skin("frame_card"), touch: true);
        var card = back.gameObject.AddComponent<DesignItem>();
        card.button = back.gameObject.AddComponent<Button>();
        card.button.targetGraphic = back;
        WidgetPrefabs.AddClickSound(card.button);
        // The icon array's own length decides how many pictures are looked up, named design_0,
        // design_1 and so on, so a longer array needs further pictures with the next numbers. The
        // invariant culture keeps the names the same under any system language.
        for (int i = 0; i < card.icons.Length; i++) card.icons[i] = WidgetPrefabs.Icon("design_" + i.ToString(CultureInfo.InvariantCulture));

        // the design's index is bookkeeping, not something a player reads: its badge stays hidden
        var badge = Img("NumberBack", back.transform, new Vector2(-82, 184), new Vector2(48, 48), Palette.Rose, WidgetPrefabs.Skin("name_back"));
        // The label is made although its badge is hidden, so that card.number is set and code can
        // write to it.
        card.number = Label("Number", badge.transform, "", Vector2.zero, new Vector2(44, 44), 24, TextAnchor.MiddleCenter, Color.white, true);
        badge.gameObject.SetActive(false);
        card.targetIcon = Img("Icon", back.transform, new Vector2(0, 104), new Vector2(136, 136), Color.white);
        card.targetIcon.preserveAspect = true;
        card.title = Label("Title", back.transform, "", new Vector2(0, 8), new Vector2(216, 44), 27, TextAnchor.MiddleCenter, Palette.Ink, true);
        Img("Line", back.transform, new Vector2(0, -22), new Vector2(170, 4), Palette.Blush);
        card.summary = Label("Summary", back.transform, "", new Vector2(0, -110), new Vector2(196, 160), 21, TextAnchor.UpperCenter, Palette.SoftInk);

        var pick = Img("Picked", back.transform, Vector2.zero, Vector2.zero, Palette.Rose, WidgetPrefabs.Skin("frame_rare"));
        UiFactory.Fill(pick.rectTransform, -4);
        // The tick is a child of the pick frame, so switching _selectCover shows or hides both
        // together.
        var tick = Img("Tick", pick.transform, new Vector2(84, 186), new Vector2(52, 52), Color.white, WidgetPrefabs.Icon("goal_done"));
        tick.preserveAspect = true;
        card._selectCover = pick.gameObject;
        pick.gameObject.SetActive(false);

        // Created after the pick frame, so it draws over the card's contents and the frame alike.
        // The lock and the notice are its children and come and go with it through card._ready.
        var ready = Img("NotOpen", back.transform, Vector2.zero, Vector2.zero, new Color(0.3f, 0.27f, 0.4f, 0.6f), WidgetPrefabs.Skin("panel"));
        UiFactory.Fill(ready.rectTransform, 6);
        // the lock sits on the icon's corner and the notice on a pill at the card's foot, so the title and summary still read
        Img("Lock", ready.transform, new Vector2(52, 60), new Vector2(64, 64), Color.white, WidgetPrefabs.Icon("lock"));
        var pill = Img("TextBack", ready.transform, new Vector2(0, -166), new Vector2(150, 50), Palette.Ink, WidgetPrefabs.Skin("name_back"));
        Label("Text", pill.transform, "준비중", Vector2.zero, new Vector2(146, 46), 26, TextAnchor.MiddleCenter, Color.white, true);
        card._ready = ready.gameObject;
        ready.gameObject.SetActive(false);
        return card;
    }

    // ------------------------------------------------------------------ the goals

    private static PlayOrder BuildGoalPanel(Transform canvas)
    {
        // Unlike the other three builders, this one takes no manager: the close button and the
        // fields it fills are all on the PlayOrder itself.
        var cover = SeasonCover("GoalPanel", canvas);
        var order = cover.gameObject.AddComponent<PlayOrder>();
        order.layer = cover.gameObject;
        var panel = Img("Panel", cover, new Vector2(0, -50), new Vector2(700, 1010), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        Label("Title", panel.transform, "시즌 목표", new Vector2(0, 448), new Vector2(600, 56), 34, TextAnchor.MiddleCenter, Palette.Ink, true);

        var head = Img("Head", panel.transform, new Vector2(0, 352), new Vector2(640, 118), Color.white, WidgetPrefabs.Skin("panel_dark"));
        // The slots are fixed: headText[0] is the left-hand rate, headText[1] the right-hand
        // count. The two labels are 300 wide and centred at -150 and 150, so they meet in the
        // middle without overlapping.
        order.headText[0] = Label("Rate", head.transform, "", new Vector2(-150, 24), new Vector2(300, 44), 28, TextAnchor.MiddleLeft, Color.white, true);
        order.headText[1] = Label("Count", head.transform, "", new Vector2(150, 24), new Vector2(300, 44), 28, TextAnchor.MiddleRight, Color.white, true);
        order.headbar = WidgetPrefabs.Gauge("Gauge", head.transform, new Vector2(0, -28), new Vector2(590, 28), Palette.Lemon);

        var view = Img("Rows", panel.transform, new Vector2(0, -50), new Vector2(664, 672), new Color(1, 1, 1, 0f), null, touch: true);
        // The cell matches the full goal row, 652 x 120. Five rows take 4 + 5 * 120 + 4 * 8 = 636
        // of the view's 672, so a strip of the sixth shows at the bottom and hints that the list
        // scrolls.
        var content = WidgetPrefabs.ScrollGrid(view, horizontal: false, new Vector2(652, 120), new Vector2(0, 8), new RectOffset(6, 0, 4, 0));
        order.listTarget = content.gameObject;

        var templates = UiFactory.Node("Templates", cover, Vector2.zero, Vector2.zero);
        templates.gameObject.SetActive(false);
        order.listItem = BuildGoalRow(templates, false).gameObject;

        WidgetPrefabs.SkinButton("Close", panel.transform, "닫기", new Vector2(0, -446), new Vector2(240, 76), order.ClickClose, blue: true, fontSize: 28);
        cover.gameObject.SetActive(false);
        return order;
    }

    /// <summary>
    /// A goal row: the idol's portrait on the left for idol goals, the label and the target line,
    /// the gauge, the done mark, and (the full row of the goal panel) the info line under the gauge.
    /// </summary>
    private static OrderItem BuildGoalRow(Transform parent, bool compact)
    {
        // The two sizes repeat the grid cells of the lists that use them: 640 x 60 in the season
        // report, 652 x 120 in the goal panel. Change a size here and its grid cell together.
        var size = compact ? new Vector2(640, 60) : new Vector2(652, 120);
        var back = Img("GoalRow", parent, Vector2.zero, size, Color.white, WidgetPrefabs.Skin(compact ? "line_row" : "panel"));
        var row = back.gameObject.AddComponent<OrderItem>();
        float left = -size.x / 2f;
        float portrait = compact ? 52 : 84;
        // The circle is placed by its centre. In a full row that is -326 + 14 + 42 = -270, which
        // leaves 14 between the row's edge and the portrait.
        var circle = WidgetPrefabs.BuildIdolCircle(back.transform, new Vector2(left + 14 + portrait / 2f, compact ? -16 : -12), portrait);
        // The name and the button belong to the shared idol circle; in a goal row the portrait is
        // a plain picture, so both are turned off where they exist.
        if (circle.IdolNameText) circle.IdolNameText!.gameObject.SetActive(false);
        if (circle._btn) circle._btn!.interactable = false;
        row.idolProfile = circle;
        circle.gameObject.SetActive(false);

        float x0 = left + 24;                         // the text column starts at the row's left edge,
        // The inset is measured from x0, not from the row's edge. In a full row it is 84 + 4 = 88,
        // which moves the text from -302 to -214; the portrait ends at -228, so 14 stays free. The
        // compact row, with 56, gets the same gap.
        row.portraitInset = portrait + 4;             // and moves right of the portrait when an idol goal shows one
        float x1 = size.x / 2f - (compact ? 60 : 74); // and ends left of the done mark
        float w = x1 - x0;
        float top = compact ? 11 : 34;
        // Labels are placed by their centres, so the shares are halved in the offsets: this one
        // covers the first 66% of the column and the target the last 34%, meeting without overlap.
        // In a full row w is 252 + 302 = 554, and the split falls near x = 64. Changing one share
        // means changing its offset and the other label too.
        row.textCmt[0] = Label("Label", back.transform, "", new Vector2(x0 + w * 0.33f, top), new Vector2(w * 0.66f, 34), compact ? 21 : 24, TextAnchor.MiddleLeft, Palette.Ink, true);
        row.textCmt[1] = Label("Target", back.transform, "", new Vector2(x1 - w * 0.17f, top), new Vector2(w * 0.34f, 34), compact ? 20 : 22, TextAnchor.MiddleRight, Palette.Rose, true);
        row._orderBar = WidgetPrefabs.Gauge("Gauge", back.transform, new Vector2(x0 + w / 2f, compact ? -15 : -2), new Vector2(w, compact ? 16 : 20), Palette.Mint);
        var done = Img("Done", back.transform, new Vector2(size.x / 2f - (compact ? 32 : 40), 0), new Vector2(compact ? 46 : 58, compact ? 46 : 58), Color.white, WidgetPrefabs.Icon("goal_done"));
        done.preserveAspect = true;
        row.successObj = done.gameObject;
        done.gameObject.SetActive(false);
        // Compact rows have no info line and row.comment is not assigned here for them, so code
        // that fills a row has to allow for that. On a full row the line's parent starts hidden,
        // and setting the text alone does not show it.
        if (!compact)
        {
            var info = UiFactory.Node("Info", back.transform, new Vector2(x0 + w / 2f, -34), new Vector2(w, 30));
            row.comment = Label("Text", info, "", Vector2.zero, new Vector2(w, 30), 18, TextAnchor.MiddleLeft, Palette.SoftInk);
            row.comment.fit = TextFit.OneLine;   // a goal may name an idol
            info.gameObject.SetActive(false);
        }
        return row;
    }

    // ------------------------------------------------------------------ the season-end report

    private static ReportSeasonEnd BuildSeasonReport(Transform canvas, UImgr_play mgr)
    {
        // Builds the report with empty labels for the grade, the goals, the bonus and the ranking;
        // the component receives the references and the values are written later.
        var cover = SeasonCover("SeasonReport", canvas);
        var report = cover.gameObject.AddComponent<ReportSeasonEnd>();
        report._root = mgr;
        report.layer = cover.gameObject;
        var panel = Img("Panel", cover, new Vector2(0, -40), new Vector2(700, 1060), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        var p = panel.transform;
        Label("Title", p, "시즌 결산", new Vector2(0, 476), new Vector2(600, 60), 38, TextAnchor.MiddleCenter, Palette.Ink, true);

        var gradeBox = Img("Grade", p, new Vector2(0, 380), new Vector2(640, 110), Color.white, WidgetPrefabs.Skin("panel"));
        Label("GradeTitle", gradeBox.transform, "시즌 평가", new Vector2(-150, 0), new Vector2(260, 50), 30, TextAnchor.MiddleLeft, Palette.SoftInk, true);
        var disc = WidgetPrefabs.Disc("GradeDisc", gradeBox.transform, new Vector2(200, 0), 92, Palette.Ink);
        report.classBack = disc;
        report.seasonClass = Label("Class", disc.transform, "", Vector2.zero, new Vector2(92, 92), 58, TextAnchor.MiddleCenter, Color.white, true);
        report.seasonClass.effect = Text.Effect.Shadow;
        report.seasonClass.effectColor = Palette.Ink.WithAlpha(0.4f);

        Label("GoalsTitle", p, "시즌 목표", new Vector2(-200, 298), new Vector2(240, 36), 24, TextAnchor.MiddleLeft, Palette.SoftInk, true);
        var rows = UiFactory.Node("Goals", p, new Vector2(0, 276), new Vector2(640, 0));
        // With the pivot on the top edge, y = 276 is where the first row begins and the height
        // extends downward from there.
        rows.pivot = new Vector2(0.5f, 1f);
        var grid = rows.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(640, 60);
        grid.spacing = new Vector2(0, 6);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 1;
        // Room for eight compact rows of 60 with a gap of 6 each: 528 high, from 276 down to -252,
        // while the bonus strip begins at -260. This list has neither scrolling nor a mask, so a
        // ninth row would run into the strip.
        rows.sizeDelta = new Vector2(640, 8 * 66);
        report._list = rows.gameObject;
        var templates = UiFactory.Node("Templates", cover, Vector2.zero, Vector2.zero);
        templates.gameObject.SetActive(false);
        // Uses the same row builder as the goal panel in its compact form, whose 640 x 60 equals
        // the grid cell set above.
        report._orderItem = BuildGoalRow(templates, true).gameObject;

        var bonus = Img("Bonus", p, new Vector2(0, -298), new Vector2(640, 76), Palette.Lemon, WidgetPrefabs.Skin("panel"));
        Img("Star", bonus.transform, new Vector2(-272, 0), new Vector2(52, 52), Color.white, WidgetPrefabs.Icon("result_0"));
        Label("BonusTitle", bonus.transform, "목표 달성 보너스", new Vector2(-90, 0), new Vector2(300, 44), 26, TextAnchor.MiddleLeft, Palette.Ink, true);
        report._getSPnum = Label("SP", bonus.transform, "", new Vector2(230, 0), new Vector2(140, 56), 38, TextAnchor.MiddleRight, Palette.Rose, true);

        var rank = Img("Rank", p, new Vector2(0, -386), new Vector2(640, 86), Color.white, WidgetPrefabs.Skin("panel"));
        string[] titles = { "그룹 순위", "포인트", "참여" };
        // The bound of 3 ties the titles to the slots of _rankText. The columns are centred at
        // -213, 0 and 213, and at 200 wide each they leave 13 between them.
        for (int i = 0; i < 3; i++)
        {
            float x = -213 + i * 213;
            Label("RankTitle" + i, rank.transform, titles[i], new Vector2(x, 22), new Vector2(200, 30), 20, TextAnchor.MiddleCenter, Palette.SoftInk);
            report._rankText[i] = Label("RankText" + i, rank.transform, "", new Vector2(x, -14), new Vector2(200, 40), 28, TextAnchor.MiddleCenter, Palette.Ink, true);
            report._rankText[i]!.fit = TextFit.OneLine;
        }
        WidgetPrefabs.SkinButton("NewSeason", p, "새 시즌 시작", new Vector2(0, -474), new Vector2(380, 76), report.ClickNewSeason, fontSize: 30);
        cover.gameObject.SetActive(false);
        return report;
    }

    // ------------------------------------------------------------------ the work levels and funding

    private static readonly string[] FigureTitles = { "랭킹포인트", "수익", "팬", "BP 소모", "컨디션" };

    /// <summary>
    /// Builds the panel from top to bottom: the selected group, the chosen kind of work with its
    /// level and figures, the strip of sub-kinds, and the funding rows. The strip and the funding
    /// list start empty; only their containers and patterns are made here.
    /// </summary>
    private static WorkPowerup BuildWorkPowerup(Transform canvas, UImgr_play mgr)
    {
        var cover = SeasonCover("WorkPowerup", canvas);
        var wp = cover.gameObject.AddComponent<WorkPowerup>();
        wp._root = mgr;
        wp.layer = cover.gameObject;
        var panel = Img("Panel", cover, new Vector2(0, -35), new Vector2(700, 1090), Color.white, WidgetPrefabs.Skin("popup"), touch: true);
        var p = panel.transform;
        Label("Title", p, "일정 레벨", new Vector2(0, 498), new Vector2(400, 56), 34, TextAnchor.MiddleCenter, Palette.Ink, true);

        // the selected group: a round badge and its popularity level, clear of the panel's rim and the card under it
        var badgeRoot = UiFactory.Node("Group", p, new Vector2(-276, 498), new Vector2(56, 56));
        var ring = WidgetPrefabs.Disc("Ring", badgeRoot, Vector2.zero, 56, Palette.Rose);
        // The lettered disc lies under the photo frame of the same size. While the frame is hidden
        // the "G" shows; switching imageParent on covers it, so the fallback needs no switch of
        // its own. Both are 48 wide in a ring of 56, which leaves a rim of 4.
        var empty = WidgetPrefabs.Disc("NoPhoto", ring.transform, Vector2.zero, 48, Palette.Blush);
        Label("Mark", empty.transform, "G", Vector2.zero, new Vector2(44, 44), 24, TextAnchor.MiddleCenter, Palette.Pink, true);
        var photo = WidgetPrefabs.Disc("PhotoFrame", ring.transform, Vector2.zero, 48, Palette.Cream);
        var badge = badgeRoot.gameObject.AddComponent<GroupListID>();
        badge.imageParent = photo.gameObject;
        badge.imageTarget = Img("Photo", photo.transform, Vector2.zero, Vector2.zero);
        UiFactory.Fill(badge.imageTarget.rectTransform);
        badge.imageTarget.preserveAspect = true;
        photo.gameObject.SetActive(false);
        wp.groupProfile = badge;
        var lvBack = Img("GroupLv", p, new Vector2(-200, 498), new Vector2(84, 32), Palette.Rose, WidgetPrefabs.Skin("name_back"));
        wp.grouplv = Label("Lv", lvBack.transform, "", Vector2.zero, new Vector2(80, 30), 18, TextAnchor.MiddleCenter, Color.white, true);

        // the chosen kind: its card, level and experience, and what a work of it pays
        wp.area = BuildWorkCard(p, new Vector2(0, 388));
        // The caption is found by its path of names inside the work card. If either name is
        // missing the lookup gives null and the card simply keeps the caption it was built with.
        var hint = wp.area.transform.Find("TitleLayer")?.Find("Hint")?.gameObject.GetComponent<Text>();
        if (hint != null) hint.text = "선택한 일정";

        var lvBox = Img("Level", p, new Vector2(0, 272), new Vector2(640, 70), Color.white, WidgetPrefabs.Skin("panel"));
        Label("LvTitle", lvBox.transform, "일정 레벨", new Vector2(-232, 0), new Vector2(140, 36), 22, TextAnchor.MiddleLeft, Palette.SoftInk, true);
        var workLv = lvBox.gameObject.AddComponent<WorkLVobj>();
        workLv.lvText = Label("LvText", lvBox.transform, "", new Vector2(-150, 0), new Vector2(60, 44), 30, TextAnchor.MiddleCenter, Palette.Rose, true);
        workLv.exp = WidgetPrefabs.Gauge("Exp", lvBox.transform, new Vector2(40, 0), new Vector2(300, 22), Palette.Sky);
        workLv.expText = Label("ExpText", lvBox.transform, "", new Vector2(250, 0), new Vector2(110, 36), 20, TextAnchor.MiddleRight, Palette.SoftInk, true);
        wp.workLV = workLv;

        var figures = Img("Figures", p, new Vector2(0, 170), new Vector2(640, 108), Color.white, WidgetPrefabs.Skin("panel"));
        // The values follow the order of FigureTitles, and the assignment after the loop hands
        // them out by position, so reordering the titles means reordering the fields. Five columns
        // of 128 fill the 640 of the panel, from -256 to 256; a sixth would be centred at 384,
        // outside it.
        var values = new Text[FigureTitles.Length];
        for (int i = 0; i < FigureTitles.Length; i++)
        {
            float x = -256 + i * 128;
            Label("FigureTitle" + i, figures.transform, FigureTitles[i], new Vector2(x, 24), new Vector2(124, 30), 18, TextAnchor.MiddleCenter, Palette.SoftInk);
            // The first three figures, what the work brings in, are rose; the last two, what it
            // costs, are blue. The split goes by index and so also depends on the order of the
            // titles.
            values[i] = Label("Figure" + i, figures.transform, "", new Vector2(x, -14), new Vector2(124, 36), 21, TextAnchor.MiddleCenter, i < 3 ? Palette.Rose : Palette.Blue, true);
        }
        (wp.rankText, wp.moneyText, wp.fanText, wp.costBP, wp.costHP) = (values[0], values[1], values[2], values[3], values[4]);

        // the kind's sub-kinds, small cards in a strip
        var subView = Img("SubKinds", p, new Vector2(0, 60), new Vector2(640, 100), new Color(1, 1, 1, 0f), null, touch: true);
        // The cell equals the holder's size below. At 386 wide, one card and part of the next fit
        // in the 640 of the strip, which shows that it can be pushed sideways.
        var subContent = WidgetPrefabs.ScrollGrid(subView, horizontal: true, new Vector2(386, 94), new Vector2(8, 0), new RectOffset(2, 0, 3, 0));
        wp._sublist = subContent.gameObject;

        var templates = UiFactory.Node("Templates", cover, Vector2.zero, Vector2.zero);
        templates.gameObject.SetActive(false);
        // a sub-kind card: the work card at 0.62 in a holder the strip's grid lays out, the holder its button
        var holder = Img("SubKind", templates, Vector2.zero, new Vector2(386, 94), new Color(1, 1, 1, 0f), null, touch: true);
        // The holder's image is fully transparent but takes touches, so the whole cell acts as the
        // button.
        var subBtn = holder.gameObject.AddComponent<Button>();
        subBtn.targetGraphic = holder;
        subBtn.colorTint = false;
        WidgetPrefabs.AddClickSound(subBtn);
        var sub = BuildWorkCard(holder.transform, Vector2.zero);
        // Only the card is scaled, so the holder keeps the 386 x 94 the grid works with. At 0.62
        // that leaves room for a card of about 622 x 151 in its own units.
        sub.transform.localScale = new Vector3(0.62f, 0.62f, 1f);
        var subHint = sub.transform.Find("TitleLayer")?.Find("Hint")?.gameObject.GetComponent<Text>();
        if (subHint != null) subHint.text = "눌러서 보기";
        // The pattern is the holder, not the card: in a copy the button is on the root and the
        // work card is a child.
        wp._subitem = holder.gameObject;

        // the eight funding rows
        var view = Img("Funding", p, new Vector2(0, -230), new Vector2(660, 440), new Color(1, 1, 1, 0f), null, touch: true);
        // The cell matches BuildFundingRow's 648 x 108. Three rows and their gaps end at 352 of
        // the view's 440, so 88 of the fourth row show and the rest is reached by scrolling.
        var content = WidgetPrefabs.ScrollGrid(view, horizontal: false, new Vector2(648, 108), new Vector2(0, 8), new RectOffset(6, 0, 4, 0));
        wp._list = content.gameObject;
        wp._item = BuildFundingRow(templates).gameObject;

        WidgetPrefabs.SkinButton("Close", p, "닫기", new Vector2(0, -498), new Vector2(240, 74), wp.CloseLayer, blue: true, fontSize: 28);
        cover.gameObject.SetActive(false);
        return wp;
    }

    /// <summary>A funding row (648 x 108): picture, title, level and experience, price, and the fund button under its cover.</summary>
    private static PurchaseItem BuildFundingRow(Transform parent)
    {
        // Builds one row with two separate buttons: the row itself, through rowButton, and the
        // smaller fund button at its right end. Neither is given an action here.
        var back = Img("FundRow", parent, Vector2.zero, new Vector2(648, 108), Color.white, WidgetPrefabs.Skin("panel"), touch: true);
        var row = back.gameObject.AddComponent<PurchaseItem>();
        row.rowButton = back.gameObject.AddComponent<Button>();
        row.rowButton.targetGraphic = back;
        row.rowButton.colorTint = false;

        var picBack = Img("PicBack", back.transform, new Vector2(-262, 0), new Vector2(96, 86), Palette.Blush);
        // The mask cuts the picture to the frame's 96 x 86. The picture starts hidden, leaving the
        // plain frame until there is one to show.
        picBack.gameObject.AddComponent<Mask>();
        var area = picBack.gameObject.AddComponent<PlayAreaObject>();
        area.areaImage = Img("Pic", picBack.transform, Vector2.zero, new Vector2(96, 86), Color.white);
        area.areaImage.preserveAspect = true;
        area.areaImage.gameObject.SetActive(false);
        row.workArea = area;

        row.title = Label("Title", back.transform, "", new Vector2(-114, 28), new Vector2(180, 36), 24, TextAnchor.MiddleLeft, Palette.Ink, true);
        row._lv = Label("Lv", back.transform, "", new Vector2(60, 28), new Vector2(110, 34), 22, TextAnchor.MiddleRight, Palette.Rose, true);
        row.exp = WidgetPrefabs.Gauge("Exp", back.transform, new Vector2(-34, -2), new Vector2(340, 18), Palette.Sky);
        Img("MP", back.transform, new Vector2(-190, -34), new Vector2(28, 28), Color.white, WidgetPrefabs.Icon("reward_1"));
        row.costText = Label("Cost", back.transform, "", new Vector2(-84, -34), new Vector2(180, 30), 20, TextAnchor.MiddleLeft, Palette.SoftInk, true);

        // The caption is left empty because the visible text is a label of its own, added after
        // the cover.
        var fund = WidgetPrefabs.SkinButton("Fund", back.transform, "", new Vector2(228, 0), new Vector2(156, 72), null, fontSize: 22);
        row.fundBtn = fund;
        // Has the fund button's exact place and size and takes touches, so while it is active it
        // both dims the button and keeps taps from it. Move or resize the two together.
        var cover = Img("Cover", back.transform, new Vector2(228, 0), new Vector2(156, 72), new Color(0.3f, 0.27f, 0.4f, 0.75f), WidgetPrefabs.Skin("panel"), touch: true);
        row.cover = cover.gameObject;
        cover.gameObject.SetActive(false);
        // Created after the cover so that it draws on top: the text stays readable whether the
        // cover is shown or not. As a child of the button it would be dimmed along with it.
        row.buttonText = Label("FundText", back.transform, PurchaseItem.FundText, new Vector2(228, 0), new Vector2(150, 60), 23, TextAnchor.MiddleCenter, Color.white, true);
        row.buttonText.effect = Text.Effect.Shadow;
        row.buttonText.effectColor = Palette.Ink.WithAlpha(0.35f);
        return row;
    }
}
