using Loopship.Content.Story;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;
using TextArea = Loopship.Core.TextArea;
using M = Loopship.Content.Story.MainWithoutKlastScenario;

namespace Loopship.Tests.Content.Story;

/// <summary>
/// The normal ending through the scene fixture from the final loop's morning to the title, straight and reloaded at
/// the morning's autosave, the scripted player tapping the skip input all along: the farewells at their marks on their
/// exact frames, their lines, plates and pages, the credits, the montage's cuts, and the ending's records, save and
/// return to the title.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MainWithoutKlastEndingTests : IDisposable
{
    private const string Class = nameof(MainWithoutKlastScenario);
    private const int Sid = 138;

    /// <summary>The stall watch's own limit: the credits' scroll holds every layer and the queue for 42 seconds.</summary>
    private const int Long = Loopship.Game.Scenario.StallWatch.DefaultLimit;
    private readonly int _language = Setting.language;

    public void Dispose() => Setting.language = _language;

    /// <summary>What the frames of one run showed, observation by observation (each before a frame, after the one before).</summary>
    private sealed class Roll
    {
        public readonly List<float> Times = new();
        /// <summary>Each new fade of the still (layer 61), by observation.</summary>
        public readonly List<int> StillFades = new();
        /// <summary>
        /// Each time the line window went: observation, the plate and the line it showed, whether a portrait stood and
        /// the expressions shown over it (none for the plain face).
        /// </summary>
        public readonly List<(int At, string Plate, string Line, bool Portrait, int[] Faces)> Windows = new();
        /// <summary>Each page text as it came: observation, text, and its area's layout.</summary>
        public readonly List<(int At, string Text, int Length, int Lines, float X)> Pages = new();
        /// <summary>Each expression fade (layer 30 during a farewell): observation and whether the line was still typing.</summary>
        public readonly List<(int At, bool Typing)> Changes = new();
        /// <summary>The montage: observation at which each layer became the top picture.</summary>
        public readonly Dictionary<uint, int> Cuts = new();
        public readonly Dictionary<uint, bool> CutEffect = new();
        public int LogoShown = -1, TitleShown = -1;
        public string Trace = "";

        /// <summary>
        /// Whether a mark was met on its exact frame (the observation's, lag frames before): the first frame since the
        /// timer started on which the true time of that many fixed frames, tested as the marks are, has reached it.
        /// </summary>
        public bool MetAt(double seconds, int at, int lag)
        {
            int start = Times.FindIndex(t => t > 0f);
            return start > 0 && at - lag - start + 1 == ExactFrame(seconds);
        }

        private static int ExactFrame(double seconds)
        {
            float mark = SceneKit.Micros(seconds);
            double dt = Loopship.Core.Platform.Headless.HeadlessHost.FixedDeltaTime;
            int n = 0;
            while ((float)(n * dt) * 1000f * 1000f < mark) n++;
            return n;
        }
    }

    private static Roll Record(SceneFixture f)
    {
        var roll = new Roll();
        var sc = (M)Data.Scenario[Sid];
        object? lastFade = null;
        bool hadWindow = false, hadChange = false;
        string plate = "", line = "";
        bool portrait = false;
        int[] faces = [];
        string lastPage = "";
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = n =>
        {
            inner?.Invoke(n);
            int at = roll.Times.Count;
            roll.Times.Add(sc.time);
            var sb = Data.sp.m_sb;
            if (!sc.isRun) return;
            if (sb.TryGetValue(M.StillFade, out var fade) && fade is not null && !ReferenceEquals(fade, lastFade))
                roll.StillFades.Add(at);
            lastFade = sb.TryGetValue(M.StillFade, out var f61) ? f61 : null;
            bool window = sb.TryGetValue(M.LineWindow, out var w) && w is not null;
            if (window)
            {
                plate = string.Concat(w!.m_textAreaMap["mainname"].strList);
                line = string.Concat(w.m_textAreaMap[SceneKit.WindowText].strList);
                portrait = sb.TryGetValue(SceneKit.Portraits, out var p) && p is not null
                           && p.m_spriteMap.Values.Any(s => s.GetVisible());
                // a portrait's body is sprite id * 100, its expressions the sprites above it
                faces = p is null ? [] : p.m_spriteMap.Where(kv => kv.Key % 100 != 0 && kv.Value.GetVisible())
                    .Select(kv => (int)(kv.Key % 100)).Order().ToArray();
                bool change = sb.ContainsKey(30);
                if (change && !hadChange)
                    roll.Changes.Add((at, w.m_textAreaMap[SceneKit.WindowText].posOld < TextArea.lastPos));
                hadChange = change;
            }
            else if (hadWindow) roll.Windows.Add((at, plate, line, portrait, faces));
            hadWindow = window;
            if (sb.TryGetValue(M.Page, out var page) && page is not null
                && page.m_textAreaMap.TryGetValue(M.ThanksArea, out var thx))
            {
                string text = string.Concat(thx.strList);
                if (text.Length > 0 && text != lastPage) roll.Pages.Add((at, text, thx.maxLength, thx.maxLine, thx.position.X));
                lastPage = text;
            }
            for (int k = 1; k <= M.Montage.Length && sc.time > M.MontageBlackOut; k++)
            {
                uint layer = M.CutLayer(k);
                if (roll.Cuts.ContainsKey(layer) || !sb.TryGetValue(layer, out var cut) || cut is null) continue;
                bool top = true;
                for (uint above = layer + 1; above <= 20; above++) top &= !sb.ContainsKey(above);
                if (top && !sb.ContainsKey(40) && !sb.ContainsKey(M.Still))
                {
                    roll.Cuts[layer] = at;
                    roll.CutEffect[layer] = cut.m_spriteMap.TryGetValue(0, out var pic) && pic.GetVisible();
                }
            }
            if (roll.LogoShown < 0 && roll.Cuts.Count == M.Montage.Length && !sb.ContainsKey(M.CutLayer(M.Montage.Length))
                && sb.ContainsKey(5)) roll.LogoShown = at;
            if (roll.TitleShown < 0 && sb.TryGetValue(0, out var t) && t?.GetType().Name == "TitleScreen") roll.TitleShown = at;
        };
        return roll;
    }

    /// <summary>Plays the stage until the title stands with nothing queued and the engine idle.</summary>
    private static void PlayToTheTitle(SceneFixture f, bool reload)
    {
        f.Until = gd => gd.seState == GameData.ScenarioState.ss_none && Data.sp.scriptQueue.Count == 0
                        && Data.sp.m_sb.TryGetValue(0, out var t) && t?.GetType().Name == "TitleScreen";
        f.Play([], reload, maxFrames: 40000);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_farewells_play_in_order_each_at_its_marks_on_its_exact_frame(bool reload)
    {
        using var f = new SceneFixture(Class, stallLimit: Long);
        var roll = Record(f);
        PlayToTheTitle(f, reload);
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.Ran);
        // the still fades at A (a frame after the wait that ends its frame) and at C, the credits and the black-out
        var marks = new List<(double Mark, int Lag)>();
        foreach (var fw in M.Farewells)
        {
            if (fw.Member == M.Calder) marks.Add((M.CreditsMark, 0));
            marks.Add((fw.A, 1));
            marks.Add((fw.C, 0));
        }
        marks.Add((M.MontageBlackOut, 0));
        Assert.Equal(marks.Count, roll.StillFades.Count);
        var off = marks.Zip(roll.StillFades).Where(p => !roll.MetAt(p.First.Mark, p.Second, p.First.Lag))
            .Select(p => $"{p.First.Mark}: seen at {roll.Times[p.Second]}").ToList();
        Assert.True(off.Count == 0, string.Join("\n", off));
        // the window goes at B, each member's plate over the line, in the table's order
        Assert.Equal(M.Farewells.Length, roll.Windows.Count);
        string player = Data.Chara[0].name;
        for (int i = 0; i < M.Farewells.Length; i++)
        {
            var fw = M.Farewells[i];
            var win = roll.Windows[i];
            Assert.True(roll.MetAt(fw.B, win.At, 0), $"{fw.Member}: window gone at {roll.Times[win.At]}, B {fw.B}");
            Assert.Equal(Data.Chara[fw.Member].name, win.Plate);
            Assert.True(win.Portrait, $"{fw.Member} stood");
            // the entrance expression, or the last it changed to, is the one shown as the window goes
            int face = fw.Changes.Length > 0 ? fw.Changes[^1].Face : fw.Face;
            Assert.Equal(face > 0 ? new[] { face } : [], win.Faces);
            Assert.Equal(fw.Named, win.Line.Contains(player, StringComparison.Ordinal));
        }
        // the pages come at D, whole, their texts as looked up
        Assert.Equal(M.Farewells.Length, roll.Pages.Count);
        var rs = Data.sp.m_rs!;
        for (int i = 0; i < M.Farewells.Length; i++)
        {
            var fw = M.Farewells[i];
            Assert.True(roll.MetAt(fw.D, roll.Pages[i].At, 0), $"{fw.Member}: page at {roll.Times[roll.Pages[i].At]}, D {fw.D}");
            Assert.Equal(rs.GetScenarioWithoutText(3, fw.PageRow, -1).Replace("\n", ""), roll.Pages[i].Text);
        }
        // the expression changes come while the line stands: after row k has typed (the first change of a longer line
        // while it is still typing, the last of a line no longer than k + 1 rows once it has typed)
        var changes = M.Farewells.SelectMany((fw, i) => fw.Changes.Select(c => (Farewell: i, c.After))).ToList();
        Assert.Equal(changes.Count, roll.Changes.Count);
        for (int i = 0; i < changes.Count; i++)
        {
            var (farewell, after) = changes[i];
            Assert.True(roll.Changes[i].At <= roll.Windows[farewell].At, $"change {i} after the window went");
            if (after == 0 && M.Farewells[farewell].Changes.Length > 1)
                Assert.True(roll.Changes[i].Typing, $"change {i} at {roll.Times[roll.Changes[i].At]} after the typing");
        }
        // the montage: each picture uncovered at its mark, the logo a frame after its own
        for (int k = 1; k <= M.Montage.Length; k++)
        {
            uint layer = M.CutLayer(k);
            Assert.True(roll.Cuts.TryGetValue(layer, out int at), $"picture {k} never on top");
            Assert.True(roll.MetAt(M.Montage[k - 1].From, at, 0), $"picture {k} at {roll.Times[at]}");
            Assert.True(roll.CutEffect[layer]);
        }
        Assert.True(roll.MetAt(M.LogoMark, roll.LogoShown, 1), $"logo at {roll.Times[Math.Max(roll.LogoShown, 0)]}");
        Assert.True(roll.TitleShown > roll.LogoShown);
    }

    [Fact]
    public void A_member_not_aboard_shows_no_portrait_or_plate_and_moves_no_mark()
    {
        string player = "";
        int[] Frames(string stage, out Roll roll)
        {
            using var f = new SceneFixture(stage, stallLimit: Long);
            roll = Record(f);
            PlayToTheTitle(f, reload: false);
            player = Data.Chara[0].name;
            int start = roll.Times.FindIndex(t => t > 0f);
            return roll.StillFades.Concat(roll.Windows.Select(w => w.At)).Concat(roll.Pages.Select(p => p.At))
                .Select(i => i - start).ToArray();
        }
        var all = Frames(Class, out _);
        var without = Frames(Class + ":noArdo", out var roll);
        Assert.Equal(all, without);
        int ardo = Array.FindIndex(M.Farewells, fw => fw.Member == M.Ardo);
        Assert.Equal("", roll.Windows[ardo].Plate);
        Assert.False(roll.Windows[ardo].Portrait);
        Assert.False(string.IsNullOrEmpty(player));
        Assert.Contains(player, roll.Windows[ardo].Line);
    }

    // language -> Pyrel's page area (characters, lines, x) and the second credits block (characters, lines, x, y, alignment)
    [Theory]
    [InlineData(0, 30, 5, 94f, 40, 21, 0f, 1075f, TextAlign.k_text_Left)]
    [InlineData(1, 50, 8, 66f, 80, 15, 480f, 1210f, TextAlign.k_text_Center)]
    [InlineData(2, 30, 5, 94f, 80, 15, 480f, 1210f, TextAlign.k_text_Center)]
    public void The_page_and_credit_areas_are_laid_out_by_language(int lang, int length, int lines, float x,
        int creditLength, int creditLines, float creditX, float creditY, TextAlign align)
    {
        using var f = new SceneFixture(Class, stallLimit: Long);
        Setting.language = lang;
        f.Session.App.m_resourceManager.SetFontFile();
        var roll = Record(f);
        TextArea? credits = null;
        string creditText = "";
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = n =>
        {
            inner?.Invoke(n);
            if (!Data.sp.m_sb.TryGetValue(M.Page, out var p) || p is null || !p.m_textAreaMap.TryGetValue("thx2", out var a)) return;
            credits = a;
            if (a.strList.Count > 0) creditText = string.Concat(a.strList);
        };
        PlayToTheTitle(f, reload: false);
        var pyrel = roll.Pages[Array.FindIndex(M.Farewells, fw => fw.Member == M.Pyrel)];
        Assert.Equal((length, lines), (pyrel.Length, pyrel.Lines));
        Assert.Equal(x * 4f / 3f, pyrel.X, 3);
        Assert.NotNull(credits);
        Assert.Equal((creditLength, creditLines, align), (credits!.maxLength, credits.maxLine, credits.textAlign));
        Assert.Equal(creditX * 4f / 3f, credits.position.X, 3);
        Assert.Equal(creditY * -4f / 3f, credits.position.Y, 3);
        Assert.Equal(Data.sp.m_rs!.GetScenarioWithoutText(3, 121, -1).Replace("\n", ""), creditText);
    }

    // story bit 45 at the ending, reloaded, the achievement recorded before, the true ending's mark set before -> the
    // recorded kind, the report, the title's pictures
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, true, true)]
    public void The_ending_is_recorded_saved_at_the_loop_set_up_and_the_title_returns(bool bit45, bool reload, bool recorded,
        bool cleared)
    {
        var spy = new Loopship.Tests.Save.SpyGamesService();
        try
        {
            using var f = new SceneFixture(Class, s =>
            {
                if (bit45) s.SceAllFlg |= M.ClearTypeBit;
            }, stallLimit: Long);
            AndroidManager.SetInstance(new AndroidManager(spy));
            AndroidManager.Initialize();
            var pref = f.Session.Sdm.m_prefDataImage;
            pref.pf_achievements[GameLogManager.TROPHY_ID_NOMALEND] = recorded ? 1 : 0;
            pref.pf_cleared = cleared;
            f.Gd.pf_cleared = cleared;
            int frame = 0, fadeSeen = -1;
            var roll = Record(f);
            var inner = f.Session.Play.Player;
            f.Session.Play.Player = n =>
            {
                inner?.Invoke(n);
                spy.Frame = ++frame;
                if (Data.sp.m_sb.ContainsKey(300)) fadeSeen = frame;
            };
            PlayToTheTitle(f, reload);
            var gd = f.Gd;
            var img = gd.baseData;
            // the story bit; the record finished, never completed
            Assert.NotEqual(0UL, img.sce_all_flg & M.EndingBit);
            Assert.Equal(0x5, img.sce_ind_flg[Sid] & 0x7);
            // the records and the state the slot keeps
            Assert.True(gd.pf_clearNormal);
            Assert.Equal(bit45, gd.pf_clearType);
            Assert.Equal(Data.Chara[0].name, gd.clearName);
            Assert.Equal((GameData.gs_MakeLoop, (byte)1), (img.state, img.day));
            Assert.Equal(0, gd.saveType);
            var storage = f.Session.Host.Platform.Storage;
            Assert.Equal(new[] { "0100.data", "auto.data" }, storage.ListFiles("/save/slot0").Where(n => n.EndsWith(".data")).Order());
            Assert.Empty(storage.ListFiles("/save/slot0/past"));
            var m = f.Session.FreshManager();
            Assert.True(m.LoadSlot(0, SaveDataManager.AutoFileName), m.m_gameData.lastLoadError);
            Assert.Equal((GameData.gs_MakeLoop, (byte)1), (m.m_gameData.baseData.state, m.m_gameData.baseData.day));
            Assert.True(m.m_prefDataImage.pf_clearNormal);
            Assert.Equal(bit45, m.m_prefDataImage.pf_clearType);
            Assert.Equal(Data.Chara[0].name, m.m_prefDataImage.pf_clearName);
            // the title with its lights and nothing of the game; the engine idle, the hook let go
            Assert.Equal(new uint[] { 0, 500 }, Data.sp.m_sb.Keys.Order());
            Assert.Equal(GameData.ScenarioState.ss_none, gd.seState);
            Assert.False(SceneKit.FrameHookArmed((M)Data.Scenario[Sid]));
            // the title pictures of the normal ending, or of the true one when that mark was there before
            Assert.Equal(cleared ? 3 : 2, Loopship.Game.GameSteps.TitleArtType(gd));
            // the achievement once the fade into the title has gone, and recorded; never again once recorded
            f.Session.Play.RunUntil(() => pref.pf_achievements[GameLogManager.TROPHY_ID_NOMALEND] == 1 && frame > fadeSeen + 60, 600);
            string id = f.Session.App.m_gameLogManager.achievementID[GameLogManager.TROPHY_ID_NOMALEND];
            var reports = spy.Reports.Where(r => r.Id == id).ToList();
            if (recorded)
            {
                Assert.Empty(reports);
                return;
            }
            Assert.Single(reports);
            Assert.True(fadeSeen > 0 && reports[0].Frame >= fadeSeen, $"reported at {reports[0].Frame}, the fade seen last at {fadeSeen}");
            Assert.Equal(1, pref.pf_achievements[GameLogManager.TROPHY_ID_NOMALEND]);
        }
        finally
        {
            AndroidManager.SetInstance(null);
        }
    }

    [Fact]
    public void Every_picture_the_roll_and_the_montage_take_is_given_back_by_the_title()
    {
        using var f = new SceneFixture(Class, stallLimit: Long);
        var rs = f.Session.App.m_resourceManager;
        var names = M.Montage.Select(c => c.Picture)
            .Concat(M.Farewells.Select(fw => "data_chara_" + fw.Member))
            .Concat(new[] { M.Logo, M.Lounge, M.SkyLounge }).ToArray();
        var most = names.ToDictionary(n => n, _ => 0);
        bool preloaded = false;
        // per montage picture: the observation at which its screen went, and at which its picture was let go
        int cuts = M.Montage.Length, at = 0;
        int[] gone = Enumerable.Repeat(-1, cuts).ToArray(), released = Enumerable.Repeat(-1, cuts).ToArray();
        var shown = new bool[cuts];
        var held = new bool[cuts];
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = n =>
        {
            inner?.Invoke(n);
            at++;
            foreach (var name in names)
                if (rs.m_textureMap.TryGetValue(name, out var t)) most[name] = Math.Max(most[name], t.count);
            var sb = Data.sp.m_sb;
            // the montage's layers serve the farewells before it
            var roll = (M)Data.Scenario[Sid];
            for (int k = 0; k < cuts && roll.isRun && roll.time > M.MontageBlackOut; k++)
            {
                bool up = sb.ContainsKey(M.CutLayer(k + 1));
                if (shown[k] && !up && gone[k] < 0) gone[k] = at;
                shown[k] |= up;
                bool loaded = rs.m_textureMap.TryGetValue(M.Montage[k].Picture, out var t) && t.count > 0;
                if (held[k] && !loaded && released[k] < 0) released[k] = at;
                held[k] |= loaded;
            }
            // the three fastest cuts are loaded before the montage's first mark
            var sc = (M)Data.Scenario[Sid];
            if (sc.isRun && sc.time > 325f && sc.time < 325.7f)
                preloaded = M.Montage.Where(c => c.Preloaded).All(c => rs.m_textureMap.TryGetValue(c.Picture, out var t) && t.count > 0);
        };
        PlayToTheTitle(f, reload: false);
        Assert.True(preloaded);
        // each montage picture is let go on the frame its screen goes, not later
        for (int k = 0; k < cuts; k++)
        {
            Assert.True(gone[k] > 0, $"picture {k + 1}'s screen never went");
            Assert.Equal(gone[k], released[k]);
        }
        Assert.All(names, n => Assert.Equal(1, most[n]));
        Assert.All(names, n => Assert.Equal(0, rs.m_textureMap.TryGetValue(n, out var t) ? t.count : 0));
    }

    // The roll places the logo by its top-left, on white and on black: drawn, the picture stands in the middle of the
    // frame's width.
    [Theory]
    [InlineData(12.0, 10.750)]
    [InlineData(348.0, 345.768)]
    public void The_logo_stands_in_the_middle_of_the_frame(double seconds, double mark)
    {
        Assert.True(seconds > mark);
        using var f = new SceneFixture(Class, stallLimit: Long);
        var sc = (M)Data.Scenario[Sid];
        f.Until = _ => sc.isRun && sc.time > seconds;
        f.Play([], reload: false, maxFrames: 40000);
        bool seen = false;
        foreach (ref readonly var c in f.Session.Host.LastFrame.Commands)
        {
            if (c.Texture != M.Logo) continue;
            seen = true;
            float middle = c.Position.X - c.Origin.X + c.Size.X / 2f;
            Assert.InRange(middle, Loopship.Core.Platform.Scene.FrameWidth / 2f - 8f, Loopship.Core.Platform.Scene.FrameWidth / 2f + 8f);
        }
        Assert.True(seen, "no logo drawn");
        // The headless frames draw the stand-in at the size the pack's own picture has.
        var png = File.ReadAllBytes(Path.Combine(Loopship.TextGen.CharaTextGenerator.FindRepoRoot(AppContext.BaseDirectory),
            "assets", "textures", "title", M.Logo + ".png"));
        var packed = (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)),
            System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(packed, Loopship.Config.StandInGenerator.GetTextureSize(M.Logo));
    }

    [Fact]
    public void The_frame_hook_the_timer_and_a_mark_wait_allocate_nothing_per_frame()
    {
        using var f = new SceneFixture(Class, stallLimit: Long);
        var sc = (M)Data.Scenario[Sid];
        // the roll queued and waiting for Iko's first mark
        f.Until = _ => sc.isRun && sc.time > 14f;
        f.Play([], reload: false, maxFrames: 40000);
        Assert.True(SceneKit.FrameHookArmed(sc));
        var head = Data.sp.scriptQueue.Peek();
        Assert.False(head.EndFunc(0f), "the queue waits for the mark");
        long bytes = Allocation.Smallest(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                SceneKit.RunFrameHook(1f / 60f);
                head.EndFunc(0f);
            }
        });
        Assert.Equal(0, bytes);
        Assert.True(sc.time < (float)M.Farewells[0].A, "still before the mark");
    }

    [Fact]
    public void A_queue_held_past_marks_ends_each_late_wait_at_once_and_is_back_in_step_at_the_next_mark()
    {
        using var f = new SceneFixture(Class, stallLimit: Long);
        var sc = (M)Data.Scenario[Sid];
        var roll = Record(f);
        var iko = M.Farewells[0];
        // the queue held (as a slow load holds it) from just after Iko's line until past her B, C and D
        double from = iko.A + 1.0, to = iko.D + 1.0;
        int released = -1;
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = n =>
        {
            inner?.Invoke(n);
            bool hold = sc.isRun && sc.time >= from && sc.time < to;
            if (!hold && Data.sp.waitNext && released < 0) released = roll.Times.Count - 1;
            Data.sp.waitNext = hold;
        };
        f.Until = _ => roll.Pages.Count >= 2;
        f.Play([], reload: false, maxFrames: 40000);
        Assert.True(released > 0);
        // Iko's window, page fade and page came late, one right after the other once the queue went on
        Assert.True(roll.Windows[0].At >= released && roll.Windows[0].At <= released + 2, $"window at {roll.Windows[0].At}, released {released}");
        // (the page's own 1.1-second fade still plays: only the waits for marks already passed are gone)
        Assert.True(roll.Pages[0].At <= released + 80, $"page at {roll.Pages[0].At}, released {released}");
        Assert.Equal(Data.sp.m_rs!.GetScenarioWithoutText(3, iko.PageRow, -1).Replace("\n", ""), roll.Pages[0].Text);
        // Pyrel's marks are met on their exact frames
        var pyrel = M.Farewells[1];
        Assert.True(roll.MetAt(pyrel.A, roll.StillFades[2], 1), $"Pyrel's A at {roll.Times[roll.StillFades[2]]}");
        Assert.True(roll.MetAt(pyrel.C, roll.StillFades[3], 0), $"Pyrel's C at {roll.Times[roll.StillFades[3]]}");
        Assert.True(roll.MetAt(pyrel.B, roll.Windows[1].At, 0), $"Pyrel's B at {roll.Times[roll.Windows[1].At]}");
    }

    [Fact]
    public void A_failed_save_at_the_ending_shows_its_notice_and_the_title_still_comes()
    {
        Loopship.Tests.Save.FaultyStorage? storage = null;
        using var f = new SceneFixture(Class, stallLimit: Long,
            storage: dir => storage = new Loopship.Tests.Save.FaultyStorage(dir) { FailAfterBytes = 0, FailWhen = _ => false });
        bool notice = false;
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = n =>
        {
            inner?.Invoke(n);
            // from the ending on, every write of the slot's files fails
            if (f.Gd.baseData.state == GameData.gs_MakeLoop && f.Gd.pf_clearNormal) storage!.FailWhen = name => name.EndsWith(".data");
            notice |= Data.sp.m_sb.ContainsKey(Loopship.Core.AutoSaveScreen.NoticeLayer);
        };
        PlayToTheTitle(f, reload: false);
        Assert.True(notice, "the save's failure notice");
        Assert.Equal("TitleScreen", Data.sp.m_sb[0]!.GetType().Name);
        Assert.False(SceneKit.FrameHookArmed((M)Data.Scenario[Sid]));
    }
}
