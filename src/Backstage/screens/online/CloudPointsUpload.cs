using Backstage.Online;
using Backstage.Play;

namespace Backstage.Screens;

/// <summary>The season-end report's upload of the week points, through the connection (nothing while signed out).</summary>
public sealed class CloudPointsUpload : IRankPointsUpload
{
    public void SaveRankData() => CloudManager.instance?.SaveRankData();

    /// <summary>Gives the play screen's season-end report the connection's upload.</summary>
    public static UImgr_play Attach(UImgr_play screen)
    {
        if (screen.p_seasonEnd is ReportSeasonEnd report) report.p_upload = new CloudPointsUpload();
        return screen;
    }
}
