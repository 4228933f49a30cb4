namespace Backstage.GameState;

/// <summary>
/// The built-in interface texts, looked up by key. Several of them end in a blank on purpose:
/// the screens append a value straight after the text.
/// </summary>
public class CommentMgr
{
    public Dictionary<string, string> kor_data = new();

    /// <summary>Fills the texts (the hub does it once, when it becomes active).</summary>
    public void SetupData()
    {
        // reward lines
        kor_data["tile_Reward_title"] = "보너스 보상을 얻습니다.";
        kor_data["tile_Reward_BP"] = "BP(사업력 획득) ";
        kor_data["tile_Reward_MP"] = "MP(자금 획득) ";
        kor_data["tile_Reward_FAN_G"] = "그룹 팬 획득 ";
        kor_data["tile_Reward_FAN_I"] = "아이돌 팬 획득 ";
        kor_data["tile_Reward_HP"] = "평균 아이돌 컨디션 회복 ";
        kor_data["tile_Reward_HP_IDOL"] = "아이돌 컨디션 회복 ";
        kor_data["tile_Reward_VOCAL"] = "아이돌 보컬능력 변화 ";
        kor_data["tile_Reward_DANCE"] = "아이돌 댄스능력 변화 ";
        kor_data["tile_Reward_BEAUTY"] = "아이돌 외모관리 변화 ";
        kor_data["tile_Reward_ACTING"] = "아이돌 연기력 변화 ";
        kor_data["tile_Reward_HUMOR"] = "아이돌 예능감 변화 ";
        kor_data["tile_Reward_CHARM"] = "아이돌 매력 변화 ";
        kor_data["tile_Reward_MGR"] = "아이돌 자기관리 변화 ";
        kor_data["tile_Reward_TEAMWORK"] = "그룹 팀워크 변화";
        kor_data["tile_Reward_TRUST"] = "아이돌 신뢰도 향상 ";
        kor_data["tile_Reward_RANK"] = "랭킹포인트 획득 ";

        // works: start, end and what the work is good for
        kor_data["tile_work_Album"] = "앨범작업을 진행합니다. ";
        kor_data["tile_work_AlbumE"] = "앨범작업을 완료하였습니다. ";
        kor_data["tile_Album_comment"] = "앨범작업을 통해 랭킹포인트를 추가 확보합니다.";
        kor_data["tile_work_show"] = "공연일정을 진행합니다. ";
        kor_data["tile_work_showE"] = "공연일정을 완료하였습니다. ";
        kor_data["tile_show_comment"] = "사업력과자금을 획득합니다.";
        kor_data["tile_work_pr"] = "홍보일정을 진행합니다.";
        kor_data["tile_work_prE"] = "홍보일정을 완료하였습니다.";
        kor_data["tile_pr_comment"] = "팬을 확보하여 인기레벨을 올립니다.";
        kor_data["tile_work_bus"] = "사업일정을 진행합니다.";
        kor_data["tile_work_busE"] = "사업일정을 완료하였습니다.";
        kor_data["tile_bus_comment"] = "더 많은 자금을 획득합니다.";
        kor_data["tile_work_hard"] = "연습일정을 진행합니다.";
        kor_data["tile_work_hardE"] = "연습일정을 완료하였습니다.";
        kor_data["tile_hard_comment"] = "아이돌능력을 올려 평가점수를 높입니다.";
        kor_data["tile_work_chat"] = "상담일정을 진행합니다.";
        kor_data["tile_work_chatE"] = "상담일정을 완료하였습니다.";
        kor_data["tile_chat_comment"] = "대화를 통해 팀워크,신뢰도를 얻습니다.";
        kor_data["tile_work_visit"] = "출연일정을 진행합니다.";
        kor_data["tile_work_visitE"] = "출연일정을 완료하였습니다.";
        kor_data["tile_visit_comment"] = "아이돌능력을 올리고 자금을 획득합니다.";
        kor_data["tile_work_rest"] = "휴식일정을 진행합니다.";
        kor_data["tile_work_restE"] = "휴식일정을 완료하였습니다.";
        kor_data["tile_rest_comment"] = "휴식을 통해 컨디션을 올려 부정적 상황을 줄입니다.";

        // talk and relation events; act1..act12 are the answer buttons in action order
        kor_data["event_talk"] = "> 적절한 행동을 선택하면 보상을 받을 수 있습니다.";
        kor_data["event_talk_act1"] = "무시하기";
        kor_data["event_talk_act2"] = "격려하기";
        kor_data["event_talk_act3"] = "칭찬하기";
        kor_data["event_talk_act4"] = "혼내기";
        kor_data["event_talk_act5"] = "주의주기";
        kor_data["event_talk_act6"] = "조언하기";
        kor_data["event_talk_act7"] = "침착해";
        kor_data["event_talk_act8"] = "설득하기";
        kor_data["event_talk_act9"] = "장난치기";
        kor_data["event_talk_act10"] = "공감하기";
        kor_data["event_talk_act11"] = "도와주기";
        kor_data["event_talk_act12"] = "미안해";
        kor_data["tile_Event_title1"] = "대화 이벤트를 진행합니다";
        kor_data["tile_Event_title2"] = "관계 이벤트를 진행합니다";
    }

    /// <summary>The text of the key (matched exactly); empty for an unknown key.</summary>
    public string GetData(string? name)
    {
        if (name == null) return "";
        return kor_data.TryGetValue(name, out var text) ? text : "";
    }
}
