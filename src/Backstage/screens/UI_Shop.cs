using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The shop: articles of one kind at a time as cards (outfits, hairs, slot upgrades), a preview
/// figure wearing the chosen idol's look or a random model, and the buy popup. A bought hair or
/// outfit is put on the chosen idol at once (when it is of the article's sex) and joins the owned
/// parts new idols are dressed from; a slot upgrade raises the company's idol or group limit.
/// </summary>
public class UI_Shop : Component
{
    public TopInfo? topInfo;
    public ShopManager? sm;
    public GameObject? _listShop;
    public GameObject? _itemShop;
    public GameObject? _popupLayer;
    public ShopItemObj? itemProfile;
    /// <summary>[0] star points now, [1] after the purchase.</summary>
    public Text?[] costChange = new Text?[2];
    public Text? title;
    public Text? comment;
    public GameObject? changColor;
    public GameObject? utilLayer;
    public Text? changeItemText;
    public Text?[] changeAddItem = new Text?[2];
    public Image?[] utilTarget = new Image?[2];
    /// <summary>[0] the group-slot icon, [1] the idol-slot icon.</summary>
    public Sprite?[] util_icon = new Sprite?[2];
    public ActorItem? actor;
    public ShopItem? selItem;
    public SHOP_TYPE selType = SHOP_TYPE.TPYE_OUTFITS;
    public bool selIsMan;
    public GameObject? selectSexObj;
    public GameObject? _listIdol;
    public GameObject? _itemIdol;
    /// <summary>The idol wearing the preview and receiving a bought hair or outfit; -1 for a random model.</summary>
    public int selIdol = -1;
    /// <summary>The strip's line for a company without idols.</summary>
    public GameObject? emptyStrip;
    /// <summary>The preview's name line (the chosen idol or "랜덤 모델").</summary>
    public Text? previewName;

    public const int IdolSlotUpgrade = 2;
    public const int GroupSlotUpgrade = 1;
    public const int IdolSlotStep = 5;
    public const int GroupSlotStep = 1;

    private static GameManager? Hub => GameManager.instance;

    /// <summary>Whether the shop sells an article: hairs, outfits and the two known slot upgrades.</summary>
    public static bool IsSold(ShopItem item) => item._type switch
    {
        SHOP_TYPE.TPYE_HAIRS or SHOP_TYPE.TPYE_OUTFITS => true,
        SHOP_TYPE.TYPE_UTIL => item.shopID is IdolSlotUpgrade or GroupSlotUpgrade,
        _ => false,
    };

    protected override void Start()
    {
        var hub = Hub;
        if (_popupLayer != null) _popupLayer.SetActive(false);
        topInfo?.UpdateBasePoint();
        LoadListIdol();
        if (hub != null && hub.idolList.Count > 0)
            LoadActor(hub.idolList[Rand.Range(0, hub.idolList.Count)].idIdol);
        else
        {
            selIsMan = true;
            selIdol = -1;
            RandomActorModel(true);
        }
        Clickloaditem((int)SHOP_TYPE.TPYE_OUTFITS);
        actor?.ShowShopModel();
    }

    protected override void Update()
    {
        // the back key always goes home (once per press)
        if (Input.GetKeyDown(KeyCode.Escape)) SceneManager.LoadScene(SceneNames.Home);
    }

    private bool PopupOpen => _popupLayer != null && _popupLayer.activeSelf;

    // ------------------------------------------------------------------ the idol strip

    public void LoadListIdol()
    {
        RemoveList_idol();
        var hub = Hub;
        if (hub == null || _listIdol == null || _itemIdol == null) return;
        var group = hub.GetGroupObj_select();
        var idols = group == null ? hub.idolList : hub.idolList.FindAll(i => i.groupIndex == group.idGroup);
        if (idols.Count == 0) idols = hub.idolList;
        foreach (var idol in idols)
        {
            var row = Instantiate(_itemIdol, _listIdol.transform);
            row.name = "Idol" + idol.idIdol.ToString(CultureInfo.InvariantCulture);
            row.SetActive(true);
            row.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
            var item = row.GetComponent<IdolListID>();
            if (item == null) continue;
            item.SetupDataCircle(idol, null);
            int id = idol.idIdol;
            item._btn?.onClick.AddListener(() => LoadActor(id));
        }
        Chage_ScrollSize_select(idols.Count);
        if (emptyStrip != null) emptyStrip.SetActive(idols.Count == 0);
    }

