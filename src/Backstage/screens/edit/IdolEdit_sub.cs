using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The emotion-photo editor: the idol's three photo slots (the main picture's small crop, the
/// happy photo and the angry photo). The overview shows the slots and the chosen one; the crop
/// view drags and scales a square frame over the slot's picture. A slot is stored only by the save
/// button, or at once when a new photo is picked for it (with no crop yet).
/// </summary>
public class IdolEdit_sub : PictureEditPanel
{
    public ImageEditor? _root;
    /// <summary>[0] slot overview, [1] crop view.</summary>
    public GameObject?[] layers = new GameObject?[2];
    public IdolObject? _selIdol;
    /// <summary>The chosen slot's card.</summary>
    public IdolListID? pickProfile;
    /// <summary>One card per slot, in slot order (main, happy, angry); they are the slot tabs.</summary>
    public IdolListID?[] selectProfles = new IdolListID?[3];
    /// <summary>[0] the gallery button, [1] the edit button.</summary>
    public GameObject?[] openBtn = new GameObject?[2];
    public Texture? texture;
    public Image? _loadImage;
    public Slider? sliderScale;
    public RectTransform? selectEditPoint;
    public float scaleBase_s = 4f;
    public EDIT_STAGE currentState = EDIT_STAGE.EDIT_NONE;
    public string path_Image = "";
    public float scaleFactor = 1f;
    public Vector3 ImagePos = Vector3.zero;
    public Rect image_crop = new(0, 0, 0, 0);
    public float heightScale = 1f;
    /// <summary>Two previews of the crop (the card's square and the talk circle).</summary>
    public Image?[] smallPortrait_idol = new Image?[2];
    public SELECT_PORTRAIT selectEmotion = SELECT_PORTRAIT.PORTRAIT_IDLE;
    public GameObject? saveBtn;
    /// <summary>The message text; its parent's parent is the message popup.</summary>
    public Text? popupLog;

    // ---- from the layout
    public MovingGameObject? mover;
    public Image? touchArea;
    public Vector2 cropBox = new(600, 540);
    /// <summary>Marks under the slot tabs: the chosen one is shown.</summary>
    public GameObject?[] tabMarks = new GameObject?[3];
    /// <summary>The overview's note for the main slot (its picture is picked in the main editor).</summary>
    public GameObject? mainSlotNote;
    public GameObject? popup;

    public IdolEdit_sub() : base(1f) { }

    protected override Image? CurrentTouchArea => touchArea;

    public void SetupData(ImageEditor parent, SELECT_PORTRAIT emotion)
    {
        _root = parent;
        Subscribe();
        currentState = EDIT_STAGE.EDIT_NONE;
        _selIdol = Hub?.GetIdolObj_select();
        selectEmotion = IsSlot((int)emotion) ? emotion : SELECT_PORTRAIT.PORTRAIT_IDLE;
        if (_selIdol == null) return;
        gameObject.SetActive(true);
        ClickImageLoad();
    }

    /// <summary>Only the panel's three slots.</summary>
    public static bool IsSlot(int index) => index >= (int)SELECT_PORTRAIT.PORTRAIT_IDLE && index <= (int)SELECT_PORTRAIT.PORTRAIT_ANGRY;

    public void ChangeProfile(int index)
    {
        if (!IsSlot(index)) return;
        selectEmotion = (SELECT_PORTRAIT)index;
        ClickImageLoad();
    }

    /// <summary>The path of the chosen slot (empty when the slot, or its list item, has none).</summary>
    public string GetImagePath()
    {
        var idol = _selIdol;
        if (idol == null) return "";
        return selectEmotion switch
        {
            SELECT_PORTRAIT.PORTRAIT_HAPPY or SELECT_PORTRAIT.PORTRAIT_ANGRY => Item(idol.opt_imagePath, (int)selectEmotion) ?? "",
            SELECT_PORTRAIT.PORTRAIT_IDLE => idol.path_Portrait ?? "",
            _ => "",
        };
    }

