using Backstage.Engine;

namespace Backstage.Stage;

/// <summary>
/// One audience guest, seen from behind: a random hair cell and two random colours, and a
/// reaction clip (idle, bad or good) played at a random speed.
/// </summary>
public class GuestItem : Component
{
    public SpriteRenderer? _hair;
    public SpriteRenderer? _hair2;
    public SpriteRenderer? _outfit;
    public AnimatorController? _idleAni;
    public AnimatorController? _badAni;
    public AnimatorController? _goodAni;
    public int _maxAni_idle;
    public int _maxAni_good;
    public int _maxAni_bad;
    /// <summary>Hair cells drawn from.</summary>
    public int hairMax;
    /// <summary>The last reaction shown.</summary>
    public EMOTION_TYPE_GUEST backEmotion;

    /// <summary>The guest's animator (on its own object).</summary>
    public Animator? animator;

    public const string HairSheet = "actor/g_hair";
    public const string HeadSheet = "actor/g_hair1";

    public GuestItem()
    {
        _maxAni_idle = 2;
        _maxAni_good = 5;
        _maxAni_bad = 3;
        hairMax = 12;
    }

    /// <summary>A new random look, then the reaction.</summary>
    public void SetupData(EMOTION_TYPE_GUEST emotion)
    {
        if (animator) animator!.enabled = false;
        int a = Rand.Range(0, hairMax);
        if (_hair) _hair!.sprite = Cell(HairSheet, a);
        if (_hair2) _hair2!.sprite = Cell(HeadSheet, a);
        var hairColor = new Color(Rand.Range(0f, 1f), Rand.Range(0f, 1f), Rand.Range(0f, 1f), 1f);
        var outfitColor = new Color(Rand.Range(0f, 1f), Rand.Range(0f, 1f), Rand.Range(0f, 1f), 1f);
        if (_hair) _hair!.color = hairColor;
        if (_outfit) _outfit!.color = outfitColor;
        ShowAction(emotion);
    }

    /// <summary>
    /// Plays a reaction at a speed of 0.6 to 1.3; a guest not shown in the scene does nothing (and
    /// so keeps a disabled animator after a new look until a later reaction reaches it).
    /// </summary>
    public void ShowAction(EMOTION_TYPE_GUEST emotion)
    {
        if (!gameObject.activeInHierarchy) return;
        backEmotion = emotion;
        if (!animator) return;
        animator!.enabled = true;
        animator.speed = Rand.Range(0.6f, 1.3f);
        var (ctl, count) = emotion switch
        {
            EMOTION_TYPE_GUEST.TYPE_BAD => (_badAni, _maxAni_bad),
            EMOTION_TYPE_GUEST.TYPE_GOOD => (_goodAni, _maxAni_good),
            _ => (_idleAni, _maxAni_idle),
        };
        int v = Rand.Range(0, count);
        // the controller is always set again, so a reaction starts over even when the same clip comes back
        animator.runtimeAnimatorController = ctl;
        animator.SetInteger(AnimatorController.IndexParameter, v);
    }

    public void showGuest() => gameObject.SetActive(true);

    private static Sprite? Cell(string sheet, int i)
    {
        var cells = Resources.LoadAll(sheet);
        return i >= 0 && i < cells.Length ? cells[i] : null;
    }
}

/// <summary>A comment bubble over the audience.</summary>
#pragma warning disable IDE1006 // the bubble keeps the name it was given
public class guestCommet : Component
#pragma warning restore IDE1006
{
    public Text? _text;

    /// <summary>Shows the bubble with a comment.</summary>
    public void Show(string comment)
    {
        if (_text) _text!.text = comment;
        gameObject.SetActive(true);
    }
}
