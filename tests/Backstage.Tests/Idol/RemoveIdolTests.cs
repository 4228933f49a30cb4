/*
 * Removes an idol from a running season and checks what is left, in the return value and in the
 * save files read back from disk. Company builds a season whose records name the members, saves
 * it, and then starts logging the names of files written. Each test calls RemoveIdolEverywhere on
 * that hub and compares the reloaded records with the members who stay. The outcome depends on who
 * leaves: the main idol, another member, the last member or an idol outside the group.
 */
using Backstage.GameState;
using Backstage.Tests.Widgets;

namespace Backstage.Tests.Idol;

/// <summary>
/// SaveFile.Written is static, so these tests must not overlap with others that set it; xUnit runs
/// the classes of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class RemoveIdolTests
{
    /// <summary>A running season of a group: board tiles, goals and relations that name its members.</summary>
    private sealed class Company : IDisposable
    {
        public readonly WidgetWorld W = new();
        public readonly GroupObject Group;
        public readonly List<IdolObject> Members = new();
        public readonly IdolObject Outsider;
        public readonly List<string> Writes = new();

        public Company(int members)
        {
            var hub = W.Hub;
            Group = W.AddGroup("별빛");
            hub.SelectGroup(Group.idGroup);
            for (int i = 0; i < members; i++) Members.Add(W.AddIdol("멤버" + i, 3, group: Group, traits: new[] { 1, 2 }));
            Outsider = W.AddIdol("외부", 2);
            foreach (var a in hub.idolList)
            {
                // Each idol, the outsider included, holds a relation to each other one, so whoever
                // leaves has an entry to be cleared in the maps of those who stay.
                a.relationship = new Dictionary<int, float>();
                foreach (var b in hub.idolList) if (b != a) a.relationship[b.idIdol] = 40;
            }
            hub.InitGroupInIdol();
            hub.seasonObj = new NewSeasonObj { designType = (int)GAME_DESIGN.DESIGN_SHOW, idolID = Members[0].idIdol };
            var ids = Members.Select(m => m.idIdol).ToList();
            // The three lists are separate copies running in parallel. Each data value is the
            // idol's own id as a float, so dropping the wrong position in one list shows up as a
            // mismatch.
            hub.eventList.Add(new EventObject { eventID = 1, entry_idol = new List<int>(ids), resultIdolsID = new List<int>(ids), resultIdols_data = ids.Select(i => (float)i).ToList() });
            hub.eventList.Add(new EventObject { eventID = 2 });
            // Slots 0 and 2 name idols: the first and the last member. Slot 1 holds the same
            // number as slot 0, but under a goal type where it is not an idol id, so a removal
            // that ignores the type would change it.
            hub.orderObj = new OrderObject
            {
                list_types = new List<int> { (int)ORDER_TYPE.ORDER_VOCAL, (int)ORDER_TYPE.ORDER_SHOW_NUM, (int)ORDER_TYPE.ORDER_IDOL_LV },
                list_typeID = new List<int> { Members[0].idIdol, Members[0].idIdol, ids[^1] },
                list_targetData = new List<float> { 60, 3, 5 }, list_initData = new List<float> { 40, 0, 3 }, list_counting = new List<float> { 0, 0, 0 },
            };
            // The files must exist before the removal: the outsider test reads the season file
            // back and Read fails unless it loads.
            hub.SaveIdolData(); hub.SaveNewSeason(); hub.SaveEventData(); hub.SaveOrder();
            // Despite its name, selIdol_index holds an idol id here, not a list position.
            hub.basedata!.selIdol_index = Members[0].idIdol;
            hub.SaveBaseData();
            // Hooked up only after the saves above, so Writes lists just what the removal writes.
            SaveFile.Written = name => Writes.Add(name);
        }

        public void Dispose()
        {
            SaveFile.Written = null;
            W.Dispose();
        }
    }

    private static T Read<T>(string file) where T : class
    {
        Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<T>(file, out var v));
        return v!;
    }

    [Theory]
    [InlineData(3, 0, SEASON_AFTER_LEAVE.MAIN_IDOL_REDRAWN)]   // the selected idol and main idol, others remain
    [InlineData(3, 2, SEASON_AFTER_LEAVE.SEASON_KEPT)]         // another member
    [InlineData(1, 0, SEASON_AFTER_LEAVE.SEASON_ENDED)]        // the last member
    public void A_leaving_idol_is_gone_from_every_record_and_file(int members, int leaver, SEASON_AFTER_LEAVE expected)
    {
        using var c = new Company(members);
        var hub = c.W.Hub;
        var gone = c.Members[leaver];
        int id = gone.idIdol;

        Assert.Equal(expected, hub.RemoveIdolEverywhere(id));

        // the idol file is written before the trait file
        Assert.True(c.Writes.IndexOf("zridol.dat") >= 0 && c.Writes.IndexOf("zridol.dat") < c.Writes.IndexOf("zrIdentity.dat"),
            string.Join(",", c.Writes));
        Assert.DoesNotContain(Read<List<IdolObject>>("zridol.dat"), i => i.idIdol == id);
        Assert.DoesNotContain(Read<List<IdentityObj>>("zrIdentity.dat"), t => t.idolid == id);
        foreach (var other in Read<List<IdolObject>>("zridol.dat"))
            Assert.False(other.relationship?.ContainsKey(id) ?? false);
        // With leaver 0 the selected idol is the one who goes, so the selection falls to -1;
        // otherwise it stays on member 0.
        Assert.Equal(leaver == 0 ? -1 : c.Members[0].idIdol, Read<BaseData>("zrbase.dat").selIdol_index);

        var season = Read<NewSeasonObj>("zrNewSeason.dat");
        var events = Read<List<EventObject>>("zrevent.dat");
        var remaining = c.Members.Where(m => m != gone).Select(m => m.idIdol).ToList();
        if (expected == SEASON_AFTER_LEAVE.SEASON_ENDED)
        {
            // With one member nobody can take over: the season fields go to -1, the tiles are
            // emptied and the goal file is deleted, so the checks further down have nothing to
            // read.
            Assert.Equal(-1, season.designType);
            Assert.Equal(-1, season.idolID);
            Assert.Empty(events);
            Assert.False(File.Exists(c.W.PathOf("zrOrder.dat")));
            return;
        }
        // When member 0 of three leaves, the new main idol may be member 1 or 2, so membership is
        // checked and not one fixed id.
        Assert.Contains(season.idolID, remaining.Append(leaver == 0 ? -99 : c.Members[0].idIdol));
        Assert.NotEqual(id, season.idolID);
        var tile = events.Single(e => e.eventID == 1);
        Assert.Equal(remaining, tile.entry_idol);
        Assert.Equal(remaining, tile.resultIdolsID);
        Assert.Equal(remaining.Select(i => (float)i), tile.resultIdols_data!);
        var goals = Read<OrderObject>("zrOrder.dat");
        Assert.DoesNotContain(id, new[] { goals.list_typeID![0], goals.list_typeID[2] });
        // Exactly one of the two slots named the leaver: slot 0 for leaver 0, slot 2 for leaver 2.
        // That slot must now hold a member who stays.
        Assert.All(new[] { goals.list_typeID[0], goals.list_typeID[2] }, g => Assert.Contains(g, remaining));
        // a work-count goal holds a work kind, not an idol: it is left alone
        Assert.Equal(c.Members[0].idIdol, goals.list_typeID[1]);
    }

    [Fact]
    public void An_idol_outside_the_season_leaves_it_untouched()
    {
        using var c = new Company(2);
        var hub = c.W.Hub;
        Assert.Equal(SEASON_AFTER_LEAVE.SEASON_KEPT, hub.RemoveIdolEverywhere(c.Outsider.idIdol));
        Assert.Equal(c.Members[0].idIdol, Read<NewSeasonObj>("zrNewSeason.dat").idolID);
        // The outsider is on no tile and in no goal, so neither file is written again.
        Assert.DoesNotContain("zrevent.dat", c.Writes);
        Assert.DoesNotContain("zrOrder.dat", c.Writes);
        Assert.Equal(SEASON_AFTER_LEAVE.SEASON_KEPT, hub.RemoveIdolEverywhere(c.Outsider.idIdol));   // gone already: nothing happens
    }
}
