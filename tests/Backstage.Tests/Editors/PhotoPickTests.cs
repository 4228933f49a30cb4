/*
 * Offers good and damaged picture files to the group, idol and emotion editors and checks what was
 * kept, what was told and how often a file was decoded. Opened sets up one editor with a known
 * picture, Offer hands it a file by chooser or drop, and Paths, Message and PhotoFolder read the
 * outcome. OnEveryEditor crosses editors, routes and cases for the refusal and store-fault
 * theories. The later tests work on EditWorld directly and use WaitFor, because their pictures are
 * decoded on a worker thread while frames go on.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.LookAt;
using Backstage.Platform;
using Backstage.Screens;
using Backstage.Stage;
using Backstage.Tests.Screens;

namespace Backstage.Tests.Editors;

/// <summary>
/// Photos from the player's disk on the three picture editors, by the chooser and by a file dropped
/// on the window: a file that is not a whole picture, or a pick that cannot be kept, changes
/// nothing and is told; a large picture is read once, off the frame.
/// </summary>
[Collection("Engine")]
public sealed class PhotoPickTests
{
    /// <summary>
    /// OnEveryEditor lists the values of this enum and of Route, so a new value joins the crossed
    /// theories by itself. Opened treats whatever is neither Group nor IdolMain as the emotion
    /// editor, so a new editor needs branches there too.
    /// </summary>
    public enum Editor { Group, IdolMain, IdolEmotion }
    public enum Route { Chooser, Drop }

    /// <summary>A desktop whose photo folder refuses new files, as a read-only disk does.</summary>
    private sealed class ReadOnlyGallery : DesktopImageGallery
    {
        /// <summary>
        /// Fails at the write itself, after the picture has been read and accepted. The message
        /// about a read-only folder expected further down comes from this exception.
        /// </summary>
        protected override void WriteFile(string path, byte[] bytes) => throw new IOException("Read-only file system", 30);
    }

    /// <summary>One editor opened on a subject whose picture is a good photo.</summary>
    private sealed class Opened : IDisposable
    {
        public readonly EditWorld W;
        public readonly Editor E;
        /// <summary>
        /// A group's id for the group editor, an idol's id for the other two; Paths looks it up
        /// accordingly.
        /// </summary>
        public readonly int Id;
        /// <summary>
        /// The path the record starts with. Tests of refused files compare against it to show that
        /// nothing changed.
        /// </summary>
        public readonly string Good;
        public readonly PictureEditPanel Panel;

        /// <summary>
        /// The record is prepared before the scene opens, and the panel is looked up after the tap
        /// that brings up its view. A gallery or picture passed in replaces the usual one, which
        /// lets a test start from a failing disk or a damaged photo.
        /// </summary>
        public Opened(Editor e, DesktopImageGallery? gallery = null, string? picture = null)
        {
            W = new EditWorld(gallery);
            E = e;
            Good = picture ?? W.Photo("good.png", 800, 600);
            if (e == Editor.Group)
            {
                Id = W.GroupWithPhoto(Good).idGroup;
                W.Open(SceneNames.GroupEdit);
                W.Tap("MainEditButton");
                Panel = UnityLike.Find<GroupEdit_Main>()!;
                return;
            }
            var idol = W.IdolWithPhoto(Good);
            Id = idol.idIdol;
            if (e == Editor.IdolEmotion)
            {
                // Slot 0 holds the good picture and is the slot Paths reads. It is saved again
                // here so that disk and live record agree before a file is offered.
                idol.opt_imagePath = new List<string?> { Good, "" };
                W.Hub.SaveIdolData();
            }
            W.Open(SceneNames.IdolEdit);
            if (e == Editor.IdolMain)
            {
                W.Tap("MainEditButton");
                Panel = UnityLike.Find<IdolEdit_Main>()!;
            }
            else
            {
                W.Tap("SubEmotionButton");
                Panel = UnityLike.Find<IdolEdit_sub>()!;
            }
        }

        /// <summary>The picture's path in the file on disk and in the game's record.</summary>
        public (string? stored, string? live) Paths() => E switch
        {
            Editor.Group => (W.StoredGroup(Id).path_Portrait, W.Hub.GetGroupObj(Id)!.path_Portrait),
            Editor.IdolMain => (W.StoredIdol(Id).path_Portrait, W.Hub.GetIdolObj(Id)!.path_Portrait),
            _ => (W.StoredIdol(Id).opt_imagePath![0], W.Hub.GetIdolObj(Id)!.opt_imagePath![0]),
        };

        /// <summary>Opens the chooser from the view shown.</summary>
        public void StartPick()
        {
            // The group editor needs two taps, the others one. The check that follows stops a test
            // early if the chooser didn't open, before a pick is made on nothing.
            if (E == Editor.Group) { W.Tap("ChangePhoto"); W.Tap("GalleryButton"); }
            else if (E == Editor.IdolMain) W.Tap("ChangePhoto");
            else W.Tap("GalleryButton");
            Assert.True(W.Chooser.IsOpen);
        }

        /// <summary>The player offers a file by the route: chosen in the chooser, or dropped on the window.</summary>
        public void Offer(Route r, string file)
        {
            if (r == Route.Chooser)
            {
                StartPick();
                // A dropped file skips the chooser altogether: it goes in as input and is taken up
                // during the frames stepped below.
                W.Chooser.Pick(file);
            }
            else Input.FeedDroppedFiles(new[] { file });
            W.Host.Step(3);
            W.Settle();
        }

        public string[] PhotoFolder()
        {
            string dir = Path.Combine(W.W.Dir, DesktopImageGallery.PhotoFolderName);
            // A folder that was never created counts as empty, so a refused file passes whether or
            // not the folder exists.
            return Directory.Exists(dir) ? Directory.GetFiles(dir) : Array.Empty<string>();
        }

        /// <summary>
        /// Null means no message is on screen; text left in a hidden popup doesn't count as told.
        /// </summary>
        public string? Message() => GameWorld.Shown(Panel.messagePopup) ? Panel.messagePopup!.comment!.text : null;

        public void Dispose() => W.Dispose();
    }

    public enum Bad { PngCut, JpegCut, TextNamedPng, ChangedAfterLook }

    /// <summary>A file the player may offer that is not a whole picture.</summary>
    private static string BadFile(EditWorld w, Bad kind)
    {
        switch (kind)
        {
            case Bad.PngCut:
            {
                string p = w.Photo("cut.png", 900, 700, 3);
                // Keeps the first third, for example 3,000 of 9,000 bytes: the header survives and
                // the pixel data breaks off. Length and bytes are both read before WriteAllBytes
                // truncates the same file.
                File.WriteAllBytes(p, File.ReadAllBytes(p).Take((int)(new FileInfo(p).Length / 3)).ToArray());
                return p;
            }
            case Bad.JpegCut:
            {
                string p = SamplePhoto.WriteJpeg(w.Outside, "cut.jpg", 900, 700, 3);
                // A cut JPEG still starts with a valid header, so telling it from a whole one
                // means reading on to where the data stops.
                File.WriteAllBytes(p, File.ReadAllBytes(p).Take((int)(new FileInfo(p).Length / 3)).ToArray());
                return p;
            }
            case Bad.TextNamedPng:
            {
                string p = Path.Combine(w.Outside, "notes.png");
                // Just the extension says PNG, so a check by file name would let it through.
                File.WriteAllText(p, "a shopping list, not a picture");
                return p;
            }
            default:
            {
                // looked at whole (as the chooser's preview does), then overwritten with damage of the
                // same length and the same file time
                string p = w.Photo("changing.png", 900, 700, 5);
                // Gives the gallery the chance to remember the good picture. A result remembered
                // by path, length and time would then wrongly vouch for the damaged file.
                Assert.NotNull(w.Gallery.LoadImageAtPath(p, PictureEditKit.MaxEdge(w.Hub), true, false, false));
                var time = File.GetLastWriteTimeUtc(p);
                var bytes = File.ReadAllBytes(p);
                // Zeroes half the file from one third on: of 9,000 bytes, 3,000 up to 7,499. Start
                // and end stay intact and the length is unchanged.
                Array.Clear(bytes, bytes.Length / 3, bytes.Length / 2);
                File.WriteAllBytes(p, bytes);
                // Has to come after the write, which sets a new file time.
                File.SetLastWriteTimeUtc(p, time);
                return p;
            }
        }
    }

    /// <summary>Every editor by every route with every case.</summary>
    private static TheoryData<Editor, Route, T> OnEveryEditor<T>() where T : struct, Enum
    {
        // Three editors by two routes make six rows for each case: 24 for the four bad files, 12
        // for the two store faults.
        var d = new TheoryData<Editor, Route, T>();
        foreach (var e in Enum.GetValues<Editor>())
            foreach (var r in Enum.GetValues<Route>())
                foreach (var c in Enum.GetValues<T>())
                    d.Add(e, r, c);
        return d;
    }

    public static TheoryData<Editor, Route, Bad> BadOffers() => OnEveryEditor<Bad>();

    [Theory]
    [MemberData(nameof(BadOffers))]
    public void A_file_that_is_not_a_whole_picture_is_refused_with_the_message_and_the_good_picture_stays(Editor e, Route r, Bad kind)
    {
        using var o = new Opened(e);
        string bad = BadFile(o.W, kind);
        o.Offer(r, bad);
        // The chooser stays open and shows the problem itself, so the player can pick again. A
        // drop has no chooser, so the panel's popup tells it.
        if (r == Route.Chooser)
        {
            Assert.True(o.W.Chooser.IsOpen);
            Assert.Equal(DesktopImageGallery.NotAPictureText, o.W.Chooser.Problem);
        }
        else Assert.Equal(DesktopImageGallery.NotAPictureText, o.Message());
        Assert.Equal((o.Good, o.Good), o.Paths());
        // A refused file must not leave a copy behind in the photo folder.
        Assert.Empty(o.PhotoFolder());
        // A log line that ends at the colon would name a failure without its reason.
        Assert.DoesNotContain(Log.RecentLines, l => l.TrimEnd().EndsWith("could not be decoded:", StringComparison.Ordinal));
    }

    public enum Fault { ReadOnlyFolder, PhotosIsAFile }

    public static TheoryData<Editor, Route, Fault> StoreFaults() => OnEveryEditor<Fault>();

    [Theory]
    [MemberData(nameof(StoreFaults))]
    public void A_pick_that_cannot_be_kept_in_the_save_folder_is_told_and_changes_nothing(Editor e, Route r, Fault f)
    {
        using var o = new Opened(e, f == Fault.ReadOnlyFolder ? new ReadOnlyGallery() : null);
        // A plain file takes the photo folder's name, so the folder can't be created. It is
        // written once the world exists, because its directory isn't known earlier.
        if (f == Fault.PhotosIsAFile) File.WriteAllText(Path.Combine(o.W.W.Dir, DesktopImageGallery.PhotoFolderName), "in the way");
        o.Offer(r, o.W.Photo("new.png", 640, 480, 2));
        // The picture itself is good, so the chooser accepts it and closes; the failure comes
        // later, when the copy is stored, and the panel has to tell it.
        Assert.False(o.W.Chooser.IsOpen);
        string? told = o.Message();
        Assert.NotNull(told);
        Assert.StartsWith(SaveFaults.PhotoTitle, told);
        // A read-only folder gets a sentence of its own; the blocked folder gets the general one
        // about trouble while writing.
        Assert.Contains(f == Fault.ReadOnlyFolder ? "저장 폴더가 읽기 전용입니다." : "저장 파일을 쓰는 중에 문제가 생겼습니다.", told);
        Assert.Equal((o.Good, o.Good), o.Paths());
    }

    [Theory]
    [InlineData(Editor.Group)]
    [InlineData(Editor.IdolMain)]
    [InlineData(Editor.IdolEmotion)]
    public void A_kept_photo_damaged_later_shows_as_none_is_told_and_keeps_its_path_until_a_good_pick(Editor e)
    {
        // a kept copy, damaged since by something outside the game
        string damaged = SamplePhoto.WritePng(Path.GetTempPath(), "bs-damaged-" + Guid.NewGuid().ToString("N") + ".png", 700, 500);
        // Made outside the world, because Opened needs the path before its own world exists. The
        // first 2,000 bytes keep the header but not the whole picture.
        File.WriteAllBytes(damaged, File.ReadAllBytes(damaged).Take(2000).ToArray());

        using var o = new Opened(e, picture: damaged);
        // The emotion editor has to enter its edit view before the message is due; the others
        // opened the picture in Opened.
        if (e == Editor.IdolEmotion) o.W.Tap("EditButton");
        Assert.Equal(PictureEditPanel.UnreadableText, o.Message());
        Assert.Equal((damaged, damaged), o.Paths());
        // The message is dismissed first, and the emotion editor goes back to its overview, so
        // that the pick starts from the view StartPick expects.
        o.W.Tap(o.Panel.messagePopup!.okButton!);
        if (e == Editor.IdolEmotion) o.W.Tap("ToOverview");
        o.Offer(Route.Chooser, o.W.Photo("fresh.png", 640, 480, 9));
        var (stored, live) = o.Paths();
        Assert.Equal(stored, live);
        Assert.Equal(Path.Combine(o.W.W.Dir, DesktopImageGallery.PhotoFolderName), Path.GetDirectoryName(stored));
        File.Delete(damaged);
    }

    /// <summary>Frames, with the wall clock running, until the condition holds (a worker thread is decoding).</summary>
    private static bool WaitFor(EditWorld w, Func<bool> condition, double seconds = 20)
    {
        // The limit is real time, not a number of frames, since the worker doesn't run on the
        // host's clock. The short sleep gives it room, and the last check counts a condition met
        // in the final frame.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            w.Host.Step(1);
            Thread.Sleep(2);
        }
        return condition();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_large_picture_is_read_once_off_the_frame_for_the_preview_the_pick_and_the_editor(bool jpeg)
    {
        using var w = new EditWorld();
        w.Gallery.chooserFactory = null;
        DesktopImageGallery.DefaultChooserFactory = () => WidgetPrefabs.BuildPictureChooser();
        string big = SamplePhoto.WriteLarge(w.Outside, jpeg ? "camera.jpg" : "camera.png", 3000, 2000, jpeg);
        // The group starts without a photo, so no earlier decode adds to the count, and the
        // gallery button can be tapped at once.
        var g = w.GroupWithPhoto(null);
        w.Open(SceneNames.GroupEdit);
        w.Tap("MainEditButton");
        w.Gallery.lastFolder = w.Outside;
        w.Tap("GalleryButton");
        var chooser = UnityLike.Find<PictureChooser>()!;
        var row = UnityLike.All<Button>().First(b => b.gameObject.name == "Row0" && b.gameObject.activeInHierarchy);
        w.W.Tap(row);
        Assert.True(WaitFor(w, () => chooser.selected == big));
        var shown = chooser.preview!.sprite!.texture;
        // The longer edge is brought to 1024 and the other follows: 2000 x 1024 / 3000 = 682.67,
        // rounded to 683.
        Assert.Equal((1024, 683), (shown.width, shown.height));
        w.W.Tap(chooser.okButton!);
        var panel = UnityLike.Find<GroupEdit_Main>()!;
        Assert.True(WaitFor(w, () => GameWorld.Shown(panel.layers[1]) && panel._loadImage_main!.sprite != null));
        // The editor must show the very texture object of the preview. An equal copy would mean
        // the file had been read again.
        Assert.Same(shown, panel._loadImage_main!.sprite!.texture);
        Assert.Equal(1, w.Gallery.DecodeCount);
        Assert.Contains(DesktopImageGallery.PhotoFolderName, w.StoredGroup(g.idGroup).path_Portrait);
        Assert.False(GameWorld.Shown(panel.busy));
    }

    [Fact]
    public void The_selected_groups_photos_are_read_ahead_once_so_its_cards_do_not_decode_them_on_their_frame()
    {
        using var w = new EditWorld();
        var g = w.GroupWithPhoto(SamplePhoto.WriteLarge(w.Outside, "group.png", 1800, 1200, false));
        var member = w.W.AddIdol("하늘", g);
        member.path_Portrait = SamplePhoto.WriteLarge(w.Outside, "member.jpg", 1600, 1600, true);
        w.Hub.SaveIdolData();
        w.Hub.ReadPhotosAhead();
        // Waits for both photos, the group's and its member's, so the loads below find them ready.
        Assert.True(WaitFor(w, () => w.Gallery.DecodeCount == 2));
        var card = w.Hub.LoadImagePathToTexture2D(true, g.idGroup, true)!;
        var face = w.Hub.LoadImagePathToTexture2D(false, member.idIdol, false)!;
        Assert.Equal((1024, 683, 1024), (card.width, card.height, face.width));
        // Still two: the loads for card and face were served from what had been read ahead. A
        // third decode would have run on the card's own frame.
        Assert.Equal(2, w.Gallery.DecodeCount);
    }

    [Fact]
    public void The_choosers_small_pictures_are_bounded_by_pixels_as_well_as_by_bytes()
    {
        using var w = new EditWorld();
        w.Gallery.chooserFactory = null;
        DesktopImageGallery.DefaultChooserFactory = () => WidgetPrefabs.BuildPictureChooser();
        string huge = SamplePhoto.WriteLarge(w.Outside, "a_huge.png", 4000, 3200, false);
        // Proves the premise: the file passes the byte limit, so its 4000 x 3200, or 12.8 million,
        // pixels are what must rule it out.
        Assert.True(new FileInfo(huge).Length <= PictureChooser.ThumbnailMaxBytes);
        // The prefixes a_ and b_ fix the order of the rows: the huge picture is Row0, this one
        // Row1.
        w.Photo("b_small.png", 300, 200);
        w.Gallery.lastFolder = w.Outside;
        w.Gallery.PickImage("Select a image", "image/png", 1024, _ => { });
        w.Host.Step(1);
        // Inactive children are searched as well, since a row without a small picture keeps its
        // Thumb switched off.
        Image Thumb(string row) => UnityLike.All<Button>().First(b => b.gameObject.name == row && b.gameObject.activeInHierarchy)
            .GetComponentsInChildren<Image>(true).Single(i => i.gameObject.name == "Thumb");
        // Waiting for the small file's picture first gives the thumbnails time to appear, so that
        // Row0 without one isn't just a check made too early.
        Assert.True(WaitFor(w, () => Thumb("Row1").gameObject.activeSelf));
        Assert.False(Thumb("Row0").gameObject.activeSelf);
    }
}
