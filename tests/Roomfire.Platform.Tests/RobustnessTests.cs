/*
 * Pushes bad values into the engine's input, audio, dump, UI, loop, atlas, particle and sprite
 * code and checks for a clear error, a default or a logged message. Most tests create an engine
 * with TestEngine.Create or UiKit.Setup, set up one broken thing, run frames or a tap, and read
 * the state back. Log.Capture collects log lines while its using block is open, so the failing
 * action has to happen inside it. The atlas tests need no engine: they drive an AtlasLedger
 * directly and depend on which sprites are still referenced.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Roomfire.Platform;
using Xunit;

namespace Roomfire.Platform.Tests;

/// <summary>Bad input to the engine's edges (keys, sound, dumps, fonts, run lengths) gives a message or a safe default.</summary>
public class RobustnessInputTests
{
    [Theory]
    [InlineData("12")]     // a number is not a key name, even when it is an index of one
    [InlineData("40")]
    [InlineData("A,B")]    // nor is a list of names
    [InlineData("A, B")]
    [InlineData("+1")]
    [InlineData("None")]
    public void Numbers_and_lists_are_unknown_keys(string name)
    {
        // Enum.TryParse would accept numbers and comma lists, so key names need a stricter check
        // than that.
        Assert.False(InputState.TryParseKey(name, out _));
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse($"0 keydown {name}", "s.txt"));
        // The script's name and its line, counted from 1, lead the message so that a writer can
        // find the bad entry.
        Assert.StartsWith("s.txt:1: ", ex.Message);
    }

    [Theory]
    [InlineData("q", Key.Q)]
    [InlineData("7", Key.D7)]
    [InlineData("f12", Key.F12)]
    [InlineData("arrowLeft", Key.Left)]
    public void Key_names_still_parse(string name, Key key)
    {
        Assert.True(InputState.TryParseKey(name, out var k));
        Assert.Equal(key, k);
    }

    [Fact]
    public void Thousands_of_unordered_events_and_a_far_time_run()
    {
        var e = TestEngine.Create();
        // Times run backwards from 0.5 s at i = 0 to 0.0001 s at i = 4999, so the events have to
        // be put in time order. Even i are presses, which makes the latest event a press.
        var lines = Enumerable.Range(0, 5000).Select(i => $"{(5000 - i) * 0.0001:0.0000} {(i % 2 == 0 ? "keydown" : "keyup")} A");
        InputScript.Push(InputScript.Parse(string.Join("\n", lines) + "\n99999999999999999999999 keydown B\n", "many"), e.Input);
        // The frames have to carry the clock past 0.5 s, or the last press would not have been
        // applied.
        e.Frames(40);
        Assert.True(e.Input.GetKey(Key.A)); // the latest event (0.5 s) is a press
        Assert.False(e.Input.GetKey(Key.B)); // far in the future
        Assert.Equal(0f, e.Input.GetAxis("Vertical"));
    }
}

public class RobustnessAudioTests
{
    [Fact]
    public void Nan_volume_pitch_and_position_give_silence_and_centre_pan()
    {
        var e = TestEngine.Create();
        var src = new SceneObject("s").AddComponent<AudioSource>();
        src.clip = new AudioClip("c", new short[100], 1000);
        src.volume = float.NaN;
        src.pitch = float.NaN;
        src.Play();
        e.Frames(2);
        // NaN passes through multiplication, so it has to be turned into zero before it reaches
        // the mixed sound.
        Assert.Equal(0f, e.Audio.EffectiveVolume(src));
        Assert.True(src.isPlaying);

        src.volume = 1f;
        src.spatialBlend = 1f;
        src.transform.Position = new Vector3(float.NaN, 0, 0);
        // No direction can be worked out from a NaN position, so the pan falls back to the centre
        // and the volume to zero.
        Assert.Equal(0f, e.Audio.Pan(src));
        Assert.Equal(0f, e.Audio.EffectiveVolume(src));
    }

    [Fact]
    public void Extensible_pcm_with_an_odd_data_chunk_reads_whole_frames()
    {
        // Offsets follow the WAV format chunk: channels at 2, sample rate at 4, bytes per second
        // at 8, frame size at 12, bits per sample at 14. 8000 frames of 2 bytes give the 16000.
        var fmt = new byte[40];
        BitConverter.TryWriteBytes(fmt.AsSpan(0), (ushort)0xFFFE);
        BitConverter.TryWriteBytes(fmt.AsSpan(2), (ushort)1);
        BitConverter.TryWriteBytes(fmt.AsSpan(4), 8000);
        BitConverter.TryWriteBytes(fmt.AsSpan(8), 16000);
        BitConverter.TryWriteBytes(fmt.AsSpan(12), (ushort)2);
        BitConverter.TryWriteBytes(fmt.AsSpan(14), (ushort)16);
        BitConverter.TryWriteBytes(fmt.AsSpan(16), (ushort)22);
        BitConverter.TryWriteBytes(fmt.AsSpan(24), (ushort)1); // sub-format: PCM
        byte[] body =
        [
            .. "WAVE"u8, .. "fmt "u8, .. BitConverter.GetBytes(40), .. fmt,
            .. "data"u8, .. BitConverter.GetBytes(5), 1, 0, 2, 0, 3, 0, // odd size, then the pad byte
        ];
        byte[] wav = [.. "RIFF"u8, .. BitConverter.GetBytes(body.Length), .. body];
        // The data size of 5 is cut to 4 bytes, the little-endian samples 1 and 2. The 3 is left
        // over, and the pad byte after it only keeps the chunk even.
        Assert.Equal(new short[] { 1, 2 }, AudioClip.FromWav("x", wav).GetSamples());
    }
}

public class RobustnessHostingTests
{
    [Theory]
    [InlineData("quote\" back\\slash")]
    [InlineData("new\nline\ttab\0nul")]
    [InlineData("名前 🔥")]
    [InlineData("\uD800lone")] // half a surrogate pair
    public void Dump_of_odd_names_is_valid_json(string name)
    {
        var e = TestEngine.Create();
        new SceneObject(name) { Tag = name };
        using var doc = JsonDocument.Parse(SceneDump.ToJson(e));
        var root = doc.RootElement.GetProperty("roots")[0];
        // The lone surrogate cannot survive encoding as UTF-8, so only the other names are
        // compared.
        if (!name.Contains('\uD800')) Assert.Equal(name, root.GetProperty("name").GetString());
    }

    [Fact]
    public void Dump_of_a_very_deep_tree_is_valid_json()
    {
        var e = TestEngine.Create();
        var o = new SceneObject("root");
        // Each pass adds one child under the last, giving a single chain that goes five levels
        // past the limit.
        for (int i = 0; i < SceneDump.MaxTreeDepth + 5; i++) o = o.AddChild("c" + i);
        var json = SceneDump.ToJson(e);
        // One tree level can open both an object and an array, so the parser is given more depth
        // than the tree has.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 * SceneDump.MaxTreeDepth });
        Assert.Equal("root", doc.RootElement.GetProperty("roots")[0].GetProperty("name").GetString());
        Assert.Contains("\"childrenLeftOut\": 1", json); // the last written level counts what it leaves out
    }

    [Fact]
    public void A_huge_frame_count_does_not_reserve_memory_up_front()
    {
        // Setup quits before any frame, so a list sized for int.MaxValue results would be the only
        // cost of this run.
        var r = HeadlessRunner.Run(new HeadlessOptions { Frames = int.MaxValue, Setup = e => e.Quit() });
        Assert.Equal(0, r.Frames);
    }
}

public class RobustnessUiTests
{
    [Fact]
    public void A_missing_default_font_is_looked_up_once()
    {
        // The test output has no assets folder, so the bundled font is missing here.
        int before = FontAsset.DefaultLookups;
        for (int i = 0; i < 100; i++) Assert.Null(FontAsset.Default);
        // The counter is shared by the whole process, so only the difference counts: 1 if this
        // loop made the lookup, 0 if another test had already made it. A failed lookup must be
        // remembered too, since null alone would look like not tried yet.
        Assert.InRange(FontAsset.DefaultLookups - before, 0, 1);
    }

    private sealed class OddLabels : Component
    {
        /// <summary>
        /// Covers a null text, NaN and huge font sizes, a negative width and a missing texture in
        /// one pass of immediate drawing.
        /// </summary>
        public override void OnGUI()
        {
            GUI.Label(new RectF(float.NaN, 0, -5, float.PositiveInfinity), null!, float.NaN);
            GUI.Label(new RectF(0, 0, 10, 10), "nan size", float.NaN);
            GUI.Label(new RectF(0, 0, 10, 10), new string('x', 100_000), 1e30f);
            GUI.DrawTexture(new RectF(float.NaN, 0, -1, 1), null);
        }
    }

    [Fact]
    public void Odd_labels_and_rectangles_build_a_draw_list()
    {
        var (e, canvas) = UiKit.Setup(1, 1);
        // The scale is worked out from these values, so NaN and zero here would spread to each
        // rectangle under the canvas; the factor of 1 expected below is the fallback.
        canvas.referenceResolution = new Vector2(float.NaN, 0);
        canvas.matchWidthOrHeight = float.NaN;
        // Sizes and offsets near the float limit can overflow to infinity once they are added or
        // scaled.
        var rt = UiKit.Rect(canvas.gameObject, "odd", new(float.NaN), new(2f, -3f), new(0.5f), new(1e38f, 1e38f), new(3e38f, -3e38f));
        var img = rt.gameObject.AddComponent<UIImage>();
        img.preserveAspect = true;
        img.sprite = new Sprite("dot", 1, 1, new uint[1]);
        var t = rt.gameObject.AddComponent<UIText>();
        t.text = null!;
        new SceneObject("gui").AddComponent<OddLabels>();
        e.Tap(new Vector2(0, 0), new Vector2(float.MaxValue, -1e30f));

        var items = new List<UiDrawItem>();
        e.Ui.BuildDrawList(e, items);
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.DoesNotContain(items, i => i.kind == UiDrawKind.Text && string.IsNullOrEmpty(i.text));
        // Written as a negation because NaN fails each comparison: a plain fontSize < 0 would let
        // a NaN size through.
        Assert.DoesNotContain(items, i => i.kind == UiDrawKind.Text && !(i.fontSize >= 0f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_whose_listener_removes_it_or_its_canvas_ends_the_press_quietly(bool wholeCanvas)
    {
        var (e, canvas) = UiKit.Setup();
        var rt = UiKit.Rect(canvas.gameObject, "b", new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 100));
        rt.gameObject.AddComponent<UIImage>();
        var b = rt.gameObject.AddComponent<UIButton>();
        int clicks = 0;
        // The object is destroyed while its own click is still being handled, so the code after
        // the listener must cope with a button or canvas that is gone.
        b.onClick.AddListener(() => { clicks++; SceneObject.DestroyImmediate(wholeCanvas ? canvas.gameObject : b.gameObject); });
        e.Tap(new Vector2(640, 360));
        // The second tap hits the same point and finds nothing, which keeps the count at 1.
        e.Tap(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        // A press left behind would still point at the destroyed button.
        Assert.Null(e.Ui.CurrentPress);
        Assert.Null(e.Ui.Raycast(new Vector2(640, 360)));
    }
}

/// <summary>The window's loop survives a frame or a draw that throws, and the engine goes on afterwards.</summary>
public class RobustnessLoopTests
{
    private sealed class ThrowingRenderer : IRenderer
    {
        public int calls;
        /// <summary>
        /// Counting before the throw shows that the draw was attempted although it never completes.
        /// </summary>
        public void Render(Engine engine) { calls++; throw new InvalidOperationException("texture upload failed"); }
    }

    [Fact]
    public void A_failing_scene_build_is_logged_and_the_next_frames_run()
    {
        var e = TestEngine.Create();
        e.Scenes.Register("broken", _ => { new SceneObject("half built"); throw new InvalidDataException("level file is corrupt"); });
        var guard = new LoopGuard();
        var lines = new List<string>();
        using (Log.Capture(lines.Add))
        {
            // The builder does not run here but in the next Frame, inside the guard, where its
            // exception can be caught.
            e.Scenes.Load("broken");
            Assert.False(guard.Run("frame", () => e.Frame(0.02f)));
            for (int i = 0; i < 5; i++) Assert.True(guard.Run("frame", () => e.Frame(0.02f)));
        }
        Assert.Equal(1, guard.Failures);
        Assert.Single(lines, l => l.Contains("frame failed, the game goes on") && l.Contains("level file is corrupt"));
        // Six frames were started, but the count only rises for the five that completed.
        Assert.Equal(5, e.Time.FrameCount); // the failed frame did not finish
        Assert.NotNull(e.FindByName("half built"));
    }

    [Fact]
    public void A_renderer_failing_every_frame_is_logged_rarely_and_objects_can_still_be_made()
    {
        var e = TestEngine.Create();
        var renderer = new ThrowingRenderer();
        var guard = new LoopGuard();
        var lines = new List<string>();
        using (Log.Capture(lines.Add))
            for (int i = 0; i < 101; i++) guard.Run("draw", () => e.Draw(renderer));
        Assert.Equal(101, renderer.calls);
        Assert.Equal(101, guard.Failures);
        // Lines come at failures 1, 11 and 101, so a draw that fails at each frame does not flood
        // the log.
        Assert.Equal(3, lines.Count); // the first, then 10 and 100 repeats
        Assert.Contains("100 more times", lines[^1]);
        _ = new SceneObject("after"); // drawing is over although it threw
    }
}

/// <summary>The atlas takes back the pages of sprites made at run time and dropped, and grows for a big live set.</summary>
public class RobustnessAtlasTests
{
    private const long PageArea = 100;

    /// <summary>
    /// Kept out of line so that the new sprites are not left in the caller's stack frame or
    /// registers, where they could stay reachable during the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void PackDropped(AtlasLedger ledger, int count, long area)
    {
        for (int i = 0; i < count; i++) ledger.Packed(new Sprite("made at run time", 1, 1, new uint[1]), area);
    }

    /// <summary>
    /// The second collection takes objects that were only waiting for their finalizers in the
    /// first.
    /// </summary>
    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void Pages_full_of_dropped_sprites_are_repacked_once_over_budget()
    {
        var ledger = new AtlasLedger(pageBudget: 2);
        var kept = new Sprite("kept", 1, 1, new uint[1]);
        ledger.Packed(kept, 40);
        PackDropped(ledger, 6, 40);
        Collect();

        Assert.False(ledger.ShouldRepack(pages: 2, PageArea)); // within budget: nothing to do
        // Seven sprites of 40 took 280 of three 100-unit pages, but only 40 is still live. That
        // fits the budget of 2, so repacking pays off.
        Assert.True(ledger.ShouldRepack(pages: 3, PageArea));
        Assert.Equal(40, ledger.LiveArea());
        Assert.Equal(1, ledger.Entries);
        // Without this the runtime may treat the sprite as dead after its last use, and the live
        // area could drop to 0.
        GC.KeepAlive(kept);
    }

    [Fact]
    public void A_live_set_bigger_than_the_budget_grows_it_instead_of_repacking_every_frame()
    {
        var ledger = new AtlasLedger(pageBudget: 2);
        var kept = Enumerable.Range(0, 6).Select(i => new Sprite($"s{i}", 1, 1, new uint[1])).ToList();
        foreach (var s in kept) ledger.Packed(s, 40);
        var lines = new List<string>();
        using (Log.Capture(lines.Add))
            Assert.False(ledger.ShouldRepack(pages: 3, PageArea));
        // Six live sprites cover 240, more than two pages of 100 can hold, so a repack would free
        // nothing and be asked for again at the next check.
        Assert.Equal(4, ledger.PageBudget);
        Assert.Contains(lines, l => l.Contains("budget grows to 4"));
        // The raised budget now covers three pages, so the same question stays quiet.
        Assert.False(ledger.ShouldRepack(pages: 3, PageArea));
        GC.KeepAlive(kept);
    }
}

public class RobustnessParticleTests
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_broken_lifetime_ends_the_particles_instead_of_keeping_them_for_ever(float life)
    {
        var e = TestEngine.Create();
        var b = ParticleBurst.Spawn(Vector3.Zero, new ParticleBurstSettings { count = 3, lifeMin = life, lifeMax = life, speedMin = float.NaN });
        e.Frames(3);
        // A NaN or infinite lifetime would never be passed by an age check, so these particles
        // must be ended early.
        Assert.Equal(0, b.AliveCount);
        Assert.False(b.IsAlive());
    }

    [Fact]
    public void A_huge_count_is_capped_with_a_message()
    {
        var e = TestEngine.Create();
        var lines = new List<string>();
        ParticleBurst b;
        using (Log.Capture(lines.Add))
            b = ParticleBurst.Spawn(Vector3.Zero, new ParticleBurstSettings { count = int.MaxValue });
        // Read before any frame runs, so this is the number created and not the number left after
        // ageing.
        Assert.Equal(ParticleBurst.MaxParticles, b.AliveCount);
        Assert.Contains(lines, l => l.Contains($"{int.MaxValue} particles") && l.Contains($"{ParticleBurst.MaxParticles}"));
    }

    [Fact]
    public void Settings_cleared_after_the_burst_do_not_fail_every_frame()
    {
        var e = TestEngine.Create();
        var b = ParticleBurst.Spawn(Vector3.Zero, new ParticleBurstSettings { count = 2 });
        // Ageing goes on without the settings, and the burst must be over within the 60 frames.
        b.settings = null!;
        e.Frames(60);
        Assert.False(b.IsAlive());
    }
}

public class RobustnessSpriteTests
{
    [Fact]
    public void Missing_pixels_or_a_size_that_overflows_are_refused_with_the_sprites_name()
    {
        Assert.Contains("\"ghost\"", Assert.Throws<ArgumentNullException>(() => new Sprite("ghost", 2, 2, null!)).Message);
        // The pixel count 2^32 becomes 0 in int arithmetic, so without an overflow check the empty
        // array would seem to fit.
        var ex = Assert.Throws<ArgumentException>(() => new Sprite("huge", 65536, 65536, Array.Empty<uint>()));
        Assert.Contains("\"huge\"", ex.Message);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-2f)]
    public void A_broken_pixels_per_unit_becomes_one(float ppu)
    {
        var s = new Sprite("s", 4, 2, new uint[8], pixelsPerUnit: ppu);
        Assert.Equal(1f, s.PixelsPerUnit);
        // Size is pixels divided by pixels per unit, so the fallback of 1 gives 4 by 2; infinity
        // would have given an empty sprite and -2 a mirrored one.
        Assert.Equal(new Vector2(4, 2), s.Size);
    }
}
