using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Tests.Idol;

public sealed class RecruitTeachRuleTests
{
    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(4, 100, 148)]        // the fourth contract's next price: 100 + trunc(0.48 × 100)
    [InlineData(5, 10, 15)]          // single precision: 0.6f × 10 is just under 6 (double arithmetic gives 16)
    [InlineData(5, 100, 159)]
    [InlineData(3, 1000, 1359)]
    [InlineData(29, 10, 44)]
    [InlineData(200, 1000, 25000)]
    public void Normal_roll_price_is_computed_in_single_precision(int idols, int basePrice, int expected)
        => Assert.Equal(expected, Recruitment.Price(idols, basePrice));

    [Theory]
    [InlineData(1, 1, 1)]            // a level-1 idol hands on no fans: the level stays
    [InlineData(2, 1, 1)]            // about 11 fans: not above level 1's threshold
    [InlineData(10, 1, 7)]           // 0.3 × (2.65 × 9)^3.7 fans: level 6's threshold is still below them
    [InlineData(10, 40, 40)]         // a target far above keeps its level (only the added fans count)
    public void Transfer_new_level(int consumedLevel, int targetLevel, int expected)
    {
        var im = new IdolManager();
        Assert.Equal(expected, Teaching.NewLevel(im, Teaching.Fans(im, consumedLevel), targetLevel));
    }

    [Fact]
    public void Transfer_fans_are_thirty_percent_of_the_previous_threshold()
    {
        var im = new IdolManager();
        Assert.Equal(0f, Teaching.Fans(im, 1));
        Assert.Equal(MathF.Pow(2.65f * 9, 3.7f) * 0.3f, Teaching.Fans(im, 10));
    }

    [Theory]
    [InlineData(30, 20, 60)]
    [InlineData(10, 1, 11)]          // 10.5: halves go up
    [InlineData(5, 6, 7)]            // 6.5
    [InlineData(1000, 1, 1050)]
    [InlineData(10, 10, 15)]
    [InlineData(1000, 99, 5950)]
    public void Transfer_price_is_the_nearest_whole_number(int basePrice, int consumedLevel, int expected)
        => Assert.Equal(expected, Teaching.Price(basePrice, consumedLevel));

    [Fact]
    public void Special_rolls_always_place_one_rare_among_the_first_four_and_normal_rolls_rarely()
    {
        Rand.Seed(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            int r = Recruitment.RarePick(false);
            Assert.InRange(r, 0, 3);
            seen.Add(r);
        }
        Assert.Equal(4, seen.Count);
        int rare = 0;
        for (int i = 0; i < 20000; i++)
            if (Recruitment.RarePick(true) != -1) rare++;
        Assert.InRange(rare, 0, 40);   // 0.04 in 100: about 8 in 20000
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    public void Reroll_costs_three_for_a_rare_idol(int? rareNum, int price)
        => Assert.Equal(price, Teaching.RerollPrice(rareNum is int r ? new IdentityObj { rareNum = r } : null));
}
