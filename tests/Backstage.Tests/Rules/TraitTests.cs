/*
 * Checks how an idol's traits are drawn, formatted and applied, and which sprites the trait
 * manager returns. The drawing tests fill the trait lists with known rows and feed a scripted
 * random: its first value sets the number of passes, and the later ones pick a row per draw. The
 * expected ids therefore follow from the order of the script, and a count of zero values left
 * shows that no draw was missed. The remaining tests call the manager on plain objects.
 */
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Tests.Rules;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// the log lines read below are static.
/// </summary>
[Collection("Engine")]
public class TraitTests
{
    /// <summary>
    /// The defaults, type 1 and gender 2, make a row that can start a trait for either sex; the
    /// tests vary only what they need.
    /// </summary>
    private static CharactorDataSet T(int id, int type = 1, int gender = 2) => new() { id = id, type = type, gender = gender };

    private static RulesWorld World(ScriptedRandom r)
    {
        var w = new RulesWorld(r);
        var tables = w.Hub.eventMgr!;
        // normal list: 0 plain trait, 1 not a starting row, 2 plain trait, 3 women's plain row, 4 men's plain row
        tables.listNormalCharactor.AddRange(new[] { T(10), T(11, type: 2), T(12), T(13, type: 0, gender: 0), T(14, type: 0, gender: 1) });
        tables.listRareCharactor.AddRange(new[] { T(90), T(91) });
        return w;
    }

    /// <summary>
    /// The count must equal the length of the list drawn from: 2 for the rare list, 5 for the
    /// normal one.
    /// </summary>
    private static double Row(int i, int count) => ScriptedRandom.Int(i, 0, count);

    [Fact]
    public void A_rare_idol_draws_its_first_trait_from_the_rare_list_and_the_rest_from_the_normal_one()
    {
        // Three passes: rare row 1 gives 91, then normal rows 0 and 2 give 10 and 12.
        var r = new ScriptedRandom(ScriptedRandom.Int(3, 1, 4), Row(1, 2), Row(0, 5), Row(2, 5));
        using var w = World(r);
        var idol = new IdolObject { idIdol = 77, isMan = true };
        var obj = w.Hub.identityMgr.CreateReadyChactor(idol, true)!;
        Assert.Equal(new[] { 91, 10, 12 }, obj.IdentityID);
        Assert.Equal((77, 1), (obj.idolid, obj.rareNum));
        Assert.Equal(new[] { false, false, false }, obj.IdentityAct);
        Assert.Equal(new[] { 0, 0, 0 }, obj.Identityturn);
        Assert.Equal(0, r.Left);
        Assert.Empty(w.Hub.identityList);   // not registered
    }

    [Fact]
    public void A_pass_on_a_row_that_starts_no_trait_adds_nothing()
    {
        // Two passes, each spent on one draw: row 1 has type 2 and row 3 has type 0, so neither
        // gives a first trait and neither is drawn again.
        using var w = World(new ScriptedRandom(ScriptedRandom.Int(2, 1, 4), Row(1, 5), Row(3, 5)));
        var obj = w.Hub.identityMgr.CreateReadyChactor(new IdolObject(), false)!;
        Assert.Empty(obj.IdentityID!);
        Assert.Equal(0, obj.rareNum);
        Assert.Null(obj.IdentityAct);       // nothing to format
        Assert.Null(obj.Identityturn);
    }

    [Theory]
    // rows drawn, after the number of passes; row 0 is trait 10, so a second 0 means a redraw
    [InlineData(true, new[] { 0, 0, 4, 0, 4, 2 }, new[] { 10, 14, 12 })] // a men's plain row that is held already goes on drawing
    [InlineData(false, new[] { 0, 0, 4 }, new[] { 10, 14 })]            // for a woman that row is the other sex: it ends the search
    [InlineData(true, new[] { 0, 0, 1 }, new[] { 10, 11 })]             // a row of another kind ends it with its own id
    [InlineData(true, new[] { 0, 0, 0 }, new[] { 10, 10 })]             // so does a starting row: the same trait twice
    public void A_trait_already_held_is_redrawn_until_a_row_ends_the_search(bool isMan, int[] rows, int[] expected)
    {
        // Each pass yields one trait here, so the expected length is also the number of passes. In
        // the first case pass one takes 10; pass two draws 10 again and then 14; pass three meets
        // 10 and 14, both held, and ends on 12.
        var script = new List<double> { ScriptedRandom.Int(expected.Length, 1, 4) };
        script.AddRange(rows.Select(i => Row(i, 5)));
        var r = new ScriptedRandom(script.ToArray());
        using var w = World(r);
        var obj = w.Hub.identityMgr.CreateReadyChactor(new IdolObject { isMan = isMan }, false)!;
        Assert.Equal(expected, obj.IdentityID);
        Assert.Equal(0, r.Left);
    }

