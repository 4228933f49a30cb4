using Backstage.Engine;
using Backstage.GameState;
using Backstage.Stage;

namespace Backstage.Screens;

/// <summary>
/// A trait badge: the trait's title in a normal or rare frame, and its comment beside a pointer
/// when asked. An id found in neither trait list leaves the badge hidden.
/// </summary>
public class UI_Circle_Identity : Component
{
    public Text? title;
    /// <summary>[0] the normal frame, [1] the rare frame.</summary>
    public GameObject?[] rareType = new GameObject?[2];
    public int selId;
    public bool isRare;
    public GameObject? arrowShow;
    public Text? comment;

    private static EventManager? Tables => GameManager.instance?.eventMgr;

    public void SetupData(int identityID, bool mentShow)
    {
        selId = identityID;
        arrowShow.Show(false);
        gameObject.SetActive(false);
        if (comment) comment!.text = "";

        var normal = Find(Tables?.listNormalCharactor, identityID);
        var rare = normal == null ? Find(Tables?.listRareCharactor, identityID) : null;
        var row = normal ?? rare;
        if (row == null) return;
        isRare = normal == null;
        if (title) title!.text = RichText.Escape(row.titleName ?? "");
        (rareType.Length > 0 ? rareType[0] : null).Show(!isRare);
        (rareType.Length > 1 ? rareType[1] : null).Show(isRare);
        gameObject.SetActive(true);
        if (mentShow) ShowComment();
    }

    /// <summary>Shows the pointer and the comment of the shown trait.</summary>
    public void ShowComment()
    {
        arrowShow.Show(true);
        var row = Find(isRare ? Tables?.listRareCharactor : Tables?.listNormalCharactor, selId);
        if (comment) comment!.text = RichText.Escape(row?.comment ?? "");
    }

    /// <summary>Hides the pointer and its comment.</summary>
    public void HideComment() => arrowShow.Show(false);

    private static CharactorDataSet? Find(List<CharactorDataSet>? list, int id) => list?.Find(r => r.id == id);
}
