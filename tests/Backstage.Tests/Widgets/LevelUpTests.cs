/*
 * Checks what ProfileCardObj.SetLevelUP gives an idol and what the card then shows. Setup builds a
 * world with one level 5 idol of known abilities, caps and condition and puts it on a card; each
 * test calls SetLevelUP with the old level, the new level and a teacher's level. The results are
 * read from the idol, from the saved file and from the card's rows, where 0 to 6 are abilities and
 * 7 is the condition.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;
using static Backstage.Tests.GameWorld;

namespace Backstage.Tests.Widgets;

/// <summary>
/// Classes of one xUnit collection don't run in parallel, which matters because the engine's state,
/// such as its resources, input and clock, is reached through static members.
/// </summary>
[Collection("Engine")]
public sealed class LevelUpTests
{
    private static (WidgetWorld w, ProfileCardObj card, IdolObject idol) Setup(float hp = 50)
    {
        var w = new WidgetWorld();
        var idol = w.AddIdol("하늘", level: 5);
        // SetAbility takes a change and not a value, so the difference to 10 is passed to bring
        // each of the seven abilities to exactly 10.
        foreach (int i in Enumerable.Range(0, 7)) { w.Hub.im.SetAbility(idol, i, 10 - w.Hub.im.GetAbility(idol, i)); }
        idol.vocal_max = idol.dance_max = idol.beauty_max = idol.acting_max = idol.humor_max = idol.charm_max = idol.manager_max = 60;
        idol.HP = hp;
        var card = WidgetPrefabs.BuildProfileCard(w.Canvas, Vector2.zero);
        // The card must show the idol before SetLevelUP is called, since the level-up goes to the
        // idol on the card.
        card.SetupData(CARD_TYPE.CARD_IDOL, idol.idIdol);
        return (w, card, idol);
    }

    private static float Sum(Func<int, float> f) => Enumerable.Range(0, 7).Sum(f);

    /// <summary>
    /// Each level gained is one pass. With a teacher of level 50 or more the first ten passes raise
    /// caps, so 12 levels give 10 cap raises and 2 ability raises; at 49 all 12 go to abilities.
    /// </summary>
    [Theory]
    [InlineData(50, 12, 10, 2)]     // a senior teacher: the first ten passes raise caps, the rest abilities
    [InlineData(50, 4, 4, 0)]
    [InlineData(49, 12, 0, 12)]     // a junior teacher: every pass raises an ability
    [InlineData(80, 0, 0, 0)]
    public void Each_level_gained_raises_a_cap_or_an_ability(int teacherLv, int levels, int capRaises, int abilityRaises)
    {
        var (w, card, idol) = Setup();
        using (w)
        {
            var im = w.Hub.im;
            // The totals are taken before the call because the raised abilities vary; only the
            // growth of the sum over all seven can be foretold.
            float caps0 = Sum(i => im.GetAbilityMax(idol, i)), abil0 = Sum(i => im.GetAbility(idol, i));
            card.SetLevelUP(5, 5 + levels, teacherLv);
            float caps = Sum(i => im.GetAbilityMax(idol, i)) - caps0, abil = Sum(i => im.GetAbility(idol, i)) - abil0;
            // A cap raise is worth 1 to 2 points and an ability raise 1 to 3, so ten cap raises
            // must add 10 to 20. The 1e-3 absorbs float error in the sums.
            Assert.InRange(caps, capRaises * 1f - 1e-3f, capRaises * 2f + 1e-3f);
            Assert.InRange(abil, abilityRaises * 1f - 1e-3f, abilityRaises * 3f + 1e-3f);
            // Several passes may land on the same ability, so four levels can show anything from
            // one to four rows, and never more than the seven there are.
            int rowsShown = Enumerable.Range(0, 7).Count(i => Shown(card.lvItem_prev[i]!.transform.parent!.gameObject));
            Assert.InRange(rowsShown, levels == 0 ? 0 : 1, Math.Min(7, levels));
            Assert.Equal("Lv 5 > " + (5 + levels), card.lvUP_text[0]!.text);
            Assert.Equal("인기레벨 상승", card.lvUP_text[2]!.text);
            Assert.Equal("소속없음\n하늘", card.lvUP_text[1]!.text);
            Assert.True(Shown(card.layers[3]));
        }
    }

    [Fact]
    public void The_idol_file_gets_the_rewards_and_the_caller_saves_the_condition_of_the_levels()
    {
        var (w, card, idol) = Setup(hp: 50);
        using (w)
        {
            // Removed first, so that the file found afterwards can only have been written by
            // SetLevelUP.
            File.Delete(w.PathOf("zridol.dat"));
            card.SetLevelUP(5, 8, 10);
            Assert.True(File.Exists(w.PathOf("zridol.dat")));
            Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<List<IdolObject>>("zridol.dat", out var saved));
            var stored = saved!.Single(i => i.idIdol == idol.idIdol);
            // Teaching lifts 50 to 60 before the save; the three levels then add 30 in memory
            // only, so file and idol differ until the caller saves.
            Assert.Equal(60f, stored.HP);                          // +10 of the teaching, saved with the rewards
            Assert.Equal(Sum(i => w.Hub.im.GetAbility(idol, i)), Sum(i => w.Hub.im.GetAbility(stored, i)), 3);
            Assert.Equal(90f, idol.HP);                            // +10 per level, for the caller's own save
            Assert.Equal("60%", card.lvItem_prev[7]!.text);
            Assert.Equal("90%", card.lvItem_New[7]!.text);
            Assert.True(Shown(card.lvItem_prev[7]!.transform.parent!.gameObject));
        }
    }

    /// <summary>
    /// Teaching adds 10 even when no level is gained (50 gives 60%), and both steps stop at the
    /// maximum: 95 + 10 reads 100% before the levels are counted and stays there.
    /// </summary>
    [Theory]
    [InlineData(95f, 3, "100%", "100%")]
    [InlineData(50f, 0, "60%", "60%")]
    [InlineData(100f, 1, "100%", "100%")]
    public void Condition_never_passes_its_maximum(float hp, int levels, string before, string after)
    {
        var (w, card, idol) = Setup(hp);
        using (w)
        {
            card.SetLevelUP(5, 5 + levels, 60);
            Assert.Equal(before, card.lvItem_prev[7]!.text);
            Assert.Equal(after, card.lvItem_New[7]!.text);
            Assert.True(idol.HP <= idol.maxHp);
        }
    }

    [Fact]
    public void An_ability_row_shows_the_value_before_and_after()
    {
        var (w, card, idol) = Setup();
        using (w)
        {
            // One level with a teacher of level 0 is a single ability raise, so exactly one row is
            // visible; Single throws on none or several.
            card.SetLevelUP(5, 6, 0);
            int row = Enumerable.Range(0, 7).Single(i => Shown(card.lvItem_prev[i]!.transform.parent!.gameObject));
            // The value before is written with one decimal and the value after with none.
            Assert.Equal("10.0P", card.lvItem_prev[row]!.text);
            Assert.Equal(w.Hub.im.GetAbility(idol, row).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + "P", card.lvItem_New[row]!.text);
        }
    }

    [Fact]
    public void A_raise_cut_short_by_the_cap_shows_the_value_it_started_from()
    {
        var (w, card, idol) = Setup();
        using (w)
        {
            // From 59.5 even the smallest raise of 1 passes the cap of 60, so only 0.5 is really
            // gained. Working the old value back from 60 less the raise would show 59.0P or lower,
            // not 59.5P.
            foreach (int i in Enumerable.Range(0, 7)) w.Hub.im.SetAbility(idol, i, 59.5f - w.Hub.im.GetAbility(idol, i));
            card.SetLevelUP(5, 6, 0);
            int row = Enumerable.Range(0, 7).Single(i => Shown(card.lvItem_prev[i]!.transform.parent!.gameObject));
            Assert.Equal("59.5P", card.lvItem_prev[row]!.text);
            Assert.Equal("60P", card.lvItem_New[row]!.text);
        }
    }

    [Fact]
    public void A_group_card_or_an_empty_card_takes_no_level_up()
    {
        var (w, card, idol) = Setup();
        using (w)
        {
            var g = w.AddGroup("별빛");
            card.SetupData(CARD_TYPE.CARD_GROUP, g.idGroup);
            card.SetLevelUP(5, 8, 60);
            // Not even the 10 points of teaching are given, so the call ends before it touches the
            // idol.
            Assert.Equal(50f, idol.HP);
            Assert.False(Shown(card.layers[3]));
        }
    }
}
