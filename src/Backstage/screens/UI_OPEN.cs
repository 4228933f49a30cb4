using Backstage.Engine;
using Backstage.GameState;
using Backstage.Online;
using Backstage.Platform;

namespace Backstage.Screens;

/// <summary>
/// The title screen: the version label over the flickering stage lights, the notices (kept in the
/// notice cache and read from the online tree when a newer version is out), the one-time version
/// check of this build, the start button that opens home once one online read has succeeded on
/// this visit, and the data wipe.
///
/// Online reads complete on the database service's threads: they only store what they read (the
/// parsed notices, a flag) and this screen's per-frame step applies it; the points restored after a
/// version wipe go through the connection's hand-over, which belongs to the hub they were read for.
/// </summary>
public class UI_OPEN : Component
{
    public GameObject? popupInitData;
    /// <summary>The stage lights whose colour flickers.</summary>
    public GameObject? changeColor;
    public GameObject? popupMsg;
    public float timeSpan;
    public float checkTime = 0.5f;
    public GameObject? pNote;
    /// <summary>Content of the notice list (a grid: cell size, spacing, top margin).</summary>
    public GameObject? Listnote;
    /// <summary>Template of a notice row.</summary>
    public GameObject? ListNoteItem;
    public Text? noteDetail;
    /// <summary>The open notice's title and date, over its body.</summary>
    public Text? noteHeader;
    public GameObject? detailBG;
    /// <summary>[0] the list view, [1] the detail view of the notice panel.</summary>
    public GameObject?[] noteType = new GameObject?[2];
    /// <summary>The notice cache, its reads and their merge.</summary>
    public readonly NoticeBoard notices = new();
    public string noticeName { get => notices.fileName; set => notices.fileName = value; }
    public Dictionary<float, NoticeData>? mapNotice { get => notices.map; set => notices.map = value; }
    /// <summary>The marker of a newly arrived notice.</summary>
    public GameObject? newNote;
    public Text? versionTitle;
    /// <summary>The hub's object, removed by the data wipe.</summary>
    public GameObject? gameobj;
    /// <summary>The first signed-in frame of this visit has been handled.</summary>
    public bool isLogin;
    /// <summary>The scene's ranking engine.</summary>
    public RankManager? rm;
    public GameObject? clErrorLog;
    /// <summary>No online read has succeeded on this visit yet (written by the completions).</summary>
    public bool _clError { get => notices.noReadYet; set => notices.noReadYet = value; }
    /// <summary>The greatest notice version of the cache before the first frame (0 for an empty cache).</summary>
    public float checkNoticeVer;
    public float updateVer = 1.27f;
    public float removeVer = 1.27f;
    public string updateVerText = "Ver.1.2.7";

    /// <summary>The text of <see cref="popupMsg"/>.</summary>
    public Text? popupMsgText;

    /// <summary>A word the data wipe leaves for the title it reloads (the player's online entry could not be removed).</summary>
    internal static string? messageAfterWipe;
    private static string? _watchRemovalWeek;

    public const string MsgEntryNotRemoved = "온라인 순위 기록은 아직 지우지 못했어요.\n서버에 연결되면 자동으로 지워집니다.";

    // ---- this visit ----
    private bool _versionChecked;
    /// <summary>The company was wiped by the version check; its week points are read back once signed in.</summary>
    internal bool pointsRestorePending;
    /// <summary>Whether this company must never be wiped by the version check (written by this game, or its load failed).</summary>
    internal bool keepCompany;
    private float _removalWatch;

    private static GameManager? Hub => GameManager.instance;

    // a fresh engine (the next test) starts with no word left by a wipe
    internal static void Reset() { messageAfterWipe = null; _watchRemovalWeek = null; }

    private static readonly string[] SaveFiles =
    {
        "zrbase.dat", "zridol.dat", "zrgroup.dat", "zrschedule.dat", "zrevent.dat",
        "zrRank.dat", "zrRank_old.dat", "zrIdentity.dat", "zrOrder.dat", "zrNewSeason.dat",
    };

    protected override void Start()
    {
        var hub = Hub;
        if (hub != null && gameobj == null) gameobj = hub.gameObject;
        ShowOnTop(pNote, false);
        ShowOnTop(newNote, false);
        ShowOnTop(popupInitData, false);
        ShowOnTop(clErrorLog, false);
        ShowOnTop(popupMsg, false);

        // a company this game has written, or one whose files did not all load, is never wiped (the
        // company record may have come from its previous generation, which then tells who wrote it)
        keepCompany = SaveOrigin.WrittenByThisGame("zrbase.dat") || SaveOrigin.WrittenByThisGame("zrbase.dat" + SaveFile.BackupSuffix)
            || SaveFiles.Any(SaveFile.IsKeptBeforeWrite);

        LoadNotice();
        if (mapNotice != null)
        {
            if (notices.Newest() is { } newest)
            {
                if (versionTitle != null) versionTitle.text = newest.versionText ?? "";
                checkNoticeVer = newest.version;
            }
            hub?.SaveBaseData();
        }
        else mapNotice = new Dictionary<float, NoticeData>();

        _clError = true;
        ReadNoticeVersion();

        if (messageAfterWipe != null)
        {
            ShowMessage(messageAfterWipe);
            messageAfterWipe = null;
            _watchRemovalWeek = null;
        }
    }

