using System.Text.Json;
using Backstage.Engine;

namespace Backstage.LookAt;

/// <summary>
/// Contact sheets of the season boards: every map picture read pixel by pixel as the board reads
/// it (tile (x, y) from pixel (width - 1 - x, y), y = 0 the bottom row, markers compared on all
/// four channels) and drawn as a small board of tile pictures on the diagonal grid, START, END
/// and forced-path tiles each marked. Fifteen boards on the first sheet, the rest on the second.
/// </summary>
public static class MapContactScene
{
    public const string SceneName = "MapContactScene";
    public const string SceneName2 = "MapContactScene2";
    public const int MapCount = 25;
    public const int PerSheet = 15;
    public const string MarkersPath = "tile/markers";

    /// <summary>World offset of one grid step in x and in y: the tile plates' top faces are 1.44 x 0.72 units.</summary>
    public static readonly Vector2 GridStep = new(0.8f, 0.4f);

    /// <summary>What a marked pixel makes, by marker index (0 is the background: no tile).</summary>
    public enum TileKind { Start = 1, End = 2, Forced = 3, Plain = 4 }

    public readonly record struct BoardTile(int x, int y, TileKind kind);

    /// <summary>Tint that marks a forced-path tile on the plain tile picture.</summary>
    public static readonly Color ForcedTint = new(1f, 0.78f, 0.3f, 1f);

    private const int Columns = 3, Rows = 5;
    private const float CellW = 2.4f, CellH = 2.56f, LabelH = 0.3f;

    public static void Build(Scene scene) => BuildSheet(0, PerSheet, SceneName);
    public static void Build2(Scene scene) => BuildSheet(PerSheet, MapCount - PerSheet, SceneName2);

