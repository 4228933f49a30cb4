using System.Text;
using SkiaSharp;
using static Backstage.AssetGen.FigureGeometry;

namespace Backstage.AssetGen;

/// <summary>
/// The idol figure: every part under actor/ plus the figure layout file.
///
/// actor/figure_layout.json describes the figure's object tree, from which the figure code builds
/// its objects (world units, y up, 100 pixels per unit):
///   "nodes": in creation order; each node has
///     "name"    child object name (the clips animate paths made of these names, e.g. "body/head"),
///     "parent"  path of the parent from the figure's root ("" = the root itself),
///     "x","y"   local position; "rot" local rotation in degrees (absent = 0),
///     "part"    which figure field the node's renderer is, when it is one of the ten look parts
///               (bodyObj, bpdyObj_front, hairObj_M, hairObj_W, hairTailObj, outfitObj, faceObj,
///               eyeObj, eyeBowObj, mouthObj) or a decoration (shadowImg, stateImg0, stateImg1,
///               ratingTextImg, ratingEffect0, ratingEffect1, armImg),
///     "sprite"  the sprite it starts with (absent = none, set by the look assembly),
///     "tint"    "face" when the node is tinted with the skin colour like the body (the arms),
///     "color"   fixed colour "#RRGGBBAA" of the renderer (eyes and mouth keep white: drawn in colour),
///     "order"   stacking order inside the figure (higher draws in front); nodes without it draw nothing,
///     "controller" an animator controller on that node (rating text and effects),
///     "active"  false when the node starts hidden.
///   "partOrder": the ten look parts from back to front.
///   "faceFrames": the sheet whose cells fill the face frames in order (0 open eye, replaced at
///     every eye assembly; 1 closed eye; 2 and 3 spare; 4 and 5 the two talking mouths).
///   "controllers": the eleven action controllers by figure field name.
/// The figure's root is at its feet. Facing left is a root scale x of -1, so the clips never
/// key the root; they key "body", "body/head", "body/arm_l" and "body/arm_r" only, and never
/// the eye or mouth renderers.
/// </summary>
public sealed class FiguresGenerator : IGenerator
{
    public string Name => "figures";

    public const int MenEyes = 32, WomenEyes = 33, Mouths = 60;

    public void Generate(string root)
    {
        DrawFace(root);
        DrawBodies(root);
        DrawHair(root);
        DrawEyes(root);
        DrawMouths(root);
        DrawEmotions(root);
        DrawOutfits(root);
        DrawDecorations(root);
        Draw.SaveText(Path.Combine(root, "actor/figure_layout.json"), LayoutJson());
    }

    static SheetBuilder HeadSheet() => new(HeadW, HeadH, HeadPivotX, HeadPivotY);

    static void DrawFace(string root) =>
        Draw.Picture(root, "actor/faceSet0", HeadW, HeadH, FaceBase);

    public static void FaceBase(SKCanvas c)
    {
        foreach (int side in new[] { -1, 1 })
        {
            using var ear = Draw.Ellipse(Cx + side * (FaceHalfW + 2), 146, 15, 20);
            Draw.Shaded(c, ear, TBase, Draw.Ellipse(Cx + side * (FaceHalfW + 2), 148, 7, 11), TShade, TLine);
        }
        using var face = FaceShape();
        using var shade = Draw.Ellipse(Cx + 70, 190, 70, 60);
        Draw.Shaded(c, face, TBase, shade, Draw.GreyLevel(236), TLine);
        using var nose = Draw.FillPaint(Draw.GreyLevel(196));
        c.DrawOval(new SKRect(Cx - 3, 170, Cx + 3, 175), nose);
    }

    static void DrawBodies(string root)
    {
        Draw.Picture(root, "actor/body1", BodyW, BodyH, c => Outfits.Body(c, true));
        Draw.Picture(root, "actor/body2", BodyW, BodyH, c => Outfits.Body(c, false));
        Draw.Picture(root, "actor/arm", 40, 100, Outfits.Arm);
    }

