namespace Corsa.Engine.Core;

/// <summary>Why reading the game's own classes by reflection is sound in the native build.</summary>
public static class KeptWhole
{
    /// <summary>The justification the reflection over the game's classes gives the trimming analysis.</summary>
    public const string GameClasses =
        "The classes read here are the game's own (behaviours, components, their closures, the classes scripts name), and the native " +
        "build keeps the game's assemblies whole (TrimmerRootAssembly in the executable's project), every member with them.";

    /// <summary>Why a generic method instantiated at run time over a class is sound in the native build.</summary>
    public const string OverClasses =
        "Instantiated over classes only, which share one compiled body in the native build.";
}
