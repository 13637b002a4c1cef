using System.Numerics;
using BenchmarkDotNet.Attributes;
using Savanna.Runtime;
using Savanna.Runtime.Audio;
using Savanna.Scenes.Sounds;

namespace Savanna.Bench;

/// <summary>
/// The mixer's work for one 1024-frame stereo block with 32 sounds playing: the music, ambience and
/// effects of the bank, half of them placed in 3D, at assorted pitches. Allocations must be zero.
/// </summary>
[MemoryDiagnoser]
public class AudioBench
{
    private GameRuntime _runtime = null!;
    private AudioMixer _mixer = null!;
    private readonly float[] _block = new float[1024 * 2];

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new RuntimeOptions { Seed = 1 });
        _mixer = new AudioMixer();
        _runtime.Audio.Device = _mixer;
        var bank = BenchAssets.Shared.Sounds;
        var clips = bank.All;
        using (_runtime.Building())
        {
            _runtime.CreateObject("Listener").Add<AudioListener>();
            for (int i = 0; i < 32; i++)
            {
                var obj = _runtime.CreateObject("Voice" + i);
                obj.Position = new Vector3(i - 16f, 0f, 10f + i);
                var source = obj.Add<AudioSource>();
                source.Clip = clips[i % clips.Count];
                source.Loop = true;
                source.Pitch = 0.5f + (i % 7) * 0.15f;
                source.SpatialBlend = i % 2;
                source.Volume = 0.2f;
            }
        }
        foreach (var source in _runtime.FindAll<AudioSource>()) source.Play();
        Mix32Voices();
    }

    [Benchmark]
    public void Mix32Voices() => _mixer.Render(_block, _runtime.Audio);
}

/// <summary>Making the whole sound bank, as the game does once at start-up.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SoundBankBench
{
    [Benchmark]
    public SoundBank BuildBank() => SoundBank.Build();
}
