using Roomfire.Platform;
using Xunit;

namespace Roomfire.Game.Tests;

public class PlayerMarkTests
{
    private static bool Marked(SceneObject torsoGraphics) =>
        torsoGraphics.transform.Parent!.Parent!.Find("playerMark")!.gameObject.GetComponent<SpriteRenderer>()!.enabled;

    [Fact]
    public void Only_the_player_wears_the_ring_and_a_respawned_player_wears_it_again()
    {
        var e = LevelSceneTests.Load(LevelSceneTests.Room(14, 8, [(11, 5)]));
        e.Frames(2, 1 / 60f);
        var cm = CharacterMaster.cm!;
        Assert.True(Marked(cm.players[0]));
        Assert.False(Marked(cm.enemies[0]));

        // P kills every character; the player comes back at the spawn while a life is left.
        e.Input.PushKeyDown(Key.P);
        e.Frame(1 / 60f);
        e.Input.PushKeyUp(Key.P);
        e.Frames(10, 1 / 60f);
        Assert.Single(cm.players);
        Assert.True(Marked(cm.players[0]));
    }
}
