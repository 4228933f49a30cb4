using Backstage.Engine;
using Backstage.GameState;
using Backstage.Online;
using Backstage.Platform;
using Backstage.Play;
using Backstage.Screens;
using Backstage.Stage;
using Backstage.Tests.Online;
using Backstage.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Xunit.Abstractions;

namespace Backstage.Tests.WholeGame;

/// <summary>
/// A player's run through the real scenes from an empty data folder: every step taps the real
/// button where it stands on the screen, lets the flow settle, then checks the records and the
/// files on disk. Seeded, so it is the same run every time.
/// </summary>
internal sealed class Player : IDisposable
{
    public readonly GameWorld W;
    public readonly FakeDatabase Db = new() { Auto = true };
    public GameManager Hub => GameManager.instance ?? throw new InvalidOperationException("no hub");
    public string Scene => SceneManager.GetActiveScene().name;

    /// <summary>The picture the gallery hands over when the player picks one (drawn by the test, outside the data folder).</summary>
    public readonly string Picture;

    private readonly HttpBackend? _server;

    /// <param name="server">The ranking server's address (the game then plays on it); the fake database otherwise.</param>
    /// <param name="carryOn">A copy of an earlier run's save folder, which this run starts from.</param>
    public Player(int seed, string? server = null, string? carryOn = null)
    {
        W = new GameWorld(seed: seed);
        if (carryOn != null)
            foreach (var f in Directory.GetFiles(carryOn)) File.Copy(f, Path.Combine(W.Dir, Path.GetFileName(f)), true);
        if (server != null)
        {
            _server = new HttpBackend(server, W.Dir);
            OnlineServices.Default = new OnlineBackend(_server, _server);
        }
        else OnlineServices.Default = Db.Backend;
        Picture = Path.Combine(Path.GetTempPath(), "backstage-picture-" + Guid.NewGuid().ToString("N") + ".png");
        DrawPicture(Picture, 480, 360);
        _gallery = FileImageGallery.Current;
        FileImageGallery.Current = new DesktopImageGallery { chooserFactory = () => new PickingChooser(Picture) };
        SceneRegistry.RegisterAll();
    }

    private readonly IImageGallery _gallery;

