/*
 * Checks how Sound turns records into scene objects with audio sources, plays one and removes them
 * later. Each test begins with a new engine, since sources are scene objects. Init and InitFree
 * fill a caller's array by index, and PlaySound takes the record list and that array again, so
 * record i and source i have to stay in step. The tests then read names, parents, settings and
 * lifetimes back from the objects.
 */
using Roomfire.Game.Core;
using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Game.Tests;

public class SoundTests
{
    /// <summary>
    /// ToList runs the Select once, so the n records are distinct objects that stay the same on
    /// later reads.
    /// </summary>
    private static List<Sound> Records(int n) => Enumerable.Range(0, n).Select(_ => new Sound()).ToList();

    [Fact]
    public void Init_numbers_sources_from_the_owners_child_count()
    {
        var e = GameFixture.NewEngine();
        var owner = new SceneObject("Enemy");
        var first = new SceneObject?[4];
        Sound.Init(Records(4), owner.transform, first);
        var second = new SceneObject?[2];
        // The owner already has four children from the first call, so these two sources start at
        // number 4 and no name is used twice.
        Sound.Init(Records(2), owner.transform, second);
        Assert.Equal(new[] { "Enemy_sound_0", "Enemy_sound_1", "Enemy_sound_2", "Enemy_sound_3" }, first.Select(o => o!.Name));
        Assert.Equal(new[] { "Enemy_sound_4", "Enemy_sound_5" }, second.Select(o => o!.Name));
        Assert.All(first.Concat(second), o => Assert.Same(owner.transform, o!.transform.Parent));
        Assert.All(first, o => Assert.NotNull(o!.GetComponent<AudioSource>()));
    }

    [Fact]
    public void InitFree_gives_parentless_sources_one_shared_number()
    {
        var e = GameFixture.NewEngine();
        var owner = new SceneObject("Enemy");
        // Five children make the next number 5. Sources without a parent do not raise the child
        // count, so all three are named with 5.
        for (int i = 0; i < 5; i++) owner.AddChild("c" + i);
        owner.transform.Position = new System.Numerics.Vector3(7, 8, 0);
        var objs = new SceneObject?[3];
        Sound.InitFree(Records(3), owner.transform, objs);
        Assert.All(objs, o =>
        {
            Assert.Equal("Enemy_sound_5", o!.Name);
            Assert.Null(o.transform.Parent);
            Assert.Equal(new System.Numerics.Vector3(7, 8, 0), o.transform.Position);
        });
        Assert.Equal(5, owner.transform.ChildCount);
    }

    [Fact]
    public void PlaySound_uses_the_first_source_of_the_same_record_and_applies_settings()
    {
        var e = GameFixture.NewEngine();
        var owner = new SceneObject("Owner");
        var clip = AudioClip.FromSamples("c", new float[4410], 44100);
        var a = new Sound { clip = clip, volume = 0.3f, spatialBlend = 0.5f, maxDistance = 99f };
        var twin = new Sound { clip = clip, volume = 0.3f, spatialBlend = 0.5f, maxDistance = 99f };
        // The record a stands at 1 and 2, and twin at 0 holds equal values. Only source 1 may
        // play: the match is by reference, not by value, and ends at the first hit.
        var list = new List<Sound> { twin, a, a };
        var srcs = new SceneObject?[3];
        Sound.Init(list, owner.transform, srcs);
        Sound.PlaySound(a, list, srcs);
        var played = srcs.Select(o => o!.GetComponent<AudioSource>()!.isPlaying).ToArray();
        Assert.Equal(new[] { false, true, false }, played);
        var src = srcs[1]!.GetComponent<AudioSource>()!;
        Assert.Equal((0.3f, 1f, 0.5f, AudioRolloffMode.Linear, 99f, 0f), (src.volume, src.pitch, src.spatialBlend, src.rolloffMode, src.maxDistance, src.dopplerLevel));
        // Nothing is asserted after this call; the test passes as long as it does not throw.
        Sound.PlaySound(new Sound(), list, srcs); // not in the list: ignored
    }

    [Fact]
    public void Clip_and_loop_are_fixed_at_creation_volume_at_each_play()
    {
        var e = GameFixture.NewEngine();
        var owner = new SceneObject("Owner");
        var rec = new Sound { clip = AudioClip.FromSamples("c", new float[10], 44100), loop = true };
        var src = Sound.InitSingle(rec, owner.transform).GetComponent<AudioSource>()!;
        // The record changes after its source was made. Loop and clip must keep their old values,
        // while volume is copied by the play call.
        rec.loop = false;
        rec.clip = null;
        rec.volume = 0.2f;
        Sound.PlaySingleSound(rec, src.gameObject);
        Assert.True(src.loop);
        Assert.NotNull(src.clip);
        Assert.Equal(0.2f, src.volume);
    }

    [Fact]
    public void Destroy_removes_sources_two_seconds_later()
    {
        var e = GameFixture.NewEngine();
        var owner = new SceneObject("Owner");
        var objs = new SceneObject?[2];
        Sound.InitFree(Records(2), owner.transform, objs);
        Sound.Destroy(objs);
        // At 0.02 s a frame, 99 frames are 1.98 s and the two after them reach 2.02 s, so the
        // checks lie on either side of the two seconds.
        e.Frames(99);
        Assert.All(objs, o => Assert.True(o.IsAlive()));
        e.Frames(2);
        Assert.All(objs, o => Assert.False(o.IsAlive()));
    }
}
