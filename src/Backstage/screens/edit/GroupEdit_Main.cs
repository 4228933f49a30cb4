using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The group editor's panel. Its three views: the picture-load view (pick a picture), the big
/// framing (drag and scale the whole picture as the profile card will show it) and the small
/// framing (drag and scale a square frame over the picture; the square is the crop the small
/// badges show). The group has one picture for both. Every framing change is saved when made;
/// loading values into the controls saves nothing.
/// </summary>
public class GroupEdit_Main : PictureEditPanel
{
    public GroupEditor? _root;
    /// <summary>[0] picture-load view, [1] big framing, [2] small framing.</summary>
    public GameObject?[] layers = new GameObject?[3];
    public GroupObject? _selGroup;
    /// <summary>The picture of the small view.</summary>
    public Texture? texture;
    public Image? _loadImage_main;
    public Slider? sliderScale_main;
    public string path_Image = "";
    public float scaleFactor_M = 1f;
    public Vector3 ImagePos_M = Vector3.zero;
    public float scaleBase_b = 2f;
    public GameObject? gradient;
    /// <summary>Raised while values are loaded into the controls: nothing is saved then.</summary>
    public bool initScaleFlag;
    public EDIT_STAGE currentState = EDIT_STAGE.EDIT_NONE;
    public float scaleBase_s = 3.4f;
    /// <summary>The crop in texture pixels.</summary>
    public Rect image_crop = new(0, 0, 0, 0);
    /// <summary>Texture pixels per shown unit of the small view's picture.</summary>
    public float heightScale = 1f;
    public float scaleFactor_S = 1f;
    public Vector3 ImagePos_S = Vector3.zero;
    public Image? _loadImage_sub;
    public Slider? sliderScale_sub;
    /// <summary>The crop frame over the small view's picture (positioned from the picture's centre).</summary>
    public RectTransform? selectEditPoint;
    /// <summary>[0] the crop's preview image, [1] what is shown once there is a crop.</summary>
    public GameObject?[] smallPortrait = new GameObject?[2];

    // ---- from the layout
    public MovingGameObject? mover;
    /// <summary>The invisible surfaces over the big and the small picture that take drags.</summary>
    public Image? touchArea_main, touchArea_sub;
    /// <summary>The box the small view's picture is fitted into.</summary>
    public Vector2 smallBox = new(600, 560);
    /// <summary>The load view's way to the big framing, shown while the group has a picture.</summary>
    public GameObject? editMainButton;

    private EDIT_STAGE _beforePick = EDIT_STAGE.EDIT_NONE;

    public GroupEdit_Main() : base(1.2f) { }

    protected override Image? CurrentTouchArea => currentState == EDIT_STAGE.EDIT_SUB_PROFILE ? touchArea_sub : touchArea_main;

    // ------------------------------------------------------------------ views

    public void SetupData(GroupEditor parent, bool isMain)
    {
        _root = parent;
        Subscribe();
        _selGroup = Hub?.GetGroupObj_select();
        gameObject.SetActive(true);
        if (_selGroup == null) return;
        if (string.IsNullOrEmpty(_selGroup.path_Portrait) || !Hub!.IsExistImageFile(_selGroup.path_Portrait)) ClickImageLoad();
        else if (isMain) ClickEditMain();
        else OpenSmallView();
    }

    private void ShowLayer(int index)
    {
        touch.Cancel();
        CancelLoad();
        for (int i = 0; i < layers.Length; i++) layers[i].Show(i == index);
    }

    public void ClickImageLoad()
    {
        ShowLayer(0);
        currentState = EDIT_STAGE.EDIT_IDLE;
        var g = _selGroup;
        editMainButton.Show(g != null && Hub != null && Hub.IsExistImageFile(g.path_Portrait));
    }

    public void ClickEditMain()
    {
        ShowLayer(1);
        currentState = EDIT_STAGE.EDIT_PORTRAIT;
        initScaleFlag = true;
        ClickInitData_M();
        LoadImage_M();
        SetupPortrait_Data();
        initScaleFlag = false;
    }

