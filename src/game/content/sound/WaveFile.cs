namespace Roomfire.Game.Content.Sound;

/// <summary>Writes mono float samples as a 16-bit PCM RIFF/WAVE file (for looking at the sounds outside the game).</summary>
public static class WaveFile
{
    public static byte[] Encode(float[] mono, int sampleRate = Synth.Rate)
    {
        using var ms = new MemoryStream(44 + mono.Length * 2);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + mono.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(mono.Length * 2);
        foreach (var v in mono) w.Write((short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
