namespace Twinreach.Engine.Platform;

/// <summary>The display the game is shown on.</summary>
public interface IDisplay
{
    /// <summary>The resolution of the screen itself, in pixels.</summary>
    (int Width, int Height) CurrentResolution { get; }

    /// <summary>The size of the game's drawing area (the window, or the screen in fullscreen), in pixels.</summary>
    (int Width, int Height) WindowSize { get; }

    bool IsFullscreen { get; }

    /// <summary>Leaves fullscreen for a window of the given size.</summary>
    void SetWindowed(int width, int height);

    /// <summary>Switches to fullscreen at the screen's resolution.</summary>
    void SetFullscreen();
}
