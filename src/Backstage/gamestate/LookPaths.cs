using System.Globalization;
using Backstage.Engine;

namespace Backstage.GameState;

/// <summary>
/// Where each part of an idol's look lives under "actor/": the sheet (or single picture) and
/// the cell a look index picks. Hair and tail sheets hold 30 cells, eye and eyebrow sheets 32,
/// mouth sheets 80; the first sheet of every part is number 1. The figures, the trait service's
/// look getters, the shop and the appearance room all go through here, so they never disagree.
/// </summary>
public static class LookPaths
{
    public const int HairCells = 30;
    public const int EyeCells = 32;
    public const int MouthCells = 80;

    /// <summary>A sheet and a cell in it.</summary>
    public readonly record struct Cell(string Sheet, int Index);

    public const string HappyEye = "actor/happy_eye";
    public const string HappyMouth = "actor/happy_mouth";
    public const string SadEye = "actor/sad_eye";
    public const string SadMouth = "actor/sad_mouth";

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sheet number and cell of an index; null for a negative index (which names no part).</summary>
    private static (int sheet, int cell)? Split(int index, int perSheet)
    {
        if (index < 0) return null;
        return (index / perSheet + 1, index % perSheet);
    }

    public static Cell? Hair(bool isMan, int hair) =>
        Split(hair, HairCells) is var (n, c) ? new Cell("actor/hair" + Num(n) + (isMan ? "_m" : "_w"), c) : null;

    /// <summary>The hair tail; -1 (or any negative index) is no tail.</summary>
    public static Cell? HairTail(int hairTail) =>
        Split(hairTail, HairCells) is var (n, c) ? new Cell("actor/hairtail" + Num(n), c) : null;

    public static Cell? Eye(bool isMan, int eye) =>
        Split(eye, EyeCells) is var (n, c) ? new Cell("actor/eyeSet" + Num(n) + (isMan ? "" : "_w"), c) : null;

    /// <summary>The eyebrow always follows the eye index.</summary>
    public static Cell? EyeBrow(bool isMan, int eye) =>
        Split(eye, EyeCells) is var (n, c) ? new Cell("actor/eyebow" + Num(n) + (isMan ? "" : "_w"), c) : null;

    public static Cell? Mouth(int mouth) =>
        Split(mouth, MouthCells) is var (n, c) ? new Cell("actor/mouth" + Num(n), c) : null;

    public static string Face(int face) => "actor/faceSet" + Num(face);

    public static string Body(bool isMan) => isMan ? "actor/body1" : "actor/body2";

    public static string Outfit(bool isMan, int outfit) => (isMan ? "actor/M_outfit" : "actor/W_outfit") + Num(outfit);

    /// <summary>The front layer of the outfit over the body: men share one whatever the outfit.</summary>
    public static string BodyFront(bool isMan, int outfit) => isMan ? "actor/front_M_outfit0" : "actor/front_W_outfit" + Num(outfit);

    /// <summary>The sprite of a cell; null when the sheet is missing or the cell lies beyond it.</summary>
    public static Sprite? Load(Cell? cell)
    {
        if (cell is not { } c || c.Index < 0) return null;
        var cells = Resources.LoadAll(c.Sheet);
        return c.Index < cells.Length ? cells[c.Index] : null;
    }

    /// <summary>A single picture; null when there is none.</summary>
    public static Sprite? LoadPicture(string path) => Resources.LoadSprite(path);

    /// <summary>A uniformly drawn cell of a sheet (the emotion faces); null for a missing or empty sheet.</summary>
    public static Sprite? RandomCell(string sheet)
    {
        var cells = Resources.LoadAll(sheet);
        return cells.Length == 0 ? null : cells[Rand.Range(0, cells.Length)];
    }
}
