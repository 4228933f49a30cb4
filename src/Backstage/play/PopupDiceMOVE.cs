using System.Collections;
using System.Globalization;
using Backstage.Engine;
using Backstage.Stage;

namespace Backstage.Play;

/// <summary>
/// The dice popup: up to three idols of the group roll their share of the steps on a small stage
/// in the board's view; each share shows when its figure's roll is done, the total counts up,
/// and one second after the last the walk starts.
/// </summary>
public class PopupDiceMOVE : Component
{
    public UI_WorkList? _root;
    public GameObject? _diceStage;
    public ActorItem?[] actor = Array.Empty<ActorItem?>();
    public Text?[] moveNumText = Array.Empty<Text?>();
    public TextMotion? totalNum;
    public int maxMOVE = 8;
    public int endCount;
    public int endMax = 3;
    public Animator?[] animator = Array.Empty<Animator?>();
    public float exitTime = 0.9f;
    public int[] moveValue = new int[3];
    public int totalMove_cur;

    /// <summary>A figure whose clip never reaches the exit time counts as finished after this many seconds.</summary>
    public float waitLimit = 3f;

    /// <summary>The roll of the open popup.</summary>
    public int roll { get; private set; }

    /// <summary>The popup is open (from the roll until the walk starts).</summary>
    public bool IsOpen => gameObject.activeSelf;

    /// <summary>Opens the popup for a new roll; returns the roll. The members are the selected group's idol ids.</summary>
    public int SetupData(UI_WorkList parent, IReadOnlyList<int> members, Camera? boardCamera)
    {
        _root = parent;
        roll = DiceRules.Roll(maxMOVE);
        HideSlots();
        endCount = 0;
        totalMove_cur = 0;
        if (totalNum) totalNum!.InitData();
        if (_diceStage)
        {
            var c = boardCamera ? boardCamera!.transform.position : Vector3.zero;
            _diceStage!.transform.position = new Vector3(c.x, c.y, 0);
            _diceStage.SetActive(true);
        }
        gameObject.SetActive(true);
        transform.SetAsLastSibling();

        var rollers = DiceRules.PickRollers(members);
        endMax = Math.Min(rollers.Count, actor.Length);
        // every figure draws its face before the roll is split among them
        for (int i = 0; i < endMax; i++)
        {
            var fig = actor[i];
            if (!fig) continue;
            fig!.SetupData_Stage(ACTOR_TYPE.ACTOR_DICE_MOVE, -1, rollers[i]);
            fig.SetEmotionFace(Rand.Range(0f, 100f) > 50f, null);
        }
        SetupMoveNum(roll);
        // the waits start once every share is known: a figure without a clip shows its share at once
        for (int i = 0; i < endMax; i++)
            if (actor[i]) StartCoroutine(CheckAnimationState(i));
        if (endMax == 0) Invoke("ClosePopup", 1f);
        return roll;
    }

    /// <summary>Shares the roll among the rolling figures (each share written, still hidden).</summary>
    public int[] SetupMoveNum(int move)
    {
        var shares = DiceRules.Split(move, endMax);
        moveValue = new int[Math.Max(3, shares.Length)];
        for (int i = 0; i < shares.Length; i++)
        {
            moveValue[i] = shares[i];
            if (i < moveNumText.Length && moveNumText[i]) moveNumText[i]!.text = shares[i].ToString(CultureInfo.InvariantCulture);
        }
        return shares;
    }

    /// <summary>Waits for figure <paramref name="index"/>'s roll to reach the exit time (or the time limit), then shows its share.</summary>
    public IEnumerator CheckAnimationState(int index)
    {
        var anim = index < animator.Length ? animator[index] : null;
        float waited = 0f;
        while (anim && anim!.isActiveAndEnabled && anim.GetCurrentAnimatorStateInfo(0).normalizedTime < exitTime && waited < waitLimit)
        {
            waited += Time.deltaTime;
            yield return null;
        }
        endCount += 1;
        if (index < moveNumText.Length && moveNumText[index]) moveNumText[index]!.gameObject.SetActive(true);
        totalMove_cur += index < moveValue.Length ? moveValue[index] : 0;
        if (totalNum)
        {
            totalNum!.gameObject.SetActive(true);
            totalNum.SetupData(totalMove_cur, "", 0, "+");
        }
        if (endCount >= endMax) Invoke("ClosePopup", 1f);
    }

    public void ClosePopup()
    {
        if (_diceStage) _diceStage!.SetActive(false);
        HideSlots();
        gameObject.SetActive(false);
        _root?.StartMove();
    }

    private void HideSlots()
    {
        foreach (var a in actor)
            if (a) a!.gameObject.SetActive(false);
        foreach (var t in moveNumText)
            if (t) t!.gameObject.SetActive(false);
        if (totalNum) totalNum!.gameObject.SetActive(false);
    }
}
