using Loopship.Content.Events.Iko;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Integration;

/// <summary>
/// Iko's fourth event in real play, from a loop's start rather than a stage: loop 25 set up for eight by keys, the
/// player and Iko the two Kelmir with Quorl and Dovan on the crew. The first morning is taken over (Iko in the
/// player's room, then the main console), both special notes are revealed, the day's discussion follows, and the loop
/// plays on by keys alone, the stall watch on, to the next loop's set-up.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class IkoMorningPlayTests
{
    private const int Slot = 133, NameTutorial = 56;

    // one engineer, one medium, four crew, two Kelmir
    private static readonly int[] Eight = { 0, 1, 1, 0, 0, 4, 0, 2, 0 };

    private sealed record Seen(bool Played, string Dump, List<string> Faults, int LoopsOn, ushort Ind, ulong IkoNotes,
        ulong QuorlNotes, bool SceneOwned, bool Taken, int Placeholders, List<int> States)
    {
        public override string ToString() => $"played {Played} ind {Ind:X} owned {SceneOwned} notes {IkoNotes:X}/{QuorlNotes:X} states {string.Join(",", States.Take(12))}";
    }

    [Fact]
    public void A_loop_25_set_up_with_Iko_as_the_other_Kelmir_opens_her_first_morning_and_plays_on_to_the_next_loop()
    {
        var (_, seen) = SeedSearch.Find(SceneFixture.Seed, Play, static r => r.Played && r.SceneOwned,
            "Iko's first morning taken over from a loop's start", 20);
        Assert.Empty(seen.Faults);
        Assert.Equal(1, seen.LoopsOn);
        Assert.False(seen.Taken);
        Assert.True(seen.Placeholders == 0, "placeholders drawn: " + seen.Placeholders);
        // both notes of the morning revealed, once the record has run
        Assert.Equal(1UL << Iko4Scenario.IkoNote, seen.IkoNotes & (1UL << Iko4Scenario.IkoNote));
        Assert.Equal(1UL << Iko4Scenario.QuorlNote, seen.QuorlNotes & (1UL << Iko4Scenario.QuorlNote));
        // the morning scene sits between the first morning and the day's discussion
        int scene = seen.States.IndexOf(GameData.gs_MorningScene);
        Assert.True(scene > 0 && seen.States[scene - 1] == GameData.gs_Morning && seen.States[scene + 1] == GameData.gs_Discussion,
            string.Join(",", seen.States));
        // closed by the next loop with both notes known: completed, so it does not open again
        Assert.Equal(0x2, seen.Ind & 0x2);
    }

    private static Seen Play(int seed)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        var run = new LoopRun(s, Eight, Y.y_Ravud, loop: 25, storyFlags: GameData.saf_EventsOpen);
        // A save this late has the name tutorial behind it, and its people's appetite for events has grown over
        // the loops before (a loop adds 12 to 23 of 255) to the full.
        var img = s.Gd.baseData;
        img.sce_ind_flg[NameTutorial] |= 0x2;
        Array.Fill(img.s_chara_resource, (byte)255);
        var audit = new DrawnTextAudit();
        var inner = s.Play.Player;
        ulong ikoNotes = 0, quorlNotes = 0;
        bool owned = false;
        s.Play.Player = frame =>
        {
            var gd = s.Gd;
            // The set-up's choice: Iko aboard as the other Kelmir, Quorl and Dovan on the crew.
            if (gd.baseData.state == GameData.gs_PreStart && !gd.madeData && gd.charaYakuList.Count > Iko4Scenario.QuorlId)
            {
                foreach (int id in new[] { Iko4Scenario.IkoId, Iko4Scenario.QuorlId, Iko4Scenario.DovanId })
                    if (!gd.charaUseList.Contains(id)) gd.charaUseList.Add(id);
                gd.charaYakuList[Iko4Scenario.IkoId] = Y.y_Ravud;
                gd.charaYakuList[Iko4Scenario.QuorlId] = Y.y_Murabito;
                gd.charaYakuList[Iko4Scenario.DovanId] = Y.y_Murabito;
            }
            inner?.Invoke(frame);
            if (!gd.madeData || gd.baseData.loop != run.StartLoop) return;
            audit.Look(s.Host.LastFrame, () => $"day {gd.baseData.day} state {gd.baseData.state} frame {frame}");
            if (gd.baseData.state == GameData.gs_MorningScene
                && gd.sceOn.Any(o => o.id == Slot && (o.flg & Loopship.Game.Scenario.ScenarioContents.sof_StateOwner) != 0))
                owned = true;
            int iko = Iko4Scenario.Seat(gd, Iko4Scenario.IkoId), quorl = Iko4Scenario.Seat(gd, Iko4Scenario.QuorlId);
            if (iko >= 0 && iko < gd.chara.Count) ikoNotes = gd.chara[iko].allFlg;
            if (quorl >= 0 && quorl < gd.chara.Count) quorlNotes = gd.chara[quorl].allFlg;
        };
        bool ok = run.Play(200_000);
        return new Seen(ok, ok ? "" : s.Play.Watch.Dump(), run.Faults.ToList(), s.Gd.baseData.loop - run.StartLoop,
            s.Gd.baseData.sce_ind_flg[Slot], ikoNotes, quorlNotes, owned,
            log.Any(l => l.Contains("is taken", StringComparison.Ordinal)), audit.Count, run.States.ToList());
    }
}
