namespace Corsa.Engine.Services;

public enum ShowResult { Failed, Skipped, Finished }

/// <summary>Receives the advertising service's notifications, always on the game thread.</summary>
public interface IAdReceiver
{
    void OnAdReady(string placementId);
    void OnAdStarted(string placementId);
    void OnAdError(string message);
    void OnAdFinished(string placementId, ShowResult result);
}

/// <summary>Rewarded videos: register receivers, initialise, show a placement. Every show ends in one finished notification.</summary>
public interface IAdService
{
    void AddListener(IAdReceiver receiver);
    void Initialize(string gameId, bool testMode);
    void Show(string placementId);
    bool IsShowing { get; }
}
