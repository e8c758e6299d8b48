using Wildpath.Runtime.Audio;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Audio;

/// <summary>Gives the button on its object a click sound.</summary>
public class UIClickSound : Component
{
    public AudioClip? UIsound;

    protected override void BeforeFirstFrame() => GetComponent<Button>()?.OnClick.AddListener(PlayUIsound);

    public void PlayUIsound() => Game.SoundBoard.PlayUiSound(UIsound);
}
