using System.Collections;
using Backstage.Engine;

namespace Backstage.Stage;

/// <summary>
/// The touch mark: a short animated ring where the first finger touches the screen. Its first
/// child is the mark, with an animator; the mark hides itself once its clip is 90 % through.
/// It also reports finger 0's touches (begin, move, end) to its own subscribers.
/// </summary>
public class CursorEffect : Component
{
    private event listener? begin0;
    private event listener? move0;
    private event listener? end0;
    /// <summary>Where each finger (id 0..4) began its touch.</summary>
    public Vector2[] delta = new Vector2[5];
    public GameObject? cursor;
    public Animator? animatorCusor;
    /// <summary>The clip's normalised time at which the mark is hidden.</summary>
    public float exitTime = 0.9f;

    private Coroutine? _hide;

    protected override void Start()
    {
        begin0 += onTouch;
        move0 += onTouch;
        end0 += onTouch;
        if (transform.childCount > 0)
        {
            cursor = transform.GetChild(0).gameObject;
            animatorCusor = cursor.GetComponent<Animator>();
        }
    }

    protected override void Update()
    {
        if (Input.touchCount <= 0) return;
        var touch = Input.GetTouch(0);
        int f = touch.fingerId;
        if (f < 0 || f >= delta.Length) return;   // only five start positions are kept
        float x = touch.position.x, y = touch.position.y;
        bool began = touch.phase == TouchPhase.Began;
        if (began) delta[f] = new Vector2(x, y);
        float dx = began ? 0f : x - delta[f].x;
        float dy = began ? 0f : y - delta[f].y;
        if (f != 0) return;
        switch (touch.phase)
        {
            case TouchPhase.Began: begin0?.Invoke("begin", 0, x, y, dx, dy); break;
            case TouchPhase.Moved: move0?.Invoke("move", 0, x, y, dx, dy); break;
            case TouchPhase.Ended: end0?.Invoke("end", 0, x, y, dx, dy); break;
        }
    }

    /// <summary>A touch beginning puts the mark there and plays it.</summary>
    private void onTouch(string type, int id, float x, float y, float dx, float dy)
    {
        if (type != "begin" || !cursor) return;
        cursor!.transform.position = new Vector3(x, y, 0);
        // shown again from hidden, the mark's clip starts over
        if (cursor.activeSelf) cursor.SetActive(false);
        cursor.SetActive(true);
        if (animatorCusor) animatorCusor!.enabled = true;
        if (_hide != null) StopCoroutine(_hide);
        _hide = StartCoroutine(HideWhenPlayed());
    }

    private IEnumerator HideWhenPlayed()
    {
        yield return new WaitUntil(() => !animatorCusor || animatorCusor!.GetCurrentAnimatorStateInfo(0).normalizedTime >= exitTime);
        if (cursor) cursor!.SetActive(false);
        _hide = null;
    }

    /// <summary>Adds subscribers beside the mark's own handler (tests watch the reports this way).</summary>
    internal void Subscribe(listener onBegin, listener? onMove = null, listener? onEnd = null)
    {
        begin0 += onBegin;
        if (onMove != null) move0 += onMove;
        if (onEnd != null) end0 += onEnd;
    }
}
