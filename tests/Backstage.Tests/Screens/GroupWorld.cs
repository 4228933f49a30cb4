using Backstage.Engine;
using Backstage.GameState;
using Backstage.Online;
using Backstage.Platform;
using Backstage.Screens;
using Backstage.Stage;
using Backstage.Tests.Online;
using Backstage.Tests.Widgets;

namespace Backstage.Tests.Screens;

/// <summary>
/// The group scene headless, on a hub with a scratch save folder and a connection to a database
/// that answers at once: a company is set up first, then the scene is loaded and driven by tapping
/// its buttons where they stand on the screen.
/// </summary>
internal sealed class GroupWorld : IDisposable
{
    public readonly WidgetWorld W;
    public readonly FakeDatabase Db = new() { Auto = true };
    public GameManager Hub => W.Hub;
    public HeadlessHost Host => W.Host;
    public UIMgr_GroupList Mgr = null!;

    public GroupWorld(bool signedIn = true)
    {
        W = new WidgetWorld();
        Hub.isADs = false;
        OnlineServices.Default = signedIn ? Db.Backend : OnlineServices.Unreachable();
        _signedIn = signedIn;
        // a running week with nothing due, unless a test says otherwise
        var b = Hub.basedata!;
        Hub.SetDayToWeekCur();
        b.endRankTime_OAdate = RankManager.WeekEnd(Hub, b.rankWeek);
        b.updateRankTime_OAdate = RankManager.NextFullHour();
        Hub.SaveBaseData();
    }

    private readonly bool _signedIn;

    /// <summary>The player's entry of the running week in the database.</summary>
    public string Entry => "rank_kor/" + Db.UserId + "/" + Hub.basedata!.GetRankWeek_DB();

    /// <summary>Frames until the database holds that value at the path (null: until nothing is there).</summary>
    public void WaitDb(string path, string? value)
    {
        Assert.True(SpinWait.SpinUntil(() => { Host.Step(); return Db.ValueAt(path) == value && (value != null || !Db.Has(path)); }, 5000),
            path + " holds " + (Db.ValueAt(path) ?? "nothing") + ", not " + (value ?? "nothing") + "; calls: " + string.Join(", ", Db.Log));
    }

    public GroupObject AddGroup(string name, float teamWork = 20) => W.AddGroup(name).Also(g => { g.teamWork = teamWork; Hub.SaveGroupData(); });

    public IdolObject AddIdol(string name, GroupObject? group = null) => W.AddIdol(name, group: group);

    /// <summary>Loads the group scene and lets it settle.</summary>
    public void Open()
    {
        W.LoadScene(SceneNames.Group);
        Host.Step(2);
        Mgr = UnityLike.Find<UIMgr_GroupList>()!;
        if (_signedIn) Assert.True(SpinWait.SpinUntil(() => CloudManager.instance?.IsSignedIn == true, 5000));
        Settle();
    }

    /// <summary>Frames (with a pause for the database's threads) until the condition holds.</summary>
    public bool StepUntil(Func<bool> condition) => SpinWait.SpinUntil(() => { Host.Step(); return condition(); }, 5000);

    /// <summary>Frames until no panel slides or pages ease.</summary>
    public void Settle()
    {
        Host.StepUntil(() =>
            UnityLike.All<MovingGameObject>().All(m => !m.isMoving) && (Mgr._groupCreate == null || !Mgr._groupCreate.isMove), 600);
        Host.Step(2);
    }

    /// <summary>Taps a button (found by its object name under a parent) where it stands on the screen, then settles.</summary>
    public void Tap(Component under, string buttonName)
    {
        var t = Find(under.transform, buttonName) ?? throw new InvalidOperationException("no button " + buttonName + " under " + under.name);
        Tap(t);
    }

    public void Tap(Transform t)
    {
        Host.Tap(WidgetWorld.ScreenCentre(t));
        Settle();
    }

    /// <summary>The first shown object of that name under a parent (depth first).</summary>
    public static Transform? Find(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var c = parent.GetChild(i);
            if (!c.gameObject.activeInHierarchy) continue;
            if (c.name == name) return c;
            var deeper = Find(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public bool LogShown => WidgetWorld.Shown(Mgr._log);
    public string LogText => Mgr._log!.comment!.text;

    public static List<T> Read<T>(string file) where T : class
    {
        Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<List<T>>(file, out var list));
        return list!;
    }

    public static T ReadOne<T>(string file) where T : class
    {
        Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<T>(file, out var v));
        return v!;
    }

    public void Dispose() => W.Dispose();
}

internal static class UnityLike
{
    public static T? Find<T>() where T : Component => EngineObject.FindObjectOfType<T>(true);
    public static T[] All<T>() where T : Component => EngineObject.FindObjectsOfType<T>(true);
    public static T Also<T>(this T v, Action<T> a) { a(v); return v; }
}
