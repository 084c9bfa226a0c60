using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Twinreach.Core;
using Twinreach.Engine.Platform;

namespace Twinreach.App;

/// <summary>
/// The real display, through MonoGame's graphics device manager. Going fullscreen first
/// remembers the window as it was (unless the command line set its size), and leaving it puts
/// the window back where it was remembered when that place is still on a display.
/// </summary>
internal sealed class MonoGameDisplay(GraphicsDeviceManager graphics, GameWindow window, bool rememberWindow) : IDisplay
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
        if (WindowSettings.Choose((width, height), false, DisplayBounds.All()).Position is { } at)
            window.Position = new Point(at.X, at.Y);
    }

    public void SetFullscreen()
    {
        if (rememberWindow && !graphics.IsFullScreen)
            RememberWindow();
        var (width, height) = CurrentResolution;
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        graphics.IsFullScreen = true;
        graphics.ApplyChanges();
    }

    /// <summary>Keeps the window's size and place in the preferences, when it is a window.</summary>
    public void RememberWindow()
    {
        if (graphics.IsFullScreen)
            return;
        var bounds = window.ClientBounds;
        WindowSettings.RememberWindow(new ScreenRect(bounds.X, bounds.Y, bounds.Width, bounds.Height));
    }
}
