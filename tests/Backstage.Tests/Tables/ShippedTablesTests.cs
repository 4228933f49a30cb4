/*
 * Loads the shipped tables once through EventManager and checks their rows against what the rules
 * need from them. Two tests go round the loader: the shape test reads raw bytes, and the shop test
 * parses its table itself. The remaining tests share the one loaded EventManager through Em, so
 * they must only read it. Most failure messages name the table, row or kind, to lead straight to
 * the line to edit.
 */
using System.Text;
using Backstage.GameState;

namespace Backstage.Tests.Tables;

/// <summary>The tables we ship: they load whole, and their rows make sense to the rules that read them.</summary>
public class ShippedTablesTests
{
    /// <summary>
    /// Loaded on first use. If loading fails, Lazy keeps the exception and throws it again for each
    /// later test, so one broken table fails them all with the same LoadError.
    /// </summary>
    private static readonly Lazy<EventManager> Shipped = new(() =>
    {
        var em = new EventManager(TableFixture.ShippedText);
        Assert.True(em.LoadData(), em.LoadError);
        return em;
    });

    internal static EventManager Em => Shipped.Value;

    /// <summary>
    /// Table name and number of comma-separated fields; a column added to a table has to be counted
    /// here as well.
    /// </summary>
    public static TheoryData<string, int> TableShapes => new()
    {
        { "event_work", 8 }, { "event_hp", 7 }, { "event_trust", 7 }, { "event_teamwork", 7 }, { "event_random", 7 },
        { "event_reaction", 4 }, { "work_schedule", 15 }, { "event_msgArea", 3 }, { "event_relation", 10 },
        { "event_Identity", 10 }, { "miniMent", 2 }, { "starinfo", 8 },
    };