    /// <summary>A test picture: a sky gradient with a sun, so a crop shows where it was cut.</summary>
    private static void DrawPicture(string path, int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                bool sun = (x - 330) * (x - 330) + (y - 110) * (y - 110) < 60 * 60;
                rgba[i] = (byte)(sun ? 255 : 120 + 100 * x / w);
                rgba[i + 1] = (byte)(sun ? 210 : 170 + 60 * y / h);
                rgba[i + 2] = (byte)(sun ? 60 : 240);
                rgba[i + 3] = 255;
            }
        PngWriter.Write(path, w, h, rgba);
    }

    /// <summary>The desktop's chooser as a player uses it: it opens and the player picks the one picture.</summary>
    private sealed class PickingChooser : IPictureChooser
    {
        private readonly string _path;
        public PickingChooser(string path) => _path = path;
        public void Open(string title, string startFolder, Action<string?> done) => done(_path);
        public void Close() { }
        public void ShowProblem(string message) => throw new Xunit.Sdk.XunitException("the chooser refused the picture: " + message);
    }

    /// <summary>Frames (with a moment for the database's threads) until no panel slides, then two more.</summary>
    public void Settle()
    {
        for (int i = 0; i < 600; i++)
        {
            W.Step(1);
            bool still = Component.FindObjectsOfType<MovingGameObject>().All(m => !m.isMoving)
                && Component.FindObjectsOfType<UI_Idol_Casting>().All(c => !c.isMove)
                && Component.FindObjectsOfType<UI_Group_Create>().All(c => !c.isMove);
            if (still && i >= 2) break;
        }
        W.Step(2);
    }

    /// <summary>Frames, with pauses for the other threads, until the condition holds.</summary>
    public bool Until(Func<bool> condition, int frames = 1200)
    {
        // on a busy machine the other threads' answers may need more than the frames: wait at least ten seconds
        var atLeast = DateTime.UtcNow.AddSeconds(10);
        for (int i = 0; i < frames || DateTime.UtcNow < atLeast; i++)
        {
            if (condition()) return true;
            W.Step(1);
            if (i % 10 == 9) Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Frames until the condition holds, for at most some seconds of real time (a server answers in its own time).</summary>
    public bool UntilFor(Func<bool> condition, double seconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            W.Step(1);
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>Taps a shown element at its centre on the screen and lets the flow settle.</summary>
    public void Tap(Component? target)
    {
        Assert.NotNull(target);
        Assert.True(target!.gameObject.activeInHierarchy, target.gameObject.name + " is not shown");
        W.Host.Tap(GameWorld.ScreenCentre(target));
        Settle();
    }

    /// <summary>The one shown button with that label (under an object when given).</summary>
    public Button Labelled(string label, GameObject? under = null)
    {
        var all = under != null ? under.GetComponentsInChildren<Button>(false) : Component.FindObjectsOfType<Button>();
        var found = all.Where(b => b.gameObject.activeInHierarchy && UiFactory.LabelOf(b)?.text == label).ToList();
        Assert.True(found.Count == 1, $"{found.Count} shown buttons labelled {label} in {Scene}");
        return found[0];
    }

    public void TapLabel(string label, GameObject? under = null)
    {
        var b = Labelled(label, under);
        Assert.True(b.interactable, label + " is locked");
        Tap(b);
    }

    /// <summary>Taps the back key (a fresh press) and lets the next scene settle.</summary>
    public void Back()
    {
        Input.FeedKey(KeyCode.Escape, true);
        W.Step(1);
        Input.FeedKey(KeyCode.Escape, false);
        W.Step(2);
        Settle();
    }

    public static T Read<T>(string file) where T : class
    {
        Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<T>(file, out var v));
        return v!;
    }

    /// <summary>Keeps a copy of the save folder (the world removes its own when it ends).</summary>
    public string KeepFolder()
    {
        string copy = Path.Combine(Path.GetTempPath(), "backstage-kept-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(W.Dir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        return copy;
    }

    public void Dispose()
    {
        FileImageGallery.Current = _gallery;
        W.Dispose();
        _server?.Dispose();
        try { File.Delete(Picture); } catch (IOException) { }
    }
}

[Collection("Engine")]
public sealed class WholeGameTests
{
    private readonly ITestOutputHelper _out;
    public WholeGameTests(ITestOutputHelper output) => _out = output;

    private const int Seed = 2728;
    private const string RivalGroup = "라이벌즈";

    /// <summary>Steps from a tile (having come from another) to the nearest END, by the walk's own rule.</summary>
    private static int StepsToEnd(GameManager hub, TileManager tiles, (int x, int y) cur, (int x, int y) from)
    {
        var seen = new HashSet<((int, int), (int, int))> { (cur, from) };
        var todo = new Queue<((int x, int y) cur, (int x, int y) from, int d)>();
        todo.Enqueue((cur, from, 0));
        while (todo.Count > 0)
        {
            var (c, f, d) = todo.Dequeue();
            if (hub.GetPosToEvent(c.x, c.y)?.tileType == Tile_TYPES.TILE_END) return d;
            foreach (var n in tiles.NextTiles(c, f))
                if (seen.Add((n, c))) todo.Enqueue((n, c, d + 1));
        }
        return int.MaxValue;
    }

    [Fact]
    public void A_company_is_played_from_an_empty_folder_through_every_screen_and_comes_back_whole_after_a_restart()
    {
        using var p = new Player(Seed);
        int week = new GameManager().GetWeekOf(GameWorld.DefaultNow.AddHours(9));
        // another company is in this week's ranking: the name picker offers its group
        p.Db.Put("rank_kor/rival/" + BaseData.WeekKey(week) + "/groupName", RivalGroup);
        p.Db.Put("rank_kor/rival/" + BaseData.WeekKey(week) + "/rankPt", "900");
        p.Db.Put("Notice/korVersion", "1.27");

        // ---- the title, then start
        p.W.Host.LoadScene(SceneNames.Title);
        Assert.True(p.Until(() => CloudManager.instance?.IsSignedIn == true));
        p.Settle();
        Assert.True(p.Until(() =>
        {
            if (p.Scene == SceneNames.Home) return true;
            var ui = GameWorld.Find<UI_OPEN>();
            if (ui != null && GameWorld.Shown(ui.clErrorLog)) p.W.Host.Tap(GameWorld.ScreenCentre(p.Labelled("확인", ui.clErrorLog)));
            else p.W.Host.Tap(GameWorld.ScreenCentre(p.Labelled("게임 시작")));
            return false;
        }, 600), "start never led home");
        p.Settle();
        Assert.Equal(SceneNames.Home, p.Scene);
        Assert.True(p.W.Saved("zrbase.dat"));
        Assert.Empty(p.Hub.idolList);

        // ---- recruiting: four free contracts (two women, two men), then a paid roll and a fifth contract
        p.TapLabel("아이돌");
        Assert.Equal(SceneNames.Idol, p.Scene);
        var idols = GameWorld.Find<UIMgr_IdolList>()!;
        var cast = idols._idolCasting!;
        Assert.True(GameWorld.Shown(cast), "a company without idols enters with recruiting open");
        var start = Player.Read<BaseData>("zrbase.dat");
        for (int n = 0; n < 5; n++)
        {
            bool man = n % 2 == 1;
            p.Tap(cast.btnSex[man ? 0 : 1]);
            p.TapLabel("모집하기", cast.layers[0]!);
            Assert.False(GameWorld.Shown(cast.popupLog), "roll refused: " + cast.popupLog!.comment!.text);
            Assert.Equal(9, cast.Cards.Count);
            Assert.All(cast.readyObj, i => Assert.Equal(man, i!.isMan));
            p.Tap(cast.Cards[n].buttonObj[1]);
            var candidate = cast.finalCastingObj!;
            p.TapLabel("계약하기", cast.layers[2]!);
            Assert.Equal(n + 1, p.Hub.idolList.Count);
            var onDisk = Player.Read<List<IdolObject>>("zridol.dat");
            Assert.Contains(onDisk, i => i.idIdol == candidate.idIdol && i.isMan == man);
            Assert.Contains(Player.Read<List<IdentityObj>>("zrIdentity.dat"), t => t.idolid == candidate.idIdol);
            p.TapLabel("다시 모집", cast.layers[3]!);
        }
        var paid = Player.Read<BaseData>("zrbase.dat");
        Assert.False(paid.isFirstSticker);
        Assert.True(paid.bPoint < start.bPoint && paid.mPoint < start.mPoint, "the rolls after the fourth contract were paid");
        p.TapLabel("닫기", cast.layers[0]!);
        Assert.False(GameWorld.Shown(cast));
        Assert.Equal(5, idols._idolList!.Rows.Count);
        p.TapLabel("홈으로");
        Assert.Equal(SceneNames.Home, p.Scene);

        // ---- a group, named from the ranking, and its members
        p.TapLabel("그룹");
        Assert.Equal(SceneNames.Group, p.Scene);
        var groups = GameWorld.Find<UIMgr_GroupList>()!;
        var create = groups._groupCreate!;
        Assert.True(GameWorld.Shown(create), "a company without groups enters with the creation open");
        p.TapLabel("새 그룹 만들기", create.gameObject);
        p.TapLabel("랭킹에서 이름 찾기", create.gameObject);
        Assert.True(p.Until(() => create.listTarget!.transform.childCount > 0), "the picker lists the week");
        p.Settle();
        Assert.True(GameWorld.Shown(create.layerRankSelect));
        // the download came with the week's update popup over the picker: the player closes it first
        var ok = Component.FindObjectsOfType<Button>().FirstOrDefault(b => b.gameObject.activeInHierarchy && b.gameObject.name == "Ok");
        if (ok != null) p.Tap(ok);
        var rival = create.listTarget!.transform.GetChild(0).GetComponent<RankItem>()!;
        Assert.Equal(RivalGroup, rival.groupName!.plainText);
        p.Tap(rival);
        Assert.False(GameWorld.Shown(create.layerRankSelect));
        Assert.Equal(RivalGroup, create.inputgroupName[0]!.text);
        p.TapLabel("확인", create.layers[1]!);
        var group = Assert.Single(p.Hub.groupList);
        Assert.Equal(RivalGroup, group.groupName);
        Assert.Equal(RivalGroup, Assert.Single(Player.Read<List<GroupObject>>("zrgroup.dat")).groupName);
        Assert.Equal(group.idGroup, Player.Read<BaseData>("zrbase.dat").selGroup_Index);

        p.TapLabel("멤버 편성", create.layers[2]!);
        var form = groups._groupFormating!;
        Assert.True(GameWorld.Shown(form));
        var members = p.Hub.idolList.Take(4).ToList();
        foreach (var idol in members)
        {
            var card = FindShown(form.targetList_All!.transform, "Idol_" + idol.idIdol);
            p.Tap(card);
        }
        var beforeForm = Player.Read<BaseData>("zrbase.dat");
        p.TapLabel("저장", form.gameObject);
        Assert.False(GameWorld.Shown(form));
        var stored = Player.Read<List<IdolObject>>("zridol.dat");
        Assert.All(members, m => Assert.Equal(group.idGroup, stored.Single(i => i.idIdol == m.idIdol).groupIndex));
        Assert.Equal(-1, stored.Single(i => i.idIdol == p.Hub.idolList[4].idIdol).groupIndex);
        var afterForm = Player.Read<BaseData>("zrbase.dat");
        Assert.True(afterForm.bPoint <= beforeForm.bPoint && afterForm.mPoint <= beforeForm.mPoint);

        // ---- the group editor: the big picture from the gallery, kept in the save folder
        p.TapLabel("사진 편집");
        Assert.Equal(SceneNames.GroupEdit, p.Scene);
        p.TapLabel("큰 사진 편집");
        p.TapLabel("갤러리에서 사진 고르기");
        p.TapLabel("닫기");
        var groupPicture = Player.Read<List<GroupObject>>("zrgroup.dat").Single().path_Portrait;
        Assert.False(string.IsNullOrEmpty(groupPicture), "the group's picture was not kept");
        Assert.True(File.Exists(groupPicture));
        Assert.StartsWith(Path.GetFullPath(p.W.Dir), Path.GetFullPath(groupPicture!));
        p.TapLabel("돌아가기");
        Assert.Equal(SceneNames.Group, p.Scene);
        p.TapLabel("홈으로");
        Assert.Equal(SceneNames.Home, p.Scene);
        Assert.Equal(4, GameWorld.Find<UIMgr_Main>()!._listIdol!.transform.childCount);   // the strip shows the group's members

        // ---- a season: the loading screen, the board, rolls walked to the END tile
        p.TapLabel("시즌 시작");
        Assert.True(p.Until(() => p.Scene == SceneNames.Play, 1200), "the loading screen never reached play");
        p.Settle();
        var play = GameWorld.Find<UImgr_play>()!;
        var board = play.p_Schedule!;
        var tiles = board._tileMgr!;
        // a season without a design opens the design choice: the work design, by taps
        var designs = (PlayDesignList)board.p_design!;
        Assert.True(p.Until(() => designs.IsOpen && !designs.mover!.isMoving), "the design choice did not open");
        p.Tap(designs.Cards()[(int)GAME_DESIGN.DESIGN_WORK]);
        p.TapLabel("이 디자인으로 시작", designs.layer);
        Assert.False(GameWorld.Shown(designs.layer));
        Assert.Equal((int)GAME_DESIGN.DESIGN_WORK, Player.Read<NewSeasonObj>("zrNewSeason.dat").designType);
        Assert.NotNull(p.Hub.orderObj);
        int rolls = 0, works = 0, rewards = 0, events = 0;
        bool atEnd = false;
        for (int turn = 0; turn < 80 && !atEnd; turn++)
        {
            if (GameWorld.Shown(play.p_log)) p.Tap(play.p_log!.GetComponentsInChildren<Button>()[0]);
            Assert.False(GameWorld.Shown(play.p_log), "still told: " + play.p_log!.comment!.text);
            int bpBefore = p.Hub.basedata!.bPoint;
            var from = p.Hub.GetIdolTilePos();
            p.W.Tap(board.diceButton!);   // no settling: the walk runs from here
            rolls++;
            Assert.True(p.Hub.basedata.bPoint == bpBefore - 2, $"roll {rolls} refused: {(GameWorld.Shown(play.p_log) ? play.p_log!.comment!.text : "nothing")}; turn {play.currentTurn}, stage {GameWorld.Shown(play.p_report)}, tile {p.Hub.GetPosToEvent_cur()?.stype} {p.Hub.GetPosToEvent_cur()?.isEnd}");
            while (true)
            {
                // the walk ends (an event tile may already have been staged and told, the walker at rest again)
                bool Walked() => tiles.walker.phase is BoardWalker.Phase.Ended or BoardWalker.Phase.Waiting
                    || (tiles.walker.phase == BoardWalker.Phase.Idle && p.Hub.seasonObj!.tileMoveNum == 0 && p.Hub.GetIdolTilePos() != from);
                Assert.True(p.W.StepUntil(Walked, 3000),
                    $"roll {rolls}: the walk is {tiles.walker.phase}; steps {p.Hub.seasonObj!.tileMoveNum} at {p.Hub.GetIdolTilePos()} turn {play.currentTurn} stage {GameWorld.Shown(play.p_report)} tile {p.Hub.GetPosToEvent_cur()?.stype}/{p.Hub.GetPosToEvent_cur()?.tileType}; told: {(GameWorld.Shown(play.p_log) ? play.p_log!.comment!.text : "nothing")}");
                if (tiles.walker.phase != BoardWalker.Phase.Waiting) break;
                var best = tiles.selectTileList
                    .OrderBy(t => StepsToEnd(p.Hub, tiles, (t._selEvent!.positionX, t._selEvent.positionY), tiles.pos_cur)).First();
                var sp = tiles._camera!.WorldToScreenPoint(best.transform.position + new Vector3(0, 0.08f, 0));
                p.W.Host.Tap(new Vector2(sp.x, sp.y));
            }
            var tile = p.Hub.GetPosToEvent_cur();
            // the END: the season-end report has closed the season and emptied its board
            if (tile == null || tile.tileType == Tile_TYPES.TILE_END) { atEnd = true; break; }
            if (tile.stype == SCHEDULE_TPYE.TPYE_WORK)
            {
                works++;
                Assert.True(p.W.StepUntil(() => tile.isEnd, 2400), "the work never finished");
            }
            else if (tile.stype == SCHEDULE_TPYE.TPYE_REWARD) rewards++;
            else if (tile.stype == SCHEDULE_TPYE.TYPE_EVENTS) events++;
            if (board.p_popupEvent is PopupEventResult popup) ResolveTile(p, play, popup, tile);
            else Assert.True(p.Until(() => GameWorld.Shown(play.p_log), 600), "the tile told nothing");
            Assert.True(tile.isEnd, tile.stype + " tile left open");
            Assert.Contains(Player.Read<List<EventObject>>("zrevent.dat"), e => e.positionX == tile.positionX && e.positionY == tile.positionY && e.isEnd);
        }
        Assert.True(atEnd, $"the END was not reached in {rolls} rolls");
        _out.WriteLine($"season: {rolls} rolls, {works} works, {rewards} rewards, {events} events");
        Assert.True(works > 0 && rewards > 0 && events > 0, $"works {works}, rewards {rewards}, events {events}");
        Assert.Equal(p.Hub.basedata!.bPoint, Player.Read<BaseData>("zrbase.dat").bPoint);
        var report = (ReportSeasonEnd)play.p_seasonEnd!;
        Assert.True(GameWorld.Shown(report.layer));
        Assert.Equal(-1, Player.Read<NewSeasonObj>("zrNewSeason.dat").designType);
        Assert.Empty(Player.Read<List<EventObject>>("zrevent.dat"));
        if (GameWorld.Shown(play.p_log)) p.Tap(play.p_log!.GetComponentsInChildren<Button>()[0]);
        // the next season starts with the design choice; closed, the way home is the board's
        p.TapLabel("새 시즌 시작", report.layer);
        Assert.True(p.Until(() => designs.IsOpen && !designs.mover!.isMoving));
        p.TapLabel("닫기", designs.layer);
        Assert.False(GameWorld.Shown(designs.layer));

        // ---- the ranking screen: this week's rows, the group under the name it shares with the rival's
        Assert.True(play.rankButton!.interactable);
        p.Tap(play.rankButton);
        var ranking = (PlayRanking)play.p_ranking!;
        Assert.True(p.Until(() => GameWorld.Shown(ranking) && ranking.rankList!.transform.childCount > 0), "the ranking screen shows no rows");
        p.Settle();
        var rankRows = ranking.rankList!.GetComponentsInChildren<RankItem>().Select(r => r.groupName!.plainText).ToList();
        Assert.Contains(RivalGroup, rankRows);
        p.TapLabel("닫기", ranking.gameObject);
        Assert.False(GameWorld.Shown(ranking));

        // ---- a rewarded video tops the BP up
        int bpBeforeVideo = p.Hub.basedata.bPoint;
        p.Tap(GameWorld.Button("TopUpBP"));
        var ads = play.p_AdsWork!.GetComponent<AdsObject>()!;
        Assert.True(GameWorld.Shown(ads));
        p.TapLabel("광고 보고 받기", ads.gameObject);
        var video = Component.FindObjectOfType<AdvertOverlay>()!;
        Assert.True(p.W.StepUntil(() => video.SecondsLeft <= 0, 900), "the video never ended");
        p.Tap(video.closeButton!);
        Assert.True(p.Hub.basedata.bPoint > bpBeforeVideo, "the video paid nothing");
        Assert.Equal(p.Hub.basedata.bPoint, Player.Read<BaseData>("zrbase.dat").bPoint);
        p.TapLabel("확인", ads.gameObject);
        Assert.False(GameWorld.Shown(ads));

        p.Tap(play.homeButton!);
        Assert.True(p.Until(() => p.Scene == SceneNames.Home));
        p.Settle();

        // ---- the shop: the cheapest outfit of the shown sex; bought when the star points reach, refused whole otherwise
        p.TapLabel("상점");
        Assert.Equal(SceneNames.Shop, p.Scene);
        var shop = GameWorld.Find<UI_Shop>()!;
        var article = shop.sm!.list_shopItem.Where(i => i._type == SHOP_TYPE.TPYE_OUTFITS && i.isMan == shop.selIsMan && UI_Shop.IsSold(i) && !i.isBuy)
            .OrderBy(i => i.costStar).First();
        var cardObj = Enumerable.Range(0, shop._listShop!.transform.childCount).Select(i => shop._listShop.transform.GetChild(i))
            .First(t => t.name == "Item" + article.shopID + "_" + article.picID).GetComponent<ShopItemObj>()!;
        var scroll = shop._listShop.transform.parent!.GetComponent<ScrollRect>()!;
        int index = cardObj.transform.GetSiblingIndex(), rows = (shop._listShop.transform.childCount + 3) / 4;
        scroll.verticalNormalizedPosition = rows <= 1 ? 1f : 1f - (index / 4) / (float)(rows - 1);
        scroll.velocity = Vector2.zero;
        p.W.Step(2);
        int stars = p.Hub.basedata.goldPoint;
        _out.WriteLine($"shop: {stars} star points for an article of {article.costStar}");
        p.Tap(cardObj.button!);
        if (stars >= article.costStar)
        {
            Assert.True(GameWorld.Shown(shop._popupLayer));
            p.TapLabel("구매");
            Assert.True(article.isBuy);
            Assert.Equal(stars - article.costStar, Player.Read<BaseData>("zrbase.dat").goldPoint);
            Assert.Contains(Player.Read<List<ShopItem>>("zrShop.dat"), i => i.isBuy && i.shopID == article.shopID && i.picID == article.picID && i.isMan == article.isMan);
        }
        else
        {
            // star points come only from a rewarded video or a season's rewards: short, the card says so and charges nothing
            Assert.Equal(ShopItemObj.CoverShort, cardObj.coverText!.text);
            Assert.False(article.isBuy);
            Assert.Equal(stars, Player.Read<BaseData>("zrbase.dat").goldPoint);
        }
        p.Back();
        Assert.Equal(SceneNames.Home, p.Scene);

        // ---- teaching: a member learns from one of the two idols of no group, who leaves the company
        p.TapLabel("아이돌");
        idols = GameWorld.Find<UIMgr_IdolList>()!;
        var sceneButtons = idols._profileCard!.transform.parent!.gameObject;
        var teach = idols._idolTeach!;
        // first a sixth idol, on a paid roll the video's BP pays for
        var bpBeforeRoll = p.Hub.basedata.bPoint;
        p.TapLabel("아이돌 모집", sceneButtons);
        cast = idols._idolCasting!;
        p.Tap(cast.btnSex[1]);
        p.TapLabel("모집하기", cast.layers[0]!);
        Assert.False(GameWorld.Shown(cast.popupLog), "roll refused: " + cast.popupLog!.comment!.text);
        Assert.True(Player.Read<BaseData>("zrbase.dat").bPoint < bpBeforeRoll);
        p.Tap(cast.Cards[8].buttonObj[1]);
        p.TapLabel("계약하기", cast.layers[2]!);
        Assert.Equal(6, Player.Read<List<IdolObject>>("zridol.dat").Count);
        p.TapLabel("다시 모집", cast.layers[3]!);
        p.TapLabel("닫기", cast.layers[0]!);
        var frees = p.Hub.idolList.Where(i => i.groupIndex == -1).ToList();
        Assert.Equal(2, frees.Count);
        var learner = members[0];
        int learnerLevel = p.Hub.GetIdolObj(learner.idIdol)!.popLv;
        p.TapLabel("교육 · 특성", sceneButtons);
        PickInTeach(p, teach, teach.targetIdol[0]!, learner);
        PickInTeach(p, teach, teach.removeIdol!, frees[0]);
        var beforeTeach = Player.Read<BaseData>("zrbase.dat");
        _out.WriteLine($"teaching: {(teach.finalBtn[0]!.activeInHierarchy ? "paid" : "short")}");
        if (teach.finalBtn[0]!.activeInHierarchy)
        {
            p.TapLabel("교육하기", teach.layers[0]!);
            Assert.True(GameWorld.Shown(teach.popupResult));
            Assert.Null(p.Hub.GetIdolObj(frees[0].idIdol));
            Assert.DoesNotContain(Player.Read<List<IdolObject>>("zridol.dat"), i => i.idIdol == frees[0].idIdol);
            Assert.True(Player.Read<List<IdolObject>>("zridol.dat").Single(i => i.idIdol == learner.idIdol).popLv >= learnerLevel);
            Assert.True(Player.Read<BaseData>("zrbase.dat").mPoint < beforeTeach.mPoint);
            p.TapLabel("확인", teach.popupResult!);
            Assert.False(GameWorld.Shown(teach.popupResult));
        }
        else
        {
            // short of points: the button says so and nobody leaves
            p.Tap(teach.finalBtn[1]!.GetComponent<Button>()!);
            Assert.NotNull(p.Hub.GetIdolObj(frees[0].idIdol));
            Assert.Equal(beforeTeach.mPoint, Player.Read<BaseData>("zrbase.dat").mPoint);
        }

        // ---- a trait re-roll for star points (locked while they are short)
        p.Tap(teach.tabImages[1]);
        Assert.True(teach.layers[1]!.activeInHierarchy, "the re-roll tab did not open");
        PickInTeach(p, teach, teach.selIdentityObj!, learner);
        int starsNow = p.Hub.basedata.goldPoint;
        var traitsBefore = Player.Read<List<IdentityObj>>("zrIdentity.dat").Single(t => t.idolid == learner.idIdol).IdentityID!.ToList();
        bool canReroll = teach._identityBtn[0]!.activeInHierarchy;
        _out.WriteLine($"re-roll: {(canReroll ? "paid" : "short")} with {starsNow} star points");
        p.Tap((canReroll ? teach._identityBtn[0] : teach._identityBtn[1])!.GetComponent<Button>()!);
        var traitsAfter = Player.Read<List<IdentityObj>>("zrIdentity.dat").Single(t => t.idolid == learner.idIdol);
        if (canReroll) Assert.True(Player.Read<BaseData>("zrbase.dat").goldPoint < starsNow);
        else
        {
            Assert.Equal(starsNow, Player.Read<BaseData>("zrbase.dat").goldPoint);
            Assert.Equal(traitsBefore, traitsAfter.IdentityID);
        }
        p.TapLabel("닫기", teach.gameObject);

        // ---- the idol editor: a main picture from the gallery, then the appearance room
        var dressed = learner;
        p.Hub.basedata.selIdol_index = dressed.idIdol;
        p.Tap(idols._idolList!.Rows.Select(r => r.GetComponentInChildren<IdolListID>()!).First(r => r.objID == dressed.idIdol));
        p.TapLabel("사진 편집", sceneButtons);
        Assert.Equal(SceneNames.IdolEdit, p.Scene);
        p.TapLabel("메인 사진 편집");
        p.TapLabel("갤러리에서 사진 고르기");
        p.TapLabel("저장");
        var portrait = Player.Read<List<IdolObject>>("zridol.dat").Single(i => i.idIdol == dressed.idIdol).path_Portrait;
        Assert.False(string.IsNullOrEmpty(portrait), "the idol's picture was not kept");
        Assert.True(File.Exists(portrait), "the kept picture is not on disk: " + portrait);
        Assert.StartsWith(Path.GetFullPath(p.W.Dir), Path.GetFullPath(portrait!));   // copied into the save folder
        p.TapLabel("확인");     // saving closed the panel and told the player so
        p.TapLabel("꾸미기");
        Assert.Equal(SceneNames.ActorRoom, p.Scene);
        int hair = Player.Read<List<IdentityObj>>("zrIdentity.dat").Single(t => t.idolid == dressed.idIdol).hair;
        p.TapLabel("다음 ▶");
        p.TapLabel("저장");
        Assert.NotEqual(hair, Player.Read<List<IdentityObj>>("zrIdentity.dat").Single(t => t.idolid == dressed.idIdol).hair);
        p.TapLabel("나가기");
        Assert.Equal(SceneNames.IdolEdit, p.Scene);
        p.TapLabel("돌아가기");
        Assert.Equal(SceneNames.Idol, p.Scene);
        idols = GameWorld.Find<UIMgr_IdolList>()!;
        sceneButtons = idols._profileCard!.transform.parent!.gameObject;

        // ---- dismissal of the last idol of no group
        var free = p.Hub.idolList.Last(i => i.groupIndex == -1);
        p.Tap(idols._idolList!.Rows.Select(r => r.GetComponentInChildren<IdolListID>()!).First(r => r.objID == free.idIdol));
        p.TapLabel("방출하기", sceneButtons);
        p.TapLabel("방출하기", idols._idolRemove!.gameObject);
        Assert.Null(p.Hub.GetIdolObj(free.idIdol));
        Assert.DoesNotContain(Player.Read<List<IdolObject>>("zridol.dat"), i => i.idIdol == free.idIdol);
        Assert.DoesNotContain(Player.Read<List<IdentityObj>>("zrIdentity.dat"), t => t.idolid == free.idIdol);
        p.Back();
        Assert.Equal(SceneNames.Home, p.Scene);

        // ---- the back key from every scene: each goes back where it was opened from, home goes to the title
        (string open, string? from, string scene, string back)[] ways =
        {
            ("그룹", null, SceneNames.Group, SceneNames.Home),
            ("아이돌", null, SceneNames.Idol, SceneNames.Home),
            ("상점", null, SceneNames.Shop, SceneNames.Home),
            ("그룹", "사진 편집", SceneNames.GroupEdit, SceneNames.Group),
            ("아이돌", "사진 편집", SceneNames.IdolEdit, SceneNames.Idol),
        };
        foreach (var (open, from, scene, back) in ways)
        {
            p.TapLabel(open);
            if (scene == SceneNames.IdolEdit)
            {
                // the editor edits the idol chosen in the list (none is chosen since the dismissal)
                var list = GameWorld.Find<UIMgr_IdolList>()!._idolList!;
                p.Tap(list.Rows[0].GetComponentInChildren<IdolListID>()!);
            }
            if (from != null) p.TapLabel(from);
            Assert.Equal(scene, p.Scene);
            p.Back();
            Assert.True(back == p.Scene, $"the back key in {scene} led to {p.Scene}, not {back}");
            while (p.Scene != SceneNames.Home) p.Back();
        }
        p.TapLabel("아이돌");
        p.TapLabel("사진 편집");
        p.TapLabel("꾸미기");
        // the room is left only by its exit, which throws away what was not committed: the back key does nothing there
        p.Back();
        Assert.Equal(SceneNames.ActorRoom, p.Scene);
        p.TapLabel("나가기");
        Assert.Equal(SceneNames.IdolEdit, p.Scene);
        while (p.Scene != SceneNames.Home) p.Back();
        p.TapLabel("시즌 시작");
        Assert.True(p.Until(() => p.Scene == SceneNames.Play, 1200));
        p.Settle();
        // on the board the back key does nothing (it leaves only from a running stage); the home button leaves
        p.Back();
        Assert.Equal(SceneNames.Play, p.Scene);
        // ---- a second season: the last one ended at its report, so the design choice is offered again;
        // another design this time, and a first roll walked
        var again = GameWorld.Find<UImgr_play>()!;
        var offered = (PlayDesignList)again.p_Schedule!.p_design!;
        Assert.True(GameWorld.Shown(offered.layer));
        var second = offered.Cards().First(c => c._selType != GAME_DESIGN.DESIGN_WORK && DesignItem.IsPickable(c._selType));
        var secondDesign = second._selType;
        p.Tap(second);
        p.TapLabel("이 디자인으로 시작", offered.layer);
        Assert.Equal((int)secondDesign, Player.Read<NewSeasonObj>("zrNewSeason.dat").designType);
        Assert.NotEmpty(Player.Read<List<EventObject>>("zrevent.dat"));
        var board2 = again.p_Schedule!;
        var tiles2 = board2._tileMgr!;
        var start2 = p.Hub.GetIdolTilePos();
        int bp2 = p.Hub.basedata.bPoint;
        p.W.Tap(board2.diceButton!);
        Assert.Equal(bp2 - 2, p.Hub.basedata.bPoint);
        Assert.True(p.W.StepUntil(() => tiles2.walker.phase is BoardWalker.Phase.Ended or BoardWalker.Phase.Waiting
            || (tiles2.walker.phase == BoardWalker.Phase.Idle && p.Hub.seasonObj!.tileMoveNum == 0 && p.Hub.GetIdolTilePos() != start2), 3000));
        while (tiles2.walker.phase == BoardWalker.Phase.Waiting)
        {
            var sp2 = tiles2._camera!.WorldToScreenPoint(tiles2.selectTileList[0].transform.position + new Vector3(0, 0.08f, 0));
            p.W.Host.Tap(new Vector2(sp2.x, sp2.y));
            Assert.True(p.W.StepUntil(() => tiles2.walker.phase != BoardWalker.Phase.Moving, 3000));
        }
        var tile2 = p.Hub.GetPosToEvent_cur()!;
        if (tile2.stype == SCHEDULE_TPYE.TPYE_WORK) Assert.True(p.W.StepUntil(() => tile2.isEnd, 2400), "the work never finished");
        if (board2.p_popupEvent is PopupEventResult popup2) ResolveTile(p, again, popup2, tile2);
        var walked2 = Player.Read<NewSeasonObj>("zrNewSeason.dat");
        Assert.NotEqual(start2, (walked2.idolPosX, walked2.idolPosY));
        Assert.Equal(p.Hub.GetIdolTilePos(), (walked2.idolPosX, walked2.idolPosY));
        p.Tap(again.homeButton!);
        Assert.True(p.Until(() => p.Scene == SceneNames.Home));
        p.Settle();
        p.Back();
        Assert.Equal(SceneNames.Title, p.Scene);
        p.Back();
        Assert.True(Application.isQuitRequested, "the back key on the title closes the game");

        // ---- a restart loads every file and shows the same company
        var company = p.Hub.basedata.companyName;
        var before = (p.Hub.idolList.Select(i => (i.idIdol, i.idolName, i.groupIndex)).ToList(), p.Hub.groupList.Select(g => g.groupName).ToList(),
            p.Hub.basedata.bPoint, p.Hub.basedata.mPoint, p.Hub.basedata.goldPoint);
        p.W.Restart();
        OnlineServices.Default = p.Db.Backend;
        SceneRegistry.RegisterAll();
        p.W.Host.LoadScene(SceneNames.Home);
        p.Settle();
        Assert.Equal(SceneNames.Home, p.Scene);
        var after = (p.Hub.idolList.Select(i => (i.idIdol, i.idolName, i.groupIndex)).ToList(), p.Hub.groupList.Select(g => g.groupName).ToList(),
            p.Hub.basedata!.bPoint, p.Hub.basedata.mPoint, p.Hub.basedata.goldPoint);
        Assert.Equal(before.Item1, after.Item1);
        Assert.Equal(before.Item2, after.Item2);
        Assert.Equal((before.bPoint, before.mPoint, before.goldPoint), (after.bPoint, after.mPoint, after.goldPoint));
        Assert.Equal(company, p.Hub.basedata.companyName);
        Assert.Equal(4, GameWorld.Find<UIMgr_Main>()!._listIdol!.transform.childCount);
        // the second season stands where it was left: its design, its board and the idol's tile
        Assert.Equal((int)secondDesign, p.Hub.seasonObj!.designType);
        Assert.Equal((walked2.idolPosX, walked2.idolPosY), p.Hub.GetIdolTilePos());
        Assert.NotEmpty(p.Hub.eventList);
    }

    /// <summary>
    /// What a player does with the tile popup: OK on a reward or a result, start on an event (then
    /// the first answer of a talk, or the three lines of a relation, and the end button), or the
    /// lone button of an event that cannot run; then any message and the level-up popups are closed.
    /// </summary>
    private static void ResolveTile(Player p, UImgr_play play, PopupEventResult popup, EventObject tile)
    {
        Assert.True(p.Until(() => GameWorld.Shown(popup), 600), "no tile popup");
        p.W.Step(2);
        if (!GameWorld.Shown(popup.okButton)) p.Tap(popup.cancelButton!);
        else
        {
            p.Tap(popup.okButton!);
            if (tile.stype == SCHEDULE_TPYE.TYPE_EVENTS)
            {
                var report = play.p_report!;
                if (report.p_talk is Talk_ACT talk && GameWorld.Shown(talk))
                {
                    p.Tap(talk.answerButtons[0]!);
                    Assert.True(GameWorld.Shown(talk.resultEnd));
                    p.Tap(talk.endButton!);
                }
                else if (report.p_relation is Relation_ACT relation && GameWorld.Shown(relation))
                {
                    for (int i = 0; i < 3; i++) p.Tap(relation.nextButton!);
                    Assert.True(GameWorld.Shown(relation._popup));
                    p.Tap(relation.endButton!);
                }
            }
        }
        if (GameWorld.Shown(play.p_log)) p.Tap(play.p_log!.GetComponentsInChildren<Button>()[0]);
        for (int i = 0; i < 40 && play.popupLvResult is LvResult lv && GameWorld.Shown(lv); i++)
        {
            p.W.Step(40);
            p.Tap(lv.okButton!);
        }
    }

    /// <summary>Opens a teaching slot's picker by its card and taps the idol's row.</summary>
    private static void PickInTeach(Player p, UI_Idol_teach teach, IdolListID slot, IdolObject idol)
    {
        p.Tap(slot);
        Assert.True(teach.popupSelect!.activeInHierarchy);
        p.Tap(teach.Rows.Select(r => r.GetComponentInChildren<IdolListID>()!).Single(c => c.obj?.idIdol == idol.idIdol));
        Assert.False(teach.popupSelect.activeInHierarchy);
    }

    private static Transform FindShown(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (!c.gameObject.activeInHierarchy) continue;
            if (c.name == name) return c;
        }
        throw new Xunit.Sdk.XunitException("no shown " + name + " under " + parent.name);
    }
}

/// <summary>
/// Two companies, each in a data folder of its own, play against the real ranking server in this
/// process (SQLite): each names a group and finds the other's group in the week's ranking.
/// </summary>
[Collection("Engine")]
public sealed class TwoCompanyTests
{
    private static async Task<(WebApplication app, string url, string dir)> StartServer()
    {
        var dir = Path.Combine(Path.GetTempPath(), "backstage-wholegame-srv-" + Guid.NewGuid().ToString("N"));
        var app = ServerApp.Build(new[] { "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning" }, s =>
        {
            s.DataDir = dir;
            s.SnapshotSeconds = 0;
            s.PruneMinutes = 0;
            // the companies' game clocks stand still: so does the server's, which takes writes of the running week only
        }, () => GameWorld.DefaultNow);
        await app.StartAsync();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, url, dir);
    }

    /// <summary>Title and start; then recruiting (four free contracts) and a group of them under a typed name.</summary>
    private static void Found(Player p, string groupName, string? other = null)
    {
        p.W.Host.LoadScene(SceneNames.Title);
        Assert.True(p.UntilFor(() => CloudManager.instance?.IsSignedIn == true), "never signed in on the server");
        Start(p);
        p.TapLabel("아이돌");
        var cast = GameWorld.Find<UIMgr_IdolList>()!._idolCasting!;
        for (int n = 0; n < 4; n++)
        {
            p.Tap(cast.btnSex[n % 2]);
            p.TapLabel("모집하기", cast.layers[0]!);
            p.Tap(cast.Cards[n].buttonObj[1]);
            p.TapLabel("계약하기", cast.layers[2]!);
            p.TapLabel("다시 모집", cast.layers[3]!);
        }
        p.TapLabel("닫기", cast.layers[0]!);
        p.TapLabel("홈으로");
        p.TapLabel("그룹");
        var groups = GameWorld.Find<UIMgr_GroupList>()!;
        var create = groups._groupCreate!;
        p.TapLabel("새 그룹 만들기", create.gameObject);
        if (other != null)
        {
            // the name picker downloads the week: the other company's group is there to see
            p.TapLabel("랭킹에서 이름 찾기", create.gameObject);
            List<string> Picks() => create.listTarget!.GetComponentsInChildren<RankItem>().Select(r => r.groupName!.plainText).ToList();
            Assert.True(p.UntilFor(() =>
            {
                var ok = Component.FindObjectsOfType<Button>().FirstOrDefault(b => b.gameObject.activeInHierarchy && b.gameObject.name == "Ok");
                if (ok != null) p.W.Host.Tap(GameWorld.ScreenCentre(ok));
                return Picks().Contains(other);
            }), "the picker does not offer the other company's group: " + string.Join(", ", Picks()));
            p.Settle();
            p.TapLabel("닫기", create.layerRankSelect!);
        }
        create.inputgroupName[0]!.text = groupName;   // typed
        p.TapLabel("확인", create.layers[1]!);
        Assert.Equal(groupName, Assert.Single(p.Hub.groupList).groupName);
        p.TapLabel("멤버 편성", create.layers[2]!);
        var form = groups._groupFormating!;
        foreach (var idol in p.Hub.idolList.ToList())
            p.Tap(form.targetList_All!.transform.Find("Idol_" + idol.idIdol)!);
        p.TapLabel("저장", form.gameObject);
        p.TapLabel("홈으로");
        Assert.Equal(SceneNames.Home, p.Scene);
    }

    private static void Start(Player p)
    {
        Assert.True(p.UntilFor(() =>
        {
            if (p.Scene == SceneNames.Home) return true;
            var ui = GameWorld.Find<UI_OPEN>();
            // the ranking check's popups (a week closed, the hourly refresh) come first: the player closes them
            var ok = Component.FindObjectsOfType<Button>().FirstOrDefault(b => b.gameObject.activeInHierarchy && b.gameObject.name == "Ok");
            if (ok != null) p.W.Host.Tap(GameWorld.ScreenCentre(ok));
            else if (ui != null && GameWorld.Shown(ui.clErrorLog)) ui.ClickCloseError();
            else p.W.Host.Tap(GameWorld.ScreenCentre(p.Labelled("게임 시작")));
            return false;
        }), "start never led home; shown: " + string.Join(", ", Component.FindObjectsOfType<Button>().Where(b => b.gameObject.activeInHierarchy).Select(b => b.gameObject.name + ":" + UiFactory.LabelOf(b)?.text)));
        p.Settle();
    }

    /// <summary>The play screen's ranking rows, as the player sees them after the download.</summary>
    private static List<string> RankingSeen(Player p, string other)
    {
        p.TapLabel("시즌 시작");
        Assert.True(p.UntilFor(() => p.Scene == SceneNames.Play));
        p.Settle();
        var play = GameWorld.Find<UImgr_play>()!;
        // a new season offers its design choice over the board first: the player closes it
        var choice = (PlayDesignList)play.p_Schedule!.p_design!;
        if (GameWorld.Shown(choice.layer)) p.TapLabel("닫기", choice.layer);
        p.Tap(play.rankButton!);
        var ranking = (PlayRanking)play.p_ranking!;
        List<string> Rows() => ranking.rankList!.GetComponentsInChildren<RankItem>().Select(r => r.groupName!.plainText).ToList();
        Assert.True(p.UntilFor(() =>
        {
            // the week's update popup may come first: the player closes it
            var ok = Component.FindObjectsOfType<Button>().FirstOrDefault(b => b.gameObject.activeInHierarchy && b.gameObject.name == "Ok");
            if (ok != null) p.W.Host.Tap(GameWorld.ScreenCentre(ok));
            return GameWorld.Shown(ranking) && Rows().Contains(other);
        }), "the other company's group is not in the ranking: " + string.Join(", ", Rows()));
        return Rows();
    }

    /// <summary>Whether some player's entry of any week on the server names the group (read as a third player would).</summary>
    private static async Task<bool> OnServer(string url, string dir, string group)
    {
        string readerDir = Path.Combine(dir, "reader-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(readerDir);
        using var reader = new HttpBackend(url, readerDir);
        await reader.SignInAnonymouslyAsync();
        for (int i = 0; i < 200; i++)
        {
            var all = await reader.RootReference.Child("rank_kor").GetValueAsync();
            if (all.Exists && all.Children.Any(player => player.Children.Any(week => week.Child("groupName").Value == group))) return true;
            await Task.Delay(25);
        }
        return false;
    }

    [Fact]
    public async Task Two_companies_on_the_ranking_server_see_each_others_group()
    {
        var (app, url, dir) = await StartServer();
        string? keptA = null;
        try
        {
            using (var a = new Player(271, url))
            {
                Found(a, "별빛소녀");
                Assert.True(await OnServer(url, dir, "별빛소녀"), "the first company's group name never reached the server");
                keptA = a.KeepFolder();
            }
            using (var b = new Player(272, url))
            {
                Found(b, "달빛소년", other: "별빛소녀");
                Assert.True(await OnServer(url, dir, "달빛소년"));
                var seen = RankingSeen(b, "별빛소녀");
                Assert.Contains("달빛소년", seen);
            }
            // the first company comes back on its own folder (its sign-in is kept there) and finds the second's group
            using (var a = new Player(273, url, keptA))
            {
                a.W.Host.LoadScene(SceneNames.Title);
                Assert.True(a.UntilFor(() => CloudManager.instance?.IsSignedIn == true));
                Start(a);
                Assert.Equal("별빛소녀", a.Hub.GetGroupObj_select()!.groupName);
                var seen = RankingSeen(a, "달빛소년");
                Assert.Contains("별빛소녀", seen);
            }
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
            if (keptA != null) try { Directory.Delete(keptA, true); } catch (IOException) { }
        }
    }
}
