using Corsa.Engine.Hosting;

namespace Corsa.Engine.Services;

/// <summary>A stand-in advertising provider: a full-screen "video" of a few real seconds with a countdown
/// and a Skip button. Every show request ends in exactly one finished notification — finished when the
/// video ran to its end, skipped when skipped, failed when the provider is offline or busy. Notifications
/// are delivered on the game thread, on a frame after the call that caused them, never inside it.</summary>
/// <remarks>A show request while a video is on screen fails at once (error, then finished with failed)
/// instead of waiting: the overlay covers the game, so only code can ask twice, and a queue of videos
/// would keep the player away from the game for longer than they asked for.</remarks>
public sealed class SimulatedAdService : IAdService
{
    /// <summary>The one placement this provider serves.</summary>
    public const string RewardedVideo = "rewardedVideo";
    public const string OfflineMessage = "The ad provider is offline";
    public const string BusyMessage = "A video is already showing";

    readonly GameHost host;
    readonly List<IAdReceiver> receivers = new();
    readonly List<IAdReceiver> deliverTo = new();
    readonly Queue<Note> notes = new();
    AdServiceDriver? driver;
    AdOverlay? overlay;

    // The request on screen.
    string? showing;
    double shownAt;
    long shownFrame;

    public SimulatedAdService(GameHost host) => this.host = host;

    /// <summary>Length of a video in real seconds.</summary>
    public float VideoSeconds { get; set; } = 5f;
    /// <summary>An offline provider fails every request.</summary>
    public bool Offline { get; set; }
    public bool IsShowing => showing != null;
    public bool Initialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    /// <summary>Whole seconds left of the video on screen (what its countdown shows); 0 when none shows.</summary>
    public int RemainingSeconds => showing == null ? 0 : Math.Max(0, (int)Math.Ceiling(VideoSeconds - Elapsed - 1e-6));

    double Elapsed => host.Time.RealNow - shownAt;

    public void AddListener(IAdReceiver receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        EnsureDriver();
        if (!receivers.Contains(receiver)) receivers.Add(receiver);
    }

    /// <summary>Repeated calls are harmless; each one tells the receivers once more that the placement is ready.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        EnsureDriver();
        Initialized = true;
        GameId = gameId ?? "";
        TestMode = testMode;
        if (Offline) Queue(Note.Error(OfflineMessage, NextFrame));
        else Queue(Note.Ready(RewardedVideo, NextFrame));
    }

    public void Show(string placementId)
    {
        placementId ??= "";
        EnsureDriver();
        if (Offline || showing != null)
        {
            Queue(Note.Error(Offline ? OfflineMessage : BusyMessage, NextFrame));
            Queue(Note.Finished(placementId, ShowResult.Failed, NextFrame));
            return;
        }
        showing = placementId;
        shownAt = host.Time.RealNow;
        shownFrame = host.Time.frameCount;
        overlay ??= new AdOverlay(host.Persistent, this);
        overlay.Open();
        overlay.Animate(0, VideoSeconds, RemainingSeconds);
        host.Mix.VideoStarted();
        Queue(Note.Started(placementId, NextFrame));
    }

    /// <summary>What the Skip button does: closes the video and reports it skipped.</summary>
    public void Skip()
    {
        if (showing != null) Close(ShowResult.Skipped);
    }

    long NextFrame => host.Time.frameCount + 1;

    void Close(ShowResult result)
    {
        var placement = showing!;
        showing = null;
        overlay?.Close();
        host.Mix.VideoEnded();
        Queue(Note.Finished(placement, result, Math.Max(host.Time.frameCount, shownFrame + 1)));
    }

    void Queue(Note n) => notes.Enqueue(n);

    void EnsureDriver()
    {
        if (driver.IsAlive()) return;
        driver = host.Persistent.Create("AdService").AddComponent<AdServiceDriver>();
        driver.service = this;
    }

    /// <summary>Once a frame on the game thread: runs the video on real time, then delivers what is due.</summary>
    internal void Tick()
    {
        if (showing != null && host.Time.frameCount > shownFrame)
        {
            var elapsed = Elapsed;
            if (elapsed >= VideoSeconds - 1e-6) Close(ShowResult.Finished);
            else overlay!.Animate((float)elapsed, VideoSeconds, RemainingSeconds);
        }
        long frame = host.Time.frameCount;
        while (notes.Count > 0 && notes.Peek().dueFrame <= frame)
            Deliver(notes.Dequeue());
    }

    void Deliver(in Note note)
    {
        // Receivers of scenes already left are dead components: they hear nothing and are forgotten.
        deliverTo.Clear();
        for (int i = receivers.Count - 1; i >= 0; i--)
            if (receivers[i] is Component c && !c.IsAlive()) receivers.RemoveAt(i);
        deliverTo.AddRange(receivers);
        for (int i = 0; i < deliverTo.Count; i++)
        {
            var r = deliverTo[i];
            if (r is Component c && !c.IsAlive()) continue;
            try
            {
                switch (note.kind)
                {
                    case NoteKind.Ready: r.OnAdReady(note.text); break;
                    case NoteKind.Started: r.OnAdStarted(note.text); break;
                    case NoteKind.Error: r.OnAdError(note.text); break;
                    default: r.OnAdFinished(note.text, note.result); break;
                }
            }
            catch (Exception e) when (e is not ComponentException)
            {
                host.ReportComponentError(r as Component ?? driver!, e);
            }
        }
        deliverTo.Clear();
    }

    enum NoteKind { Ready, Started, Error, Finished }

    readonly record struct Note(NoteKind kind, string text, ShowResult result, long dueFrame)
    {
        public static Note Ready(string p, long due) => new(NoteKind.Ready, p, default, due);
        public static Note Started(string p, long due) => new(NoteKind.Started, p, default, due);
        public static Note Error(string message, long due) => new(NoteKind.Error, message, default, due);
        public static Note Finished(string p, ShowResult r, long due) => new(NoteKind.Finished, p, r, due);
    }
}

/// <summary>Runs the simulated provider inside the frame, from the persistent scene.</summary>
internal sealed class AdServiceDriver : Behaviour
{
    internal SimulatedAdService? service;
    protected internal override void Update() => service?.Tick();
}
