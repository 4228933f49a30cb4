/*
 * Checks the small widgets that several screens share: the top bar with its menu, the sliding
 * panel, the counting text, the group badge, the message popup, the sticker, the portrait panel,
 * the click sound and the cursor mark. Each test builds its widget in a fresh WidgetWorld and
 * drives it by calls or taps. Whatever moves, counts or plays advances only when the test steps
 * the host, so a test can count frames and look at states in between.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;
using static Backstage.Tests.GameWorld;

namespace Backstage.Tests.Widgets;

/// <summary>
/// The bar reads the hub's base data and selected group; it shows changes only after
/// UpdateBasePoint or SetupData is called.
/// </summary>
[Collection("Engine")]
public sealed class TopInfoTests
{
    [Fact]
    public void Bar_shows_currencies_and_the_selected_group()
    {
        using var w = new WidgetWorld();
        var top = WidgetPrefabs.BuildTopInfo(w.Canvas);
        w.Hub.basedata!.bPoint = 87; w.Hub.basedata.mPoint = 125000; w.Hub.basedata.goldPoint = 42;
        top.UpdateBasePoint();
        Assert.Equal("87", top.bPoint!.text);
        Assert.Equal("125000", top.mPoint!.text);
        Assert.Equal("42", top.sPoint!.text);
        Assert.Equal("선택한 그룹 없음", top.groupName!.text);
        Assert.Equal("LV 0", top.lv!.text);

        var g = w.AddGroup("<i>별</i>", level: 7);                // the first group becomes the selected one
        top.SetupData();
        // A real level is padded to two digits without a space, LV07, unlike the LV 0 shown while
        // no group is selected.
        Assert.Equal("LV07", top.lv.text);
        Assert.Equal("<i>별</i>", top.groupName.plainText);
        // The badge in the bar holds the very same group object, not a copy.
        Assert.Same(g, top.groupProfile!.obj);
    }

    [Fact]
    public void Menu_stays_shut_while_the_advert_flag_is_set()
    {
        using var w = new WidgetWorld();
        var top = WidgetPrefabs.BuildTopInfo(w.Canvas);
        WidgetPrefabs.BuildProfileCard(w.Canvas, Vector2.zero);     // a screen's content, laid out after the bar
        w.Step(1);
        w.Hub.isADs = true;
        w.Tap(top.menuButton!);
        Assert.False(Shown(top._popupMenu));
        w.Hub.isADs = false;
        w.Tap(top.menuButton!);
        Assert.True(Shown(top._popupMenu));
        // Being the last child draws the menu over the profile card, which was added to the canvas
        // after the bar.
        Assert.Equal(w.Canvas.childCount - 1, top._popupMenu!.transform.GetSiblingIndex());   // over the screen's content
        w.Tap(top.menuCloseButton!);
        Assert.False(Shown(top._popupMenu));
    }

    [Theory]
    [InlineData("새 회사")]
    [InlineData("")]              // an empty name is stored empty
    public void Company_name_is_stored_as_typed_and_saved(string typed)
    {
        using var w = new WidgetWorld();
        var top = WidgetPrefabs.BuildTopInfo(w.Canvas);
        // A known old name, so that the popup can be seen to open with the current name filled in.
        w.Hub.basedata!.companyName = "옛 회사";
        w.Hub.isADs = false;
        w.Step(1);
        w.Tap(top.menuButton!);
        w.Tap(top.menuCompanyButton!);
        Assert.Equal("옛 회사", top.textCompany!.text);
        Assert.True(Shown(top._popupCompany));
        // Opening the name popup closes the menu it was reached from.
        Assert.False(Shown(top._popupMenu));
        top.textCompany.text = typed;
        w.Tap(top.companyChangeButton!);
        Assert.Equal(typed, w.Hub.basedata.companyName);
        Assert.False(Shown(top._popupCompany));
        // Reading the file back shows that the button also saved; the check on basedata alone
        // would pass without a save.
        Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<BaseData>("zrbase.dat", out var saved));
        Assert.Equal(typed, saved!.companyName);
    }
}

/// <summary>
/// Covers two widgets that work over several frames: MovingGameObject, which slides a panel by an
/// offset, and TextMotion, which counts a number up.
/// </summary>
[Collection("Engine")]
public sealed class SlideAndCountTests
{
    private static MovingGameObject Slider(WidgetWorld w, Vector3 plus)
        => WidgetPrefabs.BuildSlidingPanel(w.Canvas, Vector2.zero, new Vector2(100, 100), plus);

    [Fact]
    public void Open_slides_by_the_offset_and_a_request_while_moving_is_refused()
    {
        using var w = new WidgetWorld();
        var s = Slider(w, new Vector3(0, 300, 0));
        var panel = s.movePanel!.transform;
        var start = panel.localPosition;
        // The first flag asks for the panel to be hidden at the end of a close, the second for an
        // open panel to be closed and opened again.
        s.SetupData(MOVE_TYPE.ACT_OPEN, false, false);
        Assert.True(s.isMoving);
        w.Host.Step(3);
        // The panel is still on its way, so this close must change nothing: moveType stays
        // ACT_OPEN and the slide ends at the full offset.
        s.SetupData(MOVE_TYPE.ACT_CLOSE, true, false);             // refused, logged
        Assert.Contains(Log.RecentLines, l => l.Contains("이동중에 있음."));
        Assert.Equal(MOVE_TYPE.ACT_OPEN, s.moveType);
        // The limit of 300 frames makes a slide that never ends fail the test instead of hanging
        // it.
        Assert.True(w.Host.StepUntil(() => !s.isMoving, 300));
        Assert.Equal(start + new Vector3(0, 300, 0), panel.localPosition);

        s.SetupData(MOVE_TYPE.ACT_OPEN, false, false);             // already open: nothing
        Assert.False(s.isMoving);

        s.SetupData(MOVE_TYPE.ACT_CLOSE, true, false);
        Assert.True(w.Host.StepUntil(() => !s.isMoving, 300));
        Assert.Equal(start, panel.localPosition);
        Assert.False(s.movePanel.activeSelf);                      // hidden at the end of a hiding close
    }

    [Fact]
    public void Reopen_closes_then_opens_again_from_the_closed_place()
    {
        using var w = new WidgetWorld();
        var s = Slider(w, new Vector3(200, 0, 0));
        var panel = s.movePanel!.transform;
        var start = panel.localPosition;
        s.SetupData(MOVE_TYPE.ACT_OPEN, false, false);
        w.Host.StepUntil(() => !s.isMoving, 300);
        // Asked to open again while open, the panel first runs a close, so moveType reads
        // ACT_CLOSE although an open was requested.
        s.SetupData(MOVE_TYPE.ACT_OPEN, false, true);
        Assert.True(s.isMoving);
        Assert.Equal(MOVE_TYPE.ACT_CLOSE, s.moveType);
        // Stops at the frame where the close hands over to the open. isMoving stays true across
        // the change, so waiting for it to turn false would miss this moment.
        Assert.True(w.Host.StepUntil(() => s.moveType == MOVE_TYPE.ACT_OPEN, 300));
        Assert.True(s.isMoving);
        Assert.True(panel.localPosition.x < start.x + 10);        // the close reached the closed place first
        Assert.True(w.Host.StepUntil(() => !s.isMoving, 300));
        // The end is exactly one offset from the start; opening from anywhere but the closed place
        // would end further out.
        Assert.Equal(start + new Vector3(200, 0, 0), panel.localPosition);
        // The reopen request is used up, so a later close won't open the panel again.
        Assert.False(s.selrepeatOpen);
    }

    [Fact]
    public void A_short_offset_arrives_in_one_frame()
    {
        using var w = new WidgetWorld();
        // An offset of 4 is less than one frame's step, so the panel must stop on the target and
        // not run past it.
        var s = Slider(w, new Vector3(4, 0, 0));
        var start = s.movePanel!.transform.localPosition;
        s.SetupData(MOVE_TYPE.ACT_OPEN, false, false);
        w.Host.Step(1);
        Assert.False(s.isMoving);
        Assert.Equal(start + new Vector3(4, 0, 0), s.movePanel.transform.localPosition);
    }

    private static TextMotion Counter(WidgetWorld w) => WidgetPrefabs.BuildCountingText(w.Canvas, Vector2.zero, new Vector2(300, 50));

    /// <summary>
    /// Steps until the count ends and returns the frames used. The cap of 1000 keeps a count that
    /// never ends from looping for ever; the range checks then fail on the result.
    /// </summary>
    private static int FramesToFinish(WidgetWorld w, TextMotion m)
    {
        int frames = 0;
        while (m.isPlay && frames < 1000) { w.Host.Step(1); frames++; }
        return frames;
    }

    [Fact]
    public void Counting_runs_at_its_speed_and_every_count_starts_at_the_base_speed()
    {
        using var w = new WidgetWorld();
        var m = Counter(w);
        // The arguments are the target, the text after the number, the decimals and the text
        // before it.
        m.SetupData(10, "P", 0, "");
        int small = FramesToFinish(w, m);
        Assert.InRange(small, 23, 26);                 // 10 at 25 per second: 0.4 s
        Assert.Equal("10P", m.changeText!.text);

        // The count goes on from the 10 reached before. At 25 per second the next 1000 would take
        // 40 s, so the speed is raised to finish within five frames.
        m.SetupData(1010, "명", 0, "+");               // a jump of 1000 speeds its own count up
        int big = FramesToFinish(w, m);
        Assert.InRange(big, 1, 5);
        Assert.Equal("+1010명", m.changeText.text);

        // Again a step of 10, from 1010 to 1020: it takes as long as the first only if the raised
        // speed wasn't kept.
        m.SetupData(1020, "P", 0, "");                 // the next small count takes its time again
        Assert.InRange(FramesToFinish(w, m), 23, 26);
        Assert.Equal(25f, m.divine);
    }

    [Fact]
    public void Counting_shows_the_format_and_a_lower_target_at_once()
    {
        using var w = new WidgetWorld();
        var m = Counter(w);
        m.SetupData(12.3456f, "%", 2, "+");
        FramesToFinish(w, m);
        // Only the text is rounded to two decimals; backupData keeps 12.3456.
        Assert.Equal("+12.35%", m.changeText!.text);
        Assert.Equal(12.3456f, m.backupData, 4);
        // Numbers count upwards only: 5 is below the 12.3456 reached, so it is shown within one
        // frame.
        m.SetupData(5, "P", 1, "");
        w.Host.Step(1);
        Assert.False(m.isPlay);
        Assert.Equal("5.0P", m.changeText.text);
        // InitData clears the text and also the value the next count would start from.
        m.InitData();
        Assert.Equal("", m.changeText.text);
        Assert.Equal(0f, m.backupData);
    }
}

/// <summary>
/// Widgets too small for a class of their own; the tests share nothing but the way they build a
/// world.
/// </summary>
[Collection("Engine")]
public sealed class SmallWidgetTests
{
    [Fact]
    public void Group_badge_locks_the_button_of_its_first_child()
    {
        using var w = new WidgetWorld();
        var badge = WidgetPrefabs.BuildGroupBadge(w.Canvas, Vector2.zero);
        // The button sits on the badge's first child, so the order of children in the prefab
        // matters to SetDisableBTN.
        var btn = badge.transform.GetChild(0).GetComponent<Button>()!;
        Assert.True(btn.interactable);
        badge.SetDisableBTN();
        Assert.False(btn.interactable);
    }

    [Fact]
    public void Message_popup_shows_and_closes()
    {
        using var w = new WidgetWorld();
        var log = WidgetPrefabs.BuildLogPopup(w.Canvas);
        // SetTextOnly both fills the text and shows the popup; the OK button hides the whole
        // object again.
        log.SetTextOnly("안녕\n하세요");
        Assert.True(log.gameObject.activeSelf);
        Assert.Equal("안녕\n하세요", log.comment!.text);
        w.Step(1);
        w.Tap(log.okButton!);
        Assert.False(log.gameObject.activeSelf);
    }

    [Fact]
    public void Sticker_changes_its_logo_and_locks_a_work_tiles_button()
    {
        using var w = new WidgetWorld();
        var st = WidgetPrefabs.BuildSticker(w.Canvas, Vector2.zero);
        var sp = w.Hub.GetWorkStickerLogo(1);
        st.ChangeLogo(sp);
        st.ChangeLogo(null);                                   // none changes nothing
        Assert.Same(sp, st.logo!.GetComponent<Image>()!.sprite);
        var btn = st.BG_obj[0].GetComponent<Button>()!;
        // Another type is tried first, while the button is still enabled, to show that the call
        // locks only for a work tile and doesn't lock whatever it is given.
        st._selEvent.stype = SCHEDULE_TPYE.TPYE_WORK + 1;
        st.SetButtonLock();
        Assert.True(btn.interactable);
        st._selEvent.stype = SCHEDULE_TPYE.TPYE_WORK;
        st.SetButtonLock();
        Assert.False(btn.interactable);
    }

    [Fact]
    public void Portrait_panel_shows_the_figure_then_its_emotion()
    {
        using var w = new WidgetWorld();
        var idol = w.AddIdol("하늘");
        // With a photo present the first view shows it large, with the gradient beside it.
        idol.path_Portrait = w.Photo("p.png", 200, 300);
        var panel = WidgetPrefabs.BuildProfileMessage(w.Canvas, Vector2.zero);
        panel.SetupData(idol);
        Assert.True(Shown(panel.profileType[0]));
        Assert.True(Shown(panel.profilePic_big));
        Assert.True(Shown(panel.gradientPos));

        // Index 0 of profileType is the plain view and index 1 the emotion view; a null sprite
        // with true picks the happy figure.
        panel.SetEmotion(null, true);                          // no emotion photo: the happy figure
        Assert.True(Shown(panel.profileType[1]));
        Assert.False(Shown(panel.profileType[0]));
        Assert.Contains(panel.charactorSet!.eyeObj!.sprite, Resources.LoadAll("actor/happy_eye"));

        var sp = Resources.LoadSprite("icon/levelup")!;
        // A given sprite goes into the smaller picture and hides the large one, so the two never
        // show together.
        panel.SetEmotion(sp, false);
        Assert.True(Shown(panel.profilePic));
        Assert.False(Shown(panel.profilePic_big));
        Assert.Same(sp, panel.profilePic!.sprite);
        Assert.Equal(-3f, panel.gradientPos!.transform.localPosition.x, 3);
    }

    [Fact]
    public void Click_sound_listens_only_when_the_hub_has_an_audio_source()
    {
        // Each world lives in its own using block, so the one with sound is gone before the silent
        // one is made.
        using (var w = new WidgetWorld(audio: true))
        {
            var b = WidgetPrefabs.SkinButton("B", w.Canvas, "확인", Vector2.zero, new Vector2(100, 60), null);
            // The button's links to sound, source and listener are read after a frame has run.
            w.Host.Step(1);
            var click = b.GetComponent<ClickSoundButton>()!;
            Assert.NotNull(click.sound);
            Assert.Same(w.Hub.GetComponent<AudioSource>(), click.source);
            Assert.Same(click.sound, click.source!.clip);
            Assert.False(click.source.playOnAwake);
            Assert.Equal(1, b.onClick.GetListenerCount());
            w.Host.Tap(ScreenCentre(b));                       // plays through a silent machine without failing
        }
        using (var w = new WidgetWorld(audio: false))
        {
            var b = WidgetPrefabs.SkinButton("B", w.Canvas, "확인", Vector2.zero, new Vector2(100, 60), null);
            w.Host.Step(1);
            // Without an audio source on the hub no listener is added, so a tap has nothing to
            // play.
            Assert.Null(b.GetComponent<ClickSoundButton>()!.source);
            Assert.Equal(0, b.onClick.GetListenerCount());
        }
    }
}

/// <summary>
/// Input is fed by hand here: FeedPointer sets the pointer's place and whether it is down, and the
/// next step lets the widget see it.
/// </summary>
[Collection("Engine")]
public sealed class CursorEffectTests
{
    [Fact]
    public void A_tap_shows_the_mark_there_until_its_clip_is_nine_tenths_through()
    {
        using var w = new WidgetWorld();
        var fx = WidgetPrefabs.BuildCursorEffect(w.Canvas);
        w.Host.Step(1);
        var at = new Vector2(200, 300);
        Input.FeedPointer(at, true);
        w.Host.Step(1);
        var mark = fx.cursor!;
        Assert.True(mark.activeSelf);
        Assert.Equal(at.x, mark.transform.position.x, 3);
        Assert.Equal(at.y, mark.transform.position.y, 3);
        Input.FeedPointer(at, false);
        // the clip lasts 0.4 s: hidden once 0.36 s have played
        Assert.True(w.Host.StepUntil(() => !mark.activeSelf, 60));
        Assert.True(fx.animatorCusor!.GetCurrentAnimatorStateInfo(0).normalizedTime >= 0.9f);
        // The count starts with the world and so includes the frames before the tap; 0.36 s alone
        // is about 22 frames at 60 a second.
        Assert.InRange(Time.frameCount, 20, 30);

        var again = new Vector2(420, 650);                     // every later tap plays the mark from its start again
        Input.FeedPointer(again, true);
        w.Host.Step(1);
        Input.FeedPointer(again, false);
        Assert.True(mark.activeSelf);
        Assert.Equal(again.x, mark.transform.position.x, 3);
        // Counted from the frame the mark appeared, since frameCount already holds the first tap's
        // frames. A clip that wasn't rewound would hide the mark almost at once.
        int shownAt = Time.frameCount;
        Assert.True(w.Host.StepUntil(() => !mark.activeSelf, 60));
        Assert.InRange(Time.frameCount - shownAt, 18, 26);
    }

    [Fact]
    public void A_drag_reports_moves_from_where_it_began_and_shows_no_new_mark()
    {
        using var w = new WidgetWorld();
        var fx = WidgetPrefabs.BuildCursorEffect(w.Canvas);
        var seen = new List<(string type, float dx, float dy)>();
        // Begin, move and end all write to one list, so their order can be checked too.
        fx.Subscribe((t, id, x, y, dx, dy) => seen.Add((t, dx, dy)), (t, id, x, y, dx, dy) => seen.Add((t, dx, dy)), (t, id, x, y, dx, dy) => seen.Add((t, dx, dy)));
        w.Host.Step(1);
        w.Host.Drag(new Vector2(100, 100), new Vector2(160, 140), frames: 30);
        Assert.Equal("begin", seen[0].type);
        Assert.Equal((0f, 0f), (seen[0].dx, seen[0].dy));
        var moves = seen.Where(s => s.type == "move").ToList();
        Assert.NotEmpty(moves);
        // The distance is measured from where the drag began, not from the last move: 160 - 100 =
        // 60 and 140 - 100 = 40. Steps from frame to frame would be only about 2.
        Assert.Equal(60f, moves[^1].dx, 2);
        Assert.Equal(40f, moves[^1].dy, 2);
        Assert.Equal("end", seen[^1].type);
        Assert.False(fx.cursor!.activeSelf);                   // the mark of the start is long over, none came with the moves
    }
}
