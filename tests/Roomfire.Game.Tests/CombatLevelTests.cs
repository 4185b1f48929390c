/*
 * Loads a level text with guns and explosives through the real level loader, then checks that they
 * lie where the text puts them and that the player can swap guns with the E key. The room helpers
 * come from LevelSceneTests.
 */
using System.Numerics;
using Roomfire.Game.Core;
using Roomfire.Game.UI;
using Roomfire.Game.Weapons;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Xunit;

namespace Roomfire.Game.Tests;

public class CombatLevelTests
{
    [Fact]
    public void Guns_and_explosives_from_a_level_file_lie_where_written_and_work()
    {
        var level = LevelSceneTests.Room(12, 8, objects: "gun shotgun at 2,2\ngun plasmagun at 6,5 rot=90\nexplosive at 9,3\nexplosive b2 at 9,5\n");
        level.Tuning.player.selectedGun = 0;
        var e = LevelSceneTests.Load(level);
        e.Frames(3);
        var picks = e.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<WeaponPickUp>() != null).ToList();
        var plasma = Assert.Single(picks, p => p.GetComponent<WeaponPickUp>()!.gunName == "plasmagun");
        // Level rows count from the top while world y points up, so row 5 of 8 becomes 8 - 1 - 5 =
        // 2 cells from the bottom. With cells of 32 units the gun lies at (192, 64).
        Assert.Equal(new Vector3(6 * 32, (8 - 1 - 5) * 32, 0), plasma.transform.Position);
        Assert.Equal(90f, plasma.transform.Rotation, 3);
        // The two explosives are written without and with a name, and both forms must produce an
        // object.
        Assert.Equal(2, e.Objects.Count(o => o.IsAlive() && o.GetComponent<Explosive>() != null));
        // The player starts on the shotgun with a loaded rifle: nothing is taken without E.
        var player = GameMaster.SearchCharacter(CharacterMaster.cm!.players[0].transform)!.gameObject;
        Assert.Equal("rifle", player.GetComponent<Weapon>()!.weaponData.gunName);
        Assert.True(TouchButtons.btns!.useButton!.ActiveSelf);
        e.Input.PushKeyDown(Key.E);
        // The key takes effect in these frames; until then the shotgun only offers the use button.
        e.Frames(3);
        Assert.Equal("shotgun", player.GetComponent<Weapon>()!.weaponData.gunName);
    }
}
