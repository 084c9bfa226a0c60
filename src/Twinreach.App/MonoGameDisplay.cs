using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Twinreach.Engine.Platform;

namespace Twinreach.App;

/// <summary>The real display, through MonoGame's graphics device manager.</summary>
internal sealed class MonoGameDisplay(GraphicsDeviceManager graphics) : IDisplay
{
    public (int Width, int Height) CurrentResolution
    {
        get
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return (mode.Width, mode.Height);
        }
    }

    public (int Width, int Height) WindowSize =>
        (graphics.GraphicsDevice.PresentationParameters.BackBufferWidth, graphics.GraphicsDevice.PresentationParameters.BackBufferHeight);

    public bool IsFullscreen => graphics.IsFullScreen;

    public void SetWindowed(int width, int height)
    {
        graphics.IsFullScreen = false;
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        graphics.ApplyChanges();
    }

    public void SetFullscreen()
    {
        var (width, height) = CurrentResolution;
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        graphics.IsFullScreen = true;
        graphics.ApplyChanges();
    }
}
