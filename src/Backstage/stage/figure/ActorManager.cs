using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// The walking crowd of the home and list screens: up to seven idols of the selected group walk
/// in from a side, pause, step on and leave at the other side; a freed slot is filled again after
/// 5 to 15 seconds. Each slot is a figure with its own height on the screen and its own sorting
/// layer. Built by <see cref="ActorPrefabs.BuildCrowd"/>.
/// </summary>
public class ActorManager : Component
{
    /// <summary>Slots in use (at most seven, at most the member count).</summary>
    public int actorMax;
    /// <summary>One figure object per slot (each carries an <see cref="ActorItem"/>).</summary>
    public GameObject?[] ActorList = Array.Empty<GameObject?>();
    /// <summary>The idol walking in each slot, 0 when the slot is free.</summary>
    public int[] actorIdolID = Array.Empty<int>();
    public bool isPlay;
    /// <summary>Seconds to the next figure.</summary>
    public float waitCreate;
    /// <summary>Figures walking now.</summary>
    public int createUnit;
    public ACTOR_TYPE curTYPE;

    public const int MaxSlots = 7;

    private List<int> _members = new();

    public ActorManager()
    {
        actorMax = MaxSlots;
        waitCreate = 5f;
    }

    /// <summary>Arms the crowd with the selected group's members (the idols of no group when none is selected).</summary>
    public void SetupData(ACTOR_TYPE type, WORK_TPYE wt)
    {
        actorMax = MaxSlots;
        var hub = GameManager.instance;
        _members = new List<int>();
        if (hub != null)
        {
            hub.InitGroupInIdol();
            _members = new List<int>(hub.GetGroupToIdols(hub.basedata?.selGroup_Index ?? -1));
        }
        actorMax = Math.Min(Math.Min(MaxSlots, _members.Count), ActorList.Length);
        actorIdolID = new int[actorMax];
        foreach (var slot in ActorList) if (slot) slot!.SetActive(false);
        createUnit = 0;
        curTYPE = type;
        if (hub != null && hub.idolList.Count > 0)
        {
            waitCreate = 0f;
            isPlay = true;
        }
        else isPlay = false;
    }

    protected override void Update()
    {
        if (!isPlay) return;
        if (waitCreate <= 0f && createUnit < actorMax)
        {
            CreateActor();
            if (curTYPE == ACTOR_TYPE.ACTOR_MOVE) waitCreate = Rand.Range(5f, 15f);
        }
        else waitCreate -= Time.deltaTime;
    }

    private void CreateActor()
    {
        int slot = -1;
        for (int i = 0; i < actorMax; i++)
            if (ActorList[i] && !ActorList[i]!.activeSelf) { slot = i; break; }
        if (slot < 0) return;
        int idol = _members[slot];
        if (_members.Count != actorMax)
        {
            // more members than slots: anyone not walking already
            idol = _members[Rand.Range(0, _members.Count)];
            int tries = 0;
            while (Walking(idol))
            {
                idol = _members[Rand.Range(0, _members.Count)];
                if (++tries > 1000)
                {
                    idol = _members.FirstOrDefault(m => !Walking(m), idol);
                    break;
                }
            }
        }
        actorIdolID[slot] = idol;
        var figure = ActorList[slot]!.GetComponent<ActorItem>();
        figure?.SetupData(this, idol, slot, curTYPE);
        createUnit++;
    }

    private bool Walking(int idol)
    {
        for (int i = 0; i < actorIdolID.Length; i++)
            if (actorIdolID[i] == idol && i < ActorList.Length && ActorList[i] && ActorList[i]!.activeSelf) return true;
        return false;
    }

    /// <summary>Frees a slot when its figure reached the exit.</summary>
    public void CallHideActor(int index)
    {
        if (index < 0 || index >= actorIdolID.Length) return;
        actorIdolID[index] = 0;
        if (index < ActorList.Length && ActorList[index]) ActorList[index]!.SetActive(false);
        createUnit = Math.Max(0, createUnit - 1);
    }
}

/// <summary>Receives the figure clips' events; the clips send none the game listens to.</summary>
public class AnimationEvents : Component
{
}
