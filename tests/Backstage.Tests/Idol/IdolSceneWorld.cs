using Backstage.Engine;
using Backstage.GameState;
using Backstage.Screens;
using Backstage.Stage;
using Backstage.Tests.Widgets;

namespace Backstage.Tests.Idol;

/// <summary>The idol scene loaded headless on a hub with a scratch save folder; taps go to real buttons at their screen positions.</summary>
internal sealed class IdolSceneWorld : IDisposable
{
    public readonly WidgetWorld W;
    public GameManager Hub => W.Hub;
    public UIMgr_IdolList Ctl = null!;
    public readonly List<string> Writes = new();

    public IdolSceneWorld(Action<IdolSceneWorld>? company = null)
    {
        W = new WidgetWorld();
        W.Host.Step(1);
        company?.Invoke(this);
        W.LoadScene(SceneNames.Idol);
        W.Host.Step(2);
        Ctl = EngineObject.FindObjectOfType<UIMgr_IdolList>()!;
        Assert.NotNull(Ctl);
        SaveFile.Written = name => Writes.Add(name);
        Settle();
    }

    public UI_Idol_Casting Cast => Ctl._idolCasting!;
    public UI_Idol_teach Teach => Ctl._idolTeach!;

    /// <summary>An idol of the company, made before the scene loads.</summary>
    public IdolObject AddIdol(string name, int level = 1, bool rare = false, GroupObject? group = null) => W.AddIdol(name, level, rare, group, 1);

    /// <summary>Steps until every slide and the recruitment strip have come to rest.</summary>
    public void Settle()
    {
        var movers = EngineObject.FindObjectsOfType<MovingGameObject>(true);
        W.Host.StepUntil(() => movers.All(m => !m.isMoving) && !Cast.isMove, 600);
        W.Host.Step(2);
    }

    /// <summary>Taps a shown button (or any UI element) at its centre on the screen, then lets the flow settle.</summary>
    public void Tap(Component? target)
    {
        Assert.NotNull(target);
        Assert.True(target!.gameObject.activeInHierarchy, target.gameObject.name + " is not shown");
        W.Host.Tap(WidgetWorld.ScreenCentre(target));
        Settle();
    }

    /// <summary>A button with that label under a shown object.</summary>
    public Button ButtonLabelled(GameObject under, string label)
    {
        foreach (var b in under.GetComponentsInChildren<Button>(false))
        {
            var t = UiFactory.LabelOf(b);
            if (t != null && t.text == label && b.gameObject.activeInHierarchy) return b;
        }
        throw new Xunit.Sdk.XunitException("no shown button labelled " + label + " under " + under.name);
    }

    public Button SceneButton(string label) => ButtonLabelled(Ctl._profileCard!.transform.parent!.gameObject, label);

    public static T Read<T>(string file) where T : class
    {
        Assert.Equal(LoadOutcome.Loaded, SaveFile.TryRead<T>(file, out var v));
        return v!;
    }

    public void Dispose()
    {
        SaveFile.Written = null;
        W.Dispose();
    }
}
