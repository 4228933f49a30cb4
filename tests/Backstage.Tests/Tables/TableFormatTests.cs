/*
 * Pins down how EventManager turns table text into rows, and which list and id each row gets. Each
 * test swaps a few tables in a TableFixture, loads them all through LoadData, and reads the
 * manager's public lists. Three outcomes are kept apart: a line with the wrong number of fields
 * ends its table, a bad number in a strict column fails the load, and a bad number in a lenient
 * column reads as 0. The last tests cover repeated loads, where the fixture's Reads counts show
 * which tables were asked for again.
 */
using Backstage.GameState;

namespace Backstage.Tests.Tables;

/// <summary>The plain table format shared by every data table, and where each table's rows end up.</summary>
public class TableFormatTests
{
    // ---- how one table is cut into rows ----

    [Theory]
    // a second line with one field too many ends the table before any row
    [InlineData("event_hp", new[] { "a,1,x,2,1,2,3,extra", "b,1,y,2,1,2,3" }, 0)]
    // one field too few, likewise
    [InlineData("event_hp", new[] { "a,1,x,2,1,2", "b,1,y,2,1,2,3" }, 0)]
    // an empty first field ends the table
    [InlineData("event_trust", new[] { "a,1,x,2,1,2,3", ",1,y,2,1,2,3", "c,1,z,2,1,2,3" }, 1)]
    // a trailing empty line ends it quietly after the last row
    [InlineData("event_trust", new[] { "a,1,x,2,1,2,3", "b,0,y,2,1,2,3" }, 2)]
    public void A_table_ends_at_its_first_malformed_line(string table, string[] lines, int rowsKept)
    {
        // The load result is dropped because it differs between the cases: a table left with no
        // rows is a fault, while one that keeps a row or two loads.
        var em = new TableFixture().With(table, lines).Load(out _);
        // Rows are split by their flag, so both lists are joined before counting; in the last case
        // one row lands in each.
        var rows = table == "event_hp" ? em.listHP_U.Concat(em.listHP_D) : em.listTrust_U.Concat(em.listTrust_D);
        Assert.Equal(rowsKept, rows.Count());
    }

    [Fact]
    public void A_malformed_line_with_rows_after_it_ends_the_table_and_is_reported_with_table_and_line()
    {
        // The stray comma gives the second row 8 fields instead of 7. The third row is sound and
        // flagged 0, so an empty down list proves that reading does not pick up again after the
        // bad line.
        var em = new TableFixture()
            .With("event_teamwork", "a,1,first,6,1,2,-1", "b,1,stray, comma,6,1,2,-1", "c,0,third,-1,1,2,-1")
            .Load(out bool ok);

        Assert.True(ok);                  // the table simply ends there, as the format says
        Assert.Single(em.listTeamwork_U); // the rows before the bad line stay
        Assert.Empty(em.listTeamwork_D);
        // file line 3 (the header is line 1) is named in a warning
        Assert.Contains(Backstage.Engine.Log.RecentLines, l => l.Contains("WARN") && l.Contains("event_teamwork") && l.Contains("line 3"));
    }

    [Fact]
    public void A_missing_table_fails_the_load_and_names_the_table()
    {
        // A null text is how the reader reports a file that is not there. The other tables keep
        // their plain rows, so this one is the only cause of the failure.
        var em = new TableFixture().WithText("event_relation", null).Load(out bool ok);

        Assert.False(ok);
        Assert.False(em.isDataLoad);
        Assert.Contains("event_relation", em.LoadError);
        Assert.Contains("missing", em.LoadError);
    }

    [Theory]
    // tables without a lenient rule: a number that does not read stops the load
    [InlineData("event_hp", "a,1,text,two,1,2,3", "column 3")]
    [InlineData("event_trust", "a,1,text,4,1,2,x", "column 6")]
    [InlineData("event_random", "a,1,text,,1,2,?", "column 6")]
    [InlineData("event_msgArea", "0,text,oops", "column 2")]
    [InlineData("event_relation", "1,0,0,a=b,1,c=d,1,e=f,1,none", "column 9")]
    [InlineData("event_Identity", "k,name,1,0,1,text,1,3,fast,ev", "column 8")]
    // a dialogue line needs both forms
    [InlineData("event_relation", "1,0,0,a=b,1,only one form,1,e=f,1,", "column 5")]
    public void A_number_that_does_not_read_outside_the_lenient_columns_fails_loudly(string table, string line, string column)
    {
        var em = new TableFixture().With(table, line).Load(out bool ok);

        Assert.False(ok);
        Assert.NotNull(em.LoadError);
        Assert.Contains(table, em.LoadError);
        Assert.Contains("line 2", em.LoadError);
        Assert.Contains(column, em.LoadError);
    }

