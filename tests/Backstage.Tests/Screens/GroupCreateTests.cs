/*
 * Plays the group popup through taps: naming a new group, taking a name from the week's ranking,
 * running out of slots and renaming for points. The popup scrolls sideways over three pages, with
 * position 0 for the start, 0.5 for the name page and 1 for the end page. Each test fills a
 * GroupWorld, calls Open and then works the popup. Results are checked in the live hub and, where
 * they matter, in the save files read back and in the online entry, which WaitDb waits for.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Screens;
using static Backstage.Tests.GameWorld;

namespace Backstage.Tests.Screens;

[Collection("Engine")]
public sealed class GroupCreateTests
{
    private static UI_Group_Create Create(GroupWorld g) => g.Mgr._groupCreate!;

    /// <summary>From the scene's button to the name page of a new group.</summary>
    private static void OpenNamePage(GroupWorld g)
    {
        // Needs at least one group in the world, since without groups the scene opens with the
        // popup already showing.
        g.Tap(g.Mgr.createButton!.transform);
        Assert.True(Shown(Create(g)));
        g.Tap(Create(g), "CreateButton");
        // The position is final right after the tap, because g.Tap lets the page ease finish; the
        // raw Host.Tap does not.
        Assert.Equal(0.5f, Create(g).scrollTarget!.horizontalNormalizedPosition, 2);
    }

    private static void Confirm(GroupWorld g, string typed)
    {
        // Writes the text straight into the box instead of typing it, so line breaks and invisible
        // characters reach the name check unchanged.
        Create(g).inputgroupName[0]!.text = typed;
        g.Tap(Create(g), "Confirm");
    }

    /// <summary>
    /// Each row gives either the stored name or the refusal. Outer spaces are trimmed before the
    /// checks, so a spaced 하늘 is still a duplicate, while markup is kept as plain text. The marker
    /// "long" stands for TooLongText and is swapped in the body; its name has 25 syllables.
    /// </summary>
    [Theory]
    [InlineData("", null, GroupNames.EmptyText)]
    [InlineData("   ", null, GroupNames.EmptyText)]
    [InlineData("하늘", null, GroupNames.DuplicateText)]
    [InlineData(" 하늘 ", null, GroupNames.DuplicateText)]
    [InlineData("sky", "sky", null)]                           // "SKY" is taken: another letter case is another name
    [InlineData("  새벽별  ", "새벽별", null)]
    [InlineData("<b>별</b>", "<b>별</b>", null)]
    [InlineData("가나다라마바사아자차카타파하가나다라마바사아자차카", null, "long")]
    [InlineData("별\n빛", null, GroupNames.ControlText)]
    [InlineData("별\u200D빛", null, GroupNames.ControlText)]
    public void A_new_name_is_checked_before_anything_is_made(string typed, string? stored, string? refusal)
    {
        using var g = new GroupWorld();
        var sky = g.AddGroup("하늘");
        g.AddGroup("SKY");
        // A selection is made beforehand so that a refused name can be shown to leave it alone.
        g.Hub.SelectGroup(sky.idGroup);
        g.Open();
        OpenNamePage(g);
        Confirm(g, typed);

        if (refusal != null)
        {
            Assert.True(g.LogShown);
            Assert.Equal(refusal == "long" ? GroupNames.TooLongText : refusal, g.LogText);
            // A refusal must leave no trace: the group list, the group file, the selection and the
            // ranking are each checked.
            Assert.Equal(2, g.Hub.groupList.Count);
            Assert.Equal(2, GroupWorld.Read<GroupObject>("zrgroup.dat").Count);
            Assert.Equal(sky.idGroup, g.Hub.basedata!.selGroup_Index);
            Assert.Empty(g.Hub.rankingList);
            return;
        }
        Assert.False(g.LogShown);
        // Two groups exist already, so the new one is appended at index 2 in the list and in the
        // file.
        var made = g.Hub.groupList[2];
        Assert.Equal(stored, made.groupName);
        Assert.Equal(stored, GroupWorld.Read<GroupObject>("zrgroup.dat")[2].groupName);
        // the strip shows the name as typed, never as markup
        var label = GroupWorld.Find(g.Mgr._groupList!.targetList!.transform, "Group_" + made.idGroup)!.GetComponent<Backstage.Stage.GroupListID>()!.groupName!;
        Assert.Equal(stored, label.plainText);
        g.WaitDb(g.Entry + "/groupName", stored);
    }

    [Fact]
    public void The_first_group_is_selected_at_once_and_counted_once_in_the_ranking()
    {
        using var g = new GroupWorld();
        g.Open();
        Assert.True(Shown(Create(g)));             // no groups: the scene opens on the popup
        // the page eases over to the name page rather than jumping
        var button = GroupWorld.Find(Create(g).layers[0]!.transform, "CreateButton")!;
        // A raw tap without settling, so that the position can be caught while the page is still
        // moving.
        g.Host.Tap(ScreenCentre(button));
        float mid = Create(g).scrollTarget!.horizontalNormalizedPosition;
        // Above 0 means the page has started, and below 0.5 means it has not arrived, so a jump in
        // either form fails.
        Assert.InRange(mid, 0.01f, 0.45f);
        g.Settle();
        Assert.Equal(0.5f, Create(g).scrollTarget!.horizontalNormalizedPosition, 3);
        // nobody has entered the week yet: the picker downloads it and says it is empty
        g.Tap(Create(g), "RankPick");
        // The download takes some frames, so the test steps until the picker shows instead of
        // asserting at once.
        Assert.True(g.StepUntil(() => Shown(Create(g).layerRankSelect)));
        Assert.True(Shown(Create(g).emptyRankText));
        Assert.Equal(0, Create(g).listTarget!.transform.childCount);
        g.Tap(GroupWorld.Find(Create(g).layerRankSelect!.transform, "Close")!);
        Confirm(g, "새벽별");

        var made = Assert.Single(g.Hub.groupList);
        Assert.Equal(made.idGroup, g.Hub.basedata!.selGroup_Index);
        Assert.Equal(1f, Create(g).scrollTarget!.horizontalNormalizedPosition, 2);
        // The first group gets the word 첫 before the tail text, while a second group gets the
        // digit 2.
        Assert.Equal("첫" + UI_Group_Create.EndTextTail, Create(g).EndText!.text);
        // Groups owned over group slots, so one group in four slots.
        Assert.Equal("1/4", Create(g).afterCountG!.text);
        var row = Assert.Single(g.Hub.rankingList);
        // The new row starts with 0 points and rank 0, and counts the player exactly once.
        Assert.Equal(("새벽별", 1, 0f, 0), (row._GroupName, row.jounCount, row._rankPoints, row.rank_cur));
        // The selection has to be on file as well as in memory.
        Assert.Equal(made.idGroup, GroupWorld.ReadOne<BaseData>("zrbase.dat").selGroup_Index);
        Assert.Contains(GroupWorld.Read<ScheduleObject>("zrschedule.dat"), s => s.groupID == made.idGroup);
        g.WaitDb(g.Entry + "/groupName", "새벽별");
    }

    [Fact]
    public void A_group_made_beside_the_current_one_takes_over_through_the_switch_and_a_second_confirm_adds_nothing()
    {
        using var g = new GroupWorld();
        var sky = g.AddGroup("하늘");
        // These points belong to the player, not to a group: they are expected online as 40,
        // although the new group's own ranking row starts at 0.
        g.Hub.basedata!.rankPointMe = 40;
        // The count of 2 includes the player. Switching groups takes the player out, leaving 1,
        // and the 100 points stay with the old row.
        g.Hub.rankingList.Add(new RankingObj { _GroupName = "하늘", _rankPoints = 100, jounCount = 2 });
        g.Hub.seasonObj = new NewSeasonObj { designType = 2 };
        g.Open();
        OpenNamePage(g);
        Assert.Equal("하늘", Create(g).inputgroupName[0]!.text);     // the current group's name, to start from
        Confirm(g, "새벽별");

        Assert.Equal(2, g.Hub.groupList.Count);
        var made = g.Hub.groupList[1];
        Assert.Equal(made.idGroup, g.Hub.basedata.selGroup_Index);
        // Switching groups clears the season's design choice, set to 2 above, back to -1.
        Assert.Equal(-1, g.Hub.seasonObj!.designType);
        Assert.Equal("2" + UI_Group_Create.EndTextTail, Create(g).EndText!.text);
        Assert.Equal("2/4", Create(g).afterCountG!.text);
        var rows = g.Hub.rankingList.ToDictionary(r => r._GroupName!);
        Assert.Equal((100f, 1), (rows["하늘"]._rankPoints, rows["하늘"].jounCount));
        Assert.Equal((0f, 1), (rows["새벽별"]._rankPoints, rows["새벽별"].jounCount));   // the player once, not twice
        g.WaitDb(g.Entry + "/groupName", "새벽별");
        g.WaitDb(g.Entry + "/rankPt", "40");

        // a confirm again (the page is out of reach, but the call must not add or rename anything)
        Create(g).inputgroupName[0]!.text = "또다른";
        Create(g).ClickChangeName();
        Assert.Equal(2, g.Hub.groupList.Count);
        Assert.Equal("새벽별", made.groupName);
        // nor does a drag turn the pages back to it
        var view = Create(g).scrollTarget!;
        // A drag to the right would pull an earlier page into view; the 30 frames after it let any
        // movement finish before the position is read.
        g.Host.Drag(ScreenCentre(view), ScreenCentre(view) + new Vector2(500, 0));
        g.Host.Step(30);
        Assert.Equal(1f, view.horizontalNormalizedPosition, 2);

        // the popup opened again starts with no group in the making
        g.Tap(GroupWorld.Find(Create(g).layers[2]!.transform, "Close")!);
        Assert.False(Shown(Create(g)));
        g.Tap(g.Mgr.createButton!.transform);
        // Were the finished group still held here, the next confirm would act on it instead of
        // making a new one.
        Assert.Null(Create(g).selOBJ);
        Assert.Equal(0f, Create(g).scrollTarget!.horizontalNormalizedPosition, 2);
    }

    [Fact]
    public void Creation_stops_at_the_company_group_slots()
    {
        using var g = new GroupWorld();
        g.AddGroup("하늘");
        g.AddGroup("바다");
        // Two groups in two slots put the company exactly at its limit.
        g.Hub.basedata!.maxGroup = 2;
        g.Open();
        g.Tap(g.Mgr.createButton!.transform);
        Assert.Equal("2/2", Create(g).beforeCountG!.text);
        var pageButton = Create(g).btnCreate[0]!.GetComponent<Button>()!;
        Assert.False(pageButton.interactable);
        // The tap on the disabled button must do nothing. The direct call further down then
        // reaches the method's own slot check, so both guards are tested.
        g.Tap(pageButton.transform);
        Assert.Null(Create(g).selOBJ);
        Assert.Equal(0f, Create(g).scrollTarget!.horizontalNormalizedPosition, 2);
        Create(g).ClickCreateGroup();                                 // asked for all the same
        Assert.True(g.LogShown);
        Assert.Equal(UI_Group_Create.SlotsFullText, g.LogText);
        Assert.Equal(2, g.Hub.groupList.Count);

        // one more slot (the shop sells them) and it goes through
        g.Mgr._log!.ClickColse();
        g.Tap(Create(g), "Close");
        // The limit is raised while the popup is closed; opening it again is what works out the
        // button's state anew.
        g.Hub.basedata.maxGroup = 3;
        g.Tap(g.Mgr.createButton.transform);
        Assert.True(pageButton.interactable);
        g.Tap(pageButton.transform);
        Confirm(g, "새벽별");
        Assert.Equal(3, g.Hub.groupList.Count);
    }

    /// <summary>
    /// The first row has exactly the price and passes. Each other row is one point short in a
    /// single currency, which must be enough to refuse the whole rename.
    /// </summary>
    [Theory]
    [InlineData(80, 2000, 50, true)]
    [InlineData(79, 2000, 50, false)]
    [InlineData(80, 1999, 50, false)]
    [InlineData(80, 2000, 49, false)]
    public void Renaming_costs_80_BP_2000_MP_and_50_CP(int bp, int mp, int cp, bool renamed)
    {
        using var g = new GroupWorld();
        var sky = g.AddGroup("하늘");
        g.Hub.basedata!.bPoint = bp;
        g.Hub.basedata.mPoint = mp;
        g.Hub.basedata.cPoint = cp;
        // Saved before opening, so that the file read at the end holds the starting points if
        // nothing was charged.
        g.Hub.SaveBaseData();
        g.Open();
        g.Tap(g.Mgr.renameButton!.transform);
        // Renaming goes straight to the name page, without the start page in between.
        Assert.Equal(0.5f, Create(g).scrollTarget!.horizontalNormalizedPosition, 2);
        Assert.Equal(new[] { "-80", "-2000", "-50" }, Create(g).costNameChange.Select(t => t!.text));
        Confirm(g, "바다");

        var stored = GroupWorld.ReadOne<BaseData>("zrbase.dat");
        if (renamed)
        {
            Assert.Equal("바다", sky.groupName);
            Assert.Equal("바다", GroupWorld.Read<GroupObject>("zrgroup.dat")[0].groupName);
            // The exact price was owned, so each balance ends at 0.
            Assert.Equal((0, 0, 0), (stored.bPoint, stored.mPoint, stored.cPoint));
            Assert.False(Shown(Create(g)));
            Assert.Equal("바다", g.Mgr._topInfo!.groupName!.plainText);
            // The ranking must know the group by its new name, with the player counted once.
            Assert.Equal(1, g.Hub.GetRank("바다")!.jounCount);
            g.WaitDb(g.Entry + "/groupName", "바다");
        }
        else
        {
            Assert.Equal(UI_Group_Create.CostShortText, g.LogText);
            Assert.Equal("하늘", sky.groupName);
            Assert.Equal((bp, mp, cp), (stored.bPoint, stored.mPoint, stored.cPoint));
            // A refused rename must reach neither the ranking nor the online entry.
            Assert.Null(g.Hub.GetRank("바다"));
            Assert.False(g.Db.Has(g.Entry + "/groupName"));
        }
    }

    [Fact]
    public void The_picker_lists_the_week_and_puts_a_picked_name_in_the_box_as_it_stands()
    {
        using var g = new GroupWorld();
        g.AddGroup("하늘");
        // The rows are put in by hand, so the picker has a week to show and needs no download. The
        // markup in this name tests that it is carried as plain characters.
        g.Hub.rankingList.Add(new RankingObj { _GroupName = "<color=red>남의팀</color>", _rankPoints = 900, rank_cur = 1, jounCount = 5 });
        g.Hub.rankingList.Add(new RankingObj { _GroupName = "하늘", _rankPoints = 100, rank_cur = 2, jounCount = 1 });
        g.Open();
        OpenNamePage(g);
        g.Tap(Create(g), "RankPick");
        var picker = Create(g).layerRankSelect!;
        Assert.True(Shown(picker));
        Assert.False(Shown(Create(g).emptyRankText));
        var rows = Create(g).listTarget!.transform;
        Assert.Equal(2, rows.childCount);
        var first = rows.GetChild(0).GetComponent<Backstage.Stage.RankItem>()!;
        Assert.Equal("<color=red>남의팀</color>", first.groupName!.plainText);   // shown as text, never applied
        g.Tap(first.transform);
        Assert.False(Shown(picker));
        Assert.Equal("<color=red>남의팀</color>", Create(g).inputgroupName[0]!.text);
    }

    [Fact]
    public void The_picker_downloads_the_week_when_it_has_no_rows_and_waits_for_a_refresh_that_is_due()
    {
        using var g = new GroupWorld();
        g.AddGroup("하늘");
        var b = g.Hub.basedata!;
        // The week's key is part of each entry's path, so the rows must be stored under the week
        // the game will ask for.
        string week = b.GetRankWeek_DB();
        g.Db.Put("rank_kor/p1/" + week + "/groupName", "라이벌즈");
        g.Db.Put("rank_kor/p1/" + week + "/rankPt", "300");
        g.Db.Put("rank_kor/p2/" + week + "/groupName", "Candy");
        g.Db.Put("rank_kor/p2/" + week + "/rankPt", "100");
        g.Open();
        OpenNamePage(g);
        var create = Create(g);

        // no rows yet: the week is downloaded at once and listed when it is in
        g.Tap(create, "RankPick");
        Assert.True(g.StepUntil(() => Shown(create.layerRankSelect)));
        // Reads the rows afresh on each call, so the same helper serves before and after the
        // refresh.
        string[] Names() => Enumerable.Range(0, create.listTarget!.transform.childCount)
            .Select(i => create.listTarget.transform.GetChild(i).GetComponent<Backstage.Stage.RankItem>()!.groupName!.plainText).ToArray();
        // Ordered by points, 300 before 100, with the player's own group last although no online
        // entry was put in for it.
        Assert.Equal(new[] { "라이벌즈", "Candy", "하늘" }, Names());
        g.Tap(GroupWorld.Find(create.layerRankSelect!.transform, "Close")!);
        Assert.False(Shown(create.layerRankSelect));

        // the hourly refresh is due: the update popup shows, and the rows wait for the download
        g.Db.Put("rank_kor/p3/" + week + "/groupName", "새얼굴");
        g.Db.Put("rank_kor/p3/" + week + "/rankPt", "200");
        // Moves the next refresh one minute into the past, which makes it due on the next tap.
        b.updateRankTime_OAdate = Backstage.Online.RankManager.GameNow().AddMinutes(-1).ToOADate();
        g.Tap(create, "RankPick");
        var popup = create.rm!.layerUpdateRank!;
        Assert.True(g.StepUntil(() => Shown(create.layerRankSelect)));
        Assert.True(Shown(popup));
        // The new entry's 200 points place it between 300 and 100, which proves that the rows come
        // from the second download.
        Assert.Equal(new[] { "라이벌즈", "새얼굴", "Candy", "하늘" }, Names());
        g.Tap(popup.transform.Find("Box")!.Find("Ok")!);
        Assert.False(Shown(popup));
        Assert.True(Shown(create.layerRankSelect));
    }

    [Fact]
    public void A_name_typed_on_the_korean_keyboard_is_taken_whole_when_confirm_is_tapped_mid_syllable()
    {
        using var g = new GroupWorld();
        g.Open();
        // No group exists, so the popup is already open and its button can be tapped directly.
        g.Tap(Create(g), "CreateButton");
        var box = Create(g).inputgroupName[0]!;
        g.Tap(box.transform);
        Assert.True(box.isFocused);
        // Right Alt switches the box to Korean input, so the Latin keys that follow are read as
        // letters of the Korean layout.
        g.Host.PressKey(KeyCode.RightAlt);
        // The keys give ㅎㅏㄴㅡㄹ. The ㄴ first closes 한, then moves over to start 느 when ㅡ arrives,
        // and ㄹ completes 늘, leaving 하 finished and 늘 in composition.
        g.Host.TypeText("gksmf");
        Assert.Equal("늘", box.composition);              // the last syllable is still being built
        // Confirm takes the focus in the middle of a syllable; if the composition were dropped,
        // the group would be called 하.
        g.Tap(Create(g), "Confirm");
        Assert.Equal("하늘", Assert.Single(g.Hub.groupList).groupName);
    }
}
