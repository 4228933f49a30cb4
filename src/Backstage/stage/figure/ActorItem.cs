using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// An idol in the world: ten tinted sprite parts put together from the idol's look record,
/// one action at a time (walking, singing, dancing, talking...), with blinking, a talking mouth,
/// changing chat clips and short emotion faces running on their own. Built by
/// <see cref="ActorPrefabs.BuildActor"/>; walks in the crowd of <see cref="ActorManager"/> or
/// performs on the work stage.
/// </summary>
public class ActorItem : Component
{
    // ---- the ten look parts (back to front in the layout: tail, body, outfit, body front, face, eye, eyebrow, mouth, hair) ----
    public SpriteRenderer? bodyObj;
    public SpriteRenderer? bpdyObj_front;
    public SpriteRenderer? hairObj_M;
    public SpriteRenderer? hairObj_W;
    public SpriteRenderer? hairTailObj;
    public SpriteRenderer? outfitObj;
    public SpriteRenderer? faceObj;
    public SpriteRenderer? eyeObj;
    public SpriteRenderer? eyeBowObj;
    public SpriteRenderer? mouthObj;

    public float timeSpan_mouth;
    public float checkTime_mouth;
    /// <summary>The idol's own mouth, back whenever a talking or emotion mouth ends.</summary>
    public Sprite? mouthSP_backup;
    /// <summary>State icons: 0 singing; 1 chat, teaching and dice.</summary>
    public GameObject?[] stateImg = new GameObject?[2];
    public GameObject? shadowImg;

    public int _maxAni_move;
    public int _maxAni_idle;
    public int _maxAni_sing;
    public int _maxAni_dance;
    public int _maxAni_hard;
    public int _maxAni_pose;
    public int _maxAni_chat;
    public int _maxAni_WaitSit;
    public int _maxAni_teach;
    public int _maxAni_diceMove;

    public AnimatorController? _moveAni;
    public AnimatorController? _idleAni;
    public AnimatorController? _singAni;
    public AnimatorController? _danceAni;
    public AnimatorController? _hardAni;
    public AnimatorController? _poseAni;
    public AnimatorController? _chatAni;
    public AnimatorController? _restAni;
    public AnimatorController? _waitSit;
    public AnimatorController? _teachAni;
    public AnimatorController? _diceAni;

    public Vector3 curPOS;
    public Vector3 endPos;
    public Vector3 targetPOS;
    public ACTOR_TYPE selType;
    public ActorManager? _root;
    public float moveingSpeed;
    /// <summary>0 enters from the left, 1 from the right.</summary>
    public int appearLR;
    public int selIndex;
    public float timeSpan;
    public float checkTime;
    public IdolObject? selidoll;
    public IdentityObj? identity;
    /// <summary>Face frames: 0 the open eye (the idol's own), 1 closed eye, 4 and 5 the talking mouths.</summary>
    public Sprite?[] emtionimg = new Sprite?[6];
    public bool isEmotion;
    public bool isBlink;
    public float timeSpan_blink;
    public float checkTime_blink;
    public float timeSpan_emotion;
    public float checkTime_emotion;
    public bool isPlay;
    public float timeSpan_chat;
    public float checkTime_chat;
    /// <summary>When set, the talking mouth also runs a second step every frame (nothing sets it today).</summary>
    public bool IsChatMouth;
    public int selID;
    public GameObject? ratingTextImg;
    /// <summary>0 the happy effect, 1 the sad effect.</summary>
    public GameObject?[] ratingEffect = new GameObject?[2];
    public AnimatorController? backupRA;
    public int pickAniNum;
    public string aniName = "";
    public bool isloofEnd;
    public bool isOpenMouth;
    public GameObject? _chatObj;

    /// <summary>The animator that plays the action clips (on the figure's look node).</summary>
    public Animator? animator;
    /// <summary>The sorting group that keeps the figure's parts together against other figures.</summary>
    public SortingGroup? sortingGroup;
    /// <summary>The arms, tinted with the skin like the body.</summary>
    public SpriteRenderer?[] armImg = Array.Empty<SpriteRenderer?>();
    /// <summary>Every renderer of the figure, moved to the slot's sorting layer with the parts.</summary>
    public SpriteRenderer?[] allRenderers = Array.Empty<SpriteRenderer?>();

