using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>
/// The picker of the season's main idol: the chosen idol's profile card over a grid of the group's
/// members; picking a member makes it the idol that walks the board (saved at once).
/// </summary>
public class IdolMenu : Component
{
    public UI_WorkList? _root;
    public ActorItem? _diceMainIdol;
    public ProfileCardObj? selProfile;
    /// <summary>The row container (rows are placed on a grid).</summary>
    public GameObject? _list;
    /// <summary>The row template, carrying an <see cref="IdolListID"/>.</summary>
    public GameObject? _item;

    public Vector2 cellSize = new(130, 160);
    public Vector2 spacing = new(14, 14);
    public int columns = 4;
    public float topMargin = 10f;
    /// <summary>A taller grid (a big group) is shrunk to this height.</summary>
    public float maxHeight = float.MaxValue;
    public Button? closeButton;
    /// <summary>The board's button that opens the picker (the season idol's portrait).</summary>
    public Button? openButton;

    /// <summary>The rows made at the last opening.</summary>
    public readonly List<IdolListID> rows = new();

    private static GameManager? Hub => GameManager.instance;

    public const string WalkingText = "주사위 이동 중에는 아이돌을 바꿀 수 없어요";

    public void SetupData()
    {
        var hub = Hub;
        if (hub == null) return;
        // the idol walking the board is not swapped under its feet
        var tiles = _root?._tileMgr;
        bool walking = (hub.seasonObj?.tileMoveNum ?? 0) > 0 || (tiles && tiles!.walker.IsRunning);
        if (walking)
        {
            _root?.ShowMessage(WalkingText);
            return;
        }
        gameObject.SetActive(true);
        var members = hub.GetGroupToIdols(hub.basedata?.selGroup_Index ?? -1);
        int main = hub.seasonObj?.idolID ?? -1;
        if (hub.GetIdolObj(main) == null && members.Count > 0) main = members[0];
        LoadMainProfile(main);

        foreach (var r in rows) if (r) Destroy(r.gameObject);
        rows.Clear();
        if (!_list || !_item) return;
        int n = 0;
        foreach (var idol in hub.idolList)
        {
            if (!members.Contains(idol.idIdol)) continue;
            var go = Instantiate(_item!, _list!.transform);
            go.name = "Member" + n;
            go.SetActive(true);
            int col = n % Math.Max(columns, 1), line = n / Math.Max(columns, 1);
            float width = columns * cellSize.x + (columns - 1) * spacing.x;
            ((RectTransform)go.transform).anchoredPosition = new Vector2(
                -width / 2f + cellSize.x / 2f + col * (cellSize.x + spacing.x),
                -topMargin - cellSize.y / 2f - line * (cellSize.y + spacing.y));
            var card = go.GetComponent<IdolListID>();
            if (card)
            {
                card!.SetupData(idol);
                card.SetupDataCircle(idol, null);
                int id = idol.idIdol;
                if (card._btn)
                {
                    card._btn!.onClick.RemoveAllListeners();
                    card._btn.onClick.AddListener(() => BtnEvent(id));
                }
                rows.Add(card);
            }
            n++;
        }
        MarkMain(hub.seasonObj?.idolID ?? main);
        int lines = (n + Math.Max(columns, 1) - 1) / Math.Max(columns, 1);
        if (_list!.transform is RectTransform rt)
        {
            float height = (spacing.y + cellSize.y) * lines + topMargin;
            rt.sizeDelta = new Vector2(rt.sizeDelta.x, height);
            float k = height > maxHeight ? maxHeight / height : 1f;
            rt.localScale = new Vector3(k, k, 1);
        }
    }

    /// <summary>The profile card shows an idol.</summary>
    public void LoadMainProfile(int idol)
    {
        if (selProfile) selProfile!.SetupData(CARD_TYPE.CARD_IDOL, idol);
    }

    /// <summary>A member picked: it becomes the season's main idol (saved); the current one changes nothing.</summary>
    public void BtnEvent(int idolID)
    {
        var hub = Hub;
        var season = hub?.seasonObj;
        if (hub == null || season == null || idolID == season.idolID || hub.GetIdolObj(idolID) == null) return;
        LoadMainProfile(idolID);
        season.idolID = idolID;
        hub.SaveNewSeason();
        MarkMain(idolID);
    }

    /// <summary>The row of the season's idol has its name in the accent colour.</summary>
    private void MarkMain(int idolID)
    {
        foreach (var r in rows)
            if (r && r.IdolNameText) r.IdolNameText!.color = r.objID == idolID ? Palette.Rose : Palette.Ink;
    }

    public void ClickClose()
    {
        var hub = Hub;
        int main = hub?.seasonObj?.idolID ?? -1;
        if (_diceMainIdol)
        {
            // between seasons there is no board for the idol to stand on
            if (hub == null || hub.eventList.Count == 0) _diceMainIdol!.gameObject.SetActive(false);
            else if (hub.GetIdolObj(main) != null) _diceMainIdol!.SetupData_Stage(ACTOR_TYPE.ACTOR_IDLE_MOVE, -1, main);
        }
        gameObject.SetActive(false);
        _root?.SetChangeIdolBg();
    }
}
