/*
 * Passes contacts with its volume to one method, which picks a prompt by the touching object's tag
 * and switches it on during contact, off on leaving.
 */
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.Frontend.Shops;

/// <summary>Shows a purchase prompt while one of the three tagged objects stands in its volume.</summary>
public class carbuy : Component
{
    public SceneObject? car1buy;
    public Image? car2buy;
    public Image? car3buy;

    /// <summary>
    /// Repeats during contact, so a prompt hidden elsewhere comes back while the object stays
    /// inside.
    /// </summary>
    protected override void VolumeStayed(Collider other) => Prompt(other, true);

    protected override void VolumeLeft(Collider other) => Prompt(other, false);

    private void Prompt(Collider other, bool shown)
    {
        // An object with none of the three tags changes no prompt.
        string tag = other.SceneObject.Tag;
        if (tag == Tags.Car1)
        {
            car1buy?.SetActive(shown);
        }
        else if (tag == Tags.Car2)
        {
            car2buy?.SceneObject.SetActive(shown);
        }
        else if (tag == Tags.Car3)
        {
            car3buy?.SceneObject.SetActive(shown);
        }
    }
}
