using Treadfire.Engine.Core;

namespace Treadfire.Engine.Tests;

/// A log that keeps its lines for assertions instead of writing to standard error.
internal sealed class RecordingLog : Log
{
    public List<string> Lines { get; } = new();

    public IEnumerable<string> Warnings => Lines.Where(l => l.StartsWith("[warn]", StringComparison.Ordinal));

    protected override void Write(string level, string message) => Lines.Add($"[{level}] {message}");
}
