using Roomfire.Game.Core;
using Roomfire.Platform.Core;

namespace Roomfire.Game.LevelObjects;

/// <summary>A computer tile's looping hum, started once; it goes quiet when the tile cracks and puts out its children.</summary>
public sealed class TileData : Component
{
    public bool playPcSound;
    [NoCopy] public SceneObject? pcSndObj;

    public override void Start()
    {
        if (!playPcSound) return;
        var hub = SoundHub.soundHub;
        if (!hub.IsAlive() || hub!.compsPack.Count == 0) return;
        var hum = hub.compsPack[Rng.Range(0, hub.compsPack.Count)];
        hum.loop = true;
        hum.volume = 0.3f;
        hum.spatialBlend = 1f;
        hum.maxDistance = 100f;
        pcSndObj = Sound.InitSingle(hum, transform);
        Sound.PlaySingleSound(hum, pcSndObj);
    }
}
