using SkiaSharp;
using static Backstage.AssetGen.Draw;

namespace Backstage.AssetGen;

/// <summary>
/// The 25 season boards "tile/tile_0" .. "tile/tile_24". A board is a small picture, one pixel per
/// grid cell, pencil-exact (no smoothing). The game reads tile (x, y) from pixel (width-1-x, y) with
/// y = 0 the bottom row. Tiles join only diagonally. Marker colours live in tile/markers.json.
///
/// Each board is built by a little turtle from START upward: straight runs, sideways sweeps
/// (serpentines), forks whose two arms meet again (the tile after a meeting point is a forced-path
/// tile, so the walk never turns back down the other arm), side spurs and split finishes that end
/// in END tiles. Every board is checked by a walk simulation before it is written.
/// </summary>
public sealed class MapsGenerator : IGenerator
{
    public string Name => "maps";

    public const int Width = 22;
    public const int Height = 36;
    public const int Count = 25;

    // marker order as the board reads it: background, START, END, forced path, plain tile
    public static readonly SKColor Background = Palette.Get("map.background");
    public static readonly SKColor StartColor = Palette.Get("map.startColor");
    public static readonly SKColor EndColor = Palette.Get("map.endColor");
    public static readonly SKColor ForcedColor = Palette.Get("map.forcedColor");
    public static readonly SKColor PlainColor = Palette.Get("map.plainColor");

    public void Generate(string assetsRoot)
    {
        string dir = Path.Combine(assetsRoot, "tile");
        SaveText(Path.Combine(dir, "markers.json"),
            "{\n" +
            $"  \"background\": \"{HexRgb(Background)}\",\n" +
            $"  \"start\": \"{HexRgb(StartColor)}\",\n" +
            $"  \"end\": \"{HexRgb(EndColor)}\",\n" +
            $"  \"forced\": \"{HexRgb(ForcedColor)}\",\n" +
            $"  \"plain\": \"{HexRgb(PlainColor)}\"\n" +
            "}\n");

        var boards = new List<Board>();
        for (int i = 0; i < Count; i++)
        {
            var b = BuildBoard(i);
            boards.Add(b);
            WriteBoard(b, Path.Combine(dir, $"tile_{i}.png"));
        }
        WriteContactSheet(boards, "/tmp/assetgen_maps.png");
    }

    // ------------------------------------------------------------------ board model

    internal sealed class Board
    {
        public readonly Dictionary<(int x, int y), char> Tiles = new(); // S start, E end, F forced, P plain
        public string Recipe = "";
        public int Shortest;
    }

    private sealed class Turtle
    {
        public Dictionary<(int x, int y), char> T = new();
        public (int x, int y) Cur;
        public bool PendingForced;
        public readonly Rng R;
        public Turtle(Rng r) { R = r; }

        public (Dictionary<(int, int), char>, (int, int), bool) Snap() => (new(T), Cur, PendingForced);
        public void Restore((Dictionary<(int, int), char> t, (int, int) c, bool f) s)
        { T = new(s.t); Cur = s.c; PendingForced = s.f; }

        static readonly (int dx, int dy)[] Diag = { (1, -1), (-1, -1), (1, 1), (-1, 1) };

        public bool CanPlace((int x, int y) p, params (int x, int y)[] allowed)
        {
            if (p.x < 1 || p.x > Width - 2 || p.y < 1 || p.y > Height - 2) return false;
            if (T.ContainsKey(p)) return false;
            foreach (var (dx, dy) in Diag)
            {
                var n = (p.x + dx, p.y + dy);
                if (T.ContainsKey(n) && Array.IndexOf(allowed, n) < 0) return false;
            }
            return true;
        }

        public bool Put((int x, int y) p, char kind, params (int x, int y)[] allowed)
        {
            if (!CanPlace(p, allowed)) return false;
            if (kind == 'P' && PendingForced) { kind = 'F'; PendingForced = false; }
            T[p] = kind;
            return true;
        }

        /// <summary>n steps upward, steering toward targetX.</summary>
        public bool Run(int n, int targetX)
        {
            for (int i = 0; i < n; i++)
            {
                int pref = Cur.x < targetX ? 1 : Cur.x > targetX ? -1 : (R.Chance(0.5) ? 1 : -1);
                if (R.Chance(0.3)) pref = -pref;
                var a = (Cur.x + pref, Cur.y + 1);
                var b = (Cur.x - pref, Cur.y + 1);
                if (Put(a, 'P', Cur)) Cur = a;
                else if (Put(b, 'P', Cur)) Cur = b;
                else return false;
            }
            return true;
        }

