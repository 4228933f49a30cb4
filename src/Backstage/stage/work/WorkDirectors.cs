using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>Which director stages which kind of work on the stage.</summary>
public static class WorkDirectors
{
    /// <summary>Adds the director of a work kind to an object; business events and anything unknown get the business staging.</summary>
    public static IWorkDirector AddDirector(GameObject go, WORK_TPYE work) => work switch
    {
        WORK_TPYE.WORK_ALBUM => go.AddComponent<State_Album>(),
        WORK_TPYE.WORK_SHOW => go.AddComponent<State_Show>(),
        WORK_TPYE.WORK_PROMOTION => go.AddComponent<State_PR>(),
        WORK_TPYE.WORK_TEAM_HARD => go.AddComponent<State_Hard>(),
        WORK_TPYE.WORK_CHAT => go.AddComponent<State_chat>(),
        WORK_TPYE.WORK_IDOL_VISIT => go.AddComponent<State_visit>(),
        WORK_TPYE.WORK_REST => go.AddComponent<State_Rest>(),
        _ => go.AddComponent<State_Business>(),
    };
}
