/*
 * Start chooses a gun name from the settings of the character's side, and ChangeOver turns that
 * name into a gun: ammunition, visible model, fire points, bullet and sound source. Afterwards a
 * change is requested by writing currGunName, as WeaponPickUp does; Update sees that it differs
 * from weaponData.gunName and calls ChangeOver. WeaponShoot reads the results and spends
 * weaponData.curAmmo. Separately, the trigger hooks keep the list of pick-ups the player touches
 * and mark the nearest one active, which is the condition for WeaponPickUp to react.
 */
using System.Numerics;
using Roomfire.Game.Characters;
using Roomfire.Game.Core;
using Roomfire.Game.UI;
using Roomfire.Platform.Core;
using Roomfire.Platform.Physics;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Weapons;

/// <summary>
/// One character's gun holder: picks the starting gun, keeps the character's own ammunition, shows the gun in
/// hand under "torso/graphics/guns/primary/guns" and finds its fire and target points, makes the shot's sound
/// source, and for the player tracks the pick-ups underfoot and selects the nearest for the use button.
/// </summary>
public sealed class Weapon : Component
{
    public const string GunsPath = "torso/graphics/guns/primary/guns";

    public bool unlimited;
    [NoCopy] public WeaponsParams? selectedGun;
    public WeaponSingle weaponData = new();
    public string currGunName = "rifle";
    public int curFlash;
    [NoCopy] public SceneObject? bullet;
    [NoCopy] public Transform? firePoint;
    [NoCopy] public Transform? targetPoint;
    public bool isPlayer = true;
    [NoCopy] public Sound[] sounds = Array.Empty<Sound>();
    [NoCopy] public SceneObject?[] sobj = Array.Empty<SceneObject?>();
    public bool changeCtrl;
    [NoCopy] public List<WeaponsParams> theGun = new();
    [NoCopy] public CharacterCtrl? characterCtrl;
    /// <summary>
    /// One-shot flag: the next ChangeOver that finds its gun loads objectAmmo instead of the
    /// catalogue's amount, then clears it. Set both before that ChangeOver runs, or the gun arrives
    /// with the catalogue's ammunition.
    /// </summary>
    public bool isObject;
    public int objectAmmo;
    public Vector3 targetPosition;
    [NoCopy] public List<Transform> weaponPickUps = new();
    [NoCopy] public List<float> pickUpsDistances = new();
    [NoCopy] public WeaponPickUp? selectedPickUp;
    [NoCopy] private Character? character;

    public override void Awake() => characterCtrl = GetComponent<CharacterCtrl>();

    public override void Start()
    {
        character = GetComponent<Character>();
        // A holder without its character or the game master has no catalogue to choose from.
        if (character == null || !GameMaster.gm.IsAlive()) return;
        theGun = GameMaster.gm!.weapons;
        SelectGun();
        ChangeOver();
    }

    private void SelectGun()
    {
        changeCtrl = character!.changeCtrl;
        isPlayer = character.isPlayer;
        var side = isPlayer ? GameMaster.gm!.aiPlayer : GameMaster.gm!.aiEnemy;
        unlimited = side.unlimitedAmmo;
        int index = side.selectedGun;
        // A negative setting means a random gun from the catalogue.
        if (index < 0) index = Rng.Range(0, theGun.Count);
        // An index past the catalogue is a content error; the last gun is the safe reading of it.
        if (index >= theGun.Count)
        {
            Log.Error($"weapon: selectedGun {index} is past the {theGun.Count} guns of the catalogue");
            index = theGun.Count - 1;
        }
        // With an empty catalogue, index 0 is cut to -1 above, so the preset name stays.
        if (index >= 0) currGunName = theGun[index].gunName;
    }

