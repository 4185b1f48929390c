using Roomfire.Game.Characters;

namespace Roomfire.Game.Core;

/// <summary>Per-side tuning: health, starting gun, speeds, sight and reaction.</summary>
public sealed class AIParams
{
    public CharacterParams characterParams = new();
    /// <summary>Index into the catalogue; negative means a random gun per character.</summary>
    public int selectedGun = -1;
    public bool unlimitedAmmo;
    public bool undead;
    /// <summary>Extra spread in degrees on both sides of a gun's own.</summary>
    public float characterAccuracy;
    public float shootReactTimer;
    public float characterRotateSpeed;
    public float visibilityDist;
    public float reactDist;
    /// <summary>World units per second under control and when chasing.</summary>
    public float runSpeed;
    public float walkSpeed;
}
