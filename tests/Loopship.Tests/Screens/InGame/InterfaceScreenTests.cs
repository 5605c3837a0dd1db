/*
 * Drives the in-game interface screen through ScreenHarness frames, with keys, button requests and
 * pointer handlers, and checks what it shows and what it commits to the game data. The constructor
 * stacks background, characters and interface on layers 0, 20 and 50 over a CommandStore of twelve
 * seats whose engine waits for the player. Input is taken up by a frame, so a test sets it, runs a
 * frame and then reads select, selectPos, forward or actionDoIt. Tests that change the language,
 * the platform or the day open the screen anew, so that it is built under the new setting.
 */
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Screens.InGame;

[Collection(GlobalStateCollection.Name)]
public sealed class InterfaceScreenTests : IDisposable
{
    private readonly ScreenHarness _h = new();
    private readonly CommandStore _s;
    private readonly KeyInput _in = new();
    private readonly InterfaceScreen _w;

    public InterfaceScreenTests()
    {
        // Twelve seats leave eleven targets without the player, enough for a person list in two
        // columns.
        _s = new CommandStore(players: 12);
        _h.Input = _in;
        _h.LoadAllGroups();
        // Day and state are set before the interface opens, so its day plate starts on day 2.
        Gd.baseData.day = 2;
        Gd.baseData.state = 8;
        Gd.pf_skipStopAtRavud = false; // the tests of the skip stop turn it on
        _h.Sp.SetScreen(Setting.Screen.s_BG, 0, true);
        _h.Sp.SetScreen(Setting.Screen.s_Chara, 20, true);
        _h.Sp.SetScreen(Setting.Screen.s_Interface, 50, true);
        _w = Assert.IsType<InterfaceScreen>(_h.Map[50]);
    }

    public void Dispose()
    {
        _s.Dispose();
        _h.Dispose();
    }

    private GameData Gd => _s.Gd;

    /// <summary>
    /// The key is down for one frame only, so two calls in a row are two presses. In these tests 0
    /// decides or continues, 1 goes back, 3 opens or closes the command list, 7 and 8 move up and
    /// down, and 10 moves right.
    /// </summary>
    private void Press(int key)
    {
        _in.Pressed.Add(key);
        _h.Frame();
        _in.Clear();
    }

    /// <summary>Frames until the script queue is empty (the look-at and restore steps).</summary>
    private void Settle()
    {
        // The cap of 120 frames keeps a step that never ends from hanging the test. The frame
        // after it lets the screen act on the state the last step left.
        for (int i = 0; i < 120 && _h.Sp.scriptQueue.Count > 0; i++) _h.Frame();
        _h.Frame();
    }

    /// <summary>
    /// A sprite that was never made counts as hidden, so a false result does not prove that the key
    /// exists.
    /// </summary>
    private bool Shown(uint key) => _w.m_spriteMap.TryGetValue(key, out var s) && s.GetVisible();

    /// <summary>
    /// Lines are joined without a separator, and an area that does not exist reads as empty.
    /// </summary>
    private string Text(string area) => _w.m_textAreaMap.TryGetValue(area, out var a) ? string.Concat(a.strList) : "";

    /// <summary>
    /// Repeats the store's six actions when more are asked for: twelve commands are the actions 0
    /// to 5 twice over.
    /// </summary>
    private void OfferCommands(int n)
    {
        Gd.actionsCanSelect.Clear();
        for (int i = 0; i < n; i++) Gd.actionsCanSelect.Add(i % Gd.actions.Count);
    }

    [Fact]
    public void With_no_command_offered_speak_does_nothing_and_continue_releases_the_engine()
    {
        Gd.actionsCanSelect.Clear();
        _h.Frame();
        Assert.False(Shown(1000));
        Assert.True(Shown(1300));
        // Key 3 has no list to open, so the screen stays idle.
        Press(3);
        Assert.Equal(InterfaceScreen.Idle, _w.select);
        var drawn = Gd.actionDoIt;
        // Continuing lets the engine run the action it drew itself: forward turns on and the actor
        // stays seat 4.
        Press(0);
        Assert.True(Gd.forward);
        Assert.Equal(drawn.mainP, Gd.actionDoIt.mainP);
    }

