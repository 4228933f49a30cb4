using Backstage.Engine;
using static Backstage.Stage.ScreenKit;

namespace Backstage.Stage;

/// <summary>
/// The templates of the shared widgets, laid out for the 720 x 1280 portrait screen with the
/// interface skin under ui/. Each builder makes the objects under a parent, wires the widget's
/// references and returns the widget; positions are the widget's centre in its parent (y up).
/// </summary>
public static partial class WidgetPrefabs
{
    private static readonly string[] AbilityNames = { "보컬", "댄스", "외모", "연기", "예능", "매력", "매니저" };

    /// <summary>
    /// The result may be null. The builders pass it straight on, as the sprite parameter of Img is
    /// optional.
    /// </summary>
    public static Sprite? Skin(string name) => Resources.LoadSprite("ui/" + name);
    public static Sprite? Icon(string name) => Resources.LoadSprite("icon/" + name);

    // ------------------------------------------------------------------ small pieces

    /// <summary>A round colour disc: the image fills a round mask, and what is put under the image is clipped to the circle too.</summary>
    internal static Image Disc(string name, Transform parent, Vector2 pos, float diameter, Color color)
    {
        // Two nodes are made: the holder, which has the name, position and mask, and inside it the
        // image, called "Fill". The image is what is returned, so children put under its transform
        // are clipped by the mask, and deactivating its object hides it with those children while
        // the holder stays active.
        var holder = UiFactory.Node(name, parent, pos, new Vector2(diameter, diameter));
        holder.gameObject.AddComponent<CircleMask>();
        // The zero size is a placeholder, as the Fill call that follows fits the image to its
        // parent. The same pair of steps is used for photos and overlays below.
        var fill = Img("Fill", holder, Vector2.zero, Vector2.zero, color);
        UiFactory.Fill(fill.rectTransform);
        return fill;
    }

    internal static RectTransform Group(string name, Transform parent, Vector2 pos, Vector2 size) => UiFactory.Node(name, parent, pos, size);

    /// <summary>A skinned button calling <paramref name="onClick"/>, with the click sound.</summary>
    public static Button SkinButton(string name, Transform parent, string label, Vector2 pos, Vector2 size, Action? onClick, bool blue = false, int fontSize = 24)
    {
        // The family name is joined to "_normal", so blue picks ui/button2_normal and the default
        // picks ui/button_normal.
        string fam = blue ? "button2" : "button";
        var b = UiFactory.Button(name, parent, label, pos, size, onClick, Color.white, Skin(fam + "_normal"), fontSize, Color.white);
        // The label is looked up from the finished button and may be missing, so the bold and
        // shadow styling is skipped when there is none.
        var lbl = UiFactory.LabelOf(b);
        if (lbl != null) { lbl.fontStyle = FontStyle.Bold; lbl.effect = Text.Effect.Shadow; lbl.effectColor = Palette.Ink.WithAlpha(0.35f); }
        AddClickSound(b);
        return b;
    }

    /// <summary>A gauge: a rounded track whose fill covers <see cref="Scrollbar.size"/> of it.</summary>
    public static Scrollbar Gauge(string name, Transform parent, Vector2 pos, Vector2 size, Color fill)
    {
        var back = Img(name, parent, pos, size, Color.white, Skin("gauge_back"));
        // A scrollbar serves as the gauge, with its handle as the coloured fill. Because value
        // stays at 0 the handle begins at the start of the track, and size alone sets how far it
        // reaches: 0.4 covers the first 40 percent. It starts empty, and callers change size, not
        // value.
        var bar = back.gameObject.AddComponent<Scrollbar>();
        var handle = Img("Fill", back.transform, Vector2.zero, Vector2.zero, fill, Skin("gauge_fill"));
        UiFactory.Fill(handle.rectTransform);
        bar.handleRect = handle.rectTransform;
        bar.colorTint = false;
        bar.interactable = false;   // a gauge, not a control
        bar.value = 0;
        bar.size = 0;
        back.raycastTarget = false;
        return bar;
    }

