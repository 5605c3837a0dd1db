using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Screens the loops and menus reach rarely or late, walked by the demos and their scripts (tools/demo) and measured
/// with the glyphs of the pack's fonts as the window lays them out: in each language no text is cut by the frame,
/// written over another, covered by a picture of its screen, run past the panel it starts on or laid half over a
/// plate's edge (see <see cref="DrawnLayoutAudit"/>).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// The vote grid of the discussion's scene demo from its vote call (the computer's votes written under each
    /// voter's name on the name plates, the counts beside them).
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void The_vote_grid_keeps_each_vote_line_on_its_voters_plate(DeviceLanguage language)
    {
        var scene = Loopship.Game.Scenario.SceneDemo.Create("RavudNormalScenario", "2,8,5", null, out var error);
        Assert.True(scene is not null, error);
        var audit = Walk(language, "scene.input", 700, app => scene.Frame(app), words: true);
        Assert.True(audit.Screens.Contains("VoteScreen"), "not reached; seen: " + string.Join(", ", audit.Screens.Order()));
        Assert.True(audit.Count == 0, audit.Report());
    }

    /// <summary>
    /// The gallery's demo (tools/demo/gallery.input: the strip of fourteen memories with its scroll bar, the viewer
    /// with its overlays, a wide scene panned, the bar hidden and shown) and the loop's demo (tools/demo/loop.input: a
    /// whole loop of nine by keys, with the move map, a visit, the night's role result, the loop result and the next
    /// set-up).
    /// </summary>
    [Theory]
    [InlineData("gallery", DeviceLanguage.English, "GalleryScreen viewer")]
    [InlineData("gallery", DeviceLanguage.Japanese, "GalleryScreen viewer")]
    [InlineData("gallery", DeviceLanguage.ChineseSimplified, "GalleryScreen viewer")]
    [InlineData("loop", DeviceLanguage.English, "Move2Screen PlaceNameScreen VoteScreen ResultScreen MakeLoopScreen")]
    [InlineData("loop", DeviceLanguage.Japanese, "Move2Screen PlaceNameScreen VoteScreen ResultScreen MakeLoopScreen")]
    [InlineData("loop", DeviceLanguage.ChineseSimplified, "Move2Screen PlaceNameScreen VoteScreen ResultScreen MakeLoopScreen")]
    public void The_demos_screens_write_no_text_over_another_or_past_its_plate(string demo, DeviceLanguage language, string screens)
    {
        var gallery = new Loopship.Game.Loop.GalleryDemo();
        bool started = false, viewed = false;
        var audit = demo == "gallery"
            ? Walk(language, "gallery.input", 880, words: true, demo: app =>
            {
                gallery.Frame(app);
                viewed |= app.m_frontBuffer.TryGetValue(Loopship.Screens.Notebook.GalleryScreen.Layer, out var g)
                          && g is Loopship.Screens.Notebook.GalleryScreen { selectMemory: >= 0 };
            })
            : Walk(language, "loop.input", 14400, app => started = started || Loopship.Game.Loop.LoopDemo.TryStart(app), words: true);
        if (viewed) audit.Screens.Add("viewer");
        var missing = screens.Split(' ').Where(n => !audit.Screens.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "not reached: " + string.Join(", ", missing) + "; seen: " + string.Join(", ", audit.Screens.Order()));
        Assert.True(audit.Count == 0, audit.Report());
    }

    /// <summary>
    /// The own-room demo (tools/demo/room.input): the room's menu, the raise panel with points bought and given back,
    /// the skill list opened from the room, then the night's target choice with the info screen opened over it. Beside
    /// the rules above, no text is written over the words the panels' pictures carry (the status panel's "Lv", "Exp",
    /// the ability names), and each text stands out from the picture it is written on (the move map's description).
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void The_own_room_raise_panel_and_target_choice_keep_their_texts_clear(DeviceLanguage language)
    {
        bool started = false;
        var audit = Walk(language, "room.input", 1500, app => started = started || Loopship.Game.Loop.NotebookDemo.TryStart(app, ownRoom: true),
            words: true, contrast: true, buttons: true);
        var missing = "MyRoomScreen GameMenuSkillScreen SelectTgtScreen InfoScreen".Split(' ').Where(n => !audit.Screens.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "not reached: " + string.Join(", ", missing) + "; seen: " + string.Join(", ", audit.Screens.Order()));
        Assert.True(audit.Count == 0, audit.Report());
    }

    /// <summary>
    /// The title side by keys (tools/demo/newgame.input: the slot screen, the set-up form and its windows, the
    /// confirmation, the first start), then over the game it saved tools/demo/continue.input (the continue screen with
    /// the slot, the overwrite question, the credits page), the words of the pictures read as well; the set-up's values
    /// keep clear of their minus and plus buttons.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void The_title_side_slots_and_credits_keep_their_texts_clear(DeviceLanguage language)
    {
        var saved = Path.Combine(Path.GetTempPath(), "loopship-title-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = Walk(language, "newgame.input", 1100, _ => { }, words: true, after: s => CopyDirectory(s.Dir, saved), buttons: true);
            var then = Walk(language, "continue.input", 900, _ => { }, words: true, dir: saved);
            var seen = new HashSet<string>(first.Screens.Concat(then.Screens));
            var missing = "CreateSlotScreen PellSetScreen LoadSlotScreen CreditScreen".Split(' ').Where(n => !seen.Contains(n)).ToList();
            Assert.True(missing.Count == 0, "not reached: " + string.Join(", ", missing) + "; seen: " + string.Join(", ", seen.Order()));
            Assert.True(first.Count + then.Count == 0, first.Report() + then.Report());
        }
        finally
        {
            if (Directory.Exists(saved)) Directory.Delete(saved, true);
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)), true);
    }

    /// <summary>Plays the demo's script in a session measured as the window measures, every frame audited (with
    /// <paramref name="words"/>, the words in the interface pictures too); the session plays over <paramref name="dir"/>
    /// when given, and <paramref name="after"/> sees it before it ends.</summary>
    private static DrawnLayoutAudit Walk(DeviceLanguage language, string input, int frames, Action<Application> demo, bool words = false,
        string? dir = null, Action<GameSession>? after = null, bool contrast = false, bool buttons = false)
    {
        var path = Path.Combine(AssetPaths.FindAssetsDirectory()!, "..", "tools", "demo", input);
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var s = new GameSession(1, dir: dir, language: language, script: InputScript.Parse(File.ReadAllText(path)), measurer: measurer);
        int lang = PackPictures.LanguageOf(language);
        var audit = new DrawnLayoutAudit(measurer, new PackPictures(lang), words ? lang : null) { Contrast = contrast, Buttons = buttons };
        s.Play.AutoForward = false;
        s.Play.Player = _ =>
        {
            demo(s.App);
            audit.Look(s.Host.LastFrame, () => $"frame {s.Host.Host.FrameCount}");
        };
        s.Play.RunUntil(() => false, frames);
        after?.Invoke(s);
        return audit;
    }
}
