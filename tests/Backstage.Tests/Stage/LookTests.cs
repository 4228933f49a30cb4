/*
 * Checks how a look index becomes a sprite, first as plain path arithmetic and then on whole
 * figures. The arithmetic tests call LookPaths with no world, while the others hold a GameWorld or
 * StageWorld for as long as they load sprites. A figure test adds an idol with a look record,
 * builds the figure, and lets SetupData find the records by id or idol object, so the idol has to
 * be in the hub first. Sprites are compared by reference with what Resources returns for the
 * expected sheet and cell.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Tests.Stage;

[Collection("Engine")]
public class LookTests
{
    /// <summary>
    /// An index is split by the sheet size: the quotient picks the sheet, counted from 1, and the
    /// remainder picks the cell. Hair and tails have 30 cells a sheet, eyes and brows 32, mouths
    /// 80, so hair 61 is 2 x 30 + 1, sheet 3 cell 1. The rows sit on both sides of each sheet's
    /// edge. Men's hair ends in _m, but men's eyes and brows have no ending.
    /// </summary>
    [Theory]
    [InlineData("hair", false, 29, "actor/hair1_w", 29)]
    [InlineData("hair", false, 30, "actor/hair2_w", 0)]
    [InlineData("hair", true, 0, "actor/hair1_m", 0)]
    [InlineData("hair", true, 61, "actor/hair3_m", 1)]
    [InlineData("tail", false, 29, "actor/hairtail1", 29)]
    [InlineData("tail", false, 30, "actor/hairtail2", 0)]
    [InlineData("eye", true, 31, "actor/eyeSet1", 31)]
    [InlineData("eye", false, 32, "actor/eyeSet2_w", 0)]
    [InlineData("brow", true, 31, "actor/eyebow1", 31)]
    [InlineData("brow", false, 32, "actor/eyebow2_w", 0)]
    [InlineData("mouth", false, 79, "actor/mouth1", 79)]
    [InlineData("mouth", false, 80, "actor/mouth2", 0)]
    public void Sheet_and_cell_of_a_look_index(string part, bool man, int index, string sheet, int cell)
    {
        // Mouth is the fallback arm, so a row with a new part name and no arm of its own would be
        // checked against the mouth sheets.
        LookPaths.Cell? c = part switch
        {
            "hair" => LookPaths.Hair(man, index),
            "tail" => LookPaths.HairTail(index),
            "eye" => LookPaths.Eye(man, index),
            "brow" => LookPaths.EyeBrow(man, index),
            _ => LookPaths.Mouth(index),
        };
        Assert.Equal(new LookPaths.Cell(sheet, cell), c);
    }

    /// <summary>
    /// C# division rounds toward zero, so unguarded -1 / 30 would give sheet 1 with cell -1, and
    /// -31 would give quotient -1 with cell -1. The smallest int is included because negating it
    /// overflows.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-31)]
    [InlineData(int.MinValue)]
    public void A_negative_index_names_no_part(int index)
    {
        Assert.Null(LookPaths.Hair(true, index));
        Assert.Null(LookPaths.HairTail(index));
        Assert.Null(LookPaths.Eye(false, index));
        Assert.Null(LookPaths.Mouth(index));
    }

    /// <summary>
    /// A woman's body front follows her outfit number, while a man's stays at outfit 0 whatever he
    /// wears. The body itself depends on the sex alone.
    /// </summary>
    [Theory]
    [InlineData(true, 5, "actor/M_outfit5", "actor/front_M_outfit0")]
    [InlineData(true, 11, "actor/M_outfit11", "actor/front_M_outfit0")]
    [InlineData(false, 5, "actor/W_outfit5", "actor/front_W_outfit5")]
    public void Outfit_and_body_front(bool man, int outfit, string sprite, string front)
    {
        Assert.Equal(sprite, LookPaths.Outfit(man, outfit));
        Assert.Equal(front, LookPaths.BodyFront(man, outfit));
        Assert.Equal(man ? "actor/body1" : "actor/body2", LookPaths.Body(man));
    }

    /// <summary>
    /// The getters must hand out the very sprite object that Resources holds, and null instead of
    /// an exception when there is none. Index 270 is 9 x 30, so it asks for cell 0 of a tenth hair
    /// sheet.
    /// </summary>
    [Fact]
    public void The_trait_service_getters_use_the_same_cells()
    {
        using var w = new GameWorld();
        var im = new IdentityManager();
        Assert.Same(Resources.LoadAll("actor/hair1_w")[29], im.GetIndexToHair(false, 29));
        Assert.Same(Resources.LoadAll("actor/hairtail1")[3], im.GetIndexToHairTail(3));
        Assert.Same(Resources.LoadSprite("actor/W_outfit5"), im.GetIndexToOutfits(false, 5));
        Assert.Null(im.GetIndexToHair(true, -1));
        Assert.Null(im.GetIndexToHairTail(-1));
        Assert.Null(im.GetIndexToHairTail(-7));
        // a sheet that is not there, and a cell beyond the last sheet's end
        Assert.Null(im.GetIndexToHair(true, 30 * 9));
        Assert.Null(im.GetIndexToOutfits(true, -1));
    }
}

[Collection("Engine")]
public class FigureAssemblyTests
{
    /// <summary>
    /// The id must already have its idol and look in the hub, because SetupData reads them from
    /// there. The world is not used in the body; asking for it makes each caller have one in place.
    /// </summary>
    private static ActorItem Figure(StageWorld w, int id, int slot = 0)
    {
        var a = ActorPrefabs.BuildActor(null, "Actor");
        a.SetupData(null, id, slot, ACTOR_TYPE.ACTOR_CODI);
        return a;
    }

    /// <summary>
    /// Looks at the part's own switch only, not at its parents'. A missing part counts as not
    /// shown, so a False check on its own does not prove that the part exists.
    /// </summary>
    private static bool Shown(Component? c) => c != null && c.gameObject.activeSelf;

    [Fact]
    public void A_woman_is_assembled_from_her_look_with_tints()
    {
        using var w = new StageWorld();
        // Hair 29 and mouth 79 are the last cells of their first sheets, and eye 32 is the first
        // cell of the second, so an error of one in any sheet size shows up here.
        w.Idol(7, -1, man: false, StageWorld.Look(7, hair: 29, tail: 4, eye: 32, mouth: 79, outfit: 5));
        var a = Figure(w, 7);

        Assert.True(a.gameObject.activeSelf);
        Assert.False(Shown(a.hairObj_M));
        Assert.True(Shown(a.hairObj_W));
        Assert.Same(Resources.LoadAll("actor/hair1_w")[29], a.hairObj_W!.sprite);
        Assert.Same(Resources.LoadAll("actor/hairtail1")[4], a.hairTailObj!.sprite);
        Assert.True(Shown(a.hairTailObj));
        Assert.Same(Resources.LoadAll("actor/eyeSet2_w")[0], a.eyeObj!.sprite);
        // The look record has no brow index: the brows follow the eye index, here 32, into their
        // own sheet.
        Assert.Same(Resources.LoadAll("actor/eyebow2_w")[0], a.eyeBowObj!.sprite);
        // The figure holds a second reference to its eye sprite, and another to its mouth sprite
        // below. Both have to follow the look, or they would still point at a different face.
        Assert.Same(a.eyeObj.sprite, a.emtionimg[0]);
        Assert.Same(Resources.LoadAll("actor/mouth1")[79], a.mouthObj!.sprite);
        Assert.Same(a.mouthObj.sprite, a.mouthSP_backup);
        Assert.Same(Resources.LoadSprite("actor/W_outfit5"), a.outfitObj!.sprite);
        Assert.Same(Resources.LoadSprite("actor/front_W_outfit5"), a.bpdyObj_front!.sprite);
        Assert.Same(Resources.LoadSprite("actor/body2"), a.bodyObj!.sprite);

        // These are the three-number colours that StageWorld.Look writes, with alpha 1 added. Hair
        // colour also reaches the tail and brows, skin colour reaches face, body, body front and
        // arms, and eyes and mouth stay white, which leaves their art untinted.
        var hair = new Color(0.5f, 0.25f, 0.1f, 1f);
        var skin = new Color(1f, 0.9f, 0.8f, 1f);
        Assert.Equal(hair, a.hairTailObj.color);
        Assert.Equal(hair, a.eyeBowObj.color);
        Assert.Equal(skin, a.faceObj!.color);
        Assert.Equal(skin, a.bodyObj.color);
        Assert.Equal(skin, a.bpdyObj_front.color);
        // The count comes first because Assert.All passes on an empty array.
        Assert.Equal(2, a.armImg.Length);
        Assert.All(a.armImg, arm => Assert.Equal(skin, arm!.color));
        Assert.Equal(new Color(0.2f, 0.4f, 1f, 1f), a.outfitObj.color);
        Assert.Equal(Color.white, a.eyeObj.color);
        Assert.Equal(Color.white, a.mouthObj.color);
    }

    [Fact]
    public void A_man_never_shows_a_tail_and_wears_the_one_body_front()
    {
        using var w = new StageWorld();
        // The record does carry a tail index, 5, so the tail is hidden because of the sex and not
        // for want of an index.
        w.Idol(8, -1, man: true, StageWorld.Look(8, hair: 2, tail: 5, outfit: 5));
        var a = Figure(w, 8);
        Assert.False(Shown(a.hairTailObj));
        Assert.True(Shown(a.hairObj_M));
        Assert.False(Shown(a.hairObj_W));
        Assert.Same(Resources.LoadSprite("actor/M_outfit5"), a.outfitObj!.sprite);
        Assert.Same(Resources.LoadSprite("actor/front_M_outfit0"), a.bpdyObj_front!.sprite);
    }

    [Fact]
    public void A_reused_figure_never_keeps_the_last_idols_parts()
    {
        using var w = new StageWorld();
        w.Idol(1, -1, man: false, StageWorld.Look(1, hair: 3, tail: 2, eye: 5, mouth: 4));
        // a second idol whose indices reach beyond the sheets: eye 36 is cell 4 of a 4-cell sheet,
        // mouth 80 names a sheet that is not there, hair tail -1 is none, hair -3 is none
        w.Idol(2, -1, man: false, StageWorld.Look(2, hair: -3, tail: -1, eye: 36, mouth: 80));
        var a = Figure(w, 1);
        // Shows that the first look really filled these parts; without it the null checks after
        // the second set-up could pass on a figure that never had any.
        Assert.NotNull(a.eyeObj!.sprite);
        Assert.True(Shown(a.hairTailObj));

        // Same object, second idol: SetupData has to clear each part it cannot fill, the two kept
        // references included, instead of skipping it.
        a.SetupData(null, 2, 0, ACTOR_TYPE.ACTOR_CODI);
        Assert.Null(a.eyeObj.sprite);
        Assert.Null(a.eyeBowObj!.sprite);
        Assert.Null(a.emtionimg[0]);
        Assert.Null(a.mouthObj!.sprite);
        Assert.Null(a.mouthSP_backup);
        Assert.False(Shown(a.hairTailObj));
        Assert.False(Shown(a.hairObj_W));
        Assert.False(Shown(a.hairObj_M));
    }

    /// <summary>
    /// Slots count from 0 and layers from 1, so slot 3 draws on ACTOR4.
    /// </summary>
    [Theory]
    [InlineData(0, "ACTOR1")]
    [InlineData(3, "ACTOR4")]
    [InlineData(6, "ACTOR7")]
    public void A_figure_draws_on_the_layer_of_its_slot(int slot, string layer)
    {
        using var w = new StageWorld();
        w.Idol(1, -1);
        var a = Figure(w, 1, slot);
        // Each renderer is checked by itself, as one left on another layer would be drawn among a
        // different figure's parts.
        foreach (var r in new[] { a.bodyObj, a.bpdyObj_front, a.hairObj_M, a.hairObj_W, a.hairTailObj, a.outfitObj, a.faceObj, a.eyeObj, a.eyeBowObj, a.mouthObj })
            Assert.Equal(layer, r!.sortingLayerName);
        Assert.Equal(layer, a.sortingGroup!.sortingLayerName);
        // the parts keep the stacking of the layout: hair over face over body
        Assert.True(a.hairObj_W!.sortingOrder > a.faceObj!.sortingOrder);
        Assert.True(a.faceObj.sortingOrder > a.bodyObj!.sortingOrder);
        Assert.True(a.bodyObj.sortingOrder > a.hairTailObj!.sortingOrder);
    }

    [Fact]
    public void A_figure_without_records_keeps_its_look()
    {
        using var w = new StageWorld();
        w.Idol(1, -1, look: StageWorld.Look(1, eye: 9));
        var a = Figure(w, 1);
        var eye = a.eyeObj!.sprite;
        // No idol or look has id 404, so SetupData must leave the figure as it was instead of
        // clearing it.
        a.SetupData(null, 404, 0, ACTOR_TYPE.ACTOR_CODI);
        Assert.Same(eye, a.eyeObj.sprite);
    }

    [Fact]
    public void Shop_preview_tail_takes_the_womens_hair_colour()
    {
        using var w = new StageWorld();
        w.Idol(1, -1, look: StageWorld.Look(1));
        var a = Figure(w, 1);
        // SetHairTail copies the colour the women's hair has at that moment, so the hair is
        // coloured first. SetHair in between must leave that colour alone.
        a.hairObj_W!.color = new Color(0.1f, 0.8f, 0.3f, 1f);
        a.SetHair(12, false);
        a.SetHairTail(6);
        Assert.True(Shown(a.hairTailObj));
        Assert.Equal(new Color(0.1f, 0.8f, 0.3f, 1f), a.hairTailObj!.color);
        Assert.Same(Resources.LoadAll("actor/hairtail1")[6], a.hairTailObj.sprite);
        a.SetHairTail(-1);
        Assert.False(Shown(a.hairTailObj));
        a.SetOutfit(3, true);
        // SetOutfit resets the tint to white, dropping the blue that the look record had given.
        Assert.Equal(Color.white, a.outfitObj!.color);
        Assert.Same(Resources.LoadSprite("actor/front_M_outfit0"), a.bpdyObj_front!.sprite);
        // Mouth 81 is cell 1 of a second sheet that does not exist, so both the shown sprite and
        // the kept one become null.
        a.SetMouth(81);
        Assert.Null(a.mouthObj!.sprite);
        Assert.Null(a.mouthSP_backup);
    }

    [Fact]
    public void The_ui_figure_hides_without_a_look_and_shows_with_one()
    {
        using var w = new StageWorld();
        var canvas = UiFactory.Canvas();
        var mc = ActorPrefabs.BuildUiFigure(canvas.transform);
        // AddIdol makes the idol without a look record, which is what the hidden case needs; Idol
        // would add one.
        var lonely = w.AddIdol(3, -1);
        mc.SetupData(lonely, null);
        Assert.False(mc.gameObject.activeSelf);

        w.Idol(4, -1, man: false, StageWorld.Look(4, eye: 3, mouth: 7, tail: 2));
        mc.SetupData(w.Hub.GetIdolObj(4), null);
        Assert.True(mc.gameObject.activeSelf);
        Assert.Same(Resources.LoadAll("actor/eyeSet1_w")[3], mc.eyeObj!.sprite);
        Assert.Same(mc.eyeObj.sprite, mc.eye_normal);
        Assert.Same(Resources.LoadAll("actor/mouth1")[7], mc.mouth_normal);
        Assert.True(mc.hairTailObj!.gameObject.activeSelf);
        Assert.Equal(new Color(1f, 0.9f, 0.8f, 1f), mc.bodyObj!.color);

        // a man with a tail index still shows none; a missing eye cell shows no eye
        w.Idol(5, -1, man: true, StageWorld.Look(5, eye: 40, tail: 2));
        mc.SetupData(w.Hub.GetIdolObj(5), null);
        Assert.False(mc.hairTailObj.gameObject.activeSelf);
        // Unlike the stage figure, which keeps the eye object and empties its sprite, the UI
        // figure switches the eye object off.
        Assert.False(mc.eyeObj.gameObject.activeSelf);
        Assert.Null(mc.eye_normal);
    }
}
