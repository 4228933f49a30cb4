using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// The work stage behind the play screen's stage panel: the backdrop of the work kind, five idol
/// figures, the stage camera, the rating texts shown over idols, and (on the same object) the
/// audience. Built by <see cref="ActorPrefabs.BuildStage"/>.
/// </summary>
public class StageManager : Component
{
    /// <summary>The tile being staged (written by whoever sets the stage up).</summary>
    public EventObject? selEvent;
    public GusetManager? guestMgr;
    /// <summary>Backdrops by <see cref="STAGE_BACK"/>.</summary>
    public GameObject?[] _backSets = Array.Empty<GameObject?>();
    public ActorItem?[] IdolActors = Array.Empty<ActorItem?>();
    public Camera? _stageCam;
    /// <summary>Good and bad rating texts shown over idols.</summary>
    public Sprite?[] actor_HappyEm = Array.Empty<Sprite?>();
    public Sprite?[] actor_badEm = Array.Empty<Sprite?>();

    protected override void Awake()
    {
        guestMgr ??= GetComponent<GusetManager>();
    }

    /// <summary>Every idol figure hidden and facing right at scale 1, the audience reset, every backdrop hidden.</summary>
    public void InitActor()
    {
        foreach (var a in IdolActors)
        {
            if (!a) continue;
            a!.gameObject.SetActive(false);
            a.transform.localScale = Vector3.one;
            a.SetDirect(true);
        }
        guestMgr?.InitGuestPos();
        foreach (var b in _backSets) if (b) b!.SetActive(false);
    }

    /// <summary>Shows one backdrop; TYPE_NONE (-1) means the backdrop of the staged tile's work kind.</summary>
    public void LoadBackStage(STAGE_BACK stage)
    {
        foreach (var b in _backSets) if (b) b!.SetActive(false);
        if (stage == STAGE_BACK.TYPE_NONE) stage = GetWorkStage();
        int i = (int)stage;
        if (i >= 0 && i < _backSets.Length && i < (int)STAGE_BACK.TYPE_ALL && _backSets[i]) _backSets[i]!.SetActive(true);
    }

    /// <summary>The backdrop of the staged tile: by work kind, and for team training by its level (the training kind).</summary>
    public STAGE_BACK GetWorkStage() => WorkStage(selEvent);

    public static STAGE_BACK WorkStage(EventObject? ev)
    {
        if (ev == null) return STAGE_BACK.TYPE_NONE;
        return ev.worktype switch
        {
            WORK_TPYE.WORK_SHOW => STAGE_BACK.TYPE_SHOW1,
            WORK_TPYE.WORK_REST => STAGE_BACK.TYPE_REST_ROOM,
            WORK_TPYE.WORK_CHAT => STAGE_BACK.TPYE_CHAT,
            WORK_TPYE.WORK_BUSINESS => STAGE_BACK.TYPE_EVENT_STAGE,
            WORK_TPYE.WORK_PROMOTION => STAGE_BACK.TYPE_INTERVEIW,
            WORK_TPYE.WORK_ALBUM => STAGE_BACK.TYPE_RECORD_ROOM,
            WORK_TPYE.WORK_IDOL_VISIT => STAGE_BACK.TYPE_RADIO,
            WORK_TPYE.WORK_TEAM_HARD => ev.lvWORK switch
            {
                0 => STAGE_BACK.TYPE_VOCAL_ROOM,
                1 or 3 => STAGE_BACK.TYPE_DANCE_ROOM,
                2 or 4 or 5 or 6 => STAGE_BACK.TYPE_TEACH_ROOM,
                _ => STAGE_BACK.TYPE_NONE,
            },
            _ => STAGE_BACK.TYPE_NONE,
        };
    }
}
