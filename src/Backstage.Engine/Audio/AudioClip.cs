using System.Buffers.Binary;

namespace Backstage.Engine;

/// <summary>
/// A sound read from a ".wav" resource (16-bit PCM, mono or stereo). The file's bytes stay on
/// the CPU; the sound device gets its copy the first time the clip is played.
/// </summary>
public sealed class AudioClip
{
    public string name { get; }
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Sample frames (one sample per channel).</summary>
    public int samples { get; }
    /// <summary>Seconds.</summary>
    public float length => frequency > 0 ? samples / (float)frequency : 0f;

    internal byte[] FileBytes { get; }
    /// <summary>The device's copy (a MonoGame SoundEffect), made by <see cref="AudioOutput"/>.</summary>
    internal object? DeviceSound;
    internal bool DeviceFailed;

    private AudioClip(string name, byte[] bytes, int channels, int frequency, int samples)
    {
        this.name = name;
        FileBytes = bytes;
        this.channels = channels;
        this.frequency = frequency;
        this.samples = samples;
    }

    /// <summary>The clip at a resource path ("sound/click"), cached; null when missing or not a 16-bit PCM wave.</summary>
    public static AudioClip? Load(string path)
    {
        return Resources.LoadCustom("wav:" + path, () =>
        {
            string? file = Resources.FilePath(path, "wav");
            if (file == null) { Log.Warn($"sound {path} not found"); return null; }
            byte[] bytes;
            try { bytes = File.ReadAllBytes(file); }
            catch (IOException e) { Log.Error($"sound {path} could not be read: {e.Message}"); return null; }
            var clip = FromWav(bytes, path[(path.LastIndexOf('/') + 1)..], out string? error);
            if (clip == null) Log.Error($"sound {path}: {error}");
            return clip;
        });
    }

    /// <summary>Reads a RIFF wave held in memory; null (with the reason) when it is not 16-bit PCM with sound data.</summary>
    public static AudioClip? FromWav(byte[] bytes, string name, out string? error)
    {
        error = null;
        var s = bytes.AsSpan();
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF wave file";
            return null;
        }
        int channels = 0, rate = 0, bits = 0, format = 0;
        long dataLength = -1;
        int pos = 12;
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(pos + 4, 4));
            int body = pos + 8;
            long available = Math.Min(size, s.Length - body);
            if (id.SequenceEqual("fmt "u8) && available >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8)) dataLength = available;
            long next = body + size + (size & 1);
            if (next > s.Length || next <= pos) break;
            pos = (int)next;
        }
        if (format != 1 || bits != 16) { error = $"wave format {format} with {bits} bits; only 16-bit PCM is played"; return null; }
        if (channels is not (1 or 2)) { error = $"{channels} channels; only mono or stereo is played"; return null; }
        if (rate <= 0) { error = "no sample rate"; return null; }
        if (dataLength < 0) { error = "no sound data"; return null; }
        return new AudioClip(name, bytes, channels, rate, (int)(dataLength / (2 * channels)));
    }

    public override string ToString() => $"AudioClip({name})";
}
