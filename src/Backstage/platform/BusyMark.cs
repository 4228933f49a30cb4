using Backstage.Engine;

namespace Backstage.Platform;

/// <summary>
/// A small "working on it" mark: its text with dots that come and go while a picture is read on
/// another thread, so the player sees the game is alive and busy rather than stuck.
/// </summary>
public class BusyMark : Component
{
    public Text? label;
    public string caption = "사진을 읽는 중";

    public void Show(bool on)
    {
        if (!gameObject || gameObject.activeSelf == on) return;
        gameObject.SetActive(on);
        if (on) Update();
    }

    protected override void Update()
    {
        if (!label) return;
        int dots = 1 + (int)(Time.unscaledTime * 3f) % 3;
        string text = caption + new string('.', dots);
        if (label!.text != text) label.text = text;
    }
}
