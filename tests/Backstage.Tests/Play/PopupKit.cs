using Backstage.Engine;
using Backstage.GameState;
using Backstage.Play;

namespace Backstage.Tests.Play;

/// <summary>The play screen's popups and events, reached and answered through their buttons.</summary>
internal static class PopupKit
{
    public static PopupEventResult TilePopup(this PlayWorld w) => TilePopup(w.Mgr);
    public static Talk_ACT Talk(this PlayWorld w) => (Talk_ACT)w.Stage.p_talk!;
    public static Relation_ACT Relation(this PlayWorld w) => (Relation_ACT)w.Stage.p_relation!;
    public static LvResult LevelUp(this PlayWorld w) => (LvResult)w.Mgr.popupLvResult!;
    public static bool CloseLevelUps(this PlayWorld w, int most = 40) => CloseLevelUps(w, w.Mgr, most);
    public static void ResolveTile(this PlayWorld w, EventObject tile) => ResolveTile(w, w.Mgr, tile);

    public static PopupEventResult TilePopup(UImgr_play mgr) => (PopupEventResult)mgr.p_Schedule!.p_popupEvent!;

    public static bool Shown(Button? b) => b != null && b.gameObject.activeInHierarchy;

    /// <summary>Closes every level-up popup shown, one tap each; false when they do not end.</summary>
    public static bool CloseLevelUps(GameWorld w, UImgr_play mgr, int most = 40)
    {
        var lv = (LvResult)mgr.popupLvResult!;
        for (int i = 0; i < most; i++)
        {
            if (!GameWorld.Shown(lv)) return true;
            w.Step(40);   // the panel slides in
            w.Tap(lv.okButton!);
            w.Step(60);   // the next one slides in, or the last one out
        }
        return !GameWorld.Shown(lv);
    }

    /// <summary>
    /// What a player does with the tile popup: OK on a reward or a result, start on an event (then
    /// the first answer of a talk, or the three lines of a relation, and the end button), or the
    /// lone button of an event that cannot run; then any message and the level-ups are closed.
    /// </summary>
    public static void ResolveTile(GameWorld w, UImgr_play mgr, EventObject tile)
    {
        var popup = TilePopup(mgr);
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
            if (tile.stype == SCHEDULE_TPYE.TYPE_EVENTS) PlayEvent(w, mgr);
        }
        if (GameWorld.Shown(mgr.p_log)) w.Tap(mgr.p_log!.GetComponentsInChildren<Button>()[0]);
        w.Step(1);
        Assert.True(CloseLevelUps(w, mgr));
    }

    /// <summary>Plays the talk or relation event shown on the stage panel to its end button.</summary>
    public static void PlayEvent(GameWorld w, UImgr_play mgr)
    {
        var talk = (Talk_ACT)mgr.p_report!.p_talk!;
        var rel = (Relation_ACT)mgr.p_report.p_relation!;
        if (GameWorld.Shown(talk))
        {
            w.Tap(talk.answerButtons[0]!);
            w.Step(2);
            Assert.True(GameWorld.Shown(talk.resultEnd));
            w.Tap(talk.endButton!);
        }
        else if (GameWorld.Shown(rel))
        {
            for (int i = 0; i < 3; i++)
            {
                w.Tap(rel.nextButton!);
                w.Step(2);
            }
            Assert.True(GameWorld.Shown(rel._popup));
            w.Tap(rel.endButton!);
        }
        w.Step(2);
    }
}