    public static HairStyle MenHair(int i) => Hair.Variant(Hair.Men, i);
    public static HairStyle WomenHair(int i) => Hair.Variant(Hair.Women, i);
    public static (int style, float len, float vol) Tail(int i) => i < 10 ? (i, 0, 0) : (i % 10, (i / 10) * 14 - 6, (i % 3) * 4);

    static void DrawHair(string root)
    {
        var m = HeadSheet();
        for (int i = 0; i < 30; i++) m.Add($"hair1_m_{i}", c => Hair.DrawFront(c, MenHair(i)));
        m.Save(root, "actor/hair1_m");
        var w = HeadSheet();
        for (int i = 0; i < 30; i++) w.Add($"hair1_w_{i}", c => Hair.DrawFront(c, WomenHair(i)));
        w.Save(root, "actor/hair1_w");
        var t = HeadSheet();
        for (int i = 0; i < 30; i++)
        {
            var (s, len, vol) = Tail(i);
            t.Add($"hairtail1_{i}", c => Hair.DrawTail(c, s, len, vol));
        }
        t.Save(root, "actor/hairtail1");
    }

    public static void Eye(SKCanvas c, int index, bool women)
    {
        int shape = index % 8;
        var iris = FaceParts.IrisColors[(index + index / 8) % 8];
        FaceParts.DrawEyes(c, shape, iris, women, index % 3 == 0 || (women && index % 3 == 1), women ? 1f : 0.94f);
    }

    public static void Brow(SKCanvas c, int index, bool women) => FaceParts.DrawBrows(c, index % 8, women, index / 8);

    static void DrawEyes(string root)
    {
        void Sheets(string eyePath, string browPath, int from, int count, bool women)
        {
            var e = HeadSheet();
            var b = HeadSheet();
            for (int i = 0; i < count; i++)
            {
                int index = from + i;
                e.Add($"{Path.GetFileName(eyePath)}_{i}", c => Eye(c, index, women));
                b.Add($"{Path.GetFileName(browPath)}_{i}", c => Brow(c, index, women));
            }
            e.Save(root, eyePath);
            b.Save(root, browPath);
        }
        Sheets("actor/eyeSet1", "actor/eyebow1", 0, 32, false);
        Sheets("actor/eyeSet1_w", "actor/eyebow1_w", 0, 32, true);
        Sheets("actor/eyeSet2_w", "actor/eyebow2_w", 32, 4, true);
    }

    static void DrawMouths(string root)
    {
        var m = HeadSheet();
        for (int i = 0; i < 80; i++) m.Add($"mouth1_{i}", c => FaceParts.DrawMouth(c, i));
        m.Save(root, "actor/mouth1");
    }

    static void DrawEmotions(string root)
    {
        void Set(string path, int n, Action<SKCanvas, int> draw)
        {
            var s = HeadSheet();
            for (int i = 0; i < n; i++) s.Add($"{Path.GetFileName(path)}_{i}", c => draw(c, i));
            s.Save(root, path);
        }
        Set("actor/happy_eye", 6, FaceParts.HappyEyes);
        Set("actor/happy_mouth", 6, FaceParts.HappyMouth);
        Set("actor/sad_eye", 6, FaceParts.SadEyes);
        Set("actor/sad_mouth", 6, FaceParts.SadMouth);
        var f = HeadSheet();
        f.Add("face_open", c => Eye(c, 0, false));
        f.Add("face_closed", FaceParts.ClosedEyes);
        f.Add("face_happy", (c) => FaceParts.HappyEyes(c, 0));
        f.Add("face_sad", (c) => FaceParts.SadEyes(c, 1));
        f.Add("face_talk_open", c => FaceParts.TalkMouth(c, true));
        f.Add("face_talk_half", c => FaceParts.TalkMouth(c, false));
        f.Save(root, "actor/face_frames");
    }

