namespace Roomfire.Game;

public sealed class CharSpritesBody
{
    public List<Sprite> body = new();
    public List<Sprite> death = new();
    public List<Sprite> deathAnim = new();
}
