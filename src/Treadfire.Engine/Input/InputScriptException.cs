namespace Treadfire.Engine.Input;

/// A line of an input script that could not be understood: carries the line number and says what was
/// expected there, so a broken automation script points straight at its mistake.
public sealed class InputScriptException : Exception
{
    public InputScriptException(string? source, int line, string problem)
        : base($"{source ?? "input script"}:{line}: {problem}")
    {
        ScriptName = source;
        Line = line;
        Problem = problem;
    }

    /// File name, or null for a script given as text.
    public string? ScriptName { get; }

    /// 1-based line number.
    public int Line { get; }

    /// What was wrong and what was expected, without the location.
    public string Problem { get; }
}
