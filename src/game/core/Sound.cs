using Roomfire.Platform.Audio;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Core;

/// <summary>
/// One clip and how to play it. Records are shared by reference; each owner keeps one sound-source object
/// (a child with one audio source) per record, created once, and plays a record on the source at its index.
/// </summary>
[SharedReference]
public sealed class Sound
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public float spatialBlend = 1f;
    /// <summary>World units at which the linear fall-off reaches silence.</summary>
    public float maxDistance = 30f;

    /// <summary>One source object per record, children of <paramref name="trans"/>, numbered from its child count.</summary>
    public static void Init(IList<Sound> sounds, Transform trans, SceneObject?[] sobj)
    {
        for (int i = 0; i < sounds.Count; i++) sobj[i] = InitSingle(sounds[i], trans);
    }

    /// <summary>As <see cref="Init"/>, but parentless: the objects outlive the owner and all bear the same number.</summary>
    public static void InitFree(IList<Sound> sounds, Transform trans, SceneObject?[] sobj)
    {
        for (int i = 0; i < sounds.Count; i++)
        {
            var o = new SceneObject(SourceName(trans));
            o.transform.Position = trans.Position;
            sounds[i].Src(o.AddComponent<AudioSource>());
            sobj[i] = o;
        }
    }

    public static SceneObject InitSingle(Sound sound, Transform trans)
    {
        var o = new SceneObject(SourceName(trans));
        o.transform.SetParent(trans, worldPositionStays: true);
        o.transform.Position = trans.Position;
        sound.Src(o.AddComponent<AudioSource>());
        return o;
    }

    private static string SourceName(Transform owner) => owner.gameObject.Name + "_sound_" + owner.ChildCount;

    /// <summary>Copies clip and loop into the source (done once, at creation).</summary>
    public void Src(AudioSource source)
    {
        source.clip = clip;
        source.loop = loop;
    }

    /// <summary>Applies the playing settings and (re)starts the source.</summary>
    public void PlaySrc(AudioSource source)
    {
        source.volume = volume;
        source.pitch = 1f;
        source.spatialBlend = spatialBlend;
        source.rolloffMode = AudioRolloffMode.Linear;
        source.maxDistance = maxDistance;
        source.dopplerLevel = 0f;
        source.Play();
    }

    /// <summary>Plays <paramref name="sound"/> on the source of its first occurrence (by identity) in the list; unknown records are ignored.</summary>
    public static void PlaySound(Sound sound, IList<Sound> sounds, SceneObject?[] srcs)
    {
        for (int i = 0; i < sounds.Count; i++)
        {
            if (!ReferenceEquals(sounds[i], sound)) continue;
            var src = srcs[i];
            if (src.IsAlive() && src!.GetComponent<AudioSource>() is { } a) sound.PlaySrc(a);
            return;
        }
    }

    public static void PlaySingleSound(Sound sound, SceneObject? src)
    {
        if (src.IsAlive() && src!.GetComponent<AudioSource>() is { } a) sound.PlaySrc(a);
    }

    /// <summary>Schedules every source object for removal 2 s later, so a sound just started can finish.</summary>
    public static void Destroy(SceneObject?[] sobj)
    {
        foreach (var o in sobj)
            if (o.IsAlive()) SceneObject.Destroy(o, 2f);
    }
}
