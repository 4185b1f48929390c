namespace Roomfire.Platform.Core;

/// <summary>Marks an asset type: instantiation shares it instead of copying it.</summary>
public interface IAsset { }
