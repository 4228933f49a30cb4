using Backstage.Engine;
using Backstage.GameState;
using Backstage.Online;
using Backstage.Platform;
using Backstage.Play;
using Backstage.Screens;
using Backstage.Tests.Screens;

namespace Backstage.Tests.Online;

/// <summary>The rewarded-video top-ups of the play screen, with the advert stand-in, through their buttons.</summary>
[Collection("Engine")]
public sealed class TopUpTests
{
    private static (ScreenWorld w, AdsObject ads) Open(AdvertMode mode = AdvertMode.Play, Action<BaseData>? company = null)
    {
        var w = new ScreenWorld();
        AdvertStandIn.Current = new AdvertStandIn(new AdvertSettings { Mode = mode, Seconds = 1f });
        w.StartHub();
        var b = w.Hub.basedata!;
        // no ranking update or week end of its own while the top-ups are tested
        b.rankWeek = w.Hub.GetWeekOf(RankManager.GameNow());
        b.endRankTime_OAdate = RankManager.WeekEnd(w.Hub, b.rankWeek);
        b.updateRankTime_OAdate = w.Hub.GetTimeCur() + 0.02;
        company?.Invoke(b);
        w.Hub.SaveBaseData();
        w.LoadScene(SceneNames.Play);
        w.Step(3);
        var screen = GameWorld.Find<UImgr_play>()!;
        return (w, screen.p_AdsWork!.GetComponent<AdsObject>()!);
    }

    /// <summary>Opens the popup of a kind with the top bar's "+", taps watch, and ends the video by its close button (after it ran out, or at once).</summary>
    private static void Watch(ScreenWorld w, string plus, bool toTheEnd)
    {
        w.TapButton(plus);
        w.Step(1);
        w.TapButton("Watch");
        w.Step(1);
        if (toTheEnd) w.Step(70);
        var overlay = Component.FindObjectOfType<AdvertOverlay>();
        if (overlay != null)
        {
            w.Tap(overlay.closeButton!);
            w.Step(3);
        }
    }

    [Theory]
    // kind, how the video ends, BP before, BP after, MP after, cooling down after
    [InlineData("TopUpBP", AdvertMode.Play, true, 10, 60, 5000, true)]
    [InlineData("TopUpBP", AdvertMode.Play, true, 990, 999, 5000, true)]     // capped at the maximum
    [InlineData("TopUpMP", AdvertMode.Play, true, 10, 10, 5500, true)]
    [InlineData("TopUpBP", AdvertMode.Play, false, 10, 10, 5000, false)]    // skipped
    [InlineData("TopUpBP", AdvertMode.Fail, true, 10, 10, 5000, false)]
    [InlineData("TopUpBP", AdvertMode.NoVideo, true, 10, 10, 5000, false)]
    public void A_finished_video_pays_its_kind_once_and_cools_it_down(string plus, AdvertMode mode, bool toTheEnd, int bpBefore, int bpAfter, int mpAfter, bool cooling)
    {
        var (w, ads) = Open(mode, b => { b.bPoint = bpBefore; b.mPoint = 5000; });
        using (w)
        {
            if (mode == AdvertMode.Fail) w.ExpectError("Video failed to show");
            Watch(w, plus, toTheEnd);
            var b = w.Hub.basedata!;
            Assert.Equal((bpAfter, mpAfter), (b.bPoint, b.mPoint));
            var kind = plus == "TopUpBP" ? AdsObject.FUND_TYPE.TYPE_BP : AdsObject.FUND_TYPE.TYPE_MP;
            Assert.Equal(cooling, AdsObject.Remaining(b, kind, w.Hub.GetTimeCur()).cooling);
            var stored = w.StoredBase()!;
            Assert.Equal((bpAfter, mpAfter), (stored.bPoint, stored.mPoint));
            Assert.False(Input.keysSwallowed);
            Assert.Equal(cooling, GameWorld.Shown(ads.layerEnd));
        }
    }

