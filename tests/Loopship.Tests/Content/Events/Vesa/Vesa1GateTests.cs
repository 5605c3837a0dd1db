/*
 * Tests the conditions under which the event opens and its actions are offered, by changing one
 * thing on a built stage and asking the scenario directly. Opening goes through CanOpen; the lobby
 * wait, the reveal and the cold sleep go through Select, which runs one action's SelectUser and
 * returns the filled action data, where a power above zero means the action is available. Progress
 * flags live in the scenario's entry in gd.sceOn, so a test that edits them must write the entry
 * back before calling Select. The last test calls Close itself.
 */
using Loopship.Content.Events.Vesa;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Vesa;

/// <summary>When Vesa's first event opens, when Vesa waits in the lobby, when she reveals herself and when her own cold
/// sleep takes the vote's outcome: each condition flipped alone on a built stage.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Vesa1GateTests
{
    /// <summary>
    /// Returns a fixture on save slot 0 with the named stage built. The caller owns it and must
    /// dispose it.
    /// </summary>
    private static SceneFixture Built(string stage)
    {
        var f = new SceneFixture(stage);
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        return f;
    }

    /// <summary>
    /// Asks one action of the staged scenario whether it can be taken. The entry is read from
    /// gd.sceOn anew, so flags changed in a caller's own variable count once they are stored back.
    /// The scenario must already be in the list: FindIndex gives -1 otherwise, and the indexer
    /// throws.
    /// </summary>
    private static GameData.actionData Select(SceneFixture f, int action)
    {
        var gd = f.Gd;
        int k = gd.sceOn.FindIndex(s => s.id == f.Stage.ScenarioId);
        var sd = gd.sceOn[k];
        var ad = new GameData.actionData();
        ad.id = action;
        ad.scenarioNum = k;
        f.Scenario.actions[action].SelectUser(ref sd, ref ad);
        return ad;
    }

    /// <summary>
    /// Vesa's seat, which indexes gd.chara and gives her bit in the peopleFlg masks.
    /// </summary>
    private static int Vesa(GameData gd) => gd.personFromId[Vesa1Scenario.VesaId];

    // what the morning changes -> the event opens
    [Theory]
    [InlineData("", true)]
    [InlineData("Vesa crew", false)]
    [InlineData("Vesa claimed", false)]
    [InlineData("one Kelmir awake", false)]
    [InlineData("five awake", false)]
    [InlineData("player Kelmir", false)]
    [InlineData("another event runs", false)]
    [InlineData("completed", false)]
    [InlineData("night", false)]
    public void The_event_opens_only_on_a_morning_with_a_hidden_Vesa_and_a_second_Kelmir(string change, bool opens)
    {
        using var f = new SceneFixture("Vesa1Scenario");
        f.Session.Sdm.CreateNewSlot(0);
        // The stage's Prepare hook is removed before the build, which is why this test does not
        // use Built. The morning state and the role counts are then set here by hand.
        f.Stage.Prepare = null;
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        gd.SetState(GameData.gs_Morning);
        // The counts are made before the switch, because "one Kelmir awake" writes yakuAliveNum
        // directly and a later count could replace it. They are not remade afterwards, so "Vesa
        // crew" changes her role while the count stays as it was.
        Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
        int v = Vesa(gd), calder = gd.personFromId[9];
        // The empty string matches no case and leaves the stage as the control, which must open.
        switch (change)
        {
            case "Vesa crew": gd.chara[v].i_yaku = (int)Y.y_Murabito; break;
            case "Vesa claimed": gd.chara[v].p_yaku = (int)Y.y_Uranai; break;
            case "one Kelmir awake": gd.yakuAliveNum[(int)Y.y_Ravud] = 1; break;
            case "five awake": gd.aliveNum = 5; break;
            case "player Kelmir": gd.chara[0].i_yaku = (int)Y.y_Ravud; break;
            case "another event runs": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "completed": gd.baseData.sce_ind_flg[f.Stage.ScenarioId] |= 0x2; break;
            case "night": gd.SetState(GameData.gs_Night); break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // what the night changes -> Vesa waits in the lobby
    [Theory]
    [InlineData("", true)]
    [InlineData("lobby taken", false)]
    [InlineData("placed elsewhere", false)]
    [InlineData("met", false)]
    [InlineData("claimed", false)]
    [InlineData("one Kelmir awake", false)]
    [InlineData("exposed", false)]
    [InlineData("another event runs", false)]
    public void Vesa_waits_in_the_lobby_each_night_until_the_meeting(string change, bool placed)
    {
        using var f = Built("Vesa1Scenario");
        var gd = f.Gd;
        gd.SetState(GameData.gs_FreeTime);
        int v = Vesa(gd);
        // Looked up here as well as in Select, because the "met" case has to change the entry's
        // flags before the action is asked.
        int k = gd.sceOn.FindIndex(s => s.id == f.Stage.ScenarioId);
        var sd = gd.sceOn[k];
        switch (change)
        {
            case "lobby taken": gd.placeUsed[Vesa1Scenario.Lobby] = 3; break;
            case "placed elsewhere": gd.chara[v].place = 7; break;
            case "met": sd.flg |= Vesa1Scenario.Met; break;
            case "claimed": gd.chara[v].p_yaku = (int)Y.y_Uranai; break;
            case "one Kelmir awake": gd.yakuAliveNum[(int)Y.y_Ravud] = 1; break;
            case "exposed": gd.peopleFlg[9] |= (ushort)(1 << v); break;
            case "another event runs": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
        }
        // Stores the changed flags where Select will read them; without this the "met" row would
        // depend on a local variable alone.
        gd.sceOn[k] = sd;
        var ad = Select(f, 0);
        Assert.Equal(placed, ad.power > 0f);
        // The actor is checked only when the action is available, since a refused one need not
        // name anybody.
        if (placed) Assert.Equal(v, ad.mainP);
    }

    // what the discussion changes -> the reveal is a candidate
    [Theory]
    [InlineData("", true)]
    [InlineData("phase 1", false)]
    [InlineData("not met", false)]
    [InlineData("revealed", false)]
    [InlineData("exposed", false)]
    [InlineData("one Kelmir awake", false)]
    [InlineData("claimed", false)]
    [InlineData("trusted", false)]
    [InlineData("only Calder distrusted", true)]
    public void The_reveal_comes_from_the_third_phase_when_a_hidden_Kelmir_is_distrusted(string change, bool offered)
    {
        using var f = Built("Vesa1Scenario:reveal");
        var gd = f.Gd;
        int v = Vesa(gd), calder = gd.personFromId[9];
        int k = gd.sceOn.FindIndex(s => s.id == f.Stage.ScenarioId);
        var sd = gd.sceOn[k];
        // Sets how far everyone else trusts the target. The target's trust in themselves is left
        // alone.
        void Trust(int target, float t)
        {
            for (int s = 0; s < gd.chara.Count; s++) if (s != target) gd.chara[s].p_trust[target] = t;
        }
        switch (change)
        {
            case "phase 1": gd.baseData.phase = 1; break;
            case "not met": sd.flg = (ushort)(sd.flg & ~Vesa1Scenario.Met); break;
            case "revealed": sd.flg |= Vesa1Scenario.Revealed; break;
            case "exposed": gd.peopleFlg[9] |= (ushort)(1 << v); break;
            case "one Kelmir awake": gd.yakuAliveNum[(int)Y.y_Ravud] = 1; break;
            case "claimed": gd.chara[v].p_yaku = (int)Y.y_Uranai; break;
            // Both hidden Kelmir must be raised to 0.5 to withdraw the reveal. In the next case
            // Calder at 0.2 is enough to keep it, though Vesa is at 0.5, and Vesa is still the one
            // who acts.
            case "trusted": Trust(v, 0.5f); Trust(calder, 0.5f); break;
            case "only Calder distrusted": Trust(v, 0.5f); Trust(calder, 0.2f); break;
        }
        gd.sceOn[k] = sd;
        var ad = Select(f, 8);
        Assert.Equal(offered, ad.power > 0f);
        if (!offered) return;
        Assert.Equal(v, ad.mainP);
        // The mask must be exactly Vesa's bit: seat 4 would give 16.
        Assert.Equal(1 << v, ad.canPlayUser); // never the player's command
        // The weight follows the lower trust of the two. The untouched stage is expected to give
        // 0, hence about 6237.5, and Calder's 0.2 gives about 3737.5.
        float lowest = change == "" ? 0f : 0.2f;
        Assert.Equal(Vesa1Scenario.RevealWeight(lowest), ad.power, 1f);
    }

    /// <summary>
    /// Trust of 0.2 costs 2500 of weight against none. At 0.499 the result is -1, which the power
    /// check above counts as not offered; the tolerance of 0.5 is narrow enough to reject 0 in its
    /// place.
    /// </summary>
    [Theory]
    [InlineData(0f, 6237.5f)]
    [InlineData(0.2f, 3737.5f)]
    [InlineData(0.499f, -1f)]
    public void The_reveal_weighs_more_the_less_the_crew_trusts_a_hidden_Kelmir(float trust, float weight)
        => Assert.Equal(weight, Vesa1Scenario.RevealWeight(trust), 0.5f);

    // the vote's chosen set -> Vesa's own cold sleep takes the outcome
    [Theory]
    [InlineData("Vesa alone", true)]
    [InlineData("Vesa and Calder tied", false)]
    [InlineData("Calder", false)]
    [InlineData("Vesa alone, no reveal", false)]
    public void Her_cold_sleep_plays_only_when_the_vote_chose_her_alone_after_the_reveal(string chosen, bool plays)
    {
        using var f = Built("Vesa1Scenario:reveal");
        var gd = f.Gd;
        int v = Vesa(gd), calder = gd.personFromId[9];
        gd.SetState(GameData.gs_VoteDecided);
        int k = gd.sceOn.FindIndex(s => s.id == f.Stage.ScenarioId);
        var sd = gd.sceOn[k];
        // The "no reveal" row gets the same vote as "Vesa alone" and differs only in this flag, so
        // it relies on the stage being built with Revealed unset.
        if (chosen != "Vesa alone, no reveal") sd.flg |= Vesa1Scenario.Revealed;
        gd.sceOn[k] = sd;
        // Holds the vote's chosen seats, one bit each. With Vesa in seat 4 and Calder in seat 6,
        // the tie is 0x10 | 0x40 = 0x50, and the two set bits are what rule out her own scene. The
        // default arm serves both "Vesa alone" rows.
        gd.peopleFlg[1] = chosen switch
        {
            "Vesa and Calder tied" => (ushort)((1 << v) | (1 << calder)),
            "Calder" => (ushort)(1 << calder),
            _ => (ushort)(1 << v),
        };
        Assert.Equal(plays, Select(f, 9).power > 0f);
    }

    /// <summary>
    /// Close is called twice on one entry, first with Met set by the stage and then with it
    /// removed. The running mark is shared by all events, so a Close before the meeting must leave
    /// it set for whichever event put it there.
    /// </summary>
    [Fact]
    public void Closing_after_the_meeting_clears_the_running_mark_and_before_it_leaves_another_events_mark()
    {
        using var f = Built("Vesa1Scenario:reveal");
        var gd = f.Gd;
        int k = gd.sceOn.FindIndex(s => s.id == f.Stage.ScenarioId);
        var sd = gd.sceOn[k];
        gd.baseData.sce_flg &= ~GameData.sf_EventRunning;
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning); // cleared, not toggled back on
        sd.flg = (ushort)(sd.flg & ~Vesa1Scenario.Met);
        gd.baseData.sce_flg |= GameData.sf_EventRunning;
        f.Scenario.Close(gd, ref sd);
        Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
    }
}
