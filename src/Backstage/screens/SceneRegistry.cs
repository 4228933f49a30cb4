using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Screens;

/// <summary>Every scene of the game by name, each with the builder that lays it out.</summary>
public static class SceneRegistry
{
    public static void RegisterAll()
    {
        SceneManager.Register(SceneNames.Title, TitleScene.Build);
        SceneManager.Register(SceneNames.Home, MainNewScene.Build);
        SceneManager.Register(SceneNames.Loading, LoadSCScene.Build);
        SceneManager.Register(SceneNames.Group, GroupScene.Build);
        SceneManager.Register(SceneNames.Idol, IdolScene.Build);
        SceneManager.Register(SceneNames.Play, s => CloudPointsUpload.Attach(PlayRankingPanel.Attach(PlayRankCheck.Attach(Play.PlayScene.Build(s)))));

        SceneManager.Register(SceneNames.Shop, ShopSCScene.Build);
        SceneManager.Register(SceneNames.ActorRoom, ChangeActorScene.Build);
        SceneManager.Register(SceneNames.GroupEdit, GroupEditNewScene.Build);
        SceneManager.Register(SceneNames.IdolEdit, IdolEditNewScene.Build);
        // game scenes above this line
        WrapGameScenes();
    }

    /// <summary>
    /// Every game scene but the title first makes the hub and the connection when none lives yet, so a
    /// scene started on its own (--scene) runs on the company of the data folder as it would after the title.
    /// </summary>
    private static void WrapGameScenes()
    {
        foreach (var name in SceneNames.All)
        {
            if (name == SceneNames.Title || SceneManager.GetBuilder(name) is not { } build) continue;
            SceneManager.Register(name, s =>
            {
                GameServices.EnsureMade();
                build(s);
            });
        }
    }
}
