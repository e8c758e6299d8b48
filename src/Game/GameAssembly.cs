namespace Wildpath.Game;

/// <summary>Marks the game's assembly, where the content files find component types by name.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
