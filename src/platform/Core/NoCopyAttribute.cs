namespace Roomfire.Platform.Core;

/// <summary>Runtime-only field: instantiation leaves it at its default in the copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoCopyAttribute : Attribute { }
