/*
 * Checks how a rating turns into guest reactions, which backdrop belongs to a tile, and how guest
 * figures and speech bubbles show, hide and reset. Apart from the bare formula, each test opens a
 * StageWorld first and then builds its stage, guest or bubble inside it. The world's QueueRandom
 * scripts the draws, so looks and chance reactions come out the same on each run. SetupData on the
 * guest manager takes the number of guests and the tile, and the tests read the result from the
 * figures.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Tests.Stage;

[Collection("Engine")]
public class AudienceTests
{
    /// <summary>
    /// The step is 100 divided by the guests in whole numbers, and the rating divided by it is cut
    /// off, not rounded: 6.65 gives 6. The last two rows are the edges of that division: no guests
    /// would divide by zero, and more than 100 guests would make the step 0.
    /// </summary>
    [Theory]
    [InlineData(50f, 7, 3)]      // 100 div 7 = 14; 50 / 14 = 3.57
    [InlineData(100f, 26, 26)]   // 100 div 26 = 3; 33, capped
    [InlineData(0f, 7, 0)]
    [InlineData(39.9f, 15, 6)]   // 100 div 15 = 6; 6.65
    [InlineData(-10f, 7, 0)]
    [InlineData(80f, 0, 0)]
    [InlineData(80f, 150, 150)]  // more guests than 100: every guest counts as won over
    public void Good_guests_by_rating(float rating, int guests, int good)
    {
        Assert.Equal(good, GusetManager.GoodGuests(rating, guests));
    }

    /// <summary>
    /// For WORK_TEAM_HARD the level picks the room: 0 vocal, 1 and 3 dance, 2 and 6 teaching. Level
    /// 7 and WORK_FUND have no backdrop of their own.
    /// </summary>
    [Theory]
    [InlineData(WORK_TPYE.WORK_SHOW, 0, STAGE_BACK.TYPE_SHOW1)]
    [InlineData(WORK_TPYE.WORK_REST, 0, STAGE_BACK.TYPE_REST_ROOM)]
    [InlineData(WORK_TPYE.WORK_CHAT, 0, STAGE_BACK.TPYE_CHAT)]
    [InlineData(WORK_TPYE.WORK_BUSINESS, 2, STAGE_BACK.TYPE_EVENT_STAGE)]
    [InlineData(WORK_TPYE.WORK_PROMOTION, 0, STAGE_BACK.TYPE_INTERVEIW)]
    [InlineData(WORK_TPYE.WORK_ALBUM, 3, STAGE_BACK.TYPE_RECORD_ROOM)]
    [InlineData(WORK_TPYE.WORK_IDOL_VISIT, 0, STAGE_BACK.TYPE_RADIO)]
    [InlineData(WORK_TPYE.WORK_TEAM_HARD, 0, STAGE_BACK.TYPE_VOCAL_ROOM)]
    [InlineData(WORK_TPYE.WORK_TEAM_HARD, 1, STAGE_BACK.TYPE_DANCE_ROOM)]
    [InlineData(WORK_TPYE.WORK_TEAM_HARD, 3, STAGE_BACK.TYPE_DANCE_ROOM)]
    [InlineData(WORK_TPYE.WORK_TEAM_HARD, 2, STAGE_BACK.TYPE_TEACH_ROOM)]
    [InlineData(WORK_TPYE.WORK_TEAM_HARD, 6, STAGE_BACK.TYPE_TEACH_ROOM)]
    [InlineData(WORK_TPYE.WORK_TEAM_HARD, 7, STAGE_BACK.TYPE_NONE)]
    [InlineData(WORK_TPYE.WORK_FUND, 0, STAGE_BACK.TYPE_NONE)]
    public void Backdrop_of_a_tile(WORK_TPYE work, int lv, STAGE_BACK back)
    {
        using var w = new StageWorld(new QueueRandom());
        var stage = ActorPrefabs.BuildStage(null);
        // GetWorkStage takes no argument and works from selEvent, so the tile has to be set before
        // it is called.
        stage.selEvent = new EventObject { worktype = work, lvWORK = lv };
        Assert.Equal(back, stage.GetWorkStage());
        // TYPE_NONE does not mean an empty stage here: the backdrop that shows is the one worked
        // out from selEvent.
        stage.LoadBackStage(STAGE_BACK.TYPE_NONE);
        // The enum value doubles as the index into _backSets, and below into
        // ActorPrefabs.Backdrops, so these orders have to stay in step.
        for (int i = 0; i < stage._backSets.Length; i++) Assert.Equal(i == (int)back, stage._backSets[i]!.activeSelf);
        // only the backdrop shown has its picture read
        var pictures = stage._backSets.Select(b => b!.GetComponent<SpriteRenderer>()!.sprite?.texture.name).ToArray();
        // A hidden backdrop has no sprite yet and gives null, so a picture read too early would
        // show up in this comparison.
        Assert.Equal(ActorPrefabs.Backdrops.Select((p, i) => i == (int)back ? p : null), pictures);
    }

    [Fact]
    public void Reactions_follow_the_rating_and_only_the_guests_in_use_show()
    {
        // every 40% chance passes, so every guest plays its reaction
        using var w = new StageWorld(new QueueRandom { Default = 0.1 });
        var stage = ActorPrefabs.BuildStage(null);
        var gm = stage.guestMgr!;
        // With 7 guests the step is 100 div 7 = 14, and 50 / 14 gives 3 guests won over: the first
        // three figures show emotion 2, the other four emotion 1.
        gm.SetupData(7, new EventObject { worktype = WORK_TPYE.WORK_SHOW, rewardPoint = 50f }, null);
        var shown = gm.guestActors.Where(g => g!.gameObject.activeSelf).ToList();
        Assert.Equal(7, shown.Count);
        // The guests in use are the first seven of the array, in order, not just any seven.
        Assert.Equal(gm.guestActors.Take(7), shown);
        Assert.Equal(new[] { 2, 2, 2, 1, 1, 1, 1 }, shown.Select(g => (int)g!.backEmotion));
        Assert.All(shown, g => Assert.True(g!.animator!.enabled));
        Assert.All(shown, g => Assert.InRange(g!.animator!.speed, 0.6f, 1.3f));
    }

    /// <summary>
    /// Chat has its own rule. By the general formula 49.9 with three guests would win one over (100
    /// div 3 = 33, 49.9 / 33 = 1.5), yet the chat guest reacts badly. Only guest 0 reacts, and
    /// guest 1 stays idle.
    /// </summary>
    [Theory]
    [InlineData(49.9f, EMOTION_TYPE_GUEST.TYPE_BAD)]
    [InlineData(50f, EMOTION_TYPE_GUEST.TYPE_GOOD)]
    public void The_chat_guest_is_won_over_at_fifty(float rating, EMOTION_TYPE_GUEST reaction)
    {
        using var w = new StageWorld(new QueueRandom { Default = 0.1 });
        var stage = ActorPrefabs.BuildStage(null);
        stage.guestMgr!.SetupData(3, new EventObject { worktype = WORK_TPYE.WORK_CHAT, rewardPoint = rating }, null);
        Assert.Equal(reaction, stage.guestMgr.guestActors[0]!.backEmotion);
        Assert.Equal(EMOTION_TYPE_GUEST.TYPE_IDLE, stage.guestMgr.guestActors[1]!.backEmotion);
    }

    [Fact]
    public void No_guests_in_use_changes_nothing_and_guest_zero_goes_home_on_reset()
    {
        using var w = new StageWorld(new QueueRandom());
        var stage = ActorPrefabs.BuildStage(null);
        var gm = stage.guestMgr!;
        gm.guestMent[2]!.Show("hello");
        gm.guestActors[0]!.gameObject.SetActive(true);
        // With no guests in use the call below must leave at once: the bubble and the figure shown
        // above both stay.
        gm.maxGuest = 0;
        gm.SetRewardToGuestAct(false);
        Assert.True(gm.guestMent[2]!.gameObject.activeSelf);
        Assert.True(gm.guestActors[0]!.gameObject.activeSelf);

        // Moves the guest away from its place, so the reset has something to undo.
        gm.guestActors[0]!.transform.position = new Vector3(0.48f, -5.16f, 0);
        stage.InitActor();
        Assert.Equal(GusetManager.Guest0Home, gm.guestActors[0]!.transform.localPosition);
        Assert.False(gm.guestActors[0]!.gameObject.activeSelf);
        Assert.False(gm.guestMent[2]!.gameObject.activeSelf);
        // re-dressed while shown: the reaction ran; hidden now, its next new look leaves the animator off
        gm.guestActors[0]!.SetupData(EMOTION_TYPE_GUEST.TYPE_GOOD);
        Assert.False(gm.guestActors[0]!.animator!.enabled);
    }

    [Fact]
    public void Guests_in_use_hide_the_bubbles_even_where_no_guest_figure_exists()
    {
        using var w = new StageWorld(new QueueRandom());
        var gm = new GameObject("Audience").AddComponent<GusetManager>();
        // Only a bubble is set up and no figures, while maxGuest says three. Hiding the bubbles
        // must not depend on a figure being there.
        gm.guestMent = new[] { ActorPrefabs.BuildBubble(null, "Ment", "stage/bubble", 34, 0) };
        gm.guestMent[0]!.Show("hello");
        gm.maxGuest = 3;
        gm.SetRewardToGuestAct(false);
        Assert.False(gm.guestMent[0]!.gameObject.activeSelf);
    }

    [Fact]
    public void A_reaction_shown_again_starts_its_clip_over()
    {
        // every draw is the same, so the same controller and variant come back
        using var w = new StageWorld(new QueueRandom { Default = 0.1 });
        var g = ActorPrefabs.BuildGuest(null);
        g.ShowAction(EMOTION_TYPE_GUEST.TYPE_GOOD);
        // Ten steps of 0.05 seconds carry the clip half a second on, so the exact 0 below shows a
        // restart and not a clip that never ran.
        w.Host.Step(10, 0.05f);
        Assert.True(g.animator!.GetCurrentAnimatorStateInfo(0).normalizedTime > 0f);
        g.ShowAction(EMOTION_TYPE_GUEST.TYPE_GOOD);
        Assert.Equal(0f, g.animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void A_new_look_draws_one_hair_cell_for_both_hair_sheets()
    {
        // Int(7, 0, 12) is 7.5 / 12 = 0.625, which lands on cell 7. Only this draw is queued: a
        // second one for the other sheet would take the default 0.5 and land on cell 6.
        using var w = new StageWorld(new QueueRandom(QueueRandom.Int(7, 0, 12)));
        var g = ActorPrefabs.BuildGuest(null);
        g.SetupData(EMOTION_TYPE_GUEST.TYPE_IDLE);
        Assert.Same(Resources.LoadAll(GuestItem.HairSheet)[7], g._hair!.sprite);
        Assert.Same(Resources.LoadAll(GuestItem.HeadSheet)[7], g._hair2!.sprite);
        Assert.Equal(1f, g._hair.color.a);
    }
}
