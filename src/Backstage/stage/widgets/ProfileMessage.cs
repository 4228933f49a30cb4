using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// The portrait panel of the talk result and the event intro: the idol's big photo in its big
/// framing, a small emotion photo, or the assembled figure with a happy or sad face.
/// </summary>
public class ProfileMessage : Component
{
    /// <summary>[0] the photo branch, [1] the figure branch.</summary>
    public GameObject?[] profileType = new GameObject?[2];
    /// <summary>The small emotion picture.</summary>
    public Image? profilePic;
    /// <summary>The big photo.</summary>
    public Image? profilePic_big;
    public MakeCharactor? charactorSet;
    /// <summary>The overlay beside the photo.</summary>
    public GameObject? gradientPos;
    internal IdolObject? selIdol;

    private static GameManager? Hub => GameManager.instance;

    public void SetupData(IdolObject idol)
    {
        selIdol = idol;
        SetBigPicture();
    }

    /// <summary>The big photo in the idol's big framing, or the figure when there is none.</summary>
    public void SetBigPicture()
    {
        profilePic_big.Show(true);
        profilePic.Show(false);
        var idol = selIdol;
        var hub = Hub;
        if (idol == null) return;
        Texture? tex = null;
        if (!string.IsNullOrEmpty(idol.path_Portrait) && hub != null)
            tex = hub.LoadImagePathToTexture2D(false, idol.idIdol, idol.isMinMap);
        var sp = PortraitCrop.Whole(tex);
        if (sp != null && profilePic_big)
        {
            var big = profilePic_big!;
            big.sprite = sp;
            big.rectTransform.sizeDelta = new Vector2(tex!.width, tex.height);
            big.transform.localScale = new Vector3(idol.scaleFactor_b, idol.scaleFactor_b, 1);
            big.transform.localPosition = new Vector3(idol.ImagePosX_b, idol.ImagePosY_b, 0);
            SetGradientObJ();
            At(0).Show(true);
            At(1).Show(false);
            return;
        }
        At(1).Show(true);
        At(0).Show(false);
        if (charactorSet) charactorSet!.SetupData(idol, null);
    }

    /// <summary>Puts the overlay beside the right edge of the scaled big photo.</summary>
    private void SetGradientObJ()
    {
        if (!profilePic_big || !gradientPos) return;
        var t = profilePic_big!.transform;
        float x = t.localPosition.x + profilePic_big.rectTransform.rect.width * t.localScale.x * 0.5f;
        float width = gradientPos!.transform is RectTransform rt ? rt.rect.width : 0f;
        x = ProfileCardObj.OverlayX(x, false, width);
        var p = gradientPos.transform.localPosition;
        gradientPos.transform.localPosition = new Vector3(x, p.y, p.z);
        gradientPos.SetActive(true);
    }

    /// <summary>An emotion photo, or without one the figure with a happy or sad face.</summary>
    public void SetEmotion(Sprite? sp, bool ishappy)
    {
        if (sp == null)
        {
            // the panel may have been showing a photo, so the figure is put together first
            if (charactorSet && selIdol != null) charactorSet!.SetupData(selIdol, null);
            if (charactorSet) charactorSet!.SetEmtion(ishappy);
            At(1).Show(true);
            At(0).Show(false);
            return;
        }
        if (profilePic) profilePic!.sprite = sp;
        if (gradientPos)
        {
            var p = gradientPos!.transform.localPosition;
            gradientPos.transform.localPosition = new Vector3(-3, p.y, p.z);
        }
        profilePic_big.Show(false);
        profilePic.Show(true);
        At(0).Show(true);
        At(1).Show(false);
    }

    private GameObject? At(int i) => profileType != null && i < profileType.Length ? profileType[i] : null;
    private static void Show(Component? c, bool on) { if (c) c!.gameObject.SetActive(on); }
}
