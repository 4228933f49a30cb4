/*
 * Checks the big profile card, first its pure rules and then the card as drawn. The rule tests
 * call static functions of ProfileCardObj for the overlay's place, the ability bands and the rank
 * text, and need no world. The others build a WidgetWorld, fill records, call SetupData with a
 * card type and an id, and read texts, layers and colours back. Details and trait comments are
 * opened by tapping through the helpers, so the path from button to panel is covered as well.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;
using static Backstage.Tests.GameWorld;

namespace Backstage.Tests.Widgets;

/// <summary>
/// Only static functions are called and no world is made, so this class stays outside the Engine
/// collection.
/// </summary>
public sealed class ProfileCardRuleTests
{
    /// <summary>
    /// A normal card keeps the photo's right edge between width - 485 and 485: for a width of 360
    /// the lower bound is -125, for 300 it is -185. A rare card adds 344 and only caps the result
    /// at 200, so -200 gives 144 and -1000 gives -656.
    /// </summary>
    [Theory]
    [InlineData(600f, false, 360f, 485f)]     // a wide photo stops the overlay at 485
    [InlineData(485f, false, 360f, 485f)]
    [InlineData(100f, false, 360f, 100f)]
    [InlineData(-200f, false, 360f, -125f)]   // never further left than its width less 485
    [InlineData(-200f, false, 300f, -185f)]
    [InlineData(-100f, true, 360f, 200f)]     // rare: 344 further right (244), at most 200
    [InlineData(-200f, true, 360f, 144f)]
    [InlineData(-1000f, true, 360f, -656f)]   // and no lower bound
    public void Overlay_is_clamped_beside_the_photo(float rightEdge, bool rare, float width, float expected)
        => Assert.Equal(expected, ProfileCardObj.OverlayX(rightEdge, rare, width), 3);

    /// <summary>
    /// The thresholds 90, 80, 60 and 30 belong to the band below them: 90 is still band 3 and 90.5
    /// is band 4.
    /// </summary>
    [Theory]
    [InlineData(100f, 4)]
    [InlineData(90.5f, 4)]
    [InlineData(90f, 3)]
    [InlineData(80.1f, 3)]
    [InlineData(80f, 2)]
    [InlineData(60.5f, 2)]
    [InlineData(60f, 1)]
    [InlineData(30.5f, 1)]
    [InlineData(30f, 0)]
    [InlineData(1f, 0)]
    public void Ability_bands_start_above_each_threshold(float value, int band)
        => Assert.Equal(band, ProfileCardObj.BandOf(value));

    /// <summary>
    /// A missing record and a place of 0 both read as no rank, 1 to 99 as the place itself, and 100
    /// or more as out of the places.
    /// </summary>
    [Theory]
    [InlineData(null, "순위없음")]
    [InlineData(0, "순위없음")]
    [InlineData(1, "1위")]
    [InlineData(99, "99위")]
    [InlineData(100, "순위밖")]
    [InlineData(250, "순위밖")]
    public void Rank_text(int? rank, string text)
        => Assert.Equal(text, ProfileCardObj.RankText(rank is int r ? new RankingObj { rank_cur = r } : null));
}

[Collection("Engine")]
public sealed class ProfileCardTests
{
    private static ProfileCardObj Card(WidgetWorld w) => WidgetPrefabs.BuildProfileCard(w.Canvas, Vector2.zero);

    /// <summary>Taps the card's detail button where it is drawn.</summary>
    private static void TapDetail(WidgetWorld w, ProfileCardObj card)
    {
        w.Step(1);
        w.Tap(card.detailButton!);
    }

    /// <summary>Taps trait row <paramref name="row"/> (the row is its button).</summary>
    private static void TapTrait(WidgetWorld w, ProfileCardObj card, int row)
    {
        w.Step(1);
        // identityText holds the label inside the row; the Button sits on its parent, so that is
        // what gets tapped.
        w.Tap(card.identityText[row]!.transform.parent!.GetComponent<Button>()!);
    }

    [Fact]
    public void Empty_cards_prompt_for_what_is_missing()
    {
        using var w = new WidgetWorld();
        var card = Card(w);
        // Id 0 asks for the first idol, and there is none yet. Layer 0 is the group view, 1 the
        // idol view and 2 the empty view.
        card.SetupData(CARD_TYPE.CARD_IDOL, 0);
        Assert.Equal(CARD_TYPE.CARD_Empty, card.ShownType);
        Assert.Equal("매니저님\n아이돌을 모집하세요!", card.emptyText!.text);
        Assert.True(Shown(card.layers[2]));
        Assert.False(Shown(card.layers[1]));

        card.SetupData(CARD_TYPE.CARD_GROUP, 0);
        Assert.Equal("매니저님\n그룹을 결성하세요!", card.emptyText.text);

        // An idol exists from here on, so the empty card can only come from the unknown id; it
        // must not fall back to the first record as id 0 does.
        var idol = w.AddIdol("하늘");
        card.SetupData(CARD_TYPE.CARD_IDOL, idol.idIdol + 999);            // no such idol
        Assert.Equal(CARD_TYPE.CARD_Empty, card.ShownType);
        Assert.Equal("매니저님\n아이돌을 모집하세요!", card.emptyText.text);

        // The same check for groups: a group now exists, but the id asked for matches none.
        var g = w.AddGroup("별빛");
        card.SetupData(CARD_TYPE.CARD_GROUP, g.idGroup + 999);              // no such group: empty, not a failure
        Assert.Equal(CARD_TYPE.CARD_Empty, card.ShownType);
        Assert.Equal("매니저님\n그룹을 결성하세요!", card.emptyText.text);
        Assert.True(Shown(card.layers[2]));
        Assert.False(Shown(card.layers[0]));
    }

    [Fact]
    public void Id_zero_shows_the_first_records_with_their_texts()
    {
        // The first idol has no name on purpose, to show the fallback 연습생; the second is there so
        // that picking the first is a real choice.
        using var w = new WidgetWorld();
        var g = w.AddGroup("별빛", level: 7);
        var first = w.AddIdol("", level: 7, group: g);
        w.AddIdol("둘째", level: 3);
        var card = Card(w);

        card.SetupData(CARD_TYPE.CARD_IDOL, 0);
        Assert.Equal(CARD_TYPE.CARD_IDOL, card.ShownType);
        Assert.Same(first, card.selIdol);
        Assert.Equal("연습생", card.idolText[1]!.text);
        Assert.Equal("별빛", card.idolText[0]!.text);
        Assert.Equal("2004년3월15일", card.idolText[2]!.text);
        Assert.Equal("07", card.lvText!.text);
        Assert.EndsWith("점", card.idolText[4]!.text);
        Assert.Equal("100.0%", card._HP!.text);
        Assert.True(Shown(card.layers[1]));
        Assert.True(Shown(card.charactorSet));                            // no photo: the figure

        card.SetupData(CARD_TYPE.CARD_GROUP, 0);
        // Switching the same card to a group must let go of the idol shown before.
        Assert.Null(card.selIdol);
        Assert.Equal("별빛", card.groupText[2]!.text);
        Assert.Equal("순위없음", card.groupText[0]!.text);
        Assert.True(Shown(card.noImageG));                                // no photo: the placeholder with the name
        Assert.Equal("별빛", card.noImageText!.text);
    }

    /// <summary>
    /// The percentage is HP over maxHp with one decimal: 33 of 90 gives 36.7% and a gauge of
    /// 0.3667. At 120 of 100 the text keeps 120.0% while the gauge is held at 1.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f, "50.0%", 0.5f)]
    [InlineData(33f, 90f, "36.7%", 0.3667f)]
    [InlineData(120f, 100f, "120.0%", 1f)]     // the text tells it as it is; only the gauge stops at full
    public void Condition_text_and_gauge(float hp, float maxHp, string text, float gauge)
    {
        using var w = new WidgetWorld();
        var idol = w.AddIdol("하늘");
        idol.HP = hp; idol.maxHp = maxHp;
        var card = Card(w);
        card.SetupData(CARD_TYPE.CARD_IDOL, idol.idIdol);
        Assert.Equal(text, card._HP!.text);
        Assert.Equal(gauge, card._hpScrollbar!.size, 3);
    }

    /// <summary>
    /// Names may contain markup. plainText is what the label shows once tags are handled, so
    /// finding the tags in it proves they were kept as letters in all four labels.
    /// </summary>
    [Fact]
    public void Player_typed_names_are_shown_as_typed()
    {
        using var w = new WidgetWorld();
        var g = w.AddGroup("<color=red>빨강</color>");
        w.AddIdol("<b>민준</b>", group: g);
        var card = Card(w);
        card.SetupData(CARD_TYPE.CARD_IDOL, 0);
        Assert.Equal("<b>민준</b>", card.idolText[1]!.plainText);
        Assert.Equal("<color=red>빨강</color>", card.idolText[0]!.plainText);
        card.SetupData(CARD_TYPE.CARD_GROUP, 0);
        Assert.Equal("<color=red>빨강</color>", card.groupText[2]!.plainText);
        Assert.Equal("<color=red>빨강</color>", card.noImageText!.plainText);
    }

    /// <summary>
    /// A recovery of 0 counts as unset and is worked out from the manager ability. Both filled rows
    /// fit 6 + 0.08 x manager: 50 gives 10, and a stored 0, lifted to 1, gives 6.08, which is shown
    /// as 6.1% but kept unrounded.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, "10.0%", 10f)]      // unset: the manager value gives it, kept in memory
    [InlineData(0f, 0f, "6.1%", 6.08f)]     // the ability getters shown first lift a stored 0 to 1
    [InlineData(7.5f, 50f, "7.5%", 7.5f)]    // a set value is shown as it is
    public void Idol_detail_fills_an_unset_recovery_from_the_stored_manager_value(float recover, float manager, string shown, float stored)
    {
        using var w = new WidgetWorld();
        var idol = w.AddIdol("하늘");
        idol.recoverHP_turn = recover;
        idol.manager = manager;
        var card = Card(w);
        card.SetupData(CARD_TYPE.CARD_IDOL, idol.idIdol);
        TapDetail(w, card);
        Assert.True(Shown(card.layerIdolInfo));
        Assert.Equal(shown, card.idolInfoText[9]!.text);
        Assert.Equal(stored, idol.recoverHP_turn, 4);
    }

    [Theory]
    [InlineData(1.5f, "+1.5%")]
    [InlineData(0f, "0.0%")]
    [InlineData(-2f, "-2.0%")]
    public void Turn_change_carries_a_plus_only_when_positive(float perTurn, string shown)
    {
        using var w = new WidgetWorld();
        var idol = w.AddIdol("하늘");
        idol.total_hp_turn = perTurn;
        var card = Card(w);
        // The detail is opened before the card has an idol, so SetupData itself has to fill the
        // rows of a detail that is already open.
        TapDetail(w, card);                                  // a detail opened before stays open for later cards
        card.SetupData(CARD_TYPE.CARD_IDOL, idol.idIdol);
        Assert.Equal(shown, card.idolInfoText[10]!.text);
    }

    [Fact]
    public void Idol_detail_colours_each_ability_by_its_band_and_fills_its_bar()
    {
        using var w = new WidgetWorld();
        var idol = w.AddIdol("하늘");
        // The values reach every band, and 90 and 30 sit right on a threshold, where the lower
        // band applies.
        float[] values = { 95, 85, 65, 35, 20, 90, 30 };
        int[] bands = { 4, 3, 2, 1, 0, 3, 0 };
        // SetAbility adds to what is there, so the present value is subtracted to land on the
        // wanted one.
        for (int i = 0; i < 7; i++) w.Hub.im.SetAbility(idol, i, values[i] - w.Hub.im.GetAbility(idol, i));
        // The bar is value over cap: 95 of 100 fills 0.95, and a dance cap of 170 makes 85 fill
        // exactly half.
        idol.vocal_max = 100; idol.dance_max = 85 * 2;
        var card = Card(w);
        card.SetupData(CARD_TYPE.CARD_IDOL, idol.idIdol);
        TapDetail(w, card);
        for (int i = 0; i < 7; i++)
        {
            Assert.Equal(card.idolAT_color[bands[i]], card.idolAT_back[i]!.color);
            Assert.Equal(values[i].ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + "P", card.idolInfoText[i]!.text);
        }
        Assert.Equal(0.95f, card.abilityBar[0]!.size, 3);
        Assert.Equal(0.5f, card.abilityBar[1]!.size, 3);
        // The same button closes an open detail, so the second tap must hide the layer and clear
        // the flag.
        TapDetail(w, card);
        Assert.False(Shown(card.layerIdolInfo));
        Assert.False(card.DetailOpen);
    }

    [Fact]
    public void Group_detail_describes_the_group_on_the_card_not_the_selected_one()
    {
        using var w = new WidgetWorld();
        var selected = w.AddGroup("선택됨");
        var other = w.AddGroup("다른그룹");
        w.Hub.SelectGroup(selected.idGroup);
        // Each group has one member, so the group's condition is that member's HP: 90% would mean
        // the selected group was read, 40% the one on the card.
        var a = w.AddIdol("가", group: selected); a.HP = 90;
        var b = w.AddIdol("나", group: other); b.HP = 40;
        // Team work differs for the same reason, so a value taken from the wrong group shows.
        selected.teamWork = 80; other.teamWork = 25;
        w.Hub.GetGroupToIdols(selected.idGroup);               // the member cache holds the selected group

        var card = Card(w);
        card.SetupData(CARD_TYPE.CARD_GROUP, other.idGroup);
        TapDetail(w, card);
        Assert.True(Shown(card.layerGroupInfo));
        Assert.Equal("40.0%", card.groupInfoText[0]!.text);
        Assert.Equal("25.0%", card.groupInfoText[2]!.text);
        Assert.Equal("다른그룹", card.groupText[2]!.text);
    }

    [Fact]
    public void Trait_rows_and_their_comment_toggle()
    {
        using var w = new WidgetWorld();
        var normal = w.Hub.eventMgr!.listNormalCharactor;
        // In this table type 0 is a lasting trait and any other type a triggered one; the
        // comment's prefix follows from that.
        var lasting = normal.First(r => r.type == 0);
        var triggered = normal.First(r => r.type != 0);
        // The rows keep the order of the ids given: triggered, lasting, unknown. A row whose id is
        // in no table is hidden.
        var idol = w.AddIdol("하늘", 1, false, null, triggered.id, lasting.id, 987654);   // the last id is in no table
        var look = w.Hub.GetIdentityObj(idol.idIdol)!;
        // Marks the trait in the first row as running with three turns left, which adds the suffix
        // to its title in the comment.
        look.IdentityAct![0] = true; look.Identityturn![0] = 3;
        var card = Card(w);
        card.SetupData(CARD_TYPE.CARD_IDOL, idol.idIdol);

        Assert.True(Shown(card.identityText[0]!.transform.parent!.gameObject));
        Assert.True(Shown(card.identityText[1]!.transform.parent!.gameObject));
        Assert.False(Shown(card.identityText[2]!.transform.parent!.gameObject));
        Assert.Equal(triggered.titleName, card.identityText[0]!.text);

        // The panel that opens and closes is the parent of the comment label.
        var panel = card.layeridentityCmt!.transform.parent!.gameObject;
        TapTrait(w, card, 0);
        Assert.True(Shown(panel));
        Assert.Equal("[발동형]" + triggered.comment, card.layeridentityCmt.text);
        Assert.Equal(triggered.titleName + " [개성발동중 3턴남음]", card.layeridentityCmt2!.text);
        // Tapping another row while the panel is open swaps the text and leaves it open; only a
        // second tap on the row already shown closes it.
        TapTrait(w, card, 1);
        Assert.True(Shown(panel));
        Assert.Equal("[지속형]" + lasting.comment, card.layeridentityCmt.text);
        Assert.Equal(lasting.titleName, card.layeridentityCmt2.text);
        TapTrait(w, card, 1);
        Assert.False(Shown(panel));
    }

    [Fact]
    public void A_rare_idol_with_a_photo_gets_the_rare_overlay_beside_its_right_edge()
    {
        using var w = new WidgetWorld();
        var idol = w.AddIdol("하늘", rare: true);
        idol.path_Portrait = w.Photo("p.png", 400, 300);
        // At half scale the 400 wide photo covers 200, so its right edge is 100 from the centre:
        // -300 + 100 = -200. The rare overlay adds 344 and lands on 144, below its cap of 200.
        idol.scaleFactor_b = 0.5f; idol.ImagePosX_b = -300;
        var card = Card(w);
        card.SetupData(CARD_TYPE.CARD_IDOL, idol.idIdol);
        Assert.True(Shown(card.image));
        // The image keeps the picture's full size; the scale of 0.5 isn't worked into sizeDelta.
        Assert.Equal(new Vector2(400, 300), card.image!.rectTransform.sizeDelta);
        Assert.True(Shown(card.gradient[1]));
        Assert.False(Shown(card.gradient[0]));
        Assert.Equal(-300 + 100 + 344, card.gradient[1]!.transform.localPosition.x, 3);   // right edge -200, +344
        Assert.True(Shown(card.rareObjs[0]));
        Assert.False(Shown(card.normalObjs[0]));
    }
}
