using System.Globalization;
using Backstage.Engine;

namespace Backstage.GameState;

/// <summary>
/// The shop's articles (hairs, outfits and the two slot upgrades) and what the player owns. Each
/// scene that needs them carries one: on creation it reads the shop file, appends the articles of
/// the shop table that the file does not hold yet (the file holds the table's first rows, by
/// position), saves, and builds the lists of owned hairs, hair tails and outfits from which new
/// idols get their look.
/// </summary>
public class ShopManager : Component
{
    public string baseName = "zrShop.dat";
    public string text_shop = "starinfo";
    public List<ShopItem> list_shopItem = new();
    public int maxface = 1;
    public int maxeye_M = 32;
    public int maxeye_W = 33;
    public int maxMouth = 60;
    public List<int> listHairM = new();
    public List<int> listHairF = new();
    public List<int> listHairT = new();
    public List<int> listOutfits_M = new();
    public List<int> listOutfits_F = new();
    public bool isInit;

    private const int TableColumns = 8;

    protected override void Awake()
    {
        LoadFileData();
        LoadItemData();
        InitBuyShopItem();
    }

    /// <summary>Reads the shop file into the article list; false (the list left empty) when it could not be read.</summary>
    public bool LoadFileData()
    {
        InitList();
        var outcome = SaveFile.TryRead<List<ShopItem>>(baseName, out var items);
        switch (outcome)
        {
            case LoadOutcome.Loaded:
                list_shopItem = items ?? new List<ShopItem>();
                SaveRepair.RepairShop(list_shopItem, Resources.LoadText(text_shop), baseName);
                return true;
            case LoadOutcome.Unreadable:
                // not damaged, only out of reach for now: the file is left alone, and no save replaces it
                Log.Warn("shop file " + baseName + " could not be read; it is left as it is and the articles are shown unbought");
                return false;
            case LoadOutcome.Failed:
                // The articles are rebuilt from the table, unbought. The unreadable file is kept
                // beside the new one on the next save, so its purchases can still be recovered.
                Log.Warn("shop file " + baseName + " could not be read; the articles are rebuilt unbought from the shop table");
                return false;
            default:
                return true;
        }
    }

    /// <summary>Appends the table rows after the ones the file already holds, then saves; a malformed row ends the merge without a save.</summary>
    /// <remarks>
    /// The shop file knows its articles only by their position in the table, so rows of "starinfo" are
    /// only ever appended at its end: never reordered, removed or inserted between others.
    /// </remarks>
    public void LoadItemData()
    {
        string? text = Resources.LoadText(text_shop);
        if (text != null)
        {
            string[] lines = TableText.Lines(text);
            if (TableText.CharacterFault(lines, text_shop) is string damaged)
            {
                Log.Error(damaged + "; the shop table is not merged");
                return;
            }
            int held = list_shopItem.Count;
            if (lines.Length - held >= 2)
            {
                for (int i = held + 1; i < lines.Length; i++)
                {
                    string[] f = lines[i].Split(',');
                    if (f.Length != TableColumns || f[0].Length == 0)
                    {
                        if (LostRows(lines, i) is string lost) Log.Warn(lost);
                        return;
                    }
                    if (RowFault(f, i) is string fault)
                    {
                        Log.Error(fault + "; the shop table is not merged further");
                        return;
                    }
                    list_shopItem.Add(ParseRow(f));
                }
            }
        }
        else Log.Error($"[tables] {text_shop}: the table is missing from the resources ({text_shop}.txt)");
        SaveShopItem();
    }

