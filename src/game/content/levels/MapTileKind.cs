/*
 * Classifies map tiles, which decides their allowed legend properties.
 */
namespace Roomfire.Game.Content.Levels;

/// <summary>
/// Characters without a legend entry read as Void.
/// </summary>
public enum MapTileKind { Void, Floor, Wall }