        /// <summary>A sideways zigzag of n steps (n odd), ending one row above where it began.</summary>
        public bool Sweep(int dir, int n)
        {
            for (int i = 0; i < n; i++)
            {
                var p = (Cur.x + dir, Cur.y + (i % 2 == 0 ? 1 : -1));
                if (!Put(p, 'P', Cur)) return false;
                Cur = p;
            }
            return true;
        }

        /// <summary>Two arms from the current tile that meet again R rows higher, d columns over.</summary>
        public bool Fork(int rows, int a, int b, int d)
        {
            var j = Cur;
            var armA = Arm(j, rows, a, d, +1);
            var armB = Arm(j, rows, b, d, -1);
            if (armA == null || armB == null) return false;
            var m = (j.x + d, j.y + rows);
            if (armA[^1] != m || armB[^1] != m) return false;
            var prev = j;
            for (int i = 0; i < armA.Count - 1; i++) { if (!Put(armA[i], 'P', prev)) return false; prev = armA[i]; }
            var prevA = prev;
            prev = j;
            for (int i = 0; i < armB.Count - 1; i++) { if (!Put(armB[i], 'P', prev)) return false; prev = armB[i]; }
            if (!Put(m, 'P', prevA, prev)) return false;
            Cur = m;
            PendingForced = true; // the tile after a meeting point keeps the walk going forward
            return true;
        }

        private static List<(int x, int y)>? Arm((int x, int y) j, int rows, int out_, int d, int side)
        {
            // side +1: out to the right by out_, zigzag, back to j.x + d; side -1 mirrored
            int back = side > 0 ? out_ - d : out_ + d;
            int mid = rows - out_ - back;
            if (out_ < 1 || back < 0 || mid < 0 || mid % 2 != 0) return null;
            var list = new List<(int, int)>();
            int x = j.x, y = j.y;
            for (int i = 0; i < out_; i++) { x += side; y++; list.Add((x, y)); }
            for (int i = 0; i < mid; i++) { x += (i % 2 == 0 ? -side : side); y++; list.Add((x, y)); }
            for (int i = 0; i < back; i++) { x -= side; y++; list.Add((x, y)); }
            return list;
        }

        /// <summary>A side branch of n tiles from the current tile that ends in an END tile.</summary>
        public bool Spur(int dir, int n)
        {
            var prev = Cur;
            var p = Cur;
            for (int i = 0; i < n; i++)
            {
                int dx = i == 0 ? dir : (i % 2 == 1 ? dir : -dir);
                if (i > 0 && R.Chance(0.5)) dx = dir;
                p = (p.x + dx, p.y + 1);
                if (!Put(p, i == n - 1 ? 'E' : 'P', prev)) return false;
                prev = p;
            }
            return true;
        }
    }

    // ------------------------------------------------------------------ recipes

    internal static Board BuildBoard(int index)
    {
        var fails = new Dictionary<string, int>();
        string lastErr = "";
        for (int attempt = 0; attempt < 400; attempt++)
        {
            var rng = new Rng((ulong)(index * 7919 + attempt * 104729 + 17));
            var b = TryBuild(index, rng);
            if (b == null) { fails["build"] = fails.GetValueOrDefault("build") + 1; continue; }
            string? err = Check(b.Tiles, out int shortest);
            if (err != null) { fails[err.Split(' ')[0]] = fails.GetValueOrDefault(err.Split(' ')[0]) + 1; lastErr = err; continue; }
            b.Shortest = shortest;
            return b;
        }
        throw new InvalidOperationException($"board {index}: no valid layout found: " + string.Join(", ", fails.Select(kv => kv.Key + "=" + kv.Value)) + " last: " + lastErr);
    }

