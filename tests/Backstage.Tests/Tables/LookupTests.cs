using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Tests.Tables;

/// <summary>The event service's small lookups and its chance test (engine randomness is shared, so one at a time).</summary>
[Collection("Engine")]
public class LookupTests
{
    [Theory]
    [InlineData(0, "앨범작업")]
    [InlineData(3, "사업일정")]
    [InlineData(4, "그룹연습")]
    [InlineData(7, "휴식일정")]
    [InlineData(8, "")]
    [InlineData(-1, "")]
    [InlineData(10, "")]
    public void Work_titles_cover_the_eight_kinds_only(int index, string expected)
    {
        Assert.Equal(expected, new EventManager(_ => null).GetWorkTitle(index));
    }

    [Theory]
    [InlineData(4, 2, "beauty")]        // first row of the kind and level
    [InlineData(4, 5, "")]              // no such level
    [InlineData(10, 0, "투자설명회")]     // the fund kind has its own name whatever the row says
    [InlineData(10, 1, "")]             // ...but only when a row exists
    [InlineData(0, 0, "")]
    public void Sub_titles_come_from_the_first_matching_schedule_row(int type, int lv, string expected)
    {
        var em = new TableFixture().With("work_schedule",
            "4,2,1,1,0,0,0,0,0,0,0,0,0,beauty,first",
            "4,2,1,1,0,0,0,0,0,0,0,0,0,duplicate,second",
            "10,0,0,0,0,0,0,0,0,0,0,0,0,whatever,fund").Load();
        Assert.Equal(expected, em.GetWorkToSubTitle(type, lv));
    }

    /// <summary>Hands out the given [0, 1] fractions in order and records how many were taken.</summary>
    private sealed class Scripted : IRandomSource
    {
        private readonly Queue<float> _next;
        public int Taken;
        public Scripted(params float[] values) { _next = new Queue<float>(values); }
        public double NextDouble() { Taken++; return _next.Dequeue(); }
        public float NextFloatInclusive() { Taken++; return _next.Dequeue(); }
    }

    [Theory]
    // value, manager, first draw fraction, second draw fraction (if taken), result, draws taken
    [InlineData(50f, 0f, 0.49f, 0f, true, 1)]      // 49 < 50
    [InlineData(50f, 0f, 0.5f, 0f, false, 2)]      // 50 is not below 50; manager 0 never saves it
    [InlineData(30f, 100f, 0.5f, 0.999f, true, 2)] // first draw spans 0..60: 30 is not below 30; 99.9 < 100
    [InlineData(30f, 100f, 0.5f, 1f, false, 2)]    // only a second draw of exactly 100 fails a perfect manager
    [InlineData(59f, 100f, 0.98f, 0f, true, 1)]    // 0.98 x 60 = 58.8 < 59
    [InlineData(10f, 40f, 0.5f, 0.39f, true, 2)]   // 42 >= 10, then 39 < 40
    [InlineData(10f, 40f, 0.5f, 0.41f, false, 2)]
    public void The_chance_test_narrows_the_first_draw_by_the_manager_and_gives_a_second_chance(
        float value, float manager, float first, float second, bool expected, int draws)
    {
        var src = new Scripted(first, second);
        using var w = new GameWorld(random: src);
        Assert.Equal(expected, new EventManager(_ => null).GetRandomValue(value, manager));
        Assert.Equal(draws, src.Taken);
    }

    [Fact]
    public void The_default_service_reads_the_shipped_tables_from_the_resources_root()
    {
        string oldRoot = Resources.Root;
        try
        {
            Resources.Root = TableFixture.AssetsRoot();
            var em = new EventManager();
            Assert.True(em.LoadData(), em.LoadError);
            Assert.Equal(ShippedTablesTests.Em.listWorkSchedule.Count, em.listWorkSchedule.Count);
            Assert.Equal(ShippedTablesTests.Em.listRelation_up.Count, em.listRelation_up.Count);
        }
        finally { Resources.Root = oldRoot; }
    }
}
