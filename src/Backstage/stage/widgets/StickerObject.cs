using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// The sticker card of the level-up popup. Of its many parts only the logo and the button lock
/// are in use: the card stands for a work tile by default, so its button is locked.
/// </summary>
public class StickerObject : Component
{
    /// <summary>The event the card stands for; the layout's default is a work tile.</summary>
    public EventObject _selEvent = new() { stype = SCHEDULE_TPYE.TPYE_WORK };
    public int selLV;
    public GameObject? title;
    public GameObject? turnPlay;
    public GameObject? logo;
    public GameObject? completeObj;
    public GameObject[] StarChecker = Array.Empty<GameObject>();
    public GameObject[] BG_obj = Array.Empty<GameObject>();
    public GameObject? LayerWordArea;
    public GameObject? portriatImg;
    public Sprite[] noticeImage = Array.Empty<Sprite>();
    public GameObject? _layerChat;
    public Text? _textChat;
    public string[] chatPositveData = Array.Empty<string>();
    public string[] chatNavtiveData = Array.Empty<string>();
    public float speed = 4f;
    public GameObject? endCover;
    public GameObject? layerAni;
    public Text? MsgText;
    public Text? Msg_Current;
    public GameObject? restAnimation;
    public Text? resultIdol_text;
    public Scrollbar? requestTarget;
    public GameObject? buttonObj;
    public int targetIndex;
    public MakeCharactor? charactorSet;
    public GameObject[] newsObj = Array.Empty<GameObject>();

    /// <summary>A given sprite becomes the logo; none changes nothing.</summary>
    public void ChangeLogo(Sprite? sp)
    {
        if (sp == null || !logo) return;
        var img = logo!.GetComponent<Image>();
        if (img) img!.sprite = sp;
    }

    /// <summary>A work tile's card locks the button of its first background.</summary>
    public void SetButtonLock()
    {
        if (_selEvent == null || _selEvent.stype != SCHEDULE_TPYE.TPYE_WORK) return;
        if (BG_obj.Length == 0 || !BG_obj[0]) return;
        var btn = BG_obj[0].GetComponent<Button>();
        if (btn) btn!.interactable = false;
    }
}
