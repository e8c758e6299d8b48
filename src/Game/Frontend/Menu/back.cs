using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Menu;

/// <summary>A back button: shows the screen to return to and hides up to five panels.</summary>
public class back : Component
{
    public SceneObject? Back1;
    public SceneObject? Panel1;
    public SceneObject? Panel2;
    public SceneObject? Panel3;
    public SceneObject? Panel4;
    public SceneObject? Panel5;

    public void back1()
    {
        Log("panel selected");
        Back1?.SetActive(true);
        Panel1?.SetActive(false);
        Panel2?.SetActive(false);
        Panel3?.SetActive(false);
        Panel4?.SetActive(false);
        Panel5?.SetActive(false);
    }
}
