/*
 * Drives the idol edit scene as a player would, with taps, drags, key presses and picked files on
 * a simulated host, and checks what then holds. Both test classes work alike: their Open method
 * stores an idol in a fresh EditWorld, opens the scene and hands back the world, the live idol
 * record and the panel under test. The idol has to be set up before the scene opens, because the
 * panels show what the record holds. Results are read in three places: the widgets shown, the live
 * record, and the record StoredIdol reads back from the save file. Comparing the last two tells a
 * change merely previewed from one that was saved.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Screens;
using Backstage.Stage;
using Backstage.Tests.Screens;

namespace Backstage.Tests.Editors;

[Collection("Engine")]
public sealed class IdolEditorTests
{
    /// <summary>
    /// The returned world belongs to the caller, which disposes it with a using block. With photo
    /// false the idol has no picture path. A given name is saved before the scene opens, so the
    /// editor starts out with it.
    /// </summary>
    private static (EditWorld w, IdolObject idol, ImageEditor ed) Open(bool photo = true, bool rare = false, string? name = null)
    {
        var w = new EditWorld();
        var idol = w.IdolWithPhoto(photo ? w.Photo("idol.png", 500, 700) : null, rare);
        if (name != null) { idol.idolName = name; w.Hub.SaveIdolData(); }
        w.Open(SceneNames.IdolEdit);
        return (w, idol, UnityLike.Find<ImageEditor>()!);
    }

    [Fact]
    public void The_appearance_room_comes_back_here_and_the_way_back_still_leads_to_the_idol_scene()
    {
        var (w, _, _) = Open();
        using (w)
        {
            w.Tap("ActorButton");
            Assert.True(w.Host.StepUntil(() => w.W.ActiveScene == SceneNames.ActorRoom));
            w.Settle();
            w.Tap("Exit");
            Assert.True(w.Host.StepUntil(() => w.W.ActiveScene == SceneNames.IdolEdit));
            w.Settle();
            w.Tap("BackButton");
            Assert.True(w.Host.StepUntil(() => w.W.ActiveScene == SceneNames.Idol));
        }
    }

    [Fact]
    public void Without_a_main_picture_only_the_picture_load_view_opens_and_no_save_is_in_reach()
    {
        var (w, _, ed) = Open(photo: false);
        using (w)
        {
            // Without a main picture the sub-editor buttons are hidden too, so the main editor is
            // the one way on.
            Assert.All(ed.subBtn, b => Assert.False(GameWorld.Shown(b)));
            w.Tap("MainEditButton");
            var main = ed.mainEdit!;
            Assert.True(GameWorld.Shown(main.layers[0]));
            Assert.False(GameWorld.Shown(main.SaveBtn[0]));
            Assert.False(GameWorld.Shown(main.SaveBtn[1]));
            // Called directly because no button leads there in this state. The call itself has to
            // refuse: the load view, layers[0], must still be up afterwards.
            main.OpenBigView();
            Assert.True(GameWorld.Shown(main.layers[0]));
        }
    }

    [Fact]
    public void Each_save_button_is_in_reach_only_in_its_own_view()
    {
        var (w, _, ed) = Open();
        using (w)
        {
            var main = ed.mainEdit!;
            w.Tap("MainEditButton");
            // SaveBtn[1] belongs to the framing view and SaveBtn[0] to the name view. Both pairs
            // are checked, since a button left over from the other view would save fields the
            // player can't see.
            Assert.True(GameWorld.Shown(main.SaveBtn[1]));
            Assert.False(GameWorld.Shown(main.SaveBtn[0]));
            w.Tap("CloseButton");
            w.Tap("NameButton");
            Assert.True(GameWorld.Shown(main.SaveBtn[0]));
            Assert.False(GameWorld.Shown(main.SaveBtn[1]));
        }
    }

    [Fact]
    public void The_big_framing_is_stored_only_by_the_save_button_and_the_confirmation_shows_the_name_as_typed()
    {
        // The name holds markup on purpose: unescaped, the confirmation would draw it bold and
        // lose the tags.
        var (w, idol, ed) = Open(name: "<b>도윤</b>");
        using (w)
        {
            var main = ed.mainEdit!;
            w.Tap("MainEditButton");
            var c = EditWorld.Centre(main.touchArea!);
            // Forgotten after the setup has saved the idol, so Written below answers for the drag,
            // the slider tap and the close alone.
            w.Forget("zridol.dat");
            w.Drag(c, c + new Vector2(-80, 30));
            var r = ((RectTransform)main.sliderScale!.transform).worldRect;
            // Taps the slider's track at 70 percent of its width, so the discarded edit changes
            // the scale as well as the position.
            w.Host.Tap(new Vector2(r.xMin + r.width * 0.7f, r.center.y));
            w.Tap("CloseButton");
            Assert.False(w.Written("zridol.dat"));
            // The live record must be untouched too, or the next save of any idol data would carry
            // the abandoned framing to disk.
            Assert.Equal((1f, 0f, 0f), (idol.scaleFactor_b, idol.ImagePosX_b, idol.ImagePosY_b));

            w.Tap("MainEditButton");
            // The same drag again, from the framing the view reopened with. The stored offset must
            // be (-80, 30); had the abandoned drag survived, the two would add up to (-160, 60).
            w.Drag(c, c + new Vector2(-80, 30));
            // Read before the save, which closes the panel; this is the position the player saw
            // when tapping.
            var shown = main._loadImage!.transform.localPosition;
            w.Tap("SavePhoto");
            var stored = w.StoredIdol(idol.idIdol);
            Assert.Equal((-80f, 30f), (stored.ImagePosX_b, stored.ImagePosY_b));
            Assert.Equal((shown.x, shown.y), (stored.ImagePosX_b, stored.ImagePosY_b));
            // the panel closed; the confirmation stays until dismissed, the name escaped so it shows as typed
            Assert.False(GameWorld.Shown(main.layers[2]));
            Assert.True(GameWorld.Shown(main.popupChangeIdol));
            Assert.Contains(RichText.Escape("<b>도윤</b>"), EditPrefabs.PopupText(main.popupChangeIdol)!.text);
        }
    }

    [Fact]
    public void A_rare_idol_gets_the_rare_overlays_and_only_the_second_follows_the_picture()
    {
        var (w, _, ed) = Open(rare: true);
        using (w)
        {
            var main = ed.mainEdit!;
            w.Tap("MainEditButton");
            Assert.False(GameWorld.Shown(main.gradient));
            Assert.True(GameWorld.Shown(main.gradient_rare[0]) && GameWorld.Shown(main.gradient_rare[1]));
            var c = EditWorld.Centre(main.touchArea!);
            // A drag this far left brings the picture's right edge in, which is what the second
            // overlay follows. Its x is the edge plus 344, held at 200 at most: an edge at -300
            // gives 44, an edge at -144 or beyond gives 200. The first overlay stays at 0.
            w.Drag(c, c + new Vector2(-700, 0));
            float right = PictureEditKit.RightEdge(main._loadImage!);
            Assert.Equal(Math.Min(right + 344f, 200f), main.gradient_rare[1]!.transform.localPosition.x, 2);
            Assert.Equal(0f, main.gradient_rare[0]!.transform.localPosition.x);
        }
    }

    [Fact]
    public void A_new_main_picture_is_stored_at_once_with_its_small_crop_dropped()
    {
        var (w, idol, ed) = Open();
        using (w)
        {
            // A real crop is saved first, so the zero width and height and the scale of 1 found
            // later prove a reset and not values that were never set.
            idol.rect_x = 10; idol.rect_y = 10; idol.rect_width = 200; idol.rect_height = 200; idol.scaleFactor_s = 2f;
            w.Hub.SaveIdolData();
            w.Tap("MainEditButton");
            w.Tap("ChangePhoto");
            w.Chooser.Pick(w.Photo("new.png", 640, 480, 2));
            w.Host.Step(2);
            var stored = w.StoredIdol(idol.idIdol);
            // The stored path lies in the game's photo folder, so the record points at a kept copy
            // and not at the file the player picked.
            Assert.Contains(Backstage.Platform.DesktopImageGallery.PhotoFolderName, stored.path_Portrait);
            Assert.Equal((0f, 0f, 1f), (stored.rect_width, stored.rect_height, stored.scaleFactor_s));
            Assert.True(GameWorld.Shown(ed.mainEdit!.layers[2]));
            // The width tells the pictures apart: 640 is the new one, 500 the old.
            Assert.Equal(640, ed.mainEdit.texture!.width);
        }
    }

    [Fact]
    public void The_name_view_checks_every_field_before_it_changes_anything()
    {
        var (w, idol, ed) = Open();
        using (w)
        {
            // An idol without a birth date must open with empty date fields, not fail on the null.
            idol.births = null;
            w.Tap("NameButton");
            var main = ed.mainEdit!;
            Assert.Equal(new[] { "하늘", "", "", "", "" }, main.inputNames.Select(f => f!.text));
            w.Tap("ShowBirth");
            main.inputNames[0]!.text = "새이름";
            main.inputNames[2]!.text = "2004";
            main.inputNames[3]!.text = "2";
            // 30 February exists in no year, while the new name is valid. If fields were applied
            // one at a time, the name would already have changed when the date is refused.
            main.inputNames[4]!.text = "30";
            w.Forget("zridol.dat");
            w.Tap("SaveName");
            Assert.False(w.Written("zridol.dat"));
            Assert.Equal("하늘", idol.idolName);
            Assert.Equal(IdolProfileRules.NoSuchDateText, EditPrefabs.PopupText(main.popupChangeIdol)!.text);
            Assert.True(GameWorld.Shown(main.layers[1]));

            GameWorld.Button("Ok").onClick.Invoke();
            // Just the day is corrected, so the save also proves that the refused attempt left the
            // other typed text in place. 2004 is a leap year, which makes 29 February a real date.
            main.inputNames[4]!.text = "29";
            w.Tap("SaveName");
            var stored = w.StoredIdol(idol.idIdol);
            Assert.Equal(("새이름", "2004-2-29"), (stored.idolName, string.Join("-", stored.births!)));
            Assert.Contains("새이름", EditPrefabs.PopupText(main.popupChangeIdol)!.text);
        }
    }

    [Fact]
    public void The_back_key_closes_an_open_chooser_without_leaving_and_leaves_otherwise()
    {
        var (w, _, ed) = Open();
        using (w)
        {
            w.Tap("MainEditButton");
            w.Tap("ChangePhoto");
            Assert.True(w.Chooser.IsOpen);
            // The first Escape is used up by the chooser: scene and edit state stay as they were.
            // The second finds no chooser open and leaves the scene.
            w.Host.PressKey(KeyCode.Escape);
            w.Host.Step(2);
            Assert.False(w.Chooser.IsOpen);
            Assert.Equal(SceneNames.IdolEdit, w.W.ActiveScene);
            Assert.Equal(EDIT_STAGE.EDIT_PORTRAIT, ed.mainEdit!.currentState);
            w.Host.PressKey(KeyCode.Escape);
            Assert.True(w.Host.StepUntil(() => w.W.ActiveScene == SceneNames.Idol));
        }
    }
}

[Collection("Engine")]
public sealed class EmotionEditorTests
{
    /// <summary>
    /// A null list stands for an idol that never had emotion photos. Otherwise a factor list of one
    /// entry goes with the paths, and the remaining lists are left as they are, so the editor has
    /// to cope with lists of unequal length.
    /// </summary>
    private static (EditWorld w, IdolObject idol, IdolEdit_sub sub) Open(List<string?>? paths)
    {
        var w = new EditWorld();
        var idol = w.IdolWithPhoto(w.Photo("idol.png", 500, 700));
        idol.opt_imagePath = paths;
        idol.opt_Factor = paths == null ? null : new List<float> { 1 };
        w.Hub.SaveIdolData();
        w.Open(SceneNames.IdolEdit);
        w.Tap("SubEmotionButton");
        return (w, idol, UnityLike.Find<IdolEdit_sub>()!);
    }

    /// <summary>
    /// The last case starts from lists one entry long and picks for slot 1, an index they don't
    /// reach until the editor extends them.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void A_new_emotion_photo_is_stored_at_once_without_a_crop_and_the_save_stores_the_crop_shown(int slot, bool shortLists)
    {
        var (w, idol, sub) = Open(shortLists ? new List<string?> { "" } : null);
        using (w)
        {
            // The profile buttons run one ahead of the emotion slots: slot 0 is button 1, slot 1
            // is button 2.
            w.Tap(sub.selectProfles[slot + 1]!._btn!);
            Assert.Equal((SELECT_PORTRAIT)slot, sub.selectEmotion);
            Assert.True(GameWorld.Shown(sub.openBtn[0]));
            Assert.False(GameWorld.Shown(sub.openBtn[1]));
            w.Tap("GalleryButton");
            w.Chooser.Pick(w.Photo("emotion.png", 600, 400, 4));
            w.Host.Step(2);
            w.Settle();
            var stored = w.StoredIdol(idol.idIdol);
            Assert.Equal(2, stored.opt_imagePath!.Count);
            // These lists run parallel to the paths, so a list shorter than two would throw when
            // slot 1 is read.
            Assert.All(new[] { stored.opt_Factor, stored.opt_PosX, stored.opt_PosY, stored.opt_rect_x, stored.opt_rect_y, stored.opt_width, stored.opt_height },
                l => Assert.True(l!.Count >= 2));
            Assert.Contains(Backstage.Platform.DesktopImageGallery.PhotoFolderName, stored.opt_imagePath[slot]);
            // A width of 0 marks a photo that has no crop yet.
            Assert.Equal(0f, stored.opt_width![slot]);
            Assert.True(GameWorld.Shown(sub.layers[1]));

            var c = EditWorld.Centre(sub.touchArea!);
            w.Drag(c, c + new Vector2(90, -40));
            // Kept before the save, since its rectangle is what the player saw and must equal the
            // stored crop number for number.
            var preview = sub.smallPortrait_idol[0]!.sprite!;
            w.Tap("Save");
            stored = w.StoredIdol(idol.idIdol);
            Assert.Equal((preview.rect.x, preview.rect.y, preview.rect.width, preview.rect.height),
                (stored.opt_rect_x![slot], stored.opt_rect_y![slot], stored.opt_width![slot], stored.opt_height![slot]));
            Assert.Equal(stored.opt_width[slot], stored.opt_height[slot]);
            Assert.True(GameWorld.Shown(sub.layers[0]));
            Assert.True(GameWorld.Shown(sub.popup));
            // the other slot is untouched
            Assert.Equal("", stored.opt_imagePath![1 - slot]);
        }
    }

    [Fact]
    public void The_main_slot_saves_its_small_crop_and_leaves_the_picture_and_big_framing_alone()
    {
        var (w, idol, sub) = Open(null);
        using (w)
        {
            // Set on the live record after the scene opened. Saving the small crop must write
            // these values through as they are, not put back older or default ones.
            idol.scaleFactor_b = 1.3f; idol.ImagePosX_b = 12;
            string path = idol.path_Portrait!;
            // -1 selects the main picture, one below the first emotion slot.
            sub.ChangeProfile(-1);
            Assert.False(GameWorld.Shown(sub.openBtn[0]));
            w.Tap("EditButton");
            TapTrack(w, sub.sliderScale!, 0.5f);
            w.Tap("Save");
            var stored = w.StoredIdol(idol.idIdol);
            Assert.Equal(path, stored.path_Portrait);
            Assert.Equal((1.3f, 12f), (stored.scaleFactor_b, stored.ImagePosX_b));
            Assert.NotEqual(0f, stored.rect_width);
            Assert.Equal(stored.rect_width, stored.rect_height);
        }
    }

    [Fact]
    public void Slots_the_panel_does_not_have_are_refused_and_a_drag_in_the_overview_does_nothing()
    {
        var (w, idol, sub) = Open(null);
        using (w)
        {
            // One index past the top and one below -1, the lowest valid slot. Both must leave the
            // selection where it was.
            sub.ChangeProfile(5);
            sub.ChangeProfile(-2);
            Assert.Equal(SELECT_PORTRAIT.PORTRAIT_HAPPY, sub.selectEmotion);
            var before = sub.selectEditPoint!.localPosition;
            var c = EditWorld.Centre(sub.pickProfile!);
            w.Drag(c, c + new Vector2(100, 0));
            Assert.Equal(before, sub.selectEditPoint.localPosition);
            // Refused slots must not create the emotion lists either.
            Assert.Null(idol.opt_imagePath);
        }
    }

    [Fact]
    public void The_reset_button_puts_the_frame_back_and_the_crop_saved_is_the_frame_shown()
    {
        var (w, idol, sub) = Open(null);
        using (w)
        {
            // the 500 x 700 picture is shown smaller than its texture, so a shown unit is more than one pixel
            sub.ChangeProfile(-1);
            w.Tap("EditButton");
            // Guards the test's own premise: at a scale near 1, a crop saved in shown units
            // instead of pixels would pass unnoticed.
            Assert.True(sub.heightScale > 1.1f);
            var centred = sub.smallPortrait_idol[0]!.sprite!.rect;
            var c = EditWorld.Centre(sub.touchArea!);
            w.Drag(c, c + new Vector2(60, 80));
            // Moves the scale as well as the position, so the reset has both to undo.
            TapTrack(w, sub.sliderScale!, 0.2f);
            Assert.NotEqual(centred, sub.smallPortrait_idol[0]!.sprite!.rect);

            w.Tap("Reset");
            Assert.Equal((Vector3.zero, 1f), (sub.selectEditPoint!.localPosition, sub.selectEditPoint.localScale.x));
            // The preview must be cut again after the reset; moving just the frame would leave the
            // old crop in the sprite and in the save.
            Assert.Equal(centred, sub.smallPortrait_idol[0]!.sprite!.rect);
            w.Tap("Save");
            var stored = w.StoredIdol(idol.idIdol);
            Assert.Equal((centred.x, centred.y, centred.width, centred.height), (stored.rect_x, stored.rect_y, stored.rect_width, stored.rect_height));
        }
    }

    [Fact]
    public void The_slider_scales_the_frame_by_four()
    {
        var (w, idol, sub) = Open(null);
        using (w)
        {
            sub.ChangeProfile(-1);
            w.Tap("EditButton");
            // The value is set directly, since a tap could land slightly off. Frame scale is four
            // times the slider: 0.25 gives 1 and 0.45 gives 1.8.
            sub.sliderScale!.value = 0.25f;
            Assert.Equal(1f, sub.selectEditPoint!.localScale.x, 3);
            // 1.8 x 200 still fits the shown picture (a frame larger than the picture would shrink to fit)
            sub.sliderScale.value = 0.45f;
            Assert.Equal(1.8f, sub.selectEditPoint.localScale.x, 3);
        }
    }

    /// <summary>
    /// Taps a slider's track at a fraction of its width, 0 at the left end and 1 at the right, then
    /// runs one frame so the new value takes effect before the caller goes on.
    /// </summary>
    private static void TapTrack(EditWorld w, Slider s, float at)
    {
        var r = ((RectTransform)s.transform).worldRect;
        w.Host.Tap(new Vector2(r.xMin + r.width * at, r.center.y));
        w.Host.Step(1);
    }
}
