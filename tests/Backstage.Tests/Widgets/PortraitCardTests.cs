/*
 * Checks the idol card, group badge and profile card through their public state: label text,
 * colours, which parts are shown, and the sprite rectangle in use. Each test builds its own
 * WidgetWorld, registers idols or groups through the hub, builds one widget on the canvas and
 * calls SetupData before any image call or tap. Photos are real PNG files in the world's save
 * folder, so crops are measured against a loaded picture. Tests that tap step the host once first,
 * then send the tap through it.
 */
using Backstage.Engine;
using Backstage.Stage;
using static Backstage.Tests.GameWorld;

namespace Backstage.Tests.Widgets;

/// <summary>
/// xUnit runs classes of one collection one after another, so the worlds made here never overlap
/// with those of other classes in it.
/// </summary>
[Collection("Engine")]
public sealed class PortraitCardTests
{
    [Fact]
    public void Idol_card_shows_level_name_and_rare_marks_and_resets_for_a_normal_idol()
    {
        using var w = new WidgetWorld();
        // The empty name is deliberate: the card must fall back to the default text checked below.
        // Level 7 must come out padded to two digits.
        var rare = w.AddIdol("", level: 7, rare: true);
        var normal = w.AddIdol("<color=red>빨강</color>", level: 12);
        var card = WidgetPrefabs.BuildIdolCard(w.Canvas, Vector2.zero);

        card.SetupData(rare);
        Assert.Equal("07", card.lv_text!.text);
        Assert.Equal("연습생", card.IdolNameText!.text);
        Assert.True(Shown(card.frameRare));
        Assert.True(Shown(card.TextBackRare));
        Assert.Equal(new Color(0, 0, 0, 1), card.titleColor!.color);

        // The same card is filled again, so the rare frame, the text back and the black title must
        // be actively undone, not just left unset.
        card.SetupData(normal);
        Assert.Equal(normal.idIdol, card.objID);
        Assert.Equal("<color=red>빨강</color>", card.IdolNameText.plainText);   // tags typed into a name are shown, not applied
        Assert.False(Shown(card.frameRare));
        Assert.False(Shown(card.TextBackRare));
        Assert.Equal(new Color(1, 1, 1, 1), card.titleColor.color);
    }

    [Fact]
    public void Main_portrait_is_the_clipped_crop_or_the_figure()
    {
        using var w = new WidgetWorld();
        var idol = w.AddIdol("하늘");
        var card = WidgetPrefabs.BuildIdolCard(w.Canvas, Vector2.zero);
        card.SetupData(idol);

        idol.path_Portrait = w.Photo("p.png", 40, 20);
        card.SetImageData();                                   // a photo without a crop: the figure
        Assert.False(Shown(card.imageTarget));
        Assert.True(Shown(card.charactorSet));

        // The picture is 40 x 20, so a 50 x 50 crop from (30, 10) keeps 40 - 30 = 10 by 20 - 10 =
        // 10 pixels.
        idol.rect_x = 30; idol.rect_y = 10; idol.rect_width = 50; idol.rect_height = 50;
        card.SetImageData();
        Assert.True(Shown(card.imageTarget));
        Assert.False(Shown(card.charactorSet));
        Assert.Equal(new Rect(30, 10, 10, 10), card.GetSprite()!.rect);   // clipped to the picture

        idol.rect_x = 500;                                      // wholly outside the picture: no photo
        card.SetImageData();
        Assert.False(Shown(card.imageTarget));
    }

    /// <summary>
    /// Columns are crop x, y, width and height, then whether a photo shows and its expected size.
    /// In the second row, 40 - 20 = 20 and 20 - 5 = 15 remain. In the last, x = 50 lies past the 40
    /// pixel width, so nothing is left.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 40f, 20f, true, 40f, 20f)]
    [InlineData(20f, 5f, 100f, 100f, true, 20f, 15f)]   // a crop chosen on a bigger picture is clipped
    [InlineData(0f, 0f, 0f, 20f, false, 0f, 0f)]        // a crop of zero size shows no photo
    [InlineData(50f, 0f, 10f, 10f, false, 0f, 0f)]
    public void Emotion_photo_crop_is_clipped_to_the_loaded_picture(float x, float y, float cw, float ch, bool shown, float ew, float eh)
    {
        using var w = new WidgetWorld();
        var idol = w.AddIdol("하늘");
        idol.opt_imagePath![0] = w.Photo("happy.png", 40, 20);
        // Slot 0 of these parallel arrays is the one PORTRAIT_HAPPY reads; path and crop must be
        // set at the same index.
        idol.opt_rect_x![0] = x; idol.opt_rect_y![0] = y; idol.opt_width![0] = cw; idol.opt_height![0] = ch;
        var card = WidgetPrefabs.BuildIdolCard(w.Canvas, Vector2.zero);
        card.SetupData(idol);
        card.CreateImageEmotion(SELECT_PORTRAIT.PORTRAIT_HAPPY);
        Assert.Equal(shown, Shown(card.imageTarget));
        // Hidden rows carry unused zero sizes, so the sprite is measured only when a photo shows.
        if (shown) Assert.Equal(new Vector2(ew, eh), card.GetSprite()!.rect.size);
    }