    [Fact]
    public void A_faulty_table_keeps_none_of_its_rows_and_the_other_tables_still_load()
    {
        // The first event_hp row is sound, yet it must not show up in the list: a table's rows
        // count only once the whole table has read. miniMent is the last table to be read, so its
        // row shows that loading carries on past a fault.
        var em = new TableFixture()
            .With("event_hp", "a,1,good,2,1,2,3", "b,1,bad,2,1,2,z")
            .With("miniMent", "1,hi")
            .Load(out bool ok);

        Assert.False(ok);
        Assert.Empty(em.listHP_U);
        Assert.Equal(new[] { "hi" }, em.listMiniMent_positive);
    }

    [Fact]
    public void Lenient_columns_read_a_bad_number_as_zero()
    {
        // Each word below sits in a lenient column. Strict columns in the same rows, such as the
        // trait's rate of 2.5, still hold proper numbers, or the load would fail.
        var em = new TableFixture()
            .With("event_work", "k,x,1,text,y,1,z,-1")
            .With("event_reaction", "q,0,1,reaction")
            .With("work_schedule", "1,0,cheap,1.5,a,b,c,d,e,f,g,h,i,title,comment")
            .With("event_relation", "1,x,0,a=b,y,c=d,1,e=f,2,")
            .With("event_Identity", "k,name,1,r,g,text,t,3,2.5,ev")
            .Load();

        // The kind "x" reads as 0, which is WORK_ALBUM, so the row is filed there and not dropped.
        var work = Assert.Single(em.mapRating_U[WORK_TPYE.WORK_ALBUM]);
        Assert.Equal(EVENT_REWARD_TYPE.REWARD_RATING_UP, work.result1);
        // A bad word and -1 are not the same: "z" becomes 0, which is the real action ACT_Skip,
        // while -1 means no action.
        Assert.Equal(ACTION_TYPE.ACT_Skip, work.action2);
        Assert.Equal(ACTION_TYPE.ACT_NONE, work.action3);
        Assert.Equal(ACTION_TYPE.ACT_Skip, Assert.Single(em.listReactionEvent).action1);
        var ws = Assert.Single(em.listWorkSchedule);
        Assert.Equal(0f, ws.costBP);
        Assert.Equal(1.5f, ws.costHP);
        Assert.Equal(0f, ws.fundAdd);
        var rel = Assert.Single(em.listRelation_up);
        Assert.Equal(0, rel.stateCodi);
        // The three emotion numbers were written as y, 1 and 2; only the unreadable one turns into
        // 0.
        Assert.Equal(new[] { 0, 1, 2 }, rel.emtionNum);
        // The rarity "r" reads as 0, so the trait lands in the normal list.
        var trait = Assert.Single(em.listNormalCharactor);
        Assert.Equal((0, 0, 0), (trait.rareVal, trait.gender, trait.type));
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("2", false)]
    [InlineData("-1", false)]
    [InlineData("yes", false)]
    public void A_flag_is_set_only_by_1(string flag, bool expected)
    {
        // Any flag but 1 sends the row to the native list without a fault, even a word such as
        // "yes".
        var em = new TableFixture().With("miniMent", flag + ",line").Load();
        Assert.Equal(expected ? 1 : 0, em.listMiniMent_positive.Count);
        Assert.Equal(expected ? 0 : 1, em.listMiniMent_native.Count);
    }