    // skip stop on, press frames after the glow -> released after the first press
    [Theory]
    [InlineData(true, 2, false)]
    [InlineData(true, 40, true)]
    [InlineData(false, 2, true)]
    public void The_skip_stop_swallows_a_press_in_the_bright_part_of_the_glow(bool stop, int frames, bool released)
    {
        // Two frames into the wait the glow is still bright and takes the first press; after 40
        // frames it has faded enough for the press to count.
        Gd.pf_skipStopAtRavud = stop;
        _h.Frames(frames);
        Assert.True(Shown(1000));
        Press(0);
        Assert.Equal(released, Gd.forward);
        if (released) return;
        // Only one press is swallowed, so the second releases the engine although hardly a frame
        // has passed.
        Press(0);
        Assert.True(Gd.forward);
    }

    [Fact]
    public void The_glow_fires_once_per_wait()
    {
        _h.Frame();
        Assert.True(Shown(3000));
        // canFlash is spent when the glow starts and comes back only when the engine leaves the
        // wait, which keeps the glow from starting over while the wait lasts.
        Assert.False(_w.canFlash);
        _h.Frames(60);
        Assert.False(Shown(3000));
        Gd.seState = GameData.ScenarioState.ss_dowait;
        _h.Frame();
        Assert.True(_w.canFlash);
    }

    /// <summary>
    /// The option is capped at 110, so 500 gives 110 in language 0. Language 1 types faster, 50
    /// becoming 25 and 110 becoming 61, and stops at 1 ms, which options 10 and 0 both reach.
    /// </summary>
    [Theory]
    [InlineData(50u, 0, 50)]
    [InlineData(50u, 1, 25)]
    [InlineData(10u, 1, 1)]
    [InlineData(0u, 1, 1)]
    [InlineData(500u, 0, 110)]
    [InlineData(110u, 1, 61)]
    public void Typing_speed(uint option, int language, int ms) => Assert.Equal(ms, InterfaceScreen.MsgSpeed(option, language));

    // top, cursor, count -> new top
    [Theory]
    [InlineData(0, 7, 12, 1)]
    [InlineData(1, 8, 12, 2)]
    [InlineData(3, 11, 12, 4)]
    [InlineData(0, 11, 12, 4)]
    [InlineData(4, 0, 12, 0)]
    [InlineData(4, 3, 12, 2)]
    [InlineData(2, 5, 12, 2)]
    public void The_command_window_keeps_one_line_beyond_the_cursor(int top, int p, int count, int newTop)
        => Assert.Equal(newTop, InterfaceScreen.ScrollTop(top, p, count));

    // entry, entries, h, v -> entry
    [Theory]
    [InlineData(3, 12, 1, 0, 10)]
    [InlineData(3, 9, 1, 0, 8)]
    [InlineData(10, 12, -1, 0, 3)]
    [InlineData(6, 12, 0, 1, 0)]
    [InlineData(0, 12, 0, -1, 6)]
    [InlineData(11, 12, 0, 1, 7)]
    [InlineData(7, 12, 0, -1, 11)]
    [InlineData(8, 8, 0, 0, 7)]
    public void Two_column_moves(int d, int n, int h, int v, int p) => Assert.Equal(p, InterfaceScreen.TwoColumnMove(d, n, h, v));

