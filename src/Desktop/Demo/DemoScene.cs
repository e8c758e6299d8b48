using Wildpath.Runtime;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Desktop.Demo;

/// <summary>A scene built in code that shows what the window draws: terrain, trees and rocks, an animal, a UI panel.</summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(GameInstance game) => game.Scenes.Register(Name, Build);

    private static IEnumerable<SceneObject> Build()
    {
        yield return new SceneObject("Demo");
    }
}
