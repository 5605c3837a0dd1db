/*
 * Plays Dreth1Scenario through SceneFixture and probes its gate, its rate and its seating action
 * on a staged game. The playing tests let the fixture run the scene and then read the game data it
 * left. The probing tests do not play: they create a save slot, build the stage, change one thing
 * and ask the scenario directly. Seats are looked up from person ids after the stage is built. The
 * ability table in Data is static and outlives a test, so the test that edits it puts the old
 * value back.
 */
using Loopship.Content.Events.Dreth;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Dreth;

/// <summary>Drethmoor's first event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Dreth1ScenarioTests
{
    /// <summary>
    /// The event's index in sce_ind_flg: the play must leave the low three bits set there, and bit
    /// 0x2 alone is enough to keep the event shut.
    /// </summary>
    private const int Slot = 93;

    /// <summary>
    /// The third row starts with the skill already known and still expects the same flags,
    /// experience and dialog, so knowing it beforehand must not shorten the scene.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_lobby_scene_teaches_the_skill_with_its_dialog(bool reload, bool alreadyKnown)
    {
        using var f = new SceneFixture(nameof(Dreth1Scenario), alreadyKnown ? Knowing : null);
        // Recording has to be set up before Play, because the dialogs are collected while the
        // scene runs.
        var shown = f.RecordDialogs();
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int[] four = [Seat(gd, Dreth1Scenario.DrethId), Seat(gd, Dreth1Scenario.DovanId), Seat(gd, Dreth1Scenario.IkoId),
            Seat(gd, Dreth1Scenario.QuorlId)];
        Assert.Equal(new[] { 0, 1 }, f.Ran);
        Assert.Empty(f.Offers);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        // 1UL keeps the shift 64 bits wide, like the flags it is compared with; an int shift would
        // wrap at 32.
        Assert.Equal(1UL << Dreth1Scenario.Skill, gd.chara[0].allFlg & (1UL << Dreth1Scenario.Skill));
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(50u, img.gainExp);
        // The lobby's entry holds Drethmoor's seat with the top bit set: seat 3 would give 0x83.
        Assert.Equal((byte)(0x80 | four[0]), gd.placeUsed[Dreth1Scenario.Lobby]);
        foreach (int s in four)
        {
            Assert.Equal(Dreth1Scenario.Lobby, gd.chara[s].place);
            Assert.NotEqual(0, gd.peopleFlg[5] & (1 << s));
        }
        // Line breaks are stripped from the row, both the two-character escape and the real
        // newline, because the recorded text is matched without them.
        var rs = Data.sp!.m_rs!;
        Assert.Contains((rs.GetText(rs.scenarioDrothText, 0, 18, -1).Replace("\\n", "").Replace("\n", ""), 3), shown);
        // it never opens again
        Assert.False(f.Scenario.CanOpen(gd));
    }

    private static void Knowing(SceneStage stage)
    {
        // The old delegate is copied first; reading stage.Prepare inside the lambda would make it
        // call itself without end.
        var prepare = stage.Prepare;
        stage.Prepare = gd =>
        {
            prepare?.Invoke(gd);
            gd.chara[0].allFlg |= 1UL << Dreth1Scenario.Skill;
        };
    }

    /// <summary>
    /// Each run disposes its fixture before the next begins, so the two outcomes come from separate
    /// games.
    /// </summary>
    [Fact]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run()
    {
        string Run(bool reload)
        {
            using var f = new SceneFixture(nameof(Dreth1Scenario));
            f.Play(Array.Empty<int>(), reload);
            return f.Outcome();
        }
        Assert.Equal(Run(false), Run(true));
    }

    /// <summary>
    /// Gives -1 for a person who is not in the game, which throws when used as a list index.
    /// </summary>
    private static int Seat(GameData gd, int id) => gd.personFromId[id];

    // what changes -> whether the event may open (the boundaries of each condition)
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("public trust 0.4", true)]
    [InlineData("public trust below 0.4", false)]
    [InlineData("the player's trust below 0.4", false)]
    [InlineData("p_rate 0", false)]
    [InlineData("trust in themselves 0", true)]
    [InlineData("Dovan's rate at 1", false)]
    [InlineData("Dovan's rate just below 1", true)]
    [InlineData("Drethmoor short of the skill", false)]
    [InlineData("an event running", false)]
    [InlineData("Iko exposed", false)]
    [InlineData("Quorl asleep", false)]
    [InlineData("the player asleep", false)]
    [InlineData("no Dovan", false)]
    [InlineData("no Quorl", false)]
    [InlineData("completed", false)]
    [InlineData("events not open", false)]
    public void The_gate_holds_at_its_boundaries(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Dreth1Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        int iko = Seat(gd, Dreth1Scenario.IkoId), dovan = Seat(gd, Dreth1Scenario.DovanId);
        int dreth = Seat(gd, Dreth1Scenario.DrethId), quorl = Seat(gd, Dreth1Scenario.QuorlId);
        // "as staged" matches no case and leaves the stage untouched; so would a misspelt label,
        // so a new row needs its case here.
        switch (change)
        {
            // 0.4 itself passes and 0.399 does not, so the lower bound is inclusive.
            case "public trust 0.4": gd.chara[iko].p_trust[quorl] = 0.4f; break;
            case "public trust below 0.4": gd.chara[iko].p_trust[quorl] = 0.399f; break;
            case "the player's trust below 0.4": gd.chara[0].p_trust[dovan] = 0.399f; break;
            case "p_rate 0": gd.chara[quorl].p_rate[0] = 0f; break;
            case "trust in themselves 0":
                // Zeroes what the five hold towards themselves, which shows that the gate leaves
                // self-pairs out of its trust checks.
                foreach (int s in new[] { 0, iko, dovan, dreth, quorl }) gd.chara[s].p_trust[s] = gd.chara[s].p_rate[s] = 0f;
                break;
            case "Dovan's rate at 1": gd.rate[dovan] = 1f; break;
            case "Dovan's rate just below 1": gd.rate[dovan] = 0.999f; break;
            case "Drethmoor short of the skill": gd.chara[dreth].kelm = 0f; gd.chara[dreth].tkelm = 0f; break;
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "Iko exposed": gd.peopleFlg[9] |= (ushort)(1 << iko); break;
            case "Quorl asleep": gd.peopleFlg[0] &= (ushort)~(1 << quorl); break;
            // ~1 is the constant -2, which does not fit a ushort without unchecked; the cast gives
            // 0xFFFE and clears only the player's bit.
            case "the player asleep": gd.peopleFlg[0] &= unchecked((ushort)~1); break;
            case "no Dovan": gd.personFromId[Dreth1Scenario.DovanId] = -1; break;
            case "no Quorl": gd.personFromId[Dreth1Scenario.QuorlId] = -1; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
            case "events not open": gd.baseData.sce_all_flg &= ~GameData.saf_EventsOpen; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // the player's ability at the skill's line -> the rate the engine weighs the event by
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 2.5f)]
    public void The_event_is_rarer_while_the_player_cannot_learn_the_skill_yet(bool reaches, float rate)
    {
        using var f = new SceneFixture(nameof(Dreth1Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var abil = Data.Chara[0].abil;
        float before = abil[(int)Setting.E_abil.ab_Charisma];
        try
        {
            // The threshold lies between these two values: 0.48 still gives 2.5 and 0.49 gives 1.
            abil[(int)Setting.E_abil.ab_Charisma] = reaches ? 0.49f : 0.48f;
            var sd = new GameData.scenarioData();
            Assert.Equal(rate, f.Scenario.GetRate(f.Gd, ref sd));
        }
        finally { abil[(int)Setting.E_abil.ab_Charisma] = before; }
    }

    [Fact]
    public void The_four_are_not_placed_when_the_lobby_is_taken_or_one_of_them_already_has_a_place()
    {
        foreach (var taken in new Action<GameData>[]
                 {
                     gd => gd.placeUsed[Dreth1Scenario.Lobby] = 0x80,
                     gd => gd.chara[Seat(gd, Dreth1Scenario.QuorlId)].place = 3,
                 })
        {
            using var f = new SceneFixture(nameof(Dreth1Scenario));
            f.Session.Sdm.CreateNewSlot(0);
            f.Stage.Build(f.Gd);
            var gd = f.Gd;
            // Places and occupancy are reset to 255 first, so the one obstacle set next is the
            // only reason left to refuse. Resetting after it would wipe it out.
            for (int s = 0; s < gd.chara.Count; s++) gd.chara[s].place = 255;
            for (int p = 0; p < gd.placeUsed.Length; p++) gd.placeUsed[p] = 255;
            taken(gd);
            var sd = new GameData.scenarioData { mainP = Seat(gd, Dreth1Scenario.DrethId), targetP = Seat(gd, Dreth1Scenario.DovanId) };
            var ad = new GameData.actionData();
            ad.Initialize();
            // SelectUser answers through ad: a power of zero or less means that the action is not
            // offered.
            f.Scenario.actions[0].SelectUser(ref sd, ref ad);
            Assert.True(ad.power <= 0f, $"placed with power {ad.power}");
        }
    }
}
