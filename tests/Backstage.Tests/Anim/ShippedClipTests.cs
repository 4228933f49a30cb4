/*
 * Runs a shipped animation clip and real sprite renderers through the engine. The first test
 * drives frames with the host while a FrameHook shows the mark and a coroutine hides it, then
 * compares the frame counts of both moments. The second stacks sprites at one spot and checks that
 * a point query lists them in drawing order.
 */
using System.Collections;
using Backstage.Engine;

namespace Backstage.Tests.Anim;

/// <summary>The shipped clips on real renderers, and real renderers' sorting under a tap.</summary>
[Collection("Engine")]
public sealed class ShippedClipTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>The touch mark: shown on a tap, hidden once its one-shot clip reaches 0.9, again on the next tap.</summary>
    [Fact]
    public void The_touch_mark_plays_its_clip_and_hides_at_09_on_every_tap()
    {
        var mark = new GameObject("cursor");
        var sr = mark.AddComponent<SpriteRenderer>();
        var anim = mark.AddComponent<Animator>();
        anim.runtimeAnimatorController = AnimatorController.Load("ui/cursor");
        // The hook lives on its own object, so it can still update and run the coroutine while the
        // mark is inactive.
        var hook = new GameObject("effect").AddComponent<FrameHook>();
        mark.SetActive(false);
        int hiddenAt = -1;
        IEnumerator HideAt09()
        {
            yield return new WaitUntil(() => anim.GetCurrentAnimatorStateInfo(0).normalizedTime >= 0.9f);
            mark.SetActive(false);
            hiddenAt = Time.frameCount;
        }
        for (int tap = 0; tap < 2; tap++)
        {
            int shownAt = -1;
            // The hook has to run this once per assignment: a repeat would show the mark again and
            // move shownAt on every frame.
            hook.onUpdate = h => { mark.SetActive(true); anim.enabled = true; shownAt = Time.frameCount; h.StartCoroutine(HideAt09()); };
            _host.Step();
            // Checked on both taps, so the second showing must restart the clip instead of holding
            // its end pose.
            Assert.Equal(0.4f, mark.transform.localScale.x, 3); // the first key
            Assert.Equal(1f, sr.color.a, 3);
            // The clip lasts 0.4 s, or 24 frames, so 60 steps leave ample time for the hiding.
            _host.Step(60);
            Assert.False(mark.activeSelf);
            // 0.9 of 0.4 s is 21.6 frames at 60 a second
            Assert.InRange(hiddenAt - shownAt, 22, 24);
            // Hiding leaves the last animated values in place, here those from near the clip's
            // end: grown and almost faded.
            Assert.True(mark.transform.localScale.x > 1.2f);
            Assert.InRange(sr.color.a, 0f, 0.3f);
        }
    }

    [Fact]
    public void A_tap_on_overlapping_sprites_finds_the_one_drawn_on_top()
    {
        SortingLayers.Define("Back", "Front");
        GameObject Sprite(string name, string layer, int order, Transform? parent = null)
        {
            var go = new GameObject(name);
            if (parent != null) go.transform.SetParent(parent, false);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sortingLayerName = layer;
            sr.sortingOrder = order;
            // Each box reaches 1 from the origin, so the tap at (0.5, 0.5) lies within all three.
            go.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
            return go;
        }
        var figure = new GameObject("figure");
        figure.AddComponent<SortingGroup>().sortingLayerName = "Front";
        Sprite("tileHigh", "Back", 50);
        Sprite("part", "Default", 0, figure.transform); // sorts with its group's layer
        Sprite("tileLow", "Back", 2);
        // The part's own layer and order would not put it on top; its group's "Front" layer does,
        // ahead of order 50 in "Back".
        var names = Physics2D.RaycastAll(new Vector2(0.5f, 0.5f)).Select(h => h.collider!.name).ToArray();
        Assert.Equal(new[] { "part", "tileHigh", "tileLow" }, names);
    }
}
