namespace Treadfire.Engine.Input;

/// Fills the input state at the start of each frame: the desktop backend, a scripted source for tests
/// and automation, or both chained.
public interface IInputSource
{
    void Poll(InputState state, Core.GameTime time);
}
