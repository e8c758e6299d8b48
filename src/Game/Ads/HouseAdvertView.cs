using System.Globalization;
using Wildpath.Runtime;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Ads;

/// <summary>
/// One full-screen house advert as it stands on the screen. It counts real time, so it ends even when
/// the game's time is slowed or stopped, and holds the game's time at 0 while it stands. An
/// interstitial can be closed after <see cref="InterstitialCloseSeconds"/>; a rewarded advert runs
/// <see cref="RewardedSeconds"/> with a progress bar, and closing it early asks first, then reports
/// it skipped.
/// </summary>
public sealed class HouseAdvertView : Component
{
    public const float InterstitialCloseSeconds = 3f;
    public const float RewardedSeconds = 10f;

    public Image? Picture;
    public Text? Title;
    public Text? Message;
    public Text? Badge;
    public SceneObject? Progress;
    public Image? ProgressFill;
    public SceneObject? CloseButton;
    public Text? CloseLabel;
    public SceneObject? Confirm;

    private HouseAdverts? _service;
    private IAdsShowListener? _listener;
    private string _placementId = "";
    private HouseAdvertKind _kind;
    private float _elapsed;
    private float _resumeScale = 1f;
    private bool _done;

    public HouseAdvertKind Kind => _kind;

    /// <summary>Real seconds the advert has played (a rewarded one stops counting while it asks).</summary>
    public float Elapsed => _elapsed;

    public bool Asking => Confirm is { ActiveSelf: true };

    // The status panel, the skill bar and the other immediate drawings would stand over the advert.
    protected override void BecameEnabled() => Game.GetSystem<GuiSystem>().Cover();

    protected override void BecameDisabled() => Game.GetSystem<GuiSystem>().Uncover();

    internal void Begin(HouseAdverts service, string placementId, IAdsShowListener listener, HouseAdvertKind kind, HouseAdvertContent content, bool testMode)
    {
        (_service, _placementId, _listener, _kind) = (service, placementId, listener, kind);
        _resumeScale = Clock.Scale;
        Clock.Scale = 0f;
        if (Title != null)
        {
            Title.Value = content.Title;
        }
        if (Message != null)
        {
            Message.Value = content.Message;
        }
        if (Picture != null)
        {
            Picture.Sprite = content.Picture;
        }
        if (Badge != null)
        {
            Badge.Value = testMode ? "TEST ADVERT" : "ADVERT";
        }
        Progress?.SetActive(kind == HouseAdvertKind.Rewarded);
        Confirm?.SetActive(false);
        Refresh();
    }

    protected override void Tick()
    {
        if (_done)
        {
            return;
        }
        // The game stays held whatever sets its time while the advert stands (a level starting behind it).
        if (Clock.Scale != 0f)
        {
            _resumeScale = Clock.Scale;
            Clock.Scale = 0f;
        }
        if (!Asking)
        {
            _elapsed += Clock.RealDelta;
        }
        Refresh();
    }

    /// <summary>The close button: an interstitial closes once it may; a rewarded advert before its end asks.</summary>
    public void Close()
    {
        if (_kind == HouseAdvertKind.Interstitial)
        {
            if (_elapsed >= InterstitialCloseSeconds)
            {
                End(ShowCompletionState.Completed);
            }
            return;
        }
        if (_elapsed >= RewardedSeconds)
        {
            End(ShowCompletionState.Completed);
            return;
        }
        Confirm?.SetActive(true);
    }

    /// <summary>Yes, close it: the reward is lost.</summary>
    public void ConfirmClose() => End(ShowCompletionState.Skipped);

    public void KeepWatching() => Confirm?.SetActive(false);

    /// <summary>The player pressed the advert itself.</summary>
    public void Clicked()
    {
        if (_listener != null)
        {
            _service?.Clicked(_placementId, _listener);
        }
    }

    private void Refresh()
    {
        if (ProgressFill != null)
        {
            ProgressFill.FillAmount = Math.Clamp(_elapsed / RewardedSeconds, 0f, 1f);
        }
        if (CloseLabel == null)
        {
            return;
        }
        if (_kind == HouseAdvertKind.Interstitial && _elapsed < InterstitialCloseSeconds)
        {
            CloseLabel.Value = ((int)MathF.Ceiling(InterstitialCloseSeconds - _elapsed)).ToString(CultureInfo.InvariantCulture);
        }
        else if (_kind == HouseAdvertKind.Rewarded && _elapsed >= RewardedSeconds)
        {
            CloseLabel.Value = "COLLECT";
        }
        else
        {
            CloseLabel.Value = "CLOSE";
        }
    }

    private void End(ShowCompletionState state)
    {
        if (_done)
        {
            return;
        }
        _done = true;
        Clock.Scale = _resumeScale;
        if (_listener != null)
        {
            _service?.Finished(this, _placementId, _listener, state);
        }
        Game.Destroy(SceneObject.Root);
    }
}
