using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// One article card of the shop: the picture of the article's kind (an outfit, a hair with a
/// woman's tail, or a slot upgrade), the price, and a cover saying why it cannot be bought
/// ("Sold Item", "비용부족", "최대도달"; a later reason replaces an earlier one).
/// </summary>
public class ShopItemObj : Component
{
    public const string CoverSold = "Sold Item";
    public const string CoverShort = "비용부족";
    public const string CoverMax = "최대도달";
    /// <summary>An article the shop does not sell (a star-point article or an upgrade it does not know).</summary>
    public const string CoverNotSold = "준비중";

    /// <summary>One layer per article kind, by <see cref="SHOP_TYPE"/>.</summary>
    public GameObject?[] layer = new GameObject?[4];
    public Text? cost;
    public Image? outfit;
    public Image? hair_m;
    /// <summary>[0] a woman's hair, [1] its tail.</summary>
    public Image?[] hair_f = new Image?[2];
    /// <summary>[0] the picture frame, [1] the men's mark, [2] the women's mark.</summary>
    public GameObject?[] sexObj = new GameObject?[3];
    /// <summary>[0] the group-slot picture, [1] the idol-slot picture.</summary>
    public GameObject?[] utilLayer = new GameObject?[2];
    public GameObject? coverObj;
    public Text? coverText;
    public Button? button;
    public bool selMAN = true;
    public bool passBuy;

    private static GameManager? Hub => GameManager.instance;

    public void SetupData(ShopItem item, bool isman)
    {
        selMAN = isman;
        foreach (var l in layer) l.Show(false);
        foreach (var s in sexObj) s.Show(false);
        if (cost != null) cost.text = item.costStar.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int kind = (int)item._type;
        if (kind >= 0 && kind < layer.Length) layer[kind].Show(true);
        coverObj.Show(false);
        passBuy = true;

        var hub = Hub;
        var b = hub?.basedata;
        if (item.isBuy) Cover(CoverSold);
        else if (b != null && hub != null)
        {
            if (b.goldPoint < item.costStar) Cover(CoverShort);
            if (item._type == SHOP_TYPE.TYPE_UTIL && item.shopID == 2 && b.maxIdols >= hub._maxIdolCount) Cover(CoverMax);
            if (item._type == SHOP_TYPE.TYPE_UTIL && item.shopID == 1 && b.maxGroup >= hub._maxGroupCount) Cover(CoverMax);
        }
        // the shop sells no star-point articles and only the two known upgrades
        if (!UI_Shop.IsSold(item)) Cover(CoverNotSold);

        switch (item._type)
        {
            case SHOP_TYPE.TYPE_UTIL:
                utilLayer[0].Show(item.shopID == 1);
                utilLayer[1].Show(item.shopID == 2);
                break;
            case SHOP_TYPE.TPYE_HAIRS:
                sexObj[0].Show(true);
                hair_m.Show(false);
                hair_f[0].Show(false);
                hair_f[1].Show(false);
                var ids = hub?.identityMgr;
                if (selMAN)
                {
                    sexObj[1].Show(true);
                    SetPicture(hair_m, ids?.GetIndexToHair(item.isMan, item.picID));
                }
                else
                {
                    sexObj[2].Show(true);
                    SetPicture(hair_f[0], ids?.GetIndexToHair(item.isMan, item.picID));
                    if (item.subPicID != -1) SetPicture(hair_f[1], ids?.GetIndexToHairTail(item.subPicID));
                }
                break;
            case SHOP_TYPE.TPYE_OUTFITS:
                sexObj[0].Show(true);
                (selMAN ? sexObj[1] : sexObj[2]).Show(true);
                SetPicture(outfit, hub?.identityMgr?.GetIndexToOutfits(item.isMan, item.picID));
                break;
        }
    }

    private void Cover(string why)
    {
        coverObj.Show(true);
        if (coverText != null) coverText.text = why;
        passBuy = false;
    }

    private static void SetPicture(Image? img, Sprite? sp)
    {
        if (img == null) return;
        img.sprite = sp;
        img.gameObject.SetActive(sp != null);
    }

    private static void Show(Component? c, bool on) { if (c != null) c.gameObject.SetActive(on); }
}
