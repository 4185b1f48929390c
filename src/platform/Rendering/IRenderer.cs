using System.Numerics;

namespace Roomfire.Platform.Rendering;

/// <summary>Anything that can draw a frame of an engine (the window backend, the off-screen capture).</summary>
public interface IRenderer
{
    void Render(Engine engine);
}
