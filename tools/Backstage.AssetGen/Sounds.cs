namespace Backstage.AssetGen;

/// <summary>
/// The button click: a short, soft "pop" (about 70 ms) synthesised from two sine partials with a
/// quick pitch drop and an exponential fade, 16-bit mono PCM at 44100 Hz, written to sound/click.wav.
/// </summary>
public sealed class SoundsGenerator : IGenerator
{
    public string Name => "sounds";

    public const int Rate = 44100;

    public void Generate(string root)
    {
        int n = (int)(Rate * 0.07);
        var samples = new short[n];
        double phase1 = 0, phase2 = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double f = 1250 + 900 * Math.Exp(-t * 90);       // the pitch slides down a little
            phase1 += 2 * Math.PI * f / Rate;
            phase2 += 2 * Math.PI * f * 2.01 / Rate;
            double attack = Math.Min(1.0, t / 0.002);          // 2 ms attack: no click of its own
            double env = attack * Math.Exp(-t * 70);
            double v = (Math.Sin(phase1) * 0.8 + Math.Sin(phase2) * 0.2) * env * 0.45;
            samples[i] = (short)Math.Round(Math.Clamp(v, -1, 1) * 32767);
        }
        WriteWav(Path.Combine(root, "sound", "click.wav"), samples, Rate);
    }

    internal static void WriteWav(string path, short[] samples, int rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int data = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        foreach (var s in samples) w.Write(s);
    }
}
