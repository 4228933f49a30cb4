/*
 * Registers one scene for each View value, its build running through LookAtScenes.Add. Build makes
 * sure the game services exist, then attaches a Director holding the view and the scene. The
 * Director's Start fills the hub with sample data before it builds the group scene, so the screen
 * is built over a company that is already there; View.Empty skips the filling. On its third Update
 * the Director finds the screen's manager and calls the same click handlers the screen offers, so
 * panels open through their own code. Views without a case in that switch, List and Empty, stay on
 * the screen as built.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Screens;

namespace Backstage.LookAt;

/// <summary>
/// The group scene on a sample company in a scratch save folder (the player's saves are never
/// touched), one look-at scene per panel: the list, the switch confirmation, the three creation
/// pages, the ranking name picker, the formation and the deletion popup.
/// </summary>
public static class GroupLookScenes
{
    public enum View { List, Switch, Create, Name, Picker, Refresh, Done, Formation, Remove, Empty }

    internal static void Register()
    {
        foreach (View v in Enum.GetValues<View>())
        {
            var view = v;
            // The enum member's name becomes part of the scene name, View.Switch giving
            // "GroupLookSwitch", so renaming a member also renames the scene that --scene must ask
            // for.
            LookAtScenes.Add("GroupLook" + v, s => Build(s, view));
        }
    }

    private static void Build(Scene scene, View view)
    {
        GameServices.EnsureMade();
        var director = new GameObject("GroupLook").AddComponent<Director>();
        // Start and Update read these two fields, so both are set here, before the component's
        // first frame.
        director.view = view;
        director.scene = scene;
    }

    /// <summary>Lays the scene out once the hub is awake, then opens the panel looked at.</summary>
    private sealed class Director : Component
    {
        public View view;
        public Scene? scene;
        private int _frame;

        protected override void Start()
        {
            if (view != View.Empty) Sample(GameManager.instance!);
            GroupScene.Build(scene!);
        }

        protected override void Update()
        {
            // The counter rises before the test: frames 1 and 2 return, frame 3 acts, and later
            // frames return again, so the clicks are made once. If the manager is not found on
            // frame 3 there is no second try.
            if (++_frame != 3) return;
            var mgr = FindObjectOfType<UIMgr_GroupList>();
            if (mgr == null) return;
            var hub = GameManager.instance!;
            switch (view)
            {
                case View.Switch:
                    // Sample selects the first group it creates, so the second entry is one that
                    // is not current, which gives the switch something to confirm.
                    mgr._groupList!.BtnEvent(hub.groupList[1].idGroup);
                    break;
                case View.Create:
                    mgr.clickBTN_CreateGroup();
                    break;
                case View.Name:
                    mgr.clickBTN_CreateGroup();
                    mgr._groupCreate!.ClickCreateGroup();
                    mgr._groupCreate.inputgroupName[0]!.text = "Moon <b>Walkers</b>";
                    break;
                case View.Picker:
                    mgr.clickChageName();
                    mgr._groupCreate!.OnClickSelectRankGroup();
                    break;
                // An OLE Automation date counts days, so taking off 0.01 puts the due time 14.4
                // minutes in the past. It replaces the next full hour stored by Sample and must be
                // set before the picker is opened.
                case View.Refresh:
                    // the hourly refresh is due: the update popup over the picker
                    hub.basedata!.updateRankTime_OAdate = hub.GetTimeCur() - 0.01;
                    mgr.clickChageName();
                    mgr._groupCreate!.OnClickSelectRankGroup();
                    break;
                case View.Done:
                    mgr.clickBTN_CreateGroup();
                    mgr._groupCreate!.ClickCreateGroup();
                    mgr._groupCreate.inputgroupName[0]!.text = "새벽별";
                    mgr._groupCreate.ClickChangeName();
                    break;
                case View.Formation:
                    mgr.clickBTN_Formating();
                    // A groupIndex of -1 is what AddIdol stores for an idol without a group. Find
                    // gives null when there is none, and then the formation panel opens with
                    // nobody joining.
                    var free = hub.idolList.Find(i => i.groupIndex == -1);
                    if (free != null) mgr._groupFormating!.ClickJoin(free);
                    break;
                case View.Remove:
                    mgr.clickBTN_Remove();
                    break;
            }
        }
    }

    /// <summary>Two groups (the first current, with four members), four idols of no group and a week's ranking.</summary>
    private static void Sample(GameManager hub)
    {
        // A hub that already holds a group is left as it is, so the sample is not added twice.
        if (hub.groupList.Count > 0) return;
        hub.basedata!.companyName = "하늘 엔터";
        hub.basedata.bPoint = 240;
        hub.basedata.mPoint = 125000;
        hub.basedata.cPoint = 180;
        hub.basedata.goldPoint = 42;
        hub.basedata.rankPointMe = 350;
        // a week in its middle, nothing due
        hub.SetDayToWeekCur();
        // WeekEnd is given rankWeek, so the current week is set first.
        hub.basedata.endRankTime_OAdate = Online.RankManager.WeekEnd(hub, hub.basedata.rankWeek);
        hub.basedata.updateRankTime_OAdate = Online.RankManager.NextFullHour();

        var stars = new GroupObject { groupName = "별빛소녀", teamPopLv = 7, fan_Count = 5200, teamWork = 64 };
        hub.CreateGroup(stars);
        var rainbow = new GroupObject { groupName = "무지개", teamPopLv = 2, fan_Count = 300, teamWork = 20 };
        hub.CreateGroup(rainbow);
        hub.SelectGroup(stars.idGroup);

        string[] names = { "한하늘", "서윤", "민준", "지아", "도현", "하린", "유나", "" };
        for (int i = 0; i < names.Length; i++)
        {
            // Indexes 0 to 3 go to the first group, 4 to the second, and 5 to 7 get null. Both
            // groups are created before this loop because AddIdol copies their idGroup.
            var group = i < 4 ? stars : i == 4 ? rainbow : null;
            // Indexes 2 and 5 are men, only index 0 is rare, and levels run from 3 up to 17 in
            // steps of two.
            AddIdol(hub, names[i], i % 3 == 2, i == 0, group, 3 + i * 2, i);
        }
        hub.im.GetTeamAbilitynHp(stars, WORK_TPYE.WORK_NONE, false);
        hub.InitGroupInIdol();

        (string name, float pts, int cur, int prev, int players)[] rows =
        {
            ("라이벌즈", 9000, 1, 2, 14), ("별빛소녀", 4000, 2, 2, 3), ("Candy Pop", 3100, 3, 1, 9),
            ("무지개", 1200, 4, 0, 2), ("은하수", 800, 5, 7, 4), ("꽃길", 0, 0, 0, 1),
        };
        // The rows cover a rise (2 to 1), no change (2 to 2), a fall (1 to 3), a previous rank of
        // 0 and a row with neither points nor ranks. Two of them carry the names of the sample's
        // own groups.
        foreach (var r in rows)
            hub.rankingList.Add(new RankingObj { _GroupName = r.name, _rankPoints = r.pts, rank_cur = r.cur, rank_prev = r.prev, jounCount = r.players });
        // Saving comes last so that the files hold the finished state; they go to the scratch
        // folder begun before Build ran.
        hub.SaveIdolData();
        hub.SaveGroupData();
        hub.SaveRanking();
        hub.SaveBaseData();
    }

    /// <summary>
    /// The seed fixes birth date and looks, so these repeat from run to run, while MakeRandomStatus
    /// supplies the rest. It also serves as month offset, so it must stay at 11 or below for a real
    /// month.
    /// </summary>
    private static void AddIdol(GameManager hub, string name, bool isMan, bool rare, GroupObject? group, int lv, int seed)
    {
        var idol = hub.im.MakeRandomStatus(isMan, rare ? 5 : 3);
        idol.idolName = name;
        idol.births = new[] { 2003, 1 + seed, 10 + seed };
        idol.popLv = lv;
        idol.groupIndex = group?.idGroup ?? -1;
        // When no identity comes back, a bare one with an empty trait list stands in, so the lines
        // below can set its looks.
        var identity = hub.identityMgr.CreateReadyChactor(idol, rare) ?? new IdentityObj { rareNum = rare ? 1 : 0, IdentityID = new List<int>() };
        identity.hair = 3 + seed * 2;
        // Seeds 0, 3 and 6 get -1 here; the others use the seed itself.
        identity.hair_Tail = seed % 3 == 0 ? -1 : seed;
        identity.face = 0;
        identity.eye = 2 + seed;
        identity.eyeBow = 2 + seed;
        identity.mouth = 1 + seed;
        identity.outfit = 1 + seed;
        float[][] hairs = { new[] { 0.35f, 0.22f, 0.18f }, new[] { 0.95f, 0.78f, 0.45f }, new[] { 0.55f, 0.35f, 0.75f } };
        // The remainder wraps over the three colours, so seeds 0, 3 and 6 share the first. The
        // arrays are made anew on each call, so no two idols hold the same array object.
        identity.hair_Color = hairs[seed % hairs.Length];
        identity.face_Color = new[] { 1f, 0.89f, 0.80f };
        identity.outfit_Color = new[] { 1f, 1f, 1f };
        hub.CreateIdol(idol, identity);
    }
}
