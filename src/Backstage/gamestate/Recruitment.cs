using Backstage.Engine;

namespace Backstage.GameState;

/// <summary>
/// The rules of recruitment: the free period, the prices of the normal roll, the reserve a roll
/// must leave in hand, the rare candidate's place and the making of one candidate with its traits
/// and look. All arithmetic is single precision, as the stored values are.
/// </summary>
public static class Recruitment
{
    /// <summary>Candidates per roll.</summary>
    public const int CandidateCount = 9;
    /// <summary>Recruitments that cost nothing in a new company.</summary>
    public const int FreeIdols = 4;
    /// <summary>BP and MP a normal roll needs in hand (before its charge) so the schedule can still be paid.</summary>
    public const int ReserveBP = 100;
    public const int ReserveMP = 1000;
    /// <summary>Chance in 100 that a normal roll holds a rare candidate.</summary>
    public const float RareChance = 0.04f;

    /// <summary>The normal roll's price in one currency: base + trunc(count × 0.12 × base), in single precision.</summary>
    public static int Price(int idolCount, int basePrice)
    {
        float share = (float)idolCount * 0.12f;
        float extra = share * (float)basePrice;
        return basePrice + (int)extra;
    }

    /// <summary>The normal roll's price in BP, MP and CP for the hub's idol count.</summary>
    public static int[] NormalPrices(GameManager hub)
    {
        int n = hub.idolList.Count;
        return new[] { Price(n, hub.casting_bp), Price(n, hub.casting_mp), Price(n, hub.casting_cp) };
    }

    /// <summary>Whether the points held cover a normal roll's price.</summary>
    public static bool CanPay(BaseData b, int[] price) => price[0] <= b.bPoint && price[1] <= b.mPoint && price[2] <= b.cPoint;

    /// <summary>Whether the points held (before the charge) keep the schedule's reserve.</summary>
    public static bool HasReserve(BaseData b) => b.bPoint >= ReserveBP && b.mPoint >= ReserveMP;

    /// <summary>The place 0..3 of the rare candidate, or -1 for none: always one in a special roll, rarely one in a normal roll.</summary>
    public static int RarePick(bool isNormal)
    {
        if (!isNormal) return Rand.Range(0, 4);
        return Rand.Range(0f, 100f) <= RareChance ? Rand.Range(0, 4) : -1;
    }

    /// <summary>
    /// One candidate (not registered): abilities of the fixed modest class in the free period,
    /// else of a drawn class; caps, condition, traits and a look from the owned parts; the roll's
    /// price kept on the record. Null when its trait record could not be made.
    /// </summary>
    public static (IdolObject idol, IdentityObj traits)? MakeCandidate(GameManager hub, ShopManager? shop, bool isMan, bool free,
        bool rare, int index, int[] price)
    {
        var im = hub.im;
        var idol = free ? im.MakeRandomStatus(isMan, (int)IDOL_CLASS.CLASS_6) : im.MakeRandomStatus(isMan, -1);
        if (free) rare = false;
        idol.idIdol = index;
        im.SetAbilityMax(idol, rare);
        im.SetHP(idol, rare);
        var traits = hub.identityMgr.CreateReadyChactor(idol, rare);
        if (traits == null) return null;
        shop?.RollRandomLook(traits, idol);
        idol.bpInit = free ? 0 : price[0];
        idol.mpInit = free ? 0 : price[1];
        idol.cpInit = free ? 0 : price[2];
        return (idol, traits);
    }
}

/// <summary>
/// The rules of teaching: the fans and level a target gains from a consumed idol and the price of
/// the transfer; and the star-point price of a trait re-roll.
/// </summary>
public static class Teaching
{
    /// <summary>Fans handed on by a consumed idol of that level: 30 % of its previous level's threshold (none below level 2).</summary>
    public static float Fans(IdolManager im, int consumedLevel)
    {
        if (consumedLevel - 1 < 1) return 0f;
        return im.GetNeedExp(consumedLevel - 1) * 0.3f;
    }

    /// <summary>The target's level after the transfer (only the added fans count against the thresholds).</summary>
    public static int NewLevel(IdolManager im, float addFans, int targetLevel) => im.GetNewLvUP(addFans, targetLevel);

    /// <summary>The price in one currency: b × L × 0.05 + b, to the nearest whole number (what is shown is what is charged).</summary>
    public static int Price(int basePrice, int consumedLevel)
    {
        float p = (float)(basePrice * consumedLevel) * 0.05f + (float)basePrice;
        return (int)MathF.Round(p, MidpointRounding.AwayFromZero);
    }

    /// <summary>The transfer's price in BP, MP and CP.</summary>
    public static int[] Prices(GameManager hub, int consumedLevel) => new[]
    {
        Price(hub.casting_bp, consumedLevel), Price(hub.casting_mp, consumedLevel), Price(hub.casting_cp, consumedLevel),
    };

    /// <summary>Star points of a trait re-roll: 3 for a rare idol, else 1.</summary>
    public static int RerollPrice(IdentityObj? traits) => traits != null && traits.rareNum == 1 ? 3 : 1;
}
