/*
 * Checks audio in three layers: clips read from and written to WAV bytes, sources playing on an
 * engine without a device, and the calls the engine makes on a device. The WAV tests build their
 * input from small chunk builders, so each can break one part of the file. The source tests move
 * time on by passing a step to Frame or Frames, and then read play state, position and loudness.
 * The device tests plug in a recorder whose voices count calls, which shows when instances are
 * made, reused and freed.
 */
using System.Numerics;
using System.Text;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>WAV reading and writing.</summary>
public class AudioWavTests
{
    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void SixteenBitRoundTripKeepsEverySample(int channels, int rate)
    {
        // Includes both ends of the 16-bit range. The count is even, so with two channels it still
        // splits into whole pairs.
        var samples = new short[] { 0, 1, -1, short.MaxValue, short.MinValue, 1234, -4321, 77 };
        var clip = new AudioClip("tone", samples, rate, channels);

        var back = AudioClip.FromWav("tone", clip.ToWav());

        Assert.Equal(channels, back.Channels);
        Assert.Equal(rate, back.SampleRate);
        Assert.Equal(samples, back.GetSamples());
        Assert.Equal(clip.Length, back.Length);
    }

    [Fact]
    public void EightBitIsUnsignedAroundMidScale()
    {
        var wav = Wav(channels: 1, bits: 8, data: new byte[] { 128, 255, 0, 192 });
        // Each byte becomes (b - 128) * 256: 128 gives 0, 255 gives 32512, 0 gives -32768 and 192
        // gives 16384.
        Assert.Equal(new short[] { 0, 127 << 8, -128 << 8, 64 << 8 }, AudioClip.FromWav("b", wav).GetSamples());
    }

    [Fact]
    public void UnknownChunksAndOddPaddingAreSkipped()
    {
        var fmt = FmtChunk(1, 1, 8000, 16);
        // The size field says 3 and leaves out the pad byte, which is passed to Riff as a separate
        // part. A reader that forgot the pad would look for the next header one byte too early.
        var junk = Chunk("LIST", new byte[] { 1, 2, 3 }); // odd size: one pad byte follows
        // Samples are little-endian: 10 00 is 16, and F0 FF is 0xFFF0, which is -16.
        var data = Chunk("data", new byte[] { 0x10, 0x00, 0xF0, 0xFF });
        var clip = AudioClip.FromWav("j", Riff(fmt, junk, new byte[] { 0 }, data));
        Assert.Equal(new short[] { 16, -16 }, clip.GetSamples());
    }

