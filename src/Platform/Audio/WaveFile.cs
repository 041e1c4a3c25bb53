namespace Spindle.Platform.Audio;

/// <summary>A clip as a 16-bit mono PCM WAV file image (the music streams from one).</summary>
public static class WaveFile
{
    public static byte[] Encode(SoundClip clip)
    {
        int n = clip.Samples.Length;
        var bytes = new byte[44 + 2 * n];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + 2 * n);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(2 * n);
        foreach (float s in clip.Samples) w.Write((short)(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        return bytes;
    }
}
