using Loopship.Content.Events.Dovan;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Dovan's eighth event over one whole loop, by keys only: the loop's first nightfall saved into a slot and loaded back,
/// the move map walked by the arrows to the lobby, the night scene's command taken from the list and Dovan turned; then
/// on any later night the map walked to wherever Dovan stands and the talk with him ended by his cold exchange; the days
/// between played by keys, until the loop is decided and, with the player and Dovan awake, his farewell takes over its
/// end and the loop goes on to the next one's set-up. The seed is searched for a loop that holds all three: a later night
/// the player lives through with a talk with Dovan in it, and an end that finds both awake. Few loops of this cast do
/// (the Kelmir go for the player, who claims the engineer, on most later nights, and a loop decided on day 2 has no
/// later night), so the search goes wider than the default.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DovanTurnedLoopPlayTests
{
    private const int Slot = 119;

    private sealed record Run(List<int> Ran, int Went, int Talks, int LobbyAgain, bool Done, bool Story, uint Exp, List<string> Faults,
        bool Taken)
    {
        public bool Farewell => Ran.Contains(13);
        public override string ToString()
            => $"ran [{string.Join(",", Ran)}] went {Went} talks {Talks} lobby again {LobbyAgain} done {Done} story {Story} exp {Exp} faults {string.Join("; ", Faults)}";
    }

    private static Run Play(int seed)
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var s = new GameSession(seed);
        var stage = SceneStage.For(nameof(Dovan8Scenario))!;
        stage.Day = 1;
        s.LoadStage(stage, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        var gd = s.Gd;
        var img = gd.baseData;
        int dovan = gd.personFromId[3];
        var ran = ActionsRun.Record(Data.Scenario[Slot]);
        var loop = new LoopRun(s);
        int lobby = -1, talks = 0, talkedOn = 0, lobbyAgain = 0;
        var map = MapKeys.Attach(s, g =>
        {
            if (g.baseData.day == 1) return Dovan8Scenario.Lobby;
            // a later night: to Dovan, once a night
            return talkedOn != g.baseData.day && gd.chara[dovan].doa == 0 && gd.chara[dovan].place != 255 ? gd.chara[dovan].place : -1;
        });
        // the lobby's night scene, and at the loop's end the warmer of the two answers to Dovan's waiting line
        CommandKeys.Attach(s, g =>
        {
            foreach (int c in new[] { 2, 11 })
                if (!ran.Contains(c) && Loopship.Screens.InGame.CommandPick.Find(g, Slot, c) >= 0) return (Slot, c);
            return null;
        });
        var inner = s.Play.Player;
        s.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            if (lobby < 0 && map.Went >= 0 && img.day == 1) lobby = map.Went;
            // after the turn the lobby is never his again
            if (img.day > 1 && img.state == GameData.gs_FreeTime && gd.placeUsed[Dovan8Scenario.Lobby] == (byte)(0x80 | dovan))
                lobbyAgain = img.day;
            // a talk with him: the night's talked-to row holds his seat (the game's own mark, only read here)
            if (img.day > 1 && talkedOn != img.day && dovan >= 0 && (gd.peopleFlg[12] & (1 << dovan)) != 0)
            {
                talkedOn = img.day;
                talks++;
            }
        };
        bool done = loop.Play(150000);
        return new Run(ran, lobby, talks, lobbyAgain, done, (img.sce_all_flg & GameData.saf_Dovan8Done) != 0, img.gainExp, loop.Faults,
            log.Exists(l => l.Contains("is taken", StringComparison.Ordinal)));
    }

    [Fact]
    public void From_the_first_night_the_lobby_turns_Dovan_the_talks_are_cold_and_his_farewell_ends_the_loop()
    {
        var (seed, run) = SeedSearch.Find(SceneFixture.Seed, Play, r => r.Farewell && r.Talks > 0,
            "a loop with a later night's talk with Dovan, decided with the player and Dovan awake", count: 300);
        Assert.True(run.Done, $"seed {seed}: {run}");
        Assert.Equal(Dovan8Scenario.Lobby, run.Went);
        // the first night's lobby, the command's night scene and the turn; the cold exchange after a talk; the farewell
        Assert.Equal(new[] { 0, 1, 2, 3 }, run.Ran.Take(4));
        // a talk with him on a later night ends in the cold exchange, before the loop's end
        Assert.True(run.Ran.TakeWhile(a => a != 7).Contains(6), $"seed {seed}: a talk with Dovan without his cold exchange: {run}");
        Assert.Equal(0, run.LobbyAgain);
        var end = run.Ran.SkipWhile(a => a != 7).Where(a => a != 9).ToArray();
        Assert.Equal(new[] { 7, 8, 11, 12, 13 }, end);
        Assert.True(run.Story, $"seed {seed}: story bit 34 not set: {run}");
        Assert.Empty(run.Faults);
        Assert.False(run.Taken, "a layer was taken over");
    }
}
