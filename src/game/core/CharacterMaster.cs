using Roomfire.Platform.Core;

namespace Roomfire.Game.Core;

/// <summary>The character registry: sprite sets to dress characters from, and the current lists of both sides' tagged objects.</summary>
public sealed class CharacterMaster : Component
{
    public static CharacterMaster? cm;
    public CharSpritesHead headBrunet = new(), headBlond = new();
    public List<CharSpritesHead> head = new();
    public CharSpritesBody sweatsBlue = new(), sweatsPurple = new(), sweatsYellow = new();
    public List<CharSpritesBody> body = new();
    /// <summary>
    /// The player side's own outfit, outside <see cref="body"/>: enemies are dressed from the list, the player
    /// from this set, so he never looks like one of them. An empty set leaves the player in the list's draw.
    /// </summary>
    public CharSpritesBody sweatsPlayer = new();
    public CharSpritesLegs legsBlue = new(), legsBlack = new();
    public List<CharSpritesLegs> legs = new();
    /// <summary>Active objects tagged "Player" ("torso/graphics" of player-side characters).</summary>
    public List<SceneObject> players = new();
    /// <summary>Active objects tagged "enemy".</summary>
    public List<SceneObject> enemies = new();

    public override void Awake()
    {
        head = new List<CharSpritesHead> { headBrunet, headBlond };
        body = new List<CharSpritesBody> { sweatsBlue, sweatsPurple, sweatsYellow };
        legs = new List<CharSpritesLegs> { legsBlue, legsBlack };
        if (!cm.IsAlive()) cm = SceneObject.FindWithTag(GameTags.Cm)?.GetComponent<CharacterMaster>();
        FindPlayers();
        FindEnemies();
    }

    public void FindPlayers() => players = SceneObject.FindGameObjectsWithTag(GameTags.Player);
    public void FindEnemies() => enemies = SceneObject.FindGameObjectsWithTag(GameTags.Enemy);
}
