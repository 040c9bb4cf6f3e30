namespace Corsa.Scripting;

/// <summary>An expectation that failed or a name that did not resolve: the script ends with exit code 1.</summary>
public sealed class ScriptFailure(string message) : Exception(message);
