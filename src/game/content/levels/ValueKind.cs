namespace Roomfire.Game.Content.Levels;

/// <summary>What a key's value is. <see cref="Ref"/> and <see cref="RefList"/> name other objects of the level by id.</summary>
public enum ValueKind { Bool, Int, Float, Double, Choice, Size, Ref, RefList }
