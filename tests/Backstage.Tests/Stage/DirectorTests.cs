/*
 * Checks the directors that stage each kind of work: which idols they place, how many guests and
 * bubbles a rating brings, and which comment a guest makes. Set builds the world, one group, a
 * tile and a stage behind a fake panel. A director's SetupData(panel) then makes the first
 * placement, after which SetStage poses the idols again and SetGuest refreshes the audience. Both
 * refreshes work from the same tile object, so tests change its rating between calls to imitate a
 * stage event.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Tests.Stage;

[Collection("Engine")]
public class DirectorTests
{
    /// <summary>
    /// Two conditions are combined: r above 50, and r / max of at least a half. Both give rateGood,
    /// one alone gives ratebad, neither gives rateMiss. So 50 of 80 fails only the first, 60 of 130
    /// (0.46) only the second, and 50 of 120 (0.42) fails both. 0 of 0 has no valid share and meets
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(50f, 80f, "ratebad")]     // q 0.625
    [InlineData(51f, 80f, "rateGood")]
    [InlineData(50f, 120f, "rateMiss")]
    [InlineData(60f, 130f, "ratebad")]    // above 50 but q below a half
    [InlineData(0f, 0f, "rateMiss")]
    [InlineData(60f, 0f, "rateGood")]     // a tile not yet capped: the share is infinite, not 0
    public void Rating_comment_key(float r, float max, string key)
    {
        Assert.Equal(key, DirectorKit.RatingKey(r, max));
    }

    /// <summary>
    /// Level 10 is the first that counts as popular.
    /// </summary>
    [Theory]
    [InlineData(9, "popDown")]
    [InlineData(10, "popUp")]
    public void Popularity_comment_key(int level, string key)
    {
        Assert.Equal(key, DirectorKit.PopularityKey(new GroupObject { teamPopLv = level }));
    }

    /// <summary>
    /// The lower edge belongs to the higher band: 39.9 still gives 7 guests and 40 already gives
    /// 15, just as 59.9 stays at 15 and 60 moves to 21.
    /// </summary>
    [Theory]
    [InlineData(39.9f, 7, 6)]
    [InlineData(40f, 15, 9)]
    [InlineData(59.9f, 15, 9)]
    [InlineData(60f, 21, 12)]
    [InlineData(80f, 26, 15)]
    public void Guest_and_bubble_bands_of_shows_and_business(float r, int guests, int bubbles)
    {
        Assert.Equal(guests, SingingStageDirector.Audience.GuestsAt(r));
        Assert.Equal(bubbles, SingingStageDirector.Audience.BubblesAt(r));
    }

    [Fact]
    public void The_comment_is_about_popularity_three_times_in_ten()
    {
        var random = new QueueRandom();
        using var w = new StageWorld(random);
        var g = w.AddGroup(1);
        g.teamPopLv = 9;
        var d = new State_Business { _selEvent = new EventObject { rewardPoint = 51f, rewardMax = 80f } };
        // The first draw picks the subject, popularity below 0.3 and rating otherwise; the second
        // picks the text under that key. Here 0.29 with level 9 leads to popDown, and 0.31 further
        // down leads to rateGood, since 51 of 80 is 0.64.
        random.Push(0.29, 0.0);
        Assert.Equal("아직 신인이야", d.GetGuestMent());
        random.Push(0.31, 0.0);
        Assert.Equal("굉장해", d.GetGuestMent());
        g.teamPopLv = 10;
        // At level 10 the key turns to popUp, and 0.999 lands on the last of its texts.
        random.Push(0.1, 0.999);
        Assert.Equal("잘하는데!", d.GetGuestMent());
    }

    /// <summary>A company of six idols in one group and a tile every one of them joins.</summary>
    private static (StageWorld w, StageManager stage, FakePanel panel, EventObject tile) Set(
        WORK_TPYE work, float rating, int lv = 0, int scheduleID = 0, double random = 0.1, int idols = 6)
    {
        // The world is returned undisposed, so each caller must take it over with a using
        // declaration. A default draw of 0.1 passes the chance checks, while tests that pass 0.5
        // can fail some of them.
        var w = new StageWorld(new QueueRandom { Default = random });
        w.Hub.eventMgr!.LoadData();
        w.AddGroup(1).teamPopLv = 3;
        var ids = new List<int>();
        // Ids run from 10 upwards in the order the hub holds them, with men at the odd offsets.
        // Assertions rely on id 10 + i standing in slot i.
        for (int i = 0; i < idols; i++) { w.Idol(10 + i, 1, man: i % 2 == 1); ids.Add(10 + i); }
        var tile = w.Tile(work, rating, 80f, lv, scheduleID, ids.AsEnumerable().Reverse().ToArray());
        var stage = ActorPrefabs.BuildStage(null);
        return (w, stage, new FakePanel { Stage = stage }, tile);
    }

    /// <summary>
    /// Keeps slot order, so results can be compared index by index with ids, clips and positions.
    /// </summary>
    private static List<ActorItem> Shown(StageManager s) => s.IdolActors.Where(a => a!.gameObject.activeSelf).Select(a => a!).ToList();
    private static int Guests(StageManager s) => s.guestMgr!.guestActors.Count(g => g!.gameObject.activeSelf);
    private static List<string> Bubbles(StageManager s) => s.guestMgr!.guestMent.Where(b => b!.gameObject.activeSelf).Select(b => b!._text!.text).ToList();

    /// <summary>
    /// 39.9 and 64 fall in different rating bands, so shows, business and albums grow from 7 to 21
    /// guests. The other kinds have a fixed audience and must give the same counts at both ratings.
    /// Chat lists no bubbles because its guest speaks through guestChatMent, which is not part of
    /// guestMent.
    /// </summary>
    public static IEnumerable<object[]> Kinds() => new[]
    {
        // work, level, schedule id, panel title, idols shown, guests at 39.9 / 64, bubbles at 39.9 / 64
        new object[] { WORK_TPYE.WORK_ALBUM, 0, 0, "싱글앨범일정을 진행합니다", 0, 7, 21, 7, 12 },
        new object[] { WORK_TPYE.WORK_SHOW, 0, 4, "거리공연일정을 진행합니다", 5, 7, 21, 6, 12 },
        new object[] { WORK_TPYE.WORK_BUSINESS, 0, 13, "지역행사일정을 진행합니다", 5, 7, 21, 6, 12 },
        new object[] { WORK_TPYE.WORK_PROMOTION, 0, 8, "인터뷰일정을 진행합니다", 5, 6, 6, 6, 6 },
        new object[] { WORK_TPYE.WORK_IDOL_VISIT, 0, 0, "라디오출연일정을 진행합니다", 5, 8, 8, 7, 7 },
        new object[] { WORK_TPYE.WORK_TEAM_HARD, 1, (int)SCHEDULE_ID.ID_HARD_dance, "댄스연습일정을 진행합니다", 5, 5, 5, 5, 5 },
        new object[] { WORK_TPYE.WORK_CHAT, 0, 0, "상담일정을 진행합니다", 1, 1, 1, 0, 0 },
        new object[] { WORK_TPYE.WORK_REST, 0, 0, "휴식일정을 진행합니다", 5, 0, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_director_places_idols_and_an_audience_by_the_rating(WORK_TPYE work, int lv, int scheduleID, string title, int idols, int guestsLow, int guestsHigh, int bubblesLow, int bubblesHigh)
    {
        var (w, stage, panel, tile) = Set(work, 39.9f, lv, scheduleID);
        using var _ = w;
        var go = new GameObject("Director");
        var d = WorkDirectors.AddDirector(go, work);
        d.SetupData(panel);

        Assert.Equal(title, panel.Title);
        Assert.Same(tile, stage.selEvent);
        Assert.True(stage._backSets[(int)stage.GetWorkStage()]!.activeSelf);
        var shown = Shown(stage);
        Assert.Equal(idols, shown.Count);
        // joining idols in the hub's order (the entry list is reversed), the sixth one left out
        Assert.Equal(Enumerable.Range(10, idols), shown.Select(a => a.selID));
        Assert.Equal(guestsLow, Guests(stage));
        // SetupData seats the guests silently; bubbles first appear with SetGuest.
        Assert.Empty(Bubbles(stage));

        // a stage event at the same rating
        d.SetGuest(false);
        Assert.Equal(guestsLow, Guests(stage));
        Assert.Equal(bubblesLow, Bubbles(stage).Count);

        // a stage event at the higher rating
        tile.rewardPoint = 64f;
        // An album shows no idols, so only its audience is refreshed.
        if (work != WORK_TPYE.WORK_ALBUM) d.SetStage();
        d.SetGuest(false);
        Assert.Equal(idols, Shown(stage).Count);
        Assert.Equal(guestsHigh, Guests(stage));
        var bubbles = Bubbles(stage);
        Assert.Equal(bubblesHigh, bubbles.Count);
        // Album bubbles appear with empty text, whereas for other kinds an empty bubble would mean
        // that no comment was picked.
        if (work == WORK_TPYE.WORK_ALBUM) Assert.All(bubbles, t => Assert.Equal("", t));
        else Assert.All(bubbles, t => Assert.NotEqual("", t));
        Assert.Equal(work == WORK_TPYE.WORK_CHAT, stage.guestMgr!.guestChatMent!.gameObject.activeSelf);
    }

    [Fact]
    public void A_show_refreshes_from_seven_to_fifteen_guests_when_the_rating_reaches_forty()
    {
        var (w, stage, panel, tile) = Set(WORK_TPYE.WORK_SHOW, 39.9f, random: 0.5);
        using var _ = w;
        var d = new GameObject("d").AddComponent<State_Show>();
        d.SetupData(panel);
        Assert.Equal(7, Guests(stage));
        d.SetGuest(false);
        Assert.Equal(7, Guests(stage));
        // At draws of 0.5 not every bubble has to appear, so the band's figure serves as an upper
        // limit here rather than an exact count.
        Assert.True(Bubbles(stage).Count <= 6);
        // The director is not told about the change; SetGuest has to read the rating from the tile
        // again. A step of 0.1 is enough to cross into the next band.
        tile.rewardPoint = 40f;
        d.SetGuest(false);
        Assert.Equal(15, Guests(stage));
        Assert.True(Bubbles(stage).Count <= 9);
    }

    [Fact]
    public void A_dance_refresh_gives_every_dancer_one_variant_on_the_first_layer()
    {
        var (w, stage, panel, tile) = Set(WORK_TPYE.WORK_SHOW, 50f, random: 0.5);
        using var _ = w;
        var d = new GameObject("d").AddComponent<State_Show>();
        d.SetupData(panel);
        var random = (QueueRandom)Rand.Source;
        // 0.8 reads as 80 on a scale of 100. The second value is drawn once for the whole group,
        // so the dancers move in step.
        random.Push(0.8, QueueRandom.Int(2, 0, 4));   // above 70: dance; shared variant 2
        d.SetStage();
        Assert.All(Shown(stage), a =>
        {
            Assert.Equal(ACTOR_TYPE.ACTOR_DANCE, a.selType);
            Assert.Equal("dance0_2", a.aniName);
            // A fixed variant puts a figure on the layer of slot 0, which is why dancers in all
            // five slots share ACTOR1.
            Assert.Equal("ACTOR1", a.bodyObj!.sortingLayerName);
        });
        Assert.Equal(State_Show.Positions.Take(5), Shown(stage).Select(a => a.transform.localPosition));
    }

    [Fact]
    public void A_promotion_has_one_speaker_the_others_sit_and_an_empty_entry_shows_none()
    {
        var (w, stage, panel, tile) = Set(WORK_TPYE.WORK_PROMOTION, 50f, random: 0.5);
        using var _ = w;
        var d = new GameObject("d").AddComponent<State_PR>();
        d.SetupData(panel);
        var shown = Shown(stage);
        // Six idols join but five are shown: one speaker and four seated listeners.
        Assert.Single(shown, a => a.selType == ACTOR_TYPE.ACTOR_CHAT);
        Assert.Equal(4, shown.Count(a => a.selType == ACTOR_TYPE.ACTOR_WAIT_SIT));

        // The five figures from the first setup are still visible at this point, so the second
        // setup has to hide them as well as place nobody.
        tile.entry_idol = new List<int>();
        d.SetupData(panel);
        Assert.Empty(Shown(stage));
    }

    [Fact]
    public void A_rest_shows_rest_clip_i_for_idol_i_and_no_guest()
    {
        var (w, stage, panel, _) = Set(WORK_TPYE.WORK_REST, 70f, idols: 3);
        using var __ = w;
        var d = new GameObject("d").AddComponent<State_Rest>();
        d.SetupData(panel);
        // Refreshes must leave each idol on the clip of its own slot, and a rating of 70, which
        // would fill a show with 21 guests, must still bring none.
        d.SetStage();
        d.SetGuest(false);
        Assert.Equal(new[] { "rest0_0", "rest0_1", "rest0_2" }, Shown(stage).Select(a => a.aniName));
        Assert.Equal(0, Guests(stage));
    }

    /// <summary>
    /// facingLeft is the slot of the one mirrored figure; -1 matches no slot, so in vocal training
    /// everyone faces right.
    /// </summary>
    [Theory]
    [InlineData((int)SCHEDULE_ID.ID_HARD_acting, 1)]
    [InlineData((int)SCHEDULE_ID.ID_HARD_humor, 0)]
    [InlineData((int)SCHEDULE_ID.ID_HARD_vocal, -1)]
    public void Training_facing_holds_through_refreshes(int scheduleID, int facingLeft)
    {
        var (w, stage, panel, _) = Set(WORK_TPYE.WORK_TEAM_HARD, 50f, lv: scheduleID - 17, scheduleID: scheduleID, random: 0.5);
        using var __ = w;
        var d = new GameObject("d").AddComponent<State_Hard>();
        d.SetupData(panel);
        // Repeating the refresh catches a mirror that is lost on a new pose as well as one that is
        // toggled back by every second call.
        for (int k = 0; k < 3; k++)
        {
            d.SetStage();
            d.SetGuest(false);
            for (int i = 0; i < 5; i++)
                Assert.Equal(i == facingLeft ? -1f : 1f, stage.IdolActors[i]!.transform.localScale.x);
        }
        // Humor training is the case with slot 0 mirrored, and that figure is the teacher.
        if (facingLeft == 0) Assert.Equal(ACTOR_TYPE.ACTOR_TEACH, stage.IdolActors[0]!.selType);
    }

    [Fact]
    public void A_training_kind_without_places_stands_everyone_at_the_origin()
    {
        // 5 is not a training id with its own table, so the lookup falls back to zero positions
        // instead of failing.
        Assert.All(State_Hard.PositionsOf(5), p => Assert.Equal(Vector3.zero, p));
        Assert.Equal(State_Hard.DancePositions, State_Hard.PositionsOf((int)SCHEDULE_ID.ID_HARD_dance));
    }

    [Fact]
    public void The_chat_guest_sits_across_the_table_at_every_refresh()
    {
        var (w, stage, panel, _) = Set(WORK_TPYE.WORK_CHAT, 50f, random: 0.5);
        using var __ = w;
        var d = new GameObject("d").AddComponent<State_chat>();
        d.SetupData(panel);
        var guest = stage.guestMgr!.guestActors[0]!;
        // The guest's seat is compared in world space, the idol's in the local space of its
        // parent, so the two constants are not interchangeable.
        Assert.Equal(State_chat.GuestPos, guest.transform.position);
        Assert.Equal(State_chat.IdolPos, stage.IdolActors[0]!.transform.localPosition);
        Assert.Equal(ACTOR_TYPE.ACTOR_CHAT, stage.IdolActors[0]!.selType);
        // A refresh gives the guest a new reaction but must not send it back to its home position.
        d.SetStage();
        d.SetGuest(false);
        Assert.Equal(State_chat.GuestPos, guest.transform.position);
        Assert.True(stage.guestMgr.guestChatMent!.gameObject.activeSelf);
        Assert.NotEqual("", stage.guestMgr.guestChatMent._text!.text);
    }
}
