namespace Roomfire.Game.Content.Levels;

/// <summary>What the word after an object's kind means: nothing, its id, or its variant (a key's colour, a pack's kind).</summary>
public enum WordUse { None, OptionalId, RequiredId, Variant }
