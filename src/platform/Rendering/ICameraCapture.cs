namespace Roomfire.Platform.Rendering;

/// <summary>Renders a camera's view off screen; the window host provides one while its graphics device lives.</summary>
public interface ICameraCapture
{
    /// <summary>The world through <paramref name="cam"/> at width x height pixels (size already checked). May throw.</summary>
    Picture RenderCamera(Engine engine, Camera cam, int width, int height);
}