    [Fact]
    public void A_bar_stands_for_a_comma_in_text_fields_but_trait_names_and_event_texts_keep_it()
    {
        // The relation field goes through two steps: "=" parts it into two forms, and the bar in
        // each form becomes a comma, so "hi| **=hello| **" gives "hi, **" and "hello, **".
        var em = new TableFixture()
            .With("event_hp", "a,1,one| two| three,2,1,2,3")
            .With("work_schedule", "0,0,1,1,1,1,1,1,1,1,1,1,1,big|small,a|b")
            .With("event_Identity", "k,name|bar,1,0,1,comment| here,1,3,1.5,event|text")
            .With("event_relation", "1,0,0,hi| **=hello| **,1,a=b,0,c=d,0,")
            .Load();

        Assert.Equal("one, two, three", em.listHP_U[0].texts);
        Assert.Equal(("big,small", "a,b"), (em.listWorkSchedule[0].title, em.listWorkSchedule[0].comment));
        var trait = em.listNormalCharactor[0];
        Assert.Equal("name|bar", trait.titleName);
        Assert.Equal("comment, here", trait.comment);
        Assert.Equal("event|text", trait.eventText);
        Assert.Equal(new[] { "hi, **", "hello, **" }, em.listRelation_up[0].comment1);
    }

    [Theory]
    [InlineData("", ACTION_TYPE.ACT_NONE)]
    [InlineData("-1", ACTION_TYPE.ACT_NONE)]
    [InlineData("11", ACTION_TYPE.ACT_Sorry)]
    public void Condition_talk_reads_an_empty_third_action_as_none(string field, ACTION_TYPE expected)
    {
        // The fixed part ends in a comma, so an empty field still makes the seventh column and the
        // row is not taken as too short.
        var em = new TableFixture().With("event_hp", "a,0,text,-1,9,10," + field).Load();
        Assert.Equal(expected, em.listHP_D[0].action3);
        Assert.Equal(EVENT_REWARD_TYPE.REWARD_NONE, em.listHP_D[0].result1);
    }

    [Fact]
    public void An_empty_trust_action_is_a_fault_because_that_table_writes_none_as_minus_one()
    {
        // The same shape of row, with an empty seventh field, loads in event_hp; the two tables
        // must not share one rule for this column.
        new TableFixture().With("event_trust", "a,0,text,-1,9,10,").Load(out bool ok);
        Assert.False(ok);
    }

    [Theory]
    [InlineData("", EVENT_REWARD_TYPE.REWARD_NONE)]
    [InlineData("-1", EVENT_REWARD_TYPE.REWARD_NONE)]
    [InlineData("14", EVENT_REWARD_TYPE.REWARD_MP_UP)]
    public void Random_talk_and_reward_comments_read_an_empty_reward_as_none(string field, EVENT_REWARD_TYPE expected)
    {
        // The reward sits in a different place in each table, counted from 0: column 3 in
        // event_random, 2 in event_msgArea and 9 in event_relation.
        var em = new TableFixture()
            .With("event_random", "r,1,text," + field + ",1,2,-1")
            .With("event_msgArea", "0,text," + field)
            .With("event_relation", "0,0,1,a=b,0,c=d,0,e=f,0," + field)
            .Load();
        Assert.Equal(expected, em.listRandomEvent[0].result1);
        Assert.Equal(expected, em.listMsgArea_up[0].result1);
        Assert.Equal(expected, em.listRelation_down[0].rewardType);
    }

    // ---- where rows go and what ids they get ----

    [Fact]
    public void Work_talks_go_by_flag_and_work_kind_and_count_ids_within_their_list()
    {
        // After the key come the work kind, the flag, the text, the reward and three actions. Ids
        // count separately for each pair of flag and kind: rows a and d are both good show talks
        // and get 0 and 1, though two other rows stand between them.
        var em = new TableFixture().With("event_work",
            "a,1,1,show up 0,12,2,1,-1",
            "b,1,0,show down 0,-1,1,5,-1",
            "c,3,1,business up 0,14,2,-1,-1",
            "d,1,1,show up 1,10,2,-1,-1",
            "e,1,0,show down 1,-1,9,-1,-1").Load();

        Assert.Equal(new[] { WORK_TPYE.WORK_SHOW, WORK_TPYE.WORK_BUSINESS }, em.mapRating_U.Keys);
        // A kind without a row under a flag gets no key at all: there is a good business talk but
        // no bad one, so code that looks up a kind here cannot count on finding a list.
        Assert.Equal(new[] { WORK_TPYE.WORK_SHOW }, em.mapRating_D.Keys);
        Assert.Equal(new[] { (0, "show up 0"), (1, "show up 1") }, em.mapRating_U[WORK_TPYE.WORK_SHOW].Select(r => (r.id, r.texts)));
        Assert.Equal(new[] { (0, "show down 0"), (1, "show down 1") }, em.mapRating_D[WORK_TPYE.WORK_SHOW].Select(r => (r.id, r.texts)));
        var up = em.mapRating_U[WORK_TPYE.WORK_BUSINESS][0];
        Assert.Equal((0, EVENT_REWARD_TYPE.REWARD_MP_UP, ACTION_TYPE.ACT_Praise, ACTION_TYPE.ACT_NONE), (up.id, up.result1, up.action1, up.action2));
        Assert.True(up.isPositive);
    }

