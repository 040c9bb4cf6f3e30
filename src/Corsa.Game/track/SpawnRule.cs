namespace Corsa.Game.Track;

/// <summary>The numbers that tell one spawner from another.</summary>
/// <param name="Threshold">distance to the last placement that the frame test compares with</param>
/// <param name="PlaceWhenFarther">true: place when the player is farther than the threshold; false: when nearer</param>
/// <param name="FirstHeight">height of the first placement</param>
/// <param name="FirstStep">z advance of the first placement</param>
/// <param name="LaterHeight">height of every later placement</param>
/// <param name="LaterStep">z advance of every later placement</param>
public readonly record struct SpawnRule(
    float Threshold, bool PlaceWhenFarther,
    float FirstHeight, float FirstStep,
    float LaterHeight, float LaterStep);
