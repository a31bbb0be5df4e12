/*
 * Gathers float samples in memory as 16-bit mono PCM and writes them out as a WAV file. Append
 * converts each block and keeps a running peak and sum of squares, so Levels needs no second pass
 * over the data. Nothing reaches the disk until Save hands the filled part of the buffer to
 * WavFile, which builds the whole file in one array. An AudioClip goes through the same conversion
 * and writer without a recorder.
 */
using System.Buffers.Binary;

namespace FruitVolley.Engine;

/// <summary>Collects mixed samples as 16-bit PCM and writes them as a mono WAV file.</summary>
internal sealed class WavRecorder
{
    /// <summary>
    /// Starts with room for four seconds at the output rate; only the first Count entries hold
    /// recorded samples.
    /// </summary>
    short[] _data = new short[AudioSystem.OutputRate * 4];

    /// <summary>
    /// In squared 16-bit units, which is why Levels divides by 32767 after the root.
    /// </summary>
    double _sumSquares;
    int _peak;

    public int Count { get; private set; }

    /// <summary>Peak and RMS of what was recorded, in dBFS of the 16-bit samples written.</summary>
    public (double PeakDb, double RmsDb) Levels => Count == 0
        ? (double.NegativeInfinity, double.NegativeInfinity)
        : (Db(_peak / 32767.0), Db(Math.Sqrt(_sumSquares / Count) / 32767.0));

    static double Db(double linear) => linear > 0 ? 20 * Math.Log10(linear) : double.NegativeInfinity;

    public void Append(ReadOnlySpan<float> samples)
    {
        // At least doubling keeps many small appends from copying the buffer each time; a block
        // larger than that gets exactly the room it needs.
        if (Count + samples.Length > _data.Length)
            Array.Resize(ref _data, Math.Max(_data.Length * 2, Count + samples.Length));
        for (int i = 0; i < samples.Length; i++)
        {
            short pcm = ToPcm16(samples[i]);
            _data[Count + i] = pcm;
            int a = Math.Abs((int)pcm);
            if (a > _peak) _peak = a;
            _sumSquares += (double)pcm * pcm;
        }
        // Moved on only after the loop, which uses the old Count as its write offset.
        Count += samples.Length;
    }

    /// <summary>
    /// Clamping first keeps the cast in range: 1.5 gives 32767 and -1 gives -32767, so -32768 does
    /// not occur.
    /// </summary>
    internal static short ToPcm16(float x) => (short)MathF.Round(Math.Clamp(x, -1f, 1f) * 32767f);

    public void Save(string path, int sampleRate) => WavFile.Write(path, _data.AsSpan(0, Count), sampleRate);
}

/// <summary>Canonical 44-byte-header PCM WAV, mono, 16 bits.</summary>
public static class WavFile
{
    public static void Write(string path, ReadOnlySpan<short> samples, int sampleRate)
    {
        // The full path gives even a bare file name a folder to create.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var h = bytes.AsSpan();
        "RIFF"u8.CopyTo(h);
        // Counts everything after the first 8 bytes: 1000 samples make 2000 data bytes, 2036 here
        // and a 2044-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);          // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * 2); // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);           // block align
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);          // bits per sample
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(h[(44 + i * 2)..], samples[i]);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>A clip as a WAV file, for listening to synthesised sounds outside the game.</summary>
    public static void Write(string path, AudioClip clip)
    {
        var pcm = new short[clip.SampleCount];
        var src = clip.Samples;
        for (int i = 0; i < pcm.Length; i++) pcm[i] = WavRecorder.ToPcm16(src[i]);
        Write(path, pcm, clip.SampleRate);
    }
}
