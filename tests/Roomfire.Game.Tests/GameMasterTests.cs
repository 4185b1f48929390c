using System.Numerics;
using Xunit;

namespace Roomfire.Game.Tests;

public class GameMasterTests
{
    [Theory]
    [InlineData(1.0, 10, 10)]
    [InlineData(1.5, 7, 10)]
    [InlineData(-1.5, 7, -10)]
    [InlineData(0.1, 9, 0)]
    [InlineData(0.0, 10, 0)]
    [InlineData(2.5, 10, 25)]
    [InlineData(2.5, 7, 17)]
    [InlineData(2.5, 3, 7)]
    public void Damage_is_scaled_once_and_truncated_towards_zero(double factor, int damage, int expected)
    {
        var e = GameFixture.NewEngine();
        var t = SceneObject.CreateTemplate("gm");
        t.Tag = GameTags.Gm;
        var template = t.AddComponent<GameMaster>();
        template.damageFactor = factor;
        template.rifle.damage = damage;
        template.shotgun.damage = damage;
        var gm = SceneObject.Instantiate(t, Vector3.Zero).GetComponent<GameMaster>()!;
        Assert.Equal(new[] { expected, expected }, gm.weapons.Take(2).Select(w => w.damage));
        // The template keeps its own records: a second scene's master scales from the original values.
        Assert.Equal(damage, template.rifle.damage);
        var again = SceneObject.Instantiate(t, Vector3.Zero).GetComponent<GameMaster>()!;
        Assert.Equal(expected, again.rifle.damage);
    }

    [Fact]
    public void Catalogue_is_the_masters_own_three_records_in_order()
    {
        var e = GameFixture.NewEngine();
        var gm = new SceneObject("gm") { Tag = GameTags.Gm }.AddComponent<GameMaster>();
        Assert.Equal(3, gm.weapons.Count);
        Assert.Same(gm.rifle, gm.weapons[0]);
        Assert.Same(gm.shotgun, gm.weapons[1]);
        Assert.Same(gm.plasmagun, gm.weapons[2]);
        e.Frame(0.02f);
        Assert.False(GameMaster.gameStart);
    }

    [Fact]
    public void A_hit_collider_resolves_to_its_grandparent()
    {
        var e = GameFixture.NewEngine();
        var root = new SceneObject("root");
        var graphics = root.AddChild("torso").AddChild("graphics");
        var col = graphics.AddComponent<CircleCollider2D>();
        Assert.Same(root.transform, GameMaster.SearchCharacterByCollision(col));
        var onRoot = root.AddComponent<BoxCollider2D>();
        Assert.Null(GameMaster.SearchCharacterByCollision(onRoot));
    }
}
