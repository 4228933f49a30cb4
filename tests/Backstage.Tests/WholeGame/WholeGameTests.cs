using Backstage.Engine;
using Backstage.GameState;
using Backstage.Online;
using Backstage.Platform;
using Backstage.Play;
using Backstage.Screens;
using Backstage.Stage;
using Backstage.Tests.Online;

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

    public Player(int seed)
    {
        W = new GameWorld(seed: seed);
        OnlineServices.Default = Db.Backend;
        SceneRegistry.RegisterAll();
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
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            W.Step(1);
            if (i % 10 == 9) Thread.Sleep(2);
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

    public void Dispose() => W.Dispose();
}

[Collection("Engine")]
public sealed class WholeGameTests
{
    private const int Seed = 2727;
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
            if (ui != null && GameWorld.Shown(ui.clErrorLog)) ui.ClickCloseError();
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
        Assert.True(paid.bPoint < start.bPoint && paid.mPoint < start.mPoint, "the fifth roll was paid");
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
        if (board.p_design == null)
        {
            // the design choice is not in the play screen yet: the board is laid out as it would lay it
            p.Hub.seasonObj ??= new NewSeasonObj();
            if (p.Hub.seasonObj.designType == -1) p.Hub.seasonObj.InitData();
            p.Hub.seasonObj.designType = (int)GAME_DESIGN.DESIGN_WORK;
            Assert.True(tiles.CreateTile(GAME_DESIGN.DESIGN_WORK));
            play.ClickOpenSchedule();
            p.Settle();
        }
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
            var tile = p.Hub.GetPosToEvent_cur()!;
            if (tile.tileType == Tile_TYPES.TILE_END) { atEnd = true; break; }
            if (tile.stype == SCHEDULE_TPYE.TPYE_WORK)
            {
                works++;
                Assert.True(p.W.StepUntil(() => tile.isEnd, 2400), "the work never finished");
            }
            else if (tile.stype == SCHEDULE_TPYE.TPYE_REWARD) rewards++;
            else if (tile.stype == SCHEDULE_TPYE.TYPE_EVENTS) events++;
            if (board.p_popupEvent is PopupEventResult popup) ResolveTile(p, play, popup, tile);
            else Assert.True(p.W.StepUntil(() => GameWorld.Shown(play.p_log), 600), "the tile told nothing");
            Assert.True(tile.isEnd, tile.stype + " tile left open");
            Assert.Contains(Player.Read<List<EventObject>>("zrevent.dat"), e => e.positionX == tile.positionX && e.positionY == tile.positionY && e.isEnd);
        }
        Assert.True(atEnd, $"the END was not reached in {rolls} rolls");
        Assert.True(works > 0 && rewards > 0 && events > 0, $"works {works}, rewards {rewards}, events {events}");
        Assert.Equal(p.Hub.basedata!.bPoint, Player.Read<BaseData>("zrbase.dat").bPoint);
        var season = Player.Read<NewSeasonObj>("zrNewSeason.dat");
        Assert.Equal(p.Hub.GetIdolTilePos(), (season.idolPosX, season.idolPosY));
        Assert.Contains(Player.Read<List<EventObject>>("zrevent.dat"), e => e.isEnd && e.stype == SCHEDULE_TPYE.TPYE_WORK);
        if (GameWorld.Shown(play.p_log)) p.Tap(play.p_log!.GetComponentsInChildren<Button>()[0]);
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

        // ---- dismissal of the idol of no group
        p.TapLabel("아이돌");
        idols = GameWorld.Find<UIMgr_IdolList>()!;
        var free = p.Hub.idolList.Single(i => i.groupIndex == -1);
        p.Tap(idols._idolList!.Rows.Select(r => r.GetComponentInChildren<IdolListID>()!).First(r => r.objID == free.idIdol));
        p.TapLabel("방출하기", idols._profileCard!.transform.parent!.gameObject);
        p.TapLabel("방출하기", idols._idolRemove!.gameObject);
        Assert.Null(p.Hub.GetIdolObj(free.idIdol));
        Assert.DoesNotContain(Player.Read<List<IdolObject>>("zridol.dat"), i => i.idIdol == free.idIdol);
        Assert.DoesNotContain(Player.Read<List<IdentityObj>>("zrIdentity.dat"), t => t.idolid == free.idIdol);
        p.Back();
        Assert.Equal(SceneNames.Home, p.Scene);

        // ---- the back key from every scene
        p.TapLabel("그룹");
        p.Back();
        Assert.Equal(SceneNames.Home, p.Scene);
        p.Back();
        Assert.Equal(SceneNames.Title, p.Scene);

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
        Assert.True(p.Hub.seasonObj != null && p.Hub.seasonObj.designType == (int)GAME_DESIGN.DESIGN_WORK);
    }

    /// <summary>
    /// What a player does with the tile popup: OK on a reward or a result, start on an event (then
    /// the first answer of a talk, or the three lines of a relation, and the end button), or the
    /// lone button of an event that cannot run; then any message and the level-up popups are closed.
    /// </summary>
    private static void ResolveTile(Player p, UImgr_play play, PopupEventResult popup, EventObject tile)
    {
        Assert.True(p.W.StepUntil(() => GameWorld.Shown(popup), 600), "no tile popup");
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
