using Backstage.GameState;

namespace Backstage.Play;

// The panels the play screen hands over to. Each is a field of the play screen's components that
// the panel's own builder fills when it exists; while a field is empty the screen goes on without
// it (see UImgr_play for what each empty field does).

/// <summary>The ranking engine as the play screen asks it every frame.</summary>
public interface IRankCheck
{
    /// <summary>True while an hourly update or a week end is due or running (its own popups may show).</summary>
    bool CheckTime(bool isPopup);

    /// <summary>True while a refresh is actually running (a due refresh that is not running never holds up play).</summary>
    bool IsRefreshRunning { get; }
}

/// <summary>No ranking engine in the scene: never due.</summary>
public sealed class OfflineRankCheck : IRankCheck
{
    public bool CheckTime(bool isPopup) => false;
    public bool IsRefreshRunning => false;
}

/// <summary>The tile popup: reward and event tiles, and the result of a work.</summary>
public interface ITilePopup
{
    /// <summary>Shows a reward tile (paying it) or an event tile's start and cancel.</summary>
    void SetupData(EventObject ev);

    /// <summary>Shows and pays the result of the work on a tile.</summary>
    void SetupData_Result(EventObject ev);

    void Hide();
}

/// <summary>The season design picker (it builds the board when a design is confirmed).</summary>
public interface ISeasonDesignPicker
{
    void OpenDesign(bool isUpdate);
}

/// <summary>The level-up popup.</summary>
public interface ILevelUpPopup
{
    void SetData(LVUP_TYPE type, int id);

    /// <summary>Slides the popup away.</summary>
    void Close();
}

/// <summary>The goal panel.</summary>
public interface IGoalPanel
{
    void SetupData();

    /// <summary>Counts one finished event tile towards the event goal and saves the goal file.</summary>
    void CheckEventNum();
}

/// <summary>The ranking panel.</summary>
public interface IRankingPanel
{
    void SetupData();
}

/// <summary>The season-end report.</summary>
public interface ISeasonEndReport
{
    void SetupData();
}

/// <summary>The work-level panel of the board.</summary>
public interface IWorkPowerup
{
    void Hide();
}

/// <summary>A talk or relation event run on the stage panel.</summary>
public interface IStageEvent
{
    void SetupData(UI_Report parent, int idolID);

    void Hide();
}
