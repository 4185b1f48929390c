/*
 * Checks that the player can be told from the enemies by the ring and by the clothes, also after a
 * respawn or a change of side. The tests load a level, run a few frames so that characters are
 * registered and dressed, and walk the players and enemies lists of CharacterMaster. Those lists
 * hold torso graphics, so Marked and Of first climb to the character's root.
 */
using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.Rendering;
using Xunit;

namespace Roomfire.Game.Tests;

public class PlayerMarkTests
{
    /// <summary>
    /// An enemy has the playerMark child too, with its renderer switched off. A missing child
    /// therefore throws instead of counting as unmarked.
    /// </summary>
    private static bool Marked(SceneObject torsoGraphics) =>
        GameMaster.SearchCharacter(torsoGraphics.transform)!.Find("playerMark")!.gameObject.GetComponent<SpriteRenderer>()!.enabled;

    private static Character Of(SceneObject torsoGraphics) => GameMaster.SearchCharacter(torsoGraphics.transform)!.gameObject.GetComponent<Character>()!;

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
        // Single also shows that the dead player's entry has left the list, so the ring checked
        // next is the respawned one's.
        Assert.Single(cm.players);
        Assert.True(Marked(cm.players[0]));
    }

    // Many enemies in the first level and a few seeds: whatever the draws, the player's sweats are his own and
    // every enemy's come from the registry's three sets.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(1234)]
    public void The_players_outfit_is_never_among_the_enemies(int seed)
    {
        var e = GameFixture.PlayLevel(ShippedLevels.Load("01_very_beginner.level"), seed);
        e.Frames(3, 1 / 60f);
        var cm = CharacterMaster.cm!;
        Assert.NotEmpty(cm.enemies);
        var player = Of(Assert.Single(cm.players));
        Assert.Same(cm.sweatsPlayer, player.body);
        Assert.Contains(player.bodyRender!.sprite!, cm.sweatsPlayer.body);
        var enemySprites = cm.body.SelectMany(b => b.body).ToHashSet();
        foreach (var enemy in cm.enemies.Select(Of))
        {
            Assert.Contains(enemy.body!, cm.body);
            Assert.DoesNotContain(enemy.bodyRender!.sprite!, cm.sweatsPlayer.body);
        }
        // Separate sets could still share a sprite, so the sprites are compared as well as the set
        // objects.
        Assert.DoesNotContain(player.bodyRender.sprite!, enemySprites);
        Assert.DoesNotContain(cm.sweatsPlayer, cm.body);
    }

    [Fact]
    public void A_character_that_changes_side_changes_into_that_sides_clothes()
    {
        var e = LevelSceneTests.Load(LevelSceneTests.Room(14, 8, [(11, 5)]));
        e.Frames(2, 1 / 60f);
        var cm = CharacterMaster.cm!;
        var enemy = Of(cm.enemies[0]);
        var player = Of(cm.players[0]);
        // Only the flags are flipped; the characters must notice by themselves within the next two
        // frames. The new player gets the one player set, while the new enemy may draw any from
        // the registry, hence Same for one and Contains for the other.
        enemy.isPlayer = true;
        player.isPlayer = false;
        e.Frames(2, 1 / 60f);
        Assert.Same(cm.sweatsPlayer, enemy.body);
        Assert.Contains(player.body!, cm.body);
        Assert.DoesNotContain(player.bodyRender!.sprite!, cm.sweatsPlayer.body);
    }
}
