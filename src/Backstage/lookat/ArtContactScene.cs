using Backstage.Engine;

namespace Backstage.LookAt;

/// <summary>
/// Contact sheet of the people and places: idol figures assembled straight from the figure
/// layout file, every men's and women's eye (with its brow), every mouth, hair and outfit the
/// shop and the look roll can give, in varied tints; below them the show stage staged with three
/// idols and an audience, and the other nine backdrops as thumbnails.
/// A viewer of the art only: the figures here are plain renderers, not the game's figure component.
/// </summary>
public static class ArtContactScene
{
    public const string SceneName = "ArtContactScene";

    /// <summary>Eyes a look can have: men 0..31, women 0..32 (the shop's eye ranges).</summary>
    public const int MenEyes = 32, WomenEyes = 33;
    /// <summary>Mouths a look can have (0..59).</summary>
    public const int Mouths = 60;
    /// <summary>Hair cells and outfits the shop table offers per sex (0..15); the women's hairs 0..9 carry the tail of the same number.</summary>
    public const int Hairs = 16, Outfits = 16;
    public const int StagedIdols = 3, Guests = 12;
    private const int BackRow = 7;
    /// <summary>Guest hair cells in each of the two guest sheets.</summary>
    public const int GuestHairCells = 12;

    public const string FigureLayoutPath = "actor/figure_layout";
    public const string GuestLayoutPath = "actor/guest_layout";

    /// <summary>Backdrops in stage order (show stage first, radio last).</summary>
    public static readonly string[] Backdrops =
    {
        "stage/back_show", "stage/back_rest", "stage/back_chat", "stage/back_event", "stage/back_interview",
        "stage/back_dance", "stage/back_vocal", "stage/back_teach", "stage/back_record", "stage/back_radio",
    };

    /// <summary>The hub's skin palette.</summary>
    private static readonly Color[] Skins =
    {
        new(1f, 0.89f, 0.80f), new(0.98f, 0.83f, 0.72f), new(0.93f, 0.76f, 0.64f), new(0.85f, 0.67f, 0.54f),
    };

    /// <summary>One idol's look as the look record holds it.</summary>
    public readonly record struct Look(bool IsMan, int Hair, int HairTail, int Eye, int Mouth, int Outfit,
        Color HairColor, Color FaceColor, Color OutfitColor);

    // sheet layout of the figure
    private const int Columns = 11;
    private const float FigureScale = 0.27f;
    private const float RowHeight = 1.12f;       // world units (112 design pixels)
    private const float FiguresTop = 12.72f;      // top of the first row's cell
    private const float StageScale = 0.45f;       // backdrop shown at 324 x 576 design pixels

    public static void Build(Scene scene)
    {
        ContactScenes.ScreenCamera(new Color(0.96f, 0.93f, 0.99f, 1f));
        var figureLayout = ContactLayout.Load(FigureLayoutPath);
        var guestLayout = ContactLayout.Load(GuestLayoutPath);
        var rnd = new Random(20261227); // the same sheet every run
        int figures = 0;

        if (figureLayout != null)
        {
            var group = new GameObject("Figures");
            var looks = SheetLooks(rnd);
            for (int i = 0; i < looks.Count; i++)
            {
                var look = looks[i];
                // men fill the first three rows (one cell left over), women the next three
                int slot = look.IsMan ? i : i - MenEyes + 3 * Columns;
                int row = slot / Columns, col = slot % Columns;
                var fig = BuildIdol(figureLayout, look, $"Idol_{(look.IsMan ? 'M' : 'W')}_{(look.IsMan ? i : i - MenEyes):00}", group.transform, i);
                float x = (col + 0.5f) * Screen.width / 100f / Columns;
                float y = FiguresTop - (row + 1) * RowHeight + 0.1f;
                fig.transform.localPosition = new Vector3(x, y, 0);
                fig.transform.localScale = new Vector3(FigureScale, FigureScale, 1);
                figures++;
            }
        }

        int guests = BuildStage(figureLayout, guestLayout, rnd);
        BuildThumbnails();
        Log.Info($"contact sheet {SceneName}: {figures} figures, {guests} guests, {Backdrops.Length} backdrops");
    }