    [Fact]
    public void The_popup_tells_the_cooldown_and_the_other_kind_stays_ready()
    {
        var (w, ads) = Open();
        using (w)
        {
            // the first opening makes the cooldown list and saves it
            w.TapButton("TopUpBP");
            w.Step(1);
            Assert.Equal(new List<double> { 0, 0 }, w.StoredBase()!.reuseFundTime);
            Assert.Equal("다음 사용까지 [<color=yellow>0분</color>] 남았습니다.", ads.turnInfo!.text);
            w.TapButton("Close");
            w.Step(1);
            Watch(w, "TopUpBP", true);
            w.TapButton("Exit");
            w.Step(1);

            w.Clock.UtcNow = w.Clock.UtcNow.AddMinutes(5);
            w.TapButton("TopUpBP");
            w.Step(1);
            Assert.Equal("BP(사업력) 충전하였습니다.", ads.title!.text);
            Assert.False(GameWorld.Shown(ads.adsBtn));
            Assert.Matches("^다음 사용까지 \\[<color=yellow>(9|10)분</color>\\] 남았습니다\\.$", ads.turnInfo!.text);
            w.TapButton("Close");
            w.Step(1);
            w.TapButton("TopUpMP");
            w.Step(1);
            Assert.Equal("MP(자금) 충전합니다.", ads.title!.text);
            Assert.True(GameWorld.Shown(ads.adsBtn));
            Assert.Equal("+500P", ads.fundData[1]!.text);
        }
    }

    [Fact]
    public void Guards_pay_once_the_kind_of_the_show_and_never_more_than_fifteen_minutes_of_cooldown()
    {
        var (w, ads) = Open(company: b => { b.bPoint = 10; b.mPoint = 1000; });
        using (w)
        {
            var b = w.Hub.basedata!;
            // a second finished callback for the same video pays nothing more
            ads.PopupAds(0);
            ads.HandleShowResult(ShowResult.Finished, AdsObject.FUND_TYPE.TYPE_BP);
            ads.HandleShowResult(ShowResult.Finished, AdsObject.FUND_TYPE.TYPE_BP);
            Assert.Equal(60, b.bPoint);

            // the kind paid is the one the video was shown for, even if the popup changed kind meanwhile
            w.TapButton("Exit");
            w.Step(1);
            w.TapButton("TopUpMP");
            w.Step(1);
            w.TapButton("Watch");
            w.Step(1);
            ads._selType = AdsObject.FUND_TYPE.TYPE_BP;
            w.Step(70);
            w.Tap(Component.FindObjectOfType<AdvertOverlay>()!.closeButton!);
            w.Step(3);
            Assert.Equal((60, 1500), (b.bPoint, b.mPoint));

            // a second watch while one shows does nothing
            Assert.False(ads.isShowing);

            // a clock set back: the cooldown shown never passes fifteen minutes
            b.reuseFundTime![0] = w.Hub.GetTimeCur() + 3.0 / 24;
            Assert.Equal((15, true), AdsObject.Remaining(b, AdsObject.FUND_TYPE.TYPE_BP, w.Hub.GetTimeCur()));
            // a list saved short is made whole when the popup opens
            b.reuseFundTime = new List<double> { 0 };
            ads.PopupAds(1);
            Assert.Equal(2, b.reuseFundTime.Count);
        }
    }

    [Fact]
    public void A_video_finished_after_the_scene_was_left_still_pays_and_saves()
    {
        var (w, _) = Open(company: b => b.bPoint = 10);
        using (w)
        {
            w.TapButton("TopUpBP");
            w.Step(1);
            w.TapButton("Watch");
            w.Step(1);
            // the scene changes under the video (the overlay takes every tap and key, so only code can do this)
            SceneManager.LoadScene(SceneNames.Home);
            w.Step(70);
            var overlay = Component.FindObjectOfType<AdvertOverlay>()!;
            Assert.NotNull(overlay);
            // the back key does nothing while the video shows
            w.Host.PressKey(KeyCode.Escape);
            w.Step(2);
            Assert.Equal(SceneNames.Home, w.ActiveScene);
            w.Tap(overlay.closeButton!);
            w.Step(3);
            Assert.Equal(60, w.Hub.basedata!.bPoint);
            Assert.Equal(60, w.StoredBase()!.bPoint);
        }
    }
}
