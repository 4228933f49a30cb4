using System.Globalization;
using Backstage.Engine;
using Backstage.Platform;

namespace Backstage.GameState;

/// <summary>
/// The one holder of game state for the whole run: every saved record, the save-file service,
/// the data tables, the built-in texts and the rule services. It lives on an object of the title
/// scene, registers itself as <see cref="instance"/> and survives every later scene load. Lookups
/// hand out the owned records themselves; whoever changes one calls the save of its file.
/// The rules are added in other files of this partial class (GameManager.*.cs).
/// </summary>
public partial class GameManager : Component
{
    /// <summary>The registered hub (null until the first one wakes).</summary>
    public static GameManager? instance;

    // a fresh engine (the next test) starts with no hub registered
    internal static void Reset() { instance = null; LastLoadTime = null; _tablesAhead = null; }

    // the data tables read on a worker at start-up, with the resources folder they were read from
    private static (Task<EventManager> tables, string root)? _tablesAhead;

    /// <summary>
    /// Starts reading the data tables on a worker (the title's warm-up, while the window opens); the
    /// next load step takes them when they were read from the same resources folder, else reads
    /// its own. Either way the same tables, read the same way.
    /// </summary>
    public static Task ReadTablesAhead()
    {
        string root = Resources.Root;
        var task = Task.Run(() =>
        {
            var tables = new EventManager();
            tables.LoadData();
            return tables;
        });
        _tablesAhead = (task, root);
        return task;
    }

    /// <summary>
    /// Starts, on workers, what the next load step reads (the save files, the data tables, the hub's
    /// pictures), and opens the log's console and clock there, so a hub made at start-up finds it
    /// ready. The load reads anything not ready, or not the same, itself.
    /// </summary>
    public static void LoadAhead()
    {
        SaveFile.ReadAhead(new SaveLoder().Files);
        ReadTablesAhead();
        Resources.Preload(LoadPictures);
        ThreadPool.UnsafeQueueUserWorkItem(_ => { _ = Console.Out; _ = DateTime.Now; }, null);
    }

