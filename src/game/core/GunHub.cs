namespace Roomfire.Game;

/// <summary>Present on the data hub; nothing looks it up.</summary>
public sealed class GunHub : Component { }
