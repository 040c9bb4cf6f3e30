using Corsa.Engine;

namespace Corsa.Game.Assets;

/// <summary>The shared materials of one level, made from its palette.</summary>
public sealed class Materials
{
    public readonly Material Track, TrackEdge, LaneLine, Verge, Obstacle, ObstacleTop, Riser, Avatar,
        Coin, CoinX, DecoA, DecoB, DecoTrim;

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
        Coin = new Material("coin", Palette.Coin) { emission = Palette.Coin * 0.35f };
        CoinX = new Material("coinX", Palette.CoinX) { emission = Palette.CoinX * 0.4f };
        DecoA = new Material("decoA", p.DecoA);
        DecoB = new Material("decoB", p.DecoB);
        DecoTrim = new Material("decoTrim", p.DecoTrim);
        foreach (var m in new[] { Track, TrackEdge, LaneLine, Verge, Obstacle, ObstacleTop, Riser, Avatar, Coin, CoinX, DecoA, DecoB, DecoTrim })
            m.emission = new Color(m.emission.r, m.emission.g, m.emission.b, 1f);
    }
}
