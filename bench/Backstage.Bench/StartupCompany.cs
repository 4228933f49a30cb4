using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Bench;

/// <summary>
/// A save folder holding a grown company, made once by the game's own code: the widget gallery's
/// sample company, then recruits signed by the recruitment rules until the company holds
/// the idols asked for (<see cref="Idols"/> unless told), formed into full groups whose members know each other. Every file is
/// written by the hub's own save calls, so the start-up bench reads real saves.
/// </summary>
internal static class StartupCompany
{
    public const int Idols = 200;
    private const int GroupSize = 7;

    /// <summary>Fills <paramref name="dir"/> (created) with the company; returns the idol count written.</summary>
    public static int Seed(string dir, int idols = Idols)
    {
        Directory.CreateDirectory(dir);
        using var host = new HeadlessHost(null, dir, 7, strict: false);
        Backstage.Screens.SceneRegistry.RegisterAll();
        var hubGo = new GameObject("GameManager");
        var hub = hubGo.AddComponent<GameManager>();
        host.Step(2);
        var sample = Backstage.LookAt.WidgetTestScene.EnsureSample();
        var b = hub.basedata!;
        b.maxIdols = idols;
        b.maxGroup = idols / GroupSize + 2;
        b.isFirstSticker = false;
        b.bPoint = 900;
        b.mPoint = 9_000_000;
        b.cPoint = 9_000;
        var shop = new GameObject("ShopManager").AddComponent<ShopManager>();

        // recruits, as the recruitment screen signs them: a roll's candidate, then the contract
        for (int i = 0; hub.idolList.Count < idols; i++)
        {
            int[] price = Recruitment.NormalPrices(hub);
            bool rare = Recruitment.RarePick(true) == 0;
            var made = Recruitment.MakeCandidate(hub, shop, i % 3 == 0, false, rare, i % Recruitment.CandidateCount, price)
                ?? throw new InvalidOperationException("a candidate could not be made");
            var idol = made.idol;
            idol.births ??= new[] { 2000 + i % 9, 1 + i % 12, 1 + i % 28 };
            idol.idolName = "연습생" + (i + 1);
            idol.popLv = 1 + i % 40;
            idol.fan_Count = hub.im.GetNeedExp(idol.popLv) * 0.5f;
            hub.CreateIdol(idol, made.traits);
        }

        // the idols not in a group yet form full groups; members keep relations with each other
        var free = hub.idolList.Where(x => x.groupIndex < 0).ToList();
        for (int g = 0; (g + 1) * GroupSize <= free.Count && hub.CanCreateGroup(); g++)
        {
            var group = new GroupObject { groupName = "그룹" + (g + 1), teamPopLv = 1 + g % 12, fan_Count = 100 * g, teamWork = 20 + g };
            hub.CreateGroup(group);
            var members = free.Skip(g * GroupSize).Take(GroupSize).ToList();
            foreach (var m in members)
            {
                m.groupIndex = group.idGroup;
                m.relationship = members.Where(o => o != m).ToDictionary(o => o.idIdol, o => (float)((o.idIdol + m.idIdol) % 100));
            }
            hub.rankingList.Add(new RankingObj { _GroupName = group.groupName, _rankPoints = 50 * g, jounCount = 1 });
        }
        // an idol is chosen, as the idol screen leaves it, so the idol editor and the appearance
        // room open on that idol (the room, with nobody chosen, goes straight back to the editor)
        b.selIdol_index = hub.idolList[0].idIdol;
        hub.SaveIdolData();
        hub.SaveGroupData();
        hub.SaveRanking();
        hub.SaveBaseData();
        hub.SaveIdentityData();
        hub.InitGroupInIdol();
        host.Step(2);
        int count = hub.idolList.Count;
        GC.KeepAlive(sample);
        return count;
    }

    /// <summary>Copies the files of a seeded folder (not its log) into a fresh one.</summary>
    public static void CopyTo(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
            if (!Path.GetFileName(f).StartsWith("backstage.log", StringComparison.Ordinal))
                File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
    }
}
