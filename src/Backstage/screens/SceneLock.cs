using Backstage.Engine;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// Keeps a button that opens other scenes locked while one of them is not in the game yet: the
/// button takes no press, wears the disabled skin and shows a lock, so it never leads to a screen
/// that does not exist. It opens by itself once every scene it needs is registered.
/// A button whose action also needs something of the company (a selected idol, a group with
/// members) is given <see cref="canAct"/>: while that is false the button wears the disabled skin
/// and takes no press too, without the lock mark (nothing is missing from the game), and it opens
/// again as soon as the company has what it needs.
/// </summary>
public class SceneLock : Component
{
    /// <summary>Every scene the button's way leads through (the start button needs the loading and the play scene).</summary>
    public string[] scenes = Array.Empty<string>();
    public Button? button;
    public GameObject? lockMark;
    public Sprite? normalSkin;
    public Sprite? lockedSkin;
    /// <summary>Whether the button's action can do something now (none: always).</summary>
    public Func<bool>? canAct;

    /// <summary>Whether every scene the button leads to exists.</summary>
    public bool IsOpen
    {
        get
        {
            foreach (var s in scenes) if (!SceneManager.IsRegistered(s)) return false;
            return true;
        }
    }

    protected override void Start() => Apply();
    protected override void OnEnable() => Apply();
    // what the company has changes with every press anywhere on the screen
    protected override void Update() { if (canAct != null) Apply(); }

    public void Apply()
    {
        bool open = IsOpen;
        bool acts = open && (canAct?.Invoke() ?? true);
        if (button != null)
        {
            if (button.interactable != acts) button.interactable = acts;
            if (button.targetGraphic is Image img && (acts ? normalSkin : lockedSkin) is { } skin && img.sprite != skin) img.sprite = skin;
        }
        if (lockMark != null && lockMark.activeSelf == open) lockMark.SetActive(!open);
    }

    /// <summary>Locks a skinned button (see <see cref="WidgetPrefabs.SkinButton"/>) until the scenes exist.</summary>
    public static SceneLock Add(Button b, bool blue, params string[] scenes) => Add(b, blue, null, scenes);

    /// <summary>Locks a skinned button until the scenes exist and while <paramref name="canAct"/> says its action can do nothing.</summary>
    public static SceneLock Add(Button b, bool blue, Func<bool>? canAct, params string[] scenes)
    {
        var l = b.gameObject.AddComponent<SceneLock>();
        l.scenes = scenes;
        l.button = b;
        l.canAct = canAct;
        string fam = blue ? "button2" : "button";
        l.normalSkin = WidgetPrefabs.Skin(fam + "_normal");
        l.lockedSkin = WidgetPrefabs.Skin(fam + "_disabled");
        var rt = (RectTransform)b.transform;
        var mark = UiFactory.Image("Lock", b.transform, new Vector2(rt.sizeDelta.x / 2f - 22, rt.sizeDelta.y / 2f - 18), new Vector2(44, 44),
            Color.white, WidgetPrefabs.Icon("lock"));
        mark.raycastTarget = false;
        l.lockMark = mark.gameObject;
        return l;
    }
}
