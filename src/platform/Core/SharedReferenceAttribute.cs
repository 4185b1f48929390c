namespace Roomfire.Platform.Core;

/// <summary>A record type that instantiation shares by reference instead of deep-copying.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SharedReferenceAttribute : Attribute { }