    [Fact]
    public void Condition_trust_and_teamwork_talks_split_by_flag_with_ids_per_list()
    {
        // The three tables share one layout of seven columns, so the same lines serve for all. The
        // flags alternate, which tells ids counted per list from ids taken from the line: the up
        // rows are the second and fourth but get 0 and 1.
        string[] lines = { "a,0,d0,-1,1,2,3", "b,1,u0,2,1,2,3", "c,0,d1,-1,1,2,3", "d,1,u1,2,1,2,3" };
        var em = new TableFixture().With("event_hp", lines).With("event_trust", lines).With("event_teamwork", lines).Load();

        foreach (var (up, down) in new[] { (em.listHP_U, em.listHP_D), (em.listTrust_U, em.listTrust_D), (em.listTeamwork_U, em.listTeamwork_D) })
        {
            Assert.Equal(new[] { (0, "u0"), (1, "u1") }, up.Select(r => (r.id, r.texts)));
            Assert.Equal(new[] { (0, "d0"), (1, "d1") }, down.Select(r => (r.id, r.texts)));
        }
    }

    [Fact]
    public void Random_talks_and_reactions_keep_every_row_with_the_line_minus_one_as_id()
    {
        // Neither table is split by flag. The id is the row's place counted from 0, header left
        // out, so it equals the index in the list.
        var em = new TableFixture()
            .With("event_random", "a,1,first,10,1,-1,-1", "b,0,second,,2,-1,-1")
            .With("event_reaction", "2,0,1,thanks", "-1,1,0,hmm", "11,0,1,sorry accepted")
            .Load();

        Assert.Equal(new[] { (0, true), (1, false) }, em.listRandomEvent.Select(r => (r.id, r.isPositive)));
        // In event_reaction the action comes first, then isState, then isPositive: "2,0,1,thanks"
        // is ACT_Praise, not a state, and positive.
        Assert.Equal(new[] { (0, ACTION_TYPE.ACT_Praise, false, true), (1, ACTION_TYPE.ACT_NONE, true, false), (2, ACTION_TYPE.ACT_Sorry, false, true) },
            em.listReactionEvent.Select(r => (r.id, r.action1, r.isState, r.isPositive)));
    }

    [Fact]
    public void Reward_comments_go_up_unless_flagged_and_keep_id_zero()
    {
        // The flag works the other way round here: 1 sends a comment down and anything else, such
        // as 2, sends it up, while the other flagged tables take 1 as up. All ids stay 0, so they
        // cannot tell these rows apart.
        var em = new TableFixture().With("event_msgArea", "0,up one,", "1,down one,", "2,up two,").Load();
        Assert.Equal(new[] { "up one", "up two" }, em.listMsgArea_up.Select(r => r.texts));
        Assert.Equal(new[] { "down one" }, em.listMsgArea_down.Select(r => r.texts));
        Assert.All(em.listMsgArea_up.Concat(em.listMsgArea_down), r => Assert.Equal(0, r.id));
    }

    [Fact]
    public void Relation_dialogues_split_by_flag_with_the_line_as_id_and_two_forms_per_line()
    {
        // The id is the data row counted from 1 across both lists, so the only down dialogue has
        // id 2, not 0. The first three columns are the flag, stateCodi and startA; the last is the
        // reward, where 7 is REWARD_TEAMWORK_Down.
        var em = new TableFixture().With("event_relation",
            "1,3,1,a0=a1,1,b0=b1=extra,0,c0=c1,2,",
            "0,0,0,d0=d1,2,e0=e1,2,f0=f1,0,7").Load();

        var up = Assert.Single(em.listRelation_up);
        Assert.Equal((1, true, true, 3), (up.id, up.isPositive, up.startA, up.stateCodi));
        Assert.Equal(new[] { "a0", "a1" }, up.comment1);
        Assert.Equal(new[] { "b0", "b1" }, up.comment2); // a third part is dropped
        Assert.Equal(new[] { "c0", "c1" }, up.comment3);
        Assert.Equal(new[] { 1, 0, 2 }, up.emtionNum);
        var down = Assert.Single(em.listRelation_down);
        Assert.Equal((2, false, EVENT_REWARD_TYPE.REWARD_TEAMWORK_Down), (down.id, down.startA, down.rewardType));
    }