    [Fact]
    public void A_gone_emotion_photo_is_forgotten_and_saved_and_a_slot_without_one_shows_the_figure()
    {
        using var w = new WidgetWorld();
        var idol = w.AddIdol("하늘");
        // The path is set but no file is written there, which makes the photo a missing one. Index
        // 1 is the slot of PORTRAIT_ANGRY.
        idol.opt_imagePath![1] = w.PathOf("gone.png");
        var card = WidgetPrefabs.BuildIdolCard(w.Canvas, Vector2.zero);
        card.SetupData(idol);
        // Adding the idol already saved the game, so the file is removed first; its return proves
        // that CreateImageEmotion saved again.
        File.Delete(w.PathOf("zridol.dat"));
        card.CreateImageEmotion(SELECT_PORTRAIT.PORTRAIT_ANGRY);
        Assert.Equal("", idol.opt_imagePath[1]);
        Assert.True(File.Exists(w.PathOf("zridol.dat")));
        Assert.False(Shown(card.imageTarget));

        card.CreateImageEmotion(SELECT_PORTRAIT.PORTRAIT_ANGRY);   // now without a photo: the sad figure
        Assert.True(Shown(card.charactorSet));
        Assert.False(Shown(card.imageTarget));
        var sad = Resources.LoadAll("actor/sad_eye");
        Assert.Contains(card.charactorSet!.eyeObj!.sprite, sad);
    }

    [Fact]
    public void Group_badge_names_and_photo()
    {
        using var w = new WidgetWorld();
        var g = w.AddGroup("");
        var badge = WidgetPrefabs.BuildGroupBadge(w.Canvas, Vector2.zero);
        badge.SetupData(g);
        Assert.Equal("Group Name", badge.groupName!.text);
        // SetImageData also rewrites the label with the group's own name, so the placeholder from
        // SetupData gives way to an empty text.
        badge.SetImageData();
        Assert.Equal("", badge.groupName.text);
        Assert.False(Shown(badge.imageParent));                 // no photo path: no frame

        g.groupName = "<b>별</b>";
        g.path_Portrait = w.Photo("g.png", 64, 64);
        g.rect_width = 32; g.rect_height = 32;
        badge.SetImageData();
        Assert.True(Shown(badge.imageParent));
        Assert.Equal(new Vector2(32, 32), badge.imageTarget!.sprite!.rect.size);
        Assert.Equal("<b>별</b>", badge.groupName.plainText);

        // The group still has its photo path here; a null sprite alone must hide the frame.
        badge.SetImgSprite(null);
        Assert.False(Shown(badge.imageParent));
    }

    [Fact]
    public void Tapping_a_card_presses_its_button()
    {
        using var w = new WidgetWorld();
        var idol = w.AddIdol("하늘");
        var card = WidgetPrefabs.BuildIdolCard(w.Canvas, new Vector2(-200, 100));
        card.SetupData(idol);
        int pressed = 0;
        card._btn!.onClick.AddListener(() => pressed++);
        w.Host.Step(1);
        w.Host.Tap(ScreenCentre(card));
        Assert.Equal(1, pressed);

        // The listener stays attached, so an unchanged count shows that the disabled button
        // swallowed the second tap.
        card.SetDisableBTN();
        w.Host.Tap(ScreenCentre(card));
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Tapping_the_profile_cards_detail_button_opens_the_detail()
    {
        using var w = new WidgetWorld();
        w.AddIdol("하늘");
        var card = WidgetPrefabs.BuildProfileCard(w.Canvas, Vector2.zero);
        // Only one idol was added, so 0 selects it.
        card.SetupData(CARD_TYPE.CARD_IDOL, 0);
        w.Host.Step(1);
        w.Tap(card.detailButton!);
        Assert.True(card.DetailOpen);
        Assert.True(Shown(card.layerIdolInfo));
    }
}
