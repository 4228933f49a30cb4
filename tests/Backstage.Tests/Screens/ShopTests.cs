/*
 * Drives the shop scene: which cards can be bought, what a purchase changes and saves, and where
 * the ways out lead. Open prepares a company with a given number of points and loads the shop; a
 * test then picks a tab, finds a card with CardOf, taps it and buys through the popup. Articles
 * come from the shop's own list, and tests set their prices to reach the case they need. Such
 * changes are made before the tab is tapped, so that the cards are read after them.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Screens;

namespace Backstage.Tests.Screens;

/// <summary>
/// Runs these tests one at a time with the other engine tests; SaveFile.Written, SceneManager and
/// the hub are shared statics.
/// </summary>
[Collection("Engine")]
public sealed class ShopTests
{

    /// <summary>
    /// Starts the hub, lets the callback add idols or groups, then saves the points and loads the
    /// shop. The points are set after the callback and so replace any it sets. The caller owns the
    /// returned world and has to dispose it.
    /// </summary>
    private static (ScreenWorld w, UI_Shop ui) Open(Action<ScreenWorld>? company = null, int sp = 40)
    {
        var w = new ScreenWorld();
        w.StartHub();
        company?.Invoke(w);
        w.Hub.basedata!.goldPoint = sp;
        w.Hub.SaveBaseData();
        w.Hub.calledStage = GAME_STAGE.GAME_HOME;
        w.LoadScene(SceneNames.Shop);
        w.Step(2);
        return (w, GameWorld.Find<UI_Shop>()!);
    }

    /// <summary>
    /// The shown cards in grid order. Inactive children and those without a ShopItemObj are left
    /// out, so an index here matches a place in the visible grid.
    /// </summary>
    private static ShopItemObj[] Cards(UI_Shop ui) =>
        Enumerable.Range(0, ui._listShop!.transform.childCount)
            .Select(i => ui._listShop.transform.GetChild(i).GetComponent<ShopItemObj>()!)
            .Where(c => c != null && c.gameObject.activeSelf).ToArray();

    /// <summary>The card of an article, with the grid scrolled so that it is in view (a tap then reaches it).</summary>
    private static ShopItemObj CardOf(UI_Shop ui, ShopItem item)
    {
        var cards = Cards(ui);
        // The name holds shopID and picID but neither type nor sex, so the right tab and the right
        // male or female preview must be showing before the search.
        int index = Array.FindIndex(cards, c => c.gameObject.name == "Item" + item.shopID + "_" + item.picID);
        Assert.True(index >= 0, "no card for the article");
        // Four cards to a row, rounded up: 9 cards give (9 + 3) / 4 = 3 rows.
        int rows = (cards.Length + 3) / 4;
        var scroll = ui._listShop!.transform.parent!.GetComponent<ScrollRect>()!;
        // 1 is the top of the grid and 0 the bottom. With 3 rows, index 5 lies in row 1 and gives
        // 1 - 1/2 = 0.5. A single row is handled apart, since it would divide by zero.
        scroll.verticalNormalizedPosition = rows <= 1 ? 1f : 1f - (index / 4) / (float)(rows - 1);
        // Stops any leftover glide, which could move the card away before the tap.
        scroll.velocity = Vector2.zero;
        return cards[index];
    }

    /// <summary>
    /// The situations a card can be in when the shop looks at it; all but ExactlyEnough must cover
    /// it.
    /// </summary>
    public enum Case { Bought, ShortByOne, ExactlyEnough, IdolSlotsFull, GroupSlotsFull }

    /// <summary>
    /// A null cover means the card can be bought.
    /// </summary>
    [Theory]
    [InlineData(Case.Bought, ShopItemObj.CoverSold)]
    [InlineData(Case.ShortByOne, ShopItemObj.CoverShort)]
    [InlineData(Case.ExactlyEnough, null)]
    [InlineData(Case.IdolSlotsFull, ShopItemObj.CoverMax)]
    [InlineData(Case.GroupSlotsFull, ShopItemObj.CoverMax)]
    public void A_card_is_covered_with_the_reason_it_cannot_be_bought(Case c, string? cover)
    {
        var (w, ui) = Open();
        using (w)
        {
            var b = w.Hub.basedata!;
            var items = ui.sm!.list_shopItem;
            ShopItem item;
            string tab;
            // Open gives 40 points, so ShortByOne prices its article at 41 and ExactlyEnough at
            // 40. This pins the limit: a price equal to the points is still affordable.
            switch (c)
            {
                case Case.Bought:
                    item = items.First(i => i._type == SHOP_TYPE.TPYE_OUTFITS && i.isMan && i.isBuy); tab = "TabOutfits"; break;
                case Case.ShortByOne:
                    item = items.First(i => i._type == SHOP_TYPE.TPYE_OUTFITS && i.isMan && !i.isBuy); item.costStar = b.goldPoint + 1; tab = "TabOutfits"; break;
                case Case.ExactlyEnough:
                    item = items.First(i => i._type == SHOP_TYPE.TPYE_OUTFITS && i.isMan && !i.isBuy); item.costStar = b.goldPoint; tab = "TabOutfits"; break;
                case Case.IdolSlotsFull:
                    // A price of 1 rules out missing points as the reason, so the cover has to
                    // come from the full slots. The group case below does the same.
                    item = items.First(i => i._type == SHOP_TYPE.TYPE_UTIL && i.shopID == 2); item.costStar = 1; b.maxIdols = 200; tab = "TabUtil"; break;
                default:
                    item = items.First(i => i._type == SHOP_TYPE.TYPE_UTIL && i.shopID == 1); item.costStar = 1; b.maxGroup = 50; tab = "TabUtil"; break;
            }
            // the cards follow the male preview
            ui.selIsMan = true;
            w.TapButton(tab);
            w.Step(2);
            var card = CardOf(ui, item);
            Assert.Equal(cover != null, GameWorld.Shown(card.coverObj));
            if (cover != null) Assert.Equal(cover, card.coverText!.text);
            Assert.Equal(cover == null, card.passBuy);

            // a covered card opens no popup but still shows the article on the preview
            w.Tap(card.button!);
            w.Step(2);
            Assert.Equal(cover == null, GameWorld.Shown(ui._popupLayer));
            // The very same article object, not a copy with equal values.
            Assert.Same(item, ui.selItem);
        }
    }

    [Fact]
    public void The_idol_slot_upgrade_raises_the_limit_by_five_and_charges_its_price()
    {
        var (w, ui) = Open(sp: 100);
        using (w)
        {
            var b = w.Hub.basedata!;
            // A fixed start makes the popup's before and after texts predictable: 30 and 35.
            b.maxIdols = 30;
            var item = ui.sm!.list_shopItem.First(i => i._type == SHOP_TYPE.TYPE_UTIL && i.shopID == 2);
            w.TapButton("TabUtil");
            w.Step(2);
            w.Tap(CardOf(ui, item).button!);
            w.Step(2);
            Assert.True(GameWorld.Shown(ui._popupLayer));
            Assert.Equal("30", ui.changeAddItem[0]!.text);
            Assert.Equal("35", ui.changeAddItem[1]!.text);
            Assert.Equal("최대아이돌수", ui.changeItemText!.text);
            w.TapButton("Buy");
            w.Step(2);
            Assert.False(GameWorld.Shown(ui._popupLayer));
            Assert.Equal(35, b.maxIdols);
            // The price is read from the article, so the check follows the price list whatever it
            // says.
            Assert.Equal(100 - item.costStar, b.goldPoint);
            // The file is read back as well, since both the new limit and the charge have to be
            // saved.
            var stored = w.StoredBase()!;
            Assert.Equal(35, stored.maxIdols);
            Assert.Equal(100 - item.costStar, stored.goldPoint);
        }
    }

    /// <summary>
    /// Needs one idol of each sex, so that a purchase for one can be shown to leave the other's
    /// outfit alone.
    /// </summary>
    [Fact]
    public void A_bought_outfit_dresses_the_chosen_idol_of_its_sex_only_and_the_choice_holds_while_the_popup_is_open()
    {
        var (w, ui) = Open(company: sw =>
        {
            sw.AddIdol("하늘");                  // a woman (the helper's idols are women unless said)
            var man = sw.AddIdol("민준");
            man.isMan = true;
            sw.Hub.SaveIdolData();
        }, sp: 50);
        using (w)
        {
            var woman = w.Hub.idolList.First(i => !i.isMan);
            var man = w.Hub.idolList.First(i => i.isMan);
            // choose the woman on the strip
            w.Tap(StripButton(ui, woman.idIdol));
            w.Step(2);
            Assert.Equal(woman.idIdol, ui.selIdol);
            Assert.False(ui.selIsMan);

            var article = ui.sm!.list_shopItem.First(i => i._type == SHOP_TYPE.TPYE_OUTFITS && !i.isMan && !i.isBuy);
            // A price of 20 out of 50 points leaves the 30 checked below.
            article.costStar = 20;
            w.TapButton("TabOutfits");
            w.Step(2);
            w.Tap(CardOf(ui, article).button!);
            w.Step(2);
            Assert.True(GameWorld.Shown(ui._popupLayer));
            // the strip sits under the popup's dimmer: the man cannot be chosen now
            ui.LoadActor(man.idIdol);
            // The request to load the man is ignored while the popup is open, and the woman stays
            // chosen.
            Assert.Equal(woman.idIdol, ui.selIdol);

            var writes = new List<string>();
            // SaveFile.Written is called with the name of each file saved, so the list records the
            // order of the writes.
            SaveFile.Written = writes.Add;
            try
            {
                w.TapButton("Buy");
                w.Step(2);
            }
            finally { SaveFile.Written = null; }
            // the article and the look are kept before the points are charged
            Assert.Equal(new[] { "zrShop.dat", "zrIdentity.dat", "zrbase.dat" }, writes);
            Assert.True(article.isBuy);
            Assert.Equal(30, w.Hub.basedata!.goldPoint);
            Assert.Equal(article.picID, w.Hub.GetIdentityObj(woman.idIdol)!.outfit);
            Assert.NotEqual(article.picID, w.Hub.GetIdentityObj(man.idIdol)!.outfit);
            SaveFile.TryRead<List<ShopItem>>("zrShop.dat", out var shop);
            // Type, picture and sex are compared along with shopID, so that a different article
            // sharing the number is not taken for this one.
            Assert.True(shop!.First(i => i.shopID == article.shopID && i._type == article._type && i.picID == article.picID && i.isMan == article.isMan).isBuy);
            SaveFile.TryRead<List<IdentityObj>>("zrIdentity.dat", out var looks);
            Assert.Equal(article.picID, looks!.First(l => l.idolid == woman.idIdol).outfit);

            // a men's article previewed now turns the preview into a random man: buying it dresses nobody
            var menArticle = ui.sm.list_shopItem.First(i => i._type == SHOP_TYPE.TPYE_OUTFITS && i.isMan && !i.isBuy);
            menArticle.costStar = 5;
            // Noted before the purchase, to compare with afterwards.
            int manOutfit = w.Hub.GetIdentityObj(man.idIdol)!.outfit;
            ui.ClickPopup(menArticle, true);
            // -1 means the preview belongs to no idol of the company, so there is nobody to dress.
            Assert.Equal(-1, ui.selIdol);
            w.TapButton("Buy");
            w.Step(2);
            Assert.True(menArticle.isBuy);
            Assert.Equal(manOutfit, w.Hub.GetIdentityObj(man.idIdol)!.outfit);
        }
    }

    [Fact]
    public void A_star_point_article_or_an_unknown_upgrade_in_the_file_is_never_sold()
    {
        var (w, ui) = Open(sp: 50);
        using (w)
        {
            var star = new ShopItem { shopID = 99, _type = SHOP_TYPE.TPYE_STAR, costStar = 10 };
            var odd = new ShopItem { shopID = 7, _type = SHOP_TYPE.TYPE_UTIL, costStar = 10 };
            // ClickPopup is called directly, past the cards, so the purchase step itself has to
            // refuse. Both articles cost 10 of 50 points, which rules out a lack of points as the
            // reason.
            foreach (var item in new[] { star, odd })
            {
                // even if a popup were opened on one (a stale card), the purchase takes nothing
                ui.ClickPopup(item, true);
                w.Step(1);
                w.TapButton("Buy");
                w.Step(2);
                Assert.Equal(50, w.Hub.basedata!.goldPoint);
                Assert.False(item.isBuy);
            }
            w.TapButton("TabUtil");
            w.Step(2);
            Assert.DoesNotContain(Cards(ui), c => c.gameObject.name == "Item7_0");
        }
    }

    [Fact]
    public void Back_goes_to_the_scene_that_opened_the_shop_and_the_back_key_always_home()
    {
        var (w, _) = Open();
        using (w)
        {
            // Names the idol scene as the way back, so landing on home shows that the back key
            // does not follow calledStage.
            w.Hub.calledStage = GAME_STAGE.GAME_IDOL;
            w.Host.PressKey(KeyCode.Escape);
            w.Step(2);
            Assert.Equal(SceneNames.Home, w.ActiveScene);
            w.LoadScene(SceneNames.Shop);
            w.Step(2);
            w.TapButton("Back");
            w.Step(2);
            // Back does follow calledStage, but falls back to home while the idol scene is not
            // registered.
            Assert.Equal(SceneManager.IsRegistered(SceneNames.Idol) ? SceneNames.Idol : SceneNames.Home, w.ActiveScene);
        }
    }

    /// <summary>
    /// Finds an idol's button on the strip by its row name, such as Idol3 for id 3. The whole name
    /// is compared, so id 1 does not match Idol12.
    /// </summary>
    private static Button StripButton(UI_Shop ui, int idolId)
    {
        var row = ui._listIdol!.transform;
        for (int i = 0; i < row.childCount; i++)
            if (row.GetChild(i).gameObject.name == "Idol" + idolId)
                return row.GetChild(i).GetComponent<Backstage.Stage.IdolListID>()!._btn!;
        // Fails with the id in the message, so a missing row is not mistaken for a tap without
        // effect.
        throw new InvalidOperationException("no strip row for idol " + idolId);
    }
}