    /// <summary>
    /// The five marker colours from tile/markers.json in marker order (background, start, end,
    /// forced, plain), alpha 255; null (logged) when the file is missing or a colour is unreadable.
    /// </summary>
    public static Color32[]? LoadMarkers()
    {
        string? file = Resources.FilePath(MarkersPath, "json");
        if (file == null)
        {
            Log.Error($"contact sheet: {MarkersPath}.json is missing");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var keys = new[] { "background", "start", "end", "forced", "plain" };
            var result = new Color32[keys.Length];
            for (int i = 0; i < keys.Length; i++)
            {
                string? text = doc.RootElement.TryGetProperty(keys[i], out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                // a marker is an opaque colour: "#RRGGBB"
                if (text == null || text.TrimStart('#').Length != 6 || !Color.TryParseHtml(text, out var c))
                {
                    Log.Error($"contact sheet: {MarkersPath}.json has no readable '{keys[i]}' colour");
                    return null;
                }
                result[i] = c;
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error($"contact sheet: {MarkersPath}.json could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The tiles of one map picture, column by column: pixel (width - 1 - x, y) is tile (x, y).
    /// A transparent pixel, the background colour or a colour that is no marker makes no tile.
    /// </summary>
    public static List<BoardTile> ReadBoard(Texture map, Color32[] markers)
    {
        var tiles = new List<BoardTile>();
        for (int x = 0; x < map.width; x++)
            for (int y = 0; y < map.height; y++)
            {
                var p = map.GetPixel32(map.width - 1 - x, y);
                if (p.a == 0 || p == markers[0]) continue;
                for (int m = 1; m < markers.Length; m++)
                    if (p == markers[m]) { tiles.Add(new BoardTile(x, y, (TileKind)m)); break; }
            }
        return tiles;
    }

    /// <summary>Drawing order of a tile: nearer rows (lower y) and lower x in front.</summary>
    public static int SortingOrderOf(int x, int y) => 150 - x - 2 * y;

    private static void BuildSheet(int first, int count, string sceneName)
    {
        ContactScenes.ScreenCamera(new Color(0.11f, 0.13f, 0.2f, 1f));
        var canvas = UiFactory.Canvas("Labels", 10);
        var markers = LoadMarkers();
        var pictures = new Dictionary<TileKind, Sprite?>
        {
            [TileKind.Start] = Resources.LoadSprite("tile/start"),
            [TileKind.End] = Resources.LoadSprite("tile/end"),
            [TileKind.Forced] = Resources.LoadSprite("tile/plain"),
            [TileKind.Plain] = Resources.LoadSprite("tile/plain"),
        };
        foreach (var kv in pictures)
            if (kv.Value == null) Log.Warn($"contact sheet: the tile picture for {kv.Key} tiles is missing");

        int boards = 0, tiles = 0;
        int width = 0, height = 0;
        for (int k = 0; k < count && markers != null; k++)
        {
            int index = first + k;
            string path = "tile/tile_" + index;
            var map = Resources.LoadTexture(path);
            if (map == null)
            {
                Log.Warn($"contact sheet: map picture {path} is missing");
                continue;
            }
            if (width == 0) { width = map.width; height = map.height; }
            else if (map.width != width || map.height != height)
                Log.Warn($"contact sheet: {path} is {map.width} x {map.height}, the first map {width} x {height}");

            var board = ReadBoard(map, markers);
            int col = k % Columns, row = k / Columns;
            var cellCentre = new Vector2((col + 0.5f) * CellW, Screen.height / 100f - (row + 0.5f) * CellH);
            PlaceBoard(path, board, map.width, map.height, cellCentre, pictures);
            int starts = board.Count(t => t.kind == TileKind.Start), ends = board.Count(t => t.kind == TileKind.End);
            ContactScenes.Label(canvas, $"tile_{index}  {board.Count}칸  END {ends}" + (starts == 1 ? "" : $"  START {starts}!"),
                new Vector2(cellCentre.x * 100f, (cellCentre.y + CellH / 2 - LabelH / 2) * 100f), new Vector2(CellW * 100f - 8, LabelH * 100f),
                16, starts == 1 ? new Color(0.92f, 0.92f, 1f, 1f) : new Color(1f, 0.45f, 0.45f, 1f));
            boards++;
            tiles += board.Count;
        }
        Log.Info($"contact sheet {sceneName}: {boards} boards, {tiles} tiles");
    }

    /// <summary>One board under its own object, scaled to fit the sheet cell below its label.</summary>
    private static void PlaceBoard(string name, List<BoardTile> board, int mapW, int mapH, Vector2 cellCentre, Dictionary<TileKind, Sprite?> pictures)
    {
        // the board's frame in grid units: every cell's plate (1.6 units square) fits inside
        float x0 = -0.8f, x1 = GridStep.x * (mapW - 1) + 0.8f;
        float y0 = -0.8f, y1 = GridStep.y * (mapH - 1) + 0.8f;
        float fw = x1 - x0, fh = y1 - y0;
        float areaW = CellW - 0.1f, areaH = CellH - LabelH - 0.06f;
        float s = MathF.Min(areaW / fw, areaH / fh);
        var centre = new Vector2(cellCentre.x, cellCentre.y - LabelH / 2);

        var root = new GameObject(name[(name.LastIndexOf('/') + 1)..]);
        root.transform.localPosition = new Vector3(centre.x - s * (x0 + x1) / 2, centre.y - s * (y0 + y1) / 2, 0);
        root.transform.localScale = new Vector3(s, s, 1);
        ContactScenes.Panel("Frame", root.transform, new Vector2((x0 + x1) / 2, (y0 + y1) / 2), new Vector2(fw, fh),
            new Color(0.2f, 0.25f, 0.36f, 1f), -1000);
        foreach (var t in board)
        {
            var go = new GameObject("Tile");
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = new Vector3(GridStep.x * t.x, GridStep.y * t.y, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = pictures[t.kind];
            r.color = t.kind == TileKind.Forced ? ForcedTint : Color.white;
            r.sortingOrder = SortingOrderOf(t.x, t.y);
        }
    }
}
