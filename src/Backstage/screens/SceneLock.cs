using Backstage.Engine;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// Keeps a button that opens other scenes locked while one of them is not in the game yet: the
/// button takes no press, wears the disabled skin and shows a lock, so it never leads to a screen
/// that does not exist. It opens by itself once every scene it needs is registered.
/// </summary>
public class SceneLock : Component
{
    /// <summary>Every scene the button's way leads through (the start button needs the loading and the play scene).</summary>
    public string[] scenes = Array.Empty<string>();
    public Button? button;
    public GameObject? lockMark;
    public Sprite? normalSkin;
    public Sprite? lockedSkin;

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

    public void Apply()
    {
        bool open = IsOpen;
        if (button != null)
        {
            button.interactable = open;
            if (button.targetGraphic is Image img && (open ? normalSkin : lockedSkin) is { } skin) img.sprite = skin;
        }
        if (lockMark != null) lockMark.SetActive(!open);
    }

    /// <summary>Locks a skinned button (see <see cref="WidgetPrefabs.SkinButton"/>) until the scenes exist.</summary>
    public static SceneLock Add(Button b, bool blue, params string[] scenes)
    {
        var l = b.gameObject.AddComponent<SceneLock>();
        l.scenes = scenes;
        l.button = b;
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
