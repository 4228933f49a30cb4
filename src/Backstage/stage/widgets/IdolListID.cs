using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// A small idol card on a list row: the cropped photo or the assembled figure, the name, the
/// popularity level and the rare marks. It shows the hub's own record and never copies it; the
/// only writes it causes are the photo loader's forgetting of a photo whose file has gone.
/// </summary>
public class IdolListID : Component
{
    public int objID = -1;
    public IdolObject? obj;
    /// <summary>The photo slot.</summary>
    public Image? imageTarget;
    public Text? IdolNameText;
    public GameObject? textBack;
    public Scrollbar? hpScrollbar;
    public Text? hpText;
    /// <summary>The last photo texture loaded.</summary>
    public Texture? textureImg;
    public GameObject? _headIssue;
    public GameObject? _layerRest;
    public Text? textRest;
    public Text? powIdol;
    public GameObject? frameRare;
    public GameObject? TextBackRare;
    /// <summary>The text whose colour marks a rare idol.</summary>
    public Text? titleColor;
    public MakeCharactor? charactorSet;
    public GameObject? layerOrder;
    public Text? lv_text;
    public GameObject? relationLayer;
    public Text? relationText;
    public Text? relationName;
    public Button? _btn;
    public GameObject? chatObj;
    public Text? chatText;
    public Scrollbar? eventRunScrollbar;
    public GameObject? coverJoin;
    public GameObject? updownObj;
    public GameObject? notice;
    public Text? identityText;

    private static GameManager? Hub => GameManager.instance;

    /// <summary>Binds an idol: level, name, reset, rare marks. The photo follows with <see cref="SetImageData"/>.</summary>
    public void SetupData(IdolObject idol)
    {
        obj = idol;
        objID = idol.idIdol;
        if (lv_text) lv_text!.text = idol.popLv.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
        SetIdolName(idol.idolName ?? "");
        SetInit();
        var look = Hub?.GetIdentityObj(idol.idIdol);
        if (look != null && look.rareNum == 1)
        {
            frameRare.Show(true);
            TextBackRare.Show(true);
            if (titleColor) titleColor!.color = new Color(0, 0, 0, 1);
        }
    }

    /// <summary>Back to a plain card: no relation label, no rare marks, white title, no figure and no photo.</summary>
    public void SetInit()
    {
        relationLayer.Show(false);
        frameRare.Show(false);
        TextBackRare.Show(false);
        if (titleColor) titleColor!.color = new Color(1, 1, 1, 1);
        charactorSet.Show(false);
        imageTarget.Show(false);
    }

    /// <summary>The shown name ("연습생" for an idol without one), as the player typed it.</summary>
    public void SetIdolName(string IdolName)
    {
        textBack.Show(true);
        string shown = Hub?.GetIdolName(IdolName) ?? (string.IsNullOrEmpty(IdolName) ? "연습생" : IdolName);
        if (IdolNameText) IdolNameText!.text = RichText.Escape(shown);
    }

    /// <summary>The main portrait: the cropped photo when there is one, otherwise the assembled figure.</summary>
    public void SetImageData()
    {
        imageTarget.Show(false);
        var idol = obj;
        var hub = Hub;
        if (idol == null) return;
        if (!string.IsNullOrEmpty(idol.path_Portrait) && idol.rect_width != 0 && idol.rect_height != 0 && hub != null)
        {
            var tex = hub.LoadImagePathToTexture2D(false, idol.idIdol, false);
            if (tex == null) return;
            textureImg = tex;
            var sp = PortraitCrop.Cut(tex, idol.rect_x, idol.rect_y, idol.rect_width, idol.rect_height);
            if (sp == null) return;   // a crop wholly outside a shrunken photo: nothing to show
            ShowPhoto(sp);
            return;
        }
        AssembleFigure(null);
    }

    /// <summary>A round portrait: the given sprite, else the hub's crop of the idol's photo, else the figure.</summary>
    public void SetupDataCircle(IdolObject idol, Sprite? createSP)
    {
        obj = idol;
        objID = idol.idIdol;
        var sp = createSP ?? Hub?.GetGroupIdolToSprite(idol.idIdol);
        SetImgSprite(sp);
        relationLayer.Show(false);
    }

    /// <summary>A sprite in the photo slot (figure hidden); none assembles the figure instead.</summary>
    public void SetImgSprite(Sprite? sp)
    {
        if (sp != null) { ShowPhoto(sp); return; }
        AssembleFigure(null);
        imageTarget.Show(false);
    }

    /// <summary>As <see cref="SetImgSprite"/>, and a figure shown instead gets a happy or sad face.</summary>
    public void SetEmotion(Sprite? sp, bool ishappy)
    {
        if (sp != null) { ShowPhoto(sp); return; }
        AssembleFigure(null);
        imageTarget.Show(false);
        if (charactorSet) charactorSet!.SetEmtion(ishappy);
    }

    /// <summary>The photo of one portrait slot (used by the idol editors).</summary>
    public void CreateImageEmotion(SELECT_PORTRAIT emotion)
    {
        var idol = obj;
        var hub = Hub;
        if (idol == null || hub == null) { imageTarget.Show(false); return; }
        if (emotion == SELECT_PORTRAIT.PORTRAIT_IDLE) { SetImageData(); return; }
        if (emotion != SELECT_PORTRAIT.PORTRAIT_HAPPY && emotion != SELECT_PORTRAIT.PORTRAIT_ANGRY) { imageTarget.Show(false); return; }

        int slot = (int)emotion;
        string? path = idol.opt_imagePath != null && slot < idol.opt_imagePath.Count ? idol.opt_imagePath[slot] : null;
        if (!string.IsNullOrEmpty(path))
        {
            Texture? tex = null;
            if (hub.IsExistImageFile(path)) tex = hub.gallery.LoadImageAtPath(path!, hub._maxSize_b, true, false, false);
            else
            {
                // the photo's file has gone: forget it
                idol.opt_imagePath![slot] = "";
                hub.SaveIdolData();
            }
            Sprite? sp = null;
            if (tex != null)
            {
                textureImg = tex;
                sp = PortraitCrop.Cut(tex, idol.opt_rect_x.At(slot), idol.opt_rect_y.At(slot),
                    idol.opt_width.At(slot), idol.opt_height.At(slot));
            }
            if (sp != null) ShowPhoto(sp);
            else imageTarget.Show(false);
            return;
        }
        SetEmotion(null, slot == 0);
        imageTarget.Show(false);
    }

    /// <summary>The figure from records the hub may not hold yet (recruitment candidates).</summary>
    public void SetCharactor(IdolObject idol, IdentityObj identity)
    {
        imageTarget.Show(false);
        if (charactorSet) charactorSet!.SetupData(idol, identity);
    }

    /// <summary>The sprite in the photo slot.</summary>
    public Sprite? GetSprite() => imageTarget ? imageTarget!.sprite : null;

    public void SetDisableBTN()
    {
        if (_btn) _btn!.interactable = false;
    }

    private void ShowPhoto(Sprite sp)
    {
        if (imageTarget)
        {
            imageTarget!.sprite = sp;
            imageTarget.gameObject.SetActive(true);
        }
        charactorSet.Show(false);
    }

    private void AssembleFigure(IdentityObj? look)
    {
        if (obj != null && charactorSet) charactorSet!.SetupData(obj, look);
    }
}
