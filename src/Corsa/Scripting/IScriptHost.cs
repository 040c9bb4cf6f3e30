using System.Numerics;
using Corsa.Engine.Hosting;
using Corsa.Hosting;

namespace Corsa.Scripting;

/// <summary>What a script runs on: a host it can step and read, input it can feed, and the few
/// session-level operations (store writes, scene loads, output files) that a recording keeps.</summary>
public interface IScriptHost
{
    GameHost Host { get; }
    InjectedInput Input { get; }

    /// <summary>Game time summed over the frames stepped so far (exact, in double).</summary>
    double GameTime { get; }

    /// <summary>The frame time the platform expects (the fixed frame time in headless runs).</summary>
    float NominalFrameTime { get; }

    /// <summary>Runs one frame; false when the session has ended (window closed, game quit, frame limit).</summary>
    bool Step();

    /// <summary>Why <see cref="Step"/> returned false: "the game quit", "the window was closed", ...</summary>
    string EndReason { get; }

    void SetInt(string key, int value);
    void SetString(string key, string value);
    void Delete(string key);
    void Load(string scene);
    bool Autopilot { get; set; }

    /// <summary>Lets a script gesture take the finger from the autopilot for a while.</summary>
    bool AutopilotSuspended { get; set; }

    void Screenshot(string file);
    void Dump(string file);

    /// <summary>Where a button is on the screen now, in pixels; null when it cannot be located.</summary>
    Vector2? ButtonCentre(Component control);
}
