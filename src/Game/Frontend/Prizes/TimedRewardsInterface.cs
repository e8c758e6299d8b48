/*
 * Turns the events of the TimedRewards on the same object into what the player sees, and clicks
 * into claims. Created finds that component, BecameEnabled subscribes to its events, and
 * BeforeFirstFrame builds the tiles and wires the buttons. An error-free initialize event shows
 * the canvas and starts Countdown, which drives the timer frame by frame; when time runs out,
 * OnCanClaim unlocks the claim button. A click then claims at once or opens the tiles, and the
 * claim comes back as an event that opens the pop-up.
 */
using System.Globalization;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Prizes;

/// <summary>
/// The timed-prize panel: the countdown (the hourglass), the claim button, the choice among several
/// prizes and the prize pop-up. Hidden until the prize clock is ready, and for the run when it could
/// not start. On the same object as its <see cref="TimedRewards"/>.
/// </summary>
public class TimedRewardsInterface : Component
{
    public SceneObject? canvas;
    public bool isDebug;
    public SceneObject? panelDebug;
    public Button? buttonReset;
    public Button? buttonReloadScene;
    public Button? buttonClaim;
    public Text? textInfo;
    public SceneObject? panelReward;
    public Text? textReward;
    public Button? buttonCloseReward;
    public Image? imageRewardMessage;
    public SceneObject? panelAvailableRewards;
    public Template? rewardPrefab;
    public Button? buttonCloseAvailable;
    public SceneObject? rewardsGroup;
    public ScrollRect? scrollRect;
    public TimedRewards? timedRewards;
    public List<TimedRewardUI> rewardsUI = new();

    /// <summary>
    /// Kept in fields so that BecameDisabled removes the same delegates BecameEnabled added; a
    /// lambda written afresh at removal would be a different object.
    /// </summary>
    private Action<(bool error, string message)>? _onInitialize;
    private Action? _onCanClaim;
    private Action<int>? _onClaimPrize;

    protected override void Created()
    {
        canvas?.SetActive(false);
        panelDebug?.SetActive(isDebug && Platform.BuildFile.Of(Game).DeveloperTime);
        timedRewards = GetComponent<TimedRewards>();
    }

    protected override void BecameEnabled()
    {
        if (timedRewards == null)
        {
            return;
        }
        _onInitialize ??= r => OnInitialize(r.error);
        _onCanClaim ??= OnCanClaim;
        _onClaimPrize ??= ShowPrize;
        timedRewards.onInitialize.AddListener(_onInitialize);
        timedRewards.onCanClaim.AddListener(_onCanClaim);
        timedRewards.onClaimPrize.AddListener(_onClaimPrize);
    }

    protected override void BecameDisabled()
    {
        if (timedRewards != null && _onInitialize != null && _onCanClaim != null && _onClaimPrize != null)
        {
            timedRewards.onInitialize.RemoveListener(_onInitialize);
            timedRewards.onCanClaim.RemoveListener(_onCanClaim);
            timedRewards.onClaimPrize.RemoveListener(_onClaimPrize);
        }
    }

    protected override void BeforeFirstFrame()
    {
        if (timedRewards == null)
        {
            LogWarning($"{Name}: no TimedRewards on the same object; the timed panel stays hidden.");
            return;
        }
        // Tiles are built only when there are at least two prizes; with fewer, OnClaimClick claims
        // index 0 without offering a choice.
        if (timedRewards.rewards.Count >= 2 && rewardPrefab != null)
        {
            for (int i = 0; i < timedRewards.rewards.Count; i++)
            {
                SceneObject tileObject = Spawn(rewardPrefab);
                if (rewardsGroup != null)
                {
                    tileObject.SetParent(rewardsGroup, keepWorldPosition: false);
                }
                tileObject.Name = "Prize" + i.ToString(CultureInfo.InvariantCulture);
                TimedRewardUI? tile = tileObject.GetComponent<TimedRewardUI>();
                if (tile == null)
                {
                    continue;
                }
                // Each click handler needs its own copy: the loop variable is shared, so with
                // three prizes every tile would otherwise claim index 3, which has no prize.
                int index = i;
                tile.index = i;
                tile.reward = timedRewards.GetReward(i) ?? new Reward();
                tile.button?.OnClick.AddListener(() => OnClickReward(index));
                tile.Initialize();
                rewardsUI.Add(tile);
            }
            // Centring needs the total width, so this waits for the last tile. Three tiles 100
            // wide span 328 with their gaps and get centres at -114, 0 and 114.
            TileRow.Arrange(rewardsUI.Select(t => t.SceneObject).ToList());
        }
        if (buttonClaim != null)
        {
            buttonClaim.Interactable = false;
        }
        panelAvailableRewards?.SetActive(false);
        buttonCloseAvailable?.OnClick.AddListener(() =>
        {
            panelAvailableRewards?.SetActive(false);
            if (buttonClaim != null)
            {
                // Closing the choice claims nothing, so the button OnClaimClick locked must open
                // again; canClaim is still true and no new event would unlock it.
                buttonClaim.Interactable = true;
            }
        });
        buttonClaim?.OnClick.AddListener(OnClaimClick);
        buttonCloseReward?.OnClick.AddListener(() =>
        {
            panelAvailableRewards?.SetActive(false);
            panelReward?.SetActive(false);
        });
        buttonReset?.OnClick.AddListener(() =>
        {
            timedRewards.Reset();
            if (buttonClaim != null)
            {
                buttonClaim.Interactable = true;
            }
        });
        buttonReloadScene?.OnClick.AddListener(() => Game.Scenes.Reload());
    }

