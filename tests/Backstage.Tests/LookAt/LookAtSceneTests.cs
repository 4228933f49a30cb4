/*
 * Checks that look-at scenes keep their saves and their names apart from the game's. The first
 * test walks from one look-at scene to another and then to the title, following
 * EngineSettings.DataDir as each load moves it and the folder left behind is deleted. The second
 * compares the look-at names with the game's scene names and the scene registry.
 */
using Backstage.Engine;
using Backstage.GameState;
using Backstage.LookAt;
using Backstage.Screens;

namespace Backstage.Tests.LookAt;

[Collection("Engine")]
public sealed class LookAtSceneTests
{
    [Fact]
    public void Each_run_of_a_look_at_scene_saves_into_a_fresh_folder_of_its_own_that_goes_when_the_scene_ends()
    {
        using var w = new GameWorld();
        w.LoadScene("WidgetTestScene");
        // The scene comes up over some frames, so DataDir and the sample save are examined only
        // once Current is set.
        Assert.True(w.StepUntil(() => WidgetTestScene.Current != null));
        string first = EngineSettings.DataDir;
        Assert.NotEqual(w.Dir, first);
        Assert.True(File.Exists(Path.Combine(first, "zridol.dat")));   // the sample company is saved there
        Assert.Empty(Directory.GetFiles(w.Dir));                       // and never in the player's folder

        w.LoadScene(UiTestScene.Name);
        string second = EngineSettings.DataDir;
        Assert.NotEqual(first, second);
        Assert.False(Directory.Exists(first));                         // the last run's folder is gone
        Assert.Empty(Directory.GetFileSystemEntries(second));           // and the new one starts empty

        w.LoadScene(SceneNames.Title);
        Assert.Equal(w.Dir, EngineSettings.DataDir);                   // a game scene saves where the host said
        Assert.False(Directory.Exists(second));
    }

    [Fact]
    public void Look_at_scenes_are_registered_apart_from_the_game_and_no_game_scene_is_among_them()
    {
        using var w = new GameWorld();
        // Registration has to run first, since IsRegistered is asked for each look-at name below.
        SceneRegistry.RegisterAll();
        Assert.Contains(UiTestScene.Name, LookAtScenes.Names);
        Assert.Contains("StageTestScene/Album", LookAtScenes.Names);
        Assert.Contains(ArtContactScene.SceneName, LookAtScenes.Names);
        Assert.Empty(LookAtScenes.Names.Intersect(SceneNames.All));
        Assert.All(LookAtScenes.Names, n => Assert.True(SceneManager.IsRegistered(n), n));
    }
}
