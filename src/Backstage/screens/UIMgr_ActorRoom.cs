/*
 * Edits are written straight into _selIdentity, and _backUpIdentity keeps a separate copy of the
 * last committed look for undoing them. Start looks up the idol and its record, opens the first
 * tab and takes that copy; without an idol or a record it leaves the scene. ClickPickupPart picks
 * the part, Step and SetColor then write to the record, and LoadPartIdol redraws from it.
 * ClickChangeActor saves and renews the copy, while ClickReset and ClickExit copy it back over the
 * record. ShopManager translates between list positions and the picture ids kept for hair, tail
 * and outfit.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Platform;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The appearance room: the selected idol's look changed part by part (hair, tail, eyes, mouth,
/// outfit) through the parts the company owns, and colour by colour (hair, skin, outfit) through
/// the colour picker. Every change shows at once on the big figure and the profile card; the
/// commit button saves it, and reset or exit go back to the look last committed.
/// </summary>
public class UIMgr_ActorRoom : Component
{
    public ShopManager? sm;
    public TopInfo? _topinfo;
    public ProfileCardObj? profile;
    /// <summary>The six part tabs, in part order: hair, hair tail, eye, mouth, outfit, colour.</summary>
    public GameObject?[] buttonHigh = new GameObject?[6];
    /// <summary>[0] previous choice, [1] next choice.</summary>
    public GameObject?[] ctrlButton = new GameObject?[2];
    public GameObject? mainMenu;
    public ACTOR_PARTS selectPart = ACTOR_PARTS.PARTS_HAIR;
    /// <summary>
    /// The tab that was open before selectPart. While the colour tab is open, it decides which
    /// colour SetColor writes.
    /// </summary>
    public ACTOR_PARTS backupPart = ACTOR_PARTS.PARTS_HAIR;
    /// <summary>
    /// Zero-based position of the current choice within the selected part's list; a negative value
    /// is shown as "-".
    /// </summary>
    public int selIndex;
    public Image? partColor;
    public ActorItem? _actoritem;
    public ColorPicker? colorPicker;
    public GameObject? HairTailNone;
    public IdolObject? _selIdol;
    /// <summary>
    /// The record being edited. The save call takes no argument, so a commit relies on this being
    /// the hub's own object and not a copy.
    /// </summary>
    public IdentityObj? _selIdentity;
    public IdentityObj? _backUpIdentity;
    public GameObject? resultText;
    /// <summary>Which choice of how many, under the arrows ("3 / 16").</summary>
    public Text? choiceText;

    public static readonly Color HighColor = new(1f, 0.4f, 0f, 1f);

    private static GameManager? Hub => GameManager.instance;

    protected override void Start()
    {
        _topinfo?.UpdateBasePoint();
        colorPicker?.Show(false);
        foreach (var b in buttonHigh) Tab(b, Color.white, 1f);
        var hub = Hub;
        // Without a hub or base data the id is -1, and the check below decides whether there is
        // anyone to dress.
        int id = hub?.basedata?.selIdol_index ?? -1;
        _selIdol = hub?.GetIdolObj(id);
        _selIdentity = hub?.GetIdentityObj(id);
        if (_selIdol == null || _selIdentity == null)
        {
            // nobody to dress: back to the idol editor (home while that scene is not in the game)
            Log.Warn("appearance room: no selected idol or look record; leaving");
            LeaveToEditor();
            return;
        }
        // Needs _selIdentity set, since it returns at once without it. Passing the current
        // selectPart also makes backupPart equal to it.
        ClickPickupPart((int)selectPart);
        profile?.SetupData(CARD_TYPE.CARD_IDOL, _selIdol.idIdol);
        _actoritem?.SetupData(null, _selIdol.idIdol, 0, ACTOR_TYPE.ACTOR_CODI);
        LoadPartIdol();
        selIndex = GetPartsIndex();
        // Filled by copying values, not by assigning the reference; a shared object would change
        // with each edit and leave nothing to go back to. It stays null when the room is left
        // early, which the buttons check for.
        _backUpIdentity = new IdentityObj();
        CopyPartActor(_backUpIdentity, _selIdentity);
        ShowButton();
        if (resultText != null) resultText.SetActive(false);
    }

    /// <summary>
    /// Counts as a man while no idol is loaded.
    /// </summary>
    private bool IsMan => _selIdol?.isMan ?? true;

    // ------------------------------------------------------------------ tabs

    public void ClickPickupPart(int index)
    {
        if (_selIdentity == null) return;
        HairTailNone.Show(false);
        colorPicker?.Show(false);
        var part = (ACTOR_PARTS)index;
        // Remembered before selectPart is overwritten. Going from hair to colour gives backupPart
        // = PARTS_HAIR and selectPart = PARTS_COLOR, so picked colours go to hair_Color.
        backupPart = selectPart;
        selectPart = part;
        selIndex = GetPartsIndex();
        ShowButton();
        foreach (var b in buttonHigh) Tab(b, Color.white, 1f);
        if (index >= 0 && index < buttonHigh.Length) Tab(buttonHigh[index], HighColor, 1.2f);

        switch (part)
        {
            case ACTOR_PARTS.PARTS_HAIR:
                buttonHigh[5].Show(true);
                Swatch(_selIdentity.hair_Color);
                // The tail tab is offered to women only. The other cases leave its visibility as
                // it was set here.
                buttonHigh[1].Show(!IsMan);
                break;
            case ACTOR_PARTS.PARTS_HAIR_TAIL:
                buttonHigh[5].Show(true);
                Swatch(_selIdentity.hair_Color);
                HairTailNone.Show(true);
                break;
            case ACTOR_PARTS.PARTS_EYE:
                buttonHigh[5].Show(true);
                Swatch(_selIdentity.face_Color);
                break;
            case ACTOR_PARTS.PARTS_MOUTH:
                // SetColor has no case for the mouth, so the way to the colour tab is hidden.
                buttonHigh[5].Show(false);
                break;
            case ACTOR_PARTS.PARTS_OUTFIT:
                buttonHigh[5].Show(true);
                Swatch(_selIdentity.outfit_Color);
                break;
            case ACTOR_PARTS.PARTS_COLOR:
                if (colorPicker != null)
                {
                    // The picker opens on the swatch colour, which the previously opened tab
                    // filled from the record; that is why this case sets no swatch itself.
                    colorPicker.SetStartColor(partColor != null ? partColor.color : Color.white);
                    colorPicker.Show(true);
                }
                break;
        }
        UpdateChoiceText();
    }

    private void Swatch(float[]? rgb)
    {
        // A missing or short colour leaves the swatch showing what it showed before.
        if (partColor == null || rgb == null || rgb.Length < 3) return;
        partColor.color = new Color(rgb[0], rgb[1], rgb[2], 1f);
    }

    private static void Tab(GameObject? b, Color c, float scale)
    {
        if (b == null) return;
        if (b.GetComponent<Image>() is { } img) img.color = c;
        b.transform.localScale = new Vector3(scale, scale, 1);
    }

    // ------------------------------------------------------------------ choices

    public int GetPartsIndex()
    {
        // Eye and mouth are stored as list positions and returned as they are. Hair, tail and
        // outfit are stored as picture ids and have to be looked up for the idol's sex. The colour
        // tab has no list and gives 0.
        var look = _selIdentity;
        if (look == null || sm == null) return 0;
        return selectPart switch
        {
            ACTOR_PARTS.PARTS_HAIR => sm.GetPicIDToIndex(ACTOR_PARTS.PARTS_HAIR, IsMan, look.hair),
            ACTOR_PARTS.PARTS_HAIR_TAIL => sm.GetPicIDToIndex(ACTOR_PARTS.PARTS_HAIR_TAIL, IsMan, look.hair_Tail),
            ACTOR_PARTS.PARTS_EYE => look.eye,
            ACTOR_PARTS.PARTS_MOUTH => look.mouth,
            ACTOR_PARTS.PARTS_OUTFIT => sm.GetPicIDToIndex(ACTOR_PARTS.PARTS_OUTFIT, IsMan, look.outfit),
            _ => 0,
        };
    }

    public int GetPartsMax() => sm?.GetActorPartMax(selectPart, IsMan) ?? 0;

    public void ShowButton()
    {
        // With 16 choices, position 0 hides the previous arrow and position 15 hides the next one.
        // A maximum of 0 hides both.
        ctrlButton[0].Show(selIndex > 0);
        ctrlButton[1].Show(selIndex < GetPartsMax() - 1);
        UpdateChoiceText();
    }

    private void UpdateChoiceText()
    {
        if (choiceText == null) return;
        int max = GetPartsMax();
        // no tail worn reads as "-", whatever tail the arrows stand beside
        bool none = selIndex < 0 || (selectPart == ACTOR_PARTS.PARTS_HAIR_TAIL && _selIdentity?.hair_Tail == -1);
        choiceText.text = selectPart == ACTOR_PARTS.PARTS_COLOR || max == 0 ? "" :
            (none ? "-" : (selIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) + " / " + max.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ClickNextButton() => Step(+1);
    public void ClickPrevButton() => Step(-1);

    private void Step(int by)
    {
        if (selectPart == ACTOR_PARTS.PARTS_COLOR || _selIdentity == null || sm == null) return;
        // At either end nothing is written to the record; only the arrows are refreshed.
        if ((by > 0 && selIndex >= GetPartsMax() - 1) || (by < 0 && selIndex <= 0))
        {
            ShowButton();
            return;
        }
        selIndex += by;
        ShowButton();
        var look = _selIdentity;
        switch (selectPart)
        {
            case ACTOR_PARTS.PARTS_HAIR:
                look.hair = sm.GetIndexToPicID(ACTOR_PARTS.PARTS_HAIR, IsMan, selIndex);
                // Runs after the new hair is stored, because the record is all it is given to work
                // from.
                sm.AutoHairTail(look);
                break;
            case ACTOR_PARTS.PARTS_HAIR_TAIL:
                look.hair_Tail = sm.GetIndexToPicID(ACTOR_PARTS.PARTS_HAIR_TAIL, IsMan, selIndex);
                break;
            case ACTOR_PARTS.PARTS_EYE:
                // The eyebrows have no tab of their own and follow the eye's number.
                look.eye = look.eyeBow = selIndex;
                break;
            case ACTOR_PARTS.PARTS_MOUTH:
                look.mouth = selIndex;
                break;
            case ACTOR_PARTS.PARTS_OUTFIT:
                look.outfit = sm.GetIndexToPicID(ACTOR_PARTS.PARTS_OUTFIT, IsMan, selIndex);
                break;
        }
        // ShowButton above wrote the text before the record changed. With the tail taken off it
        // still read "-", so it is written again now that hair_Tail holds an id.
        UpdateChoiceText();
        LoadPartIdol();
    }

    // ------------------------------------------------------------------ colour

    /// <summary>A colour picked on the picker: the part chosen before the colour tab takes it.</summary>
    public void SetColor(Color c)
    {
        if (partColor != null) partColor.color = c;
        var look = _selIdentity;
        if (look == null) return;
        // Chosen by backupPart because selectPart is PARTS_COLOR while the picker is in use. Hair
        // and tail share one colour; a part without a colour returns before the redraw.
        switch (backupPart)
        {
            case ACTOR_PARTS.PARTS_HAIR:
            case ACTOR_PARTS.PARTS_HAIR_TAIL:
                look.hair_Color = Put(look.hair_Color, c);
                break;
            case ACTOR_PARTS.PARTS_EYE:
                look.face_Color = Put(look.face_Color, c);
                break;
            case ACTOR_PARTS.PARTS_OUTFIT:
                look.outfit_Color = Put(look.outfit_Color, c);
                break;
            default:
                return;
        }
        LoadPartIdol();
    }

    /// <summary>Writes red, green, blue into the record's array (in place; a missing or short one is made whole).</summary>
    private static float[] Put(float[]? arr, Color c)
    {
        // A new array is not yet part of the record, so callers must assign the result back. Alpha
        // is dropped.
        if (arr == null || arr.Length < 3) arr = new float[3];
        arr[0] = c.r; arr[1] = c.g; arr[2] = c.b;
        return arr;
    }

    public void ClickHairTail_None()
    {
        if (_selIdentity == null) return;
        // the arrows go on from the tail that was taken off
        _selIdentity.hair_Tail = -1;
        LoadPartIdol();
        ShowButton();
    }

    public void ClickCloseColor() => colorPicker?.Show(false);
    public void ClickCloseResult() => resultText.Show(false);

    // ------------------------------------------------------------------ commit, reset, exit

    public void LoadPartIdol()
    {
        if (_selIdol == null) return;
        // The profile card's figure is redrawn only for an idol without a portrait path; the big
        // figure is reloaded either way.
        if (string.IsNullOrEmpty(_selIdol.path_Portrait) && profile?.charactorSet is { } figure)
        {
            figure.InitFace();
            figure.SetupData(_selIdol, _selIdentity);
        }
        _actoritem?.LoadCharactor();
    }

    /// <summary>Back to the look last committed. On the colour tab, the colour keeps editing the part it edited.</summary>
    public void ClickReset()
    {
        if (_selIdentity == null || _backUpIdentity == null) return;
        CopyPartActor(_selIdentity, _backUpIdentity);
        LoadPartIdol();
        // ClickPickupPart copies selectPart into backupPart. On the colour tab that would make it
        // PARTS_COLOR, and SetColor would ignore further picks, so the edited part is put back
        // afterwards.
        var colourOf = backupPart;
        ClickPickupPart((int)selectPart);
        if (selectPart == ACTOR_PARTS.PARTS_COLOR) backupPart = colourOf;
        selIndex = GetPartsIndex();
        ShowButton();
    }

    public void ClickChangeActor()
    {
        if (_selIdentity == null || _backUpIdentity == null) return;
        Hub?.SaveIdentityData();
        // From here on, reset and exit return to the look just saved.
        CopyPartActor(_backUpIdentity, _selIdentity);
        resultText.Show(true);
    }

    public void ClickExit()
    {
        // Uncommitted edits already sit in the record, so leaving without this would keep them in
        // memory. Straight after a commit both looks match and the copy changes nothing.
        if (_selIdentity != null && _backUpIdentity != null) CopyPartActor(_selIdentity, _backUpIdentity);
        LeaveToEditor();
    }

    private static void LeaveToEditor() =>
        SceneManager.LoadScene(SceneManager.IsRegistered(SceneNames.IdolEdit) ? SceneNames.IdolEdit : SceneNames.Home);

    /// <summary>
    /// Arrays and the list are duplicated, never shared. Put writes colours in place, so a shared
    /// array would let an edit alter the backup too. When origin.etc is null, the target keeps its
    /// own list.
    /// </summary>
    public static void CopyPartActor(IdentityObj target, IdentityObj origin)
    {
        target.hair_Tail = origin.hair_Tail;
        target.hair = origin.hair;
        target.outfit = origin.outfit;
        target.face = origin.face;
        target.eye = origin.eye;
        target.eyeBow = origin.eyeBow;
        target.mouth = origin.mouth;
        target.hair_Color = Copy3(origin.hair_Color);
        target.outfit_Color = Copy3(origin.outfit_Color);
        target.face_Color = Copy3(origin.face_Color);
        if (origin.etc != null) target.etc = new List<int>(origin.etc);
    }

    private static float[] Copy3(float[]? a)
    {
        // The result has exactly three values: null gives 0, 0, 0, a short array such as 0.5, 0.2
        // becomes 0.5, 0.2, 0, and anything past the third is cut.
        var r = new float[3];
        if (a != null) Array.Copy(a, r, Math.Min(3, a.Length));
        return r;
    }
}