    public void RemoveList_idol()
    {
        if (_listIdol == null) return;
        _listIdol.transform.DestroyChildren();
    }

    public void Chage_ScrollSize_select(int count)
    {
        if (_listIdol == null || _listIdol.transform is not RectTransform rt) return;
        var grid = _listIdol.GetComponent<GridLayoutGroup>();
        if (grid == null) return;
        rt.sizeDelta = new Vector2((grid.spacing.x + grid.cellSize.x) * count + grid.padding.left, rt.sizeDelta.y);
    }

    // ------------------------------------------------------------------ the preview

    public void ClickSelectIdol(int id) => LoadActor(id);

    /// <summary>The idol wears the preview. While the buy popup is open the choice stays as it is.</summary>
    public void LoadActor(int id)
    {
        if (PopupOpen) return;
        var idol = Hub?.GetIdolObj(id);
        if (idol == null || actor == null) return;
        selIdol = id;
        actor.SetupData(null, id, 0, ACTOR_TYPE.ACTOR_CODI);
        selIsMan = idol.isMan;
        if (previewName != null) previewName.text = RichText.Escape(Hub!.GetIdolName(idol.idolName));
    }

    /// <summary>A random model of a sex from the owned parts; no idol is chosen then.</summary>
    public void RandomActorModel(bool isMan)
    {
        selIdol = -1;
        if (previewName != null) previewName.text = "랜덤 모델";
        if (actor == null || sm == null) return;
        actor.SetModel(isMan);
        actor.SetHair(sm.GetIndexToPicID(ACTOR_PARTS.PARTS_HAIR, isMan, Draw(ACTOR_PARTS.PARTS_HAIR, isMan)), isMan);
        int tail = Draw(ACTOR_PARTS.PARTS_HAIR_TAIL, isMan);
        actor.SetHairTail(isMan ? -1 : sm.GetIndexToPicID(ACTOR_PARTS.PARTS_HAIR_TAIL, isMan, tail));
        actor.SetEye(Draw(ACTOR_PARTS.PARTS_EYE, isMan), isMan);
        actor.SetMouth(Draw(ACTOR_PARTS.PARTS_MOUTH, isMan));
        actor.SetOutfit(sm.GetIndexToPicID(ACTOR_PARTS.PARTS_OUTFIT, isMan, Draw(ACTOR_PARTS.PARTS_OUTFIT, isMan)), isMan);
        // the parts are drawn for tinting: a model wears one of a few natural hair colours and a skin of the company's palette
        var skins = Hub?.faceColor;
        var skin = skins != null && skins.Length > 0 ? skins[Rand.Range(0, skins.Length)] : new Color(1f, 0.89f, 0.8f, 1f);
        actor.SetModelTints(ModelHair[Rand.Range(0, ModelHair.Length)], skin, Color.white);
    }

    private static readonly Color[] ModelHair =
    {
        new(0.35f, 0.22f, 0.18f, 1), new(0.18f, 0.14f, 0.16f, 1), new(0.62f, 0.42f, 0.26f, 1), new(0.95f, 0.78f, 0.45f, 1),
    };

    private int Draw(ACTOR_PARTS part, bool isMan) => Rand.Range(0, sm!.GetActorPartMax(part, isMan));

    public void ClickChangeSex(bool isman)
    {
        if (PopupOpen) return;
        selIsMan = isman;
        RandomActorModel(isman);
        Clickloaditem((int)selType);
    }

    /// <summary>Shows an article on the preview; one of the other sex turns the preview into a random model of that sex.</summary>
    public void UpdateActor(ShopItem item)
    {
        if (actor == null) return;
        if (item._type is SHOP_TYPE.TPYE_HAIRS or SHOP_TYPE.TPYE_OUTFITS && item.isMan != selIsMan)
        {
            selIsMan = item.isMan;
            RandomActorModel(selIsMan);
        }
        if (item._type == SHOP_TYPE.TPYE_HAIRS)
        {
            actor.SetHair(item.picID, item.isMan);
            actor.SetHairTail(item.subPicID);
        }
        else if (item._type == SHOP_TYPE.TPYE_OUTFITS) actor.SetOutfit(item.picID, item.isMan);
    }

