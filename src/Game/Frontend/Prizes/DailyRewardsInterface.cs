/*
 * Draws the state kept by DailyRewards and passes the player's clicks back to it; the claim rules
 * and the saving stay there. Listeners are attached on enabling, tiles and buttons are set up
 * before the first frame, and the clock's ready event then opens the panel and starts a per-frame
 * countdown. Claims, debug steps and the end of the countdown all lead to UpdateUI, which has the
 * rules re-evaluated and redraws from availableReward and lastReward. The readyToClaim flag links
 * the two halves: while it is true the countdown rests.
 */
using System.Globalization;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.Templates;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Prizes;

/// <summary>
/// The daily-prize panel: a tile per day, the claim button, the countdown to the next day and the
/// prize pop-up. It stays hidden until the prize clock is ready, and for the whole run when the clock
/// could not start. On the same object as its <see cref="DailyRewards"/>.
/// </summary>
public class DailyRewardsInterface : Component
{
    public SceneObject? canvas;
    public Template? dailyRewardPrefab;
    public bool isDebug;
    public SceneObject? panelDebug;
    public Button? buttonAdvanceDay;
    public Button? buttonAdvanceHour;
    public Button? buttonReset;
    public Button? buttonReloadScene;
    public SceneObject? panelReward;
    public Text? textReward;
    public Button? buttonCloseReward;
    public Image? imageReward;
    public Button? buttonClaim;
    public Button? buttonClose;
    public Button? buttonCloseWindow;
    public Text? textTimeDue;
    public SceneObject? dailyRewardsGroup;
    public ScrollRect? scrollRect;
    public bool readyToClaim;
    public List<DailyRewardUI> dailyRewardsUI = new();
    public DailyRewards? dailyRewards;

    /// <summary>
    /// Kept in fields because RemoveListener must be given the same delegate that was added; a
    /// lambda written again there would be a different one.
    /// </summary>
    private Action<(bool error, string message)>? _onInitialize;
    private Action<int>? _onClaimPrize;

    protected override void Created()
    {
        canvas?.SetActive(false);
        dailyRewards = GetComponent<DailyRewards>();
    }

    protected override void BecameEnabled()
    {
        if (dailyRewards == null)
        {
            return;
        }
        _onInitialize ??= r => OnInitialize(r.error);
        _onClaimPrize ??= OnClaimPrize;
        dailyRewards.onInitialize.AddListener(_onInitialize);
        dailyRewards.onClaimPrize.AddListener(_onClaimPrize);
    }

    protected override void BecameDisabled()
    {
        if (dailyRewards != null && _onInitialize != null && _onClaimPrize != null)
        {
            dailyRewards.onInitialize.RemoveListener(_onInitialize);
            dailyRewards.onClaimPrize.RemoveListener(_onClaimPrize);
        }
    }

    protected override void BeforeFirstFrame()
    {
        if (dailyRewards == null)
        {
            LogWarning($"{Name}: no DailyRewards on the same object; the daily panel stays hidden.");
            return;
        }
        // Days run from 1 to the length of the series, matching GetReward. Without a tile template
        // the loop adds nothing, and the buttons below still work.
        for (int d = 1; d <= dailyRewards.rewards.Count && dailyRewardPrefab != null; d++)
        {
            SceneObject tileObject = Spawn(dailyRewardPrefab);
            if (dailyRewardsGroup != null)
            {
                tileObject.SetParent(dailyRewardsGroup, keepWorldPosition: false);
            }
            tileObject.Name = "Day" + d.ToString(CultureInfo.InvariantCulture);
            DailyRewardUI? tile = tileObject.GetComponent<DailyRewardUI>();
            if (tile == null)
            {
                continue;
            }
            tile.day = d;
            tile.reward = dailyRewards.GetReward(d) ?? new Reward();
            tile.Initialize();
            dailyRewardsUI.Add(tile);
        }
        TileRow.Arrange(dailyRewardsUI.Select(t => t.SceneObject).ToList());
        // The test buttons are for developers: the content's switch and the developer setting both.
        panelDebug?.SetActive(isDebug && Platform.BuildFile.Of(Game).DeveloperTime);
        buttonClose?.SceneObject.SetActive(false);
        buttonClaim?.OnClick.AddListener(OnClaimClick);
        buttonCloseReward?.OnClick.AddListener(OnCloseReward);
        buttonClose?.OnClick.AddListener(HideWindow);
        buttonCloseWindow?.OnClick.AddListener(HideWindow);
        buttonAdvanceDay?.OnClick.AddListener(() => AdvanceDebugTime(TimeSpan.FromDays(1)));
        buttonAdvanceHour?.OnClick.AddListener(() => AdvanceDebugTime(TimeSpan.FromHours(1)));
        buttonReset?.OnClick.AddListener(OnDebugReset);
        buttonReloadScene?.OnClick.AddListener(() => Game.Scenes.Reload());
        // Until the clock is ready this draws every tile as not yet available and hides the claim
        // button; if it is ready already, the new tiles get their real states here.
        UpdateUI();
    }

