using Backstage.Play;

namespace Backstage.Online;

/// <summary>The play screen's question to the ranking engine of its scene: is a week end or an hourly refresh due, and is a refresh running.</summary>
public sealed class PlayRankCheck : IRankCheck
{
    private readonly RankManager _rank;

    public PlayRankCheck(RankManager rank) { _rank = rank; }

    public bool CheckTime(bool isPopup) => _rank && _rank.CheckTime(isPopup);

    public bool IsRefreshRunning => RankManager.IsRefreshRunning;

    /// <summary>Gives the play screen its ranking engine (a component of the screen's object).</summary>
    public static UImgr_play Attach(UImgr_play screen)
    {
        var rank = screen.gameObject.AddComponent<RankManager>();
        screen.p_rankMgr = new PlayRankCheck(rank);
        return screen;
    }
}
