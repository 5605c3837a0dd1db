using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Screens.LoopRoom;
using Loopship.Screens.Menu;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// One click, one action: a click acts on what is drawn under it when it is pressed, and on nothing that takes that
/// place after. Every button whose action opens, closes or changes the layer it stands on (the discussion's Back, which
/// gives way to Wait, and Decide and Data; the notebook's and the game menu's Close over the screen that opened them;
/// the buttons that open those; a notice's button over a scene; the help's Next; the vote's Data and Decide) is
/// clicked in real frames of a late loop, with the press and release in one event and with the press held over frames,
/// and the frames after are watched for anything else the click did: the discussion let go on (the engine's
/// go-ahead), a step of the script runner skipped, another list decision.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class OneClickTests
{
    private const int Seed = 5;

    /// <summary>The frames a click is watched for after its press.</summary>
    private const int Watched = 90;

    /// <summary>How long a click holds the press: 0, press and release in one event (the input gives the press to one
    /// frame and the release to the next); otherwise the frames from the press to the release, held over one frame or
    /// over several.</summary>
    public static TheoryData<int> Holds => new() { 0, 2, 6 };

    /// <summary>What a click did over the frames after its press.</summary>
    private sealed class Witness
    {
        /// <summary>Times the engine was let go on (its go-ahead rose).</summary>
        public int GoAheads;

        /// <summary>Frames in which the script runner took a press to skip its steps by.</summary>
        public int Skips;

        /// <summary>The command and target lists' decisions traced ("command decided 0 Suspect", "target decided 3").</summary>
        public readonly List<string> Decided = new();

        public override string ToString() => $"{GoAheads} go-aheads, {Skips} skipped steps, decided [{string.Join("; ", Decided)}]";
    }

    private static Witness Click(NotebookWalk w, Vector2 at, int hold, int frames = Watched)
    {
        var s = w.S;
        var input = s.Host.Input;
        var gd = w.Gd;
        var sp = w.Sp;
        input.Enqueue(InputEvent.Move(at));
        s.Play.Run(3); // the pointer seen over the spot, as a player's comes to it
        var seen = new Witness();
        s.Host.Platform.TraceSink = l =>
        {
            int k = l.IndexOf(" decided ", StringComparison.Ordinal);
            if (k >= 0) seen.Decided.Add(l[(l.IndexOf(": ", StringComparison.Ordinal) + 2)..]);
        };
        try
        {
            bool forward = gd.forward;
            input.Enqueue(InputEvent.MouseDown(MouseButton.Left));
            if (hold == 0) input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
            for (int f = 0; f < frames; f++)
            {
                if (hold > 0 && f == hold) input.Enqueue(InputEvent.MouseUp(MouseButton.Left));
                s.Play.Step();
                if (gd.forward && !forward) seen.GoAheads++;
                forward = gd.forward;
                if (sp.isSkipPressed) seen.Skips++;
            }
        }
        finally
        {
            s.Host.Platform.TraceSink = null;
        }
        Assert.Equal(0, input.Pending);
        return seen;
    }

    private static InterfaceScreen Window(NotebookWalk w)
        => w.At(ScriptParser.MessageLayer) as InterfaceScreen ?? throw new Xunit.Sdk.XunitException("no discussion window");

    private static Vector2 At(Screen? s, uint key)
        => NotebookWalk.Centre(s ?? throw new Xunit.Sdk.XunitException($"no screen for sprite {key}"), key);

    private static NotebookWalk ToDiscussion(DeviceLanguage language = DeviceLanguage.English, Edition edition = Edition.Desktop)
    {
        var w = new NotebookWalk(Seed, edition, GameData.saf_DataOpen, untilNight: false, language: language, stallLimit: 20000);
        try
        {
            if (edition == Edition.Touch)
            {
                // The finger taps the message window, which the morning's report leaves empty: there the scripted
                // player gives the go-ahead, until the discussion offers the player's commands.
                w.S.Play.AutoForward = true;
                w.S.Play.TapEvery = 20;
                w.Until(() => w.Gd.baseData.state == GameData.gs_Discussion && w.Gd.seState == GameData.ScenarioState.ss_wait
                              && w.Gd.actionsCanSelect.Count > 0 && w.Sp.scriptQueue.Count == 0 && w.At(ScriptParser.MessageLayer) is InterfaceScreen,
                    6000, "the discussion's commands");
                w.S.Play.AutoForward = false;
                w.S.Play.TapEvery = 0;
                w.S.Play.Run(30); // the line typed to its end: the Speak button stands
            }
            else w.ToDiscussionCommands();
        }
        catch
        {
            w.Dispose();
            throw;
        }
        return w;
    }

    /// <summary>The engine waits on the player in the very offer it waited in (its wait count).</summary>
    private static void OfferWaits(NotebookWalk w, uint offer, Witness seen, string what)
    {
        Assert.True(seen.GoAheads == 0 && w.Gd.seState == GameData.ScenarioState.ss_wait && !w.Gd.forward && w.Gd.waitCount == offer,
            $"{what}: the offer did not wait ({seen}; engine {w.Gd.seState}, wait {w.Gd.waitCount} of {offer})");
    }

    private static void NothingSkipped(Witness seen, string what)
        => Assert.True(seen.Skips == 0, $"{what}: the click also skipped a step of the script ({seen})");

    /// <summary>Opens the command list: the Speak key, or a tap on the Speak button on the touch edition.</summary>
    private static void OpenList(NotebookWalk w)
    {
        if (w.Edition == Edition.Touch) w.Click(At(Window(w), 1000));
        else w.Key(Key.W);
        Assert.Equal(InterfaceScreen.CommandList, Window(w).select);
    }

    /// <summary>
    /// The command list's Back stands where Wait stands: a click on it closes the list and the offer waits, in three
    /// languages, on the desktop (clicked, and held) and on the touch edition (tapped); the list then opens again on the
    /// same offer.
    /// </summary>
    [Theory]
    [MemberData(nameof(BackCases))]
    public void A_click_on_the_command_lists_Back_closes_it_and_the_offer_waits(DeviceLanguage language, Edition edition, int hold)
    {
        using var w = ToDiscussion(language, edition);
        uint offer = w.Gd.waitCount;
        OpenList(w);
        var seen = Click(w, At(Window(w), 1300), hold);
        Assert.Equal(InterfaceScreen.Idle, Window(w).select);
        OfferWaits(w, offer, seen, "Back");
        NothingSkipped(seen, "Back");
        Assert.Empty(seen.Decided);
        OpenList(w);
        Assert.Equal(offer, w.Gd.waitCount);
    }

    public static TheoryData<DeviceLanguage, Edition, int> BackCases
    {
        get
        {
            var cases = new TheoryData<DeviceLanguage, Edition, int>();
            foreach (var language in new[] { DeviceLanguage.English, DeviceLanguage.Japanese, DeviceLanguage.ChineseSimplified })
            {
                foreach (int hold in Holds) cases.Add(language, Edition.Desktop, hold);
                cases.Add(language, Edition.Touch, 0);
            }
            return cases;
        }
    }

    /// <summary>Opens the target list of the first command that takes a target, by the keys.</summary>
    private static void OpenTargets(NotebookWalk w)
    {
        OpenList(w);
        int n = CommandPick.Count(w.Gd);
        int c = Enumerable.Range(0, n).FirstOrDefault(i => CommandPick.TargetKind(w.Gd, i) >= 1, -1);
        Assert.True(c >= 0, "no command with a target is offered");
        w.Keys(Key.DownArrow, c);
        w.Key(Key.Enter);
        Assert.Equal(InterfaceScreen.TargetList, Window(w).select);
    }

    /// <summary>The target list's Back (the same button) goes back to the command list, and no further.</summary>
    [Theory]
    [MemberData(nameof(Holds))]
    public void A_click_on_the_target_lists_Back_goes_back_to_the_commands_and_the_offer_waits(int hold)
    {
        using var w = ToDiscussion();
        uint offer = w.Gd.waitCount;
        OpenTargets(w);
        var seen = Click(w, At(Window(w), 1300), hold);
        Assert.Equal(InterfaceScreen.CommandList, Window(w).select);
        OfferWaits(w, offer, seen, "the target list's Back");
        NothingSkipped(seen, "the target list's Back");
        Assert.Empty(seen.Decided);
    }

    /// <summary>Decide (where Data stands in the idle window) decides the target under the cursor once: the command
    /// goes, and its own steps are not skipped by the same click.</summary>
    [Theory]
    [MemberData(nameof(Holds))]
    public void A_click_on_Decide_decides_once_and_skips_nothing(int hold)
    {
        using var w = ToDiscussion();
        OpenTargets(w);
        var seen = Click(w, At(Window(w), 1100), hold);
        Assert.True(seen.Decided.Count == 1 && seen.Decided[0].StartsWith("target decided 0", StringComparison.Ordinal) && seen.GoAheads == 1,
            $"Decide: {seen}");
        NothingSkipped(seen, "Decide");
    }

    /// <summary>The window's Data and Menu buttons open the notebook and the game menu, and the same click neither
    /// lets the discussion go on nor cuts their opening short.</summary>
    [Theory]
    [InlineData(1100u, 0)]
    [InlineData(1100u, 6)]
    [InlineData(1200u, 0)]
    [InlineData(1200u, 6)]
    public void A_click_on_Data_or_Menu_opens_its_page_and_nothing_else(uint button, int hold)
    {
        using var w = ToDiscussion();
        uint offer = w.Gd.waitCount;
        var seen = Click(w, At(Window(w), button), hold);
        var page = w.At(InGamePages.PageLayer);
        Assert.True(button == 1100 ? page is DataScreen : page is GameMenuScreen, $"found {page?.GetType().Name ?? "nothing"} at {InGamePages.PageLayer}");
        OfferWaits(w, offer, seen, "the page's button");
        NothingSkipped(seen, "the page's button");
    }

    public enum Under { Discussion, Vote, MoveMap }

    public static TheoryData<Under, Edition, int> ClosedOver
    {
        get
        {
            var cases = new TheoryData<Under, Edition, int>();
            foreach (var under in Enum.GetValues<Under>())
                foreach (int hold in Holds) cases.Add(under, Edition.Desktop, hold);
            cases.Add(Under.Discussion, Edition.Touch, 0);
            cases.Add(Under.MoveMap, Edition.Touch, 0);
            return cases;
        }
    }

    /// <summary>
    /// The notebook's Close over the screen that opened it: the notebook goes, and the screen that comes back under the
    /// pointer takes nothing of the click (the discussion's offer waits, the vote and the map keep their cursors), nor
    /// is the notebook's closing cut short. On the touch edition the notebook is opened and closed by taps.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosedOver))]
    public void A_click_on_the_notebooks_Close_reaches_nothing_under_it(Under under, Edition edition, int hold)
    {
        using var w = under == Under.Discussion ? ToDiscussion(edition: edition)
            : new NotebookWalk(Seed, edition, GameData.saf_DataOpen, untilNight: under == Under.MoveMap, stallLimit: 20000);
        if (under == Under.Vote) w.ToVote();
        else if (under == Under.MoveMap) w.ToMoveMap();
        uint offer = w.Gd.waitCount;
        var vote = w.At(40) as VoteScreen;
        var map = w.At(100) as Move2Screen;
        (int Cursor, int State)? voteBefore = vote is null ? null : (vote.selectTgt, vote.state);
        int? place = map?.selectTgt;
        if (edition == Edition.Touch) w.Click(under == Under.MoveMap ? At(map, 9002) : At(Window(w), 1100));
        else w.Key(Key.A);
        w.PageIs<DataScreen>();
        var seen = Click(w, At(w.Page, 5000), hold);
        Assert.Null(w.Page);
        NothingSkipped(seen, "the notebook's Close");
        switch (under)
        {
            case Under.Discussion:
                Assert.Equal(InterfaceScreen.Idle, Window(w).select);
                OfferWaits(w, offer, seen, "the notebook's Close");
                break;
            case Under.Vote:
                Assert.NotNull(vote);
                Assert.Equal(voteBefore, (vote.selectTgt, vote.state));
                break;
            default:
                Assert.NotNull(map);
                Assert.Equal(place, map.selectTgt);
                Assert.False(map.isDicision);
                break;
        }
    }

    /// <summary>The game menu's Close over the discussion: the menu goes and the offer waits.</summary>
    [Theory]
    [MemberData(nameof(Holds))]
    public void A_click_on_the_game_menus_Close_reaches_nothing_under_it(int hold)
    {
        using var w = ToDiscussion();
        uint offer = w.Gd.waitCount;
        w.Key(Key.Escape);
        var menu = Assert.IsType<GameMenuScreen>(w.At(GameMenuScreen.Layer));
        var seen = Click(w, At(menu, 5000), hold);
        Assert.Null(w.At(GameMenuScreen.Layer));
        OfferWaits(w, offer, seen, "the game menu's Close");
        NothingSkipped(seen, "the game menu's Close");
    }

    /// <summary>
    /// A notice over the waiting discussion, as a scene puts one up, followed by a pause a press may cut short: the
    /// notice's button answers it, and the same click neither cuts the pause nor lets the discussion go on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Holds))]
    public void A_click_on_a_notices_button_answers_it_and_nothing_else(int hold)
    {
        using var w = ToDiscussion();
        uint offer = w.Gd.waitCount;
        var sp = w.Sp;
        sp.SetDialogScreen(Loopship.Game.Scenario.SceneKit.DialogLayer, "A notice.", 1, false);
        int answer = -1;
        sp.AddScript(ScriptParser.Script.StartAtOnce, _ => (answer = sp.GetSelect(0)) >= 0, single: false);
        sp.WaitSec(1f, true);
        Assert.True(w.S.Play.RunUntil(() => w.At(Loopship.Game.Scenario.SceneKit.DialogLayer) is YesNoDialogScreen { state: 1 }, 300),
            "the notice did not come up");
        w.S.Play.Run(10);
        var seen = Click(w, At(w.At(Loopship.Game.Scenario.SceneKit.DialogLayer), 1000), hold, frames: 40);
        Assert.True(answer >= 0, "the notice was not answered");
        Assert.Null(w.At(Loopship.Game.Scenario.SceneKit.DialogLayer));
        Assert.True(sp.scriptQueue.Count > 0, "the pause after the notice was cut short");
        NothingSkipped(seen, "the notice's button");
        OfferWaits(w, offer, seen, "the notice's button");
    }

    /// <summary>The help's Next turns one page, and nothing else.</summary>
    [Theory]
    [MemberData(nameof(Holds))]
    public void A_click_on_the_helps_Next_turns_one_page(int hold)
    {
        using var w = new NotebookWalk(Seed, Edition.Desktop, GameData.saf_DataOpen, stallLimit: 20000);
        w.ToMoveMap();
        var help = w.OpenMenuPage<GameMenuHelpScreen>(3, "the help");
        w.Key(Key.Enter);
        w.Key(Key.Enter);
        Assert.Equal(2, help.selectLvl);
        int page = help.selectTgt[1];
        var seen = Click(w, At(help, 430), hold);
        Assert.Equal(2, help.selectLvl);
        Assert.Equal(page + 1, help.selectTgt[1]);
        NothingSkipped(seen, "the help's Next");
    }

    /// <summary>The vote's Data opens the notebook over the vote, and its Decide casts the vote once; the same click
    /// skips nothing of what follows.</summary>
    [Theory]
    [InlineData(9000u, 0)]
    [InlineData(9000u, 6)]
    [InlineData(9001u, 0)]
    [InlineData(9001u, 6)]
    public void A_click_on_the_votes_buttons_does_their_action_and_nothing_else(uint button, int hold)
    {
        using var w = new NotebookWalk(Seed, Edition.Desktop, GameData.saf_DataOpen, untilNight: false, stallLimit: 20000);
        w.ToVote();
        var vote = Assert.IsType<VoteScreen>(w.At(40));
        Assert.Equal(VoteScreen.Pick, vote.state);
        var seen = Click(w, At(vote, button), hold);
        if (button == 9000) w.PageIs<DataScreen>();
        else Assert.NotEqual(VoteScreen.Pick, vote.state);
        NothingSkipped(seen, "the vote's button");
    }
}