    /// <summary>The flat figure (the figure code's UI figure) with its feet at <paramref name="feet"/>; hidden until assembled.</summary>
    public static MakeCharactor BuildFigure(Transform parent, Vector2 feet, float scale)
    {
        var fig = ActorPrefabs.BuildUiFigure(parent, "Figure", scale);
        // anchoredPosition places the pivot, not the feet, so the position is raised by the part
        // of the height below the pivot. With a height of 400, a pivot of 0.5 and feet at -100,
        // the node goes to -100 + 200 = 100.
        var rt = (RectTransform)fig.transform;
        // the figure's node has its feet at its bottom centre
        rt.anchoredPosition = feet + new Vector2(0, rt.sizeDelta.y * rt.pivot.y);
        return fig;
    }

    /// <summary>Adds the click sound to a button (its object gets a <see cref="ClickSoundButton"/>).</summary>
    public static void AddClickSound(Button b)
    {
        // Makes repeated calls harmless: a button that already has the component keeps it and does
        // not get a second one.
        if (b.GetComponent<ClickSoundButton>() != null) return;
        b.gameObject.AddComponent<ClickSoundButton>().sound = AudioClip.Load("sound/click");
    }

    // ------------------------------------------------------------------ portrait cards

    /// <summary>An idol card of a list (150 x 200): photo or figure, name, level and rare marks; the card is its button.</summary>
    public static IdolListID BuildIdolCard(Transform parent, Vector2 pos)
    {
        var frame = Img("IdolCard", parent, pos, new Vector2(150, 200), Color.white, Skin("frame_card"), touch: true);
        var card = frame.gameObject.AddComponent<IdolListID>();
        card._btn = frame.gameObject.AddComponent<Button>();
        card._btn.targetGraphic = frame;
        AddClickSound(card._btn);

        var photoArea = Img("PhotoArea", frame.transform, new Vector2(0, 14), new Vector2(128, 150), Palette.Blush);
        photoArea.gameObject.AddComponent<Mask>();
        card.charactorSet = BuildFigure(photoArea.transform, new Vector2(0, -100), 0.36f);
        card.imageTarget = Img("Photo", photoArea.transform, Vector2.zero, Vector2.zero);
        UiFactory.Fill(card.imageTarget.rectTransform);
        card.imageTarget.preserveAspect = true;
        card.imageTarget.gameObject.SetActive(false);

        card.frameRare = Img("FrameRare", frame.transform, Vector2.zero, Vector2.zero, Color.white, Skin("frame_rare")).gameObject;
        UiFactory.Fill((RectTransform)card.frameRare.transform);
        card.frameRare.SetActive(false);

        card.textBack = Img("NameBack", frame.transform, new Vector2(0, -76), new Vector2(136, 36), Color.white, Skin("name_back")).gameObject;
        card.TextBackRare = Img("NameBackRare", frame.transform, new Vector2(0, -76), new Vector2(136, 36), Color.white, Skin("name_back_rare")).gameObject;
        card.TextBackRare.SetActive(false);
        card.IdolNameText = Label("Name", frame.transform, "", new Vector2(0, -76), new Vector2(128, 32), 20, TextAnchor.MiddleCenter, Color.white, true);
        card.IdolNameText.fit = TextFit.OneLine;
        card.titleColor = card.IdolNameText;

        var lvBack = Img("LvBack", frame.transform, new Vector2(-46, 76), new Vector2(50, 30), Palette.Rose, Skin("name_back"));
        Label("LvMark", lvBack.transform, "LV", new Vector2(-12, 0), new Vector2(24, 26), 12, TextAnchor.MiddleCenter, Color.white, true);
        card.lv_text = Label("Lv", lvBack.transform, "", new Vector2(9, 0), new Vector2(26, 26), 17, TextAnchor.MiddleCenter, Color.white, true);

        card.relationLayer = Img("Relation", frame.transform, new Vector2(0, 40), new Vector2(136, 30), new Color(1, 1, 1, 0.9f), Skin("name_back")).gameObject;
        card.relationText = Label("RelationText", card.relationLayer.transform, "", Vector2.zero, new Vector2(130, 26), 16, TextAnchor.MiddleCenter, Color.white);
        card.relationLayer.SetActive(false);
        return card;
    }