    static void DrawOutfits(string root)
    {
        for (int i = 0; i < 16; i++)
        {
            var om = Outfits.Men[i];
            var ow = Outfits.Women[i];
            Draw.Picture(root, $"actor/M_outfit{i}", BodyW, BodyH, c => Outfits.Outfit(c, om, true));
            Draw.Picture(root, $"actor/W_outfit{i}", BodyW, BodyH, c => Outfits.Outfit(c, ow, false));
            Draw.Picture(root, $"actor/front_W_outfit{i}", BodyW, BodyH, c => Outfits.Front(c, ow.Neck, false));
        }
        Draw.Picture(root, "actor/front_M_outfit0", BodyW, BodyH, c => Outfits.Front(c, Neck.Collar, true));
    }

    static void DrawDecorations(string root)
    {
        Draw.Picture(root, "actor/shadow", 180, 44, c =>
        {
            using var p = Draw.FillPaint(Palette.Get("figure.shadow"));
            c.DrawOval(new SKRect(4, 4, 176, 40), p);
            using var q = Draw.FillPaint(Palette.Get("figure.shadowCore"));
            c.DrawOval(new SKRect(30, 10, 150, 34), q);
        });
        Draw.Picture(root, "actor/state_sing", 72, 72, c =>
        {
            Badge(c, Palette.Get("figure.drawDecorations.badge"));
            using var note = new SKPath();
            note.AddOval(new SKRect(22, 42, 36, 54));
            note.AddOval(new SKRect(40, 38, 54, 50));
            note.AddRect(new SKRect(32, 20, 36, 48));
            note.AddRect(new SKRect(50, 16, 54, 44));
            note.AddPoly(new[] { Draw.P(32, 20), Draw.P(54, 14), Draw.P(54, 22), Draw.P(32, 28) });
            Draw.Fill(c, note, SKColors.White);
        });
        Draw.Picture(root, "actor/state_chat", 72, 72, c =>
        {
            Badge(c, Palette.Get("figure.drawDecorations.badge2"));
            using var bub = Draw.RoundRect(16, 20, 40, 28, 12);
            using var tail = new SKPath();
            tail.AddPoly(new[] { Draw.P(24, 44), Draw.P(20, 56), Draw.P(34, 46) });
            Draw.Fill(c, bub, SKColors.White);
            Draw.Fill(c, tail, SKColors.White);
            using var dot = Draw.FillPaint(Palette.Get("figure.drawDecorations.badge2"));
            for (int i = 0; i < 3; i++) c.DrawCircle(26 + i * 10, 34, 3.5f, dot);
        });
    }

    static void Badge(SKCanvas c, SKColor col)
    {
        using var b = Draw.Ellipse(36, 36, 32, 32);
        Draw.Shaded(c, b, col, Draw.Ellipse(46, 52, 30, 24), Draw.Darker(col, 0.15f), Draw.Darker(col, 0.5f), 4);
    }

    // ---- layout ----

    public const float BodySpriteY = (FeetY - BodyH / 2f) / 100f;          // 1.06
    public const float FaceSpriteY = (HeadPivotY - HeadH / 2f) / 100f;     // 0.36
    public const float ArmSpriteY = -(50 - 10) / 100f;                     // -0.40

    public static readonly string[] PartOrder =
        { "hairTailObj", "bodyObj", "outfitObj", "bpdyObj_front", "faceObj", "eyeObj", "eyeBowObj", "mouthObj", "hairObj_M", "hairObj_W" };