    // ------------------------------------------------------------------ the cards

    public void Clickloaditem(int index)
    {
        selType = (SHOP_TYPE)index;
        RemoveList();
        if (sm?.list_shopItem == null || _listShop == null || _itemShop == null) return;
        int n = 0;
        foreach (var item in sm.list_shopItem)
        {
            if (item._type != selType) continue;
            bool dress = item._type is SHOP_TYPE.TPYE_HAIRS or SHOP_TYPE.TPYE_OUTFITS;
            if (dress && item.isMan != selIsMan) continue;
            var go = Instantiate(_itemShop, _listShop.transform);
            go.SetActive(true);
            go.name = "Item" + item.shopID.ToString(CultureInfo.InvariantCulture) + "_" + item.picID.ToString(CultureInfo.InvariantCulture);
            var card = go.GetComponent<ShopItemObj>();
            if (card == null) continue;
            card.SetupData(item, selIsMan);
            go.transform.SetAsFirstSibling();
            bool pass = card.passBuy;
            var it = item;
            card.button?.onClick.AddListener(() => ClickPopup(it, pass));
            if (selectSexObj != null) selectSexObj.SetActive(dress);
            n++;
        }
        Chage_ScrollSize(n);
    }

    public void RemoveList()
    {
        if (_listShop == null) return;
        _listShop.transform.DestroyChildren();
    }

    /// <summary>Sizes the grid for rows of four.</summary>
    public void Chage_ScrollSize(int count)
    {
        if (_listShop == null || _listShop.transform is not RectTransform rt) return;
        var grid = _listShop.GetComponent<GridLayoutGroup>();
        if (grid == null) return;
        int lines = (count + 3) / 4;
        rt.sizeDelta = new Vector2(rt.sizeDelta.x, lines * grid.cellSize.y + lines * grid.spacing.y + grid.padding.top);
    }

    // ------------------------------------------------------------------ the popup

    public void ClickPopup(ShopItem item, bool isPass)
    {
        if (PopupOpen) return;
        selItem = item;
        var hub = Hub;
        if (isPass && hub?.basedata is { } b && _popupLayer != null)
        {
            itemProfile?.SetupData(item, selIsMan);
            if (itemProfile?.coverObj != null) itemProfile.coverObj.SetActive(false);
            costChange[0].SetText(b.goldPoint);
            costChange[1].SetText(b.goldPoint - item.costStar);
            utilLayer.Show(false);
            changColor.Show(false);
            switch (item._type)
            {
                case SHOP_TYPE.TPYE_STAR:
                    title.SetText("스타포인트구매");
                    selectSexObj.Show(false);
                    break;
                case SHOP_TYPE.TPYE_OUTFITS:
                    title.SetText("의상구매");
                    comment.SetText("[스타포인트]를 소비하여 의상을 구매합니다.");
                    changColor.Show(true);
                    selectSexObj.Show(true);
                    break;
                case SHOP_TYPE.TPYE_HAIRS:
                    title.SetText("머리스타일 추가");
                    comment.SetText("[스타포인트]를 소비하여 게임내 헤어를 사용합니다.");
                    changColor.Show(true);
                    selectSexObj.Show(true);
                    break;
                case SHOP_TYPE.TYPE_UTIL:
                    title.SetText("아이템구매");
                    utilLayer.Show(true);
                    selectSexObj.Show(false);
                    if (item.shopID == IdolSlotUpgrade)
                    {
                        comment.SetText("모집가능한 아이돌 최대수가 5명 증가합니다.");
                        changeItemText.SetText("최대아이돌수");
                        changeAddItem[0].SetText(b.maxIdols);
                        changeAddItem[1].SetText(Math.Min(b.maxIdols + IdolSlotStep, hub._maxIdolCount));
                        SetIcons(util_icon[1]);
                    }
                    else if (item.shopID == GroupSlotUpgrade)
                    {
                        comment.SetText("등록가능한 그룹 최대수가 1개 증가시킵니다.");
                        changeItemText.SetText("최대그룹수");
                        changeAddItem[0].SetText(b.maxGroup);
                        changeAddItem[1].SetText(Math.Min(b.maxGroup + GroupSlotStep, hub._maxGroupCount));
                        SetIcons(util_icon[0]);
                    }
                    break;
            }
            _popupLayer.SetActive(true);
            _popupLayer.transform.SetAsLastSibling();
        }
        UpdateActor(item);
    }

