using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// The flat figure of an idol on cards and panels: nine UI images put together from the look
/// record and the idol's sex by the figure sheets under "actor/". (Stand-in until the figure
/// code lands: same operations, same resource scheme.)
/// </summary>
public class MakeCharactor : Component
{
    public Image? hairObj_M;
    public Image? hairObj_W;
    public Image? hairTailObj;
    public Image? faceObj;
    public Image? eyeObj;
    public Image? eyeBowObj;
    public Image? mouthObj;
    public Image? bodyObj;
    public Image? outfitObj;
    public Sprite? eye_normal;
    public Sprite? mouth_normal;

    public void InitFace()
    {
        eye_normal = null;
        mouth_normal = null;
    }

    public void SetupData(IdolObject idol, IdentityObj? identity)
    {
        identity ??= GameManager.instance?.GetIdentityObj(idol.idIdol);
        InitFace();
        gameObject.SetActive(false);
        if (identity == null) return;
        bool man = idol.isMan;
        var hair = Tint(identity.hair_Color);
        // hair
        Show(hairObj_M, false);
        Show(hairObj_W, false);
        var hairSp = Cell("actor/hair" + (identity.hair / 30 + 1) + (man ? "_m" : "_w"), identity.hair % 30);
        var hairImg = man ? hairObj_M : hairObj_W;
        if (hairSp != null && hairImg) { Put(hairImg!, hairSp, hair); }
        // tail
        Show(hairTailObj, false);
        if (!man && identity.hair_Tail >= 0)
        {
            var tail = Cell("actor/hairtail" + (identity.hair_Tail / 30 + 1), identity.hair_Tail % 30);
            if (tail != null && hairTailObj) Put(hairTailObj!, tail, hair);
        }
        // face and body
        var skin = Tint(identity.face_Color);
        if (faceObj) Put(faceObj!, Resources.LoadSprite("actor/faceSet" + identity.face), skin);
        if (bodyObj) Put(bodyObj!, Resources.LoadSprite(man ? "actor/body1" : "actor/body2"), skin);
        // eye and eyebrow
        int n = identity.eye / 32 + 1, c = identity.eye % 32;
        var eye = Cell("actor/eyeSet" + n + (man ? "" : "_w"), c);
        if (eye != null && eyeObj)
        {
            Put(eyeObj!, eye, null);
            eye_normal = eye;
            var brow = Cell("actor/eyebow" + n + (man ? "" : "_w"), c);
            if (brow != null && eyeBowObj) Put(eyeBowObj!, brow, hair);
        }
        // mouth
        var mouth = Cell("actor/mouth" + (identity.mouth / 80 + 1), identity.mouth % 80);
        if (mouth != null && mouthObj) { Put(mouthObj!, mouth, null); mouth_normal = mouth; }
        // outfit
        if (outfitObj) Put(outfitObj!, Resources.LoadSprite((man ? "actor/M_outfit" : "actor/W_outfit") + identity.outfit), Tint(identity.outfit_Color));
        gameObject.SetActive(true);
    }

    public void SetEmtion(bool isHappy)
    {
        var eyes = Resources.LoadAll(isHappy ? "actor/happy_eye" : "actor/sad_eye");
        var mouths = Resources.LoadAll(isHappy ? "actor/happy_mouth" : "actor/sad_mouth");
        if (eyes.Length > 0 && eyeObj) Put(eyeObj!, eyes[Rand.Range(0, eyes.Length)], null);
        if (mouths.Length > 0 && mouthObj) Put(mouthObj!, mouths[Rand.Range(0, mouths.Length)], null);
    }

    private static Sprite? Cell(string path, int index)
    {
        var all = Resources.LoadAll(path);
        return index >= 0 && index < all.Length ? all[index] : null;
    }

    private static Color? Tint(float[]? c) => c != null && c.Length >= 3 ? new Color(c[0], c[1], c[2], 1f) : null;

    /// <summary>A part's sprite at its own pixel size, its pivot on the part's anchor point.</summary>
    private static void Put(Image img, Sprite? sp, Color? tint)
    {
        img.sprite = sp;
        if (sp == null) { img.gameObject.SetActive(false); return; }
        var rt = img.rectTransform;
        rt.pivot = sp.pivot;
        rt.sizeDelta = new Vector2(sp.rect.width * 100f / sp.pixelsPerUnit, sp.rect.height * 100f / sp.pixelsPerUnit);
        if (tint.HasValue) img.color = tint.Value;
        img.gameObject.SetActive(true);
    }

    private static void Show(Image? img, bool on) { if (img) img!.gameObject.SetActive(on); }
}
