namespace Roomfire.Platform.Rendering;

/// <summary>Renders a camera's view off screen; the window host provides one while its graphics device lives.</summary>
public interface ICameraCapture
{
    /// <summary>The world list (built for a camera at width x height pixels, size already checked) as a picture. May throw.</summary>
    Picture RenderCamera(WorldDrawList world, int width, int height);
}
