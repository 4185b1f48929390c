using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;

namespace Roomfire.Game.Content.Art;

public static partial class GameArt
{
    /// <summary>The catalogue's gun names, in catalogue order.</summary>
    public static readonly IReadOnlyList<string> GunNames = new[] { "rifle", "shotgun", "plasmagun" };

    private static readonly Lazy<Dictionary<string, (Sprite held, Sprite pickUp, Sprite icon, Sprite bullet)>> guns = new(() =>
        GunNames.ToDictionary(n => n, n => (WeaponArt.Held(n), WeaponArt.PickUp(n), WeaponArt.Icon(n), WeaponArt.Bullet(n))));
    private static readonly Lazy<Sprite[]> fireFlashes = new(() => Enumerable.Range(0, 3).Select(i => EffectArt.MuzzleFlash(false, i)).ToArray());
    private static readonly Lazy<Sprite[]> plasmaFlashes = new(() => Enumerable.Range(0, 3).Select(i => EffectArt.MuzzleFlash(true, i)).ToArray());
    private static readonly Lazy<List<Sprite>> sparks = new(() => EffectArt.Sparks(false));
    private static readonly Lazy<List<Sprite>> plasmaSparks = new(() => EffectArt.Sparks(true));
    private static readonly Lazy<List<Sprite>> dust = new(EffectArt.Dust);
    private static readonly Lazy<List<Sprite>> drops = new(EffectArt.BloodDrops);
    private static readonly Lazy<Sprite[]> splats = new(() => Enumerable.Range(0, 3).Select(EffectArt.Splat).ToArray());
    private static readonly Lazy<Sprite[]> pools = new(() => Enumerable.Range(0, 2).Select(EffectArt.Pool).ToArray());
    private static readonly Lazy<List<Sprite>> flames = new(EffectArt.Flames);
    private static readonly Lazy<Sprite> scorch = new(EffectArt.Scorch);
    private static readonly Lazy<Sprite> barrel = new(EffectArt.Barrel);
    private static readonly Lazy<Sprite> heart = new(HudArt.Heart);
    private static readonly Lazy<Sprite> life = new(HudArt.Life);
    private static readonly Lazy<Sprite> useDisc = new(HudArt.UseDisc);

    private static (Sprite held, Sprite pickUp, Sprite icon, Sprite bullet) Gun(string name)
    {
        if (name != null && guns.Value.TryGetValue(name, out var g)) return g;
        Log.Error($"no gun art named \"{name}\"; using \"rifle\"");
        return guns.Value["rifle"];
    }

    /// <summary>The gun as held, muzzle to +x, pivot on the grip.</summary>
    public static Sprite GunHeld(string gun) => Gun(gun).held;
    /// <summary>The gun lying on the floor, on a soft light spot.</summary>
    public static Sprite GunPickUp(string gun) => Gun(gun).pickUp;
    /// <summary>The gun's picture for the status display and the use button.</summary>
    public static Sprite GunIcon(string gun) => Gun(gun).icon;
    public static Sprite BulletOf(string gun) => Gun(gun).bullet;
    /// <summary>Muzzle flashes (18x14, pivot on the left edge): fire for powder guns, blue-white for the plasma gun.</summary>
    public static IReadOnlyList<Sprite> MuzzleFlashes(bool plasma) => plasma ? plasmaFlashes.Value : fireFlashes.Value;
    public static List<Sprite> Sparks(bool plasma) => new(plasma ? plasmaSparks.Value : sparks.Value);
    public static List<Sprite> Dust => new(dust.Value);
    public static List<Sprite> BloodDrops => new(drops.Value);
    /// <summary>Blood splats (16x16) left by body hits.</summary>
    public static IReadOnlyList<Sprite> BloodSplats => splats.Value;
    /// <summary>Blood pools (40x32 at 5 pixels per unit), grown under corpses.</summary>
    public static IReadOnlyList<Sprite> BloodPools => pools.Value;
    /// <summary>Three flame puffs and a smoke puff.</summary>
    public static List<Sprite> Flames => new(flames.Value);
    public static Sprite Scorch => scorch.Value;
    public static Sprite Barrel => barrel.Value;
    public static Sprite HudHeart => heart.Value;
    public static Sprite HudLife => life.Value;
    public static Sprite UseDisc => useDisc.Value;

    private static IEnumerable<(string, List<Sprite>)> CombatGroups()
    {
        yield return ("guns", [.. GunNames.Select(GunHeld), .. GunNames.Select(GunPickUp), .. GunNames.Select(BulletOf)]);
        yield return ("flashes", [.. MuzzleFlashes(false), .. MuzzleFlashes(true), .. Sparks(false), .. Sparks(true), .. Dust]);
        yield return ("blood", [.. BloodDrops, .. BloodSplats, .. BloodPools]);
        yield return ("fire", [.. Flames, Scorch, Barrel]);
        yield return ("hud", [HudHeart, HudLife, UseDisc]);
    }
}