    protected override void Update()
    {
        // the back key closes the game (once per press; one held from the last scene does nothing)
        if (Input.GetKeyDown(KeyCode.Escape)) Application.Quit();

        Flicker();
        MergeArrivedNotices();

        // the version is decided on the first frame, signed in or not; only the points restore waits for the sign-in
        if (!_versionChecked)
        {
            _versionChecked = true;
            CheckVersionTest();
        }

        var cloud = CloudManager.instance;
        if (!isLogin && cloud != null && cloud.IsSignedIn)
        {
            isLogin = true;
            if (pointsRestorePending) RestorePoints();
            if (Hub?.basedata is { selGroup_Index: not -1 }) rm?.CheckTime(true);
            // a notice read sent before the sign-in may have failed: send it again now
            if (_clError && !notices.VersionReadRunning) ReadNoticeVersion();
        }

        // without a successful read the start button stays shut: try again on the online back-off
        notices.RetryWhenDue(CloudManager.instance?.databaseReference, checkNoticeVer);

        WatchRemoval(cloud);
    }

    private void Flicker()
    {
        timeSpan += Time.deltaTime;
        if (checkTime >= timeSpan) return;
        if (changeColor != null && changeColor.GetComponent<Image>() is { } img)
            img.color = new Color(Rand.Range(0.1f, 1f), Rand.Range(0.1f, 1f), Rand.Range(0.1f, 1f), 0.5f);
        timeSpan = 0f;
        checkTime = Rand.Range(0.4f, 0.8f);
    }

    // ------------------------------------------------------------------ the notice cache

    public string pathforFilename(string filename) => SaveFolder.PathFor(filename);

    /// <summary>Reads the cache; a missing or empty file leaves it unset (true), an unreadable one too (false).</summary>
    public bool LoadNotice() => notices.Load();

    /// <summary>Writes the whole cache; true when written.</summary>
    public bool SaveNotice() => notices.Save();

    // ------------------------------------------------------------------ online reads

    /// <summary>Reads the newest notice version; a success opens the start button and, when newer than the cache, reads the notices.</summary>
    private void ReadNoticeVersion() => notices.ReadVersion(CloudManager.instance?.databaseReference, checkNoticeVer);

    /// <summary>Reads the notices; what was parsed waits for the per-frame merge.</summary>
    public void GerNoticeUpdate() => notices.ReadNotices(CloudManager.instance?.databaseReference);

    /// <summary>Adds the notices a read has brought (main thread); a new notice above the company's version raises the marker.</summary>
    private void MergeArrivedNotices()
    {
        var hub = Hub;
        notices.Merge(hub?.basedata?.verserNotice, note =>
        {
            if (versionTitle != null) versionTitle.text = note.versionText ?? "";
            hub!.SaveBaseData();
            ShowOnTop(newNote, true);
        });
    }

    // ------------------------------------------------------------------ the version check

    /// <summary>
    /// Once per visit, on its first frame: a company stored before this build's notice version, with
    /// this build's notice in the cache, is shown that notice and wiped (unless this game has written
    /// it or its files did not all load); then, in every case, the company is stamped with this version.
    /// </summary>
    public void CheckVersionTest()
    {
        var hub = Hub;
        if (hub?.basedata == null || mapNotice == null) return;
        var b = hub.basedata;
        if (b.verserNotice < updateVer && b.verserNotice < removeVer && mapNotice.TryGetValue(updateVer, out var notice))
        {
            if (keepCompany)
                Log.Info("version check: this company was written by this game or did not load whole; it is kept");
            else
            {
                OnClickNoteList();
                OnClickNoteItem(notice);
                (hub.dataProc ?? new SaveLoder(hub)).RemoveUserData();
                hub.ResetData();
                // the week points come back from the online entry once signed in (this frame, when already)
                pointsRestorePending = true;
            }
        }
        var fresh = hub.basedata!;
        fresh.verserNotice = updateVer;
        fresh.versertext = updateVerText;
        if (versionTitle != null) versionTitle.text = updateVerText;
        hub.SaveBaseData();
    }

    /// <summary>Reads the wiped company's week points back from its online entry.</summary>
    private void RestorePoints()
    {
        var cloud = CloudManager.instance;
        if (cloud == null || !cloud.IsSignedIn) return;
        pointsRestorePending = false;
        cloud.RestoreRankPoints((status, text) =>
        {
            if (status == DbStatus.Faulted) Log.Info("읽기실패");
            if (status != DbStatus.Completed) return;
            _clError = false;
            Log.Info("기존서버 랭킹점수 얻기" + (text ?? ""));
        });
    }

    // ------------------------------------------------------------------ the notice panel

