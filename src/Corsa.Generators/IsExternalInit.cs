namespace System.Runtime.CompilerServices;

/// <summary>Lets records be written for the compiler's own framework, which lacks it.</summary>
internal static class IsExternalInit { }
