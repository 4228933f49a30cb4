/*
 * Drives the desktop gallery from a pick request to its answer, headless, through EditWorld. The
 * tests ask with Pick, feed a path through the scripted chooser, a dropped file or the game's own
 * chooser, and then step frames, because the callback runs on a later frame than the choice. A
 * chosen picture comes back as a copy in the photo folder, and a refused one brings a message and
 * no answer. One test leaves picking aside and counts decodes to check the image cache.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Platform;
using Backstage.Screens;
using Backstage.Stage;
using Backstage.Tests.Screens;

namespace Backstage.Tests.Editors;

[Collection("Engine")]
public sealed class GalleryTests
{
    /// <summary>A pick with the scripted chooser; every answer the callback got, in order.</summary>
    private static List<string?> Pick(EditWorld w)
    {
        var answers = new List<string?>();
        // A null answer is stored as "(none)", so a test can tell a pick that was answered with
        // nothing from one whose callback has not run: the list is then empty.
        w.Gallery.PickImage("Select a image", "image/png", 1024, a => answers.Add(a ?? "(none)"));
        return answers;
    }

    [Fact]
    public void The_answer_comes_on_a_later_frame_as_a_copy_in_the_save_folder()
    {
        using var w = new EditWorld();
        var answers = Pick(w);
        Assert.True(w.Gallery.IsPicking && w.Gallery.HoldsBackKey);
        string photo = w.Photo();
        w.Chooser.Pick(photo);
        Assert.Empty(answers);
        w.Host.Step(1);
        var copy = Assert.Single(answers)!;
        Assert.Equal(Path.Combine(w.W.Dir, DesktopImageGallery.PhotoFolderName), Path.GetDirectoryName(copy));
        Assert.Equal(File.ReadAllBytes(photo), File.ReadAllBytes(copy));
        Assert.False(w.Gallery.IsPicking);
        // the next pick starts where this one was made
        Pick(w);
        Assert.Equal(w.Outside, w.Chooser.StartFolder, ignoreCase: false);
    }

    public enum End { Cancel, Escape }

    [Theory]
    [InlineData(End.Cancel)]
    [InlineData(End.Escape)]
    public void A_cancel_or_the_back_key_answers_none(End how)
    {
        using var w = new EditWorld();
        var answers = Pick(w);
        // Cancel answers through the chooser's callback, while Escape comes in as a key press on
        // the host. Both must close the chooser at once and give a single null answer, even after
        // two frames.
        if (how == End.Cancel) w.Chooser.Cancel();
        else w.Host.PressKey(KeyCode.Escape);
        Assert.False(w.Chooser.IsOpen);
        w.Host.Step(2);
        Assert.Equal(new string?[] { "(none)" }, answers);
    }

    [Fact]
    public void A_second_request_while_one_is_open_gets_no_answer()
    {
        using var w = new EditWorld();
        var first = Pick(w);
        // This callback is dropped and not queued: its list is still empty after the first pick
        // has been answered and further frames have passed.
        var second = Pick(w);
        Assert.Equal(1, w.Chooser.Opened);
        w.Chooser.Pick(w.Photo());
        w.Host.Step(3);
        Assert.Single(first);
        Assert.Empty(second);
    }

    [Fact]
    public void A_file_that_is_not_a_picture_is_refused_and_the_chooser_stays_open()
    {
        using var w = new EditWorld();
        var answers = Pick(w);
        string text = Path.Combine(w.Outside, "notes.png");
        File.WriteAllText(text, "this is not a picture");
        w.Chooser.Pick(text);
        w.Chooser.Pick(w.Outside);   // a folder is no picture either
        w.Host.Step(2);
        Assert.Empty(answers);
        Assert.True(w.Chooser.IsOpen);
        Assert.Equal(DesktopImageGallery.NotAPictureText, w.Chooser.Problem);
        // The photo folder does not exist yet, so a refused file is turned down before anything is
        // copied.
        Assert.False(Directory.Exists(Path.Combine(w.W.Dir, DesktopImageGallery.PhotoFolderName)));
    }

    [Fact]
    public void A_file_dropped_on_the_window_answers_an_open_pick_and_a_foreign_one_does_not()
    {
        using var w = new EditWorld();
        var answers = Pick(w);
        string text = Path.Combine(w.Outside, "song.mp3");
        File.WriteAllBytes(text, new byte[] { 1, 2, 3, 4 });
        Input.FeedDroppedFiles(new[] { text });
        w.Host.Step(2);
        Assert.Empty(answers);
        Assert.Equal(DesktopImageGallery.NotAPictureText, w.Chooser.Problem);
        Input.FeedDroppedFiles(new[] { w.Photo("dropped.png") });
        w.Host.Step(2);
        Assert.Contains(DesktopImageGallery.PhotoFolderName, Assert.Single(answers));
        Assert.False(w.Chooser.IsOpen);
    }

    [Fact]
    public void A_picture_dropped_on_an_open_editor_is_taken_as_a_pick()
    {
        using var w = new EditWorld();
        var g = w.GroupWithPhoto(null);
        w.Open(SceneNames.GroupEdit);
        w.Tap("MainEditButton");
        // No pick has been requested here; the open editor takes the drop itself, stores the
        // copy's path in the group and shows the big framing.
        Input.FeedDroppedFiles(new[] { w.Photo("dropped.png", 320, 240) });
        w.Host.Step(2);
        Assert.Contains(DesktopImageGallery.PhotoFolderName, w.StoredGroup(g.idGroup).path_Portrait);
        Assert.True(GameWorld.Shown(UnityLike.Find<GroupEdit_Main>()!.layers[1]));
    }

    [Fact]
    public void A_picture_is_decoded_once_for_its_path_size_time_and_edge()
    {
        using var w = new EditWorld();
        string photo = w.Photo();
        var a = w.Gallery.LoadImageAtPath(photo, 1024, true, false, false);
        // The fourth argument differs from the first call but is not part of the cache key, so the
        // same object comes back. The edge of 128 below is part of it and costs a second decode.
        var b = w.Gallery.LoadImageAtPath(photo, 1024, true, true, false);
        Assert.Same(a, b);
        Assert.Equal(1, w.Gallery.DecodeCount);
        w.Gallery.LoadImageAtPath(photo, 128, true, false, false);
        Assert.Equal(2, w.Gallery.DecodeCount);
        // the same name with another picture in it is read again
        SamplePhotoAgain(photo);
        var c = w.Gallery.LoadImageAtPath(photo, 1024, true, false, false)!;
        Assert.Equal(3, w.Gallery.DecodeCount);
        Assert.Equal(200, c.width);

        // a cache over its byte bound lets the oldest picture go
        var small = new FileImageGallery { CacheBytes = 1 };
        string other = w.Photo("other.png", 60, 40);
        // With a bound of 1 byte the newest picture is still kept: photo decodes (1), other
        // decodes and pushes it out (2), other again is a hit, and photo must be decoded anew (3).
        small.LoadImageAtPath(photo, 1024, true, false, false);
        small.LoadImageAtPath(other, 1024, true, false, false);
        small.LoadImageAtPath(other, 1024, true, false, false);
        small.LoadImageAtPath(photo, 1024, true, false, false);
        Assert.Equal(3, small.DecodeCount);
    }

    private static void SamplePhotoAgain(string path)
    {
        PngWriter.Write(path, Backstage.LookAt.SamplePhoto.Draw(200, 100, 1));
        // The write time is moved a minute ahead so that it differs from the first file's even
        // where the file clock is coarse.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
    }

    [Fact]
    public void The_games_chooser_lists_folders_then_pictures_and_takes_the_one_tapped()
    {
        using var w = new EditWorld();
        w.Gallery.chooserFactory = null;
        // With no factory of its own the gallery falls back to this static default, which builds
        // the game's chooser.
        DesktopImageGallery.DefaultChooserFactory = () => WidgetPrefabs.BuildPictureChooser();
        Directory.CreateDirectory(Path.Combine(w.Outside, "여행"));
        Directory.CreateDirectory(Path.Combine(w.Outside, ".hidden"));
        File.WriteAllText(Path.Combine(w.Outside, "readme.txt"), "x");
        string photo = w.Photo("b_stage.png");
        w.Photo("a_sun.PNG", 50, 50);
        w.Gallery.lastFolder = w.Outside;
        var answers = Pick(w);
        w.Host.Step(1);
        var chooser = UnityLike.Find<PictureChooser>()!;
        // The dot folder and the text file are left out, and the upper-case extension still counts
        // as a picture.
        Assert.Equal(new[] { "여행", "a_sun.PNG", "b_stage.png" }, chooser.entries.Select(e => e.Name));
        Assert.False(chooser.okButton!.interactable);

        // Rows count from 0, so Row2 is the third entry, b_stage.png.
        var row = GameWorld.Button("Row2");
        // the picture lines get their small pictures, one a frame; the folder keeps its badge
        w.Host.Step(3);
        Assert.True(row.GetComponentsInChildren<Image>(true).Single(i => i.gameObject.name == "Thumb").gameObject.activeSelf);
        w.W.Tap(row);
        Assert.Equal(photo, chooser.selected);
        Assert.True(chooser.okButton.interactable);
        w.W.Tap(chooser.okButton);
        w.Host.Step(2);
        Assert.Contains(DesktopImageGallery.PhotoFolderName, Assert.Single(answers));
        Assert.Null(UnityLike.Find<PictureChooser>());
    }

    [Fact]
    public void A_typed_path_opens_its_folder_or_selects_its_file()
    {
        using var w = new EditWorld();
        DesktopImageGallery.DefaultChooserFactory = () => WidgetPrefabs.BuildPictureChooser();
        w.Gallery.chooserFactory = null;
        string photo = w.Photo("typed.png");
        Pick(w);
        w.Host.Step(1);
        var chooser = UnityLike.Find<PictureChooser>()!;
        chooser.pathField!.text = photo;
        chooser.ClickGo();
        Assert.Equal((Path.GetFullPath(w.Outside), photo), (chooser.folder, chooser.selected));
        // A place that does not exist leaves the chooser's folder as it was, which is why going up
        // afterwards lands on the parent of Outside and not on Outside itself.
        chooser.pathField.text = Path.Combine(w.Outside, "nowhere");
        chooser.ClickGo();
        Assert.Equal(PictureChooser.NoSuchPlaceText, chooser.message!.text);
        chooser.ClickUp();
        Assert.Equal(Path.GetDirectoryName(Path.GetFullPath(w.Outside)), chooser.folder);
    }
}
