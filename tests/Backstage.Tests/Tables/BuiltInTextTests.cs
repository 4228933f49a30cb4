/*
 * Checks the Korean texts built into CommentMgr: that lookups return them exactly, trailing blanks
 * included, and that a key without a text gives an empty string. The table stays empty until
 * SetupData fills it, so most tests start from Filled.
 */
using Backstage.GameState;

namespace Backstage.Tests.Tables;

public class BuiltInTextTests
{
    private static CommentMgr Filled()
    {
        var c = new CommentMgr();
        c.SetupData();
        return c;
    }

    [Theory]
    // the reward labels end in a blank: the value follows straight after them
    [InlineData("tile_Reward_BP", "BP(사업력 획득) ")]
    [InlineData("tile_Reward_HP", "평균 아이돌 컨디션 회복 ")]
    [InlineData("tile_Reward_TRUST", "아이돌 신뢰도 향상 ")]
    [InlineData("tile_Reward_TEAMWORK", "그룹 팀워크 변화")]
    [InlineData("tile_Reward_title", "보너스 보상을 얻습니다.")]
    // album and show start and end texts end in a blank, the other works do not
    [InlineData("tile_work_Album", "앨범작업을 진행합니다. ")]
    [InlineData("tile_work_showE", "공연일정을 완료하였습니다. ")]
    [InlineData("tile_work_prE", "홍보일정을 완료하였습니다.")]
    [InlineData("tile_chat_comment", "대화를 통해 팀워크,신뢰도를 얻습니다.")]
    [InlineData("event_talk", "> 적절한 행동을 선택하면 보상을 받을 수 있습니다.")]
    [InlineData("event_talk_act1", "무시하기")]
    [InlineData("event_talk_act7", "침착해")]
    [InlineData("event_talk_act12", "미안해")]
    [InlineData("tile_Event_title2", "관계 이벤트를 진행합니다")]
    public void Texts_are_exact_to_the_blank(string key, string text)
    {
        Assert.Equal(text, Filled().GetData(key));
    }

    /// <summary>
    /// Null must come back as an empty string too, although a .NET dictionary throws on a null key.
    /// </summary>
    [Theory]
    [InlineData("TILE_REWARD_BP")]   // keys match exactly, letter case included
    [InlineData("tile_reward_bp")]
    [InlineData("event_talk_act13")]
    [InlineData("tile_Reward_BP ")]
    [InlineData("")]
    [InlineData(null)]
    public void An_unknown_key_gives_the_empty_string(string? key)
    {
        Assert.Equal("", Filled().GetData(key));
    }

    [Fact]
    public void Before_setup_every_key_is_empty_and_setup_twice_is_harmless()
    {
        var c = new CommentMgr();
        Assert.Equal("", c.GetData("event_talk"));
        c.SetupData();
        c.SetupData();
        // The count stays at 56 after the second call, so SetupData neither throws on keys it
        // already has nor adds them again.
        Assert.Equal(56, c.kor_data.Count);
        Assert.Equal("격려하기", c.GetData("event_talk_act2"));
    }
}
