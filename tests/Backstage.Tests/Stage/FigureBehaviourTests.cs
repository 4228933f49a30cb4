/*
 * Steps idol figures and the walking crowd frame by frame and checks what their timers do.
 * StageFigure puts one idol on a stage for the blink, mouth, emotion and chat timers; the walk and
 * crowd tests use BuildCrowd, whose manager creates walkers over time and gets each slot back when
 * its walker leaves. A timer fires only once the elapsed time exceeds its period, so a sum of
 * steps equal to the period changes nothing. The random source is fixed in most tests, which makes
 * each drawn period and variant a known number.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Tests.Stage;

/// <summary>The figure's timers and walk, stepped at exact binary frame times so "passes" is unambiguous.</summary>
[Collection("Engine")]
public class FigureBehaviourTests
{
    /// <summary>
    /// Creates idol 1 outside any group and sets the figure up with variant 0. The caller owns the
    /// returned world and must dispose it, because the figure only advances through that world's
    /// Host.
    /// </summary>
    private static (StageWorld w, ActorItem a) StageFigure(ACTOR_TYPE type, QueueRandom? random = null)
    {
        var w = new StageWorld(random ?? new QueueRandom());
        w.Idol(1, -1, look: StageWorld.Look(1, eye: 4, mouth: 9));
        var a = ActorPrefabs.BuildActor(null, "Actor");
        a.SetupData_Stage(type, 0, 1);
        return (w, a);
    }

    [Fact]
    public void Blinking_closes_after_five_seconds_for_a_fifth_of_a_second()
    {
        var (w, a) = StageFigure(ACTOR_TYPE.ACTOR_POSE);
        using var _ = w;
        var open = a.emtionimg[0];
        Assert.NotNull(open);
        // 20 steps of 0.25 s add up to exactly 5.0 s, which equals the first period without
        // passing it.
        w.Host.Step(20, 0.25f);             // 5.0 s: not past the first period yet
        Assert.Same(open, a.eyeObj!.sprite);
        w.Host.Step(1, 0.25f);              // 5.25 s: closed
        Assert.Same(a.emtionimg[1], a.eyeObj.sprite);
        Assert.Equal(0.2f, a.checkTime_blink);
        // One step of 0.25 s outlasts the 0.2 s closure. The default draw of 0.5 then gives 2 + 3
        // x 0.5 = 3.5 s until the next blink.
        w.Host.Step(1, 0.25f);              // open again, the next period drawn from [2, 5]
        Assert.Same(open, a.eyeObj.sprite);
        Assert.Equal(3.5f, a.checkTime_blink);
    }

    [Fact]
    public void A_look_put_together_again_mid_blink_leaves_the_blink_to_finish_open()
    {
        var (w, a) = StageFigure(ACTOR_TYPE.ACTOR_POSE);
        using var _ = w;
        w.Host.Step(21, 0.25f);             // 5.25 s: closed
        Assert.True(a.isBlink);
        // Reassembling shows the open eye while isBlink stays true. The end of the blink must
        // therefore set the open eye outright; swapping the current sprite would close it for the
        // whole next period.
        a.LoadCharactor();                  // the appearance room re-assembles the look
        Assert.Same(a.emtionimg[0], a.eyeObj!.sprite);
        w.Host.Step(1, 0.25f);              // the blink ends: the eye stays open for 2 to 5 s
        Assert.False(a.isBlink);
        Assert.Same(a.emtionimg[0], a.eyeObj.sprite);
        Assert.Equal(3.5f, a.checkTime_blink);
    }

    [Theory]
    [InlineData(ACTOR_TYPE.ACTOR_SING)]
    [InlineData(ACTOR_TYPE.ACTOR_CHAT)]
    [InlineData(ACTOR_TYPE.ACTOR_TEACH)]
    public void The_talking_mouth_alternates_its_two_frames_then_the_own_mouth_returns(ACTOR_TYPE type)
    {
        var (w, a) = StageFigure(type);
        using var _ = w;
        var own = a.mouthSP_backup;
        var seen = new List<int>();
        // Traced in steps of 0.125 s: the first step shows frame 4 and starts its time, the next
        // two reach 0.125 and 0.25 s, which is not past 0.25, and the fourth switches to frame 5.
        // That one is still up at 0.125 s and gives way at 0.25 s, being past 0.2.
        for (int i = 0; i < 6; i++)
        {
            w.Host.Step(1, 0.125f);
            seen.Add(Array.IndexOf(a.emtionimg, a.mouthObj!.sprite));
        }
        // frame 4 for 0.25 s from the first frame, frame 5 for 0.2 s, frame 4 again
        Assert.Equal(new[] { 4, 4, 4, 5, 5, 4 }, seen);
        // The id -1 keeps the idol already loaded, so leaving the talking type must bring back
        // that idol's own mouth.
        a.SetupData_Stage(ACTOR_TYPE.ACTOR_POSE, 1, -1);
        Assert.Same(own, a.mouthObj!.sprite);
    }

    [Fact]
    public void A_dance_keeps_the_own_mouth()
    {
        var (w, a) = StageFigure(ACTOR_TYPE.ACTOR_DANCE);
        using var _ = w;
        // One second covers two full rounds of the 0.45 s talking cycle, so a mouth that did move
        // would have been switched.
        w.Host.Step(8, 0.125f);
        Assert.Same(a.mouthSP_backup, a.mouthObj!.sprite);
    }

    [Fact]
    public void A_second_emotion_changes_the_face_but_not_the_end()
    {
        var (w, a) = StageFigure(ACTOR_TYPE.ACTOR_POSE);
        using var _ = w;
        var open = a.emtionimg[0];
        a.SetEmotionFace(true, null);
        var happy = a.eyeObj!.sprite;
        Assert.Contains(happy, Resources.LoadAll(LookPaths.HappyEye));
        w.Host.Step(6, 0.25f);                       // 1.5 s
        var bubble = new GameObject("bubble");
        // The second call swaps the face and hands over a bubble, but the 2 s still count from the
        // first call. Had they started again, the face would last until 3.5 s.
        a.SetEmotionFace(false, bubble);
        Assert.Contains(a.eyeObj.sprite, Resources.LoadAll(LookPaths.SadEye));
        w.Host.Step(2, 0.25f);                       // 2.0 s: not past yet
        Assert.True(a.isEmotion);
        w.Host.Step(1, 0.25f);                       // 2.25 s: over, 0.75 s after the second began
        Assert.False(a.isEmotion);
        Assert.Same(open, a.eyeObj.sprite);
        Assert.Same(a.mouthSP_backup, a.mouthObj!.sprite);
        // The bubble given with the second call is switched off when the emotion ends, although it
        // was not there at the start.
        Assert.False(bubble.activeSelf);
        Assert.Equal(0f, a.timeSpan_emotion);
    }

    [Fact]
    public void The_chat_clip_changes_after_five_seconds_then_every_two_to_five()
    {
        var (w, a) = StageFigure(ACTOR_TYPE.ACTOR_CHAT);
        using var _ = w;
        Assert.Equal("chat0_0", a.aniName);
        var random = (QueueRandom)Rand.Source;
        // Stops at exactly 5.0 s, so the values pushed next are the ones used by the change on the
        // following step.
        w.Host.Step(20, 0.25f);
        Assert.Equal("chat0_0", a.aniName);
        // the next period 2 + 3 x 0.25 = 2.75 s, then variant 3
        random.Push(0.25, QueueRandom.Int(3, 0, 4));
        w.Host.Step(1, 0.25f);
        Assert.Equal("chat0_3", a.aniName);
        Assert.Equal(2.75f, a.checkTime_chat);
        Assert.Equal(3, a.animator!.GetInteger(AnimatorController.IndexParameter));
        // The redrawn variant goes to the animator and aniName only; pickAniNum still holds the
        // one from setup.
        Assert.Equal(0, a.pickAniNum);
    }

    [Fact]
    public void Stage_mode_layers_variants_and_visibility()
    {
        var (w, a) = StageFigure(ACTOR_TYPE.ACTOR_POSE);
        using var _ = w;
        // a drawn variant keeps the layer; a fixed one puts the figure back on the layer of slot 0
        a.selIndex = 4;
        a.initOrderLayer();
        a.SetupData_Stage(ACTOR_TYPE.ACTOR_SING, -1, -1);
        Assert.Equal("ACTOR5", a.bodyObj!.sortingLayerName);
        // stateImg[0] shows while the figure sings and goes off when it dances.
        Assert.True(a.stateImg[0]!.activeSelf);
        a.selIndex = 0;
        a.SetupData_Stage(ACTOR_TYPE.ACTOR_DANCE, 2, -1);
        Assert.Equal("ACTOR1", a.bodyObj.sortingLayerName);
        Assert.False(a.stateImg[0]!.activeSelf);
        Assert.Equal("dance0_2", a.aniName);
        // a rest drawn with -1 keeps the last variant
        a.SetupData_Stage(ACTOR_TYPE.ACTOR_REST, -1, -1);
        Assert.Equal(2, a.pickAniNum);
        Assert.Equal("rest0_2", a.aniName);
        // A resting figure has no shadow. ACTOR_INIT has to restore it, or the next pose would go
        // without.
        Assert.False(a.shadowImg!.activeSelf);
        // ACTOR_INIT hides the figure and shows it again
        a.SetupData_Stage(ACTOR_TYPE.ACTOR_INIT, -1, -1);
        Assert.True(a.gameObject.activeSelf);
        Assert.True(a.shadowImg.activeSelf);
    }

    [Fact]
    public void A_figure_entering_from_the_right_faces_left_and_walks_to_its_first_stop()
    {
        // draws: move variant, side (right), step 0.3 x 24 = 7.2; later draws take 0.5
        var random = new QueueRandom(0.5, QueueRandom.Int(1, 0, 2), QueueRandom.Float(0.3f, 0.2f, 0.5f));
        using var w = new StageWorld(random);
        w.Idol(1, -1);
        var crowd = ActorPrefabs.BuildCrowd(null);
        var a = crowd.ActorList[2]!.GetComponent<ActorItem>()!;
        // The height belongs to the slot, so it is read before setup; the walk may change x but
        // must keep y and z.
        float y = a.transform.localPosition.y;
        a.SetupData(crowd, 1, 2, ACTOR_TYPE.ACTOR_MOVE);

        Assert.Equal(-1f, a.transform.localScale.x);
        Assert.Equal(new Vector3(20, y, 20), a.transform.localPosition);
        Assert.Equal(new Vector3(-20, y, 20), a.endPos);
        // Starting at x = 20 and going left by 7.2 gives 12.8. The comparison uses three decimals
        // because the steps are floats.
        Assert.Equal(12.8f, a.targetPOS.x, 3);
        Assert.True(a.gameObject.activeSelf);

        // StepUntil returns false after 200 steps, so a figure that never arrives fails the test
        // instead of hanging it.
        Assert.True(w.Host.StepUntil(() => a.selType == ACTOR_TYPE.ACTOR_IDLE_MOVE, 200, 0.5f));
        Assert.Equal(12.8f, a.transform.localPosition.x, 3);
        Assert.Equal(y, a.transform.localPosition.y);
        Assert.Equal(20f, a.transform.localPosition.z);
        Assert.Equal(27.5f, a.checkTime);

        // after the pause the next step goes on towards the exit: 24 x 0.275 = 6.6 further left
        Assert.True(w.Host.StepUntil(() => a.selType == ACTOR_TYPE.ACTOR_MOVE, 200, 0.5f));
        Assert.Equal(12.8f - 6.6f, a.targetPOS.x, 3);
    }

    [Fact]
    public void A_walker_at_the_exit_frees_its_slot()
    {
        using var w = new StageWorld(new QueueRandom());
        w.AddGroup(1);
        w.Idol(1, 1);
        var crowd = ActorPrefabs.BuildCrowd(null);
        crowd.SetupData(ACTOR_TYPE.ACTOR_MOVE, WORK_TPYE.WORK_NONE);
        w.Host.Step(1);
        var a = crowd.ActorList[0]!.GetComponent<ActorItem>()!;
        Assert.Equal(1, crowd.createUnit);
        // Puts the walker 0.3 short of its end point and back into the moving state, so a single
        // step is enough for it to arrive.
        a.transform.localPosition = a.endPos + new Vector3(0.3f, 0, 0);
        a.selType = ACTOR_TYPE.ACTOR_MOVE;
        w.Host.Step(1);
        Assert.False(a.gameObject.activeSelf);
        // Three things must be undone together: the figure hidden, the count lowered and the
        // slot's id set to 0. A leftover id would keep that idol marked as walking.
        Assert.Equal(0, crowd.createUnit);
        Assert.Equal(0, crowd.actorIdolID[0]);
    }

    [Fact]
    public void The_shop_figure_cuts_each_idle_clip_at_nine_tenths()
    {
        using var w = new StageWorld(new QueueRandom { Default = 0.1 });
        w.Idol(1, -1);
        var a = ActorPrefabs.BuildActor(null, "Shop");
        // The shop figure has no crowd, hence the null.
        a.SetupData(null, 1, 0, ACTOR_TYPE.ACTOR_CODI);
        w.Host.Step(1, 0.1f);
        Assert.False(a.isPlay);
        var clip = a.animator!.currentClip!;
        Assert.Equal("idle0_0", clip.name);
        var random = (QueueRandom)Rand.Source;
        random.Default = 0.7;   // the next idle variant: 3
        // idle0_0 lasts 2.4 s: 0.9 of it is 2.16 s
        w.Host.Step(21, 0.1f);
        Assert.Equal("idle0_0", a.animator.currentClip!.name);
        Assert.True(w.Host.StepUntil(() => a.animator.currentClip!.name != "idle0_0", 5, 0.1f));
        Assert.Equal("idle0_3", a.animator.currentClip!.name);
    }

    [Fact]
    public void The_shop_figure_starts_an_idle_clip_over_when_it_draws_the_same_one()
    {
        // every draw gives variant 0: each pick must still cut the clip and start it again
        using var w = new StageWorld(new QueueRandom { Default = 0.1 });
        w.Idol(1, -1);
        var a = ActorPrefabs.BuildActor(null, "Shop");
        a.SetupData(null, 1, 0, ACTOR_TYPE.ACTOR_CODI);
        // The clip's name stays the same here, so a restart can only be seen as normalizedTime
        // falling below its previous value. Reaching 1 would mean the cut at 0.9 was missed.
        int restarts = 0;
        float last = 0f;
        for (int i = 0; i < 100; i++)
        {
            w.Host.Step(1, 0.1f);
            float t = a.animator!.GetCurrentAnimatorStateInfo(0).normalizedTime;
            Assert.Equal("idle0_0", a.animator.currentClip!.name);
            Assert.True(t < 1f, $"frame {i}: the clip ran on to {t}");
            if (t < last) restarts++;
            last = t;
        }
        Assert.InRange(restarts, 3, 5);     // 10 s of clips cut at 2.16 s
    }
}

[Collection("Engine")]
public class CrowdTests
{
    /// <summary>
    /// Pairs each visible slot with the id stored at the same index, so a slot shown with the wrong
    /// or a stale id turns up in the list.
    /// </summary>
    private static List<int> Walking(ActorManager crowd) =>
        crowd.ActorList.Select((s, i) => (s, i)).Where(p => p.s!.activeSelf).Select(p => crowd.actorIdolID[p.i]).ToList();

    [Fact]
    public void Three_members_walk_in_their_own_slots()
    {
        using var w = new StageWorld(new QueueRandom());
        w.AddGroup(1);
        w.AddGroup(2, select: false);
        // Idol 99 of group 2 sits between the members of group 1, so choosing walkers by plain hub
        // position would pick it up.
        w.Idol(11, 1); w.Idol(99, 2); w.Idol(12, 1); w.Idol(13, 1);
        w.Hub.basedata!.selGroup_Index = 1;
        var crowd = ActorPrefabs.BuildCrowd(null);
        crowd.SetupData(ACTOR_TYPE.ACTOR_MOVE, WORK_TPYE.WORK_NONE);
        Assert.Equal(3, crowd.actorMax);
        Assert.True(crowd.isPlay);
        w.Host.Step(1, 0.5f);
        Assert.Equal(new[] { 11 }, Walking(crowd));
        // the next one 5 + 10 x 0.5 = 10 s later
        Assert.Equal(10f, crowd.waitCreate);
        // 22 steps of 0.5 s are 11 s, past the wait of 10 s but not long enough for a second
        // creation.
        w.Host.Step(22, 0.5f);
        Assert.Equal(new[] { 11, 12 }, Walking(crowd));
        w.Host.Step(22, 0.5f);
        Assert.Equal(new[] { 11, 12, 13 }, Walking(crowd));
        // The slot follows the member's position in the group, not the order of creation.
        for (int i = 0; i < 3; i++) Assert.Equal(i + 11, crowd.ActorList[i]!.GetComponent<ActorItem>()!.selID);
        Assert.False(crowd.ActorList[3]!.activeSelf);
    }

    [Fact]
    public void Nine_members_walk_seven_at_a_time_never_twice()
    {
        using var w = new StageWorld();
        // This test runs on the real generator with a fixed seed: many different draws, yet the
        // same run each time.
        Rand.Seed(77);
        w.AddGroup(1);
        for (int i = 0; i < 9; i++) w.Idol(100 + i, 1);
        var crowd = ActorPrefabs.BuildCrowd(null);
        crowd.SetupData(ACTOR_TYPE.ACTOR_MOVE, WORK_TPYE.WORK_NONE);
        Assert.Equal(7, crowd.actorMax);
        for (int k = 0; k < 200; k++)
        {
            w.Host.Step(1, 1f);
            var ids = Walking(crowd);
            // Walkers leave and slots are refilled during these 200 s. With nine members for seven
            // slots, a refill must skip whoever is still out.
            Assert.Equal(ids.Count, ids.Distinct().Count());
            Assert.All(ids, id => Assert.InRange(id, 100, 108));
        }
        Assert.True(crowd.createUnit > 0);
    }

    [Fact]
    public void With_no_group_selected_the_idols_of_no_group_walk()
    {
        using var w = new StageWorld(new QueueRandom());
        w.AddGroup(1, select: false);
        w.Idol(1, 1); w.Idol(2, -1); w.Idol(3, -1);
        // -1 selects the idols whose own group is -1, so idol 1 is passed over although its group
        // exists.
        w.Hub.basedata!.selGroup_Index = -1;
        var crowd = ActorPrefabs.BuildCrowd(null);
        crowd.SetupData(ACTOR_TYPE.ACTOR_MOVE, WORK_TPYE.WORK_NONE);
        Assert.Equal(2, crowd.actorMax);
        // 15 s cover the first walker at once and the second after the 10 s wait.
        w.Host.Step(30, 0.5f);
        Assert.Equal(new[] { 2, 3 }, Walking(crowd));
    }

    [Fact]
    public void No_idol_no_crowd()
    {
        using var w = new StageWorld(new QueueRandom());
        var crowd = ActorPrefabs.BuildCrowd(null);
        crowd.SetupData(ACTOR_TYPE.ACTOR_MOVE, WORK_TPYE.WORK_NONE);
        // isPlay stays false with nobody to show, so the steps that follow must not create a
        // walker.
        Assert.False(crowd.isPlay);
        Assert.Equal(0, crowd.actorMax);
        w.Host.Step(10, 1f);
        Assert.Empty(Walking(crowd));
    }
}
