/*
 * Fills and refreshes the play scene's ranking screen from the lists held by GameManager and the
 * refresh state of the engine in rm. SetupData opens it: either everything is drawn at once or,
 * when a refresh is due, isChange is set and Update draws the rows, texts and countdowns once
 * RankManager.IsRefreshRunning is false. ClickPrevRanking uses the same flag to wait for last
 * week's list. isCurRank decides which list LoadDatabase draws and keeps ShowRankText to the
 * current week. The object references are set from outside, as PlayRankingPanel.Build does, before
 * the screen opens.
 */
using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Online;
using Backstage.Play;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The ranking screen of the play scene: the selected group's picture, its place, points and the
/// player's share of them, the countdowns to the week's end and to the next hourly refresh, every
/// group of the week as a row, and on request last week's list with its top three. It asks the
/// ranking engine whether a refresh is due when it opens and every two minutes while it is shown.
/// </summary>
public class PlayRanking : Component, IRankingPanel
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public UImgr_play? p_root;
    public GameObject? groupImage;
    public GameObject? NoPicImage;
    public Text? NoPicGroupName;
    public GameObject? gradientPos;
    public GameObject? backColor;
    public GameObject? rankItem;
    public GameObject? rankList;
    public Text? rankNUm;
    public Text? pointRank;
    public Text? _contribution;
    /// <summary>[0] the week countdown, [1] the hourly countdown.</summary>
    public Text?[] timeText = new Text?[2];
    /// <summary>
    /// Set while new data is awaited; Update redraws and clears it once no refresh is running.
    /// </summary>
    public bool isChange;
    /// <summary>
    /// Time of the last question to the engine, in game time; Update measures its two minutes from
    /// here.
    /// </summary>
    public DateTime oldDT;
    public RankManager? rm;
    public LogObject? log;
    public Text? rankBtnText;
    /// <summary>
    /// Change this before calling LoadDatabase or ShowRankText, because both branch on it.
    /// </summary>
    public bool isCurRank = true;
    public GroupListID?[] topGroups = new GroupListID?[3];
    public GameObject? btnInfoRank;
    public GameObject? topRank_prev;
    /// <summary>The own place, points and share; hidden while the selected group has no row (or none is selected).</summary>
    public GameObject? ownBlock;

    private static GameManager? Hub => GameManager.instance;
    /// <summary>
    /// The countdowns and the two-minute check read this one clock, so they cannot disagree about
    /// the time.
    /// </summary>
    private static DateTime Now => RankManager.GameNow();

    /// <summary>
    /// Opens on the current week whatever was shown before, so isCurRank and the button text are
    /// reset before anything is drawn.
    /// </summary>
    public void SetupData()
    {
        btnInfoRank.Show(false);
        isCurRank = true;
        Set(rankBtnText, "이전순위");
        oldDT = Now;
        // True means a refresh is due, and the drawing is left to Update. Without an engine the
        // result is false and the stored lists are drawn at once.
        isChange = rm != null && rm.CheckTime(true);
        if (!isChange)
        {
            LoadProfile();
            LoadTime();
            ShowRankText();
            LoadDatabase();
        }
        topRank_prev.Show(false);
        p_root?.SetState(TURN_STATE.TURN_STOP);
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        // Serves both a due refresh and a request for last week's list; LoadDatabase picks the
        // list by isCurRank, so the view the player is on is the one redrawn.
        if (isChange && !RankManager.IsRefreshRunning)
        {
            LoadDatabase();
            ShowRankText();
            LoadTime();
            isChange = false;
        }
        var now = Now;
        if (WholeMinutes(now) - WholeMinutes(oldDT) >= 2)
        {
            isChange = rm != null && rm.CheckTime(true);
            if (isChange) p_root?.SetState(TURN_STATE.TURN_STOP);
            LoadTime();
            oldDT = now;
        }
    }

    /// <summary>
    /// Counts whole clock minutes and drops the seconds, so the two-minute check follows minute
    /// marks: from 10:00:59 it passes at 10:02:00, after 61 seconds, and from 10:00:00 after 120.
    /// </summary>
    private static long WholeMinutes(DateTime t) => t.Ticks / TimeSpan.TicksPerMinute;

    public void OnClickExit()
    {
        gameObject.SetActive(false);
        p_root?.ClickOpenSchedule();
    }

    // ------------------------------------------------------------------ the picture

    public void LoadProfile()
    {
        var hub = Hub;
        var g = hub?.GetGroupObj_select();
        var img = groupImage != null ? groupImage.GetComponent<Image>() : null;
        // With no group selected the picture gives way to the plain card, with its name cleared so
        // that no earlier group's name stays.
        if (g == null || hub == null)
        {
            groupImage.Show(false);
            NoPicImage.Show(true);
            Set(NoPicGroupName, "");
            return;
        }
        var tex = hub.LoadImagePathToTexture2D(true, g.idGroup, g.isMinMap);
        if (groupImage != null)
        {
            // The scale and offset are stored with the group, so they are applied again for
            // whichever group is selected now.
            groupImage.transform.localScale = new Vector3(g.scaleFactor_b, g.scaleFactor_b, 1);
            groupImage.transform.localPosition = new Vector3(g.ImagePosX_b, g.ImagePosY_b, 0);
        }
        if (tex == null || img == null)
        {
            groupImage.Show(false);
            NoPicImage.Show(true);
            // The name is escaped so that tag-like characters in it show as text and are not read
            // as rich-text markup.
            Set(NoPicGroupName, RichText.Escape(g.groupName));
            return;
        }
        img.sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
        // The image takes the texture's own size. This has to come before SetGradientObJ, which
        // reads the resulting width.
        img.rectTransform.sizeDelta = new Vector2(tex.width, tex.height);
        SetGradientObJ();
        groupImage.Show(true);
        NoPicImage.Show(false);
    }

    /// <summary>
    /// Moves the gradient to the picture's right edge, taken as its x plus half its scaled width,
    /// and keeps it between W - 540 and 540. With W = 360 the range is -180 to 540: a picture 700
    /// wide at x 0 and scale 1 gives 350, one 1400 wide gives 700 and is held at 540.
    /// </summary>
    public void SetGradientObJ()
    {
        if (gradientPos == null || groupImage == null || gradientPos.transform is not RectTransform grt || groupImage.transform is not RectTransform prt) return;
        float W = grt.rect.width;
        float x = prt.localPosition.x, s = prt.localScale.x, w = prt.rect.width;
        var p = grt.localPosition;
        grt.localPosition = new Vector3(MathF.Max(W - 540f, MathF.Min(x + s * w * 0.5f, 540f)), p.y, p.z);
    }

    // ------------------------------------------------------------------ the texts

    public void LoadTime()
    {
        var b = Hub?.basedata;
        if (b == null) return;
        var now = Now;
        var d = DateTime.FromOADate(b.endRankTime_OAdate) - now;
        // The parts of a negative TimeSpan are each negative, hence Abs on each one: five minutes
        // past the end reads as 0, 00 and 05.
        Set(timeText[0], "주간순위 집계 완료까지 <color=blue>" + Math.Abs(d.Days).ToString(Inv) + "일" + Math.Abs(d.Hours).ToString("00", Inv) + "시"
            + Math.Abs(d.Minutes).ToString("00", Inv) + "분" + "</color> 남음");
        // Minutes is only the minute part of the span, from -59 to 59; whole hours are not shown.
        var h = DateTime.FromOADate(b.updateRankTime_OAdate) - now;
        // an overdue refresh shows its minutes with the minus sign
        Set(timeText[1], "1시간마다 순위집계가 갱신됩니다.\n다음 갱신까지 <color=red>" + h.Minutes.ToString("00", Inv) + "</color>분 남음");
    }

    public void ShowRankText()
    {
        if (!isCurRank) return;
        var hub = Hub;
        var g = hub?.GetGroupObj_select();
        // Rows are matched by group name, and the first match is used.
        var e = g == null ? null : hub?.rankingList?.Find(r => r._GroupName == g.groupName);
        ownBlock.Show(e != null);
        if (hub == null || e == null) return;
        // Places 1 to 100 count as ranked; 0 or 101 shows the out-of-ranking text on a grey card.
        bool ranked = e.rank_cur >= 1 && e.rank_cur <= 100;
        Set(rankNUm, ranked ? e.rank_cur.ToString(Inv) + "위" : "순위권밖");
        if (backColor != null && backColor.GetComponent<Image>() is { } bg) bg.color = ranked ? Color.white : new Color(0.8f, 0.8f, 0.8f, 1f);
        Set(pointRank, e._rankPoints.ToString("F0", Inv) + "Pt");
        float me = hub.basedata?.rankPointMe ?? 0f;
        // The player's points as a percentage of the group's: 25 of 200 gives +12.50%. A group
        // with no points takes the fixed 0% text, which avoids dividing by zero.
        Set(_contribution, e._rankPoints != 0 ? "(기여도\n+" + (me / e._rankPoints * 100f).ToString("F2", Inv) + "%)" : "(기여도\n0%)");
    }

    // ------------------------------------------------------------------ the rows

    /// <summary>Top margin of the list while last week's top three stand over its top.</summary>
    public int topThreeMargin = 270;
    /// <summary>
    /// The grid's own top padding, or -1 until it is read. It is read once, before topThreeMargin
    /// first overwrites it, so that the current week can get it back.
    /// </summary>
    private int _listMargin = -1;

    public void LoadDatabase()
    {
        RemoveList();
        var hub = Hub;
        if (hub == null || rankList == null || rankItem == null) return;
        if (rankList.GetComponent<GridLayoutGroup>() is { } grid)
        {
            if (_listMargin < 0) _listMargin = grid.padding.top;
            // last week's rows start below its top three
            grid.padding = new RectOffset(grid.padding.left, grid.padding.right, isCurRank ? _listMargin : topThreeMargin, grid.padding.bottom);
        }
        List<RankingObj> list;
        if (isCurRank) list = hub.rankingList ?? new List<RankingObj>();
        else
        {
            topRank_prev.Show(true);
            list = hub.rankingList_prev ?? new List<RankingObj>();
            // A list shorter than three leaves the remaining cards untouched; ClickPrevRanking has
            // already set them to the "no rank" text.
            for (int i = 0; i < 3 && i < list.Count; i++)
            {
                var card = topGroups[i];
                if (card == null) continue;
                var mine = hub.GetGroupNameToObj(list[i]._GroupName ?? "");
                if (mine != null)
                {
                    // the player's own group of that name, with its own picture (or none)
                    card.SetupData(mine);
                    card.SetImageData();
                }
                else
                {
                    card.obj = null;
                    card.SetImgSprite(null);
                    card.SetGroupName(list[i]._GroupName ?? "");
                }
            }
        }
        foreach (var e in list)
        {
            var row = Instantiate(rankItem, rankList.transform);
            // The template row is kept inactive, so each copy has to be switched on.
            row.SetActive(true);
            row.GetComponent<RankItem>()?.SetupData(e, isCurRank);
        }
        // Runs after the padding is set above, because the height includes it.
        Chage_ScrollSize(list.Count);
    }

    public void RemoveList()
    {
        if (rankList == null) return;
        rankList.transform.DestroyChildren();
    }

    /// <summary>
    /// Makes the content tall enough to scroll through all rows. With cells 92 high, spacing 8, top
    /// padding 10 and 20 rows it is 100 * 20 + 10 = 2010.
    /// </summary>
    public void Chage_ScrollSize(int count)
    {
        if (rankList == null || rankList.transform is not RectTransform rt) return;
        var grid = rankList.GetComponent<GridLayoutGroup>();
        if (grid == null) return;
        rt.sizeDelta = new Vector2(rt.sizeDelta.x, (grid.cellSize.y + grid.spacing.y) * count + grid.padding.top);
    }

    public void ClickPrevRanking()
    {
        var hub = Hub;
        if (hub?.basedata == null) return;
        if (isCurRank)
        {
            // In the first week there is no earlier list, so only a message appears and the view
            // stays as it is.
            if (hub.basedata.rankWeek <= 0)
            {
                log?.SetTextOnly("이전주간순위가 없습니다");
                return;
            }
            isCurRank = false;
            foreach (var c in topGroups)
            {
                if (c == null) continue;
                c.obj = null;
                c.SetImgSprite(null);
                c.SetGroupName("순위없음");
            }
            if (hub.rankingList_prev != null && hub.rankingList_prev.Count > 0) LoadDatabase();
            else
            {
                // The list is not held yet: the engine is asked for it, and isChange lets Update
                // draw it later. Until then the emptied rows and reset cards are shown.
                rm?.GetPrevRank();
                isChange = true;
                topRank_prev.Show(true);
                RemoveList();
            }
            Set(rankBtnText, "현재순위");
        }
        else
        {
            topRank_prev.Show(false);
            isCurRank = true;
            Set(rankBtnText, "이전순위");
            LoadDatabase();
        }
    }

    private static void Set(Text? t, string s) { if (t != null) t.text = s; }
}
