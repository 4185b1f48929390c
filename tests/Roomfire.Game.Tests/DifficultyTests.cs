using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Game.Progression;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Core;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>The stored difficulty scales what a spawned enemy's bullets do and how long it waits before firing.</summary>
public class DifficultyTests
{
    [Theory]
    [InlineData(Difficulty.Easy, 7)]     // 12 × 0.6; 0.2 s × 1.5 = 0.3 s
    [InlineData(Difficulty.Normal, 12)]  // as tuned; 0.2 s
    [InlineData(Difficulty.Hard, 16)]    // 12 × 1.4 = 16.8, truncated; 0.2 s × 0.6 = 0.12 s
    [InlineData(5, 12)]                  // a value no menu writes plays as normal
    public void A_spawned_enemys_damage_and_reaction_follow_the_difficulty(int difficulty, int enemyDamage)
    {
        var f = new FightScene(Vector3.Zero, new Vector3(60, 0, 0), t => t.enemy.shootReactTimer = 0.2f);
        f.engine.Frame(0.02f);
        DataManager.dm!.difficulty = difficulty;
        f.StopThinking();
        ClearBullets();

        // Out of sight for a frame, then back: the reaction delay runs from the sighting.
        FightScene.Place(f.player, new Vector3(0, 1000, 0));
        f.engine.Frame(0.02f);
        FightScene.Place(f.player, Vector3.Zero);
        f.EnemyShoot.isNoise = false;
        int firedAt = 0;
        for (int i = 1; i <= 40 && firedAt == 0; i++)
        {
            f.engine.Frame(0.02f);
            if (f.EnemyShoot.isNoise) firedAt = i;
        }
        float react = 0.2f * Difficulty.ReactFactor(difficulty is >= 0 and <= 2 ? difficulty : Difficulty.Normal);
        Assert.InRange(firedAt, (int)MathF.Round(react / 0.02f), (int)MathF.Round(react / 0.02f) + 2);

        var bullets = SceneObject.FindGameObjectsWithTag(GameTags.Bullet).Select(b => b.GetComponent<Projectile>()!).ToList();
        Assert.Contains(bullets, p => !p.isPlayer);
        Assert.All(bullets.Where(p => !p.isPlayer), p => Assert.Equal(enemyDamage, p.damage));
        // The player's side is never scaled.
        Assert.All(bullets.Where(p => p.isPlayer), p => Assert.Equal(12, p.damage));
    }

    [Fact]
    public void In_a_level_an_enemy_hit_on_hard_takes_the_scaled_damage_from_the_player()
    {
        var e = FightTests.Level("""
            ##########
            #P.....e.#
            ##########
            """, "maxHealth: 1000\ncurHealth: 1000\n");
        e.Frame(1f / 60f);
        DataManager.dm!.difficulty = Difficulty.Hard;
        ClearBullets();
        var data = GameMaster.SearchCharacter(CharacterMaster.cm!.players[0].transform)!.gameObject.GetComponent<CharacterData>()!;
        int before = data.charData.curHealth;
        for (int i = 0; i < 300 && data.charData.curHealth == before; i++) e.Frame(1f / 60f);
        int lost = before - data.charData.curHealth;
        // Whole rifle hits of 12 × 1.4 = 16 each (one frame may bring more than one).
        Assert.True(lost > 0 && lost % 16 == 0, $"lost {lost}");
    }

    // Bullets already in flight were fired at the difficulty stored when the scene started.
    private static void ClearBullets()
    {
        foreach (var b in SceneObject.FindGameObjectsWithTag(GameTags.Bullet)) SceneObject.DestroyImmediate(b);
    }
}