    [Theory]
    [MemberData(nameof(TableShapes))]
    public void Every_line_has_the_table_field_count_and_the_file_is_plain_utf8_with_lf(string name, int fields)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(TableFixture.AssetsRoot(), name + ".txt"));
        // A byte-order mark would become part of the first line's text.
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, "byte-order mark");
        Assert.DoesNotContain((byte)'\r', bytes);
        // This decoder throws on bytes that are not valid UTF-8, where the default one would
        // quietly put in replacement characters.
        string text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        Assert.EndsWith("\n", text);

        string[] lines = text.Split('\n');
        // Starts at 1 to skip the heading line and stops before the last piece, which is the empty
        // text after the final line feed. Index i is line i + 1 in an editor.
        for (int i = 1; i < lines.Length - 1; i++)
        {
            // A plain split with no quoting: a comma inside a text counts as one more field and
            // fails the row.
            string[] f = lines[i].Split(',');
            Assert.True(f.Length == fields, $"{name} line {i + 1}: {f.Length} fields");
            Assert.True(f[0].Length > 0, $"{name} line {i + 1}: empty first field");
        }
        Assert.Equal("", lines[^1]);
    }

    /// <summary>
    /// Gives a label, the rows and the expected side for each talk list. The reaction test below
    /// also calls it directly and casts element 1 to a list of ReadyObject, so that order and type
    /// must stay.
    /// </summary>
    public static IEnumerable<object[]> TalkLists()
    {
        var em = Em;
        foreach (var (kind, list) in em.mapRating_U) yield return new object[] { "work up " + kind, list, true };
        foreach (var (kind, list) in em.mapRating_D) yield return new object[] { "work down " + kind, list, false };
        yield return new object[] { "hp up", em.listHP_U, true };
        yield return new object[] { "hp down", em.listHP_D, false };
        yield return new object[] { "trust up", em.listTrust_U, true };
        yield return new object[] { "trust down", em.listTrust_D, false };
        yield return new object[] { "teamwork up", em.listTeamwork_U, true };
        yield return new object[] { "teamwork down", em.listTeamwork_D, false };
        // Random events share one list for both sides, so they are split here by isPositive; for
        // these two sets the later check of the side cannot fail.
        yield return new object[] { "random up", em.listRandomEvent.Where(r => r.isPositive).ToList(), true };
        yield return new object[] { "random down", em.listRandomEvent.Where(r => !r.isPositive).ToList(), false };
    }

    // Rewards a right answer to a positive situation can pay; every other kind falls back to a trust change.
    private static readonly EVENT_REWARD_TYPE[] GoodRewards =
    {
        EVENT_REWARD_TYPE.REWARD_HP_UP, EVENT_REWARD_TYPE.REWARD_TRUST_UP, EVENT_REWARD_TYPE.REWARD_TEAMWORK_UP,
        EVENT_REWARD_TYPE.REWARD_FAN_UP, EVENT_REWARD_TYPE.REWARD_BP_UP, EVENT_REWARD_TYPE.REWARD_MP_UP,
        EVENT_REWARD_TYPE.REWARD_ABLITY_UP,
    };

    [Theory]
    [MemberData(nameof(TalkLists))]
    public void Talk_rows_name_one_to_three_distinct_answers_and_positive_rows_pay_a_real_reward(string what, List<ReadyObject> rows, bool positive)
    {
        Assert.True(rows.Count >= 3, $"{what}: only {rows.Count} rows");
        foreach (var r in rows)
        {
            var acts = new[] { r.action1, r.action2, r.action3 };
            // Counts the answers up to the first empty one. Two answers and then none gives 2, but
            // an answer, a gap and another answer gives 1, and the check of the rest then finds
            // the stray third and fails.
            int n = acts.TakeWhile(a => a != ACTION_TYPE.ACT_NONE).Count();
            Assert.True(n >= 1, $"{what}: '{r.texts}' has no answer in action1");
            Assert.All(acts.Skip(n), a => Assert.Equal(ACTION_TYPE.ACT_NONE, a)); // filled from action1 on
            Assert.All(acts.Take(n), a => Assert.InRange((int)a, 1, 11));         // never the ignore button
            Assert.Equal(n, acts.Take(n).Distinct().Count());
            Assert.Equal(positive, r.isPositive);
            Assert.False(string.IsNullOrWhiteSpace(r.texts));
            // Only positive rows are held to this list; a negative row may name any reward.
            if (positive) Assert.Contains(r.result1, GoodRewards);
        }
    }

    [Fact]
    public void Every_work_kind_has_positive_and_negative_work_talks()
    {
        // Kinds 0 to 7 are the works with talks; the fund kind lies outside this range and is not
        // asked for.
        for (int k = 0; k <= 7; k++)
        {
            Assert.True(Em.mapRating_U.ContainsKey((WORK_TPYE)k), $"no positive work talk for kind {k}");
            Assert.True(Em.mapRating_D.ContainsKey((WORK_TPYE)k), $"no negative work talk for kind {k}");
        }
    }

    [Fact]
    public void Every_answer_the_talks_can_offer_has_a_reaction_for_each_outcome()
    {
        // Collects the answers the rows really use, so an action no talk offers needs no
        // right-answer reaction. The wrong-answer check further down covers all ten decoys on both
        // sides, 20 pairs, whether used or not.
        var rightAnswers = TalkLists().SelectMany(t => (List<ReadyObject>)t[1])
            .SelectMany(r => new[] { r.action1, r.action2, r.action3 }).Where(a => a != ACTION_TYPE.ACT_NONE).Distinct();
        foreach (var act in rightAnswers)
            Assert.True(Em.listReactionEvent.Any(r => r.action1 == act && r.isPositive), $"no right-answer reaction for {act}");

        // decoys are the actions 1 to 10; a wrong answer's reaction also matches the situation's side
        for (int a = 1; a <= 10; a++)
            foreach (bool side in new[] { true, false })
                Assert.True(Em.listReactionEvent.Any(r => (int)r.action1 == a && !r.isPositive && r.isState == side),
                    $"no wrong-answer reaction for {(ACTION_TYPE)a} in a {(side ? "positive" : "negative")} situation");
    }

    // the sub-levels of each work kind, as the schedule ids number them
    public static TheoryData<int, int> WorkKinds => new() { { 0, 4 }, { 1, 4 }, { 2, 5 }, { 3, 4 }, { 4, 7 }, { 5, 1 }, { 6, 4 }, { 7, 1 } };

    [Theory]
    [MemberData(nameof(WorkKinds))]
    public void Every_work_kind_has_a_row_per_sub_level_with_costs_and_rewards_growing(int kind, int subLevels)
    {
        var rows = Em.listWorkSchedule.Where(w => w.typeid == kind).ToList();
        // Compares the order too: the rows of a kind must stand in the file as sub-levels 0, 1, 2
        // and so on, without gaps or repeats. The loop below relies on this when it compares
        // neighbours.
        Assert.Equal(Enumerable.Range(0, subLevels), rows.Select(w => w.typeLV));
        Assert.All(rows, w => Assert.False(string.IsNullOrEmpty(w.title)));
        Assert.All(rows, w => Assert.NotEqual("", Em.GetWorkToSubTitle(kind, w.typeLV)));
        for (int i = 1; i < rows.Count; i++)
        {
            // Leaves the loop at once for this kind; for the others equal neighbours pass, only a
            // drop fails.
            if (kind == (int)WORK_TPYE.WORK_TEAM_HARD) break; // practice subjects are side by side, not steps
            Assert.True(rows[i].costBP >= rows[i - 1].costBP);
            Assert.True(rows[i].base_money >= rows[i - 1].base_money);
            Assert.True(rows[i].base_fan >= rows[i - 1].base_fan);
        }
        // Funding figures are required of the sub-level 0 row only.
        var first = rows[0];
        Assert.True(first.fundMP > 0 && first.fundRate > 0 && first.fundAdd > 0, "funding figures of the sub-level-0 row");
    }

    /// <summary>
    /// The title is fixed for the fund kind, but it is given only when a row with that level
    /// exists, so the table must keep its level 0 row and have no level 1.
    /// </summary>
    [Fact]
    public void The_fund_row_gives_the_investor_meeting_title()
    {
        Assert.Equal("투자설명회", Em.GetWorkToSubTitle((int)WORK_TPYE.WORK_FUND, 0));
        Assert.Equal("", Em.GetWorkToSubTitle((int)WORK_TPYE.WORK_FUND, 1));
    }

    [Fact]
    public void Relation_dialogues_have_both_forms_on_every_line_and_both_directions()
    {
        Assert.True(Em.listRelation_up.Count >= 10 && Em.listRelation_down.Count >= 10);
        foreach (var r in Em.listRelation_up.Concat(Em.listRelation_down))
        {
            foreach (var line in new[] { r.comment1, r.comment2, r.comment3 })
            {
                // Each line holds two forms of the same sentence, and the number of ** marks must
                // agree between them.
                Assert.Equal(2, line.Length);
                Assert.All(line, s => Assert.False(string.IsNullOrWhiteSpace(s)));
                // the nickname sits in the same places in both forms
                Assert.Equal(Count(line[0], "**"), Count(line[1], "**"));
            }
            Assert.All(r.emtionNum, e => Assert.InRange(e, 0, 2));
            Assert.Equal(EVENT_REWARD_TYPE.REWARD_NONE, r.rewardType);
        }
        // Both starting sides are required among the upward dialogues only.
        Assert.Contains(Em.listRelation_up, r => r.startA);
        Assert.Contains(Em.listRelation_up, r => !r.startA);
    }

    /// <summary>
    /// Counts by removal: "a ** b **" shrinks from 9 to 5 characters, and 4 / 2 gives 2. The part
    /// must not be empty, because Replace throws on that.
    /// </summary>
    private static int Count(string s, string part) => (s.Length - s.Replace(part, "").Length) / part.Length;

    [Fact]
    public void Traits_are_balanced_drawable_and_have_unique_names()
    {
        var all = Em.listNormalCharactor.Concat(Em.listRareCharactor).ToList();
        Assert.True(all.Count >= 40);
        Assert.Equal(all.Count, all.Select(t => t.titleName).Distinct().Count());
        // Normal and rare traits share one numbering from 1 with no gap or repeat. The ids are
        // sorted first, so their order in the file is free.
        Assert.Equal(Enumerable.Range(1, all.Count), all.Select(t => t.id).OrderBy(i => i));
        int pos = Em.listNormalCharactor.Count(t => t.isPositive), neg = Em.listNormalCharactor.Count(t => !t.isPositive);
        // Among the normal traits, good and bad ones may differ by at most three in number.
        Assert.InRange(pos - neg, -3, 3);
        Assert.True(Em.listRareCharactor.Count >= 5);
        // a rare idol's first trait comes from the rare list and only triggering traits (type 1) are taken
        Assert.All(Em.listRareCharactor, t => Assert.Equal(1, t.type));
        Assert.Contains(all, t => t.gender == 1);
        Assert.Contains(all, t => t.gender == 0);
        foreach (var t in all)
        {
            // An empty effect list would pass the range check below, so it is ruled out first.
            Assert.NotEmpty(t.effects);
            // "and" binds tighter than "or", so the pattern accepts 0 to 56 and 61 to 89 and
            // refuses 57 to 60.
            Assert.All(t.effects, e => Assert.True((int)e is >= 0 and <= 56 or >= 61 and <= 89, $"{t.titleName}: effect {(int)e}"));
            Assert.False(string.IsNullOrEmpty(t.comment));
            Assert.False(string.IsNullOrEmpty(t.eventText));
        }
    }

    /// <summary>
    /// These are lower limits, so lines can be added freely, and removed only down to the limit.
    /// </summary>
    [Fact]
    public void Chat_lines_and_reward_comments_have_plenty_of_both_kinds()
    {
        Assert.True(Em.listMiniMent_positive.Count >= 30);
        Assert.True(Em.listMiniMent_native.Count >= 20);
        Assert.True(Em.listMsgArea_up.Count >= 20);
        Assert.All(Em.listMiniMent_positive.Concat(Em.listMiniMent_native), s => Assert.False(string.IsNullOrWhiteSpace(s)));
    }

    [Fact]
    public void The_shop_table_sells_the_drawn_hairs_and_outfits_with_six_of_each_owned_from_the_start()
    {
        // Skips the heading and the empty last piece, then parses all the fields as numbers, so
        // any text in a row throws. The eighth field is parsed but not kept.
        string[] lines = TableFixture.ShippedText("starinfo")!.Split('\n');
        var rows = lines.Skip(1).Where(l => l.Length > 0)
            .Select(l => l.Split(',').Select(f => int.Parse(f, System.Globalization.CultureInfo.InvariantCulture)).ToArray())
            .Select(f => (shopID: f[0], type: f[1], pic: f[2], sub: f[3], cost: f[4], man: f[5] == 1, buy: f[6] == 1)).ToList();

        foreach (int type in new[] { 1, 2 })
            foreach (bool man in new[] { true, false })
            {
                var set = rows.Where(r => r.type == type && r.man == man).ToList();
                // Each type has 16 pictures per sex, listed in picture order, which lets the price
                // loop below use positions as picture numbers.
                Assert.Equal(Enumerable.Range(0, 16), set.Select(r => r.pic));
                // Together with the next check, this ties three things: pictures 0 to 5 are owned
                // and free, 6 to 15 are neither.
                Assert.All(set, r => Assert.Equal(r.pic < 6, r.buy));
                Assert.All(set, r => Assert.Equal(r.pic < 6, r.cost == 0));
                // Starts at 7 so that the first pair compared is 6 and 7, the first two with a
                // price. Equal prices pass.
                for (int i = 7; i < set.Count; i++) Assert.True(set[i].cost >= set[i - 1].cost, "prices rise with rarity");
                // women's hairs 0..9 carry the hair tail of the same number
                Assert.All(set, r => Assert.Equal(type == 2 && !man && r.pic < 10 ? r.pic : -1, r.sub));
            }
        Assert.Equal(new[] { 1, 2 }, rows.Where(r => r.type == 3).Select(r => r.shopID));
        Assert.All(rows.Where(r => r.type == 3), r => Assert.True(r.cost > 0 && !r.buy));
        // A shop id must be unique within its type, men's and women's rows taken together, but may
        // come again under another type.
        Assert.Equal(rows.Count, rows.Select(r => (r.type, r.shopID)).Distinct().Count());
    }
}
