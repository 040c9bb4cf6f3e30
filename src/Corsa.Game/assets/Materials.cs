
namespace Corsa.Game.Assets;

/// <summary>The shared materials of one level, made from its palette; frozen once made.</summary>
public sealed class Materials
{
    public readonly Material Track, TrackEdge, LaneLine, Verge, Obstacle, ObstacleTop, Riser, Avatar,
        Coin, CoinX, DecoA, DecoB, DecoTrim;
    /// <summary>The soft round shadows on the track: a dark core inside a lighter ring, the track's own colour dimmed.</summary>
    public readonly Material Shadow, ShadowRing;

    public Materials(Palette p)
    {
        Track = new Material("track", p.Track);
        TrackEdge = new Material("trackEdge", p.TrackEdge) { emission = p.TrackEdge * 0.15f };
        LaneLine = new Material("laneLine", p.LaneLine);
        Verge = new Material("verge", p.Verge);
        Obstacle = new Material("obstacle", p.Obstacle) { emission = p.Obstacle * 0.12f };
        ObstacleTop = new Material("obstacleTop", p.ObstacleTop) { emission = p.ObstacleTop * 0.25f };
        Riser = new Material("riser", p.Riser) { emission = p.Riser * 0.2f };
        Avatar = new Material("avatar", p.Avatar) { emission = p.Avatar * 0.25f };
        Coin = new Material("coin", Palette.Coin) { emission = Palette.Coin * 0.5f };
        CoinX = new Material("coinX", Palette.CoinX) { emission = Palette.CoinX * 0.4f };
        DecoA = new Material("decoA", p.DecoA);
        DecoB = new Material("decoB", p.DecoB);
        DecoTrim = new Material("decoTrim", p.DecoTrim);
        Shadow = new Material("shadow", (p.Track * 0.5f).WithAlpha(1f));
        ShadowRing = new Material("shadowRing", (p.Track * 0.74f).WithAlpha(1f));
        // The ball, the coins and the gems catch the sun.
        Avatar.shine = 0.55f;
        Coin.shine = 0.2f;
        CoinX.shine = 0.6f;
        // Shared by every load of a level, so frozen: an object that changes its look changes its own copy.
        foreach (var m in new[] { Track, TrackEdge, LaneLine, Verge, Obstacle, ObstacleTop, Riser, Avatar, Coin, CoinX, DecoA, DecoB, DecoTrim, Shadow, ShadowRing })
        {
            m.emission = new Color(m.emission.r, m.emission.g, m.emission.b, 1f);
            m.Freeze();
        }
    }
}
