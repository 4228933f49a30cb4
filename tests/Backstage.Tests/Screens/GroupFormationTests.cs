/*
 * Tests the formation popup, where tapping idol cards moves idols in and out of the current group
 * while a fee and the group's teamwork follow. Company builds the world, opens the popup and
 * offers TapIdol and Members to the tests. Taps change the live hub objects at once, but files and
 * points change only on Save, so Cancel and leaving the scene must undo the live changes. The last
 * test builds its own world, because it needs eight free idols and no group.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Screens;
using static Backstage.Tests.GameWorld;

namespace Backstage.Tests.Screens;

[Collection("Engine")]
public sealed class GroupFormationTests
{
    /// <summary>A current group with the starting members A and B (none when asked), and the free idols X and Y.</summary>
    private sealed class Company
    {
        /// <summary>
        /// Company does not dispose this world; each test does so through its own using on c.G.
        /// </summary>
        public readonly GroupWorld G = new();
        public readonly GroupObject Group;
        public readonly Dictionary<string, IdolObject> Idols = new();

        public Company(float teamWork, bool members = true)
        {
            Group = G.AddGroup("하늘", teamWork);
            foreach (var n in new[] { "A", "B" }) Idols[n] = G.AddIdol(n, members ? Group : null);
            foreach (var n in new[] { "X", "Y" }) Idols[n] = G.AddIdol(n);
            // Here A and B were made without a group, so X and Y are pointed at them. The two
            // idols first made under those names stay in the world as free ones.
            if (!members) { Idols["X"] = Idols["A"]; Idols["Y"] = Idols["B"]; }
            // Enough for the dearest case below, 75, 1250 and 75, and saved before opening so that
            // file and memory agree.
            G.Hub.basedata!.bPoint = 500; G.Hub.basedata.mPoint = 9000; G.Hub.basedata.cPoint = 500;
            G.Hub.SaveBaseData();
            G.Open();
            G.Tap(G.Mgr.formationButton!.transform);
            Assert.True(Shown(Form));
        }

        public UI_Group_Formating Form => G.Mgr._groupFormating!;

        /// <summary>Taps an idol's card in whichever list holds it.</summary>
        public void TapIdol(string name)
        {
            // A tap moves the card to the other list, so the same name serves to put an idol in
            // and to take it out.
            string row = "Idol_" + Idols[name].idIdol;
            var t = GroupWorld.Find(Form.targetList_join!.transform, row) ?? GroupWorld.Find(Form.targetList_All!.transform, row)
                ?? throw new InvalidOperationException("no card for " + name);
            G.Tap(t);
        }

        /// <summary>
        /// Read from the live idol list and in its order, which the comparisons without sorting
        /// rely on.
        /// </summary>
        public int[] Members() => G.Hub.idolList.Where(i => i.groupIndex == Group.idGroup).Select(i => i.idIdol).ToArray();
    }

    /// <summary>
    /// An opening member leaving costs 30, 500 and 30 and takes 2 teamwork; a newcomer costs 15,
    /// 250 and 15 and takes 1. So "-A -B +X" costs 30 + 30 + 15 = 75 BP and leaves 20 - 2 - 2 - 1 =
    /// 15 teamwork. Undoing a change gives back its fee and teamwork.
    /// </summary>
    [Theory]
    // taps in order ("-" a member out, "+" an idol in), teamwork at opening -> fee BP/MP/CP and teamwork
    [InlineData(true, "-A", 20f, 30, 500, 30, 18f)]
    [InlineData(true, "-A +A", 20f, 0, 0, 0, 20f)]
    [InlineData(true, "-A +A", 1f, 0, 0, 0, 2f)]         // the drop stops at 0, the return still adds 2
    [InlineData(true, "+X", 20f, 15, 250, 15, 19f)]
    [InlineData(true, "+X -X", 20f, 0, 0, 0, 20f)]
    [InlineData(true, "+X", 0f, 15, 250, 15, -1f)]       // a join has no lower bound
    [InlineData(true, "+X -X", 0f, 0, 0, 0, 0f)]
    [InlineData(true, "-A -B +X", 20f, 75, 1250, 75, 15f)]
    [InlineData(false, "+X +Y -X", 20f, 0, 0, 0, 20f)]   // a group with no members at opening changes for free
    public void Each_change_moves_the_fee_and_teamwork_and_saving_pays_it(bool members, string taps, float teamWork, int bp, int mp, int cp, float after)
    {
        var c = new Company(teamWork, members);
        using var _ = c.G;
        // The sign is only for the reader and is cut off; whether the tap adds or removes depends
        // on where the idol is.
        foreach (var tap in taps.Split(' ')) c.TapIdol(tap[1..]);

        Assert.Equal(new[] { bp, mp, cp }, c.Form.costs);
        Assert.Equal(new[] { bp, mp, cp }.Select(v => v.ToString()), c.Form.costText.Select(t => t!.text));
        Assert.Equal(after, c.Group.teamWork);
        Assert.Equal(c.Members().Length + "/7", c.Form.resultData[0]!.text);
        // nothing is on file before the save
        Assert.Equal(members ? 2 : 0, GroupWorld.Read<IdolObject>("zridol.dat").Count(i => i.groupIndex == c.Group.idGroup));

        c.G.Tap(c.Form, "Save");
        Assert.False(Shown(c.Form));
        var stored = GroupWorld.ReadOne<BaseData>("zrbase.dat");
        Assert.Equal((500 - bp, 9000 - mp, 500 - cp), (stored.bPoint, stored.mPoint, stored.cPoint));
        Assert.Equal(after, GroupWorld.Read<GroupObject>("zrgroup.dat")[0].teamWork);
        // Sorted on both sides, as only who belongs to the group matters here.
        Assert.Equal(c.Members().OrderBy(i => i), GroupWorld.Read<IdolObject>("zridol.dat").Where(i => i.groupIndex == c.Group.idGroup).Select(i => i.idIdol).OrderBy(i => i));
        Assert.Equal((500 - bp).ToString(), c.G.Mgr._topInfo!.bPoint!.text);
    }

    [Fact]
    public void Saving_with_too_few_points_charges_nothing_and_cancel_restores_the_opening()
    {
        var c = new Company(20f);
        using var _ = c.G;
        // One member out and two newcomers in cost 500 + 250 + 250 = 1000 MP, so 999 is short by
        // one.
        c.G.Hub.basedata!.mPoint = 999;                 // BP and CP enough, MP short
        var before = c.Members();
        c.TapIdol("A");
        c.TapIdol("X");
        c.TapIdol("Y");
        c.G.Tap(c.Form, "Save");
        Assert.True(c.G.LogShown);
        Assert.Equal(UI_Group_Formating.CostShortText, c.G.LogText);
        Assert.True(Shown(c.Form));
        Assert.Equal((500, 999, 500), (c.G.Hub.basedata.bPoint, c.G.Hub.basedata.mPoint, c.G.Hub.basedata.cPoint));
        // The file must still name the opening members, even though the live list has changed.
        Assert.Equal(before, GroupWorld.Read<IdolObject>("zridol.dat").Where(i => i.groupIndex == c.Group.idGroup).Select(i => i.idIdol));

        c.G.Mgr._log!.ClickColse();
        c.G.Tap(c.Form, "Cancel");
        Assert.False(Shown(c.Form));
        Assert.Equal(before, c.Members());
        // The three changes had lowered teamwork to 20 - 2 - 1 - 1 = 16, so this shows a real
        // return.
        Assert.Equal(20f, c.Group.teamWork);
        Assert.Equal(before, GroupWorld.Read<IdolObject>("zridol.dat").Where(i => i.groupIndex == c.Group.idGroup).Select(i => i.idIdol));
        Assert.Equal(20f, GroupWorld.Read<GroupObject>("zrgroup.dat")[0].teamWork);
        Assert.Equal(500, GroupWorld.ReadOne<BaseData>("zrbase.dat").bPoint);
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("top menu")]
    public void Leaving_the_scene_with_unpaid_changes_undoes_them(string way)
    {
        var c = new Company(20f);
        using var _ = c.G;
        var before = c.Members();
        c.TapIdol("A");
        c.TapIdol("X");
        // Makes sure there is something to undo; otherwise the checks at the end would pass
        // without any change.
        Assert.NotEqual(before, c.Members());

        if (way == "back key")
        {
            // The key is held for two frames and then released, so that the press is seen and does
            // not stay down for later tests.
            Input.FeedKey(KeyCode.Escape, true);
            c.G.Host.Step(2);
            Input.FeedKey(KeyCode.Escape, false);
            c.G.Host.Step(2);
            Assert.Equal(SceneNames.Home, SceneManager.GetActiveScene().name);
        }
        else
        {
            var top = c.G.Mgr._topInfo!;
            c.G.Tap(top.transform.Find("MenuButton")!);
            c.G.Tap(top._popupMenu!.transform.Find("ToTitle")!);
            c.G.Host.Step(3);
            Assert.Equal(SceneNames.Title, SceneManager.GetActiveScene().name);
        }

        // Read through GameManager.instance, the hub that is current after the scene change.
        Assert.Equal(before, GameManager.instance!.idolList.Where(i => i.groupIndex == c.Group.idGroup).Select(i => i.idIdol));
        Assert.Equal(20f, GameManager.instance.GetGroupObj(c.Group.idGroup)!.teamWork);
        Assert.Equal(before, GroupWorld.Read<IdolObject>("zridol.dat").Where(i => i.groupIndex == c.Group.idGroup).Select(i => i.idIdol));
        Assert.Equal(500, GroupWorld.ReadOne<BaseData>("zrbase.dat").bPoint);
    }

    [Fact]
    public void The_first_group_takes_members_though_the_member_cache_still_holds_every_free_idol()
    {
        using var g = new GroupWorld();
        var idols = Enumerable.Range(0, 8).Select(i => g.AddIdol("아이돌" + i)).ToList();
        // The call itself fills the cache. If the popup took this list for the new group's
        // members, it would not open at 0/7.
        Assert.Equal(8, g.Hub.GetGroupToIdols(-1).Count);            // the cache now holds the free idols
        g.Open();
        g.Tap(g.Mgr._groupCreate!, "CreateButton");
        g.Mgr._groupCreate!.inputgroupName[0]!.text = "새벽별";
        g.Tap(g.Mgr._groupCreate, "Confirm");
        g.Tap(GroupWorld.Find(g.Mgr._groupCreate.layers[2]!.transform, "Formation")!);
        var form = g.Mgr._groupFormating!;
        Assert.True(Shown(form));
        Assert.Equal("0/7", form.resultData[0]!.text);

        var group = g.Hub.groupList[0];
        // Each card is looked up just before its tap, since the earlier taps have changed the
        // lists.
        foreach (var idol in idols) g.Tap(GroupWorld.Find(form.targetList_All!.transform, "Idol_" + idol.idIdol)!);
        // seven join; the eighth finds the group full
        Assert.Equal(7, g.Hub.idolList.Count(i => i.groupIndex == group.idGroup));
        Assert.Equal(-1, idols[7].groupIndex);
        Assert.Equal("7/7", form.resultData[0]!.text);
        Assert.Equal(7, form.countJoin);
        // The two counters must add up to the eight idols: seven joined and one left over.
        Assert.Equal(1, form.countAll);
    }
}
