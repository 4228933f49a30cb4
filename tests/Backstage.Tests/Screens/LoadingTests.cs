/*
 * Checks the loading scene: when it lets the play scene in, which idol it draws, that it ignores
 * presses, and how it frames the idol's portrait. The tests save a company through the hub, load
 * the scene and read LoadingSceneManager after one or more frames. The target scene is the static
 * LoadingSceneManager.nextScene, so a test that changes it has to put it back.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Screens;

namespace Backstage.Tests.Screens;

/// <summary>
/// Keeps these tests from running beside other engine tests, with which they share the static scene
/// and hub state.
/// </summary>
[Collection("Engine")]
public sealed class LoadingTests
{
    /// <summary>Draws at the very top of every range.</summary>
    private sealed class HighestDraw : IRandomSource
    {
        /// <summary>
        /// Just under 1, the top of a range that leaves out its end. Scaled to three idols it gives
        /// 2.999997, which cuts down to index 2, the last one.
        /// </summary>
        public double NextDouble() => 0.999999;
        public float NextFloatInclusive() => 1f;
    }

    [Fact]
    public void The_play_scene_comes_in_only_once_the_bar_is_full()
    {
        using var w = new ScreenWorld();
        w.StartHub();
        var g = w.AddGroup("별빛");
        w.AddIdol("하늘", g);
        w.LoadScene(SceneNames.Loading);
        var ui = GameWorld.Find<LoadingSceneManager>()!;

        // -1 means activation has not been seen yet; the bar's size is then taken once, in the
        // first frame that allows it.
        float sizeAtActivation = -1f;
        bool heldFromTheStart = false;
        int frames = 0;
        // The cap of 600 frames ends the loop if the scene never changes, and the check on the
        // active scene then fails.
        while (w.ActiveScene == SceneNames.Loading && frames++ < 600)
        {
            w.Step(1);
            var op = ui.operation;
            // There is no load operation to read yet in such a frame, but it still counts towards
            // the cap.
            if (op == null) continue;
            float size = ui.progressBar!.size;
            // the load holds at 0.9 within a few frames, long before the bar has eased up to it
            if (op.progress >= 0.9f && size < 0.9f && !op.allowSceneActivation) heldFromTheStart = true;
            if (op.allowSceneActivation && sizeAtActivation < 0) sizeAtActivation = size;
        }
        Assert.Equal(SceneNames.Play, w.ActiveScene);
        Assert.True(heldFromTheStart);
        // The bar has to be exactly full at that moment, not merely close to it.
        Assert.Equal(1f, sizeAtActivation);
        Assert.True(frames > 10, "the bar eased over several frames");
    }

    [Fact]
    public void The_last_idol_of_the_list_can_be_drawn()
    {
        using var w = new ScreenWorld(random: new HighestDraw());
        w.StartHub();
        var g = w.AddGroup("별빛");
        w.AddIdol("하늘", g);
        w.AddIdol("바다", g);
        var last = w.AddIdol("구름", g);
        w.LoadScene(SceneNames.Loading);
        w.Step(1);
        var ui = GameWorld.Find<LoadingSceneManager>()!;
        Assert.Same(last, ui.shownIdol);
        Assert.Equal(last.idIdol, ui.profile!.selIdol?.idIdol);
    }

    [Fact]
    public void The_loading_scene_takes_no_press_not_even_on_the_cards_own_buttons()
    {
        using var w = new ScreenWorld();
        w.StartHub();
        var g = w.AddGroup("별빛");
        w.AddIdol("하늘", g);
        // An unregistered target keeps the loading scene active, so the tap cannot miss because
        // play has come in.
        LoadingSceneManager.nextScene = "LoadingTestNowhere";   // stay on the loading scene
        w.ExpectError("scene 'LoadingTestNowhere' is not registered");
        try
        {
            w.LoadScene(SceneNames.Loading);
            w.Step(1);
            var ui = GameWorld.Find<LoadingSceneManager>()!;
            w.Tap(ui.profile!.detailButton!);
            Assert.False(ui.profile.DetailOpen);
        }
        finally { LoadingSceneManager.nextScene = SceneNames.Play; }
    }

    [Fact]
    public void A_portrait_that_cannot_be_loaded_leaves_the_backdrop_hidden()
    {
        using var w = new ScreenWorld();
        w.StartHub();
        var g = w.AddGroup("별빛");
        var idol = w.AddIdol("하늘", g);
        // The test writes no such file, so loading the portrait has to fail.
        idol.path_Portrait = w.PathOf("gone.png");
        w.Hub.SaveIdolData();
        w.LoadScene(SceneNames.Loading);
        w.Step(1);
        var ui = GameWorld.Find<LoadingSceneManager>()!;
        Assert.False(GameWorld.Shown(ui.backImg));
        // The failed load also clears the path on the idol.
        Assert.Equal("", idol.path_Portrait);
    }

    [Fact]
    public void The_idols_portrait_fills_the_backdrop_at_its_size_and_framing()
    {
        using var w = new ScreenWorld();
        w.StartHub();
        var g = w.AddGroup("별빛");
        var idol = w.AddIdol("하늘", g);
        // Four bytes per pixel: 40 * 30 * 4 = 4800.
        var rgba = new byte[40 * 30 * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = 200;
        File.WriteAllBytes(w.PathOf("photo.png"), Backstage.Tests.Engine.TinyPng.Encode(40, 30, rgba));
        idol.path_Portrait = w.PathOf("photo.png");
        idol.scaleFactor_b = 1.5f;
        w.Hub.SaveIdolData();
        w.LoadScene(SceneNames.Loading);
        w.Step(1);
        var ui = GameWorld.Find<LoadingSceneManager>()!;
        Assert.True(GameWorld.Shown(ui.backImg));
        // The backdrop takes the picture's size in pixels and the framing is applied as scale, so
        // 40 wide at 1.5 appears 60 wide.
        Assert.Equal(new Vector2(40, 30), ((RectTransform)ui.backImg!.transform).sizeDelta);
        Assert.Equal(1.5f, ui.backImg.transform.localScale.x);
    }
}
