using Savanna.Runtime.Audio;
using Savanna.Scenes.Sounds;

namespace Savanna.Bench;

/// <summary>
/// <c>--export-sounds DIR</c>: writes every clip of the sound bank to DIR as a 16-bit WAV file, to listen
/// to or to measure with an audio tool.
/// </summary>
internal static class SoundExport
{
    public static bool TryRun(string[] args)
    {
        int at = Array.IndexOf(args, "--export-sounds");
        if (at < 0) return false;
        string dir = at + 1 < args.Length ? args[at + 1] : "sounds";
        Directory.CreateDirectory(dir);
        foreach (var clip in SoundBank.Build().All)
        {
            string path = Path.Combine(dir, clip.Name + ".wav");
            File.WriteAllBytes(path, Wav(clip));
            Console.WriteLine($"{path}  {clip.Length:F2} s  {clip.SampleRate} Hz");
        }
        return true;
    }

    private static byte[] Wav(AudioClip clip)
    {
        int n = clip.Samples.Length;
        using var stream = new MemoryStream(44 + n * 2);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + n * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        foreach (float s in clip.Samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f));
        w.Flush();
        return stream.ToArray();
    }
}
