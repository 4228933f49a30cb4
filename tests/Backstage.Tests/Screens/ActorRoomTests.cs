/*
 * Drives the actor room as a player would: Open builds a world with one selected idol and loads
 * the scene, then tests tap tabs and buttons and step frames so the screen can react. The look
 * returned by Open is the hub's own object, so edits show in it at once, while zrIdentity.dat
 * shows what was really stored. Tests that reload the scene must find the screen object again. The
 * world is disposed by the caller's using block.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Platform;
using Backstage.Screens;

namespace Backstage.Tests.Screens;

[Collection("Engine")]
public sealed class ActorRoomTests
{
    /// <summary>
    /// The idol and its selection are set and saved before the scene loads, because the room looks
    /// for a selected idol on opening and leaves when there is none. The caller owns w and must
    /// dispose it.
    /// </summary>
    private static (ScreenWorld w, UIMgr_ActorRoom ui, IdentityObj look) Open(bool woman = true)
    {
        var w = new ScreenWorld();
        w.StartHub();
        var idol = w.AddIdol("하늘");
        idol.isMan = !woman;
        w.Hub.SaveIdolData();
        w.Hub.basedata!.selIdol_index = idol.idIdol;
        w.Hub.SaveBaseData();
        w.LoadScene(SceneNames.ActorRoom);
        w.Step(2);
        return (w, GameWorld.Find<UIMgr_ActorRoom>()!, w.Hub.GetIdentityObj(idol.idIdol)!);
    }

    private static Button Tab(UIMgr_ActorRoom ui, ACTOR_PARTS part) => ui.buttonHigh[(int)part]!.GetComponent<Button>()!;

    /// <summary>A tap on the picker's field, at a point of it (0..1 each way).</summary>
    private static void PickOnField(ScreenWorld w, UIMgr_ActorRoom ui, float x, float y)
    {
        // The fractions are scaled to the field's world rectangle, so 0.001 and 0.999 land just
        // inside its edges whatever its size. The step after the tap lets the screen handle the
        // pick.
        var r = ui.colorPicker!.field!.rectTransform.worldRect;
        w.Host.Tap(new Vector2(r.xMin + x * r.width, r.yMin + y * r.height));
        w.Step(1);
    }

    /// <summary>
    /// The tail tab shares the hair colour and the eye tab leads to the face colour. A null means
    /// that no colour may change: this holds after the mouth tab, and also when the colour tab is
    /// chosen a second time, as in the last case, where the eye tab no longer counts as the part
    /// before it.
    /// </summary>
    [Theory]
    // the tabs tapped before the colour tab, and which colour of the look the picker then changes
    [InlineData(new[] { ACTOR_PARTS.PARTS_HAIR }, "hair")]
    [InlineData(new[] { ACTOR_PARTS.PARTS_HAIR, ACTOR_PARTS.PARTS_HAIR_TAIL }, "hair")]
    [InlineData(new[] { ACTOR_PARTS.PARTS_EYE }, "face")]
    [InlineData(new[] { ACTOR_PARTS.PARTS_OUTFIT }, "outfit")]
    [InlineData(new[] { ACTOR_PARTS.PARTS_MOUTH }, null)]
    [InlineData(new[] { ACTOR_PARTS.PARTS_EYE, ACTOR_PARTS.PARTS_COLOR }, null)]
    public void The_colour_tab_colours_the_part_chosen_before_it(ACTOR_PARTS[] before, string? changed)
    {
        var (w, ui, look) = Open();
        using (w)
        {
            foreach (var p in before)
            {
                // the colour tab is hidden on the mouth tab: choose it as a tap on its button would
                if (Tab(ui, p).gameObject.activeInHierarchy) w.Tap(Tab(ui, p));
                else ui.ClickPickupPart((int)p);
                w.Step(1);
            }
            // Round builds new arrays, so these stay as the colours were even if a pick writes
            // into the look's own arrays.
            var hair = Round(look.hair_Color);
            var face = Round(look.face_Color);
            var outfit = Round(look.outfit_Color);
            // the colour tab by a tap where it shows (after the mouth tab it is hidden)
            if (Tab(ui, ACTOR_PARTS.PARTS_COLOR).gameObject.activeInHierarchy) w.Tap(Tab(ui, ACTOR_PARTS.PARTS_COLOR));
            else ui.ClickPickupPart((int)ACTOR_PARTS.PARTS_COLOR);
            w.Step(1);
            Assert.True(ui.colorPicker!.IsShown);
            // hue 0 at full saturation: a red at the swatch's brightness
            PickOnField(w, ui, 0.001f, 0.999f);
            foreach (var (name, was, now) in new[] { ("hair", hair, look.hair_Color), ("face", face, look.face_Color), ("outfit", outfit, look.outfit_Color) })
                // (the looks of the test company all carry their three colours)
            {
                // With changed null no name matches, so all three colours must equal their earlier
                // values. The red check asks for little green and blue but only a moderate red,
                // since brightness is not set by the pick.
                if (name == changed) Assert.True(now![0] > 0.3f && now[1] < 0.02f && now[2] < 0.02f, name + " should have turned red");
                else Assert.Equal(was, Round(now));
            }
        }
    }

    /// <summary>
    /// One decimal absorbs the small error of picking near an edge instead of on it: 0.999 becomes
    /// 1 and 0.001 becomes 0. A missing colour becomes an empty array, so it can be compared too.
    /// </summary>
    private static float[] Round(float[]? a) => (a ?? Array.Empty<float>()).Select(v => MathF.Round(v, 1)).ToArray();

    [Fact]
    public void Exit_after_edits_leaves_the_trait_file_as_it_was_and_commit_keeps_the_look()
    {
        var (w, ui, look) = Open();
        using (w)
        {
            // The whole file is kept as bytes, so any write that changed its content would show,
            // not just one to the hair or mouth.
            var before = File.ReadAllBytes(w.PathOf("zrIdentity.dat"));
            int hair = look.hair, mouth = look.mouth;
            w.Tap(Tab(ui, ACTOR_PARTS.PARTS_MOUTH));
            w.Step(1);
            w.TapButton("Next");
            w.Step(1);
            // The edit is already in the live look before any commit, which is why Exit has to put
            // the old values back and not merely skip saving.
            Assert.Equal(mouth + 1, look.mouth);
            w.Tap(Tab(ui, ACTOR_PARTS.PARTS_HAIR));
            w.Step(1);
            w.TapButton("Next");
            w.Step(1);
            w.TapButton("Exit");
            w.Step(2);
            Assert.Equal(before, File.ReadAllBytes(w.PathOf("zrIdentity.dat")));
            Assert.Equal((hair, mouth), (look.hair, look.mouth));

            w.LoadScene(SceneNames.ActorRoom);
            w.Step(2);
            // The reload makes a new screen object, so the old ui must not be used for taps; look
            // still refers to the hub's object and stays valid.
            ui = GameWorld.Find<UIMgr_ActorRoom>()!;
            w.Tap(Tab(ui, ACTOR_PARTS.PARTS_MOUTH));
            w.Step(1);
            w.TapButton("Next");
            w.Step(1);
            w.TapButton("Commit");
            w.Step(1);
            Assert.True(GameWorld.Shown(ui.resultText));
            w.TapButton("Exit");
            w.Step(2);
            Assert.Equal(mouth + 1, look.mouth);
            // Reading the file again proves that the commit reached the disk; the look in memory
            // alone would pass without a save. Single holds because Open adds one idol.
            SaveFile.TryRead<List<IdentityObj>>("zrIdentity.dat", out var stored);
            Assert.Equal(mouth + 1, stored!.Single().mouth);
        }
    }

    [Fact]
    public void Hairs_step_through_the_owned_ones_with_their_tails_and_eyebrows_follow_the_eyes()
    {
        var (w, ui, look) = Open();
        using (w)
        {
            // a hair the company does not own: no previous, next goes to the first owned hair
            look.hair = 29;
            // The value was set behind the screen's back, so the test leaves for the eye tab and
            // returns to the hair tab before it checks the index.
            w.Tap(Tab(ui, ACTOR_PARTS.PARTS_EYE));
            w.Step(1);
            w.Tap(Tab(ui, ACTOR_PARTS.PARTS_HAIR));
            w.Step(1);
            // An index of -1 stands for a hair outside the owned list. Next then moves to index 0,
            // which is the listHairF[0] expected below.
            Assert.Equal(-1, ui.selIndex);
            Assert.False(GameWorld.Shown(ui.ctrlButton[0]));
            w.TapButton("Next");
            w.Step(1);
            var sm = ui.sm!;
            Assert.Equal(sm.listHairF[0], look.hair);
            // The shop article links a hair to its tail: picID is the hair and subPicID the tail
            // worn with it. The isMan filter matches the woman that Open creates by default.
            var article = sm.list_shopItem.First(i => i._type == SHOP_TYPE.TPYE_HAIRS && !i.isMan && i.picID == look.hair);
            Assert.Equal(article.subPicID, look.hair_Tail);

            w.Tap(Tab(ui, ACTOR_PARTS.PARTS_EYE));
            w.Step(1);
            w.TapButton("Next");
            w.Step(1);
            Assert.Equal(look.eye, look.eyeBow);

            w.Tap(Tab(ui, ACTOR_PARTS.PARTS_HAIR_TAIL));
            w.Step(1);
            w.TapButton("NoTail");
            w.Step(1);
            Assert.Equal(-1, look.hair_Tail);
        }
    }

    [Fact]
    public void No_tail_takes_the_tail_off_and_the_arrows_go_on_from_the_tail_that_was_worn()
    {
        var (w, ui, look) = Open();
        using (w)
        {
            var tails = ui.sm!.listHairT;
            // Starting below 1, the loop stops at index 1, and the test later steps to index 2, so
            // three tails are needed.
            Assert.True(tails.Count >= 3);
            w.Tap(Tab(ui, ACTOR_PARTS.PARTS_HAIR_TAIL));
            w.Step(1);
            // Index 1 or more is wanted so that a previous tail exists and the back arrow can be
            // expected to show.
            while (ui.selIndex < 1) { w.TapButton("Next"); w.Step(1); }
            int worn = ui.selIndex;
            Assert.Equal(tails[worn], look.hair_Tail);

            w.TapButton("NoTail");
            w.Step(1);
            Assert.Equal(-1, look.hair_Tail);
            // The look holds -1 while the screen keeps its index: that remembered place is what
            // lets Next continue from the worn tail instead of starting over.
            Assert.Equal(worn, ui.selIndex);
            Assert.True(GameWorld.Shown(ui.ctrlButton[0]));
            Assert.Equal("- / " + tails.Count, ui.choiceText!.text);

            // the next tail is the one after the tail taken off
            w.TapButton("Next");
            w.Step(1);
            Assert.Equal(tails[worn + 1], look.hair_Tail);
            // The text counts from 1 while the index counts from 0: with worn at 1, Next goes to
            // index 2 and the text starts with 3.
            Assert.Equal((worn + 2) + " / " + tails.Count, ui.choiceText!.text);
        }
    }

    [Fact]
    public void Reset_on_the_colour_tab_keeps_colouring_the_same_part()
    {
        var (w, ui, look) = Open();
        using (w)
        {
            w.Tap(Tab(ui, ACTOR_PARTS.PARTS_OUTFIT));
            w.Step(1);
            w.Tap(Tab(ui, ACTOR_PARTS.PARTS_COLOR));
            w.Step(1);
            PickOnField(w, ui, 0.001f, 0.999f);
            Assert.Equal(new[] { 1f, 0f, 0f }, Round(look.outfit_Color));
            w.TapButton("Reset");
            w.Step(1);
            // Reset brings the outfit back to white, so the red of the second pick below cannot be
            // left over from the first.
            Assert.Equal(new[] { 1f, 1f, 1f }, Round(look.outfit_Color));
            // still on the colour tab, the picker still colours the outfit
            Assert.True(ui.colorPicker!.IsShown);
            PickOnField(w, ui, 0.001f, 0.999f);
            Assert.Equal(new[] { 1f, 0f, 0f }, Round(look.outfit_Color));
        }
    }

    [Fact]
    public void Without_a_selected_idol_the_room_sends_the_player_back()
    {
        using var w = new ScreenWorld();
        w.StartHub();
        w.LoadScene(SceneNames.ActorRoom);
        w.Step(3);
        // The expected scene depends on what is registered: the idol editor when it exists,
        // otherwise home.
        Assert.Equal(SceneManager.IsRegistered(SceneNames.IdolEdit) ? SceneNames.IdolEdit : SceneNames.Home, w.ActiveScene);
    }

    [Fact]
    public void The_picker_reports_picks_while_dragging_and_never_a_starting_colour()
    {
        var (w, ui, _) = Open();
        using (w)
        {
            var picker = ui.colorPicker!;
            var seen = new List<Color>();
            // The listener is attached before Show and SetStartColor, so a report caused by either
            // would land in seen and fail the empty check.
            picker.onColorChanged += seen.Add;
            picker.Show(true);
            picker.SetStartColor(new Color(0.2f, 0.4f, 0.6f, 1));
            w.Step(1);
            Assert.Empty(seen);
            var r = picker.field!.rectTransform.worldRect;
            // The drag starts and ends 2 units inside the field and keeps to its middle height, so
            // the hue is what varies; eight frames leave room for several reports.
            w.Host.Drag(new Vector2(r.xMin + 2, r.center.y), new Vector2(r.xMax - 2, r.center.y), frames: 8);
            w.Step(1);
            Assert.True(seen.Count >= 3, "a drag reports as it goes");
            Assert.All(seen, c => Assert.Equal(1f, c.a));
            // hue runs across the field: the first and last picks differ
            ColorPicker.ToHsv(seen[0], out float h0, out _, out _);
            ColorPicker.ToHsv(seen[^1], out float h1, out _, out _);
            Assert.True(h1 > h0 + 0.5f);

            int before = seen.Count;
            w.Tap(picker.brightness!);
            // A single tap on the brightness bar must report once, neither zero times nor twice.
            Assert.Equal(before + 1, seen.Count);
        }
    }
}
