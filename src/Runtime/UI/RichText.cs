/*
 * Scans the text once, collecting plain characters until a recognised tag changes the style, then
 * emits them as a run in the style that held until that tag. Bold and italic are depth counters
 * while colours and sizes are stacks, so closing an inner tag brings back the outer style. The
 * four are tracked apart, so tags of different kinds may overlap without nesting. A tag left open
 * lasts to the end of the text.
 */
using System.Globalization;
using System.Text;
using Wildpath.Runtime.Rendering;

namespace Wildpath.Runtime.UI;

/// <summary>
/// Splits text with the markup counters use into runs: &lt;b&gt;, &lt;i&gt;, &lt;color=#hex&gt; and &lt;size=n&gt;,
/// each closed by its end tag. Anything else, including an end tag with nothing open, is plain text.
/// </summary>
public static class RichText
{
    public static void Parse(string text, bool bold, bool italic, Color color, int fontSize, List<TextRun> runs)
    {
        runs.Clear();
        if (text.IndexOf('<') < 0)
        {
            // No markup: one run of the text as it stands, so a counter that changes each second costs nothing.
            if (text.Length > 0)
            {
                runs.Add(new TextRun(text, bold, italic, color, fontSize));
            }
            return;
        }
        var colors = new Stack<Color>();
        var sizes = new Stack<int>();
        int boldDepth = 0;
        int italicDepth = 0;
        var pending = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // Without a closing bracket IndexOf gives -1, and the bracket is kept as text.
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1);
                    // A dry run first: the pending text must be flushed in the old style before
                    // the tag changes any state, and only if the tag is valid.
                    if (TryApply(tag, ref boldDepth, ref italicDepth, colors, sizes, apply: false))
                    {
                        // The text so far keeps the style it was written in.
                        Flush();
                        TryApply(tag, ref boldDepth, ref italicDepth, colors, sizes, apply: true);
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Only one character is consumed, so a stray bracket doesn't swallow a later tag: in
            // "1 < 2 <b>x</b>" the first candidate " 2 <b" fails, yet "<b>" is still found.
            pending.Append(text[i]);
            i++;
        }
        Flush();

        void Flush()
        {
            // Adjacent tags such as "<b><i>" yield no empty run, so text made only of markup
            // leaves the list empty.
            if (pending.Length == 0)
            {
                return;
            }
            // The innermost open colour and size win over the caller's; bold and italic tags can
            // only add to the caller's style.
            runs.Add(new TextRun(pending.ToString(), bold || boldDepth > 0, italic || italicDepth > 0,
                colors.Count > 0 ? colors.Peek() : color, sizes.Count > 0 ? sizes.Peek() : fontSize));
            pending.Clear();
        }
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, false, false, Color.White, 14, runs);
        if (runs.Count == 1)
        {
            return runs[0].Text;
        }
        var sb = new StringBuilder();
        foreach (TextRun r in runs)
        {
            sb.Append(r.Text);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Tells whether the tag is valid in the current state, and changes that state only when apply
    /// is true. Names are case-sensitive.
    /// </summary>
    private static bool TryApply(string tag, ref int boldDepth, ref int italicDepth, Stack<Color> colors, Stack<int> sizes, bool apply)
    {
        switch (tag)
        {
            case "b":
                boldDepth += apply ? 1 : 0;
                return true;
            case "i":
                italicDepth += apply ? 1 : 0;
                return true;
            case "/b" when boldDepth > 0:
                boldDepth -= apply ? 1 : 0;
                return true;
            case "/i" when italicDepth > 0:
                italicDepth -= apply ? 1 : 0;
                return true;
            case "/color" when colors.Count > 0:
                if (apply)
                {
                    colors.Pop();
                }
                return true;
            case "/size" when sizes.Count > 0:
                if (apply)
                {
                    sizes.Pop();
                }
                return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            // An unreadable colour falls through to false, so the tag shows as text.
            if (Color.TryParseHex(tag[6..].Trim('"'), out Color c))
            {
                if (apply)
                {
                    colors.Push(c);
                }
                return true;
            }
        }
        else if (tag.StartsWith("size=", StringComparison.Ordinal)
            && int.TryParse(tag.AsSpan(5), NumberStyles.Integer, CultureInfo.InvariantCulture, out int size) && size > 0)
        {
            if (apply)
            {
                sizes.Push(size);
            }
            return true;
        }
        return false;
    }
}