    /// <summary>
    /// Each row gives a label, the bytes, and the text expected after the clip's name. The rows
    /// built with Wav change one argument from a readable file; the truncated one uses Header
    /// directly to claim 1000 bytes where 10 follow.
    /// </summary>
    public static TheoryData<string, byte[], string> CorruptFiles => new()
    {
        { "empty", Array.Empty<byte>(), "no data" },
        { "short", Encoding.ASCII.GetBytes("RIFF"), "too short for a WAV file" },
        { "not riff", Encoding.ASCII.GetBytes("OggS\0\0\0\0WAVEfmt "), "not a RIFF/WAVE file" },
        { "no format", Riff(Chunk("data", new byte[4])), "data comes before the format chunk" },
        { "no data", Riff(FmtChunk(1, 1, 8000, 16)), "no data chunk" },
        { "compressed", Wav(format: 85), "format 85 is not PCM (only uncompressed PCM is read)" },
        { "24 bit", Wav(bits: 24), "24 bits per sample (8 or 16 are read)" },
        { "6 channels", Wav(channels: 6), "6 channels (1 or 2 are read)" },
        { "zero rate", Wav(rate: 0), "sample rate 0" },
        { "truncated data", Riff(FmtChunk(1, 1, 8000, 16), Header("data", 1000), new byte[10]), "data chunk says 1000 bytes but only 10 follow" },
        { "short format", Riff(Chunk("fmt ", new byte[8])), "format chunk is too short" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void CorruptFilesThrowAMessageNamingTheClip(string why, byte[] bytes, string expected)
    {
        // The label only names the row in the test results; the discard marks the parameter as
        // used.
        _ = why;
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("door_open", bytes));
        Assert.Equal($"audio clip \"door_open\": {expected}", ex.Message);
    }

    // ---- builders ----
    private static byte[] Wav(int format = 1, int channels = 1, int rate = 8000, int bits = 16, byte[]? data = null)
        => Riff(FmtChunk(format, channels, rate, bits), Chunk("data", data ?? new byte[8]));

    /// <summary>
    /// Builds the 16-byte PCM body field by field: format, channels, sample rate, bytes per second,
    /// bytes per frame, bits per sample. For one channel at 8000 Hz and 16 bits the derived fields
    /// are 16000 and 2.
    /// </summary>
    private static byte[] FmtChunk(int format, int channels, int rate, int bits)
    {
        var b = new byte[16];
        BitConverter.TryWriteBytes(b.AsSpan(0), (ushort)format);
        BitConverter.TryWriteBytes(b.AsSpan(2), (ushort)channels);
        BitConverter.TryWriteBytes(b.AsSpan(4), rate);
        BitConverter.TryWriteBytes(b.AsSpan(8), rate * channels * bits / 8);
        BitConverter.TryWriteBytes(b.AsSpan(12), (ushort)(channels * bits / 8));
        BitConverter.TryWriteBytes(b.AsSpan(14), (ushort)bits);
        return Chunk("fmt ", b);
    }

    /// <summary>
    /// Four ASCII characters and a 32-bit size. The size is passed in rather than measured, so a
    /// test can declare one that does not match the bytes after it.
    /// </summary>
    private static byte[] Header(string id, int size)
    {
        var b = new byte[8];
        Encoding.ASCII.GetBytes(id).CopyTo(b, 0);
        BitConverter.TryWriteBytes(b.AsSpan(4), size);
        return b;
    }

    /// <summary>
    /// Adds no pad byte after an odd body; a caller that needs one passes it to Riff itself.
    /// </summary>
    private static byte[] Chunk(string id, byte[] body) => [.. Header(id, body.Length), .. body];

    /// <summary>
    /// The outer size counts the four bytes of "WAVE" and all the parts, but not the eight bytes of
    /// the RIFF header.
    /// </summary>
    private static byte[] Riff(params byte[][] parts)
    {
        var body = parts.SelectMany(p => p).ToArray();
        return [.. Header("RIFF", 4 + body.Length), .. Encoding.ASCII.GetBytes("WAVE"), .. body];
    }
}

/// <summary>Sources on an engine without a device: play state over time, fall-off, pause.</summary>
public class AudioSourceTests
{
    private const float Dt = 0.1f;

    /// <summary>
    /// At 1000 samples a second the sample count equals milliseconds: 0.5 s gives 500 silent
    /// samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("beep", new short[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The engine is made before the object. Nothing hands the source to it, yet its frames move
    /// the source on, so new objects rely on an engine being in place.
    /// </summary>
    private static (Engine e, AudioSource src) Setup(float clipSeconds = 0.5f)
    {
        var e = TestEngine.Create();
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        src.clip = Clip(clipSeconds);
        return (e, src);
    }

    [Fact]
    public void NoDeviceWasAskedForSoTheEngineIsSilent() => Assert.False(TestEngine.Create().Audio.HasDevice);

    /// <summary>
    /// With a range of 1 to 30, linear gain is 1 - (d - 1) / 29: at 15.5 that is 1 - 14.5 / 29 =
    /// 0.5. Logarithmic gain is 1 / d, so 4 gives 0.25, but it drops to 0 at 30 where the formula
    /// alone would give 0.033. Closer than the minimum, both stay at 1.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 0f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 15.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 22.75f, 0.25f)]
    [InlineData(AudioRolloffMode.Linear, 29.99f, 0.000345f)]
    [InlineData(AudioRolloffMode.Linear, 30f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 500f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 0.05f)]
    [InlineData(AudioRolloffMode.Logarithmic, 30f, 0f)]
    public void FalloffAtDistance(AudioRolloffMode mode, float distance, float gain)
        => Assert.Equal(gain, AudioSystem.Falloff(mode, distance, minDistance: 1f, maxDistance: 30f), 4);

