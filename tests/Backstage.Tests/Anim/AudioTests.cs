/*
 * Checks clip loading, playback calls and wave parsing with and without a window. Each test gets
 * its own HeadlessHost, because xUnit builds a new instance of the class per test, and Dispose
 * then undoes the shared audio state. The playback tests pass by not throwing, while the parsing
 * test feeds small hand-built byte arrays to FromWav and expects a null clip plus an error text.
 */
using Backstage.Engine;

namespace Backstage.Tests.Anim;

[Collection("Engine")]
public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose()
    {
        // The flag and the audio output are static, so they outlive this instance; without the
        // reset the next test would run as if it had a window.
        EngineSettings.HasWindow = false;
        AudioOutput.StopAll();
        _host.Dispose();
    }

    [Fact]
    public void The_click_loads_and_plays_without_a_device_or_a_window()
    {
        var clip = AudioClip.Load("sound/click");
        Assert.NotNull(clip);
        // A second load of the same path must return the same object, not an equal copy.
        Assert.Same(clip, AudioClip.Load("sound/click"));
        Assert.Equal((1, 44100), (clip!.channels, clip.frequency));
        Assert.InRange(clip.length, 0.01f, 1f);

        var source = new GameObject("hub").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.PlayOneShot(clip);
        source.PlayOneShot(clip);
        source.Play();
        source.PlayOneShot(null);
        Assert.Null(AudioClip.Load("sound/no_such_sound"));
    }

    /// <summary>
    /// In a window the device is tried for real; a machine without one (as a build server is)
    /// says so once and stays silent, and overlapping plays never throw either way.
    /// </summary>
    [Fact]
    public void In_a_window_plays_never_throw_and_a_missing_device_is_reported_once()
    {
        EngineSettings.HasWindow = true;
        var clip = AudioClip.Load("sound/click")!;
        var source = new GameObject("hub").AddComponent<AudioSource>();
        // No frame passes between these plays, so they pile up on one source.
        for (int i = 0; i < 40; i++) source.PlayOneShot(clip, 0.5f);
        _host.Step();
        source.PlayOneShot(clip);
        // With no device, 41 plays must still leave exactly one line; with a device, none.
        int reports = Log.RecentLines.Count(l => l.Contains("no sound device"));
        Assert.Equal(AudioOutput.HasDevice ? 0 : 1, reports);
    }

    public static TheoryData<string, byte[]> BadWaves()
    {
        // A full wave is 48 bytes: 12 of RIFF header, 24 of format chunk, 12 of data chunk. The
        // "cut short" case keeps 20, which ends just before the format fields.
        static byte[] Wave(ushort format, ushort channels, ushort bits, bool data = true)
        {
            var ms = new MemoryStream();
            var w = new BinaryWriter(ms);
            w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write(channels); w.Write(44100);
            w.Write(44100 * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write(bits);
            if (data) { w.Write("data"u8); w.Write(4); w.Write(0); }
            return ms.ToArray();
        }
        return new()
        {
            { "8-bit", Wave(1, 1, 8) },
            { "float", Wave(3, 1, 32) },
            { "six channels", Wave(1, 6, 16) },
            { "no data", Wave(1, 1, 16, data: false) },
            { "not RIFF", "OggS0000000000000000"u8.ToArray() },
            { "cut short", Wave(1, 1, 16)[..20] },
        };
    }

    [Theory]
    [MemberData(nameof(BadWaves))]
    public void Waves_we_cannot_play_are_refused_with_a_reason(string kind, byte[] bytes)
    {
        Assert.Null(AudioClip.FromWav(bytes, kind, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
