
/*
 * Holds one shared sprite for each picture the UI draws, created when the class is initialised and
 * then handed to every caller as the same object. An entry is a description and not image data: a
 * name, a SpriteShape and, where needed, a tint from Palette and a corner radius. Card and button
 * backgrounds come first, then the icons. No entry reads another, so their order is free, but the
 * Palette colours are read only during that initialisation.
 */
namespace Corsa.Game.Assets;

/// <summary>The pictures of the level UI: shapes drawn by the backend, each with its own tint, so that the
/// run controller can dim a button by its image colour and the button keeps its hue.</summary>
public static class Sprites
{
    /// <summary>
    /// Takes PanelShade with its own alpha, unlike SolidPanel, which forces alpha to 1; apart from
    /// that and the name the two are built alike, so a change of radius here needs the same change
    /// there.
    /// </summary>
    public static readonly Sprite Panel = new("panel", SpriteShape.RoundedRectangle, Palette.PanelShade) { cornerRadius = 0.06f };
    /// <summary>The panel's card with nothing showing through: for a message over a busy list (not enough coins).</summary>
    public static readonly Sprite SolidPanel = new("solidPanel", SpriteShape.RoundedRectangle, Palette.PanelShade.WithAlpha(1f)) { cornerRadius = 0.06f };
    /// <summary>
    /// No tint and no corner radius are given, so whoever shows it supplies the colour.
    /// </summary>
    public static readonly Sprite Solid = new("solid", SpriteShape.Rectangle);
    public static readonly Sprite Banner = new("banner", SpriteShape.RoundedRectangle, Palette.Coin) { cornerRadius = 0.3f };
    /// <summary>
    /// Shares its shape, tint and radius with RestartButton, so only the name tells the two apart.
    /// </summary>
    public static readonly Sprite PlayButton = new("playButton", SpriteShape.RoundedRectangle, Palette.ButtonGo) { cornerRadius = 0.35f };
    public static readonly Sprite RestartButton = new("restartButton", SpriteShape.RoundedRectangle, Palette.ButtonGo) { cornerRadius = 0.35f };
    public static readonly Sprite VideoButton = new("videoButton", SpriteShape.RoundedRectangle, Palette.ButtonVideo) { cornerRadius = 0.35f };
    public static readonly Sprite CoinsButton = new("coinsButton", SpriteShape.RoundedRectangle, Palette.ButtonCoins) { cornerRadius = 0.35f };

    public static readonly Sprite NavButton = new("navButton", SpriteShape.RoundedRectangle, Palette.ButtonNav) { cornerRadius = 0.35f };
    public static readonly Sprite QuitButton = new("quitButton", SpriteShape.RoundedRectangle, Palette.ButtonQuit) { cornerRadius = 0.35f };
    /// <summary>
    /// A circle needs no corner radius; the tint is the one NavButton uses, so recolouring
    /// ButtonNav changes both.
    /// </summary>
    public static readonly Sprite RoundButton = new("roundButton", SpriteShape.Circle, Palette.ButtonNav);
    public static readonly Sprite InstagramButton = new("instagramButton", SpriteShape.RoundedRectangle, Palette.Instagram) { cornerRadius = 0.35f };
    public static readonly Sprite FacebookButton = new("facebookButton", SpriteShape.RoundedRectangle, Palette.Facebook) { cornerRadius = 0.35f };
    public static readonly Sprite YouTubeButton = new("youTubeButton", SpriteShape.RoundedRectangle, Palette.YouTube) { cornerRadius = 0.35f };

    /// <summary>A shop entry's card: white, so that the entry's own colour shows as it is.</summary>
    public static readonly Sprite ShopEntry = new("shopEntry", SpriteShape.RoundedRectangle) { cornerRadius = 0.12f };

    /// <summary>
    /// Icons built without a tint, like this one, leave their colour to the image that shows them.
    /// </summary>
    public static readonly Sprite PlayIcon = new("playIcon", SpriteShape.Play);
    public static readonly Sprite RestartIcon = new("restartIcon", SpriteShape.Restart);
    public static readonly Sprite VideoIcon = new("videoIcon", SpriteShape.Video);
    /// <summary>
    /// The coin, the trophy and the star take the same Palette.Coin tint as Banner, so changing
    /// that one colour moves all four.
    /// </summary>
    public static readonly Sprite CoinIcon = new("coinIcon", SpriteShape.Coin, Palette.Coin);
    public static readonly Sprite TrophyIcon = new("trophyIcon", SpriteShape.Trophy, Palette.Coin);
    public static readonly Sprite HandIcon = new("handIcon", SpriteShape.Hand, Palette.TextLight);
    public static readonly Sprite StarIcon = new("starIcon", SpriteShape.Star, Palette.Coin);
    public static readonly Sprite LockIcon = new("lockIcon", SpriteShape.Lock, Palette.TextLight);
    public static readonly Sprite BackIcon = new("backIcon", SpriteShape.Back);
    public static readonly Sprite HomeIcon = new("homeIcon", SpriteShape.Home);
    public static readonly Sprite CloseIcon = new("closeIcon", SpriteShape.Close);
    public static readonly Sprite ShopIcon = new("shopIcon", SpriteShape.Shop);
    /// <summary>
    /// Draws the same star as StarIcon but without the coin tint.
    /// </summary>
    public static readonly Sprite LevelsIcon = new("levelsIcon", SpriteShape.Star);
    public static readonly Sprite InfoIcon = new("infoIcon", SpriteShape.Info);
    public static readonly Sprite GearIcon = new("gearIcon", SpriteShape.Gear);
    public static readonly Sprite CheckIcon = new("checkIcon", SpriteShape.Check);
    public static readonly Sprite PauseIcon = new("pauseIcon", SpriteShape.Pause);
    /// <summary>
    /// Same shape as PlayIcon under another name, so a change to how SpriteShape.Play is drawn
    /// shows in both.
    /// </summary>
    public static readonly Sprite ResumeIcon = new("resumeIcon", SpriteShape.Play);
    /// <summary>
    /// The two sound icons' names lack the "Icon" ending that the other icons' names carry, so a
    /// lookup by name must use "soundOn" and "soundOff".
    /// </summary>
    public static readonly Sprite SoundOnIcon = new("soundOn", SpriteShape.SoundOn);
    public static readonly Sprite SoundOffIcon = new("soundOff", SpriteShape.SoundOff);
    public static readonly Sprite InstagramIcon = new("instagramIcon", SpriteShape.Instagram);
    public static readonly Sprite FacebookIcon = new("facebookIcon", SpriteShape.Facebook);
    public static readonly Sprite YouTubeIcon = new("youTubeIcon", SpriteShape.YouTube);
}
