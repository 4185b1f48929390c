using System.Numerics;
using Roomfire.Game.Weapons;
using Xunit;

namespace Roomfire.Game.Tests;

/// <summary>Shots, flashes, hits, sparks, blood and hit sounds are reused: a fight that goes on allocates nothing per frame.</summary>
public class ShootingAllocationTests
{
    [Fact]
    public void Two_undead_sides_shooting_each_other_allocate_nothing_once_warm()
    {
        var f = new FightScene(Vector3.Zero, new Vector3(70, 0, 0), t =>
        {
            t.enemy.undead = true;
            t.player.unlimitedAmmo = true;
            t.player.selectedGun = 0;
        });
        // A closed room: every shot ends on a body or a wall.
        FightScene.Wall(new Vector3(0, 110, 0), new Vector2(400, 32));
        FightScene.Wall(new Vector3(0, -90, 0), new Vector2(400, 32));
        FightScene.Wall(new Vector3(-150, 0, 0), new Vector2(32, 260));
        FightScene.Wall(new Vector3(190, 0, 0), new Vector2(32, 260));
        f.engine.Frames(600, 1 / 60f);
        Assert.True(f.engine.Objects.Count(o => o.GetComponent<Projectile>() != null) < 40, "shots end on the walls");
        int shots = 0, sparking = 0;
        void Fight()
        {
            for (int i = 0; i < 120; i++)
            {
                f.engine.Frame(1 / 60f);
                if (f.EnemyShoot.isNoise || f.PlayerShoot.isNoise) shots++;
                if (f.engine.Rendering.Particles.Count > 0) sparking++;
            }
        }
        // The fewest of four windows: the runtime's one-off work beside other tests shows in one at most.
        long bytes = long.MaxValue;
        for (int w = 0; w < 4; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Fight();
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(shots > 4 * 60, $"only {shots} frames with a shot");
        Assert.True(sparking > 4 * 60, $"only {sparking} frames with sparks or blood in the air");
        Assert.Equal(0, bytes);
    }
}
