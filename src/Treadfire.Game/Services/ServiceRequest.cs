namespace Treadfire.Game.Services;

/// A platform request that completes later: a timed sequence waits for <see cref="IsDone"/>, then reads
/// <see cref="Error"/> (null on success) and <see cref="Result"/>. Completed once, by the service.
public sealed class ServiceRequest<T>
{
    public bool IsDone { get; private set; }

    /// Why the request failed; null when it succeeded.
    public string? Error { get; private set; }

    public T? Result { get; private set; }

    public void Succeed(T result)
    {
        if (IsDone) return;
        Result = result;
        IsDone = true;
    }

    public void Fail(string error)
    {
        if (IsDone) return;
        Error = error;
        IsDone = true;
    }
}