    private static Board? TryBuild(int index, Rng rng)
    {
        // each season has its own character: a mix of sweeps, forks and finishes
        int style = index % 5;
        int sweeps = style switch { 0 => 0, 1 => 2, 2 => 1, 3 => 3, _ => rng.Range(1, 3) };
        int forks = style switch { 0 => 4 + rng.Range(0, 2), 1 => 1 + rng.Range(0, 2), 2 => 2 + rng.Range(0, 2), 3 => rng.Range(0, 2), _ => 2 + rng.Range(0, 2) };
        int finish = (index * 3 + 1) % 4; // 0 single END, 1 split finish, 2 spur + END, 3 spur + split
        var t = new Turtle(rng);
        var recipe = new List<string>();
        int x0 = rng.Range(3, Width - 3);
        t.Cur = (x0, 1 + (x0 % 2 == 0 ? 0 : 0));
        t.T[t.Cur] = 'S';
        int topReserve = finish == 3 ? 10 : finish == 1 ? 7 : 5;
        int guard = 0;
        while (t.Cur.y < Height - 2 - topReserve && guard++ < 200)
        {
            var snap = t.Snap();
            bool ok;
            string what;
            if (t.PendingForced)
            {
                ok = t.Run(1, t.Cur.x); what = "";
            }
            else if (sweeps > 0 && t.Cur.y > 3 && rng.Chance(0.45))
            {
                int dir = t.Cur.x < Width / 2 ? 1 : -1;
                int span = dir > 0 ? Width - 3 - t.Cur.x : t.Cur.x - 2;
                int n = Math.Max(3, span - rng.Range(0, 4));
                if (n % 2 == 0) n--;
                ok = t.Run(2, t.Cur.x + dir) && t.Sweep(dir, n) && t.Run(2, t.Cur.x + dir);
                what = "sweep" + n;
                if (ok) sweeps--;
            }
            else if (forks > 0 && rng.Chance(0.65))
            {
                ok = false; what = "";
                for (int k = 0; k < 10 && !ok; k++)
                {
                    t.Restore(snap);
                    int rows = rng.Range(2, 11);
                    int d = rng.Range(-2, 3);
                    if ((d & 1) != (rows & 1)) d += d >= 0 ? -1 : 1;
                    int a = rng.Range(1, rows / 2 + 2), bb = rng.Range(1, rows / 2 + 2);
                    ok = t.Fork(rows, a, bb, d);
                    what = $"fork{rows}";
                }
                if (ok) forks--;
            }
            else
            {
                ok = t.Run(rng.Range(2, 5), rng.Range(2, Width - 2));
                what = "run";
            }
            if (!ok) { t.Restore(snap); continue; }
            if (what != "") recipe.Add(what);
        }
        if (t.Cur.y < Height - 2 - topReserve) return null;
        if (t.PendingForced && !t.Run(1, t.Cur.x)) return null;

        var snapEnd = t.Snap();
        bool done = false;
        for (int tries = 0; tries < 20 && !done; tries++)
        {
            t.Restore(snapEnd);
            switch (finish)
            {
                case 0:
                    done = t.Run(rng.Range(1, 3), t.Cur.x) && PutEnd(t);
                    break;
                case 1:
                case 3:
                {
                    int sd = t.Cur.x < Width / 2 ? -1 : 1;
                    if (finish == 3 && !(t.Run(1, t.Cur.x) && t.Spur(sd, rng.Range(2, 4)) && t.Run(3, t.Cur.x - 6 * sd))) break;
                    var j = t.Cur;
                    var armR = (j.x + 1, j.y + 1);
                    var armL = (j.x - 1, j.y + 1);
                    if (!t.Put(armR, 'P', j) || !t.Put(armL, 'P', j)) break;
                    t.Cur = armR;
                    if (!t.Run(rng.Range(2, 5), j.x + 4) || !PutEnd(t)) break;
                    t.Cur = armL;
                    if (!t.Run(rng.Range(1, 4), j.x - 4) || !PutEnd(t)) break;
                    done = true;
                    break;
                }
                default:
                    done = t.Run(1, t.Cur.x) && t.Spur(t.Cur.x < Width / 2 ? 1 : -1, rng.Range(2, 4))
                        && t.Run(rng.Range(1, 3), t.Cur.x + (t.Cur.x < Width / 2 ? -2 : 2)) && PutEnd(t);
                    break;
            }
        }
        if (!done) return null;
        recipe.Add(finish switch { 0 => "end", 1 => "split-end", 2 => "spur-end", _ => "spur+split" });
        var board = new Board { Recipe = string.Join(",", recipe) };
        foreach (var kv in t.T) board.Tiles[kv.Key] = kv.Value;
        return board;
    }

    private static bool PutEnd(Turtle t)
    {
        foreach (int dx in new[] { 1, -1 })
        {
            var p = (t.Cur.x + dx, t.Cur.y + 1);
            if (t.Put(p, 'E', t.Cur)) { t.Cur = p; return true; }
        }
        return false;
    }

    // ------------------------------------------------------------------ the walk check

