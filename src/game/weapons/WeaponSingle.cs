namespace Roomfire.Game.Weapons;

/// <summary>One holder's gun name and ammunition.</summary>
public sealed class WeaponSingle
{
    public string gunName = "";
    public int maxAmmo;
    public int curAmmo;

    public WeaponSingle Clone() => new() { gunName = gunName, maxAmmo = maxAmmo, curAmmo = curAmmo };
}
