using Corsa.Testing;

namespace Corsa.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one DISPLAY names, else a private Xvfb (<see cref="Xvfb"/>). When neither
/// is possible the tests skip with <see cref="Unavailable"/> as the reason, except in CI (CI=true), where a
/// window test that cannot open its window fails: a CI that silently skips them tests nothing of the window.
/// </summary>
public sealed class Display : IDisposable
{
    readonly Xvfb? xvfb;
    public string? Name { get; }
    public string? Unavailable { get; }

    public Display()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Name = existing; return; }
        xvfb = new Xvfb();
        Name = xvfb.Name;
        Unavailable = xvfb.Unavailable;
        xvfb.UseInThisProcess();
    }

    /// <summary>Skips the test when no window can be opened here; fails it instead in CI.</summary>
    public void Require() => Require(Name, Unavailable, Environment.GetEnvironmentVariable("CI"));

    /// <summary>Skips the test when the tool the test drives the window with is missing; fails it in CI.</summary>
    public static void RequireTool(string path) =>
        Require(File.Exists(path) ? path : null, $"{System.IO.Path.GetFileName(path)} is not installed", Environment.GetEnvironmentVariable("CI"));

    internal static void Require(string? available, string? why, string? ci) =>
        MissingTool.Require(available != null ? null : why ?? "", ci, "CI is set and the window tests cannot run: ", "No window can be opened here: ");

    public void Dispose() => xvfb?.Dispose();
}

/// <summary>One window at a time: the window library is one per process.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<Display> { }
