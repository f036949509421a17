namespace Engine.Hosting;

public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Brewnix";
    public int TargetFps { get; init; } = 60;

    /// <summary>When set, the window saves a screenshot here after <see cref="ScreenshotFrames"/> frames and closes.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotFrames { get; init; } = 60;

    /// <summary>Parses "WxH", e.g. "540x960".</summary>
    public static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 100 && h >= 100 && w <= 8192 && h <= 8192)
            return (w, h);
        throw new FormatException($"'{text}' is not a window size like 540x960.");
    }
}
