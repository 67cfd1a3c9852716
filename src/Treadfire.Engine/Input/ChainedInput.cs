using Treadfire.Engine.Core;

namespace Treadfire.Engine.Input;

/// Two input sources polled one after the other each frame, so the second one wins where both speak
/// (a script, then the autopilot on top).
public sealed class ChainedInput : IInputSource
{
    private readonly IInputSource _first;
    private readonly IInputSource _second;

    public ChainedInput(IInputSource first, IInputSource second)
    {
        _first = first;
        _second = second;
    }

    public void Poll(InputState state, GameTime time)
    {
        _first.Poll(state, time);
        _second.Poll(state, time);
    }
}