    [Fact]
    public void Twelve_commands_scroll_and_wrap_and_every_opening_starts_at_the_top()
    {
        OfferCommands(12);
        _h.Frame();
        Press(3);
        Assert.Equal(InterfaceScreen.CommandList, _w.select);
        // The window holds eight lines. Entry 7 would be its last line, so the top moves to 1 to
        // keep entry 8 in sight below the cursor.
        for (int i = 0; i < 7; i++) Press(8);
        Assert.Equal(7, _w.selectPos[0]);
        Assert.Equal(1, _w.selectTop);
        // On entry 11 there is nothing further to show, so the top stops at 12 - 8 = 4.
        for (int i = 0; i < 4; i++) Press(8);
        Assert.Equal(11, _w.selectPos[0]);
        Assert.Equal(4, _w.selectTop);
        // Moving down from the last entry wraps to the first and moving up from there wraps back;
        // the top must follow both jumps or the cursor would be out of sight.
        Press(8);
        Assert.Equal(0, _w.selectPos[0]);
        Assert.Equal(0, _w.selectTop);
        Press(7);
        Assert.Equal(11, _w.selectPos[0]);
        Assert.Equal(4, _w.selectTop);
        Press(1); // back closes the list
        Assert.Equal(InterfaceScreen.Idle, _w.select);
        Press(3);
        Assert.Equal(0, _w.selectPos[0]);
        Assert.Equal(0, _w.selectTop);
        Assert.StartsWith("command 0", Text("command"));
    }

    [Fact]
    public void A_command_with_a_person_is_committed_by_keys_with_the_player_as_actor()
    {
        _h.Frame();
        Press(3);
        Press(8); // command 1: a vote candidate
        Press(0);
        Assert.Equal(InterfaceScreen.TargetList, _w.select);
        // Twelve seats less the player's own.
        Assert.Equal(11, _w.selectNum[1]);
        Assert.True(Shown(2100)); // eleven names: two columns
        Settle();
        // The left column holds entries 0 to 6, so the same row on the right of entry 0 is entry
        // 7.
        Press(10); // to the right column, same row: entry 7
        Settle();
        Assert.Equal(7, _w.selectPos[1]);
        Press(0);
        Assert.True(Gd.forward);
        Assert.Equal(0, Gd.actionDoIt.mainP);
        // The list leaves out seat 0, so entry 7 is seat 8. The actor is the player's seat 0, not
        // the candidate's seat 3.
        Assert.Equal(8, Gd.actionDoIt.targetP);
        Assert.Equal(1, Gd.actionDoIt.id);
        Assert.Equal(InterfaceScreen.Idle, _w.select);
        Assert.Equal("", Text("command"));
    }

    // command picked -> the target window it opens: eleven names in two columns, or none (the small window)
    [Theory]
    [InlineData(1, 2100u)]
    [InlineData(4, 2200u)]
    public void The_commands_lie_over_the_target_window_which_ends_short_of_them_and_the_connector_stays_in_their_window(int command, uint window)
    {
        _h.Frame();
        Press(3);
        // The cursor opens on command 0 and each press moves it one down, so the number of presses
        // is the command's number.
        for (int i = 0; i < command; i++) Press(8);
        Press(0);
        Settle();
        Assert.True(Shown(window));
        var cmds = _h.LastFrame.Commands.ToArray();
        // Finds the sprite by its node in the frame's draw commands. These run from back to front,
        // so a higher index lies on top; -1 means it was not drawn.
        int Drawn(uint key)
        {
            var node = _w.m_spriteMap[key].Node;
            for (int i = 0; i < cmds.Length; i++) if (ReferenceEquals(cmds[i].Node, node)) return i;
            return -1;
        }
        // The origin is the offset of the drawn box from its position: position 300, origin 50 and
        // size 100 span 250 to 350.
        static float Right(in Loopship.Core.Platform.DrawCommand c) => c.Position.X - c.Origin.X + c.Size.X;
        static float Left(in Loopship.Core.Platform.DrawCommand c) => c.Position.X - c.Origin.X;
        var commandWords = _w.m_textAreaMap["command"].textSpriteList;
        int firstWord = -1;
        for (int i = 0; i < cmds.Length && firstWord < 0; i++)
        {
            var node = cmds[i].Node;
            // Matched by node, since other areas draw text too; the first match is the lowest of
            // the command words, so if it lies over the target window the others do as well.
            if (cmds[i].Kind == Loopship.Core.Platform.DrawKind.Text && commandWords.Any(n => ReferenceEquals(n, node))) firstWord = i;
        }
        int panel = Drawn(2000), list = Drawn(window), line = Drawn(2300);
        // Checked before the order, because a panel that was not drawn has index -1 and would pass
        // as lying below the rest.
        Assert.True(panel >= 0 && list >= 0 && line >= 0 && firstWord >= 0, $"{panel} {list} {line} {firstWord}");
        // The interface's stacking: command window, connector, target windows, cursor, then the commands' words.
        Assert.True(panel < line && line < list && list < firstWord,
            $"draws: panel {panel}, connector {line}, target window {list}, first command word {firstWord}");
        // The words lie over the target window only where it is not: its picture ends short of them.
        float words = _w.m_textAreaMap["command"].textSpriteList[0].Position.X;
        // Ending exactly where the words begin is still allowed.
        Assert.True(Right(in cmds[list]) <= words, $"the target window reaches {Right(in cmds[list])}, the words start at {words}");
        // The connector runs level and at its own size from under the target window to the chosen command, within the
        // command window.
        var connector = _w.m_spriteMap[2300];
        Assert.Equal(0f, connector.Node.Rotation, 3);
        // Equal sizes mean that the picture is neither stretched nor shrunk to bridge the
        // distance.
        Assert.Equal(connector.m_sizeInTexture, connector.GetSizeInDisplay());
        // The right end must come out from under the target window yet stay inside the command
        // window.
        Assert.InRange(Right(in cmds[line]), Right(in cmds[list]), Right(in cmds[panel]));
        // The left end has to start underneath the target window, or a gap would show between the
        // two.
        Assert.True(Left(in cmds[line]) < Right(in cmds[list]), "the connector leaves a gap before the target window");
    }

