using Wildpath.Game.Ads;

namespace Wildpath.Game.Tests.Ads;

/// <summary>
/// An advertising service that answers as the test says: loads fail or succeed, shows fail or end in a
/// given state, each answer after a number of frames (<see cref="Pump"/> once a frame delivers them).
/// It counts what was asked of it.
/// </summary>
public sealed class ScriptedAdverts : AdvertService
{
    private readonly List<(int Due, object Listener, Action Call)> _pending = new();
    private int _frame;

    public bool Initialized { get; set; } = true;
    public AdsLoadError? LoadFails { get; set; } = AdsLoadError.NoFill;
    public int LoadAnswerFrames { get; set; } = 1;
    public AdsShowError? ShowFails { get; set; }
    public ShowCompletionState ShowEnds { get; set; } = ShowCompletionState.Completed;
    /// <summary>How many times a show reports its completion (a faulty service may say it twice).</summary>
    public int CompletionReports { get; set; } = 1;

    public List<(string Placement, object Listener)> Loads { get; } = new();
    public List<(string Placement, object Listener)> Shows { get; } = new();
    public bool BannerShown { get; private set; }

    public override bool IsInitialized => Initialized;
    public override bool IsSupported => true;
    public override bool IsShowing => false;

    public override void Initialize(string gameId, bool testMode, IAdsInitializationListener listener) =>
        Later(1, listener, listener.InitializationComplete);

    public override void Load(string placementId, IAdsLoadListener listener)
    {
        Loads.Add((placementId, listener));
        if (LoadFails is AdsLoadError error)
        {
            Later(LoadAnswerFrames, listener, () => listener.AdFailedToLoad(placementId, error, "scripted"));
        }
        else
        {
            Later(LoadAnswerFrames, listener, () => listener.AdLoaded(placementId));
        }
    }

    public override void Show(string placementId, IAdsShowListener listener)
    {
        Shows.Add((placementId, listener));
        if (ShowFails is AdsShowError error)
        {
            Later(1, listener, () => listener.ShowFailed(placementId, error, "scripted"));
            return;
        }
        Later(1, listener, () => listener.ShowStarted(placementId));
        for (int i = 0; i < CompletionReports; i++)
        {
            Later(2 + i, listener, () => listener.ShowCompleted(placementId, ShowEnds));
        }
    }

    public override void SetBannerPosition(BannerPosition position)
    {
    }

    public override void ShowBanner(string placementId) => BannerShown = true;

    public override void HideBanner() => BannerShown = false;

    /// <summary>Called once a frame by the test: delivers what is due to listeners still alive.</summary>
    public void Pump()
    {
        _frame++;
        var due = _pending.Where(p => p.Due <= _frame).ToList();
        _pending.RemoveAll(p => p.Due <= _frame);
        foreach ((_, object listener, Action call) in due)
        {
            if (listener is not Runtime.Scenes.Component { IsDestroyed: true })
            {
                call();
            }
        }
    }

    private void Later(int frames, object listener, Action call) => _pending.Add((_frame + frames, listener, call));
}
