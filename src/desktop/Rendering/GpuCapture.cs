using Microsoft.Xna.Framework.Graphics;
using Roomfire.Platform.Rendering;

namespace Roomfire.Desktop.Rendering;

/// <summary>Off-screen camera views on the window's graphics device (the engine's <see cref="Capture"/> backend).</summary>
internal sealed class GpuCapture(GraphicsDevice device) : ICameraCapture, IDisposable
{
    private SpriteBatchRenderer? renderer;

    public Picture RenderCamera(WorldDrawList world, int width, int height)
    {
        if (device.IsDisposed) throw new InvalidOperationException("the graphics device is gone");
        renderer ??= new SpriteBatchRenderer(device);
        var previous = device.GetRenderTargets();
        using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None);
        try
        {
            device.SetRenderTarget(target);
            renderer.RenderWorld(world);
        }
        finally
        {
            device.SetRenderTargets(previous.Length == 0 ? null : previous);
        }
        return ReadBack(target);
    }

    /// <summary>The render target's pixels as a picture (RGBA bytes are the packed layout on little-endian machines).</summary>
    internal static Picture ReadBack(RenderTarget2D target)
    {
        var px = new uint[target.Width * target.Height];
        target.GetData(px);
        return new Picture(target.Width, target.Height, px);
    }

    public void Dispose() => renderer?.Dispose();
}
