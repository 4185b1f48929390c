using Roomfire.Platform;

namespace Roomfire.Game;

/// <summary>Enemy waves on the spawner object; the waves are not settled, so its frame step does nothing.</summary>
public sealed class WavesRepeater : Component
{
    [NoCopy] private EnemySpawner? spawner;
    [NoCopy] private SpawnRepeater? repeater;

    public override void Start()
    {
        spawner = GetComponent<EnemySpawner>();
        repeater = GetComponent<SpawnRepeater>();
    }

    public override void Update() { }
}
