namespace Twinreach.Engine.Platform;

/// <summary>A display without a screen, for tests and command-line tools: it only remembers what it was told.</summary>
public sealed class HeadlessDisplay(int screenWidth = 1920, int screenHeight = 1080) : IDisplay
{
    public (int Width, int Height) CurrentResolution { get; set; } = (screenWidth, screenHeight);

    public (int Width, int Height) WindowSize { get; private set; } = (1200, 800);

    public bool IsFullscreen { get; private set; }

    public void SetWindowed(int width, int height)
    {
        IsFullscreen = false;
        WindowSize = (width, height);
    }

    public void SetFullscreen()
    {
        IsFullscreen = true;
        WindowSize = CurrentResolution;
    }
}
