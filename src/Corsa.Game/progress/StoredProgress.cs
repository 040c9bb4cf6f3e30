
namespace Corsa.Game.Progress;

/// <summary>The rules the stored progress keeps: counters and best scores are never negative and never
/// wrap round. A stored value out of range (an edited file) is brought back when the game starts.</summary>
public static class StoredProgress
{
    /// <summary>Keys that count something: the purse, the games played, the best scores.</summary>
    public static readonly string[] Counters =
    [
        ProgressKeys.GamesPlayed, ProgressKeys.HighCoin,
        ProgressKeys.HighScore1, ProgressKeys.HighScore2, ProgressKeys.HighScore3,
        ProgressKeys.HighScore4, ProgressKeys.HighScore5, ProgressKeys.HighScore6,
    ];

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the ends of the int range instead of wrapping.</summary>
    public static int Add(int a, int b)
    {
        long sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    /// <summary>Brings counters below 0 back to 0, with a warning each. A counter stored as a text cannot be
    /// read as a number: the file as it was is kept aside, since the game will write a number over it.
    /// "levelReached" is left as stored: the level selector has its own rule for it.</summary>
    public static void Repair(SettingsStore store, Log log)
    {
        foreach (var key in Counters)
        {
            if (!store.HasKey(key)) continue;
            if (!store.HasInt(key))
            {
                var copy = store.KeepCopy();
                log.Warning($"The stored \"{key}\" is the text \"{store.GetString(key)}\", not a number; it counts as 0"
                    + (copy != null ? $" (the file as it was is kept as {copy})" : ""));
                continue;
            }
            int v = store.GetInt(key);
            if (v >= 0) continue;
            store.SetInt(key, 0);
            log.Warning($"The stored \"{key}\" was {v}, below 0; it is 0 now");
        }
    }
}
