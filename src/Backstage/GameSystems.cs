using System.Runtime.CompilerServices;
using Backstage.Engine;

namespace Backstage;

/// <summary>
/// Every type of the game with static state, hooked into the engine loop in this order when the
/// game's assembly loads (before any of its code runs, so nothing of it can change before its
/// reset is in place): a fresh engine resets them top to bottom, after the engine's own, and the
/// steps of a stage run top to bottom. A type with static state that is not here (or on the
/// allow-list of the static-state test, with its reason) fails that test.
/// </summary>
internal static class GameSystems
{
    [ModuleInitializer]
    internal static void Hook()
    {
        // the game state
        GameLoop.AddReset(typeof(GameState.GameManager), GameState.GameManager.Reset);
        GameLoop.AddReset(typeof(GameState.SaveFile), GameState.SaveFile.Reset);
        GameLoop.AddReset(typeof(GameState.SaveFaults), GameState.SaveFaults.Reset);
        // the platform: the online backend lets its writes into the data folder end before it is forgotten
        GameLoop.AddReset(typeof(Platform.GameClock), Platform.GameClock.Reset);
        GameLoop.AddReset(typeof(Platform.OnlineServices), Platform.OnlineServices.Close);
        GameLoop.AddReset(typeof(Platform.DbCompletion), Platform.DbCompletion.Reset);
        GameLoop.AddReset(typeof(Platform.AdvertStandIn), Platform.AdvertStandIn.Reset);
        GameLoop.AddReset(typeof(Platform.FileImageGallery), Platform.FileImageGallery.Reset);
        GameLoop.AddReset(typeof(Platform.PictureChooser), Platform.PictureChooser.Reset);
        // steps at the start of a frame, after the touches are routed: results handed over from
        // other threads, then the picture a gallery pick answered
        GameLoop.AddSystem(typeof(Online.CloudManager), FrameStage.BeforeUpdate, _ => Online.CloudManager.StepLive(), Online.CloudManager.Reset);
        GameLoop.AddSystem(typeof(Platform.DesktopImageGallery), FrameStage.BeforeUpdate, _ => Platform.DesktopImageGallery.StepAll(), Platform.DesktopImageGallery.ResetActive);
        // the screens
        GameLoop.AddReset(typeof(Screens.UI_OPEN), Screens.UI_OPEN.Reset);
        GameLoop.AddReset(typeof(Screens.LoadingSceneManager), Screens.LoadingSceneManager.Reset);
        GameLoop.AddReset(typeof(LookAt.WidgetTestScene), LookAt.WidgetTestScene.Reset);
    }
}