    /// <summary>
    /// Looks up the label and button by tag while their fields are empty, repeating each frame
    /// until found; references already set are left alone.
    /// </summary>
    protected override void Tick()
    {
        if (textInfo == null && Game.FindWithTag(Tags.RewardTimer)?.GetComponent<Text>() is { } label)
        {
            textInfo = label;
            Log("RewardTimer");
        }
        if (buttonClaim == null && Game.FindWithTag(Tags.RewardButton)?.GetComponent<Button>() is { } button)
        {
            buttonClaim = button;
            // BeforeFirstFrame had no button to wire, so the click is attached here, once.
            // Interactable stays as found, and the canClaim test in OnClaimClick turns away early
            // clicks.
            buttonClaim.OnClick.AddListener(OnClaimClick);
            Log("RewardButton");
        }
    }

    private void OnClaimClick()
    {
        if (timedRewards == null || !timedRewards.canClaim)
        {
            return;
        }
        if (buttonClaim != null)
        {
            // While the tiles are open canClaim remains true, so this lock is what stops further
            // clicks on the claim button.
            buttonClaim.Interactable = false;
        }
        int count = timedRewards.rewards.Count;
        if (count <= 1)
        {
            // An empty prize list also comes here: the claim pays 0 and restarts the countdown.
            timedRewards.ClaimReward(0);
        }
        else if (timedRewards.isRewardRandom)
        {
            timedRewards.ClaimReward(Game.Random.Next(count));
        }
        else
        {
            panelAvailableRewards?.SetActive(true);
        }
    }

    /// <summary>The click of the tile of prize <paramref name="index"/>.</summary>
    public void OnClickReward(int index)
    {
        panelAvailableRewards?.SetActive(false);
        timedRewards?.ClaimReward(index);
    }

    // The rules have paid and saved the prize; this shows it.
    private void ShowPrize(int index)
    {
        Reward? prize = timedRewards?.GetReward(index);
        // Opened before the null check, so an index without a prize still opens the pop-up, with
        // its text and picture unchanged.
        panelReward?.SetActive(true);
        if (prize == null)
        {
            return;
        }
        if (imageRewardMessage != null)
        {
            imageRewardMessage.Sprite = prize.sprite;
        }
        if (textReward != null)
        {
            // 50 with unit "coins" reads "You got 50 coins!"; an amount of 0 with unit "hat" reads
            // "You got hat!".
            textReward.Value = prize.reward >= 1
                ? string.Format(CultureInfo.InvariantCulture, "You got {0} {1}!", prize.reward, prize.unit)
                : string.Format(CultureInfo.InvariantCulture, "You got {0}!", prize.unit);
        }
    }

    /// <summary>
    /// Reached when the countdown ends, when a loaded one has already run out, or through Reset.
    /// </summary>
    private void OnCanClaim()
    {
        if (buttonClaim != null)
        {
            buttonClaim.Interactable = true;
            if (!buttonClaim.SceneObject.ActiveSelf)
            {
                buttonClaim.SceneObject.SetActive(true);
            }
        }
        if (textInfo != null)
        {
            textInfo.Value = "Reward Ready!";
        }
    }

    /// <summary>
    /// On an error the canvas stays hidden, as Created left it, and no countdown runs.
    /// </summary>
    private void OnInitialize(bool error)
    {
        if (error)
        {
            return;
        }
        canvas?.SetActive(true);
        StartRoutine(Countdown());
    }

    private IEnumerator<Wait> Countdown()
    {
        while (true)
        {
            timedRewards!.TickTimer();
            // TickTimer may raise OnCanClaim within this same pass; testing canClaim afterwards
            // keeps the time from overwriting "Reward Ready!".
            if (timedRewards.timer > TimeSpan.Zero && !timedRewards.canClaim && textInfo != null)
            {
                textInfo.Value = timedRewards.GetFormattedTime();
            }
            yield return Wait.NextFrame;
        }
    }
}
