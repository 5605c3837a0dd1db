using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// A help page's Back, Prev and Next, at the keyboard (key hints written on Back's cap and beside Next) and with a
/// gamepad (no hints, Next further right), in every language: no click lands on a button's rectangle where nothing is
/// drawn for it, and no text runs past what it is written on (see <see cref="DrawnLayoutAudit"/>).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HelpPageButtonsClickTests
{
    [Theory]
    [InlineData(DeviceLanguage.English, false)]
    [InlineData(DeviceLanguage.Japanese, false)]
    [InlineData(DeviceLanguage.ChineseSimplified, false)]
    [InlineData(DeviceLanguage.English, true)]
    [InlineData(DeviceLanguage.Japanese, true)]
    [InlineData(DeviceLanguage.ChineseSimplified, true)]
    public void A_help_pages_buttons_take_their_clicks_on_what_they_draw(DeviceLanguage language, bool gamepad)
    {
        // The help (frame 640), its first topic, its second entry's page, then the next page.
        const string keys = "400 tap Escape\n480 tap Enter\n560 tap DownArrow\n580 tap DownArrow\n600 tap DownArrow\n640 tap Enter\n720 tap Enter\n"
                            + "760 tap DownArrow\n800 tap Enter\n900 tap DownArrow\n";
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var s = new GameSession(1, language: language, script: InputScript.Parse(keys), measurer: measurer, stallLimit: 3600, gamepad: gamepad);
        Assert.True(Loopship.Game.Loop.NotebookDemo.TryStart(s.App, normalEndingCleared: true));
        int lang = PackPictures.LanguageOf(language);
        var audit = new DrawnLayoutAudit(measurer, new PackPictures(lang))
        {
            Bands = true, ClickFit = true, HitTest = p => s.App.m_resourceManager.Scene.HitTest(p),
        };
        s.Play.AutoForward = false;
        int pageFrames = 0;
        s.Play.Player = _ =>
        {
            var help = s.App.m_frontBuffer.TryGetValue(Loopship.Screens.Menu.GameMenuScreen.PageLayer, out var open)
                ? open as Loopship.Screens.Menu.GameMenuHelpScreen : null;
            if (help is not { selectLvl: 2, selectState: 0 }) return;
            pageFrames++;
            audit.Look(s.Host.LastFrame, () => $"frame {s.Host.Host.FrameCount}");
        };
        s.Play.RunUntil(() => false, 980);
        Assert.True(pageFrames > 60, pageFrames + " frames of a help page");
        Assert.True(audit.Count == 0, audit.Report());
    }
}
