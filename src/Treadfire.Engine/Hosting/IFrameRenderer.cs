using Treadfire.Engine.Core;

namespace Treadfire.Engine.Hosting;

/// Draws one frame of the active scene. The desktop backend implements it; headless runs pass none.
public interface IFrameRenderer
{
    void Render(Runtime runtime);
}
