using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>
/// The choice of the next season's design: eight cards in a sliding panel, one picked at a time
/// (the album card cannot be picked). Confirming stores the design in the season record, builds
/// the season's board for it and draws its goals from that board, in that order.
/// </summary>
public class PlayDesignList : Component, ISeasonDesignPicker
{
    public UImgr_play? _root;
    /// <summary>The cards' parent (a grid).</summary>
    public GameObject? listTarget;
    /// <summary>The card template.</summary>
    public GameObject? _item;
    /// <summary>[0] shown while nothing is picked, [1] the confirm button shown once a card is picked.</summary>
    public GameObject?[] buttons = new GameObject?[2];
    public DesignItem? _selItem;
    public IdolListID? profile;
    /// <summary>The panel's slide.</summary>
    public MovingGameObject? mover;
    /// <summary>What is shown while the list is open (it keeps the board under it from being touched).</summary>
    public GameObject? layer;

    /// <summary>The list was asked to open while it was still sliding out: it opens once the slide is over.</summary>
    private bool _openPending;

    private static GameManager? Hub => GameManager.instance;

    public bool IsOpen => layer ? layer!.activeSelf && mover != null && mover.moveType == MOVE_TYPE.ACT_OPEN : false;

    /// <summary>Fills the list with the eight designs, nothing picked, and slides it in.</summary>
    public void OpenDesign(bool isUpdate)
    {
        _closePending = false;
        if (mover != null && mover.isMoving && mover.moveType == MOVE_TYPE.ACT_CLOSE)
        {
            _openPending = true;
            return;
        }
        SetPicked(null);
        RemoveList();
        if (listTarget && _item)
        {
            for (int d = 0; d < DesignItem.Titles.Length; d++)
            {
                var go = Instantiate(_item!, listTarget!.transform);
                go.name = "Design" + d.ToString(CultureInfo.InvariantCulture);
                go.SetActive(true);
                var card = go.GetComponent<DesignItem>();
                if (card == null) continue;
                _cards.Add(card);
                card.Setupdata((GAME_DESIGN)d);
                card.button?.onClick.AddListener(() => ClickSelect(card));
            }
        }
        ShowProfile();
        Chage_ScrollSize_select(DesignItem.Titles.Length);
        if (layer) layer!.SetActive(true);
        if (mover != null)
        {
            if (mover.movePanel) mover.movePanel!.SetActive(true);
            mover.SetupData(MOVE_TYPE.ACT_OPEN, false, false);
        }
    }

    private void ShowProfile()
    {
        var hub = Hub;
        if (!profile || hub == null) return;
        var idol = hub.GetIdolObj(hub.CreateID(false));
        profile!.gameObject.SetActive(idol != null);
        if (idol == null) return;
        profile.SetupDataCircle(idol, null);
        profile.SetIdolName(idol.idolName ?? "");
    }

    /// <summary>A card tapped: it alone is highlighted and the confirm button shows.</summary>
    public void ClickSelect(DesignItem item)
    {
        if (item._ready && item._ready!.activeSelf) return;   // the cover of a card that cannot be picked
        SetPicked(item);
    }

    private void SetPicked(DesignItem? item)
    {
        _selItem = item;
        foreach (var card in Cards()) card.InitSelect();
        item?.ShowSelect();
        if (buttons.Length > 0 && buttons[0]) buttons[0]!.SetActive(item == null);
        if (buttons.Length > 1 && buttons[1]) buttons[1]!.SetActive(item != null);
    }

    /// <summary>The cards of the current opening.</summary>
    public IReadOnlyList<DesignItem> Cards() => _cards;

    private readonly List<DesignItem> _cards = new();

    /// <summary>
    /// The confirm button: the picked design goes into the season record (made when missing) and
    /// is saved, then the board is built for it, then its goals are drawn from that board. The pick
    /// is used up at the first tap, so a second tap while the list slides out builds nothing.
    /// </summary>
    public void ClickFinalDesign()
    {
        var hub = Hub;
        var item = _selItem;
        if (hub == null || item == null) return;
        SetPicked(null);
        var design = item._selType;

        if (hub.seasonObj == null) hub.InitSeasonObj();
        hub.seasonObj!.designType = (int)design;
        hub.SaveNewSeason();

        var tiles = _root?.p_Schedule?._tileMgr;
        // the goals count the tiles of the new board, so the board comes first
        if (tiles && tiles!.CreateTile(design)) hub.CreateOrder(design);
        _root?.ClickOpenSchedule();
        ClickFinalCancel();
    }