    private static string? Item(List<string?>? list, int i) => list != null && i >= 0 && i < list.Count ? list[i] : null;

    // ------------------------------------------------------------------ overview

    public void ClickImageLoad()
    {
        saveBtn.Show(false);
        path_Image = "";
        ImagePos = Vector3.zero;
        scaleFactor = 1f;
        image_crop = new Rect(0, 0, 0, 0);
        touch.Cancel();
        CancelLoad();
        for (int i = 0; i < layers.Length; i++) layers[i].Show(i == 0);
        currentState = EDIT_STAGE.EDIT_IDLE;
        bool main = selectEmotion == SELECT_PORTRAIT.PORTRAIT_IDLE;
        openBtn.At(0).Show(!main);
        // the edit button only where there is a picture to frame
        openBtn.At(1).Show(GetImagePath().Length > 0);
        mainSlotNote.Show(main);
        var idol = _selIdol;
        var names = _root?.profileName ?? Array.Empty<string>();
        string Caption(int i) => i >= 0 && i < names.Length ? names[i] : "";
        if (idol == null) return;
        if (pickProfile)
        {
            pickProfile!.SetupData(idol);
            pickProfile.CreateImageEmotion(selectEmotion);
            pickProfile.SetIdolName(Caption((int)selectEmotion + 1));
        }
        for (int i = 0; i < selectProfles.Length; i++)
        {
            var card = selectProfles[i];
            if (!card) continue;
            card!.SetupData(idol);
            card.SetIdolName(Caption(i));
            card.CreateImageEmotion((SELECT_PORTRAIT)(i - 1));
            tabMarks.At(i).Show(i == (int)selectEmotion + 1);
        }
    }

    // ------------------------------------------------------------------ crop view

    public void ClickEditor()
    {
        if (GetImagePath().Length == 0) return;
        saveBtn.Show(true);
        popup.Show(false);
        touch.Cancel();
        CancelLoad();
        for (int i = 0; i < layers.Length; i++) layers[i].Show(i == 1);
        texture = null;
        heightScale = 1f;
        currentState = EDIT_STAGE.EDIT_PORTRAIT;
        PictureEditKit.ShowWhole(_loadImage, null, Vector2.zero);
        Reset();
        LoadImage();
    }

    /// <summary>The frame back to the middle at scale 1. The height scale belongs to the picture shown and stays.</summary>
    private void Reset()
    {
        ImagePos = Vector3.zero;
        scaleFactor = 1f;
        sliderScale?.SetValueWithoutNotify(1f / scaleBase_s);
        PictureEditKit.Place(selectEditPoint, 1f, Vector3.zero);
    }

    /// <summary>The reset button: the frame back to the middle at scale 1, then one recompute so the preview is the frame shown.</summary>
    public void ClickInitData()
    {
        Reset();
        if (currentState == EDIT_STAGE.EDIT_PORTRAIT && texture != null) SetSmall_Profile();
    }

    private void LoadImage()
    {
        var idol = _selIdol;
        var hub = Hub;
        if (idol == null || hub == null) return;
        InitIdolData(idol);
        PictureEditKit.Place(selectEditPoint, scaleFactor, ImagePos);
        sliderScale?.SetValueWithoutNotify(scaleFactor / scaleBase_s);
        if (path_Image.Length == 0) return;
        if (!hub.IsExistImageFile(path_Image))
        {
            // the photo's file has gone: the slot forgets it
            path_Image = "";
            StoreSlot(false);
            ClickImageLoad();
            return;
        }
        LoadTexture();
    }

