/*
 * Plays the idol scene through its real buttons: recruiting and signing, the idol list with
 * dismissal, and teaching with trait re-rolls. Each test builds an IdolSceneWorld, whose callback
 * arranges the company, then taps controls found by label or by a controller's field. Results are
 * checked on screen, in the hub's records and in the save files read back with Read. Writes holds
 * the names of saved files in order, so tests clear it just before the step whose saves they
 * compare. Small helpers in each class carry the shared taps and assert the page they land on.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Screens;
using Backstage.Stage;
using static Backstage.Tests.Idol.IdolSceneWorld;

namespace Backstage.Tests.Idol;

[Collection("Engine")]
public sealed class ContractFlowTests
{
    /// <summary>
    /// Makes one roll from wherever recruiting stands and leaves the candidate list showing nine
    /// cards. The sex choice must be on offer, so it does not suit a full company.
    /// </summary>
    private static void RollFemale(IdolSceneWorld w)
    {
        // A second roll starts with the panel already open, and then the scene's own recruiting
        // button is left alone.
        if (!w.Cast.gameObject.activeInHierarchy) w.Tap(w.SceneButton("아이돌 모집"));
        w.Tap(w.Cast.btnSex[1]);
        w.Tap(w.ButtonLabelled(w.Cast.layers[0]!, "모집하기"));
        Assert.Equal(9, w.Cast.Cards.Count);
    }

    /// <summary>
    /// Needs the candidate list on screen and an index from 0 to 8. It ends on page 2 with that
    /// candidate as finalCastingObj, which the contract tests rely on.
    /// </summary>
    private static void OpenCard(IdolSceneWorld w, int i)
    {
        w.Tap(w.Cast.Cards[i].buttonObj[1]);
        Assert.Equal(2, w.Cast.CurrentPage);
        // Card i and readyObj[i] must be the same candidate object. A mere equal copy would fail
        // here.
        var idol = w.Cast.readyObj[i]!;
        Assert.Same(idol, w.Cast.finalCastingObj);
        // each ability's grade letter is coloured by the grade of its maximum
        for (int k = 0; k < 7; k++)
        {
            // The letter is worked out from the highest value the ability can reach, not from its
            // present one, so the expected text and colour both start from GetAbilityMax.
            float max = w.Hub.im.GetAbilityMax(idol, k);
            Assert.Equal(w.Hub.GetClassToString(max), w.Cast.popupClassText[k]!.text);
            Assert.Equal(w.Hub.GetClassColor(max), w.Cast.popupClassText[k]!.color);
        }
        Assert.Equal(idol.maxHp.ToString("F0"), w.Cast.popupHPidol!.text);
    }

    /// <summary>
    /// With three idols recruiting is still free, and the fourth contract ends that. The test
    /// follows one opening of the panel from a free roll through the contract to a paid roll.
    /// </summary>
    [Fact]
    public void The_fourth_contract_ends_the_free_period_and_the_prices_follow_at_once()
    {
        using var w = new IdolSceneWorld(c =>
        {
            // Three idols put the company one contract short of the end of the free period. The
            // points are ample, so a later refusal could not come from lack of money.
            for (int i = 0; i < 3; i++) c.AddIdol("아이돌" + i, 2);
            c.Hub.basedata!.bPoint = 500; c.Hub.basedata.mPoint = 9000; c.Hub.basedata.cPoint = 100;
            c.Hub.SaveBaseData();
        });
        w.Tap(w.SceneButton("아이돌 모집"));
        Assert.Equal("무료", w.Cast.costBtn[0]!.text);
        RollFemale(w);
        OpenCard(w, 4);
        var candidate = w.Cast.finalCastingObj!;
        // Clearing the birth date shows that signing fills it in: the saved record must hold 2000,
        // 1, 1, which cannot have come from the candidate.
        candidate.births = null;
        w.Tap(w.ButtonLabelled(w.Cast.layers[2]!, "계약하기"));

        Assert.Equal(3, w.Cast.CurrentPage);
        Assert.Equal("4/30", w.Cast.EndText[0]!.text);
        Assert.Equal("4번째 아이돌과\n 성공적으로 계약했습니다.", w.Cast.EndText[1]!.text);
        var b = Read<BaseData>("zrbase.dat");
        // The flag is read from the saved file, so the end of the free period holds after a
        // restart too.
        Assert.False(b.isFirstSticker);
        Assert.Equal(candidate.idIdol, b.selIdol_index);
        var signed = Read<List<IdolObject>>("zridol.dat").Single(i => i.idIdol == candidate.idIdol);
        Assert.Equal(new[] { 2000, 1, 1 }, signed.births);
        Assert.Contains(Read<List<IdentityObj>>("zrIdentity.dat"), t => t.idolid == candidate.idIdol);
        // The trait file is written ahead of the idol file. Swapping the two saves in the signing
        // code breaks this check.
        Assert.True(w.Writes.IndexOf("zrIdentity.dat") < w.Writes.IndexOf("zridol.dat"));
        // the next roll of this same opening pays the price of four idols: 10 + trunc(4 × 0.12 × 10)
        Assert.Equal(new[] { "14", "1480", "14" }, w.Cast.costBtn.Take(3).Select(t => t!.text));
        w.Tap(w.ButtonLabelled(w.Cast.layers[3]!, "다시 모집"));
        RollFemale(w);
        // Only the second roll was charged: 500 - 14 leaves 486, and 9000 - 1480 leaves 7520. Had
        // the first roll cost anything, both sums would be lower.
        Assert.Equal(500 - 14, w.Hub.basedata!.bPoint);
        Assert.Equal(9000 - 1480, w.Hub.basedata.mPoint);
    }

    /// <summary>
    /// Starts with no idols, so one contract must leave exactly one record in memory, in the idol
    /// file and in the trait file, even after the card is opened and tapped again.
    /// </summary>
    [Fact]
    public void A_candidate_is_signed_once_and_the_card_says_so()
    {
        using var w = new IdolSceneWorld();
        RollFemale(w);
        OpenCard(w, 0);
        w.Tap(w.ButtonLabelled(w.Cast.layers[2]!, "계약하기"));
        Assert.Single(w.Hub.idolList);
        Assert.Equal("첫번째 아이돌과\n 성공적으로 계약했습니다.", w.Cast.EndText[1]!.text);

        // back on the list: the signed card wears its stamp, and its detail offers no second contract
        w.Tap(w.ButtonLabelled(w.Cast.layers[3]!, "후보 목록"));
        Assert.True(w.Cast.Cards[0].signedMark!.activeInHierarchy);
        Assert.False(w.Cast.Cards[1].signedMark!.activeInHierarchy);
        OpenCard(w, 0);
        // contractBtn holds two versions of one button: entry 0 signs, and entry 1 stands in its
        // place when signing is not possible.
        Assert.False(w.Cast.contractBtn[0]!.activeInHierarchy);
        var locked = w.Cast.contractBtn[1]!.GetComponent<Button>()!;
        // The tap goes to the locked version on purpose. The counts below stay at one only if it
        // signs nobody.
        w.Tap(locked);
        Assert.Single(w.Hub.idolList);
        Assert.Single(Read<List<IdolObject>>("zridol.dat"));
        Assert.Single(Read<List<IdentityObj>>("zrIdentity.dat"));
    }

    /// <summary>
    /// One idol and two slots leave room for a single contract. The second try must be refused with
    /// a message, and the next opening must not offer a roll at all.
    /// </summary>
    [Fact]
    public void No_contract_beyond_the_idol_slots()
    {
        using var w = new IdolSceneWorld(c =>
        {
            c.AddIdol("하나", 2);
            c.Hub.basedata!.maxIdols = 2;
            c.Hub.SaveBaseData();
        });
        RollFemale(w);
        OpenCard(w, 0);
        w.Tap(w.ButtonLabelled(w.Cast.layers[2]!, "계약하기"));
        Assert.Equal(2, w.Hub.idolList.Count);
        // The end page counts idols against slots, here the two idols over the maxIdols of 2 set
        // above.
        Assert.Equal("2/2", w.Cast.EndText[0]!.text);

        w.Tap(w.ButtonLabelled(w.Cast.layers[3]!, "후보 목록"));
        OpenCard(w, 1);
        w.Tap(w.ButtonLabelled(w.Cast.layers[2]!, "계약하기"));
        Assert.Equal(UI_Idol_Casting.MsgFull, w.Cast.popupLog!.comment!.text);
        Assert.True(w.Cast.popupLog.gameObject.activeInHierarchy);
        Assert.Equal(2, Read<List<IdolObject>>("zridol.dat").Count);
        // A refusal keeps the candidate's page open behind the message, so the player can go back
        // from there.
        Assert.Equal(2, w.Cast.CurrentPage);

        // a full company is offered no sex choice at the next opening
        w.Tap(w.ButtonLabelled(w.Cast.popupLog.gameObject, "확인"));
        // The message has to be closed first. The way back then passes from the candidate's page
        // to the list and from the list to the opening page, where the full note replaces the
        // choice.
        w.Tap(w.ButtonLabelled(w.Cast.layers[2]!, "목록으로"));
        w.Tap(w.ButtonLabelled(w.Cast.layers[1]!, "처음으로"));
        Assert.False(w.Cast.sexBtn[0]!.activeInHierarchy);
        Assert.False(w.Cast.sexBtn[1]!.activeInHierarchy);
        Assert.True(w.Cast.fullNote!.activeInHierarchy);
    }
}

[Collection("Engine")]
public sealed class ListAndDismissalTests
{
    /// <summary>A group of members (the first the season's main idol) and two idols of no group.</summary>
    private static IdolSceneWorld Company(int members, bool season, out GroupObject group)
    {
        // A lambda cannot capture an out parameter, so the group is kept in a local and handed out
        // once the world is built.
        GroupObject? g = null;
        var w = new IdolSceneWorld(c =>
        {
            g = c.W.AddGroup("별빛");
            c.Hub.SelectGroup(g.idGroup);
            // Members come first in idolList, at levels 2, 3, 4 and so on. With three members,
            // indexes 0 to 2 are the group and 3 and 4 are the idols without one.
            for (int i = 0; i < members; i++) c.AddIdol("멤버" + i, 2 + i, group: g);
            c.AddIdol("솔로", 5);
            c.AddIdol("연습", 1);
            c.Hub.InitGroupInIdol();
            if (season)
            {
                // The season's main idol is the first member, index 0. The dismissal cases choose
                // their index by that.
                c.Hub.seasonObj = new NewSeasonObj { designType = (int)GAME_DESIGN.DESIGN_SHOW, idolID = c.Hub.idolList[0].idIdol };
                // One event entry names every member's id, so a dismissal has something to be
                // removed from.
                c.Hub.eventList.Add(new EventObject { eventID = 7, entry_idol = c.Hub.idolList.Where(i => i.groupIndex == g.idGroup).Select(i => i.idIdol).ToList() });
                c.Hub.SaveNewSeason();
                c.Hub.SaveEventData();
            }
        });
        group = g!;
        return w;
    }

    /// <summary>
    /// Finds the list row that shows this idol. Single throws when the idol is not listed or is
    /// listed twice, so an idol hidden by the current tab fails here rather than at the tap.
    /// </summary>
    private static IdolListID Row(IdolSceneWorld w, IdolObject idol)
        => w.Ctl._idolList!.Rows.Select(r => r.GetComponentInChildren<IdolListID>()!).Single(c => c.obj == idol);

    /// <summary>
    /// Walks one list through its tabs: everyone, a group of four, a panel closing, an empty group
    /// and no group. The steps build on each other, as each starts from the tab and group the last
    /// one left.
    /// </summary>
    [Fact]
    public void Tabs_list_everyone_or_the_group_and_a_row_tap_saves_the_selection()
    {
        using var w = Company(4, false, out var group);
        var list = w.Ctl._idolList!;
        Assert.Equal(6, list.Rows.Count);
        // six rows make two lines of three: the content is two cells, two spacings and the top margin high
        var grid = list.targetList!;
        Assert.Equal(2 * grid.cellSize.y + 2 * grid.spacing.y + grid.padding.top, grid.rectTransform.sizeDelta.y);

        w.Tap(list.btnList[1]);
        Assert.Equal(4, list.Rows.Count);
        Assert.All(list.Rows, r => Assert.Equal(group.idGroup, r.GetComponentInChildren<IdolListID>()!.obj!.groupIndex));
        // btnColor[1] is the sprite of the chosen tab and btnColor[0] that of the other.
        Assert.Same(list.btnColor[1], list.btnList[1]!.sprite);

        var third = w.Hub.idolList[2];
        w.Tap(Row(w, third));
        Assert.Equal(third.idIdol, Read<BaseData>("zrbase.dat").selIdol_index);
        Assert.Equal(third.idolName, w.Ctl._profileCard!.selIdol!.idolName);

        // the list comes back on the all-idols tab when a panel closes, and its tab says so
        w.Tap(w.SceneButton("교육 · 특성"));
        w.Tap(w.ButtonLabelled(w.Teach.gameObject, "닫기"));
        // The group tab was chosen before the panel opened, so this 0 comes from the panel
        // closing.
        Assert.Equal(0, list.selType);
        Assert.Same(list.btnColor[1], list.btnList[0]!.sprite);
        Assert.Same(list.btnColor[0], list.btnList[1]!.sprite);

        // a selected group without members lists nobody on its tab
        var empty = new GroupObject { groupName = "빈 그룹" };
        w.Hub.CreateGroup(empty);
        w.Hub.SelectGroup(empty.idGroup);
        w.Tap(list.btnList[1]);
        Assert.Empty(list.Rows);
        // With no rows there are no cells or spacings to add, and only the top margin of the
        // height is left.
        Assert.Equal(grid.padding.top, grid.rectTransform.sizeDelta.y);

        // with no group selected the group tab lists everyone
        w.Hub.SelectGroup(-1);
        w.Tap(list.btnList[1]);
        // The group tab was tapped, yet selType goes back to 0: without a group the list falls
        // back to the all-idols tab instead of showing nobody.
        Assert.Equal(0, list.selType);
        Assert.Equal(6, list.Rows.Count);
    }

    /// <summary>
    /// The index points into idolList as Company lays it out. In the last case two members take 0
    /// and 1, so 3 is the second idol of no group.
    /// </summary>
    [Theory]
    [InlineData(3, true, 0, SEASON_AFTER_LEAVE.MAIN_IDOL_REDRAWN)]   // the main idol of a running season
    [InlineData(3, true, 1, SEASON_AFTER_LEAVE.SEASON_KEPT)]         // another member
    [InlineData(1, true, 0, SEASON_AFTER_LEAVE.SEASON_ENDED)]        // the group's last member
    [InlineData(2, false, 3, SEASON_AFTER_LEAVE.SEASON_KEPT)]        // an idol of no group, no season
    public void Dismissal_of_the_selected_idol(int members, bool season, int index, SEASON_AFTER_LEAVE outcome)
    {
        using var w = Company(members, season, out var group);
        var idol = w.Hub.idolList[index];
        int id = idol.idIdol;
        w.Tap(Row(w, idol));
        // The row tap has just saved the selection. Clearing here leaves only the writes of the
        // dismissal in the list.
        w.Writes.Clear();
        w.Tap(w.SceneButton("방출하기"));
        var popup = w.Ctl._idolRemove!;
        Assert.True(popup.gameObject.activeInHierarchy);
        Assert.Equal(idol.idolName, popup.idolName!.text);
        w.Tap(w.ButtonLabelled(popup.gameObject, "방출하기"));

        Assert.False(popup.gameObject.activeInHierarchy);
        Assert.Null(w.Hub.GetIdolObj(id));
        Assert.Equal(-1, Read<BaseData>("zrbase.dat").selIdol_index);
        Assert.DoesNotContain(Read<List<IdolObject>>("zridol.dat"), i => i.idIdol == id);
        Assert.DoesNotContain(Read<List<IdentityObj>>("zrIdentity.dat"), t => t.idolid == id);
        // the selection is saved first, then the idol file, then the trait file
        Assert.Equal(new[] { "zrbase.dat", "zridol.dat", "zrIdentity.dat" }, w.Writes.Take(3));
        // Company adds two idols to the members and one has left: with three members, 3 + 2 - 1
        // gives 4 rows.
        Assert.Equal(members + 1, w.Ctl._idolList!.Rows.Count);
        // No selection is saved, but the card still shows someone: the first idol left in the
        // list. When index 0 was dismissed, that is the former second idol.
        Assert.Equal(w.Hub.idolList[0].idIdol, w.Ctl._profileCard!.selIdol!.idIdol);

        if (!season) return;
        var s = Read<NewSeasonObj>("zrNewSeason.dat");
        var tiles = Read<List<EventObject>>("zrevent.dat");
        switch (outcome)
        {
            case SEASON_AFTER_LEAVE.SEASON_ENDED:
                Assert.Equal(-1, s.designType);
                Assert.Empty(tiles);
                break;
            // Another member takes over as main idol, so the new id must differ from the old one
            // and belong to the same group.
            case SEASON_AFTER_LEAVE.MAIN_IDOL_REDRAWN:
                Assert.NotEqual(id, s.idolID);
                Assert.Equal(group.idGroup, w.Hub.GetIdolObj(s.idolID)!.groupIndex);
                Assert.DoesNotContain(id, tiles.Single().entry_idol!);
                break;
            // The dismissed member was index 1, so idolList[0] is still the first member and must
            // still be the main idol.
            default:
                Assert.Equal(w.Hub.idolList[0].idIdol, s.idolID);
                Assert.DoesNotContain(id, tiles.Single().entry_idol!);
                break;
        }
    }

    /// <summary>
    /// The list can go down to nothing. The card then shows its empty text, and the dismissal
    /// button must not open a popup without an idol to name.
    /// </summary>
    [Fact]
    public void Dismissing_the_last_idol_leaves_an_empty_list_and_the_recruiting_card()
    {
        using var w = new IdolSceneWorld(c => c.AddIdol("혼자", 3));
        w.Tap(w.Ctl._idolList!.Rows[0].GetComponentInChildren<IdolListID>()!);
        w.Tap(w.SceneButton("방출하기"));
        w.Tap(w.ButtonLabelled(w.Ctl._idolRemove!.gameObject, "방출하기"));
        Assert.Empty(w.Ctl._idolList.Rows);
        var grid = w.Ctl._idolList.targetList!;
        Assert.Equal(grid.padding.top, grid.rectTransform.sizeDelta.y);
        Assert.Equal(ProfileCardObj.EmptyIdolText, w.Ctl._profileCard!.emptyText!.text);
        Assert.Empty(Read<List<IdolObject>>("zridol.dat"));

        // with nobody selected the dismissal button opens nothing
        w.Tap(w.SceneButton("방출하기"));
        Assert.False(w.Ctl._idolRemove.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Goes through no selection, the second row, the first row and a dismissal, checking both
    /// buttons and the row marks at each stage.
    /// </summary>
    [Fact]
    public void The_picture_and_dismissal_buttons_look_locked_while_no_idol_is_selected_and_the_selected_row_is_marked()
    {
        using var w = new IdolSceneWorld(c => { c.AddIdol("하나", 2); c.AddIdol("둘", 3); });
        // The record is changed directly, without a tap, so the view has to be told to draw itself
        // again.
        w.Hub.basedata!.selIdol_index = -1;
        w.Ctl.UpdateView();
        w.Settle();
        var editor = w.SceneButton("사진 편집");
        var dismiss = w.SceneButton("방출하기");
        bool editorExists = SceneManager.IsRegistered(SceneNames.IdolEdit);
        bool Marked(int row) => GameWorld.Shown(w.Ctl._idolList!.Rows[row].transform.Find(UI_Idol_list.SelectedMark));
        // The second argument says which row is marked: true for the first, false for the second,
        // null for neither.
        void Expect(bool selected, bool? first)
        {
            // The picture button needs both a selection and a registered editor scene. Dismissal
            // needs only the selection.
            Assert.Equal(selected && editorExists, editor.interactable);
            Assert.Equal(selected, dismiss.interactable);
            // the locked look is the disabled skin, as on a way to a missing scene
            Assert.Equal(selected, ((Image)dismiss.targetGraphic!).sprite == editor.GetComponent<SceneLock>()!.normalSkin);
            // Comparing a nullable with true or false gives false for null, so null expects both
            // rows to be unmarked.
            Assert.Equal(first == true, Marked(0));
            Assert.Equal(first == false, Marked(1));
        }

        Expect(false, null);
        w.Tap(dismiss);
        Assert.False(GameWorld.Shown(w.Ctl._idolRemove!.gameObject));

        w.Tap(w.Ctl._idolList!.Rows[1].GetComponentInChildren<IdolListID>()!);
        w.Settle();
        Expect(true, false);
        w.Tap(w.Ctl._idolList.Rows[0].GetComponentInChildren<IdolListID>()!);
        w.Settle();
        Expect(true, true);

        // dismissed, the idol leaves no selection behind: the buttons lock again
        w.Tap(dismiss);
        w.Tap(w.ButtonLabelled(w.Ctl._idolRemove.gameObject, "방출하기"));
        w.Settle();
        Assert.Single(w.Ctl._idolList.Rows);
        Assert.False(editor.interactable);
        Assert.False(dismiss.interactable);
        // The remaining row was the second one before. The mark must not land on it just because
        // it moved up to index 0.
        Assert.False(Marked(0));
    }

    /// <summary>
    /// The shop and picture buttons are expected to be open exactly when their scene is registered,
    /// so the test holds with or without those scenes. An idol is selected first, because the
    /// picture button is locked without one.
    /// </summary>
    [Fact]
    public void The_back_key_goes_home_and_buttons_to_missing_scenes_stay_locked()
    {
        using var w = new IdolSceneWorld(c => c.AddIdol("하나", 2));
        w.Tap(w.Ctl._idolList!.Rows[0].GetComponentInChildren<IdolListID>()!);
        Assert.Equal(SceneManager.IsRegistered(SceneNames.Shop), w.Ctl.shopBtn!.interactable);
        Assert.Equal(SceneManager.IsRegistered(SceneNames.IdolEdit), w.Ctl.editorBtn!.interactable);
        Assert.True(w.Ctl.homeBtn!.interactable);
        w.W.Host.PressKey(KeyCode.Escape);
        w.W.Step(2);
        Assert.Equal(SceneNames.Home, SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The shop reads where it was opened from out of the hub's calledStage, which the tap has to
    /// set.
    /// </summary>
    [Fact]
    public void The_shop_opened_here_knows_it_was_opened_from_the_idol_scene()
    {
        using var w = new IdolSceneWorld(c => c.AddIdol("하나", 2));
        // Starts from another stage, so GAME_IDOL at the end can only come from this button.
        w.Hub.calledStage = GAME_STAGE.GAME_HOME;
        w.W.Tap(w.Ctl.shopBtn!);
        w.W.Step(2);
        // Without a shop scene the button does nothing, and the test settles for staying where it
        // was.
        if (!SceneManager.IsRegistered(SceneNames.Shop))
        {
            Assert.Equal(SceneNames.Idol, SceneManager.GetActiveScene().name);
            return;
        }
        Assert.Equal(SceneNames.Shop, SceneManager.GetActiveScene().name);
        Assert.Equal(GAME_STAGE.GAME_IDOL, w.Hub.calledStage);
    }

    /// <summary>
    /// The name contains markup. plainText must give back the tags as typed, which shows that the
    /// popup did not take them as formatting.
    /// </summary>
    [Fact]
    public void Cancel_keeps_the_idol_and_a_name_is_shown_as_typed()
    {
        using var w = new IdolSceneWorld(c => c.AddIdol("<color=red>빨강</color>", 3));
        w.Tap(w.Ctl._idolList!.Rows[0].GetComponentInChildren<IdolListID>()!);
        w.Tap(w.SceneButton("방출하기"));
        Assert.Equal("<color=red>빨강</color>", w.Ctl._idolRemove!.idolName!.plainText);
        w.Tap(w.ButtonLabelled(w.Ctl._idolRemove.gameObject, "취소"));
        Assert.False(w.Ctl._idolRemove.gameObject.activeInHierarchy);
        Assert.Single(Read<List<IdolObject>>("zridol.dat"));
    }
}

[Collection("Engine")]
public sealed class TeachingFlowTests
{
    /// <summary>
    /// Four idols at levels 1, 10, 20 and 40, at indexes 0 to 3, the third one rare and the second
    /// selected. The extra step runs last, so it can count on those indexes and add to the company
    /// or spoil it.
    /// </summary>
    private static IdolSceneWorld Company(int bp = 900, int mp = 90000, int cp = 900, int sp = 10, Action<IdolSceneWorld>? more = null)
        => new(c =>
        {
            c.AddIdol("가람", 1);
            c.AddIdol("나래", 10);
            c.AddIdol("다솜", 20, rare: true);
            c.AddIdol("라온", 40);
            var b = c.Hub.basedata!;
            b.bPoint = bp; b.mPoint = mp; b.cPoint = cp; b.goldPoint = sp;
            b.selIdol_index = c.Hub.idolList[1].idIdol;
            c.Hub.SaveBaseData();
            more?.Invoke(c);
        });

    private static void Open(IdolSceneWorld w)
    {
        w.Tap(w.SceneButton("교육 · 특성"));
        Assert.True(w.Teach.layers[0]!.activeInHierarchy);
    }

    /// <summary>Opens the picker of a slot by tapping the slot's card, then taps the idol's row.</summary>
    private static void Pick(IdolSceneWorld w, IdolListID slot, IdolObject idol)
    {
        // The target's picker and the other slots share one popup and one set of rows, so the
        // tapped slot decides where the chosen idol goes.
        w.Tap(slot);
        Assert.True(w.Teach.popupSelect!.activeInHierarchy);
        var row = w.Teach.Rows.Select(r => r.GetComponentInChildren<IdolListID>()!).Single(c => c.obj == idol);
        w.Tap(row);
        Assert.False(w.Teach.popupSelect.activeInHierarchy);
    }

    private static List<IdolObject?> Listed(IdolSceneWorld w) => w.Teach.Rows.Select(r => r.GetComponentInChildren<IdolListID>()!.obj).ToList();

    /// <summary>
    /// The prices grow by 5 % of the base for each level of the consumed idol. Level 10 gives 10 ×
    /// 1.5 = 15 and 1000 × 1.5 = 1500, level 20 doubles the base, and level 1 gives 10.5, rounded
    /// to 11, and 1050.
    /// </summary>
    [Theory]
    // target, consumed -> level after, BP/MP/CP price (bases 10, 1000, 10)
    [InlineData(0, 1, 7, 15, 1500, 15)]     // level 10 into level 1
    [InlineData(3, 0, 40, 11, 1050, 11)]    // a level-1 idol hands on nothing; the price is the base plus 5 %, halves up
    [InlineData(0, 2, 14, 20, 2000, 20)]
    public void The_preview_shows_what_the_transfer_charges_and_gives(int target, int consumed, int newLevel, int bp, int mp, int cp)
    {
        using var w = Company();
        var t = w.Hub.idolList[target];
        var r = w.Hub.idolList[consumed];
        // Level and fans are noted before the transfer, because it changes the same record that t
        // refers to.
        int oldLevel = t.popLv;
        float oldFans = t.fan_Count;
        int selected = w.Hub.idolList[1].idIdol;
        float fans = Teaching.Fans(w.Hub.im, r.popLv);
        Open(w);
        Pick(w, w.Teach.targetIdol[0]!, t);
        Pick(w, w.Teach.removeIdol!, r);

        Assert.Equal(oldLevel + " > " + newLevel, w.Teach.resultText[0]!.text);
        Assert.Equal("+" + w.Hub.GetFanCountToString(fans) + "명", w.Teach.resultText[1]!.text);
        Assert.Equal(new[] { bp.ToString(), mp.ToString(), cp.ToString() }, w.Teach.costData.Select(c => c!.text));
        Assert.True(w.Teach.finalBtn[0]!.activeInHierarchy);
        w.Writes.Clear();
        w.Tap(w.ButtonLabelled(w.Teach.layers[0]!, "교육하기"));

        Assert.True(w.Teach.popupResult!.activeInHierarchy);
        var b = Read<BaseData>("zrbase.dat");
        // The charge must match the preview exactly: in the first case 900 - 15 = 885 BP and 90000
        // - 1500 = 88500 MP are left.
        Assert.Equal((900 - bp, 90000 - mp, 900 - cp), (b.bPoint, b.mPoint, b.cPoint));
        var idols = Read<List<IdolObject>>("zridol.dat");
        Assert.DoesNotContain(idols, i => i.idIdol == r.idIdol);
        Assert.DoesNotContain(Read<List<IdentityObj>>("zrIdentity.dat"), x => x.idolid == r.idIdol);
        var after = idols.Single(i => i.idIdol == t.idIdol);
        Assert.Equal(newLevel, after.popLv);
        // Fans are floats, so they are compared after rounding to whole numbers.
        Assert.Equal(oldFans + fans, after.fan_Count, 0);
        // base, the level-up's idol save, the leaving idol's idol and trait files, the idol file again
        Assert.Equal(new[] { "zrbase.dat", "zridol.dat", "zridol.dat", "zrIdentity.dat", "zridol.dat" }, w.Writes);
        // the consumed idol was the selection only in the second case
        Assert.Equal(consumed == 1 ? -1 : selected, b.selIdol_index);
        // Both slots are empty again, so a second press cannot repeat the transfer with an idol
        // who has left.
        Assert.Null(w.Teach.targetObj);
        Assert.Null(w.Teach.removeObj);
    }

    [Fact]
    public void One_idol_never_fills_both_slots()
    {
        using var w = Company();
        var a = w.Hub.idolList[1];
        var b = w.Hub.idolList[2];
        Open(w);
        Pick(w, w.Teach.targetIdol[0]!, a);
        w.Tap(w.Teach.removeIdol!);
        // Four idols less the chosen target leaves three to consume.
        Assert.Equal(3, w.Teach.Rows.Count);
        Assert.DoesNotContain(a, Listed(w));
        var row = w.Teach.Rows.Select(r => r.GetComponentInChildren<IdolListID>()!).Single(c => c.obj == b);
        w.Tap(row);
        // the target's picker now leaves out the consumed idol, and the target already chosen
        w.Tap(w.Teach.targetIdol[0]!);
        // Four less the target and the consumed idol leaves two.
        Assert.Equal(2, w.Teach.Rows.Count);
        Assert.DoesNotContain(b, Listed(w));
        Assert.DoesNotContain(a, Listed(w));
        w.Tap(w.ButtonLabelled(w.Teach.popupSelect!, "닫기"));

        // and a transfer asked for with one idol in both slots refuses
        w.Teach.removeObj = a;
        // The pickers cannot produce this state, so the slot is set by hand and the handler called
        // directly. It must refuse on its own, leaving four idols and all 900 points.
        w.Teach.ClickTeachFianl();
        Assert.Equal(4, w.Hub.idolList.Count);
        Assert.Equal(900, Read<BaseData>("zrbase.dat").bPoint);
    }

    /// <summary>
    /// Consuming the level-10 idol costs 15 BP and the company has 14, so it is short by one. The
    /// button is the first guard and the handler the second, and each is tried.
    /// </summary>
    [Fact]
    public void Short_of_points_the_teach_button_is_locked_and_the_handler_checks_again()
    {
        using var w = Company(bp: 14);
        Open(w);
        Pick(w, w.Teach.targetIdol[0]!, w.Hub.idolList[0]);
        Pick(w, w.Teach.removeIdol!, w.Hub.idolList[1]);
        Assert.False(w.Teach.finalBtn[0]!.activeInHierarchy);
        Assert.True(w.Teach.finalBtn[1]!.activeInHierarchy);
        w.Tap(w.Teach.finalBtn[1]!.GetComponent<Button>()!);
        w.Teach.ClickTeachFianl();   // what a stale button would ask
        Assert.Equal(4, w.Hub.idolList.Count);
        Assert.Equal(14, Read<BaseData>("zrbase.dat").bPoint);
        Assert.False(w.Teach.popupResult!.activeInHierarchy);
    }

    /// <summary>
    /// The target starts 5 fans under the cap and takes over a level-20 idol's share. The saved
    /// count must be the cap itself and not the sum.
    /// </summary>
    [Fact]
    public void Fans_stop_at_the_cap()
    {
        using var w = Company(more: c => c.Hub.idolList[3].fan_Count = c.Hub._maxFaninit - 5);
        Open(w);
        Pick(w, w.Teach.targetIdol[0]!, w.Hub.idolList[3]);
        Pick(w, w.Teach.removeIdol!, w.Hub.idolList[2]);
        w.Tap(w.ButtonLabelled(w.Teach.layers[0]!, "교육하기"));
        Assert.Equal((float)w.Hub._maxFaninit, Read<List<IdolObject>>("zridol.dat").Single(i => i.idolName == "라온").fan_Count);
    }

    /// <summary>
    /// The balances follow from the price: 10 - 1 = 9, 10 - 3 = 7 and 4 - 3 = 1. With 2 points and
    /// a price of 3 nothing is taken.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 10, 9)]     // a normal idol: 1 star point
    [InlineData(2, 3, 10, 7)]     // a rare idol: 3, and it stays rare
    [InlineData(2, 3, 4, 1)]      // the last re-roll it can pay: the button then shows it is short
    [InlineData(2, 3, 2, 2)]      // short: the button is locked and nothing is drawn
    public void Reroll_draws_new_traits_for_star_points(int index, int price, int sp, int after)
    {
        using var w = Company(sp: sp);
        var idol = w.Hub.idolList[index];
        Open(w);
        w.Tap(w.Teach.tabImages[1]);
        Assert.True(w.Teach.layers[1]!.activeInHierarchy);
        Assert.False(w.Teach._identityBtn[0]!.activeInHierarchy);   // nobody chosen: nothing to re-roll
        Pick(w, w.Teach.selIdentityObj!, idol);
        Assert.Equal(price.ToString(), w.Teach.costSP!.text);
        bool canPay = sp >= price;
        Assert.Equal(canPay, w.Teach._identityBtn[0]!.activeInHierarchy);
        Assert.Equal(!canPay, w.Teach._identityBtn[1]!.activeInHierarchy);
        w.Writes.Clear();
        // Taps whichever of the two buttons is on screen. In the short case that is the locked
        // one, and no file may be written.
        w.Tap((canPay ? w.Teach._identityBtn[0] : w.Teach._identityBtn[1])!.GetComponent<Button>()!);
        Assert.Equal(after, Read<BaseData>("zrbase.dat").goldPoint);
        var rec = Read<List<IdentityObj>>("zrIdentity.dat").Single(t => t.idolid == idol.idIdol);
        // Only the idol at index 2 was added as rare, and a re-roll must not change that either
        // way.
        Assert.Equal(index == 2 ? 1 : 0, rec.rareNum);
        if (canPay)
        {
            Assert.Equal(new[] { "zrbase.dat", "zrIdentity.dat" }, w.Writes);
            // The two lists are parallel, one entry in each for a trait, so new traits must
            // replace both.
            Assert.Equal(rec.IdentityID!.Count, rec.IdentityAct!.Count);
            // The button is judged again by the new balance: with 7 left another re-roll is open,
            // with 1 left it is locked.
            Assert.Equal(after >= price, w.Teach._identityBtn[0]!.activeInHierarchy);
            Assert.Equal(after < price, w.Teach._identityBtn[1]!.activeInHierarchy);
        }
        else Assert.Empty(w.Writes);
    }

    /// <summary>
    /// The idol is added with traits 1, 2 and 3, so badge i shows the row whose id is i + 1. Rows
    /// are found by id, not by their place in the table.
    /// </summary>
    [Fact]
    public void Trait_badges_show_their_titles_and_one_comment_at_a_time()
    {
        using var w = Company(more: c => c.W.AddIdol("마루", 3, false, null, 1, 2, 3));
        var rows = w.Hub.eventMgr!.listNormalCharactor;
        var idol = w.Hub.idolList.Single(i => i.idolName == "마루");
        Open(w);
        w.Tap(w.Teach.tabImages[1]);
        Pick(w, w.Teach.selIdentityObj!, idol);
        var badges = w.Teach._showIndetity;
        for (int i = 0; i < 3; i++)
        {
            Assert.True(badges[i]!.gameObject.activeInHierarchy);
            Assert.Equal(rows.Single(r => r.id == i + 1).titleName, badges[i]!.title!.text);
            Assert.True(badges[i]!.rareType[0]!.activeSelf);
            Assert.False(badges[i]!.rareType[1]!.activeSelf);
        }
        // The first comment is open from the start, and tapping the third badge has to close it as
        // well as open its own.
        Assert.True(badges[0]!.arrowShow!.activeInHierarchy);
        w.Tap(badges[2]);
        Assert.False(badges[0]!.arrowShow!.activeInHierarchy);
        Assert.True(badges[2]!.arrowShow!.activeInHierarchy);
        Assert.Equal(rows.Single(r => r.id == 3).comment, badges[2]!.comment!.text);
    }

    /// <summary>
    /// Covers two idols who cannot be re-rolled: one consumed by teaching after being chosen, and
    /// one whose trait record was removed at the start. The handler is called directly for both,
    /// since the button is hidden.
    /// </summary>
    [Fact]
    public void Reroll_of_an_idol_who_left_or_has_no_trait_record_takes_nothing()
    {
        using var w = Company(more: c => c.Hub.identityList.RemoveAll(t => t.idolid == c.Hub.idolList[3].idIdol));
        var leaving = w.Hub.idolList[0];
        Open(w);
        w.Tap(w.Teach.tabImages[1]);
        Pick(w, w.Teach.selIdentityObj!, leaving);
        Assert.True(w.Teach._identityBtn[0]!.activeInHierarchy);

        // the chosen idol leaves through teaching; back on the trait tab nothing is chosen any more
        w.Tap(w.Teach.tabImages[0]);
        // The idol chosen on the trait tab is now consumed on the other tab, so the trait tab is
        // left holding an idol who is no longer in the company.
        Pick(w, w.Teach.targetIdol[0]!, w.Hub.idolList[1]);
        Pick(w, w.Teach.removeIdol!, leaving);
        w.Tap(w.ButtonLabelled(w.Teach.layers[0]!, "교육하기"));
        w.Tap(w.ButtonLabelled(w.Teach.popupResult!, "확인"));
        w.Tap(w.Teach.tabImages[1]);
        Assert.False(w.Teach._identityBtn[0]!.activeInHierarchy);
        int sp = w.Hub.basedata!.goldPoint;
        w.Teach.selIdentityIDOL = leaving;    // what a stale choice would ask
        // The balance must stay as it was: the handler has to notice that the idol has left before
        // it charges.
        w.Teach.ClickChange_ID();
        Assert.Equal(sp, Read<BaseData>("zrbase.dat").goldPoint);

        // an idol without a trait record shows no traits and offers no re-roll
        var bare = w.Hub.idolList.Single(i => i.idolName == "라온");
        // This idol is found by name because the earlier departure moved the indexes.
        Pick(w, w.Teach.selIdentityObj!, bare);
        Assert.False(w.Teach._identityBtn[0]!.activeInHierarchy);
        Assert.All(w.Teach._showIndetity, b => Assert.False(b!.gameObject.activeInHierarchy));
        w.Teach.ClickChange_ID();
        Assert.Equal(sp, Read<BaseData>("zrbase.dat").goldPoint);
        // Refusing must not create a trait record for the idol either.
        Assert.DoesNotContain(Read<List<IdentityObj>>("zrIdentity.dat"), t => t.idolid == bare.idIdol);
    }
}
