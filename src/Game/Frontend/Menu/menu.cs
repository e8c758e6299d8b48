using Wildpath.Runtime.Routines;
using Wildpath.Game.Platform;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Menu;

/// <summary>
/// The main menu's buttons: play (through an interstitial advert to level selection), the store links,
/// and the exit prompt, which the back button (Escape) also opens.
/// </summary>
public class menu : Component
{
    public const float ExitCloseDelay = 1f;

    /// <summary>The exit confirmation pop-up.</summary>
    public SceneObject? exitpopup;
    /// <summary>The interstitial advert; it answers "ShowAd". Optional: without one Play goes straight on.</summary>
    public Component? intad;

    protected override void BeforeFirstFrame()
    {
        // A level may have been left slowed behind its failure panel.
        Clock.Scale = 1f;
    }

    protected override void Tick()
    {
        if (Game.Input.GetKeyDown("escape"))
        {
            exit();
        }
    }

    public void play()
    {
        if (intad != null && !intad.IsDestroyed)
        {
            intad.SceneObject.SendMessage("ShowAd");
        }
        Game.Scenes.Load(SceneNames.LevelSelection);
    }

    public void rateus() => Game.Addresses.Open(BuildSettings.Of(Game).StorePageAddress);

    public void moreGames() => Game.Addresses.Open(BuildSettings.Of(Game).DeveloperPageAddress);

    public void exit() => exitpopup?.SetActive(true);

    public void exityes() => Game.Quit();

    public void exitno() => StartRoutine(closeexit());

    public IEnumerator<Wait> closeexit()
    {
        yield return Wait.Seconds(ExitCloseDelay);
        exitpopup?.SetActive(false);
    }
}
