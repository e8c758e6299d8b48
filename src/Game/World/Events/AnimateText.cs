using Wildpath.Runtime.Input;
using Wildpath.Runtime.Routines;
using Wildpath.Runtime.Scenes;
using Wildpath.Runtime.UI;

namespace Wildpath.Game.World.Events;

/// <summary>
/// Types a dialogue line onto its text label one character at a time, in real time (so it goes on
/// while the world is frozen). "e", Return, Fire1 or Jump shows the whole line, and then finishes
/// the dialogue.
/// </summary>
public class AnimateText : Component
{
    public EventSetting? source;
    public Text? textUI;
    /// <summary>Real seconds since the last character.</summary>
    public float wait;
    public float delay = 0.05f;
    public bool begin;
    public string wordComplete = "";
    public string showText = "";
    public int i;

    // The key that opened the line does not also skip it.
    private long _startedFrame = -1;

    protected override void BeforeFirstFrame()
    {
        textUI ??= GetComponent<Text>();
        begin = true;
    }

    public void StartAnimate(string strComplete)
    {
        textUI ??= GetComponent<Text>();
        i = 0;
        showText = "";
        wordComplete = strComplete ?? "";
        begin = true;
        _startedFrame = Clock.FrameCount;
    }

    protected override void Tick()
    {
        if (textUI == null)
        {
            return;
        }
        InputSystem input = Game.Input;
        if (_startedFrame != Clock.FrameCount
            && (input.GetKeyDown(Key.E) || input.GetKeyDown(Key.Return) || input.GetButtonDown("Fire1") || input.GetButtonDown("Jump")))
        {
            DoneText();
        }
        if (!begin)
        {
            return;
        }
        if (wait < delay)
        {
            wait += Clock.RealDelta;
        }
        else
        {
            if (wordComplete.Length > 0 && i < wordComplete.Length)
            {
                showText += wordComplete[i];
                i++;
            }
            wait = 0f;
            if (i >= wordComplete.Length)
            {
                begin = false;
            }
        }
        textUI.Value = showText;
    }

    /// <summary>Shows the whole line while typing; once it is whole, finishes the dialogue.</summary>
    public void DoneText()
    {
        if (begin)
        {
            showText = wordComplete;
            i = wordComplete.Length;
            begin = false;
            if (textUI != null)
            {
                textUI.Value = showText;
            }
            return;
        }
        source?.FinishDialogue();
    }

    public void Baga() => StartRoutine(DelayNextPage());

    public IEnumerator<Wait> DelayNextPage()
    {
        Clock.Scale = 1f;
        yield return Wait.Seconds(1.5);
        begin = false;
    }
}
