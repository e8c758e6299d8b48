using System.Globalization;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend;

/// <summary>The loading screen: loads the level scene in the background and fills the bar with its progress.</summary>
public class LoadingBarScript : Component
{
    /// <summary>Scene decoration; never written.</summary>
    public Text? m_Text;

    /// <summary>A horizontally filled image.</summary>
    public Image? loadingbar;

    protected override void BeforeFirstFrame() => StartRoutine(LoadScene());

    /// <summary>Starts one more load of the level scene (for a button).</summary>
    public void LoadButton() => StartRoutine(LoadScene());

    private IEnumerator<Wait> LoadScene()
    {
        yield return Wait.NextFrame;
        var load = Game.Scenes.LoadAsync(SceneNames.Level);
        load.AllowActivation = true;
        Log("Pro :" + load.Progress.ToString(CultureInfo.InvariantCulture));
        // A failed load is already logged by the scene manager; the bar stays where it stopped.
        while (!load.IsDone && !load.Failed)
        {
            if (loadingbar != null)
            {
                loadingbar.FillAmount = load.Progress;
            }
            yield return Wait.NextFrame;
        }
    }
}
