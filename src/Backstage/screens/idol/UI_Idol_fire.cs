using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The dismissal popup: the idol's round portrait and name, and the buttons to let the idol go or
/// keep it. Dismissal removes the idol from the company and from every record that names it.
/// </summary>
public class UI_Idol_fire : Component
{
    public UIMgr_IdolList? _root;
    public IdolObject? selectIdol;
    public IdolListID? profile;
    public Text? idolName;
    /// <summary>The slide of the popup (on its holder).</summary>
    public MovingGameObject? mover;

    private static GameManager? Hub => GameManager.instance;

    public void SetupData(IdolObject idol, UIMgr_IdolList parent)
    {
        selectIdol = idol;
        _root = parent;
        var hub = Hub;
        string name = hub?.GetIdolName(idol.idolName) ?? (idol.idolName ?? "");
        if (idolName) idolName!.text = RichText.Escape(name);
        if (profile) profile!.SetupDataCircle(idol, null);
        gameObject.SetActive(true);
    }

    public void BtnRemove_Ok()
    {
        var hub = Hub;
        var idol = selectIdol;
        if (hub == null || idol == null) return;
        if (hub.basedata != null && hub.basedata.selIdol_index == idol.idIdol)
        {
            hub.basedata.selIdol_index = -1;
            hub.SaveBaseData();
        }
        hub.RemoveEventforIdol(idol.idIdol);
        var outcome = hub.RemoveIdolEverywhere(idol.idIdol);
        if (outcome != SEASON_AFTER_LEAVE.SEASON_KEPT) Log.Info("dismissal: " + outcome);
        selectIdol = null;
        UpdateList();
        if (mover != null)
        {
            // hidden at once: the popup stands closed where a slide would have left it
            mover.isMoving = false;
            mover.moveType = MOVE_TYPE.ACT_CLOSE;
            gameObject.transform.localPosition = mover.originPos;
        }
        gameObject.SetActive(false);
    }

    public void BtnRemove_Cancel()
    {
        if (mover != null) mover.SetupData(MOVE_TYPE.ACT_CLOSE, true, false);
        else gameObject.SetActive(false);
        selectIdol = null;
    }

    private void UpdateList()
    {
        if (_root == null) return;
        if (_root._idolList) _root._idolList!.SetupData(_root);
        if (_root._profileCard) _root._profileCard!.SetupData(CARD_TYPE.CARD_IDOL, 0);
    }
}
