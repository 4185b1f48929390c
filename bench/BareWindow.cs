using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Roomfire.Bench;

/// <summary>
/// The smallest MonoGame window with the game's back buffer (1280x720, fixed 60 Hz step, vsync asked): it
/// only clears; with `sprite` it also draws one small texture through SpriteBatch each frame (the fixed cost of
/// drawing anything: software GL compiles its shaders). Run it beside `roomfire` to compare resident memory and
/// CPU under the same display: `dotnet run -c Release --project bench -- barewindow [sprite] [seconds]`
/// (without a display, under `xvfb-run -a`).
/// </summary>
public static class BareWindow
{
    public static int Run(string[] args)
    {
        bool sprite = args.Contains("sprite");
        double seconds = double.PositiveInfinity;
        foreach (var a in args.Skip(1))
            if (double.TryParse(a, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0) seconds = s;
        try
        {
            using var game = new Bare(seconds, sprite);
            game.Run();
            return 0;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"barewindow needs a display (try xvfb-run -a): {ex.Message}");
            return 1;
        }
    }

    private sealed class Bare : Microsoft.Xna.Framework.Game
    {
        private readonly double seconds;
        private readonly bool sprite;
        private SpriteBatch? batch;
        private Texture2D? texture;

        public Bare(double seconds, bool sprite)
        {
            this.seconds = seconds;
            this.sprite = sprite;
            _ = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 1280,
                PreferredBackBufferHeight = 720,
                SynchronizeWithVerticalRetrace = true,
                PreferMultiSampling = false,
            };
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
            Window.Title = "bare";
        }

        protected override void LoadContent()
        {
            if (!sprite) return;
            batch = new SpriteBatch(GraphicsDevice);
            texture = new Texture2D(GraphicsDevice, 16, 16);
            var px = new Microsoft.Xna.Framework.Color[256];
            Array.Fill(px, Microsoft.Xna.Framework.Color.Orange);
            texture.SetData(px);
        }

        protected override void Update(GameTime gameTime)
        {
            if (gameTime.TotalGameTime.TotalSeconds >= seconds) Exit();
            base.Update(gameTime);
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(new Microsoft.Xna.Framework.Color(20, 22, 28));
            if (batch != null && texture != null)
            {
                batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
                batch.Draw(texture, new Microsoft.Xna.Framework.Rectangle(600, 340, 64, 64), Microsoft.Xna.Framework.Color.White);
                batch.End();
            }
            base.Draw(gameTime);
        }
    }
}
