using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Game.UI;
using Roomfire.Platform.Core;
using Roomfire.Platform.Input;
using Roomfire.Platform.Physics;

namespace Roomfire.Game.Weapons;

/// <summary>
/// A gun lying in the level. Standing on one of the gun in hand tops its ammunition up at once; a different gun
/// needs E or the use button, unless the gun in hand is empty. A swap leaves the gun given up (if it still has
/// ammunition) on the spot. Only the nearest pick-up under the player reacts (the holder chooses it).
/// </summary>
public sealed class WeaponPickUp : Component
{
    public string gunName = "rifle";
    public int ammo = 30;
    [NoCopy] public Character? charr;
    [NoCopy] public Weapon? weapon;
    public bool done;
    [NoCopy] public Transform? characterMain;
    public bool isActive;
    public bool onObject;
    [NoCopy] public Transform? newWeapon;

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(GameTags.Player)) onObject = true;
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        onObject = false;
        var btns = TouchButtons.btns;
        if (btns.IsAlive() && btns!.useButton != null) btns.useButton.SetActive(false);
    }

    public override void OnTriggerStay2D(Collider2D other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        characterMain = GameMaster.SearchCharacterByCollision(other);
        if (characterMain == null) return;
        charr = characterMain.gameObject.GetComponent<Character>();
        weapon = characterMain.gameObject.GetComponent<Weapon>();
        if (weapon == null) return;
        if (weapon.weaponData.gunName != gunName || weapon.weaponData.curAmmo > 0)
        {
            var btns = TouchButtons.btns;
            if (btns.IsAlive() && btns!.useButton != null) btns.useButton.SetActive(true);
        }
    }

    public override void Update() => PickUpGun();

    public void PickUpGun()
    {
        if (!isActive || !onObject || weapon == null || !weapon.IsAlive()) return;
        var data = weapon.weaponData;
        if (data.gunName == gunName)
        {
            if (data.curAmmo >= data.maxAmmo) return;
            data.curAmmo += ammo;
            if (StatusIndicator.status.IsAlive()) StatusIndicator.status!.SetAmmo(data.curAmmo);
            ObjectDone();
            return;
        }
        if (!(Input.GetKeyDown(Key.E) || TouchButtons.use || data.curAmmo <= 0)) return;
        TouchButtons.use = false;
        if (data.curAmmo > 0 && weapon.selectedGun?.pickUpObj != null)
        {
            var left = SceneObject.Instantiate(weapon.selectedGun.pickUpObj, transform.Position, transform.Rotation);
            newWeapon = left.transform;
            var p = left.GetComponent<WeaponPickUp>();
            if (p != null) p.ammo = data.curAmmo;
        }
        weapon.isObject = true;
        weapon.objectAmmo = ammo;
        weapon.currGunName = gunName;
        ObjectDone();
    }

    public void ObjectDone()
    {
        if (charr != null && charr.pickUpGun != null) Sound.PlaySound(charr.pickUpGun, charr.sounds, charr.sobj);
        gameObject.SetActive(false);
    }
}
