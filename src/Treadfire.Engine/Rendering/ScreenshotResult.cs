namespace Treadfire.Engine.Rendering;

/// How a requested screenshot went: the file asked for and, when it was not saved, why.
public readonly record struct ScreenshotResult(string Path, string? Error)
{
    public bool Saved => Error is null;
}