    private static EventManager? TakeTablesAhead()
    {
        if (_tablesAhead is not { } ahead) return null;
        _tablesAhead = null;
        if (ahead.root != Resources.Root) return null;
        try { return ahead.tables.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    // ---- services ----
    public SaveLoder? dataProc;
    public EventManager? eventMgr;
    public IdolManager im;
    public IdentityManager identityMgr;
    public CommentMgr commentMgr;

    // ---- records ----
    public BaseData? basedata;
    public List<IdolObject> idolList = new();
    public List<GroupObject> groupList = new();
    public List<ScheduleObject> scheduleList = new();
    public List<EventObject> eventList = new();
    public List<RankingObj> rankingList = new();
    public List<RankingObj> rankingList_prev = new();
    public List<IdentityObj> identityList = new();
    public OrderObject? orderObj;
    public NewSeasonObj? seasonObj;

    // ---- queues, caches, hand-over ----
    /// <summary>Pending group (-1) and idol (id) level-up notices; duplicates stay.</summary>
    public List<int> _listLV_GnIdol;
    /// <summary>Pending work-level notices (work kinds); duplicates stay.</summary>
    public List<int> _listLV_Work;
    /// <summary>The member-id cache of the group last asked for; null when it must be rebuilt.</summary>
    public List<int>? _listLoadGroupInIdol;
    public Dictionary<int, Sprite> groupTexture = new();
    public Dictionary<int, Sprite> areaImage = new();
    public Dictionary<int, Sprite> stickerIcon = new();
    /// <summary>Kind of the scene that opened the shop or a picture editor.</summary>
    public GAME_STAGE calledStage = GAME_STAGE.GAME_HOME;
    /// <summary>Rating weight by a tile's work sub-level.</summary>
    public float[] lvWeight;
    /// <summary>Sub-kinds per work kind 0..7 (group practice has seven).</summary>
    public int[]? lvWork_count;
    /// <summary>Per work kind 0..7, the unlock level of each sub-kind.</summary>
    public Dictionary<WORK_TPYE, List<int>>? lvWork_lock;
    /// <summary>The clock origin: 2020-01-01 09:00:00 UTC.</summary>
    public DateTime orginTime;

    /// <summary>Counts the resets of the records (the version wipe), so online results asked for before one are not applied after it.</summary>
    public int dataGeneration;

    /// <summary>Why the game cannot start (a data table failed to load); null when all is well.</summary>
    public string? startupError;

    // ---- tuning values ----
    public int _maxGroupCount;
    public int _maxIdolCount;
    public float idolMaxLV;
    public float workMaxLv;
    public float idolMaxAT;

    // ---- values the title scene's layout sets (these are its values) ----
    public int MaxBPinit = 999;
    public int MaxMPinit = 99999999;
    public int MaxCPinit = 9999;
    public int MaxSPinit = 9999;
    public int _maxFaninit = 999999999;
    public int _maxSize_b = 1024;
    public int countidol_memberMax = 7;
    public int casting_bp = 10;
    public int casting_mp = 1000;
    public int casting_cp = 10;
    public int casting_sp = 5;
    public bool isADs = true;
    public Color[] faceColor =
    {
        new(1f, 0.89f, 0.80f), new(0.98f, 0.83f, 0.72f), new(0.93f, 0.76f, 0.64f), new(0.85f, 0.67f, 0.54f),
    };
    /// <summary>Grade colours F, E, D, C, B, A.</summary>
    public Color[] classColor =
    {
        new(0.60f, 0.60f, 0.60f), new(0.45f, 0.70f, 0.45f), new(0.35f, 0.65f, 0.90f),
        new(0.65f, 0.45f, 0.90f), new(1f, 0.60f, 0.25f), new(1f, 0.35f, 0.45f),
    };
    public Color[] lvWorkColor =
    {
        new(0.60f, 0.60f, 0.60f), new(0.45f, 0.70f, 0.45f), new(0.35f, 0.65f, 0.90f),
        new(0.65f, 0.45f, 0.90f), new(1f, 0.60f, 0.25f), new(1f, 0.35f, 0.45f),
    };

    private static readonly DateTime UidOrigin = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public GameManager()
    {
        im = new IdolManager();
        identityMgr = new IdentityManager();
        commentMgr = new CommentMgr();
        _listLV_GnIdol = new List<int>();
        _listLV_Work = new List<int>();
        lvWeight = new float[5];
        _maxGroupCount = 50;
        _maxIdolCount = 200;
        idolMaxLV = 99;
        workMaxLv = 100;
        idolMaxAT = 100;
        orginTime = new DateTime(2020, 1, 1, 9, 0, 0, DateTimeKind.Utc);
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        if (instance is not null && instance != this)
        {
            // The title scene was entered again: this copy only refreshes the registered hub from
            // the files and is gone at the end of the frame.
            Destroy(gameObject);
            ReloadIntoRegistered(instance);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        basedata = null;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        LoadData();
        LastLoadTime = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        Log.Info("saves and tables loaded in " + LastLoadTime.Value.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture) + " ms");
        commentMgr.SetupData();
        ReadPhotosAhead();
    }

    /// <summary>How long the registered hub's first load of the save files and data tables took (the log says it too).</summary>
    public static TimeSpan? LastLoadTime { get; private set; }

    protected override void Start()
    {
        if (instance != this) return;
        lvWeight = new[] { 1f, 0.9f, 0.8f, 0.7f, 0.6f };
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A second hub's visit: every existing file read again into the live hub, then its base record written back.</summary>
    private void ReloadIntoRegistered(GameManager live)
    {
        dataProc = new SaveLoder(live);
        bool complete = dataProc.LoadData();
        if (StopOnReadFault(live, dataProc)) return;
        SaveRepair.Run(live, complete);
        live.SaveBaseData();
    }

    /// <summary>
    /// The load step: save files, a fresh base record when none was stored, the data tables and icons
    /// once, the work-lock table once; then the records are brought into their domains and made to agree.
    /// A save file that could not be read at all stops start-up there, with nothing made or changed.
    /// The tables are read before the save files (they do not depend on each other), so that at
    /// start-up the files read ahead on workers finish decoding meanwhile; a fault in either is told
    /// in the same order as ever, the save files' first.
    /// </summary>
    public void LoadData()
    {
        string? tableError = null, shopFault = null;
        if (eventMgr == null || !eventMgr.isDataLoad)
        {
            var ahead = TakeTablesAhead();
            eventMgr = ahead ?? new EventManager();
            bool tablesRead = ahead != null ? ahead.isDataLoad : eventMgr.LoadData();
            // the shop table is read by the shop screens themselves, but a broken one is found here, with the others
            shopFault = ShopManager.CheckTable(Resources.LoadText("starinfo"));
            if (!tablesRead || shopFault != null)
                tableError = "data table could not be read: " + (eventMgr.LoadError ?? shopFault);
            Resources.Preload(LoadPictures);
            LoadStickerImg();
            LoadAreaImage();
        }
        dataProc = new SaveLoder(this);
        bool complete = dataProc.LoadData();
        bool stopped = StopOnReadFault(this, dataProc);
        if (!stopped && basedata == null) InitBaseData();
        if (shopFault != null) Log.Error(shopFault);
        if (tableError != null)
        {
            // a broken table would only fail later, in the middle of a draw: stop here, and say where
            startupError ??= tableError;
            Log.Error("start-up stopped: " + tableError);
            EngineSettings.FatalError ??= tableError;
        }
        if (lvWork_lock == null)
        {
            lvWork_count = new[] { 1, 1, 1, 1, 7, 1, 1, 1 };
            lvWork_lock = new Dictionary<WORK_TPYE, List<int>>();
            for (int k = 0; k < 8; k++) lvWork_lock[(WORK_TPYE)k] = new List<int>(new int[lvWork_count[k]]);
        }
        if (stopped) return;
        SaveRepair.Run(this, complete);
    }

    /// <summary>True (and the game told to stop, naming the file) when the load met a file it could not read.</summary>
    private static bool StopOnReadFault(GameManager hub, SaveLoder loader)
    {
        if (loader.ReadFault is not string fault) return false;
        string error = fault + ". Nothing was changed; make the file readable and start again.";
        hub.startupError = error;
        Log.Error("start-up stopped: " + error);
        EngineSettings.FatalError ??= error;
        return true;
    }

    // The picture caches are filled by the picture rules (GameManager.Pictures.cs).
    partial void LoadStickerImg();
    partial void LoadAreaImage();

    /// <summary>A fresh company: defaults, the end of ranking week 0, the next hourly refresh, the running week; saved at once.</summary>
    public void InitBaseData()
    {
        basedata = new BaseData
        {
            endRankTime_OAdate = orginTime.AddDays(7).ToOADate(),
        };
        DateTime next = GameNow().AddHours(1);
        basedata.updateRankTime_OAdate = new DateTime(next.Year, next.Month, next.Day, next.Hour, 0, 0).ToOADate();
        SetDayToWeekCur();
        SaveBaseData();
    }

    /// <summary>Drops every record and loads again (the version wipe calls it right after deleting the files).</summary>
    public void ResetData()
    {
        dataGeneration++;
        dataProc = null;
        basedata = null;
        // the lists themselves are emptied, so a screen still holding one sees no stale records
        idolList.Clear();
        groupList.Clear();
        scheduleList.Clear();
        eventList.Clear();
        rankingList.Clear();
        rankingList_prev.Clear();
        identityList.Clear();
        orderObj = null;
        seasonObj = null;
        _listLV_GnIdol.Clear();
        _listLV_Work.Clear();
        InitGroupInIdol();
        lvWeight = new[] { 1f, 0.85f, 0.7f, 0.65f, 0.5f };
        LoadData();
    }

    // ---- lookups: the owned records, null when nothing matches ----

    public IdolObject? GetIdolObj(int id) => idolList.Find(o => o.idIdol == id);
    public IdentityObj? GetIdentityObj(int IdolId) => identityList.Find(o => o.idolid == IdolId);
    public GroupObject? GetGroupObj(int id) => groupList.Find(o => o.idGroup == id);

    public GroupObject? GetGroupObj_select()
    {
        if (basedata == null || basedata.selGroup_Index == -1) return null;
        return GetGroupObj(basedata.selGroup_Index);
    }

    public IdolObject? GetIdolObj_select()
    {
        if (basedata == null || basedata.selIdol_index == -1) return null;
        return GetIdolObj(basedata.selIdol_index);
    }

    public ScheduleObject? GetScheduleObj(int gID) => scheduleList.Find(o => o.groupID == gID);
    public ScheduleObject? GetScheduleObj_select() => basedata == null ? null : GetScheduleObj(basedata.selGroup_Index);
    public GroupObject? GetGroupNameToObj(string name) => groupList.Find(o => o.groupName == name);
    public EventObject? GetPosToEvent(int x, int y) => eventList.Find(o => o.positionX == x && o.positionY == y);

    public EventObject? GetPosToEvent_cur()
    {
        var (x, y) = GetIdolTilePos();
        return GetPosToEvent(x, y);
    }

    public (int x, int y) GetIdolTilePos() => seasonObj == null ? (0, 0) : (seasonObj.idolPosX, seasonObj.idolPosY);
    public (int x, int y) GetIdolTilePos_old() => seasonObj == null ? (0, 0) : (seasonObj.idolPosX_old, seasonObj.idolPosY_old);

    /// <summary>
    /// Member ids of a group, through the cache: a non-empty cache answers whatever group is asked
    /// (callers clear it with InitGroupInIdol when membership or the group changes). Read-only, so no
    /// caller can change the cache.
    /// </summary>
    public IReadOnlyList<int> GetGroupToIdols(int gID)
    {
        if (_listLoadGroupInIdol != null && _listLoadGroupInIdol.Count > 0) return _listLoadGroupInIdol;
        var ids = new List<int>();
        foreach (var idol in idolList)
            if (idol.groupIndex == gID) ids.Add(idol.idIdol);
        _listLoadGroupInIdol = ids;
        return ids;
    }

    public int GetGroupToIdolsCount(int gID) => GetGroupToIdols(gID).Count;

    public void InitGroupInIdol()
    {
        _listLoadGroupInIdol?.Clear();
        _listLoadGroupInIdol = null;
    }

    // ---- creation and removal ----

    /// <summary>Whole seconds since 2020-01-01 00:00 UTC: the start value of a new record id.</summary>
    public int uniqueID()
    {
        int id = (int)(GameClock.Current.UtcNow - UidOrigin).TotalSeconds;
        Log.Info("고유아이디생성 " + id.ToString(CultureInfo.InvariantCulture));
        return id;
    }

    public bool CreateIdol(IdolObject obj, IdentityObj identity)
    {
        int id = uniqueID();
        while (GetIdolObj(id) != null) id++;
        obj.idIdol = id;
        idolList.Add(obj);
        identity.idolid = id;
        obj.imageCount = 2;
        obj.InitImageSize();
        identityList.Add(identity);
        SaveIdentityData();
        SaveIdolData();
        return true;
    }

    public bool CreateGroup(GroupObject obj)
    {
        int id = uniqueID();
        while (GetGroupObj(id) != null) id++;
        obj.idGroup = id;
        groupList.Add(obj);
        CreateSchedule(id);
        CreateDesignInit(obj);
        if (basedata != null && basedata.selGroup_Index == -1) basedata.selGroup_Index = id;
        SaveBaseData();
        SaveGroupData();
        return true;
    }

    public void CreateSchedule(int groupId)
    {
        scheduleList.Add(new ScheduleObject { groupID = groupId });
        SaveScheduleData();
    }

    public void CreateDesignInit(GroupObject obj)
    {
        obj._designLv = new List<int> { 1, 1, 1, 1, 1, 1, 1, 1 };
        obj.designCounts = new List<float> { 0, 0, 0, 0, 0, 0, 0, 0 };
    }

    public void CreateEvent(EventObject obj, bool isSave)
    {
        eventList.Add(obj);
        if (isSave) SaveEventData();
    }

    public void RemoveIdentity(int id)
    {
        int i = identityList.FindIndex(o => o.idolid == id);
        if (i >= 0) identityList.RemoveAt(i);
        SaveIdentityData();
    }

    /// <summary>Kept for the formation, dismissal and teaching screens; board events do not follow idols.</summary>
    public void RemoveEventforIdol(int id) { }

    /// <summary>The group switch: an empty board, no goal set, a fresh season.</summary>
    public void ChangeGroupToDelEvent()
    {
        eventList.Clear();
        orderObj = null;
        SaveOrder();
        InitSeasonObj();
        SaveEventData();
    }

    public void InitSeasonObj()
    {
        seasonObj = new NewSeasonObj();
        seasonObj.InitData();
        SaveNewSeason();
    }

    // ---- selection and scene hand-over ----

    public void SelectGroup(int id)
    {
        if (basedata == null) return;
        basedata.selGroup_Index = id;
        SaveBaseData();
    }

    public void OpenImageEdit(GAME_STAGE stage, GAME_STAGE editTpye)
    {
        calledStage = stage;
        if (basedata == null) return;
        if (editTpye == GAME_STAGE.GAME_GROUP_EDIT && basedata.selGroup_Index != -1) SceneManager.LoadScene(SceneNames.GroupEdit);
        else if (editTpye == GAME_STAGE.GAME_IDOL_EDIT && basedata.selIdol_index != -1) SceneManager.LoadScene(SceneNames.IdolEdit);
    }

    // ---- currencies: clamp to 0..cap; BP, MP and CP changes are tallied as asked ----

    public void SetChangeBP(int changeValBP, bool isSave)
    {
        if (basedata == null) return;
        basedata.bPoint = Clamp(basedata.bPoint, changeValBP, MaxBPinit);
        Tally(changeValBP, ref basedata.prevBP_add, ref basedata.prevBP_minus);
        if (isSave) SaveBaseData();
    }

    public void SetChangeMP(int changeValMP, bool isSave)
    {
        if (basedata == null) return;
        basedata.mPoint = Clamp(basedata.mPoint, changeValMP, MaxMPinit);
        Tally(changeValMP, ref basedata.prevMP_add, ref basedata.prevMP_minus);
        if (isSave) SaveBaseData();
    }

    public void SetChangeCP(int changeValCP, bool isSave)
    {
        if (basedata == null) return;
        basedata.cPoint = Clamp(basedata.cPoint, changeValCP, MaxCPinit);
        Tally(changeValCP, ref basedata.prevCP_add, ref basedata.prevCP_minus);
        if (isSave) SaveBaseData();
    }

    public void SetChangeSP(int changeValSP, bool isSave)
    {
        if (basedata == null) return;
        basedata.goldPoint = Clamp(basedata.goldPoint, changeValSP, MaxSPinit);
        if (isSave) SaveBaseData();
    }

    private static int Clamp(int current, int change, int cap)
    {
        long v = (long)current + change;
        if (v <= 0) return 0;
        return (int)Math.Min(v, cap);
    }

    private static void Tally(int change, ref int add, ref int minus)
    {
        if (change >= 1) add = unchecked(add + change);
        else minus = unchecked(minus + change);
    }

    // ---- game clock (device UTC + 9 h, as OLE Automation dates) and ranking week ----

    private static DateTime GameNow()
    {
        var utc = GameClock.Current.UtcNow;
        return DateTime.SpecifyKind(utc, DateTimeKind.Unspecified).AddHours(9);
    }

    public double GetTimeCur() => GameNow().ToOADate();

    public DateTime GetOrginTime() => orginTime;

    /// <summary>The running ranking week: whole days since the origin on the game clock, over 7. Saves nothing.</summary>
    public void SetDayToWeekCur()
    {
        if (basedata == null) return;
        basedata.rankWeek = GetWeekOf(GameNow());
    }

    /// <summary>The ranking week of a game-clock time (weeks run Wednesday 09:00 to Wednesday 09:00).</summary>
    public int GetWeekOf(DateTime gameTime)
    {
        var origin = DateTime.SpecifyKind(orginTime, DateTimeKind.Unspecified);
        int days = (int)(gameTime - origin).TotalDays;
        return days / 7;
    }

    public void GetLogTimeOAdate(string title, double odate) { }

    // ---- the main idol's marker on the board ----

    public void SaveIdolTilePos(Vector2 newpos, Vector2 oldPos)
    {
        if (seasonObj == null) return;
        seasonObj.idolPosX = (int)newpos.x;
        seasonObj.idolPosY = (int)newpos.y;
        seasonObj.idolPosX_old = (int)oldPos.x;
        seasonObj.idolPosY_old = (int)oldPos.y;
        SaveNewSeason();
    }

    public void SaveIdolTilePos(int x, int y, int xOld, int yOld)
    {
        if (seasonObj == null) return;
        seasonObj.idolPosX = x;
        seasonObj.idolPosY = y;
        seasonObj.idolPosX_old = xOld;
        seasonObj.idolPosY_old = yOld;
        seasonObj.tileMoveNum = 0;
        SaveNewSeason();
    }

    // ---- level-up notices ----

    public void AddLvShow(LVUP_TYPE type, int id)
    {
        switch (type)
        {
            case LVUP_TYPE.LVUP_GROUP:
            case LVUP_TYPE.LVUP_IDOL:
                _listLV_GnIdol.Add(id);
                break;
            case LVUP_TYPE.LVUP_WORK:
                _listLV_Work.Add(id);
                break;
        }
    }

    // ---- saves, one per file: true when written (a failure is logged and the old file stays) ----

    private SaveLoder Saver => dataProc ??= new SaveLoder(this);

    public bool SaveBaseData()
    {
        if (basedata == null) return false;
        basedata.firstSave = true;
        return Saver.SaveDataBase();
    }

    public bool SaveIdolData() => Saver.SaveDataIDOL();
    public bool SaveIdentityData() => Saver.SaveDataldentity();
    public bool SaveGroupData() => Saver.SaveDataGroup();
    public bool SaveScheduleData() => Saver.SaveDataSchedule();
    public bool SaveEventData() => Saver.SaveDataEvent();
    public bool SaveRanking() => Saver.SaveDataRanking();
    public bool SaveRanking_old() => Saver.SaveDataRanking_old();

    /// <summary>Writes the season record; without one nothing is written (false).</summary>
    public bool SaveNewSeason() => seasonObj != null && Saver.SaveNewSeason();

    /// <summary>Writes the goal set, or deletes its file when there is none.</summary>
    public bool SaveOrder() => orderObj != null ? Saver.SaveOrder() : Saver.DelFileOrder();

    // ---- shared formatters ----

    /// <summary>Compact count: above a billion "3.20B", above a million "2.50M", otherwise the whole number.</summary>
    public string GetFanCountToString(float pancount)
    {
        var inv = CultureInfo.InvariantCulture;
        if (pancount > 1_000_000_000f) return (pancount / 1_000_000_000f).ToString("F2", inv) + "B";
        if (pancount > 1_000_000f) return (pancount / 1_000_000f).ToString("F2", inv) + "M";
        return Math.Round(pancount, MidpointRounding.ToEven).ToString("F0", inv);
    }

    /// <summary>Grade letter of a value: A above 90, B above 80, C above 70, D above 50, E above 35, else F.</summary>
    public string GetClassToString(float value) => GradeIndex(value) switch
    {
        5 => "A",
        4 => "B",
        3 => "C",
        2 => "D",
        1 => "E",
        _ => "F",
    };

    /// <summary>The colour of a value's grade (classColor entry 0 for F up to 5 for A).</summary>
    public Color GetClassColor(float value)
    {
        int i = GradeIndex(value);
        return classColor != null && i < classColor.Length ? classColor[i] : Color.white;
    }

    private static int GradeIndex(float v)
    {
        if (v > 90) return 5;
        if (v > 80) return 4;
        if (v > 70) return 3;
        if (v > 50) return 2;
        if (v > 35) return 1;
        return 0;
    }

    public void DebugText(string strings) { }
}