    [Fact]
    public void An_empty_target_list_decides_nothing_and_back_still_works()
    {
        _h.Frame();
        Press(3);
        for (int i = 0; i < 4; i++) Press(8); // command 4: the roller roles, none open
        Press(0);
        Assert.Equal(InterfaceScreen.TargetList, _w.select);
        // No role is open in the store, so the target list opens with nothing in it.
        Assert.Equal(0, _w.selectNum[1]);
        // Moving and deciding must both cope with zero entries: the list stays open and the engine
        // is not released.
        Press(8);
        Press(0);
        Assert.False(Gd.forward);
        Assert.Equal(InterfaceScreen.TargetList, _w.select);
        Press(1);
        Assert.Equal(InterfaceScreen.CommandList, _w.select);
        // Going back returns to the command the list was opened from, not to the top.
        Assert.Equal(4, _w.selectPos[0]);
    }

    [Fact]
    public void Going_back_from_a_person_list_clears_the_stage_and_from_a_role_list_leaves_it()
    {
        // With roles 1 and 2 open to claim, command 3 has two roles to list further down.
        Gd.canCoByYaku[1] = true;
        Gd.canCoByYaku[2] = true;
        _h.Frame();
        Press(3);
        Press(8);
        Press(0);
        Settle();
        Press(1);
        Assert.Contains(_h.Sp.scriptQueue, _ => true); // the 0.25 s cross-fade is queued
        Settle();
        // Looking at a person puts a screen on layer 30, which is gone once the fade has run.
        Assert.False(_h.Map.ContainsKey(30));
        // The cursor still stands on command 1 after going back, so two presses reach command 3.
        Press(8);
        Press(8); // command 3: roles not held
        Press(0);
        // A role list shows nobody on the stage, so opening it queues no steps.
        Assert.Empty(_h.Sp.scriptQueue);
        Assert.Equal(new[] { Setting.YakushokuName[1], Setting.YakushokuName[2] }, _w.m_textAreaMap["tgt_s"].strList.Where(l => l.Length > 0));
        // The second entry is role 2, and the commit carries the role in type.
        Press(8);
        Press(0);
        Assert.Equal(2, Gd.actionDoIt.type);
    }

