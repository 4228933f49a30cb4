/*
 * Plays the casting panel of the idol scene from opening to roll, by tapping the real buttons and
 * then comparing the hub's records with the save files. Company prepares a company with chosen
 * points, idol count and free flag, and OpenCasting brings the panel to its first page. The theory
 * then makes one roll per row and follows either the refusal popup or the nine candidates. The
 * last test checks what a brand-new company sees before any tap.
 */
using Backstage.GameState;
using Backstage.Screens;
using static Backstage.Tests.Idol.IdolSceneWorld;

namespace Backstage.Tests.Idol;

[Collection("Engine")]
public sealed class CastingFlowTests
{
    /// <summary>
    /// The base record is saved at the end of the setup because a refused roll is also checked on
    /// disk, where the untouched starting points must be found.
    /// </summary>
    private static IdolSceneWorld Company(bool free, int idols, int bp, int mp, int cp, int sp, int castingMp = 1000)
        => new(w =>
        {
            for (int i = 0; i < idols; i++) w.AddIdol("아이돌" + i, 2);
            var b = w.Hub.basedata!;
            b.isFirstSticker = free;
            b.bPoint = bp; b.mPoint = mp; b.cPoint = cp; b.goldPoint = sp;
            w.Hub.casting_mp = castingMp;
            w.Hub.SaveBaseData();
        });

    /// <summary>
    /// A company without idols enters with the panel already open, so the scene button is tapped
    /// just when the panel is hidden.
    /// </summary>
    private static void OpenCasting(IdolSceneWorld w)
    {
        if (!w.Cast.gameObject.activeInHierarchy) w.Tap(w.SceneButton("아이돌 모집"));
        Assert.Equal(0, w.Cast.CurrentPage);
    }

    public enum Msg { None, SpecialLocked, NoMoney, NoReserve, NoStar, NoSex }

    private static string Text(Msg m) => m switch
    {
        Msg.SpecialLocked => UI_Idol_Casting.MsgSpecialLocked1 + "4" + UI_Idol_Casting.MsgSpecialLocked2,
        Msg.NoMoney => UI_Idol_Casting.MsgNoMoney,
        Msg.NoReserve => UI_Idol_Casting.MsgNoReserve,
        Msg.NoStar => UI_Idol_Casting.MsgNoStar,
        Msg.NoSex => UI_Idol_Casting.MsgNoSex,
        _ => "",
    };

