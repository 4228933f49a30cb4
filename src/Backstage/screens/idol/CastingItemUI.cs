using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// A candidate's card on the recruitment list: the assembled figure, power and grade letter, the
/// kind (normal or special, with the rare backdrop and mark) and the seven abilities as
/// current/maximum. Both of its buttons open the candidate's detail page.
/// </summary>
public class CastingItemUI : Component
{
    public IdolObject? _selobj;
    public MakeCharactor? charactorSet;
    public GameObject? layerRareBack;
    public Text? totalPow;
    public Text? totalAbility;
    public GameObject? charactorType;
    /// <summary>[0] the kind in Korean, [1] in English.</summary>
    public Text?[] charactorText = new Text?[2];
    public Button?[] buttonObj = new Button?[2];
    public Text?[] ability = new Text?[7];
    public Color[] bgColor = Array.Empty<Color>();
    /// <summary>The stamp shown once this candidate has been signed.</summary>
    public GameObject? signedMark;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public void SetIdolObj(IdolObject idol, IdentityObj charactor)
    {
        _selobj = idol;
        var hub = GameManager.instance;
        if (hub != null)
        {
            if (totalPow) totalPow!.text = hub.GetTotalPowIdol(idol).ToString("F0", Inv);
            if (totalAbility)
            {
                float score = hub.im.GetTotalIdolAbilty(idol, WORK_TPYE.WORK_NONE, false);
                totalAbility!.text = hub.GetClassToString(score);
                totalAbility.color = hub.GetClassColor(score);
            }
        }
        if (charactorSet) charactorSet!.SetupData(idol, charactor);
        bool rare = charactor.rareNum == 1;
        if (layerRareBack) layerRareBack!.SetActive(rare);
        if (charactorType) charactorType!.SetActive(rare);
        SetText(0, rare ? "특수" : "일반");
        SetText(1, rare ? "special" : "Normal");
        LoadAbility();
        MarkSigned(false);
    }

    /// <summary>The seven abilities from the stored fields: current/maximum, no decimals.</summary>
    public void LoadAbility()
    {
        var idol = _selobj;
        if (idol == null) return;
        float[] cur = { idol.vocal, idol.dance, idol.beauty, idol.acting, idol.humor, idol.charm, idol.manager };
        float[] max = { idol.vocal_max, idol.dance_max, idol.beauty_max, idol.acting_max, idol.humor_max, idol.charm_max, idol.manager_max };
        for (int i = 0; i < 7 && i < ability.Length; i++)
            if (ability[i]) ability[i]!.text = cur[i].ToString("F0", Inv) + "/" + max[i].ToString("F0", Inv);
    }

    /// <summary>Shows or hides the signed stamp.</summary>
    public void MarkSigned(bool signed)
    {
        if (signedMark) signedMark!.SetActive(signed);
    }

    private void SetText(int i, string s)
    {
        if (i < charactorText.Length && charactorText[i]) charactorText[i]!.text = s;
    }
}
