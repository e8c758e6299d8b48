/*
 * Checks the share button and the rating bar in small scenes built by hand inside a headless game.
 * The share test installs a link, clicks the button and reads the clipboard and the label. The
 * rating test sets the slider, whose change listener calls FillValue, and then reads which of two
 * objects is active. Each case creates its own host, so clipboard and scene state do not carry
 * over.
 */
using Wildpath.Game.Ads;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Tests.Ads;

public class SharingTests
{
    [Theory]
    // the build's share link -> what reaches the clipboard (null: nothing), the label
    [InlineData("https://play.google.com/store/apps/details?id=com.wildpath.game", "Hi Guys Download This Game At https://play.google.com/store/apps/details?id=com.wildpath.game", "Link copied")]
    [InlineData("javascript:alert(1)", null, "")]
    [InlineData("http://example.org/plain", null, "")]
    public void Share_copies_the_subject_and_the_games_own_link(string link, string? copied, string label)
    {
        using var host = GameHost.Create();
        // The link must be installed before the scene loads, so that it is there when the share
        // component is created.
        Wildpath.Game.Platform.BuildFile.Use(host.Game, new Wildpath.Game.Platform.BuildValues { ShareLink = link });
        host.LoadScene("Share", () =>
        {
            var root = new SceneObject("Share");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            var button = new SceneObject("Button");
            button.AddComponent<RectTransform>();
            button.AddComponent<Image>();
            var share = root.AddComponent<share>();
            button.AddComponent<Button>().OnClick.AddListener(share.shareus);
            button.SetParent(root);
            var text = new SceneObject("Label");
            text.AddComponent<RectTransform>().AnchoredPosition = new System.Numerics.Vector2(0, 200);
            share.status = text.AddComponent<Text>();
            text.SetParent(root);
            return new[] { root };
        });
        host.ClickPath("Share/Button");
        // A refused link expects null, which also shows that no subject text was copied without
        // its link.
        Assert.Equal(copied, host.Game.Clipboard.Text);
        Assert.Equal(label, host.Game.FindComponent<share>()!.status!.Value);
    }

    /// <summary>
    /// The rows at 3.5 and 3 pin the border: exactly 3 still leads to the feedback form.
    /// </summary>
    [Theory]
    // the rating -> the rate button shows, the feedback form shows
    [InlineData(5f, true, false)]
    [InlineData(3.5f, true, false)]
    [InlineData(3f, false, true)]
    [InlineData(1f, false, true)]
    public void The_rating_bar_offers_the_store_above_3_and_the_form_otherwise(float rating, bool rate, bool form)
    {
        using var host = GameHost.Create();
        host.LoadScene("Rate", () =>
        {
            var root = new SceneObject("Rate");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            var bar = root.AddComponent<barManager>();
            var sliderObject = new SceneObject("Slider");
            sliderObject.AddComponent<RectTransform>();
            bar.slider = sliderObject.AddComponent<Slider>();
            // The range is set up front so that the ratings, up to 5, lie inside it.
            bar.slider.MinValue = 0;
            bar.slider.MaxValue = 5;
            // The listener drops the value it is passed, because FillValue takes no argument.
            bar.slider.OnValueChanged.AddListener(_ => bar.FillValue());
            sliderObject.SetParent(root);
            bar.RateusButton = new SceneObject("RateUs");
            bar.RateusButton.SetParent(root);
            bar.FeedBack = new SceneObject("Feedback");
            bar.FeedBack.SetParent(root);
            return new[] { root };
        });
        var bar = host.Game.FindComponent<barManager>()!;
        // No frame runs between this assignment and the checks, so the change has to take effect
        // within the assignment itself, through the listener.
        bar.slider!.Value = rating;
        Assert.Equal(rate, bar.RateusButton!.ActiveSelf);
        Assert.Equal(form, bar.FeedBack!.ActiveSelf);
    }
}
