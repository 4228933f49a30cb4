/*
 * Runs the title screen against a fake database and checks what the player sees, what the hub
 * holds and which files stay on disk. A test first puts save files and database entries in place,
 * then opens the title, steps frames and answers the waiting calls. Online calls stay open until a
 * test releases them, so success, failure and delay can be played out in a chosen order. Hub,
 * cloud manager and backend are reached through statics, so a world has to be disposed before the
 * next test builds its own. The notice parser is tested at the end without a world.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Online;
using Backstage.Platform;
using Backstage.Screens;
using Backstage.Tests.Online;
using Backstage.Tests.Saves;

namespace Backstage.Tests.Screens;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because
/// OnlineServices.Default, CloudManager.instance and GameManager.instance are shared by the whole
/// process.
/// </summary>
[Collection("Engine")]
public sealed class TitleTests
{
    /// <summary>A title world: the online tree is a fake whose calls the test lets through.</summary>
    private sealed class TitleWorld : IDisposable
    {
        public readonly ScreenWorld W = new();
        public readonly FakeDatabase Db = new();
        /// <summary>
        /// Both flags are read when a call is released, not when it is made, so flipping one
        /// between two pumps also decides the fate of calls already waiting.
        /// </summary>
        public bool SignInSucceeds = true;
        public bool ReadsSucceed = true;

        public TitleWorld()
        {
            // The fake has to be in place before Open, because the title starts its online calls
            // from the scene. The entry is only a default: a test may Put another version over it
            // before opening.
            OnlineServices.Default = Db.Backend;
            Db.Put("Notice/korVersion", "1.27");
        }

        /// <summary>
        /// Counted from the world's default time moved on nine hours, not from W.Clock, so the key
        /// stays the same when a test moves the clock forward.
        /// </summary>
        public static int Week => new GameManager().GetWeekOf(GameWorld.DefaultNow.AddHours(9));
        public string WeekKey => BaseData.WeekKey(Week);

        /// <summary>
        /// The screen returned belongs to this load of the scene. After anything that reloads the
        /// title it has to be looked up again.
        /// </summary>
        public UI_OPEN Open()
        {
            W.LoadScene(SceneNames.Title);
            return GameWorld.Find<UI_OPEN>()!;
        }

        /// <summary>Lets every waiting call through (the sign-in as told, the reads as told) and runs frames.</summary>
        public void Pump(int rounds = 12)
        {
            // One round is not enough, because an answer handled in a frame can lead to a new
            // call, which only the next round can release.
            for (int i = 0; i < rounds; i++)
            {
                // A sign-in follows SignInSucceeds and a read fails only while ReadsSucceed is
                // false. Other kinds, such as writes, complete whatever the flags say.
                foreach (var op in Db.Ops)
                    Db.Release(op, op.Kind == "signin" ? (SignInSucceeds ? DbStatus.Completed : DbStatus.Faulted)
                        : op.Kind == "read" && !ReadsSucceed ? DbStatus.Faulted : DbStatus.Completed);
                // Real time, not game time: work that continues on another thread after the
                // release gets a chance to finish before the frame that should pick it up.
                Thread.Sleep(10);
                W.Step(1);
            }
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The invariant culture keeps the dot on every machine: 1.27f gives "Ver.1.27", and 1.0f gives
    /// "Ver.1" without a decimal.
    /// </summary>
    private static NoticeData Note(float version, string title = "공지") => new()
    {
        version = version, versionText = "Ver." + version.ToString(System.Globalization.CultureInfo.InvariantCulture),
        date = "2026.12.27", title = title, detail = "본문\n둘째 줄",
    };

    /// <summary>
    /// Stored as a map from version to notice, so two notes of the same version would throw in
    /// ToDictionary.
    /// </summary>
    private static void CacheNotices(ScreenWorld w, params NoticeData[] notes) =>
        SaveFile.Write("notice.dat", notes.ToDictionary(n => n.version, n => n));

    /// <summary>A company on disk, written by this game or by an older build (which names another library).</summary>
    private static void StoreCompany(ScreenWorld w, float version, bool thisBuild)
    {
        // A fresh company has none of these values, so a test can tell a kept one (this name, 50
        // points, one idol) from a wiped one (empty name, no idols).
        var b = new BaseData { companyName = "별빛기획", verserNotice = version, rankPointMe = 50, goldPoint = 7, rankWeek = TitleWorld.Week };
        var idols = new List<IdolObject> { new() { idIdol = 5, idolName = "하늘", births = new[] { 2004, 1, 1 } } };
        var old = new List<RankingObj> { new() { _GroupName = "지난주", _rankPoints = 10 } };
        void Put(string file, object root)
        {
            // The old-build branch converts the object to its legacy twin and writes the bytes
            // directly, bypassing SaveFile. That difference in the stored form is what thisBuild
            // stands for in the tests.
            if (thisBuild) SaveFile.Write(file, root);
            else File.WriteAllBytes(w.PathOf(file), Legacy_.Write(Twin.ToLegacy(root)!, "OldBuild"));
        }
        // Of the files below, the shop and the installation file get plain placeholder text, since
        // the tests only look at whether they are still there.
        Put("zrbase.dat", b);
        Put("zridol.dat", idols);
        Put("zrRank_old.dat", old);
        File.WriteAllText(w.PathOf("zrShop.dat"), "shop");
        File.WriteAllText(w.PathOf(InstallationId.FileName), "installation");
    }

    /// <summary>The files of the save folder; a kept file's previous generation (NAME.bak) goes with it, any other would show.</summary>
    private static string[] FilesIn(ScreenWorld w)
    {
        // A .bak is hidden only when its main file is in the folder too: zrbase.dat.bak beside
        // zrbase.dat disappears from the list, while a lone zridol.dat.bak stays and would break
        // an expected list.
        var names = Directory.GetFiles(w.Dir).Select(f => Path.GetFileName(f)!).Where(f => f != PendingRemovals.FileName).ToHashSet();
        // Ordinal order puts capitals before small letters, so zrRank_old.dat and zrShop.dat come
        // before zrbase.dat. Expected lists have to be written in that order.
        return names.Where(f => !(f.EndsWith(SaveFile.BackupSuffix, StringComparison.Ordinal) && names.Contains(f[..^SaveFile.BackupSuffix.Length])))
            .OrderBy(f => f, StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// Taken together, the rows wipe a company when its stored version is below 1.27, the 1.27
    /// notice is cached and an older build wrote the files. If one of the three is missing, the
    /// company stays.
    /// </summary>
    [Theory]
    // stored notice version of the company, the build's notice cached, written by this game, signed in, wiped
    [InlineData(0f, true, false, true, true)]
    [InlineData(0f, true, false, false, true)]      // the wipe does not wait for the sign-in; only the points do
    [InlineData(0f, false, false, true, false)]     // without the build's notice nothing is wiped
    [InlineData(0f, true, true, true, false)]       // a company this game has played is never wiped
    [InlineData(0f, true, true, false, false)]
    [InlineData(1.27f, true, false, true, false)]   // stamped already
    [InlineData(1.26f, true, false, false, true)]
    public void The_version_check_wipes_an_old_builds_company_once_and_stamps_every_company(
        float stored, bool cached, bool thisBuild, bool signedIn, bool wiped)
    {
        using var t = new TitleWorld { SignInSucceeds = signedIn };
        // 321 differs from the 50 stored on disk and from the 0 of a fresh company, so the points
        // seen later tell where they came from.
        t.Db.Put("rank_kor/me/" + t.WeekKey + "/rankPt", "321");
        StoreCompany(t.W, stored, thisBuild);
        if (cached) CacheNotices(t.W, Note(1.0f), Note(1.27f, "1.2.7 업데이트"));
        var ui = t.Open();
        t.W.Step(1);
        t.Pump();

        var hub = t.W.Hub;
        // The stamp is checked for wiped and kept companies alike, in memory here and on disk
        // below. Without the stored one, the next start would judge the company again.
        Assert.Equal(1.27f, hub.basedata!.verserNotice);
        // The same text is expected without a cached notice, so it does not come from Note, whose
        // version text would read "Ver.1.27".
        Assert.Equal("Ver.1.2.7", ui.versionTitle!.text);
        Assert.Equal(1.27f, t.W.StoredBase()!.verserNotice);
        if (!wiped)
        {
            Assert.Equal("별빛기획", hub.basedata.companyName);
            Assert.Single(hub.idolList);
            // Still 50 although the online entry says 321 and some of these rows are signed in: a
            // kept company does not take its points from the server.
            Assert.Equal(50f, hub.basedata.rankPointMe);
            Assert.True(t.W.Saved("zridol.dat"));
            return;
        }
        // the notice of this build is open on its detail
        Assert.True(GameWorld.Shown(ui.pNote));
        Assert.True(GameWorld.Shown(ui.noteType[1]));
        Assert.Equal("", hub.basedata.companyName);
        Assert.Empty(hub.idolList);
        // what stays of the old company: last week's ranking, the shop, the notices, the sign-in;
        // beside them only the fresh company record
        Assert.Equal(new[] { InstallationId.FileName, "notice.dat", "zrRank_old.dat", "zrShop.dat", "zrbase.dat" }, FilesIn(t.W));
        // the week points come back from the online entry once signed in
        Assert.Equal(signedIn ? 321f : 0f, hub.basedata.rankPointMe);
        // Rows without a sign-in stand at 0 points here. The clock is moved by hand, so the two
        // minutes have to be longer than the back-off reached by the failed tries. The points must
        // then arrive both in the hub and on disk.
        if (!signedIn)
        {
            t.SignInSucceeds = true;
            CloudManager.instance!.Step();
            t.W.Clock.UtcNow += TimeSpan.FromMinutes(2);   // the sign-in is tried again after its back-off
            t.Pump();
            Assert.Equal(321f, hub.basedata!.rankPointMe);
            Assert.Equal(321f, t.W.StoredBase()!.rankPointMe);
        }
    }

    /// <summary>
    /// All else here calls for a wipe: version 0, files of an older build and a cached 1.27 notice.
    /// Only the unreadable idol list holds it back, and the company is still stamped.
    /// </summary>
    [Fact]
    public void A_company_that_did_not_load_whole_is_never_wiped()
    {
        using var t = new TitleWorld();
        StoreCompany(t.W, 0f, thisBuild: false);
        // Has to come after StoreCompany, which would otherwise write a readable idol list over
        // these bytes.
        File.WriteAllBytes(t.W.PathOf("zridol.dat"), new byte[] { 1, 2, 3, 4 });
        CacheNotices(t.W, Note(1.27f));
        t.Open();
        t.W.Step(1);
        t.Pump();
        Assert.Equal("별빛기획", t.W.Hub.basedata!.companyName);
        Assert.True(t.W.Saved("zridol.dat"), "the file that failed stays for the player to recover");
        Assert.Equal(1.27f, t.W.StoredBase()!.verserNotice);
    }

    [Fact]
    public void A_company_of_this_game_read_from_its_previous_generation_is_never_wiped()
    {
        using var t = new TitleWorld();
        StoreCompany(t.W, 0f, thisBuild: true);
        // This second write turns the file from StoreCompany into the previous generation. With
        // the main file deleted below, the company can only be read from that .bak, and it must
        // still count as written by this game.
        SaveFile.Write("zrbase.dat", new BaseData { companyName = "별빛기획", rankWeek = TitleWorld.Week });
        // a stop between keeping the company file aside and writing the new one: only its previous generation is there
        File.Delete(t.W.PathOf("zrbase.dat"));
        CacheNotices(t.W, Note(1.27f));
        t.Open();
        t.W.Step(1);
        t.Pump();
        Assert.Equal("별빛기획", t.W.Hub.basedata!.companyName);
        Assert.Single(t.W.Hub.idolList);
        Assert.Equal(1.27f, t.W.StoredBase()!.verserNotice);
    }

    /// <summary>
    /// The same button is tapped before and after the pump, so the answered calls are what makes
    /// the difference between the error box and the home scene.
    /// </summary>
    [Fact]
    public void Start_opens_home_only_after_an_online_read_has_succeeded()
    {
        using var t = new TitleWorld();
        var ui = t.Open();
        t.W.Step(1);
        var start = GameWorld.Button("StartButton");

        // nothing has come back yet
        t.W.Tap(start);
        t.W.Step(1);
        Assert.True(GameWorld.Shown(ui.clErrorLog));
        Assert.Equal(SceneNames.Title, t.W.ActiveScene);
        ui.ClickCloseError();

        t.Pump();
        t.W.Tap(start);
        t.W.Step(1);
        Assert.Equal(SceneNames.Home, t.W.ActiveScene);
    }

    [Fact]
    public void A_tap_on_start_tries_a_server_that_failed_again_at_once_and_one_try_at_a_time()
    {
        using var t = new TitleWorld { SignInSucceeds = false, ReadsSucceed = false };
        var ui = t.Open();
        t.W.Step(1);
        t.Pump();   // the sign-in and the notice read fail; on their own they would wait out a back-off
        Assert.False(CloudManager.instance!.IsSignedIn);
        // The log can grow on another thread while it is counted, hence the lock. Entries begin
        // with the kind of call, so the prefix picks sign-ins or reads.
        int Calls(string kind) { lock (t.Db.Log) return t.Db.Log.Count(l => l.StartsWith(kind, StringComparison.Ordinal)); }
        // The pump may have let through more than one try, so the counts below are compared with
        // these and not with fixed numbers.
        int signIns = Calls("signin"), reads = Calls("read");

        var start = GameWorld.Button("StartButton");
        t.W.Tap(start);
        t.W.Step(1);
        t.W.Tap(start);   // tapped again while the tries run: no second one
        t.W.Step(1);
        Assert.True(GameWorld.Shown(ui.clErrorLog));
        // One more call of each kind after two taps. Nothing was released in between, so the first
        // tap's calls were still open when the second tap came.
        Assert.Equal((signIns + 1, reads + 1), (Calls("signin"), Calls("read")));
        ui.ClickCloseError();

        // the server is back: the tries under way succeed, and the next tap goes home
        t.SignInSucceeds = true;
        // Both flags are set before the pump, so the calls left open by the first tap now
        // complete. No further tap is needed for that.
        t.ReadsSucceed = true;
        t.Pump();
        Assert.True(CloudManager.instance!.IsSignedIn);
        t.W.Tap(start);
        t.W.Step(1);
        Assert.Equal(SceneNames.Home, t.W.ActiveScene);
    }

    [Fact]
    public void A_notice_read_that_failed_is_sent_again_once_signed_in()
    {
        using var t = new TitleWorld();
        var ui = t.Open();
        t.W.Step(1);
        // the first read fails before the sign-in has come
        t.Db.Release(t.Db.WaitFor("read"), DbStatus.Faulted);
        Thread.Sleep(20);
        t.W.Step(2);
        Assert.True(ui._clError);

        t.Db.Release(t.Db.WaitFor("signin"));
        // The sign-in completes away from the test's thread, so it is polled for up to two seconds
        // before the frame that should react to it.
        SpinWait.SpinUntil(() => CloudManager.instance!.IsSignedIn, 2000);
        t.W.Step(1);
        // The clock has not been moved, so this second read is owed to the sign-in and not to a
        // back-off running out.
        var again = t.Db.WaitFor("read");
        Assert.Equal("Notice/korVersion", again.Path.ToString());
        t.Pump();
        Assert.False(ui._clError);
        ui.ClickStart();
        t.W.Step(1);
        Assert.Equal(SceneNames.Home, t.W.ActiveScene);
    }

    [Fact]
    public void A_notice_read_that_keeps_failing_is_tried_again_on_the_back_off()
    {
        using var t = new TitleWorld { ReadsSucceed = false };
        var ui = t.Open();
        t.Pump();
        // Taken as a base, since several reads may have failed already. The later check asks only
        // for more, as the number of retries is not fixed.
        int reads = t.Db.Log.Count(l => l.StartsWith("read Notice/korVersion", StringComparison.Ordinal));
        t.ReadsSucceed = true;
        // Moves the clock past the back-off without waiting. The step has to stay longer than the
        // delay the failed reads have built up.
        t.W.Clock.UtcNow += TimeSpan.FromMinutes(5);
        t.Pump();
        Assert.True(t.Db.Log.Count(l => l.StartsWith("read Notice/korVersion", StringComparison.Ordinal)) > reads);
        Assert.False(ui._clError);
    }

    [Fact]
    public void A_corrupt_notice_cache_counts_as_empty_and_is_written_again_by_the_next_read()
    {
        using var t = new TitleWorld();
        File.WriteAllBytes(t.W.PathOf("notice.dat"), new byte[] { 0, 1, 2, 3, 4, 5 });
        t.Db.Put("Notice/kor/0/noteVer", "1.0");
        t.Db.Put("Notice/kor/0/noteVerName", "Ver.1.0.0");
        t.Db.Put("Notice/kor/0/noteDate", "2026.12.01");
        t.Db.Put("Notice/kor/0/noteName", "환영합니다");
        // The database text holds a backslash followed by an n, not a line break. The parser turns
        // the pair into a real one, as the check on detail shows.
        t.Db.Put("Notice/kor/0/contents", "첫 줄\\n둘째 줄");
        var ui = t.Open();
        // Read before any call is answered, so 0 is what the title makes of the unreadable cache
        // alone.
        Assert.Equal(0f, ui.checkNoticeVer);
        t.Pump();

        Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<Dictionary<float, NoticeData>>("notice.dat", out var cache));
        var note = Assert.Single(cache!);
        Assert.Equal(1.0f, note.Key);
        Assert.Equal("첫 줄\n둘째 줄", note.Value.detail);
        // The unreadable bytes are not lost when the cache is written anew: exactly one copy is
        // kept aside.
        Assert.Single(SaveFile.KeptAside("notice.dat"));
    }

    [Fact]
    public void Merged_notices_skip_known_versions_raise_the_marker_and_only_those_up_to_the_build_get_rows()
    {
        using var t = new TitleWorld();
        // Replaces the 1.27 set by TitleWorld, so the server is now ahead of the build, which is
        // at 1.27.
        t.Db.Put("Notice/korVersion", "1.3");
        // the cached 1.0 comes again with other texts; 1.27 and 1.3 are new
        foreach (var (key, ver, name) in new[] { ("0", "1.0", "바뀐 제목"), ("1", "1.27", "업데이트"), ("2", "1.3", "다음 버전") })
        {
            t.Db.Put($"Notice/kor/{key}/noteVer", ver);
            t.Db.Put($"Notice/kor/{key}/noteVerName", "Ver." + ver);
            t.Db.Put($"Notice/kor/{key}/noteDate", "2026.12.27");
            t.Db.Put($"Notice/kor/{key}/noteName", name);
            t.Db.Put($"Notice/kor/{key}/contents", "내용");
        }
        CacheNotices(t.W, Note(1.0f, "처음 제목"));
        var ui = t.Open();
        t.Pump();

        // The cached text wins: a version already known is skipped, not updated from the server.
        Assert.Equal("처음 제목", ui.mapNotice![1.0f].title);
        // Assert.Equal compares in sequence, so the keys also have to come out in ascending order.
        Assert.Equal(new[] { 1.0f, 1.27f, 1.3f }, ui.mapNotice.Keys);
        Assert.True(GameWorld.Shown(ui.newNote));
        Assert.Equal("Ver.1.3", ui.versionTitle!.text);

        ui.OnClickNoteList();
        var rows = ui.Listnote!.GetComponentsInChildren<NoteItem>();
        // The 1.3 notice is in the map but above the build's version, so it gets no row.
        Assert.Equal(new[] { "처음 제목", "업데이트" }, rows.Select(r => r.title!.text));
        var grid = ui.Listnote.GetComponent<GridLayoutGroup>()!;
        // The list is three cells high although it shows two rows. With cells of 100, a spacing of
        // 10 and a top padding of 20 that would be 110 * 3 + 20 = 350.
        Assert.Equal((grid.cellSize.y + grid.spacing.y) * 3 + grid.padding.top, ((RectTransform)ui.Listnote.transform).sizeDelta.y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_data_wipe_removes_the_company_and_its_entry_and_restarts_the_title_on_a_fresh_hub(bool signedIn)
    {
        using var t = new TitleWorld { SignInSucceeds = signedIn };
        // Stamped 1.27 and written by this game, so the version check leaves the company alone and
        // only the button can remove it.
        StoreCompany(t.W, 1.27f, thisBuild: true);
        t.Db.Put("rank_kor/me/" + t.WeekKey + "/rankPt", "321");
        t.Db.Put("rank_kor/me/week_001/rankPt", "9");
        var ui = t.Open();
        t.W.Step(1);
        t.Pump();
        var oldHub = t.W.Hub;
        // a read asked for the old company, whose result comes only after the wipe
        var oldTag = CloudManager.Tag.Current();
        bool staleApplied = false;

        ui.ClickPopupInitalData();
        Assert.True(GameWorld.Shown(ui.popupInitData));
        var wipe = GameWorld.Button("Wipe");
        GameManager? seenAtWake = null;
        // Keeps the first hub seen when a scene loads after the tap. It must not be the old one,
        // so the hub has to be replaced before the title comes up again.
        SceneManager.sceneLoaded += _ => seenAtWake ??= GameManager.instance;
        t.W.Tap(wipe);
        CloudManager.instance!.HandOver(oldTag, "stale", _ => staleApplied = true);
        t.W.Step(1);
        t.Pump();

        var hub = GameManager.instance!;
        Assert.NotSame(oldHub, hub);
        Assert.NotSame(oldHub, seenAtWake);
        Assert.False(staleApplied);
        Assert.Equal("", hub.basedata!.companyName);
        Assert.Empty(hub.idolList);
        Assert.Single(hub.rankingList_prev);
        Assert.Equal(new[] { InstallationId.FileName, "zrRank_old.dat", "zrShop.dat", "zrbase.dat" },
            FilesIn(t.W).Where(f => f != "notice.dat"));
        Assert.Equal(SceneNames.Title, t.W.ActiveScene);
        // The wipe loaded the title anew, so ui is the former screen and the message has to be
        // looked for on this one.
        var title = GameWorld.Find<UI_OPEN>()!;
        if (signedIn)
        {
            Assert.False(t.Db.Has("rank_kor/me/" + t.WeekKey), "this week's entry is removed");
            Assert.True(t.Db.Has("rank_kor/me/week_001"), "other weeks stay");
            Assert.False(GameWorld.Shown(title.popupMsg));
        }
        else
        {
            // the player is told, and the removal waits for the sign-in
            Assert.True(GameWorld.Shown(title.popupMsg));
            Assert.Equal(UI_OPEN.MsgEntryNotRemoved, title.popupMsgText!.text);
            Assert.True(CloudManager.instance!.HasPendingRemoval(t.WeekKey));
        }
    }

    [Fact]
    public void The_back_key_quits_on_a_fresh_press_never_on_one_held_over_from_home()
    {
        using var t = new TitleWorld();
        // The test enters at home without passing the title, so the hub is started by hand first.
        t.W.StartHub();
        t.W.LoadScene(SceneNames.Home);
        t.W.Step(2);
        // held on home: the title comes once, and the held key does not close the game there
        Input.FeedKey(KeyCode.Escape, true);
        // The key stays down for all thirty frames, long enough for the title to load and see it
        // held. Letting go must not count as a press either.
        t.W.Step(30);
        Assert.Equal(SceneNames.Title, t.W.ActiveScene);
        Assert.False(Application.isQuitRequested);
        Input.FeedKey(KeyCode.Escape, false);
        t.W.Step(2);
        Assert.False(Application.isQuitRequested);

        t.W.Host.PressKey(KeyCode.Escape);
        Assert.True(Application.isQuitRequested);
    }

    [Theory]
    // which field the second notice lacks (or "bad version"), notices kept
    [InlineData(null, 2)]
    [InlineData("contents", 1)]
    [InlineData("noteDate", 1)]
    [InlineData("bad version", 1)]
    public void Reading_notices_stops_at_a_malformed_one(string? broken, int kept)
    {
        // Builds a new dictionary on each call, so spoiling the second notice leaves its
        // neighbours intact.
        Dictionary<string, string?> Notice(string ver) => new()
        {
            ["noteVer"] = ver, ["noteVerName"] = "V", ["noteDate"] = "D", ["noteName"] = "T", ["contents"] = "a\\nb",
        };
        var second = Notice("1.27");
        if (broken == "bad version") second["noteVer"] = "1,27";
        else if (broken != null) second[broken] = null;
        // A broken second notice is followed by a good third one. Keeping 1 and not 2 proves that
        // reading stops there instead of skipping. The unbroken row passes only two notices and
        // expects both.
        var list = NoticeFeed.Parse(new[] { Notice("1.0"), second, Notice("1.3") }.Take(broken == null ? 2 : 3), out bool whole);
        Assert.Equal(kept, list.Count);
        Assert.Equal(broken == null, whole);
        Assert.Equal(1.0f, list[0].version);
        Assert.Equal("a\nb", list[0].detail);
    }

    [Fact]
    public void Versions_read_the_same_in_every_culture()
    {
        // German uses the dot to group digits, so parsing "1.27" by the current culture could give
        // 127. The culture is put back in the finally block, because later tests may run on the
        // same thread.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.True(NoticeFeed.TryParseVersion("1.27", out float v));
            Assert.Equal(1.27f, v);
            // float.TryParse alone would accept "NaN", which compares false with every version, so
            // the parser has to refuse it itself.
            Assert.False(NoticeFeed.TryParseVersion("NaN", out _));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }
}
