using System.Text.Json;
using StbImageSharp;

namespace Backstage.Tests.Art;

/// <summary>Reads the committed art the way the engine does: pictures, sheets (cells in stored order) and controllers.</summary>
internal static class ArtAssets
{
    public static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Backstage.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "assets");
    }

    public static string File_(string resPath, string ext) => Path.Combine(Root(), resPath + ext);

    public static bool Exists(string resPath, string ext = ".png") => File.Exists(File_(resPath, ext));

    public sealed record Cell(string Name, int X, int Y, int W, int H, double Px, double Py);

    /// <summary>The cells of a sheet, or an empty list when it has no sheet file.</summary>
    public static List<Cell> Cells(string resPath)
    {
        string file = File_(resPath, ".sheet.json");
        if (!File.Exists(file)) return new List<Cell>();
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("cells").EnumerateArray().Select(c => new Cell(
            c.GetProperty("name").GetString()!, c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32(),
            c.GetProperty("w").GetInt32(), c.GetProperty("h").GetInt32(), c.GetProperty("px").GetDouble(), c.GetProperty("py").GetDouble())).ToList();
    }

    static readonly Dictionary<string, ImageResult> _images = new();

    public static ImageResult Image(string resPath)
    {
        lock (_images)
        {
            if (_images.TryGetValue(resPath, out var img)) return img;
            using var s = File.OpenRead(File_(resPath, ".png"));
            img = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
            _images[resPath] = img;
            return img;
        }
    }

    /// <summary>Number of pixels with some alpha inside a rectangle (top-left origin).</summary>
    public static int Opaque(ImageResult img, int x, int y, int w, int h)
    {
        int n = 0;
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                if (img.Data[(j * img.Width + i) * 4 + 3] > 0) n++;
        return n;
    }

    public static JsonElement Json(string resPath, string ext)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(File_(resPath, ext)));
        return doc.RootElement.Clone();
    }

    /// <summary>Hair, tail and outfit picture ids of the shop table (type 1 outfits, type 2 hairs).</summary>
    public static List<(int type, int picID, int subPicID, bool isMan)> ShopPictures()
    {
        string file = Path.Combine(Root(), "starinfo.txt");
        var rows = new List<(int, int, int, bool)>();
        if (File.Exists(file))
        {
            foreach (var line in File.ReadAllText(file).Split('\n').Skip(1))
            {
                var f = line.Split(',');
                if (f.Length != 8 || f[0].Trim() == "") continue;
                int N(int i) => int.TryParse(f[i].Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
                if (N(1) is 1 or 2) rows.Add((N(1), N(2), N(3), N(5) == 1));
            }
        }
        if (rows.Count == 0)
        {
            // without the table, the agreed picture ids: 16 hairs and 16 outfits of each sex, tails 0..9
            for (int i = 0; i < 16; i++)
            {
                rows.Add((2, i, -1, true)); rows.Add((2, i, i < 10 ? i : -1, false));
                rows.Add((1, i, -1, true)); rows.Add((1, i, -1, false));
            }
        }
        return rows;
    }
}
