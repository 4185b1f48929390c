using Roomfire.Game.Core;
using Roomfire.Platform.Core;
using Roomfire.Platform.Rendering;
using Roomfire.Platform.UI;

namespace Roomfire.Game.UI;

/// <summary>
/// The player's on-screen status: health (with a bar), the ammunition of the gun in hand with its picture, and the
/// lives left. Passive: other components push numbers and the picture into it.
/// </summary>
public sealed class StatusIndicator : Component
{
    public static StatusIndicator? status;

    public UIText? hpText;
    public UIText? ammoText;
    public UIImage? ammoImage;
    public UIText? livesText;
    /// <summary>The bar's fill; its width follows health up to <see cref="hpBarFull"/> points.</summary>
    public RectTransform? hpBar;
    public float hpBarWidth = 150f;
    public int hpBarFull = 100;
    /// <summary>The ground under the whole display: what other interface text keeps clear of.</summary>
    public RectTransform? panel;

    public override void Awake() => status = SceneObject.FindWithTag(GameTags.OnScreen)?.GetComponent<StatusIndicator>();

    /// <summary>The plain decimal form: digits, a leading minus for negative values, nothing else.</summary>
    public static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Health as a number of 0 or more: at 0 or below the player is dead, and the display shows 0 and neither
    /// the gun nor the ammunition he no longer holds (the next player's gun brings them back).
    /// </summary>
    public void SetHealth(int health)
    {
        if (hpText != null) hpText.text = Number(Math.Max(0, health));
        if (health <= 0)
        {
            if (ammoText != null) ammoText.text = "";
            if (ammoImage != null) ammoImage.enabled = false;
        }
        if (hpBar != null && hpBarFull > 0)
        {
            float f = Math.Clamp(health / (float)hpBarFull, 0f, 1f);
            var size = hpBar.sizeDelta;
            hpBar.sizeDelta = new System.Numerics.Vector2(hpBarWidth * f, size.Y);
        }
    }

    public void SetAmmo(int ammo)
    {
        if (ammoText != null) ammoText.text = Number(ammo);
    }

    public void SetGunImage(Sprite? gunImage)
    {
        if (ammoImage == null) return;
        ammoImage.sprite = gunImage;
        ammoImage.enabled = true;
    }

    public void SetLives(int lives)
    {
        if (livesText != null) livesText.text = Number(lives);
    }
}