    public void ChangeOver()
    {
        if (!GameMaster.gm.IsAlive()) return;
        theGun = GameMaster.gm!.weapons;
        if (character != null)
        {
            // Copied before the lookup, so one switch of the character's flag triggers one reload
            // from Update, not one per frame.
            changeCtrl = character.changeCtrl;
            isPlayer = character.isPlayer;
        }
        WeaponsParams? found = null;
        foreach (var g in theGun)
            if (g.gunName == currGunName) { found = g; break; }
        // An unknown name changes nothing: gun, ammunition, display and sound source stay.
        if (found == null) return;

        // Ammunition is copied out of the shared catalogue record, so shots fired here do not
        // drain other holders of the same gun. Storing the name also ends the mismatch that Update
        // checks for.
        weaponData.gunName = found.gunName;
        if (isObject)
        {
            weaponData.curAmmo = objectAmmo;
            isObject = false;
        }
        else weaponData.curAmmo = found.curAmmo;
        weaponData.maxAmmo = found.maxAmmo;
        selectedGun = found;

        var guns = transform.Find(GunsPath);
        if (guns != null)
        {
            // Hides the whole set first, so the previous gun does not stay visible beside the new
            // one.
            foreach (var child in guns.Children) child.gameObject.SetActive(false);
            var gun = guns.Find(found.gunName);
            if (gun != null)
            {
                gun.gameObject.SetActive(true);
                firePoint = gun.Find("firePoint");
                targetPoint = gun.Find("targetPoint");
            }
        }
        bullet = found.bullet;

        if (isPlayer && StatusIndicator.status.IsAlive())
        {
            StatusIndicator.status!.SetAmmo(weaponData.curAmmo);
            StatusIndicator.status.SetGunImage(found.gunImage);
        }
        sounds = new[] { found.shot };
        sobj = new SceneObject?[1];
        Sound.Init(sounds, transform, sobj);
    }

    public override void Update()
    {
        // A changed control flag reloads even the same gun, which sets its ammunition back to the
        // catalogue's amount.
        if ((character != null && changeCtrl != character.changeCtrl) || currGunName != weaponData.gunName) ChangeOver();
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isPlayer || !other.CompareTag(GameTags.WeaponObject)) return;
        // The check keeps one entry per pick-up, so the single Remove on exit clears it.
        if (!weaponPickUps.Contains(other.transform)) weaponPickUps.Add(other.transform);
    }

    public override void OnTriggerExit2D(Collider2D other)
    {
        if (!isPlayer || !other.CompareTag(GameTags.WeaponObject)) return;
        if (!weaponPickUps.Remove(other.transform)) return;
        var p = other.gameObject.GetComponent<WeaponPickUp>();
        if (p != null) p.isActive = false;
    }

    public override void OnTriggerStay2D(Collider2D other)
    {
        if (!isPlayer || !other.CompareTag(GameTags.WeaponObject) || weaponPickUps.Count == 0) return;
        // Refilled each tick (the list is read only here): no new list per physics step.
        pickUpsDistances.Clear();
        var here = transform.Position.XY();
        int nearest = 0;
        for (int i = 0; i < weaponPickUps.Count; i++)
        {
            var t = weaponPickUps[i];
            float d = Vector2.Distance(t.Position.XY(), here);
            pickUpsDistances.Add(d);
            // The distance is added before the comparison, so the first pass compares entry 0 with
            // itself. The strict test keeps the earlier of two equals: distances 3, 1, 1 choose
            // index 1.
            if (d < pickUpsDistances[nearest]) nearest = i;
            var p = t.gameObject.GetComponent<WeaponPickUp>();
            if (p != null) p.isActive = false;
        }
        var chosen = weaponPickUps[nearest].gameObject.GetComponent<WeaponPickUp>();
        if (chosen == null) return;
        // Set only after the loop has cleared the flag on the listed pick-ups, so just one of them
        // reacts to the use key.
        chosen.isActive = true;
        var btns = TouchButtons.btns;
        if (btns.IsAlive() && btns!.useBtnImg != null)
            btns.useBtnImg.sprite = chosen.GetComponent<SpriteRenderer>()?.sprite;
        selectedPickUp = chosen;
    }
}
