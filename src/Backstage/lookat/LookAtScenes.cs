using Backstage.Engine;

namespace Backstage.LookAt;

/// <summary>
/// The scenes that exist only to be looked at or tested: the engine's widget sheet, the staged
/// works, the shared widgets on a sample company and the art contact sheets. They are reached
/// only with --scene (the game's own screens never load them), and each builds on a fresh scratch
/// save folder of its own, so a look never reads or writes the player's saves.
/// </summary>
public static class LookAtScenes
{
    private static readonly List<string> Registered = new();

    /// <summary>Every look-at scene's name, in the order they were registered.</summary>
    public static IReadOnlyList<string> Names
    {
        get { if (Registered.Count == 0) RegisterAll(); return Registered; }
    }

    public static void RegisterAll()
    {
        Add(UiTestScene.Name, UiTestScene.Build);
        StageTestScene.Register();
        WidgetTestScene.Register();
        ContactScenes.Register();
        GroupLookScenes.Register();
        IdolLookScenes.Register();
        RankLookScenes.Register();
        PlayRankingLook.Register();
        PlayLookScene.Register();
        EditLookScenes.Register();
        PlayPopupLookScenes.Register();
        SeasonLookScenes.Register();
    }

    /// <summary>Registers one look-at scene; its build starts on a scratch save folder.</summary>
    internal static void Add(string name, Action<Scene> build)
    {
        SceneManager.Register(name, scene =>
        {
            ScratchFolder.Begin(name);
            build(scene);
        });
        if (!Registered.Contains(name)) Registered.Add(name);
    }
}
