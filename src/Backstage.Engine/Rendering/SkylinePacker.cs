namespace Backstage.Engine;

/// <summary>
/// Places rectangles on a page of fixed size, each as low as it goes (the page's top edge is
/// y = 0, rows grow downwards), keeping only the outline of what is placed: the height reached
/// along the page's width. A rectangle is never moved once placed, and never overlaps another.
/// </summary>
public sealed class SkylinePacker
{
    private readonly List<(int x, int y, int w)> _line = new();

    public int Width { get; }
    public int Height { get; }
    /// <summary>Area placed so far (pixels).</summary>
    public long Used { get; private set; }

    public SkylinePacker(int width, int height)
    {
        Width = width; Height = height;
        _line.Add((0, 0, width));
    }

    /// <summary>Finds room for a w x h rectangle and takes it; false when the page has none.</summary>
    public bool TryAdd(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        int best = -1, bestTop = int.MaxValue, bestWaste = int.MaxValue;
        for (int i = 0; i < _line.Count; i++)
        {
            int sx = _line[i].x;
            if (sx + w > Width) break;
            // the rectangle rests on the highest segment under its width
            int top = 0, covered = 0, j = i;
            while (covered < w)
            {
                top = Math.Max(top, _line[j].y);
                covered += _line[j].w;
                j++;
            }
            if (top + h > Height) continue;
            // the gaps left under it, to break ties between equally low places
            int waste = 0; covered = 0;
            for (int k = i; covered < w; k++)
            {
                int span = Math.Min(_line[k].w, w - covered);
                waste += span * (top - _line[k].y);
                covered += span;
            }
            if (top + h < bestTop || (top + h == bestTop && waste < bestWaste))
            {
                best = i; bestTop = top + h; bestWaste = waste;
            }
        }
        if (best < 0) return false;
        x = _line[best].x;
        y = bestTop - h;
        Raise(best, x, w, bestTop);
        Used += (long)w * h;
        return true;
    }

    // the outline from x to x + w now stands at height top
    private void Raise(int index, int x, int w, int top)
    {
        _line.Insert(index, (x, top, w));
        int end = x + w, i = index + 1;
        while (i < _line.Count && _line[i].x < end)
        {
            var s = _line[i];
            int sEnd = s.x + s.w;
            if (sEnd <= end) { _line.RemoveAt(i); continue; }
            _line[i] = (end, s.y, sEnd - end);
            break;
        }
        // neighbours of one height become one segment
        for (int k = Math.Max(0, index - 1); k < _line.Count - 1 && k <= index + 1;)
        {
            if (_line[k].y == _line[k + 1].y) { _line[k] = (_line[k].x, _line[k].y, _line[k].w + _line[k + 1].w); _line.RemoveAt(k + 1); }
            else k++;
        }
    }
}
