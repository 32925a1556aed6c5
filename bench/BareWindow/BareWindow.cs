/*
 * Draws with a single white texel, made in LoadContent and stretched to 100 by 100 pixels;
 * LoadContent has to run before Draw, which uses the batch without a null check.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

using var game = new BareWindow();
game.Run();

/// <summary>A 1280×720 window that clears to one colour and moves one white square across it.</summary>
internal sealed class BareWindow : Game
{
    private readonly GraphicsDeviceManager graphics;
    private SpriteBatch? batch;
    private Texture2D? square;

    public BareWindow()
    {
        graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
        Window.Title = "bare-window";
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        square = new Texture2D(GraphicsDevice, 1, 1);
        square.SetData([Color.White]);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        // Position comes from total time, so speed does not depend on frame rate: 200 px a second,
        // wrapping at 1280 - 100. At 7 s, 1400 % 1180 gives 220.
        var x = (float)(gameTime.TotalGameTime.TotalSeconds * 200 % 1180);
        batch!.Begin();
        batch.Draw(square, new Rectangle((int)x, 310, 100, 100), Color.White);
        batch.End();
        base.Draw(gameTime);
    }
}
