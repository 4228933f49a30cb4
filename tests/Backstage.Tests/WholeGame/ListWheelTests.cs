using Backstage.Engine;
using Backstage.GameState;
using Backstage.LookAt;
using Backstage.Platform;

namespace Backstage.Tests.WholeGame;

/// <summary>
/// The wheel over the game's own lists: the tour walks every scene and popup headless on its
/// sample company, grown to 38 idols in six groups (seven in the first) with a dozen notices waiting on the title, and
/// at each of its pictures every list shown on top is turned one notch and back.
/// </summary>
[Collection("Engine")]
public sealed class ListWheelTests
{
    // the lists that must have scrolled by the end of the tour
    private static readonly string[] MustScroll =
    {
        "Canvas/NoticePanel/Box/ListView",                 // the title's notices
        "Canvas/Dock/Strip",                               // home's idol strip (sideways)
        "Canvas/GroupStrip/View",                          // the group list (sideways)
        "Canvas/GroupFormation/Panel/Body/Free",           // the formation's idols without a group
        "Canvas/ListView",                                 // the idol list
        "Canvas/ShopPanel/Grid",                           // the shop's articles
        "Canvas/DesignList/SlidingPanel/Panel/Cards",      // the season designs (sideways)
        "Canvas/PlayRanking/List",                         // the ranking rows
        "Canvas/GoalPanel/Panel/Rows",                     // the season's goals
        "Canvas/WorkPowerup/Panel/Funding",                // the work levels
    };

    [Fact]
    public void The_wheel_scrolls_every_list_shown_on_top_and_turning_it_back_returns_it()
    {
        using var w = new GameWorld();
        Backstage.Screens.SceneRegistry.RegisterAll();
        var tour = new GameTour(Path.Combine(w.Dir, "tour"));
        EngineSettings.DataDir = tour.DataDir;
        File.WriteAllText(Path.Combine(tour.DataDir, EmbeddedDatabase.FileName), Notices(12));
        var scrolled = new HashSet<string>();
        var faults = new List<string>();
        try
        {
            SceneManager.LoadScene(GameTour.StartScene);
            for (int frame = 0; frame < 20_000; frame++)
            {
                w.Host.Step(1);
                bool goesOn = tour.OnFrame(path =>
                {
                    string step = Path.GetFileNameWithoutExtension(path);
                    if (step == "01-title")
                    {
                        // the notices come from the database on another thread: wait for them, however busy the machine
                        var clock = System.Diagnostics.Stopwatch.StartNew();
                        while (!(EngineObject.FindObjectOfType<Backstage.Screens.UI_OPEN>()?.mapNotice?.Count >= 12) && clock.ElapsedMilliseconds < 20_000)
                        {
                            Thread.Sleep(5);
                            w.Host.Step(1);
                        }
                        Grow(GameManager.instance!);
                    }
                    TurnEveryList(w.Host, step, scrolled, faults);
                    return true;
                });
                if (!goesOn) break;
            }
            Assert.True(tour.Finished, "the tour did not finish");
        }
        finally { tour.CleanUp(); }
        Assert.Empty(tour.Problems);
        Assert.Empty(faults);
        Assert.Empty(MustScroll.Except(scrolled));
    }

    [Fact]
    public void The_wheel_scrolls_the_file_choosers_list()
    {
        using var w = new Backstage.Tests.Editors.EditWorld();
        w.Gallery.chooserFactory = null;
        DesktopImageGallery.DefaultChooserFactory = () => Backstage.Stage.WidgetPrefabs.BuildPictureChooser();
        for (int i = 0; i < 20; i++) Directory.CreateDirectory(Path.Combine(w.Outside, "폴더" + i));
        w.Gallery.lastFolder = w.Outside;
        w.Gallery.PickImage("Select a image", "image/png", 1024, _ => { });
        w.Host.Step(3);
        var scrolled = new HashSet<string>();
        var faults = new List<string>();
        TurnEveryList(w.Host, "chooser", scrolled, faults);
        Assert.Empty(faults);
        Assert.Contains("PictureChooser/Box/List", scrolled);
    }

    private static void TurnEveryList(HeadlessHost host, string step, HashSet<string> scrolled, List<string> faults)
    {
        foreach (var list in EngineObject.FindObjectsOfType<ScrollRect>())
        {
            if (!list.isActiveAndEnabled || list.content == null || list.horizontal == list.vertical) continue;
            var view = list.viewRect;
            var centre = RectTransformUtility.LocalPointToScreen(view, view.rect.center);
            // only a list the wheel reaches: on top at its centre, with no list inside it there
            var top = EventSystem.RaycastTop(centre);
            if (top == null || !top.transform.IsChildOf(list.transform) || top.GetComponentInParent<ScrollRect>() != list) continue;
            string name = PathOf(list.transform);
            var notch = list.vertical ? new Vector2(0, -1) : new Vector2(1, 0);
            var before = list.content.anchoredPosition;
            var contentBox = list.content.rect.size; var viewBox = view.rect.size;
            bool room = list.vertical ? contentBox.y > viewBox.y + 1 : contentBox.x > viewBox.x + 1;
            host.Scroll(centre, notch);
            if (list.content.anchoredPosition == before) { notch = -notch; host.Scroll(centre, notch); }
            var moved = list.content.anchoredPosition;
            host.Scroll(centre, -notch);
            var back = list.content.anchoredPosition;
            if (room && moved == before) faults.Add($"{step}: {name} did not move under the wheel");
            if (!room && moved != before) faults.Add($"{step}: {name} fits its view but moved to {moved}");
            if ((back - before).magnitude > 0.01f) faults.Add($"{step}: {name} did not come back ({before} -> {moved} -> {back})");
            if (room && moved != before) scrolled.Add(name);
        }
    }

    /// <summary>Thirty idols more, three of them in the first group and the rest in none, and four groups more.</summary>
    private static void Grow(GameManager hub)
    {
        var b = hub.basedata!;
        b.maxIdols = Math.Max(b.maxIdols, 60);
        b.maxGroup = Math.Max(b.maxGroup, 10);
        for (int i = 0; i < 30; i++)
        {
            var idol = hub.im.MakeRandomStatus(i % 2 == 0, 2);
            idol.idolName = "연습생" + (i + 1);
            idol.births = new[] { 2003, 1 + i % 12, 1 + i % 28 };
            if (i < 3) idol.groupIndex = hub.groupList[0].idGroup;
            var look = hub.identityMgr.CreateReadyChactor(idol, false) ?? new IdentityObj { IdentityID = new List<int>() };
            hub.CreateIdol(idol, look);
        }
        for (int g = 0; g < 4; g++) hub.CreateGroup(new GroupObject { groupName = "새그룹" + (g + 1), teamPopLv = 1 });
        hub.InitGroupInIdol();
        hub.SaveBaseData();
    }

    private static string Notices(int count)
    {
        var notes = string.Join(",", Enumerable.Range(0, count).Select(i =>
            $"\"{i}\": {{\"noteVer\": \"1.{i:00}\", \"noteVerName\": \"Ver.1.0.{i}\", \"noteDate\": \"2026.12.{1 + i:00}\", \"noteName\": \"공지 {i + 1}\", \"contents\": \"내용\"}}"));
        return $"{{\"Notice\": {{\"korVersion\": \"1.{count - 1:00}\", \"kor\": {{{notes}}}}}}}";
    }

    private static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;
}