    /// <summary>Reads the chosen slot into the panel; missing list items read as empty.</summary>
    private void InitIdolData(IdolObject idol)
    {
        path_Image = GetImagePath();
        if (selectEmotion == SELECT_PORTRAIT.PORTRAIT_IDLE)
        {
            scaleFactor = idol.scaleFactor_s;
            ImagePos = new Vector3(idol.ImagePosX_s, idol.ImagePosY_s, 0);
            image_crop = new Rect(idol.rect_x, idol.rect_y, idol.rect_width, idol.rect_height);
        }
        else
        {
            int i = (int)selectEmotion;
            float f = idol.opt_Factor.At(i);
            scaleFactor = f > 0 ? f : 1f;
            ImagePos = new Vector3(idol.opt_PosX.At(i), idol.opt_PosY.At(i), 0);
            image_crop = new Rect(idol.opt_rect_x.At(i), idol.opt_rect_y.At(i), idol.opt_width.At(i), idol.opt_height.At(i));
        }
    }

    /// <summary>Reads the slot's picture and shows it fitted, then its crop.</summary>
    private void LoadTexture()
    {
        LoadPicture(path_Image, tex =>
        {
            texture = tex;
            if (tex == null) { PictureEditKit.ShowWhole(_loadImage, null, Vector2.zero); return; }
            var (shown, hs) = PictureEditKit.FitShown(tex.width, tex.height, cropBox);
            heightScale = hs;
            PictureEditKit.ShowWhole(_loadImage, tex, shown);
            SetSmall_Profile();
        });
    }

    /// <summary>The crop of the frame as it stands, shown in both previews; nothing is saved here.</summary>
    public void SetSmall_Profile(bool dragging = false)
    {
        var hub = Hub;
        if (hub == null || !_loadImage || string.IsNullOrEmpty(path_Image)) return;
        if (texture == null)
        {
            // the picture is still being read: its crop comes when it is shown
            if (IsLoading) return;
            if (hub.IsExistImageFile(path_Image)) LoadTexture();
            else
            {
                path_Image = "";
                StoreSlot(false);
                ClickImageLoad();
                return;
            }
            if (texture == null) return;
        }
        if (_loadImage!.sprite == null || !selectEditPoint) return;
        var p = selectEditPoint!.localPosition;
        var r = PictureEditKit.Crop(_loadImage.rectTransform.sizeDelta, heightScale, selectEditPoint.rect.width, scaleFactor, new Vector2(p.x, p.y));
        scaleFactor = r.frameScale;
        PictureEditKit.Place(selectEditPoint, r.frameScale, new Vector3(r.framePos.x, r.framePos.y, p.z));
        if (!dragging) ImagePos = selectEditPoint.localPosition;
        image_crop = r.crop;
        var sp = image_crop.width != 0 && image_crop.height != 0 ? PortraitCrop.Cut(texture, image_crop.x, image_crop.y, image_crop.width, image_crop.height) : null;
        foreach (var img in smallPortrait_idol)
        {
            if (!img) continue;
            img!.sprite = sp;
            img.gameObject.SetActive(sp != null);
        }
    }

    public void OnSliderChaged(float value)
    {
        if (currentState != EDIT_STAGE.EDIT_PORTRAIT) return;
        scaleFactor = value * scaleBase_s;
        if (selectEditPoint) selectEditPoint!.localScale = new Vector3(scaleFactor, scaleFactor, 1);
        SetSmall_Profile();
    }

    protected override void OnTouch(string type, int id, float x, float y, float dx, float dy)
    {
        if (currentState != EDIT_STAGE.EDIT_PORTRAIT || !selectEditPoint) return;
        var t = selectEditPoint!;
        if (type == "begin") ImagePos = t.localPosition;
        else if (type == "move")
        {
            t.localPosition = new Vector3(ImagePos.x + dx, ImagePos.y + dy, t.localPosition.z);
            SetSmall_Profile(dragging: true);
        }
        else if (type == "end") SetSmall_Profile();
    }

    // ------------------------------------------------------------------ storing

    /// <summary>The save button: stores the slot as shown, back to the overview, and says so.</summary>
    public void SaveImageData()
    {
        var idol = _selIdol;
        var hub = Hub;
        if (idol == null || hub == null) return;
        StoreSlot(true);
        ClickImageLoad();
        if (popupLog) popupLog!.text = "[<color=#EAFF00>" + RichText.Escape(hub.GetIdolName(idol.idolName)) + "</color>] 프로필 사진을 변경하였습니다.";
        popup.Show(true);
    }

