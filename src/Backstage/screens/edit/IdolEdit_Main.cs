using Backstage.Engine;
using Backstage.GameState;
using Backstage.Platform;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The idol editor's panel for the main picture and the name: the picture-load view, the name
/// view (name, nickname, birth date) and the big framing of the main picture as the profile card
/// shows it. The framing is held here until the save button (a new pick is saved at once, with
/// the small framing and crop starting afresh); the name view saves only what it checked.
/// </summary>
public class IdolEdit_Main : PictureEditPanel
{
    public ImageEditor? _root;
    /// <summary>[0] picture-load view, [1] name view, [2] big framing.</summary>
    public GameObject?[] layers = new GameObject?[3];
    public IdolObject? _selIdol;
    public IdolListID? nameProfile;
    /// <summary>[0] name, [1] nickname, [2] birth year, [3] month, [4] day.</summary>
    public InputField?[] inputNames = new InputField?[5];
    /// <summary>[0] the birth-date fields, [1] the button that shows them.</summary>
    public GameObject?[] showNameOption = new GameObject?[2];
    public Texture? texture;
    public Image? _loadImage;
    public Slider? sliderScale;
    public string path_Image = "";
    public float scaleFactor = 1f;
    public Vector3 ImagePos = Vector3.zero;
    public float scaleBase_b = 2f;
    public GameObject? gradient;
    /// <summary>[0] the rare rim, [1] the rare overlay that follows the picture.</summary>
    public GameObject?[] gradient_rare = new GameObject?[2];
    public bool initScaleFlag;
    public EDIT_STAGE currentState = EDIT_STAGE.EDIT_NONE;
    public bool isRare;
    /// <summary>[0] the name view's save, [1] the big view's save, [2] the close button. Each save sits in its own view.</summary>
    public GameObject?[] SaveBtn = new GameObject?[3];
    public GameObject? popupChangeIdol;

    // ---- from the layout
    public MovingGameObject? mover;
    public Image? touchArea;

    private EDIT_STAGE _beforePick = EDIT_STAGE.EDIT_NONE;

    public IdolEdit_Main() : base(1f) { }

    protected override Image? CurrentTouchArea => touchArea;

    // ------------------------------------------------------------------ views

    public void SetupData(ImageEditor parent, bool isChangeName)
    {
        _root = parent;
        Subscribe();
        currentState = EDIT_STAGE.EDIT_NONE;
        var hub = Hub;
        _selIdol = hub?.GetIdolObj_select();
        // an idol without a trait record is not rare
        isRare = _selIdol != null && hub?.GetIdentityObj(_selIdol.idIdol)?.rareNum == 1;
        SaveBtn.At(2).Show(true);
        gameObject.SetActive(true);
        if (_selIdol == null) return;
        if (isChangeName) OpenNameView();
        else if (hub!.IsExistImageFile(_selIdol.path_Portrait)) OpenBigView();
        else OpenLoadView();
    }

    private void ShowOnly(int index)
    {
        touch.Cancel();
        CancelLoad();
        for (int i = 0; i < layers.Length; i++) layers[i].Show(i == index);
        popupChangeIdol.Show(false);
        SaveBtn.At(0).Show(index == 1);
        SaveBtn.At(1).Show(index == 2);
    }

    public void OpenLoadView()
    {
        if (currentState == EDIT_STAGE.EDIT_IDLE) return;
        ShowOnly(0);
        currentState = EDIT_STAGE.EDIT_IDLE;
    }

    public void OpenNameView()
    {
        if (currentState == EDIT_STAGE.EDIT_CHANGENAME) return;
        var idol = _selIdol;
        ShowOnly(1);
        showNameOption.At(0).Show(false);
        showNameOption.At(1).Show(true);
        currentState = EDIT_STAGE.EDIT_CHANGENAME;
        if (idol == null) return;
        SetInput(0, idol.idolName ?? "");
        SetInput(1, idol.nickName ?? "");
        for (int i = 0; i < 3; i++) SetInput(2 + i, IdolProfileRules.Part(idol.births, i));
        if (nameProfile)
        {
            nameProfile!.SetupData(idol);
            nameProfile.SetImageData();
        }
    }

