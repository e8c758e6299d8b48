using Wildpath.Game.Assets.Animals;
using Wildpath.Game.World;
using Wildpath.Runtime;

namespace Wildpath.Game.Frontend.Outfits;

/// <summary>
/// Which of the two animals the player plays: the saved "Player", 1 the male and anything else the
/// female (a fresh installation has none, so the menu and the levels show the female alike).
/// </summary>
public static class ChosenAnimal
{
    public const int MaleId = 1;
    public const int FemaleId = 2;

    public static AnimalGender Of(GameInstance game) =>
        game.Prefs.GetInt(SavedKeys.Animal) == MaleId ? AnimalGender.Male : AnimalGender.Female;

    public static int IdOf(AnimalGender gender) => gender == AnimalGender.Male ? MaleId : FemaleId;

    /// <summary>Saves the choice and lets the world's conditions know who plays.</summary>
    public static void Choose(GameInstance game, AnimalGender gender)
    {
        game.Prefs.SetInt(SavedKeys.Animal, IdOf(gender));
        GlobalConditionC.playerId = IdOf(gender);
    }
}
