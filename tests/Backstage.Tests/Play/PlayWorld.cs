using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;

namespace Backstage.Tests.Play;

/// <summary>A ranking engine that answers what a test says, every frame.</summary>
internal sealed class StubRankCheck : IRankCheck
{
    public bool Due;
    public bool Running;
    public int Asked;
    public bool CheckTime(bool isPopup) { Asked++; return Due; }
    public bool IsRefreshRunning => Running;
}

/// <summary>
/// The play screen on a company saved in the test's folder: a group of members with looks and a
/// season of the work design. <see cref="BuildBoard"/> makes the board as the design choice does.
/// </summary>
internal sealed class PlayWorld : GameWorld
{
    public UImgr_play Mgr = null!;
    public UI_WorkList Board => Mgr.p_Schedule!;
    public UI_Report Stage => Mgr.p_report!;
    public TileManager Tiles => Board._tileMgr!;
    public GroupObject Group = null!;

    public PlayWorld(int members = 5, int seed = DefaultSeed) : base(seed: seed)
    {
        StartHub();
        // the ranking week is open and its hourly refresh not due, so the ranking popups stay away
        var b = Hub.basedata!;
        b.rankWeek = Hub.GetWeekOf(Backstage.Online.RankManager.GameNow());
        b.endRankTime_OAdate = Backstage.Online.RankManager.WeekEnd(Hub, b.rankWeek);
        b.updateRankTime_OAdate = Hub.GetTimeCur() + 1;
        Group = new GroupObject { groupName = "별빛", teamPopLv = 3 };
        Hub.CreateGroup(Group);
        for (int i = 0; i < members; i++) AddIdol("아이돌" + i);
        Hub.InitGroupInIdol();
        Hub.seasonObj = new NewSeasonObj();
        Hub.seasonObj.InitData();
        Hub.seasonObj.designType = (int)GAME_DESIGN.DESIGN_WORK;
        Hub.SaveNewSeason();
    }

    public IdolObject AddIdol(string name, GroupObject? group = null)
    {
        var idol = new IdolObject
        {
            idolName = name, groupIndex = (group ?? Group).idGroup, births = new[] { 2004, 3, 15 },
            vocal = 50, dance = 50, beauty = 50, acting = 50, humor = 50, charm = 50, manager = 50,
        };
        var look = new IdentityObj
        {
            IdentityID = new List<int>(), IdentityAct = new List<bool>(), Identityturn = new List<int>(),
            hair = 3, hair_Tail = -1, face = 0, eye = 2, eyeBow = 2, mouth = 4, outfit = 1,
            hair_Color = new[] { 0.4f, 0.3f, 0.2f }, face_Color = new[] { 1f, 0.9f, 0.8f }, outfit_Color = new[] { 1f, 1f, 1f },
        };
        Hub.CreateIdol(idol, look);
        Hub.InitGroupInIdol();
        return idol;
    }

    /// <summary>Loads the play scene and runs its first frames.</summary>
    public void Open()
    {
        LoadScene(SceneNames.Play);
        Step(2);
        Mgr = Find<UImgr_play>()!;
    }

    /// <summary>A board of the season's design, as the design choice builds it, then the board shown.</summary>
    public void BuildBoard()
    {
        Assert.True(Tiles.CreateTile((GAME_DESIGN)Hub.seasonObj!.designType));
        Mgr.ClickOpenSchedule();
        Step(1);
    }

    /// <summary>Turns the tile under the idol into a work of a kind and opens the stage for it.</summary>
    public EventObject StageWork(WORK_TPYE kind = WORK_TPYE.WORK_SHOW)
    {
        var ev = Hub.GetPosToEvent_cur()!;
        ev.stype = SCHEDULE_TPYE.TPYE_WORK;
        ev.tileType = (Tile_TYPES)(int)kind;
        ev.worktype = kind;
        ev.lvWORK = 0;
        ev.scheduleID = Hub.GetScheduleID(kind, 0);
        Mgr.ClickOpenReort();
        Step(1);
        return ev;
    }

    public void TapDice() => Tap(Board.diceButton!);

    /// <summary>Where a tile's top face is on the screen.</summary>
    public Vector2 ScreenOf(TileItem tile)
    {
        var p = Tiles._camera!.WorldToScreenPoint(tile.transform.position + new Vector3(0, 0.08f, 0));
        return new Vector2(p.x, p.y);
    }

    /// <summary>The message popup's text when it is shown, else null.</summary>
    public string? Message => Shown(Mgr.p_log) ? Mgr.p_log!.comment!.text : null;

    /// <summary>Closes the message popup by its button.</summary>
    public void CloseMessage()
    {
        var ok = Mgr.p_log!.GetComponentsInChildren<Button>()[0];
        Tap(ok);
    }

    /// <summary>The last write of a save file (its contents are renamed into place, so this is when it was written).</summary>
    public DateTime Written(string file) => File.GetLastWriteTimeUtc(PathOf(file));

    public int StoredBP() => SaveFile.TryRead<BaseData>("zrbase.dat", out var b) == LoadOutcome.Loaded ? b!.bPoint : -1;

    public NewSeasonObj? StoredSeason()
    {
        SaveFile.TryRead<NewSeasonObj>("zrNewSeason.dat", out var s);
        return s;
    }

    public List<EventObject>? StoredEvents()
    {
        SaveFile.TryRead<List<EventObject>>("zrevent.dat", out var list);
        return list;
    }

    /// <summary>A tile of the board with two open tiles on from it for some tile it was reached from: (fork, came from).</summary>
    public ((int x, int y) fork, (int x, int y) from) FindFork()
    {
        foreach (var e in Hub.eventList)
            foreach (var (dx, dy) in WalkRules.Diagonals)
            {
                var from = (e.positionX + dx, e.positionY + dy);
                if (Hub.GetPosToEvent(from.Item1, from.Item2) == null) continue;
                if (Tiles.NextTiles((e.positionX, e.positionY), from).Count >= 2) return ((e.positionX, e.positionY), from);
            }
        throw new InvalidOperationException("the board has no fork");
    }

    /// <summary>Puts the main idol on a tile, as a finished walk stores it, and shows the board again.</summary>
    public void PlaceIdol((int x, int y) at, (int x, int y) from)
    {
        Hub.SaveIdolTilePos(at.x, at.y, from.x, from.y);
        Mgr.ClickOpenSchedule();
        Step(1);
    }
}
