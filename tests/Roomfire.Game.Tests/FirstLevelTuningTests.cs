using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Game.Progression;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>
/// A new player meets the first level's enemies at their worst: a shotgun at a corridor mouth, firing from the
/// first frame, and a player who never fires back. He is not dead within a second of the first hit.
/// </summary>
public class FirstLevelTuningTests
{
    [Theory]
    // The enemy one and two tiles from the player; hard is meant to be unforgiving and is left out.
    [InlineData(Difficulty.Easy, 3)]
    [InlineData(Difficulty.Normal, 3)]
    [InlineData(Difficulty.Normal, 4)]
    public void A_shotgun_at_a_corridor_mouth_takes_over_a_second_to_kill_a_full_health_player(int difficulty, int enemyColumn)
    {
        using var data = TestDataFolder.Fresh(out var dir);
        File.WriteAllBytes(Path.Combine(dir, "settings.dat"), SaveFormat.WriteOptions(new OptionData { soundPause = true, difficulty = difficulty }));
        var tuning = ShippedLevels.Load("01_very_beginner.level").Tuning;
        tuning.enemy.selectedGun = 1;       // the shotgun
        tuning.enemy.undead = true;         // stays however the player answers
        tuning.enemy.runSpeed = tuning.enemy.walkSpeed = 0;
        tuning.player.characterAccuracy = 180; // his shots go anywhere: no stun holds the enemy back
        var room = LevelSceneTests.Room(12, 5, [(enemyColumn, 2)]) with { Tuning = tuning };
        var e = GameFixture.PlayLevel(room, seed: 5);
        e.Frame(1 / 60f);
        float t = 1 / 60f, firstHit = -1;
        var cm = CharacterMaster.cm!;
        var player = GameMaster.SearchCharacter(cm.players[0].transform)!.gameObject.GetComponent<CharacterData>()!;
        int full = player.charData.maxHealth;
        if (player.charData.curHealth < full) firstHit = t;
        while (t < 10f && FightTally.deaths == 0)
        {
            e.Frame(1 / 60f);
            t += 1 / 60f;
            if (firstHit < 0 && player.charData.curHealth < full) firstHit = t;
        }
        Assert.True(firstHit >= 0, "the enemy never hit");
        if (FightTally.deaths > 0) Assert.True(t - firstHit >= 1f, $"dead {t - firstHit:0.00} s after the first hit");
    }
}
