/*
 * Shows the outcome of a relation event by filling two idol cards and the texts, then activating
 * itself. It changes no relation: Relation_ACT.ShowPopup applies and saves the new value before
 * calling SetupData.
 */
using System.Globalization;
using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>The result of a relation event: the two idols, what happened, the change and the new value with its label.</summary>
public class Popup_Relation : Component
{
    public IdolListID? _idolA;
    public IdolListID? _idolB;
    public Text? _titleT;
    public Text? _addValT;
    public Text? _resultT;
    public Text? relationText;

    private static GameManager? Hub => GameManager.instance;

    public void SetupData(IdolObject idolA, IdolObject idolB, string title, float addVal, float resultVal)
    {
        var inv = CultureInfo.InvariantCulture;
        var hub = Hub;
        foreach (var (card, idol) in new[] { (_idolA, idolA), (_idolB, idolB) })
        {
            if (!card) continue;
            card!.SetupData(idol);
            card.SetImgSprite(hub?.GetGroupIdolToSprite(idol.idIdol));
        }
        if (_titleT) _titleT!.text = title;
        // A negative number brings its own minus, so only a gain needs a sign: 1.5 gives "+1.5",
        // -0.7 gives "-0.7".
        if (_addValT) _addValT!.text = (addVal > 0f ? "+" : "") + addVal.ToString("F1", inv);
        if (_resultT) _resultT!.text = resultVal.ToString("F1", inv) + "%";
        // Looked up from the new value, not the change; empty without a game manager.
        if (relationText) relationText!.text = hub?.GetIdolToRelation(resultVal) ?? "";
        gameObject.SetActive(true);
    }
}