    /// <summary>A round idol portrait (home strip, shop, popups): the crop or the figure in a circle, with the name under it.</summary>
    public static IdolListID BuildIdolCircle(Transform parent, Vector2 pos, float diameter = 110)
    {
        var root = Group("IdolCircle", parent, pos, new Vector2(diameter, diameter + 34));
        var card = root.gameObject.AddComponent<IdolListID>();
        var ring = Disc("Ring", root, new Vector2(0, 17), diameter, Palette.Rose);
        var inner = Disc("Inner", ring.transform, Vector2.zero, diameter - 8, Palette.Blush);
        inner.raycastTarget = true;
        card._btn = inner.gameObject.AddComponent<Button>();
        card._btn.targetGraphic = inner;
        AddClickSound(card._btn);
        float figScale = diameter / 250f;
        card.charactorSet = BuildFigure(inner.transform, new Vector2(0, -196 * figScale - 4), figScale);
        card.imageTarget = Img("Photo", inner.transform, Vector2.zero, Vector2.zero);
        UiFactory.Fill(card.imageTarget.rectTransform);
        card.imageTarget.preserveAspect = true;
        card.imageTarget.gameObject.SetActive(false);
        card.IdolNameText = Label("Name", root, "", new Vector2(0, -(diameter / 2) + 2), new Vector2(diameter + 8, 28), 18, TextAnchor.MiddleCenter, Palette.Ink, true);
        card.IdolNameText.fit = TextFit.OneLine;
        return card;
    }

    /// <summary>A group badge (180 x 210): the cropped photo in its frame and the name; its first child is its button.</summary>
    public static GroupListID BuildGroupBadge(Transform parent, Vector2 pos)
    {
        var frame = Img("GroupBadge", parent, pos, new Vector2(180, 210), Color.white, Skin("frame_card"));
        var badge = frame.gameObject.AddComponent<GroupListID>();
        var touch = Img("Touch", frame.transform, Vector2.zero, Vector2.zero, Color.clear, touch: true);
        UiFactory.Fill(touch.rectTransform);
        var btn = touch.gameObject.AddComponent<Button>();
        btn.colorTint = false;
        AddClickSound(btn);

        var empty = Img("NoPhoto", frame.transform, new Vector2(0, 16), new Vector2(156, 146), Palette.Blush);
        Label("NoPhotoMark", empty.transform, "GROUP", Vector2.zero, new Vector2(150, 40), 26, TextAnchor.MiddleCenter, Palette.Pink, true);
        var photoFrame = Img("PhotoFrame", frame.transform, new Vector2(0, 16), new Vector2(156, 146), Palette.Cream);
        photoFrame.gameObject.AddComponent<Mask>();
        badge.imageParent = photoFrame.gameObject;
        badge.imageTarget = Img("Photo", photoFrame.transform, Vector2.zero, Vector2.zero);
        UiFactory.Fill(badge.imageTarget.rectTransform);
        badge.imageTarget.preserveAspect = true;
        photoFrame.gameObject.SetActive(false);

        Img("NameBack", frame.transform, new Vector2(0, -80), new Vector2(164, 36), Color.white, Skin("name_back"));
        badge.groupName = Label("Name", frame.transform, "", new Vector2(0, -80), new Vector2(156, 32), 20, TextAnchor.MiddleCenter, Color.white, true);
        badge.groupName.fit = TextFit.OneLine;
        return badge;
    }

    // ------------------------------------------------------------------ top bar

