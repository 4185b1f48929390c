namespace Roomfire.Platform.Core;

/// <summary>Receives notice when a transform's world placement changes (bodies follow their transforms).</summary>
internal interface ITransformListener
{
    void TransformChanged(Transform t);
}