    [Fact]
    public void The_phase_counter_shows_the_phase_over_the_phases_until_a_line_shows()
    {
        // The phase counts from zero but is shown from one: phase 0 shows round_1 on sprite 60,
        // while the total of 5 shows as round_5 on sprite 70.
        Gd.baseData.phase = 0;
        Gd.baseData.phaseMax = 5;
        _h.Frame();
        Assert.True(Shown(60));
        Assert.True(DialogueFixtureShows(60, "round_1"));
        Assert.True(DialogueFixtureShows(70, "round_5"));
        // A spoken line takes the counter's place, so it goes on the next frame.
        _w.SetText("test", "A line is spoken.", false, false);
        _h.Frame();
        Assert.False(Shown(60));
    }

    [Fact]
    public void The_phase_counters_plate_lies_under_both_of_its_digits()
    {
        Gd.baseData.phase = 0;
        Gd.baseData.phaseMax = 5;
        _h.Frame();
        var plate = Box(50);
        foreach (uint digit in new uint[] { 60, 70 })
        {
            var d = Box(digit);
            // Across, the digit must lie wholly on the plate; the top may differ by 4 and the
            // height by 8, so small differences between the pictures pass.
            Assert.True(plate.X <= d.X && d.X + d.W <= plate.X + plate.W, $"digit {digit} at {d} runs past the plate {plate}");
            Assert.True(Math.Abs(d.Y - plate.Y) <= 4 && Math.Abs(d.H - plate.H) <= 8, $"digit {digit} at {d} is off the plate {plate}");
        }
    }

    /// <summary>
    /// Gives the upper left corner and the scaled size from the node's pivot: at position 200 with
    /// pivot 0.5 and size 100 the box starts at 150.
    /// </summary>
    private (float X, float Y, float W, float H) Box(uint key)
    {
        var n = _w.m_spriteMap[key].Node;
        // Positions are relative to the parent, so boxes can be compared only when the sprites
        // share one.
        Assert.Same(_w.m_spriteMap[50].Node.Parent, n.Parent);
        var size = n.Size * n.Scale;
        var at = n.Position - n.Pivot * size;
        return (at.X, at.Y, size.X, size.Y);
    }

    [Fact]
    public void Under_a_cover_the_line_stops_typing_but_the_speakers_plate_still_shows_its_name()
    {
        _h.Sp.SetColorScreen(0x00000080u, 60);
        _h.Frame();
        // Layer 60 lies above the interface on 50, and coverOther makes it count as covering what
        // is below it.
        _h.Map[60]!.coverOther = true;
        _w.SetText("test", "It's all right. Just... keep each other safe.", false, false);
        _w.SetText("mainname", "Miro", false, false);
        _h.Frames(3);
        // The name must be active with its whole text after three frames, while the first sprite
        // of the line stays inactive: the cover holds back only the typing.
        var name = _w.m_textAreaMap["mainname"].textSpriteList[0];
        Assert.True(name.Active, "the plate's name is not shown under the cover");
        Assert.Equal("Miro", name.Text);
        Assert.False(_w.m_textAreaMap["test"].textSpriteList[0].Active, "the line typed under the cover");
    }

    private bool DialogueFixtureShows(uint key, string picture) => Loopship.Tests.Core.Dialogue.DialogueFixture.Shows(_w, key, picture);

    [Fact]
    public void The_command_name_banner_shows_for_three_and_a_half_seconds_and_goes_with_the_window()
    {
        _w.SetText("test", "Someone speaks up.", true, false);
        Gd.commandName = "Suspect";
        _h.Frame();
        Assert.True(Shown(800));
        // The screen takes the name over and empties the field, so the same name does not start
        // the banner again on the next frame.
        Assert.Equal("", Gd.commandName);
        // The banner still stands after 201 frames and is gone by 221; three and a half seconds
        // are 210 frames at sixty a second.
        _h.Frames(200);
        Assert.True(Shown(800));
        _h.Frames(20);
        Assert.False(Shown(800));
        Gd.commandName = "Defend";
        _h.Frame();
        Assert.True(Shown(800));
        // Emptying the message window ends the banner before its time is up, and comShowTime
        // returns to -1, its value while no banner runs.
        _w.SetText("test", "", false, false);
        _h.Frame();
        Assert.False(Shown(800));
        Assert.Equal(-1f, _w.comShowTime);
    }