    /// <summary>
    /// Plays every possible walk: from each (tile, came-from) state the open tiles are the diagonal
    /// neighbours other than the one just left, a forced-path tile among them being taken alone.
    /// Returns null when every tile is reachable, every stop with no way on is an END, and an END
    /// can be reached from every state; otherwise the reason.
    /// </summary>
    internal static string? Check(Dictionary<(int x, int y), char> tiles, out int shortest)
    {
        shortest = -1;
        var starts = tiles.Where(kv => kv.Value == 'S').Select(kv => kv.Key).ToList();
        if (starts.Count != 1) return "start count " + starts.Count;
        if (!tiles.Values.Contains('E')) return "no END";
        List<(int, int)> Nb((int x, int y) p)
        {
            var l = new List<(int, int)>();
            foreach (var d in new[] { (1, -1), (-1, -1), (1, 1), (-1, 1) })
            {
                var q = (p.x + d.Item1, p.y + d.Item2);
                if (tiles.ContainsKey(q)) l.Add(q);
            }
            return l;
        }
        foreach (var kv in tiles)
        {
            int deg = Nb(kv.Key).Count;
            if (kv.Value == 'E' && deg != 1) return $"END {kv.Key} has {deg} neighbours";
            if (kv.Value != 'E' && kv.Value != 'S' && deg < 2) return $"dead end at {kv.Key}";
            if (kv.Value == 'S' && deg < 1) return "START alone";
        }
        var none = (-1, -1);
        List<(int, int)> Next((int, int) cur, (int, int) prev)
        {
            var open = Nb(cur).Where(q => q != prev).ToList();
            var forced = open.Where(q => tiles[q] == 'F').ToList();
            return forced.Count > 0 ? new List<(int, int)> { forced[^1] } : open;
        }
        var start = starts[0];
        var seen = new HashSet<((int, int), (int, int))>();
        var queue = new Queue<((int, int) c, (int, int) p, int d)>();
        queue.Enqueue((start, none, 0));
        seen.Add((start, none));
        var edges = new Dictionary<((int, int), (int, int)), List<((int, int), (int, int))>>();
        var reached = new HashSet<(int, int)>();
        while (queue.Count > 0)
        {
            var (c, p, dist) = queue.Dequeue();
            reached.Add(c);
            if (tiles[c] == 'E') { if (shortest < 0) shortest = dist; continue; }
            var next = Next(c, p);
            if (next.Count == 0) return $"walk stops at {c} (from {p})";
            if (next.Contains(start)) return $"walk turns back to START at {c}";
            var outs = new List<((int, int), (int, int))>();
            foreach (var n in next)
            {
                var s = (n, c);
                outs.Add(s);
                if (seen.Add(s)) queue.Enqueue((n, c, dist + 1));
            }
            edges[(c, p)] = outs;
        }
        if (reached.Count != tiles.Count) return $"{tiles.Count - reached.Count} tiles never reached";
        // an END must stay reachable from every state (no endless forced loop)
        var good = new HashSet<((int, int), (int, int))>(seen.Where(s => tiles[s.Item1] == 'E'));
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (var kv in edges)
                if (!good.Contains(kv.Key) && kv.Value.Any(good.Contains)) { good.Add(kv.Key); changed = true; }
        }
        if (good.Count != seen.Count) return "a walk can be trapped away from every END";
        return null;
    }

    // ------------------------------------------------------------------ output

    private static void WriteBoard(Board b, string path)
    {
        using var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int py = 0; py < Height; py++)
            for (int px = 0; px < Width; px++)
                bmp.SetPixel(px, py, Background);
        foreach (var kv in b.Tiles)
        {
            // board (x, y) is read from pixel (width-1-x, y), y counted from the bottom row
            int px = Width - 1 - kv.Key.x;
            int py = Height - 1 - kv.Key.y;
            bmp.SetPixel(px, py, kv.Value switch { 'S' => StartColor, 'E' => EndColor, 'F' => ForcedColor, _ => PlainColor });
        }
        SavePng(bmp, path);
    }

    private static void WriteContactSheet(List<Board> boards, string path)
    {
        const int z = 7, gap = 12, cols = 9;
        int cw = Width * z, ch = Height * z;
        int rows = (boards.Count + cols - 1) / cols;
        try
        {
            SavePicture(path, cols * (cw + gap) + gap, rows * (ch + gap) + gap, c =>
            {
                c.Clear(new SKColor(40, 40, 50));
                for (int i = 0; i < boards.Count; i++)
                {
                    float ox = gap + (i % cols) * (cw + gap), oy = gap + (i / cols) * (ch + gap);
                    using (var bg = FillPaint(Background)) c.DrawRect(ox, oy, cw, ch, bg);
                    foreach (var kv in boards[i].Tiles)
                    {
                        var col = kv.Value switch { 'S' => StartColor, 'E' => EndColor, 'F' => ForcedColor, _ => PlainColor };
                        using var f = FillPaint(col);
                        // drawn as the player sees it (not mirrored), y up
                        c.DrawRect(ox + kv.Key.x * z, oy + (Height - 1 - kv.Key.y) * z, z, z, f);
                    }
                }
            });
        }
        catch (IOException) { }
        foreach (var (b, i) in boards.Select((b, i) => (b, i)))
            Console.WriteLine($"  tile_{i}: {b.Tiles.Count} tiles, shortest walk {b.Shortest}, {b.Recipe}");
    }
}
