/*
 * Registers one scene per Variant and drives the idol screen to the page that variant shows. Build
 * attaches a Driver, whose Start creates the sample company and only then builds the screen, with
 * NewCompany leaving the hub as it was loaded. On the third Update the Driver looks up the
 * screen's controller and replays a chain of handler calls, each chain starting from the plain
 * list. SampleCompany is public and works on whatever hub it is given, so it can also be used
 * apart from these scenes.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Screens;

namespace Backstage.LookAt;

/// <summary>
/// Look-at scenes of the idol scene, each on a fresh sample company in a scratch save folder (the
/// player's saves are never touched): the list, each recruitment page, the dismissal popup, the
/// teaching and trait tabs, the picker and the teaching result. The scene is driven through its
/// own handlers, as taps would drive it.
/// </summary>
public static class IdolLookScenes
{
    public enum Variant
    {
        List, NewCompany, Sex, Candidates, Special, Detail, Contract, Refused, Full, Fire, TeachOpen, Teach, Picker, TeachResult, Traits,
    }

    internal static void Register()
    {
        foreach (var v in Enum.GetValues<Variant>())
        {
            var variant = v;
            // The scene name is built from the enum member, Variant.Fire giving "IdolLookFire", so
            // a renamed member changes the name to ask for.
            LookAtScenes.Add("IdolLook" + v, s => Build(s, variant));
        }
    }

    private static void Build(Scene scene, Variant v)
    {
        GameServices.EnsureMade();
        // the company and the screen are made once the hub has woken and loaded
        var driver = new GameObject("IdolLookDriver").AddComponent<Driver>();
        driver.variant = v;
        driver.scene = scene;
    }

    /// <summary>Seven idols, five of them in the selected group, with points to spend.</summary>
    public static void SampleCompany(GameManager hub, bool full)
    {
        var b = hub.basedata!;
        b.companyName = "하늘 엔터";
        b.bPoint = 620; b.mPoint = 48000; b.cPoint = 300; b.goldPoint = 12;
        b.isFirstSticker = false;
        var group = new GroupObject { groupName = "별빛소녀", teamPopLv = 6, fan_Count = 4200, teamWork = 60 };
        hub.CreateGroup(group);
        // The group is created and selected before the idols, whose groupIndex is copied from its
        // idGroup.
        hub.SelectGroup(group.idGroup);
        // This shop manager exists only to roll looks in the loop below; its object is destroyed
        // at the end of the method.
        var shop = new GameObject("LookShop").AddComponent<ShopManager>();
        string[] names = { "한하늘", "서윤", "민준", "", "지아", "<b>도윤</b>", "유나" };
        int[] levels = { 12, 7, 18, 1, 3, 9, 5 };
        for (int i = 0; i < names.Length; i++)
        {
            bool man = i == 2 || i == 5;
            bool rare = i == 0;
            // The rare first idol passes 5; the others pass 2 + i % 3, which for indexes 1 to 6
            // gives 3, 4, 2, 3, 4, 2.
            var idol = hub.im.MakeRandomStatus(man, rare ? 5 : 2 + i % 3);
            idol.idolName = names[i];
            idol.births = new[] { 2001 + i, 1 + i, 3 + 2 * i };
            idol.popLv = levels[i];
            // The fan count sits ten above the need returned for the level below: level 12 uses
            // GetNeedExp(11) + 10, and the level 1 idol uses GetNeedExp(0) + 10.
            idol.fan_Count = hub.im.GetNeedExp(levels[i] - 1) + 10;
            // Indexes 0 to 4 join the group; 5 and 6 get -1, meaning no group.
            idol.groupIndex = i < 5 ? group.idGroup : -1;
            hub.im.SetAbilityMax(idol, rare);
            hub.im.SetHP(idol, rare);
            var traits = hub.identityMgr.CreateReadyChactor(idol, rare)!;
            shop.RollRandomLook(traits, idol);
            hub.CreateIdol(idol, traits);
        }
        // The limit is taken from the finished list, so it equals the head count and leaves no
        // free place. It has to follow the loop, and come before the base data is saved.
        if (full) b.maxIdols = hub.idolList.Count;
        // The selection is stored as the idol's id, not as its position in the list.
        b.selIdol_index = hub.idolList[0].idIdol;
        hub.SaveBaseData();
        hub.InitGroupInIdol();
        EngineObject.Destroy(shop.gameObject);
    }


    private sealed class Driver : Component
    {
        public Variant variant;
        public Scene? scene;
        private int _frame;

        protected override void Start()
        {
            var hub = GameManager.instance;
            // Without a hub or a scene nothing is built, and Update has its own check for the
            // missing controller.
            if (hub == null || scene == null) return;
            if (variant != Variant.NewCompany) SampleCompany(hub, variant == Variant.Full);
            IdolScene.Build(scene);
        }

        protected override void Update()
        {
            // Only the third frame passes this test, so the handlers run once and a later frame
            // never repeats them.
            if (++_frame != 3) return;
            var ctl = FindObjectOfType<UIMgr_IdolList>();
            var hub = GameManager.instance;
            if (ctl == null || hub == null) return;
            var cast = ctl._idolCasting!;
            var teach = ctl._idolTeach!;
            // List and NewCompany have no case: they show the screen just as it was built.
            switch (variant)
            {
                case Variant.Sex:
                    ctl.clickBTN_Casting();
                    cast.ClickSex(2);
                    break;
                case Variant.Special:
                    // Gold goes from the sample's 12 to 20 before the click, so the handler sees
                    // the raised amount.
                    hub.basedata!.goldPoint = 20;
                    ctl.clickBTN_Casting();
                    cast.ClickSex(1);
                    cast.ClickReadyObjList(false);
                    break;
                case Variant.Candidates:
                case Variant.Detail:
                // Three variants share the path up to the choice of sex. Candidates then takes the
                // list opened with true; the other two take the one opened with false and pick a
                // candidate, and Contract goes one click further than Detail.
                case Variant.Contract:
                    ctl.clickBTN_Casting();
                    cast.ClickSex(2);
                    if (variant == Variant.Candidates) cast.ClickReadyObjList(true);
                    else
                    {
                        hub.basedata!.goldPoint = 20;
                        cast.ClickReadyObjList(false);
                        // FindIndex skips empty slots and gives -1 when no candidate has rareNum
                        // 1. Math.Max turns that -1 into 0, so the first candidate is taken; a
                        // match at index 2 stays 2. The same index is used in readyObj and
                        // readyCharactor, which must stay in step.
                        var rare = Array.FindIndex(cast.readyCharactor, r => r != null && r.rareNum == 1);
                        int pick = Math.Max(0, rare);
                        cast.BtnEvent_Casting(cast.readyObj[pick]!, cast.readyCharactor[pick]!);
                        if (variant == Variant.Contract) cast.BtnFinal_Casting();
                    }
                    break;
                case Variant.Refused:
                    ctl.clickBTN_Casting();
                    // ClickSex is left out on purpose here: that missing step is what sets this
                    // path apart from Candidates.
                    cast.ClickReadyObjList(true);
                    break;
                case Variant.Full:
                    // The click is the same as in the other recruitment variants; the difference
                    // comes from maxIdols, which SampleCompany set to the head count.
                    ctl.clickBTN_Casting();
                    break;
                case Variant.Fire:
                    ctl.clickBTN_Remove();
                    break;
                case Variant.TeachOpen:
                    ctl.clickBTN_Teach();
                    break;
                case Variant.Teach:
                case Variant.Picker:
                case Variant.TeachResult:
                    ctl.clickBTN_Teach();
                    teach.Clickidol(0);
                    // Clickidol names the place to fill and ClickSelect then fills it, so the two
                    // calls go in pairs. Both idols used here belong to the sample group; this one
                    // has the empty name and level 1.
                    teach.ClickSelect(hub.idolList[3]);
                    teach.Clickidol(1);
                    // Picker stops between the two calls of the second pair, so the picker is
                    // still open with the first place filled.
                    if (variant == Variant.Picker) break;
                    teach.ClickSelect(hub.idolList[2]);
                    if (variant == Variant.TeachResult) teach.ClickTeachFianl();
                    break;
                case Variant.Traits:
                    ctl.clickBTN_Teach();
                    // The trait tab is set up before its idol picker is opened, and the first
                    // idol, the sample's rare one, is chosen last.
                    teach.Setupdata_ldentity();
                    teach.ClickIdol_ID();
                    teach.ClickSelect(hub.idolList[0]);
                    break;
            }
        }
    }
}
