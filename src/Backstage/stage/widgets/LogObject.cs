using Backstage.Engine;

namespace Backstage.Stage;

/// <summary>The shared message popup: a message and a close button.</summary>
public class LogObject : Component
{
    public StickerObject? idolStricker;
    public Text? comment;
    public Image? mainimage;
    /// <summary>The confirm button that closes the popup.</summary>
    public Button? okButton;

    /// <summary>Shows the popup with a message (the screens' own texts; escape any player-typed part).</summary>
    public void SetTextOnly(string texts)
    {
        if (comment) comment!.text = texts ?? "";
        gameObject.SetActive(true);
        transform.SetAsLastSibling();   // over whatever the screen shows
    }

    public void ClickColse() => gameObject.SetActive(false);
}
