using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// The audience of the work stage: guests that react to the tile's rating and the comment
/// bubbles above them. Sits on the stage's object beside <see cref="StageManager"/>.
/// </summary>
public class GusetManager : Component
{
    public GuestItem?[] guestActors = Array.Empty<GuestItem?>();
    public guestCommet?[] guestMent = Array.Empty<guestCommet?>();
    /// <summary>The one bubble of the chat stage.</summary>
    public guestCommet? guestChatMent;
    /// <summary>Guests in use.</summary>
    public int maxGuest;
    /// <summary>The tile whose rating drives the reactions.</summary>
    public EventObject? selEvent;

    /// <summary>Where guest 0 stands after every reset (the chat stage moves it).</summary>
    public static readonly Vector3 Guest0Home = new(2.22f, -12.2f, 0f);

    /// <summary>Resets the audience to showNum guests for a tile; a given list places guest i at pos[i].</summary>
    public void SetupData(int showNum, EventObject? obj, List<Vector3>? pos)
    {
        selEvent = obj;
        InitGuestPos();
        maxGuest = showNum;
        if (pos != null)
            for (int i = 0; i < pos.Count && i < guestActors.Length; i++)
                if (guestActors[i]) guestActors[i]!.transform.localPosition = pos[i];
        if (obj != null) SetRewardToGuestAct(false);
    }

    /// <summary>Guest 0 home, every guest re-dressed idle and hidden, every bubble hidden.</summary>
    public void InitGuestPos()
    {
        if (guestActors.Length > 0 && guestActors[0]) guestActors[0]!.transform.localPosition = Guest0Home;
        foreach (var g in guestActors)
        {
            if (!g) continue;
            g!.SetupData(EMOTION_TYPE_GUEST.TYPE_IDLE);
            g.gameObject.SetActive(false);
        }
        InitGuestComment();
    }

    /// <summary>The number of good guests among n for a rating r: r div (100 div n), within 0..n.</summary>
    public static int GoodGuests(float r, int n)
    {
        if (n <= 0) return 0;
        int per = 100 / n;
        if (per <= 0) return n;
        float k = MathF.Truncate(r / per);
        if (float.IsNaN(k) || k <= 0) return 0;
        return k >= n ? n : (int)k;
    }

    /// <summary>Shows the first maxGuest guests with reactions from the tile's rating; each plays its reaction 40% of the time.</summary>
    public void SetRewardToGuestAct(bool isInit)
    {
        if (maxGuest <= 0) return;
        InitGuestComment();
        int n = Math.Min(maxGuest, guestActors.Length);
        if (n == 0) return;
        float r = selEvent?.rewardPoint ?? 0f;
        var reactions = new EMOTION_TYPE_GUEST[n];
        if (selEvent?.worktype == WORK_TPYE.WORK_CHAT)
        {
            reactions[0] = r >= 50f ? EMOTION_TYPE_GUEST.TYPE_GOOD : EMOTION_TYPE_GUEST.TYPE_BAD;
            for (int i = 1; i < n; i++) reactions[i] = EMOTION_TYPE_GUEST.TYPE_IDLE;
        }
        else
        {
            // the share of good guests follows the rating of the guests asked for
            int good = GoodGuests(r, maxGuest);
            for (int i = 0; i < n; i++) reactions[i] = i < good ? EMOTION_TYPE_GUEST.TYPE_GOOD : EMOTION_TYPE_GUEST.TYPE_BAD;
        }
        for (int i = 0; i < n; i++)
        {
            var g = guestActors[i];
            if (!g) continue;
            g!.gameObject.SetActive(true);
            if (Rand.Range(0f, 100f) < 40f)
            {
                if (isInit) g.SetupData(reactions[i]);
                else g.ShowAction(reactions[i]);
            }
        }
    }

    public void InitGuestComment()
    {
        foreach (var b in guestMent) if (b) b!.gameObject.SetActive(false);
        if (guestChatMent) guestChatMent!.gameObject.SetActive(false);
    }
}