    private void SetInput(int i, string text)
    {
        var f = inputNames.At(i);
        if (f) f!.SetTextWithoutNotify(text);
    }

    private string Input_(int i) => inputNames.At(i) is { } f && f ? f.text : "";

    public void OpenBigView()
    {
        var idol = _selIdol;
        if (currentState == EDIT_STAGE.EDIT_PORTRAIT || idol == null || string.IsNullOrEmpty(idol.path_Portrait)) return;
        ShowOnly(2);
        currentState = EDIT_STAGE.EDIT_PORTRAIT;
        initScaleFlag = true;
        // reset, then load the stored framing, then show it
        scaleFactor = 1f;
        sliderScale?.SetValueWithoutNotify(0.5f);
        if (_loadImage) PictureEditKit.Place(_loadImage!.transform, 1f, Vector3.zero);
        ImagePos = Vector3.zero;
        path_Image = idol.path_Portrait ?? "";
        scaleFactor = idol.scaleFactor_b;
        ImagePos = new Vector3(idol.ImagePosX_b, idol.ImagePosY_b, 0);
        texture = null;
        PictureEditKit.ShowWhole(_loadImage, null, Vector2.zero);
        var hub = Hub;
        // the hub's loader forgets a picture whose file has gone
        if (hub != null && !hub.IsExistImageFile(path_Image)) hub.LoadImagePathToTexture2D(false, idol.idIdol, true);
        else LoadPicture(path_Image, tex =>
        {
            texture = tex;
            PictureEditKit.ShowWhole(_loadImage, tex, tex == null ? Vector2.zero : new Vector2(tex.width, tex.height));
            SetGradientObJ();
        });
        sliderScale?.SetValueWithoutNotify(scaleFactor / scaleBase_b);
        if (_loadImage) PictureEditKit.Place(_loadImage!.transform, scaleFactor, ImagePos);
        SetGradientObJ();
        initScaleFlag = false;
    }

    public void CilckNameOptionShow()
    {
        showNameOption.At(0).Show(true);
        showNameOption.At(1).Show(false);
    }

    /// <summary>The overlay beside the picture's right edge: the plain one, or for a rare idol the rare pair.</summary>
    public void SetGradientObJ()
    {
        if (!_loadImage) return;
        float right = PictureEditKit.RightEdge(_loadImage!);
        if (!isRare)
        {
            gradient.Show(true);
            foreach (var g in gradient_rare) g.Show(false);
            PictureEditKit.MoveX(gradient, PictureEditKit.OverlayX(right, false, PictureEditKit.Width(gradient)));
        }
        else
        {
            gradient.Show(false);
            foreach (var g in gradient_rare) g.Show(true);
            PictureEditKit.MoveX(gradient_rare.At(1), PictureEditKit.OverlayX(right, true, 0));
        }
    }

    // ------------------------------------------------------------------ framing

    public void OnSliderChaged(float value)
    {
        if (currentState != EDIT_STAGE.EDIT_PORTRAIT) return;
        scaleFactor = value * scaleBase_b;
        if (_loadImage) _loadImage!.transform.localScale = new Vector3(scaleFactor, scaleFactor, 1);
        SetGradientObJ();
    }

    protected override void OnTouch(string type, int id, float x, float y, float dx, float dy)
    {
        if (currentState != EDIT_STAGE.EDIT_PORTRAIT || !_loadImage) return;
        var t = _loadImage!.transform;
        if (type == "begin") ImagePos = t.localPosition;
        else if (type == "move")
        {
            t.localPosition = new Vector3(ImagePos.x + dx, ImagePos.y + dy, t.localPosition.z);
            SetGradientObJ();
        }
        else if (type == "end")
        {
            ImagePos = t.localPosition;
            SetGradientObJ();
        }
    }

