/*
 * Checks the two ways GameLoop carries things across frames and runs: named steps hooked into a
 * frame stage, and the resets that clear global state. The first test records the order of calls
 * in one shared list, to which both hooks and the OrderProbe component write. The second changes
 * globals, ends the host and looks at what is left.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Platform;

namespace Backstage.Tests.Engine;

[Collection("Engine")]
public sealed class SystemHookTests
{
    [Fact]
    public void Hooked_steps_run_at_their_stage_each_frame_a_second_hook_of_a_name_replaces_the_first_and_hooks_outlive_a_reset()
    {
        var seen = new List<string>();
        using var host = new HeadlessHost();
        // The probe's Update and LateUpdate mark the middle of the frame, so the list shows on
        // which side of them each hook ran.
        var probe = new GameObject("probe").AddComponent<OrderProbe>();
        probe.seen = seen;
        GameLoop.AddSystem("test.before", FrameStage.BeforeUpdate, dt => seen.Add($"before {dt:0.###}"), null);
        GameLoop.AddSystem("test.after", FrameStage.AfterLateUpdate, _ => seen.Add("after"), null);
        host.Step(1, 0.5f);
        Assert.Equal(new[] { "before 0.5", "update", "late", "after" }, seen);

        GameLoop.AddSystem("test.after", FrameStage.AfterLateUpdate, _ => seen.Add("after, replaced"), () => seen.Add("reset"));
        seen.Clear();
        // The reset ends the probe with its scene, which is why no "update" or "late" follows. The
        // default frame time, rounded to three decimals, reads 0.017.
        GameLoop.ResetAll();
        host.Step(1);
        Assert.Equal(new[] { "reset", "before 0.017", "after, replaced" }, seen);

        // leave no test hooks behind for the next test
        GameLoop.AddSystem("test.before", FrameStage.BeforeUpdate, null, null);
        GameLoop.AddSystem("test.after", FrameStage.AfterLateUpdate, null, null);
    }

    private sealed class OrderProbe : Component
    {
        public List<string>? seen;
        protected override void Update() => seen?.Add("update");
        protected override void LateUpdate() => seen?.Add("late");
    }

    /// <summary>
    /// Each global gets a value other than its starting one, otherwise the checks after the end
    /// would prove nothing.
    /// </summary>
    [Fact]
    public void A_fresh_engine_forgets_the_globals_of_the_last_run()
    {
        var host = new HeadlessHost();
        InputField.hangulMode = true;
        Backstage.Screens.LoadingSceneManager.nextScene = "Nowhere";
        GameManager.instance = new GameManager();
        GameClock.Current = new FixedGameClock(new DateTime(2001, 1, 1));
        FileImageGallery.Current = new NoGallery();
        new GameObject("cam").AddComponent<Camera>();
        var canvas = UiFactory.Canvas();
        EventSystem.SetSelectedGameObject(canvas.gameObject);
        // Shows that the camera and the canvas did register, so the empty lists below are the work
        // of the reset.
        Assert.NotEmpty(Camera.AllCameras);
        Assert.NotEmpty(DrawRegistry.Overlay);

        // No second host is made: ending this one must already put the globals back.
        host.Dispose();

        Assert.False(InputField.hangulMode);
        Assert.Equal(SceneNames.Play, Backstage.Screens.LoadingSceneManager.nextScene);
        Assert.Null(GameManager.instance);
        Assert.IsType<SystemGameClock>(GameClock.Current);
        Assert.IsType<DesktopImageGallery>(FileImageGallery.Current);
        Assert.Empty(Camera.AllCameras);
        Assert.Empty(DrawRegistry.World);
        Assert.Empty(DrawRegistry.Overlay);
        Assert.Null(EventSystem.currentSelectedGameObject);
    }

    /// <summary>
    /// A type of its own, so that the exact type check can tell it from the default gallery.
    /// </summary>
    private sealed class NoGallery : FileImageGallery { }
}