    public void OnClickNoteList()
    {
        ShowOnTop(noteType[0], true);
        ShowOnTop(noteType[1], false);
        if (Listnote != null && ListNoteItem != null && mapNotice != null && Listnote.transform.childCount == 0)
        {
            var keys = mapNotice.Keys.ToList();
            keys.Reverse();
            foreach (float key in keys)
            {
                if (key > updateVer) continue;
                var note = mapNotice[key];
                var row = Instantiate(ListNoteItem, Listnote.transform);
                row.SetActive(true);
                row.transform.SetAsFirstSibling();
                var item = row.GetComponent<NoteItem>();
                if (item == null) continue;
                item.SetupData(note);
                item.button?.onClick.AddListener(() => OnClickNoteItem(note));
            }
            if (Listnote.transform is RectTransform rt && Listnote.GetComponent<GridLayoutGroup>() is { } grid)
                rt.sizeDelta = new Vector2(rt.sizeDelta.x, (grid.cellSize.y + grid.spacing.y) * mapNotice.Count + grid.padding.top);
        }
        ShowOnTop(pNote, true);
    }

    public void OnClickNoteItem(NoticeData note)
    {
        ShowOnTop(noteType[0], false);
        ShowOnTop(noteType[1], true);
        if (noteHeader != null)
            noteHeader.text = RichText.Escape(note.title ?? "") + "\n<size=20><color=#78668C>" + RichText.Escape(note.date ?? "") + "</color></size>";
        if (noteDetail == null) return;
        noteDetail.text = note.detail ?? "";
        var rt = noteDetail.rectTransform;
        float width = rt.sizeDelta.x;
        float height = noteDetail.preferredHeight;
        rt.sizeDelta = new Vector2(width, height);
        if (detailBG != null && detailBG.transform is RectTransform bg) bg.sizeDelta = new Vector2(bg.sizeDelta.x, height + 40);
    }

    public void OnClickGoNoteList()
    {
        ShowOnTop(noteType[0], true);
        ShowOnTop(noteType[1], false);
    }

    public void OnClickNoteClose() => ShowOnTop(pNote, false);

    // ------------------------------------------------------------------ start, messages, data wipe

    public void ClickStart()
    {
        if (_clError)
        {
            // the player asks again: try the server now rather than after the back-offs (the sign-in
            // when signed out, and the notice read; each only when it is not running already)
            CloudManager.instance?.SignInNow();
            if (!notices.VersionReadRunning) ReadNoticeVersion();
            ShowOnTop(clErrorLog, true);
            return;
        }
        SceneManager.LoadScene(SceneNames.Home);
    }

    public void ClickCloseError() => ShowOnTop(clErrorLog, false);

    public void ClickPopupInitalData() => ShowOnTop(popupInitData, true);
    public void ClickDataClose() => ShowOnTop(popupInitData, false);
    public void ClickCloseMsg() => ShowOnTop(popupMsg, false);

    /// <summary>
    /// Wipes the company: its online entry of the running week (remembered and sent later when it
    /// cannot go now), every save file but last week's ranking (the shop file and the notice cache
    /// stay), the hub itself; then the title again, on a fresh hub.
    /// </summary>
    public void ClickDataRemoveAll()
    {
        var hub = Hub;
        var cloud = CloudManager.instance;
        string? week = hub?.basedata?.GetRankWeek_DB();
        cloud?.RemoveRankData();
        if (cloud == null || !cloud.IsSignedIn) messageAfterWipe = MsgEntryNotRemoved;
        else _watchRemovalWeek = week;
        if (hub != null)
        {
            (hub.dataProc ?? new SaveLoder(hub)).RemoveUserData();
            // the hub leaves before the next title builds its own, so that one registers afresh
            Destroy(hub.gameObject);
        }
        if (gameobj != null) Destroy(gameobj);
        SceneManager.LoadScene(SceneNames.Title);
    }

    /// <summary>After a wipe while signed in: says so when the entry's removal has not gone through after a while.</summary>
    private void WatchRemoval(CloudManager? cloud)
    {
        if (_watchRemovalWeek == null || cloud == null) return;
        if (!cloud.HasPendingRemoval(_watchRemovalWeek))
        {
            _watchRemovalWeek = null;
            return;
        }
        _removalWatch += Time.deltaTime;
        if (_removalWatch < 10f) return;
        _watchRemovalWeek = null;
        ShowMessage(MsgEntryNotRemoved);
    }

    private void ShowMessage(string text)
    {
        if (popupMsgText != null) popupMsgText.text = text;
        ShowOnTop(popupMsg, true);
    }

    /// <summary>Shows or hides a layer; a shown layer is raised above its siblings.</summary>
    private static void ShowOnTop(GameObject? go, bool on)
    {
        if (go == null) return;
        go.SetActive(on);
        if (on) go.transform.SetAsLastSibling();
    }
}

/// <summary>One row of the notice list: its date and title.</summary>
public class NoteItem : Component
{
    public Text? date;
    public Text? title;
    public Button? button;

    public void SetupData(NoticeData note)
    {
        if (date != null) date.text = RichText.Escape(note.date ?? "");
        if (title != null) title.text = RichText.Escape(note.title ?? "");
    }
}
