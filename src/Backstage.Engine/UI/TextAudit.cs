namespace Backstage.Engine;

/// <summary>
/// Reads the screen canvases as they would be drawn now and finds the texts a player could not
/// read: a text whose glyphs run out of its own rectangle, a text partly hidden under a button
/// drawn after it, and two texts whose glyphs lie over one another with no panel drawn
/// between them. Only what shows counts: hidden and faded-out objects,
/// empty texts, glyphs clipped away by a mask and glyphs off the design screen are left out.
/// </summary>
public static class TextAudit
{
    /// <summary>What one text shows, in design pixels on the screen.</summary>
    private sealed record Shown(int Order, string Path, string Words, Rect Box, Rect Ink);

    /// <summary>A panel or picture drawn over what came before it, as far as it is seen.</summary>
    private sealed record Cover(int Order, string Path, Rect Area, bool IsButton);

    /// <summary>A covering image must be at least this opaque to hide the texts beneath it.</summary>
    private const float CoverAlpha = 0.5f;

    /// <summary>
    /// Every problem found, one readable line each (empty when every text reads well).
    /// <paramref name="tolerance"/> is how far, in design pixels, glyphs may run past their box.
    /// </summary>
    public static List<string> Check(float tolerance = 2f)
    {
        var texts = new List<Shown>();
        var covers = new List<Cover>();
        int order = 0;
        var canvases = DrawRegistry.Overlay.OfType<Canvas>().Where(c => c.isActiveAndEnabled && c.isRootCanvas)
            .Select((c, i) => (c, i)).OrderBy(x => x.c.sortingOrder).ThenBy(x => x.i).Select(x => x.c).ToList();
        var screen = new Rect(0, 0, Screen.DesignWidth, Screen.DesignHeight);
        foreach (var c in canvases) Walk(c.transform, c.RootMatrix, 1f, screen, texts, covers, ref order);

        var problems = new List<string>();
        foreach (var t in texts)
        {
            float left = t.Box.xMin - t.Ink.xMin, right = t.Ink.xMax - t.Box.xMax;
            float below = t.Box.yMin - t.Ink.yMin, above = t.Ink.yMax - t.Box.yMax;
            float worst = MathF.Max(MathF.Max(left, right), MathF.Max(below, above));
            if (worst > tolerance)
            {
                string side = worst == right ? "right" : worst == left ? "left" : worst == above ? "top" : "bottom";
                problems.Add($"{t.Path} \"{t.Words}\" runs {worst:0.#} px past the {side} of its box");
            }
            // a panel over the whole text hides it (a popup over its screen); a button over a
            // part of it is a text running under the button (a popup's panel may well cover a
            // part of its screen)
            var later = covers.Where(k => k.Order > t.Order).ToList();
            if (later.Any(k => Holds(k.Area, t.Ink))) continue;
            foreach (var k in later.Where(k => k.IsButton))
            {
                var under = Intersect(k.Area, t.Ink);
                if (under.width > tolerance && under.height > tolerance)
                {
                    problems.Add($"{t.Path} \"{t.Words}\" runs under {k.Path}");
                    break;
                }
            }
        }
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
            {
                var a = texts[i]; var b = texts[j];
                if (!a.Ink.Overlaps(b.Ink)) continue;
                var both = Intersect(a.Ink, b.Ink);
                if (both.width < 0.5f || both.height < 0.5f) continue;
                // a panel drawn after the first text and before the second hides the first there
                if (covers.Any(k => k.Order > a.Order && k.Order < b.Order && Holds(k.Area, both))) continue;
                problems.Add($"{a.Path} \"{a.Words}\" and {b.Path} \"{b.Words}\" overlap");
            }
        return problems;
    }

    private static void Walk(Transform t, Affine2 m, float alpha, Rect clip, List<Shown> texts, List<Cover> covers, ref int order)
    {
        var go = t.gameObject;
        if (!UITree.Enter(go, ref alpha, out var mask)) return;
        if (t is RectTransform rt)
        {
            foreach (var c in go._components)
            {
                if (c is not Graphic gr || gr._destroyed || !gr._enabled) continue;
                if (mask != null && !mask.showMaskGraphic && mask.graphic == gr) continue;
                order++;
                if (gr is Text text) AddText(text, rt, m, alpha, clip, order, texts);
                else if (gr is Image img && img.color.a * alpha >= CoverAlpha && img.type != Image.Type.Filled
                         && !(img.type == Image.Type.Sliced && !img.fillCenter))
                {
                    var area = Intersect(Bounds(rt.rect, m), clip);
                    if (area.width > 0 && area.height > 0) covers.Add(new Cover(order, PathOf(rt), area, go.GetComponent<Selectable>() != null));
                }
            }
            if (mask != null) clip = Intersect(clip, Bounds(rt.rect, m));
        }
        for (int i = 0; i < t._children.Count; i++)
        {
            var child = t._children[i];
            Walk(child, m * UITree.Local(child), alpha, clip, texts, covers, ref order);
        }
    }

    private static void AddText(Text text, RectTransform rt, Affine2 m, float alpha, Rect clip, int order, List<Shown> texts)
    {
        if (text.color.a * alpha < 0.05f) return;
        string words = text.plainText.Trim();
        if (words.Length == 0 || text.inkRect is not Rect ink) return;
        var shown = Intersect(Bounds(ink, m), clip);
        if (shown.width <= 0 || shown.height <= 0) return;
        texts.Add(new Shown(order, PathOf(rt), words.Length > 24 ? words[..24] + "…" : words.Replace('\n', ' '), Bounds(rt.rect, m), shown));
    }

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (Transform? p = t; p != null && names.Count < 4; p = p.parent) names.Add(p.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static Rect Bounds(Rect r, Affine2 m)
    {
        var a = m.Apply(r.xMin, r.yMin); var b = m.Apply(r.xMax, r.yMax);
        var c = m.Apply(r.xMin, r.yMax); var d = m.Apply(r.xMax, r.yMin);
        float x0 = MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), x1 = MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x));
        float y0 = MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)), y1 = MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static bool Holds(Rect outer, Rect inner) =>
        outer.xMin <= inner.xMin + 0.01f && outer.yMin <= inner.yMin + 0.01f && outer.xMax >= inner.xMax - 0.01f && outer.yMax >= inner.yMax - 0.01f;
}
