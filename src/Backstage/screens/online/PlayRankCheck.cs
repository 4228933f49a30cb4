using Backstage.Online;
using Backstage.Play;

namespace Backstage.Screens;

/// <summary>The play screen's question to the ranking engine of its scene: is a week end or an hourly refresh due, and is a refresh running.</summary>
public sealed class PlayRankCheck : IRankCheck
{
    private readonly RankManager _rank;

    public PlayRankCheck(RankManager rank) { _rank = rank; }

    public bool CheckTime(bool isPopup) => _rank && _rank.CheckTime(isPopup);

    public bool IsRefreshRunning => RankManager.IsRefreshRunning;

    /// <summary>The engine asked.</summary>
    public RankManager Engine => _rank;

    /// <summary>
    /// Gives the play screen its ranking engine with the update and week-end popups laid over the
    /// screen's canvas (the week-end popup then shows in play too), or a bare engine when the screen
    /// has no canvas.
    /// </summary>
    public static UImgr_play Attach(UImgr_play screen)
    {
        var canvas = screen.topInfo != null ? screen.topInfo.transform.parent : null;
        var rank = canvas != null ? RankPopups.Build(canvas) : screen.gameObject.AddComponent<RankManager>();
        screen.p_rankMgr = new PlayRankCheck(rank);
        return screen;
    }
}