    /// <summary>
    /// Volume heard is volume * (1 - blend + blend * falloff), and pan is blend * dx / maxDistance,
    /// where dx is source x minus listener x. In the last row dx is -15.5: falloff 0.5 times volume
    /// 0.5 gives 0.25, and -15.5 / 30 gives -0.516667.
    /// </summary>
    [Theory]
    // volume, blend, source x, camera x (null: no camera, listener at the origin), volume heard, pan
    [InlineData(0.8f, 0f, 100f, null, 0.8f, 0f)]
    [InlineData(1f, 1f, 15.5f, null, 0.5f, 0.516667f)]
    [InlineData(1f, 1f, 40f, 10f, 0f, 1f)]
    [InlineData(1f, 0.5f, 40f, 10f, 0.5f, 0.5f)]
    [InlineData(0.5f, 1f, -5.5f, 10f, 0.25f, -0.516667f)]
    public void HeardVolumeBlendsFalloffAtTheMainCamera(float volume, float blend, float x, float? cameraX, float heard, float pan)
    {
        var (e, src) = Setup();
        // The camera sits 10 units back in z, and the expected values leave that out: with it, the
        // last row's distance would be about 18.4 instead of 15.5 and the source quieter.
        if (cameraX is float cx) new SceneObject("cam").AddComponent<Camera>().transform.Position = new Vector3(cx, 0, -10);
        src.transform.Position = new Vector3(x, 0, 0);
        src.volume = volume;
        src.spatialBlend = blend;
        src.rolloffMode = AudioRolloffMode.Linear;
        // minDistance is not set here; a falloff of 0.5 at 15.5 relies on its default being 1.
        src.maxDistance = 30f;

        Assert.Equal(heard, e.Audio.EffectiveVolume(src), 4);
        Assert.Equal(pan, e.Audio.Pan(src), 4);
    }

    /// <summary>
    /// Octaves are the base-2 logarithm of the pitch, so 2 gives 1 and 0.5 gives -1. Pitch 8 would
    /// be 3 and is held to 1; zero and negative pitches have no logarithm and get the lowest value,
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(8f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(-3f, -1f)]
    public void PitchFactorBecomesOctavesHeldToOneEitherWay(float pitch, float octaves)
        => Assert.Equal(octaves, AudioSystem.PitchOctaves(pitch), 5);

    /// <summary>
    /// Time played is frames * 0.1 * pitch against a clip of 0.5 s. No row lands exactly on the
    /// end, where rounding of the summed steps could tip the result.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 4, true)]   // 0.4 s of 0.5
    [InlineData(1f, false, 6, false)]  // past the end
    [InlineData(2f, false, 2, true)]   // twice as fast: 0.25 s
    [InlineData(2f, false, 3, false)]
    [InlineData(1f, true, 50, true)]   // loops for ever
    public void PlaysForTheClipLengthAtItsSpeed(float pitch, bool loop, int frames, bool playing)
    {
        var (e, src) = Setup(0.5f);
        src.pitch = pitch;
        src.loop = loop;
        src.Play();
        Assert.True(src.isPlaying);
        e.Frames(frames, Dt);
        Assert.Equal(playing, src.isPlaying);
        Assert.Equal(playing ? 1 : 0, e.Audio.PlayingCount);
    }

