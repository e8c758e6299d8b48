/*
 * Switches between five panels: every button method hands its number and log text to one shared
 * method, which sets all the assigned panels in a single pass.
 */
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Frontend.Outfits;

/// <summary>The selection screen's five panels: each button shows its own panel and hides the other four.</summary>
public class playerselection : Component
{
    public SceneObject? Panel1;
    public SceneObject? Panel2;
    public SceneObject? Panel3;
    public SceneObject? Panel4;
    public SceneObject? Panel5;

    public void panel1() => Show(1, "panel1 selected");

    public void panel2() => Show(2, "panel2 selected");

    public void panel3() => Show(3, "panel selected");

    public void panel4() => Show(4, "panel4 selected");

    public void panel5() => Show(5, "panel5 selected");

    private void Show(int shown, string line)
    {
        Log(line);
        SceneObject?[] panels = { Panel1, Panel2, Panel3, Panel4, Panel5 };
        for (int i = 0; i < panels.Length; i++)
        {
            // Panels count from 1 and the array from 0, so Show(2) activates index 1; an
            // unassigned panel is skipped.
            panels[i]?.SetActive(i + 1 == shown);
        }
    }
}
