/*
 * Exercises ShopManager, which merges the article list saved in zrShop.dat with the rows of the
 * starinfo table, derives the owned hairs and outfits from it, and uses those lists to roll looks
 * and translate part positions. Tests write a small table with Table and Lines or use the shipped
 * one, then call Open, where loading and merging happen, so the table has to be in place first.
 * Opening another manager in the same world acts as the next start, because it reads what the
 * earlier one left on disk.
 */
using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Tests.Rules;

/// <summary>
/// Resources.Root and the log are static, so these tests share a collection, whose tests xUnit does
/// not run in parallel.
/// </summary>
[Collection("Engine")]
public class ShopTests
{
    private const string Header = "shopID,type,picID,subPicID,costStar,isMan,isBuy,isUpdate";

    private static readonly string[] Rows =
    {
        "1000,2,0,-1,0,1,1,0",
        "1100,2,3,3,0,0,1,0",
        "1101,2,4,-1,0,0,1,0",
        "2000,1,5,-1,0,1,1,0",
        "2100,1,6,-1,2,0,0,0",
    };

    /// <summary>A resources root of its own holding only the shop table.</summary>
    private static string Table(RulesWorld w, string text)
    {
        // A second call in the same world overwrites the table, which is how a test lets it grow
        // between two starts.
        string root = Path.Combine(w.Dir, "assets");
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "starinfo.txt"), text);
        Resources.Root = root;
        return root;
    }

    private static ShopManager Open() => new GameObject("shop").AddComponent<ShopManager>();

    /// <summary>
    /// With finalLineFeed the text ends in an empty row, so callers that need the merge to reach
    /// its save pass false.
    /// </summary>
    private static string Lines(IEnumerable<string> rows, bool finalLineFeed) =>
        string.Join("\n", new[] { Header }.Concat(rows)) + (finalLineFeed ? "\n" : "");

    [Theory]
    [InlineData(true, false)]    // the empty last line ends the merge: nothing written until a purchase
    [InlineData(false, true)]
    public void A_first_start_takes_every_table_row_in_order(bool finalLineFeed, bool written)
    {
        using var w = new RulesWorld();
        Table(w, Lines(Rows, finalLineFeed));
        var shop = Open();
        Assert.Equal(new[] { 1000, 1100, 1101, 2000, 2100 }, shop.list_shopItem.Select(i => i.shopID));
        Assert.Equal(written, w.Saved("zrShop.dat"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_file_or_an_empty_one_is_an_empty_list_and_without_a_table_it_is_saved_unchanged(bool emptyFile)
    {
        using var w = new RulesWorld();
        string root = Path.Combine(w.Dir, "no-assets");
        Directory.CreateDirectory(root);
        Resources.Root = root;                                     // no shop table at all
        w.ExpectError("starinfo: the table is missing");
        if (emptyFile) File.WriteAllBytes(Path.Combine(w.Dir, "zrShop.dat"), Array.Empty<byte>());

        var shop = Open();
        Assert.Empty(shop.list_shopItem);
        Assert.True(w.Saved("zrShop.dat"));                        // the merge still ends in a save
        Assert.Empty(SaveFile.KeptAside("zrShop.dat"));            // an empty file is no damaged file
        // The save left a readable file with no articles, so reloading succeeds, unlike with a
        // damaged file, where LoadFileData gives false.
        Assert.True(shop.LoadFileData());
        Assert.Empty(shop.list_shopItem);
    }

    [Fact]
    public void The_file_holds_the_first_rows_and_only_rows_added_to_the_table_are_merged()
    {
        using var w = new RulesWorld();
        Table(w, Lines(Rows.Take(3), finalLineFeed: false));
        var first = Open();
        first.list_shopItem[0].isBuy = false;    // the stored article keeps what it was given
        first.list_shopItem[1].costStar = 99;
        first.SaveShopItem();

        Table(w, Lines(Rows.Take(3), finalLineFeed: true));
        Assert.Equal(3, Open().list_shopItem.Count);

        // The replacement puts cost 7 into rows 1000 and 2000. Row 2000 is new and brings it
        // along, while the articles already in the file keep their isBuy of false and cost of 99.
        Table(w, Lines(Rows.Select(r => r.Replace(",0,1,1,0", ",7,1,1,0")), finalLineFeed: false));
        var grown = Open();
        Assert.Equal(new[] { 1000, 1100, 1101, 2000, 2100 }, grown.list_shopItem.Select(i => i.shopID));
        Assert.False(grown.list_shopItem[0].isBuy);
        Assert.Equal(99, grown.list_shopItem[1].costStar);
        Assert.Equal(7, grown.list_shopItem[3].costStar);        // the new rows as the table has them
        Assert.Equal(5, Open().list_shopItem.Count);              // and they were saved
    }

    [Fact]
    public void A_malformed_row_ends_the_merge_without_saving()
    {
        using var w = new RulesWorld();
        // The third row has seven columns instead of eight, so the merge stops there and the valid
        // row after it is not taken.
        Table(w, Lines(new[] { Rows[0], Rows[1], "2000,1,5,-1,0,1,1", Rows[3] }, finalLineFeed: false));
        var shop = Open();
        Assert.Equal(2, shop.list_shopItem.Count);
        Assert.False(w.Saved("zrShop.dat"));
        // The first Open saved nothing, so this one starts from an empty list again, and the empty
        // shopID stops it after one row.
        Table(w, Lines(new[] { Rows[0], ",1,5,-1,0,1,1,0", Rows[3] }, finalLineFeed: false));
        Assert.Single(Open().list_shopItem);
    }

    [Fact]
    public void Table_columns_are_read_in_their_own_order()
    {
        using var w = new RulesWorld();
        Table(w, Lines(new[] { "5,2,7,3,9,0,1,1", " 6 ,x,1,-1,4,2,0,1 " }, finalLineFeed: false));
        var items = Open().list_shopItem;
        var a = items[0];
        Assert.Equal((5, SHOP_TYPE.TPYE_HAIRS, 7, 3, 9), (a.shopID, a._type, a.picID, a.subPicID, a.costStar));
        Assert.Equal((false, true, true), (a.isMan, a.isBuy, a.isUpdate));
        var b = items[1];
        Assert.Equal((6, SHOP_TYPE.TPYE_STAR), (b.shopID, b._type));  // white space allowed, junk counts as 0
        Assert.False(b.isMan);                                         // only 1 is true
        Assert.True(b.isUpdate);
    }

    [Fact]
    public void The_shipped_table_owns_six_hairs_and_outfits_of_each_sex()
    {
        using var w = new RulesWorld();
        var shop = Open();
        Assert.Equal(66, shop.list_shopItem.Count);
        var six = Enumerable.Range(0, 6).ToArray();
        Assert.Equal(six, shop.listHairM);
        Assert.Equal(six, shop.listHairF);
        // listHairT runs parallel to listHairF: a position holds the tail picture of the women's
        // hair at the same position.
        Assert.Equal(six, shop.listHairT);
        Assert.Equal(six, shop.listOutfits_M);
        Assert.Equal(six, shop.listOutfits_F);
        Assert.All(shop.list_shopItem.Where(i => i._type is SHOP_TYPE.TPYE_HAIRS or SHOP_TYPE.TPYE_OUTFITS), i => Assert.InRange(i.picID, 0, 15));
        Assert.All(shop.list_shopItem.Where(i => i.subPicID != -1), i => Assert.InRange(i.subPicID, 0, 9));
        Assert.Equal(new[] { 1, 2 }, shop.list_shopItem.Where(i => i._type == SHOP_TYPE.TYPE_UTIL).Select(i => i.shopID));
    }

    [Fact]
    public void A_purchase_shows_in_the_owned_lists_from_the_next_scene()
    {
        using var w = new RulesWorld();
        var shop = Open();
        var hair = shop.list_shopItem.First(i => i._type == SHOP_TYPE.TPYE_HAIRS && !i.isMan && !i.isBuy);
        hair.isBuy = true;
        shop.SaveShopItem();
        // The owned lists are built while opening, so setting isBuy leaves them as they are until
        // another manager loads the saved file.
        Assert.DoesNotContain(hair.picID, shop.listHairF);
        var next = Open();
        Assert.Equal(hair.picID, next.listHairF[^1]);
        Assert.Equal(hair.subPicID, next.listHairT[^1]);
    }

    [Fact]
    public void An_unreadable_shop_file_is_rebuilt_unbought_and_kept_aside_at_the_next_save()
    {
        using var w = new RulesWorld();
        File.WriteAllBytes(Path.Combine(w.Dir, "zrShop.dat"), new byte[] { 1, 2, 3, 4, 5 });
        var shop = Open();
        Assert.Contains(Log.RecentLines, l => l.Contains("rebuilt unbought"));
        Assert.Equal(66, shop.list_shopItem.Count);
        // The 66 articles came from the table, but the damaged file is still on disk, so loading
        // it again fails and leaves the list empty.
        Assert.False(shop.LoadFileData());
        Assert.Empty(shop.list_shopItem);
        // The save has to put the damaged file aside before writing, or its content would be lost.
        shop.SaveShopItem();
        Assert.Single(SaveFile.KeptAside("zrShop.dat"));
    }

    [Fact]
    public void A_hair_tail_comes_from_the_first_hair_article_with_that_picture()
    {
        using var w = new RulesWorld();
        var shop = Open();
        // The starting tail of 3 differs from the expected 8, so the call must really write
        // hair_Tail; picture 12 then has to replace that 8 with -1.
        var look = new IdentityObj { hair = 8, hair_Tail = 3 };
        shop.AutoHairTail(look);
        Assert.Equal(8, look.hair_Tail);
        look.hair = 12;
        shop.AutoHairTail(look);
        Assert.Equal(-1, look.hair_Tail);
    }

    [Fact]
    public void A_random_look_draws_from_the_owned_parts()
    {
        // The script fixes the order of the draws, since an extra or missing one would shift all
        // later values. Int aims at the middle of a slot: picking 3 out of 0 to 5 takes (3 + 0.5)
        // / 6, about 0.583.
        var r = new ScriptedRandom(
            0.0,                                  // face
            ScriptedRandom.Int(3, 0, 6),          // hair
            ScriptedRandom.Int(32, 0, 33),        // eye
            ScriptedRandom.Int(5, 0, 6),          // outfit
            ScriptedRandom.Int(59, 0, 60),        // mouth
            0.1, 0.2, 0.3, 0.4, 0.5, 0.6,         // hair and outfit tints
            ScriptedRandom.Int(1, 0, 4));         // skin tint
        using var w = new RulesWorld(r);
        w.Hub.faceColor = new[] { Color.white, new Color(0.9f, 0.8f, 0.7f, 0.5f), Color.white, Color.white };
        var shop = Open();
        var look = new IdentityObj();
        shop.RollRandomLook(look, new IdolObject { isMan = false });
        // One draw serves both eye and eyeBow, and the tail follows from the chosen hair without a
        // draw of its own.
        Assert.Equal((0, 3, 3, 32, 32, 5, 59), (look.face, look.hair, look.hair_Tail, look.eye, look.eyeBow, look.outfit, look.mouth));
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, look.hair_Color);
        Assert.Equal(new[] { 0.4f, 0.5f, 0.6f }, look.outfit_Color);
        // The skin tint is faceColor[1] without its alpha of 0.5.
        Assert.Equal(new[] { 0.9f, 0.8f, 0.7f }, look.face_Color);
        Assert.Equal(0, r.Left);
    }

    [Fact]
    public void A_look_with_nothing_owned_keeps_those_parts_and_draws_the_rest()
    {
        using var w = new RulesWorld(new SeededRandomSource(3));
        var shop = Open();
        // An empty list offers nothing to pick from, so the roll leaves that part of the look
        // alone and logs it.
        shop.listHairM.Clear();
        shop.listOutfits_M.Clear();
        var look = new IdentityObj { hair = 4, outfit = 2 };
        shop.RollRandomLook(look, new IdolObject { isMan = true });
        Assert.Equal((4, 2), (look.hair, look.outfit));
        Assert.InRange(look.eye, 0, 31);
        Assert.Contains(Log.RecentLines, l => l.Contains("no owned men's hairs"));
    }

    [Theory]
    [InlineData(ACTOR_PARTS.PARTS_EYE, true, 32)]
    [InlineData(ACTOR_PARTS.PARTS_EYE, false, 33)]
    [InlineData(ACTOR_PARTS.PARTS_MOUTH, true, 60)]
    [InlineData(ACTOR_PARTS.PARTS_HAIR, true, 6)]
    [InlineData(ACTOR_PARTS.PARTS_HAIR_TAIL, true, 6)]
    [InlineData(ACTOR_PARTS.PARTS_OUTFIT, false, 6)]
    [InlineData(ACTOR_PARTS.PARTS_COLOR, false, 0)]
    public void Part_choices_by_sex(ACTOR_PARTS part, bool isMan, int count)
    {
        using var w = new RulesWorld();
        // Hair, tail and outfit counts are the six owned ones of the shipped table. Eyes differ by
        // sex, 32 for men and 33 for women, and the color part offers none.
        Assert.Equal(count, Open().GetActorPartMax(part, isMan));
    }

    [Fact]
    public void Part_lookups_between_positions_and_pictures()
    {
        using var w = new RulesWorld();
        var shop = Open();
        // The shipped list has picture n at position n, so a lookup that merely returned its
        // argument would pass; reversed to 5, 4, 3, 2, 1, 0 it would not.
        shop.listOutfits_F.Reverse();
        Assert.Equal(5, shop.GetIndexToPicID(ACTOR_PARTS.PARTS_OUTFIT, false, 0));
        Assert.Equal(0, shop.GetPicIDToIndex(ACTOR_PARTS.PARTS_OUTFIT, false, 5));
        Assert.Equal(-1, shop.GetPicIDToIndex(ACTOR_PARTS.PARTS_HAIR, true, 15));
        Assert.Equal(-1, shop.GetIndexToPicID(ACTOR_PARTS.PARTS_HAIR, true, 6));   // past the list
        // For eyes and mouths both lookups give 0 here, neither the 20 passed in nor -1.
        Assert.Equal(0, shop.GetIndexToPicID(ACTOR_PARTS.PARTS_EYE, true, 20));
        Assert.Equal(0, shop.GetPicIDToIndex(ACTOR_PARTS.PARTS_MOUTH, false, 20));
    }
}
