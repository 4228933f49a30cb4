/*
 * Draws one board tile from its event and tracks whether the player may pick it. SetupData is the
 * entry point: it resets the look through InitTile, stores the event, then switches on the event's
 * kind to turn on the matching parts. TileManager calls it on each tile object it creates, and
 * later toggles the highlight through ShowSelectTile and hideSelectTile. The look is not refreshed
 * when the event changes, so a tile that becomes done stays pictured until SetupData runs again.
 */
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Play;

/// <summary>
/// One tile of the board on screen: pictured by what it holds (a work's animated mark, a reward's
/// glow and mark, an event's sticker, START or END), plain once done, and highlighted while the
/// player may pick it at a fork.
/// </summary>
public class TileItem : Component
{
    public GameObject? cover;
    public GameObject?[] star = Array.Empty<GameObject?>();
    public Sprite? defaultBG;
    public Animator? setAni;
    /// <summary>Controllers by animation slot (27).</summary>
    public AnimatorController?[] _aniControls = new AnimatorController?[27];
    public EventObject? _selEvent { get; private set; }
    public GameObject? _selectTile;
    public Sprite? startTile;
    public Sprite? endTile;
    public SpriteRenderer? mainSprite;
    public GameObject? effectBG;
    /// <summary>Reward marks: BP, MP, fans, condition.</summary>
    public GameObject?[] _rewardItems = new GameObject?[4];
    /// <summary>
    /// True while the tile is offered at a fork; TileManager's tap handling ignores tiles where it
    /// is false.
    /// </summary>
    public bool isSelect { get; private set; }
    public bool IsEventPositive { get; private set; }
    public GameObject? eventBG;
    public SpriteRenderer?[] eventSprite = new SpriteRenderer?[2];

    /// <summary>The tile picture's plain tint.</summary>
    public static readonly Color RewardTint = new(0.8f, 0.8f, 1f, 1f);

    public void SetupData(EventObject eventObj)
    {
        InitTile();
        isSelect = false;
        _selEvent = eventObj;
        if (_selectTile) _selectTile!.SetActive(false);
        if (mainSprite) mainSprite!.sprite = defaultBG;
        // A done tile stops here with the plain look, but its event is already stored, so it can
        // still be highlighted and picked at a fork.
        if (eventObj.isEnd) return;
        switch (eventObj.stype)
        {
            case SCHEDULE_TPYE.TPYE_WORK:
                if (setAni) setAni!.gameObject.SetActive(true);
                ChageImage(eventObj.scheduleID);
                SetAnimation(eventObj.scheduleID);
                break;
            case SCHEDULE_TPYE.TPYE_REWARD:
                if (mainSprite) mainSprite!.color = RewardTint;
                if (effectBG) effectBG!.SetActive(true);
                // The offset from TILE_BP indexes _rewardItems, so TILE_BP itself gives 0, the
                // first mark. The array order must follow the enum; a type outside it gets only
                // the tint and glow.
                int mark = (int)eventObj.tileType - (int)Tile_TYPES.TILE_BP;
                if (mark >= 0 && mark < _rewardItems.Length && _rewardItems[mark]) _rewardItems[mark]!.SetActive(true);
                break;
            case SCHEDULE_TPYE.TYPE_EVENTS:
                if (eventBG) eventBG!.SetActive(true);
                ShowSticker();
                break;
            case SCHEDULE_TPYE.TYPE_PROBLEM:
                if (mainSprite) mainSprite!.sprite = defaultBG;
                break;
            case SCHEDULE_TPYE.TYPE_ETC:
                if (!mainSprite) break;
                if (eventObj.tileType == Tile_TYPES.TILE_END) mainSprite!.sprite = endTile;
                else if (eventObj.tileType == Tile_TYPES.TILE_START) mainSprite!.sprite = startTile;
                break;
        }
    }

    /// <summary>An event tile's sticker, drawn at each display: a bright one or a dark one.</summary>
    private void ShowSticker()
    {
        // Drawn afresh and not saved with the event, so rebuilding the board can change both the
        // mood and the sticker.
        IsEventPositive = Rand.Range(0f, 100f) > 50f;
        int a = IsEventPositive ? Rand.Range(0, 28) : Rand.Range(0, 24);
        // Stickers are numbered across sheets of 16: a = 20 gives sheet 20 / 16 + 1 = 2 and
        // picture 20 % 16 = 4.
        string sheet = (IsEventPositive ? "sticker_bouns" : "sticker_dark") + (a / 16 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var sprites = Resources.LoadAll(sheet);
        // A sheet with too few pictures yields null, which blanks the sticker.
        var sp = a % 16 < sprites.Length ? sprites[a % 16] : null;
        foreach (var r in eventSprite)
            if (r) r!.sprite = sp;
    }

    public void InitTile()
    {
        if (setAni) setAni!.gameObject.SetActive(false);
        if (effectBG) effectBG!.SetActive(false);
        if (eventBG) eventBG!.SetActive(false);
        foreach (var r in _rewardItems)
            if (r) r!.SetActive(false);
        if (mainSprite)
        {
            // White undoes the reward tint left by an earlier setup.
            mainSprite!.color = Color.white;
            mainSprite.sprite = defaultBG;
        }
    }

    /// <summary>The work area's picture as the tile's picture, or the plain one.</summary>
    public void ChageImage(int sid)
    {
        if (!mainSprite) return;
        mainSprite!.sprite = GameManager.instance?.GetAreaImage(sid) ?? defaultBG;
    }

    public void SetAnimation(int sid)
    {
        int slot = BoardRules.AnimationSlot(sid);
        // An id without a valid slot keeps the animator's current controller.
        if (slot < 0 || slot >= _aniControls.Length || !setAni) return;
        setAni!.runtimeAnimatorController = _aniControls[slot];
    }

    public bool ShowSelectTile((int x, int y) tilePos)
    {
        // Compares board coordinates, not world positions; the true result tells TileManager to
        // remember this tile for hiding later.
        if (_selEvent == null || _selEvent.positionX != tilePos.x || _selEvent.positionY != tilePos.y) return false;
        if (_selectTile) _selectTile!.SetActive(true);
        isSelect = true;
        return true;
    }

    public void hideSelectTile()
    {
        if (_selectTile) _selectTile!.SetActive(false);
        isSelect = false;
    }
}
