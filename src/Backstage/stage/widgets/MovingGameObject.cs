using Backstage.Engine;

namespace Backstage.Stage;

/// <summary>
/// Slides a panel open by an offset and closed by the same offset, easing as it nears the end.
/// One slide at a time: a request during a slide is dropped.
/// </summary>
public class MovingGameObject : Component
{
    public GameObject? movePanel;
    /// <summary>The slide offset (set in the layout).</summary>
    public Vector3 plusPos = Vector3.zero;
    /// <summary>Easing rate per second.</summary>
    public float speedMove = 5f;
    public bool isMoving;
    /// <summary>The last direction asked for.</summary>
    public MOVE_TYPE moveType = MOVE_TYPE.ACT_CLOSE;
    public Vector3 curPOS;
    public Vector3 endPos;
    /// <summary>Hide the panel when a close ends.</summary>
    public bool endHide;
    public Vector3 originPos;
    /// <summary>Open again once the running close ends.</summary>
    public bool selrepeatOpen;

    /// <summary>A panel within this distance of its target is put there.</summary>
    private const float ArriveDistance = 5f;

    public void SetupData(MOVE_TYPE type, bool hide, bool repeatOpen)
    {
        if (isMoving)
        {
            Log.Info("이동중에 있음.");
            return;
        }
        if (!movePanel) return;
        selrepeatOpen = repeatOpen;
        var here = movePanel!.transform.localPosition;
        if (type == moveType)
        {
            // only a reopen does something here: close first, then open again
            if (type == MOVE_TYPE.ACT_OPEN && repeatOpen)
            {
                moveType = MOVE_TYPE.ACT_CLOSE;
                Begin(here, here - plusPos);
            }
            return;
        }
        if (type == MOVE_TYPE.ACT_OPEN) { endHide = hide; moveType = type; Begin(here, here + plusPos); }
        else if (type == MOVE_TYPE.ACT_CLOSE) { endHide = hide; moveType = type; Begin(here, here - plusPos); }
    }

    private void Begin(Vector3 from, Vector3 to)
    {
        curPOS = from;
        endPos = to;
        isMoving = true;
    }

    protected override void Update()
    {
        if (!isMoving || !movePanel) return;
        var t = movePanel!.transform;
        curPOS = t.localPosition;
        if (Vector3.Distance(curPOS, endPos) <= ArriveDistance)
        {
            t.localPosition = endPos;
            curPOS = endPos;
            isMoving = false;
            if (moveType == MOVE_TYPE.ACT_CLOSE)
            {
                if (endHide) movePanel.SetActive(false);
                if (selrepeatOpen)
                {
                    selrepeatOpen = false;
                    SetupData(MOVE_TYPE.ACT_OPEN, false, false);
                }
            }
            return;
        }
        curPOS = Vector3.Lerp(curPOS, endPos, speedMove * Time.deltaTime);
        t.localPosition = curPOS;
    }
}