    [Fact]
    public void Traits_go_by_rarity_with_the_line_as_id_and_effects_in_order()
    {
        var em = new TableFixture().With("event_Identity",
            "k1,plain,1,0,2,c1,1,3=61=89,10.5,e1",
            "k2,rare,0,1,0,c2,0,56,7,e2",
            "k3,other,0,2,1,c3,1,,0.25,e3").Load();

        // Ids run over the whole table from 1, so the rare trait in the middle takes 2 and leaves
        // a gap here. TalkContentTests ties shipped trait names to such ids, so a row put in above
        // them would break that test.
        Assert.Equal(new[] { 1, 3 }, em.listNormalCharactor.Select(t => t.id));
        var rare = Assert.Single(em.listRareCharactor);
        Assert.Equal((2, "rare", false, 1, 0, 0, 7f), (rare.id, rare.titleName, rare.isPositive, rare.rareVal, rare.gender, rare.type, rare.rate));
        var plain = em.listNormalCharactor[0];
        // The effects field "3=61=89" is split at "=" and keeps its written order; an empty field,
        // as in k3, gives an empty list and no fault.
        Assert.Equal(new[] { 3, 61, 89 }, plain.effects.Select(e => (int)e));
        Assert.Equal((true, 2, 1, 10.5f, "c1", "e1"), (plain.isPositive, plain.gender, plain.type, plain.rate, plain.comment, plain.eventText));
        Assert.Empty(em.listNormalCharactor[1].effects);
        Assert.Equal(2, em.listNormalCharactor[1].rareVal); // only 1 counts as rare
    }

    [Fact]
    public void Work_schedule_rows_keep_their_fifteen_fields_in_order()
    {
        // Nearly all the numbers differ, so two columns read in the wrong order would show; only
        // base_rank and fundRate share the value 10.
        var em = new TableFixture().With("work_schedule", "4,3,2.5,7.25,10,20,30,1,2,3,1500,10,50,연기연습,대본을 읽습니다.").Load();
        var w = Assert.Single(em.listWorkSchedule);
        Assert.Equal(new object[] { 4, 3, 2.5f, 7.25f, 10f, 20f, 30f, 1f, 2f, 3f, 1500f, 10f, 50f, "연기연습", "대본을 읽습니다." },
            new object[] { w.typeid, w.typeLV, w.costBP, w.costHP, w.base_rank, w.base_money, w.base_fan, w.add_rank, w.add_money, w.add_fan, w.fundMP, w.fundRate, w.fundAdd, w.title, w.comment });
    }

    [Fact]
    public void A_second_load_reads_no_table_again()
    {
        var fx = new TableFixture().With("miniMent", "1,hello");
        // The manager is built by hand because both loads have to go to the same one; the
        // fixture's Load makes a new manager on each call.
        var em = new EventManager(fx.LoadText);
        Assert.True(em.LoadData());
        Assert.True(em.LoadData());

        // This fixes the order of reading as well, since the keys stand in the order in which the
        // tables were first asked for.
        Assert.Equal(TableFixture.Names, fx.Reads.Keys);
        Assert.All(fx.Reads.Values, n => Assert.Equal(1, n));
        // A second load that added its rows again would leave two here.
        Assert.Single(em.listMiniMent_positive);
    }

    [Fact]
    public void A_load_after_a_fault_reads_only_the_tables_that_failed()
    {
        var fx = new TableFixture().WithText("event_hp", null);
        var em = new EventManager(fx.LoadText);
        Assert.False(em.LoadData());

        // The manager reads through fx.LoadText, so a table replaced in the fixture is what it
        // sees on the next load.
        fx.With("event_hp", "a,1,text,2,1,-1,");
        Assert.True(em.LoadData());
        Assert.True(em.isDataLoad);
        Assert.Null(em.LoadError);
        // The failed table was asked for twice, once when it was missing and once after it was put
        // right; event_work had loaded the first time and is left alone.
        Assert.Equal(2, fx.Reads["event_hp"]);
        Assert.Equal(1, fx.Reads["event_work"]);
        Assert.Single(em.listHP_U);
    }
}