    [Fact]
    public void PlayRestartsFromTheStart()
    {
        var (e, src) = Setup(0.5f);
        src.Play();
        e.Frames(4, Dt);
        src.Play();
        // Read before any frame runs, so Play itself must have set the position back.
        Assert.Equal(0f, src.time, 4);
        e.Frames(4, Dt); // 0.8 s since the first play, 0.4 s since the second
        Assert.True(src.isPlaying);
        e.Frames(2, Dt);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void PlayWithoutAClipOrOnAnInactiveObjectDoesNothing()
    {
        var (_, src) = Setup();
        src.clip = null;
        src.Play();
        Assert.False(src.isPlaying);

        // With a clip in place again, the inactive object is the only reason left for Play to do
        // nothing.
        src.clip = Clip(1f);
        src.gameObject.SetActive(false);
        src.Play();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void DeactivatingOrRemovingTheObjectStopsItsSource()
    {
        var (e, src) = Setup(5f);
        var parent = new SceneObject("owner");
        // The source hangs below the object that is switched off, so the stop has to travel down
        // the tree.
        src.transform.SetParent(parent.transform, worldPositionStays: true);
        // Looping rules out the clip's end as the reason for the stop.
        src.loop = true;
        src.Play();
        e.Frame(Dt);

        parent.SetActive(false);
        // No frame has run since SetActive, so the source must stop within that call.
        Assert.False(src.isPlaying);
        parent.SetActive(true);
        Assert.False(src.isPlaying); // reactivation does not resume

        src.Play();
        SceneObject.Destroy(parent);
        // Destroy is followed by a frame because removal is only checked once the engine has had a
        // turn to carry it out.
        e.Frame(Dt);
        Assert.False(src.isPlaying);
        Assert.Equal(0, e.Audio.PlayingCount);
    }

    [Fact]
    public void GlobalPauseHoldsPlayingSourcesAndDelaysNewOnes()
    {
        var (e, src) = Setup(0.5f);
        var late = new SceneObject("late").AddComponent<AudioSource>();
        late.clip = src.clip;
        src.Play();
        e.Frames(3, Dt); // 0.3 s played

        // The pause is static and not tied to one engine, so it must be set back to false before
        // the test ends. A source started during it counts as playing but stays at time 0.
        AudioListener.pause = true;
        late.Play();
        e.Frames(20, Dt); // two seconds of pause: nothing runs out
        Assert.True(src.isPlaying);
        Assert.True(late.isPlaying);
        Assert.Equal(0.3f, src.time, 3);
        Assert.Equal(0f, late.time, 3);

        AudioListener.pause = false;
        // The first source reaches 0.6 s of its 0.5 s and ends; the late one is at 0.3 s and needs
        // the next three frames to end too.
        e.Frames(3, Dt);
        Assert.False(src.isPlaying); // its remaining 0.2 s are over
        Assert.True(late.isPlaying);
        e.Frames(3, Dt);
        Assert.False(late.isPlaying);
    }

    [Fact]
    public void PlayOnAwakeStartsWithTheObjectAndCopiesGetTheirOwnVoice()
    {
        var e = TestEngine.Create();
        var template = SceneObject.CreateTemplate("shot");
        var a = template.AddComponent<AudioSource>();
        a.clip = Clip(1f);
        a.playOnAwake = true;

        var first = SceneObject.Instantiate(template, Vector3.Zero).GetComponent<AudioSource>()!;
        e.Frames(5, Dt);
        var second = SceneObject.Instantiate(template, Vector3.Zero).GetComponent<AudioSource>()!;
        // The first copy has now run 11 frames, 1.1 s of a 1 s clip, and the second only 6, so a
        // shared voice or clock would make the two agree.
        e.Frames(6, Dt);

        Assert.False(first.isPlaying);
        Assert.True(second.isPlaying);
        Assert.False(a.isPlaying); // the template itself never plays
    }
}

/// <summary>What the engine sends to a device: one instance per source, settings every frame, freed with the source.</summary>
public class AudioDeviceTests
{
    /// <summary>
    /// Keeps every instance it makes, in order, so tests can count them and look at one after its
    /// source is gone. Setting failSet makes Set throw on all its voices from then on.
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<Voice> made = new();
        public bool failSet;

        public IAudioInstance CreateInstance(AudioClip clip, bool loop)
        {
            var v = new Voice(this, clip, loop);
            made.Add(v);
            return v;
        }

        /// <summary>
        /// Counts calls instead of making sound, and keeps the last volume and pan it was given.
        /// </summary>
        public sealed class Voice(RecordingDevice owner, AudioClip clip, bool loop) : IAudioInstance
        {
            public readonly AudioClip clip = clip;
            public readonly bool loop = loop;
            public int plays, stops, pauses, resumes, sets;
            public bool disposed;
            public float volume, pan;
            public void Set(float volume, float pan, float octaves)
            {
                // Throws before counting, so sets holds only the calls that succeeded.
                if (owner.failSet) throw new InvalidOperationException("the sound card went away");
                sets++;
                this.volume = volume;
                this.pan = pan;
            }
            public void Play() => plays++;
            public void Stop() => stops++;
            public void Pause() => pauses++;
            public void Resume() => resumes++;
            public void Dispose() => disposed = true;
        }
    }

    private static AudioClip Clip(float seconds) => new("beep", new short[(int)(seconds * 1000)], 1000);

    private static (Engine e, RecordingDevice d, AudioSource src) Setup()
    {
        var e = TestEngine.Create();
        var d = new RecordingDevice();
        e.Audio.UseDevice(d);
        var src = new SceneObject("speaker").AddComponent<AudioSource>();
        src.clip = Clip(5f);
        return (e, d, src);
    }

    [Fact]
    public void A_source_keeps_its_instance_until_clip_or_looping_change_and_hands_it_on_when_removed()
    {
        var (e, d, src) = Setup();
        Assert.True(e.Audio.HasDevice);
        src.Play();
        // Same clip and looping as before, so the second Play reuses the instance: two plays on
        // one voice.
        src.Play();
        Assert.Single(d.made);
        Assert.Equal(2, d.made[0].plays);

        // Looping is fixed when an instance is made, so the next Play needs a new one and frees
        // the old one.
        src.loop = true;
        src.Play();
        Assert.Equal(2, d.made.Count);
        Assert.True(d.made[0].disposed);
        Assert.True(d.made[1].loop);

        SceneObject.Destroy(src.gameObject);
        e.Frame(0.02f);
        // Removed: stopped and kept for the next source of that clip and looping (a pooled shot's carrier).
        Assert.False(d.made[1].disposed);
        Assert.True(d.made[1].stops > 0);
        var next = new SceneObject("speaker 2").AddComponent<AudioSource>();
        (next.clip, next.loop) = (src.clip, true);
        next.Play();
        // The count is still two: the new source took over the voice that the removed one left.
        Assert.Equal(2, d.made.Count);
        Assert.True(next.isPlaying);
        // Another device: what was kept for the old one is freed.
        SceneObject.Destroy(next.gameObject);
        e.Frame(0.02f);
        // Switching device frees idle voices as well; without that, voices kept for reuse would
        // outlive the device they belong to.
        e.Audio.UseDevice(null);
        Assert.True(d.made[1].disposed);
    }

    [Fact]
    public void Positions_follow_every_frame_and_the_global_pause_reaches_the_device()
    {
        var (e, d, src) = Setup();
        src.spatialBlend = 1f;
        src.rolloffMode = AudioRolloffMode.Linear;
        src.minDistance = 0f;
        src.maxDistance = 100f;
        src.Play();
        // Moved after Play, so the new values can only come from the frame. At 50 in a range of 0
        // to 100 the falloff is 1 - 50 / 100 = 0.5, and the pan is 50 / 100 = 0.5.
        src.transform.Position = new Vector3(50, 0, 0);
        e.Frame(0.02f);
        Assert.Equal(0.5f, d.made[0].volume, 3);
        Assert.Equal(0.5f, d.made[0].pan, 3);

        AudioListener.pause = true;
        AudioListener.pause = false;
        // No frame runs between the two assignments, so each change of the pause must reach the
        // voice directly.
        Assert.Equal((1, 1), (d.made[0].pauses, d.made[0].resumes));
    }

    [Fact]
    public void Following_playing_sources_allocates_nothing()
    {
        var (e, d, _) = Setup();
        var sources = Enumerable.Range(0, 20).Select(i =>
        {
            var s = new SceneObject($"s{i}").AddComponent<AudioSource>();
            s.clip = Clip(60f);
            s.spatialBlend = 1f;
            s.Play();
            return s;
        }).ToList();
        // Warm up as long as the measured run: first calls may compile or fill caches once.
        for (int i = 0; i < 100; i++) e.Audio.Update(e);
        // Calls Update directly instead of running frames, so that only the audio system's own
        // work is measured.
        long used = Allocations.Fewest(() => { for (int i = 0; i < 1000; i++) e.Audio.Update(e); });
        Assert.InRange(used, 0, 1000 - 1); // not even a byte per frame
        // Proves the loop did reach the voices. At one Set per update, 100 warm-up and 1000
        // measured updates would not pass 4000, so this relies on Allocations.Fewest running its
        // action several times.
        Assert.All(d.made, v => Assert.True(v.sets > 4000));
    }

    [Fact]
    public void A_failing_device_is_reported_once_and_the_game_goes_on()
    {
        var (e, d, src) = Setup();
        src.Play();
        // Set only after Play, so the voice exists and the failure comes from the updates that
        // follow it.
        d.failSet = true;
        var lines = new List<string>();
        using (Log.Capture(lines.Add))
            for (int i = 0; i < 10; i++) e.Frame(0.02f);
        Assert.Single(lines, l => l.Contains("the sound card went away"));
        // Play state is kept by the engine and not asked from the device, so a failing voice does
        // not end the source.
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void Switching_to_silence_frees_the_instances()
    {
        var (e, d, src) = Setup();
        src.Play();
        e.Audio.UseDevice(null);
        Assert.False(e.Audio.HasDevice);
        Assert.True(d.made[0].disposed);
        Assert.True(src.isPlaying);
    }
}
