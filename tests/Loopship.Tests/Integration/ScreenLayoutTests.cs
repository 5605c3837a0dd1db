using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Screens the loops and menus reach rarely or late, walked by the demos and their scripts (tools/demo) and measured
/// with the glyphs of the pack's fonts as the window lays them out: in each language no text is cut by the frame,
/// written over another, covered by a picture of its screen, run past the panel it starts on, laid half over a
/// plate's edge or across the edge of a band's solid part (see <see cref="DrawnLayoutAudit"/>).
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
    /// The crew page and the role page opened by their keys over the night's target choice of the own-room demo
    /// (tools/demo/room.input: Q and then E each open and close their page before a target is chosen): the target screen's
    /// name plates lie under the pages' bands, and none of their names or plates shows between the pages' portraits
    /// and rows, where a name would read as the person's beside it.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void The_pages_over_the_target_choice_hide_its_plates_within_their_band(DeviceLanguage language)
    {
        bool started = false;
        var audit = Walk(language, "room.input", 1300, app => started = started || Loopship.Game.Loop.NotebookDemo.TryStart(app, ownRoom: true),
            seeThrough: true);
        var missing = "SelectTgtScreen InfoScreen InfoRScreen".Split(' ').Where(n => !audit.Screens.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "not reached: " + string.Join(", ", missing) + "; seen: " + string.Join(", ", audit.Screens.Order()));
        Assert.True(audit.Count == 0, audit.Report());
    }

    /// <summary>
    /// The loop set-up of the loop's demo as it opens: the window's solid part runs along what the screen lays on it
    /// (its rows, their cursor and arrows, the texts), with no wide empty stretch of panel beside them on either side, on
    /// the desktop and the touch edition.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English, Edition.Desktop)]
    [InlineData(DeviceLanguage.Japanese, Edition.Desktop)]
    [InlineData(DeviceLanguage.ChineseSimplified, Edition.Desktop)]
    [InlineData(DeviceLanguage.English, Edition.Touch)]
    [InlineData(DeviceLanguage.Japanese, Edition.Touch)]
    [InlineData(DeviceLanguage.ChineseSimplified, Edition.Touch)]
    public void The_loop_set_up_window_keeps_to_the_rows_it_holds(DeviceLanguage language, Edition edition)
    {
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var s = new GameSession(1, language: language, measurer: measurer, edition: edition);
        var pictures = new PackPictures(PackPictures.LanguageOf(language));
        var audit = new DrawnLayoutAudit(measurer, pictures);
        bool started = false;
        int shown = 0;
        float? solidLeft = null, solidRight = null, left = null, right = null;
        s.Play.AutoForward = false;
        s.Play.Player = _ =>
        {
            started = started || Loopship.Game.Loop.LoopDemo.TryStart(s.App);
            var cmds = s.Host.LastFrame.Commands;
            int w = -1;
            for (int i = 0; i < cmds.Length && w < 0; i++)
                if (cmds[i].Kind == DrawKind.Image && cmds[i].Node?.Name == "setup_window" && cmds[i].Color.A >= 0.99f) w = i;
            if (w < 0 || ++shown < 30) return;
            var window = DrawnLayoutAudit.Rect(in cmds[w]);
            var pic = pictures.Get(cmds[w].Texture!);
            Assert.NotNull(pic);
            // The solid part along the window's middle row.
            var src = cmds[w].Source;
            int py = (int)(src.Y + src.Height * 0.5f);
            for (float x = window.X + 0.5f; x < window.Right; x += 1f)
            {
                int px = (int)(src.X + (x - window.X) / window.Width * src.Width);
                if (pic.Alpha[py * pic.Width + px] < 128) continue;
                solidLeft ??= x;
                solidRight = x;
            }
            left = right = null;
            for (int i = w + 1; i < cmds.Length; i++)
            {
                ref readonly var c = ref cmds[i];
                if (!ReferenceEquals(c.Layer, cmds[w].Layer) || c.Color.A < 0.5f || c.Kind == DrawKind.Rect) continue;
                var boxes = c.Kind == DrawKind.Text ? c.ShownText.IsWhiteSpace() ? [] : audit.LineBoxes(in c) : [DrawnLayoutAudit.Rect(in c)];
                foreach (var b in boxes)
                {
                    if (b.X < window.X || b.Right > window.Right || b.Y < window.Y || b.Bottom > window.Bottom) continue;
                    left = MathF.Min(left ?? b.X, b.X);
                    right = MathF.Max(right ?? b.Right, b.Right);
                }
            }
        };
        Assert.True(s.Play.RunUntil(() => shown >= 30, 1200), "the loop set-up is not up");
        Assert.True(solidLeft is not null && left is not null, "no solid window or nothing on it");
        const float Margin = 48f;
        Assert.True(left - solidLeft <= Margin && solidRight - right <= Margin,
            $"the window's solid part runs from {solidLeft:0} to {solidRight:0}, what lies on it from {left:0} to {right:0}");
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
            var first = Walk(language, "newgame.input", 1100, _ => { }, words: true, after: s => GameSession.CopyDirectory(s.Dir, saved), buttons: true);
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

    /// <summary>
    /// The normal ending's staff roll from its own stage (the final loop's morning taken over, so the roll starts at
    /// once): each crew member's line in the roll's message window, the data pages with their words, the credits page
    /// scrolled up over the white, the montage and the logo. No text is cut, written over another, run past its plate or
    /// laid across the edge of a band.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void The_end_roll_keeps_its_lines_pages_and_credits_clear(DeviceLanguage language)
    {
        var roll = Loopship.Game.Scenario.SceneDemo.Create("MainWithoutKlastScenario:roll", null, null, out var error);
        Assert.True(roll is not null, error);
        var credits = new HashSet<string>(StringComparer.Ordinal);
        var audit = Walk(language, null, 21800, app =>
        {
            roll.Frame(app);
            // the credits' four blocks, once the page holds their texts
            if (app.m_frontBuffer.TryGetValue(Loopship.Content.Story.MainWithoutKlastScenario.Page, out var page) && page is not null)
                foreach (var b in Loopship.Content.Story.MainWithoutKlastScenario.Credits)
                    if (page.m_textAreaMap.TryGetValue(b.Name, out var a) && a.strList.Count > 0) credits.Add(b.Name);
        }, words: true, scrolling: true, stallLimit: 3000); // the credits roll for 42 s, the script waiting
        Assert.True(audit.Screens.Contains("EndRollTextScreen"), "not reached; seen: " + string.Join(", ", audit.Screens.Order()));
        Assert.True(credits.Count == Loopship.Content.Story.MainWithoutKlastScenario.Credits.Length, "credits set: " + string.Join(", ", credits));
        Assert.True(audit.Count == 0, audit.Report());
    }

    /// <summary>
    /// The banners as scenes show them: the re-vote banner after a tied vote (the discussion banner), the notes banner
    /// of Wylo's first event (the news banner) and the place banner of the second tutorial loop's night. Their one
    /// line stands on the band, not across its edge.
    /// </summary>
    [Theory]
    [InlineData("RavudTohyogoScenario", "2,17,0", "scene.input", 480, "DiscussMesScreen", DeviceLanguage.English)]
    [InlineData("RavudTohyogoScenario", "2,17,0", "scene.input", 480, "DiscussMesScreen", DeviceLanguage.Japanese)]
    [InlineData("RavudTohyogoScenario", "2,17,0", "scene.input", 480, "DiscussMesScreen", DeviceLanguage.ChineseSimplified)]
    [InlineData("Wylo1Scenario", null, "scene.input", 1000, "InfoUpdateMesScreen", DeviceLanguage.English)]
    [InlineData("Wylo1Scenario", null, "scene.input", 1000, "InfoUpdateMesScreen", DeviceLanguage.Japanese)]
    [InlineData("Wylo1Scenario", null, "scene.input", 1000, "InfoUpdateMesScreen", DeviceLanguage.ChineseSimplified)]
    [InlineData("TutorialLoop2Scenario:night1", null, "tutorial1.input", 2600, "PlaceNameScreen", DeviceLanguage.English)]
    [InlineData("TutorialLoop2Scenario:night1", null, "tutorial1.input", 2600, "PlaceNameScreen", DeviceLanguage.Japanese)]
    [InlineData("TutorialLoop2Scenario:night1", null, "tutorial1.input", 2600, "PlaceNameScreen", DeviceLanguage.ChineseSimplified)]
    public void The_banners_scenes_show_keep_their_line_on_the_band(string stage, string? start, string input, int frames, string banner,
        DeviceLanguage language)
    {
        var scene = Loopship.Game.Scenario.SceneDemo.Create(stage, start, null, out var error);
        Assert.True(scene is not null, error);
        var audit = Walk(language, input, frames, app => scene.Frame(app), words: true);
        Assert.True(audit.Screens.Contains(banner), "not reached; seen: " + string.Join(", ", audit.Screens.Order()));
        Assert.True(audit.Count == 0, audit.Report());
    }

    /// <summary>
    /// Each banner opened over the title with every line it is given in play, in the language's own words: the
    /// discussion banner's two calls after a tie, every news banner of the scenes' sheets (the new special notes and
    /// the skills learned) and the place banner of every place. No line is cut by the frame, runs past the band or lies
    /// across its edge.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.ChineseSimplified)]
    public void Every_banner_line_stands_whole_on_its_band(DeviceLanguage language)
    {
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var s = new GameSession(1, language: language, measurer: measurer);
        int lang = PackPictures.LanguageOf(language);
        var audit = new DrawnLayoutAudit(measurer, new PackPictures(lang), lang) { Bands = true };
        string shown = "";
        s.Play.AutoForward = false;
        s.Play.Player = _ => audit.Look(s.Host.LastFrame, () => shown);
        var sp = s.App.m_scriptParser!;
        Assert.True(s.Play.RunUntil(() => s.App.m_frontBuffer.ContainsKey(0) && sp.scriptQueue.Count == 0, 1200), "the title is not up");
        sp.RemoveAllScreen();
        const uint layer = 45002;

        void Open(Setting.Screen kind, string? text, string what)
        {
            shown = what;
            sp.SetScreen(kind, layer, true);
            var screen = sp.m_sb[layer]!;
            if (text is not null) screen.SetText("mes", text, true, true);
            Assert.True(s.Play.RunUntil(() => screen is not Loopship.Screens.InGame.BannerScreen b || b.IsShown, 60), what + " not shown");
            s.Play.Run(60); // the place banner's rule sweeps in over 0.8 s
            sp.RemoveScreen(layer);
            s.Play.Run(2);
        }

        var rs = s.App.m_resourceManager;
        int tie = Loopship.Game.Rules.RavudTohyogoScenario.Sheet;
        foreach (int row in new[] { 5, 8 }) Open(Setting.Screen.s_DiscussMes, rs.GetScenarioBaseText(tie, row, -1), "discussion banner " + row);
        var news = NewsLines(lang);
        Assert.True(news.Count >= 30, news.Count + " news banner lines");
        foreach (var (where, line) in news) Open(Setting.Screen.s_InfoUpdateMes, line, "news banner " + where);
        var places = Setting.PlaceName;
        for (int p = 0; p < places.Length; p++)
        {
            if (string.IsNullOrEmpty(places[p])) continue;
            s.Gd.baseData.place = (byte)p;
            Open(Setting.Screen.s_PlaceName, null, "place banner " + places[p]);
        }
        Assert.True(audit.Screens.IsSupersetOf(["DiscussMesScreen", "InfoUpdateMesScreen", "PlaceNameScreen"]),
            "seen: " + string.Join(", ", audit.Screens.Order()));
        Assert.True(audit.Count == 0, audit.Report());
    }

    /// <summary>The news banners' lines of the scenes' sheets in a language (0 Japanese, 1 English, 2 Chinese), with the
    /// sheet and row they come from.</summary>
    private static List<(string Where, string Line)> NewsLines(int lang)
    {
        int column = lang switch { 0 => 2, 2 => 3, _ => 1 };
        var tables = Path.Combine(AssetPaths.FindAssetsDirectory()!, "text-src", "tables");
        var lines = new List<(string, string)>();
        foreach (var f in Directory.EnumerateFiles(tables, "*.tsv", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!Path.GetFileName(Path.GetDirectoryName(f)!).StartsWith("Entity_Scenario", StringComparison.Ordinal)) continue;
            foreach (var row in File.ReadLines(f))
            {
                var cells = row.Split('\t');
                if (cells.Length < 4 || !(cells[1].StartsWith("New special notes", StringComparison.Ordinal)
                                          || cells[1].StartsWith("New skill", StringComparison.Ordinal))) continue;
                lines.Add((Path.GetFileName(f) + ":" + cells[0], cells[column]));
            }
        }
        return lines;
    }

    /// <summary>Plays the demo's script in a session measured as the window measures, every frame audited (with
    /// <paramref name="words"/>, the words in the interface pictures too); the session plays over <paramref name="dir"/>
    /// when given, and <paramref name="after"/> sees it before it ends.</summary>
    private static DrawnLayoutAudit Walk(DeviceLanguage language, string? input, int frames, Action<Application> demo, bool words = false,
        string? dir = null, Action<GameSession>? after = null, bool contrast = false, bool buttons = false, int stallLimit = 600, bool scrolling = false,
        bool seeThrough = false)
    {
        var script = input is null ? null
            : InputScript.Parse(File.ReadAllText(Path.Combine(AssetPaths.FindAssetsDirectory()!, "..", "tools", "demo", input)));
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        using var s = new GameSession(1, dir: dir, language: language, script: script, measurer: measurer, stallLimit: stallLimit);
        int lang = PackPictures.LanguageOf(language);
        var audit = new DrawnLayoutAudit(measurer, new PackPictures(lang), words ? lang : null)
        {
            Contrast = contrast, Buttons = buttons, Bands = true, Scrolling = scrolling, SeeThrough = seeThrough,
        };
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