    /// <summary>
    /// The looks of the figure grid: one men's figure per men's eye and one women's per women's
    /// eye, so every eye and brow is shown once; mouths run on across both (every one of the 60
    /// appears); hairs and outfits cycle with different strides so neighbours differ.
    /// </summary>
    public static List<Look> SheetLooks(Random rnd)
    {
        var list = new List<Look>();
        for (int i = 0; i < MenEyes + WomenEyes; i++)
        {
            bool man = i < MenEyes;
            int k = man ? i : i - MenEyes;
            int hair = k % Hairs;
            int outfit = (k * 5 + (man ? 0 : 3)) % Outfits;
            int tail = !man && hair < 10 ? hair : -1;
            list.Add(new Look(man, hair, tail, k, i % Mouths, outfit, RandomColor(rnd), Skins[k % Skins.Length], RandomColor(rnd)));
        }
        return list;
    }

    private static Color RandomColor(Random rnd) => new((float)rnd.NextDouble(), (float)rnd.NextDouble(), (float)rnd.NextDouble(), 1f);

    /// <summary>The figure's parts by the look path scheme: sheets of 30 hair, 32 eye and 80 mouth cells, numbered from 1.</summary>
    internal static Dictionary<string, ContactLayout.PartLook> Parts(Look look)
    {
        string w = look.IsMan ? "" : "_w";
        int eyeSheet = look.Eye / 32 + 1, eyeCell = look.Eye % 32;
        var parts = new Dictionary<string, ContactLayout.PartLook>
        {
            ["bodyObj"] = new(look.IsMan ? "actor/body1" : "actor/body2", look.FaceColor),
            ["bpdyObj_front"] = new(look.IsMan ? "actor/front_M_outfit0" : "actor/front_W_outfit" + look.Outfit, look.FaceColor),
            ["outfitObj"] = new((look.IsMan ? "actor/M_outfit" : "actor/W_outfit") + look.Outfit, look.OutfitColor),
            ["faceObj"] = new("actor/faceSet0", look.FaceColor),
            ["eyeObj"] = new(Cell($"actor/eyeSet{eyeSheet}{w}", eyeCell), Color.white),
            ["eyeBowObj"] = new(Cell($"actor/eyebow{eyeSheet}{w}", eyeCell), look.HairColor),
            ["mouthObj"] = new(Cell($"actor/mouth{look.Mouth / 80 + 1}", look.Mouth % 80), Color.white),
            ["hairObj_M"] = new(look.IsMan ? Cell($"actor/hair{look.Hair / 30 + 1}_m", look.Hair % 30) : null, look.HairColor),
            ["hairObj_W"] = new(look.IsMan ? null : Cell($"actor/hair{look.Hair / 30 + 1}_w", look.Hair % 30), look.HairColor),
            ["hairTailObj"] = new(look.IsMan || look.HairTail < 0 ? null : Cell($"actor/hairtail{look.HairTail / 30 + 1}", look.HairTail % 30), look.HairColor),
        };
        return parts;
    }

    /// <summary>A sheet cell as a sprite reference by the cell's stored name; a missing sheet or cell is logged.</summary>
    private static string? Cell(string sheet, int index)
    {
        var all = Resources.LoadAll(sheet);
        if (index < all.Length) return sheet + "#" + all[index].name;
        Log.Warn($"contact sheet: {sheet} has {all.Length} cells, no cell {index}");
        return null;
    }

    private static GameObject BuildIdol(ContactLayout layout, Look look, string name, Transform parent, int order) =>
        BuildFigure(layout, Parts(look), look.FaceColor, name, parent, order, null);

    private static GameObject BuildFigure(ContactLayout layout, Dictionary<string, ContactLayout.PartLook> parts, Color skin,
        string name, Transform parent, int order, ICollection<string>? show)
    {
        var fig = layout.Build(name, parent, parts, skin, show);
        // the figure's parts stack by the layout's orders among themselves and sort as one
        var g = fig.AddComponent<SortingGroup>();
        g.sortingOrder = order;
        return fig;
    }