    private void SetIcons(Sprite? sp)
    {
        foreach (var t in utilTarget) if (t != null) t.sprite = sp;
    }

    /// <summary>
    /// Buys the article of the popup. Everything is checked again here (sold, price, limits, a kind
    /// the shop sells): the popup could have been opened on a card built before something changed.
    /// The article is marked bought and the idol dressed (or the limit raised) first, then the star
    /// points are taken, each with its save: shop file, look file, base record.
    /// </summary>
    public void OnclickBuyItem()
    {
        var item = selItem;
        var hub = Hub;
        if (item == null || hub?.basedata is not { } b) return;
        if (!CanBuy(item, hub, out _))
        {
            Log.Warn("shop: article " + item.shopID + " cannot be bought now; nothing was charged");
            HidePopup();
            Clickloaditem((int)selType);
            return;
        }
        switch (item._type)
        {
            case SHOP_TYPE.TPYE_HAIRS:
            case SHOP_TYPE.TPYE_OUTFITS:
                item.isBuy = true;
                sm?.SaveShopItem();
                var idol = selIdol != -1 ? hub.GetIdolObj(selIdol) : null;
                var look = selIdol != -1 ? hub.GetIdentityObj(selIdol) : null;
                // only an idol of the article's sex can wear it
                if (idol != null && look != null && idol.isMan == item.isMan)
                {
                    if (item._type == SHOP_TYPE.TPYE_HAIRS)
                    {
                        look.hair = item.picID;
                        look.hair_Tail = item.subPicID;
                    }
                    else look.outfit = item.picID;
                    hub.SaveIdentityData();
                    LoadListIdol();
                }
                break;
            case SHOP_TYPE.TYPE_UTIL:
                if (item.shopID == IdolSlotUpgrade) b.maxIdols = Math.Min(b.maxIdols + IdolSlotStep, hub._maxIdolCount);
                else b.maxGroup = Math.Min(b.maxGroup + GroupSlotStep, hub._maxGroupCount);
                hub.SaveBaseData();
                break;
        }
        // the charge last: a stop in between leaves the player with the article, never without the points
        hub.SetChangeSP(-item.costStar, true);
        topInfo?.UpdateBasePoint();
        Clickloaditem((int)selType);
        HidePopup();
    }

    /// <summary>Whether an article can be bought now, and the cover text when it cannot.</summary>
    public static bool CanBuy(ShopItem item, GameManager hub, out string why)
    {
        var b = hub.basedata!;
        why = "";
        if (!IsSold(item)) why = ShopItemObj.CoverNotSold;
        else if (item.isBuy) why = ShopItemObj.CoverSold;
        else if (item.costStar < 0 || b.goldPoint < item.costStar) why = ShopItemObj.CoverShort;
        else if (item._type == SHOP_TYPE.TYPE_UTIL && item.shopID == IdolSlotUpgrade && b.maxIdols >= hub._maxIdolCount) why = ShopItemObj.CoverMax;
        else if (item._type == SHOP_TYPE.TYPE_UTIL && item.shopID == GroupSlotUpgrade && b.maxGroup >= hub._maxGroupCount) why = ShopItemObj.CoverMax;
        return why.Length == 0;
    }

    public void OnclickBuyCnacel() => HidePopup();

    private void HidePopup()
    {
        if (_popupLayer != null) _popupLayer.SetActive(false);
        selItem = null;
        selectSexObj.Show(selType is SHOP_TYPE.TPYE_HAIRS or SHOP_TYPE.TPYE_OUTFITS);
    }

    /// <summary>Back to the scene that opened the shop: home or the idol scene.</summary>
    public void ClickGoHome()
    {
        var stage = Hub?.calledStage;
        if (stage == GAME_STAGE.GAME_HOME) SceneManager.LoadScene(SceneNames.Home);
        else if (stage == GAME_STAGE.GAME_IDOL && SceneManager.IsRegistered(SceneNames.Idol)) SceneManager.LoadScene(SceneNames.Idol);
        else if (stage == GAME_STAGE.GAME_IDOL) SceneManager.LoadScene(SceneNames.Home);
    }
}
