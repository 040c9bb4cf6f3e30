/*
 * Guards the reset of the game's static state between tests: one test fails when a writable static
 * is neither a live instance nor listed in Others, the other checks that Reset nulls the live
 * instances.
 */
using Corsa.Game.Run;

namespace Corsa.Game.Tests.Fixtures;

/// <summary>
/// Statics are shared by the whole process; xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection("Game")]
public sealed class GameStaticsTests
{
    [Fact]
    public void EveryWritableStaticOfTheGameIsResetBetweenTestsOrKnownToNeedNoReset()
    {
        var unknown = GameStatics.Writable.Except(GameStatics.LiveInstances).Select(GameStatics.NameOf)
            .Where(n => !GameStatics.Others.ContainsKey(n)).ToArray();
        Assert.True(unknown.Length == 0,
            $"the game has writable statics the tests do not reset: {string.Join(", ", unknown)} (see GameStatics)");
        // The known ones still exist: a stale entry would hide that one was renamed.
        var all = GameStatics.Writable.Select(GameStatics.NameOf).ToHashSet();
        Assert.All(GameStatics.Others.Keys, k => Assert.Contains(k, all));
    }

    [Fact]
    public void ResetClearsEveryLiveInstance()
    {
        using (var s = new Levels.LevelSession(1))
        {
            // Without at least one instance set here, the checks after Reset could pass with
            // nothing to clear.
            Assert.Contains(GameStatics.LiveInstances, f => f.GetValue(null) != null);
        }
        GameStatics.Reset();
        Assert.All(GameStatics.LiveInstances, f => Assert.Null(f.GetValue(null)));
        Assert.Null(PlayerScript.current);
    }
}
