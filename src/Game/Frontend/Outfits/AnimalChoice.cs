using Wildpath.Game.Assets.Animals;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Outfits;

/// <summary>
/// The male and female buttons of the selection screen: the choice is saved ("Player" 1 or 2), so the
/// levels play it, and the stage shows the chosen animal in place of the other.
/// </summary>
public class AnimalChoice : Component
{
    public SceneObject? Male;
    public SceneObject? Female;
    /// <summary>The selection screen's panels: panel 1 dresses the male, panel 2 the female.</summary>
    public playerselection? Panels;

    /// <summary>The screen opens on the outfits of the animal chosen before.</summary>
    protected override void BeforeFirstFrame() => ShowPanel(ChosenAnimal.Of(Game));

    public void ChooseMale() => Choose(AnimalGender.Male);

    public void ChooseFemale() => Choose(AnimalGender.Female);

    private void Choose(AnimalGender gender)
    {
        ChosenAnimal.Choose(Game, gender);
        Male?.SetActive(gender == AnimalGender.Male);
        Female?.SetActive(gender == AnimalGender.Female);
        ShowPanel(gender);
    }

    private void ShowPanel(AnimalGender gender)
    {
        if (gender == AnimalGender.Male)
        {
            Panels?.panel1();
        }
        else
        {
            Panels?.panel2();
        }
    }
}