    [Fact]
    public void The_day_plate_reads_the_day_and_is_hidden_on_day_zero()
    {
        Assert.True(Shown(200));
        Assert.Equal("Day 2", Text("day").Trim());
        // The screen is opened anew after the day changes, so the plate is set up from day 0.
        _h.Sp.RemoveScreen(50);
        Gd.baseData.day = 0;
        _h.Sp.SetScreen(Setting.Screen.s_Interface, 50, true);
        Assert.False(((InterfaceScreen)_h.Map[50]!).m_spriteMap[200].GetVisible());
    }

    [Fact]
    public void Button_requests_follow_the_state_and_a_second_request_waits_for_the_first()
    {
        _h.Frame();
        // A request only sets a flag, which the next frame carries out. Button 3 continues while
        // the screen is idle.
        _w.EnterActionButton(3);
        Assert.True(_w.isWait);
        _w.EnterActionButton(0);
        Assert.False(_w.isSpeak); // the first request is still pending
        _h.Frame();
        Assert.True(Gd.forward);
        // The engine is put back into waiting by hand, since nothing here runs the action it was
        // released for.
        Gd.forward = false;
        _h.Frame();
        _w.EnterActionButton(0);
        _h.Frame();
        Assert.Equal(InterfaceScreen.CommandList, _w.select);
        // With the list open the same button 3 means back, so the request sets isBack and not
        // isWait.
        _w.EnterActionButton(3);
        Assert.True(_w.isBack);
        _h.Frame();
        Assert.Equal(InterfaceScreen.Idle, _w.select);
        _w.EnterActionButton(1);
        Assert.True(_w.isData);
    }

    // language -> a label as long as the list's line holds in it
    [Theory]
    [InlineData(1, "Drethmoor woos Fenna")]
    [InlineData(0, "私が聞いていると言う")]
    [InlineData(2, "在休息室等候的卡尔德")]
    public void A_long_label_keeps_to_its_line_so_each_row_of_the_list_is_its_own_command(int lang, string label)
    {
        var language = Setting.language;
        try
        {
            // The language is static: it is set before the screen is opened anew and restored in
            // the finally block for the tests that follow.
            Setting.language = lang;
            _h.Sp.RemoveScreen(50);
            _h.Sp.SetScreen(Setting.Screen.s_Interface, 50, true);
            var w = (InterfaceScreen)_h.Map[50]!;
            var sc = Data.Scenario[CommandStore.Slot];
            sc.actions[0].name = label;
            OfferCommands(3);
            _h.Frame();
            _in.Pressed.Add(3);
            _h.Frame();
            _in.Clear();
            Assert.Equal(InterfaceScreen.CommandList, w.select);
            var area = w.m_textAreaMap["command"];
            // three commands, three lines: the long label whole on the first, the next command on the second
            Assert.Equal(3, area.strList.Count);
            Assert.Equal(label, area.strList[0].Trim());
            Assert.StartsWith("command", area.strList[1]);
            // The pointer area of a row is the only child of its first text sprite. If the label
            // broke onto a second line, sprite 1 would belong to command 0 and the click would
            // choose the wrong command.
            var hit = area.textSpriteList[1].Children.Single();
            hit.PointerEnter!(hit);
            hit.PointerDown!(hit);
            Assert.Equal(1, w.selectPos[0]);
        }
        finally { Setting.language = language; }
    }

