/*
 * Exercises SceneKit in two ways. The table-driven test only compares the steps that a kit call
 * and the matching ScriptParser commands put into the script queue, without running them. The
 * other tests run the queue, by RunQueue or frame by frame, and then read the screens by layer
 * number, the window's text and the visibility of sprites by key. xunit builds a new instance for
 * each case, so the constructor's sheet and character names are set up anew each time and Dispose
 * clears the sheet again. Two small nested scenarios serve the tests of Act and EndTakeover.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Core.Dialogue;
using Loopship.Tests.Fixtures;
using static Loopship.Game.Scenario.Line;

namespace Loopship.Tests.Game.Scenario;

/// <summary>
/// The scene kit against the script commands it stands for: each call queues the same steps as the commands written
/// out by hand, lines are looked up and filled as the scene scripts say, and the Act overload sets the label, the
/// offer and the after-effects.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SceneKitTests : IDisposable
{
    /// <summary>
    /// The kit reads its lines from the same table and sheet that the constructor fills, so a row
    /// number in a test points into that sheet.
    /// </summary>
    private readonly DialogueFixture _f = new();
    private readonly SceneKit _kit = new(static rs => rs.scenarioPyrelText, sheet: 0);

    public SceneKitTests()
    {
        // Each row holds one text per language, indexed by Setting.language. Row 4 is "j4" for
        // language 0, "row 4 {0} and {1}" for 1 and "z4" for 2, so the text on screen tells both
        // the row and the language that were used.
        var sheet = new TextTableBase.Sheet();
        for (int r = 0; r < 8; r++)
            sheet.list.Add(new TextTableBase.Param { text = new[] { "j" + r, "row " + r + " {0} and {1}", "z" + r } });
        sheet.list[2].text[1] = "first\nsecond\nthird";
        _f.H.Rs.LoadTextTables(); // the pack first, so that the first lookup does not load it over this sheet
        _f.H.Rs.scenarioPyrelText.sheets.Clear();
        _f.H.Rs.scenarioPyrelText.sheets.Add(sheet);
        // Names made from the character id let a test tell seat and character apart: a line spoken
        // by seat 2 shows N3, because that seat holds character 3.
        for (int id = 0; id < 6; id++)
        {
            var c = Data.Chara[id];
            c.name = "N" + id;
            Data.Chara[id] = c;
        }
    }

    /// <summary>
    /// The sheet is cleared before the fixture goes, since the table is reached through the
    /// fixture.
    /// </summary>
    public void Dispose()
    {
        _f.H.Rs.scenarioPyrelText.sheets.Clear();
        _f.Dispose();
    }

    /// <summary>
    /// Stands in for a looked-up line in the direct commands. The comparison looks at the queued
    /// steps and not at their text, so its content does not matter.
    /// </summary>
    private static readonly List<string> AnyLine = new() { "x", "0" };

    // call -> the commands it queues, with their arguments
    public static TheoryData<string, Action<SceneKit>, Action<ScriptParser>> Calls => new()
    {
        { "Say plain", k => k.Say(1, 3, 2, 0), sp => sp.SetNormalSerifu(2, 0, 1, AnyLine, false, false, false, false) },
        { "Say W", k => k.Say(1, 3, 2, 0, W), sp => sp.SetNormalSerifu(2, 0, 1, AnyLine, true, false, false, false) },
        { "Say N", k => k.Say(1, 3, 2, 0, N), sp => sp.SetNormalSerifu(2, 0, 1, AnyLine, false, true, false, false) },
        { "Say C", k => k.Say(1, 3, 2, 0, C), sp => sp.SetNormalSerifu(2, 0, 1, AnyLine, false, false, true, false) },
        { "Say W N C V", k => k.Say(1, 3, 0, 2, W | N | C | V), sp => sp.SetNormalSerifu(0, 2, 1, AnyLine, true, true, true, true) },
        { "Text", k => k.Text(1, true), sp => sp.SetText("x", true, 50, "test") },
        { "TextWait", k => k.TextWait(), sp => { sp.WaitText(50, "test", true); sp.HideInterface(50, true); } },
        { "Window", k => k.Window(0, 2), sp => sp.SetInterface(50, 0, 2, true, true) },
        { "WaitLine", k => k.WaitLine(1, endFrame: true), sp => sp.WaitTextLine(50, "test", 1) },
        { "WaitLine running on", k => k.WaitLine(1, endFrame: false), sp => sp.WaitTextLine(50, "test", 1, single: false) },
        { "WaitLine by characters", k => k.WaitLine(1, 4, endFrame: true), sp => sp.WaitTextChars(50, "test", 1, 4) },
        { "Wait", k => k.Wait(0.45f), sp => sp.WaitSec(0.45f, true) },
        { "Load WaitLoad", k => k.Load("p08a").WaitLoad(), sp => { sp.LoadTexture("p08a"); sp.WaitLoad(); } },
        { "Unload", k => k.UnloadPlace().Unload("p08a"), sp => { sp.UnloadPlace(); sp.UnloadTexture("p08a"); } },
        { "Show", k => k.Show(2, 6, 1), sp => sp.ShowChara(2, 6, 1, 20, false) },
        { "Show the player", k => k.Show(0, 6, 1), _ => { } },
        { "Hide", k => k.Hide(), sp => sp.UnvisibleAllChara(20, -1) },
        { "CloseUp", k => k.CloseUp(), sp => sp.SetClipAnim(new uint[] { 0, 20 }, new Vector4(120, 40, 720, 405), 0f, 1f, true, null, true) },
        { "Camera", k => k.Camera(-1), sp => sp.SetNormalClipAnim(-1) },
        { "WaitFade", k => k.WaitFade(true, true, 50001, 50002), sp => sp.WaitFade(new uint[] { 50001, 50002 }, true, true) },
        { "CrossFade", k => k.CrossFade(new uint[] { 0, 20, 50 }, 40002, 1f), sp => sp.SetFadeScreen(new uint[] { 0, 20, 50 }, 40002, 1f, 0, false, true, true) },
        { "Copy", k => k.Copy(new uint[] { 0 }, 30, false), sp => sp.SetCopyScreen(new uint[] { 0 }, 30, false) },
        { "Music", k => k.Music("bgm05", 0f, 0.75f), sp => sp.PlayBgmInScript("bgm05", 0f, 0.75f, -1, true) },
        { "FadeMusic", k => k.FadeMusic(-1, 0, 1.5f, true), sp => sp.FadeBgmInScript(-1, 0, 1.5f, true, -1) },
        { "Se StopSe", k => k.Se("se_uso").StopSe(), sp => { sp.PlaySeInScript("se_uso", 1f); sp.StopAllSeInScript(); } },
        { "Info", k => k.Info(4), sp => sp.ShowInfoUpdateMes("x", 45002, 0, true) },
        { "Dialog", k => k.Dialog(4, 2), sp => sp.SetDialogScreen(50400, "x", 2, true) },
        { "WaitAnswer", k => k.WaitAnswer(), sp => sp.AddScript(ScriptParser.Script.StartAtOnce, _ => true, single: false) },
        { "Ask", k => k.Ask(4, 1, yesNo: false), sp =>
            {
                // Ask is a dialog followed by a step that waits for the answer. Only that step's
                // single flag counts here, so a function that returns true at once can take the
                // place of the real wait.
                sp.SetDialogScreen(50400, "x", 1, false);
                sp.AddScript(ScriptParser.Script.StartAtOnce, _ => true, single: false);
            } },
        { "Remove", k => k.Remove(60), sp => sp.RemoveScreenInScript(60) },
        { "ColdSleepRoom", k => k.ColdSleepRoom(9), sp =>
            {
                // The order matters to the comparison: fade, place unloaded and loaded, both
                // waits, then the cold sleep dialogue. Moving a step changes the flag list when
                // its neighbours carry another flag.
                sp.SetFadeScreen(new uint[] { 0, 20, 50 }, 50001, 0.6f, 0, false, true, true);
                sp.UnloadPlace();
                sp.LoadPlace(9, true);
                sp.WaitFade(new uint[] { 50001 }, true, true);
                sp.WaitLoad();
                sp.ShowColdDialogue();
            } },
    };

    /// <summary>
    /// Reduces the queue to one isSingle flag per step, in order, and empties it so that the next
    /// call is measured from nothing. Two calls are equal when they queue the same number of steps
    /// with the same flags; arguments such as layers or seconds are not part of the result.
    /// </summary>
    private static List<bool> Steps(ScriptParser sp)
    {
        var list = new List<bool>();
        foreach (var s in sp.scriptQueue) list.Add(s.isSingle);
        sp.scriptQueue.Clear();
        return list;
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_queues_the_steps_of_its_commands(string call, Action<SceneKit> kit, Action<ScriptParser> direct)
    {
        // The hand-written commands go first and Steps empties the queue before the kit call uses
        // the same parser. For "Show the player" the expected list is empty: showing seat 0 must
        // queue nothing.
        var sp = _f.Sp;
        sp.scriptQueue.Clear();
        _f.Gd.baseData.sce_all_flg |= 1UL << 19; // the one-time banner explanation is not part of the comparison
        direct(sp);
        var expected = Steps(sp);
        kit(_kit);
        Assert.True(expected.SequenceEqual(Steps(sp)), call);
    }

    [Fact]
    public void A_line_is_its_row_and_face_with_the_names_of_its_seats_filled()
    {
        // Bind gives the kit its seats, so P is 2 and T is 3. The last two arguments of Say are
        // the seats whose names fill {0} and {1}: the player's seat gives N0 and seat 3 gives N4,
        // while the speaker, seat 2, gives the plate N3.
        _kit.Bind(new GameData.scenarioData { mainP = 2, targetP = 3 });
        _kit.Say(1, 4, _kit.P, SceneKit.Me, N, SceneKit.Me, _kit.T);
        _f.RunQueue();
        Assert.Equal("row 1 N0 and N4", DialogueFixture.Text(_f.Window, "test"));
        Assert.Equal("N3", DialogueFixture.Text(_f.Window, "mainname"));
        // the portrait of seat 2 (character 3) with expression 4
        Assert.True(DialogueFixture.Visible(_f.Chara, 300) && DialogueFixture.Visible(_f.Chara, 304));
    }

    [Fact]
    public void A_line_with_given_names_and_one_with_a_missing_seat_fill_what_they_can()
    {
        // SayWith fills the row with the given strings instead of seat names. The second one is
        // itself "{0}" and must come out unchanged, which shows that filled-in text is not filled
        // a second time.
        _kit.SayWith(1, 0, 2, 0, N | C, "Ada", "{0}");
        _f.RunQueue();
        Assert.Equal("row 1 Ada and {0}", DialogueFixture.Text(_f.Window, "test"));
        // Seat 9 does not exist, so {1} becomes an empty string and the line ends in "and "
        // instead of failing.
        _kit.Say(1, 0, 2, 0, N | C, 0, 9);
        _f.RunQueue();
        Assert.Equal("row 1 N0 and ", DialogueFixture.Text(_f.Window, "test"));
    }

    [Fact]
    public void A_missing_row_shows_the_placeholder_of_the_table()
    {
        // The sheet has rows 0 to 7, so row 40 is missing. The placeholder names table, sheet and
        // row, which leads straight to the wrong line number in a scene.
        _kit.Say(40, 0, 2, 0, N | C);
        _f.RunQueue();
        Assert.Equal("[scenarioPyrel 0:40]", DialogueFixture.Text(_f.Window, "test"));
    }

    // text typed into the window, line waited for, window hidden -> the wait ends
    [Theory]
    [InlineData("one line", 1, false)]
    [InlineData("one line", 5, false)]
    [InlineData("", 0, false)]
    [InlineData("first\nsecond\nthird", 2, false)]
    [InlineData("first\nsecond\nthird", 0, true)]
    public void The_wait_for_a_typed_line_always_ends(string text, int line, bool hidden)
    {
        var sp = _f.Sp;
        sp.SetText(text, false, 50, "test");
        sp.WaitTextLine(50, "test", line);
        // Hides only the text area and leaves the window active; the case of a whole window made
        // inactive has its own test below.
        if (hidden) sp.AddScript(_ => { _f.Window.m_textAreaMap["test"].SetVisible(false); return true; }, ScriptParser.Script.EndAtOnce, false);
        _f.RunQueue(max: 600, press: false);
    }

    [Fact]
    public void The_wait_for_a_typed_line_ends_when_the_line_is_passed_before_the_text_has_finished()
    {
        var sp = _f.Sp;
        sp.SetText("first line of it\nsecond line of it\nthird line of it", false, 50, "test");
        sp.WaitTextLine(50, "test", 0);
        _f.RunQueue(press: false);
        var area = _f.Window.m_textAreaMap["test"];
        Assert.True(area.nowLine >= 1);
        Assert.False(area.Finished());
    }

    // text typed into the window, line and characters waited for, window hidden -> the wait ends
    [Theory]
    [InlineData("one line", 1, 4, false)]
    [InlineData("one", 0, 4, false)]
    [InlineData("", 0, 0, false)]
    [InlineData("first\nab\nthird", 1, 4, false)]
    [InlineData("first line of it\nsecond line of it", 1, 4, true)]
    public void The_wait_for_characters_of_a_line_always_ends(string text, int line, int chars, bool hidden)
    {
        var sp = _f.Sp;
        sp.SetText(text, false, 50, "test");
        sp.WaitTextChars(50, "test", line, chars);
        if (hidden) sp.AddScript(_ => { _f.Window.m_textAreaMap["test"].SetVisible(false); return true; }, ScriptParser.Script.EndAtOnce, false);
        _f.RunQueue(max: 600, press: false);
    }

    [Fact]
    public void The_wait_for_characters_of_a_line_ends_a_few_characters_into_that_line()
    {
        var sp = _f.Sp;
        sp.SetText("first line of it\nsecond line of it\nthird line of it", false, 50, "test");
        sp.WaitTextChars(50, "test", 1, 4);
        _f.RunQueue(press: false);
        var area = _f.Window.m_textAreaMap["test"];
        Assert.Equal(1, area.nowLine);
        Assert.InRange(area.strNowList[1], 5, 8);
        Assert.False(area.Finished());
    }

    [Fact]
    public void The_wait_for_a_typed_text_ends_on_a_hidden_window()
    {
        var sp = _f.Sp;
        sp.SetText("a line", false, 50, "test");
        // This step is queued before the wait, so the window is already inactive when WaitText has
        // to deal with it.
        sp.AddScript(_ => { _f.Window.SetActive(false); return true; }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitText(50, "test", true);
        _f.RunQueue(max: 600, press: false);
    }

    [Fact]
    public void A_picture_figure_stands_on_the_portrait_layer_and_letting_a_free_layer_finish_is_harmless()
    {
        // Nothing stands on the alarm layer here, so FinishScreen meets an empty layer. It must
        // neither throw nor leave an entry in the screen map. The picture itself appears among the
        // portraits, as sprite 10000.
        _kit.PictureFigure("p08a", endFrame: true, faceCenter: 33f, screens: false).FinishScreen(SceneKit.AlarmLayer, 0.5f, endFrame: false);
        _f.RunQueue(press: false);
        Assert.True(DialogueFixture.Visible(_f.Chara, 10000));
        Assert.False(_f.H.Map.ContainsKey(SceneKit.AlarmLayer));
    }

    [Fact]
    public void The_answer_of_a_dialog_reaches_the_scene_once()
    {
        // The answer starts at -9 so that an uncalled callback cannot look like an answer. The
        // choice is set before the queue runs, the callback receives it once, and afterwards
        // GetSelect gives -1, so a later question does not see the old choice.
        int answer = -9, calls = 0;
        _kit.WaitAnswer(a => { answer = a; calls++; });
        _f.Sp.select[0] = 1;
        _f.RunQueue(press: false);
        Assert.Equal((1, 1), (answer, calls));
        Assert.Equal(-1, _f.Sp.GetSelect(0));
    }

    /// <summary>
    /// Three actions cover three uses of Act: offered with a select function, not offered but with
    /// flags, and offered without a select function. Ran records the order in which the scene and
    /// its two after-effects are called.
    /// </summary>
    private sealed class Labelled : ScenarioContents
    {
        public readonly List<string> Ran = new();

        public override void SetParam(int sid)
        {
            // The text table is set before the Act calls because each label is a row number in
            // that table.
            Header(sid);
            UseText(static rs => rs.scenarioPyrelText, sheet: 0, always: V);
            Act(States(30), label: 6, offered: true,
                select: static (ref GameData.scenarioData _, ref GameData.actionData ad) => ad.power = 0f,
                scene: s => Ran.Add("scene " + s.P + " " + s.T + " " + s.Counter),
                after: () => Ran.Add("after"), finish: () => Ran.Add("finish"));
            // Without offered the action gets needSelect -1; sets and clears arrive as
            // changedActionFlg and reduceActionFlg, here 4 and 0.
            Act(States(30), label: 4, sets: 0x4, clears: 0,
                select: static (ref GameData.scenarioData _, ref GameData.actionData ad) => ad.power = 1f);
            Act(States(30), label: 5, offered: true);
        }
    }

    [Fact]
    public void Act_takes_the_label_row_the_offer_and_plain_after_effects()
    {
        // The actions stand in the order of the Act calls. A label is stored as the raw row text,
        // so the placeholders {0} and {1} are still in the name.
        var sc = new Labelled();
        sc.SetParam(75);
        var (offered, drawn, never) = (sc.actions[0], sc.actions[1], sc.actions[2]);
        Assert.Equal(("row 6 {0} and {1}", 0), (offered.name, offered.needSelect));
        Assert.Equal(("row 4 {0} and {1}", -1, 0x4UL, 0UL), (drawn.name, drawn.needSelect, drawn.changedActionFlg, drawn.reduceActionFlg));

        var sd = new GameData.scenarioData { mainP = 2, targetP = 3 };
        var ad = new GameData.actionData();
        ad.Initialize();
        // SelectUser does two things for an offered action: it runs the select function, which
        // sets power to 0, and it sets the lowest bit of canPlayUser.
        offered.SelectUser(ref sd, ref ad);
        Assert.Equal((1, 0f), (ad.canPlayUser & 1, ad.power));

        var none = new GameData.actionData();
        none.Initialize();
        never.SelectUser(ref sd, ref none); // offers nothing: no command bit either
        Assert.Equal(0, none.canPlayUser);

        // The scene reads this counter as s.Counter, next to the two seats from sd, which gives
        // "scene 2 3 4". DoIt runs the scene, DoAfter the after function and FinAtHere the finish
        // function.
        ad.counterP = 4;
        offered.DoIt(ref sd, ref ad);
        offered.DoAfter(ref sd, ref ad);
        offered.FinAtHere(ref sd, ref ad);
        Assert.Equal(new[] { "scene 2 3 4", "after", "finish" }, sc.Ran);
    }

    /// <summary>
    /// The smallest scenario with a loop-end takeover. With marksNight on, the night flag must
    /// still depend on the state the game is in, which the two cases check.
    /// </summary>
    private sealed class TakesTheEnd : ScenarioContents
    {
        public override void SetParam(int sid)
        {
            Header(sid);
            UseText(static rs => rs.scenarioPyrelText, sheet: 0);
            EndTakeover(0, 9500, marksNight: true);
        }
    }

    /// <summary>The loop end's takeover lets the engine go on and queues nothing: the frame stays as the loop left it.</summary>
    [Theory]
    [InlineData(GameData.gs_EndAtMorning, 0)]
    [InlineData(GameData.gs_EndAtNight, ScenarioContents.sof_NightEnd)]
    public void The_loop_end_takeover_queues_nothing_and_goes_on(int state, int nightMark)
    {
        var sc = new TakesTheEnd();
        sc.SetParam(75);
        var sp = _f.Sp;
        sp.scriptQueue.Clear();
        // The state is set before DoIt because it decides the night flag: gs_EndAtNight sets
        // sof_NightEnd, gs_EndAtMorning does not. Setting forwardNext to false first makes sure
        // that the true found later comes from the takeover.
        _f.Gd.baseData.state = (byte)state;
        _f.Gd.forwardNext = false;
        var sd = new GameData.scenarioData { mainP = 2, targetP = -1 };
        var ad = new GameData.actionData();
        ad.Initialize();
        sc.actions[0].DoIt(ref sd, ref ad);
        Assert.Empty(sp.scriptQueue);
        Assert.True(_f.Gd.forwardNext);
        Assert.Equal(nightMark, sd.flg & ScenarioContents.sof_NightEnd);
    }

    // edition (touch?), language -> the help dialog's text, asked for in two or three lines by edition and language; it
    // is placed for the lines asked for, though it takes one
    [Theory]
    [InlineData(false, 1, "desk")]
    [InlineData(false, 0, "j4")]
    [InlineData(true, 1, "row 3  and ")]
    [InlineData(true, 2, "z3")]
    public void A_help_dialog_takes_its_row_keys_and_lines_by_edition_and_language(bool touch, int language, string text)
    {
        // Edition and language are static settings that outlive this test, so the finally block
        // puts the old values back even when an assertion fails.
        bool wasTouch = Setting.isPlatformMobile;
        int wasLanguage = Setting.language;
        try
        {
            Setting.isPlatformMobile = touch;
            Setting.language = language;
            var rs = _f.H.Rs;
            // The button names are known only at run time, so "desk" is swapped for the full text
            // here. On touch the row is 3 and the key names stay empty, which is why the expected
            // text has two spaces before "and".
            if (text == "desk")
            {
                Assert.NotEqual("", rs.GetButtonName(0));
                text = "row 4 " + rs.GetButtonName(0) + " and " + rs.GetButtonName(1);
            }
            int waits = 0;
            // Worked out after the settings above are in place, since the line count depends on
            // the current language and edition.
            int asked = touch ? SceneKit.ByLanguage(3, 3, 2) : SceneKit.ByLanguage(3, 2, 2);
            _kit.EditionDialog(3, SceneKit.ByLanguage(3, 3, 2), 4, SceneKit.ByLanguage(3, 2, 2), new[] { 0, 1 }, () => waits++);
            // Steps only until the dialog stands, for at most 10 frames. Running the whole queue
            // would also pass the answer and remove the dialog before its text could be read.
            for (int i = 0; i < 10 && !_f.H.Map.ContainsKey(SceneKit.DialogLayer); i++) _f.H.Frame();
            var dialog = _f.H.Map[SceneKit.DialogLayer]!;
            Assert.Equal(text, DialogueFixture.Text(dialog, "mes"));
            // A text of one line asked for in two or three is placed for the lines asked for.
            Assert.True(asked > 1);
            Assert.Equal(asked, dialog.m_textAreaMap["mes"].maxLine);
            Assert.Equal(0, waits);
            _f.RunQueue();
            Assert.Equal(1, waits); // the step as the wait for the answer began, once
            Assert.False(_f.H.Map.ContainsKey(SceneKit.DialogLayer));
        }
        finally
        {
            Setting.isPlatformMobile = wasTouch;
            Setting.language = wasLanguage;
        }
    }

    [Fact]
    public void A_picture_step_shows_one_close_up_over_the_picture_and_hides_the_others()
    {
        // The names get the sprite keys 0 to 3 in the order given, and only the first, the picture
        // itself, starts visible.
        _kit.PictureLayer(new Vector2(487.5f, 24f), endFrame: true, "pic0", "pic1", "pic2", "pic3");
        _f.RunQueue();
        var layer = _f.H.Map[0]!;
        Assert.Equal(new[] { true, false, false, false }, Enumerable.Range(0, 4).Select(k => DialogueFixture.Visible(layer, (uint)k)));
        // Close-up 2 appears over sprite 0, which stays. The later call for 1 must hide 2 again,
        // so at most one close-up is visible at a time.
        _kit.Picture(2, endFrame: false);
        _f.RunQueue();
        Assert.Equal(new[] { true, false, true, false }, Enumerable.Range(0, 4).Select(k => DialogueFixture.Visible(layer, (uint)k)));
        _kit.Picture(1, endFrame: false);
        _f.RunQueue();
        Assert.Equal(new[] { true, true, false, false }, Enumerable.Range(0, 4).Select(k => DialogueFixture.Visible(layer, (uint)k)));
    }

    [Fact]
    public void An_event_picture_shows_its_listed_sprites_and_swaps_an_overlay_under_a_kept_fade()
    {
        // The layer is emptied first, so the screen found on it later is the one EventPicture
        // made.
        _f.Sp.RemoveScreen(0);
        var sprites = new SceneKit.Overlay[]
        {
            new("pic0", 0), new("pic1", 10, new Vector2(195.75f, 0f)), new("pic2", 20, new Vector2(195.75f, 0f)),
            new("pic3", 40, new Vector2(195.75f, 0f)),
        };
        // The key list names the sprites visible from the start, here 0 and 10; 20 and 40 are
        // loaded but hidden. The cover is left standing on layer 29 as a colour screen.
        _kit.EventPicture(0, sprites, new uint[] { 0, 10 }, endFrame: true, cover: 29);
        _f.RunQueue();
        var picture = _f.H.Map[0]!;
        Assert.IsType<ColorScreen>(_f.H.Map[29]);
        uint[] keys = { 0, 10, 20, 40 };
        Assert.Equal(new[] { true, true, false, false }, keys.Select(k => DialogueFixture.Visible(picture, k)));

        // The copy on layer 30 is gone when the queue is empty, so it can only be seen by looking
        // at each frame. The limit of 400 frames turns a stuck queue into a failed Assert.Empty
        // instead of an endless loop.
        int copies = 0;
        _kit.SwapOverlay(0, 10, 20);
        for (int i = 0; i < 400 && _f.Sp.scriptQueue.Count > 0; i++)
        {
            if (_f.H.Map.ContainsKey(30)) copies++;
            _f.H.Frame();
        }
        Assert.Empty(_f.Sp.scriptQueue);
        Assert.True(copies > 0); // the frozen copy stood over the swap and faded away
        Assert.False(_f.H.Map.ContainsKey(30));
        Assert.Same(picture, _f.H.Map[0]); // the picture itself was kept
        Assert.Equal(new[] { true, false, true, false }, keys.Select(k => DialogueFixture.Visible(picture, k)));
    }

    [Fact]
    public void A_packed_event_picture_puts_its_parts_at_their_keys_hidden_until_shown()
    {
        _f.Sp.RemoveScreen(0);
        // The parts of the packed picture get keys in steps of 10, from 0 to 60. None is visible
        // until Visible is called with its key, so a scene must show even the base sprite 0
        // itself.
        _kit.PackedPicture(0, "ivep04_03_01p", "ivep04_03_01", endFrame: true, cover: 30);
        _f.RunQueue();
        var picture = _f.H.Map[0]!;
        Assert.IsType<ColorScreen>(_f.H.Map[30]);
        uint[] keys = { 0, 10, 20, 30, 40, 50, 60 };
        Assert.Equal(keys, picture.m_spriteMap.Keys.OrderBy(k => k));
        Assert.All(keys, k => Assert.False(DialogueFixture.Visible(picture, k)));
        _kit.Visible(0, true, 0).Visible(40, true, 0);
        _f.RunQueue();
        Assert.Equal(new[] { true, false, false, false, true, false, false }, keys.Select(k => DialogueFixture.Visible(picture, k)));
    }

    [Fact]
    public void A_place_change_flashes_white_under_the_name_banner_and_reveals_the_new_place()
    {
        // With the three scene layers emptied, the check after the banner can show that no place
        // has appeared yet, and the check after the reveal that it put all three layers back.
        foreach (uint l in new uint[] { 0, 20, 50 }) _f.Sp.RemoveScreen(l);
        _kit.PlaceBanner(endFrame: false, seconds: 0.3f);
        _f.RunQueue();
        Assert.IsType<ColorScreen>(_f.H.Map[SceneKit.PlaceCover]);
        Assert.IsType<PlaceNameScreen>(_f.H.Map[SceneKit.PlaceName]);
        Assert.False(_f.H.Map.ContainsKey(0));

        _kit.PlaceReveal(endFrame: true, seconds: 0.3f, window: true);
        _f.RunQueue();
        Assert.False(_f.H.Map.ContainsKey(SceneKit.PlaceCover));
        Assert.False(_f.H.Map.ContainsKey(SceneKit.PlaceName));
        Assert.True(new uint[] { 0, 20, 50 }.All(_f.H.Map.ContainsKey));
    }

    [Fact]
    public void The_morning_takeover_shows_the_loop_card_then_the_place_with_the_window_and_the_portrait()
    {
        foreach (uint l in new uint[] { 0, 20, 50 }) _f.Sp.RemoveScreen(l);
        _kit.MorningTakeover(5, endFrame: false, SceneKit.TakeoverHold.AfterLoad, seat: 2, face: 1, camera: new Vector4(180f, 60f, 600f, 337.5f));
        // The loop card uses layer 0, which the background takes over later, so it has to be
        // caught while the queue runs. An entry in the map may be null, hence the null check on
        // its type.
        bool card = false;
        for (int i = 0; i < 2000 && _f.Sp.scriptQueue.Count > 0; i++)
        {
            if (_f.H.Map.TryGetValue(0, out var s) && s?.GetType().Name == "LoopScreen") card = true;
            _f.H.Frame();
        }
        Assert.Empty(_f.Sp.scriptQueue);
        Assert.True(card, "the loop card stood");
        Assert.Equal(new[] { "BgScreen", "CharaScreen", "InterfaceScreen" }, new uint[] { 0, 20, 50 }.Select(l => _f.H.Map[l]?.GetType().Name));
        Assert.False(_f.H.Map.ContainsKey(SceneKit.TakeoverCover) || _f.H.Map.ContainsKey(SceneKit.TakeoverFade));
        Assert.Equal(5, _f.Gd.baseData.place);
    }

    [Fact]
    public void The_story_morning_puts_fresh_scene_screens_under_black_and_fades_the_black_away()
    {
        var before = new uint[] { 0, 20, 50 }.Select(l => _f.H.Map[l]).ToArray(); // the morning's day screens stand
        _kit.StoryMorning(0.8f, endFrame: false, type: 6, seat: 2, face: 1, camera: new Vector4(0f, 40f, 720f, 405f));
        // As with the loop card, the cover is gone at the end and must be seen on the way.
        bool black = false;
        for (int i = 0; i < 2000 && _f.Sp.scriptQueue.Count > 0; i++)
        {
            if (_f.H.Map.TryGetValue(SceneKit.StoryCover, out var c) && c is ColorScreen) black = true;
            _f.H.Frame();
        }
        Assert.Empty(_f.Sp.scriptQueue);
        Assert.True(black, "the black cover stood over the new screens");
        var after = new uint[] { 0, 20, 50 }.Select(l => _f.H.Map[l]).ToArray();
        Assert.Equal(new[] { "BgScreen", "CharaScreen", "InterfaceScreen" }, after.Select(x => x?.GetType().Name));
        // The types alone would also match the old day screens, so each layer is compared by
        // reference to prove that a new screen replaced the old one.
        Assert.All(Enumerable.Range(0, 3), i => Assert.NotSame(before[i], after[i]));
        Assert.False(_f.H.Map.ContainsKey(SceneKit.StoryCover) || _f.H.Map.ContainsKey(SceneKit.StoryFade));
        Assert.True(DialogueFixture.Visible(_f.Chara, 300) && DialogueFixture.Visible(_f.Chara, 301));
    }

    // character id speaking, spoken to, named -> the window's text and name plate
    [Theory]
    [InlineData(3, 0, true, "row 1 N0 and {1}", "N3")]
    [InlineData(3, 0, false, "row 1 {0} and {1}", "N3")]
    [InlineData(14, 3, true, "row 1 N0 and {1}", "")]
    [InlineData(SceneKit.Nobody, 0, false, "row 1 {0} and {1}", "")]
    public void A_table_line_finds_its_people_by_character_id_and_names_the_player_only_where_marked(int from, int to,
        bool named, string text, string plate)
    {
        // Rebuilds the way from character id to seat, with -1 for an id that has no seat.
        // Character 14 is in no seat, so its plate is empty, yet the line is still spoken. When
        // named is true {0} becomes the player's name N0, whoever is spoken to, and {1} is left as
        // it is.
        var seats = _f.Gd.personFromId;
        Array.Fill(seats, -1);
        for (int s = 0; s < _f.Gd.chara.Count; s++) seats[_f.Gd.chara[s].id] = s;
        _kit.Speak(new SceneKit.Beat(1, 0, from, to, 1, N | C, named));
        _f.RunQueue();
        Assert.Equal(text, DialogueFixture.Text(_f.Window, "test"));
        Assert.Equal(plate, DialogueFixture.Text(_f.Window, "mainname"));
    }

    [Fact]
    public void A_flash_cut_goes_through_white_and_leaves_the_portraits_without_the_flash()
    {
        _kit.FlashCut(2, 3, new Vector4(240f, 80f, 480f, 270f), endFrame: false);
        // The flash layers are removed before the queue ends, so the flash is noted during the run
        // and their absence is checked afterwards.
        bool white = false;
        for (int i = 0; i < 600 && _f.Sp.scriptQueue.Count > 0; i++)
        {
            if (_f.H.Map.ContainsKey(SceneKit.FlashFade)) white = true;
            _f.H.Frame();
        }
        Assert.Empty(_f.Sp.scriptQueue);
        Assert.True(white, "the flash faded over the portraits");
        Assert.False(_f.H.Map.ContainsKey(SceneKit.FlashCover) || _f.H.Map.ContainsKey(SceneKit.FlashFade));
        Assert.IsType<Loopship.Core.CharaScreen>(_f.H.Map[SceneKit.Portraits]);
    }

    [Fact]
    public void The_guide_voice_comes_in_over_its_picture_and_goes_with_it()
    {
        // The removal is queued right behind the call, so the voice screen lives only while the
        // queue runs. Frames in which layer 35 has an entry without a screen are not counted.
        _kit.GuideVoice(35, endFrame: true).Remove(35);
        int seen = 0;
        for (int i = 0; i < 200 && _f.Sp.scriptQueue.Count > 0; i++)
        {
            if (_f.H.Map.TryGetValue(35, out var v) && v is not null) seen++;
            _f.H.Frame();
        }
        Assert.Empty(_f.Sp.scriptQueue);
        Assert.True(seen > 0);
        Assert.False(_f.H.Map.ContainsKey(35));
    }

    // the seat changed, the state it goes to -> changed, the person rows and log entries after
    [Theory]
    [InlineData(2, Setting.Doa.doa_Shokei, true, 3, 1)]
    [InlineData(3, Setting.Doa.doa_Kamare, true, 2, 0)]
    [InlineData(-1, Setting.Doa.doa_Shokei, false, -1, 0)]
    [InlineData(6, Setting.Doa.doa_Shokei, false, -1, 0)]
    public void A_seat_change_freezes_or_removes_a_seat_of_the_loop_and_rebuilds_the_rows(int seat, Setting.Doa doa,
        bool changed, int row, int logged)
    {
        var gd = _f.Gd;
        // Cleared so that a true value later can only come from ChangeSeat. The rows are rebuilt
        // too, so the numbers taken next start from a current state.
        gd.clearKouho = false;
        gd.RemakePeopleFlg();
        int awake = gd.peopleFlg[0], before = gd.nissiList.Count;
        Assert.Equal(changed, SceneKit.ChangeSeat(gd, seat, doa, 75, 4));
        Assert.Equal(before + logged, gd.nissiList.Count);
        if (changed)
        {
            // A row of peopleFlg is a bit mask of seats. For seat 2, bit 1 << 2 = 4 must leave row
            // 0 and be the only bit in row 3 for doa_Shokei; doa_Kamare moves its seat to row 2
            // and writes no log entry. For seats -1 and 6 nothing may change, and the row value -1
            // in those cases is not used as an index.
            Assert.Equal(awake & ~(1 << seat), gd.peopleFlg[0]);
            Assert.Equal(1 << seat, gd.peopleFlg[row]);
            Assert.True(gd.clearKouho);
            // the same change again changes nothing and logs nothing more
            Assert.False(SceneKit.ChangeSeat(gd, seat, doa, 75, 4));
            Assert.Equal(before + logged, gd.nissiList.Count);
        }
        else Assert.Equal(awake, gd.peopleFlg[0]);
    }
}
