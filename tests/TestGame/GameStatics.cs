using System.Reflection;
using Corsa.Game.Run;
using Corsa.Game.Shell;

namespace Corsa.Testing;

/// <summary>
/// Forgets what a previous test left in the game's process-wide statics, so that every test's scene registers
/// its own. Every static field of the game that holds a component (each class's live instance, "current") is
/// found by reflection and cleared, so a new one cannot be forgotten; the game's other writable statics are
/// named in <see cref="Others"/>, and <c>GameStaticsTests</c> fails when the game gains one this does not know.
/// </summary>
public static class GameStatics
{
    static readonly Assembly game = typeof(PlayerScript).Assembly;

    /// <summary>Every writable static field of the game (backing fields included; the compiler's caches of
    /// lambdas and method groups aside).</summary>
    public static readonly FieldInfo[] Writable = game.GetTypes()
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.DeclaringType!.Name.StartsWith('<'))
        .ToArray();

    /// <summary>The live-instance fields: cleared by <see cref="Reset"/>.</summary>
    public static readonly FieldInfo[] LiveInstances = Writable.Where(f => typeof(Component).IsAssignableFrom(f.FieldType)).ToArray();

    /// <summary>The other writable statics, "Type.field", each with what <see cref="Reset"/> does about it.</summary>
    public static readonly Dictionary<string, string> Others = new()
    {
        ["ShopCatalog.<Folder>k__BackingField"] = "set back to the game's own folder",
        ["ShopCatalog.items"] = "forgotten, read again from the folder",
        ["ShopCatalog.owner"] = "forgotten with the items",
        ["Sounds.warming"] = "left alone: the sounds are synthesised once per process and never change",
        ["Sounds.heard"] = "left alone: each host's scenes set it from its sound device, and the sounds are the same either way",
        ["Sounds.held"] = "released: a window session holds the background tunes until its first frame has been drawn",
        ["Sounds.warmingUp"] = "left alone: the work of the one warm-up of the process, done or under way",
        ["ShotRoutine.free"] = "left alone: a spare routine object kept for reuse, holding nothing of a scene once it is free",
        ["FirePowerUp.wait"] = "left alone: the shared wait of the fire pickups, holding only its seconds (made again for another duration)",
        ["SwipeDetector.OnSwipe"] = "left alone: the game has no listener, and a test that listens takes its handler off again",
    };

    public static void Reset()
    {
        foreach (var f in LiveInstances) f.SetValue(null, null);
        ShopCatalog.Folder = ShopCatalog.DefaultFolder;
        ShopCatalog.Forget();
        Corsa.Game.Assets.Sounds.Resume();
    }

    public static string NameOf(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;
}
