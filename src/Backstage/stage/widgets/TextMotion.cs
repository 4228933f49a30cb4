using System.Globalization;
using Backstage.Engine;

namespace Backstage.Stage;

/// <summary>
/// A number that counts up to its new value on the text of the same object (results and stage
/// screens). A count starts where the last one ended; a lower target is shown at once. A large
/// jump speeds its own count up so it never drags on; the next count starts at the base speed
/// again.
/// </summary>
public class TextMotion : Component
{
    public Text? changeText;
    public float targetVal;
    /// <summary>The value being shown.</summary>
    public float curVal;
    public bool isPlay;
    public string _unitText = "";
    public string _format = "F0";
    public string firstString = "";
    /// <summary>The last value shown: where the next count starts.</summary>
    public float backupData;
    /// <summary>Base count speed in units per second.</summary>
    public float divine = 25f;

    /// <summary>The speed of the running count (starts at <see cref="divine"/> for every count).</summary>
    private float _countSpeed;

    protected override void Awake()
    {
        changeText ??= GetComponent<Text>();
    }

    public void InitData()
    {
        backupData = 0f;
        if (changeText) changeText!.text = "";
    }

    /// <summary>Counts from the last value shown up to <paramref name="data"/>, shown as first + value with that many decimals + unit.</summary>
    public void SetupData(float data, string unit, int format, string first)
    {
        _unitText = unit ?? "";
        firstString = first ?? "";
        _format = "F" + Math.Clamp(format, 0, 15).ToString(CultureInfo.InvariantCulture);
        targetVal = data;
        curVal = backupData;
        _countSpeed = divine;
        isPlay = true;
    }

    protected override void Update()
    {
        if (!isPlay) return;
        if (curVal < targetVal)
        {
            float gap = targetVal - curVal;
            if (gap > _countSpeed) _countSpeed = gap * _countSpeed;
            curVal += _countSpeed * Time.deltaTime;
            if (curVal < targetVal)
            {
                Show(curVal);
                return;
            }
        }
        curVal = targetVal;
        isPlay = false;
        Show(curVal);
        backupData = curVal;
    }

    private void Show(float v)
    {
        if (changeText) changeText!.text = firstString + v.ToString(_format, CultureInfo.InvariantCulture) + _unitText;
    }
}
