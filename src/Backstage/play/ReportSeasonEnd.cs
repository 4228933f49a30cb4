using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Play;

/// <summary>The upload of the player's week points to the online ranking.</summary>
public interface IRankPointsUpload
{
    void SaveRankData();
}

/// <summary>
/// The season-end report, opened when the main idol reaches the END tile: the season's grade, the
/// goals, the star-point bonus for the goals done and the group's ranking line. It closes the
/// season as it opens: the board and the season record are reset (saved) before the bonus is
/// paid, so the bonus is paid once and the END cannot be reached again; then the week points are
/// uploaded. Its new-season button leads to the design choice.
/// </summary>
public class ReportSeasonEnd : Component, ISeasonEndReport
{
    public UImgr_play? _root;
    public GameObject? _list;
    public GameObject? _orderItem;
    public Text? seasonClass;
    /// <summary>The disc behind the grade, in the grade's colour.</summary>
    public Image? classBack;
    public Text? _getSPnum;
    /// <summary>[0] rank, [1] points, [2] players counted.</summary>
    public Text?[] _rankText = new Text?[3];
    /// <summary>What is shown while the report is open.</summary>
    public GameObject? layer;
    /// <summary>The online upload of the week points; none offline.</summary>
    public IRankPointsUpload? p_upload;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static GameManager? Hub => GameManager.instance;

    private readonly List<OrderItem> _rows = new();
    public IReadOnlyList<OrderItem> Rows => _rows;

    /// <summary>Goals done that earn 1 star point, and all of them that earn 2.</summary>
    public const int BonusOneFrom = 5, BonusTwoAt = 8;

    /// <summary>The star points for a number of goals done.</summary>
    public static int Bonus(int goalsDone) => goalsDone >= BonusTwoAt ? 2 : goalsDone >= BonusOneFrom ? 1 : 0;

    /// <summary>Grades the season, shows its goals, closes it, pays the bonus and uploads the week points.</summary>
    public void SetupData()
    {
        var hub = Hub;
        if (hub == null) return;
        // only a season standing on its END is closed: a report asked for again pays nothing
        var end = hub.GetPosToEvent_cur();
        if (end == null || end.tileType != Tile_TYPES.TILE_END)
        {
            Log.Warn("season-end report refused: the main idol is not on the END tile");
            return;
        }
        _root?.SetState(TURN_STATE.TURN_STOP);

        float rate = hub.seasonObj?.totalRate ?? 0f;
        if (seasonClass) seasonClass!.text = hub.GetClassToString(rate);
        if (classBack) classBack!.color = hub.GetClassColor(rate);

        RemoveList();
        var o = hub.orderObj;
        if (o != null)
        {
            o.endCount = 0;
            for (int i = 0; i < o.count; i++)
            {
                var row = AddRow(i);
                if (row != null) row.SetupData(i, false);
                else hub.GetGoalRate(i);   // no row to show it in: the goal still counts
            }
        }
        int done = o?.endCount ?? 0;

        // the season is over before anything is paid: the board first, then the season record
        hub.eventList.Clear();
        hub.SaveEventData();
        hub.InitSeasonObj();

        int bonus = Bonus(done);
        if (_getSPnum) _getSPnum!.text = "+" + bonus.ToString(Inv);
        if (bonus > 0) hub.SetChangeSP(bonus, true);

        var group = hub.GetGroupObj_select();
        var entry = group == null ? null : hub.GetRankUpdate(group.groupName);
        SetText(0, entry == null || entry.rank_cur == 0 ? "순위없음" : entry.rank_cur >= 100 ? "순위밖" : entry.rank_cur.ToString(Inv) + "위");
        SetText(1, hub.GetRankPointMe() + "P");
        SetText(2, "+" + (entry?.jounCount ?? 0).ToString(Inv) + "명");

        p_upload?.SaveRankData();
        _root?.TopInfoShow();
        if (layer) layer!.SetActive(true);
        gameObject.SetActive(true);
    }

    private OrderItem? AddRow(int index)
    {
        if (!_list || !_orderItem) return null;
        var go = Instantiate(_orderItem!, _list!.transform);
        go.name = "Goal" + index.ToString(Inv);
        go.SetActive(true);
        var row = go.GetComponent<OrderItem>();
        if (row != null) _rows.Add(row);
        return row;
    }

    private void SetText(int i, string text)
    {
        if (i < _rankText.Length && _rankText[i]) _rankText[i]!.text = text;
    }

    /// <summary>The new-season button: the design choice opens over the board and the report goes.</summary>
    public void ClickNewSeason()
    {
        _root?.p_Schedule?.SetupDesign(false);
        _root?.ClickOpenSchedule();
        if (layer) layer!.SetActive(false);
    }

    public void RemoveList()
    {
        _rows.Clear();
        if (!_list) return;
        _list!.transform.DestroyChildren();
    }
}