    /// <summary>The show stage with three idols on the floor and an audience at its front; returns the guests placed.</summary>
    private static int BuildStage(ContactLayout? figureLayout, ContactLayout? guestLayout, Random rnd)
    {
        var stage = new GameObject("Stage");
        // the backdrop is the design screen's size; its lower-left corner sits at (0.2, 0.12)
        float w = 7.2f * StageScale, h = 12.8f * StageScale;
        stage.transform.localPosition = new Vector3(0.2f + w / 2, 0.12f + h / 2, 0);
        stage.transform.localScale = new Vector3(StageScale, StageScale, 1);
        var back = new GameObject("Backdrop");
        back.transform.SetParent(stage.transform, false);
        var br = back.AddComponent<SpriteRenderer>();
        br.sprite = Resources.LoadSprite(Backdrops[0]);
        if (br.sprite == null) Log.Warn($"contact sheet: backdrop {Backdrops[0]} is missing");
        br.sortingOrder = -100;

        // stage local units are backdrop pixels / 100 from its centre: floor from 700 px down (y -0.6),
        // the audience's rows from about 1000 px (y -3.6)
        if (figureLayout != null)
        {
            // three faces of the stage: blinking while talking (the face frames), happy with the
            // "good" label and its effect, sad with its effect; each with one state mark
            var idols = new[]
            {
                (new Look(false, 3, 3, 5, 12, 4, new Color(0.95f, 0.55f, 0.75f), Skins[0], new Color(0.55f, 0.8f, 1f)), -2.2f,
                    new[] { "stateImg0" }, "actor/face_frames#face_closed", "actor/face_frames#face_talk_open"),
                (new Look(true, 7, -1, 9, 30, 2, new Color(0.35f, 0.3f, 0.5f), Skins[2], new Color(1f, 0.85f, 0.4f)), 0f,
                    new[] { "ratingTextImg", "ratingEffect0" }, "actor/happy_eye#happy_eye_2", "actor/happy_mouth#happy_mouth_3"),
                (new Look(false, 12, -1, 32, 47, 11, new Color(1f, 0.8f, 0.45f), Skins[1], new Color(0.7f, 0.95f, 0.7f)), 2.2f,
                    new[] { "stateImg1", "ratingEffect1" }, "actor/sad_eye#sad_eye_1", "actor/sad_mouth#sad_mouth_4"),
            };
            for (int i = 0; i < idols.Length; i++)
            {
                var (look, x, decorations, eye, mouth) = idols[i];
                var parts = Parts(look);
                parts["eyeObj"] = new(eye, Color.white);
                parts["mouthObj"] = new(mouth, Color.white);
                var fig = BuildFigure(figureLayout, parts, look.FaceColor, "StageIdol_" + i, stage.transform, 10 + i, decorations);
                fig.transform.localPosition = new Vector3(x, -2.3f + (i == 1 ? 0.25f : 0f), 0);
                fig.transform.localScale = new Vector3(0.75f, 0.75f, 1);
            }
        }

        int guests = 0;
        if (guestLayout != null)
        {
            // two rows seen from behind, every hair cell once: seven further back, five nearer, lower and in front
            for (int i = 0; i < Guests; i++)
            {
                bool near = i >= BackRow;
                int k = near ? i - BackRow : i;
                int cell = (i * 5) % GuestHairCells;
                var look = new Dictionary<string, ContactLayout.PartLook>
                {
                    ["_hair"] = new(Cell("actor/g_hair", cell), RandomColor(rnd)),
                    ["_hair2"] = new(Cell("actor/g_hair1", cell), Color.white),
                    ["_outfit"] = new("actor/g_body", RandomColor(rnd)),
                };
                var guest = guestLayout.Build("Guest_" + i, stage.transform, look, Color.white);
                var g = guest.AddComponent<SortingGroup>();
                g.sortingOrder = near ? 40 + k : 30 + k;
                float x = near ? -2.6f + k * 1.3f : -3.0f + k * 1.0f;
                guest.transform.localPosition = new Vector3(x, near ? -6.4f : -5.5f, 0);
                float s = near ? 0.62f : 0.5f;
                guest.transform.localScale = new Vector3(s, s, 1);
                guests++;
            }
        }
        return guests;
    }

    /// <summary>The nine other backdrops, three by three, to the right of the staged one.</summary>
    private static void BuildThumbnails()
    {
        const float s = 0.145f;
        float w = 7.2f * s, h = 12.8f * s, gap = 0.1f;
        float left = 0.2f + 7.2f * StageScale + 0.25f;
        var group = new GameObject("Backdrops");
        for (int i = 1; i < Backdrops.Length; i++)
        {
            int k = i - 1, col = k % 3, row = k / 3;
            var go = new GameObject("Thumb_" + Backdrops[i][(Backdrops[i].IndexOf('/') + 1)..]);
            go.transform.SetParent(group.transform, false);
            go.transform.localPosition = new Vector3(left + col * (w + gap) + w / 2, 0.12f + 12.8f * StageScale - row * (h + gap) - h / 2, 0);
            go.transform.localScale = new Vector3(s, s, 1);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = Resources.LoadSprite(Backdrops[i]);
            if (r.sprite == null) Log.Warn($"contact sheet: backdrop {Backdrops[i]} is missing");
            r.sortingOrder = -100;
        }
    }
}
