using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Play;

/// <summary>
/// The work card: the work's title, its work-area picture and animated mark, a done mark for a
/// finished work and, for a work level the group has not reached, a level lock.
/// </summary>
public class PlayAreaObject : Component
{
    public EventObject? _selEvent;
    public int workPos;
    public Image? areaImage;
    public GameObject? layer_title;
    public GameObject? layer_end;
    public GameObject? layer_info;
    public GameObject? layer_info_AlbumACT;
    public GameObject? layer_LvLock;
    public Text? lvlockText;
    public Color[] classColor = Array.Empty<Color>();
    public Text? titleName;
    public Animator? setAni;
    public AnimatorController? _mainAni;
    public AnimatorController?[] _aniControls = new AnimatorController?[27];
    public GameObject? _layerSkill;
    public GameObject? _layerSkill_logo;
    public float[]? randomSet;
    public Color[] _textColor = Array.Empty<Color>();
    public GameObject? ringAni;
    public GameObject? layerOrder;
    public GameObject? layerLink;
    public GameObject? Linkitem;
    public GameObject? Linkarrow;
    public Text? linkText;
    public AREA_MSG_TYPE curMsg = AREA_MSG_TYPE.AREA_NONE;
    public bool _isInfo;
    public Animator? subAniTarget;
    /// <summary>[0] for works, [1] for rest.</summary>
    public AnimatorController?[] subAniSet = new AnimatorController?[2];
    public GameObject? button;
    /// <summary>A drop-in motion is running (no flow of the game starts one).</summary>
    public bool selAreaCreate;
    public float speed = 4f;

    private static GameManager? Hub => GameManager.instance;

    /// <summary>The card of a board event: title, picture and animation of its work, and the done mark when finished.</summary>
    public void SetupData(EventObject obj, bool isCreate)
    {
        if (selAreaCreate) return;
        if (subAniTarget) subAniTarget!.runtimeAnimatorController = subAniSet.Length > 1 && obj.worktype == WORK_TPYE.WORK_REST ? subAniSet[1] : subAniSet.Length > 0 ? subAniSet[0] : null;
        _selEvent = obj;
        InitLayer();
        ShowTitle(Hub?.eventMgr?.GetWorkToSubTitle((int)obj.worktype, obj.lvWORK) ?? "");
        ChageImage(obj.scheduleID);
        SetAnimation((SCHEDULE_ID)obj.scheduleID);
        if (obj.isEnd && layer_end) layer_end!.SetActive(true);
    }

    /// <summary>
    /// The card of a work kind and sub-level (the work-level panel). With <paramref name="isLv"/>
    /// a sub-level above the group's level is locked ("Lv N이상") and not animated. Always true.
    /// </summary>
    public bool SetupData_lv(WORK_TPYE wt, int lvSub, bool isLv)
    {
        var hub = Hub;
        InitLayer();
        int sid = hub?.GetScheduleID(wt, lvSub) ?? 0;
        ShowTitle(hub?.eventMgr?.GetWorkToSubTitle((int)wt, lvSub) ?? "");
        ChageImage(sid);
        if (!isLv || hub == null)
        {
            SetAnimation((SCHEDULE_ID)sid);
            return true;
        }
        int level = hub.GetWorkLV(hub.basedata?.selGroup_Index ?? -1, wt);
        List<int>? locks = null;
        hub.lvWork_lock?.TryGetValue(wt, out locks);
        if (locks == null || lvSub < 0 || lvSub >= locks.Count || level >= locks[lvSub])
        {
            SetAnimation((SCHEDULE_ID)sid);
            return true;
        }
        if (layer_LvLock) layer_LvLock!.SetActive(true);
        if (lvlockText) lvlockText!.text = "Lv" + locks[lvSub].ToString(CultureInfo.InvariantCulture) + "이상";
        return true;
    }

    /// <summary>Every extra layer hidden (those present); the draw weights filled when missing.</summary>
    public void InitLayer()
    {
        Hide(subAniTarget ? subAniTarget!.gameObject : null);
        Hide(layer_info);
        Hide(layer_info_AlbumACT);
        Hide(layer_end);
        Hide(layerLink);
        Hide(_layerSkill);
        Hide(ringAni);
        Hide(layerOrder);
        Hide(layer_LvLock);
        randomSet ??= new[] { 40f, 20f, 10f, 10f, 10f };
    }

    public void ShowTitle(string title)
    {
        if (titleName) titleName!.text = title;
        if (layer_title) layer_title!.SetActive(true);
    }

    /// <summary>The work-area picture of a schedule id, when the game has one; otherwise the card keeps its picture.</summary>
    public void ChageImage(int sid)
    {
        var sp = Hub?.GetAreaImage(sid);
        if (sp == null || !areaImage) return;
        areaImage!.sprite = sp;
        areaImage.gameObject.SetActive(true);
    }

    /// <summary>The animated mark of a schedule id (ids outside the table leave it as it is).</summary>
    public void SetAnimation(SCHEDULE_ID sid)
    {
        int slot = BoardRules.AnimationSlot((int)sid);
        if (slot < 0 || slot >= _aniControls.Length || !setAni) return;
        setAni!.runtimeAnimatorController = _aniControls[slot];
    }

    private static void Hide(GameObject? go)
    {
        if (go) go!.SetActive(false);
    }
}
