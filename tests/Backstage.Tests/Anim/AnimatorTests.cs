using System.Collections;
using Backstage.Engine;

namespace Backstage.Tests.Anim;

/// <summary>A sprite-and-colour target for clips, standing in for a renderer.</summary>
public sealed class FakeGraphic : Component, IAnimatableGraphic
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
}

/// <summary>Runs a piece of game code inside its Update, on the frame asked for.</summary>
public sealed class FrameHook : Component
{
    public Action<FrameHook>? onUpdate;
    protected override void Update() { var a = onUpdate; onUpdate = null; a?.Invoke(this); }
}

[Collection("Engine")]
public sealed class AnimatorTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    // clip 0 plays once over 1 s; clip 1 loops every 0.5 s; clip 2 keys the graphic kinds
    private const string FigureJson = """
    {"clips":[
      {"name":"once","length":1.0,"loop":false,"tracks":[
        {"path":"arm","prop":"rot","keys":[{"t":0,"v":0},{"t":1.0,"v":90}]}]},
      {"name":"loop","length":0.5,"loop":true,"tracks":[
        {"path":"arm","prop":"pos.x","keys":[{"t":0,"v":0},{"t":0.5,"v":1}]}]},
      {"name":"skin","length":1.0,"loop":false,"tracks":[
        {"path":"arm/hand","prop":"alpha","keys":[{"t":0,"v":1},{"t":1.0,"v":0}]},
        {"path":"arm/hand","prop":"tint","keys":[{"t":0,"s":"#FF000080"},{"t":0.5,"s":"#00FF00FF"}]},
        {"path":"arm/hand","prop":"sprite","keys":[{"t":0,"s":"ui/dice#face_3"},{"t":0.5,"s":"ui/dice#face_5"}]},
        {"path":"badge","prop":"active","keys":[{"t":0,"v":1},{"t":0.5,"v":0}]},
        {"path":"no/such/child","prop":"rot","keys":[{"t":0,"v":5}]}]}
    ]}
    """;

    private const string OtherJson = """
    {"clips":[{"name":"other","length":2.0,"loop":false,"tracks":[
      {"path":"","prop":"scale.y","keys":[{"t":0,"v":1},{"t":2.0,"v":3}]}]}]}
    """;

    public sealed class Figure
    {
        public GameObject root = null!, arm = null!, hand = null!, badge = null!, other = null!;
        public Animator animator = null!;
        public FrameHook hook = null!;
        public FakeGraphic handGraphic = null!, otherGraphic = null!;
        public AnimatorController main = null!, second = null!;
    }

    private static Figure MakeFigure()
    {
        var f = new Figure
        {
            main = AnimatorController.Parse(FigureJson, "figure"),
            second = AnimatorController.Parse(OtherJson, "other"),
        };
        f.root = new GameObject("fig");
        f.arm = new GameObject("arm"); f.arm.transform.SetParent(f.root.transform, false);
        f.hand = new GameObject("hand"); f.hand.transform.SetParent(f.arm.transform, false);
        f.badge = new GameObject("badge"); f.badge.transform.SetParent(f.root.transform, false);
        f.other = new GameObject("other"); f.other.transform.SetParent(f.root.transform, false);
        f.handGraphic = f.hand.AddComponent<FakeGraphic>();
        f.otherGraphic = f.other.AddComponent<FakeGraphic>();
        f.hook = f.root.AddComponent<FrameHook>();
        f.animator = f.root.AddComponent<Animator>();
        f.animator.runtimeAnimatorController = f.main;
        return f;
    }

    private static float Norm(Animator a) => a.GetCurrentAnimatorStateInfo(0).normalizedTime;

    public static TheoryData<string, Action<Figure>, string, float> Changes() => new()
    {
        { "a new AniIndex", f => f.animator.SetInteger("AniIndex", 1), "loop", 0f },
        { "another controller", f => f.animator.runtimeAnimatorController = f.second, "other", 0f },
        { "the same controller again", f => f.animator.runtimeAnimatorController = f.main, "once", 0f },
        { "the object shown again", f => { f.root.SetActive(false); f.root.SetActive(true); }, "once", 0f },
        { "the animator enabled again", f => { f.animator.enabled = false; f.animator.enabled = true; }, "once", 0f },
        { "AniIndex set to the value it has", f => f.animator.SetInteger("AniIndex", 0), "once", 0.5f },
        { "a speed change", f => f.animator.speed = 2f, "once", 0.5f },
    };

    /// <summary>Half-way through clip 0, a change made during Update is seen by code later in that same frame.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Changes_restart_at_zero_within_the_same_frame(string change, Action<Figure> act, string clip, float normalized)
    {
        var f = MakeFigure();
        _host.Step(31); // the first frame shows time 0, then 30 frames of 1/60 s
        Assert.Equal(0.5f, Norm(f.animator), 3);
        float seenInFrame = -1f; string seenClip = "";
        f.hook.onUpdate = h =>
        {
            act(f);
            seenInFrame = Norm(f.animator);
            seenClip = f.animator.GetCurrentAnimatorStateInfo(0).name;
        };
        _host.Step();
        Assert.True(f.animator.GetCurrentAnimatorStateInfo(0).IsName(clip), $"{change}: playing {seenClip}");
        Assert.Equal(normalized, seenInFrame, 3);
    }

    /// <summary>
    /// The idle loop and the touch mark wait for 0.9 of the clip they just started; a wait begun
    /// after a finished one-shot must not end at once on the old clip's time.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wait_for_09_started_with_a_new_clip_waits_for_the_new_clip(bool sameController)
    {
        var f = MakeFigure();
        _host.Step(90);
        Assert.Equal(1f, Norm(f.animator)); // the one-shot holds at its end
        int startFrame = -1, doneFrame = -1;
        IEnumerator Wait()
        {
            yield return new WaitUntil(() => f.animator.GetCurrentAnimatorStateInfo(0).normalizedTime >= 0.9f);
            doneFrame = Time.frameCount;
        }
        f.hook.onUpdate = h =>
        {
            f.animator.runtimeAnimatorController = sameController ? f.main : f.second;
            startFrame = Time.frameCount;
            h.StartCoroutine(Wait());
        };
        _host.Step(200);
        float length = sameController ? 1f : 2f;
        Assert.True(doneFrame > startFrame, "the wait ended on the old clip");
        Assert.InRange((doneFrame - startFrame) * Dt, 0.9f * length, 0.9f * length + 3 * Dt);
    }

    /// <summary>clip, speed, seconds played after the first frame, normalized time, the keyed value.</summary>
    [Theory]
    [InlineData(0, 1f, 0.5f, 0.5f, 45f)]    // one-shot, half-way
    [InlineData(0, 1f, 2.0f, 1.0f, 90f)]    // one-shot holds 1 and its last key
    [InlineData(0, 2f, 0.25f, 0.5f, 45f)]   // speed doubles the pace
    [InlineData(0, 0f, 0.5f, 0.0f, 0f)]     // speed 0 holds the first pose
    [InlineData(1, 1f, 0.25f, 0.5f, 0.5f)]  // loop, first pass
    [InlineData(1, 1f, 0.75f, 1.5f, 0.5f)]  // loop counts passes from its start
    [InlineData(1, 1f, 2.1f, 4.2f, 0.2f)]
    public void Normalised_time_and_pose(int clip, float speed, float seconds, float normalized, float value)
    {
        var f = MakeFigure();
        f.animator.SetInteger("AniIndex", clip);
        f.animator.speed = speed;
        _host.Step(1 + (int)MathF.Round(seconds / Dt));
        Assert.Equal(normalized, Norm(f.animator), 2);
        float got = clip == 0 ? f.arm.transform.localRotationZ : f.arm.transform.localPosition.x;
        Assert.Equal(value, got, 2);
    }

    [Fact]
    public void An_animator_shown_by_another_animators_key_starts_over_in_the_same_frame()
    {
        // the figure's clip shows its touch mark at once; the mark has a clip of its own
        var figure = new GameObject("fig");
        var mark = new GameObject("mark");
        mark.transform.SetParent(figure.transform, false);
        var markAnimator = mark.AddComponent<Animator>();
        markAnimator.runtimeAnimatorController = AnimatorController.Parse("""
            {"clips":[{"name":"pop","length":1.0,"loop":false,"tracks":[
              {"path":"","prop":"pos.x","keys":[{"t":0,"v":5},{"t":1.0,"v":9}]}]}]}
            """, "mark");
        _host.Step(70);
        Assert.Equal(9f, mark.transform.localPosition.x, 3);     // played to its end
        mark.SetActive(false);
        var show = AnimatorController.Parse("""
            {"clips":[{"name":"tap","length":1.0,"loop":false,"tracks":[
              {"path":"mark","prop":"active","keys":[{"t":0,"v":1}]}]}]}
            """, "tap");
        var figureAnimator = figure.AddComponent<Animator>();
        figureAnimator.runtimeAnimatorController = show;
        float drawnAt = float.NaN;
        GameLoop.AfterLateUpdate += () => { if (float.IsNaN(drawnAt)) drawnAt = mark.transform.localPosition.x; };
        _host.Step();
        Assert.True(mark.activeSelf);
        Assert.Equal(5f, drawnAt, 3);                            // drawn at its start, never in its old end pose
        Assert.Equal(0f, Norm(markAnimator));
        _host.Step(30);                                          // half-way
        Assert.Equal(7f, mark.transform.localPosition.x, 2);
    }

    [Fact]
    public void A_disabled_animator_holds_its_time_and_pose()
    {
        var f = MakeFigure();
        _host.Step(31);
        f.animator.enabled = false;
        _host.Step(30);
        Assert.Equal(0.5f, Norm(f.animator), 3);
        Assert.Equal(45f, f.arm.transform.localRotationZ, 2);
    }

    [Fact]
    public void A_clip_changes_only_what_it_names()
    {
        var f = MakeFigure();
        f.arm.transform.localPosition = new Vector3(3, 4, 5);
        f.arm.transform.localScale = new Vector3(2, 2, 1);
        f.other.transform.localPosition = new Vector3(7, 8, 0);
        f.other.transform.localRotationZ = 12;
        f.otherGraphic.color = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        f.root.transform.localScale = new Vector3(-1, 1, 1); // the figure faces left
        _host.Step(31);
        Assert.Equal(45f, f.arm.transform.localRotationZ, 2);
        Assert.Equal(new Vector3(3, 4, 5), f.arm.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 1), f.arm.transform.localScale);
        Assert.Equal(new Vector3(7, 8, 0), f.other.transform.localPosition);
        Assert.Equal(12f, f.other.transform.localRotationZ);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), f.otherGraphic.color);
        Assert.Equal(new Vector3(-1, 1, 1), f.root.transform.localScale);

        // the looping clip moves x only
        f.animator.SetInteger("AniIndex", 1);
        _host.Step(16);
        Assert.Equal(0.5f, f.arm.transform.localPosition.x, 2);
        Assert.Equal(4f, f.arm.transform.localPosition.y);
        Assert.Equal(45f, f.arm.transform.localRotationZ, 2); // left as the last clip put it
    }

    [Fact]
    public void Graphic_kinds_step_and_fade_and_a_missing_child_is_skipped()
    {
        var f = MakeFigure();
        f.animator.SetInteger("AniIndex", 2);
        _host.Step(1);
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)f.handGraphic.color); // the alpha key wins over the tint's
        Assert.Equal("face_3", f.handGraphic.sprite?.name);
        Assert.True(f.badge.activeSelf);
        _host.Step(45); // 0.75 s: tint and sprite stepped, alpha fading on top of the tint
        var c = f.handGraphic.color;
        Assert.Equal((0f, 1f, 0f), (c.r, c.g, c.b));
        Assert.Equal(0.25f, c.a, 2);
        Assert.Equal("face_5", f.handGraphic.sprite?.name);
        Assert.False(f.badge.activeSelf);
        Assert.Single(Log.RecentLines, l => l.Contains("no/such/child"));
        // shown again, the clip starts over and shows the badge
        f.root.SetActive(false);
        f.root.SetActive(true);
        _host.Step(1);
        Assert.True(f.badge.activeSelf);
        Assert.Single(Log.RecentLines, l => l.Contains("no/such/child")); // said once
    }

    [Fact]
    public void An_index_without_a_clip_plays_the_first_and_a_missing_controller_plays_nothing()
    {
        var f = MakeFigure();
        f.animator.SetInteger("AniIndex", 7);
        Assert.True(f.animator.GetCurrentAnimatorStateInfo(0).IsName("once"));
        f.animator.runtimeAnimatorController = null;
        _host.Step(5);
        var info = f.animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(("", 0f), (info.name, info.normalizedTime));
    }

    [Fact]
    public void A_copied_figure_animates_its_own_tree()
    {
        var f = MakeFigure();
        _host.Step(31);
        var copy = EngineObject.Instantiate(f.root);
        copy.GetComponent<Animator>()!.SetInteger("AniIndex", 1);
        _host.Step(16);
        Assert.Equal(0.5f, copy.transform.Find("arm")!.localPosition.x, 2);
        Assert.Equal(0f, f.arm.transform.localPosition.x);
        Assert.Equal(0, f.animator.GetInteger("AniIndex"));
    }

    [Fact]
    public void Shipped_controllers_load_once_and_missing_ones_are_null()
    {
        var a = AnimatorController.Load("ui/cursor");
        Assert.NotNull(a);
        Assert.Same(a, AnimatorController.Load("ui/cursor"));
        Assert.False(a!.clips[0].loop);
        Assert.Equal(0.4f, a.clips[0].length, 4);
        Assert.Null(AnimatorController.Load("ui/no_such_controller"));
    }

    [Theory]
    [InlineData(0.3f, 0.3f, 0.7f)]
    [InlineData(1.0f, 1.0f, 0.0f)]
    [InlineData(5.0f, 1.0f, 0.0f)] // a long frame lands on the target, never past it
    [InlineData(-1f, 0.0f, 1.0f)]
    public void Approach_covers_a_clamped_fraction_of_the_way(float fraction, float expected, float expectedFrom2)
    {
        Assert.Equal(expected, Tween.Approach(0f, 1f, fraction), 5);
        Assert.Equal(expectedFrom2, Tween.Approach(new Vector2(1, 0), new Vector2(0, 0), fraction).x, 5);
    }

    [Theory]
    [InlineData("renamed")]    // the arm takes another name and another child takes the arm's
    [InlineData("replaced")]   // the arm is destroyed and a new arm made in its place
    [InlineData("moved")]      // the arm is put under another parent and a new arm made
    public void A_clip_played_again_finds_the_child_its_path_names_now(string change)
    {
        var f = MakeFigure();
        _host.Step(2);                                   // clip 0 binds "arm"
        f.animator.SetInteger("AniIndex", 1);
        _host.Step(2);                                   // clip 1 binds "arm" too
        var oldArm = f.arm;
        GameObject newArm;
        if (change == "renamed")
        {
            oldArm.name = "old arm";
            newArm = f.other;
            newArm.name = "arm";
        }
        else
        {
            if (change == "replaced") Component.DestroyImmediate(oldArm);
            else oldArm.transform.SetParent(f.other.transform, false);
            newArm = new GameObject("arm");
            newArm.transform.SetParent(f.root.transform, false);
        }
        float oldRotation = change == "replaced" ? 0 : oldArm.transform.localRotationZ;
        f.animator.SetInteger("AniIndex", 0);           // clip 0 again: it turns the arm over 1 s
        _host.Step(40);
        Assert.True(newArm.transform.localRotationZ > 10f, $"the new arm stands at {newArm.transform.localRotationZ}");
        if (change != "replaced") Assert.Equal(oldRotation, oldArm.transform.localRotationZ);
    }
}
