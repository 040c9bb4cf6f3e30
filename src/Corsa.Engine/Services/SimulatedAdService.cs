using Corsa.Engine.Hosting;

namespace Corsa.Engine;

// TODO(ads): the full-screen "video" overlay with a countdown and a skip control.
public sealed class SimulatedAdService : IAdService
{
    readonly GameHost host;
    readonly List<IAdReceiver> receivers = new();

    public SimulatedAdService(GameHost host) => this.host = host;

    /// <summary>Length of a video in real seconds.</summary>
    public float VideoSeconds { get; set; } = 5f;
    /// <summary>An offline provider fails every request.</summary>
    public bool Offline { get; set; }
    public bool IsShowing { get; private set; }
    public bool Initialized { get; private set; }

    public void AddListener(IAdReceiver receiver) { if (!receivers.Contains(receiver)) receivers.Add(receiver); }
    public void Initialize(string gameId, bool testMode) => Initialized = true;
    public void Show(string placementId) { }
}
