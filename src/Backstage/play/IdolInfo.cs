using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>An idol's stats panel: portrait, level with its fan gauge, condition, trust, fans and the seven ability bars.</summary>
public class IdolInfo : Component
{
    public IdolListID? profile;
    public Scrollbar? hpBar;
    public Text? trust;
    public Text? fan;
    /// <summary>vocal, dance, beauty, acting, humor, charm, manager.</summary>
    public Scrollbar?[] abilitybar = new Scrollbar?[7];
    public Text? lv;
    public Scrollbar? lvBar;

    private static GameManager? Hub => GameManager.instance;

    public void SetupData(IdolObject idol)
    {
        var inv = CultureInfo.InvariantCulture;
        var hub = Hub;
        if (lv) lv!.text = idol.popLv.ToString("D2", inv);
        float need = hub?.im.GetNeedExp(idol.popLv) ?? 0f;
        if (lvBar) lvBar!.size = Share(idol.fan_Count, need);
        if (hpBar) hpBar!.size = Share(idol.HP, idol.maxHp);
        if (trust) trust!.text = idol.trustPoint.ToString("F1", inv) + "%";
        if (fan) fan!.text = idol.fan_Count.ToString("F0", inv) + "명";
        for (int i = 0; i < abilitybar.Length && i < 7; i++)
        {
            if (!abilitybar[i]) continue;
            // the getter holds the stored value within 1..100 (and writes it back) and gives 70 % while tired
            float v = AbilityValue(idol, i);
            float max = i switch
            {
                0 => idol.vocal_max, 1 => idol.dance_max, 2 => idol.beauty_max, 3 => idol.acting_max,
                4 => idol.humor_max, 5 => idol.charm_max, _ => idol.manager_max,
            };
            abilitybar[i]!.size = Share(v, max);
        }
        if (profile) profile!.SetupDataCircle(idol, null);
    }

    public static float AbilityValue(IdolObject idol, int i) => i switch
    {
        0 => idol.GetVocal(), 1 => idol.GetDance(), 2 => idol.Getbeauty(), 3 => idol.Getacting(),
        4 => idol.Gethumor(), 5 => idol.Getcharm(), _ => idol.Getmanager(),
    };

    /// <summary>A bar's fill: value over maximum, held within 0..1; an empty maximum gives an empty bar.</summary>
    public static float Share(float value, float max) =>
        max > 0f && !float.IsNaN(value) ? Math.Clamp(value / max, 0f, 1f) : 0f;
}