    /// <summary>Stores the big framing; the save button also closes the panel and tells the player.</summary>
    public void SaveImageData(bool isClose)
    {
        var idol = _selIdol;
        var hub = Hub;
        if (idol == null || hub == null) return;
        idol.path_Portrait = path_Image;
        idol.scaleFactor_b = scaleFactor;
        idol.ImagePosX_b = ImagePos.x;
        idol.ImagePosY_b = ImagePos.y;
        hub.SaveIdolData();
        if (!isClose) return;
        ClickClose();
        Confirm("[<color=#EAFF00>" + RichText.Escape(hub.GetIdolName(idol.idolName)) + "</color>] 메인 프로필 사진을 변경하였습니다.");
    }

    // ------------------------------------------------------------------ name view

    /// <summary>Saves name, nickname and birth date after checking all of them; a refusal says why and changes nothing.</summary>
    public void SaveIdolInfo()
    {
        var idol = _selIdol;
        var hub = Hub;
        if (idol == null || hub == null || currentState != EDIT_STAGE.EDIT_CHANGENAME) return;
        string name = Input_(0), nick = Input_(1);
        int thisYear = GameClock.Current.UtcNow.AddHours(9).Year;
        string? refusal = IdolProfileRules.Check(name, nick, Input_(2), Input_(3), Input_(4), thisYear, out var births);
        if (refusal != null)
        {
            Confirm(refusal);
            return;
        }
        idol.idolName = name;
        idol.nickName = nick;
        if (births != null) idol.births = births;
        hub.SaveIdolData();
        nameProfile?.SetIdolName(name);
        ClickClose();
        Confirm("[<color=#EAFF00>" + RichText.Escape(hub.GetIdolName(name)) + "</color>] 아이돌의 설정이 변경되었습니다.");
    }

    /// <summary>Shows a message in the confirmation popup until the player dismisses it.</summary>
    private void Confirm(string message)
    {
        var text = EditPrefabs.PopupText(popupChangeIdol);
        if (text) text!.text = message;
        popupChangeIdol.Show(true);
    }

    // ------------------------------------------------------------------ picking

    public void ClickOpenGallery()
    {
        var hub = Hub;
        _beforePick = currentState;
        currentState = EDIT_STAGE.EDIT_IDLE;
        if (_selIdol == null || hub == null) return;
        hub.gallery.PickImage("Select a image", "image/png", PictureEditKit.MaxEdge(hub), OnPicked);
    }

    /// <summary>A new main picture: stored at once with a fresh big framing, and its old small framing and crop dropped.</summary>
    public void OnPicked(string? path)
    {
        if (!this) return;
        var idol = _selIdol;
        if (path == null || idol == null)
        {
            // a cancel leaves the view as it was
            if (currentState == EDIT_STAGE.EDIT_IDLE && _beforePick != EDIT_STAGE.EDIT_NONE) currentState = _beforePick;
            return;
        }
        CancelLoad();
        path_Image = path;
        scaleFactor = 1f;
        ImagePos = Vector3.zero;
        idol.scaleFactor_s = 1f; idol.ImagePosX_s = 0; idol.ImagePosY_s = 0;
        idol.rect_x = 0; idol.rect_y = 0; idol.rect_width = 0; idol.rect_height = 0;
        SaveImageData(false);
        currentState = EDIT_STAGE.EDIT_IDLE;
        OpenBigView();
    }

    protected override void OnDropped(string path)
    {
        if (!gameObject.activeInHierarchy || Hub?.gallery.IsPicking == true) return;
        if (currentState != EDIT_STAGE.EDIT_IDLE && currentState != EDIT_STAGE.EDIT_PORTRAIT) return;
        _beforePick = currentState;
        OnPicked(path);
    }

    public void ClickClose()
    {
        currentState = EDIT_STAGE.EDIT_NONE;
        touch.Cancel();
        CancelLoad();
        mover?.SetupData(MOVE_TYPE.ACT_CLOSE, true, false);
        popupChangeIdol.Show(false);
        _root?.UpdateMain();
    }
}
