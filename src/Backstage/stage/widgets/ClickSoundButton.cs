using Backstage.Engine;
using Backstage.GameState;

namespace Backstage.Stage;

/// <summary>
/// Plays the click sound when the button on its object is pressed, through the audio source on
/// the hub's object. Without that source the button stays silent.
/// </summary>
public class ClickSoundButton : Component
{
    /// <summary>The click clip (set in the layout).</summary>
    public AudioClip? sound;
    /// <summary>The audio source that plays it.</summary>
    public AudioSource? source;

    protected override void Start()
    {
        var hub = GameManager.instance;
        source = hub ? hub!.GetComponent<AudioSource>() : null;
        if (source == null) return;
        source.clip = sound;
        source.playOnAwake = false;
        var button = GetComponent<Button>();
        if (button == null) return;
        // one-shot, so quick clicks overlap instead of cutting each other off
        button.onClick.AddListener(() => { if (source) source!.PlayOneShot(sound); });
    }
}