    /// <summary>The top status bar (720 x 116 at the top of a screen canvas) with its menu and company-name popups.</summary>
    public static TopInfo BuildTopInfo(Transform canvas)
    {
        var bar = Img("TopInfo", canvas, Vector2.zero, new Vector2(712, 116), Color.white, Skin("topbar"), touch: true);
        UiFactory.Anchor(bar.rectTransform, new Vector2(0.5f, 1f));
        bar.rectTransform.anchoredPosition = new Vector2(0, -4);
        var top = bar.gameObject.AddComponent<TopInfo>();

        // the selected group: round badge, name and level
        var badgeRoot = Group("GroupProfile", bar.transform, new Vector2(-300, 4), new Vector2(84, 84));
        var ring = Disc("Ring", badgeRoot, Vector2.zero, 84, Palette.Rose);
        var empty = Disc("NoPhoto", ring.transform, Vector2.zero, 76, Palette.Blush);
        Label("Mark", empty.transform, "G", Vector2.zero, new Vector2(70, 70), 34, TextAnchor.MiddleCenter, Palette.Pink, true);
        var photoFrame = Disc("PhotoFrame", ring.transform, Vector2.zero, 76, Palette.Cream);
        var badge = badgeRoot.gameObject.AddComponent<GroupListID>();
        badge.imageParent = photoFrame.gameObject;
        badge.imageTarget = Img("Photo", photoFrame.transform, Vector2.zero, Vector2.zero);
        UiFactory.Fill(badge.imageTarget.rectTransform);
        badge.imageTarget.preserveAspect = true;
        photoFrame.gameObject.SetActive(false);
        top.groupProfile = badge;

        top.groupName = Label("GroupName", bar.transform, "", new Vector2(-170, 18), new Vector2(170, 34), 22, TextAnchor.MiddleLeft, Palette.Ink, true);
        top.groupName.fit = TextFit.OneLine;
        var lvBack = Img("LvBack", bar.transform, new Vector2(-205, -20), new Vector2(90, 30), Palette.Rose, Skin("name_back"));
        top.lv = Label("Lv", lvBack.transform, "", Vector2.zero, new Vector2(86, 28), 18, TextAnchor.MiddleCenter, Color.white, true);

        // the three currencies
        Text Slot(string name, string icon, float x)
        {
            var slot = Img(name, bar.transform, new Vector2(x, 0), new Vector2(120, 46), Color.white, Skin("topbar_slot"));
            Img("Icon", slot.transform, new Vector2(-50, 0), new Vector2(42, 42), Color.white, Resources.LoadSprite(icon));
            // the value stays clear of the icon: a long count gets smaller, not under the icon
            var t = Label("Value", slot.transform, "0", new Vector2(12, 0), new Vector2(80, 36), 20, TextAnchor.MiddleRight, Palette.Ink, true);
            t.fit = TextFit.OneLine;
            return t;
        }
        top.bPoint = Slot("BP", "icon/reward_0", -34);
        top.mPoint = Slot("MP", "icon/reward_1", 96);
        top.sPoint = Slot("SP", "icon/result_0", 226);

        // the menu button (clear of the star points' slot) and its popup
        top.menuButton = SkinButton("MenuButton", bar.transform, "메뉴", new Vector2(320, 0), new Vector2(60, 56), top.ClickOpenTopMenu, blue: true, fontSize: 19);

        var menu = Img("PopupMenu", canvas, Vector2.zero, new Vector2(420, 400), Color.white, Skin("popup"), touch: true);
        Label("Title", menu.transform, "메뉴", new Vector2(0, 140), new Vector2(360, 50), 30, TextAnchor.MiddleCenter, Palette.Ink, true);
        top.menuTitleButton = SkinButton("ToTitle", menu.transform, "처음 화면으로", new Vector2(0, 50), new Vector2(300, 70), top.ClickFirstSceneChange);
        top.menuCompanyButton = SkinButton("Company", menu.transform, "회사 이름 바꾸기", new Vector2(0, -30), new Vector2(300, 70), top.ClickPopupCompany);
        top.menuCloseButton = SkinButton("Close", menu.transform, "닫기", new Vector2(0, -120), new Vector2(200, 64), top.ClickCloseTopMenu, blue: true);
        menu.gameObject.SetActive(false);
        top._popupMenu = menu.gameObject;

        var company = Img("PopupCompany", canvas, Vector2.zero, new Vector2(560, 360), Color.white, Skin("popup"), touch: true);
        Label("Title", company.transform, "회사 이름", new Vector2(0, 120), new Vector2(480, 50), 30, TextAnchor.MiddleCenter, Palette.Ink, true);
        top.textCompany = BuildInputField(company.transform, new Vector2(0, 20), new Vector2(460, 70), "회사 이름을 입력하세요", 12);
        top.companyChangeButton = SkinButton("Change", company.transform, "변경", new Vector2(0, -100), new Vector2(220, 70), top.ClickChangeCompany);
        company.gameObject.SetActive(false);
        top._popupCompany = company.gameObject;
        return top;
    }

