using Loopship.Content.Events.Wylo;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Wylo;

/// <summary>
/// A Kelmir Wylo, the player's partner, from the last nightfall of a loop: the move map's decision for the gym where he
/// waits, his night there, the night's attack, and the Kelmir win the next morning into the corridor and, where the
/// player saw through his promise in the gym, the confrontation taken by keys, on to the result. Nothing is set past
/// the stage's save; the gym's draws and the attack come from a seeded source.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WyloGymToConfrontationByKeysTests
{
    private const int Slot = 62;
    private const int SeenThrough = 6, Confrontation = 12;

    private sealed record Loop(List<int> Ran, int State, bool PlayerAwake, int PlayerKnows, ushort Ind, uint Exp,
        List<string> Shown, string LastDialog, string Last)
    {
        public override string ToString() => $"ran {string.Join(",", Ran)} state {State} player awake {PlayerAwake}";
    }

    private static Loop Play(int seed)
    {
        // The stage's keen sense is the player's ability in the shared character table: given back afterwards.
        float[]? kept = null;
        try
        {
            using var f = new SceneFixture("Wylo3Scenario:gym-last-night", s =>
            {
                var prepare = s.Prepare!;
                s.Prepare = gd =>
                {
                    kept = Data.Chara[0].abil.ToArray();
                    prepare(gd);
                };
            }, seed: seed);
            var shown = new List<string>();
            var dialogs = f.RecordDialogs();
            // The confrontation, once offered: the speak key opens the command list, the arrows and Enter take it.
            (int, int)? Want(GameData gd) => CommandPick.Find(gd, Slot, Confrontation) >= 0 ? (Slot, Confrontation) : null;
            Loopship.Tests.Integration.CommandKeys.Attach(f.Session, Want);
            f.Press = gd => Want(gd) is null ? null : Array.Empty<Loopship.Core.Platform.Key>();
            f.Until = gd =>
            {
                if (f.WindowText() is { Length: > 0 } text && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
                return gd.baseData.state == GameData.gs_Result && Data.sp!.scriptQueue.Count == 0;
            };
            f.Play([], reload: false, maxFrames: 60000);
            var gd = f.Gd;
            int w = gd.personFromId[Wylo3Scenario.WyloId];
            var rs = Data.sp!.m_rs!;
            return new Loop(f.Ran.ToList(), gd.baseData.state, gd.chara[0].doa == (int)Setting.Doa.doa_Seizon,
                (int)gd.chara[0].knowledge[w], gd.baseData.sce_ind_flg[Slot], gd.baseData.gainExp, shown,
                dialogs.Count > 0 ? dialogs[^1].Text : "",
                rs.GetText(rs.scenarioWyloText, 2, 47, -1).Replace("\n", ""));
        }
        finally
        {
            if (kept is not null) Data.Chara[0].abil = kept.ToList();
        }
    }

    [Fact]
    public void The_lie_seen_through_in_the_gym_leads_the_hostile_win_into_the_confrontation()
    {
        var (_, loop) = SeedSearch.Find(SceneFixture.Seed, Play,
            static l => l.Ran.Contains(SeenThrough) && l.PlayerAwake && l.State == GameData.gs_Result,
            "the lie seen through and the player spared by the night's attack");
        // the gym night with the promise seen through, then the corridor and the confrontation
        Assert.Equal([1, 2, 5, 6, 7, 10, 11, Confrontation], loop.Ran);
        Assert.Equal((int)Y.y_Ravud, loop.PlayerKnows);
        Assert.Equal(Wylo3Scenario.SeenHostileEnd | Wylo3Scenario.SeenConfrontation,
            loop.Ind & (Wylo3Scenario.SeenHostileEnd | Wylo3Scenario.SeenConfrontation));
        Assert.Equal(loop.Last, loop.LastDialog);
        Assert.DoesNotContain(loop.Shown, s => s.Contains('{'));
    }
}
