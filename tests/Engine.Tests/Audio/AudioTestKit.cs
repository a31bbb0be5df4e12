using FruitVolley.Engine;

namespace FruitVolley.Engine.Tests.Audio;

/// <summary>Small clips whose samples are known, and a reader for the WAV files the mixer writes.</summary>
internal static class AudioTestKit
{
    public const float Dt = 1f / 60f;

    /// <summary>A clip holding one value: what the mixer makes of it is easy to predict.</summary>
    public static AudioClip Constant(float seconds, float value = 0.5f, int rate = 44100, string name = "dc")
    {
        var data = new float[(int)(seconds * rate)];
        Array.Fill(data, value);
        return new AudioClip(name, data, rate);
    }

    /// <summary>A short struck chime, made as the game makes its effects.</summary>
    public static AudioClip Chime(string name = "chime") =>
        new ClipSynth(0.5f, seed: 7).Strike(880f, [1f, 2.4f], 0f, 0.3f, 1f).ToClip(name);

    public static (World World, AudioSource Source) SourceInWorld(AudioClip? clip = null)
    {
        var world = new World();
        var source = world.CreateObject("Speaker").AddComponent<AudioSource>();
        source.clip = clip;
        return (world, source);
    }

    public static void Frames(World world, int count, float dt = Dt) => TestFrames.Run(world, count, dt);

    public sealed record Wav(short Format, short Channels, int SampleRate, short Bits, short[] Samples)
    {
        public float Peak => Samples.Length == 0 ? 0 : Samples.Max(s => Math.Abs((int)s)) / 32767f;
    }

    public static Wav ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(b.Length - 8, BitConverter.ToInt32(b, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal("fmt ", System.Text.Encoding.ASCII.GetString(b, 12, 4));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        int dataBytes = BitConverter.ToInt32(b, 40);
        Assert.Equal(b.Length - 44, dataBytes);
        var samples = new short[dataBytes / 2];
        Buffer.BlockCopy(b, 44, samples, 0, dataBytes);
        return new Wav(BitConverter.ToInt16(b, 20), BitConverter.ToInt16(b, 22), BitConverter.ToInt32(b, 24), BitConverter.ToInt16(b, 34), samples);
    }
}