    private void OpenSmallView()
    {
        ShowLayer(2);
        texture = null;
        currentState = EDIT_STAGE.EDIT_SUB_PROFILE;
        heightScale = 1f;
        LoadImage_S();
    }

    // ------------------------------------------------------------------ big framing

    public void ClickInitData_M()
    {
        scaleFactor_M = 1f;
        sliderScale_main?.SetValueWithoutNotify(1f / scaleBase_b);
        if (_loadImage_main) PictureEditKit.Place(_loadImage_main!.transform, 1f, Vector3.zero);
        ImagePos_M = Vector3.zero;
    }

    private void LoadImage_M()
    {
        var g = _selGroup;
        var hub = Hub;
        if (g == null || hub == null) return;
        path_Image = g.path_Portrait ?? "";
        scaleFactor_M = g.scaleFactor_b;
        ImagePos_M = new Vector3(g.ImagePosX_b, g.ImagePosY_b, 0);
        PictureEditKit.ShowWhole(_loadImage_main, null, Vector2.zero);
        // the hub's loader forgets a picture whose file has gone
        if (!hub.IsExistImageFile(g.path_Portrait)) { hub.LoadImagePathToTexture2D(true, g.idGroup, true); return; }
        LoadPicture(g.path_Portrait!, tex =>
        {
            PictureEditKit.ShowWhole(_loadImage_main, tex, tex == null ? Vector2.zero : new Vector2(tex.width, tex.height));
            SetGradientObJ();
        });
    }

    private void SetupPortrait_Data()
    {
        sliderScale_main?.SetValueWithoutNotify(scaleFactor_M / scaleBase_b);
        if (_loadImage_main) PictureEditKit.Place(_loadImage_main!.transform, scaleFactor_M, ImagePos_M);
        SetGradientObJ();
    }

    /// <summary>The overlay beside the scaled picture's right edge.</summary>
    public void SetGradientObJ()
    {
        if (!_loadImage_main || !gradient) return;
        PictureEditKit.MoveX(gradient, PictureEditKit.OverlayX(PictureEditKit.RightEdge(_loadImage_main!), false, PictureEditKit.Width(gradient)));
    }

    public void SaveImageData_M()
    {
        var g = _selGroup;
        if (g == null) return;
        g.path_Portrait = path_Image;
        g.scaleFactor_b = scaleFactor_M;
        g.ImagePosX_b = ImagePos_M.x;
        g.ImagePosY_b = ImagePos_M.y;
        Hub?.SaveGroupData();
    }

    // ------------------------------------------------------------------ small framing

    private void LoadImage_S()
    {
        var g = _selGroup;
        var hub = Hub;
        if (g == null || hub == null) return;
        initScaleFlag = true;
        path_Image = g.path_Portrait ?? "";
        scaleFactor_S = g.scaleFactor_s;
        ImagePos_S = new Vector3(g.ImagePosX_s, g.ImagePosY_s, 0);
        image_crop = new Rect(g.rect_x, g.rect_y, g.rect_width, g.rect_height);
        sliderScale_sub?.SetValueWithoutNotify(scaleFactor_S / scaleBase_s);
        PictureEditKit.Place(selectEditPoint, scaleFactor_S, ImagePos_S);
        PictureEditKit.ShowWhole(_loadImage_sub, null, Vector2.zero);
        ShowPreview(null);
        if (path_Image.Length == 0) { initScaleFlag = false; return; }
        if (!hub.IsExistImageFile(path_Image))
        {
            // the picture's file has gone: forget it
            initScaleFlag = false;
            path_Image = "";
            SaveImageData_S();
            return;
        }
        LoadSmallTexture();
        initScaleFlag = false;
    }

