using System.Globalization;
using Backstage.Engine;

namespace Backstage.Stage;

/// <summary>
/// Templates for the scenes: the idol figure (world and UI), the audience guest, the walking
/// crowd and the whole work stage, built from the art's layout files. Every builder returns the
/// component that runs the thing it built.
/// </summary>
public static class ActorPrefabs
{
    /// <summary>The render layer (camera culling bit) of the work stage, so only the stage camera draws it.</summary>
    public const int StageLayer = 8;

    public const string GuestLayer = "GUEST";
    public const string BubbleLayer = "BUBBLE";

    /// <summary>The sorting layer of a figure slot: ACTOR1 for slot 0 .. ACTOR7 for slot 6.</summary>
    public static string ActorLayer(int slot) => "ACTOR" + (slot + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The sorting layers figures, guests and bubbles draw on, in drawing order (after "Default").</summary>
    public static void EnsureLayers()
    {
        for (int i = 0; i < ActorManager.MaxSlots; i++) SortingLayers.Define(ActorLayer(i));
        SortingLayers.Define(GuestLayer, BubbleLayer);
    }

    // =====================================================================
    // idol figure
    // =====================================================================

    /// <summary>
    /// An idol figure under a parent (null: a scene root), its root at the feet. The figure's art is
    /// drawn at <paramref name="figureScale"/> inside the root, so the root's own scale stays the
    /// facing (1 or -1) whatever size a scene wants.
    /// </summary>
    public static ActorItem BuildActor(Transform? parent, string name = "Actor", float figureScale = 1f)
    {
        EnsureLayers();
        var layout = FigureLayout.Load(FigureLayout.IdolPath);
        using var _ = ObjectBuilder.Defer();
        var root = new GameObject(name);
        if (parent != null) root.transform.SetParent(parent, false);
        var group = root.AddComponent<SortingGroup>();
        var look = new GameObject("look");
        look.transform.SetParent(root.transform, false);
        look.transform.localScale = new Vector3(figureScale, figureScale, 1);

        var parts = new Dictionary<string, SpriteRenderer>();
        var arms = new List<SpriteRenderer?>();
        var renderers = new List<SpriteRenderer?>();
        var objects = new Dictionary<string, GameObject>();
        layout.Instantiate(look.transform, onNode: (n, go, sr) =>
        {
            if (sr != null)
            {
                renderers.Add(sr);
                // nodes tinted like the body (the arms) take the skin colour with it
                if (n.tint == "face") arms.Add(sr);
                if (n.part != null) parts[n.part] = sr;
            }
            if (n.part != null) objects[n.part] = go;
        });
        var animator = look.AddComponent<Animator>();
        look.AddComponent<AnimationEvents>();

        var a = root.AddComponent<ActorItem>();
        SpriteRenderer? P(string k) => parts.TryGetValue(k, out var r) ? r : null;
        GameObject? O(string k) => objects.TryGetValue(k, out var o) ? o : null;
        a.bodyObj = P("bodyObj");
        a.bpdyObj_front = P("bpdyObj_front");
        a.hairObj_M = P("hairObj_M");
        a.hairObj_W = P("hairObj_W");
        a.hairTailObj = P("hairTailObj");
        a.outfitObj = P("outfitObj");
        a.faceObj = P("faceObj");
        a.eyeObj = P("eyeObj");
        a.eyeBowObj = P("eyeBowObj");
        a.mouthObj = P("mouthObj");
        a.stateImg = new[] { O("stateImg0"), O("stateImg1") };
        a.shadowImg = O("shadowImg");
        a.ratingTextImg = O("ratingTextImg");
        a.ratingEffect = new[] { O("ratingEffect0"), O("ratingEffect1") };
        a.armImg = arms.ToArray();
        a.allRenderers = renderers.ToArray();
        a.animator = animator;
        a.sortingGroup = group;
        a.emtionimg = new Sprite?[6];
        if (layout.faceFrames != null)
        {
            var frames = Resources.LoadAll(layout.faceFrames);
            for (int i = 0; i < a.emtionimg.Length && i < frames.Length; i++) a.emtionimg[i] = frames[i];
        }
        a._moveAni = layout.Controller("_moveAni");
        a._idleAni = layout.Controller("_idleAni");
        a._singAni = layout.Controller("_singAni");
        a._danceAni = layout.Controller("_danceAni");
        a._hardAni = layout.Controller("_hardAni");
        a._poseAni = layout.Controller("_poseAni");
        a._chatAni = layout.Controller("_chatAni");
        a._restAni = layout.Controller("_restAni");
        a._waitSit = layout.Controller("_waitSit");
        a._teachAni = layout.Controller("_teachAni");
        a._diceAni = layout.Controller("_diceAni");
        // parts without a look yet show nothing
        foreach (var part in new[] { a.hairObj_M, a.hairObj_W, a.hairTailObj })
            if (part != null) part.gameObject.SetActive(false);
        a.initOrderLayer();
        return a;
    }

    /// <summary>
    /// The flat UI figure under a UI parent: a node of <paramref name="size"/> canvas units whose
    /// bottom centre is the feet, the figure drawn at <paramref name="scale"/> (1 = 100 canvas units per figure unit).
    /// </summary>
    public static MakeCharactor BuildUiFigure(Transform parent, string name = "Charactor", float scale = 1f, Vector2? size = null)
    {
        var layout = FigureLayout.Load(FigureLayout.IdolPath);
        using var _ = ObjectBuilder.Defer();
        var root = UiFactory.Node(name, parent, Vector2.zero, size ?? new Vector2(220 * scale, 400 * scale));
        var feet = UiFactory.Node("feet", root, Vector2.zero, Vector2.zero);
        feet.anchorMin = feet.anchorMax = new Vector2(0.5f, 0f);
        feet.anchoredPosition = Vector2.zero;
        feet.localScale = new Vector3(scale, scale, 1);

        // UI images draw in sibling order: build the drawn nodes back to front, each at its place in the tree
        var world = new Dictionary<string, (float x, float y, float rot)> { [""] = (0, 0, 0) };
        foreach (var n in layout.nodes)
        {
            var (px, py, prot) = world.TryGetValue(n.parent, out var w) ? w : (0f, 0f, 0f);
            float r = prot * Mathf.Deg2Rad;
            float x = px + n.x * MathF.Cos(r) - n.y * MathF.Sin(r);
            float y = py + n.x * MathF.Sin(r) + n.y * MathF.Cos(r);
            world[n.Path] = (x, y, prot + n.rot);
        }
        var mc = root.gameObject.AddComponent<MakeCharactor>();
        var arms = new List<Image?>();
        string[] uiParts = { "hairTailObj", "bodyObj", "outfitObj", "faceObj", "eyeObj", "eyeBowObj", "mouthObj", "hairObj_M", "hairObj_W" };
        foreach (var n in layout.nodes.Where(n => n.order != null && (n.tint == "face" || Array.IndexOf(uiParts, n.part) >= 0))
                                       .OrderBy(n => n.order!.Value))
        {
            var (x, y, rot) = world[n.Path];
            var rt = UiFactory.Node(n.part!, feet, new Vector2(x * 100f, y * 100f), Vector2.zero);
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = new Vector2(x * 100f, y * 100f);
            rt.localRotationZ = rot;
            var img = rt.gameObject.AddComponent<Image>();
            img.raycastTarget = false;
            img.color = n.color ?? Color.white;
            var sp = n.sprite != null ? Resources.LoadSpriteRef(n.sprite) : null;
            img.sprite = sp;
            if (sp != null)
            {
                rt.pivot = sp.pivot;
                rt.sizeDelta = new Vector2(sp.rect.width * 100f / sp.pixelsPerUnit, sp.rect.height * 100f / sp.pixelsPerUnit);
            }
            else rt.gameObject.SetActive(false);
            if (n.tint == "face" && Array.IndexOf(uiParts, n.part) < 0) { arms.Add(img); continue; }
            switch (n.part)
            {
                case "hairTailObj": mc.hairTailObj = img; break;
                case "bodyObj": mc.bodyObj = img; break;
                case "outfitObj": mc.outfitObj = img; break;
                case "faceObj": mc.faceObj = img; break;
                case "eyeObj": mc.eyeObj = img; break;
                case "eyeBowObj": mc.eyeBowObj = img; break;
                case "mouthObj": mc.mouthObj = img; break;
                case "hairObj_M": mc.hairObj_M = img; break;
                case "hairObj_W": mc.hairObj_W = img; break;
            }
        }
        mc.armImg = arms.ToArray();
        root.gameObject.SetActive(false);
        return mc;
    }

    // =====================================================================
    // walking crowd
    // =====================================================================

    /// <summary>
    /// The walking crowd: seven slot figures under one root, slot i at height slotY(i) (the later
    /// slots, drawn in front, walk lower on the screen). The walk runs from x -20 to 20 in the
    /// root's space: scale the root so that span reaches just past the screen's sides.
    /// </summary>
    public static ActorManager BuildCrowd(Transform? parent, string name = "ActorManager", float figureScale = 1f, float firstY = 0f, float slotStep = -0.35f)
    {
        EnsureLayers();
        using var _ = ObjectBuilder.Defer();
        var root = new GameObject(name);
        if (parent != null) root.transform.SetParent(parent, false);
        var slots = new GameObject?[ActorManager.MaxSlots];
        for (int i = 0; i < slots.Length; i++)
        {
            var a = BuildActor(root.transform, "Actor" + i.ToString(CultureInfo.InvariantCulture), figureScale);
            a.transform.localPosition = new Vector3(0, firstY + slotStep * i, 20);
            a.gameObject.SetActive(false);
            slots[i] = a.gameObject;
        }
        var m = root.AddComponent<ActorManager>();
        m.ActorList = slots;
        return m;
    }

    // =====================================================================
    // audience guest
    // =====================================================================

    public static GuestItem BuildGuest(Transform? parent, string name = "Guest", float scale = 1f, int order = 0)
    {
        EnsureLayers();
        var layout = FigureLayout.Load(FigureLayout.GuestPath);
        using var _ = ObjectBuilder.Defer();
        var root = new GameObject(name);
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.localScale = new Vector3(scale, scale, 1);
        var group = root.AddComponent<SortingGroup>();
        group.sortingLayerName = GuestLayer;
        group.sortingOrder = order;
        var parts = new Dictionary<string, SpriteRenderer>();
        layout.Instantiate(root.transform, GuestLayer, (n, _, sr) =>
        {
            if (sr != null && n.part != null) parts[n.part] = sr;
        });
        var animator = root.AddComponent<Animator>();
        var g = root.AddComponent<GuestItem>();
        g._hair = parts.GetValueOrDefault("_hair");
        g._hair2 = parts.GetValueOrDefault("_hair2");
        g._outfit = parts.GetValueOrDefault("_outfit");
        g._idleAni = layout.Controller("_idleAni");
        g._badAni = layout.Controller("_badAni");
        g._goodAni = layout.Controller("_goodAni");
        g.animator = animator;
        return g;
    }

    /// <summary>A comment bubble: the bubble picture with a text in it, on a world canvas.</summary>
    public static guestCommet BuildBubble(Transform? parent, string name, string picture, int fontSize, int order, float scale = 1f)
    {
        EnsureLayers();
        var sp = Resources.LoadSprite(picture);
        var size = sp != null ? new Vector2(sp.rect.width, sp.rect.height) : new Vector2(260, 120);
        using var _ = ObjectBuilder.Defer();
        var canvas = UiFactory.WorldCanvas(name, parent, size, 100f / scale, BubbleLayer, order);
        var bg = UiFactory.Panel("bubble", canvas.transform, Color.white, sp);
        bg.raycastTarget = false;
        // the text sits in the bubble's body, above its tail
        var text = UiFactory.Text("text", canvas.transform, "", new Vector2(0, size.y * 0.08f), new Vector2(size.x * 0.86f, size.y * 0.62f),
            fontSize, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        var b = canvas.gameObject.AddComponent<guestCommet>();
        b._text = text;
        canvas.gameObject.SetActive(false);
        return b;
    }

    // =====================================================================
    // work stage
    // =====================================================================

    /// <summary>Backdrop pictures in <see cref="STAGE_BACK"/> order.</summary>
    public static readonly string[] Backdrops =
    {
        "stage/back_show", "stage/back_rest", "stage/back_chat", "stage/back_event", "stage/back_interview",
        "stage/back_dance", "stage/back_vocal", "stage/back_teach", "stage/back_record", "stage/back_radio",
    };

    /// <summary>Backdrops are drawn this much larger than their pictures, so they fill the stage camera's view at its working field of view.</summary>
    public const float BackdropScale = 3.05f;
    public const float IdolScale = 1.4f;
    /// <summary>Comment bubbles are drawn this much larger than their pictures, to be read at the stage camera's distance.</summary>
    public const float BubbleScale = 2.2f;
    public const int StageGuests = 26;
    public const int StageBubbles = 15;

    /// <summary>
    /// The work stage: ten backdrops, five idol figures, 26 guests in three rows along the front,
    /// 15 comment bubbles over them, the chat bubble, the rating texts and the stage camera (at
    /// (0, 0, -50) looking at the stage with a field of view of 34; it draws the stage's render
    /// layer only). Every object of the stage is on <see cref="StageLayer"/>.
    /// </summary>
    public static StageManager BuildStage(Transform? parent, string name = "WorkStage")
    {
        EnsureLayers();
        StageManager stage;
        GameObject root;
        using (ObjectBuilder.Defer())
        {
            root = new GameObject(name);
            if (parent != null) root.transform.SetParent(parent, false);

            var camGo = new GameObject("StageCamera");
            camGo.transform.SetParent(root.transform, false);
            camGo.transform.localPosition = new Vector3(0, 0, -50);
            var cam = camGo.AddComponent<Camera>();
            cam.orthographic = false;
            cam.fieldOfView = 34f;
            cam.perspectiveDistance = 50f;
            cam.cullingMask = 1 << StageLayer;
            cam.backgroundColor = new Color(0.12f, 0.1f, 0.16f, 1f);

            var backs = new GameObject("Backdrops");
            backs.transform.SetParent(root.transform, false);
            var backSets = new GameObject?[Backdrops.Length];
            for (int i = 0; i < Backdrops.Length; i++)
            {
                var b = new GameObject(Backdrops[i][(Backdrops[i].IndexOf('/') + 1)..]);
                b.transform.SetParent(backs.transform, false);
                b.transform.localScale = new Vector3(BackdropScale, BackdropScale, 1);
                var sr = b.AddComponent<SpriteRenderer>();
                sr.sortingOrder = -100;
                b.SetActive(false);
                // a stage shows one of its ten full-screen backdrops: each is read when first shown
                b.AddComponent<BackdropPicture>().path = Backdrops[i];
                backSets[i] = b;
            }

            var idols = new GameObject("Idols");
            idols.transform.SetParent(root.transform, false);
            var actors = new ActorItem?[5];
            for (int i = 0; i < actors.Length; i++)
            {
                actors[i] = BuildActor(idols.transform, "Idol" + i.ToString(CultureInfo.InvariantCulture), IdolScale);
                actors[i]!.gameObject.SetActive(false);
            }

            var guestsRoot = new GameObject("Guests");
            guestsRoot.transform.SetParent(root.transform, false);
            var seats = GuestSeats();
            var guests = new GuestItem?[seats.Length];
            for (int i = 0; i < seats.Length; i++)
            {
                var (pos, row) = seats[i];
                var g = BuildGuest(guestsRoot.transform, "Guest" + i.ToString(CultureInfo.InvariantCulture), 1.3f - 0.08f * row, 10 - row);
                g.transform.localPosition = pos;
                g.gameObject.SetActive(false);
                guests[i] = g;
            }

            var bubblesRoot = new GameObject("Bubbles");
            bubblesRoot.transform.SetParent(root.transform, false);
            var bubbles = new guestCommet?[StageBubbles];
            for (int i = 0; i < bubbles.Length; i++)
            {
                var b = BuildBubble(bubblesRoot.transform, "Ment" + i.ToString(CultureInfo.InvariantCulture), "stage/bubble", 34, i, BubbleScale);
                b.transform.localPosition = BubbleSpot(i);
                bubbles[i] = b;
            }
            var chat = BuildBubble(bubblesRoot.transform, "ChatMent", "stage/bubble_chat", 44, 20, BubbleScale);
            chat.transform.localPosition = new Vector3(0.6f, 0.2f, 0);

            var gm = root.AddComponent<GusetManager>();
            gm.guestActors = guests;
            gm.guestMent = bubbles;
            gm.guestChatMent = chat;
            stage = root.AddComponent<StageManager>();
            stage.guestMgr = gm;
            stage._backSets = backSets;
            stage.IdolActors = actors;
            stage._stageCam = cam;
            stage.actor_HappyEm = Resources.LoadAll("stage/rating_good");
            stage.actor_badEm = Resources.LoadAll("stage/rating_bad");
        }
        SetLayer(root.transform, StageLayer);
        return stage;
    }

    /// <summary>
    /// Where the 26 guests stand: three rows along the front of the stage, the front row lowest.
    /// Guest 0 is at (2.22, -12.2); the others fill outwards from the middle, so a small audience
    /// stands where the camera looks.
    /// </summary>
    public static (Vector3 pos, int row)[] GuestSeats()
    {
        var seats = new List<(Vector3 pos, int row, float key)>();
        float[] rowY = { -12.2f, -11.0f, -9.9f };
        float[] rowStart = { 2.22f, 0.92f, 2.22f };
        int[] rowCount = { 9, 9, 8 };
        for (int row = 0; row < 3; row++)
            for (int k = 0; k < rowCount[row]; k++)
            {
                // 0, -1, 1, -2, 2 ... steps of 2.6 from the row's first seat
                int step = (k + 1) / 2 * (k % 2 == 1 ? -1 : 1);
                float x = rowStart[row] + step * 2.6f;
                seats.Add((new Vector3(x, rowY[row], 0), row, MathF.Abs(x) + row * 1.2f));
            }
        var first = seats[0];
        var rest = seats.Skip(1).OrderBy(s => s.key).ToList();
        return new[] { (first.pos, first.row) }.Concat(rest.Select(s => (s.pos, s.row))).ToArray();
    }

    /// <summary>
    /// Where bubble i floats: three staggered rows of five over the audience, the first bubbles
    /// spread across the middle so a few comments never pile up on one spot.
    /// </summary>
    public static Vector3 BubbleSpot(int i)
    {
        int[] cols = { 2, 0, 4, 1, 3 };
        int row = i / 5 % 3, col = cols[i % 5];
        float x = -8f + col * 4f + (row == 1 ? 2f : 0f) - (row == 2 ? 1f : 0f);
        float y = -8.4f + row * 1.6f;
        return new Vector3(x, y, 0);
    }

    /// <summary>Puts an object and all it holds on a render layer.</summary>
    public static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }
}

/// <summary>
/// A stage backdrop whose picture is loaded the first time it shows: a work stage holds ten
/// full-screen backdrops and shows one, so the others are never read. A copy beside the backdrop
/// (<see cref="side"/> -1 on its left, 1 on its right) stands a picture's width away.
/// </summary>
public class BackdropPicture : Component
{
    public string path = "";
    public float side;

    protected override void OnEnable()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr == null || sr.sprite != null) return;
        sr.sprite = Resources.LoadSprite(path);
        if (side != 0 && sr.sprite != null) transform.localPosition = new Vector3(side * sr.sprite.worldSize.x, 0, 0);
    }
}
