/*
 * Checks the second loop's scenario piece by piece, without playing the loop through. The cast
 * tests run a real `GameSession`: `CastBy` opens the scenario, then runs the selection and effect
 * of action 0. The other gate tests build a small store with `TestStore`, set the day, awake seats
 * or votes, and hand a `Record` to `Select` to see what one action offers. In those results a
 * negative power means the action is refused. The action hooks receive only the record and the
 * action data, so the store must be in place before they are called.
 */
using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Scenario;
using Loopship.Tests.Integration;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The second loop's frame: when it opens, the cast, the relation pins and the gates of its candidates.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop2FrameTests
{
    /// <summary>
    /// Serves both as the index into `Data.Scenario` for the session tests and as the id given to
    /// hand-made scenarios and records, so the two kinds of test speak of the same scenario.
    /// </summary>
    private const int Id = 17;

    // seats of the hand-built store: 0 player, 1 Miro, 2 Vesa, 3 Iko, 4 Dovan
    private const int MiroSeat = 1, VesaSeat = 2, IkoSeat = 3, DovanSeat = 4;

    /// <summary>
    /// Builds a fresh scenario for tests that need no session. `SetParam` gives it the id that
    /// `Record` also writes, which the claim's answer depends on when it tells this scenario's
    /// claim from another's.
    /// </summary>
    private static TutorialLoop2Scenario Scenario()
    {
        var sc = new TutorialLoop2Scenario();
        sc.SetParam(Id);
        return sc;
    }

    // loop, state, loop bits already set -> opens
    [Theory]
    [InlineData(2, GameData.gs_MakeLoop, 0UL, true)]
    [InlineData(2, GameData.gs_MakeLoop, GameData.sf_TutorialLoop | GameData.sf_EndSceneRan, true)]
    [InlineData(2, GameData.gs_Morning, 0UL, false)]
    [InlineData(1, GameData.gs_MakeLoop, 0UL, false)]
    [InlineData(3, GameData.gs_MakeLoop, 0UL, false)]
    [InlineData(4, GameData.gs_MakeLoop, 0UL, false)]
    [InlineData(14, GameData.gs_MakeLoop, 0UL, false)]
    public void It_opens_at_the_set_up_of_loop_two_only(int loop, int state, ulong sceFlg, bool opens)
    {
        // Only the loop, the state and the loop bits vary between cases. The second case has bits
        // already set and must still open, so those two flags may not close the gate.
        var gd = TestStore.Make(state);
        gd.madeData = false;
        gd.baseData.loop = (ushort)loop;
        gd.baseData.sce_flg = sceFlg;
        Assert.Equal(opens, Scenario().CanOpen(gd));
    }

    [Fact]
    public void The_table_holds_its_47_actions_with_bits_62_and_63_forbidden_to_all()
    {
        // The count and the command list are both pinned because the other tests address actions
        // by index: an action inserted in the middle would shift 18, 19, 38, 39 and 46 without any
        // compile error.
        var sc = Scenario();
        Assert.Equal(47, sc.actions.Count);
        // 3 is binary 11, so the shift leaves exactly bits 62 and 63 set. Comparing the masked
        // value with the whole mask demands both bits; a test for non-zero would pass with one.
        const ulong top = 3UL << 62;
        Assert.All(sc.actions, a => Assert.Equal(top, a.canNotPlayByActionFlg & top));
        // the commands of the table, and no other action offered to the player
        int[] commands = { 3, 6, 9, 12, 15, 18, 21, 22, 23, 25, 26, 27, 30, 31, 34, 35, 37, 41, 42 };
        // The indexes come out in ascending order and are compared as a sequence, so an extra
        // command fails here just as a missing one does.
        Assert.Equal(commands, Enumerable.Range(0, 47).Where(i => sc.actions[i].needSelect == 0));
    }

    /// <summary>A store in the set-up state of loop 2 with a new slot, the scenario open as the engine opens it.</summary>
    private static (GameData gd, GameData.scenarioData sd) CastBy(GameSession s, params float[] draws)
    {
        // The slot and the set-up state come before `Open`, which must accept the store; the
        // record it adds is then read from the end of `sceOn`.
        Assert.True(s.Sdm.CreateNewSlot(0));
        s.App.m_scriptParser!.RemoveAllScreen();
        var gd = s.Gd;
        gd.baseData.loop = 2;
        gd.ClearLoop();
        gd.SetState(GameData.gs_MakeLoop);
        var sc = Data.Scenario[Id];
        Assert.True(sc.Open(gd));
        var sd = gd.sceOn[^1];
        var ad = new GameData.actionData();
        ad.Initialize();
        // The given draws are used first and the seeded source takes over after them, so a test
        // can fix Vesa's draw alone and leave the rest repeatable. With no draws the resource is
        // null, which `using` accepts, and the session's own random source stays in use.
        using (draws.Length > 0 ? ScriptedRandomSource.Install(new ScriptedRandomSource(draws) { Then = new XoshiroRandomSource(11) }) : null)
        {
            // Selection runs before the effect, as both share `ad`. A power of 1 proves the
            // casting candidate is open before its effect is applied.
            sc.actions[0].SelectUser(ref sd, ref ad);
            Assert.Equal(1f, ad.power);
            sc.actions[0].DoIt(ref sd, ref ad);
        }
        // `sd` was passed by reference to both hooks, so the returned record holds the main seat,
        // target seat and flags written by the cast.
        return (gd, sd);
    }

    // Vesa's draw -> her role
    [Theory]
    [InlineData(0f, Y.y_Uranai)]
    [InlineData(0.399f, Y.y_Uranai)]
    [InlineData(0.401f, Y.y_Ravud)]
    [InlineData(0.95f, Y.y_Ravud)]
    public void The_cast_makes_vesa_the_engineer_below_the_draw_of_0_4_and_the_kelmir_otherwise(float draw, Y vesaRole)
    {
        using var s = new GameSession(7);
        var (gd, sd) = CastBy(s, draw);
        // Compares person ids, not seats. They are sorted because the cast's seating order is not
        // under test; seats are looked up through `personFromId`.
        Assert.Equal(new[] { 0, 1, 2, 3, 11 }, gd.chara.Select(c => (int)c.id).OrderBy(i => i));
        int vesa = gd.personFromId[TutorialLoop2Scenario.VesaId];
        Assert.Equal((int)vesaRole, gd.chara[vesa].i_yaku);
        Assert.Equal((int)Y.y_Murabito, gd.chara[0].i_yaku);
        Assert.Equal(1, gd.chara.Count(c => c.i_yaku == (int)Y.y_Uranai));
        Assert.Equal(1, gd.chara.Count(c => c.i_yaku == (int)Y.y_Ravud));
        Assert.Equal(vesa, sd.mainP);
        int kelmir = gd.chara.FindIndex(c => c.i_yaku == (int)Y.y_Ravud);
        // The record's target is the Kelmir's seat only when that is someone other than Vesa. When
        // she holds the role it is -1, the value the pins and the claim must cope with.
        Assert.Equal(vesaRole == Y.y_Ravud ? -1 : kelmir, sd.targetP);
        Assert.Equal(TutorialLoop2Scenario.LoopMade, sd.flg & TutorialLoop2Scenario.LoopMade);
        Assert.True(gd.setAllBias && gd.makeRate && gd.clearKouho);
        // cast once: the record's mark stops the casting candidate
        var again = new GameData.actionData();
        // A fresh action record is used so that the power left by the first selection cannot be
        // mistaken for the second answer.
        again.Initialize();
        Data.Scenario[Id].actions[0].SelectUser(ref sd, ref again);
        Assert.True(again.power < 0f);
    }

    /// <summary>
    /// Runs the cast with 60 different seeds and tallies who gets whichever of the two roles Vesa
    /// did not. The seeds are fixed, so the tally is the same on each run while the cast draws in
    /// the same order.
    /// </summary>
    [Fact]
    public void Over_many_casts_the_other_role_falls_on_each_of_miro_iko_and_dovan_and_never_on_the_player_or_vesa()
    {
        var holders = new Dictionary<int, int>();
        int vesaEngineer = 0;
        const int casts = 60;
        for (int seed = 1; seed <= casts; seed++)
        {
            using var s = new GameSession(seed);
            // Set after the session is built, so draws made during its construction do not decide
            // the cast. The multiplier spreads the seeds apart.
            Util.SetRand(seed * 7919);
            var (gd, sd) = CastBy(s);
            var vesa = gd.chara[sd.mainP];
            // Vesa has one of the two roles, so the other is found by elimination; `Single` then
            // fails if nobody or more than one person holds it.
            int other = vesa.i_yaku == (int)Y.y_Uranai ? (int)Y.y_Ravud : (int)Y.y_Uranai;
            var holder = gd.chara.Single(c => c.i_yaku == other);
            holders[holder.id] = holders.GetValueOrDefault(holder.id) + 1;
            if (vesa.i_yaku == (int)Y.y_Uranai) vesaEngineer++;
        }
        Assert.Equal(new[] { 2, 3, 11 }, holders.Keys.OrderBy(k => k));
        // An even split would give each of the three 60 / 3 = 20 casts. The wide range tolerates
        // chance but catches a person who is hardly ever, or nearly always, picked.
        Assert.All(holders.Values, c => Assert.InRange(c, 8, 40));
        // The expected count is 0.4 * 60 = 24, and the range allows 12 either way.
        Assert.InRange(vesaEngineer, 12, 36); // about 40 in a hundred
    }


    /// <summary>
    /// In each entry `l` is love and `t` trust, `min` a floor and `max` a cap. `lmin0,2=0.15` is
    /// thus the floor of seat 2's love toward the player; Vesa's is higher than the 0.05 of the
    /// others once she is cast.
    /// </summary>
    private const string TowardPlayer = "lmin0,1=0.05 tmin0,1=0.56 lmin0,2=0.15 tmin0,2=0.56 lmin0,3=0.05 tmin0,3=0.56";
    /// <summary>
    /// Seat 2 is the one trusted here, and the floors belong to the four other seats, Dovan
    /// included.
    /// </summary>
    private const string TrustVesa = "lmin2,0=0 tmin2,0=0.5 lmin2,1=0 tmin2,1=0.5 lmin2,3=0 tmin2,3=0.5 lmin2,4=0 tmin2,4=0.5";
    private const string TrustIko = "lmin3,0=0 tmin3,0=0.5 lmin3,1=0 tmin3,1=0.5 lmin3,2=0 tmin3,2=0.5 lmin3,4=0 tmin3,4=0.5";

    // day, mainP, targetP -> row 10, row 11, and the bounds that moved ("kind toward,whose=value"); Dovan (seat 4)
    // never pins the player
    public static TheoryData<int, int, int, int, int, string> Pins => new()
    {
        // Vesa the engineer, Iko the Kelmir
        { 1, VesaSeat, IkoSeat, 0b00101, 0b01101, TowardPlayer + " " + TrustVesa + " " + TrustIko },
        { 2, VesaSeat, IkoSeat, 0b00001, 0b00001, TowardPlayer + " lmax2,3=-0.4 tmax2,3=0.2 lmax3,2=-0.4 tmax3,2=0.2" },
        { 3, VesaSeat, IkoSeat, 0b00001, 0b00001, TowardPlayer },
        // Vesa the Kelmir: no target seat, nothing shifted by -1
        { 1, VesaSeat, -1, 0b00101, 0b00101, TowardPlayer + " " + TrustVesa },
        { 2, VesaSeat, -1, 0b00001, 0b00001, TowardPlayer },
        // before the cast: no main or target seat
        { 1, -1, -1, 0b00001, 0b00001, "lmin0,1=0.05 tmin0,1=0.56 lmin0,2=0.05 tmin0,2=0.56 lmin0,3=0.05 tmin0,3=0.56" },
        // a seat past the cast pins nothing either
        { 1, 9, 15, 0b00001, 0b00001, "lmin0,1=0.05 tmin0,1=0.56 lmin0,2=0.05 tmin0,2=0.56 lmin0,3=0.05 tmin0,3=0.56" },
    };

    /// <summary>
    /// Rows 10 and 11 are seat masks. On day 1 with Iko as target, row 10 is 0b00101 (player and
    /// Vesa) and row 11 is 0b01101 (Iko as well); from day 2 both keep bit 0 alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pins))]
    public void The_pins_follow_the_day_and_branch_and_skip_seats_not_cast(int day, int main, int target, int row10, int row11, string bounds)
    {
        // `moved` is compared whole with the parsed table, so a bound that moves without being
        // listed fails too.
        var (r10, r11, moved) = TutorialPins.Of(Scenario(), day, main, target);
        Assert.Equal((row10, row11), (r10, r11));
        Assert.Equal(TutorialPins.Table(bounds), moved);
    }

    /// <summary>
    /// Asks one action for its candidate and leaves its effect unrun. Each call starts from
    /// initialized action data, so repeated calls on one record do not see each other's power or
    /// seats.
    /// </summary>
    private static GameData.actionData Select(ScenarioContents sc, int action, ref GameData.scenarioData sd)
    {
        var ad = new GameData.actionData();
        ad.Initialize();
        sc.actions[action].SelectUser(ref sd, ref ad);
        return ad;
    }

    /// <summary>
    /// Makes a record as it stands after the cast, always open and begun, with `flg` adding the
    /// progress marks a case needs. The cast back to `ushort` is required because `|` on these
    /// operands yields an `int`.
    /// </summary>
    private static GameData.scenarioData Record(int main, int target, ushort flg = 0)
    {
        var sd = new GameData.scenarioData();
        sd.Initialize();
        sd.id = Id;
        sd.mainP = main;
        sd.targetP = target;
        sd.flg = (ushort)(ScenarioContents.sof_Open | ScenarioContents.sof_Begun | flg);
        return sd;
    }

    // Iko awake, statement made, day -> the statement's candidate: power, speaker, who may take it
    [Theory]
    [InlineData(true, false, 1, 10000f, IkoSeat, 0b01001)]
    [InlineData(false, false, 1, 0f, -1, 0b00001)]
    [InlineData(true, true, 1, -1f, -1, 0)]
    [InlineData(true, false, 2, -1f, -1, 0)]
    public void The_opening_statement_is_ikos_only_while_she_is_awake_and_is_made_once_on_day_one(bool ikoAwake, bool made,
        int day, float power, int main, int takers)
    {
        var gd = TestStore.Make(GameData.gs_Discussion, 0, 11, 1, 2, 3);
        gd.baseData.day = (byte)day;
        // Clears Iko's bit in the awake mask: 1 << 3 is 8, and its complement cut to 16 bits is
        // 0xFFF7. The operand is a constant, so without `unchecked` the narrowing of a negative
        // value would not compile.
        if (!ikoAwake) gd.peopleFlg[0] &= unchecked((ushort)~(1 << IkoSeat));
        var sd = Record(VesaSeat, IkoSeat, made ? TutorialLoop2Scenario.StatementMade : (ushort)0);
        var ad = Select(Scenario(), 18, ref sd);
        // Zero power differs from refusal: with Iko asleep the candidate has no speaker and only
        // the player's bit, while awake it has bits 0 and 3. The takers are compared only when the
        // power is not negative.
        Assert.Equal((power, main, takers), (ad.power, ad.mainP, power < 0f ? 0 : ad.canPlayUser));
    }

    // Vesa's role, her scans of night 1 (seats), the awake seats -> whom her claim names
    [Theory]
    [InlineData(Y.y_Uranai, new[] { IkoSeat }, 0b11111, IkoSeat)]
    [InlineData(Y.y_Uranai, new[] { MiroSeat, IkoSeat }, 0b11111, IkoSeat)]
    [InlineData(Y.y_Uranai, new int[0], 0b11111, IkoSeat)] // no scan that night: the record's Kelmir
    [InlineData(Y.y_Ravud, new int[0], 0b01101, IkoSeat)]
    [InlineData(Y.y_Ravud, new int[0], 0b00111, MiroSeat)]
    [InlineData(Y.y_Ravud, new int[0], 0b00101, -1)] // nobody but the player to name
    public void Vesas_claim_names_her_scan_or_as_the_kelmir_the_last_awake_other(Y vesaRole, int[] scans, int awake, int named)
    {
        var gd = TestStore.Make(GameData.gs_Discussion, 0, 11, 1, 2, 3);
        gd.baseData.day = 2;
        gd.peopleFlg[0] = (ushort)awake;
        var vesa = gd.chara[VesaSeat];
        vesa.i_yaku = (int)vesaRole;
        while (vesa.yaku_rireki.Count < 2) vesa.yaku_rireki.Add(new List<byte>());
        // Entry 0 of the role history is night 1, the night the claim of day 2 looks back on. The
        // list is padded first so that indexing it cannot fail.
        foreach (int s in scans) vesa.yaku_rireki[0].Add((byte)s);
        var sd = Record(VesaSeat, vesaRole == Y.y_Uranai ? IkoSeat : -1);
        Assert.Equal(named, TutorialLoop2Scenario.NamedByTheClaim(gd, sd));
        var ad = Select(Scenario(), TutorialLoop2Scenario.ClaimAction, ref sd);
        Assert.Equal(named < 0 ? -1f : 10000f, ad.power);
        // The claimed role is engineer in both branches, so as the Kelmir Vesa makes the same
        // claim falsely. With awake mask 0b00111 the seats are 0, 1 and 2; leaving out her and the
        // player names Miro, seat 1.
        if (named >= 0) Assert.Equal((VesaSeat, named, (int)Y.y_Uranai), (ad.mainP, ad.targetP, ad.type));
    }

    // the phase's opening record (scenario slot's id, action) -> the answer to the claim is offered
    [Theory]
    [InlineData(Id, TutorialLoop2Scenario.ClaimAction, true)]
    [InlineData(9, 12, false)] // the discussion's own claim sets the same chain bit
    [InlineData(Id, 18, false)]
    public void The_answer_follows_this_scenarios_claim_only(int openingScenario, int openingAction, bool offered)
    {
        var gd = TestStore.Make(GameData.gs_Discussion, 0, 11, 1, 2, 3);
        gd.baseData.day = 2;
        var sc = Scenario();
        var sd = Record(VesaSeat, IkoSeat);
        // The opening action holds a position in `sceOn`, not a scenario id: `scenarioNum` 0
        // points at this record, whose id says whose claim it was. `doFinishNum` 0 in turn points
        // at the opening action in `actionsDid`.
        gd.sceOn.Add(new GameData.scenarioData { id = openingScenario });
        var opening = new GameData.actionData();
        opening.Initialize();
        opening.scenarioNum = 0;
        opening.id = openingAction;
        opening.targetP = IkoSeat;
        opening.tuizuiP = 1 << DovanSeat;
        gd.actionsDid.Add(opening);
        gd.doFinishNum = 0;
        var ad = Select(sc, 38, ref sd);
        Assert.Equal(offered, ad.power > 0f);
        // The answer takes over the claim's target and its mask of seats unchanged.
        if (offered) Assert.Equal((IkoSeat, 1 << DovanSeat), (ad.targetP, (int)ad.tuizuiP));
        // once the claim has been made the pair offers nothing more, in the re-vote too
        gd.SetState(GameData.gs_Revote);
        var done = Record(VesaSeat, IkoSeat, TutorialLoop2Scenario.ClaimMade);
        Assert.True(Select(sc, 38, ref done).power < 0f);
        Assert.True(Select(sc, TutorialLoop2Scenario.ClaimAction, ref done).power < 0f);
    }

    // seats the vote chose -> the cold sleep of someone other than Vesa takes (action 39), and whom
    [Theory]
    [InlineData(1 << IkoSeat, IkoSeat)]
    [InlineData((1 << MiroSeat) | (1 << DovanSeat), DovanSeat)]
    [InlineData(1, -1)] // the player alone: the ordinary after-vote's
    [InlineData((1 << VesaSeat) | (1 << IkoSeat), -1)] // Vesa among them: hers
    public void The_chosen_persons_cold_sleep_takes_the_highest_chosen_seat_but_never_the_player_alone(int chosen, int seat)
    {
        var gd = TestStore.Make(GameData.gs_VoteDecided, 0, 11, 1, 2, 3);
        gd.baseData.day = 2;
        // Row 1 holds the seats the vote chose. For Miro and Dovan it is 0b10010, and the higher
        // bit, seat 4, is taken.
        gd.peopleFlg[1] = (ushort)chosen;
        var sd = Record(VesaSeat, IkoSeat);
        var ad = Select(Scenario(), 39, ref sd);
        Assert.Equal(seat < 0 ? -1f : 1f, ad.power);
        if (seat >= 0) Assert.Equal(seat, ad.mainP);
    }

    // the seats awake beside Vesa -> whom she takes leave of (-1: nobody, her lines to them left out)
    [Theory]
    [InlineData(0b11101, DovanSeat)]
    [InlineData(0b01011, IkoSeat)]
    [InlineData(0b00011, MiroSeat)]
    [InlineData(0b00001, -1)]
    public void Vesas_farewell_is_to_the_highest_awake_seat_besides_hers(int awake, int partner)
    {
        var gd = TestStore.Make(GameData.gs_VoteScene, 0, 11, 1, 2, 3);
        gd.baseData.day = 2;
        gd.peopleFlg[0] = (ushort)awake;
        var sd = Record(VesaSeat, IkoSeat, TutorialLoop2Scenario.VesaChosen);
        var ad = Select(Scenario(), 46, ref sd);
        // The power stays 1 even when only the player is awake: the farewell still plays, with -1
        // as its partner. The player's seat 0 is not used as a fallback.
        Assert.Equal((1f, VesaSeat, partner), (ad.power, ad.mainP, ad.targetP));
    }

    /// <summary>
    /// Calls the action's after-effect twice on one store, first with an engineer only and then
    /// with a Kelmir added, so the role is the only difference between the two results.
    /// </summary>
    [Fact]
    public void The_end_of_vesas_night_scene_turns_the_engineer_on_the_kelmir_and_moves_nobody_without_both()
    {
        var gd = TestStore.Make(GameData.gs_FreeTimeScene, 0, 11, 1, 2, 3);
        gd.baseData.day = 1;
        var sc = Scenario();
        var sd = Record(VesaSeat, IkoSeat);
        var ad = new GameData.actionData();
        ad.Initialize();
        gd.chara[VesaSeat].i_yaku = (int)Y.y_Uranai;
        // A value that is neither 0 nor 1 makes any write by the first call visible, since the
        // second sets Iko to 1 and Miro to 0.
        for (int s = 0; s < 5; s++) gd.chara[VesaSeat].yakuBias[s] = 0.2f;
        // no Kelmir in this store: nobody's suspicion moves, the player's seat no stand-in
        sc.actions[36].DoAfter(ref sd, ref ad);
        Assert.All(Enumerable.Range(0, 5), s => Assert.Equal(0.2f, gd.chara[VesaSeat].yakuBias[s]));
        gd.chara[IkoSeat].i_yaku = (int)Y.y_Ravud;
        sc.actions[36].DoAfter(ref sd, ref ad);
        Assert.Equal(1f, gd.chara[VesaSeat].yakuBias[IkoSeat]);
        Assert.Equal(0f, gd.chara[VesaSeat].yakuBias[MiroSeat]);
    }

    /// <summary>
    /// The effect itself sets the flag that refuses the second selection, so the action must be
    /// run, not just selected, before asking again.
    /// </summary>
    [Fact]
    public void The_free_time_is_taken_once_a_night_and_only_on_night_one()
    {
        var gd = TestStore.Make(GameData.gs_FreeTime, 0, 11, 1, 2, 3);
        gd.baseData.day = 1;
        var sc = Scenario();
        var sd = Record(VesaSeat, IkoSeat);
        var ad = Select(sc, 19, ref sd);
        Assert.Equal((1f, VesaSeat, 0), (ad.power, ad.mainP, ad.targetP));
        sc.actions[19].DoIt(ref sd, ref ad);
        Assert.Equal(GameData.sf_FreeTimeSceneTaken, gd.baseData.sce_flg & GameData.sf_FreeTimeSceneTaken);
        Assert.True(Select(sc, 19, ref sd).power < 0f);
        // The taken flag is cleared so that the last refusal can come only from the day.
        gd.baseData.sce_flg = 0;
        gd.baseData.day = 2;
        Assert.True(Select(sc, 19, ref sd).power < 0f);
    }
}