    private Coroutine? _loopWait;

    public ActorItem()
    {
        timeSpan_mouth = 0f;
        checkTime_mouth = 0f;
        _maxAni_move = 1;
        _maxAni_idle = 5;
        _maxAni_sing = 4;
        _maxAni_dance = 4;
        _maxAni_hard = 3;
        _maxAni_pose = 4;
        _maxAni_chat = 4;
        _maxAni_WaitSit = 4;
        _maxAni_teach = 2;
        _maxAni_diceMove = 3;
        moveingSpeed = 0.6f;
        checkTime = 5f;
        checkTime_blink = 5f;
        checkTime_emotion = 2f;
        checkTime_chat = 5f;
        isOpenMouth = true;
    }

    private static GameManager? Hub => GameManager.instance;

    // =====================================================================
    // set-up
    // =====================================================================

    /// <summary>Binds the figure to a crowd slot (or the shop and appearance room, parent null, slot 0) and an idol, and starts the action.</summary>
    public void SetupData(ActorManager? parent, int idolID, int indexActor, ACTOR_TYPE type)
    {
        selType = type;
        selID = idolID;
        _root = parent;
        selIndex = indexActor;
        selidoll = Hub?.GetIdolObj(idolID);
        identity = Hub?.GetIdentityObj(idolID);
        initOrderLayer();
        LoadCharactor();
        InitObj();
        InitData();
        isPlay = true;
    }

