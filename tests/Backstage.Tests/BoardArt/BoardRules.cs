using System.Text.Json;
using StbImageSharp;

namespace Backstage.Tests.BoardArt;

/// <summary>
/// Reads a season board picture the way the board does (tile (x, y) = pixel (width-1-x, y), y = 0
/// the bottom row, exact colour match against the five markers) and checks it against the walk:
/// tiles join diagonally, the walk never steps back onto the tile it just left, a forced-path tile
/// among the open tiles is taken alone (the last one met in board order), and a walk with no open
/// tile ends where it stands.
/// </summary>
internal static class BoardRules
{
    public const char Start = 'S', End = 'E', Forced = 'F', Plain = 'P';

    public static string AssetsRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Backstage.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "assets");
    }

    public sealed record Markers(uint Background, uint Start, uint End, uint Forced, uint Plain);

    public static Markers LoadMarkers(string assetsRoot)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(assetsRoot, "tile", "markers.json")));
        uint C(string key)
        {
            string s = doc.RootElement.GetProperty(key).GetString()!;
            Assert.Matches("^#[0-9A-Fa-f]{6}$", s);
            return (Convert.ToUInt32(s.Substring(1), 16) << 8) | 0xFF;
        }
        return new Markers(C("background"), C("start"), C("end"), C("forced"), C("plain"));
    }

    public sealed class Board
    {
        public int Width, Height;
        /// <summary>Tiles in the order the board builds its events: x outer, y inner.</summary>
        public readonly List<(int x, int y)> Order = new();
        public readonly Dictionary<(int x, int y), char> Tiles = new();
    }

    public static Board Decode(byte[] png, Markers m, List<string> errors)
    {
        var img = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        var b = new Board { Width = img.Width, Height = img.Height };
        uint Pixel(int px, int yUp)
        {
            int row = img.Height - 1 - yUp; // decoded rows run top to bottom
            int i = (row * img.Width + px) * 4;
            var d = img.Data;
            return ((uint)d[i] << 24) | ((uint)d[i + 1] << 16) | ((uint)d[i + 2] << 8) | d[i + 3];
        }
        for (int x = 0; x < b.Width; x++)
            for (int y = 0; y < b.Height; y++)
            {
                uint p = Pixel(b.Width - 1 - x, y);
                if ((p & 0xFF) == 0 || p == m.Background) continue;
                char k;
                if (p == m.Start) k = Start;
                else if (p == m.End) k = End;
                else if (p == m.Forced) k = Forced;
                else if (p == m.Plain) k = Plain;
                else { errors.Add($"pixel for tile ({x},{y}) has colour #{p:X8}, no marker"); continue; }
                b.Tiles[(x, y)] = k;
                b.Order.Add((x, y));
            }
        return b;
    }

    /// <summary>Builds a board from rows of text, top row first: '.' nothing, S E F P tiles.</summary>
    public static Board FromText(params string[] rows)
    {
        var b = new Board { Width = rows[0].Length, Height = rows.Length };
        for (int x = 0; x < b.Width; x++)
            for (int y = 0; y < b.Height; y++)
            {
                char c = rows[b.Height - 1 - y][x];
                if (c == '.') continue;
                b.Tiles[(x, y)] = c;
                b.Order.Add((x, y));
            }
        return b;
    }

    private static readonly (int dx, int dy)[] Diagonals = { (1, -1), (-1, -1), (1, 1), (-1, 1) };

    private static List<(int x, int y)> Neighbours(Board b, (int x, int y) p) =>
        Diagonals.Select(d => (p.x + d.dx, p.y + d.dy)).Where(b.Tiles.ContainsKey).ToList();

    /// <summary>The tiles a walk standing on cur, having come from prev, may go to next.</summary>
    public static List<(int x, int y)> Open(Board b, (int x, int y) cur, (int x, int y) prev)
    {
        var cand = Neighbours(b, cur);
        var result = new List<(int x, int y)>();
        (int x, int y)? forced = null;
        foreach (var e in b.Order) // board events in list order
        {
            if (e == prev || !cand.Contains(e)) continue;
            if (b.Tiles[e] == Forced) forced = e;
            else if (forced == null) result.Add(e);
        }
        return forced != null ? new List<(int x, int y)> { forced.Value } : result;
    }

    /// <summary>Every rule a season board must keep; empty when the board is sound.</summary>
    public static List<string> Validate(Board b)
    {
        var errors = new List<string>();
        var starts = b.Tiles.Where(t => t.Value == Start).Select(t => t.Key).ToList();
        if (starts.Count != 1) { errors.Add($"{starts.Count} START tiles"); return errors; }
        if (!b.Tiles.ContainsValue(End)) errors.Add("no END tile");
        foreach (var (p, k) in b.Tiles)
        {
            int n = Neighbours(b, p).Count;
            if (k == End && n != 1) errors.Add($"END {p} has {n} neighbours");
            if (k != End && k != Start && n < 2) errors.Add($"dead end at {p}");
            if (k == Start && n == 0) errors.Add("START has no neighbour");
        }
        if (errors.Count > 0) return errors;

        var none = (-1, -1);
        var states = new HashSet<((int, int) cur, (int, int) prev)>();
        var moves = new Dictionary<((int, int), (int, int)), List<((int, int), (int, int))>>();
        var todo = new Stack<((int, int), (int, int))>();
        todo.Push((starts[0], none));
        states.Add((starts[0], none));
        while (todo.Count > 0)
        {
            var s = todo.Pop();
            if (b.Tiles[s.Item1] == End) continue; // the season ends here
            var open = Open(b, s.Item1, s.Item2);
            if (open.Count == 0) { errors.Add($"a walk reaching {s.Item1} from {s.Item2} is stuck there"); continue; }
            if (open.Contains(starts[0])) errors.Add($"a walk at {s.Item1} from {s.Item2} may turn back onto START");
            var next = open.Select(o => (o, s.Item1)).ToList();
            moves[s] = next;
            foreach (var n in next) if (states.Add(n)) todo.Push(n);
        }
        var reached = states.Select(s => s.cur).ToHashSet();
        foreach (var p in b.Tiles.Keys.Where(p => !reached.Contains(p))) errors.Add($"tile {p} is never reached from START");

        var canFinish = states.Where(s => b.Tiles[s.cur] == End).ToHashSet();
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var (s, next) in moves)
                if (!canFinish.Contains(s) && next.Any(canFinish.Contains)) { canFinish.Add(s); grew = true; }
        }
        foreach (var s in states.Where(s => !canFinish.Contains(s)).Take(3))
            errors.Add($"a walk at {s.cur} from {s.prev} can never reach an END");
        return errors;
    }
}
