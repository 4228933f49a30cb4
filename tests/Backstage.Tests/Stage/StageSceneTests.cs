/*
 * Loads the stage test scene and its variants, runs sixty frames, and counts seven active walkers
 * in each variant and as many active idols as its staged work calls for.
 */
using Backstage.Engine;
using Backstage.Stage;

namespace Backstage.Tests.Stage;

[Collection("Engine")]
public class StageSceneTests
{
    [Theory]
    [InlineData("StageTestScene", 5)]
    [InlineData("StageTestScene/Album", 0)]
    [InlineData("StageTestScene/Chat", 1)]
    [InlineData("StageTestScene/Rest", 5)]
    public void The_test_scene_has_seven_walkers_and_a_staged_work(string scene, int idols)
    {
        using var w = new StageWorld();
        w.LoadScene(scene);
        w.Host.Step(60);
        var crowd = EngineObject.FindObjectOfType<ActorManager>()!;
        Assert.Equal(7, crowd.ActorList.Count(s => s!.activeSelf));
        var stage = EngineObject.FindObjectOfType<StageManager>()!;
        Assert.Equal(idols, stage.IdolActors.Count(a => a!.gameObject.activeSelf));
        // Game time must run at normal speed once the scene has settled.
        Assert.Equal(1f, Time.timeScale);
    }
}
