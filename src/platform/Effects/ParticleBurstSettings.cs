using System.Numerics;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Platform.Effects;

/// <summary>
/// Tuning of one burst. Speeds in world units per second, spins in degrees per second, lifetimes in seconds,
/// angles in degrees (counter-clockwise, 0 along +x). Each [min, max] pair is drawn per particle from the
/// engine's generator; a reversed pair is read the other way round. Copied with its burst, so every instance
/// of a template owns its settings.
/// </summary>
public sealed class ParticleBurstSettings
{
    public int count = 8;
    /// <summary>Picked at random per particle when not empty; otherwise <see cref="sprite"/>; otherwise one white pixel.</summary>
    public List<Sprite> sprites = new();
    public Sprite? sprite;

    public float speedMin = 40f, speedMax = 80f;
    public float spinMin = -180f, spinMax = 180f;
    public float lifeMin = 0.3f, lifeMax = 0.6f;
    /// <summary>Centre of the directions and the spread around it; 360 sends particles every way.</summary>
    public float directionAngle, spreadAngle = 360f;
    /// <summary>Particles start anywhere in a disc of this radius around the burst.</summary>
    public float spawnRadius;
    public bool randomStartRotation = true;

    /// <summary>Speed decays as e^(-drag * seconds): 0 none, 1 about a third left after a second.</summary>
    public float drag;
    /// <summary>World units per second squared; zero (the default) is gravity-free.</summary>
    public Vector2 gravity;

    /// <summary>Alpha goes from the tint's alpha to 0, starting at <see cref="fadeStart"/> of each particle's life.</summary>
    public bool fade = true;
    public float fadeStart;
    public float startScale = 1f, endScale = 1f;
    public Color color = Color.White;
    public int sortingOrder;

    /// <summary>The burst object removes itself once its last particle is gone.</summary>
    public bool destroyWhenDone = true;
    /// <summary>Burst in the start step; off: wait for <see cref="ParticleBurst.Burst"/>.</summary>
    public bool playOnStart = true;

    /// <summary>A copy with its own sprite list (sprites themselves are shared assets).</summary>
    public ParticleBurstSettings Clone()
    {
        var c = (ParticleBurstSettings)MemberwiseClone();
        c.sprites = new List<Sprite>(sprites);
        return c;
    }
}
