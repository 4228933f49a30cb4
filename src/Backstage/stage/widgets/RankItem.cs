using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// One row of a weekly ranking list (the ranking screen, the update popup, the group name picker):
/// the place, the group's badge and name, its points, how many players carry the name, and the
/// change of place since the last ranking with an arrow. The player's own group stands out on a
/// yellow ground with the player's own week points added.
/// </summary>
public class RankItem : Component, IRankRow
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public Text? _rankNum;
    public GroupListID? group;
    public Text? groupName;
    public Text? rankPoint_Text;
    public Text? joinNum;
    public Text? OldRank;
    public GameObject? backCOLOR;
    /// <summary>The arrow: at rest it points right; turned to 90 degrees it points up (a better place), to -90 down.</summary>
    public GameObject? arrowObj;

    /// <summary>The entry the row shows.</summary>
    public RankingObj? entry;

    public static readonly Color OwnRow = new(1, 1, 0, 1);
    public static readonly Color OtherRow = new(1, 1, 1, 1);

    private static GameManager? Hub => GameManager.instance;

    public void SetupData(RankingObj e, bool isArrow)
    {
        entry = e;
        var hub = Hub;
        if (groupName) groupName!.text = RichText.Escape(e._GroupName);
        rankPoint_Text.SetText(e._rankPoints.ToString("F0", Inv) + "Pt");
        joinNum.SetText("+" + e.jounCount.ToString(Inv));

        var selected = hub?.GetGroupObj_select();
        if (selected != null)
        {
            bool own = e._GroupName == selected.groupName;
            if (own)
            {
                if (group) group!.SetImgSprite(hub!.GetGroupIdolToSprite(0));
                rankPoint_Text.SetText((e._rankPoints + (hub!.basedata?.rankPointMe ?? 0f)).ToString("F0", Inv) + "Pt");
            }
            SetBack(own ? OwnRow : OtherRow);
        }

        if (e.rank_cur != 0)
        {
            _rankNum.SetText(e.rank_cur >= 100 ? "순위밖" : e.rank_cur.ToString(Inv) + "위");
            if (isArrow && e.rank_prev != 0)
            {
                int d = e.rank_cur - e.rank_prev;
                if (d < 0) { OldRank.SetText("(+" + Math.Abs(d).ToString(Inv) + ")"); Arrow(90f); }
                else if (d == 0) { OldRank.SetText(""); Arrow(null); }
                else { OldRank.SetText("(-" + d.ToString(Inv) + ")"); Arrow(-90f); }
            }
            else
            {
                OldRank.SetText(isArrow ? "NEW" : "");
                Arrow(null);
            }
        }
        else
        {
            _rankNum.SetText("순위없음");
            Arrow(null);
            OldRank.SetText("-");
        }
    }

    private void SetBack(Color c)
    {
        if (!backCOLOR) return;
        var img = backCOLOR!.GetComponent<Image>();
        if (img) img!.color = c;
    }

    /// <summary>Shows the arrow turned to an angle (none hides it).</summary>
    private void Arrow(float? angle)
    {
        if (!arrowObj) return;
        if (angle is not float a) { arrowObj!.SetActive(false); return; }
        arrowObj!.transform.localEulerAngles = new Vector3(0, 0, a);
        arrowObj.SetActive(true);
    }
}
