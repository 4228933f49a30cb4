/*
 * Drives the home scene headless and checks what it shows and where its buttons lead for companies
 * in different states. A test makes a ScreenWorld, usually starts its hub and writes a company
 * through it, then loads a scene, steps some frames and reads the interface or the active scene.
 * The company has to exist before the scene is loaded, because the checks read what the scene made
 * of it. Hub, scenes and key state are reached through statics such as GameManager.instance,
 * SceneManager and Input, so the tests share them and cannot overlap.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Screens;
using Backstage.Stage;

namespace Backstage.Tests.Screens;

/// <summary>
/// xUnit runs the tests of one collection one after another. That is needed here because the tests
/// replace the static hub, load scenes and feed keys that a parallel engine test would see.
/// </summary>
[Collection("Engine")]
public sealed class HomeTests
{
    /// <summary>
    /// The company states that decide which hint home shows and whether Start leads anywhere; Make
    /// builds the one asked for.
    /// </summary>
    public enum Company { NoIdols, IdolsNoGroup, EmptySelectedGroupStaleCache, GroupsNoneSelected, SelectedGroupWithMembers }

    /// <summary>
    /// Builds the company through the running hub and returns the group and idol a test may compare
    /// with later; either is null where the case has none. Call it before loading the scene.
    /// </summary>
    private static (GroupObject? first, IdolObject? member) Make(ScreenWorld w, Company c)
    {
        // The hub has to run first, as AddIdol and AddGroup create their records through it.
        w.StartHub();
        switch (c)
        {
            case Company.NoIdols:
                return (null, null);
            case Company.IdolsNoGroup:
                return (null, w.AddIdol("하늘"));
            case Company.EmptySelectedGroupStaleCache:
            {
                var full = w.AddGroup("별빛");
                var empty = w.AddGroup("달빛");
                var idol = w.AddIdol("하늘", full);
                // the member cache still holds the other group's members when the empty group is selected
                w.Hub.GetGroupToIdols(full.idGroup);
                // selGroup_Index holds a group's id, not its place in the list.
                w.Hub.basedata!.selGroup_Index = empty.idGroup;
                w.Hub.SaveBaseData();
                return (empty, idol);
            }
            case Company.GroupsNoneSelected:
            {
                var first = w.AddGroup("별빛");
                w.AddGroup("달빛");
                var idol = w.AddIdol("하늘", first);
                // Here -1 stands for no selection. It is written after both groups are created, so
                // nothing done by their creation can leave one selected.
                w.Hub.basedata!.selGroup_Index = -1;
                w.Hub.SaveBaseData();
                return (first, idol);
            }
            default:
            {
                var g = w.AddGroup("별빛");
                return (g, w.AddIdol("하늘", g));
            }
        }
    }

    /// <summary>
    /// Compares both hint bubbles, the button locks and the result of a tap on Start. With
    /// IdolsNoGroup, for example, bubble 0 is hidden, bubble 1 asks for a group, Start is locked
    /// while the group button is open, and the tap leaves home active.
    /// </summary>
    [Theory]
    // company, bubble [0] shown, bubble [1] text (null: hidden), start loads the loading scene, selected group after start
    [InlineData(Company.NoIdols, true, null, false)]
    [InlineData(Company.IdolsNoGroup, false, "그룹을 만듭니다.", false)]
    [InlineData(Company.EmptySelectedGroupStaleCache, false, "아이돌을 그룹편성합니다.", false)]
    [InlineData(Company.GroupsNoneSelected, false, null, true)]
    [InlineData(Company.SelectedGroupWithMembers, false, null, true)]
    public void Start_and_the_hint_follow_the_company(Company company, bool noIdolBubble, string? hint, bool starts)
    {
        using var w = new ScreenWorld();
        var (group, _) = Make(w, company);
        w.LoadScene(SceneNames.Home);
        w.Step(2);
        var ui = GameWorld.Find<UIMgr_Main>()!;

        // The helpme entries are the texts; the bubble that is shown or hidden is the parent
        // object, so visibility is read there.
        Assert.Equal(noIdolBubble, GameWorld.Shown(ui.helpme[0]!.transform.parent!.gameObject));
        Assert.Equal(hint != null, GameWorld.Shown(ui.helpme[1]!.transform.parent!.gameObject));
        if (hint != null) Assert.Equal(hint, ui.helpme[1]!.text);
        // a way that would do nothing looks locked
        Assert.Equal(starts, GameWorld.Button("StartButton").interactable);
        Assert.Equal(company != Company.NoIdols, GameWorld.Button("GroupButton").interactable);

        w.TapButton("StartButton");
        w.Step(2);
        // Two frames are too few for the loading bar to fill, so a successful start is still
        // caught on the loading scene and not yet on play.
        Assert.Equal(starts ? SceneNames.Loading : SceneNames.Home, w.ActiveScene);
        if (company == Company.GroupsNoneSelected)
        {
            // start picked the first group and saved the choice
            Assert.Equal(group!.idGroup, w.Hub.basedata!.selGroup_Index);
            // StoredBase reads the record back from its file, which proves the choice was saved
            // and not only changed in memory.
            Assert.Equal(group.idGroup, w.StoredBase()!.selGroup_Index);
        }
    }

    /// <summary>
    /// Of three idols only the two in the group may appear, in the order they were added; 바다
    /// belongs to no group and is left out.
    /// </summary>
    [Fact]
    public void The_strip_shows_the_selected_groups_idols_else_everyone_and_is_sized_to_its_rows()
    {
        using var w = new ScreenWorld();
        w.StartHub();
        var g = w.AddGroup("별빛");
        w.AddIdol("하늘", g);
        w.AddIdol("바다");
        w.AddIdol("구름", g);
        w.LoadScene(SceneNames.Home);
        w.Step(2);
        var ui = GameWorld.Find<UIMgr_Main>()!;
        var grid = ui._listIdol!.GetComponent<GridLayoutGroup>()!;
        var rows = ui._listIdol.GetComponentsInChildren<IdolListID>();
        Assert.Equal(new[] { "하늘", "구름" }, rows.Select(r => r.obj!.idolName));
        // The width is one cell and one gap per row plus the left padding. With cells of 100, gaps
        // of 10 and a padding of 5, two rows would give 110 * 2 + 5 = 225.
        Assert.Equal((grid.spacing.x + grid.cellSize.x) * 2 + grid.padding.left, ((RectTransform)ui._listIdol.transform).sizeDelta.x);
    }

    [Fact]
    public void Tapping_a_strip_idol_opens_its_card_and_tapping_it_again_closes_it()
    {
        using var w = new ScreenWorld();
        w.StartHub();
        var g = w.AddGroup("별빛");
        var idol = w.AddIdol("하늘", g);
        w.LoadScene(SceneNames.Home);
        w.Step(2);
        var ui = GameWorld.Find<UIMgr_Main>()!;
        var row = ui._listIdol!.GetComponentInChildren<IdolListID>()!;
        // The card's parent is the layer that is switched on and off, so the test watches it and
        // not the card.
        var cardLayer = ui.profile!.transform.parent!.gameObject;
        Assert.False(GameWorld.Shown(cardLayer));

        w.Tap(row._btn!);
        Assert.True(GameWorld.Shown(cardLayer));
        Assert.Equal(idol.idIdol, ui.selidol);
        Assert.Equal(idol.idIdol, ui.profile.selIdol?.idIdol);

        w.Tap(row._btn!);
        Assert.False(GameWorld.Shown(cardLayer));
        // -1 is the value for no chosen idol, so closing the card also drops the selection.
        Assert.Equal(-1, ui.selidol);
    }

    /// <summary>
    /// Works whether or not the target scenes are registered: the expected state is worked out from
    /// the lock's own scene list.
    /// </summary>
    [Theory]
    [InlineData("GroupButton")]
    [InlineData("IdolButton")]
    [InlineData("ShopButton")]
    [InlineData("StartButton")]
    public void A_way_out_is_locked_exactly_while_a_scene_it_leads_to_is_missing(string button)
    {
        using var w = new ScreenWorld();
        w.StartHub();
        var g = w.AddGroup("별빛");
        w.AddIdol("하늘", g);
        w.LoadScene(SceneNames.Home);
        w.Step(2);
        var b = GameWorld.Button(button);
        var lockOf = b.GetComponent<SceneLock>()!;
        // One missing scene is enough to lock a button that can lead to several.
        bool open = lockOf.scenes.All(SceneManager.IsRegistered);
        Assert.Equal(open, b.interactable);
        Assert.Equal(!open, GameWorld.Shown(lockOf.lockMark));
        // An open button would leave home, so the tap that must change nothing is tried on a
        // locked one alone.
        if (open) return;
        w.Tap(b);
        w.Step(2);
        Assert.Equal(SceneNames.Home, w.ActiveScene);
    }

    [Fact]
    public void A_locked_way_takes_no_press_wears_the_lock_and_opens_once_its_scene_exists()
    {
        using var w = new ScreenWorld();
        // Registrations live in the static SceneManager, so a random name makes sure no earlier
        // test has registered this scene.
        string scene = "LockTest_" + Guid.NewGuid().ToString("N");
        int pressed = 0;
        var canvas = UiFactory.Canvas("Canvas").transform;
        var b = WidgetPrefabs.SkinButton("Way", canvas, "가기", Vector2.zero, new Vector2(200, 90), () => pressed++);
        var lockOf = SceneLock.Add(b, false, scene);
        w.Step(1);
        Assert.False(b.interactable);
        Assert.True(GameWorld.Shown(lockOf.lockMark));
        Assert.Same(lockOf.lockedSkin, ((Image)b.targetGraphic!).sprite);
        w.Tap(b);
        Assert.Equal(0, pressed);

        SceneManager.Register(scene, _ => { });
        // Switching the button off and on gives the lock a fresh enable in which to find the new
        // scene. The checks follow at once, without a frame in between.
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        Assert.True(b.interactable);
        Assert.False(GameWorld.Shown(lockOf.lockMark));
        Assert.Same(lockOf.normalSkin, ((Image)b.targetGraphic!).sprite);
        w.Tap(b);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void The_top_bars_menu_opens_on_home_and_leads_back_to_the_title()
    {
        using var w = new ScreenWorld();
        // the hub made as the title makes it (no test hub)
        w.LoadScene(SceneNames.Home);
        w.Step(2);
        var top = GameWorld.Find<UIMgr_Main>()!.topInfo!;
        w.TapButton("MenuButton");
        Assert.True(GameWorld.Shown(top._popupMenu));
        w.TapButton("ToTitle");
        w.Step(1);
        Assert.Equal(SceneNames.Title, w.ActiveScene);
    }

    /// <summary>
    /// Home answers the back key too, by going to the title. A held key that counted again after
    /// the scene change would therefore run through home, and the test would end on the title.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Group)]
    [InlineData(SceneNames.Idol)]
    [InlineData(SceneNames.Shop)]
    public void A_back_key_held_on_a_management_scene_goes_home_once_and_stays(string scene)
    {
        using var w = new ScreenWorld();
        w.StartHub();
        var g = w.AddGroup("별빛");
        w.AddIdol("하늘", g);
        // LoadScene registers the scenes as well, but the check on the next line needs them
        // registered already.
        ScreenWorld.RegisterScenes();
        if (!SceneManager.IsRegistered(scene)) return;   // not in the game yet
        w.LoadScene(scene);
        w.Step(2);
        Input.FeedKey(KeyCode.Escape, true);
        // The key stays down for all 40 frames, across the load of home.
        w.Step(40);
        Assert.Equal(SceneNames.Home, w.ActiveScene);
        // Letting the key go must not count as a press either, hence the second look at the active
        // scene.
        Input.FeedKey(KeyCode.Escape, false);
        w.Step(2);
        Assert.Equal(SceneNames.Home, w.ActiveScene);
        // a fresh press on home goes on to the title
        w.Host.PressKey(KeyCode.Escape);
        w.Step(1);
        Assert.Equal(SceneNames.Title, w.ActiveScene);
    }

    /// <summary>
    /// MemberData wants one object array per test case, so each name is wrapped in an array of its
    /// own.
    /// </summary>
    public static IEnumerable<object[]> GameScenes => SceneNames.All.Where(n => n != SceneNames.Title).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(GameScenes))]
    public void Every_game_scene_started_alone_runs_on_the_hub_and_connection_the_title_would_make(string scene)
    {
        using var w = new ScreenWorld();
        w.StartHub();
        var g = w.AddGroup("별빛");
        w.AddIdol("하늘", g);
        // The selection is made on the old hub before the reset; the new hub has to find it again
        // for the group check below to pass.
        w.Hub.SelectGroup(g.idGroup);
        // Drops the running hub, so the scene has to bring up its own.
        GameLoop.ResetAll();
        ScreenWorld.RegisterScenes();
        if (!SceneManager.IsRegistered(scene)) return;   // not in the game yet
        w.LoadScene(scene);
        w.Step(3);
        Assert.NotNull(GameManager.instance);
        Assert.Equal("별빛", GameManager.instance!.GetGroupObj_select()?.groupName);
        Assert.NotNull(Backstage.Online.CloudManager.instance);
    }

    /// <summary>
    /// Calls the handler directly and so goes past the locked button: the handler itself has to
    /// refuse.
    /// </summary>
    [Fact]
    public void The_group_button_does_nothing_for_a_company_without_idols()
    {
        using var w = new ScreenWorld();
        w.StartHub();
        w.LoadScene(SceneNames.Home);
        w.Step(2);
        // even when the group scene exists, no idol means no way there
        GameWorld.Find<UIMgr_Main>()!.SceneChage_Group();
        w.Step(2);
        Assert.Equal(SceneNames.Home, w.ActiveScene);
    }

    [Fact]
    public void The_shop_is_opened_with_home_as_the_way_back()
    {
        using var w = new ScreenWorld();
        w.StartHub();
        // Starts from a different way back, so that GAME_HOME below cannot be a value left over
        // from the setup.
        w.Hub.calledStage = GAME_STAGE.GAME_IDOL;
        w.LoadScene(SceneNames.Home);
        w.Step(2);
        GameWorld.Find<UIMgr_Main>()!.Clickmaket();
        Assert.Equal(GAME_STAGE.GAME_HOME, w.Hub.calledStage);
    }

    [Fact]
    public void A_game_scene_started_alone_makes_the_hub_and_reads_the_company_of_the_data_folder()
    {
        using var w = new ScreenWorld();
        w.StartHub();
        var g = w.AddGroup("별빛");
        w.AddIdol("하늘", g);
        w.AddIdol("바다", g);
        // a fresh start of the program on that folder, straight into home
        GameLoop.ResetAll();
        Assert.Null(GameManager.instance);
        w.LoadScene(SceneNames.Home);
        w.Step(2);
        Assert.NotNull(GameManager.instance);
        // The new hub was given nothing by the test, so the two idols can only come from the saved
        // files.
        Assert.Equal(2, GameManager.instance!.idolList.Count);
        Assert.Equal(2, GameWorld.Find<UIMgr_Main>()!._listIdol!.GetComponentsInChildren<IdolListID>().Length);
    }
}