    /// <summary>
    /// MP follows the same rule as BP: five idols on a base of 1000 pay 1000 + 599 = 1599, as
    /// single precision lands just under 600. The reserve is 100 BP and 1000 MP, so 99 BP or 999 MP
    /// is refused. With 14 BP both the price of 15 and the reserve are missed, and the answer is
    /// NoMoney, so the price is tested first. A special roll costs 5 star points and no BP, MP or
    /// CP.
    /// </summary>
    [Theory]
    // free, idols, BP, MP, CP, SP, special, sex chosen, base MP price -> refusal, BP/MP/CP/SP charged
    [InlineData(true, 0, 100, 1000, 0, 0, false, true, 1000, Msg.None, 0, 0, 0, 0)]          // free, with exactly the reserve in hand
    [InlineData(true, 0, 99, 5000, 0, 0, false, true, 1000, Msg.NoReserve, 0, 0, 0, 0)]      // free but short of the reserve
    [InlineData(true, 2, 500, 5000, 50, 50, true, true, 1000, Msg.SpecialLocked, 0, 0, 0, 0)]
    [InlineData(true, 2, 500, 5000, 50, 50, false, false, 1000, Msg.NoSex, 0, 0, 0, 0)]
    [InlineData(false, 0, 100, 1000, 10, 0, false, true, 500, Msg.None, 10, 500, 10, 0)]      // the reserve is checked before the charge
    [InlineData(false, 5, 500, 5000, 50, 0, false, true, 1000, Msg.None, 15, 1599, 15, 0)]    // 5 idols: 10 + trunc(5 × 0.12 × 10) in single precision (not 16)
    [InlineData(false, 5, 14, 5000, 50, 0, false, true, 1000, Msg.NoMoney, 0, 0, 0, 0)]
    [InlineData(false, 1, 500, 5000, 50, 5, true, true, 1000, Msg.None, 0, 0, 0, 5)]
    [InlineData(false, 1, 500, 5000, 50, 4, true, true, 1000, Msg.NoStar, 0, 0, 0, 0)]
    [InlineData(false, 0, 100, 999, 50, 0, false, true, 500, Msg.NoReserve, 0, 0, 0, 0)]
    public void A_roll_checks_then_makes_then_charges(bool free, int idols, int bp, int mp, int cp, int sp, bool special, bool chooseSex,
        int castingMp, Msg refusal, int paidBp, int paidMp, int paidCp, int paidSp)
    {
        using var w = Company(free, idols, bp, mp, cp, sp, castingMp);
        OpenCasting(w);
        if (chooseSex) w.Tap(w.Cast.btnSex[1]);
        w.Tap(w.ButtonLabelled(w.Cast.layers[0]!, special ? "특별 모집하기" : "모집하기"));

        var b = w.Hub.basedata!;
        var onDisk = Read<BaseData>("zrbase.dat");
        // Memory and file must agree, both after a charge and after a refusal that takes nothing.
        foreach (var rec in new[] { b, onDisk })
        {
            Assert.Equal(bp - paidBp, rec.bPoint);
            Assert.Equal(mp - paidMp, rec.mPoint);
            Assert.Equal(cp - paidCp, rec.cPoint);
            Assert.Equal(sp - paidSp, rec.goldPoint);
        }
        if (refusal != Msg.None)
        {
            Assert.True(w.Cast.popupLog!.gameObject.activeInHierarchy);
            Assert.Equal(Text(refusal), w.Cast.popupLog.comment!.text);
            Assert.Empty(w.Cast.Cards);
            Assert.Equal(0, w.Cast.CurrentPage);
            return;
        }
        Assert.False(w.Cast.popupLog!.gameObject.activeInHierarchy);
        Assert.Equal(1, w.Cast.CurrentPage);
        Assert.Equal(9, w.Cast.Cards.Count);
        // The second sex button was tapped, so no candidate may be a man.
        Assert.All(w.Cast.readyObj, i => Assert.False(i!.isMan));
        int rares = w.Cast.readyCharactor.Count(t => t!.rareNum == 1);
        if (special)
        {
            Assert.Equal(1, rares);
            // A special roll places its one rare candidate among the first four cards.
            Assert.InRange(Array.FindIndex(w.Cast.readyCharactor, t => t!.rareNum == 1), 0, 3);
        }
        else Assert.InRange(rares, 0, free ? 0 : 1);
        if (free)
        {
            // the modest class: every ability from 182/7 up to (not including) 280/7
            Assert.All(w.Cast.readyObj, i => Assert.InRange(i!.vocal, 26, 39));
            Assert.All(w.Cast.readyObj, i => Assert.Equal(0, i!.bpInit));
        }
        Assert.Equal(idols, IdolsOnDisk());   // nothing of a roll is saved but the charge
    }

    /// <summary>
    /// A company that has not saved an idol may have no idol file yet, which counts as zero idols.
    /// </summary>
    private static int IdolsOnDisk() => File.Exists(SaveFile.PathFor("zridol.dat")) ? Read<List<IdolObject>>("zridol.dat").Count : 0;

    [Fact]
    public void A_new_company_enters_with_free_recruitment_open()
    {
        using var w = new IdolSceneWorld();
        Assert.True(w.Cast.gameObject.activeInHierarchy);
        Assert.Equal(0, w.Cast.CurrentPage);
        Assert.Equal("0/30", w.Cast.idolCountText!.text);
        // The first three prices are BP, MP and CP; the fourth, the special roll's star points, is
        // shown as 5 even in the free period.
        Assert.All(w.Cast.costBtn.Take(3), t => Assert.Equal("무료", t!.text));
        Assert.Equal("5", w.Cast.costBtn[3]!.text);
        Assert.True(w.Cast.sexBtn[0]!.activeInHierarchy && w.Cast.sexBtn[1]!.activeInHierarchy);
        Assert.False(w.Cast.sexBtn[2]!.activeInHierarchy);
        Assert.Equal("매니저님\n아이돌을 모집하세요!", w.Ctl._profileCard!.emptyText!.text);
    }
}
