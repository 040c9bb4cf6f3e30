using System.Numerics;

namespace Corsa.Game.Run;

/// <summary>One recognised swipe. <see cref="StartPosition"/> is the newer point, <see cref="EndPosition"/> where the segment began.</summary>
public readonly record struct SwipeData(Vector2 StartPosition, Vector2 EndPosition, SwipeDirection Direction);
