using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The idol list of the idol scene, in rows of three: every idol, or the selected group's idols
/// (every idol again while no group is selected). A row tap shows the idol on the profile card and
/// saves it as the selection; the selected idol's row is marked.
/// </summary>
public class UI_Idol_list : Component
{
    public UIMgr_IdolList? _root;
    public GridLayoutGroup? targetList;
    /// <summary>A row: a holder whose first child is the idol card with the row's button.</summary>
    public GameObject? targetItem;
    public GameObject?[] btn = new GameObject?[2];
    public int curPage = -1;
    public int totalPage;
    public int pageMaxItem;
    /// <summary>0 every idol, 1 the idols of the selected group.</summary>
    public int selType;
    public Image?[] btnList = Array.Empty<Image?>();
    /// <summary>[0] tab not chosen, [1] chosen.</summary>
    public Sprite?[] btnColor = new Sprite?[2];

    private readonly List<GameObject> _rows = new();
    private readonly List<int> _rowIdols = new();

    /// <summary>The name of a row's child shown only on the selected idol's row.</summary>
    public const string SelectedMark = "SelectedMark";

    public const int Columns = 3;

    private static GameManager? Hub => GameManager.instance;

    /// <summary>The rows now listed, in order, each with its card.</summary>
    public IReadOnlyList<GameObject> Rows => _rows;

    public void SetupData(UIMgr_IdolList parent)
    {
        selType = 0;
        _root = parent;
        // the tabs show the all-idols tab chosen, as the list now is
        for (int i = 0; i < btnList.Length; i++)
            if (btnList[i]) btnList[i]!.sprite = btnColor.At(i == 0 ? 1 : 0);
        LoadList();
    }

    public void LoadList()
    {
        RemoveList();
        var hub = Hub;
        if (hub == null || targetList == null || targetItem == null) { Chage_ScrollSize(0); return; }
        int group = hub.basedata?.selGroup_Index ?? -1;
        foreach (var idol in hub.idolList)
        {
            bool take = selType == 0 || (selType == 1 && idol.groupIndex == group);
            if (!take) continue;
            var row = Instantiate(targetItem, targetList.transform);
            row.name = "Row" + _rows.Count;
            row.SetActive(true);
            var card = row.GetComponentInChildren<IdolListID>(true);
            if (card != null)
            {
                card.SetupData(idol);
                card.SetImageData();
                card.SetIdolName(idol.idolName ?? "");
                int id = idol.idIdol;
                card._btn?.onClick.AddListener(() => BtnEvent(id, row));
            }
            _rows.Add(row);
            _rowIdols.Add(idol.idIdol);
        }
        Chage_ScrollSize(_rows.Count);
        MarkSelected();
    }

    /// <summary>Shows the mark on the row of the selected idol only.</summary>
    public void MarkSelected()
    {
        int sel = Hub?.GetIdolObj_select()?.idIdol ?? int.MinValue;
        for (int i = 0; i < _rows.Count; i++)
            if (_rows[i] && _rows[i].transform.Find(SelectedMark) is { } mark) mark.gameObject.SetActive(_rowIdols[i] == sel);
    }

    public void ClickBtnList(int index)
    {
        foreach (var b in btnList) if (b) b!.sprite = btnColor.At(0);
        if ((Hub?.basedata?.selGroup_Index ?? -1) == -1) index = 0;
        if (index >= 0 && index < btnList.Length && btnList[index]) btnList[index]!.sprite = btnColor.At(1);
        selType = index;
        LoadList();
    }

    public void BtnEvent(int id, GameObject? row)
    {
        var hub = Hub;
        if (_root != null && _root._profileCard) _root._profileCard!.SetupData(CARD_TYPE.CARD_IDOL, id);
        if (hub?.basedata == null) return;
        hub.basedata.selIdol_index = id;
        hub.SaveBaseData();
        MarkSelected();
    }

    public void RemoveList()
    {
        foreach (var r in _rows) if (r) Destroy(r);
        _rows.Clear();
        _rowIdols.Clear();
    }

    /// <summary>The content's height for rows of three: lines of cells with their spacing, plus the top margin.</summary>
    public void Chage_ScrollSize(int count)
    {
        if (targetList == null) return;
        int lines = (count + Columns - 1) / Columns;
        var rt = targetList.rectTransform;
        rt.sizeDelta = new Vector2(rt.sizeDelta.x, lines * targetList.cellSize.y + lines * targetList.spacing.y + targetList.padding.top);
    }
}