    /// <summary>A one-line text entry on a white panel, with a grey hint while it is empty.</summary>
    public static InputField BuildInputField(Transform parent, Vector2 pos, Vector2 size, string hint, int limit)
    {
        var back = Img("Input", parent, pos, size, Color.white, Skin("panel"), touch: true);
        var field = back.gameObject.AddComponent<InputField>();
        field.targetGraphic = back;
        field.characterLimit = limit;
        var text = Label("Text", back.transform, "", Vector2.zero, Vector2.zero, 26, TextAnchor.MiddleLeft, Palette.Ink);
        UiFactory.Fill(text.rectTransform, 18);
        text.supportRichText = false;   // what the player types is shown as typed
        var ph = Label("Placeholder", back.transform, hint, Vector2.zero, Vector2.zero, 24, TextAnchor.MiddleLeft, Palette.Slate);
        UiFactory.Fill(ph.rectTransform, 18);
        field.textComponent = text;
        field.placeholder = ph;
        return field;
    }

    // ------------------------------------------------------------------ shared widgets

    /// <summary>A panel that slides by <paramref name="plusPos"/>; the slider sits on a holder beside it.</summary>
    public static MovingGameObject BuildSlidingPanel(Transform parent, Vector2 pos, Vector2 size, Vector3 plusPos, float speed = 5f)
    {
        // The holder fills the parent, so the panel's pos still counts from the parent's centre.
        // The slider component is on the holder, and the panel is the object it is given to move.
        var holder = Group("SlidingPanel", parent, Vector2.zero, Vector2.zero);
        UiFactory.Fill(holder);
        var mover = holder.gameObject.AddComponent<MovingGameObject>();
        var panel = Img("Panel", holder, pos, size, Color.white, Skin("panel_cream"), touch: true);
        mover.movePanel = panel.gameObject;
        mover.plusPos = plusPos;
        mover.speedMove = speed;
        return mover;
    }

    /// <summary>A counting number text.</summary>
    public static TextMotion BuildCountingText(Transform parent, Vector2 pos, Vector2 size, int fontSize = 30, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Label("CountText", parent, "", pos, size, fontSize, align, Palette.Ink, true);
        t.fit = TextFit.OneLine;
        var m = t.gameObject.AddComponent<TextMotion>();
        m.changeText = t;
        return m;
    }

    /// <summary>The message popup (hidden): a message and a confirm button, over a dimmed screen. It also tells the player of failed saves.</summary>
    public static LogObject BuildLogPopup(Transform canvas)
    {
        var cover = Img("LogPopup", canvas, Vector2.zero, Vector2.zero, Color.white, Skin("cover"), touch: true);
        UiFactory.Fill(cover.rectTransform);
        var log = cover.gameObject.AddComponent<LogObject>();
        var box = Img("Box", cover.transform, Vector2.zero, new Vector2(580, 360), Color.white, Skin("popup"));
        log.mainimage = box;
        log.comment = Label("Comment", box.transform, "", new Vector2(0, 40), new Vector2(480, 180), 28, TextAnchor.MiddleCenter, Palette.Ink);
        log.comment.fit = TextFit.Wrap;   // a message may name an idol or a group
        log.okButton = SkinButton("Ok", box.transform, "확인", new Vector2(0, -110), new Vector2(220, 70), log.ClickColse);
        cover.gameObject.SetActive(false);
        // failed saves are told to the player in this popup
        var notice = UiFactory.Node("SaveFaultNotice", canvas, Vector2.zero, Vector2.zero).gameObject.AddComponent<SaveFaultNotice>();
        notice.popup = log;
        return log;
    }

    /// <summary>The sticker card of the level-up popup (200 x 240): a background button and the logo.</summary>
    public static StickerObject BuildSticker(Transform parent, Vector2 pos)
    {
        var root = Group("Sticker", parent, pos, new Vector2(200, 240));
        var sticker = root.gameObject.AddComponent<StickerObject>();
        var bg = Img("BG", root, Vector2.zero, new Vector2(200, 240), Color.white, Skin("frame_card"), touch: true);
        var btn = bg.gameObject.AddComponent<Button>();
        btn.targetGraphic = bg;
        AddClickSound(btn);
        sticker.BG_obj = new[] { bg.gameObject };
        var logo = Img("Logo", root, new Vector2(0, 20), new Vector2(150, 150), Color.white);
        logo.preserveAspect = true;
        sticker.logo = logo.gameObject;
        var title = Label("Title", root, "", new Vector2(0, -86), new Vector2(180, 36), 22, TextAnchor.MiddleCenter, Palette.Ink, true);
        sticker.title = title.gameObject;
        return sticker;
    }
}
