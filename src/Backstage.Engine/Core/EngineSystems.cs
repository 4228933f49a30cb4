namespace Backstage.Engine;

/// <summary>
/// The engine's systems and every engine type with static state, hooked into the loop in this
/// order (see <see cref="GameLoop.AddSystem(Type, FrameStage, Action{float}?, Action?)"/>): a
/// fresh engine resets them top to bottom, and the steps of a stage run top to bottom. The loop's
/// own parts come first, the scenes before all, so every object and routine has ended before a
/// system forgets what it held. A type with static state that is not here (or on the allow-list
/// of the static-state test, with its reason) fails that test.
/// </summary>
internal static class EngineSystems
{
    internal static void Hook()
    {
        // the loop's own parts
        GameLoop.AddReset(typeof(SceneManager), SceneManager.ResetAll);
        GameLoop.AddReset(typeof(ObjectBuilder), ObjectBuilder.Reset);
        GameLoop.AddReset(typeof(Coroutines), Coroutines.Reset);
        GameLoop.AddReset(typeof(DelayedCalls), DelayedCalls.Reset);
        GameLoop.AddReset(typeof(GameLoop), GameLoop.ResetOwn);
        GameLoop.AddReset(typeof(Time), Time.Reset);
        GameLoop.AddReset(typeof(Input), Input.Reset);
        GameLoop.AddReset(typeof(EngineSettings), () => EngineSettings.FatalError = null);
        GameLoop.AddReset(typeof(Application), Application.Reset);
        // systems beside the objects: touches are routed before anything updates, poses after the last LateUpdate
        GameLoop.AddSystem(typeof(EventSystem), FrameStage.BeforeUpdate, _ => EventSystem.Process(), EventSystem.Reset);
        GameLoop.AddSystem(typeof(Animator), FrameStage.AfterLateUpdate, Animator.StepAll, Animator.ResetAll);
        GameLoop.AddReset(typeof(InputField), InputField.Reset);
        GameLoop.AddReset(typeof(Physics2D), Physics2D.Reset);
        GameLoop.AddReset(typeof(Camera), () => Camera.AllCameras.Clear());
        GameLoop.AddReset(typeof(DrawRegistry), DrawRegistry.Reset);
        GameLoop.AddReset(typeof(DrawOrder), DrawOrder.Reset);
    }
}