    [Fact]
    public void A_draw_from_an_empty_trait_list_is_skipped_with_a_log_line()
    {
        // Only the number of passes is scripted, because an empty list leaves no row to draw.
        using var w = new RulesWorld(new ScriptedRandom(ScriptedRandom.Int(2, 1, 4)));
        var obj = w.Hub.identityMgr.CreateReadyChactor(new IdolObject(), true)!;
        Assert.Empty(obj.IdentityID!);
        Assert.Contains(Log.RecentLines, l => l.Contains("trait list is empty"));
        Assert.Null(w.Hub.identityMgr.CreateReadyChactor(null, false));
    }

    [Fact]
    public void Formatting_follows_the_trait_ids_and_keeps_old_lists_when_there_are_none()
    {
        using var w = new RulesWorld();
        // Three flags and turns against two ids: formatting must shorten both lists to two and
        // reset their values, while leaving hair alone.
        var obj = new IdentityObj
        {
            IdentityID = new List<int> { 4, 9 },
            IdentityAct = new List<bool> { true, true, true },
            Identityturn = new List<int> { 5, 5, 5 },
            hair = 7,
        };
        w.Hub.CreateIdentityFormat(obj);
        Assert.Equal(new[] { false, false }, obj.IdentityAct);
        Assert.Equal(new[] { 0, 0 }, obj.Identityturn);
        Assert.Equal(7, obj.hair);
        Assert.False(w.Hub.identityMgr.ActingIdentity(obj, 0));

        // Without ids the lists stay as they are, so the two entries from before plus the added
        // one make three. Index 2 is then the active trait, and index 3 lies past the end and
        // answers false.
        obj.IdentityID.Clear();
        obj.IdentityAct.Add(true);
        obj.Identityturn.Add(3);
        w.Hub.CreateIdentityFormat(obj);
        Assert.Equal(3, obj.IdentityAct.Count);
        Assert.True(w.Hub.identityMgr.ActingIdentity(obj, 2));
        Assert.False(w.Hub.identityMgr.ActingIdentity(obj, 3));
        Assert.False(w.Hub.identityMgr.ActingIdentity(new IdentityObj(), 0));
    }

    [Theory]
    [InlineData(130f, 100f)]
    [InlineData(-5f, 0f)]
    [InlineData(42.5f, 42.5f)]
    public void Trait_checks_are_neutral_and_keep_values_in_range(float value, float expected)
    {
        using var w = new RulesWorld();
        var traits = w.Hub.identityMgr;
        // With no trait effect the value is only clamped to 0..100: 130 becomes 100 and -5 becomes
        // 0. The relation check returns a factor, so neutral is 1.
        Assert.Equal(expected, traits.CheckTurnAblilty(new IdolObject(), WORK_AT.AT_VOCAL, value));
        Assert.Equal(expected, traits.CheckGroupAblilty(new GroupObject(), WORK_AT.AT_TEAMWORK, value));
        Assert.Equal(expected, traits.CheckTurnWork_identity(new EventObject(), value));
        Assert.Equal(1f, traits.CheckRelation(new IdolObject()));
    }

    [Theory]
    [InlineData(true, 5, "hair1_m_5")]
    [InlineData(false, 5, "hair1_w_5")]
    [InlineData(false, 29, "hair1_w_29")]
    [InlineData(false, 30, null)]        // would be cell 0 of sheet 2, which the game does not ship
    [InlineData(true, -1, null)]
    public void Hair_sprites_come_from_sheets_of_thirty(bool isMan, int index, string? cell)
    {
        using var w = new RulesWorld();
        // The name holds the sheet, index / 30 + 1, and the cell, index % 30: 29 is still cell 29
        // of sheet 1. Indexes without a sprite give null.
        Assert.Equal(cell, w.Hub.identityMgr.GetIndexToHair(isMan, index)?.name);
    }

    [Fact]
    public void Hair_tail_and_outfit_sprites()
    {
        using var w = new RulesWorld();
        var traits = w.Hub.identityMgr;
        Assert.Null(traits.GetIndexToHairTail(-1));
        Assert.Equal("hairtail1_3", traits.GetIndexToHairTail(3)?.name);
        Assert.Null(traits.GetIndexToHairTail(75));
        Assert.NotNull(traits.GetIndexToOutfits(true, 7));
        // The same outfit index leads to a different sprite for each sex.
        Assert.NotSame(traits.GetIndexToOutfits(true, 7), traits.GetIndexToOutfits(false, 7));
        Assert.Null(traits.GetIndexToOutfits(false, 16));
    }
}