    /// <summary>The list slides out and hides; nothing is stored.</summary>
    public void ClickFinalCancel()
    {
        _openPending = false;
        if (mover == null)
        {
            if (layer) layer!.SetActive(false);
            return;
        }
        // a slide still running takes no new one: the list closes once it is over
        if (mover.isMoving) _closePending = true;
        else if (mover.moveType == MOVE_TYPE.ACT_OPEN) mover.SetupData(MOVE_TYPE.ACT_CLOSE, true, false);
    }

    private bool _closePending;

    protected override void Update()
    {
        if (mover == null || mover.isMoving) return;
        if (_closePending)
        {
            _closePending = false;
            if (mover.moveType == MOVE_TYPE.ACT_OPEN) mover.SetupData(MOVE_TYPE.ACT_CLOSE, true, false);
            return;
        }
        if (_openPending)
        {
            _openPending = false;
            OpenDesign(false);
            return;
        }
        // the slide out has ended: the cover goes with the panel
        if (mover.moveType == MOVE_TYPE.ACT_CLOSE && layer && layer!.activeSelf) layer.SetActive(false);
    }

    public void RemoveList()
    {
        _cards.Clear();
        if (!listTarget) return;
        listTarget!.transform.DestroyChildren();
    }

    /// <summary>Sizes the card strip for a number of cards: (cell width + spacing) each plus the left inset.</summary>
    public void Chage_ScrollSize_select(int count)
    {
        if (!listTarget || listTarget!.transform is not RectTransform rt) return;
        var grid = listTarget.GetComponent<GridLayoutGroup>();
        if (grid == null) return;
        rt.sizeDelta = new Vector2(count * (grid.cellSize.x + grid.spacing.x) + grid.padding.left, rt.sizeDelta.y);
    }
}

/// <summary>One design card: its icon, number, title and summary, the pick highlight, and the cover of a design that cannot be picked.</summary>
public class DesignItem : Component
{
    public static readonly string[] Titles =
    {
        "여유로운일정", "고강도일정", "앨범활동", "공연집중", "홍보집중", "사업집중", "연습집중", "신뢰도향상",
    };

    public static readonly string[] Summaries =
    {
        "일과 휴식이 적절히 편성됩니다.",
        "힘든 일정을 진행하지만 얻는 보상이 많아집니다.",
        "앨범제작과 활동을 통해 많은 수익과인기를 얻습니다.",
        "더많은 공연일정을 편성하여 수익과인기를 얻습니다.",
        "홍보를 주요일정으로 더 많은 팬들을 모아 인기를 얻습니다.",
        "사업에 집중하여 많은 수익을 얻습니다.",
        "연습에 집중하여 아이돌들의 실력을 키움니다",
        "상담일정으로 좋은 관계를 유지하여 문제를 방지합니다.",
    };

    public Text? title;
    public Text? summary;
    public Text? number;
    public Image? targetIcon;
    public Sprite?[] icons = new Sprite?[8];
    public GameObject? _selectCover;
    public GameObject? _ready;
    public GAME_DESIGN _selType = GAME_DESIGN.DESIGN_NONE;
    /// <summary>The card's button.</summary>
    public Button? button;

    /// <summary>Whether a design can be chosen for a season (the album design cannot yet).</summary>
    public static bool IsPickable(GAME_DESIGN d) => d != GAME_DESIGN.DESIGN_ALBUM;

    public void Setupdata(GAME_DESIGN type)
    {
        InitSelect();
        _selType = type;
        int i = (int)type;
        if (targetIcon && i >= 0 && i < icons.Length) targetIcon!.sprite = icons[i];
        if (number) number!.text = i.ToString(CultureInfo.InvariantCulture);
        if (title) title!.text = i >= 0 && i < Titles.Length ? Titles[i] : "";
        if (summary) summary!.text = i >= 0 && i < Summaries.Length ? Summaries[i] : "";
        bool pickable = IsPickable(type);
        if (_ready) _ready!.SetActive(!pickable);
        if (button) button!.interactable = pickable;
    }

    public void InitSelect()
    {
        if (_selectCover) _selectCover!.SetActive(false);
    }

    public void ShowSelect()
    {
        if (_selectCover) _selectCover!.SetActive(true);
    }
}
