using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// The flat figure of an idol on cards and panels: nine UI images put together from the look
/// record and the idol's sex by the same sheets and tints as the world figure (there is no body
/// front). Built by <see cref="ActorPrefabs.BuildUiFigure"/>.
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
    /// <summary>The idol's own eye and mouth from the last assembly.</summary>
    public Sprite? eye_normal;
    public Sprite? mouth_normal;

    /// <summary>The arms, tinted with the skin like the body.</summary>
    public Image?[] armImg = Array.Empty<Image?>();

    public void InitFace()
    {
        eye_normal = null;
        mouth_normal = null;
    }

    /// <summary>
    /// Puts the figure together for an idol; identity null takes the hub's look record of the idol.
    /// Stays hidden when there is no look record.
    /// </summary>
    public void SetupData(IdolObject? idol, IdentityObj? identity)
    {
        if (idol != null) identity ??= GameManager.instance?.GetIdentityObj(idol.idIdol);
        InitFace();
        gameObject.SetActive(false);
        if (idol == null || identity == null) return;
        bool man = idol.isMan;
        var hair = ActorItem.Tint(identity.hair_Color);

        hairObj_M.Show(false);
        hairObj_W.Show(false);
        Put(man ? hairObj_M : hairObj_W, LookPaths.Load(LookPaths.Hair(man, identity.hair)), hair);

        hairTailObj.Show(false);
        if (!man) Put(hairTailObj, LookPaths.Load(LookPaths.HairTail(identity.hair_Tail)), hair);

        var skin = ActorItem.Tint(identity.face_Color);
        Put(faceObj, LookPaths.LoadPicture(LookPaths.Face(identity.face)), skin);
        Put(bodyObj, LookPaths.LoadPicture(LookPaths.Body(man)), skin);
        foreach (var arm in armImg) if (arm) arm!.color = skin;

        var eye = LookPaths.Load(LookPaths.Eye(man, identity.eye));
        Put(eyeObj, eye, null);
        eye_normal = eye;
        Put(eyeBowObj, LookPaths.Load(LookPaths.EyeBrow(man, identity.eye)), hair);

        var mouth = LookPaths.Load(LookPaths.Mouth(identity.mouth));
        Put(mouthObj, mouth, null);
        mouth_normal = mouth;

        Put(outfitObj, identity.outfit < 0 ? null : LookPaths.LoadPicture(LookPaths.Outfit(man, identity.outfit)), ActorItem.Tint(identity.outfit_Color));
        gameObject.SetActive(true);
    }

    /// <summary>The sheets and pictures <see cref="SetupData"/> reads for a look (to decode them ahead, side by side).</summary>
    public static IEnumerable<string> Pictures(bool man, IdentityObj identity)
    {
        if (LookPaths.Hair(man, identity.hair) is { } hair) yield return hair.Sheet;
        if (!man && LookPaths.HairTail(identity.hair_Tail) is { } tail) yield return tail.Sheet;
        yield return LookPaths.Face(identity.face);
        yield return LookPaths.Body(man);
        if (LookPaths.Eye(man, identity.eye) is { } eye) yield return eye.Sheet;
        if (LookPaths.EyeBrow(man, identity.eye) is { } brow) yield return brow.Sheet;
        if (LookPaths.Mouth(identity.mouth) is { } mouth) yield return mouth.Sheet;
        if (identity.outfit >= 0) yield return LookPaths.Outfit(man, identity.outfit);
    }

    /// <summary>A happy or sad face (emotion portraits of idols without an emotion photo).</summary>
    public void SetEmtion(bool isHappy)
    {
        var eye = LookPaths.RandomCell(isHappy ? LookPaths.HappyEye : LookPaths.SadEye);
        var mouth = LookPaths.RandomCell(isHappy ? LookPaths.HappyMouth : LookPaths.SadMouth);
        if (eye != null) Put(eyeObj, eye, null);
        if (mouth != null) Put(mouthObj, mouth, null);
    }

    /// <summary>
    /// A part's sprite at its own pixel size with its pivot on the part's anchor point; no sprite
    /// hides the part (a reused card never keeps the last idol's part).
    /// </summary>
    private static void Put(Image? img, Sprite? sp, Color? tint)
    {
        if (!img) return;
        img!.sprite = sp;
        if (sp == null) { img.gameObject.SetActive(false); return; }
        var rt = img.rectTransform;
        rt.pivot = sp.pivot;
        rt.sizeDelta = new Vector2(sp.rect.width * 100f / sp.pixelsPerUnit, sp.rect.height * 100f / sp.pixelsPerUnit);
        if (tint.HasValue) img.color = tint.Value;
        img.gameObject.SetActive(true);
    }
}
