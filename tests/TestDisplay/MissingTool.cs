namespace Corsa.Testing;

/// <summary>What a test does when something it needs is missing here (a display, a tool): it skips, except in CI
/// (CI=true or CI=1), where it fails, since a CI that silently skips a test tests nothing of it.</summary>
public static class MissingTool
{
    public static bool InCi(string? ci) => string.Equals(ci, "true", StringComparison.OrdinalIgnoreCase) || ci == "1";

    /// <summary>Nothing when <paramref name="why"/> is null; otherwise fails in CI with <paramref name="inCi"/>
    /// and <paramref name="why"/>, or skips with <paramref name="elsewhere"/> and <paramref name="why"/>.</summary>
    public static void Require(string? why, string? ci, string inCi, string elsewhere)
    {
        if (why == null) return;
        if (InCi(ci)) Assert.Fail($"{inCi}{why}");
        Skip.If(true, $"{elsewhere}{why}");
    }
}
