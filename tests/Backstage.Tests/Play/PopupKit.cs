using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;

namespace Backstage.Tests.Play;

/// <summary>The play screen's popups and events, reached and answered through their buttons.</summary>
internal static class PopupKit
{
    public static PopupEventResult TilePopup(this PlayWorld w) => (PopupEventResult)w.Board.p_popupEvent!;
    public static Talk_ACT Talk(this PlayWorld w) => (Talk_ACT)w.Stage.p_talk!;
    public static Relation_ACT Relation(this PlayWorld w) => (Relation_ACT)w.Stage.p_relation!;
    public static LvResult LevelUp(this PlayWorld w) => (LvResult)w.Mgr.popupLvResult!;

    public static bool Shown(Button? b) => b != null && b.gameObject.activeInHierarchy;

    /// <summary>Closes every level-up popup shown, one tap each; false when they do not end.</summary>
    public static bool CloseLevelUps(this PlayWorld w, int most = 40)
    {
        for (int i = 0; i < most; i++)
        {
            if (!GameWorld.Shown(w.LevelUp())) return true;
            w.Step(40);   // the panel slides in
            w.Tap(w.LevelUp().okButton!);
            w.Step(2);
        }
        return !GameWorld.Shown(w.LevelUp());
    }

    /// <summary>
    /// What a player does with the tile popup: OK on a reward or a result, start on an event (then
    /// the first answer of a talk, or the three lines of a relation, and the end button), or the
    /// lone button of an event that cannot run; then the level-ups are closed.
    /// </summary>
    public static void ResolveTile(this PlayWorld w, EventObject tile)
    {
        var popup = w.TilePopup();
        Assert.True(GameWorld.Shown(popup));
        if (!Shown(popup.okButton))
        {
            w.Tap(popup.cancelButton!);
            w.Step(2);
        }
        else
        {
            w.Tap(popup.okButton!);
            w.Step(2);
            if (tile.stype == SCHEDULE_TPYE.TYPE_EVENTS) PlayEvent(w);
        }
        if (w.Message != null) w.CloseMessage();
        w.Step(1);
        Assert.True(w.CloseLevelUps());
    }

    /// <summary>Plays the talk or relation event shown on the stage panel to its end button.</summary>
    public static void PlayEvent(this PlayWorld w)
    {
        if (GameWorld.Shown(w.Talk()))
        {
            w.Tap(w.Talk().answerButtons[0]!);
            w.Step(2);
            Assert.True(GameWorld.Shown(w.Talk().resultEnd));
            w.Tap(w.Talk().endButton!);
        }
        else if (GameWorld.Shown(w.Relation()))
        {
            for (int i = 0; i < 3; i++)
            {
                w.Tap(w.Relation().nextButton!);
                w.Step(2);
            }
            Assert.True(GameWorld.Shown(w.Relation()._popup));
            w.Tap(w.Relation().endButton!);
        }
        w.Step(2);
    }
}