    static string LayoutJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n\"ppu\":100,\n\"nodes\":[\n");
        var nodes = new List<string>();
        void N(string name, string parent, float x, float y, string? part = null, string? sprite = null, int? order = null,
            string? tint = null, string? color = null, float rot = 0, string? controller = null, bool active = true)
        {
            var n = new StringBuilder();
            n.Append("{\"name\":\"").Append(name).Append("\",\"parent\":\"").Append(parent).Append("\",\"x\":").Append(Draw.F(x)).Append(",\"y\":").Append(Draw.F(y));
            if (rot != 0) n.Append(",\"rot\":").Append(Draw.F(rot));
            if (part != null) n.Append(",\"part\":\"").Append(part).Append('"');
            if (sprite != null) n.Append(",\"sprite\":\"").Append(sprite).Append('"');
            if (tint != null) n.Append(",\"tint\":\"").Append(tint).Append('"');
            if (color != null) n.Append(",\"color\":\"").Append(color).Append('"');
            if (order != null) n.Append(",\"order\":").Append(order.Value);
            if (controller != null) n.Append(",\"controller\":\"").Append(controller).Append('"');
            if (!active) n.Append(",\"active\":false");
            n.Append('}');
            nodes.Add(n.ToString());
        }
        int O(string part) => 10 + Array.IndexOf(PartOrder, part) * 2;
        N("shadow", "", 0, 0.02f, part: "shadowImg", sprite: "actor/shadow", order: 0);
        N("body", "", 0, 0);
        N("arm_l", "body", -ArmX, ArmY, rot: -10);
        N("skin", "body/arm_l", 0, ArmSpriteY, part: "armImg", sprite: "actor/arm", order: O("bodyObj") - 1, tint: "face");
        N("arm_r", "body", ArmX, ArmY, rot: 10);
        N("skin", "body/arm_r", 0, ArmSpriteY, part: "armImg", sprite: "actor/arm", order: O("bodyObj") - 1, tint: "face");
        N("body_skin", "body", 0, BodySpriteY, part: "bodyObj", order: O("bodyObj"));
        N("outfit", "body", 0, BodySpriteY, part: "outfitObj", order: O("outfitObj"));
        N("body_front", "body", 0, BodySpriteY, part: "bpdyObj_front", order: O("bpdyObj_front"));
        N("head", "body", 0, HeadNodeY);
        N("hair_tail", "body/head", 0, 0, part: "hairTailObj", order: O("hairTailObj"));
        N("face", "body/head", 0, FaceSpriteY, part: "faceObj", sprite: "actor/faceSet0", order: O("faceObj"));
        N("eye", "body/head", 0, 0, part: "eyeObj", order: O("eyeObj"), color: "#FFFFFFFF");
        N("eyebrow", "body/head", 0, 0, part: "eyeBowObj", order: O("eyeBowObj"));
        N("mouth", "body/head", 0, 0, part: "mouthObj", order: O("mouthObj"), color: "#FFFFFFFF");
        N("hair_m", "body/head", 0, 0, part: "hairObj_M", order: O("hairObj_M"));
        N("hair_w", "body/head", 0, 0, part: "hairObj_W", order: O("hairObj_W"));
        N("state_sing", "", 0.95f, 3.3f, part: "stateImg0", sprite: "actor/state_sing", order: 40, active: false);
        N("state_chat", "", 0.95f, 3.3f, part: "stateImg1", sprite: "actor/state_chat", order: 40, active: false);
        N("effect_happy", "", 0, 2.5f, part: "ratingEffect0", sprite: "stage/effect_happy", order: 41, controller: "stage/ani_effect_happy", active: false);
        N("effect_sad", "", 0, 3.7f, part: "ratingEffect1", sprite: "stage/effect_sad", order: 41, controller: "stage/ani_effect_sad", active: false);
        N("rating_text", "", 0, 4.0f, part: "ratingTextImg", sprite: "stage/rating_good#rating_good_0", order: 42, controller: "stage/ani_rating_pop", active: false);
        sb.Append(string.Join(",\n", nodes));
        sb.Append("\n],\n\"partOrder\":[").Append(string.Join(",", PartOrder.Select(p => "\"" + p + "\""))).Append("],\n");
        sb.Append("\"eyeColor\":\"#FFFFFFFF\",\n\"mouthColor\":\"#FFFFFFFF\",\n");
        sb.Append("\"faceFrames\":\"actor/face_frames\",\n");
        sb.Append("\"controllers\":{");
        sb.Append(string.Join(",", AnimsGenerator.FigureControllers.Select(fc => $"\"{fc.field}\":\"{fc.path}\"")));
        sb.Append("}\n}\n");
        return sb.ToString();
    }
}
