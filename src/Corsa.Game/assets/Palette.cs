
namespace Corsa.Game.Assets;

/// <summary>
/// The colours of one level. Every level keeps the same roles so a player learns them once:
/// the avatar is the brightest thing on the track, obstacles are a warm warning colour,
/// coins are always gold and big coins always emerald, so neither can be mistaken for an obstacle.
/// </summary>
public sealed record Palette(
    string Name,
    Color Sky,
    Color Track,
    Color TrackEdge,
    Color LaneLine,
    Color Verge,
    Color Obstacle,
    Color ObstacleTop,
    Color Riser,
    Color Avatar,
    Color DecoA,
    Color DecoB,
    Color DecoTrim,
    Color Light,
    Color Ambient)
{
    /// <summary>The top of the sky; <see cref="Sky"/> is its colour at the horizon, where the haze takes the track.
    /// No shade between the two may read as the ball's cyan (red stays at 120 or more where green is high).</summary>
    public Color SkyTop { get; init; } = Sky;

    /// <summary>The ambient light from below: the sky's ambient tinted by the land's colour and dimmed, as light
    /// thrown back by the ground would be.</summary>
    public Color GroundAmbient => new(Ambient.r * (0.45f + 0.35f * Verge.r), Ambient.g * (0.45f + 0.35f * Verge.g), Ambient.b * (0.45f + 0.35f * Verge.b), 1f);

    /// <summary>Gold for the plain coin, the same in every level.</summary>
    public static readonly Color Coin = Color.Hex("#FFC928");
    /// <summary>The ten-coin piece: emerald, bigger, and shaped like a gem.</summary>
    public static readonly Color CoinX = Color.Hex("#19E68C");
    /// <summary>Panels and buttons.</summary>
    public static readonly Color PanelShade = new(0.04f, 0.05f, 0.09f, 0.72f);
    public static readonly Color ButtonGo = Color.Hex("#2FBF71");
    public static readonly Color ButtonVideo = Color.Hex("#7B5CFF");
    public static readonly Color ButtonCoins = Color.Hex("#F2A900");
    /// <summary>Buttons that lead to another panel or scene, and the ones that leave.</summary>
    public static readonly Color ButtonNav = Color.Hex("#3A7BD5");
    public static readonly Color ButtonQuit = Color.Hex("#D9434B");
    /// <summary>The three social services' own colours.</summary>
    public static readonly Color Instagram = Color.Hex("#C13584");
    public static readonly Color Facebook = Color.Hex("#1877F2");
    public static readonly Color YouTube = Color.Hex("#E62117");
    public static readonly Color TextLight = Color.Hex("#FFFFFF");
    public static readonly Color TextDim = Color.Hex("#C9D3E3");

    // Rising blocks are a hotter shade of the obstacles, never near the coins' gold.
    static readonly Palette[] levels =
    {
        // 1: a bright morning: grey road through green fields.
        new("Meadow",
            Sky: Color.Hex("#8FD3FF"), Track: Color.Hex("#4A5466"), TrackEdge: Color.Hex("#F2F4F7"), LaneLine: Color.Hex("#6C778A"),
            Verge: Color.Hex("#5DAA3C"), Obstacle: Color.Hex("#E8333C"), ObstacleTop: Color.Hex("#FF6B6B"), Riser: Color.Hex("#FF5A1F"),
            Avatar: Color.Hex("#1FE0FF"), DecoA: Color.Hex("#FFFFFF"), DecoB: Color.Hex("#FF9BD2"), DecoTrim: Color.Hex("#8A5A2B"),
            Light: Color.Hex("#FFF6E5"), Ambient: new Color(0.45f, 0.48f, 0.55f)) { SkyTop = Color.Hex("#7FA9EA") },
        // 2: desert at dusk: sand, a brown road, purple cacti.
        new("Dunes",
            Sky: Color.Hex("#FFC38A"), Track: Color.Hex("#5B4636"), TrackEdge: Color.Hex("#FFE9C7"), LaneLine: Color.Hex("#7A604C"),
            Verge: Color.Hex("#E2B86A"), Obstacle: Color.Hex("#D0103A"), ObstacleTop: Color.Hex("#FF4F6D"), Riser: Color.Hex("#FF4A1C"),
            Avatar: Color.Hex("#27E3FF"), DecoA: Color.Hex("#7A3FBF"), DecoB: Color.Hex("#2F9E6A"), DecoTrim: Color.Hex("#FFF1D6"),
            Light: Color.Hex("#FFE2C2"), Ambient: new Color(0.52f, 0.42f, 0.38f)) { SkyTop = Color.Hex("#C95C78") },
        // 3: a neon night: dark road, glowing violet and cyan trim.
        new("Neon",
            Sky: Color.Hex("#141633"), Track: Color.Hex("#262A4D"), TrackEdge: Color.Hex("#B36BFF"), LaneLine: Color.Hex("#3D4273"),
            Verge: Color.Hex("#1B1D3A"), Obstacle: Color.Hex("#FF2E63"), ObstacleTop: Color.Hex("#FF7AA2"), Riser: Color.Hex("#FF5E3A"),
            Avatar: Color.Hex("#3DFFE7"), DecoA: Color.Hex("#B36BFF"), DecoB: Color.Hex("#2EC4FF"), DecoTrim: Color.Hex("#FFFFFF"),
            Light: Color.Hex("#D6DCFF"), Ambient: new Color(0.32f, 0.32f, 0.45f)) { SkyTop = Color.Hex("#04040F") },
        // 4: autumn forest: slate road, orange leaves, red-orange obstacles.
        new("Forest",
            Sky: Color.Hex("#B9E3D9"), Track: Color.Hex("#3C4150"), TrackEdge: Color.Hex("#F5E6C8"), LaneLine: Color.Hex("#5A6072"),
            Verge: Color.Hex("#2F6B3A"), Obstacle: Color.Hex("#F0482C"), ObstacleTop: Color.Hex("#FF8360"), Riser: Color.Hex("#D81B60"),
            Avatar: Color.Hex("#33E1FF"), DecoA: Color.Hex("#F39C12"), DecoB: Color.Hex("#C0392B"), DecoTrim: Color.Hex("#6B4226"),
            Light: Color.Hex("#FFF1D9"), Ambient: new Color(0.42f, 0.46f, 0.44f)) { SkyTop = Color.Hex("#7DB6C8") },
        // 5: volcano: black rock, glowing lava trim, hot red obstacles.
        new("Lava",
            Sky: Color.Hex("#3A1712"), Track: Color.Hex("#2F2B2B"), TrackEdge: Color.Hex("#FF7A1A"), LaneLine: Color.Hex("#4A4343"),
            Verge: Color.Hex("#5A2015"), Obstacle: Color.Hex("#FF1F3D"), ObstacleTop: Color.Hex("#FF7B8C"), Riser: Color.Hex("#FF4D00"),
            Avatar: Color.Hex("#59D8FF"), DecoA: Color.Hex("#FF5A1F"), DecoB: Color.Hex("#FFD23F"), DecoTrim: Color.Hex("#1E1A1A"),
            Light: Color.Hex("#FFD7B5"), Ambient: new Color(0.45f, 0.33f, 0.30f)) { SkyTop = Color.Hex("#0E0505") },
        // 6: glacier: pale sky, steel-blue road, crimson obstacles, ice-blue and violet crystals.
        new("Glacier",
            Sky: Color.Hex("#DCEBFA"), Track: Color.Hex("#4B6584"), TrackEdge: Color.Hex("#FFFFFF"), LaneLine: Color.Hex("#6D87A6"),
            Verge: Color.Hex("#F4F8FC"), Obstacle: Color.Hex("#C8102E"), ObstacleTop: Color.Hex("#FF5964"), Riser: Color.Hex("#FF3B30"),
            Avatar: Color.Hex("#00E0C6"), DecoA: Color.Hex("#9AD1FF"), DecoB: Color.Hex("#5B5BD6"), DecoTrim: Color.Hex("#FFFFFF"),
            Light: Color.Hex("#FFFFFF"), Ambient: new Color(0.55f, 0.58f, 0.64f)) { SkyTop = Color.Hex("#86AEE0") },
    };

    /// <summary>The palette of level 1..6.</summary>
    public static Palette ForLevel(int level) => levels[Math.Clamp(level, 1, levels.Length) - 1];
}
