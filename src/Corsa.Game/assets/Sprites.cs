using Corsa.Engine;

namespace Corsa.Game.Assets;

/// <summary>The pictures of the level UI: shapes drawn by the backend, each with its own tint, so that the
/// run controller can dim a button by its image colour and the button keeps its hue.</summary>
public static class Sprites
{
    public static readonly Sprite Panel = new("panel", SpriteShape.RoundedRectangle, Palette.PanelShade) { cornerRadius = 0.06f };
    public static readonly Sprite Solid = new("solid", SpriteShape.Rectangle);
    public static readonly Sprite Banner = new("banner", SpriteShape.RoundedRectangle, Palette.Coin) { cornerRadius = 0.3f };
    public static readonly Sprite PlayButton = new("playButton", SpriteShape.RoundedRectangle, Palette.ButtonGo) { cornerRadius = 0.35f };
    public static readonly Sprite RestartButton = new("restartButton", SpriteShape.RoundedRectangle, Palette.ButtonGo) { cornerRadius = 0.35f };
    public static readonly Sprite VideoButton = new("videoButton", SpriteShape.RoundedRectangle, Palette.ButtonVideo) { cornerRadius = 0.35f };
    public static readonly Sprite CoinsButton = new("coinsButton", SpriteShape.RoundedRectangle, Palette.ButtonCoins) { cornerRadius = 0.35f };

    public static readonly Sprite PlayIcon = new("playIcon", SpriteShape.Play);
    public static readonly Sprite RestartIcon = new("restartIcon", SpriteShape.Restart);
    public static readonly Sprite VideoIcon = new("videoIcon", SpriteShape.Video);
    public static readonly Sprite CoinIcon = new("coinIcon", SpriteShape.Coin, Palette.Coin);
    public static readonly Sprite TrophyIcon = new("trophyIcon", SpriteShape.Trophy, Palette.Coin);
    public static readonly Sprite StarIcon = new("starIcon", SpriteShape.Star, Palette.Coin);
}
