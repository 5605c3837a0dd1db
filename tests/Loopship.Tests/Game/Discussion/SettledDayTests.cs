using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Game.Discussion;

/// <summary>
/// A discussion day over what the day before settled (the engineer's claim held for certain, her scan of a Kelmir
/// reported this morning), played through the real frames with the player's commands given by keys: the player calls
/// for the doctor, who steps forward and is counter-claimed by a Kelmir whose lie the player sees through; the player
/// calls for the stay-behind pair, whose one awake member cannot answer, and remarks that nobody came forward; a
/// logical person vouches for the engineer and is thanked; the same person declares the reported Kelmir an enemy and
/// he reacts; the vote is called. Each step is checked in the public log, the rates and the knowledge tables.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SettledDayTests
{
    private const string Stage = "RavudNormalScenario:settled";
    private const int DaySeed = 255;
    private const int Call = 14, StepForward = 15, CounterClaim = 13, NoAnswer = 16, Vouch = 17, VouchEnemy = 18,
        Rebut = 19, Thanks = 23, Reaction = 24, ExposeLie = 28, VoteCall = 11;

    /// <summary>What the run saw after each action's end: the public log entries that came, with the tables then.</summary>
    private sealed record Step(int Action, int Speaker, int Target, int Type, float[] Rate, ushort[] Know, ushort[] Flags);

    private sealed class Run
    {
        public readonly List<Step> Log = new();
        public readonly List<(int Action, int Seat)> Ran = new();
        public int Vesa, Iko, LuNet, Calder;
        public GameData Gd = null!;
    }

    /// <summary>
    /// The keys of a command once the command list stands open: down to the command, decide, and for a role or person
    /// list down to the entry and decide, read from the lists the window shows.
    /// </summary>
    private static Key[]? Keys(GameData gd, int sid, int action, int kind, int entry)
    {
        int command = CommandPick.Find(gd, sid, action);
        if (command < 0) return null;
        var keys = new List<Key>();
        keys.AddRange(Enumerable.Repeat(Key.DownArrow, command));
        keys.Add(Key.Enter);
        if (kind > 0)
        {
            var list = new List<int>();
            CommandPick.Targets(gd, kind, list);
            int at = list.IndexOf(entry);
            if (at < 0 || list.Count >= 8) return null;
            keys.AddRange(Enumerable.Repeat(Key.DownArrow, at));
            keys.Add(Key.Enter);
        }
        return keys.ToArray();
    }

    private static InterfaceScreen? Window
        => Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var s) == true ? s as InterfaceScreen : null;

    /// <param name="vouchFor">A character the player vouches for in the third phase (-1: the player lets the others speak).</param>
    private static Run Play(int seed, int vouchFor = -1)
    {
        using var f = new SceneFixture(Stage);
        Util.SetRand(seed);
        int sid = f.Stage.ScenarioId;
        var run = new Run();
        var asked = new HashSet<int>();
        int waits = 0;
        f.Press = gd =>
        {
            if (gd.baseData.state != GameData.gs_Discussion || gd.actionsDid.Count != 0) return null;
            int phase = gd.baseData.phase;
            if (asked.Contains(phase) || phase > 2 || (phase == 2 && vouchFor < 0)) return null;
            // Speak opens the command list once the window offers it; the rest goes in once the list stands.
            if (Window is not { } window || CommandPick.Find(gd, sid, Call) < 0 && phase < 2) return Array.Empty<Key>();
            if (window.select != InterfaceScreen.CommandList) return ++waits % 15 == 0 ? new[] { Key.W } : Array.Empty<Key>();
            asked.Add(phase);
            return phase switch
            {
                0 => Keys(gd, sid, Call, 3, (int)Y.y_Reibai),
                1 => Keys(gd, sid, Call, 3, (int)Y.y_Lover),
                2 when vouchFor >= 0 => Keys(gd, sid, Vouch, 1, gd.personFromId[vouchFor]),
                _ => null,
            };
        };
        int seen = 0;
        f.Until = gd =>
        {
            if (run.Gd is null)
            {
                run.Gd = gd;
                (run.Vesa, run.Iko, run.LuNet, run.Calder) = (gd.personFromId[1], gd.personFromId[2], gd.personFromId[13], gd.personFromId[4]);
            }
            if (gd.nissiList.Count < seen) seen = 0;
            for (; seen < gd.nissiList.Count; seen++)
            {
                var e = gd.nissiList[seen];
                run.Log.Add(new Step(e.aid, e.talkerP & 0xF, e.tgtP, e.mainP, gd.rate.ToArray(), gd.knowTable.ToArray(),
                    gd.peopleFlg.ToArray()));
            }
            return gd.baseData.state > GameData.gs_Discussion;
        };
        f.Play(Array.Empty<int>(), reload: false, maxFrames: 30000);
        run.Ran.AddRange(f.RanBy);
        return run;
    }

    private static bool Excluded(ushort[] know, int slot, int seat) => (know[slot] & (1 << seat)) != 0;

    [Fact]
    public void The_settled_day_plays_its_claims_calls_vouch_and_declaration_in_order()
    {
        var r = Play(DaySeed);
        var gd = r.Gd;
        var order = r.Ran.Select(x => x.Action).Where(a => a is Call or StepForward or CounterClaim or NoAnswer or Vouch or VouchEnemy
            or Thanks or Reaction or ExposeLie or VoteCall).ToArray();
        Assert.Equal(new[] { Call, StepForward, CounterClaim, ExposeLie, Call, NoAnswer, Vouch, Thanks, VouchEnemy, Reaction, VoteCall }, order);
        Assert.Equal((StepForward, r.Calder), r.Ran.First(x => x.Action == StepForward));
        Assert.Equal((CounterClaim, r.Iko), r.Ran.First(x => x.Action == CounterClaim));
        Assert.Equal((ExposeLie, 0), r.Ran.First(x => x.Action == ExposeLie));
        Assert.All(r.Ran.Where(x => x.Action is Call or NoAnswer), x => Assert.Equal(0, x.Seat));

        // The morning's report made public what the certain engineer found: LuNet is excluded from every human role.
        var report = r.Log.First(s => s.Action == 1 && s.Speaker == r.Vesa);
        Assert.Equal(1f, report.Rate[r.Vesa]);
        Assert.Equal(0f, report.Rate[r.LuNet]);
        for (int slot = 0; slot < gd.chara.Count; slot++)
            Assert.Equal(gd.chara[slot].i_yaku <= (int)Y.y_Murabito, Excluded(report.Know, slot, r.LuNet));

        // The calls: the doctor answered, the pair met by the player's remark, nobody claiming the pair.
        var calls = r.Log.Where(s => s.Action == Call).ToArray();
        Assert.Equal(new[] { (int)Y.y_Reibai, (int)Y.y_Lover }, calls.Select(c => c.Type));
        Assert.All(calls, c => Assert.Equal(0, c.Speaker));
        Assert.Equal(0, gd.yakuCONum[(int)Y.y_Lover]);

        // The doctor's claim and the counter-claim: both claim the doctor, fall out publicly, and everyone else awake
        // is publicly not the doctor once the exchange is over.
        var claim = r.Log.First(s => s.Action == StepForward);
        Assert.Equal((r.Calder, (int)Y.y_Reibai), (claim.Speaker, claim.Type));
        Assert.Contains(r.Log, s => s.Action == CounterClaim && s.Speaker == r.Iko && s.Type == (int)Y.y_Reibai);
        Assert.Equal((int)Y.y_Reibai, gd.chara[r.Calder].p_yaku);
        Assert.Equal((int)Y.y_Reibai, gd.chara[r.Iko].p_yaku);
        Assert.Equal(0f, gd.chara[r.Calder].p_trust[r.Iko]);
        Assert.Equal(0f, gd.chara[r.Iko].p_trust[r.Calder]);
        var afterClaims = r.Log.Last(s => s.Action == CounterClaim);
        int doctorSlot = r.Calder;
        for (int s = 0; s < gd.chara.Count; s++)
            if (s != r.Calder && s != r.Iko && gd.chara[s].doa == 0) Assert.True(Excluded(afterClaims.Know, doctorSlot, s), "seat " + s + " not ruled out of the doctor");
        Assert.InRange(afterClaims.Rate[r.Calder], 0.01f, 0.99f);

        // The lie: the player, who saw through it, holds Iko for no human privately; it is logged as the player's.
        var lie = r.Log.Single(s => s.Action == ExposeLie);
        Assert.Equal((0, r.Iko), (lie.Speaker, lie.Target));
        for (int slot = 0; slot < gd.chara.Count; slot++)
            if (gd.chara[slot].i_yaku <= (int)Y.y_Murabito) Assert.True(Excluded(gd.chara[0].i_knowTable.ToArray(), slot, r.Iko));

        // The vouch for the certain engineer stands: she is publicly white, and thanks the voucher.
        var vouch = r.Log.Single(s => s.Action == Vouch);
        Assert.Equal(r.Vesa + 16 * 0, vouch.Target);
        Assert.Equal(r.Vesa, r.Ran.First(x => x.Action == Thanks).Seat);
        Assert.True((r.Log.First(s => s.Action == VouchEnemy).Flags[7] & (1 << r.Vesa)) != 0);

        // The declaration: LuNet certainly a Kelmir (type 2), exposed and recorded as one, and he reacts.
        var enemy = r.Log.Single(s => s.Action == VouchEnemy);
        Assert.Equal(r.LuNet + 16 * 2, enemy.Target);
        Assert.Equal(r.LuNet, r.Ran.First(x => x.Action == Reaction).Seat);
        Assert.True((gd.peopleFlg[9] & (1 << r.LuNet)) != 0);
        for (int slot = 0; slot < gd.chara.Count; slot++)
            Assert.Equal(gd.chara[slot].i_yaku != (int)Y.y_Ravud, Excluded(gd.knowTable.ToArray(), slot, r.LuNet));
    }

    [Fact]
    public void One_seed_gives_one_day()
    {
        var a = Play(DaySeed);
        var b = Play(DaySeed);
        Assert.Equal(a.Log.Select(s => (s.Action, s.Speaker, s.Target, s.Type)), b.Log.Select(s => (s.Action, s.Speaker, s.Target, s.Type)));
        Assert.Equal(a.Ran, b.Ran);
    }

    [Fact]
    public void The_players_vouch_for_a_doubted_doctor_claimer_is_rebutted_and_leaves_only_its_log_entry()
    {
        var r = Play(DaySeed, vouchFor: 4);
        var gd = r.Gd;
        int calder = gd.personFromId[4];
        var order = r.Ran.Select(x => x.Action).ToList();
        int v = order.IndexOf(Vouch);
        Assert.True(v >= 0 && r.Ran[v].Seat == 0, "the player did not vouch: " + string.Join(",", order));
        Assert.Equal(Rebut, order[v + 1]);
        Assert.NotEqual(0, r.Ran[v + 1].Seat);
        var logged = r.Log.First(s => s.Action == Vouch);
        Assert.Equal((0, calder + 16 * 1), (logged.Speaker, logged.Target));
        Assert.Equal(0, (gd.peopleFlg[8] | gd.peopleFlg[7]) & (1 << calder));
        Assert.DoesNotContain(r.Ran.Skip(v), x => x.Action == Thanks && x.Seat == calder);
    }
}
