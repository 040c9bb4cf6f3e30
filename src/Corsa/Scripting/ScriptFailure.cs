namespace Corsa.Scripting;

/// <summary>An expectation that failed or a name that did not resolve: the script ends with exit code 1.
/// A file the script names that cannot be written is bad input instead: exit code 2.</summary>
public sealed class ScriptFailure(string message, bool badInput = false) : Exception(message)
{
    public bool BadInput { get; } = badInput;
}