    /// <summary>
    /// Reads the small view's picture and shows it fitted; then the crop shown is the stored one
    /// under the crop rule, saved with the next change or the close.
    /// </summary>
    private void LoadSmallTexture()
    {
        LoadPicture(path_Image, tex =>
        {
            texture = tex;
            if (tex == null) { PictureEditKit.ShowWhole(_loadImage_sub, null, Vector2.zero); return; }
            var (shown, hs) = PictureEditKit.FitShown(tex.width, tex.height, smallBox);
            heightScale = hs;
            PictureEditKit.ShowWhole(_loadImage_sub, tex, shown);
            bool loading = initScaleFlag;
            initScaleFlag = true;
            SetSmall_Profile_S();
            initScaleFlag = loading;
        });
    }

    public void ClickInitData_S()
    {
        // the fields first, then one recompute, so the saved crop is the frame shown
        ImagePos_S = Vector3.zero;
        scaleFactor_S = 1f;
        sliderScale_sub?.SetValueWithoutNotify(1f / scaleBase_s);
        PictureEditKit.Place(selectEditPoint, 1f, Vector3.zero);
        if (currentState == EDIT_STAGE.EDIT_SUB_PROFILE) SetSmall_Profile_S();
    }

    /// <summary>
    /// The crop of the frame as it stands: the frame is kept square and inside the picture, the crop
    /// is that square in texture pixels, the preview shows it, and it is saved unless values are
    /// being loaded or a drag is still under way (<paramref name="dragging"/>: the frame's start
    /// position is kept for the drag).
    /// </summary>
    public void SetSmall_Profile_S(bool dragging = false)
    {
        var hub = Hub;
        if (hub == null || !_loadImage_sub || string.IsNullOrEmpty(path_Image)) return;
        if (texture == null)
        {
            // the picture is still being read: its crop comes when it is shown
            if (IsLoading) return;
            if (hub.IsExistImageFile(path_Image)) LoadSmallTexture();
            else
            {
                path_Image = "";
                SaveImageData_S();
            }
            if (texture == null) return;
        }
        if (_loadImage_sub!.sprite == null || !selectEditPoint) return;
        var p = selectEditPoint!.localPosition;
        var r = PictureEditKit.Crop(_loadImage_sub.rectTransform.sizeDelta, heightScale, selectEditPoint.rect.width, scaleFactor_S, new Vector2(p.x, p.y));
        scaleFactor_S = r.frameScale;
        PictureEditKit.Place(selectEditPoint, r.frameScale, new Vector3(r.framePos.x, r.framePos.y, p.z));
        image_crop = r.crop;
        if (!dragging) ImagePos_S = selectEditPoint.localPosition;
        if (image_crop.width != 0 && image_crop.height != 0)
        {
            ShowPreview(PortraitCrop.Cut(texture, image_crop.x, image_crop.y, image_crop.width, image_crop.height));
            if (!dragging && !initScaleFlag) SaveImageData_S();
        }
    }

    private void ShowPreview(Sprite? sp)
    {
        var img = smallPortrait.Length > 0 && smallPortrait[0] ? smallPortrait[0]!.GetComponent<Image>() : null;
        if (img) img!.sprite = sp;
        (smallPortrait.Length > 0 ? smallPortrait[0] : null).Show(sp != null);
        (smallPortrait.Length > 1 ? smallPortrait[1] : null).Show(sp != null);
    }

    public void SaveImageData_S()
    {
        var g = _selGroup;
        if (g == null) return;
        g.path_Portrait = path_Image;
        g.scaleFactor_s = scaleFactor_S;
        g.ImagePosX_s = ImagePos_S.x;
        g.ImagePosY_s = ImagePos_S.y;
        g.rect_x = image_crop.x;
        g.rect_y = image_crop.y;
        g.rect_width = image_crop.width;
        g.rect_height = image_crop.height;
        Hub?.SaveGroupData();
    }

    // ------------------------------------------------------------------ controls

