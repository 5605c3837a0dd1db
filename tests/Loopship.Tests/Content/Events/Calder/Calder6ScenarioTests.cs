/*
 * Plays the Calder6Scenario lounge visit through SceneFixture and checks which commands are
 * offered, which actions run and which flags stay in the save data. Tests that play a stage set
 * f.Until before f.Play when they need to watch the window text or to stop playback at an opened
 * screen. After such a stop, Keys sends key presses to the screen and frames are stepped until the
 * parting has run. The remaining checks change one piece of state at a time and ask CanOpen or
 * SelectUser directly. Data.sp and the ScreenFactory registrations are static, which is why the
 * class belongs to the global-state collection.
 */
using Loopship.Content.Events.Calder;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Screens.LoopRoom;
using Loopship.Screens.Notebook;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Calder;

/// <summary>Calder's lounge visits of a bug loop played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Calder6ScenarioTests
{
    private const int Slot = Calder6Scenario.Slot;

    /// <summary>
    /// Reads from sheet 5 of the Calder text. Data.sp and its m_rs must already exist, so call it
    /// only while a fixture is up.
    /// </summary>
    private static string Row(int row) => Data.sp!.m_rs!.GetText(Data.sp.m_rs.scenarioCalderText, 5, row, -1);

    // the stage, the player's pick (-1 going on), reloaded -> the commands offered, the actions that ran, the loop shut
    [Theory]
    [InlineData("Calder6Scenario", -1, false, "Change abilities / See memories", new[] { 0, 1 }, false)]
    [InlineData("Calder6Scenario", -1, true, "Change abilities / See memories", new[] { 0, 1 }, false)]
    [InlineData("Calder6Scenario:uncleared", -1, false, "Change abilities", new[] { 0, 1 }, false)]
    [InlineData("Calder6Scenario:later", -1, false, "Change abilities / See memories / Leave", new[] { 0, 1, 4 }, true)]
    [InlineData("Calder6Scenario:later", -1, true, "Change abilities / See memories / Leave", new[] { 0, 1, 4 }, true)]
    [InlineData("Calder6Scenario:later", 4, false, "Change abilities / See memories / Leave", new[] { 0, 1, 4 }, true)]
    public void The_visit_offers_its_commands_and_going_on_leaves(string stage, int pick, bool reload, string offers, int[] ran,
        bool shut)
    {
        using var f = new SceneFixture(stage);
        var seen = new List<string>();
        f.Until = _ =>
        {
            // Adds a text only when it differs from the last one added, so a line that stays up
            // for many frames gives one entry, while a line that returns after another is listed
            // again. The callback returns false throughout, so it never stops playback.
            if (f.WindowText() is { Length: > 0 } t && (seen.Count == 0 || seen[^1] != t)) seen.Add(t);
            return false;
        };
        f.Play(pick < 0 ? Array.Empty<int>() : new[] { pick }, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        Assert.Equal(offers, f.Offers[0]);
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal(shut, (img.sce_flg & GameData.sf_Calder6Played) != 0);
        // The mask keeps the low byte, where exactly the first-visit bit and the bits of 0x5 may
        // be set. Higher bits are not judged here.
        Assert.Equal(Calder6Scenario.sif_FirstVisitDone | 0x5, img.sce_ind_flg[Slot] & 0xFF);
        int calder = gd.personFromId[Calder6Scenario.CalderId];
        // The lounge's entry holds Calder's seat with the top bit added; seat 3, for example,
        // would give 0x83.
        Assert.Equal((byte)(0x80 | calder), gd.placeUsed[Calder6Scenario.SkyLounge]);
        Assert.Equal(0u, img.gainExp);
        bool later = stage.EndsWith(":later", StringComparison.Ordinal);
        bool Shown(int row)
        {
            // Only the words before the first "{0}" are searched for, since a name replaces the
            // placeholder on screen, and line breaks are dropped on both sides so that wrapping
            // cannot hide a match. A row passed in here needs words ahead of its placeholder.
            string want = Row(row).Split("{0}")[0].Replace("\n", "");
            return seen.Exists(t => t.Replace("\n", "").Contains(want, StringComparison.Ordinal));
        }
        Assert.Equal(later, Shown(2));
        Assert.Equal(!later, Shown(3));
        Assert.Equal(!later, Shown(10)); // the first visit's own leaving line
        Assert.Equal(pick == 4, Shown(21)); // the player's line only when the player chose to leave
        Assert.Equal(later, Shown(22));
    }

    [Fact]
    public void A_first_visit_left_without_a_command_lets_calder_come_back_on_a_later_night_of_the_loop()
    {
        using var f = new SceneFixture(nameof(Calder6Scenario));
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_Calder6Played);
        // The record has to leave sceOn first, so that CanOpen below is asked about a new opening
        // and not about a visit still running.
        Assert.True(Calder1ScenarioTests.Frames(f, () => !gd.sceOn.Exists(s => s.id == Slot)), "closed");
        gd.SetState(GameData.gs_Night);
        gd.baseData.day = 3;
        Assert.True(f.Scenario.CanOpen(gd), "open again the same loop");
        // and that later visit is the short one
        Assert.Equal(Calder6Scenario.sif_FirstVisitDone, gd.baseData.sce_ind_flg[Slot] & Calder6Scenario.sif_FirstVisitDone);
    }

    // the stage, the command, the keys on its screen -> the parting that follows and the abilities then
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ability_screen_opens_from_the_lounge_and_its_changes_are_kept_by_the_next_save(bool reload)
    {
        using var f = new SceneFixture(nameof(Calder6Scenario));
        var sp = Data.sp!;
        // Playback stops on the frame where the window layer holds the ability screen, so the keys
        // sent next reach that screen.
        f.Until = _ => sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var s) && s is ParamChangeScreen;
        f.Play(new[] { 2 }, reload);
        Assert.Equal(new[] { 0, 1, 2 }, f.Ran);
        Assert.True(sp.m_sb.ContainsKey(SceneKit.Portraits), "the blue layer under the screen");
        // Read against the array checked below: two lefts take the first ability from 5 to 3, the
        // down moves to the second, and the right lifts it from 5 to 6.
        Keys(f, Key.LeftArrow, Key.LeftArrow, Key.DownArrow, Key.RightArrow, Key.Enter);
        var gd = f.Gd;
        // Waits for the state and the fourth action together, so the exact list below is compared
        // only once the parting, action 5, is in it.
        Assert.True(Calder1ScenarioTests.Frames(f, () => gd.baseData.state == GameData.gs_SelectEngineer && f.Ran.Count == 4, 3000),
            "the parting");
        Assert.Equal(new[] { 0, 1, 2, 5 }, f.Ran);
        Assert.Equal(new byte[] { 3, 6, 5, 5, 5, 5 }, gd.baseData.pellAbil);
        // Using a command sets the played flag even on a first visit; the same visit left without
        // a command keeps it clear.
        Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_Calder6Played);
        Assert.Equal(Calder6Scenario.sif_FirstVisitDone, gd.baseData.sce_ind_flg[Slot] & Calder6Scenario.sif_FirstVisitDone);

        // The morning's autosave keeps the moved points, and a load of it brings them back.
        Assert.True(Calder1ScenarioTests.Frames(f, () => gd.baseData.state == GameData.gs_Report, 6000), "the next morning");
        Assert.True(f.Session.Sdm.LoadSlot(0, SaveDataManager.AutoFileName), f.Session.Sdm.lastLoadFailure.ToString());
        Assert.Equal(GameData.gs_Morning, f.Gd.baseData.state);
        Assert.Equal(new byte[] { 3, 6, 5, 5, 5, 5 }, f.Gd.baseData.pellAbil);
    }

    [Fact]
    public void The_gallery_opens_from_the_lounge_and_leaving_it_brings_the_parting()
    {
        using var f = new SceneFixture(nameof(Calder6Scenario));
        var sp = Data.sp!;
        f.Until = _ => sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var s) && s is GalleryScreen;
        f.Play(new[] { 3 }, reload: false);
        Assert.Equal(new[] { 0, 1, 3 }, f.Ran);
        // Z leaves the gallery. Its parting is action 6, where the ability screen's is action 5.
        Keys(f, Key.Z);
        var gd = f.Gd;
        Assert.True(Calder1ScenarioTests.Frames(f, () => gd.baseData.state == GameData.gs_SelectEngineer && f.Ran.Count == 4, 3000),
            "the parting");
        Assert.Equal(new[] { 0, 1, 3, 6 }, f.Ran);
        Assert.False(sp.m_sb.ContainsKey(SceneKit.WindowLayer) && sp.m_sb[SceneKit.WindowLayer] is GalleryScreen);
        Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_Calder6Played);
    }

    [Fact]
    public void After_a_parting_the_event_stays_shut_for_the_loop_and_comes_back_in_the_next_bug_loop()
    {
        using var f = new SceneFixture("Calder6Scenario:later");
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        var img = gd.baseData;
        Assert.True(Calder1ScenarioTests.Frames(f, () => !gd.sceOn.Exists(s => s.id == Slot)), "closed");
        gd.SetState(GameData.gs_Night);
        Assert.False(f.Scenario.CanOpen(gd), "not again that loop");
        img.sce_flg &= ~GameData.sf_Calder6Played; // the next loop starts with an empty loop word
        Assert.True(f.Scenario.CanOpen(gd), "again in the next bug loop");
        gd.chara[0].i_yaku = (int)Y.y_Murabito;
        Assert.False(f.Scenario.CanOpen(gd), "only for a bug player");
        // The role is changed again before Calder's seat is emptied with -1, so the refusal below
        // comes from his absence and not from the villager role.
        gd.chara[0].i_yaku = (int)Y.y_Fox;
        gd.personFromId[Calder6Scenario.CalderId] = -1;
        Assert.False(f.Scenario.CanOpen(gd), "only with Calder aboard");
    }

    // a screen kind without a class: its command is not offered, since its closing would never come
    [Theory]
    [InlineData(2, Setting.Screen.s_ParamChange)]
    [InlineData(3, Setting.Screen.s_Gallery)]
    public void A_command_is_offered_only_while_its_screen_can_open(int action, Setting.Screen kind)
    {
        using var f = new SceneFixture(nameof(Calder6Scenario));
        var gd = f.Build();
        int calder = gd.personFromId[Calder6Scenario.CalderId];
        gd.SetState(GameData.gs_AtPlace);
        gd.chara[calder].place = Calder6Scenario.SkyLounge;
        gd.baseData.place = Calder6Scenario.SkyLounge;
        var sd = new GameData.scenarioData { id = Slot, mainP = calder, targetP = -1, flg = 0xC001 };
        // Power starts at -1 so that the 0 checked below can only have been written by SelectUser.
        // It is reset before the second call, which would otherwise start from the 0 left by the
        // first.
        var ad = new GameData.actionData { power = -1f };
        f.Scenario.actions[action].SelectUser(ref sd, ref ad);
        Assert.Equal(0f, ad.power);
        try
        {
            ScreenFactory.Register(kind, null!);
            ad = new GameData.actionData { power = -1f };
            f.Scenario.actions[action].SelectUser(ref sd, ref ad);
            Assert.True(ad.power < 0f);
        }
        finally
        {
            // The registration is static and outlives the fixture, so the real factory goes back
            // even when an assertion fails; otherwise later tests could not open this screen.
            if (kind == Setting.Screen.s_ParamChange) ScreenFactory.Register(kind, static () => new ParamChangeScreen());
            else ScreenFactory.Register(kind, static () => new GalleryScreen());
        }
    }

    /// <summary>
    /// Once the screen has come up: with no taps and no go-ahead, the flash that brings it in plays out, then each key is
    /// pressed and let go in turn, a few frames apart.
    /// </summary>
    private static void Keys(SceneFixture f, params Key[] keys)
    {
        var play = f.Session.Play;
        // Automatic advancing and tapping are switched off, since they would mix with the keys
        // under test.
        play.AutoForward = false;
        play.TapEvery = 0;
        var sp = Data.sp!;
        // Steps until the script queue is empty, for 120 frames at most, then ten more before the
        // first key.
        for (int i = 0; i < 120 && sp.scriptQueue.Count > 0; i++) play.Step();
        for (int i = 0; i < 10; i++) play.Step();
        foreach (var k in keys)
        {
            f.Session.Host.Input.Enqueue(InputEvent.KeyDown(k));
            f.Session.Host.Input.Enqueue(InputEvent.KeyUp(k));
            for (int i = 0; i < SceneFixture.KeyGap; i++) play.Step();
        }
        for (int i = 0; i < 60; i++) play.Step();
        // Automatic play is switched on again because callers go on to wait for the parting, whose
        // lines need advancing.
        play.AutoForward = true;
        play.TapEvery = 3;
    }
}
