using Corsa.Game.Progress;

namespace Corsa.Game.Scenes;

/// <summary>The look of the things beside the track.</summary>
public enum DecorStyle { Windmills, Cacti, NeonFrames, Trees, Embers, Crystals }

/// <summary>The pickups a level's spawners place.</summary>
[Flags]
public enum PowerUps { None = 0, SizeDown = 1, Fire = 2, Shield = 4 }

/// <summary>What makes one level its own: its name, score class, colours, decorations, obstacle pieces, whether the
/// avatar jumps, its pickups, and its hazard pieces (cannons and fireballs, see <see cref="PowerupTemplates.HazardPiece"/>).</summary>
public sealed record LevelDesign(
    int Number,
    string Title,
    DecorStyle Decor,
    bool Jump,
    string[] Rows,
    PowerUps Pickups = PowerUps.None,
    string[]? Hazards = null)
{
    public string[] HazardPieces => Hazards ?? Array.Empty<string>();

    public string SceneName => "Level" + Number;

    /// <summary>Puts the level's own score class on the avatar.</summary>
    public LevelScore AddScore(GameObject avatar) => Number switch
    {
        1 => avatar.AddComponent<ScoreScript>(),
        2 => avatar.AddComponent<ScoreScript_L2>(),
        3 => avatar.AddComponent<ScoreScript_L3>(),
        4 => avatar.AddComponent<ScoreScript_L4>(),
        5 => avatar.AddComponent<ScoreScript_L5>(),
        _ => avatar.AddComponent<ScoreScript_L6>(),
    };
}

/// <summary>The six levels. Rows grow denser, rising blocks come in from level 3 and double rows from level 4;
/// every row leaves at least two free cells side by side, so the avatar always has a way through. A fireball hovers
/// in a piece of its own (a free row): it homes in on the ball wherever it goes, so it needs open track around the
/// place they meet, where the ball steps aside at the last moment. The player meets
/// the power-ups and hazards one by one: size-down pickups from level 2, fire from level 3, shields and explosive
/// barrels in level 4, cannons and fireballs in level 5, and everything in level 6.</summary>
public static class LevelDesigns
{
    public const int Count = 6;

    static readonly LevelDesign[] levels =
    {
        new(1, "Meadow", DecorStyle.Windmills, Jump: false, Rows: new[]
        {
            "###...", "...###", "##..##", "#...##", "##...#", "#..###", "###..#", "##....", "....##",
        }),
        new(2, "Dunes", DecorStyle.Cacti, Jump: true, Rows: new[]
        {
            "####..", "..####", "#..###", "###..#", "##..##", "#.##..", "..##.#", "#...##",
        }, Pickups: PowerUps.SizeDown),
        new(3, "Neon", DecorStyle.NeonFrames, Jump: false, Rows: new[]
        {
            "##..^^", "^^..##", "#^^..#", "..##^^", "^^##..", "####..", "..####", "#..###", "###..#",
        }, Pickups: PowerUps.SizeDown | PowerUps.Fire),
        new(4, "Forest", DecorStyle.Trees, Jump: true, Rows: new[]
        {
            "###...|...###", "...###|###...", "##..##|#....#", "^^..##", "##..^^", "#..###", "###..#", "#^^..#",
            "*...##", "##...*",
        }, Pickups: PowerUps.SizeDown | PowerUps.Fire | PowerUps.Shield),
        new(5, "Lava", DecorStyle.Embers, Jump: false, Rows: new[]
        {
            "####..|..####", "..####|####..", "#^^..#", "^^##..", "..##^^", "##..##|^....^", "#..^^#", "^#..##",
            "*..^^#", "#*..*#",
        }, Pickups: PowerUps.SizeDown | PowerUps.Fire, Hazards: new[]
        {
            "L:..####", "R:####..", "2:......", "L:#...##", "4:......",
        }),
        new(6, "Glacier", DecorStyle.Crystals, Jump: true, Rows: new[]
        {
            "####..|..####", "..####|####..", "^^^^..", "..^^^^", "##^^..", "..^^##", "###..#|#..###", "#..^^#|^^..##",
            "*^^..#", "#..**#",
        }, Pickups: PowerUps.SizeDown | PowerUps.Fire | PowerUps.Shield, Hazards: new[]
        {
            "R:..####", "L:####..", "3:......", "R:#...##", "1:......",
        }),
    };

    /// <summary>Level 1..6.</summary>
    public static LevelDesign For(int number) => levels[Math.Clamp(number, 1, Count) - 1];

    public static IReadOnlyList<LevelDesign> All => levels;
}