    /// <summary>
    /// Stage mode: one action; fixAni -1 draws the variant, idolID -1 keeps the idol drawn now.
    /// A fixed variant also puts the figure back on the layer of its slot.
    /// </summary>
    public void SetupData_Stage(ACTOR_TYPE type, int fixAni, int idolID)
    {
        selType = type;
        if (fixAni != -1)
        {
            pickAniNum = fixAni;
            initOrderLayer();
        }
        if (idolID != -1)
        {
            selID = idolID;
            selidoll = Hub?.GetIdolObj(idolID);
            identity = Hub?.GetIdentityObj(idolID);
            LoadCharactor();
        }
        InitObj();
        if (type == ACTOR_TYPE.ACTOR_INIT)
        {
            gameObject.SetActive(false);
        }
        else if (type != ACTOR_TYPE.ACTOR_CODI)
        {
            var (ctl, count, family) = ActionOf(type);
            ShowExtras(type);
            if (fixAni == -1 && type != ACTOR_TYPE.ACTOR_REST) pickAniNum = Rand.Range(0, count);
            Play(ctl, pickAniNum);
            if (family != null) aniName = family + pickAniNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        backupRA = animator?.runtimeAnimatorController;
        gameObject.SetActive(true);
    }

    /// <summary>The shop's preview figure: slot 0, the idle loop.</summary>
    public void ShowShopModel()
    {
        selIndex = 0;
        selType = ACTOR_TYPE.ACTOR_CODI;
        initOrderLayer();
        InitObj();
        isPlay = true;
    }

    /// <summary>The controller, variant count and clip family of an action.</summary>
    private (AnimatorController? ctl, int count, string? family) ActionOf(ACTOR_TYPE type) => type switch
    {
        ACTOR_TYPE.ACTOR_IDLE_MOVE => (_idleAni, _maxAni_idle, null),
        ACTOR_TYPE.ACTOR_MOVE => (_moveAni, _maxAni_move, null),
        ACTOR_TYPE.ACTOR_SING => (_singAni, _maxAni_sing, "sing0_"),
        ACTOR_TYPE.ACTOR_DANCE => (_danceAni, _maxAni_dance, "dance0_"),
        ACTOR_TYPE.ACTOR_HARD => (_hardAni, _maxAni_hard, "hard0_"),
        ACTOR_TYPE.ACTOR_POSE => (_poseAni, _maxAni_pose, "pose0_"),
        ACTOR_TYPE.ACTOR_CHAT => (_chatAni, _maxAni_chat, "chat0_"),
        ACTOR_TYPE.ACTOR_REST => (_restAni, 0, "rest0_"),
        ACTOR_TYPE.ACTOR_WAIT_SIT => (_waitSit, _maxAni_WaitSit, "_waitSit0_"),
        ACTOR_TYPE.ACTOR_TEACH => (_teachAni, _maxAni_teach, "_teach0_"),
        ACTOR_TYPE.ACTOR_DICE_MOVE => (_diceAni, _maxAni_diceMove, "_diceMove0_"),
        _ => (null, 0, null),
    };

    private void ShowExtras(ACTOR_TYPE type)
    {
        switch (type)
        {
            case ACTOR_TYPE.ACTOR_SING: (Element(stateImg, 0)).Show(true); break;
            case ACTOR_TYPE.ACTOR_CHAT: (Element(stateImg, 1)).Show(true); shadowImg.Show(false); break;
            case ACTOR_TYPE.ACTOR_REST: shadowImg.Show(false); break;
            case ACTOR_TYPE.ACTOR_TEACH:
            case ACTOR_TYPE.ACTOR_DICE_MOVE: (Element(stateImg, 1)).Show(true); break;
        }
    }

    /// <summary>Decorations back to rest: state icons and effects hidden, own mouth, shadow shown, rating text hidden.</summary>
    private void InitObj()
    {
        foreach (var s in stateImg) s.Show(false);
        foreach (var e in ratingEffect) e.Show(false);
        if (mouthObj) mouthObj!.sprite = mouthSP_backup;
        shadowImg.Show(true);
        ratingTextImg.Show(false);
    }

    /// <summary>Prepares the crowd's and shop's actions: the walk-in and the pause; any other only records the action.</summary>
    private void InitData()
    {
        switch (selType)
        {
            case ACTOR_TYPE.ACTOR_MOVE:
            {
                pickAniNum = Rand.Range(0, _maxAni_move);
                Play(_moveAni, pickAniNum);
                float y = transform.localPosition.y;
                appearLR = Rand.Range(0, 2);
                float step = Rand.Range(0.2f, 0.5f) * 24f;
                if (appearLR == 1)
                {
                    transform.localScale = new Vector3(-1, 1, 1);
                    curPOS = new Vector3(20, y, 20);
                    endPos = new Vector3(-20, y, 20);
                    targetPOS = new Vector3(20 - step, y, 20);
                }
                else
                {
                    transform.localScale = new Vector3(1, 1, 1);
                    curPOS = new Vector3(-20, y, 20);
                    endPos = new Vector3(20, y, 20);
                    targetPOS = new Vector3(-20 + step, y, 20);
                }
                transform.localPosition = curPOS;
                break;
            }
            case ACTOR_TYPE.ACTOR_IDLE_MOVE:
                checkTime = Rand.Range(5f, 50f);
                pickAniNum = Rand.Range(0, _maxAni_idle);
                Play(_idleAni, pickAniNum);
                break;
        }
    }

    /// <summary>
    /// Puts a clip on the figure: the controller is always set again, so the clip starts over even
    /// when the same controller and variant come back (the idle loop's repeated pick, a re-staged action).
    /// </summary>
    private void Play(AnimatorController? ctl, int index)
    {
        if (!animator) return;
        animator!.runtimeAnimatorController = ctl;
        animator.SetInteger(AnimatorController.IndexParameter, index);
    }

    // =====================================================================
    // per frame
    // =====================================================================

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // face
        if (isEmotion)
        {
            timeSpan_emotion += dt;
            if (timeSpan_emotion > checkTime_emotion)
            {
                ResetEmtionFace();
                timeSpan_emotion = 0f;
                isEmotion = false;
            }
        }
        else BlinkStep(dt);

        // talking mouth
        if (selType is ACTOR_TYPE.ACTOR_SING or ACTOR_TYPE.ACTOR_CHAT or ACTOR_TYPE.ACTOR_TEACH)
        {
            MouthStep(dt);
            if (IsChatMouth) MouthStep(dt);
        }

        // chat clips change every 2 to 5 seconds
        if (selType == ACTOR_TYPE.ACTOR_CHAT)
        {
            timeSpan_chat += dt;
            if (timeSpan_chat > checkTime_chat)
            {
                timeSpan_chat = 0f;
                checkTime_chat = Rand.Range(2f, 5f);
                int v = Rand.Range(0, _maxAni_chat);
                Play(_chatAni, v);
                aniName = "chat0_" + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        if (isloofEnd) LoopStep();

        if (isPlay)
        {
            switch (selType)
            {
                case ACTOR_TYPE.ACTOR_CODI: LoopStep(); break;
                case ACTOR_TYPE.ACTOR_MOVE: WalkStep(dt); break;
                case ACTOR_TYPE.ACTOR_IDLE_MOVE: PauseStep(dt); break;
            }
        }
    }

    private void BlinkStep(float dt)
    {
        timeSpan_blink += dt;
        if (timeSpan_blink <= checkTime_blink) return;
        timeSpan_blink = 0f;
        if (isBlink)
        {
            if (eyeObj) eyeObj!.sprite = emtionimg[0];
            checkTime_blink = Rand.Range(2f, 5f);
            isBlink = false;
        }
        else
        {
            // a figure without eyes (no cell for its eye index) has nothing to close
            if (eyeObj && emtionimg[0] != null) eyeObj!.sprite = emtionimg[1];
            checkTime_blink = 0.2f;
            isBlink = true;
        }
    }

    private void MouthStep(float dt)
    {
        timeSpan_mouth += dt;
        if (timeSpan_mouth <= checkTime_mouth) return;
        timeSpan_mouth = 0f;
        if (isOpenMouth)
        {
            if (mouthObj) mouthObj!.sprite = emtionimg[4];
            checkTime_mouth = 0.25f;
        }
        else
        {
            if (mouthObj) mouthObj!.sprite = emtionimg[5];
            checkTime_mouth = 0.2f;
        }
        isOpenMouth = !isOpenMouth;
    }

    /// <summary>The walk: ease towards the next stop; at the exit the crowd frees the slot.</summary>
    private void WalkStep(float dt)
    {
        curPOS = transform.localPosition;
        if (Vector3.Distance(curPOS, endPos) < 0.5f)
        {
            transform.localPosition = endPos;
            if (_root) _root!.CallHideActor(selIndex);
            // a figure of no crowd stays where it left
            return;
        }
        if (Vector3.Distance(curPOS, targetPOS) < 0.25f)
        {
            transform.localPosition = targetPOS;
            selType = ACTOR_TYPE.ACTOR_IDLE_MOVE;
            InitData();
        }
        else transform.localPosition = Vector3.Lerp(curPOS, targetPOS, moveingSpeed * dt);
    }

    /// <summary>The pause between steps; when it is over, the next step goes towards the exit side.</summary>
    private void PauseStep(float dt)
    {
        curPOS = transform.localPosition;
        timeSpan += dt;
        if (timeSpan <= checkTime) return;
        timeSpan = 0f;
        checkTime = Rand.Range(5f, 50f);
        float step = Rand.Range(0.2f, 0.35f) * 24f;
        targetPOS = curPOS + new Vector3(appearLR == 1 ? -step : step, 0, 0);
        Play(_moveAni, 0);
        selType = ACTOR_TYPE.ACTOR_MOVE;
    }

    /// <summary>The idle loop of the shop and appearance room: a random idle clip, cut at 0.9 of its length.</summary>
    private void LoopStep()
    {
        isPlay = false;
        isloofEnd = false;
        selType = ACTOR_TYPE.ACTOR_INIT;
        pickAniNum = Rand.Range(0, _maxAni_idle);
        Play(_idleAni, pickAniNum);
        if (_loopWait != null) StopCoroutine(_loopWait);
        _loopWait = StartCoroutine(WaitLoopEnd());
    }

    private System.Collections.IEnumerator WaitLoopEnd()
    {
        yield return new WaitUntil(() => !animator || animator!.GetCurrentAnimatorStateInfo(0).normalizedTime >= 0.9f);
        _loopWait = null;
        isloofEnd = true;
    }

    // =====================================================================
    // faces and reactions
    // =====================================================================

    /// <summary>A stage reaction: the rating text pops with the given sprite, an emotion face and its effect.</summary>
    public void SetEmotion(Sprite? sp, bool isHappy)
    {
        foreach (var e in ratingEffect) e.Show(false);
        ratingTextImg.Show(false);
        if (ratingTextImg)
        {
            var r = ratingTextImg!.GetComponent<SpriteRenderer>();
            if (r != null) r.sprite = sp;
        }
        ratingTextImg.Show(true);
        SetEmotionFace(isHappy, null);
        (Element(ratingEffect, isHappy ? 0 : 1)).Show(true);
    }

    /// <summary>A happy or sad face for two seconds; a second one meanwhile changes the face but not the end time.</summary>
    public void SetEmotionFace(bool ishappy, GameObject? chatText)
    {
        isEmotion = true;
        _chatObj = chatText;
        var eye = LookPaths.RandomCell(ishappy ? LookPaths.HappyEye : LookPaths.SadEye);
        var mouth = LookPaths.RandomCell(ishappy ? LookPaths.HappyMouth : LookPaths.SadMouth);
        if (eyeObj && eye != null) eyeObj!.sprite = eye;
        if (mouthObj && mouth != null) mouthObj!.sprite = mouth;
    }

    public void ResetEmtionFace()
    {
        if (eyeObj) eyeObj!.sprite = emtionimg[0];
        if (mouthObj) mouthObj!.sprite = mouthSP_backup;
        if (_chatObj) _chatObj!.SetActive(false);
    }

    /// <summary>Facing right is scale (1, 1, 1), left (-1, 1, 1).</summary>
    public void SetDirect(bool isRIGHT) => transform.localScale = new Vector3(isRIGHT ? 1 : -1, 1, 1);

    public ACTOR_TYPE GetAniType() => selType;

    public int GetMaxDance() => _maxAni_dance;

    // =====================================================================
    // look assembly
    // =====================================================================

    /// <summary>Puts the figure together from its idol and look records (nothing when either is missing), then shows it.</summary>
    public void LoadCharactor()
    {
        if (selidoll == null || identity == null) return;
        bool man = selidoll.isMan;
        SetHair(identity, man);
        if (man) hairTailObj.Show(false);
        else SetHairTail(identity);
        Setface(identity, man);
        SetEye(identity, man);
        SetMouth(identity);
        SetOutfit(identity, man);
        gameObject.SetActive(true);
    }

    /// <summary>The figure's parts (and decorations) go on the layer of its slot: ACTOR1 for slot 0 .. ACTOR7 for slot 6.</summary>
    public void initOrderLayer()
    {
        string layer = ActorPrefabs.ActorLayer(selIndex);
        foreach (var r in allRenderers) if (r) r!.sortingLayerName = layer;
        foreach (var r in Parts()) if (r) r!.sortingLayerName = layer;
        if (sortingGroup) sortingGroup!.sortingLayerName = layer;
    }

    private IEnumerable<SpriteRenderer?> Parts()
    {
        yield return bodyObj; yield return bpdyObj_front; yield return hairObj_M; yield return hairObj_W; yield return hairTailObj;
        yield return outfitObj; yield return faceObj; yield return eyeObj; yield return eyeBowObj; yield return mouthObj;
    }

    private void SetHair(IdentityObj obj, bool isMan)
    {
        hairObj_M.Show(false);
        hairObj_W.Show(false);
        var sp = LookPaths.Load(LookPaths.Hair(isMan, obj.hair));
        if (sp == null) return;
        var part = isMan ? hairObj_M : hairObj_W;
        if (!part) return;
        part!.sprite = sp;
        part.color = Tint(obj.hair_Color);
        part.Show(true);
    }

    private void SetHairTail(IdentityObj obj)
    {
        hairTailObj.Show(false);
        var sp = LookPaths.Load(LookPaths.HairTail(obj.hair_Tail));
        if (sp == null || !hairTailObj) return;
        hairTailObj!.sprite = sp;
        hairTailObj.color = Tint(obj.hair_Color);
        hairTailObj.Show(true);
    }

    private void Setface(IdentityObj obj, bool isman)
    {
        var skin = Tint(obj.face_Color);
        if (faceObj)
        {
            faceObj!.sprite = LookPaths.LoadPicture(LookPaths.Face(obj.face));
            faceObj.color = skin;
        }
        if (bpdyObj_front) bpdyObj_front!.color = skin;
        if (bodyObj)
        {
            bodyObj!.color = skin;
            bodyObj.sprite = LookPaths.LoadPicture(LookPaths.Body(isman));
        }
        foreach (var arm in armImg) if (arm) arm!.color = skin;
    }

    private void SetEye(IdentityObj obj, bool isMan)
    {
        // a missing sheet or a cell beyond it shows no eye rather than the last idol's
        var eye = LookPaths.Load(LookPaths.Eye(isMan, obj.eye));
        if (eyeObj) eyeObj!.sprite = eye;
        emtionimg[0] = eye;
        if (eyeBowObj)
        {
            eyeBowObj!.sprite = LookPaths.Load(LookPaths.EyeBrow(isMan, obj.eye));
            eyeBowObj.color = Tint(obj.hair_Color);
        }
    }

    private void SetMouth(IdentityObj obj)
    {
        var sp = LookPaths.Load(LookPaths.Mouth(obj.mouth));
        if (mouthObj) mouthObj!.sprite = sp;
        mouthSP_backup = sp;
    }

    private void SetOutfit(IdentityObj obj, bool isMan)
    {
        if (outfitObj)
        {
            outfitObj!.sprite = obj.outfit < 0 ? null : LookPaths.LoadPicture(LookPaths.Outfit(isMan, obj.outfit));
            outfitObj.color = Tint(obj.outfit_Color);
        }
        if (bpdyObj_front) bpdyObj_front!.sprite = obj.outfit < 0 && !isMan ? null : LookPaths.LoadPicture(LookPaths.BodyFront(isMan, obj.outfit));
    }

    // ---- shop preview: one part at a time, by picture id ----

    public void SetModel(bool isman)
    {
        if (bodyObj) bodyObj!.sprite = LookPaths.LoadPicture(LookPaths.Body(isman));
    }

    /// <summary>The colours of a model put together part by part: hair (with brows and tail), skin, outfit.</summary>
    public void SetModelTints(Color hair, Color skin, Color outfit)
    {
        foreach (var r in new[] { hairObj_M, hairObj_W, hairTailObj, eyeBowObj }) if (r) r!.color = hair;
        foreach (var r in new[] { bodyObj, bpdyObj_front, faceObj }) if (r) r!.color = skin;
        foreach (var arm in armImg) if (arm) arm!.color = skin;
        if (outfitObj) outfitObj!.color = outfit;
    }

    public void SetHair(int picID, bool isMan)
    {
        hairObj_M.Show(false);
        hairObj_W.Show(false);
        var part = isMan ? hairObj_M : hairObj_W;
        var sp = LookPaths.Load(LookPaths.Hair(isMan, picID));
        if (!part) return;
        part!.sprite = sp;
        part.Show(sp != null);
    }

    /// <summary>The tail of a hair article, in the colour the women's hair shows now; -1 leaves it hidden.</summary>
    public void SetHairTail(int picID)
    {
        hairTailObj.Show(false);
        if (picID < 0 || !hairTailObj) return;
        var sp = LookPaths.Load(LookPaths.HairTail(picID));
        if (sp == null) return;
        hairTailObj!.sprite = sp;
        if (hairObj_W) hairTailObj.color = hairObj_W!.color;
        hairTailObj.Show(true);
    }

    public void SetEye(int picID, bool isMan)
    {
        var eye = LookPaths.Load(LookPaths.Eye(isMan, picID));
        if (eyeObj) eyeObj!.sprite = eye;
        emtionimg[0] = eye;
        if (eyeBowObj) eyeBowObj!.sprite = LookPaths.Load(LookPaths.EyeBrow(isMan, picID));
    }

    public void SetMouth(int picID)
    {
        var sp = LookPaths.Load(LookPaths.Mouth(picID));
        if (mouthObj) mouthObj!.sprite = sp;
        mouthSP_backup = sp;
    }

    public void SetOutfit(int picID, bool isMan)
    {
        if (outfitObj)
        {
            outfitObj!.sprite = picID < 0 ? null : LookPaths.LoadPicture(LookPaths.Outfit(isMan, picID));
            outfitObj.color = Color.white;
        }
        if (bpdyObj_front) bpdyObj_front!.sprite = picID < 0 && !isMan ? null : LookPaths.LoadPicture(LookPaths.BodyFront(isMan, picID));
    }

    // ---- helpers ----

    /// <summary>A look colour: red, green, blue from the record, alpha 1; white when the record holds none.</summary>
    public static Color Tint(float[]? c) => c != null && c.Length >= 3 ? new Color(c[0], c[1], c[2], 1f) : Color.white;

    private static GameObject? Element(GameObject?[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;

    private static void Show(Component? c, bool on) { if (c) c!.gameObject.SetActive(on); }
}
