/*
 * Checks the geometry of the generated combat art, that the effect lists are filled, and what an
 * unknown gun name yields. One test does its work only on request: it writes the art to a picture
 * for viewing when an environment variable names a place for it.
 */
using Roomfire.Game.Content.Art;
using Xunit;

namespace Roomfire.Game.Tests;

public class CombatArtTests
{
    [Theory]
    [InlineData("rifle")]
    [InlineData("shotgun")]
    [InlineData("plasmagun")]
    public void A_held_gun_has_its_grip_on_the_pivot_and_its_muzzle_at_the_fire_point_distance(string gun)
    {
        var s = GameArt.GunHeld(gun);
        // The pivot is a fraction of the sprite's width, so this turns it into a pixel column.
        float gripX = s.Pivot.X * s.Width;
        // The last opaque column (the outline) lies one pixel past the muzzle.
        var px = s.GetPixels();
        // Pixels are stored row by row with alpha in the top byte. The search goes over columns
        // and keeps the rightmost one that has any pixel not fully transparent.
        int last = Enumerable.Range(0, s.Width).Last(x => Enumerable.Range(0, s.Height).Any(y => px[y * s.Width + x] >> 24 != 0));
        // The allowance of 1.5 pixels takes in the outline column and the rounding of the grip.
        Assert.InRange(last - gripX, WeaponArt.MuzzleX(gun) - 1.5f, WeaponArt.MuzzleX(gun) + 1.5f);
        Assert.NotSame(GameArt.GunHeld(gun), GameArt.GunPickUp(gun));
    }

    [Fact]
    public void Every_effect_list_is_filled_and_pools_are_drawn_at_their_own_density()
    {
        Assert.Equal(3, GameArt.MuzzleFlashes(false).Count);
        Assert.Equal(3, GameArt.MuzzleFlashes(true).Count);
        Assert.Equal(3, GameArt.BloodSplats.Count);
        Assert.All(GameArt.BloodPools, p => Assert.Equal(EffectArt.PoolPixelsPerUnit, p.PixelsPerUnit));
        Assert.NotEmpty(GameArt.Sparks(false));
        Assert.NotEmpty(GameArt.BloodDrops);
        Assert.NotEmpty(GameArt.Flames);
        // A flash opens from its left edge: the pivot sits on the muzzle.
        Assert.All(GameArt.MuzzleFlashes(true), f => Assert.True(f.Pivot.X < 0.1f));
    }

    [Fact]
    public void Unknown_gun_art_falls_back_to_the_rifle()
    {
        // The same instance is expected, not just a similar picture.
        Assert.Same(GameArt.GunHeld("rifle"), GameArt.GunHeld("bazooka"));
    }

    [Fact]
    public void Write_the_combat_sheet_when_asked()
    {
        // ART_SHEET (a directory, or 1 for /tmp) also gets combat.png: the fight's art, large.
        var dir = Environment.GetEnvironmentVariable("ART_SHEET");
        // Without the variable the test passes and writes nothing.
        if (string.IsNullOrEmpty(dir)) return;
        if (dir == "1") dir = "/tmp";
        var groups = GameArt.AllGroups().Where(g => g.label is "guns" or "flashes" or "blood" or "fire" or "hud").ToList();
        ArtSheet.SavePng(Path.Combine(dir, "combat.png"), ArtSheet.Compose(groups, scale: 6, maxWidth: 1400));
        Assert.True(File.Exists(Path.Combine(dir, "combat.png")));
    }
}
