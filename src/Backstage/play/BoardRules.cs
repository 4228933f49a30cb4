using System.Text.Json;
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Play;

/// <summary>What the board reads a map from: a picture's pixels, (0, 0) the lower-left.</summary>
public interface IPixelSource
{
    int width { get; }
    int height { get; }
    Color32 GetPixel32(int x, int y);
}

/// <summary>A map picture as a pixel source.</summary>
public sealed class TexturePixels : IPixelSource
{
    private readonly Texture _tex;
    public TexturePixels(Texture tex) { _tex = tex; }
    public int width => _tex.width;
    public int height => _tex.height;
    public Color32 GetPixel32(int x, int y) => _tex.GetPixel32(x, y);
}

/// <summary>
/// The board's rules without any drawing: how a map picture becomes tiles, how a tile's content
/// is rolled for a season design, its sub-level, its drawing order and its animation slot.
/// </summary>
public static class BoardRules
{
    public const int MarkerBackground = 0, MarkerStart = 1, MarkerEnd = 2, MarkerForced = 3, MarkerPlain = 4;

    /// <summary>The five marker colours (background, start, end, forced path, plain) from tile/markers.json; opaque.</summary>
    public static Color32[] LoadMarkers()
    {
        var fallback = new Color32[]
        {
            new(0x26, 0x32, 0x4A, 255), new(0x30, 0xE0, 0x60, 255), new(0xF0, 0x40, 0x40, 255),
            new(0xFF, 0xD0, 0x20, 255), new(0xFF, 0xFF, 0xFF, 255),
        };
        string? file = Resources.FilePath("tile/markers", "json");
        if (file == null) return fallback;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var keys = new[] { "background", "start", "end", "forced", "plain" };
            var result = new Color32[keys.Length];
            for (int i = 0; i < keys.Length; i++)
            {
                string? text = doc.RootElement.TryGetProperty(keys[i], out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                if (text == null || !Color.TryParseHtml(text, out var c)) return fallback;
                result[i] = c;
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Warn("board markers could not be read: " + e.Message);
            return fallback;
        }
    }

    /// <summary>The pixel of tile (x, y): the picture is read mirrored left to right.</summary>
    public static Color32 PixelOf(IPixelSource map, int x, int y) => map.GetPixel32(map.width - 1 - x, y);

    /// <summary>
    /// The marker a pixel matches on all four channels (1 start, 2 end, 3 forced, 4 plain), or -1
    /// for no tile: a transparent pixel, the background or a colour that is no marker.
    /// </summary>
    public static int Classify(Color32 p, Color32[] markers)
    {
        if (p.a == 0) return -1;
        if (markers.Length > 0 && p == markers[MarkerBackground]) return -1;
        for (int m = 1; m < markers.Length; m++)
            if (p == markers[m]) return m;
        return -1;
    }

    /// <summary>Is tile (x, y) a forced-path tile of this map?</summary>
    public static bool IsForced(IPixelSource? map, Color32[] markers, int x, int y)
    {
        if (map == null || markers.Length <= MarkerForced) return false;
        if (x < 0 || y < 0 || x >= map.width || y >= map.height) return false;
        return PixelOf(map, x, y) == markers[MarkerForced];
    }

    /// <summary>Drawing order of a tile: nearer rows (lower y) and lower x in front.</summary>
    public static int SortingOrderOf(int x, int y) => 150 - x - 2 * y;

    // ---- content of a tile ----

    /// <summary>The work kinds a design's boards draw from, in order; an entry's weight is its count. Null for a design outside 0..7.</summary>
    public static WORK_TPYE[]? DesignList(GAME_DESIGN design)
    {
        const WORK_TPYE A = WORK_TPYE.WORK_ALBUM, S = WORK_TPYE.WORK_SHOW, P = WORK_TPYE.WORK_PROMOTION, B = WORK_TPYE.WORK_BUSINESS,
            H = WORK_TPYE.WORK_TEAM_HARD, C = WORK_TPYE.WORK_CHAT, V = WORK_TPYE.WORK_IDOL_VISIT, R = WORK_TPYE.WORK_REST;
        return design switch
        {
            GAME_DESIGN.DESIGN_HP => new[] { R, R, R, R, R, S, B, P, H, C, V },
            GAME_DESIGN.DESIGN_WORK => new[] { R, S, B, P, H, C, V, S, B, P, H, C, V },
            GAME_DESIGN.DESIGN_ALBUM => new[] { A, A, A, A, R, S, B, P, H, C, V, H },
            GAME_DESIGN.DESIGN_SHOW => new[] { S, S, S, S, S, B, P, H, C, V, H, R },
            GAME_DESIGN.DESIGN_PR => new[] { P, P, P, P, S, B, P, H, C, V, H, R },
            GAME_DESIGN.DESIGN_BUSINESS => new[] { B, V, B, V, B, V, B, V, S, B, P, H, C, V, H, R },
            GAME_DESIGN.DESIGN_HARD => new[] { H, H, H, H, H, S, B, P, H, C, V, H, R },
            GAME_DESIGN.DESIGN_CMU => new[] { C, C, C, C, C, S, B, P, H, C, V, H, R, R },
            _ => null,
        };
    }

    /// <summary>
    /// A work tile's BP value is its kind's BP cost at the group's level, counted in tenths: the
    /// result of a show, business or visit work pays back 7 % of it per rating reached.
    /// </summary>
    public const float CostBPScale = 10f;

    /// <summary>A work kind drawn from the design's list (rest for a design without one).</summary>
    public static Tile_TYPES GetDesignToTile(GAME_DESIGN design)
    {
        var list = DesignList(design);
        if (list == null) return Tile_TYPES.TILE_REST;
        return (Tile_TYPES)(int)list[Rand.Range(0, list.Length)];
    }

    /// <summary>
    /// A work tile's sub-level: hard practice draws one of its seven subjects; any other kind draws
    /// among the sub-kinds whose threshold the group's level passes (0 when none does).
    /// </summary>
    public static int GetRandomLvWork(GameManager hub, WORK_TPYE type)
    {
        var table = hub.lvWork_lock;
        if (table == null || !table.TryGetValue(type, out var thresholds)) return 0;
        if (type == WORK_TPYE.WORK_TEAM_HARD) return Rand.Range(0, 7);
        int level = hub.GetWorkLV(hub.basedata?.selGroup_Index ?? -1, type);
        int count = 0;
        foreach (int t in thresholds) if (level > t) count++;
        return count == 0 ? 0 : Rand.Range(0, count);
    }

    /// <summary>Rolls what an ordinary tile holds: a work (70 %), a talk or relation event (15 %), a reward (10 %) or nothing.</summary>
    public static void MakeTileType(GameManager hub, EventObject obj, GAME_DESIGN design)
    {
        float r = Rand.Range(0f, 100f);
        if (r < 70f)
        {
            var kind = GetDesignToTile(design);
            obj.tileType = kind;
            obj.worktype = (WORK_TPYE)(int)kind;
            obj.lvWORK = GetRandomLvWork(hub, obj.worktype);
            obj.scheduleID = hub.GetScheduleID(obj.worktype, obj.lvWORK);
            obj.costBP = hub.getCostBP(obj.worktype) * CostBPScale;
            obj.stype = SCHEDULE_TPYE.TPYE_WORK;
        }
        else if (r < 85f)
        {
            obj.tileType = Rand.Range(0, 2) == 0 ? Tile_TYPES.TILE_EVENT_TALK : Tile_TYPES.TILE_EVENT_RELATION;
            obj.stype = SCHEDULE_TPYE.TYPE_EVENTS;
        }
        else if (r < 95f)
        {
            obj.tileType = (Tile_TYPES)((int)Tile_TYPES.TILE_BP + Rand.Range(0, 4));
            obj.stype = SCHEDULE_TPYE.TPYE_REWARD;
        }
        else
        {
            obj.tileType = Tile_TYPES.TILE_NONE;
            obj.stype = SCHEDULE_TPYE.TYPE_ETC;
        }
    }

    /// <summary>
    /// Every tile of a map, built in memory in board order (x outer, y inner): START and END as
    /// they are marked, the other marked tiles with their content rolled. <paramref name="atFirstTile"/>
    /// runs once, at the first pixel that is neither transparent nor background (before that
    /// pixel's tile and every later tile roll their content): the season's main idol is drawn
    /// there. The START tile is reported through <paramref name="start"/> ((-1, -1) when the map has none).
    /// </summary>
    public static List<EventObject> BuildEvents(GameManager hub, IPixelSource map, Color32[] markers, GAME_DESIGN design, int idWidth,
        out (int x, int y) start, Action? atFirstTile = null)
    {
        var list = new List<EventObject>();
        start = (-1, -1);
        for (int x = 0; x < map.width; x++)
            for (int y = 0; y < map.height; y++)
            {
                var pixel = PixelOf(map, x, y);
                if (pixel.a == 0 || (markers.Length > 0 && pixel == markers[MarkerBackground])) continue;
                if (atFirstTile != null)
                {
                    atFirstTile();
                    atFirstTile = null;
                }
                int m = Classify(pixel, markers);
                if (m < 0) continue;
                var ev = new EventObject { eventID = x + y * idWidth, positionX = x, positionY = y };
                switch (m)
                {
                    case MarkerStart:
                        ev.tileType = Tile_TYPES.TILE_START;
                        ev.stype = SCHEDULE_TPYE.TYPE_ETC;
                        start = (x, y);
                        break;
                    case MarkerEnd:
                        ev.tileType = Tile_TYPES.TILE_END;
                        ev.stype = SCHEDULE_TPYE.TYPE_ETC;
                        break;
                    default:
                        MakeTileType(hub, ev, design);
                        break;
                }
                list.Add(ev);
            }
        return list;
    }

    /// <summary>The animator-controller slot of a schedule id (-1 outside the table: the controller stays).</summary>
    public static int AnimationSlot(int sid) => sid switch
    {
        >= 0 and <= 8 => sid,
        9 => 20,
        >= 10 and <= 16 => sid - 1,
        17 => 16,
        18 or 20 => 17,
        19 or 21 or 22 or 23 => 18,
        24 => 19,
        25 => 21,
        26 => 2,
        27 => 22,
        28 => 14,
        29 => 23,
        30 => 24,
        31 => 25,
        32 => 26,
        _ => -1,
    };
}
