using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// The deletion popup, on the group that was current when it opened. Deleting sends the members
/// back to no group; deleting the current group also ends its season and removes the player's
/// entry of the running ranking week.
/// </summary>
public class UI_group_Remove : Component
{
    public UIMgr_GroupList? _root;
    /// <summary>The group to delete.</summary>
    public GroupObject? selectGroup;
    public GroupListID? profile;
    /// <summary>What the deletion will cost the player, said before the choice.</summary>
    public Text? warnText;

    public const string WarnMembers = "그룹을 삭제하면 멤버들은 소속없음이 됩니다.";
    public const string WarnSeason = "\n진행 중인 시즌과 이번 주 랭킹 포인트도 초기화됩니다.";

    private static GameManager? Hub => GameManager.instance;

    public void SetupData(GroupObject group, UIMgr_GroupList parent)
    {
        _root = parent;
        selectGroup = group;
        if (profile)
        {
            profile!.SetupData(group);
            profile.SetImageData();
        }
        bool current = Hub?.basedata?.selGroup_Index == group.idGroup;
        if (warnText) warnText!.text = WarnMembers + (current ? WarnSeason : "");
        gameObject.SetActive(true);
    }

    public void BtnRemove_Ok()
    {
        var hub = Hub;
        var group = selectGroup;
        if (group != null && hub != null && hub.groupList.Contains(group))
        {
            if (hub.RemoveGroup(group)) GroupCloud.RemoveRankData();
            selectGroup = null;
            if (_root) _root!.UpdateView();
        }
        BtnRemove_Cancel();
    }

    public void BtnRemove_Cancel()
    {
        UIMgr_GroupList.Slide(this, MOVE_TYPE.ACT_CLOSE, true);
        selectGroup = null;
    }

    /// <summary>The strip again, with the first group's card.</summary>
    public void UpdateList()
    {
        if (!_root) return;
        if (_root!._groupList) _root._groupList!.SetupData(_root);
        if (_root._profileCard) _root._profileCard!.SetupData(CARD_TYPE.CARD_GROUP, 0);
    }
}
