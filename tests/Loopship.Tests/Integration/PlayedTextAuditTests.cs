using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Whole loops played as a person plays them, from the title by scripted keys alone: the new game of
/// tools/demo/newgame.input, then Enter every 20 frames through the set-up, the days, the votes, the nights, the free
/// time and the results, on some seeds with the player's own commands between (the role is dealt by chance, so the
/// seeds give the player different roles). The touch edition, whose title takes no keys, starts from a new game made by
/// taps and goes on by the finger's taps on what each screen offers. Every frame's drawing is read for texts a player must never see (see <see cref="DrawnTextAudit"/>).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PlayedTextAuditTests
{
    private const int Loops = 4;
    private const int MaxFrames = 60_000; // the first four loops are the tutorials, each longer than an ordinary loop

    /// <summary>The states a few whole loops pass through: the days, the votes, the nights, the free time, the results.</summary>
    private static readonly int[] Roads =
    {
        GameData.gs_Discussion, GameData.gs_VoteDecided, GameData.gs_Night, GameData.gs_FreeTime, GameData.gs_AtPlace,
        GameData.gs_SelectEngineer, GameData.gs_Morning, GameData.gs_Report, GameData.gs_Result,
    };

    /// <summary>
    /// The new game, then Enter every 20 frames; <paramref name="speaks"/> adds the player's own moves between the taps:
    /// Speak (W) and a step down the list it opens, a step right on the maps, now and then the notebook (A) and back (Z).
    /// </summary>
    private static InputScript NewGameThenKeys(bool speaks)
    {
        var path = Path.Combine(AssetPaths.FindAssetsDirectory()!, "..", "tools", "demo", "newgame.input");
        var input = new StringBuilder(File.ReadAllText(path)).Append('\n');
        for (int f = 1000; f < MaxFrames + 1000; f += 20)
        {
            // while backing out of what the A tap opened, no Enter opens the next page of it
            bool backing = speaks && f / 240 % 5 == 0 && f / 20 % 12 is 9 or 10 or 11;
            if (!backing) input.Append(f).Append(" tap Enter\n");
            if (!speaks) continue;
            switch (f / 20 % 12)
            {
                case 1: input.Append(f + 7).Append(" tap W\n"); break;
                case 2: input.Append(f + 7).Append(" tap DownArrow\n"); break;
                case 5: input.Append(f + 7).Append(" tap RightArrow\n"); break;
                case 8 when f / 240 % 5 == 0: input.Append(f + 7).Append(" tap A\n"); break;
                // back out of a notebook page and the notebook itself, whichever the A tap opened
                case 9 or 10 or 11 when f / 240 % 5 == 0: input.Append(f + 7).Append(" tap Z\n"); break;
            }
        }
        return InputScript.Parse(input.ToString());
    }

    [Theory]
    [InlineData("[Entity_ScreenText 19:27]", "[Entity_ScreenText 19:27]")]
    [InlineData("Morning. [scenarioBase 4:112] Go on.", "[scenarioBase 4:112]")]
    [InlineData("[4:12]", "[4:12]")]
    [InlineData("[chara 5:t_suspect]", "[chara 5:t_suspect]")]
    [InlineData("Press [button 3] to go on", "[button 3]")]
    [InlineData("{0}, I don't trust you.", "{0}")]
    [InlineData("We vote for {5}.", "{5}")]
    [InlineData("Day 1", null)]
    [InlineData("Seat {6} and {x} are no name slots", null)]
    [InlineData("[Note] 3:4 and [a b] stay", null)]
    [InlineData("", null)]
    public void The_audit_knows_a_placeholder_from_a_text(string text, string? found)
        => Assert.Equal(found, DrawnTextAudit.Placeholder(text));

    [Theory]
    [InlineData(DeviceLanguage.English, 3, false)]
    [InlineData(DeviceLanguage.Japanese, 3, false)]
    [InlineData(DeviceLanguage.English, 5, true)]
    [InlineData(DeviceLanguage.Japanese, 5, true)]
    [InlineData(DeviceLanguage.English, 7, true)]
    [InlineData(DeviceLanguage.Japanese, 13, true)]
    public void Loops_played_by_keys_from_the_title_draw_no_placeholder_and_no_empty_name_plate(DeviceLanguage language, int seed, bool speaks)
        => AuditTexts(language, seed, speaks, Edition.Desktop);

    /// <summary>The touch edition's title takes no keys: its loops start from a new game made by taps and go on by the finger's taps.</summary>
    [Theory]
    [InlineData(DeviceLanguage.English, 5)]
    [InlineData(DeviceLanguage.ChineseSimplified, 7)]
    public void Loops_played_by_taps_on_the_touch_edition_draw_no_placeholder_and_no_empty_name_plate(DeviceLanguage language, int seed)
        => AuditTexts(language, seed, false, Edition.Touch);

    private static void AuditTexts(DeviceLanguage language, int seed, bool speaks, Edition edition)
    {
        DrawnTextAudit audit = null!;
        FindSeed(seed, k =>
        {
            audit = new DrawnTextAudit();
            return PlayLoops(language, k, speaks, edition, null, (s, where) => audit.Look(s.Host.LastFrame, where));
        });
        Assert.True(audit.TextsRead > 10_000, audit.TextsRead + " texts read");
        Assert.True(audit.FilledPlates > 100, audit.FilledPlates + " name plates with a name");
        Assert.True(audit.Count == 0, audit.Report());
    }

    /// <summary>
    /// The same loops, measured with the glyphs of the pack's fonts as the window lays them out: in each language no text is cut by the frame, written over another, covered by a picture of its screen or run
    /// past the panel it starts on (see <see cref="DrawnLayoutAudit"/>).
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.English, 5, Edition.Desktop)]
    [InlineData(DeviceLanguage.Japanese, 5, Edition.Desktop)]
    [InlineData(DeviceLanguage.ChineseSimplified, 5, Edition.Desktop)]
    [InlineData(DeviceLanguage.ChineseSimplified, 13, Edition.Desktop)]
    [InlineData(DeviceLanguage.Japanese, 5, Edition.Touch)]
    [InlineData(DeviceLanguage.ChineseSimplified, 7, Edition.Touch)]
    public void Loops_played_by_keys_write_no_text_over_another_or_past_its_panel(DeviceLanguage language, int seed, Edition edition)
    {
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        DrawnLayoutAudit audit = null!;
        FindSeed(seed, k =>
        {
            GameSession? session = null;
            audit = new DrawnLayoutAudit(measurer, new PackPictures(PackPictures.LanguageOf(language)))
            {
                Bands = true, PointerRims = true, PlateRims = true, BannerRims = true, StampRims = true, ClickFit = true, HitTest = p => session!.App.m_resourceManager.Scene.HitTest(p),
            };
            audit.ReadLooks(PackPictures.LanguageOf(language));
            return PlayLoops(language, k, true, edition, measurer, (s, where) =>
            {
                session = s;
                if (s.Host.Host.FrameCount % 4 == 0) audit.Look(s.Host.LastFrame, where);
            });
        });
        Assert.True(audit.TextsRead > 2_000, audit.TextsRead + " texts read");
        Assert.True(audit.Count == 0, audit.Report() + "screens seen: " + string.Join(", ", audit.Screens.Order()));
    }

    /// <summary>
    /// The first seed from <paramref name="seed"/> on (a few tried) whose loops walk every road in time: the roads a
    /// seed takes move whenever a loop's scenario changes what the random source is asked.
    /// </summary>
    private static void FindSeed(int seed, Func<int, string?> play)
        => SeedSearch.Find(seed, play, static why => why is null, "loops that walk every road in time", SeedsTried);

    private const int SeedsTried = 8;

    /// <summary>
    /// A new game on the touch edition by taps alone: New Game (a first tap highlights, the next acts), the first slot,
    /// a name, the points, start and its confirmation.
    /// </summary>
    private static void NewGameByTaps(GameSession s)
    {
        var map = s.App.m_frontBuffer;
        void Until(Func<bool> done, int frames, string what)
        {
            if (!s.Play.RunUntil(done, frames)) throw new Xunit.Sdk.XunitException("not reached: " + what + "\n" + s.Play.Watch.Dump());
        }
        T Screen<T>(uint layer, int frames = 900) where T : Loopship.Core.Screen
        {
            Until(() => map[layer] is T && s.App.m_scriptParser!.scriptQueue.Count == 0, frames, typeof(T).Name);
            return (T)map[layer]!;
        }
        void TapAt(Loopship.Core.Platform.SceneNode n)
        {
            var c = System.Numerics.Vector2.Transform(n.Size * 0.5f - n.Pivot * n.Size, n.WorldMatrix);
            s.Host.Input.Enqueue(InputEvent.Move(c));
            s.Host.Input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
            s.Host.Input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
            s.Play.Run(4);
        }
        Loopship.Core.Platform.SceneNode Node(Loopship.Core.Screen screen, string name)
            => screen.transform.Find(name) ?? throw new Xunit.Sdk.XunitException("no node " + name);

        var title = Screen<Loopship.Screens.Title.TitleScreen>(0);
        TapAt(title.m_spriteMap[130].Node);
        TapAt(title.m_spriteMap[130].Node);
        var slots = Screen<Loopship.Screens.Title.CreateSlotScreen>(200);
        s.Play.Run(5);
        TapAt(slots.m_spriteMap[110].Node);
        var set = Screen<Loopship.Screens.Title.PellSetScreen>(0);
        TapAt(Node(set, "btnnameEvent"));
        foreach (char c in "Tia") s.Host.Input.Enqueue(InputEvent.Char(c));
        s.Play.Run(2);
        s.Host.Input.Enqueue(InputEvent.Move(new System.Numerics.Vector2(1270f, 710f)));
        s.Host.Input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
        s.Host.Input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
        s.Play.Run(12);
        TapAt(Node(set, "btnColorbar2Event"));
        for (int i = 0; i < 5 && !set.StartOffered; i++) TapAt(Node(set, "btnTri1Event"));
        TapAt(Node(set, "btnstartEvent"));
        TapAt(Node(set, "btnstartEvent"));
        Until(() => map[200] is Loopship.Screens.Title.RegistWindow, 60, "the confirmation");
        TapAt(map[200]!.m_spriteMap[1000].Node);
        Until(() => s.Gd.baseData.loop == 1 && map[0] is not Loopship.Screens.Title.PellSetScreen, 600, "the first start");
    }

    /// <summary>
    /// Whole loops from the title until the roads a loop takes were all walked; <paramref name="look"/> reads every
    /// frame. Null when they were, else what was missing.
    /// </summary>
    private static string? PlayLoops(DeviceLanguage language, int seed, bool speaks, Edition edition, ITextMeasurer? measurer,
        Action<GameSession, Func<string>> look)
    {
        bool touch = edition == Edition.Touch;
        using var s = new GameSession(seed, language: language, script: touch ? null : NewGameThenKeys(speaks), edition: edition, measurer: measurer);
        s.Play.AutoForward = false;
        if (touch)
        {
            NewGameByTaps(s);
            s.Play.TapEvery = 20; // the finger's taps on the open dialog or the message window
            s.Play.AutoForward = true; // a wait the finger's tap does not reach (its window shows no message) goes on by itself
        }
        var states = new HashSet<int>();
        int results = 0, lastState = -1;
        string Where()
        {
            var img = s.Gd.baseData;
            return $"{Application.StateName(img.state)}, loop {img.loop} day {img.day}, frame {s.Host.Host.FrameCount}";
        }
        s.Play.Player = frame =>
        {
            look(s, Where);
            // In the player's room (open from the fifth loop on) the player goes up to rest, which the script's presses take.
            if (frame % 10 == 0 && s.App.m_frontBuffer.TryGetValue(Loopship.Screens.LoopRoom.MyRoomScreen.Layer, out var room)
                && room is Loopship.Screens.LoopRoom.MyRoomScreen { selectState: 0, selectTgt: > 0 })
            {
                s.Host.Input.Enqueue(InputEvent.KeyDown(Key.UpArrow));
                s.Host.Input.Enqueue(InputEvent.KeyUp(Key.UpArrow));
            }
            int state = s.Gd.baseData.state;
            if (state != lastState && state == GameData.gs_Result) results++;
            lastState = state;
            states.Add(state);
        };

        bool played = s.Play.RunUntil(() => results >= Loops && s.Gd.baseData.state == GameData.gs_MakeLoop && Roads.All(states.Contains),
            MaxFrames);

        return played ? null : $"{results} loop result(s) in {MaxFrames} frames, states not reached: "
                               + string.Join(", ", Roads.Where(r => !states.Contains(r)).Select(Application.StateName)) + "\n" + s.Play.Watch.Dump();
    }
}
