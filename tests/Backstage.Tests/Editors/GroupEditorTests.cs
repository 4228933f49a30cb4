/*
 * Plays the group picture editor with taps and drags in a headless EditWorld, then compares what
 * the panel shows with what the hub and zrgroup.dat hold. Open builds the world, a group and the
 * editor scene, and the tests that use it dispose the world themselves. Of the panel's layers, 0
 * loads a picture, 1 frames the big portrait and 2 frames the small square crop. The framings live
 * on the group object, in the _b and _s fields and the rect_ values, and a gesture is expected to
 * save them by itself.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Platform;
using Backstage.Screens;
using Backstage.Tests.Screens;

namespace Backstage.Tests.Editors;

[Collection("Engine")]
public sealed class GroupEditorTests
{
    /// <summary>
    /// The world is handed over undisposed, so the caller must wrap it in a using.
    /// </summary>
    private static (EditWorld w, GroupObject g, GroupEdit_Main panel) Open(bool photo = true)
    {
        var w = new EditWorld();
        var g = w.GroupWithPhoto(photo ? w.Photo() : null);
        w.Open(SceneNames.GroupEdit);
        return (w, g, UnityLike.Find<GroupEdit_Main>()!);
    }

    [Fact]
    public void The_group_scene_button_opens_the_editor_and_the_back_button_returns_there()
    {
        using var w = new EditWorld();
        w.GroupWithPhoto(null);
        w.Open(SceneNames.Group);
        var mgr = UnityLike.Find<UIMgr_GroupList>()!;
        Assert.True(mgr.editorButton!.interactable);
        w.Tap(mgr.editorButton);
        Assert.True(w.Host.StepUntil(() => w.W.ActiveScene == SceneNames.GroupEdit));
        w.Settle();
        w.Tap("BackButton");
        Assert.True(w.Host.StepUntil(() => w.W.ActiveScene == SceneNames.Group));
    }

    [Fact]
    public void A_drag_begun_on_the_slider_does_not_move_the_picture_when_it_slides_over_it()
    {
        var (w, g, panel) = Open();
        using (w)
        {
            w.Tap("MainEditButton");
            var picture = panel._loadImage_main!.transform;
            var before = picture.localPosition;
            // The drag starts on the slider's handle and ends over the picture area. The slider
            // keeps the gesture, so neither the shown position nor the one in the hub changes.
            w.Drag(EditWorld.Centre(panel.sliderScale_main!.handleRect!), EditWorld.Centre(panel.touchArea_main!));
            Assert.Equal(before, picture.localPosition);
            Assert.Equal((before.x, before.y), (w.Hub.GetGroupObj(g.idGroup)!.ImagePosX_b, w.Hub.GetGroupObj(g.idGroup)!.ImagePosY_b));
        }
    }

    [Fact]
    public void A_drag_released_over_the_close_button_saves_the_framing_that_is_shown()
    {
        var (w, g, panel) = Open();
        using (w)
        {
            w.Tap("MainEditButton");
            var from = EditWorld.Centre(panel.touchArea_main!);
            var to = EditWorld.Centre(GameWorld.Button("CloseButton"));
            w.Drag(from, to);
            var shown = panel._loadImage_main!.transform.localPosition;
            // the picture followed the finger by the drag factor, and the close button did not click
            Assert.Equal(1.2f * (to.y - from.y), shown.y, 2);
            Assert.True(GameWorld.Shown(panel.layers[1]));
            var stored = w.StoredGroup(g.idGroup);
            Assert.Equal((shown.x, shown.y), (stored.ImagePosX_b, stored.ImagePosY_b));
        }
    }

    /// <summary>
    /// The flag paired with these in the test data says whether the act writes the group file.
    /// Opening a view and closing the load view do not; closing a framing view does, even when
    /// nothing was moved.
    /// </summary>
    public enum Act { OpenBig, OpenSmall, DragBig, DragFrame, SliderBig, SliderSmall, ResetSmall, CloseBig, CloseSmall, CloseLoad }

    [Theory]
    [InlineData(Act.OpenBig, false)]
    [InlineData(Act.OpenSmall, false)]
    [InlineData(Act.DragBig, true)]
    [InlineData(Act.DragFrame, true)]
    [InlineData(Act.SliderBig, true)]
    [InlineData(Act.SliderSmall, true)]
    [InlineData(Act.ResetSmall, true)]
    [InlineData(Act.CloseBig, true)]
    [InlineData(Act.CloseSmall, true)]
    [InlineData(Act.CloseLoad, false)]
    public void Each_framing_change_is_saved_when_made_and_loading_saves_nothing(Act act, bool written)
    {
        var (w, g, panel) = Open();
        using (w)
        {
            string open = act is Act.OpenSmall or Act.DragFrame or Act.SliderSmall or Act.ResetSmall or Act.CloseSmall ? "SubEditButton" : "MainEditButton";
            if (act is Act.OpenBig or Act.OpenSmall) w.Forget("zrgroup.dat");
            w.Tap(open);
            if (act == Act.CloseLoad) w.Tap(GameWorld.Button("ChangePhoto"));
            // For acts inside a view the file is deleted only now, so a write made while opening
            // cannot be taken for the act's own. For the two Open acts it was deleted before the
            // tap, and "nothing" is passed here so that a file written by the tap stays for the
            // check.
            w.Forget(act is Act.OpenBig or Act.OpenSmall ? "nothing" : "zrgroup.dat");
            switch (act)
            {
                case Act.DragBig: w.Drag(EditWorld.Centre(panel.touchArea_main!), EditWorld.Centre(panel.touchArea_main!) + new Vector2(40, 20)); break;
                case Act.DragFrame: w.Drag(EditWorld.Centre(panel.touchArea_sub!), EditWorld.Centre(panel.touchArea_sub!) + new Vector2(40, 20)); break;
                case Act.SliderBig: TapTrack(w, panel.sliderScale_main!, 0.8f); break;
                case Act.SliderSmall: TapTrack(w, panel.sliderScale_sub!, 0.6f); break;
                case Act.ResetSmall: w.Tap("ResetSmall"); break;
                case Act.CloseBig: case Act.CloseSmall: case Act.CloseLoad: w.Tap("CloseButton"); break;
            }
            Assert.Equal(written, w.Written("zrgroup.dat"));
        }
    }

    /// <summary>
    /// Taps the slider's track at a fraction of its width: on a track that starts at x = 100 and is
    /// 200 wide, 0.8 lands at x = 260.
    /// </summary>
    private static void TapTrack(EditWorld w, Slider s, float at)
    {
        var r = ((RectTransform)s.transform).worldRect;
        w.Host.Tap(new Vector2(r.xMin + r.width * at, r.center.y));
        w.Host.Step(1);
    }

    [Fact]
    public void The_frame_stops_at_the_picture_edge_and_the_saved_crop_is_the_square_the_preview_shows()
    {
        var (w, g, panel) = Open();
        using (w)
        {
            w.Tap("SubEditButton");
            var c = EditWorld.Centre(panel.touchArea_sub!);
            // This is further than the frame can travel, so the stop at the right edge decides the
            // result and not the length of the drag.
            w.Drag(c, c + new Vector2(500, 0));
            var stored = w.StoredGroup(g.idGroup);
            var tex = panel.texture!;
            Assert.Equal(stored.rect_width, stored.rect_height, 3);
            // The crop ends at the last column: a texture 400 wide with a crop 150 wide gives
            // rect_x = 250. The next check wants that in whole pixels.
            Assert.Equal(tex.width - stored.rect_width, stored.rect_x);
            Assert.Equal(MathF.Round(stored.rect_x), stored.rect_x);
            var preview = panel.smallPortrait[0]!.GetComponent<Image>()!.sprite!;
            Assert.Equal((stored.rect_x, stored.rect_y, stored.rect_width), (preview.rect.x, preview.rect.y, preview.rect.width));
            // the frame on screen was pushed back inside the picture: it stands at the right edge
            var frame = panel.selectEditPoint!;
            var shown = panel._loadImage_sub!.rectTransform.sizeDelta;
            // Positions count from the picture's centre, so the frame's centre stops half its
            // scaled width short of the edge: for a picture shown 400 wide and a frame of 100,
            // that is 200 - 50 = 150.
            Assert.Equal(shown.x / 2f - frame.rect.width * frame.localScale.x / 2f, frame.localPosition.x, 2);
            Assert.Equal(frame.localPosition.x, stored.ImagePosX_s, 2);

            // reopening shows that crop again, and the small badge of the home layer is cut from it
            w.Tap("CloseButton");
            w.Tap("SubEditButton");
            Assert.Equal(stored.rect_x, panel.image_crop.x, 2);
            Assert.Equal(stored.rect_x, UnityLike.Find<GroupEditor>()!.smallProfile!.imageTarget!.sprite!.rect.x, 2);
        }
    }

    [Fact]
    public void A_new_pick_is_copied_into_the_save_folder_and_starts_both_framings_afresh()
    {
        var (w, g, panel) = Open();
        using (w)
        {
            w.Tap("SubEditButton");
            var c = EditWorld.Centre(panel.touchArea_sub!);
            w.Drag(c, c + new Vector2(-60, 30));
            // A crop must exist first, or the zeros checked after the pick would prove nothing.
            Assert.NotEqual(0, w.StoredGroup(g.idGroup).rect_width);
            w.Tap("ChangePhoto");
            w.Tap("GalleryButton");
            Assert.True(w.Chooser.IsOpen);
            string original = w.Photo("second.png", 300, 500, 11);
            w.Chooser.Pick(original);
            Assert.False(w.Chooser.IsOpen);
            w.Host.Step(2);
            var stored = w.StoredGroup(g.idGroup);
            Assert.StartsWith(Path.Combine(w.W.Dir, DesktopImageGallery.PhotoFolderName), stored.path_Portrait);
            // A crop size of 0 means that no crop has been made yet, and both scales are back at
            // 1. The last entry subtracts 1, so its 0 stands for a big scale of 1.
            Assert.Equal((0f, 0f, 1f, 0f, 0f), (stored.rect_width, stored.rect_height, stored.scaleFactor_s, stored.ImagePosX_s, stored.scaleFactor_b - 1f));
            Assert.True(GameWorld.Shown(panel.layers[1]));
            // the original may go: the copy is the group's picture
            File.Delete(original);
            w.Tap("CloseButton");
            w.Tap("MainEditButton");
            Assert.NotNull(panel._loadImage_main!.sprite);
            // 300 is the width of second.png, while the first photo is 400 wide, so the panel has
            // read the copy of the new picture.
            Assert.Equal(300, panel._loadImage_main.sprite!.texture.width);
        }
    }

    [Fact]
    public void After_a_new_pick_the_badges_show_no_crop_of_the_old_picture()
    {
        var (w, g, panel) = Open();
        using (w)
        {
            w.Tap("SubEditButton");
            var c = EditWorld.Centre(panel.touchArea_sub!);
            w.Drag(c, c + new Vector2(-60, 30));
            w.Tap("CloseButton");
            var editor = UnityLike.Find<GroupEditor>()!;
            var badges = new[] { editor.smallProfile!, editor._topInfo!.groupProfile! };
            // The badges must hold a sprite of the old crop first, so that the null at the end
            // shows it was taken away.
            var old = badges.Select(b => b.imageTarget!.sprite).ToArray();
            Assert.All(old, s => Assert.NotNull(s));

            w.Tap("MainEditButton");
            w.Tap("ChangePhoto");
            w.Tap("GalleryButton");
            w.Chooser.Pick(w.Photo("second.png", 300, 500, 11));
            w.Host.Step(2);
            w.Tap("CloseButton");
            // the new picture has no crop yet: the badges' photo is not the old picture's square
            Assert.Equal(0f, w.StoredGroup(g.idGroup).rect_width);
            Assert.All(badges, b => Assert.Null(b.imageTarget!.sprite));
        }
    }

    [Fact]
    public void A_cancelled_pick_changes_nothing_and_the_view_keeps_taking_drags()
    {
        var (w, g, panel) = Open();
        using (w)
        {
            w.Tap("MainEditButton");
            string before = w.Hub.GetGroupObj(g.idGroup)!.path_Portrait!;
            // Opens the gallery straight from the big framing, without passing through the load
            // view, so after the cancel the panel must still be in EDIT_PORTRAIT.
            panel.ClickOpenGallery();
            w.Chooser.Cancel();
            w.Host.Step(2);
            Assert.Equal(before, w.Hub.GetGroupObj(g.idGroup)!.path_Portrait);
            Assert.Equal(EDIT_STAGE.EDIT_PORTRAIT, panel.currentState);
            var c = EditWorld.Centre(panel.touchArea_main!);
            w.Drag(c, c + new Vector2(50, 0));
            // 50 pixels times the drag factor of 1.2 is 60, counted from a position of 0.
            Assert.Equal(60f, w.StoredGroup(g.idGroup).ImagePosX_b, 2);
        }
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("truncated")]
    public void A_missing_or_broken_picture_leaves_the_editor_usable(string what)
    {
        using var w = new EditWorld();
        string photo = w.Photo();
        // 400 bytes keep the PNG signature and header but cut off picture data, so the file exists
        // and fails only when it is decoded. The damage is done before the scene opens, so the
        // editor has no earlier good decode to show.
        if (what == "missing") File.Delete(photo);
        else File.WriteAllBytes(photo, File.ReadAllBytes(photo).Take(400).ToArray());
        var g = w.GroupWithPhoto(photo);
        w.Open(SceneNames.GroupEdit);
        var panel = UnityLike.Find<GroupEdit_Main>()!;
        w.Tap("MainEditButton");
        if (what == "missing")
        {
            // the picture-load view, without the way to a big framing there is no picture for
            Assert.True(GameWorld.Shown(panel.layers[0]));
            Assert.False(GameWorld.Shown(panel.editMainButton));
            return;
        }
        Assert.True(GameWorld.Shown(panel.layers[1]));
        Assert.Null(panel._loadImage_main!.sprite);
        // the player is told, and the path stays for a new pick to replace
        Assert.Equal(PictureEditPanel.UnreadableText, panel.messagePopup!.comment!.text);
        Assert.Equal(photo, w.StoredGroup(g.idGroup).path_Portrait);
        w.Tap(panel.messagePopup.okButton!);
        var c = EditWorld.Centre(panel.touchArea_main!);
        w.Drag(c, c + new Vector2(10, 10));
        w.Tap("CloseButton");
        w.Tap("SubEditButton");
        Assert.Null(panel._loadImage_sub!.sprite);
        // Moving the scale with no picture loaded must not make a crop: rect_width stays 0 and the
        // small framing is still shown.
        TapTrack(w, panel.sliderScale_sub!, 0.9f);
        Assert.Equal(0f, w.Hub.GetGroupObj(g.idGroup)!.rect_width);
        Assert.True(GameWorld.Shown(panel.layers[2]));
    }
}
