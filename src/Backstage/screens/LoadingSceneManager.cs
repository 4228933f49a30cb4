using System.Collections;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The loading scene before a season: one of the company's idols, drawn at random, on its card
/// over its own portrait, while the play scene loads behind. The bar eases towards the load's
/// progress and the play scene is let in only once the bar is full. It has no buttons and no back key.
/// </summary>
public class LoadingSceneManager : Component
{
    /// <summary>The scene this one loads.</summary>
    public static string nextScene = SceneNames.Play;

    // a fresh engine loads the play scene again, whatever the last run pointed it at
    internal static void Reset() => nextScene = SceneNames.Play;

    public Scrollbar? progressBar;
    public ProfileCardObj? profile;
    /// <summary>The backdrop showing the chosen idol's portrait.</summary>
    public GameObject? backImg;

    /// <summary>The background load, once it has started (tests watch it).</summary>
    internal AsyncOperation? operation;

    /// <summary>The idol on the card; null for a company without idols.</summary>
    internal IdolObject? shownIdol;

    protected override void Start()
    {
        var hub = GameManager.instance;
        if (backImg != null) backImg.SetActive(false);
        if (progressBar != null) progressBar.size = 0f;
        if (hub != null && hub.idolList.Count > 0)
        {
            // the upper bound is exclusive: every idol, the last one too, can be drawn
            var idol = hub.idolList[Rand.Range(0, hub.idolList.Count)];
            shownIdol = idol;
            if (profile != null) profile.SetupData(CARD_TYPE.CARD_IDOL, idol.idIdol);
            ShowPortrait(hub, idol);
        }
        else if (profile != null)
        {
            // started on its own with no company: the card says so, and the season loads all the same
            profile.SetupData(CARD_TYPE.CARD_IDOL, -1);
        }
        StartCoroutine(LoadScene());
    }

    private void ShowPortrait(GameManager hub, IdolObject idol)
    {
        if (backImg == null || string.IsNullOrEmpty(idol.path_Portrait)) return;
        var tex = hub.LoadImagePathToTexture2D(false, idol.idIdol, idol.isMinMap);
        if (tex == null) return;
        var sp = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
        var img = backImg.GetComponent<Image>();
        if (sp == null || img == null) return;
        img.sprite = sp;
        img.rectTransform.sizeDelta = new Vector2(tex.width, tex.height);
        backImg.transform.localScale = new Vector3(idol.scaleFactor_b, idol.scaleFactor_b, 1f);
        backImg.SetActive(true);
    }

    private IEnumerator LoadScene()
    {
        yield return null;
        var op = SceneManager.LoadSceneAsync(nextScene);
        // held back in this same frame, so the scene cannot come in before the bar is full
        op.allowSceneActivation = false;
        operation = op;
        float timer = 0f;
        while (!op.isDone)
        {
            yield return null;
            if (op.isDone) break;
            timer += Time.deltaTime;
            float s = progressBar != null ? progressBar.size : 0f;
            float p = op.progress;
            float next;
            if (p >= 0.9f)
            {
                next = Mathf.Lerp(s, 1f, timer);
                if (progressBar != null) progressBar.size = next;
                if (next == 1f) op.allowSceneActivation = true;
            }
            else
            {
                next = Mathf.Lerp(s, p, timer);
                if (progressBar != null) progressBar.size = next;
                if (next >= p) timer = 0f;
            }
        }
    }
}
