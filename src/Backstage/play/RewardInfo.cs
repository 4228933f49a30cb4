using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>One reward line: the icon of its kind, the kind's label with the change, and the new value counting up.</summary>
public class RewardInfo : Component
{
    public Image? icon;
    /// <summary>Icons by <see cref="IDOL_REWARD"/> value.</summary>
    public Sprite?[] reg_img = new Sprite?[15];
    public TextMotion? Data;
    public Text? title;

    private static GameManager? Hub => GameManager.instance;

    /// <summary>Label key, unit and decimals of each line kind.</summary>
    public static (string key, string unit, int format) LineOf(IDOL_REWARD type) => type switch
    {
        IDOL_REWARD.TYPE_VOCAL => ("tile_Reward_VOCAL", "P", 2),
        IDOL_REWARD.TYPE_DANCE => ("tile_Reward_DANCE", "P", 2),
        IDOL_REWARD.TYPE_BEAUTY => ("tile_Reward_BEAUTY", "P", 2),
        IDOL_REWARD.TYPE_ACTING => ("tile_Reward_ACTING", "P", 2),
        IDOL_REWARD.TYPE_HUMOR => ("tile_Reward_HUMOR", "P", 2),
        IDOL_REWARD.TYPE_CHARM => ("tile_Reward_CHARM", "P", 2),
        IDOL_REWARD.TYPE_MGR => ("tile_Reward_MGR", "P", 2),
        IDOL_REWARD.TYPE_TEAMWORK => ("tile_Reward_TEAMWORK", "%", 2),
        IDOL_REWARD.TYPE_IDOL_FAN => ("tile_Reward_FAN_I", "명", 0),
        IDOL_REWARD.TYPE_TRUST => ("tile_Reward_TRUST", "%", 2),
        IDOL_REWARD.TYPE_I_HP => ("tile_Reward_HP_IDOL", "%", 1),
        IDOL_REWARD.TYPE_BP => ("tile_Reward_BP", "P", 0),
        IDOL_REWARD.TYPE_MP => ("tile_Reward_MP", "P", 0),
        _ => ("", "", 0),
    };

    /// <summary>The title of a line: its label, then "(+n)" for a gain or "(n)" otherwise, n without decimals.</summary>
    public static string TitleOf(string label, float addData) =>
        label + (addData > 0f ? "(+" : "(") + addData.ToString("F0", CultureInfo.InvariantCulture) + ")";

    /// <summary>The current value a line kind counts to.</summary>
    public static float CurrentOf(GameManager hub, IdolObject? idol, IDOL_REWARD type) => type switch
    {
        >= IDOL_REWARD.TYPE_VOCAL and <= IDOL_REWARD.TYPE_MGR => idol == null ? 0f : IdolInfo.AbilityValue(idol, (int)type),
        IDOL_REWARD.TYPE_TEAMWORK => hub.GetGroupObj_select()?.teamWork ?? 0f,
        IDOL_REWARD.TYPE_IDOL_FAN => idol?.fan_Count ?? 0f,
        IDOL_REWARD.TYPE_TRUST => idol?.GetTrust() ?? 0f,
        IDOL_REWARD.TYPE_I_HP => idol?.HP ?? 0f,
        IDOL_REWARD.TYPE_BP => hub.basedata?.bPoint ?? 0f,
        IDOL_REWARD.TYPE_MP => hub.basedata?.mPoint ?? 0f,
        _ => 0f,
    };

    public void SetReward(IdolObject? idol, IDOL_REWARD type, float addData)
    {
        var hub = Hub;
        int i = (int)type;
        if (icon && i >= 0 && i < reg_img.Length && reg_img[i] != null) icon!.sprite = reg_img[i];
        Data?.InitData();
        var (key, unit, format) = LineOf(type);
        if (title) title!.text = TitleOf(hub?.commentMgr?.GetData(key) ?? "", addData);
        if (hub != null) Data?.SetupData(CurrentOf(hub, idol, type), unit, format, "");
    }
}