    /// <summary>Tile states, the claim or close button and the status line from the rules.</summary>
    public void UpdateUI()
    {
        if (dailyRewards == null)
        {
            return;
        }
        if (dailyRewards.isInitialized)
        {
            // Reloads lastReward and works out availableReward from the clock, so the tiles below
            // never use figures from before a claim or a debug step.
            dailyRewards.CheckRewards();
        }
        bool available = dailyRewards.isInitialized && dailyRewards.availableReward > 0;
        foreach (DailyRewardUI tile in dailyRewardsUI)
        {
            // The available day is tested first, since it also lies above lastReward. With
            // lastReward 3 and availableReward 4, tiles 1 to 3 are claimed, 4 can be claimed and 5
            // onwards wait. After that claim the values are 4 and 0, so tile 4 turns claimed and
            // none is available.
            tile.state = tile.day == dailyRewards.availableReward ? DailyRewardState.UNCLAIMED_AVAILABLE
                : tile.day > dailyRewards.lastReward ? DailyRewardState.UNCLAIMED_UNAVAILABLE
                : DailyRewardState.CLAIMED;
            tile.Refresh();
        }
        buttonClaim?.SceneObject.SetActive(available);
        buttonClose?.SceneObject.SetActive(!available);
        if (available)
        {
            SnapToReward();
            if (textTimeDue != null)
            {
                textTimeDue.Value = "You can claim your reward!";
            }
        }
        readyToClaim = available;
    }

    private void OnInitialize(bool error)
    {
        if (error || dailyRewards == null)
        {
            return;
        }
        // Must come before the test below, which reads the readyToClaim set here. With keepOpen
        // off, the panel opens only when a prize is waiting.
        UpdateUI();
        if (dailyRewards.keepOpen || readyToClaim)
        {
            canvas?.SetActive(true);
        }
        Game.FindWithTag(Tags.UIManager)?.SendMessage("ShowDailyReward");
        SnapToReward();
        CheckTimeDifference();
        StartRoutine(TickTime());
    }

    private IEnumerator<Wait> TickTime()
    {
        // Runs every frame with no end of its own. The null-forgiving mark relies on OnInitialize
        // having checked dailyRewards before starting the routine.
        while (true)
        {
            dailyRewards!.TickTime();
            CheckTimeDifference();
            yield return Wait.NextFrame;
        }
    }

    private void CheckTimeDifference()
    {
        if (readyToClaim || dailyRewards == null)
        {
            return;
        }
        TimeSpan left = dailyRewards.GetTimeDifference();
        if (left.TotalSeconds > 0)
        {
            if (textTimeDue != null)
            {
                textTimeDue.Value = string.Format(CultureInfo.InvariantCulture, "Come back in {0} for your next reward", DailyRewardsCore<DailyRewards>.GetFormattedTime(left));
            }
        }
        else
        {
            // Provisional: UpdateUI overwrites the flag with the rules' own answer. Zero time left
            // means at least 24 hours since the claim, which CheckRewards counts as one day or
            // more, so a prize opens.
            readyToClaim = true;
            UpdateUI();
            SnapToReward();
        }
    }

    private void OnClaimClick()
    {
        dailyRewards?.ClaimPrize();
        // ClaimPrize has already re-run the rules, whether it paid or refused; UpdateUI then swaps
        // the claim button for the close button and the countdown resumes.
        readyToClaim = false;
        UpdateUI();
    }

    // The rules have saved the prize (the "reward" key with it); this only shows it.
    private void OnClaimPrize(int day)
    {
        Reward? prize = dailyRewards?.GetReward(day);
        if (prize == null)
        {
            return;
        }
        panelReward?.SetActive(true);
        if (imageReward != null)
        {
            imageReward.Sprite = prize.sprite;
        }
        if (textReward != null)
        {
            // A prize with an amount below 1 is named by its unit alone, as on its tile.
            textReward.Value = prize.reward >= 1
                ? string.Format(CultureInfo.InvariantCulture, "You got {0} {1}!", prize.reward, prize.unit)
                : string.Format(CultureInfo.InvariantCulture, "You got {0}!", prize.unit);
        }
    }

    private void OnCloseReward()
    {
        panelReward?.SetActive(false);
        // Without keepOpen the whole panel closes together with the pop-up.
        canvas?.SetActive(dailyRewards?.keepOpen ?? false);
    }

    private void HideWindow()
    {
        SceneObject? manager = Game.FindWithTag(Tags.UIManager);
        if (manager != null)
        {
            manager.SendMessage("HideDailyReward");
        }
        else
        {
            // No menu to slide it out (a test scene): just close it.
            canvas?.SetActive(false);
        }
    }

    private void AdvanceDebugTime(TimeSpan by)
    {
        if (dailyRewards == null)
        {
            return;
        }
        // Shifts the rules' clock without saving; the offset is stored with the next claim. After
        // a claim, one day's step opens the next prize, while two steps with no claim between them
        // count as a missed day and restart at day 1.
        dailyRewards.debugTime += by;
        UpdateUI();
    }

    private void OnDebugReset()
    {
        if (dailyRewards == null)
        {
            return;
        }
        dailyRewards.Reset();
        dailyRewards.debugTime = TimeSpan.Zero;
        // CheckRewards leaves this field alone when no claim time is saved, so the old time has to
        // be cleared by hand.
        dailyRewards.lastRewardTime = DateTime.MinValue;
        readyToClaim = false;
        UpdateUI();
    }

    // Brings the next tile to be claimed into view.
    private void SnapToReward()
    {
        if (scrollRect?.Content == null || dailyRewardsUI.Count == 0 || dailyRewards == null)
        {
            return;
        }
        Game.GetSystem<CanvasSystem>().Refresh();
        // Tiles count from 0, so lastReward 3 picks the tile of day 4; after the last day the
        // clamp stays on the final tile.
        int index = Math.Clamp(dailyRewards.lastReward, 0, dailyRewardsUI.Count - 1);
        int children = scrollRect.Content.SceneObject.ChildCount;
        if (children > 0)
        {
            // The cast keeps the fraction: sibling 3 of 7 children gives about 0.43, where
            // whole-number division would give 0.
            scrollRect.VerticalNormalizedPosition = dailyRewardsUI[index].SceneObject.SiblingIndex / (float)children;
        }
    }
}
