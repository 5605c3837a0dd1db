/*
 * Tests the rules around Vesa's cooperation event by calling the scenario's methods directly:
 * opening, accepting, shielding and closing. Each test gets a stage from Built, resets the state
 * its question depends on, flips one condition where it has cases, and then makes the call. The
 * event's record is taken from sceOn into a local and passed by ref, and flag results are read
 * from that local. Only the acceptance test steps the session, to let her queued answer be spoken.
 */
using Loopship.Content.Events.Vesa;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Vesa;

/// <summary>When Vesa's fifth event opens, when she accepts a request to cooperate, what she shields while it runs and
/// when it closes: each condition flipped alone on a built stage.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Vesa5GateTests
{
    /// <summary>
    /// Creates slot 0 and builds the stage into it without playing, so a test can still change the
    /// state before calling the scenario. The caller owns the returned fixture and has to dispose
    /// it.
    /// </summary>
    private static SceneFixture Built(string stage)
    {
        var f = new SceneFixture(stage);
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        return f;
    }

    // what changes on the morning -> the event opens
    [Theory]
    [InlineData("", true)]
    [InlineData("female player", false)]
    [InlineData("player adherent", false)]
    [InlineData("Vesa adherent", false)]
    [InlineData("no note 3", false)]
    [InlineData("no last morning", false)]
    [InlineData("no bit 32", false)]
    [InlineData("closer talk only on the player", true)]
    [InlineData("no closer talk", false)]
    [InlineData("no cooperation skill", false)]
    [InlineData("friendship 0.15", false)]
    [InlineData("trust 0.5", false)]
    [InlineData("love 0.25", false)]
    [InlineData("another event running", false)]
    [InlineData("completed", false)]
    public void The_event_opens_only_on_its_terms(string change, bool opens)
    {
        using var f = Built(nameof(Vesa5Scenario));
        var gd = f.Gd;
        // The stage is built with the event already under way. The record, the running mark, the
        // game state and, below, the partners are all set back, so that each case differs from an
        // openable morning by its one change.
        gd.sceOn.RemoveAll(r => r.id == f.Stage.ScenarioId);
        gd.baseData.sce_flg &= ~GameData.sf_EventRunning;
        gd.SetState(GameData.gs_Morning);
        int v = gd.personFromId[Vesa5Scenario.VesaId];
        var vesa = gd.chara[v];
        // before the acceptance: not taken, no partners
        vesa.scenarioFlg = (byte)(vesa.scenarioFlg & ~1);
        // buf[7] is a mask of partners by character index, so 0 means that neither has one.
        vesa.buf[7] = gd.chara[0].buf[7] = 0;
        switch (change)
        {
            case "female player": Data.Chara[0].sex = 1; break;
            case "player adherent": gd.chara[0].i_yaku = (int)Y.y_Kyojin; break;
            case "Vesa adherent": vesa.i_yaku = (int)Y.y_Kyojin; break;
            case "no note 3": vesa.allFlg &= ~(1UL << 3); break;
            case "no last morning": vesa.allFlg &= ~(1UL << 33); break;
            case "no bit 32": vesa.allFlg &= ~(1UL << 32); break;
            // Bit 34 moves from Vesa to the player and the event still opens; the next case only
            // takes it from her, and it does not. The bit on either of the two is therefore
            // enough.
            case "closer talk only on the player": vesa.allFlg &= ~(1UL << 34); gd.chara[0].allFlg |= 1UL << 34; break;
            case "no closer talk": vesa.allFlg &= ~(1UL << 34); break;
            case "no cooperation skill": gd.chara[0].allFlg &= ~(1UL << (int)Setting.SkillList.sk_Perform_Kyoryoku); break;
            // The biases are cleared along with the write, otherwise they could lift the lowered
            // value back over the limit.
            case "friendship 0.15": vesa.friendship[0] = 0.15f; Unbiased(gd, v); break;
            case "trust 0.5": vesa.i_trust[0] = 0.5f; Unbiased(gd, v); break;
            case "love 0.25": vesa.love[0] = 0.25f; break;
            case "another event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "completed": gd.baseData.sce_ind_flg[f.Stage.ScenarioId] |= 0x2; break;
        }
        try
        {
            Assert.Equal(opens, f.Scenario.CanOpen(gd));
        }
        finally
        {
            // Data.Chara outlives the fixture, so the player's sex is put back even when the
            // assertion throws.
            Data.Chara[0].sex = 0;
        }
    }

    // the phase's opening (who asked whom; "none": no opening record, as right after a load) and what else changes
    // -> Vesa's acceptance is a candidate
    [Theory]
    [InlineData("", true)]
    [InlineData("none", false)]
    [InlineData("asked nobody", false)]
    [InlineData("asked by a crew member", false)]
    [InlineData("asked someone else", false)]
    [InlineData("Vesa occupied", false)]
    [InlineData("another event running", false)]
    [InlineData("player settled hostile in public", false)]
    [InlineData("player settled hostile in her own eyes", false)]
    [InlineData("Vesa has a partner", false)]
    public void Vesa_accepts_only_the_players_own_request_to_her(string change, bool candidate)
    {
        using var f = Built(nameof(Vesa5Scenario));
        var gd = f.Gd;
        int v = gd.personFromId[Vesa5Scenario.VesaId], iko = gd.personFromId[Vesa5Scenario.IkoId];
        var vesa = gd.chara[v];
        int k = gd.sceOn.FindIndex(r => r.id == f.Stage.ScenarioId);
        var sd = gd.sceOn[k];
        // Takes the stage back to the moment before her answer: not accepted, not occupied, no
        // partners, no event running. Each of these returns as a refusing case below, apart from
        // the accepted mark.
        sd.flg = (ushort)(sd.flg & ~Vesa5Scenario.Accepted);
        vesa.scenarioFlg = (byte)(vesa.scenarioFlg & ~1);
        vesa.buf[7] = 0;
        gd.chara[0].buf[7] = 0;
        gd.baseData.sce_flg &= ~GameData.sf_EventRunning;
        // Both rates start high so that each hostile case can drop one of them to 0 while the
        // other stays at 0.9, which shows that either one alone makes her refuse.
        vesa.p_rate[0] = vesa.i_rate[0] = 0.9f;
        gd.SetState(GameData.gs_Discussion);
        // Emptied first, so that the opening added below is the sole record of the phase and the
        // "none" case really has none.
        gd.actionsDid.Clear();
        var opening = new GameData.actionData();
        opening.Initialize();
        opening.mainP = 0;
        opening.targetP = v;
        switch (change)
        {
            case "asked nobody": opening.targetP = -1; break;
            case "asked by a crew member": opening.mainP = iko; break;
            case "asked someone else": opening.targetP = iko; break;
            case "Vesa occupied": vesa.scenarioFlg |= 1; break;
            case "another event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "player settled hostile in public": vesa.p_rate[0] = 0f; break;
            case "player settled hostile in her own eyes": vesa.i_rate[0] = 0f; break;
            // Sets the bit for Iko's index, which makes Iko her partner in the mask.
            case "Vesa has a partner": vesa.buf[7] = (ushort)(1 << iko); break;
        }
        if (change != "none") gd.actionsDid.Add(opening);
        gd.doFinishNum = 0;
        var ad = new GameData.actionData();
        ad.Initialize();
        // Starts below zero so that a candidate shows as a positive power; a refusal has to leave
        // it at zero or less.
        ad.power = -1f;
        Vesa5Scenario.AcceptSelect(ref sd, ref ad);
        Assert.Equal(candidate, ad.power > 0f);
        // The pair is turned round from the opening: the player asked Vesa, and now Vesa acts
        // toward the player.
        if (candidate) Assert.Equal((v, 0), (ad.mainP, ad.targetP));
    }

    [Fact]
    public void Accepting_makes_them_partners_and_plays_her_answer_with_a_bystanders_word()
    {
        using var f = Built(nameof(Vesa5Scenario));
        var gd = f.Gd;
        int v = gd.personFromId[Vesa5Scenario.VesaId], iko = gd.personFromId[Vesa5Scenario.IkoId];
        int k = gd.sceOn.FindIndex(r => r.id == f.Stage.ScenarioId);
        var sd = gd.sceOn[k];
        // Clears the begun mark together with the accepted one, so the acceptance runs as the
        // event's first action and not on a record already in progress.
        sd.flg = (ushort)(sd.flg & ~(Vesa5Scenario.Accepted | Loopship.Game.Scenario.ScenarioContents.sof_Begun));
        var vesa = gd.chara[v];
        vesa.scenarioFlg = (byte)(vesa.scenarioFlg & ~1);
        vesa.buf[7] = gd.chara[0].buf[7] = 0;
        gd.baseData.sce_flg &= ~GameData.sf_EventRunning;
        vesa.p_rate[0] = vesa.i_rate[0] = 0.9f;
        gd.chara[iko].friendship[v] = 0.5f; // Iko is fond of her: hers is the bystander's word
        gd.SetState(GameData.gs_Discussion);
        gd.actionsDid.Clear();
        var opening = new GameData.actionData();
        opening.Initialize();
        opening.mainP = 0;
        opening.targetP = v;
        gd.actionsDid.Add(opening);
        gd.doFinishNum = 0;
        var a = f.Scenario.actions[0];
        var ad = new GameData.actionData();
        ad.Initialize();
        ad.power = -1f;
        // SelectUser has to come first, because it fills ad, and the later steps work on that same
        // ad and sd.
        a.SelectUser(ref sd, ref ad);
        Assert.True(ad.power > 0f);
        // Read before DoIt, so that the comparison at the end spans the whole acceptance.
        float trust0 = gd.GetInsideTrust(v, 0, false);
        Loopship.Game.Loop.LoopSteps.OpenDayScreens(); // the discussion's screens the answer is spoken over
        a.DoIt(ref sd, ref ad);
        a.DoAfter(ref sd, ref ad);
        a.FinAtHere(ref sd, ref ad);
        var sp = Data.sp!;
        var lines = new List<string>();
        // Steps until the script queue is empty and collects each new window text. If the 3000
        // frames run out first, the Assert.Empty below fails instead of the test hanging.
        for (int frame = 0; frame < 3000 && sp.scriptQueue.Count > 0; frame++)
        {
            f.Session.Play.Step();
            string? t = f.WindowText();
            if (!string.IsNullOrEmpty(t) && (lines.Count == 0 || lines[^1] != t)) lines.Add(t);
        }
        Assert.Empty(sp.scriptQueue);
        Assert.Equal(Vesa5Scenario.Accepted, (ushort)(sd.flg & Vesa5Scenario.Accepted));
        // Partnership is stored on both sides: her mask holds bit 0 for the player, his holds bit
        // v. Whole values are compared, so an extra partner on either side fails too; with v at 3,
        // his mask would have to be exactly 8.
        Assert.Equal(1, gd.chara[v].buf[7]);
        Assert.Equal(1 << v, gd.chara[0].buf[7]);
        Assert.Equal(1, gd.chara[v].scenarioFlg & 1);
        Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        Assert.True(gd.GetInsideTrust(v, 0, false) >= trust0);
        var rs = sp.m_rs!;
        string Row(int r) => rs.GetText(rs.scenarioVesaText, 4, r, -1).Split('|')[0];
        // Just the start of each row is matched. The ranges throw on a row shorter than 20 or 12
        // characters, so cutting those texts below that breaks the test.
        Assert.Contains(lines, l => l.Contains(Row(1)[..20], StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(Row(2)[..12], StringComparison.Ordinal));
    }

    // Vesa's role -> while begun, the player is out of the Kelmir's attack
    [Theory]
    [InlineData(Y.y_Murabito, false)]
    [InlineData(Y.y_Ravud, true)]
    public void While_begun_Vesa_spares_the_player_in_her_votes_and_as_a_Kelmir_from_the_attack(Y role, bool attackShield)
    {
        using var f = Built(nameof(Vesa5Scenario));
        var gd = f.Gd;
        int v = gd.personFromId[Vesa5Scenario.VesaId];
        gd.chara[v].i_yaku = (int)role;
        // Both masks are emptied first, so a bit found afterwards can only have been set by
        // CalcBias.
        gd.chara[v].buf[13] = 0;
        gd.peopleFlg[10] = 0;
        int k = gd.sceOn.FindIndex(r => r.id == f.Stage.ScenarioId);
        var sd = gd.sceOn[k];
        f.Scenario.CalcBias(gd, ref sd);
        Assert.Equal(1, gd.chara[v].buf[13] & 1);
        // Her votes spare the player in either role, but the attack mask may change only when she
        // is y_Ravud; for y_Murabito it must stay as cleared above.
        Assert.Equal(attackShield, (gd.peopleFlg[10] & 1) != 0);
        // its close lifts the shield and clears the running mark it set, twice over without setting it again
        f.Scenario.Close(gd, ref sd);
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0, gd.chara[v].buf[13] & 1);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
    }

    // what changes -> the event closes at the next selection
    [Theory]
    [InlineData("", false)]
    [InlineData("partnership broken", true)]
    [InlineData("no partner at all", true)]
    [InlineData("Vesa missing", false)]
    [InlineData("Vesa asleep", true)]
    public void The_event_closes_once_the_partnership_ends_while_Vesa_is_awake(string change, bool closes)
    {
        using var f = Built(nameof(Vesa5Scenario));
        var gd = f.Gd;
        int v = gd.personFromId[Vesa5Scenario.VesaId], iko = gd.personFromId[Vesa5Scenario.IkoId];
        switch (change)
        {
            // The player still has a partner here, just not her: the close depends on her bit in
            // the mask, not on the mask being empty.
            case "partnership broken": gd.chara[0].buf[7] = (ushort)(1 << iko); break;
            case "no partner at all": gd.chara[0].buf[7] = 0; break;
            // The partnership is removed as well, so this case shows that her being missing holds
            // the event open even then. In the next case the partnership stays intact and her doa
            // alone closes it.
            case "Vesa missing": gd.chara[v].doa = (int)Setting.Doa.doa_Fumei; gd.chara[0].buf[7] = 0; break;
            case "Vesa asleep": gd.chara[v].doa = (int)Setting.Doa.doa_Shokei; break;
        }
        // Comes after the switch because two cases change doa, and the people flags have to be
        // rebuilt from the new value before ShouldClose is asked.
        gd.RemakePeopleFlg();
        int k = gd.sceOn.FindIndex(r => r.id == f.Stage.ScenarioId);
        var sd = gd.sceOn[k];
        Assert.Equal(closes, f.Scenario.ShouldClose(gd, ref sd));
    }

    /// <summary>
    /// Both index orders and both pairs of tables are zeroed for p and the player; leaving one out
    /// could let a bias hide the friendship or trust value under test.
    /// </summary>
    private static void Unbiased(GameData gd, int p)
    {
        gd.b_love[p][0] = gd.ba_love[p][0] = gd.b_love[0][p] = gd.ba_love[0][p] = 0f;
        gd.b_trust[p][0] = gd.ba_trust[p][0] = gd.b_trust[0][p] = gd.ba_trust[0][p] = 0f;
    }
}
