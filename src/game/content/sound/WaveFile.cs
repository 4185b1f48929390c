using Roomfire.Platform.Audio;

namespace Roomfire.Game.Content.Sound;

/// <summary>Mono float samples as a 16-bit PCM RIFF/WAVE file (for listening to the sounds outside the game).</summary>
public static class WaveFile
{
    public static byte[] Encode(float[] mono, int sampleRate = Synth.Rate) => AudioClip.FromSamples("wave", mono, sampleRate).ToWav();
}
