using System.Globalization;
using Loopship.Content.LoopEnd;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;
using static Loopship.Game.State.GameData;

namespace Loopship.Tests.Content.LoopEnd;

/// <summary>
/// The opening tests of the loop-end scenes on a hand-built loop of fifteen (seat s holds character s) in state 32.
/// A world is written as tokens: "K3" makes character 3 a Kelmir, "A3" an AC adherent, "B3" the bug, "G3" a guardian
/// angel, "H3" an engineer; "@0,3,5" lists who is awake (everyone else is removed); "away3" takes character 3 out of
/// the loop; "loop20", "fr11=0.6" (friendship toward the player), "note4=4" (special notes), "sex1", "guard4" (the
/// player guarded seat 4 on the first night), "total10", "ran" and "event" (loop flags), "closed" (events not open),
/// "bugdone", "done" (the scene completed once).
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoopEndOpeningTests
{
    internal static RulesFixture World(string spec, int sid, out GameData gd)
    {
        var roles = Enumerable.Repeat((int)Setting.Yakuwari.y_Murabito, 15).ToArray();
        var tokens = spec.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var t in tokens)
        {
            int Id() => int.Parse(t[1..], CultureInfo.InvariantCulture);
            switch (t[0])
            {
                case 'K': roles[Id()] = (int)Setting.Yakuwari.y_Ravud; break;
                case 'A': roles[Id()] = (int)Setting.Yakuwari.y_Kyojin; break;
                case 'B': roles[Id()] = (int)Setting.Yakuwari.y_Fox; break;
                case 'G': roles[Id()] = (int)Setting.Yakuwari.y_Kari; break;
                case 'H': roles[Id()] = (int)Setting.Yakuwari.y_Uranai; break;
            }
        }
        var f = new RulesFixture(roles);
        gd = f.G;
        var img = gd.baseData;
        img.loop = 14;
        img.day = 3;
        img.sce_all_flg = saf_EventsOpen;
        Data.Chara[0].sex = 0;
        foreach (var t in tokens)
        {
            string Arg(string key) => t[key.Length..];
            float Val() => float.Parse(t[(t.IndexOf('=') + 1)..], CultureInfo.InvariantCulture);
            int Who() => int.Parse(t[(t.IndexOfAny("0123456789".ToCharArray()))..t.IndexOf('=')], CultureInfo.InvariantCulture);
            if (t[0] == '@')
            {
                var awake = t[1..].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToHashSet();
                for (int s = 0; s < 15; s++) if (!awake.Contains(s)) gd.chara[s].doa = (int)Setting.Doa.doa_Kamare;
                f.RefreshAwake();
            }
            else if (t.StartsWith("away", StringComparison.Ordinal)) gd.personFromId[int.Parse(Arg("away"), CultureInfo.InvariantCulture)] = -1;
            else if (t.StartsWith("loop", StringComparison.Ordinal)) img.loop = ushort.Parse(Arg("loop"), CultureInfo.InvariantCulture);
            else if (t.StartsWith("fr", StringComparison.Ordinal)) gd.chara[Who()].friendship[0] = Val();
            else if (t.StartsWith("note", StringComparison.Ordinal)) gd.chara[Who()].allFlg = (ulong)Val();
            else if (t.StartsWith("sex", StringComparison.Ordinal)) Data.Chara[0].sex = byte.Parse(Arg("sex"), CultureInfo.InvariantCulture);
            else if (t.StartsWith("guard", StringComparison.Ordinal)) gd.chara[0].yaku_rireki[0].Add(byte.Parse(Arg("guard"), CultureInfo.InvariantCulture));
            else if (t.StartsWith("total", StringComparison.Ordinal)) img.totalNum = byte.Parse(Arg("total"), CultureInfo.InvariantCulture);
            else if (t == "ran") img.sce_flg |= sf_EndSceneRan;
            else if (t == "event") img.sce_flg |= sf_EventRunning;
            else if (t == "closed") img.sce_all_flg &= ~saf_EventsOpen;
            else if (t == "bugdone") img.sce_all_flg |= saf_AfterBugDone;
            else if (t == "done") img.sce_ind_flg[sid] |= 2;
        }
        foreach (var c in gd.chara) c.scenarioRes = 1f;
        img.sce_flg |= (ulong)sid << sf_TargetScenarioShift;
        Ravud.MakeYakuAliveNum(gd);
        gd.baseData.state = gs_EndAtMorning;
        gd.stateFlg = 1UL << gs_EndAtMorning;
        return f;
    }

    internal static LoopEndScenario Make(string cls)
    {
        for (int id = 0; id < ScenarioRegistry.Classes.Length; id++)
        {
            var sc = ScenarioRegistry.Classes[id]();
            if (sc.GetType().Name != cls) continue;
            sc.SetParam(id);
            return (LoopEndScenario)sc;
        }
        throw new ArgumentException(cls);
    }

    // Each scene: the world in which it opens, then each condition broken alone (or brought to its boundary).
    [Theory]
    [InlineData("REDovan0Scenario", "K3 @0,3", true)]
    [InlineData("REDovan0Scenario", "K3 @0,3,4", false)]           // the crew still outnumbers: undecided
    [InlineData("REDovan0Scenario", "K3 A0 @0,3", false)]          // the adherent wins with them: outcome 3
    [InlineData("REDovan0Scenario", "K3 K4 @0,4", false)]          // Dovan asleep: present, but no one to choose (tested by the draw)
    [InlineData("REDovan0Scenario", "K4 @0,3,4", false)]           // Dovan on the crew
    [InlineData("REDovan0Scenario", "K3 @0,3 closed", false)]
    [InlineData("REDovan0Scenario", "K3 @0,3 ran", false)]
    [InlineData("REDovan0Scenario", "K3 @0,3 event", false)]
    [InlineData("REDovan0Scenario", "K3 @0,3 done", false)]
    [InlineData("REDovan1Scenario", "K4 @0,3", true)]
    [InlineData("REDovan1Scenario", "K3 @0,5", false)]             // Dovan the Kelmir lost
    [InlineData("REDovan1Scenario", "K4 @0,3 away3", false)]
    [InlineData("REDovan1Scenario", "K4 A0 @0,3", false)]          // the adherent lost with the Kelmir
    [InlineData("REWylo1Scenario", "K4 A0 @0,6", true)]            // Wylo's crew scene takes the adherent too
    [InlineData("REWylo1Scenario", "K4 K0 @0,6", false)]
    [InlineData("REQuorl1Scenario", "K4 @0,7,3", true)]
    [InlineData("REQuorl1Scenario", "K4 @0,7,3 away3", false)]
    [InlineData("REQuorl1Scenario", "K3 @0,7", false)]
    [InlineData("REArdo0Scenario", "K10 K2 @0,10,2", true)]
    [InlineData("REArdo0Scenario", "K10 A2 @0,10", false)]
    [InlineData("REArdo0Scenario", "K10 K2 @0,10,2 away2", false)]
    [InlineData("REArdo1Scenario", "K4 @0,10,7", true)]
    [InlineData("REArdo1Scenario", "K7 @0,10", false)]
    [InlineData("REMiro0Scenario", "K11 K0 @0,11 loop20", true)]
    [InlineData("REMiro0Scenario", "K11 K0 @0,11 loop19", false)]
    [InlineData("REMiro0Scenario", "K11 A0 @0,11 loop20", true)]
    [InlineData("REMiro0Scenario", "K11 @0,11 loop20", false)]     // a human player: outcome 4
    [InlineData("REMiro1Scenario", "K4 @0,11 loop40 fr11=0.51 note11=2", true)]
    [InlineData("REMiro1Scenario", "K4 @0,11 loop39 fr11=0.51 note11=2", false)]
    [InlineData("REMiro1Scenario", "K4 @0,11 loop40 fr11=0.5 note11=2", false)]
    [InlineData("REMiro1Scenario", "K4 @0,11 loop40 fr11=0.51 note11=1", false)]
    [InlineData("RENirel0Scenario", "K12 @0,12", true)]
    [InlineData("RENirel1Scenario", "K4 @0,12", true)]
    [InlineData("RELunet0Scenario", "K13 @0,13 fr13=0.15", true)]
    [InlineData("RELunet0Scenario", "K13 @0,13 fr13=0.14", false)]
    [InlineData("RELunet0Scenario", "K13 K4 @0,13,4,5 fr13=0.15", false)] // more than two awake
    [InlineData("RELunet1Scenario", "K4 @0,13", false)]
    [InlineData("RELunet1Scenario", "K13 @0,13", false)]
    [InlineData("REVesa0Scenario", "K1 @0,1 note1=15", true)]
    [InlineData("REVesa0Scenario", "K1 @0,1 note1=7", false)]      // three notes of the first eight
    [InlineData("REVesa0Scenario", "K1 @0,1 note1=263", false)]    // bits 0, 1, 2 and 8: the ninth does not count
    [InlineData("REVesa1Scenario", "K4 @0,1 fr1=0.15", true)]
    [InlineData("REVesa1Scenario", "K4 @0,1 fr1=0.14", false)]
    [InlineData("REIko0Scenario", "K2 K4 @0,2,7,4", true)]
    [InlineData("REIko0Scenario", "K2 @0,2 K4 away7", false)]
    [InlineData("REIko0Scenario", "K2 A7 @0,2,7 K4", false)]
    [InlineData("REFenna1Scenario", "G0 K5 @0,4 guard4", true)]
    [InlineData("REFenna1Scenario", "G0 K5 @0,4 guard4 sex1", false)]
    [InlineData("REFenna1Scenario", "G0 K5 @0,4 guard3", false)]
    [InlineData("REFenna1Scenario", "K5 @0,4 guard4", false)]      // not the guardian angel
    [InlineData("REIko1Scenario", "B2 @0,2 bugdone", true)]
    [InlineData("REIko1Scenario", "B2 @0,2", false)]               // the bug's story not yet done
    [InlineData("REIko1Scenario", "B2 K4 @0,2,4 bugdone", false)]  // a Kelmir still awake
    [InlineData("REIko1Scenario", "B2 A0 @0,2 bugdone", true)]     // the player's role is not asked
    [InlineData("RETelv0Scenario", "K14 A10 K4 @0,14,10,4", true)]
    [InlineData("RETelv0Scenario", "K14 @0,14", false)]            // Ardo on the crew
    [InlineData("RETelv1Scenario", "K4 @0,14,1", true)]
    [InlineData("RETelv1Scenario", "K4 @0,14,1 away1", false)]
    [InlineData("REFenna0Scenario", "K4 @0,4 note4=4", true)]
    [InlineData("REFenna0Scenario", "K4 @0,4 note4=4 total10", false)]
    [InlineData("REFenna0Scenario", "K4 @0,4 note4=2", false)]
    [InlineData("REFenna0Scenario", "K4 @0,4 note4=4 sex1", false)]
    [InlineData("REFenna0Scenario", "K4 K5 K6 @0,1,2,3,4,5,6 note4=4", false)] // seven awake
    [InlineData("REFenna0Scenario", "K4 K5 K6 @0,1,2,4,5,6 note4=4", true)]    // six awake
    [InlineData("REHumanScenario", "K4 @0,3", true)]
    [InlineData("REHumanScenario", "K4 @0,3 closed", true)]        // generic: no story gate
    [InlineData("REHumanScenario", "K4 A0 @0,3", false)]
    [InlineData("REHumanMakeScenario", "K3 @0,3", true)]
    [InlineData("REHumanMakeScenario", "K3 A0 @0,3", false)]
    [InlineData("REAcScenario", "K3 A0 @0,3", true)]
    [InlineData("REAcScenario", "K3 K0 @0,3", false)]
    [InlineData("REKelmScenario", "K3 K0 @0,3", true)]
    [InlineData("REKelmScenario", "K3 K0 @0,3 ran", false)]
    [InlineData("REBugScenario", "B2 K0 @0,2", true)]
    [InlineData("REBugScenario", "B2 A0 @0,2,3", true)]
    [InlineData("REBugScenario", "B0 @0,2", false)]                // the player's own bug win: outcome 5
    [InlineData("REBugScenario", "B2 @0,2 event", false)]
    public void Each_scene_opens_only_in_its_world(string cls, string world, bool opens)
    {
        var scene = Make(cls);
        using var f = World(world, scene.id, out var gd);
        bool can = scene.CanOpen(gd);
        // An asleep main person passes the test and is refused by the draw.
        if (can && opens) Assert.True(scene.Open(gd), cls + " opened by its test but found nobody");
        else if (can) Assert.False(scene.Open(gd), cls + " should not open in " + world);
        else Assert.False(opens, cls + " did not open in " + world);
    }

    [Theory]
    [InlineData("K3 @0,3", Ravud.end_KelmirWin)]
    [InlineData("K3 A0 @0,3", Ravud.end_KelmirWinWithPlayer)]
    [InlineData("K4 @0,3", Ravud.end_CrewWin)]
    [InlineData("B2 K3 K4 @0,2,3,4", Ravud.end_BugWin)]
    [InlineData("B0 @0,2", Ravud.end_BugWinPlayer)]
    public void The_worlds_have_the_outcomes_they_are_written_for(string world, int end)
    {
        using var f = World(world, 0, out _);
        Assert.Equal(end, Ravud.CheckEnd());
    }

    [Theory]
    [InlineData("K3 @0,3", Ravud.end_PlayerAttacked)]
    [InlineData("K3 @0,3", Ravud.end_PlayerFrozen)]
    [InlineData("B0 @0,2", -5)]
    public void Outcomes_without_a_scene_open_none(string world, int end)
    {
        using var f = World(world, 0, out var gd);
        if (end == Ravud.end_PlayerAttacked) gd.chara[0].doa = (int)Setting.Doa.doa_Kamare;
        if (end == Ravud.end_PlayerFrozen) gd.chara[0].doa = (int)Setting.Doa.doa_Shokei;
        for (int id = 0; id < ScenarioRegistry.Classes.Length; id++)
        {
            var sc = ScenarioRegistry.Classes[id]();
            if (sc is not LoopEndScenario le) continue;
            le.SetParam(id);
            Assert.False(le.CanOpen(gd), le.GetType().Name);
        }
    }

    // The roll: one draw picks the person, the next (times the rate) must stay below the pair's weight of 1.
    [Theory]
    [InlineData("REDovan1Scenario", false, false, 0.6f, true)]   // rate 1: a draw below 1 opens
    [InlineData("REDovan0Scenario", true, false, 0.49f, true)]   // begun before: rate 2, 0.49 × 2 < 1
    [InlineData("REDovan0Scenario", true, false, 0.51f, false)]  // 0.51 × 2 > 1
    [InlineData("RENirel0Scenario", true, false, 0.39f, true)]   // rate 2.5
    [InlineData("RENirel0Scenario", true, false, 0.41f, false)]
    [InlineData("REDovan1Scenario", true, false, 0.99f, true)]   // rate 1 even when begun
    [InlineData("REDovan0Scenario", true, true, 0.99f, true)]    // aimed at the scene: no roll
    public void The_rate_halves_a_begun_scenes_chance_and_an_aimed_scene_skips_the_roll(string cls, bool begun, bool aimed,
        float roll, bool opens)
    {
        var scene = Make(cls);
        string world = cls.Contains("Dovan1", StringComparison.Ordinal) ? "K4 @0,3" : cls.Contains("Nirel", StringComparison.Ordinal) ? "K12 @0,12" : "K3 @0,3";
        using var f = World(world, scene.id, out var gd);
        var img = gd.baseData;
        if (!aimed) img.sce_flg &= ~sf_TargetScenario;
        if (begun) img.sce_ind_flg[scene.id] |= 1;
        var old = Util.RandomSource;
        try
        {
            Util.RandomSource = new ScriptedRandomSource(0f, roll);
            Assert.True(scene.CanOpen(gd));
            Assert.Equal(opens, scene.Open(gd));
        }
        finally { Util.RandomSource = old; }
    }

    [Fact]
    public void Opening_charges_the_person_marks_the_scene_begun_and_bars_a_second_scene_this_loop()
    {
        var dovan = Make("REDovan1Scenario");
        var generic = Make("REHumanScenario");
        using var f = World("K4 @0,3,5", dovan.id, out var gd);
        var registered = Data.Scenario[dovan.id];
        Data.Scenario[dovan.id] = dovan; // the charge reads the scene's appetite from its registered instance
        try
        {
            Assert.True(generic.CanOpen(gd));
            Assert.True(dovan.Open(gd));
        }
        finally { Data.Scenario[dovan.id] = registered; }
        Assert.Equal(0.8f, gd.chara[3].scenarioRes, 4);
        Assert.Equal(0.2f, gd.sce_harapeko[dovan.id], 4);
        Assert.Equal(1, gd.baseData.sce_ind_flg[dovan.id] & 3);      // begun, not completed
        Assert.Equal(sf_EndSceneRan, gd.baseData.sce_flg & sf_EndSceneRan);
        Assert.False(generic.CanOpen(gd));
    }
}
