namespace Backstage.Engine;

/// <summary>
/// Plays sounds for its object. <see cref="PlayOneShot"/> starts a clip over whatever is already
/// playing; <see cref="Play"/> plays <see cref="clip"/>, which also happens when the source is
/// enabled while <see cref="playOnAwake"/> is set.
/// </summary>
public class AudioSource : Component
{
    public AudioClip? clip;
    /// <summary>0..1, applied to every sound of this source.</summary>
    public float volume = 1f;
    public bool playOnAwake = true;

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    public void Play()
    {
        if (clip != null) AudioOutput.PlayOnce(clip, volume);
    }

    /// <summary>Plays a clip once, overlapping other sounds; volumeScale multiplies <see cref="volume"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        AudioOutput.PlayOnce(clip, volume * volumeScale);
    }
}
