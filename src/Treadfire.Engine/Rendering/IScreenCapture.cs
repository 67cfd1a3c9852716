namespace Treadfire.Engine.Rendering;

/// Saves what the window shows as a picture file: the desktop backend draws the frame again at a
/// multiple of the window's size and writes a PNG. Headless runs have none
/// (<see cref="RenderWorld.ScreenCapture"/> is null), so nothing is ever captured there.
public interface IScreenCapture
{
    /// Saves the frame just drawn, <paramref name="scale"/> times the window's size, to
    /// <paramref name="path"/> (an existing file there is replaced). Returns null when the picture was
    /// saved, else a short reason it was not.
    string? Capture(string path, float scale);
}
