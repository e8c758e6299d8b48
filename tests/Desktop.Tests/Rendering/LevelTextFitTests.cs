using System.Numerics;
using Wildpath.Desktop.Drawing;
using Wildpath.Desktop.Hosting;
using Wildpath.Game;
using Wildpath.Game.Frontend;
using Wildpath.Game.Mission;
using Wildpath.Runtime;
using Wildpath.Runtime.Hosting;
using Wildpath.Runtime.UI;

namespace Wildpath.Desktop.Tests.Rendering;

/// <summary>
/// Every level's intro, every objective and every failure reason fit their panels, measured with the
/// game's own typeface as the window lays them out, in the two window sizes players have most.
/// </summary>
[Collection(GameCollection.Name)]
public class LevelTextFitTests(LevelTextFitTests.Typeface typeface) : IClassFixture<LevelTextFitTests.Typeface>
{
    /// <summary>The typeface needs a window (its glyphs are a texture): one small window for every row.</summary>
    public sealed class Typeface : IDisposable
    {
        private readonly GameWindow? _window;
        private readonly FontLibrary? _fonts;

        public Typeface()
        {
            if (WindowRun.HasDisplay)
            {
                _window = new GameWindow(640, 360, vsync: false, antialiasing: false, fullscreen: false);
                _fonts = new FontLibrary();
                Text = new RichTextPainter(new TextPainter(_fonts));
            }
        }

        internal RichTextPainter? Text { get; }

        public void Dispose()
        {
            _fonts?.Dispose();
            _window?.Dispose();
        }
    }

    private static readonly string[] s_reasons =
    {
        FailReasons.TimeUp, FailReasons.Hurt, FailReasons.PetLost, FailReasons.Caught,
        FailReasons.RivalFirst, FailReasons.Trap, FailReasons.ThinIce, FailReasons.Dance,
    };

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Intros_objectives_and_failure_reasons_fit_their_panels(int width, int height)
    {
        RichTextPainter text = typeface.Text!;
        var misfits = new List<string>();

        for (int number = 1; number <= 10; number++)
        {
            using var host = new HeadlessHost(o => o.LogToFile = false, 1f / 30f, WildpathGame.Create);
            // Played as a player who turned the adverts off: one would stand over the panels.
            Game.Frontend.Settings.PlayerSettings.Of(host.Game).SetInterstitials(false);
            host.Game.Screen.SetSize(width, height);
            host.Game.Prefs.SetInt(SavedKeys.OpenLevel, number);
            host.Game.Prefs.SetInt(SavedKeys.Level, number);
            levelmanager.containerLength = 10;
            host.LoadScene("1");
            host.Frame();
            LevelManager level = host.Game.FindByPath($"Level {number}")!.GetComponent<LevelManager>()!;
            HUD_PopupManager hud = level.hudPopupManager!;

            // The intro, as it stands over the level before Start OK.
            Text intro = hud.LevelDescptionT!;
            Assert.True(host.RunUntil(() => hud.StartOKButton!.SceneObject.ActiveInHierarchy, 15), $"level {number}: Start OK never appeared");
            Check(text, intro, $"level {number} intro", misfits);

            // Each objective in the HUD's objective panel.
            host.ClickPath($"Level {number}/PopCanvas/StartOK");
            host.Frames(2);
            Text objective = hud.ObjectiveText!;
            ObjectiveManager objectives = level.objectiveManager!;
            for (int i = 0; i < objectives.getObjectivesCount(); i++)
            {
                objective.Value = objectives.getObjectiveDescription(i);
                host.Frame();
                Check(text, objective, $"level {number} objective {i + 1}", misfits);
            }

            // Every reason a level can be lost for, on the failure panel (the first level is enough: one panel for all).
            if (number == 1)
            {
                level.FailedBecause(FailReasons.TimeUp);
                Assert.True(host.RunUntil(() => hud.LevelFailPopup!.ActiveInHierarchy, GameManager.SuccessDelay + 3), "the failure panel never showed");
                Assert.True(hud.FailReasonText!.SceneObject.ActiveInHierarchy, $"the failure panel shows no reason ({hud.FailReasonText.SceneObject.Name} under {hud.FailReasonText.SceneObject.Parent?.Name})");
                host.Seconds(1);
                foreach (string reason in s_reasons)
                {
                    hud.FailReasonText!.Value = reason;
                    host.Frame();
                    Check(text, hud.FailReasonText, $"failure '{reason}'", misfits);
                }
            }
        }
        Assert.True(misfits.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", misfits));
    }

    // Laid out as the renderer lays it out: inside the text's rect (its margin already taken off), the
    // lines no wider and no taller than the room.
    private static void Check(RichTextPainter painter, Text text, string what, List<string> misfits)
    {
        ScreenRect room = text.TextRect;
        Assert.True(room.Width > 0 && room.Height > 0, $"{what}: the text has no room ({room})");
        Assert.False(string.IsNullOrWhiteSpace(text.PlainText), $"{what}: the text is empty");
        Vector2 size = painter.Measure(text.Runs, text.PixelsPerUnit, text.Wrap ? room.Width : float.PositiveInfinity);
        if (size.X > room.Width + 0.5f || size.Y > room.Height + 0.5f)
        {
            misfits.Add($"{what}: {size.X:F0}x{size.Y:F0} px in a room of {room.Width:F0}x{room.Height:F0} px: \"{text.PlainText.Replace("\n", " | ")}\"");
        }
    }
}
