using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The title's stage shows the company's own idols: up to three members of the selected group (or
/// any idols when it has none), standing in the lights and bobbing to the music. Only looks are
/// read; nothing is changed. A company wiped on this visit leaves the stage empty.
/// </summary>
public class TitleStageIdols : Component
{
    public MakeCharactor?[] figures = Array.Empty<MakeCharactor?>();
    private int _generation = -1;
    private float _time;

    /// <summary>
    /// The stage is filled when the title starts, with the title's other parts, not while the
    /// scene is built (filled any earlier, the title lost its marker of a newly arrived notice
    /// on a company from an older version), and the cells its figures show (a few of each
    /// idol's large sheets) start decoding on workers at once, rather than one after another
    /// when the first frame draws them.
    /// </summary>
    protected override void Start()
    {
        Fill();
        var pictures = new List<Texture>();
        foreach (var f in figures)
            if (f != null && f.gameObject.activeSelf)
                foreach (var img in f.GetComponentsInChildren<Image>())
                    if (img.sprite?.texture is { } t) pictures.Add(t);
        if (pictures.Count > 0) ThreadPool.UnsafeQueueUserWorkItem(_ => Texture.MakePixels(pictures), null);
    }

    protected override void Update()
    {
        var hub = GameManager.instance;
        if (hub != null && hub.dataGeneration != _generation) Fill();
        _time += Time.deltaTime;
        for (int i = 0; i < figures.Length; i++)
        {
            var f = figures[i];
            if (f == null || f.transform is not RectTransform rt) continue;
            // each one on its own beat, a small hop
            float hop = MathF.Max(0f, MathF.Sin(_time * 5.2f + i * 2.1f)) * 9f;
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.x, _baseY[i] + hop);
        }
    }

    private float[] _baseY = Array.Empty<float>();

    /// <summary>The places on the stage.</summary>
    public const int Places = 3;

    /// <summary>Who stands on the stage, in the order the places fill: members of the selected group, or any idols when it has none.</summary>
    public static List<IdolObject> Picks(GroupObject? selected, List<IdolObject> idols)
    {
        var picks = new List<IdolObject>();
        if (selected != null) picks.AddRange(idols.Where(i => i.groupIndex == selected.idGroup));
        if (picks.Count == 0) picks.AddRange(idols);
        return picks;
    }

    private void Fill()
    {
        var hub = GameManager.instance;
        _generation = hub?.dataGeneration ?? -1;
        if (_baseY.Length != figures.Length)
            _baseY = figures.Select(f => f != null && f.transform is RectTransform rt ? rt.anchoredPosition.y : 0f).ToArray();
        var picks = hub != null ? Picks(hub.GetGroupObj_select(), hub.idolList) : new List<IdolObject>();
        // the middle place first, then left and right
        int[] order = { 1, 0, 2 };
        // the figures' sheets are large: decoded side by side rather than one after another
        if (hub != null)
            Resources.Preload(picks.Take(Places).SelectMany(i => hub.GetIdentityObj(i.idIdol) is { } look ? MakeCharactor.Pictures(i.isMan, look) : Enumerable.Empty<string>()));
        foreach (var f in figures) if (f != null) f.gameObject.SetActive(false);
        for (int k = 0; k < picks.Count && k < order.Length; k++)
        {
            int slot = order[k];
            if (slot < figures.Length && figures[slot] != null) figures[slot]!.SetupData(picks[k], null);
        }
    }
}