    public void OnSliderChaged(float value)
    {
        switch (currentState)
        {
            case EDIT_STAGE.EDIT_PORTRAIT:
                scaleFactor_M = value * scaleBase_b;
                if (_loadImage_main) _loadImage_main!.transform.localScale = new Vector3(scaleFactor_M, scaleFactor_M, 1);
                SetGradientObJ();
                if (!initScaleFlag) SaveImageData_M();
                break;
            case EDIT_STAGE.EDIT_SUB_PROFILE:
                scaleFactor_S = value * scaleBase_s;
                if (selectEditPoint) selectEditPoint!.localScale = new Vector3(scaleFactor_S, scaleFactor_S, 1);
                SetSmall_Profile_S();
                break;
        }
    }

    protected override void OnTouch(string type, int id, float x, float y, float dx, float dy)
    {
        switch (currentState)
        {
            case EDIT_STAGE.EDIT_PORTRAIT when _loadImage_main:
            {
                var t = _loadImage_main!.transform;
                if (type == "begin") ImagePos_M = t.localPosition;
                else if (type == "move")
                {
                    t.localPosition = new Vector3(ImagePos_M.x + dx, ImagePos_M.y + dy, t.localPosition.z);
                    SetGradientObJ();
                }
                else if (type == "end")
                {
                    // the framing saved is where the picture now stands, wherever the finger lifted
                    ImagePos_M = t.localPosition;
                    SetGradientObJ();
                    SaveImageData_M();
                }
                break;
            }
            case EDIT_STAGE.EDIT_SUB_PROFILE when selectEditPoint:
            {
                var t = selectEditPoint!;
                if (type == "begin") ImagePos_S = t.localPosition;
                else if (type == "move")
                {
                    t.localPosition = new Vector3(ImagePos_S.x + dx, ImagePos_S.y + dy, t.localPosition.z);
                    SetSmall_Profile_S(dragging: true);
                }
                else if (type == "end") SetSmall_Profile_S();
                break;
            }
        }
    }

    // ------------------------------------------------------------------ picking

    public void ClickOpenGallery()
    {
        _beforePick = currentState;
        currentState = EDIT_STAGE.EDIT_IDLE;
        var hub = Hub;
        if (_selGroup == null || hub == null) return;
        hub.gallery.PickImage("Select a image", "image/png", PictureEditKit.MaxEdge(hub), OnPicked);
    }

    /// <summary>A new picture: both framings start afresh (the old crop belonged to the old picture) and the big view opens.</summary>
    public void OnPicked(string? path)
    {
        if (!this) return;
        if (path == null || _selGroup == null)
        {
            // a cancel leaves the view as it was
            if (currentState == EDIT_STAGE.EDIT_IDLE && _beforePick != EDIT_STAGE.EDIT_NONE) currentState = _beforePick;
            return;
        }
        CancelLoad();
        path_Image = path;
        scaleFactor_M = 1f;
        ImagePos_M = Vector3.zero;
        scaleFactor_S = 1f;
        ImagePos_S = Vector3.zero;
        image_crop = new Rect(0, 0, 0, 0);
        var g = _selGroup;
        g.scaleFactor_s = 1f; g.ImagePosX_s = 0; g.ImagePosY_s = 0;
        g.rect_x = 0; g.rect_y = 0; g.rect_width = 0; g.rect_height = 0;
        SaveImageData_M();
        ClickEditMain();
    }

    protected override void OnDropped(string path)
    {
        if (!gameObject.activeInHierarchy || currentState == EDIT_STAGE.EDIT_NONE || Hub?.gallery.IsPicking == true) return;
        OnPicked(path);
    }

    public void ClickClose()
    {
        if (currentState == EDIT_STAGE.EDIT_PORTRAIT) SaveImageData_M();
        else if (currentState == EDIT_STAGE.EDIT_SUB_PROFILE) SaveImageData_S();
        currentState = EDIT_STAGE.EDIT_NONE;
        touch.Cancel();
        CancelLoad();
        _root?.UpdateMain();
        mover?.SetupData(MOVE_TYPE.ACT_CLOSE, true, false);
    }
}