    /// <summary>
    /// Checks the shop table as start-up does with the other tables: null when it is sound, else the
    /// fault naming the file and line (missing, not clean UTF-8 text, no header line, no rows, a number out of range).
    /// </summary>
    public static string? CheckTable(string? text, string name = "starinfo")
    {
        if (text == null) return $"[tables] {name}: the table is missing from the resources ({name}.txt)";
        string[] lines = TableText.Lines(text);
        if (TableText.CharacterFault(lines, name) is string damaged) return damaged;
        if (TableText.HeaderMissing(lines[0], TableColumns, 0))
            return $"[tables] {name}.txt line 1: a data row where the header line should be (the header is missing)";
        int rows = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            string[] f = lines[i].Split(',');
            if (f.Length != TableColumns || f[0].Length == 0)
            {
                if (LostRows(lines, i, name) is string lost) Log.Warn(lost);
                break;
            }
            if (RowFault(f, i, name) is string fault) return fault;
            rows++;
        }
        return rows == 0 ? $"[tables] {name}.txt: the table holds no rows" : null;
    }

    /// <summary>The warning for a malformed line that ends the table while rows follow it; null when only empty lines follow.</summary>
    private static string? LostRows(string[] lines, int at, string name = "starinfo")
    {
        for (int j = at + 1; j < lines.Length; j++)
            if (lines[j].Length > 0)
                return $"[tables] {name}.txt line {at + 1} (data row {at}): {lines[at].Split(',').Length} fields where {TableColumns} are expected" +
                       " or an empty first field; the table ends there and the rows after it are ignored";
        return null;
    }

    /// <summary>A number too large for its column is a fault (a word still reads as 0).</summary>
    private static string? RowFault(string[] f, int line, string name = "starinfo")
    {
        for (int c = 0; c < f.Length; c++)
            if (TableText.OutOfRange(f[c]))
                return $"[tables] {name}.txt line {line + 1} (data row {line}), column {c} (from 0): '{f[c]}' is out of range";
        return null;
    }

    // Table columns: shopID, type, picID, subPicID, costStar, isMan, isBuy, isUpdate.
    private static ShopItem ParseRow(string[] f) => new()
    {
        shopID = Whole(f[0]),
        _type = (SHOP_TYPE)Whole(f[1]),
        picID = Whole(f[2]),
        subPicID = Whole(f[3]),
        costStar = Whole(f[4]),
        isMan = Whole(f[5]) == 1,
        isBuy = Whole(f[6]) == 1,
        isUpdate = Whole(f[7]) == 1,
    };

    private static int Whole(string s) =>
        int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    /// <summary>Builds the owned lists from the bought hairs and outfits, in article order.</summary>
    public void InitBuyShopItem()
    {
        listHairM = new List<int>();
        listHairF = new List<int>();
        listHairT = new List<int>();
        listOutfits_M = new List<int>();
        listOutfits_F = new List<int>();
        foreach (var item in list_shopItem)
        {
            if (!item.isBuy) continue;
            if (item._type == SHOP_TYPE.TPYE_OUTFITS)
            {
                (item.isMan ? listOutfits_M : listOutfits_F).Add(item.picID);
            }
            else if (item._type == SHOP_TYPE.TPYE_HAIRS)
            {
                if (item.isMan) listHairM.Add(item.picID);
                else
                {
                    listHairF.Add(item.picID);
                    listHairT.Add(item.subPicID);
                }
            }
        }
    }

    /// <summary>Writes the whole article list to the shop file; true when written (a failure is logged and told to the player, the old file stays).</summary>
    public bool SaveShopItem() => SaveFile.Write(baseName, list_shopItem);

    /// <summary>The save-folder path of a file name.</summary>
    public string pathforFilename(string filename) => SaveFile.PathFor(filename);

    /// <summary>Empties the article list (or makes it).</summary>
    public void InitList()
    {
        if (list_shopItem == null) list_shopItem = new List<ShopItem>();
        else list_shopItem.Clear();
    }

    /// <summary>Sets a look's hair tail from its hair: the tail of the first hair article with that picture, -1 when none has one.</summary>
    public void AutoHairTail(IdentityObj obj)
    {
        obj.hair_Tail = -1;
        foreach (var item in list_shopItem)
        {
            if (item._type == SHOP_TYPE.TPYE_HAIRS && item.picID == obj.hair && item.subPicID != -1)
            {
                obj.hair_Tail = item.subPicID;
                return;
            }
        }
    }

    /// <summary>
    /// A random look for a new idol from the owned parts: face, hair (and a woman's tail), eyes and
    /// matching brows, outfit, mouth, hair and outfit tints, skin tint from the hub's palette.
    /// A part whose owned list is empty is left as it was (logged).
    /// </summary>
    public void RollRandomLook(IdentityObj obj, IdolObject idol)
    {
        obj.face = Rand.Range(0, maxface);
        List<int> outfits;
        int eyeRange;
        if (idol.isMan)
        {
            if (Draw(listHairM, "men's hairs") is int h) obj.hair = h;
            eyeRange = maxeye_M;
            outfits = listOutfits_M;
        }
        else
        {
            if (Draw(listHairF, "women's hairs") is int h) obj.hair = h;
            AutoHairTail(obj);
            eyeRange = maxeye_W;
            outfits = listOutfits_F;
        }
        obj.eye = Rand.Range(0, eyeRange);
        if (Draw(outfits, idol.isMan ? "men's outfits" : "women's outfits") is int o) obj.outfit = o;
        obj.eyeBow = obj.eye;
        obj.mouth = Rand.Range(0, maxMouth);
        obj.hair_Color = new[] { Rand.Value, Rand.Value, Rand.Value };
        obj.outfit_Color = new[] { Rand.Value, Rand.Value, Rand.Value };
        var palette = GameManager.instance?.faceColor;
        if (palette == null || palette.Length == 0)
        {
            Log.Warn("look roll: no skin colours to draw from; the skin tint is left as it was");
            return;
        }
        var skin = palette[Rand.Range(0, palette.Length)];
        obj.face_Color = new[] { skin.r, skin.g, skin.b };
    }

    private static int? Draw(List<int> owned, string what)
    {
        if (owned.Count == 0)
        {
            Log.Warn("look roll: no owned " + what + "; that part is left as it was");
            return null;
        }
        return owned[Rand.Range(0, owned.Count)];
    }

    /// <summary>The number of choices of a part for a sex.</summary>
    public int GetActorPartMax(ACTOR_PARTS parts, bool isman) => parts switch
    {
        ACTOR_PARTS.PARTS_HAIR => (isman ? listHairM : listHairF).Count,
        ACTOR_PARTS.PARTS_HAIR_TAIL => listHairT.Count,
        ACTOR_PARTS.PARTS_EYE => isman ? maxeye_M : maxeye_W,
        ACTOR_PARTS.PARTS_MOUTH => maxMouth,
        ACTOR_PARTS.PARTS_OUTFIT => (isman ? listOutfits_M : listOutfits_F).Count,
        _ => 0,
    };

    /// <summary>The position of a picture id in the owned list of a part; -1 when it is not there, 0 for parts without a list.</summary>
    public int GetPicIDToIndex(ACTOR_PARTS selectPart, bool isman, int orginPicID)
    {
        var list = OwnedList(selectPart, isman);
        return list == null ? 0 : list.IndexOf(orginPicID);
    }

    /// <summary>The picture id at a position of the owned list of a part; 0 for parts without a list, -1 for a position outside the list.</summary>
    public int GetIndexToPicID(ACTOR_PARTS selectPart, bool isman, int index)
    {
        var list = OwnedList(selectPart, isman);
        if (list == null) return 0;
        return index >= 0 && index < list.Count ? list[index] : -1;
    }

    private List<int>? OwnedList(ACTOR_PARTS part, bool isman) => part switch
    {
        ACTOR_PARTS.PARTS_HAIR => isman ? listHairM : listHairF,
        ACTOR_PARTS.PARTS_HAIR_TAIL => listHairT,
        ACTOR_PARTS.PARTS_OUTFIT => isman ? listOutfits_M : listOutfits_F,
        _ => null,
    };
}