    /// <summary>Writes the panel's slot into the idol (the photo lists grown to hold both emotion slots) and saves the idol file.</summary>
    private void StoreSlot(bool withCrop)
    {
        var idol = _selIdol;
        var hub = Hub;
        if (idol == null || hub == null) return;
        var crop = withCrop ? image_crop : new Rect(0, 0, 0, 0);
        if (selectEmotion == SELECT_PORTRAIT.PORTRAIT_IDLE)
        {
            idol.path_Portrait = path_Image;
            idol.scaleFactor_s = scaleFactor;
            idol.ImagePosX_s = ImagePos.x;
            idol.ImagePosY_s = ImagePos.y;
            idol.rect_x = crop.x; idol.rect_y = crop.y; idol.rect_width = crop.width; idol.rect_height = crop.height;
        }
        else if (selectEmotion is SELECT_PORTRAIT.PORTRAIT_HAPPY or SELECT_PORTRAIT.PORTRAIT_ANGRY)
        {
            int i = (int)selectEmotion;
            PictureEditKit.Ensure(ref idol.opt_imagePath, 2, (string?)"");
            PictureEditKit.Ensure(ref idol.opt_Factor, 2, 1f);
            PictureEditKit.Ensure(ref idol.opt_PosX, 2, 0f);
            PictureEditKit.Ensure(ref idol.opt_PosY, 2, 0f);
            PictureEditKit.Ensure(ref idol.opt_rect_x, 2, 0f);
            PictureEditKit.Ensure(ref idol.opt_rect_y, 2, 0f);
            PictureEditKit.Ensure(ref idol.opt_width, 2, 0f);
            PictureEditKit.Ensure(ref idol.opt_height, 2, 0f);
            idol.opt_imagePath![i] = path_Image;
            idol.opt_Factor![i] = scaleFactor;
            idol.opt_PosX![i] = ImagePos.x;
            idol.opt_PosY![i] = ImagePos.y;
            idol.opt_rect_x![i] = crop.x;
            idol.opt_rect_y![i] = crop.y;
            idol.opt_width![i] = crop.width;
            idol.opt_height![i] = crop.height;
        }
        hub.SaveIdolData();
    }

    // ------------------------------------------------------------------ picking

    public void ClickOpenGallery()
    {
        var hub = Hub;
        currentState = EDIT_STAGE.EDIT_IDLE;
        if (_selIdol == null || hub == null || selectEmotion == SELECT_PORTRAIT.PORTRAIT_IDLE) return;
        hub.gallery.PickImage("Select a image", "image/png", PictureEditKit.MaxEdge(hub), OnPicked);
    }

    /// <summary>A new photo for the slot: stored at once without a crop (the old crop was the old photo's), then the crop view opens.</summary>
    public void OnPicked(string? path)
    {
        if (!this || path == null || _selIdol == null || selectEmotion == SELECT_PORTRAIT.PORTRAIT_IDLE) return;
        CancelLoad();
        path_Image = path;
        scaleFactor = 1f;
        ImagePos = Vector3.zero;
        image_crop = new Rect(0, 0, 0, 0);
        StoreSlot(false);
        ClickEditor();
    }

    protected override void OnDropped(string path)
    {
        if (!gameObject.activeInHierarchy || currentState == EDIT_STAGE.EDIT_NONE || Hub?.gallery.IsPicking == true) return;
        OnPicked(path);
    }

    public void ClickClose()
    {
        popup.Show(false);
        currentState = EDIT_STAGE.EDIT_NONE;
        touch.Cancel();
        CancelLoad();
        mover?.SetupData(MOVE_TYPE.ACT_CLOSE, true, false);
        _root?.UpdateMain();
    }
}
