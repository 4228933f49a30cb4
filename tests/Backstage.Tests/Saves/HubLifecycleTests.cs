/*
 * Follows a hub from its first start to a reset, and what happens when a second one appears.
 * GameWorld supplies the save folder, the clock and the host that steps frames. Adding the
 * component loads at once, while other effects need a step, so the place of each Step call
 * matters.
 */
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Tests.Saves;

[Collection("Engine")]
public class HubLifecycleTests
{
    [Fact]
    public void A_first_start_registers_the_hub_and_saves_a_fresh_company_at_once()
    {
        using var dir = new GameWorld(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        var hub = dir.StartHub();
        var host = dir.Host;
        {
            Assert.Same(hub, GameManager.instance);
            Assert.NotNull(hub.basedata);
            // As a date this is 8 January 2020, 09:00. From then to the start are about 225.7
            // weeks, and rankWeek stands at 226.
            Assert.Equal(43838.375, hub.basedata!.endRankTime_OAdate);
            // game clock 16:08 -> next refresh at 17:00 of that day
            Assert.Equal(new DateTime(2024, 5, 6, 17, 0, 0).ToOADate(), hub.basedata.updateRankTime_OAdate, 9);
            Assert.Equal(226, hub.basedata.rankWeek);
            Assert.True(File.Exists(dir.PathOf("zrbase.dat")));
            Assert.NotNull(hub.eventMgr);
            Assert.Equal(new[] { 1, 1, 1, 1, 7, 1, 1, 1 }, hub.lvWork_count);
            Assert.Equal(7, hub.lvWork_lock![WORK_TPYE.WORK_TEAM_HARD].Count);
            host.Step(1);
            // The weights are read after one frame; the reset below puts a different set in place.
            Assert.Equal(new[] { 1f, 0.9f, 0.8f, 0.7f, 0.6f }, hub.lvWeight);

            var held = hub.idolList;                    // a screen still holding the idol list
            held.Add(new IdolObject { idIdol = 5 });
            // The list must be cleared in place, not replaced, or holders would keep the old
            // records.
            hub.ResetData();
            Assert.Equal(new[] { 1f, 0.85f, 0.7f, 0.65f, 0.5f }, hub.lvWeight);
            Assert.Empty(held);                         // sees it emptied, not the records of before
            Assert.NotNull(hub.basedata);
        }
    }

    [Fact]
    public void A_second_hub_reloads_the_files_into_the_live_one_writes_its_base_back_and_goes()
    {
        using var dir = new GameWorld();
        var hub = dir.StartHub();
        var host = dir.Host;
        {
            hub.basedata!.companyName = "저장됨";
            hub.SaveBaseData();
            hub.orderObj = new OrderObject();         // no goal file: it becomes none
            // Written past the hub, so two idols can only come from a reload.
            SaveFile.Write("zridol.dat", new List<IdolObject> { new() { idIdol = 1 }, new() { idIdol = 2 } });
            hub.basedata.companyName = "저장 안 됨";   // in memory only

            var second = new GameObject("GameManager").AddComponent<GameManager>();
            Assert.Same(hub, GameManager.instance);
            Assert.Equal(2, hub.idolList.Count);
            Assert.Null(hub.orderObj);
            Assert.Equal("저장됨", hub.basedata!.companyName);
            Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<BaseData>("zrbase.dat", out var stored));
            Assert.Equal("저장됨", stored!.companyName);

            // The second hub goes during the next frame; a destroyed component then compares equal
            // to null.
            host.Step(1);
            Assert.True(second == null);
            Assert.Same(hub, GameManager.instance);
        }
    }
}