    // language -> a label of the game as wide as the list's row takes (English at about seventeen letters; ten
    // Japanese or Chinese characters), and one far too wide for it: both are drawn at the list's own size, the one
    // inside the row and the other past it (the words are fitted to the row, not the size to the words)
    [Theory]
    [InlineData(1, "Ardo, Miro: hangar")]
    [InlineData(1, "WWWWWWWWWWWWWWWWWWWW")]
    [InlineData(0, "私が聞いていると言う")]
    [InlineData(2, "在休息室等候的卡尔德")]
    public void A_label_of_the_list_is_drawn_at_the_list_s_size_however_long(int lang, string label)
    {
        var language = Setting.language;
        // Fitting has to be judged by the widths of the real font, so the measurer is put into the
        // scene before the screen is built.
        var measurer = Loopship.Config.FontFileMeasurer.Load();
        Assert.NotNull(measurer);
        try
        {
            Setting.language = lang;
            _h.Scene.TextMeasurer = measurer!;
            _h.Sp.RemoveScreen(50);
            _h.Sp.SetScreen(Setting.Screen.s_Interface, 50, true);
            var w = (InterfaceScreen)_h.Map[50]!;
            Data.Scenario[CommandStore.Slot].actions[0].name = label;
            OfferCommands(3);
            _h.Frame();
            _in.Pressed.Add(3);
            _h.Frame();
            _in.Clear();
            var lines = w.m_textAreaMap["command"].textSpriteList;
            float size = InterfaceScreen.CommandFontSize(null);
            Assert.Equal(label, lines[0].Text.Trim());
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(size, lines[i].FontSize);
                // The effective size is the one left after any shrinking to fit; equal to the
                // list's size, it shows that nothing was shrunk.
                Assert.Equal(size, lines[i].EffectiveFontSize(measurer));
            }
            // Only the row of twenty W's is meant to be too wide, which shows that the size holds
            // even where the label does not fit.
            bool fits = measurer!.MeasureWidth(label, size) <= InterfaceScreen.CommandRoom;
            Assert.Equal(!label.StartsWith('W'), fits);
        }
        finally { Setting.language = language; }
    }

    [Fact]
    public void A_command_line_is_chosen_by_a_first_click_and_decided_by_a_second()
    {
        _h.Frame();
        Press(3);
        var area = _w.m_textAreaMap["command"];
        var hit = area.textSpriteList[2].Children.Single();
        hit.PointerEnter!(hit);
        // The first press on a row the cursor is not on only moves the cursor there.
        hit.PointerDown!(hit);
        Assert.Equal(2, _w.selectPos[0]);
        // The row is now the chosen one, so this press decides; the target list opens when the
        // next frame handles it.
        hit.PointerDown!(hit);
        _h.Frame();
        Assert.Equal(InterfaceScreen.TargetList, _w.select); // kind 2: the claimable roles
    }

    [Fact]
    public void On_the_touch_edition_a_tap_counts_only_after_the_finger_entered_the_button()
    {
        _h.Sp.RemoveScreen(50);
        // The platform flag must be on before the screen opens, because the buttons get their
        // pointer handlers while it is built.
        Setting.isPlatformMobile = true;
        _h.Sp.SetScreen(Setting.Screen.s_Interface, 50, true);
        var w = (InterfaceScreen)_h.Map[50]!;
        _h.Frame();
        var button = w.m_spriteMap[1300].Node;
        // On touch the button acts when the finger lifts, so it has no handler for the press
        // itself.
        Assert.Null(button.PointerDown);
        // Lifting without having entered is ignored, as when a finger pressed elsewhere slides
        // onto the button.
        button.PointerUp!(button);
        Assert.False(w.isWait);
        button.PointerEnter!(button);
        button.PointerUp!(button);
        Assert.True(w.isWait);
        _h.Frame();
        Assert.True(Gd.forward);
    }

    [Fact]
    public void A_click_on_the_message_window_while_a_list_is_open_continues_once_the_list_has_closed()
    {
        _h.Frame();
        Press(3);
        // Stands in for the click by setting its flag; while the list is open the flag is kept
        // instead of releasing the engine.
        _w.isMessageWindow = true;
        _h.Frame();
        Assert.False(Gd.forward);
        // Key 3 closes the open list, and the kept click is carried out on the following frame.
        Press(3);
        Assert.Equal(InterfaceScreen.Idle, _w.select);
        _h.Frame();
        Assert.True(Gd.forward);
    }

    // what else lets the engine go on while the list stands, and how the player then tries to decide
    [Theory]
    [InlineData("released", "key")]
    [InlineData("released", "click")]
    [InlineData("left the wait", "key")]
    [InlineData("another wait", "click")]
    [InlineData("another wait", "key")]
    [InlineData("fewer commands", "key")]
    public void A_list_whose_offer_has_ended_closes_before_a_press_or_click_decides_on_it(string change, string how)
    {
        _h.Frame();
        Press(3);
        Assert.Equal(InterfaceScreen.CommandList, _w.select);
        // Kept to show afterwards that the engine's own action was not replaced.
        var drawn = Gd.actionDoIt;
        var row = _w.m_textAreaMap["command"].textSpriteList[0].Children.Single();
        switch (change)
        {
            case "released": Gd.forward = true; break;
            case "left the wait": Gd.seState = GameData.ScenarioState.ss_dowait; break;
            // The state is still ss_wait here, so only the raised count tells the screen that its
            // list belongs to an earlier wait.
            case "another wait": Gd.waitCount++; break;
            default: Gd.actionsCanSelect.RemoveAt(Gd.actionsCanSelect.Count - 1); break;
        }
        if (how == "click")
        {
            // The click on the row under the cursor comes between two frames, as the pointer's events do.
            row.PointerEnter!(row);
            row.PointerDown!(row);
            // The list opened with its cursor on this row, so one press already decides; the
            // decision waits in isDicision for the next frame.
            Assert.True(_w.isDicision);
            _h.Frame();
        }
        else Press(0);
        Assert.Equal(InterfaceScreen.Idle, _w.select);
        Assert.Equal("", Text("command"));
        // The pending decision must go with the list, or it would fall on whatever list opens
        // next.
        Assert.False(_w.isDicision);
        Assert.Equal(drawn.id, Gd.actionDoIt.id);
        Assert.Equal(drawn.mainP, Gd.actionDoIt.mainP); // not the player's: nothing was committed
        // The engine is released only in the case where the test released it itself.
        Assert.Equal(change == "released", Gd.forward);
    }

    [Fact]
    public void Under_a_panel_the_list_waits_and_closes_once_uncovered_when_the_engine_has_moved_on()
    {
        _h.Frame();
        Press(3);
        // Layer 45001 lies above the interface on 50 and covers it.
        _h.Sp.SetScreen(Setting.Screen.s_Info, 45001, true);
        _h.Frame();
        // The engine moves on to another wait while the list cannot notice it.
        Gd.waitCount++;
        Press(0);
        Assert.Equal(InterfaceScreen.CommandList, _w.select); // covered: nothing is handled
        _h.Sp.RemoveScreen(45001);
        // The first uncovered frame finds the offer outdated before it looks at the key, so the
        // press closes the list and commits nothing.
        Press(0);
        Assert.Equal(InterfaceScreen.Idle, _w.select);
        Assert.False(Gd.forward);
    }

    [Fact]
    public void The_speak_button_shows_while_the_engine_waits_with_commands_whatever_steps_are_queued()
    {
        bool done = false;
        // This step waits until done is set, which keeps the script queue busy while the button
        // and the list are tried.
        _h.Sp.AddScript(Loopship.Core.ScriptParser.Script.StartAtOnce, _ => done, false);
        _h.Frame();
        Assert.True(Shown(1000));
        Press(3);
        Assert.Equal(InterfaceScreen.CommandList, _w.select);
        done = true;
        // The end of the queued step must not close the list either, as the engine is still in the
        // same wait.
        Settle();
        Assert.Equal(InterfaceScreen.CommandList, _w.select);
    }

    [Fact]
    public void While_a_list_is_open_the_line_it_answers_stands_on_the_window_s_paper()
    {
        _h.Frame();
        Press(3);
        // No line has been set yet, so the window frame 100 stays hidden although the list is
        // open.
        Assert.False(Shown(100));
        _w.SetText("test", "A line put up while the list stands.", false, false);
        _h.Frame();
        Assert.Equal(InterfaceScreen.CommandList, _w.select);
        // The frame follows the text and not the list, so the new line gets its paper while the
        // list stays open.
        Assert.True(Shown(100));
    }
}
